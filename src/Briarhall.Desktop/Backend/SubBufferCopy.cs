using System.Runtime.InteropServices;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Shows part of the window's back buffer without a swap, where the GL driver offers it
/// (GLX_MESA_copy_sub_buffer): the back buffer keeps its picture, so a small change is shown by
/// copying only its pixels to the screen instead of the whole window.
/// </summary>
internal sealed unsafe class SubBufferCopy
{
    private readonly delegate* unmanaged<nint> _currentDisplay;
    private readonly delegate* unmanaged<nint> _currentDrawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private SubBufferCopy(delegate* unmanaged<nint> display, delegate* unmanaged<nint> drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _currentDisplay = display;
        _currentDrawable = drawable;
        _copy = copy;
    }

    /// <summary>The copy for the window's current GL context, or null where the driver has none (or the window is not on GLX).</summary>
    public static SubBufferCopy? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress))
        {
            return null;
        }

        var currentDisplay = (delegate* unmanaged<nint>)display;
        var dpy = currentDisplay();
        if (dpy == 0 || ((delegate* unmanaged<nint>)drawable)() == 0)
        {
            return null;
        }

        var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)extensions)(dpy, 0)) ?? "";
        if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
        {
            return null;
        }

        var name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        try
        {
            var copy = ((delegate* unmanaged<nint, nint>)procAddress)(name);
            return copy == 0 ? null : new SubBufferCopy(currentDisplay, (delegate* unmanaged<nint>)drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy);
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

    /// <summary>Shows a rectangle of the back buffer (window pixels from the top left) on the screen.</summary>
    public void Show(PixelRect r, int windowHeight)
    {
        if (r.IsEmpty)
        {
            return;
        }

        // GL counts rows from the bottom.
        _copy(_currentDisplay(), _currentDrawable(), r.X, windowHeight - r.Bottom, r.W, r.H);
    }
}
