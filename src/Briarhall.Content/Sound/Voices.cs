namespace Briarhall.Content.Sound;

/// <summary>The instruments: each renders one note as a mono signal at the mix rate.</summary>
public static class Voices
{
    private const float TwoPi = MathF.PI * 2;

    public static float Frequency(double midi) => (float)(440.0 * Math.Pow(2, (midi - 69) / 12.0));

    /// <summary>Electric-piano-like tone: two-operator FM whose brightness fades as the note rings.</summary>
    public static float[] Keys(float freq, double seconds, float brightness = 1.2f)
    {
        var n = Frames(seconds + 0.6);
        var s = new float[n];
        var held = Frames(seconds);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            // The brightness swells in over the first few milliseconds rather than striking at once.
            var index = brightness * MathF.Exp(-t * 3.5f) * Attack(t, 0.02f);
            var mod = MathF.Sin(TwoPi * freq * t) * index;
            var env = MathF.Exp(-t * 1.6f) * Release(i, held, 0.5);
            s[i] = env * Attack(t, 0.012f) * (MathF.Sin((TwoPi * freq * t) + mod) + (0.15f * MathF.Sin(TwoPi * 2 * freq * t)));
        }

        return s;
    }

    /// <summary>Bell or celesta: an FM pair with an inharmonic ratio and a long, clean decay.</summary>
    public static float[] Bell(float freq, double ring = 2.4, float ratio = 3.5f)
    {
        var n = Frames(ring);
        var s = new float[n];
        var decay = 3.2f / (float)ring;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            var index = 1.5f * MathF.Exp(-t * 6f) * Attack(t, 0.015f);
            var mod = MathF.Sin(TwoPi * freq * ratio * t) * index;
            var env = MathF.Exp(-t * decay) * Attack(t, 0.008f) * Fade(i, n);
            s[i] = env * (MathF.Sin((TwoPi * freq * t) + mod) + (0.3f * MathF.Sin(TwoPi * freq * 2.0f * t) * MathF.Exp(-t * decay * 2)));
        }

        return s;
    }

    /// <summary>Plucked string (harp, guitar): a delay line fed with seeded noise and softly filtered each pass.</summary>
    public static float[] Pluck(float freq, double ring, Rng rng, float damping = 0.996f)
    {
        var period = PluckPeriod(freq);
        var line = new float[period];
        for (var i = 0; i < period; i++)
        {
            line[i] = rng.Noise();
        }

        // A soft pick: smooth the initial noise so the attack is round rather than scratchy (as
        // smooth at any rate: more passes at a higher one).
        for (var pass = 0; pass < Mix.Rate / 6000; pass++)
        {
            for (var i = 1; i < period; i++)
            {
                line[i] = (line[i] + line[i - 1]) * 0.5f;
            }
        }

        var n = Frames(ring);
        var s = new float[n];
        var pos = 0;
        float soft = 0, before = line[^1];
        var felt = OnePole(2300);
        for (var i = 0; i < n; i++)
        {
            var next = pos + 1 == period ? 0 : pos + 1;
            var v = line[pos];
            // A three-tap loop filter: the string loses its highs at the same pace at any rate.
            line[pos] = ((0.25f * before) + (0.5f * v) + (0.25f * line[next])) * damping;
            before = v;
            pos = next;
            // A felt-tipped pluck: the string's first scratchy pass is rounded off and eased in.
            soft += felt * (v - soft);
            s[i] = soft * Fade(i, n) * Attack(i / (float)Mix.Rate, 0.012f);
        }

        return s;
    }

    /// <summary>The delay line's length: the loop filter adds one frame of delay of its own.</summary>
    private static int PluckPeriod(float freq) => Math.Max(2, (int)MathF.Round((Mix.Rate / freq) - 1));

    /// <summary>The coefficient of a one-pole low-pass (<c>y += k * (x - y)</c>) with its corner at <paramref name="hz"/>.</summary>
    public static float OnePole(float hz) => 1 - MathF.Exp(-TwoPi * hz / Mix.Rate);

    private static readonly float[] PadDetune = [0.997f, 1.0f, 1.0035f];

    /// <summary>How long a flute note breathes on after it is let go.</summary>
    private const double LeadTail = 0.25;

    /// <summary>A warm pad: detuned triangles with a slow swell, held for the chord's length.</summary>
    public static float[] Pad(float freq, double seconds, Rng rng, float attack = 0.8f)
    {
        var n = Frames(seconds + 1.2);
        var held = Frames(seconds);
        var s = new float[n];
        var detune = PadDetune;
        var phases = detune.Select(_ => (float)rng.Next()).ToArray();
        float low = 0;
        var warmth = OnePole(320);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            var v = 0f;
            for (var k = 0; k < detune.Length; k++)
            {
                v += Triangle((freq * detune[k] * t) + phases[k]);
            }

            // One-pole low-pass: keeps the pad behind the melody.
            low += warmth * (v - low);
            var env = Math.Min(1f, t / attack) * Release(i, held, 1.1);
            s[i] = low * env / detune.Length;
        }

        return s;
    }

    /// <summary>A soft flute-like lead: a sine with a little breath and a delayed vibrato.</summary>
    public static float[] Lead(float freq, double seconds, Rng rng)
    {
        var n = Frames(seconds + LeadTail);
        var held = Frames(seconds);
        var s = new float[n];
        float phase = 0;
        float breath = 0;
        var breathTone = OnePole(200);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            var vib = 1 + (0.004f * MathF.Sin(TwoPi * 5.2f * t) * Math.Min(1f, Math.Max(0f, (t - 0.25f) * 3)));
            phase += freq * vib / Mix.Rate;
            breath += breathTone * (rng.Noise() - breath);
            var env = Attack(t, 0.09f) * Release(i, held, 0.25) * (0.85f + (0.15f * MathF.Exp(-t * 4)));
            s[i] = env * (MathF.Sin(TwoPi * phase) + (0.18f * MathF.Sin(TwoPi * 2 * phase)) + (0.06f * MathF.Sin(TwoPi * 3 * phase)) + (0.25f * breath));
        }

        return s;
    }

    /// <summary>
    /// Bowed strings (a violin or viola section): a band-limited sawtooth through two low-passes whose
    /// corner opens as the bow bites, a slow swell, a vibrato that comes in late, and a little bow noise.
    /// </summary>
    public static float[] Strings(float freq, double seconds, Rng rng)
    {
        var n = Frames(seconds + StringsTail);
        var held = Frames(seconds);
        var s = new float[n];
        float phase = (float)rng.Next(), one = 0, two = 0, hiss = 0;
        var hissTone = OnePole(3000);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            var vib = 1 + (0.005f * MathF.Sin(TwoPi * 5.6f * t) * Math.Clamp((t - 0.3f) * 2, 0, 1));
            var step = freq * vib / Mix.Rate;
            phase += step;
            phase -= MathF.Floor(phase);
            var saw = (2 * phase) - 1 - PolyBlep(phase, step);
            var swell = Attack(t, 0.18f) * Release(i, held, StringsTail);
            var corner = OnePole(Math.Min(900 + (2600 * swell), Mix.Rate / 3f));
            one += corner * (saw - one);
            two += corner * (one - two);
            hiss += hissTone * (rng.Noise() - hiss);
            s[i] = swell * (two + (0.04f * hiss));
        }

        return s;
    }

    /// <summary>How long a bowed note sounds on after it is let go.</summary>
    private const double StringsTail = 0.35;

    /// <summary>The correction that takes the aliasing out of a sawtooth's jump (polynomial band-limited step).</summary>
    private static float PolyBlep(float phase, float step)
    {
        if (phase < step)
        {
            var x = phase / step;
            return (x + x) - (x * x) - 1;
        }

        if (phase > 1 - step)
        {
            var x = (phase - 1) / step;
            return (x * x) + (x + x) + 1;
        }

        return 0;
    }

    /// <summary>Round bass: a sine with a touch of its octave and a plucked envelope.</summary>
    public static float[] Bass(float freq, double seconds)
    {
        var n = Frames(seconds + 0.15);
        var held = Frames(seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            var env = Attack(t, 0.02f) * (0.55f + (0.45f * MathF.Exp(-t * 5))) * Release(i, held, 0.12);
            s[i] = env * (MathF.Sin(TwoPi * freq * t) + (0.25f * MathF.Sin(TwoPi * 2 * freq * t)));
        }

        return s;
    }

    /// <summary>Soft kick: a sine falling in pitch.</summary>
    public static float[] Kick()
    {
        var n = Frames(0.35);
        var s = new float[n];
        float phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            phase += (50 + (90 * MathF.Exp(-t * 30))) / Mix.Rate;
            s[i] = MathF.Sin(TwoPi * phase) * MathF.Exp(-t * 11) * Attack(t, 0.005f);
        }

        return s;
    }

    /// <summary>Shaker or brush: band-limited noise in a short swell.</summary>
    public static float[] Shaker(Rng rng, double length = 0.09, float tone = 0.5f)
    {
        var n = Frames(length);
        var s = new float[n];
        float low = 0, prev = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var x = rng.Noise();
            low += tone * (x - low);
            var high = low - prev;
            prev = low;
            s[i] = high * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }

        return s;
    }

    public static float[] Sine(float freq, double seconds, float decay)
    {
        var n = Frames(seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            s[i] = MathF.Sin(TwoPi * freq * t) * MathF.Exp(-t * decay) * Attack(t, 0.003f) * Fade(i, n);
        }

        return s;
    }

    /// <summary>
    /// The voices as notes to render later (<see cref="Mix.Add(Func{float[]}, int, float, float)"/>):
    /// those that use noise take their share of the generator now, as many numbers as they draw.
    /// </summary>
    public static class Later
    {
        public static Func<float[]> Keys(float freq, double seconds, float brightness = 1.2f) => () => Voices.Keys(freq, seconds, brightness);

        public static Func<float[]> Bell(float freq, double ring = 2.4, float ratio = 3.5f) => () => Voices.Bell(freq, ring, ratio);

        public static Func<float[]> Bass(float freq, double seconds) => () => Voices.Bass(freq, seconds);

        public static Func<float[]> Kick() => Voices.Kick;

        public static Func<float[]> Pluck(float freq, double ring, Rng rng, float damping = 0.996f)
        {
            var own = rng.Fork(PluckPeriod(freq));
            return () => Voices.Pluck(freq, ring, own, damping);
        }

        public static Func<float[]> Pad(float freq, double seconds, Rng rng, float attack = 0.8f)
        {
            var own = rng.Fork(PadDetune.Length);
            return () => Voices.Pad(freq, seconds, own, attack);
        }

        public static Func<float[]> Lead(float freq, double seconds, Rng rng)
        {
            var own = rng.Fork(Frames(seconds + LeadTail));
            return () => Voices.Lead(freq, seconds, own);
        }

        public static Func<float[]> Strings(float freq, double seconds, Rng rng)
        {
            var own = rng.Fork(1 + Frames(seconds + StringsTail));
            return () => Voices.Strings(freq, seconds, own);
        }

        public static Func<float[]> Shaker(Rng rng, double length = 0.09, float tone = 0.5f)
        {
            var own = rng.Fork(Frames(length));
            return () => Voices.Shaker(own, length, tone);
        }
    }

    public static int Frames(double seconds) => Math.Max(1, (int)(seconds * Mix.Rate));

    private static float Triangle(float cycles)
    {
        var x = cycles - MathF.Floor(cycles);
        return (4 * MathF.Abs(x - 0.5f)) - 1;
    }

    private static float Attack(float t, float time) => t >= time ? 1 : t / time;

    /// <summary>1 while held, then a smooth fall to 0 over the release time.</summary>
    private static float Release(int i, int held, double release)
    {
        if (i < held)
        {
            return 1;
        }

        var x = (i - held) / (float)(release * Mix.Rate);
        return x >= 1 ? 0 : 0.5f * (1 + MathF.Cos(MathF.PI * x));
    }

    /// <summary>A short fade at the very end, so no note stops with a click.</summary>
    private static float Fade(int i, int n)
    {
        var left = n - i;
        var fade = Mix.Rate / 50;
        return left >= fade ? 1 : left / (float)fade;
    }
}
