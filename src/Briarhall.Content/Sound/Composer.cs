namespace Briarhall.Content.Sound;

/// <summary>
/// Writes and renders a piece of music for a name: the mood gives the style (tempo, key, chords,
/// voices), the name seeds the melodies and nudges key and tempo, so two names of one mood are two
/// tunes. A piece runs two to three minutes in its mood's sections (an intro, the tune, its
/// variations, a bridge, a quiet break, an outro that leads back to the intro), is brought to its
/// mood's loudness, and loops without a seam.
/// </summary>
public static class Composer
{
    public const double MinimumSeconds = 120;

    /// <summary>The piece for a name, with weather under it when the name ends in a weather word.</summary>
    public static byte[] Render(string name) => Render(name, tune => RenderMix(tune, Moods.ForName(tune)));

    /// <summary>As <see cref="Render(string)"/>, taking each tune from <paramref name="arrangement"/> (which may share one tune between its weathers).</summary>
    public static byte[] Render(string name, Func<string, Mix> arrangement)
    {
        var (tune, weather) = Ambience.Split(name);
        var mix = arrangement(tune);
        if (weather is { } w)
        {
            mix = mix.Copy();
            Ambience.Add(mix, w, Rng.FromName("weather:" + name));
        }

        var samples = mix.Interleaved();
        Loudness.Scale(samples, 2, Moods.Style(Moods.ForName(tune)).Loudness, OggOpus.Peak);
        return OggOpus.Encode(samples, 2, OggOpus.MusicBitrate, loop: true);
    }

    public static Mix RenderMix(string name, Mood mood)
    {
        var style = Moods.Style(mood);
        var rng = Rng.FromName("music:" + name);
        var tonic = style.Tonic + rng.Next(5) - 2;
        var tempo = style.Tempo * (0.96 + (rng.Next() * 0.08));
        var beat = 60.0 / tempo;
        var meter = style.Meter;
        var form = Layout(style.Form, meter * beat);

        // Whole frames per beat keep every bar the same length, so the loop length is exact; and
        // a whole number of codec packets in the loop puts its seam where two packets meet.
        var beats = meter * form.Sum(f => f.Bars);
        var unit = OggOpus.PacketFrames / (int)System.Numerics.BigInteger.GreatestCommonDivisor(OggOpus.PacketFrames, beats);
        var beatFrames = Math.Max(1, (int)Math.Round(beat * Mix.Rate / unit)) * unit;
        var barFrames = beatFrames * meter;
        var mix = new Mix(barFrames * form.Sum(f => f.Bars), loop: true);
        var tune = Melodies.Phrase(style, style.Verse, tonic, rng);
        var answer = Melodies.Answer(tune, style, style.Verse[3], tonic, rng);
        var bridge = Melodies.Phrase(style, style.Bridge, tonic, rng);
        var bridgeAnswer = Melodies.Answer(bridge, style, style.Bridge[3], tonic, rng);

        var bar = 0;
        var seen = new Dictionary<Part, int>();
        foreach (var (part, bars) in form)
        {
            var pass = seen[part] = seen.GetValueOrDefault(part) + 1;
            var chords = part is Part.Bridge or Part.Break or Part.Trio ? style.Bridge : style.Verse;
            var level = Level(part);
            for (var b = 0; b < bars; b++)
            {
                var at = (bar + b) * barFrames;
                var chord = chords[b % 4];
                var last = b == bars - 1;
                if (part != Part.Break || b % 2 == 0)
                {
                    Band.Accompany(mix, style, chord, tonic, at, beatFrames, rng, level, sparse: part is Part.Intro or Part.Break or Part.Outro or Part.Trio);
                }

                if (style.Pad || part is Part.Break or Part.Outro)
                {
                    Band.Pad(mix, chord, tonic, at, barFrames, rng, part is Part.Break or Part.Climax ? 1.3f : 1f);
                }

                // The bass comes in during the intro's second half and drops out for the break.
                if (part is not Part.Break && (part is not Part.Intro || b >= bars / 2))
                {
                    Band.Bass(mix, style, chord, tonic, at, beatFrames, level, sparse: part is Part.Intro or Part.Outro);
                }

                if (part is Part.Tune or Part.Variation or Part.Bridge or Part.Climax or Part.Groove or Part.Trio && !(last && part is Part.Bridge))
                {
                    Band.Drums(mix, style, at, beatFrames, rng, part is Part.Climax or Part.Groove ? level * 1.1f : level * (part == Part.Trio ? 0.6f : 0.85f));
                }
            }

            var start = bar * barFrames;
            switch (part)
            {
                case Part.Tune:
                case Part.Variation:
                case Part.Climax:
                {
                    var first = part == Part.Tune && pass == 1 ? tune : Melodies.Ornament(tune, style, tonic, rng);
                    var second = part == Part.Tune && pass == 1 ? answer : Melodies.Ornament(answer, style, tonic, rng);
                    var voice = part == Part.Variation && pass % 2 == 0 ? Alternate(style.Lead) : style.Lead;
                    PlayPhrase(mix, voice, first, start, beatFrames, meter, beat, rng, level);
                    PlayPhrase(mix, voice, second, start + (4 * barFrames), beatFrames, meter, beat, rng, level);
                    if (part != Part.Tune)
                    {
                        // A second voice a third or sixth under the tune's long notes.
                        Counter(mix, [.. first, .. second.Select(n => n with { Beat = n.Beat + (4 * meter) })], chords, tonic, start, beatFrames, meter, beat, rng, level);
                    }

                    break;
                }

                case Part.Bridge:
                    PlayPhrase(mix, Alternate(style.Lead), bridge, start, beatFrames, meter, beat, rng, level);
                    PlayPhrase(mix, Alternate(style.Lead), bridgeAnswer, start + (4 * barFrames), beatFrames, meter, beat, rng, level);
                    break;
                case Part.Trio:
                    PlayPhrase(mix, style.Lead, Melodies.Ornament(bridge, style, tonic, rng), start, beatFrames, meter, beat, rng, level * 0.85f);
                    PlayPhrase(mix, style.Lead, Melodies.Ornament(bridgeAnswer, style, tonic, rng), start + (4 * barFrames), beatFrames, meter, beat, rng, level * 0.85f);
                    break;
                case Part.Break:
                    // Only the opening of the tune, answered by silence.
                    PlayPhrase(mix, style.Lead, [.. tune.Where(n => n.Beat < 1.5 * meter)], start, beatFrames, meter, beat, rng, level * 0.8f);
                    break;
            }

            bar += bars;
        }

        Reverb.Apply(mix, style.ReverbWet);
        mix.HighPass(25);
        return mix;
    }

    /// <summary>The mood's opening sections, then more in turn until the piece is long enough, then the outro.</summary>
    public static List<(Part Part, int Bars)> Layout(Form shape, double barSeconds)
    {
        var form = shape.Opening.ToList();
        for (var k = 0; (form.Sum(f => f.Bars) + 4) * barSeconds < MinimumSeconds; k++)
        {
            form.Add(shape.More[k % shape.More.Length]);
        }

        form.Add((Part.Outro, 4));
        return form;
    }

    /// <summary>How loud the band plays in each part: quiet at the ends, so the loop's seam is soft.</summary>
    private static float Level(Part part) => part switch
    {
        Part.Intro or Part.Outro => 0.7f,
        Part.Break => 0.65f,
        Part.Tune => 0.9f,
        Part.Climax or Part.Groove => 1.05f,
        Part.Trio => 0.8f,
        _ => 1f,
    };

    private static LeadVoice Alternate(LeadVoice lead) => lead switch
    {
        LeadVoice.Flute => LeadVoice.Keys,
        LeadVoice.Bell => LeadVoice.Flute,
        LeadVoice.Keys => LeadVoice.Flute,
        LeadVoice.Strings => LeadVoice.Keys,
        _ => LeadVoice.Keys,
    };

    private static void PlayPhrase(Mix mix, LeadVoice voice, IEnumerable<Melodies.Note> notes, int start, int beatFrames, int meter, double beat, Rng rng, float level)
    {
        foreach (var note in notes)
        {
            // A little give in time and touch, stronger on the bar's first beat, so no two notes strike alike.
            var at = start + (int)(note.Beat * beatFrames) + (int)(rng.Noise() * Mix.Rate * 0.006);
            var touch = level * (note.Beat % meter == 0 ? 1f : 0.85f + (0.1f * (float)rng.Next()));
            Band.Lead(mix, voice, note.Pitch, note.Length * beat, Math.Max(0, at), rng, touch);
        }
    }

    private static void Counter(Mix mix, IReadOnlyList<Melodies.Note> notes, Chord[] chords, int tonic, int start, int beatFrames, int meter, double beat, Rng rng, float level)
    {
        foreach (var note in notes.Where(n => n.Length >= 1.5))
        {
            var chord = chords[(int)(note.Beat / meter) % 4];
            var below = Melodies.ChordPitches(chord, tonic, note.Pitch - 10, note.Pitch - 3);
            if (below.Length == 0)
            {
                continue;
            }

            var at = start + (int)(note.Beat * beatFrames);
            mix.Add(Voices.Later.Lead(Voices.Frequency(below[^1]), note.Length * beat * 0.9, rng), at, 0.08f * level, -0.35f);
        }
    }
}
