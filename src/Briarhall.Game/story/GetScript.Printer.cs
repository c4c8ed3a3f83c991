using Briarhall.Game.Settings;
using Briarhall.Platform.UI;
using Timer = Briarhall.Platform.Engine.Timer;

namespace Briarhall.Game.Story;

// Letter-by-letter printing with its touch lock and marker, and the auto-advance switch.
public partial class GetScript
{
    private Timer? _autoTimer;

    /// <summary>Prints the next letter of <see cref="orignText"/> after one delay; the touch area is locked meanwhile.</summary>
    public void PrintTask() => Run(PrintLetter());

    private async Task PrintLetter()
    {
        TouchButton.Interactable = false;
        blinkButton.SetActive(false);
        delay = SettingManager.ScriptSpeed == "slow" ? 0.04f : 0.02f;
        await Wait(delay);

        // A letter still waiting when a choice opened must not free the touch area under it.
        TouchButton.Interactable = isTouch;
        blinkButton.SetActive(true);
        if (orignText.Length - textCount < 1)
        {
            return;
        }

        // The whole line is laid out once and revealed, so no word jumps to the next line as it grows.
        ScriptText.RevealOf = orignText;
        ScriptText.Text += orignText[textCount];
        textCount++;

        // Its first part runs now, before the frame ends, so the lock never lifts between letters.
        PrintTask();
    }

    /// <summary>Shows the whole line at once (skipping); a letter still waiting finds nothing left and frees the touch area.</summary>
    public void ShowWholeLine()
    {
        ScriptText.RevealOf = null;
        ScriptText.Text = orignText;
        textCount = orignText.Length;
    }

    /// <summary>Runs on every change of the auto-advance switch, by a tap or by code.</summary>
    public void Click_AutoBtn() => InScene(() =>
    {
        var wasOn = auto_toggle;
        auto_toggle = !auto_toggle;
        var picture = autoBtn.GameObject.GetComponentInChildren<Image>(includeInactive: true);
        if (wasOn)
        {
            if (picture is not null)
            {
                picture.Sprite = auto_off;
            }

            StopAutoTimer();
        }
        else
        {
            if (picture is not null)
            {
                picture.Sprite = auto_on;
            }

            // The pace is fixed when the switch goes on; a later speed change keeps it.
            StopAutoTimer();
            _autoTimer = Host.Scheduler.Repeat(2.0, SettingManager.ScriptSpeed == "fast" ? 1.0 : 2.0, TouchScript);
        }
    });

    private void StopAutoTimer()
    {
        _autoTimer?.Cancel();
        _autoTimer = null;
    }
}
