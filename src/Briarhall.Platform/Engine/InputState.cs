using Briarhall.Platform.Backend;

namespace Briarhall.Platform.Engine;

/// <summary>This frame's input, for components that poll it (the back key above all).</summary>
public sealed class InputState
{
    private InputFrame? _injected;

    public InputFrame Frame { get; private set; } = InputFrame.Empty;

    public Vec2? PointerPosition { get; private set; }

    /// <summary>
    /// Input a script adds to the next frame as if the device had sent it (keys, typing); it is
    /// taken after the device's own input of that frame.
    /// </summary>
    public InputFrame Injected => _injected ??= new InputFrame();

    internal void BeginFrame(InputFrame frame)
    {
        if (_injected is { } extra)
        {
            _injected = null;
            frame = Merge(frame, extra);
        }

        Frame = frame;
        if (frame.PointerPosition is { } p)
        {
            PointerPosition = p;
        }
        else if (frame.Pointer.Count > 0)
        {
            PointerPosition = frame.Pointer[^1].Position;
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

    private static InputFrame Merge(InputFrame device, InputFrame extra)
    {
        var merged = new InputFrame
        {
            Wheel = device.Wheel + extra.Wheel,
            PointerPosition = extra.PointerPosition ?? device.PointerPosition,
            ControlHeld = device.ControlHeld || extra.ControlHeld,
        };
        merged.Pointer.AddRange(device.Pointer);
        merged.Pointer.AddRange(extra.Pointer);
        merged.Events.AddRange(device.Events);
        merged.Events.AddRange(extra.Events);
        return merged;
    }
}
