namespace Briarhall.Platform.Assets;

/// <summary>
/// RGBA pixels to the block-compressed form every desktop GL reads (DXT5: 4 × 4 texels in 16 bytes,
/// a quarter of the plain size), for large pictures drawn smaller than their texels, such as a
/// character's atlas. Each block's colours lie on the line through its colours' main direction, between
/// two of its own texels, so a fully transparent (black, premultiplied) texel stays exactly black and
/// adds nothing where it is blended; alpha keeps its own eight levels between the block's extremes.
/// </summary>
public static class BlockCompression
{
    /// <summary>Bytes of a DXT5 picture of this size.</summary>
    public static int Dxt5Size(int width, int height) => ((width + 3) / 4) * ((height + 3) / 4) * 16;

    /// <summary>Compresses <paramref name="rgba"/> (row by row from the top); edge blocks repeat the last row and column.</summary>
    public static byte[] Dxt5(byte[] rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        }

        var blocksX = (width + 3) / 4;
        var blocksY = (height + 3) / 4;
        var output = new byte[Dxt5Size(width, height)];
        Parallel.For(0, blocksY, by =>
        {
            Span<int> block = stackalloc int[64];
            for (var bx = 0; bx < blocksX; bx++)
            {
                for (var i = 0; i < 16; i++)
                {
                    var x = Math.Min((bx * 4) + (i & 3), width - 1);
                    var y = Math.Min((by * 4) + (i >> 2), height - 1);
                    var o = ((y * width) + x) * 4;
                    block[i * 4] = rgba[o];
                    block[(i * 4) + 1] = rgba[o + 1];
                    block[(i * 4) + 2] = rgba[o + 2];
                    block[(i * 4) + 3] = rgba[o + 3];
                }

                var at = ((by * blocksX) + bx) * 16;
                Alpha(block, output.AsSpan(at, 8));
                Colour(block, output.AsSpan(at + 8, 8));
            }
        });
        return output;
    }

    private static void Alpha(ReadOnlySpan<int> block, Span<byte> output)
    {
        int lo = 255, hi = 0;
        for (var i = 0; i < 16; i++)
        {
            lo = Math.Min(lo, block[(i * 4) + 3]);
            hi = Math.Max(hi, block[(i * 4) + 3]);
        }

        output[0] = (byte)hi;
        output[1] = (byte)lo;
        ulong bits = 0;
        if (hi > lo)
        {
            // Codes 0 and 1 are the extremes, 2 to 7 the six steps between them, from hi towards lo.
            Span<int> levels = stackalloc int[8];
            levels[0] = hi;
            levels[1] = lo;
            for (var k = 2; k < 8; k++)
            {
                levels[k] = (((8 - k) * hi) + ((k - 1) * lo) + 3) / 7;
            }

            for (var i = 0; i < 16; i++)
            {
                bits |= (ulong)Nearest(levels, block[(i * 4) + 3]) << (3 * i);
            }
        }

        for (var b = 0; b < 6; b++)
        {
            output[2 + b] = (byte)(bits >> (8 * b));
        }
    }

    private static int Nearest(ReadOnlySpan<int> levels, int a)
    {
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var k = 0; k < levels.Length; k++)
        {
            var d = Math.Abs(levels[k] - a);
            if (d < bestDistance)
            {
                (best, bestDistance) = (k, d);
            }
        }

        return best;
    }

    private static void Colour(ReadOnlySpan<int> block, Span<byte> output)
    {
        // The main direction of the block's colours, by a few steps of power iteration on their covariance.
        double mr = 0, mg = 0, mb = 0;
        for (var i = 0; i < 16; i++)
        {
            mr += block[i * 4];
            mg += block[(i * 4) + 1];
            mb += block[(i * 4) + 2];
        }

        (mr, mg, mb) = (mr / 16, mg / 16, mb / 16);
        double rr = 0, rg = 0, rb = 0, gg = 0, gb = 0, bb = 0;
        for (var i = 0; i < 16; i++)
        {
            var (r, g, b) = (block[i * 4] - mr, block[(i * 4) + 1] - mg, block[(i * 4) + 2] - mb);
            rr += r * r;
            rg += r * g;
            rb += r * b;
            gg += g * g;
            gb += g * b;
            bb += b * b;
        }

        double vr = 1, vg = 1, vb = 1;
        for (var step = 0; step < 6; step++)
        {
            var (nr, ng, nb) = ((rr * vr) + (rg * vg) + (rb * vb), (rg * vr) + (gg * vg) + (gb * vb), (rb * vr) + (gb * vg) + (bb * vb));
            var length = Math.Max(Math.Abs(nr), Math.Max(Math.Abs(ng), Math.Abs(nb)));
            if (length < 1e-9)
            {
                break;
            }

            (vr, vg, vb) = (nr / length, ng / length, nb / length);
        }

        // The two texels farthest apart along it are the ends.
        int lowest = 0, highest = 0;
        double lowestAt = double.MaxValue, highestAt = double.MinValue;
        for (var i = 0; i < 16; i++)
        {
            var along = (block[i * 4] * vr) + (block[(i * 4) + 1] * vg) + (block[(i * 4) + 2] * vb);
            if (along < lowestAt)
            {
                (lowest, lowestAt) = (i, along);
            }

            if (along > highestAt)
            {
                (highest, highestAt) = (i, along);
            }
        }

        var c0 = To565(block, highest);
        var c1 = To565(block, lowest);
        if (c0 < c1)
        {
            (c0, c1) = (c1, c0);
        }

        uint bits = 0;
        if (c0 != c1)
        {
            // Four colours: the two ends and the thirds between them.
            Span<int> palette = stackalloc int[12];
            From565(c0, palette[..3]);
            From565(c1, palette[3..6]);
            for (var ch = 0; ch < 3; ch++)
            {
                palette[6 + ch] = ((2 * palette[ch]) + palette[3 + ch] + 1) / 3;
                palette[9 + ch] = (palette[ch] + (2 * palette[3 + ch]) + 1) / 3;
            }

            for (var i = 0; i < 16; i++)
            {
                var best = 0;
                var bestDistance = int.MaxValue;
                for (var k = 0; k < 4; k++)
                {
                    var (dr, dg, db) = (block[i * 4] - palette[k * 3], block[(i * 4) + 1] - palette[(k * 3) + 1], block[(i * 4) + 2] - palette[(k * 3) + 2]);
                    var d = (dr * dr) + (dg * dg) + (db * db);
                    if (d < bestDistance)
                    {
                        (best, bestDistance) = (k, d);
                    }
                }

                bits |= (uint)best << (2 * i);
            }
        }

        output[0] = (byte)c0;
        output[1] = (byte)(c0 >> 8);
        output[2] = (byte)c1;
        output[3] = (byte)(c1 >> 8);
        output[4] = (byte)bits;
        output[5] = (byte)(bits >> 8);
        output[6] = (byte)(bits >> 16);
        output[7] = (byte)(bits >> 24);
    }

    private static ushort To565(ReadOnlySpan<int> block, int i) =>
        (ushort)((((block[i * 4] * 31) + 127) / 255 << 11) | (((block[(i * 4) + 1] * 63) + 127) / 255 << 5) | (((block[(i * 4) + 2] * 31) + 127) / 255));

    private static void From565(int c, Span<int> rgb)
    {
        var (r, g, b) = ((c >> 11) & 31, (c >> 5) & 63, c & 31);
        rgb[0] = (r << 3) | (r >> 2);
        rgb[1] = (g << 2) | (g >> 4);
        rgb[2] = (b << 3) | (b >> 2);
    }
}
