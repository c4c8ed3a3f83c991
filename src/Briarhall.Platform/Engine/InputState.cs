using Briarhall.Platform.Backend;

namespace Briarhall.Platform.Engine;

/// <summary>This frame's input, for components that poll it (the back key above all).</summary>
public sealed class InputState
{
    private InputFrame? _injected;
    private InputFrame? _carried;
    private bool _inFrame;

    public InputFrame Frame { get; private set; } = InputFrame.Empty;

    public Vec2? PointerPosition { get; private set; }

    /// <summary>
    /// Input a script adds to the next frame as if the device had sent it (keys, typing); it is
    /// taken after the device's own input of that frame.
    /// </summary>
    public InputFrame Injected => _injected ??= new InputFrame();

    internal void BeginFrame(InputFrame frame)
    {
        if (_carried is { } earlier)
        {
            _carried = null;
            frame = Merge(earlier, frame);
        }

        if (_injected is { } extra)
        {
            _injected = null;
            frame = Merge(frame, extra);
        }

        Frame = frame;
        _inFrame = true;
        if (frame.PointerPosition is { } p)
        {
            PointerPosition = p;
        }
        else if (frame.Pointer.Count > 0)
        {
            PointerPosition = frame.Pointer[^1].Position;
        }
    }

    /// <summary>The frame's input has been read and acted on; what the game does until the next frame comes after it.</summary>
    internal void EndFrame() => _inFrame = false;

    /// <summary>
    /// Hands the presses of the frame being run to the next frame, ahead of the device's input there:
    /// for a panel that came up after this frame's input was read, so that a press of this frame acts
    /// on it as it would have one frame later. Only what began in this frame goes on: the pointer from
    /// its first press down, and the keys pressed (a release of an earlier press and a held key's
    /// repeats stay behind). Between frames there is nothing to hand on: the next frame reads input
    /// made with the panel already up.
    /// </summary>
    public void CarryPresses()
    {
        if (!_inFrame || _carried is not null)
        {
            return;
        }

        var carried = new InputFrame();
        var down = Frame.Pointer.FindIndex(e => e.Action == PointerAction.Down);
        if (down >= 0)
        {
            carried.Pointer.AddRange(Frame.Pointer.Skip(down));
        }

        carried.Events.AddRange(Frame.Events.Where(e => e.Key is not null && !e.Repeat));
        if (carried.Pointer.Count > 0 || carried.Events.Count > 0)
        {
            _carried = carried;
        }
    }

    /// <summary>Whether the key was pressed since the previous frame; a held key's repeats do not count.</summary>
    public bool GetKeyDown(Key key) => Frame.Events.Exists(e => e.Key == key && !e.Repeat);

    /// <summary>
    /// Takes this frame's keys and typing away from everything that runs after (a focused text field
    /// had them), so no key of the game acts on them.
    /// </summary>
    internal void TakeKeys()
    {
        if (Frame.Events.Count == 0)
        {
            return;
        }

        var rest = new InputFrame { Wheel = Frame.Wheel, PointerPosition = Frame.PointerPosition, ControlHeld = Frame.ControlHeld };
        rest.Pointer.AddRange(Frame.Pointer);
        Frame = rest;
    }

    /// <summary>The device's back key (Escape on the desktop).</summary>
    public bool BackPressed => GetKeyDown(Key.Back);

    // The first input's events come first; the second says where the pointer is.
    private static InputFrame Merge(InputFrame first, InputFrame second)
    {
        var merged = new InputFrame
        {
            Wheel = first.Wheel + second.Wheel,
            PointerPosition = second.PointerPosition ?? first.PointerPosition,
            ControlHeld = first.ControlHeld || second.ControlHeld,
        };
        merged.Pointer.AddRange(first.Pointer);
        merged.Pointer.AddRange(second.Pointer);
        merged.Events.AddRange(first.Events);
        merged.Events.AddRange(second.Events);
        return merged;
    }
}
