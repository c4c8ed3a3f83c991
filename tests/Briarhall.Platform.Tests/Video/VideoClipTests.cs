/*
 * Checks that VideoClip.Load reads a well-formed file and refuses damaged ones with a message that
 * names the clip and the cause. Files come from VideoBytes.Build; the damaged ones are mostly good
 * files with a few bytes altered by Change. FrameAt is tested separately, as the mapping from time
 * to frame index that a player depends on.
 */
using System.Buffers.Binary;
using Briarhall.Platform.Video;

namespace Briarhall.Platform.Tests.Video;

public sealed class VideoClipTests
{
    [Fact]
    public void ReadsFramesAndSound()
    {
        var clip = VideoClip.Load("intro", VideoBytes.Build(5, 10, VideoBytes.HalfSecond()));

        Assert.Equal((2, 2, 10, 5), (clip.Width, clip.Height, clip.FrameRate, clip.FrameCount));
        // Five frames at 10 a second last 0.5 s, the same as the sound. Frame 3 was painted with
        // red 30, which is its first pixel byte.
        Assert.Equal(0.5, clip.Duration, 9);
        Assert.NotNull(clip.Audio);
        Assert.Equal(0.5, clip.Audio.Length, 3);
        Assert.Equal(30, clip.DecodeFrame(3)!.Pixels[0]);
    }

    /// <summary>
    /// The index is the time multiplied by the rate, rounded down: 0.0999 s is still frame 0 and
    /// 0.1 s is frame 1. Negative times give the first frame. The end is exclusive, so 0.5 s
    /// already gives -1.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.0999, 0)]
    [InlineData(0.1, 1)]
    [InlineData(0.3, 3)]
    [InlineData(0.4999, 4)]
    [InlineData(0.5, -1)]
    [InlineData(9.0, -1)]
    [InlineData(-1.0, 0)]
    public void FrameFollowsTime(double seconds, int frame) =>
        Assert.Equal(frame, VideoClip.Load("v", VideoBytes.Build(5, 10, null)).FrameAt(seconds));

    /// <summary>
    /// Each row holds a name, a factory and a word the message must contain. Rows that damage the
    /// frame table are sealed again, since otherwise the checksum would fail before the check they
    /// aim at. Cutting five bytes off the end is reported as a checksum error, not as truncation.
    /// The uint.MaxValue rows make sure that huge counts and lengths are refused and do not
    /// overflow. The trailing-bytes row shortens the last frame's length by one, which leaves one
    /// byte over.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damaged => new()
    {
        { "empty", () => [], "empty" },
        { "short header", () => VideoBytes.Build(2, 10, null)[..40], "truncated" },
        { "truncated frames", () => VideoBytes.Build(2, 10, null)[..^5], "checksum" },
        { "wrong magic", () => Change(VideoBytes.Build(2, 10, null), f => f[1] = 0, seal: false), "magic" },
        { "version 2", () => Change(VideoBytes.Build(2, 10, null), f => f[8] = 2, seal: false), "version 2" },
        { "flipped frame byte", () => Change(VideoBytes.Build(2, 10, null), f => f[^20] ^= 1, seal: false), "checksum" },
        { "zero frame rate", () => Change(VideoBytes.Build(2, 10, null), f => f[16] = 0), "frame rate" },
        { "no frames", () => Change(VideoBytes.Build(1, 10, null), f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(20), 0)), "frame count" },
        { "huge frame count", () => Change(VideoBytes.Build(2, 10, null), f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(20), uint.MaxValue)), "frame count" },
        { "huge sound length", () => Change(VideoBytes.Build(2, 10, null), f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(24), uint.MaxValue)), "truncated" },
        { "frame out of place", () => Change(VideoBytes.Build(2, 10, null), f => f[64] += 1), "frame 0" },
        { "huge frame length", () => Change(VideoBytes.Build(2, 10, null), f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(64 + 12 + 8), uint.MaxValue)), "frame 1" },
        { "trailing bytes", () => Change(VideoBytes.Build(2, 10, null), f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(64 + 12 + 8), BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(64 + 12 + 8)) - 1)), "after the last frame" },
        { "sound that is not sound", () => VideoBytes.Build(2, 10, "not a wave file at all"u8.ToArray()), "sound track" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedVideosAreRefused(string what, Func<byte[]> make, string reason)
    {
        var e = Assert.Throws<VideoFormatException>(() => VideoClip.Load("intro", make()));

        // The assertion carries its own text, so a failure shows the row's name and the message
        // that was really thrown.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal) && e.Message.Contains("intro", StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// Edits the given array in place and returns the same one. Pass seal: false where the checksum
    /// itself is under test or must stay as it was.
    /// </summary>
    private static byte[] Change(byte[] file, Action<byte[]> change, bool seal = true)
    {
        change(file);
        if (seal)
        {
            VideoBytes.Seal(file);
        }

        return file;
    }
}
