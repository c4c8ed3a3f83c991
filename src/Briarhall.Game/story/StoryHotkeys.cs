using Briarhall.Game.Core;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>
/// The story's keyboard: 1 to 5 pick an answer, A turns auto-advance on or off, H or the right mouse
/// button hides the interface to look at the stage (any click or key brings it back), the wheel
/// turned down goes on. Each presses the
/// control the player would, so nothing differs from a click; none fires while a field has the focus,
/// while the backlog, the menu or a popup is over the story.
/// </summary>
public sealed class StoryHotkeys : Component
{
    private static readonly Key[] Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5];

    public static StoryHotkeys? ins { get => Registry.Get<StoryHotkeys>(); set => Registry.Set(value); }

    /// <summary>The canvas the interface lives on (text box, buttons, menu); hidden while the stage is looked at.</summary>
    public SceneObject Front = null!;

    public bool InterfaceHidden { get; private set; }

    /// <summary>The interface came back with this frame's input, which then does nothing else.</summary>
    public bool RestoredNow => _restoredBy is { } frame && frame == Host.Input.Frame;

    private InputFrame? _restoredBy;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void Update()
    {
        var frame = Host.Input.Frame;
        if (InterfaceHidden)
        {
            if (frame.KeysPressed.Any() || frame.Pointer.Exists(p => p.Action == PointerAction.Down))
            {
                ShowInterface();
                _restoredBy = frame;
            }

            return;
        }

        if (Host.Events.Focused is { IsUsable: true } || GetScript.ins is not { } script || !StoryBacklog.PlainStory())
        {
            return;
        }

        for (var i = 0; i < Digits.Length; i++)
        {
            if (Host.Input.GetKeyDown(Digits[i]) && i < script.AnswerBox.Count)
            {
                Press(script.AnswerBox[i]);
            }
        }

        if (Host.Input.GetKeyDown(Key.A) && script.autoBtn.IsUsable)
        {
            script.autoBtn.IsOn = !script.autoBtn.IsOn;
        }

        if (Host.Input.GetKeyDown(Key.H) || Host.Input.GetKeyDown(Key.SecondaryClick))
        {
            HideInterface(script);
        }

        // The wheel turned down goes on, as a press of the touch area (Page Down is one of its keys).
        if (frame.Wheel < 0 && script.TouchButton is { IsUsable: true } touch && Host.Events.HandlerAt(touch.GameObject.WorldRect.Center) == touch)
        {
            touch.Invoke();
        }
    }

    private static void Press(SceneObject answer)
    {
        if (answer.GetComponent<Button>() is { IsUsable: true } button)
        {
            button.Invoke();
        }
    }

    public void HideInterface(GetScript script)
    {
        // The story waits while the stage is looked at.
        if (script.autoBtn.IsOn)
        {
            script.autoBtn.IsOn = false;
        }

        Front.SetActive(false);
        InterfaceHidden = true;
    }

    public void ShowInterface()
    {
        Front.SetActive(true);
        InterfaceHidden = false;
    }
}
