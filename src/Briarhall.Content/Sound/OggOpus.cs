using System.Buffers.Binary;
using Briarhall.Platform.Audio;
using Concentus;
using Concentus.Enums;

namespace Briarhall.Content.Sound;

/// <summary>
/// Compresses sounds as Ogg Opus. A looping sound is encoded with its own last moments in front
/// (dropped again by the pre-skip) and its first moments behind, so the decoder is already settled
/// when the loop starts and the last frame is not smeared into silence: the seam stays clean.
/// </summary>
public static class OggOpus
{
    /// <summary>
    /// Music's rate: the least at which the codec keeps a stereo mix as wide as it is. Below it the
    /// codec narrows the mix toward the middle, and the room's reverb, panned wide, goes with it (at
    /// 32 kbit/s a quiet piece loses nearly 2 dB).
    /// </summary>
    public const int MusicBitrate = 38_000;
    public const int EffectBitrate = 32_000;

    /// <summary>The highest sample level a sound is encoded at, leaving the codec room to overshoot.</summary>
    public const float Peak = 0.89f;

    /// <summary>20 ms packets: Opus's usual size, good for music.</summary>
    private const int PacketMs = 20;

    /// <summary>Frames in a packet. A loop a whole number of packets long has its seam where packets meet.</summary>
    public static int PacketFrames => Mix.Rate * PacketMs / 1000;

    /// <summary>
    /// How much of a loop's end is played into the stream before its start (and dropped by the
    /// pre-skip): long enough that a decoder starting afresh has settled onto the state it would
    /// have had, playing on from the end, by the time the start comes.
    /// </summary>
    private const int PrimeMs = 500;

    /// <summary>Packets per page, about a second: pages are the unit a damaged file loses.</summary>
    private const int PacketsPerPage = 50;

    private const uint Serial = 0x4252_4841;

    /// <summary>Packets encoded in one stretch (10 s) and heard before it by its encoder (2 s: at the full rate the encoder needs that long to settle into the state the decoder carries over).</summary>
    internal const int StretchPackets = 500;

    internal const int WarmUpPackets = 100;

    static OggOpus() => OpusCodecFactory.AttemptToUseNativeLibrary = false;

    /// <summary>Encodes interleaved samples at <see cref="Mix.Rate"/>; peaks above <paramref name="peak"/> are scaled down to it.</summary>
    public static byte[] Encode(float[] samples, int channels, int bitrate, bool loop, float peak = Peak)
    {
        var rate = Mix.Rate;
        var frames = samples.Length / channels;
        var gain = Wav.PeakGain(samples, peak);
        var lookahead = NewEncoder(channels, bitrate).Lookahead;

        var prime = loop && frames > 0 ? Math.Min(frames, rate * PrimeMs / 1000) : 0;
        var packetFrames = PacketFrames;
        var needed = prime + frames + lookahead;
        var packets = (needed + packetFrames - 1) / packetFrames;

        // A loop's first encoder starts one loop before the last encoder starts, and hears what it
        // heard: both then code the loop's start (the last one after the end) in the same state, to
        // the same packets, and what plays on from the end is what plays at the start.
        var stretches = (packets + StretchPackets - 1) / StretchPackets;
        var wholePackets = frames % packetFrames == 0 ? frames / packetFrames : 0;
        var leadPackets = !loop || frames == 0 ? 0
            : stretches > 1 && wholePackets > 0 ? wholePackets - (((stretches - 1) * StretchPackets) - WarmUpPackets)
            : WarmUpPackets;
        var lead = leadPackets * packetFrames;
        var input = new float[(lead + (packets * packetFrames)) * channels];
        for (var i = -lead; i < packets * packetFrames; i++)
        {
            // Before the start: the loop's end; after the end: its start again, or silence.
            var source = i - prime;
            if (source >= frames || source < 0)
            {
                if (!loop || frames == 0)
                {
                    break;
                }

                source = ((source % frames) + frames) % frames;
            }

            for (var c = 0; c < channels; c++)
            {
                input[((lead + i) * channels) + c] = Math.Clamp(samples[(source * channels) + c] * gain, -1f, 1f);
            }
        }

        var encoded = EncodePackets(input, leadPackets, channels, bitrate, packetFrames, packets);

        var toGranule = OpusStream.GranuleRate / rate;
        var preSkip = (prime + lookahead) * toGranule;
        var writer = new Ogg.Writer(Serial);
        writer.Page([Head(channels, preSkip, rate)], 0);
        writer.Page([Tags()], 0);

        var page = new List<byte[]>();
        var segments = 0;
        for (var p = 0; p < packets; p++)
        {
            page.Add(encoded[p]);
            segments += Ogg.Segments(encoded[p].Length);
            var last = p == packets - 1;
            if (last || page.Count == PacketsPerPage || segments > 200)
            {
                // The last page's granule marks where the sound ends, inside its final packet.
                var granule = last ? preSkip + ((long)frames * toGranule) : (long)(p + 1) * packetFrames * toGranule;
                writer.Page(page, granule, last);
                page.Clear();
                segments = 0;
            }
        }

        return writer.ToArray();
    }

    private static Concentus.IOpusEncoder NewEncoder(int channels, int bitrate)
    {
        var encoder = OpusCodecFactory.CreateEncoder(Mix.Rate, channels, OpusApplication.OPUS_APPLICATION_AUDIO);
        encoder.Bitrate = bitrate;
        encoder.UseVBR = true;
        encoder.UseConstrainedVBR = false;
        encoder.Complexity = 10;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_MUSIC;
        return encoder;
    }

    /// <summary>
    /// The packets of a whole piece, encoded ten seconds at a time side by side. Each stretch's
    /// encoder first hears the two seconds before it (those packets are dropped), so its state
    /// matches what the decoder carries over from the stretch before: the joins do not show. Where
    /// the stretches fall depends only on the length, so the bytes do not depend on the machine.
    /// </summary>
    private static byte[][] EncodePackets(float[] input, int leadPackets, int channels, int bitrate, int packetFrames, int packets)
    {
        var encoded = new byte[packets][];
        var stretches = (packets + StretchPackets - 1) / StretchPackets;
        Parallel.For(0, stretches, k =>
        {
            var encoder = NewEncoder(channels, bitrate);
            var first = k * StretchPackets;
            var end = Math.Min(packets, first + StretchPackets);
            var buffer = new byte[4000];
            for (var p = k == 0 ? -leadPackets : first - WarmUpPackets; p < end; p++)
            {
                var length = encoder.Encode(input.AsSpan((leadPackets + p) * packetFrames * channels, packetFrames * channels), packetFrames, buffer, buffer.Length);
                if (p >= first)
                {
                    encoded[p] = buffer[..length];
                }
            }
        });
        return encoded;
    }

    private static byte[] Head(int channels, int preSkip, int rate)
    {
        var head = new byte[19];
        "OpusHead"u8.CopyTo(head);
        head[8] = 1;
        head[9] = (byte)channels;
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(10), checked((ushort)preSkip));
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(12), rate);
        return head;
    }

    private static byte[] Tags()
    {
        var vendor = "Briarhall content builder"u8;
        var tags = new byte[8 + 4 + vendor.Length + 4];
        "OpusTags"u8.CopyTo(tags);
        BinaryPrimitives.WriteInt32LittleEndian(tags.AsSpan(8), vendor.Length);
        vendor.CopyTo(tags.AsSpan(12));
        return tags;
    }
}
