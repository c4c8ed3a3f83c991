using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>The window's pixels as drawn.</summary>
internal static class ScreenCapture
{
    /// <summary>
    /// Reads the framebuffer at its own size. The window library's own screenshot multiplies the
    /// size by the screen's scale, which on a high-DPI screen reads past the picture; the canvas is
    /// drawn in framebuffer pixels, so those are the ones to read. Free with <c>UnloadImage</c>.
    /// </summary>
    public static unsafe Image Read()
    {
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(w, h),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
