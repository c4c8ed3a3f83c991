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
            mix.Add(Looped(mix.Frames, n => RainBed(n, rng)), 0, heavy ? 0.2f : 0.17f, -0.25f);
            mix.Add(Looped(mix.Frames, n => RainBed(n, rng)), 0, heavy ? 0.2f : 0.17f, 0.25f);
            Drops(mix, rng, perSecond: heavy ? 9 : 5);
        }

        if (weather != Weather.Rain)
        {
            mix.Add(Looped(mix.Frames, n => WindBed(n, rng)), 0, weather == Weather.Storm ? 0.34f : 0.4f, 0);
        }

        if (weather == Weather.Storm)
        {
            // Distant thunder every half minute or so, never on the seam's doorstep.
            for (var at = 8.0 + (rng.Next() * 10); at < (mix.Frames / (double)Mix.Rate) - 4; at += 24 + (rng.Next() * 20))
            {
                mix.Add(Rumble(rng), Voices.Frames(at), 0.5f, rng.Noise() * 0.5f);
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

    /// <summary>Rain on glass and leaves: two bands of noise whose strength wanders over several seconds.</summary>
    private static float[] RainBed(int frames, Rng rng)
    {
        var s = new float[frames];
        var hiss = new Resonator(2400, 1.1f);
        var patter = new Resonator(800, 1.2f);
        var swell = new Swell(rng, 6, 0.65f);
        float soft = 0;
        for (var i = 0; i < frames; i++)
        {
            var x = rng.Noise();
            // Softened above the hiss band, so it reads as rain on glass rather than a detuned radio.
            soft += 0.5f * ((0.5f * hiss.Process(x)) + (0.5f * patter.Process(x)) - soft);
            s[i] = soft * swell.Next();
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

    /// <summary>Single drops: short soft ticks of a few kHz, here and there across the stereo field.</summary>
    private static void Drops(Mix mix, Rng rng, int perSecond)
    {
        var count = (int)(mix.Frames / (double)Mix.Rate * perSecond);
        for (var i = 0; i < count; i++)
        {
            var drop = Voices.Sine(1500 + (float)(rng.Next() * 3000), 0.04, 90 + (float)(rng.Next() * 60));
            mix.Add(drop, rng.Next(mix.Frames), 0.02f + (float)(rng.Next() * 0.04), rng.Noise() * 0.8f);
        }
    }

    private static float[] Rumble(Rng rng)
    {
        var seconds = 5 + (rng.Next() * 2);
        var s = new float[Voices.Frames(seconds)];
        var low = new Resonator(70, 0.7f);
        var body = new Resonator(160, 1.2f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Mix.Rate;
            var env = MathF.Min(1, t / 0.6f) * MathF.Exp(-t * 0.8f) * (0.75f + (0.25f * MathF.Sin(t * 5.3f)));
            var x = rng.Noise();
            s[i] = ((low.Process(x) * 1.2f) + (body.Process(x) * 0.5f)) * env * MathF.Min(1, (s.Length - i) / (float)Mix.Rate);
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
