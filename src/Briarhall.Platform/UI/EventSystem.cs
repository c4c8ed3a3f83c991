using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI.Composing;

namespace Briarhall.Platform.UI;

/// <summary>
/// Turns pointer and keyboard input into presses: a press goes to the topmost object under the
/// pointer that catches it, and to the control on that object or its nearest ancestor. A click
/// happens when the pointer is released over the control it went down on.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly GameHost host;

    public EventSystem(GameHost host)
    {
        this.host = host;
        Keyboard = new KeyboardFocus(host, this);
    }

    /// <summary>The keyboard's focus ring (play without a pointer).</summary>
    public KeyboardFocus Keyboard { get; }

    private const float DragThreshold = 12;

    // The hit test runs every frame the pointer is over the window; its list of roots is reused.
    private readonly List<SceneObject> _roots = [];

    private ScrollView? _dragScroll;
    private Vec2 _downAt;
    private float _scrollAtDown;
    private bool _dragging;

    /// <summary>The control the pointer went down on and has not been released from.</summary>
    public Selectable? Pressed { get; private set; }

    public Selectable? Hovered { get; private set; }

    /// <summary>The input field that receives typing.</summary>
    public InputField? Focused { get; internal set; }

    /// <summary>The mode a text field opens in, asked at each focus; the game gives its language's.</summary>
    public Func<InputMode> DefaultInputMode { get; set; } = () => InputMode.Latin;

    /// <summary>
    /// The system's input method composes the text (the window was opened with it): fields take
    /// its commits as typed text, and an Enter waits a few frames for the commit that follows it.
    /// </summary>
    public bool SystemInputMethod { get; set; }

    /// <summary>The object pressed last (the engine's current selection).</summary>
    public SceneObject? CurrentSelected { get; set; }

    void IFrameSystem.ProcessInput() => Process();

    internal void Process()
    {
        var frame = host.Input.Frame;
        foreach (var e in frame.Pointer)
        {
            switch (e.Action)
            {
                case PointerAction.Down:
                    PointerDown(e.Position);
                    break;
                case PointerAction.Move:
                    PointerMove(e.Position);
                    break;
                case PointerAction.Up:
                    PointerUp(e.Position);
                    break;
            }
        }

        if (host.Input.PointerPosition is { } p)
        {
            Hovered = HandlerAt(p);
            if (frame.Wheel != 0 && ScrollViewAt(p) is { } sv)
            {
                sv.Scroll -= frame.Wheel * sv.WheelStep;
            }
        }

        if (Focused is { } field && field.IsUsable)
        {
            // The field has the keyboard: no key of the game acts this frame. Tab, Shift+Tab, Up and
            // Down move the focus on; what was typed before them stays in this field.
            var leave = frame.Events.FindIndex(e => e.Key is Key.Tab or Key.BackTab or Key.Up or Key.Down && !e.Repeat);
            field.Take(leave < 0 ? frame.Events : frame.Events[..leave]);
            host.Input.TakeKeys();
            field.EndOfFrame();
            if (leave >= 0)
            {
                Keyboard.LeaveField(field, frame.Events[leave].Key!.Value);
            }

            return;
        }

        foreach (var key in frame.KeysPressed)
        {
            if (Keyboard.Handle(key))
            {
                continue;
            }

            if (ShortcutButton(key) is { } button)
            {
                button.Invoke();
            }
        }
    }

    // Last in the frame, before the drawing: what the frame opened or closed is known by then.
    void IFrameSystem.Draw() => Keyboard.Follow();

    public void PointerDown(Vec2 position)
    {
        Keyboard.Clear();
        _downAt = position;
        _dragging = false;
        var handler = HandlerAt(position);
        if (Focused is { } f && handler != f)
        {
            f.EndEdit();
        }

        Pressed = handler is { IsUsable: true } ? handler : null;
        _dragScroll = Pressed is Slider ? null : ScrollViewAt(position);
        _scrollAtDown = _dragScroll?.Scroll ?? 0;
        Pressed?.PointerDown(position);
    }

    public void PointerMove(Vec2 position)
    {
        if (_dragScroll is { } sv && (Pressed is null || Pressed is Button or Toggle))
        {
            var dy = position.Y - _downAt.Y;
            if (_dragging || Math.Abs(dy) > DragThreshold)
            {
                // A drag that scrolls is not a press of the tile it started on.
                _dragging = true;
                Pressed = null;
                sv.Scroll = _scrollAtDown - dy;
            }

            return;
        }

        if (Pressed is { IsUsable: true } p)
        {
            p.PointerDrag(position);
        }
    }

    public void PointerUp(Vec2 position)
    {
        var pressed = Pressed;
        Pressed = null;
        _dragScroll = null;
        if (pressed is null || _dragging || !pressed.IsUsable)
        {
            return;
        }

        if (HandlerAt(position) == pressed)
        {
            pressed.PointerClick();
        }
    }

    /// <summary>Presses and releases at a point in the same instant.</summary>
    public void Click(Vec2 position)
    {
        PointerDown(position);
        PointerUp(position);
    }

    /// <summary>The topmost object under a point that catches the pointer.</summary>
    public SceneObject? Raycast(Vec2 position)
    {
        SceneObject? hit = null;
        var roots = SceneRenderer.OrderedRoots(host, _roots);
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], position, new Rect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2), ref hit);
        }

        roots.Clear();
        return hit;
    }

    /// <summary>The control a press at this point goes to, or null.</summary>
    public Selectable? HandlerAt(Vec2 position)
    {
        for (var o = Raycast(position); o is not null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is { } s)
            {
                return s;
            }

            if (o.GetComponent<ScrollView>() is not null)
            {
                return null;
            }
        }

        return null;
    }

    private ScrollView? ScrollViewAt(Vec2 position)
    {
        for (var o = Raycast(position); o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } sv)
            {
                return sv;
            }
        }

        return null;
    }

    private static void Walk(SceneObject o, Vec2 p, Rect clip, ref SceneObject? hit)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var rect = o.WorldRect;
        if (clip.Contains(p) && rect.Contains(p))
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IRaycastTarget { BlocksRaycast: true })
                {
                    hit = o;
                    break;
                }
            }
        }

        var childClip = o.ClipChildren ? clip.Intersect(rect) : clip;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], p, childClip, ref hit);
        }
    }

    private Button? ShortcutButton(Key key)
    {
        Button? found = null;
        foreach (var root in SceneRenderer.OrderedRoots(host))
        {
            foreach (var o in root.SelfAndDescendants())
            {
                if (o.GetComponent<Button>() is { IsUsable: true } b && b.Shortcuts.Contains(key))
                {
                    found = b;
                }
            }
        }

        // A shortcut only presses a button that nothing covers.
        if (found is not null && Raycast(found.GameObject.WorldRect.Center) is { } top && !top.IsSelfOrDescendantOf(found.GameObject))
        {
            return null;
        }

        return found;
    }
}
