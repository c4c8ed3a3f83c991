using System.Runtime.InteropServices;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// Presses the mouse through the X server's test extension, as a person's hand would, so that a
/// press and its release can reach the window together, between two of its frames.
/// </summary>
internal static partial class FakeMouse
{
    public static void ClickAt(int rootX, int rootY, Action? between = null)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("no X display to press on");
        }

        try
        {
            XTestFakeMotionEvent(display, -1, rootX, rootY, 0);
            XSync(display, 0);
            XTestFakeButtonEvent(display, 1, 1, 0);
            if (between is not null)
            {
                XSync(display, 0);
                between();
            }

            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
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
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
