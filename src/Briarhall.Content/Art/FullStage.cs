using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// Pictures that fill the whole stage (backgrounds, rooms, gallery illustrations and previews) are
/// opaque. They are painted as any other picture, over nothing, so a part left unpainted shows:
/// a pixel covered less than three quarters is a hole in the painting and fails the picture.
/// Where antialiased shapes meet, their edges leave a few pixels just short of opaque; those are
/// laid on black, as the stage shows them, and the picture is stored without an alpha channel
/// (smaller, and a JPEG in the bundles).
/// </summary>
internal static class FullStage
{
    /// <summary>Below this alpha a pixel was not painted, rather than only antialiased.</summary>
    public const byte HoleAlpha = 192;

    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var painted = SKSurface.Create(info);
        painted.Canvas.Clear(SKColors.Transparent);
        draw(painted.Canvas);
        painted.Canvas.Flush();
        using var image = painted.Snapshot();
        using (var pixels = new SKBitmap(info))
        {
            image.ReadPixels(pixels.Info, pixels.GetPixels(), pixels.RowBytes, 0, 0);
            if (Holes(pixels) is { } holes)
            {
                throw new InvalidOperationException(holes);
            }
        }

        using var flat = SKSurface.Create(info.WithAlphaType(SKAlphaType.Opaque));
        flat.Canvas.Clear(SKColors.Black);
        flat.Canvas.DrawImage(image, 0, 0);
        flat.Canvas.Flush();
        using var opaque = flat.Snapshot();
        using var data = opaque.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Where a painting left pixels uncovered, in words; null when it covers everything.</summary>
    internal static string? Holes(SKBitmap bitmap)
    {
        var count = 0;
        int top = int.MaxValue, bottom = -1, least = 255, most = 0;
        var alpha = bitmap.GetPixelSpan();
        var stride = bitmap.RowBytes;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                var a = alpha[(y * stride) + (x * 4) + 3];
                if (a >= HoleAlpha)
                {
                    continue;
                }

                count++;
                top = Math.Min(top, y);
                bottom = y;
                least = Math.Min(least, a);
                most = Math.Max(most, a);
            }
        }

        return count == 0 ? null : $"{count} pixels at rows {top}–{bottom} are left unpainted (alpha {least}–{most})";
    }
}
