namespace Briarhall.Content.Sound;

/// <summary>
/// Writes and renders a music loop for a name: the mood gives the style (tempo, key, chords, voices),
/// the name seeds the melody and nudges key and tempo, so two names of one mood are two tunes.
/// </summary>
public static class Composer
{
    public const double MinimumSeconds = 30;

    public static byte[] Render(string name) => OggOpus.Encode(RenderMix(name, Moods.ForName(name)).Interleaved(), 2, OggOpus.MusicBitrate, loop: true);

    public static Mix RenderMix(string name, Mood mood)
    {
        var style = Moods.Style(mood);
        var rng = Rng.FromName("music:" + name);
        var tonic = style.Tonic + rng.Next(5) - 2;
        var tempo = style.Tempo * (0.96 + (rng.Next() * 0.08));
        var beat = 60.0 / tempo;
        var bar = beat * 4;
        var bars = 4;
        while (bars * bar < MinimumSeconds)
        {
            bars += 4;
        }

        // Whole frames per beat keep every bar the same length, so the loop length is exact.
        var beatFrames = (int)Math.Round(beat * Mix.Rate);
        var mix = new Mix(beatFrames * 4 * bars, loop: true);
        var sections = Sections(bars / 4);
        var verseMelody = Melody(style, style.Verse, tonic, rng);
        var bridgeMelody = Melody(style, style.Bridge, tonic, rng);

        for (var s = 0; s < sections.Length; s++)
        {
            var chords = sections[s] == 'B' ? style.Bridge : style.Verse;
            var melody = sections[s] == 'B' ? bridgeMelody : verseMelody;
            var startBar = s * 4;
            // A repeated verse varies its last bar, so the tune does not simply restart.
            if (sections[s] == 'V' && s > 0)
            {
                melody = Vary(melody, style, chords[3], tonic, rng);
            }

            for (var b = 0; b < 4; b++)
            {
                var at = (startBar + b) * beatFrames * 4;
                Accompany(mix, style, chords[b], tonic, at, beatFrames, rng);
                Bass(mix, style, chords[b], tonic, at, beatFrames);
                Drums(mix, style, at, beatFrames, rng);
            }

            foreach (var note in melody)
            {
                var at = (startBar * beatFrames * 4) + (int)(note.Beat * beatFrames);
                PlayLead(mix, style, note.Pitch, note.Length * beat, at, rng);
            }
        }

        Reverb.Apply(mix, style.ReverbWet);
        return mix;
    }

    private static char[] Sections(int count) => count switch
    {
        1 => ['V'],
        2 => ['V', 'B'],
        3 => ['V', 'V', 'B'],
        _ => [.. Enumerable.Range(0, count).Select(i => i % 4 == 2 ? 'B' : 'V')],
    };

    private readonly record struct Note(double Beat, double Length, int Pitch);

    /// <summary>Four bars of melody: strong beats on chord tones, steps in between, a long note to close.</summary>
    private static List<Note> Melody(MoodStyle style, Chord[] chords, int tonic, Rng rng)
    {
        var notes = new List<Note>();
        var low = tonic + 12;
        var high = tonic + 26;
        var pitch = Nearest(ChordPitches(chords[0], tonic, low, high), tonic + 19);
        for (var b = 0; b < 4; b++)
        {
            var rhythm = b == 3 ? [2.0, 2.0] : rng.Pick(style.Rhythms);
            var beat = 0.0;
            for (var k = 0; k < rhythm.Length; k++)
            {
                var strong = beat % 2 == 0;
                var last = b == 3 && k == rhythm.Length - 1;
                if (!last && k > 0 && rng.Chance(style.RestChance))
                {
                    beat += rhythm[k];
                    continue;
                }

                var chordTones = ChordPitches(chords[b], tonic, low, high);
                if (last)
                {
                    pitch = Nearest(chordTones.Where(p => Mod(p - tonic - chords[b].Root, 12) == 0).DefaultIfEmpty(pitch).ToArray(), pitch);
                }
                else if (strong)
                {
                    var step = rng.Next(3) - 1;
                    pitch = Nearest(chordTones, pitch + (step * 3));
                }
                else
                {
                    var scale = ScalePitches(style.Scale, tonic, low, high);
                    var index = Array.IndexOf(scale, Nearest(scale, pitch));
                    var move = rng.Pick([-2, -1, -1, 1, 1, 2]);
                    pitch = scale[Math.Clamp(index + move, 0, scale.Length - 1)];
                }

                notes.Add(new Note((b * 4) + beat, rhythm[k], pitch));
                beat += rhythm[k];
            }
        }

        return notes;
    }

    private static List<Note> Vary(List<Note> melody, MoodStyle style, Chord lastChord, int tonic, Rng rng)
    {
        var varied = melody.Where(n => n.Beat < 12).ToList();
        var tones = ChordPitches(lastChord, tonic, tonic + 12, tonic + 26);
        var pitch = varied.Count > 0 ? varied[^1].Pitch : tonic + 19;
        var rhythm = rng.Pick(style.Rhythms);
        var beat = 12.0;
        foreach (var length in rhythm)
        {
            pitch = Nearest(tones, pitch + rng.Pick([-4, -2, 2, 4]));
            varied.Add(new Note(beat, length, pitch));
            beat += length;
        }

        return varied;
    }

    private static void PlayLead(Mix mix, MoodStyle style, int pitch, double seconds, int at, Rng rng)
    {
        var f = Voices.Frequency(pitch);
        switch (style.Lead)
        {
            case LeadVoice.Flute:
                mix.Add(Voices.Lead(f, seconds * 0.95, rng), at, 0.16f, 0.1f);
                break;
            case LeadVoice.Bell:
                mix.Add(Voices.Bell(f, Math.Max(1.2, seconds * 1.5)), at, 0.13f, 0.15f);
                break;
            case LeadVoice.Keys:
                mix.Add(Voices.Keys(f, seconds, 0.9f), at, 0.2f, 0.05f);
                break;
            default:
                mix.Add(Voices.Pluck(f, Math.Max(0.8, seconds * 1.3), rng, 0.997f), at, 0.3f, 0.1f);
                break;
        }
    }

    private static void Accompany(Mix mix, MoodStyle style, Chord chord, int tonic, int at, int beatFrames, Rng rng)
    {
        var voicing = Voicing(chord, tonic);
        var barSeconds = beatFrames * 4 / (double)Mix.Rate;
        if (style.Pad)
        {
            foreach (var p in voicing)
            {
                mix.Add(Voices.Pad(Voices.Frequency(p), barSeconds, rng), at, 0.07f, (p % 5 / 2f) - 1);
            }
        }

        var eighth = beatFrames / 2;
        switch (style.Accompaniment)
        {
            case Accompaniment.HarpArpeggio:
            {
                int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
                var tones = voicing.Append(voicing[0] + 12).ToArray();
                for (var i = 0; i < 8; i++)
                {
                    var p = tones[order[i] % tones.Length];
                    mix.Add(Voices.Pluck(Voices.Frequency(p), 1.6, rng), at + (i * eighth), 0.22f, ((i % 4) - 1.5f) * 0.3f);
                }

                break;
            }

            case Accompaniment.KeysArpeggio:
            {
                int[] order = [0, 2, 1, 3, 0, 2, 1, 2];
                for (var i = 0; i < 8; i++)
                {
                    var p = voicing[order[i] % voicing.Length];
                    mix.Add(Voices.Keys(Voices.Frequency(p), 0.5, 0.7f), at + (i * eighth), 0.09f, ((i % 3) - 1) * 0.35f);
                }

                break;
            }

            case Accompaniment.KeysOffbeat:
                for (var beat = 0; beat < 4; beat++)
                {
                    foreach (var p in voicing)
                    {
                        mix.Add(Voices.Keys(Voices.Frequency(p), 0.18, 0.9f), at + (beat * beatFrames) + eighth, 0.07f, -0.3f);
                    }
                }

                mix.Add(Voices.Pluck(Voices.Frequency(voicing[0] + 12), 1.0, rng), at, 0.18f, 0.4f);
                mix.Add(Voices.Pluck(Voices.Frequency(voicing[^1] + 12), 1.0, rng), at + (2 * beatFrames), 0.15f, 0.4f);
                break;

            case Accompaniment.PulsingPluck:
                for (var i = 0; i < 8; i++)
                {
                    var p = voicing[i % 2 == 0 ? 0 : 1 + (i / 2 % (voicing.Length - 1))];
                    mix.Add(Voices.Pluck(Voices.Frequency(p), 0.35, rng, 0.99f), at + (i * eighth), 0.2f, ((i % 2) - 0.5f) * 0.6f);
                }

                break;

            default:
            {
                int[] order = [0, 2, 1, 3];
                for (var i = 0; i < 4; i++)
                {
                    var p = voicing[order[i] % voicing.Length] + 12;
                    mix.Add(Voices.Bell(Voices.Frequency(p), 1.8, 2.0f), at + (i * beatFrames) + (i % 2 * eighth), 0.05f, (i - 1.5f) * 0.4f);
                }

                break;
            }
        }
    }

    private static void Bass(Mix mix, MoodStyle style, Chord chord, int tonic, int at, int beatFrames)
    {
        var root = tonic - 12 + Mod(chord.Root, 12);
        if (root > tonic - 5)
        {
            root -= 12;
        }

        var count = style.BassNotesPerBar;
        var step = beatFrames * 4 / count;
        for (var i = 0; i < count; i++)
        {
            // Walk to the fifth on the off notes of a busy bass line.
            var p = count >= 4 && i % 2 == 1 ? root + 7 : root;
            mix.Add(Voices.Bass(Voices.Frequency(p), (step / (double)Mix.Rate) * 0.85), at + (i * step), count >= 8 ? 0.16f : 0.22f, 0);
        }
    }

    private static void Drums(Mix mix, MoodStyle style, int at, int beatFrames, Rng rng)
    {
        var eighth = beatFrames / 2;
        switch (style.Drums)
        {
            case 1:
                for (var i = 0; i < 8; i++)
                {
                    mix.Add(Voices.Shaker(rng), at + (i * eighth), i % 2 == 0 ? 0.05f : 0.09f, 0.3f);
                }

                break;
            case 2:
                mix.Add(Voices.Kick(), at, 0.35f, 0);
                mix.Add(Voices.Kick(), at + (beatFrames * 2) + eighth, 0.25f, 0);
                for (var i = 0; i < 8; i++)
                {
                    mix.Add(Voices.Shaker(rng, 0.04, 0.9f), at + (i * eighth), 0.07f, -0.4f);
                }

                break;
            case 3:
                for (var beat = 0; beat < 4; beat++)
                {
                    mix.Add(Voices.Kick(), at + (beat * beatFrames), beat % 2 == 0 ? 0.4f : 0.2f, 0);
                    if (beat % 2 == 1)
                    {
                        mix.Add(Voices.Shaker(rng, 0.12, 0.35f), at + (beat * beatFrames), 0.22f, 0.1f);
                    }
                }

                for (var i = 0; i < 8; i++)
                {
                    mix.Add(Voices.Shaker(rng), at + (i * eighth), 0.06f, 0.45f);
                }

                break;
        }
    }

    /// <summary>A close voicing around the middle of the keyboard.</summary>
    private static int[] Voicing(Chord chord, int tonic)
    {
        var root = tonic + Mod(chord.Root, 12);
        if (root > tonic + 7)
        {
            root -= 12;
        }

        return chord.Tones.Select(t => root + (t > 12 ? t - 12 : t)).Select(p => p < tonic - 5 ? p + 12 : p).Order().Distinct().ToArray();
    }

    private static int[] ChordPitches(Chord chord, int tonic, int low, int high) =>
        Enumerable.Range(low, high - low + 1).Where(p => chord.Tones.Any(t => Mod(p - tonic - chord.Root - t, 12) == 0)).ToArray();

    private static int[] ScalePitches(int[] scale, int tonic, int low, int high) =>
        Enumerable.Range(low, high - low + 1).Where(p => scale.Contains(Mod(p - tonic, 12))).ToArray();

    private static int Nearest(int[] pitches, int target) =>
        pitches.Length == 0 ? target : pitches.MinBy(p => Math.Abs(p - target));

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
