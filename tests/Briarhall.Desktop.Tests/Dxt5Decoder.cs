/*
 * Walks the image in 4x4 blocks of 16 bytes, alpha in the first eight and colour in the rest. For
 * each block Decode fills a table of eight alpha levels and one of four colours, From565 widening
 * the two stored end colours, then looks up sixteen texels by their packed indices. Both tables
 * are reused, so they must be refilled before a block's texels are read.
 */
namespace Briarhall.Desktop.Tests;

/// <summary>Decodes DXT5 back to RGBA as a GL reads it, to check the game's compression against.</summary>
internal static class Dxt5Decoder
{
    public static byte[] Decode(byte[] blocks, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // Rounded up, so a width of 5 still has two blocks per row.
        var blocksX = (width + 3) / 4;
        Span<int> levels = stackalloc int[8];
        Span<int> palette = stackalloc int[12];
        for (var by = 0; by < (height + 3) / 4; by++)
        {
            for (var bx = 0; bx < blocksX; bx++)
            {
                var at = ((by * blocksX) + bx) * 16;
                int a0 = blocks[at], a1 = blocks[at + 1];
                levels[0] = a0;
                levels[1] = a1;
                for (var k = 2; k < 8; k++)
                {
                    // The order of the ends picks the mode: 255 then 0 gives level 2 as (6 * 255 +
                    // 3) / 7 = 219, while 10 then 60 gives (4 * 10 + 60 + 2) / 5 = 20 and keeps
                    // levels 6 and 7 for 0 and 255.
                    levels[k] = a0 > a1 ? (((8 - k) * a0) + ((k - 1) * a1) + 3) / 7 : k < 6 ? (((6 - k) * a0) + ((k - 1) * a1) + 2) / 5 : k == 6 ? 0 : 255;
                }

                ulong alphaBits = 0;
                for (var b = 0; b < 6; b++)
                {
                    // Widened before the shift, as an int shifted by 32 or 40 would wrap round to
                    // 0 or 8.
                    alphaBits |= (ulong)blocks[at + 2 + b] << (8 * b);
                }

                var c0 = blocks[at + 8] | (blocks[at + 9] << 8);
                var c1 = blocks[at + 10] | (blocks[at + 11] << 8);
                From565(c0, palette[..3]);
                From565(c1, palette[3..6]);
                for (var ch = 0; ch < 3; ch++)
                {
                    // The colour half of a DXT5 block always has four colours, whichever end is larger.
                    palette[6 + ch] = ((2 * palette[ch]) + palette[3 + ch] + 1) / 3;
                    palette[9 + ch] = (palette[ch] + (2 * palette[3 + ch]) + 1) / 3;
                }

                var colourBits = (uint)(blocks[at + 12] | (blocks[at + 13] << 8) | (blocks[at + 14] << 16) | (blocks[at + 15] << 24));
                for (var i = 0; i < 16; i++)
                {
                    var (x, y) = ((bx * 4) + (i & 3), (by * 4) + (i >> 2));
                    // Edge blocks can reach past the image; without this skip, x = width would
                    // write into the next row.
                    if (x >= width || y >= height)
                    {
                        continue;
                    }

                    var o = ((y * width) + x) * 4;
                    var k = (int)((colourBits >> (2 * i)) & 3);
                    rgba[o] = (byte)palette[k * 3];
                    rgba[o + 1] = (byte)palette[(k * 3) + 1];
                    rgba[o + 2] = (byte)palette[(k * 3) + 2];
                    rgba[o + 3] = (byte)levels[(int)((alphaBits >> (3 * i)) & 7)];
                }
            }
        }

        return rgba;
    }

    // 5-6-5 bits widened to eight by repeating their top bits, as the hardware does.
    private static void From565(int c, Span<int> rgb)
    {
        // For example, red 16 becomes 128 | 4 = 132, and 31 becomes 248 | 7 = 255.
        var (r, g, b) = ((c >> 11) & 31, (c >> 5) & 63, c & 31);
        rgb[0] = (r << 3) | (r >> 2);
        rgb[1] = (g << 2) | (g >> 4);
        rgb[2] = (b << 3) | (b >> 2);
    }
}
