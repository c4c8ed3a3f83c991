using System.Buffers.Binary;
using Concentus;
using Concentus.Structs;

namespace Briarhall.Platform.Audio;

/// <summary>
/// An Ogg Opus stream held compressed: its packets, channel count, the frames to drop at the start
/// (pre-skip) and the length the last granule position gives. Readers decode it a packet at a time.
/// </summary>
public sealed class OpusStream
{
    /// <summary>Opus timestamps always count at 48 kHz, whatever rate the stream is decoded at.</summary>
    public const int GranuleRate = 48_000;

    private static readonly int[] DecodeRates = [8_000, 12_000, 16_000, 24_000, 48_000];

    static OpusStream() => OpusCodecFactory.AttemptToUseNativeLibrary = false;

    private OpusStream(int channels, int sampleRate, int preSkip, long frames, int gain, byte[][] packets)
    {
        Channels = channels;
        SampleRate = sampleRate;
        PreSkip = preSkip;
        Frames = frames;
        Gain = gain;
        Packets = packets;
    }

    public int Channels { get; }

    /// <summary>The rate it is decoded at: the rate the encoder was given when Opus can decode to it, else 48 kHz.</summary>
    public int SampleRate { get; }

    /// <summary>Frames (at <see cref="SampleRate"/>) decoded and dropped before the sound starts.</summary>
    public int PreSkip { get; }

    /// <summary>Frames (at <see cref="SampleRate"/>) of sound after the pre-skip.</summary>
    public long Frames { get; }

    /// <summary>The header's output gain, in 1/256 dB.</summary>
    public int Gain { get; }

    public byte[][] Packets { get; }

    /// <summary>True when the bytes begin an Ogg stream whose first packet is an Opus identification header.</summary>
    public static bool Sniff(ReadOnlySpan<byte> data) =>
        data.Length >= 36 && data[..4].SequenceEqual("OggS"u8) && data[26] >= 1 && data.Slice(Ogg.HeaderSize + data[26], 8).SequenceEqual("OpusHead"u8);

    /// <summary>Checks the container and every packet's framing; throws <see cref="InvalidDataException"/> when it is not a playable stream.</summary>
    public static OpusStream Parse(ReadOnlySpan<byte> data)
    {
        var packets = Ogg.ReadPackets(data);
        if (packets.Count < 2)
        {
            throw new InvalidDataException("an Opus stream needs its two header packets");
        }

        var head = packets[0].Data;
        if (head.Length < 19 || !head.AsSpan(0, 8).SequenceEqual("OpusHead"u8) || head[8] >> 4 != 0)
        {
            throw new InvalidDataException("the Opus identification header is missing or of an unknown version");
        }

        var channels = head[9];
        var preSkip48 = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(10));
        var inputRate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(12));
        var gainQ8 = BinaryPrimitives.ReadInt16LittleEndian(head.AsSpan(16));
        if (channels is < 1 or > 2 || head[18] != 0)
        {
            throw new InvalidDataException("only mono and stereo Opus streams are played");
        }

        if (!packets[1].Data.AsSpan().StartsWith("OpusTags"u8))
        {
            throw new InvalidDataException("the Opus comment header is missing");
        }

        var audio = packets.Skip(2).Select(p => p.Data).ToArray();
        long total48 = 0;
        foreach (var p in audio)
        {
            // A packet whose framing does not parse would throw mid-play; refuse the clip now instead.
            total48 += p.Length == 0 ? 0 : OpusPacketInfo.GetNumSamples(p, GranuleRate);
        }

        var last = packets[^1].Granule;
        if (audio.Length == 0 || last < preSkip48 || last > total48)
        {
            throw new InvalidDataException("the Opus stream's length does not match its packets");
        }

        var rate = DecodeRates.Contains(inputRate) ? inputRate : GranuleRate;
        var scale = rate / (double)GranuleRate;
        return new OpusStream(channels, rate, (int)(preSkip48 * scale), (long)((last - preSkip48) * scale), gainQ8, audio);
    }

    public Reader OpenReader() => new(this);

    /// <summary>Decodes the stream in order; <see cref="Rewind"/> starts it again from its first frame.</summary>
    public sealed class Reader : ClipReader
    {
        private readonly OpusStream _stream;
        private readonly float[] _decoded;
        private IOpusDecoder _decoder = null!;
        private int _packet;
        private int _bufferStart;
        private int _bufferEnd;
        private int _skip;
        private long _left;

        internal Reader(OpusStream stream)
        {
            _stream = stream;
            // The longest Opus packet is 120 ms.
            _decoded = new float[stream.SampleRate * 120 / 1000 * stream.Channels];
            Rewind();
        }

        public override void Rewind()
        {
            _decoder = OpusCodecFactory.CreateDecoder(_stream.SampleRate, _stream.Channels);
            _decoder.Gain = _stream.Gain;

            _packet = 0;
            _bufferStart = _bufferEnd = 0;
            _skip = _stream.PreSkip;
            _left = _stream.Frames;
        }

        public override int Read(Span<float> block)
        {
            var channels = _stream.Channels;
            var want = block.Length / channels;
            var written = 0;
            while (written < want && _left > 0)
            {
                if (_bufferStart == _bufferEnd && !DecodeNext())
                {
                    break;
                }

                var n = (int)Math.Min(Math.Min(want - written, _bufferEnd - _bufferStart), _left);
                _decoded.AsSpan(_bufferStart * channels, n * channels).CopyTo(block[(written * channels)..]);

                _bufferStart += n;
                written += n;
                _left -= n;
            }

            return written;
        }

        private bool DecodeNext()
        {
            while (_packet < _stream.Packets.Length)
            {
                var packet = _stream.Packets[_packet++];
                int frames;
                try
                {
                    frames = _decoder.Decode(packet, _decoded, _decoded.Length / _stream.Channels, false);
                }
                catch (OpusException)
                {
                    // A damaged packet plays as silence for its length rather than stopping the sound.
                    frames = OpusPacketInfo.GetNumSamples(packet, _stream.SampleRate);
                    Array.Clear(_decoded, 0, frames * _stream.Channels);
                }

                var drop = Math.Min(_skip, frames);
                _skip -= drop;
                if (frames > drop)
                {
                    _bufferStart = drop;
                    _bufferEnd = frames;
                    return true;
                }
            }

            return false;
        }
    }
}
