/*
 * Encodes sound with the builder's OggOpus or Effects and decodes it with the platform's
 * AudioClip, so that both sides are held to the same format. Synthetic chords serve as the source
 * wherever closeness, loops or joins are measured, because the expected samples are then known.
 * Rendered effects serve for reading in blocks and for damaged streams. Lengths must match
 * exactly, while the sound itself is compared by signal-to-noise ratio because the codec is lossy.
 */
using Briarhall.Content.Sound;
using Briarhall.Platform.Audio;

namespace Briarhall.Content.Tests;

/// <summary>The builder's Ogg Opus read back by the client's decoder.</summary>
public sealed class OpusTests
{
    /// <summary>Tones that repeat exactly every second, so a one-second loop is seamless in the source.</summary>
    private static float[] Tones(int seconds, int channels)
    {
        var frames = seconds * Mix.Rate;
        // Samples are interleaved: channel c of frame i stands at i * channels + c. The second
        // tone is 660 Hz on the first channel and 770 Hz on the second, so swapped channels would
        // spoil the comparison.
        var s = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)Mix.Rate;
            for (var c = 0; c < channels; c++)
            {
                s[(i * channels) + c] = (float)((0.3 * Math.Sin(2 * Math.PI * 220 * t)) + (0.15 * Math.Sin(2 * Math.PI * (660 + (c * 110)) * t)));
            }
        }

        return s;
    }

    /// <summary>
    /// Ratio of signal power to error power in decibels. 15 dB means the error has about 1/32 of
    /// the signal's power. The decoded span must be at least as long as the reference, which sets
    /// the loop.
    /// </summary>
    private static double Snr(ReadOnlySpan<float> reference, ReadOnlySpan<float> decoded)
    {
        double signal = 0, error = 0;
        for (var i = 0; i < reference.Length; i++)
        {
            signal += reference[i] * reference[i];
            error += (reference[i] - decoded[i]) * (reference[i] - decoded[i]);
        }

        return 10 * Math.Log10(signal / error);
    }

    [Theory]
    [InlineData(1, 32_000, false)]
    [InlineData(2, 48_000, true)]
    public void DecodesToTheSameLengthInTimeAndCloseToTheSource(int channels, int bitrate, bool loop)
    {
        var source = Tones(2, channels);
        var clip = AudioClip.Decode("t", OggOpus.Encode(source, channels, bitrate, loop))!;

        Assert.True(clip.IsStreamed);
        // FrameCount counts one frame for all channels together, while ReadAll gives single
        // samples, hence the comparison with source.Length below.
        Assert.Equal((channels, Mix.Rate, 2L * Mix.Rate), (clip.Channels, clip.SampleRate, clip.FrameCount));
        var decoded = clip.ReadAll();
        Assert.Equal(source.Length, decoded.Length);
        Assert.True(Snr(source, decoded) > 15, $"{Snr(source, decoded):0.0} dB");
        // The very start is right too: nothing is lost to the codec's warm-up.
        var start = Mix.Rate / 100 * channels;
        Assert.True(Snr(source.AsSpan(0, start), decoded.AsSpan(0, start)) > 10, $"start {Snr(source.AsSpan(0, start), decoded.AsSpan(0, start)):0.0} dB");
    }

    [Fact]
    public void ALoopRunsFromItsLastFrameIntoItsFirstWithoutAJump()
    {
        var clip = AudioClip.Decode("t", OggOpus.Encode(Tones(1, 2), 2, OggOpus.MusicBitrate, loop: true))!;
        var reader = clip.OpenReader();
        var first = new float[clip.FrameCount * 2];
        // Read takes a buffer of samples but returns frames. The first call fills the buffer with
        // the whole clip, and the next must return 0 because a reader does not loop by itself.
        Assert.Equal(clip.FrameCount, reader.Read(first));
        Assert.Equal(0, reader.Read(new float[64]));
        reader.Rewind();
        var again = new float[64];
        reader.Read(again);

        // After Rewind the first 32 stereo frames must come out identical, with no trace of where
        // the reader stood before.
        Assert.Equal(first[..64], again);
        // A stride of two keeps to the first channel. The largest step between neighbouring frames
        // near the start sets the measure, and the step from last frame to first may be at most
        // half as big again.
        var steps = Enumerable.Range(0, 200).Max(i => Math.Abs(first[(i + 1) * 2] - first[i * 2]));
        var seam = Math.Abs(first[0] - first[^2]);
        Assert.True(seam <= steps * 1.5, $"seam {seam}, largest step near the start {steps}");
    }

    [Fact]
    public void ALongPieceEncodedInStretchesSideBySideHasNoSeamWhereTheyJoin()
    {
        // 25 s: two joins between the stretches. A steady chord, so any jump at a join shows.
        var source = Tones(25, 2);
        var encoded = OggOpus.Encode(source, 2, OggOpus.MusicBitrate, loop: true);
        var decoded = AudioClip.Decode("t", encoded)!.ReadAll();

        // Encoding the same source twice must give the same bytes, however the work on the
        // stretches is timed.
        Assert.Equal(encoded, OggOpus.Encode(source, 2, OggOpus.MusicBitrate, loop: true));
        Assert.Equal(source.Length, decoded.Length);
        // The level (RMS over 10 ms) at the joins is the level of every other window.
        var window = Mix.Rate / 100 * 2;
        var levels = Enumerable.Range(0, decoded.Length / window).Select(w => Math.Sqrt(decoded.AsSpan(w * window, window).ToArray().Average(x => x * x))).ToList();
        // The first 100 ms are left out, and the rest sorted. Of some 2,500 windows, the values
        // about 24 in from either end serve as low and high, so a few odd windows cannot widen the
        // range.
        var steady = levels.Skip(10).Order().ToList();
        var (low, high) = (steady[steady.Count / 100], steady[^(steady.Count / 100)]);
        // Joins are counted in frames: k whole stretches, less half a second.
        var joinFrames = Enumerable.Range(1, 2).Select(k => (k * OggOpus.StretchPackets * OggOpus.PacketFrames) - (Mix.Rate / 2));
        foreach (var join in joinFrames)
        {
            // Half a window's samples is its length in stereo frames, so the division turns a join
            // into a window index. Seven windows are tested, from two before the join to four
            // after it.
            for (var w = (join / (window / 2)) - 2; w <= (join / (window / 2)) + 4; w++)
            {
                Assert.InRange(levels[w], low * 0.97, high * 1.03);
            }
        }

        // Just after a join the sound is as close to the source as in the first stretch, which has none.
        var first = Snr(source.AsSpan(Mix.Rate * 2, Mix.Rate * 4), decoded.AsSpan(Mix.Rate * 2, Mix.Rate * 4));
        foreach (var join in joinFrames)
        {
            var after = Snr(source.AsSpan(join * 2, Mix.Rate * 2 / 5), decoded.AsSpan(join * 2, Mix.Rate * 2 / 5));
            Assert.True(after > first - 1.5, $"{after:0.0} dB after the join at {join}, {first:0.0} dB in the first stretch");
        }
    }

    [Fact]
    public void ReadingInSmallUnevenBlocksGivesTheSameSamples()
    {
        var clip = AudioClip.Decode("t", Effects.Render("door"))!;
        var whole = clip.ReadAll();
        var reader = clip.OpenReader();
        var pieces = new List<float>();
        // The sizes are mixed so that reads begin and end at many different places within the
        // decoded packets.
        var sizes = new[] { 1, 7, 480, 13, 5000 };
        for (var k = 0; ; k++)
        {
            var block = new float[sizes[k % sizes.Length]];
            var n = reader.Read(block);
            // Read counts frames, so taking the first n samples relies on the door effect having
            // one channel.
            pieces.AddRange(block[..n]);
            // A short read marks the end. If the clip ends exactly with a block, the next read
            // returns 0 and stops the loop.
            if (n < block.Length)
            {
                break;
            }
        }

        Assert.Equal(whole, pieces);
    }

    /// <summary>
    /// Each case pairs a description with a function that spoils the bytes. The first writes into
    /// the array it is given; the others build a new one.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "a flipped byte in an audio page", b => { b[b.Length / 2] ^= 0x10; return b; } },
        { "cut in half", b => b[..(b.Length / 2)] },
        { "only the headers", b => b[..200] },
        { "a page lost", b => DropPage(b, 3) },
        { "not Ogg after the magic", b => [.. b[..4], .. new byte[64]] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedStreamsAreRefusedWhole(string what, Func<byte[], byte[]> damage)
    {
        var good = Effects.Render("footsteps");
        // The whole stream has to decode first, otherwise a null below would prove nothing about
        // the damage.
        Assert.NotNull(AudioClip.Decode(what, good));
        // Damage is done to a clone, since one of the cases changes its array in place.
        Assert.Null(AudioClip.Decode(what, damage((byte[])good.Clone())));
    }

    private static byte[] DropPage(byte[] file, int index)
    {
        // Ogg pages begin with the bytes OggS, so these positions are the page starts. Index 3
        // cuts out the fourth page, from its start up to the fifth, so the file must have at least
        // five.
        var starts = Enumerable.Range(0, file.Length - 4).Where(i => file.AsSpan(i, 4).SequenceEqual("OggS"u8)).ToList();
        return [.. file[..starts[index]], .. file[starts[index + 1]..]];
    }
}
