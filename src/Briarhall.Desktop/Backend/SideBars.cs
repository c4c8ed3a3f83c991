using System.Numerics;
using Briarhall.Platform.Assets;
using Raylib_cs;
using Rect = Briarhall.Platform.Engine.Rect;
using EngineColor = Briarhall.Platform.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// The bars beside (or above and below) the canvas, where the window's shape differs from the
/// canvas's: they show the current background, mirrored out from the canvas's edge, strongly
/// blurred and dimmed, instead of a flat colour. The background is the first picture of the frame
/// that covers the whole canvas. Its soft copy is made once when the background changes (a small
/// picture, stretched), so a screen at rest costs one textured quad a bar when it is drawn at all.
/// What veils the whole canvas over the background (a fade, a popup's dimmer) veils the bars too.
/// </summary>
internal sealed class SideBars : IDisposable
{
    // The soft copy's longer side in pixels: small, as the blur leaves no detail to keep.
    internal const int CopySide = 64;

    // How much of the picture's light the bars keep, and how far towards the window's edge they fade out.
    internal const float Light = 0.45f;

    private readonly List<EngineColor> _veils = [];
    private Sprite? _source;
    private Texture2D _copy;

    /// <summary>How many soft copies were made (one per change of background).</summary>
    public int CopiesMade { get; private set; }

    /// <summary>The background a frame's calls draw: the first whole picture covering the canvas, or null; and where it is.</summary>
    internal static (Sprite? Picture, int Index) BackgroundOf(IReadOnlyList<DrawCommand> frame)
    {
        for (var i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.Sprite && c.Color.A > 0 && Covers(c.Rect))
            {
                return ((Sprite)c.Subject!, i);
            }
        }

        return (null, -1);
    }

    /// <summary>
    /// Whether this frame's bars differ from the ones last drawn: then the whole window is painted
    /// again, bars included, not only the canvas rectangle that changed.
    /// </summary>
    public bool Changed(IReadOnlyList<DrawCommand> frame)
    {
        var (picture, index) = BackgroundOf(frame);
        if (!ReferenceEquals(picture, _source))
        {
            return true;
        }

        var n = 0;
        foreach (var veil in VeilsOver(frame, index))
        {
            if (n >= _veils.Count || _veils[n] != veil)
            {
                return true;
            }

            n++;
        }

        return n != _veils.Count;
    }

    // Plain fills over the whole canvas drawn after the background, outside any clip.
    private static IEnumerable<EngineColor> VeilsOver(IReadOnlyList<DrawCommand> frame, int background)
    {
        if (background < 0)
        {
            yield break;
        }

        var clips = 0;
        for (var i = background + 1; i < frame.Count; i++)
        {
            var c = frame[i];
            clips += c.Op == DrawOp.PushClip ? 1 : c.Op == DrawOp.PopClip ? -1 : 0;
            if (clips <= 0 && c.Op == DrawOp.Fill && c.Color.A > 0 && c.Value <= 0 && Covers(c.Rect))
            {
                yield return c.Color;
            }
        }
    }

    /// <summary>Paints the bars of a window of this size (call first: the canvas is drawn over them).</summary>
    public void Draw(CanvasFit fit, int width, int height, IReadOnlyList<DrawCommand> frame)
    {
        var (background, index) = BackgroundOf(frame);
        if (!ReferenceEquals(background, _source))
        {
            Replace(background);
        }

        _veils.Clear();
        _veils.AddRange(VeilsOver(frame, index));
        if (_copy.Id == 0)
        {
            return;
        }

        var area = fit.CanvasArea;
        var (cw, ch) = (_copy.Width, _copy.Height);
        if (area.X >= 1)
        {
            // Each bar mirrors the strip of the picture beside it, as wide as the bar in canvas units.
            var strip = Math.Min(cw, cw * area.X / area.Width);
            Bar(new Rectangle(cw - strip, 0, strip, ch), new Rectangle(area.Right, area.Y, width - area.Right, area.Height), flipX: true, flipY: false);
            Bar(new Rectangle(0, 0, strip, ch), new Rectangle(0, area.Y, area.X, area.Height), flipX: true, flipY: false);
        }

        if (area.Y >= 1)
        {
            var strip = Math.Min(ch, ch * area.Y / area.Height);
            Bar(new Rectangle(0, ch - strip, cw, strip), new Rectangle(area.X, area.Bottom, area.Width, height - area.Bottom), flipX: false, flipY: true);
            Bar(new Rectangle(0, 0, cw, strip), new Rectangle(area.X, 0, area.Width, area.Y), flipX: false, flipY: true);
        }
    }

    private void Bar(Rectangle source, Rectangle destination, bool flipX, bool flipY)
    {
        if (destination.Width < 1 || destination.Height < 1)
        {
            return;
        }

        // A negative source size mirrors the strip, so the bar meets the canvas with the colour of its edge.
        var s = source with { Width = flipX ? -source.Width : source.Width, Height = flipY ? -source.Height : source.Height };
        Raylib.DrawTexturePro(_copy, s, destination, Vector2.Zero, 0, RlColor.White);
        foreach (var v in _veils)
        {
            Raylib.DrawRectangleRec(destination, new RlColor(Byte(v.R), Byte(v.G), Byte(v.B), Byte(v.A)));
        }

        // The far edge fades into the window's own colour, as a vignette.
        var shade = RaylibRenderer.LetterboxColour with { A = 200 };
        var clear = shade with { A = 0 };
        var x = (int)destination.X;
        var y = (int)destination.Y;
        var w = (int)MathF.Ceiling(destination.Width);
        var h = (int)MathF.Ceiling(destination.Height);
        var outward = flipX ? destination.X < 1 : destination.Y < 1;
        if (flipX)
        {
            Raylib.DrawRectangleGradientH(x, y, w, h, outward ? shade : clear, outward ? clear : shade);
        }
        else
        {
            Raylib.DrawRectangleGradientV(x, y, w, h, outward ? shade : clear, outward ? clear : shade);
        }
    }

    private unsafe void Replace(Sprite? background)
    {
        Release();
        _source = background;
        if (background is null)
        {
            return;
        }

        // A picture already uploaded has given its pixels up: they are read again and let go again
        // (one still to be uploaded keeps them for its texture).
        var resident = background.PixelsResident;
        var (w, h, pixels) = SoftCopy(background);
        if (!resident && background.BackendTexture is not null)
        {
            background.ReleasePixels();
        }

        fixed (byte* p = pixels)
        {
            _copy = new Texture2D
            {
                Id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }

        // Stretched smooth, and never sampling the opposite edge.
        Raylib.SetTextureFilter(_copy, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_copy, TextureWrap.Clamp);
        CopiesMade++;
    }

    /// <summary>The picture shrunk to at most <see cref="CopySide"/> pixels a side by averaging, blurred, dimmed and opaque.</summary>
    internal static (int Width, int Height, byte[] Pixels) SoftCopy(Sprite picture)
    {
        var scale = (float)CopySide / Math.Max(picture.Width, picture.Height);
        var w = Math.Clamp((int)MathF.Round(picture.Width * scale), 1, CopySide);
        var h = Math.Clamp((int)MathF.Round(picture.Height * scale), 1, CopySide);
        var sums = new float[w * h * 3];
        var counts = new int[w * h];
        var src = picture.Pixels;

        // Some sixteen samples a cell are plenty under this blur, and keep a background change cheap.
        var step = Math.Max(1, Math.Min(picture.Width / w, picture.Height / h) / 4);
        for (var y = step / 2; y < picture.Height; y += step)
        {
            var row = y * h / picture.Height * w;
            for (var x = step / 2; x < picture.Width; x += step)
            {
                var o = ((y * picture.Width) + x) * 4;
                var cell = row + (x * w / picture.Width);

                // See-through pixels count as black, as the canvas is black beneath them.
                var a = src[o + 3] / 255f;
                sums[cell * 3] += src[o] * a;
                sums[(cell * 3) + 1] += src[o + 1] * a;
                sums[(cell * 3) + 2] += src[o + 2] * a;
                counts[cell]++;
            }
        }

        for (var i = 0; i < counts.Length; i++)
        {
            var n = Math.Max(1, counts[i]);
            sums[i * 3] /= n;
            sums[(i * 3) + 1] /= n;
            sums[(i * 3) + 2] /= n;
        }

        // Three box passes each way come close to a Gaussian blur.
        var radius = Math.Max(1, Math.Min(w, h) / 8);
        for (var pass = 0; pass < 3; pass++)
        {
            BoxBlur(sums, w, h, radius, horizontal: true);
            BoxBlur(sums, w, h, radius, horizontal: false);
        }

        var pixels = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            pixels[i * 4] = (byte)Math.Clamp((int)MathF.Round(sums[i * 3] * Light), 0, 255);
            pixels[(i * 4) + 1] = (byte)Math.Clamp((int)MathF.Round(sums[(i * 3) + 1] * Light), 0, 255);
            pixels[(i * 4) + 2] = (byte)Math.Clamp((int)MathF.Round(sums[(i * 3) + 2] * Light), 0, 255);
            pixels[(i * 4) + 3] = 255;
        }

        return (w, h, pixels);
    }

    private static void BoxBlur(float[] rgb, int w, int h, int radius, bool horizontal)
    {
        var (lines, length) = horizontal ? (h, w) : (w, h);
        var line = new float[length * 3];
        for (var l = 0; l < lines; l++)
        {
            int At(int i) => (horizontal ? (l * w) + i : (i * w) + l) * 3;
            for (var i = 0; i < length; i++)
            {
                float r = 0, g = 0, b = 0;
                for (var k = -radius; k <= radius; k++)
                {
                    // Edges repeat their last pixel, so the borders do not darken.
                    var o = At(Math.Clamp(i + k, 0, length - 1));
                    r += rgb[o];
                    g += rgb[o + 1];
                    b += rgb[o + 2];
                }

                var n = (2 * radius) + 1;
                (line[i * 3], line[(i * 3) + 1], line[(i * 3) + 2]) = (r / n, g / n, b / n);
            }

            for (var i = 0; i < length; i++)
            {
                var o = At(i);
                (rgb[o], rgb[o + 1], rgb[o + 2]) = (line[i * 3], line[(i * 3) + 1], line[(i * 3) + 2]);
            }
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    // A picture covering the canvas, within a unit at each edge.
    private static bool Covers(Rect r) => r.X <= 1 && r.Y <= 1 && r.X + r.Width >= CanvasFit.CanvasWidth - 1 && r.Y + r.Height >= CanvasFit.CanvasHeight - 1;

    private void Release()
    {
        if (_copy.Id != 0)
        {
            Raylib.UnloadTexture(_copy);
            _copy = default;
        }
    }

    public void Dispose() => Release();
}
