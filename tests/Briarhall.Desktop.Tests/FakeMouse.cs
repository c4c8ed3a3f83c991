namespace Briarhall.Desktop.Tests;

/// <summary>
/// Presses the mouse through the X server's test extension, as a person's hand would, so that a
/// press and its release can reach the window together, between two of its frames.
/// </summary>
internal static class FakeMouse
{
    public static void MoveTo(int rootX, int rootY) => XWindows.With(display => XWindows.XTestFakeMotionEvent(display, -1, rootX, rootY, 0));

    /// <summary>A click where the pointer rests, without moving it.</summary>
    public static void ClickHere() => XWindows.With(display =>
    {
        XWindows.XTestFakeButtonEvent(display, 1, 1, 0);
        XWindows.XTestFakeButtonEvent(display, 1, 0, 0);
        return 0;
    });

    /// <summary>A click of the left button (1), or of the right one (3).</summary>
    public static void ClickAt(int rootX, int rootY, Action? between = null, uint button = 1) => XWindows.With(display =>
    {
        XWindows.XTestFakeMotionEvent(display, -1, rootX, rootY, 0);
        XWindows.XSync(display, 0);
        XWindows.XTestFakeButtonEvent(display, button, 1, 0);
        if (between is not null)
        {
            XWindows.XSync(display, 0);
            between();
        }

        XWindows.XTestFakeButtonEvent(display, button, 0, 0);
        return 0;
    });
}
