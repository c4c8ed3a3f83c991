using Briarhall.Game.Core;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Story;

/// <summary>
/// Skip mode: while Ctrl is held, or after Tab or the skip switch turned it on, the story goes on
/// quickly through lines read before, each step the press of the touch area a player would make
/// (so the interpreter's steps are the same). It stops at a question, at the first unread line, at
/// a change of background and before the episode's end (or a line that leaves for home), and turns off on any click or key, when
/// auto-advance goes on and when the backlog, the menu or a popup opens.
/// </summary>
public sealed partial class StorySkip : ViewedComponent<StorySkipView>
{
    /// <summary>Seconds between two skipped lines.</summary>
    public const double Pace = 0.08;

    public static StorySkip? ins { get => Registry.Get<StorySkip>(); set => Registry.Set(value); }

    private bool _byCtrl;
    private int _linesShown;
    private int _backgroundsSet;
    private bool _ctrlSpent;
    private double _nextAt;

    public bool IsOn { get; private set; }

    /// <summary>Counts what <paramref name="script"/> shows, to see what a skipped press brought.</summary>
    public void Follow(GetScript script)
    {
        script.LineShown += (_, _, _) => _linesShown++;
        script.BackgroundSet += () => _backgroundsSet++;
    }

    protected override void Awake()
    {
        ins = this;
        Switch.AddListener(on =>
        {
            if (on)
            {
                Begin(byCtrl: false);
            }
            else
            {
                Stop();
            }
        });
        Catcher.AddListener(Stop);
        Show(false);
    }

    // The interface hidden to look at the stage, or the scene leaving.
    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void Update()
    {
        var input = Host.Input;
        var ctrl = input.Frame.ControlHeld;
        if (!ctrl)
        {
            _ctrlSpent = false;
        }

        if (GetScript.ins is not { } script)
        {
            return;
        }

        // The switch is out of use where auto-advance's is (while a choice waits).
        Switch.GameObject.SetActive(script.autoBtn.GameObject.ActiveSelf);
        var free = Host.Events.Focused is not { IsUsable: true } && StoryBacklog.PlainStory() && !script.SelectBox.ActiveSelf;
        if (!IsOn)
        {
            if (!free || !(input.GetKeyDown(Key.Tab) || (ctrl && !_ctrlSpent)))
            {
                return;
            }

            Begin(byCtrl: !input.GetKeyDown(Key.Tab));
        }
        else if (!free || input.Frame.KeysPressed.Any() || script.autoBtn.IsOn || (_byCtrl && !ctrl))
        {
            Stop();
            return;
        }

        if (Host.Clock.Time >= _nextAt)
        {
            Advance(script);
        }
    }

    public void Begin(bool byCtrl)
    {
        if (IsOn || GetScript.ins is not { } script)
        {
            return;
        }

        if (script.autoBtn.IsOn)
        {
            script.autoBtn.IsOn = false;
        }

        IsOn = true;
        _byCtrl = byCtrl;
        _nextAt = Host.Clock.Time;
        Show(true);
    }

    public void Stop()
    {
        if (!IsOn)
        {
            return;
        }

        IsOn = false;

        // Ctrl still held after a stop skips no further until it is let go.
        _ctrlSpent = Host.Input.Frame.ControlHeld;
        Show(false);
    }

    private void Show(bool on)
    {
        Switch.SetIsOnWithoutNotify(on);
        if (Switch.GameObject.GetComponent<Image>() is { } picture)
        {
            picture.Color = on ? Scenes.Theme.Rose : Scenes.Theme.Plum.WithAlpha(0.85f);
        }

        Mark.SetActive(on);
        Catcher.GameObject.SetActive(on);
    }

    private void Advance(GetScript script)
    {
        // The printer still holds the touch area: the line on screen is shown whole, and the press
        // waits for the letter under way to free the area, as a player's would.
        if (!script.TouchButton.IsUsable)
        {
            if (script.isTouch && script.textCount < script.orignText.Length)
            {
                script.ShowWholeLine();
            }

            return;
        }

        if (!SomethingToShow(script))
        {
            // The episode's end is the player's own press.
            Stop();
            return;
        }

        var shown = _linesShown;
        var scenes = _backgroundsSet;
        script.TouchButton.Invoke();
        _nextAt = Host.Clock.Time + Pace;
        var read = script.GetComponent<StoryReadMarks>() is { LastLineWasRead: true };
        if (GetScript.ins != script || _linesShown == shown || !read || _backgroundsSet != scenes || script.SelectBox.ActiveSelf)
        {
            // The new line prints as usual.
            Stop();
            return;
        }

        script.ShowWholeLine();
    }

    /// <summary>Whether a press from here would show a line or a question, not only run stage commands into the episode's end.</summary>
    private static bool SomethingToShow(GetScript script)
    {
        var leftAnswer = false;
        for (var i = GetScript.touchCount; i >= 0 && i < script.tBuf.Count; i++)
        {
            var kind = ScriptLine.Parse(script.tBuf[i]).Kind;
            if (kind is LineKind.Answer or LineKind.QuestionEnd && script.selectOn && !leftAnswer)
            {
                // The picked answer is over here: the story goes on after its block.
                leftAnswer = true;
                i = script.endAnswerPoint;
                continue;
            }

            if (kind is LineKind.Arrest)
            {
                // It leaves for the home screen: the player's own press, as the episode's end is.
                return false;
            }

            if (kind is not (LineKind.Character or LineKind.Place or LineKind.Background or LineKind.SupportingPicture or LineKind.Picture
                or LineKind.Effect or LineKind.Sound or LineKind.Music or LineKind.Illustration or LineKind.Preview or LineKind.Costume))
            {
                return true;
            }
        }

        return false;
    }
}
