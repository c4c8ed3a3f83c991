using System.Numerics;
using System.Text;
using Briarhall.Platform.Backend;
using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Reads the window's mouse, wheel, keys and typed characters into the engine's input frame, in
/// canvas coordinates. Touch screens reach the window as mouse events, so they take the same path.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private readonly X11Presses? _presses = X11Presses.TryOpen();

    // Presses of each button the X server delivered over the window, against those the library saw.
    private readonly PressTally _left = new();
    private readonly PressTally _right = new();

    // The gamepad's D-pad moves the focus ring as the arrows do, A presses, B is the back key.
    private static readonly (GamepadButton Button, Key Key)[] GamepadKeys =
    [
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Submit), (GamepadButton.RightFaceRight, Key.Back),
    ];

    private static readonly KeyboardKey[] RepeatingKeys =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right,
        .. Enumerable.Range((int)KeyboardKey.A, 26).Select(k => (KeyboardKey)k),
    ];

    private bool _rightAltAlone;

    // A poll's keys and characters, gathered here before they go into its frame (which copies them).
    private readonly List<KeyboardKey> _pressed = [];
    private readonly List<string> _typed = [];

    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    // The window's size (and its drawable's) when the pointer was last asked of the X server, and
    // what the window library reported then.
    private (int, int, int, int) _size;
    private Vector2? _pointer;
    private Vector2 _reportedThen;

    /// <summary>Asked by F11 or Alt+Enter; the window acts on it.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>Asked by F12; the window saves its next frame to the pictures folder.</summary>
    public bool ScreenshotRequested { get; private set; }

    public bool WindowKeyPressed => FullscreenToggleRequested || ScreenshotRequested;

    /// <summary>Reads the input since the last poll into <paramref name="into"/> (emptied first), or into a new frame.</summary>
    public InputFrame Poll(CanvasFit fit, InputFrame? into = null)
    {
        FullscreenToggleRequested = false;
        ScreenshotRequested = false;
        var frame = into ?? new InputFrame();
        frame.Reset();
        var mouse = Mouse();
        var pos = fit.ToCanvas(mouse.X, mouse.Y);
        var onCanvas = pos.X >= 0 && pos.Y >= 0 && pos.X < CanvasFit.CanvasWidth && pos.Y < CanvasFit.CanvasHeight;
        if (mouse != _lastMouse && !float.IsNaN(_lastMouse.X))
        {
            frame.Pointer.Add(new PointerEvent(PointerAction.Move, pos));
        }

        _lastMouse = mouse;
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (pressed)
        {
            _left.Seen++;
        }

        if (pressed && onCanvas)
        {
            frame.Pointer.Add(new PointerEvent(PointerAction.Down, pos));
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            frame.Pointer.Add(new PointerEvent(PointerAction.Up, pos));
        }

        AddUnseenClicks(frame, pos, onCanvas);

        if (onCanvas && Raylib.IsWindowFocused())
        {
            frame.PointerPosition = pos;
        }

        frame.Wheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            _right.Seen++;
            if (onCanvas)
            {
                frame.AddKey(Key.SecondaryClick);
            }
        }

        ReadKeys(frame);
        ReadGamepad(frame);
        return frame;
    }

    /// <summary>
    /// Where the pointer is in the window. The window library keeps the place of the last motion
    /// in the window, so after the window changes size and place under a resting pointer (full
    /// screen in or out) it still reports the old place, and a click there would land where the
    /// pointer was in the window before; until the pointer moves, the X server's answer stands in.
    /// </summary>
    private Vector2 Mouse()
    {
        var reported = Raylib.GetMousePosition();
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (size != _size)
        {
            _size = size;
            _reportedThen = reported;
            _pointer = _presses?.Pointer() is { } at ? new Vector2(at.X, at.Y) - Raylib.GetWindowPosition() : null;
        }

        if (_pointer is { } p && reported == _reportedThen)
        {
            return p;
        }

        _pointer = null;
        return reported;
    }

    /// <summary>
    /// A press and release between two polls leave the button as it was, so the window library
    /// reports neither (a quick click, a touchpad tap). Each press the X server delivered over the
    /// focused window that the library did not see is a whole click where the pointer is; for the
    /// right button, the second click the story hides its interface with.
    /// </summary>
    private void AddUnseenClicks(InputFrame frame, Platform.Engine.Vec2 pos, bool onCanvas)
    {
        if (_presses is null)
        {
            return;
        }

        var (left, right) = _presses.Take();
        var heard = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        var unseen = _left.Unseen(heard ? left : 0, Raylib.IsMouseButtonDown(MouseButton.Left));
        var unseenRight = _right.Unseen(heard ? right : 0, Raylib.IsMouseButtonDown(MouseButton.Right));
        if (!onCanvas)
        {
            return;
        }

        for (var i = 0; i < unseen; i++)
        {
            frame.Pointer.Add(new PointerEvent(PointerAction.Down, pos));
            frame.Pointer.Add(new PointerEvent(PointerAction.Up, pos));
        }

        for (var i = 0; i < unseenRight; i++)
        {
            frame.AddKey(Key.SecondaryClick);
        }
    }

    private static void ReadGamepad(InputFrame frame)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            return;
        }

        foreach (var (button, key) in GamepadKeys)
        {
            if (Raylib.IsGamepadButtonPressed(0, button))
            {
                frame.AddKey(key);
            }
        }
    }

    public void Dispose() => _presses?.Dispose();

    private void ReadKeys(InputFrame frame)
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var pressed = _pressed;
        pressed.Clear();
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = (KeyboardKey)code;
            _rightAltAlone = key == KeyboardKey.RightAlt;
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                FullscreenToggleRequested = true;
                continue;
            }

            if (key == KeyboardKey.F12)
            {
                ScreenshotRequested = true;
                continue;
            }

            pressed.Add(key);
        }

        // Held editing and letter keys repeat at the desktop's rate; fields take the repeats, hotkeys do not.
        var firstRepeat = pressed.Count;
        foreach (var rk in RepeatingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(rk))
            {
                pressed.Add(rk);
            }
        }

        Merge(frame, pressed, ReadTyped(), ctrl, alt, shift, pressed.Count - firstRepeat);
        frame.ControlHeld = ctrl;

        // The Korean keyboard's 한/영 key reaches the window as a right Alt pressed and let go alone.
        if (_rightAltAlone && Raylib.IsKeyReleased(KeyboardKey.RightAlt))
        {
            _rightAltAlone = false;
            frame.AddKey(Key.Hangul);
        }
    }

    /// <summary>
    /// Puts one frame's keys and typed characters into one list in the order they were typed: the
    /// window reports them in two queues, and each key that types (a letter, a digit, Space) comes
    /// just before its character. Characters no key claims (an input method's commits) follow.
    /// The last <paramref name="repeated"/> keys are held keys repeating.
    /// </summary>
    public static void Merge(InputFrame frame, IReadOnlyList<KeyboardKey> pressed, IReadOnlyList<string> typed, bool ctrl, bool alt, bool shift, int repeated = 0)
    {
        var next = 0;
        for (var i = 0; i < pressed.Count; i++)
        {
            var key = pressed[i];
            var text = !ctrl && !alt && TypesText(key) && next < typed.Count ? typed[next++] : "";
            if (Map(key, ctrl, shift) is { } k)
            {
                frame.AddKey(k, shift, text, repeat: i >= pressed.Count - repeated);
            }
            else
            {
                frame.AddText(text);
            }
        }

        for (; next < typed.Count; next++)
        {
            frame.AddText(typed[next]);
        }
    }

    private static bool TypesText(KeyboardKey key) =>
        key == KeyboardKey.Space || (key >= KeyboardKey.Apostrophe && key <= KeyboardKey.Grave) || (key >= KeyboardKey.Kp0 && key <= KeyboardKey.KpEqual);

    /// <summary>The engine's key for a window key, or null for keys the game does not use.</summary>
    public static Key? Map(KeyboardKey key, bool ctrl, bool shift = false) => key switch
    {
        KeyboardKey.Escape => Key.Back,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Submit,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Tab => shift ? Key.BackTab : Key.Tab,
        KeyboardKey.One or KeyboardKey.Kp1 when !ctrl => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 when !ctrl => Key.Digit2,
        KeyboardKey.Three or KeyboardKey.Kp3 when !ctrl => Key.Digit3,
        KeyboardKey.Four or KeyboardKey.Kp4 when !ctrl => Key.Digit4,
        KeyboardKey.Five or KeyboardKey.Kp5 when !ctrl => Key.Digit5,
        KeyboardKey.V when ctrl => Key.Paste,
        >= KeyboardKey.A and <= KeyboardKey.Z when !ctrl => Key.A + (key - KeyboardKey.A),
        _ => null,
    };

    // Characters the input method committed (Hangul syllables, kana) and plain typing.
    private List<string> ReadTyped()
    {
        var typed = _typed;
        typed.Clear();
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)))
            {
                typed.Add(new Rune(c).ToString());
            }
        }

        return typed;
    }
}

/// <summary>
/// One mouse button's presses: those the X server delivered over the window, counted one poll late
/// so that the window library has had its poll to see them, against those the library did see.
/// </summary>
internal sealed class PressTally
{
    private int _server;
    private int _heardLastPoll;

    /// <summary>Presses the window library reported.</summary>
    public int Seen { get; set; }

    /// <summary>Takes this poll's delivered presses; answers how many the library missed (each a whole click).</summary>
    public int Unseen(int heard, bool held)
    {
        _server += _heardLastPoll;
        _heardLastPoll = heard;
        var unseen = _server - Seen;
        if (unseen <= 0 || held)
        {
            // A press still held, or every press seen: the counts agree again from here.
            _server = Seen;
            return 0;
        }

        Seen += unseen;
        return unseen;
    }
}
