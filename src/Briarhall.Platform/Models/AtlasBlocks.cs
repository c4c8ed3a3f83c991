using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Briarhall.Platform.Assets;

namespace Briarhall.Platform.Models;

/// <summary>
/// A model atlas block-compressed ahead of time ("models/NAME.dxt5", written by the content builder
/// beside "models/NAME.png"), so a launch uploads it without compressing it again. The file names the
/// SHA-256 of the PNG it was made from: a file made from another picture (an atlas replaced since),
/// cut short or damaged is not used, and the atlas is compressed at upload as without one.
/// Layout: the line "briarhall-dxt5 1\n", width and height (32-bit little-endian), the PNG's SHA-256,
/// then the DXT5 blocks of the premultiplied atlas, row by row from the top.
/// </summary>
public static class AtlasBlocks
{
    public const string Extension = ".dxt5";

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("briarhall-dxt5 1\n");
    private static readonly int HeaderSize = Magic.Length + 8 + 32;

    /// <summary>The file for an atlas PNG; null when the PNG is no picture.</summary>
    public static byte[]? Make(byte[] atlasPng)
    {
        var atlas = Sprite.Decode("model atlas", atlasPng);
        if (atlas is null)
        {
            return null;
        }

        var pixels = atlas.Pixels;
        ModelLoader.Premultiply(pixels);
        var blocks = BlockCompression.Dxt5(pixels, atlas.Width, atlas.Height);
        var file = new byte[HeaderSize + blocks.Length];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(Magic.Length), atlas.Width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(Magic.Length + 4), atlas.Height);
        SHA256.HashData(atlasPng).CopyTo(file, Magic.Length + 8);
        blocks.CopyTo(file, HeaderSize);
        return file;
    }

    /// <summary>The blocks of a file made from exactly this PNG and size; null otherwise.</summary>
    public static byte[]? Read(byte[]? file, byte[] atlasPng, int width, int height)
    {
        if (file is null || file.Length != HeaderSize + BlockCompression.Dxt5Size(width, height) || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            return null;
        }

        var header = file.AsSpan(Magic.Length);
        if (BinaryPrimitives.ReadInt32LittleEndian(header) != width || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != height ||
            !header.Slice(8, 32).SequenceEqual(SHA256.HashData(atlasPng)))
        {
            return null;
        }

        return file[HeaderSize..];
    }
}
