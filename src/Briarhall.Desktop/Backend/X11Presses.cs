using System.Runtime.InteropServices;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Counts the left-button presses the X server delivers, through a connection of our own that
/// listens to the input extension's raw events. The window library sees a button only as its
/// state at each poll, so a press and release that arrive between two polls leave no trace there;
/// here each press counts. The same connection tells where the pointer is. Null where there is no
/// X display or no input extension.
/// </summary>
internal sealed partial class X11Presses : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly nint _event = Marshal.AllocHGlobal(192);
    private bool _disposed;

    private X11Presses(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11Presses? TryOpen()
    {
        var display = X11Screen.OpenDisplay();
        if (display == 0)
        {
            return null;
        }

        try
        {
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            // Raw press events (bit 15 of the mask) of every master device, from the root window.
            var mask = new byte[3];
            mask[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
            unsafe
            {
                fixed (byte* m = mask)
                {
                    var em = new EventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = m };
                    XISelectEvents(display, XDefaultRootWindow(display), ref em, 1);
                }
            }

            XFlush(display);
            return new X11Presses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The input extension's library is missing: the display is of no use here.
            XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>The presses of the left and of the right button delivered since the last call.</summary>
    public (int Left, int Right) Take()
    {
        int left = 0, right = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode || Marshal.ReadInt32(_event, 36) != RawButtonPress)
            {
                continue;
            }

            if (XGetEventData(_display, _event) != 0)
            {
                // The raw event's button number ("detail") follows its time and device ids: 1 is
                // the left button, 3 the right one.
                var data = Marshal.ReadIntPtr(_event, 48);
                switch (Marshal.ReadInt32(data, 56))
                {
                    case 1:
                        left++;
                        break;
                    case 3:
                        right++;
                        break;
                }

                XFreeEventData(_display, _event);
            }
        }

        return (left, right);
    }

    /// <summary>Where the pointer is on the screen now (a round trip to the X server), or null when it is on another screen.</summary>
    public (int X, int Y)? Pointer() =>
        XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out var x, out var y, out _, out _, out _) != 0 ? (x, y) : null;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, nint ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, nint cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, ref EventMask masks, int count);
}
