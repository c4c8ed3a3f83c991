using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Opens the window where it was last time (or fitted to the monitor), on a screen that can show
/// it, and keeps its placement in the data folder while it moves, resizes and enters or leaves
/// full screen. A window opened at a size given for the launch keeps nothing until the player
/// resizes it: the size given is for that launch only, and must not become the one remembered.
/// </summary>
internal sealed class WindowKeeper
{
    /// <summary>The smallest window in logical pixels; a high-DPI screen multiplies it by its scale.</summary>
    public const int MinimumWidth = 180;

    public const int MinimumHeight = 320;

    // The window's position costs a round trip to the window system: it is read twice a second, not every frame.
    private const int FramesBetweenLooks = 30;

    private readonly string? _dataFolder;
    private readonly Action<string> _log;
    private WindowPlacement? _saved;
    private WindowPlacement? _seen;

    // Where full screen returns to: the windowed placement the window had on entering it.
    private WindowPlacement? _windowed;
    private int _frames;

    // The size given for the launch, and the one the window system made of it; until the windowed
    // size is neither, the player has not resized the window.
    private (int Width, int Height)? _given;
    private (int Width, int Height)? _made;

    public WindowKeeper(string? dataFolder, Action<string> log, (int Width, int Height)? given = null)
    {
        _dataFolder = dataFolder;
        _log = log;
        _given = given;
        _saved = dataFolder is null ? null : WindowPlacement.Load(dataFolder, log);
    }

    /// <summary>The screen's scale (1 on an ordinary screen, 2 on a doubled one), from the window system.</summary>
    public static float Scale
    {
        get
        {
            var s = Raylib.GetWindowScaleDPI();
            return float.IsFinite(s.Y) && s.Y >= 1 ? MathF.Min(s.Y, 4) : 1;
        }
    }

    public static (int Width, int Height) Minimum
    {
        get
        {
            var s = Scale;
            return ((int)MathF.Round(MinimumWidth * s), (int)MathF.Round(MinimumHeight * s));
        }
    }

    public static IReadOnlyList<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }

    /// <summary>
    /// Sizes and places the window (opened hidden) and shows it: the remembered placement fitted to
    /// today's monitors, else a window of the canvas's shape fitted to the current monitor.
    /// </summary>
    public void Open()
    {
        var monitors = Monitors();
        var placement = (_saved ?? Fresh(monitors)).FitTo(monitors, Minimum);
        Place(placement);
        WaitForSize(placement.Width, placement.Height);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowed = placement with { Fullscreen = false };
        if (placement.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _seen = placement;
        _log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"window {placement.Width}×{placement.Height} at {placement.X},{placement.Y}{(placement.Fullscreen ? ", full screen" : "")}, scale {Scale:0.##}{(_saved is null ? "" : " (as last time)")}"));
    }

    /// <summary>
    /// Notes the size that a window opened at the size given for the launch has, once the window
    /// system has answered (it may cut the size to the screen): a different size later is the player's.
    /// </summary>
    public void OpenedAtGivenSize()
    {
        if (_dataFolder is not null && _given is { } given)
        {
            WaitForSize(given.Width, given.Height);
            _made = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    // A new size reaches the framebuffer through the window system's events.
    private static void WaitForSize(int width, int height)
    {
        for (var i = 0; i < 50 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
        {
            Raylib.WaitTime(0.01);
            Raylib.PollInputEvents();
        }
    }

    /// <summary>
    /// Enters or leaves borderless full screen. Leaving puts the window back at the windowed size and
    /// place it had on entering (or was opened with), fitted to the monitors of the moment: the window
    /// library's own way back uses a position it caches from the window system's events, which can
    /// still hold where it first put the window when the event for a later move has not arrived yet.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            if (_windowed is { } windowed)
            {
                Place(windowed.FitTo(Monitors(), Minimum));
            }
        }
        else
        {
            _windowed = Windowed();
            Raylib.ToggleBorderlessWindowed();
        }

        // The window system answers a moment later; the next look comes after a whole interval.
        _frames = 0;
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static void Place(WindowPlacement placement)
    {
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
    }

    private static WindowPlacement Windowed()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private static WindowPlacement Fresh(IReadOnlyList<MonitorArea> monitors)
    {
        var current = Raylib.GetCurrentMonitor();
        var m = current >= 0 && current < monitors.Count ? monitors[current] : monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, 0, 0);
        var (w, h) = CanvasFit.InitialWindowSize(m.Width, m.Height);
        return new WindowPlacement(m.X + Math.Max(0, (m.Width - w) / 2), m.Y + Math.Max(0, (m.Height - h) / 2), w, h, false);
    }

    /// <summary>Once a frame: notices a change and saves it once it has held still for a look.</summary>
    public void Track()
    {
        if (_dataFolder is null || ++_frames < FramesBetweenLooks)
        {
            return;
        }

        _frames = 0;
        var now = Look();
        if (now is null)
        {
            return;
        }

        if (now == _seen && Keeps(now))
        {
            Save(now);
        }

        _seen = now;
    }

    /// <summary>When the window closes: what it last looked like is kept.</summary>
    public void Close()
    {
        if (_dataFolder is not null && Look() is { } now && Keeps(now))
        {
            Save(now);
        }
    }

    // Once the player has resized a window opened at a given size, it is kept as any other.
    private bool Keeps(WindowPlacement now)
    {
        if (_given is { } given && (now.Width, now.Height) != given && (now.Width, now.Height) != (_made ?? given))
        {
            _given = null;
        }

        return _given is null && now != _saved;
    }

    private void Save(WindowPlacement placement)
    {
        placement.Save(_dataFolder!, _log);
        _saved = placement;
    }

    // Full screen keeps the windowed size and position it will return to; a minimised window
    // says nothing about where it was.
    private WindowPlacement? Look()
    {
        if (Raylib.IsWindowMinimized())
        {
            return null;
        }

        if (IsFullscreen)
        {
            return _windowed is { } windowed ? windowed with { Fullscreen = true } : null;
        }

        return Windowed();
    }
}
