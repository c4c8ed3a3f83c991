using System.Numerics;
using System.Text;
using Briarhall.Platform.Backend;
using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Reads the window's mouse, wheel, keys and typed characters into the engine's input frame, in
/// canvas coordinates. Touch screens reach the window as mouse events, so they take the same path.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Key)[] RepeatingKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
    ];

    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>Asked by F11 or Alt+Enter; the window acts on it.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public InputFrame Poll(CanvasFit fit)
    {
        FullscreenToggleRequested = false;
        var frame = new InputFrame();
        var mouse = Raylib.GetMousePosition();
        var pos = fit.ToCanvas(mouse.X, mouse.Y);
        var onCanvas = pos.X >= 0 && pos.Y >= 0 && pos.X < CanvasFit.CanvasWidth && pos.Y < CanvasFit.CanvasHeight;
        if (mouse != _lastMouse && !float.IsNaN(_lastMouse.X))
        {
            frame.Pointer.Add(new PointerEvent(PointerAction.Move, pos));
        }

        _lastMouse = mouse;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && onCanvas)
        {
            frame.Pointer.Add(new PointerEvent(PointerAction.Down, pos));
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            frame.Pointer.Add(new PointerEvent(PointerAction.Up, pos));
        }

        if (onCanvas && Raylib.IsWindowFocused())
        {
            frame.PointerPosition = pos;
        }

        frame.Wheel = Raylib.GetMouseWheelMove();
        ReadKeys(frame);
        frame.Typed = ReadTyped();
        return frame;
    }

    private void ReadKeys(InputFrame frame)
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = (KeyboardKey)code;
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                FullscreenToggleRequested = true;
                continue;
            }

            if (Map(key, ctrl) is { } k)
            {
                frame.KeysPressed.Add(k);
            }
        }

        // Held editing keys repeat at the desktop's rate.
        foreach (var (rk, k) in RepeatingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(rk))
            {
                frame.KeysPressed.Add(k);
            }
        }
    }

    /// <summary>The engine's key for a window key, or null for keys the game does not use.</summary>
    public static Key? Map(KeyboardKey key, bool ctrl) => key switch
    {
        KeyboardKey.Escape => Key.Back,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Submit,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.V when ctrl => Key.Paste,
        _ => null,
    };

    // Characters the input method committed (Hangul syllables, kana) and plain typing.
    private static string ReadTyped()
    {
        StringBuilder? sb = null;
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)))
            {
                (sb ??= new StringBuilder()).Append(new Rune(c).ToString());
            }
        }

        return sb?.ToString() ?? "";
    }
}
