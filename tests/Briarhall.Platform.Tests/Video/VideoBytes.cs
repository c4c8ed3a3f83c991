/*
 * Builds small, complete video files in memory for the video tests. Build lays out header, frame
 * table, sound and pictures in that order, lets the caller alter the bytes, then has Seal write
 * the checksum.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Briarhall.Platform.Tests.Assets;
using SkiaSharp;

namespace Briarhall.Platform.Tests.Video;

/// <summary>Builds video files by hand from the documented layout: frames are 2×2 PNGs whose red channel is the frame index × 10.</summary>
internal static class VideoBytes
{
    /// <summary>
    /// The header takes 64 bytes and each table entry 12: an 8-byte offset from the start of the
    /// file and a 4-byte length. With five frames the table ends at 124, where the sound begins.
    /// </summary>
    public static byte[] Build(int frames, int rate, byte[]? audio, Action<byte[]>? beforeSeal = null)
    {
        // The red value has to fit a byte, so the index can be read back for up to 26 frames (25 ×
        // 10 = 250).
        var pictures = Enumerable.Range(0, frames).Select(i => BundleBytes.Png(2, 2, new SKColor((byte)(i * 10), 0, 0))).ToArray();
        var audioLength = audio?.Length ?? 0;
        var tableEnd = 64 + (12 * frames);
        var file = new byte[tableEnd + audioLength + pictures.Sum(p => p.Length)];
        "BHVIDE\r\n"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(12), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(14), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(16), (ushort)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(20), (uint)frames);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(24), (uint)audioLength);
        audio?.CopyTo(file, tableEnd);
        var offset = tableEnd + audioLength;
        for (var i = 0; i < frames; i++)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(64 + (12 * i)), (ulong)offset);
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(64 + (12 * i) + 8), (uint)pictures[i].Length);
            pictures[i].CopyTo(file, offset);
            offset += pictures[i].Length;
        }

        beforeSeal?.Invoke(file);
        Seal(file);
        return file;
    }

    /// <summary>
    /// Hashes everything from byte 64 on and stores the 32 bytes at offset 32. The header lies
    /// outside the hash, so only changes after it need a new seal.
    /// </summary>
    public static void Seal(byte[] file) => SHA256.HashData(file.AsSpan(64), file.AsSpan(32, 32));

    /// <summary>Half a second of silence at 22050 Hz.</summary>
    public static byte[] HalfSecond() => BundleBytes.Wav(new short[11025]);
}
