using System.Diagnostics;
using Briarhall.Desktop.Audio;
using Briarhall.Desktop.Text;
using Briarhall.Platform.Backend;
using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "브라이어홀";

    /// <summary>
    /// The window's class (WM_CLASS), which taskbars match against the desktop entry's StartupWMClass.
    /// The window library takes it from the title the window is made with, so the window is made
    /// with this name and given its title just after.
    /// </summary>
    public string WindowClass { get; init; } = "Briarhall";

    /// <summary>A picture shown as the window's icon (the game's logo); null or unreadable: none.</summary>
    public string? Icon { get; init; }

    /// <summary>A window size for this launch alone (tests, screenshots), never remembered; null opens the window as it was left, or fitted to the monitor.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>A font file or family; empty picks the system's CJK font.</summary>
    public string? Font { get; init; }

    /// <summary>Open the sound card (tests leave it closed).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Let the sound library's own complaints reach the console (a missing sound card's, above all).</summary>
    public bool Verbose { get; init; }

    public Action<string>? Log { get; init; }

    /// <summary>What the player should read on the console (a font or size that could not be had); the error output by default.</summary>
    public Action<string> Tell { get; init; } = Console.Error.WriteLine;

    /// <summary>Where the window's placement is kept between launches (the state folder); null keeps nothing (tests).</summary>
    public string? StateFolder { get; init; }
}

/// <summary>The game's window: drawing, text, sound, input and the desktop through raylib.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibRenderer _renderer;
    private readonly TextShaper _shaper;
    private readonly FontFaces _fonts;
    private readonly RaylibInput _input = new();
    private readonly RaylibSystem _system;
    private readonly RaylibAudioDevice? _audio;
    private readonly WindowKeeper _keeper;
    private static bool _open;
    private bool _disposed;

    public RaylibBackend(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (_open)
        {
            throw new InvalidOperationException("Only one window can be open in a process.");
        }

        var log = options.Log ?? (_ => { });
        var given = options.Size;
        if (given is { } asked && FitGiven(asked, X11Screen.Size()) is var (onScreen, why) && why is not null)
        {
            options.Tell(why);
            log(why);
            given = onScreen;
        }

        _keeper = new WindowKeeper(options.StateFolder, log, given);
        _fonts = FontFaces.Load(options.Font, log, options.Tell);
        log("fonts: " + _fonts.Description);
        _shaper = new TextShaper(_fonts);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // A window placed as last time or fitted to the monitor opens hidden and is shown at its
        // size, so the first frame is never drawn at the size the window was made with.
        var fitted = given is null;
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | (fitted ? ConfigFlags.HiddenWindow : 0));
        var (w, h) = given ?? (450, 800);
        Raylib.InitWindow(w, h, options.WindowClass);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        _open = true;
        Raylib.SetWindowTitle(options.Title);
        if (options.Icon is { } icon && !WindowIcon.Set(icon))
        {
            log("window icon: cannot read " + icon);
        }

        if (fitted)
        {
            _keeper.Open();
        }
        else
        {
            _keeper.OpenedAtGivenSize();
        }

        var (minW, minH) = WindowKeeper.Minimum;
        Raylib.SetWindowMinSize(minW, minH);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        _renderer = new RaylibRenderer(_shaper);
        _system = new RaylibSystem(log);
        if (options.Audio)
        {
            _audio = OpenAudio(options.Verbose, log);
        }

        Audio = (IAudioDevice?)_audio ?? new SilentAudioDevice();
    }

    /// <summary>The largest window the X server is asked for where no screen size is known.</summary>
    public const int LargestWindow = 8192;

    /// <summary>
    /// A size asked on the command line, made to fit the screen (or <see cref="LargestWindow"/>): a
    /// window larger than the X server allows is a fatal error of the window library. Returns the size
    /// to open and, when it differs from the one asked, what to tell the player.
    /// </summary>
    internal static ((int Width, int Height) Size, string? Why) FitGiven((int Width, int Height) asked, (int Width, int Height)? screen)
    {
        var (maxW, maxH) = screen ?? (LargestWindow, LargestWindow);
        var size = (Math.Min(asked.Width, maxW), Math.Min(asked.Height, maxH));
        if (size == asked)
        {
            return (asked, null);
        }

        var limit = screen is null ? $"{LargestWindow}x{LargestWindow}, the largest window made" : $"the screen's {maxW}x{maxH}";
        return (size, $"--size {asked.Width}x{asked.Height} is larger than {limit}: the window opens at {size.Item1}x{size.Item2}");
    }

    /// <summary>
    /// Opens the sound card. Without one the sound library writes some thirty lines to the console;
    /// unless verbose they are caught, and the log keeps one line with the first of them.
    /// </summary>
    private static RaylibAudioDevice? OpenAudio(bool verbose, Action<string> log)
    {
        RaylibAudioDevice? audio;
        IReadOnlyList<string> caught = [];
        if (verbose)
        {
            audio = RaylibAudioDevice.TryOpen();
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var capture = StderrCapture.Open();
            try
            {
                audio = RaylibAudioDevice.TryOpen();
            }
            finally
            {
                capture.Dispose();
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }

            caught = capture.Lines;
        }

        if (audio is null)
        {
            log("no sound device: the game plays in silence" + (caught.Count > 0 ? " (" + caught.Count + " lines from the sound library, the first: " + caught[0] + ")" : ""));
        }

        return audio;
    }

    public IRenderer Renderer => _renderer;

    public ITextMeasurer Text => _shaper;

    public IAudioDevice Audio { get; }

    public ISystemBackend System => _system;

    public RaylibRenderer Window => _renderer;

    public RaylibSystem Desktop => _system;

    public TextShaper Shaper => _shaper;

    public bool ShouldClose => _system.QuitRequested || Raylib.WindowShouldClose();

    public InputFrame PollInput()
    {
        var minimised = Raylib.IsWindowMinimized();
        if (minimised)
        {
            // Nothing is drawn or presented while minimised; the loop waits for events instead of spinning.
            Raylib.WaitTime(0.05);
            Raylib.PollInputEvents();
        }

        _renderer.Skip = minimised;
        _keeper.Track();
        var frame = _input.Poll(CanvasFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

        // A window key read now (F11, F12) is acted on in this frame: the wait's next read would drop it.
        if (!minimised && PaceIdleFrames && !HasInput(frame) && !_input.WindowKeyPressed)
        {
            frame = WaitForInput(frame);
        }

        _renderer.FrameStarts();

        if (HasInput(frame))
        {
            _renderer.NoteActivity();
        }

        if (_input.FullscreenToggleRequested)
        {
            ToggleFullscreen();
        }

        if (_input.ScreenshotRequested)
        {
#pragma warning disable RS0030 // a screenshot is named by the player's local time
            SaveScreenshot(_renderer, UserFolders.FromEnvironment().NewScreenshot(DateTime.Now));
#pragma warning restore RS0030
        }

        return frame;
    }

    /// <summary>
    /// While the screen only idles, frames run at the idle pace instead of the display's, and at the
    /// still pace once nothing has changed for a while: the loop sleeps until the next frame is due,
    /// reading input and feeding the sound every display frame, and goes on at once when input comes
    /// or the window changes size. Off for scripted play on game time.
    /// </summary>
    public bool PaceIdleFrames { get; set; }

    /// <summary>Whether frames wait for the display (60 a second); a step file playing on game time runs as fast as it draws.</summary>
    public void WaitForDisplay(bool wait)
    {
        Raylib.SetTargetFPS(wait ? 60 : 0);
        _renderer.Paced = wait;
    }

    /// <summary>
    /// Seconds until the game has work due (a server answer waiting, a timer): a still screen sleeps
    /// no longer than that. Without it the still pace is not used.
    /// </summary>
    public Func<double>? UntilWork { get; set; }

    private static bool HasInput(InputFrame frame) => frame.Pointer.Count > 0 || frame.Events.Count > 0 || frame.Wheel != 0;

    // The frame the idle wait polls into next: one it polled before and did not hand on.
    private InputFrame? _spareFrame;

    private InputFrame WaitForInput(InputFrame frame)
    {
        var idle = _renderer.IdleFrameDue;
        var still = UntilWork is null ? 0 : _renderer.StillFrameDue;

        // The game's times count from the last frame's start, when its clock was read.
        var start = _renderer.FrameStartedAt;
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        while (!ShouldClose)
        {
            // Past the idle pace a still screen waits for the still pace, or less when the game has work due.
            var due = still > idle ? Math.Max(idle, Math.Min(still, start + Ticks(UntilWork!()))) : idle;
#pragma warning disable RS0030 // the window sleeps out a still screen's pace on the wall clock, which the game's clock is read from
            var left = due - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                break;
            }

            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left / (double)Stopwatch.Frequency, 1 / 60.0)));
#pragma warning restore RS0030
            Raylib.PollInputEvents();
            _audio?.Update();

            // The pointer is where it is now, in the window as it is now. Polls that find nothing
            // take turns in two frames, so a screen at rest allocates none; a frame handed to the
            // game is never polled into again (the game may keep it to tell frames apart).
            var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var polled = _input.Poll(CanvasFit.For(now.Item1, now.Item2), _spareFrame ?? new InputFrame());
            _spareFrame = frame;
            frame = polled;
            if (HasInput(frame) || _input.WindowKeyPressed || size != now)
            {
                break;
            }
        }

        return frame;
    }

    // A millisecond late, so that the game's clock, read just after, has reached the time.
#pragma warning disable RS0030 // the paces are kept in wall-clock timestamps
    private static long Ticks(double seconds) => (long)((Math.Clamp(seconds, 0, 3600) + 0.001) * Stopwatch.Frequency);
#pragma warning restore RS0030

    /// <summary>Saves the next frame drawn as a PNG (F12); the folder is made when missing.</summary>
    public static void SaveScreenshot(RaylibRenderer window, string file)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("screenshot not saved: " + e.Message);
            return;
        }

        window.OnNextFrameCaptured = image =>
        {
            if (!Raylib.ExportImage(image, file))
            {
                Console.Error.WriteLine("screenshot not saved: " + file);
            }
        };
    }

    /// <summary>
    /// Switches between the window and borderless full screen (F11, Alt+Enter). Borderless full
    /// screen keeps the desktop's mode, so switching is instant and the canvas refits.
    /// </summary>
    public void ToggleFullscreen() => _keeper.ToggleFullscreen();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _renderer.Dispose();
        _input.Dispose();
        _audio?.Dispose();
        _keeper.Close();
        Raylib.CloseWindow();
        _open = false;
        _shaper.Dispose();
        _fonts.Dispose();
    }
}
