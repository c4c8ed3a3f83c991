namespace Briarhall.Platform.Video;

/// <summary>The fixed numbers of the video container (docs/video-format.md), shared by the reader and the builder.</summary>
public static class VideoLayout
{
    public static ReadOnlySpan<byte> Magic => "BHVIDE\r\n"u8;

    public const ushort Version = 1;

    /// <summary>Magic (8), version (2), flags (2), width (2), height (2), frame rate (2), reserved (2),
    /// frame count (4), audio length (4), reserved (4), SHA-256 (32).</summary>
    public const int HeaderSize = 64;

    public const int ChecksumOffset = 32;

    /// <summary>Offset (8) and length (4) of one frame.</summary>
    public const int FrameEntrySize = 12;

    public const int MaxFrames = 60 * 60 * 10;

    public const int MaxSide = 4096;
}

/// <summary>The bytes given to <see cref="VideoClip.Load"/> are not a whole, undamaged video.</summary>
public sealed class VideoFormatException : Exception
{
    public VideoFormatException()
    {
    }

    public VideoFormatException(string message)
        : base(message)
    {
    }

    public VideoFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
