/*
 * Turns the encoded bytes of a sound into a clip that players read in frames, one sample per
 * channel. Decode picks the format from the leading bytes: WAVE and Vorbis are unpacked at once
 * into a float array, while an Opus stream stays encoded for its readers to decode. Both unpacking
 * decoders trim to whole frames before building the clip. The clip holds no play position, which
 * is why each player opens its own reader.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Briarhall.Platform.Audio;

/// <summary>
/// A sound: either decoded samples (WAV, Ogg Vorbis) or an Opus stream kept compressed and decoded
/// as it plays. Samples are interleaved floats from -1 to 1.
/// </summary>
public sealed class AudioClip
{
    /// <summary>
    /// Exactly one of these two fields is set, depending on the constructor; OpenReader and ReadAll
    /// choose their path by testing for null.
    /// </summary>
    private readonly float[]? _samples;
    private readonly OpusStream? _opus;

    public AudioClip(string name, int channels, int sampleRate, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _samples = samples;
        // Integer division leaves out an incomplete last frame: 7 stereo samples count as 3
        // frames.
        FrameCount = samples.Length / channels;
    }

    private AudioClip(string name, OpusStream opus)
    {
        Name = name;
        Channels = opus.Channels;
        SampleRate = opus.SampleRate;
        _opus = opus;
        FrameCount = opus.Frames;
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public long FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => FrameCount / (double)SampleRate;

    /// <summary>True when the clip is held compressed and decoded while it plays.</summary>
    public bool IsStreamed => _opus is not null;

    /// <summary>The backend's sound for this clip, made on first play.</summary>
    public object? BackendSound { get; set; }

    /// <summary>A reader from the first frame; each player takes its own.</summary>
    public ClipReader OpenReader() => _opus is not null ? _opus.OpenReader() : new SampleReader(_samples!, Channels);

    /// <summary>Every sample at once (for checks and tools; players stream through <see cref="OpenReader"/>).</summary>
    public float[] ReadAll()
    {
        if (_samples is not null)
        {
            // This is the clip's own array, not a copy, so writing to it changes what later
            // readers play.
            return _samples;
        }

        var all = new float[FrameCount * Channels];
        var read = OpenReader().Read(all);
        // Read counts frames, not floats. If a stereo clip of 1,000 frames yields only 900, the
        // first 1,800 floats are returned instead of a tail of silence.
        return read * Channels == all.Length ? all : all[..(read * Channels)];
    }

    /// <summary>Reads a RIFF WAVE (8-, 16-bit or float PCM), an Ogg Opus or an Ogg Vorbis stream; null when it is none of them or is damaged.</summary>
    public static AudioClip? Decode(string name, byte[] encoded)
    {
        try
        {
            if (encoded.Length >= 12 && encoded.AsSpan(0, 4).SequenceEqual("RIFF"u8) && encoded.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            {
                return DecodeWave(name, encoded);
            }

            // Opus also travels in an Ogg container, so it must be tested before the plain "OggS"
            // check, which would send it to the Vorbis decoder.
            if (OpusStream.Sniff(encoded))
            {
                return new AudioClip(name, OpusStream.Parse(encoded));
            }

            if (encoded.Length >= 4 && encoded.AsSpan(0, 4).SequenceEqual("OggS"u8))
            {
                return DecodeVorbis(name, encoded);
            }
        }
        catch (Exception e) when (e is Concentus.OpusException or InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException or InvalidOperationException)
        {
            // Damaged input surfaces as one of these exceptions, including the range errors thrown
            // by Slice; other exception types still reach the caller.
            return null;
        }

        return null;
    }

    private static AudioClip? DecodeVorbis(string name, byte[] encoded)
    {
        using var reader = new VorbisReader(new MemoryStream(encoded), closeOnDispose: true);
        // TotalSamples counts per channel, so this is the number of interleaved floats. The limit
        // below is 345,600,000, an hour of stereo at 48 kHz.
        var total = reader.TotalSamples * reader.Channels;
        if (reader.Channels <= 0 || total <= 0 || total > 60L * 60 * 48_000 * 2)
        {
            return null;
        }

        var samples = new float[total];
        var read = 0;
        // One call may return fewer samples than asked for, so reading goes on until the array is
        // full or nothing more comes.
        while (read < samples.Length)
        {
            var n = reader.ReadSamples(samples, read, samples.Length - read);
            if (n <= 0)
            {
                break;
            }

            read += n;
        }

        if (read < samples.Length)
        {
            // The stream ended before its declared total; keep what was decoded, less any partial
            // frame.
            Array.Resize(ref samples, read - (read % reader.Channels));
        }

        return new AudioClip(name, reader.Channels, reader.SampleRate, samples);
    }

    private static AudioClip? DecodeWave(string name, byte[] data)
    {
        var span = data.AsSpan();
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            // A size field above the int range reads as negative and is cut to the remaining bytes
            // too.
            if (size < 0 || body + size > span.Length)
            {
                // A truncated data chunk still plays what arrived.
                size = span.Length - body;
            }

            // The fields read here end at byte 16 of the chunk, hence the minimum size.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come before the data; without it these are still zero.
                if (channels <= 0 || rate <= 0)
                {
                    return null;
                }

                var pcm = span.Slice(body, size);
                float[] samples;
                switch (format, bits)
                {
                    case (1, 16):
                        samples = new float[pcm.Length / 2];
                        for (var i = 0; i < samples.Length; i++)
                        {
                            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2)) / 32768f;
                        }

                        break;
                    case (1, 8):
                        samples = new float[pcm.Length];
                        for (var i = 0; i < samples.Length; i++)
                        {
                            // 8-bit samples are unsigned with silence at 128: 0 becomes -1 and 255
                            // about 0.992.
                            samples[i] = (pcm[i] - 128) / 128f;
                        }

                        break;
                    case (3, 32):
                        samples = new float[pcm.Length / 4];
                        for (var i = 0; i < samples.Length; i++)
                        {
                            samples[i] = BinaryPrimitives.ReadSingleLittleEndian(pcm.Slice(i * 4, 4));
                        }

                        break;
                    default:
                        // Other encodings, such as 24-bit PCM, are refused.
                        return null;
                }

                Array.Resize(ref samples, samples.Length - (samples.Length % channels));
                return new AudioClip(name, channels, rate, samples);
            }

            // Chunks are padded to an even length: a 5-byte body at 20 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }

        return null;
    }
}
