using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>The window's icon (what the window system shows in its title bar, taskbar and switcher).</summary>
public static class WindowIcon
{
    /// <summary>The icon's side: the window system scales it, and every pixel travels to the X server.</summary>
    public const int Side = 128;

    /// <summary>Makes the picture at <paramref name="path"/> the window's icon; false when it cannot be read.</summary>
    public static bool Set(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }

        try
        {
            Square(ref image, Side);
            Raylib.SetWindowIcon(image);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Centres a picture on a square, transparent canvas and scales it to <paramref name="side"/>, as 8-bit RGBA.</summary>
    public static void Square(ref Image image, int side)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var canvas = Math.Max(image.Width, image.Height);
        Raylib.ImageResizeCanvas(ref image, canvas, canvas, (canvas - image.Width) / 2, (canvas - image.Height) / 2, new Color(0, 0, 0, 0));
        Raylib.ImageResize(ref image, side, side);
    }
}
