using System.Text.Json;
using Briarhall.Platform.Storage;

namespace Briarhall.Desktop;

/// <summary>A monitor's area on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was and how big, and whether it was full screen, kept in the data folder's
/// "window.json" between launches. The size and position are the windowed ones, also while full
/// screen, so leaving full screen after a relaunch returns to them.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    // Sizes beyond any real monitor are a damaged file, not a window.
    private const int LargestSide = 16384;

    // A window is reachable when this much of it (its title bar's end, at least) is on a monitor.
    private const int Reachable = 64;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The remembered placement, or null when there is none or the file cannot be read as one.</summary>
    public static WindowPlacement? Load(string dataFolder, Action<string> log)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            if (p is { Width: > 0 and <= LargestSide, Height: > 0 and <= LargestSide } && Math.Abs((long)p.X) <= LargestSide * 4L && Math.Abs((long)p.Y) <= LargestSide * 4L)
            {
                return p;
            }

            log(FileName + " ignored: not a window's size and position");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log(FileName + " ignored: " + e.Message);
        }

        return null;
    }

    public void Save(string dataFolder, Action<string> log)
    {
        try
        {
            AtomicFile.WriteAllText(Path.Combine(dataFolder, FileName), JsonSerializer.Serialize(this, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(FileName + " not saved: " + e.Message);
        }
    }

    /// <summary>
    /// The placement to open with on these monitors (the first is the primary): the size no larger
    /// than the monitor the window is on and no smaller than <paramref name="minimum"/>; a window
    /// that would be out of reach (off every monitor, or its top above its monitor's) is moved back,
    /// and one off every monitor is centred on the primary.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors, (int Width, int Height) minimum)
    {
        var w = Math.Max(Width, minimum.Width);
        var h = Math.Max(Height, minimum.Height);
        if (monitors.Count == 0)
        {
            return this with { Width = w, Height = h };
        }

        var on = monitors.MaxBy(m => Overlap(m, X, Y, w, h).Area);
        var (ow, oh, _) = Overlap(on, X, Y, w, h);
        var reachable = ow >= Math.Min(Reachable, w) && oh >= Math.Min(Reachable, h);
        if (!reachable)
        {
            on = monitors[0];
        }

        var shrunk = w > on.Width || h > on.Height;
        w = Math.Min(w, Math.Max(on.Width, 1));
        h = Math.Min(h, Math.Max(on.Height, 1));
        if (!reachable)
        {
            return this with { X = on.X + ((on.Width - w) / 2), Y = on.Y + ((on.Height - h) / 2), Width = w, Height = h };
        }

        // Partly off to a side is the player's choice (at least a corner stays in view); the top
        // edge stays on the monitor so the window can still be grabbed; a window cut down to the
        // monitor's size is moved onto it whole.
        var x = shrunk ? Math.Clamp(X, on.X, on.X + on.Width - w) : Math.Max(Math.Min(X, on.X + on.Width - Reachable), on.X - w + Reachable);
        var y = shrunk ? Math.Clamp(Y, on.Y, on.Y + on.Height - h) : Math.Max(Math.Min(Y, on.Y + on.Height - Reachable), on.Y);
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    private static (long Width, long Height, long Area) Overlap(MonitorArea m, int x, int y, int w, int h)
    {
        var ow = Math.Max(0, Math.Min((long)x + w, (long)m.X + m.Width) - Math.Max(x, m.X));
        var oh = Math.Max(0, Math.Min((long)y + h, (long)m.Y + m.Height) - Math.Max(y, m.Y));
        return (ow, oh, ow * oh);
    }
}
