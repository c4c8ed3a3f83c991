using SkiaSharp;

namespace Briarhall.Content.Pipeline;

/// <summary>
/// Pictures as the bundles carry them: an opaque picture becomes a JPEG (quality 90, full colour
/// resolution), a fifth to a third of its PNG; one that is really transparent stays PNG. Pictures
/// that fill the stage come from the painter opaque already; of any other, a few edge pixels just
/// short of opaque (one in a hundred at most, alpha 192 and up) are flattened onto black, as the
/// stage shows them. The gallery's own files stay PNG: their names end in .png and the asset host
/// serves them as image/png.
/// </summary>
public static class PictureCompression
{
    public const int Quality = 90;

    public static byte[] ForBundle(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png);
        if (bitmap is null || !IsNearlyOpaque(bitmap))
        {
            return png;
        }

        using var flat = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(flat))
        {
            canvas.Clear(SKColors.Black);
            canvas.DrawBitmap(bitmap, 0, 0);
        }

        using var pixmap = flat.PeekPixels();
        using var data = pixmap.Encode(new SKJpegEncoderOptions(Quality, SKJpegEncoderDownsample.Downsample444, SKJpegEncoderAlphaOption.Ignore));
        return data is not null && data.Size < png.Length ? data.ToArray() : png;
    }

    private static bool IsNearlyOpaque(SKBitmap bitmap)
    {
        if (bitmap.AlphaType == SKAlphaType.Opaque)
        {
            return true;
        }

        var pixels = bitmap.Pixels;
        var translucent = 0;
        foreach (var pixel in pixels)
        {
            if (pixel.Alpha < 192)
            {
                return false;
            }

            translucent += pixel.Alpha < 255 ? 1 : 0;
        }

        return translucent <= pixels.Length / 100;
    }
}
