using Briarhall.Platform.Backend;

namespace Briarhall.Platform.Engine;

/// <summary>This frame's input, for components that poll it (the back key above all).</summary>
public sealed class InputState
{
    public InputFrame Frame { get; private set; } = InputFrame.Empty;

    public Vec2? PointerPosition { get; private set; }

    internal void BeginFrame(InputFrame frame)
    {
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

    /// <summary>Whether the key was pressed since the previous frame.</summary>
    public bool GetKeyDown(Key key) => Frame.KeysPressed.Contains(key);

    /// <summary>The device's back key (Escape on the desktop).</summary>
    public bool BackPressed => GetKeyDown(Key.Back);
}
