using Briarhall.Platform.Assets;
using Briarhall.Platform.Audio;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Backend;

/// <summary>What a window (or the headless host) provides: drawing, text metrics, sound, input and the desktop.</summary>
public interface IBackend : IDisposable
{
    IRenderer Renderer { get; }

    ITextMeasurer Text { get; }

    IAudioDevice Audio { get; }

    ISystemBackend System { get; }

    /// <summary>The input events since the previous frame, in canvas coordinates.</summary>
    InputFrame PollInput();

    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }
}

public enum BlendMode
{
    /// <summary>Straight alpha over what is below.</summary>
    Normal,

    /// <summary>Premultiplied colours over what is below (character-model atlases).</summary>
    Premultiplied,

    Additive,

    Multiply,
}

/// <summary>Draw calls in canvas coordinates (720 × 1280, y down); the backend scales to its window.</summary>
public interface IRenderer
{
    void BeginFrame();

    void DrawSprite(Sprite sprite, Rect destination, Color tint);

    /// <summary>Draws a sprite stretched by its nine-slice borders so that the corners keep their size.</summary>
    void DrawSlicedSprite(Sprite sprite, Rect destination, Color tint);

    void FillRect(Rect rect, Color color, float cornerRadius = 0);

    /// <summary>Draws one run of text whose top-left corner is at <paramref name="position"/>.</summary>
    void DrawText(string text, Vec2 position, float size, Color color, bool bold);

    /// <summary>
    /// Draws a textured triangle mesh; <paramref name="positions"/> are canvas x, y pairs,
    /// <paramref name="uvs"/> texture u, v pairs and <paramref name="indices"/> triangle corners.
    /// </summary>
    void DrawMesh(Sprite texture, ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices, Color tint, BlendMode blend);

    void PushClip(Rect rect);

    void PopClip();

    void EndFrame();
}

public interface ITextMeasurer
{
    /// <summary>The advance width of a run of text at a font size, in canvas units.</summary>
    float Measure(string text, float size, bool bold);

    /// <summary>The height of one line at a font size, before line spacing.</summary>
    float LineHeight(float size);
}

/// <summary>The sound device. Without one (as on a machine with no sound card) every voice is silent but keeps its state.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    IAudioVoice CreateVoice();

    /// <summary>Called once per frame to keep streams fed.</summary>
    void Update();
}

public interface IAudioVoice : IDisposable
{
    void Play(AudioClip clip, bool loop);

    void Stop();

    void Pause();

    void Resume();

    float Volume { get; set; }

    bool IsPlaying { get; }

    /// <summary>Seconds into the clip.</summary>
    double Position { get; }
}

/// <summary>The desktop around the game: clipboard, browser, installed applications, quitting.</summary>
public interface ISystemBackend
{
    string GetClipboard();

    void SetClipboard(string text);

    /// <summary>Hands an http or https address to the system browser; true once a browser took it.</summary>
    Task<bool> OpenUrl(string url);

    /// <summary>True when the desktop knows an application with this id.</summary>
    bool IsAppInstalled(string appId);

    void Quit();
}

public enum Key
{
    Back,
    Submit,
    Space,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Paste,
    Tab,

    /// <summary>The Korean keyboard's 한/영 key: switches a text field between Hangul and letters.</summary>
    Hangul,

    // The letter keys, by their place on the keyboard (as on a US layout); text fields compose with them.
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,

    /// <summary>Shift+Tab: the focus moves back.</summary>
    BackTab,

    // The number keys the story's answers answer to.
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,

    /// <summary>The pointer's second button (the right mouse button), anywhere on the canvas.</summary>
    SecondaryClick,

    // The arrows move the keyboard's focus ring (a gamepad's D-pad comes as them too).
    Up,
    Down,

    // In a story: the lines read so far, and on.
    PageUp,
    PageDown,
}

/// <summary>
/// One key press with the text it typed (a letter key types its letter, Space a space), or text
/// that came without a key of its own (an input method's commit, a script's typing). A held key
/// repeating at the desktop's rate comes as further events marked <paramref name="Repeat"/>: text
/// fields take them, hotkeys and shortcuts do not.
/// </summary>
public readonly record struct InputEvent(Key? Key, string Text, bool Shift = false, bool Repeat = false)
{
    /// <summary>The letter key's letter as typed ('a'..'z', upper case with Shift), or null for other keys.</summary>
    public char? Letter => Key is { } k && k >= Backend.Key.A && k <= Backend.Key.Z ? (char)((Shift ? 'A' : 'a') + (k - Backend.Key.A)) : null;

    /// <summary>The letter key for a letter ('a'..'z' or 'A'..'Z'), or null.</summary>
    public static Key? LetterKey(char c) => char.IsAsciiLetter(c) ? Backend.Key.A + (char.ToUpperInvariant(c) - 'A') : null;
}

public enum PointerAction
{
    Down,
    Up,
    Move,
}

public readonly record struct PointerEvent(PointerAction Action, Vec2 Position);

/// <summary>Input gathered between two frames.</summary>
public sealed class InputFrame
{
    public static readonly InputFrame Empty = new();

    public List<PointerEvent> Pointer { get; } = [];

    /// <summary>Key presses and typed text in the order they happened.</summary>
    public List<InputEvent> Events { get; } = [];

    /// <summary>The keys pressed, in order; a held key's repeats are not presses. Asked every frame, so a frame without events costs no query.</summary>
    public IEnumerable<Key> KeysPressed => Events.Count == 0 ? [] : Events.Where(e => e.Key is not null && !e.Repeat).Select(e => e.Key!.Value);

    /// <summary>All the text typed, in order.</summary>
    public string Typed => string.Concat(Events.Select(e => e.Text));

    public void AddKey(Key key, bool shift = false, string text = "", bool repeat = false) => Events.Add(new InputEvent(key, text, shift, repeat));

    public void AddText(string text)
    {
        if (text.Length > 0)
        {
            Events.Add(new InputEvent(null, text));
        }
    }

    /// <summary>Wheel movement; positive scrolls the content up (towards its start).</summary>
    public float Wheel { get; set; }

    /// <summary>Where the pointer is now, if it is over the canvas.</summary>
    public Vec2? PointerPosition { get; set; }

    /// <summary>A Ctrl key is held down now (the story skips while it is).</summary>
    public bool ControlHeld { get; set; }

    /// <summary>Empties the frame for another poll (a backend reuses frames it never handed on).</summary>
    public void Reset()
    {
        Pointer.Clear();
        Events.Clear();
        Wheel = 0;
        PointerPosition = null;
        ControlHeld = false;
    }
}
