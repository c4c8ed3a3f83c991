/*
 * Runs generated RGBA pictures through BlockCompression.Dxt5 and Dxt5Decoder.Decode and compares
 * the result with the source bytes. Pixels paints a picture from a function of x and y, and
 * Picture picks that function by the name given in Pictures. Colour may drift within a limit set
 * per picture, while fully clear and fully opaque texels must keep their alpha exactly.
 */
using Briarhall.Platform.Assets;

namespace Briarhall.Desktop.Tests;

public sealed class BlockCompressionTests
{
    /// <summary>
    /// Values from the function must lie in 0 to 255 to survive the byte cast. Soft shading at
    /// 64x37 stays inside: its last texel has red 90 + 126 = 216 and green 200 - 108 = 92.
    /// </summary>
    private static byte[] Pixels(int w, int h, Func<int, int, (int R, int G, int B, int A)> at)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = at(x, y);
                var o = ((y * w) + x) * 4;
                (px[o], px[o + 1], px[o + 2], px[o + 3]) = ((byte)r, (byte)g, (byte)b, (byte)a);
            }
        }

        return px;
    }

    public static TheoryData<string, int, int, int> Pictures => new()
    {
        // name, width, height, the largest error allowed in a channel
        { "one colour", 5, 3, 4 },
        { "soft shading", 64, 37, 12 },
        { "an outline over skin beside transparency", 16, 16, 40 },
        { "one texel", 1, 1, 4 },
    };

    private static Func<int, int, (int, int, int, int)> Picture(string name) => name switch
    {
        "one colour" or "one texel" => (_, _) => (200, 120, 90, 255),
        "soft shading" => (x, y) => (90 + (x * 2), 200 - (y * 3), 150, 255),
        _ => (x, y) => x < 5 ? (0, 0, 0, 0) : x == 5 ? (40, 20, 30, 255) : (240, 200, 180, 255),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_comes_back_close_its_transparent_texels_exactly_and_its_opaque_ones_opaque(string name, int w, int h, int allowed)
    {
        var source = Pixels(w, h, Picture(name));
        var blocks = BlockCompression.Dxt5(source, w, h);
        // Sides round up to whole 4x4 blocks of 16 bytes, so 5x3 takes 2 x 1 blocks, 32 bytes, and
        // a single texel still takes 16.
        Assert.Equal(((w + 3) / 4) * ((h + 3) / 4) * 16, blocks.Length);
        var back = Dxt5Decoder.Decode(blocks, w, h);
        for (var i = 0; i < source.Length; i += 4)
        {
            var texel = $"texel {i / 4} of {name}";
            if (source[i + 3] == 0)
            {
                // Premultiplied: anything but black here would glow where the picture is blended.
                Assert.True(back[i] == 0 && back[i + 1] == 0 && back[i + 2] == 0 && back[i + 3] == 0, texel + " is no longer transparent");
                continue;
            }

            Assert.Equal(source[i + 3], back[i + 3]);
            for (var c = 0; c < 3; c++)
            {
                Assert.True(Math.Abs(source[i + c] - back[i + c]) <= allowed, $"{texel}: channel {c} was {source[i + c]}, came back {back[i + c]}");
            }
        }
    }

    [Fact]
    public void Alpha_between_the_extremes_keeps_its_steps()
    {
        // Sixteen texels step through alpha 0, 17, 34 up to 255, so one block holds the whole
        // range.
        var source = Pixels(4, 4, (x, y) => (0, 0, 0, ((y * 4) + x) * 17));
        var back = Dxt5Decoder.Decode(BlockCompression.Dxt5(source, 4, 4), 4, 4);
        for (var i = 3; i < source.Length; i += 4)
        {
            Assert.InRange(back[i] - source[i], -19, 19);
        }

        // The tolerance of 19 would let the two ends drift, so they are checked again for exact
        // values.
        Assert.Equal(0, back[3]);
        Assert.Equal(255, back[^1]);
    }
}
