/*
 * Turns an effect's name into a short encoded mono sound. KindOf picks a kind from words in the
 * name, RenderSamples seeds an Rng from the name and runs that kind's recipe, and Render encodes
 * the result. A recipe creates its own Mix, layers tones and filtered noise into it at frame
 * offsets, and applies any reverb or fade last, once the layers are in place. Draws are taken from
 * the one Rng in order, so an extra or moved draw changes the rest of that sound.
 */
namespace Briarhall.Content.Sound;

public enum EffectKind
{
    Door,
    Footsteps,
    Bell,
    Page,
    Chime,
    Heartbeat,
    Rain,
    Teacup,
    Applause,
    Knock,
    Wind,
    Clock,
    Thunder,
    Birds,
    Water,
    Sparkle,
    Glass,
    Crowd,
    /// <summary>
    /// Has no entry in Keywords; KindOf returns it when no word matches.
    /// </summary>
    Soft,
}

/// <summary>Sound effects synthesised from their names; a name with no known word gets a soft generic sound.</summary>
public static class Effects
{
    /// <summary>
    /// Order matters, because the first entry with a matching word wins and words match anywhere in
    /// the name. Knock stands before Door so that "door_knock" is a knock, and Chime before Bell
    /// because "종소리_작은" also contains Bell's "종". Check a new word against the entries above and
    /// below it.
    /// </summary>
    private static readonly (EffectKind Kind, string[] Words)[] Keywords =
    [
        (EffectKind.Heartbeat, ["heart", "심장", "두근", "쿵쾅"]),
        (EffectKind.Knock, ["knock", "노크", "똑똑"]),
        (EffectKind.Door, ["door", "문", "도어"]),
        (EffectKind.Footsteps, ["foot", "step", "walk", "발소리", "발걸음", "걸음"]),
        (EffectKind.Teacup, ["teacup", "cup", "tea", "찻잔", "컵", "티스푼", "달그락"]),
        (EffectKind.Chime, ["chime", "풍경", "차임", "종소리_작은"]),
        (EffectKind.Bell, ["bell", "종", "벨"]),
        (EffectKind.Page, ["page", "book", "paper", "letter", "책장", "페이지", "종이", "편지", "책"]),
        (EffectKind.Rain, ["rain", "빗소리", "빗물", "소나기", "비_", "비오"]),
        (EffectKind.Thunder, ["thunder", "천둥", "번개"]),
        (EffectKind.Applause, ["applause", "clap", "박수", "환호"]),
        (EffectKind.Wind, ["wind", "바람", "breeze"]),
        (EffectKind.Clock, ["clock", "tick", "시계", "째깍", "똑딱"]),
        (EffectKind.Birds, ["bird", "새소리", "새_", "짹짹"]),
        (EffectKind.Water, ["water", "fountain", "splash", "물소리", "분수", "찰랑", "파도"]),
        (EffectKind.Sparkle, ["sparkle", "magic", "twinkle", "반짝", "마법", "빛"]),
        (EffectKind.Glass, ["glass", "toast", "유리", "건배", "쨍"]),
        (EffectKind.Crowd, ["crowd", "murmur", "웅성", "사람들", "군중", "소란"]),
    ];

    public static EffectKind KindOf(string name)
    {
        // The name is lowered and then compared ordinally, so the words in Keywords must be lower
        // case to match. An empty name contains none of them and gives Soft.
        var lower = name.ToLowerInvariant();
        foreach (var (kind, words) in Keywords)
        {
            if (words.Any(w => lower.Contains(w, StringComparison.Ordinal)))
            {
                return kind;
            }
        }

        return EffectKind.Soft;
    }

    /// <summary>
    /// Encodes one channel without looping, where Composer encodes its music as a stereo loop.
    /// </summary>
    public static byte[] Render(string name) => OggOpus.Encode(RenderSamples(name, KindOf(name)), 1, OggOpus.EffectBitrate, loop: false, peak: 0.8f);

    public static float[] RenderSamples(string name, EffectKind kind)
    {
        // The prefix keeps this random sequence apart from the "music:" and "weather:" ones that
        // Composer seeds from names.
        var rng = Rng.FromName("effect:" + name);
        // Heartbeat and Clock take no Rng, so names of those kinds share one sound; the other
        // kinds vary with the name.
        var mix = kind switch
        {
            EffectKind.Door => Door(rng),
            EffectKind.Footsteps => Footsteps(rng),
            EffectKind.Bell => BellRing(rng),
            EffectKind.Page => Page(rng),
            EffectKind.Chime => Chime(rng),
            EffectKind.Heartbeat => Heartbeat(),
            EffectKind.Rain => Rain(rng),
            EffectKind.Teacup => Teacup(rng),
            EffectKind.Applause => Applause(rng),
            EffectKind.Knock => Knock(rng),
            EffectKind.Wind => Wind(rng),
            EffectKind.Clock => Clock(),
            EffectKind.Thunder => Thunder(rng),
            EffectKind.Birds => Birds(rng),
            EffectKind.Water => Water(rng),
            EffectKind.Sparkle => Sparkle(rng),
            EffectKind.Glass => Glass(rng),
            EffectKind.Crowd => Crowd(rng),
            _ => Soft(rng),
        };
        // The recipes place their layers in stereo, and this folds the two sides into the single
        // channel that Render encodes.
        return mix.Mono();
    }

    private static Mix Door(Rng rng)
    {
        var mix = new Mix(Voices.Frames(1.6), loop: false);
        // The creak: a buzzing tone whose pitch wavers, through a resonant band.
        var creak = new float[Voices.Frames(0.7)];
        float phase = 0;
        var band = new Resonator(900, 6);
        for (var i = 0; i < creak.Length; i++)
        {
            var t = i / (float)Mix.Rate;
            // Phase counts cycles and is accumulated because the pitch changes from sample to
            // sample: 38 Hz, swaying by 14 Hz, with a little noise for roughness.
            phase += (38 + (14 * MathF.Sin(t * 9)) + (6 * rng.Noise())) / Mix.Rate;
            // The pulse is on for the first 12% of each cycle. So narrow a pulse is rich in
            // overtones, which gives the 900 Hz band something to ring on although the pitch
            // itself is far lower.
            var pulse = phase - MathF.Floor(phase) < 0.12f ? 1f : 0f;
            // The half sine rises from zero and returns to it over 0.7 s, so that number must
            // match the length of creak above. The thud of the closing door follows at 0.72 s,
            // just after the creak ends.
            creak[i] = band.Process(pulse) * MathF.Sin(MathF.PI * t / 0.7f);
        }

        mix.Add(creak, 0, 0.5f, -0.2f);
        mix.Add(Thud(rng, 90, 0.5f), Voices.Frames(0.72), 0.9f, 0);
        Reverb.Apply(mix, 1.6f);
        return mix;
    }

    private static Mix Footsteps(Rng rng)
    {
        var mix = new Mix(Voices.Frames(2.2), loop: false);
        for (var i = 0; i < 4; i++)
        {
            // Steps start near 0.1, 0.58, 1.06 and 1.54 s, each up to 0.03 s late so the walk is
            // not mechanical. The last ends before 1.7 s, leaving about half a second for the
            // reverb.
            var at = Voices.Frames(0.1 + (i * 0.48) + (rng.Next() * 0.03));
            mix.Add(Thud(rng, 110 + (rng.Next() * 30), 0.12f), at, 0.6f, i % 2 == 0 ? -0.3f : 0.3f);
            mix.Add(Noise(rng, 0.06, 2500, 2), at, 0.25f, i % 2 == 0 ? -0.3f : 0.3f);
        }

        Reverb.Apply(mix, 1.2f);
        return mix;
    }

    private static Mix BellRing(Rng rng)
    {
        // A hand bell rung twice.
        var mix = new Mix(Voices.Frames(3.6), loop: false);
        var f = Voices.Frequency(76 + rng.Next(4));
        foreach (var (at, gain) in new[] { (0.0, 0.6f), (0.55, 0.5f) })
        {
            mix.Add(Voices.Bell(f, 3.0, 2.76f), Voices.Frames(at), gain, 0);
            // A quieter partial slightly sharp of the octave keeps the bell from sounding like a
            // pure tone. The second ring's main tone ends at 0.55 + 3.0 = 3.55 s, just inside the
            // 3.6 s mix.
            mix.Add(Voices.Bell(f * 2.01f, 2.0, 3.5f), Voices.Frames(at), gain / 4, 0.2f);
        }
        Reverb.Apply(mix, 2.0f);
        return mix;
    }

    private static Mix Page(Rng rng)
    {
        var mix = new Mix(Voices.Frames(0.8), loop: false);
        var swish = Noise(rng, 0.45, 3200, 1.2f);
        for (var i = 0; i < swish.Length; i++)
        {
            var t = i / (float)swish.Length;
            // The squared sine swells and closes the swish at zero, while the faster sine flutters
            // its strength between 0.2 and 1, about six times over its length.
            swish[i] *= MathF.Pow(MathF.Sin(MathF.PI * t), 2) * (0.6f + (0.4f * MathF.Sin(t * 40)));
        }

        mix.Add(swish, 0, 0.7f, 0.1f);
        // A brief, brighter tick as the swish dies away, like the sheet landing.
        mix.Add(Noise(rng, 0.05, 5000, 3), Voices.Frames(0.42), 0.35f, 0.2f);
        Reverb.Apply(mix, 0.8f);
        return mix;
    }

    private static Mix Chime(Rng rng)
    {
        var mix = new Mix(Voices.Frames(3.5), loop: false);
        int[] pentatonic = [81, 83, 86, 88, 91, 93];
        for (var i = 0; i < 7; i++)
        {
            // The random delay stays below the 0.16 s spacing, so the strikes keep their order.
            // The last starts by 1.04 s and its 2.2 s ring fits in the mix.
            var at = Voices.Frames((i * 0.16) + (rng.Next() * 0.08));
            mix.Add(Voices.Bell(Voices.Frequency(rng.Pick(pentatonic)), 2.2, 2.4f), at, 0.22f, rng.Noise() * 0.7f);
        }

        Reverb.Apply(mix, 2.4f);
        return mix;
    }

    private static Mix Heartbeat()
    {
        var mix = new Mix(Voices.Frames(2.0), loop: false);
        for (var beat = 0; beat < 2; beat++)
        {
            // Each beat is a pair, the second lower and softer: the four sounds start at 0, 0.2,
            // 0.8 and 1.0 s.
            var at = beat * 0.8;
            mix.Add(Beat(62, 0.22f), Voices.Frames(at), 0.9f, 0);
            mix.Add(Beat(55, 0.18f), Voices.Frames(at + 0.2), 0.65f, 0);
        }

        return mix;
    }

    /// <summary>A gust of heavier rain: it swells in and dies away, over the steady rain a rainy scene's music carries.</summary>
    private static Mix Rain(Rng rng)
    {
        var seconds = 5.5;
        var mix = new Mix(Voices.Frames(seconds), loop: false);
        mix.Add(Noise(rng, seconds, 2600, 0.8f), 0, 0.2f, -0.3f);
        mix.Add(Noise(rng, seconds, 1000, 0.9f), 0, 0.2f, 0.3f);
        for (var i = 0; i < 140; i++)
        {
            var drop = Voices.Sine(1500 + (float)(rng.Next() * 3000), 0.04, 110);
            // The upper bound leaves room for a whole drop, so none is cut off at the end of the
            // mix.
            mix.Add(drop, rng.Next(mix.Frames - drop.Length), 0.05f + (float)(rng.Next() * 0.05), rng.Noise());
        }

        // The rain is at full strength only from 1.6 s to about 3.1 s of its 5.5 s.
        Fade(mix, 1.6, 2.4);
        return mix;
    }

    private static Mix Teacup(Rng rng)
    {
        var mix = new Mix(Voices.Frames(1.4), loop: false);
        foreach (var at in new[] { 0.0, 0.32 })
        {
            var f = 2400 + (float)(rng.Next() * 300);
            // The ratios are not whole multiples, so the partials are heard as a clink of china
            // and not as a note. Each clink draws its own base frequency, and the second plays at
            // 0.6 of the first's gain.
            foreach (var (ratio, gain) in new[] { (1f, 0.5f), (1.52f, 0.3f), (2.34f, 0.22f), (3.1f, 0.12f) })
            {
                mix.Add(Voices.Sine(f * ratio, 0.8, 9 + (ratio * 3)), Voices.Frames(at), gain * (at == 0 ? 1 : 0.6f), 0.1f);
            }
        }

        Reverb.Apply(mix, 1.0f);
        return mix;
    }

    private static Mix Applause(Rng rng)
    {
        var mix = new Mix(Voices.Frames(3.2), loop: false);
        for (var i = 0; i < 260; i++)
        {
            var t = rng.Next() * 2.9;
            // The chance of keeping a clap climbs over the first 0.4 s, holds at 1 and falls to 0
            // between 2.2 and 2.9 s. A clap at 0.1 s is kept a quarter of the time and one at 2.55
            // s half the time, so about 211 of the 260 remain on average.
            var density = t < 0.4 ? t / 0.4 : t > 2.2 ? (2.9 - t) / 0.7 : 1;
            if (!rng.Chance(density))
            {
                continue;
            }

            mix.Add(Noise(rng, 0.025, 1400 + (float)(rng.Next() * 1400), 2), Voices.Frames(t), 0.25f, rng.Noise() * 0.8f);
        }

        Reverb.Apply(mix, 1.4f);
        return mix;
    }

    private static Mix Knock(Rng rng)
    {
        var mix = new Mix(Voices.Frames(1.3), loop: false);
        foreach (var at in new[] { 0.05, 0.3 })
        {
            // Each rap pairs a pitched thud with a burst of noise at the same frame, so the two
            // are heard as one blow.
            mix.Add(Thud(rng, 180, 0.09f), Voices.Frames(at), 0.8f, 0);
            mix.Add(Noise(rng, 0.03, 700, 3), Voices.Frames(at), 0.4f, 0);
        }

        Reverb.Apply(mix, 1.0f);
        return mix;
    }

    private static Mix Wind(Rng rng)
    {
        var seconds = 4.0;
        var mix = new Mix(Voices.Frames(seconds), loop: true);
        var signal = new float[mix.Frames];
        var band = new Resonator(500, 4);
        for (var i = 0; i < signal.Length; i++)
        {
            var t = i / (float)signal.Length;
            // The sines make one and three whole cycles over the signal, so the pitch ends where
            // it began. Together they keep the band between roughly 52 and 648 Hz, so its centre
            // stays positive.
            band.Tune(350 + (300 * MathF.Sin(MathF.PI * 2 * t)) + (120 * MathF.Sin(MathF.PI * 6 * t)), 4);
            signal[i] = band.Process(rng.Noise()) * (0.6f + (0.4f * MathF.Sin(MathF.PI * 2 * t)));
        }

        mix.Add(signal, 0, 0.35f, 0);
        Fade(mix, 0.4, 0.4);
        return mix;
    }

    // A tall clock: two ticks, then one deep strike with its hum.
    private static Mix Clock()
    {
        var mix = new Mix(Voices.Frames(4.2), loop: false);
        for (var i = 0; i < 2; i++)
        {
            var f = i % 2 == 0 ? 2600f : 2100f;
            mix.Add(Voices.Sine(f, 0.05, 90), Voices.Frames(i * 0.5), 0.35f, i % 2 == 0 ? -0.2f : 0.2f);
            mix.Add(Voices.Sine(f * 0.4f, 0.04, 120), Voices.Frames(i * 0.5), 0.25f, 0);
        }

        // The strike enters at 1.0 s, where a third tick would fall, so it continues the
        // half-second pulse. Its three layers are an octave apart: the strike, the octave above
        // and a hum below.
        var strike = Voices.Frequency(50);
        mix.Add(Voices.Bell(strike, 3.4, 2.4f), Voices.Frames(1.0), 0.7f, 0);
        mix.Add(Voices.Bell(strike * 2.0f, 2.6, 3.1f), Voices.Frames(1.0), 0.25f, 0.1f);
        mix.Add(Voices.Sine(strike / 2, 3.0, 1.2f), Voices.Frames(1.0), 0.2f, 0);
        Reverb.Apply(mix, 1.8f);
        return mix;
    }

    private static Mix Thunder(Rng rng)
    {
        var mix = new Mix(Voices.Frames(4.0), loop: false);
        var rumble = Noise(rng, 3.8, 140, 1);
        for (var i = 0; i < rumble.Length; i++)
        {
            var t = i / (float)Mix.Rate;
            // A 50 ms attack, then a decay that leaves about a third of the strength after one
            // second. The slow sine varies it between 0.4 and 1, so the thunder rolls.
            rumble[i] *= MathF.Min(1, t / 0.05f) * MathF.Exp(-t * 1.1f) * (0.7f + (0.3f * MathF.Sin(t * 7)));
        }

        mix.Add(rumble, 0, 1.4f, 0);
        Reverb.Apply(mix, 1.5f);
        return mix;
    }

    private static Mix Birds(Rng rng)
    {
        var mix = new Mix(Voices.Frames(2.6), loop: false);
        for (var i = 0; i < 6; i++)
        {
            var chirp = new float[Voices.Frames(0.12)];
            var start = 2800 + (float)(rng.Next() * 1200);
            float phase = 0;
            for (var k = 0; k < chirp.Length; k++)
            {
                var t = k / (float)chirp.Length;
                // The pitch rises by 1400 Hz and comes back within one chirp, for example 3000,
                // 4400, 3000 Hz. Adding up the phase keeps the wave continuous while the frequency
                // moves.
                phase += (start + (1400 * MathF.Sin(MathF.PI * t))) / Mix.Rate;
                chirp[k] = MathF.Sin(MathF.PI * 2 * phase) * MathF.Sin(MathF.PI * t);
            }

            mix.Add(chirp, Voices.Frames((i * 0.35) + (rng.Next() * 0.1)), 0.3f, rng.Noise() * 0.6f);
        }

        Reverb.Apply(mix, 1.5f);
        return mix;
    }

    private static Mix Water(Rng rng)
    {
        var mix = new Mix(Voices.Frames(3.0), loop: false);
        mix.Add(Noise(rng, 3.0, 900, 1), 0, 0.12f, 0);
        for (var i = 0; i < 40; i++)
        {
            var bubble = new float[Voices.Frames(0.06)];
            var f = 500 + (float)(rng.Next() * 900);
            float phase = 0;
            for (var k = 0; k < bubble.Length; k++)
            {
                var t = k / (float)bubble.Length;
                // The pitch climbs to 1.8 times its start, so a 500 Hz bubble ends near 900 Hz;
                // the rise over 0.06 s makes it sound like a bubble and not a beep.
                phase += f * (1 + (t * 0.8f)) / Mix.Rate;
                bubble[k] = MathF.Sin(MathF.PI * 2 * phase) * MathF.Exp(-t * 5);
            }

            mix.Add(bubble, rng.Next(mix.Frames - bubble.Length), 0.12f, rng.Noise() * 0.7f);
        }

        Fade(mix, 0.3, 0.5);
        return mix;
    }

    private static Mix Sparkle(Rng rng)
    {
        var mix = new Mix(Voices.Frames(2.4), loop: false);
        for (var i = 0; i < 9; i++)
        {
            // Each step adds two semitones plus 0 to 2 at random, so the line can repeat a pitch
            // but does not fall. The pan moves evenly from -1 through 0 at the fifth note to 1 at
            // the ninth.
            mix.Add(Voices.Bell(Voices.Frequency(84 + (i * 2) + rng.Next(3)), 1.4, 1.5f), Voices.Frames(i * 0.07), 0.14f, (i / 4f) - 1);
        }

        Reverb.Apply(mix, 2.2f);
        return mix;
    }

    private static Mix Glass(Rng rng)
    {
        var mix = new Mix(Voices.Frames(2.0), loop: false);
        var f = 1900 + (float)(rng.Next() * 200);
        foreach (var (ratio, gain) in new[] { (1f, 0.5f), (2.7f, 0.25f), (5.1f, 0.1f) })
        {
            // The partials start together at unrelated ratios, and the last argument grows with
            // the ratio, so each is shaped by its own height.
            mix.Add(Voices.Sine(f * ratio, 1.9, 2.5f * ratio), 0, gain, 0);
        }

        Reverb.Apply(mix, 1.2f);
        return mix;
    }

    private static Mix Crowd(Rng rng)
    {
        var mix = new Mix(Voices.Frames(3.0), loop: false);
        for (var voice = 0; voice < 10; voice++)
        {
            var murmur = new float[mix.Frames];
            var band = new Resonator(250 + (float)(rng.Next() * 500), 5);
            var rate = 3 + (float)(rng.Next() * 3);
            for (var i = 0; i < murmur.Length; i++)
            {
                var t = i / (float)Mix.Rate;
                // Cutting off the negative half of the sine leaves each voice silent about half
                // the time, like someone pausing in talk. Using the voice number as a phase
                // offset, with a random rate, keeps the ten from pausing together.
                murmur[i] = band.Process(rng.Noise()) * MathF.Max(0, MathF.Sin((t * rate) + voice));
            }

            mix.Add(murmur, 0, 0.08f, rng.Noise() * 0.8f);
        }

        Fade(mix, 0.4, 0.6);
        return mix;
    }

    private static Mix Soft(Rng rng)
    {
        var mix = new Mix(Voices.Frames(1.6), loop: false);
        var root = 72 + rng.Next(5);
        // A major chord with its octave, rolled upwards 60 ms apart from a root that varies with
        // the name.
        int[] steps = [0, 4, 7, 12];
        for (var i = 0; i < steps.Length; i++)
        {
            mix.Add(Voices.Bell(Voices.Frequency(root + steps[i]), 1.2, 2f), Voices.Frames(i * 0.06), 0.16f, (i - 1.5f) * 0.3f);
        }

        Reverb.Apply(mix, 1.8f);
        return mix;
    }

    private static float[] Thud(Rng rng, double freq, float length)
    {
        var n = Voices.Frames(length);
        var s = new float[n];
        float phase = 0, low = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            // The pitch starts at 1.8 times freq and drops quickly, which gives the impact: at 90
            // Hz it begins at 162 Hz and is near 100 Hz after 50 ms.
            phase += (float)(freq * (1 + (0.8 * Math.Exp(-t * 40)))) / Mix.Rate;
            low += 0.2f * (rng.Noise() - low);
            // The decay is scaled by length, so a thud of any length ends at about e^-5, under 1%
            // of its strength. The 2 ms ramp avoids a click at the start.
            s[i] = ((MathF.Sin(MathF.PI * 2 * phase) * 0.8f) + (low * 0.5f)) * MathF.Exp(-t * 5 / length) * MathF.Min(1, t / 0.002f);
        }

        return s;
    }

    private static float[] Beat(float freq, float length)
    {
        var n = Voices.Frames(length);
        var s = new float[n];
        float phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mix.Rate;
            phase += freq * (1 + (0.5f * MathF.Exp(-t * 25))) / Mix.Rate;
            // The half sine spans exactly length seconds, so the beat starts and ends near zero
            // without a separate fade. The pitch falls from 1.5 times freq, 93 Hz for the 62 Hz
            // beat.
            s[i] = MathF.Sin(MathF.PI * 2 * phase) * MathF.Sin(MathF.PI * t / length);
        }

        return s;
    }

    /// <summary>Noise through a resonant band around a centre frequency, with a short fade at both ends.</summary>
    private static float[] Noise(Rng rng, double seconds, float centre, float q)
    {
        var n = Voices.Frames(seconds);
        var s = new float[n];
        var band = new Resonator(centre, q);
        // The fade lasts 5 ms, or a quarter of the sound when that is shorter. The Math.Max below
        // avoids dividing by zero when the sound has fewer than four frames.
        var edge = Math.Min(n / 4, Mix.Rate / 200);
        for (var i = 0; i < n; i++)
        {
            var ramp = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)Math.Max(1, edge));
            s[i] = band.Process(rng.Noise()) * ramp;
        }

        return s;
    }

    private static void Fade(Mix mix, double fadeIn, double fadeOut)
    {
        var fi = Voices.Frames(fadeIn);
        var fo = Voices.Frames(fadeOut);
        for (var i = 0; i < mix.Frames; i++)
        {
            // The smaller of the two ramps wins, so fades that overlap meet without a jump; the
            // first and last frames become exactly 0. Both fades must last at least one frame, or
            // 0 / 0 at an end would give NaN.
            var g = Math.Min(1f, Math.Min(i / (float)fi, (mix.Frames - 1 - i) / (float)fo));
            mix.Left[i] *= g;
            mix.Right[i] *= g;
        }
    }
}
