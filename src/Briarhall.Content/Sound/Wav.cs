using System.Buffers.Binary;

namespace Briarhall.Content.Sound;

/// <summary>16-bit PCM RIFF WAVE encoding.</summary>
public static class Wav
{
    /// <summary>
    /// The rate every sound is made at: Opus's full rate (it takes 8, 12, 16, 24 or 48 kHz), the only
    /// one that keeps the air above 12 kHz, the hiss of rain and the shimmer of cymbals and bells.
    /// </summary>
    public const int SampleRate = 48_000;

    /// <summary>The gain that brings the loudest sample down to <paramref name="peak"/> (1 when it is already below).</summary>
    public static float PeakGain(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        return max > peak ? peak / max : 1f;
    }

    /// <summary>Encodes interleaved samples (about -1 .. 1); peaks above <paramref name="peak"/> are scaled down to it.</summary>
    public static byte[] Encode(float[] samples, int channels, int sampleRate = SampleRate, float peak = 0.89f)
    {
        var gain = PeakGain(samples, peak);
        var file = new byte[44 + (samples.Length * 2)];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(samples[i] * gain, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)MathF.Round(v * 32767f));
        }

        return file;
    }
}
