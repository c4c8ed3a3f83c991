using System.Runtime.InteropServices;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// What a player's window manager does to a window, done through the X server: find a process's
/// window, move and resize it, press a key, ask it to close; and the screen's resources (its DPI).
/// </summary>
internal static partial class XWindows
{
    private const int ClientMessage = 33;
    private const int PropModeReplace = 0;

    /// <summary>The top-level window of a process (by the id its window library gives it), or 0.</summary>
    public static ulong FindByProcess(int pid)
    {
        return With(display =>
        {
            var root = XDefaultRootWindow(display);
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
            foreach (var w in Children(display, root))
            {
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, 0, out _, out var format, out var n, out _, out var data) == 0 && data != 0)
                {
                    var found = format == 32 && n == 1 && Marshal.ReadInt64(data) == pid;
                    XFree(data);
                    if (found)
                    {
                        return w;
                    }
                }
            }

            return 0UL;
        });
    }

    /// <summary>Where a top-level window is on the screen and how big (no window manager: its parent is the screen).</summary>
    public static (int X, int Y, int Width, int Height) Geometry(ulong window) => With(display =>
    {
        XGetGeometry(display, window, out _, out var x, out var y, out var w, out var h, out _, out _);
        return (x, y, (int)w, (int)h);
    });

    public static void MoveResize(ulong window, int x, int y, int width, int height) =>
        With(display => XMoveResizeWindow(display, window, x, y, (uint)width, (uint)height));

    /// <summary>The close button of a window's frame: the window manager's polite request.</summary>
    public static void AskToClose(ulong window) => With(display =>
    {
        var ev = new long[24];
        ev[0] = ClientMessage;
        ev[4] = (long)window;
        ev[5] = (long)XInternAtom(display, "WM_PROTOCOLS", 0);
        ev[6] = 32;
        ev[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
        return XSendEvent(display, window, 0, 0, ev);
    });

    /// <summary>
    /// Presses a key (an X keysym, e.g. 0xFFC8 for F11) with the pointer at a place on the screen:
    /// with no window manager, keys go to the window under the pointer. Held a tenth of a second,
    /// as a finger would, or while <paramref name="whileHeld"/> runs.
    /// </summary>
    public static void PressKey(ulong keysym, int atX, int atY, Action? whileHeld = null) => With(display =>
    {
        var code = XKeysymToKeycode(display, keysym);
        XTestFakeMotionEvent(display, -1, atX, atY, 0);
        XTestFakeKeyEvent(display, code, 1, 0);
        XSync(display, 0);
        if (whileHeld is null)
        {
            Thread.Sleep(100);
        }
        else
        {
            whileHeld();
        }

        XTestFakeKeyEvent(display, code, 0, 0);
        return 0;
    });

    /// <summary>
    /// Sets the screen's resource database (what "Xft.dpi: 192" says to every new window) until
    /// disposed. The connection stays open meanwhile: a virtual screen left without clients resets
    /// and forgets it.
    /// </summary>
    public static IDisposable SetResources(string resources)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("no X display");
        }

        var root = XDefaultRootWindow(display);
        var atom = XInternAtom(display, "RESOURCE_MANAGER", 0);
        var bytes = System.Text.Encoding.UTF8.GetBytes(resources);
        XChangeProperty(display, root, atom, XInternAtom(display, "STRING", 0), 8, PropModeReplace, bytes, bytes.Length);
        XSync(display, 0);
        return new Held(() =>
        {
            XDeleteProperty(display, root, atom);
            XSync(display, 0);
            XCloseDisplay(display);
        });
    }

    internal sealed class Held(Action release) : IDisposable
    {
        public void Dispose() => release();
    }

    private static List<ulong> Children(nint display, ulong window)
    {
        var list = new List<ulong>();
        if (XQueryTree(display, window, out _, out _, out var children, out var n) != 0 && children != 0)
        {
            for (var i = 0; i < n; i++)
            {
                list.Add((ulong)Marshal.ReadInt64(children, i * 8));
            }

            XFree(children);
        }

        return list;
    }

    /// <summary>What a window shows on the screen now, as RGB bytes from the top (read from the X server, not from GL).</summary>
    public static byte[] Shown(ulong window, int width, int height) => With(display =>
    {
        var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == 0)
        {
            throw new InvalidOperationException("the window's pixels could not be read");
        }

        try
        {
            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (64-bit layout); 32-bit pixels, blue first.
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            if (Marshal.ReadInt32(image, 48) != 32)
            {
                throw new InvalidOperationException("the screen's pixels are not 32-bit");
            }

            var rgb = new byte[width * height * 3];
            var row = new byte[width * 4];
            for (var y = 0; y < height; y++)
            {
                Marshal.Copy(data + (y * stride), row, 0, row.Length);
                for (var x = 0; x < width; x++)
                {
                    (rgb[(((y * width) + x) * 3) + 0], rgb[(((y * width) + x) * 3) + 1], rgb[(((y * width) + x) * 3) + 2]) = (row[(x * 4) + 2], row[(x * 4) + 1], row[x * 4]);
                }
            }

            return rgb;
        }
        finally
        {
            XDestroyImage(image);
        }
    });

    private const int ZPixmap = 2;

    internal static T With<T>(Func<nint, T> act)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("no X display");
        }

        try
        {
            var result = act(display);
            XSync(display, 0);
            return result;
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
    internal static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, int delete, ulong type, out ulong actualType, out int format, out ulong items, out ulong after, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XDeleteProperty(nint display, ulong window, ulong property);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(nint display, ulong drawable, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    // XDestroyImage is a macro over the image's own destroy function; XDestroyImage is also exported.
    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);

    [LibraryImport("libX11.so.6")]
    private static partial int XMoveResizeWindow(nint display, ulong window, int x, int y, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long mask, long[] ev);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}
