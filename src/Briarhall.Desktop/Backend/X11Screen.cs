using System.Runtime.InteropServices;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// The size of the X display's default screen, asked before the window exists: the window library
/// knows its monitors only once a window is open, and a window larger than the X server allows is a
/// fatal error there.
/// </summary>
internal static partial class X11Screen
{
    /// <summary>A connection of our own to the X display; 0 where there is none (no display, or no X library).</summary>
    public static nint OpenDisplay()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return 0;
        }

        try
        {
            return XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    public static void CloseDisplay(nint display) => XCloseDisplay(display);

    /// <summary>The screen's size in pixels; null where there is no X display.</summary>
    public static (int Width, int Height)? Size()
    {
        var display = OpenDisplay();
        if (display == 0)
        {
            return null;
        }

        try
        {
            var screen = XDefaultScreen(display);
            return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);
}
