namespace Briarhall.Content.Sound;

public enum Weather
{
    Rain,
    Storm,
    Wind,
}

/// <summary>
/// Weather laid under a music track, so it lasts as long as the scene's music and loops with it: a
/// music name ending in a weather word ("calm_rain", "tense_storm", "sad_비") is that tune with the
/// weather beneath. Effects play once, and the next effect cuts them off, so weather rides on music.
/// </summary>
public static class Ambience
{
    private static readonly (Weather Weather, string[] Words)[] Words =
    [
        (Weather.Storm, ["storm", "폭풍", "폭우"]),
        (Weather.Rain, ["rain", "비", "빗소리"]),
        (Weather.Wind, ["wind", "바람"]),
    ];

    /// <summary>The tune's name and the weather, when the part after the last '_' names one.</summary>
    public static (string Tune, Weather? Weather) Split(string name)
    {
        var cut = name.LastIndexOf('_');
        if (cut > 0)
        {
            var word = name[(cut + 1)..].ToLowerInvariant();
            foreach (var (weather, words) in Words)
            {
                if (words.Contains(word, StringComparer.Ordinal))
                {
                    return (name[..cut], weather);
                }
            }
        }

        return (name, null);
    }

    /// <summary>Adds the weather to a looping mix; it loops with no seam and breathes slowly rather than hissing evenly.</summary>
    public static void Add(Mix mix, Weather weather, Rng rng)
    {
        if (weather != Weather.Wind)
        {
            var heavy = weather == Weather.Storm;
            mix.Add(Looped(mix.Frames, n => RainBed(n, rng, heavy)), 0, heavy ? 0.55f : 0.5f, -0.3f);
            mix.Add(Looped(mix.Frames, n => RainBed(n, rng, heavy)), 0, heavy ? 0.55f : 0.5f, 0.3f);
            Drops(mix, rng, perSecond: heavy ? 14 : 8);
        }

        if (weather != Weather.Rain)
        {
            mix.Add(Looped(mix.Frames, n => WindBed(n, rng)), 0, weather == Weather.Storm ? 0.34f : 0.4f, 0);
        }

        if (weather == Weather.Storm)
        {
            // Thunder every twenty to forty seconds, near or far, never on the seam's doorstep.
            for (var at = 6.0 + (rng.Next() * 8); at < (mix.Frames / (double)Mix.Rate) - 10; at += 20 + (rng.Next() * 20))
            {
                var near = rng.Chance(0.5);
                mix.Add(Thunder(rng, near), Voices.Frames(at), near ? 0.9f : 0.6f, rng.Noise() * 0.5f);
            }
        }
    }

    /// <summary>
    /// A continuous signal of exactly <paramref name="frames"/> that loops cleanly: made two seconds
    /// longer, its overhang is cross-faded onto its start, so the last sample runs on into the first.
    /// </summary>
    private static float[] Looped(int frames, Func<int, float[]> make)
    {
        var overlap = Math.Min(frames / 4, Mix.Rate * 2);
        var signal = make(frames + overlap);
        var result = signal[..frames];
        for (var i = 0; i < overlap; i++)
        {
            var x = i / (float)overlap;
            result[i] = (signal[i] * MathF.Sin(x * MathF.PI / 2)) + (signal[frames + i] * MathF.Cos(x * MathF.PI / 2));
        }

        return result;
    }

    /// <summary>
    /// Rain on glass and leaves: thousands of tiny strikes a second, each a click of random strength,
    /// heard through a broad band round 2.5 kHz (the patter) and, much softer, between 8 and 16 kHz
    /// (the air over it); a low wash of noise under them; all of it swelling and easing over several
    /// seconds.
    /// </summary>
    private static float[] RainBed(int frames, Rng rng, bool heavy)
    {
        var s = new float[frames];
        var patter = new Resonator(2500, 0.7f);
        var wash = new Resonator(600, 0.8f);
        var swell = new Swell(rng, 6, 0.6f);
        var chance = (heavy ? 5000f : 3000f) / Mix.Rate;
        var (airFloor, airCeiling, soft) = (Voices.OnePole(8000), Voices.OnePole(13000), Voices.OnePole(6000));
        float under = 0, air = 0, air2 = 0, body = 0;
        for (var i = 0; i < frames; i++)
        {
            // A strike: mostly faint, now and then a big one (the cube of a uniform number).
            var strike = rng.Next() < chance ? (float)Math.Pow(rng.Next(), 3) * (rng.Chance(0.5) ? 1 : -1) : 0f;
            var x = rng.Noise();
            under += airFloor * (strike - under);
            air += airCeiling * (strike - under - air);
            air2 += airCeiling * (air - air2);
            body += soft * ((0.9f * patter.Process(strike * 3)) + (0.3f * wash.Process(x)) - body);
            s[i] = (body + (0.12f * air2)) * swell.Next();
        }

        return s;
    }

    /// <summary>Wind: low noise through a band that drifts, in slow gusts.</summary>
    private static float[] WindBed(int frames, Rng rng)
    {
        var s = new float[frames];
        var band = new Resonator(400, 3);
        var pitch = new Swell(rng, 5, 0);
        var gusts = new Swell(rng, 9, 0.35f);
        for (var i = 0; i < frames; i++)
        {
            if (i % 64 == 0)
            {
                band.Tune(260 + (420 * pitch.Level), 3);
            }

            pitch.Next();
            s[i] = band.Process(rng.Noise()) * gusts.Next();
        }

        return s;
    }

    /// <summary>
    /// Single drops close by, falling on a sill, a leaf, a puddle: a tick as it lands and, for most, the
    /// little rising note of the bubble it leaves. Sizes and distances vary, so no two sound alike.
    /// </summary>
    private static void Drops(Mix mix, Rng rng, int perSecond)
    {
        var count = (int)(mix.Frames / (double)Mix.Rate * perSecond);
        for (var i = 0; i < count; i++)
        {
            var size = (float)rng.Next();
            var drop = Drop(rng, 900 + (3200 * (1 - size)), rng.Chance(0.75));
            var level = 0.12f + (0.5f * size * size);
            mix.Add(drop, rng.Next(mix.Frames), level, rng.Noise() * 0.85f);
        }
    }

    private static float[] Drop(Rng rng, float pitch, bool bubble)
    {
        var s = new float[Voices.Frames(0.06)];
        var tick = new Resonator(3000 + (float)(rng.Next() * 4000), 1.5f);
        var decay = 70 + (float)(rng.Next() * 60);
        var dull = Voices.OnePole(9000);
        float phase = 0, click = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Mix.Rate;
            click += dull * ((tick.Process(i < Mix.Rate / 1000 ? rng.Noise() : 0) * 2f) - click);
            // The bubble's note rises by about half as it closes.
            phase += pitch * (1 + (0.5f * MathF.Min(1, t / 0.025f))) / Mix.Rate;
            var note = bubble ? MathF.Sin(2 * MathF.PI * phase) * MathF.Exp(-t * decay) * MathF.Min(1, t / 0.002f) : 0;
            s[i] = (click + (0.7f * note)) * MathF.Min(1, (s.Length - i) / (Mix.Rate * 0.005f));
        }

        return Normalised(s);
    }

    /// <summary>
    /// Thunder: near, a crack of bright noise first; then the roll, bursts of noise that come later
    /// and darker from farther along the bolt; under it all the long low rumble dying away.
    /// </summary>
    private static float[] Thunder(Rng rng, bool near)
    {
        var seconds = 7 + (rng.Next() * 3);
        var s = new float[Voices.Frames(seconds)];
        var delay = near ? 0 : 0.4 + rng.Next();
        var rolls = new List<(double At, double Length, float Level, Resonator Band)>();
        for (var at = delay + 0.1; at < seconds * 0.55; at += 0.15 + (rng.Next() * 0.6))
        {
            var t = (float)(at / seconds);
            rolls.Add((at, 0.3 + (rng.Next() * 0.6), (0.4f + (0.6f * (float)rng.Next())) * (1 - t), new Resonator(700 - (500 * t) + (float)(rng.Next() * 200), 0.8f)));
        }

        var low = new Resonator(55, 0.7f);
        var body = new Resonator(140, 1.1f);
        var crack = new Resonator(3200, 0.6f);
        float lowPassed = 0;
        var dull = Voices.OnePole(near ? 6000 : 1500);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Mix.Rate;
            var x = rng.Noise();
            var rumbleEnv = MathF.Min(1, (t - (float)delay) / 0.8f) * MathF.Exp(-(t - (float)delay) * 0.55f);
            var v = t < delay ? 0 : ((low.Process(x) * 1.1f) + (body.Process(x) * 0.6f)) * rumbleEnv;
            foreach (var (at, length, level, band) in rolls)
            {
                var local = t - (float)at;
                if (local >= 0 && local < length)
                {
                    v += band.Process(x) * level * MathF.Sin(MathF.PI * local / (float)length) * 1.3f;
                }
            }

            if (near && t < 0.25f)
            {
                v += crack.Process(x) * MathF.Exp(-t * 18) * MathF.Min(1, t / 0.004f) * 1.2f;
            }

            lowPassed += dull * (v - lowPassed);
            s[i] = lowPassed * MathF.Min(1, (s.Length - i) / (float)Mix.Rate);
        }

        return Normalised(s);
    }

    /// <summary>The signal with its highest sample at 1, so its gain where it is added is its peak.</summary>
    private static float[] Normalised(float[] s)
    {
        var peak = s.Max(MathF.Abs);
        if (peak > 0)
        {
            for (var i = 0; i < s.Length; i++)
            {
                s[i] /= peak;
            }
        }

        return s;
    }

    /// <summary>A smooth random level between <c>floor</c> and 1 that moves on every few seconds.</summary>
    private sealed class Swell
    {
        private readonly Rng _rng;
        private readonly int _step;
        private readonly float _floor;
        private float _from = 1;
        private float _to;
        private int _at;

        public Swell(Rng rng, double seconds, float floor)
        {
            _rng = rng;
            _step = Voices.Frames(seconds);
            _floor = floor;
            _to = (float)rng.Next();
        }

        public float Level { get; private set; }

        public float Next()
        {
            if (_at++ >= _step)
            {
                _at = 0;
                _from = _to;
                _to = (float)_rng.Next();
            }

            var x = _at / (float)_step;
            var shape = 0.5f - (0.5f * MathF.Cos(MathF.PI * x));
            Level = _from + ((_to - _from) * shape);
            return _floor + ((1 - _floor) * Level);
        }
    }
}
