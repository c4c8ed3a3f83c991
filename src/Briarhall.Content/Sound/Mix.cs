namespace Briarhall.Content.Sound;

/// <summary>
/// A stereo buffer that notes are rendered into. A looping buffer wraps what rings past its end
/// round to its start, so a loop's last sample flows into its first.
/// </summary>
public sealed class Mix(int frames, bool loop)
{
    /// <summary>Notes queued at most before they are rendered, side by side, and added.</summary>
    private const int QueueLimit = 128;

    private readonly float[] _left = new float[frames];
    private readonly float[] _right = new float[frames];
    private readonly List<(Func<float[]> Render, int Start, float Gain, float Pan)> _queued = [];

    public int Frames { get; } = frames;

    public bool Loop { get; } = loop;

    public float[] Left
    {
        get
        {
            Flush();
            return _left;
        }
    }

    public float[] Right
    {
        get
        {
            Flush();
            return _right;
        }
    }

    public static int Rate => Wav.SampleRate;

    /// <summary>Adds a mono signal at a start frame, panned (-1 left .. 1 right, constant power).</summary>
    public void Add(ReadOnlySpan<float> signal, int start, float gain, float pan)
    {
        Flush();
        AddNow(signal, start, gain, pan);
    }

    /// <summary>
    /// Adds a note that is rendered later, beside other queued notes. Notes are still added in the
    /// order they were given, so the sums, and the piece, are the same as one note after another.
    /// </summary>
    public void Add(Func<float[]> note, int start, float gain, float pan)
    {
        _queued.Add((note, start, gain, pan));
        if (_queued.Count >= QueueLimit)
        {
            Flush();
        }
    }

    private void Flush()
    {
        if (_queued.Count == 0)
        {
            return;
        }

        var notes = new float[_queued.Count][];
        Parallel.For(0, notes.Length, i => notes[i] = _queued[i].Render());
        for (var i = 0; i < notes.Length; i++)
        {
            AddNow(notes[i], _queued[i].Start, _queued[i].Gain, _queued[i].Pan);
        }

        _queued.Clear();
    }

    private void AddNow(ReadOnlySpan<float> signal, int start, float gain, float pan)
    {
        var angle = (pan + 1) * MathF.PI / 4;
        var gl = gain * MathF.Cos(angle);
        var gr = gain * MathF.Sin(angle);
        var i = 0;
        while (i < signal.Length)
        {
            // The run of the signal that lands before the end of the mix (wrapping round on a loop).
            var at = start + i;
            if (Loop)
            {
                at %= Frames;
                if (at < 0)
                {
                    at += Frames;
                }
            }
            else if (at < 0)
            {
                i -= at;
                continue;
            }
            else if (at >= Frames)
            {
                break;
            }

            var run = Math.Min(signal.Length - i, Frames - at);
            for (var k = 0; k < run; k++)
            {
                _left[at + k] += signal[i + k] * gl;
                _right[at + k] += signal[i + k] * gr;
            }

            i += run;
        }
    }

    public Mix Copy()
    {
        var copy = new Mix(Frames, Loop);
        Left.CopyTo(copy.Left, 0);
        Right.CopyTo(copy.Right, 0);
        return copy;
    }

    /// <summary>
    /// Takes out what lies below <paramref name="hz"/> (a one-pole high-pass): plucked strings leave
    /// a slow drift that only wastes headroom. A loop is filtered twice round, keeping the second pass,
    /// so the filter is settled where the loop starts.
    /// </summary>
    public void HighPass(float hz)
    {
        var r = 1 - (2 * MathF.PI * hz / Rate);
        foreach (var channel in new[] { Left, Right })
        {
            float lastIn = Loop ? channel[^1] : 0, lastOut = 0;
            var passes = Loop ? 2 : 1;
            var input = passes > 1 ? (float[])channel.Clone() : channel;
            for (var pass = 0; pass < passes; pass++)
            {
                for (var i = 0; i < Frames; i++)
                {
                    var x = input[i];
                    lastOut = x - lastIn + (r * lastOut);
                    lastIn = x;
                    channel[i] = lastOut;
                }
            }
        }
    }

    public float[] Interleaved()
    {
        var result = new float[Frames * 2];
        for (var i = 0; i < Frames; i++)
        {
            result[2 * i] = Left[i];
            result[(2 * i) + 1] = Right[i];
        }

        return result;
    }

    public float[] Mono()
    {
        var result = new float[Frames];
        for (var i = 0; i < Frames; i++)
        {
            result[i] = (Left[i] + Right[i]) * 0.5f;
        }

        return result;
    }
}
