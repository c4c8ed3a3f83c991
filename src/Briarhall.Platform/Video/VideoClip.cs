using System.Buffers.Binary;
using System.Security.Cryptography;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Audio;

namespace Briarhall.Platform.Video;

/// <summary>
/// A video in our container (docs/video-format.md): a run of JPEG or PNG frames at a fixed rate and
/// one sound track. Opened from memory and checked whole; frames are decoded when asked for.
/// </summary>
public sealed class VideoClip
{
    private readonly byte[] _data;
    private readonly (int Offset, int Length)[] _frames;

    private VideoClip(string name, byte[] data, int width, int height, int frameRate, (int, int)[] frames, AudioClip? audio)
    {
        Name = name;
        _data = data;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        _frames = frames;
        Audio = audio;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames per second.</summary>
    public int FrameRate { get; }

    public int FrameCount => _frames.Length;

    /// <summary>Length in seconds: the frames' length.</summary>
    public double Duration => FrameCount / (double)FrameRate;

    /// <summary>The sound track, or null for a silent video.</summary>
    public AudioClip? Audio { get; }

    /// <exception cref="VideoFormatException">The bytes are truncated, damaged or not a video.</exception>
    public static VideoClip Load(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        var span = data.AsSpan();
        if (span.Length < VideoLayout.HeaderSize)
        {
            throw Fail(name, span.Length == 0 ? "the file is empty" : "the file is truncated (shorter than the header)");
        }

        if (!span[..8].SequenceEqual(VideoLayout.Magic))
        {
            throw Fail(name, "this is not a video (wrong magic)");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(span[8..]);
        if (version != VideoLayout.Version)
        {
            throw Fail(name, $"format version {version} is not supported (this reader reads version {VideoLayout.Version})");
        }

        var width = BinaryPrimitives.ReadUInt16LittleEndian(span[12..]);
        var height = BinaryPrimitives.ReadUInt16LittleEndian(span[14..]);
        var rate = BinaryPrimitives.ReadUInt16LittleEndian(span[16..]);
        var count = BinaryPrimitives.ReadUInt32LittleEndian(span[20..]);
        var audioLength = BinaryPrimitives.ReadUInt32LittleEndian(span[24..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(span[10..]) != 0)
        {
            throw Fail(name, "unknown flags");
        }

        if (width is 0 or > VideoLayout.MaxSide || height is 0 or > VideoLayout.MaxSide || rate is 0 or > 240)
        {
            throw Fail(name, $"bad picture size or frame rate ({width}×{height} at {rate} per second)");
        }

        if (count is 0 or > VideoLayout.MaxFrames)
        {
            throw Fail(name, $"bad frame count {count}");
        }

        var tableEnd = VideoLayout.HeaderSize + ((long)count * VideoLayout.FrameEntrySize);
        if (tableEnd + audioLength > span.Length)
        {
            throw Fail(name, "the file is truncated (frame table or sound track runs past the end)");
        }

        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(span[VideoLayout.HeaderSize..], hash);
        if (!CryptographicOperations.FixedTimeEquals(hash, span.Slice(VideoLayout.ChecksumOffset, 32)))
        {
            throw Fail(name, "the checksum does not match (the file is damaged)");
        }

        // Frames follow the sound track back to back, in order, to the end of the file.
        var frames = new (int Offset, int Length)[count];
        var expected = tableEnd + audioLength;
        for (var i = 0; i < count; i++)
        {
            var entry = span.Slice(VideoLayout.HeaderSize + (i * VideoLayout.FrameEntrySize));
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(entry);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            if (offset != (ulong)expected || length == 0 || expected + length > span.Length)
            {
                throw Fail(name, $"frame {i} lies outside its place (offset {offset}, length {length})");
            }

            frames[i] = ((int)offset, (int)length);
            expected += length;
        }

        if (expected != span.Length)
        {
            throw Fail(name, $"the file has {span.Length - expected} bytes after the last frame");
        }

        AudioClip? audio = null;
        if (audioLength > 0)
        {
            audio = AudioClip.Decode(name, span.Slice((int)tableEnd, (int)audioLength).ToArray())
                ?? throw Fail(name, "the sound track is not a readable sound");
        }

        return new VideoClip(name, data, width, height, rate, frames, audio);
    }

    /// <summary>The frame to show at a time (seconds from the start), or -1 once the video has ended.</summary>
    public int FrameAt(double seconds)
    {
        if (seconds < 0)
        {
            return 0;
        }

        // A small tolerance keeps k / rate on frame k despite rounding.
        var index = (long)Math.Floor((seconds * FrameRate) + 1e-6);
        return index >= FrameCount ? -1 : (int)index;
    }

    /// <summary>
    /// Decodes one frame, into <paramref name="into"/> when it has the frame's size; null when its picture
    /// does not decode. The frame can decode itself again, so it may give its pixels up once drawn.
    /// </summary>
    public Sprite? DecodeFrame(int index, byte[]? into = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, FrameCount);
        var (offset, length) = _frames[index];
        var encoded = _data.AsMemory(offset, length);
        return Sprite.DecodePixels(encoded.Span, into) is { } d
            ? new Sprite($"{Name}#{index}", d.Width, d.Height, d.Pixels, () => Sprite.DecodePixels(encoded.Span)?.Pixels)
            : null;
    }

    private static VideoFormatException Fail(string name, string reason) => new($"Video \"{name}\": {reason}.");
}
