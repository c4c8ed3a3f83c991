/*
 * Checks which pictures PictureCompression.ForBundle turns into JPEG and which it leaves alone.
 * Picture draws the same noisy image for each case and only the alpha function differs, so the
 * outcome depends on transparency. JPEG results are then decoded and compared with the PNG they
 * came from.
 */
using Briarhall.Content.Pipeline;
using Briarhall.Platform.Assets;
using SkiaSharp;

namespace Briarhall.Content.Tests;

public sealed class PictureCompressionTests
{
    /// <summary>A 192 × 128 grainy gradient with a circle, like a painted picture: JPEG stores it in fewer bytes than PNG.</summary>
    private static byte[] Picture(Func<int, int, byte> alpha)
    {
        // The fixed seed gives each case the same grain.
        var rng = new Briarhall.Content.Sound.Rng(7);
        using var bitmap = new SKBitmap(new SKImageInfo(192, 128, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 192; x++)
            {
                // 1600 is 40 squared: a circle of radius 40 around the centre (96, 64).
                var inCircle = ((x - 96) * (x - 96)) + ((y - 64) * (y - 64)) < 1600;
                var grain = (byte)(rng.Next() * 24);
                // The byte casts do not wrap while grain stays at 64 or below, since x reaches 191
                // and y * 3 / 2 reaches 190.
                bitmap.SetPixel(x, y, new SKColor((byte)(x + grain), (byte)((y * 3 / 2) + grain), inCircle ? (byte)220 : (byte)(60 + grain), alpha(x, y)));
            }
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Twenty pixels at alpha 222 still allow a JPEG, yet 230 over the whole picture does not: how
    /// many pixels are see-through counts, not just how low alpha goes.
    /// </summary>
    public static TheoryData<string, Func<int, int, byte>, bool> Cases => new()
    {
        { "opaque", (_, _) => 255, true },
        { "a few edge pixels just short of opaque", (x, y) => x == 0 && y < 20 ? (byte)222 : (byte)255, true },
        { "a see-through strip", (_, y) => y == 30 ? (byte)40 : (byte)255, false },
        { "soft everywhere", (_, _) => 230, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OpaquePicturesBecomeJpegsThatLookTheSameAndTransparentOnesStayPng(string what, Func<int, int, byte> alpha, bool jpeg)
    {
        var png = Picture(alpha);
        var packed = PictureCompression.ForBundle(png);

        Assert.True(jpeg == packed.AsSpan(0, 3).SequenceEqual(new byte[] { 0xFF, 0xD8, 0xFF }), $"{what}: {png.Length} bytes as PNG, {packed.Length} packed");
        if (!jpeg)
        {
            // A picture that stays PNG must come back byte for byte, not encoded again.
            Assert.Equal(png, packed);
            return;
        }

        Assert.True(packed.Length < png.Length, what);
        var before = Sprite.Decode("p", png)!;
        var after = Sprite.Decode("j", packed)!;
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        // Colour stays within a few levels on average (the edge pixels are flattened onto black).
        var diff = before.Pixels.Select((b, i) => i % 4 == 3 ? 0 : Math.Abs(b - after.Pixels[i])).Average();
        // Alpha bytes count as 0 but are still in the average, so a limit of 3 allows a mean of 4
        // levels over the colour bytes.
        Assert.True(diff < 3, $"{what}: mean difference {diff:0.0}");
        Assert.All(Enumerable.Range(0, after.Pixels.Length / 4), i => Assert.Equal(255, after.Pixels[(i * 4) + 3]));
    }
}
