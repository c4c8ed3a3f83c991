/*
 * Lays the whole container out in one array whose size is computed first, then fills it front to
 * back. Each table entry is written together with its frame's bytes, and a SHA-256 of everything
 * after the header goes in last.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Briarhall.Platform.Video;

namespace Briarhall.Content.Video;

/// <summary>Writes the video container (docs/video-format.md): header, frame table, sound track, frames.</summary>
public static class VideoWriter
{
    public static byte[] Write(int width, int height, int frameRate, IReadOnlyList<byte[]> frames, byte[]? audio)
    {
        // A null track counts as zero bytes, so the first frame then starts right where the table
        // ends.
        var audioLength = audio?.Length ?? 0;
        var tableEnd = VideoLayout.HeaderSize + (frames.Count * VideoLayout.FrameEntrySize);
        var total = tableEnd + audioLength + frames.Sum(f => (long)f.Length);
        var file = new byte[total];
        var span = file.AsSpan();
        VideoLayout.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], VideoLayout.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], (ushort)height);
        BinaryPrimitives.WriteUInt16LittleEndian(span[16..], (ushort)frameRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], (uint)frames.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)audioLength);
        audio?.CopyTo(span[tableEnd..]);
        long offset = tableEnd + audioLength;
        for (var i = 0; i < frames.Count; i++)
        {
            // Offsets count from the start of the file: with the table ending at 100 and 50 bytes
            // of sound, frame 0 is at 150.
            var entry = span[(VideoLayout.HeaderSize + (i * VideoLayout.FrameEntrySize))..];
            BinaryPrimitives.WriteUInt64LittleEndian(entry, (ulong)offset);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)frames[i].Length);
            frames[i].CopyTo(span[(int)offset..]);
            offset += frames[i].Length;
        }

        // Must follow every write past the header, as later changes there would not match the
        // hash.
        SHA256.HashData(span[VideoLayout.HeaderSize..], span.Slice(VideoLayout.ChecksumOffset, 32));
        return file;
    }
}
