using Briarhall.Platform.Engine;

namespace Briarhall.Game.Settings;

/// <summary>
/// A sample line on the settings panel that types itself out at the speed chosen there, with the
/// story printer's letter delays, and starts again after a pause, for as long as the panel is shown.
/// A new speed starts it over at once.
/// </summary>
public sealed partial class SpeedSample : ViewedComponent<SpeedSampleView>
{
    public const string Line = "오늘도 좋은 하루 보내세요, 아가씨.";

    /// <summary>How long the whole line stays before it is typed again.</summary>
    public const double Pause = 1.5;

    public const double FastBlank = 0.4;

    public Func<string?> Speed = () => null;

    private int _run;
    private string? _speed;

    protected override void OnEnable() => Restart();

    protected override void OnDisable() => _run++;

    protected override void Update()
    {
        if (Speed() != _speed)
        {
            Restart();
        }
    }

    private void Restart()
    {
        _speed = Speed();
        var run = ++_run;
        RunInScene(() => Loop(run));
    }

    private async Task Loop(int run)
    {
        while (run == _run)
        {
            // Typed in the language shown, looked up here: a label shows a text being typed as it is.
            var line = Host.ShownTexts?.Shown(Line) ?? Line;
            Text.RevealOf = line;
            if (_speed == "fast")
            {
                // Blank for a moment, so the line is seen to come at once.
                Text.Text = "";
                await Wait(FastBlank);
                if (run != _run)
                {
                    return;
                }

                Text.Text = line;
            }
            else
            {
                Text.Text = "";
                var delay = _speed == "slow" ? 0.04 : 0.02;
                for (var i = 0; i < line.Length; i++)
                {
                    await Wait(delay);
                    if (run != _run)
                    {
                        return;
                    }

                    Text.Text += line[i];
                }
            }

            await Wait(Pause);
        }
    }
}
