/*
 * Adds the band's notes to a Mix whose owner says where each bar or lead note begins, in frames.
 * Composer.RenderMix calls Accompany, Pad, Bass and Drums bar by bar, and after a section's bars
 * sends its melody through Lead one note at a time. Accompany and Pad share Voicing, so the pad
 * holds the same pitches the accompaniment picks from. The class keeps no state, but the Rng
 * passed in runs through the whole piece: one more or one fewer draw here changes what follows in
 * every piece that reaches it.
 */
namespace Briarhall.Content.Sound;

/// <summary>
/// The players under the tune: how each accompaniment, the pad, the bass and the drums play one
/// bar, and how the lead voices play a note. Every note is given a slightly different touch.
/// </summary>
public static class Band
{
    /// <summary>
    /// The touch carries both the section's level and the note's accent, and scales a base gain set
    /// per voice. Bells and plucks ring past the written length and have a minimum: a note of 0.5 s
    /// becomes 1.2 s on the bell (0.75 is too short) and 0.8 s on the pluck, which also serves any
    /// voice without a case.
    /// </summary>
    public static void Lead(Mix mix, LeadVoice voice, int pitch, double seconds, int at, Rng rng, float touch)
    {
        var f = Voices.Frequency(pitch);
        switch (voice)
        {
            case LeadVoice.Flute:
                mix.Add(Voices.Later.Lead(f, seconds * 0.97, rng), at, 0.16f * touch, 0.1f);
                break;
            case LeadVoice.Bell:
                mix.Add(Voices.Later.Bell(f, Math.Max(1.2, seconds * 1.5)), at, 0.13f * touch, 0.15f);
                break;
            case LeadVoice.Keys:
                mix.Add(Voices.Later.Keys(f, seconds, 0.8f), at, 0.2f * touch, 0.05f);
                break;
            case LeadVoice.Strings:
                mix.Add(Voices.Later.Strings(f, seconds * 0.98, rng), at, 0.13f * touch, -0.1f);
                break;
            default:
                mix.Add(Voices.Later.Pluck(f, Math.Max(0.8, seconds * 1.3), rng, 0.997f), at, 0.28f * touch, 0.1f);
                break;
        }
    }

    /// <summary>A warm pad under the chord, held for the bar.</summary>
    public static void Pad(Mix mix, Chord chord, int tonic, int at, int barFrames, Rng rng, float gain)
    {
        var seconds = barFrames / (double)Mix.Rate;
        foreach (var p in Voicing(chord, tonic))
        {
            // The last argument spreads the chord by pitch, in half steps from -1 to 1: pitch 60
            // gives -1, pitch 64 gives 1.
            mix.Add(Voices.Later.Pad(Voices.Frequency(p), seconds, rng), at, 0.07f * gain, (p % 5 / 2f) - 1);
        }
    }

    /// <summary>One bar of the style's accompaniment; a sparse bar plays only its first half's notes, softer.</summary>
    public static void Accompany(Mix mix, MoodStyle style, Chord chord, int tonic, int at, int beatFrames, Rng rng, float level, bool sparse)
    {
        var voicing = Voicing(chord, tonic);
        var eighth = beatFrames / 2;
        var meter = style.Meter;
        // A full bar has two notes a beat. A sparse one has half as many, set twice as far apart,
        // so it still fills the bar: in a meter of 4, notes fall on eighths 0, 2, 4 and 6. Its
        // softness comes only from the caller's level.
        var count = sparse ? meter : 2 * meter;
        // Every fourth index gets the full level and draws nothing from the Rng; the others fall
        // between 0.8 and 0.95 of it.
        float Touch(int i) => level * (i % 4 == 0 ? 1f : 0.8f + (0.15f * (float)rng.Next()));
        switch (style.Accompaniment)
        {
            case Accompaniment.HarpArpeggio:
            {
                // Indexed by i without wrapping, so eight entries serve a meter of up to four.
                int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
                // With a three-note voicing, index 3 is the lowest note an octave up; with four
                // notes it is the chord's own top note.
                var tones = voicing.Append(voicing[0] + 12).ToArray();
                for (var i = 0; i < count; i++)
                {
                    var p = tones[order[i] % tones.Length];
                    mix.Add(Voices.Later.Pluck(Voices.Frequency(p), 1.6, rng), at + (i * eighth * (sparse ? 2 : 1)), 0.17f * Touch(i), ((i % 4) - 1.5f) * 0.3f);
                }

                break;
            }

            case Accompaniment.KeysArpeggio:
            {
                int[] order = [0, 2, 1, 3, 0, 2, 1, 2];
                for (var i = 0; i < count; i++)
                {
                    // The wrap lets index 3 work on a triad, where it falls back to the lowest
                    // note.
                    var p = voicing[order[i] % voicing.Length];
                    mix.Add(Voices.Later.Keys(Voices.Frequency(p), sparse ? 1.0 : 0.5, 0.6f), at + (i * eighth * (sparse ? 2 : 1)), 0.085f * Touch(i), ((i % 3) - 1) * 0.35f);
                }

                break;
            }

            case Accompaniment.KeysOffbeat:
                for (var beat = 0; beat < meter; beat += sparse ? 2 : 1)
                {
                    foreach (var p in voicing)
                    {
                        mix.Add(Voices.Later.Keys(Voices.Frequency(p), 0.2, 0.7f), at + (beat * beatFrames) + eighth, 0.06f * Touch(beat), -0.3f);
                    }
                }

                // These two plucks sound in sparse bars too. The second lands on beat three, so
                // the meter must be at least three for it to stay inside the bar.
                mix.Add(Voices.Later.Pluck(Voices.Frequency(voicing[0] + 12), 1.0, rng), at, 0.15f * level, 0.4f);
                mix.Add(Voices.Later.Pluck(Voices.Frequency(voicing[^1] + 12), 1.0, rng), at + (2 * beatFrames), 0.12f * level, 0.4f);
                break;

            case Accompaniment.PulsingPluck:
                for (var i = 0; i < count; i++)
                {
                    // Even steps return to the lowest note while odd ones cycle through the rest:
                    // a triad gives 0, 1, 0, 2, 0, 1, 0, 2. The voicing needs at least two notes,
                    // or the remainder divides by zero.
                    var p = voicing[i % 2 == 0 ? 0 : 1 + (i / 2 % (voicing.Length - 1))];
                    mix.Add(Voices.Later.Pluck(Voices.Frequency(p), 0.4, rng, 0.99f), at + (i * eighth * (sparse ? 2 : 1)), 0.15f * Touch(i), ((i % 2) - 0.5f) * 0.6f);
                }

                break;

            // Beat one is left free for the first note of Bass.
            case Accompaniment.WaltzChords:
                // Beats two and three: a short chord, the second a touch lighter; the top note
                // doubled on a harp on the second beat. A sparse bar keeps only the second beat.
                for (var beat = 1; beat < meter; beat += sparse ? meter : 1)
                {
                    foreach (var p in voicing)
                    {
                        mix.Add(Voices.Later.Keys(Voices.Frequency(p + 12), 0.16, 0.9f), at + (beat * beatFrames), (beat == 1 ? 0.055f : 0.045f) * Touch(beat), ((p % 3) - 1) * 0.3f);
                    }

                    if (beat == 1)
                    {
                        mix.Add(Voices.Later.Pluck(Voices.Frequency(voicing[^1] + 12), 0.9, rng), at + (beat * beatFrames), 0.08f * level, 0.35f);
                    }
                }

                break;

            default:
            {
                int[] order = [0, 2, 1, 3];
                // Odd notes come half a beat late, so a bar of four sounds at beats 0, 1.5, 2 and
                // 3.5; a sparse one keeps only 0 and 2. The cap of four matches the length of the
                // order.
                for (var i = 0; i < Math.Min(4, meter); i += sparse ? 2 : 1)
                {
                    var p = voicing[order[i] % voicing.Length] + 12;
                    mix.Add(Voices.Later.Bell(Voices.Frequency(p), 1.8, 2.0f), at + (i * beatFrames) + (i % 2 * eighth), 0.05f * Touch(i), (i - 1.5f) * 0.4f);
                }

                break;
            }
        }
    }

    /// <summary>
    /// Takes no Rng, so its gains depend only on the level, the note count and whether the note
    /// opens the bar.
    /// </summary>
    public static void Bass(Mix mix, MoodStyle style, Chord chord, int tonic, int at, int beatFrames, float level, bool sparse)
    {
        var root = tonic - 12 + Melodies.Mod(chord.Root, 12);
        // Keeps the root between 16 and 5 semitones below the tonic. With tonic 60, a chord root
        // of 7 stays at 55, while 9 gives 57 and drops to 45.
        if (root > tonic - 5)
        {
            root -= 12;
        }

        var count = sparse ? Math.Min(style.BassNotesPerBar, 2) : style.BassNotesPerBar;
        // The count must be at least 1. Notes divide the bar evenly whatever the beat: two in a
        // meter of 3 are a beat and a half apart. Rounding cannot build up, as each bar starts
        // afresh from its own position.
        var step = beatFrames * style.Meter / count;
        for (var i = 0; i < count; i++)
        {
            // Walk to the fifth on the off notes of a busy bass line.
            var p = count >= 4 && i % 2 == 1 ? root + 7 : root;
            var gain = (count >= 8 ? 0.15f : 0.21f) * level * (i == 0 ? 1 : 0.9f);
            mix.Add(Voices.Later.Bass(Voices.Frequency(p), step / (double)Mix.Rate * 0.9), at + (i * step), gain, 0);
        }
    }

    /// <summary>
    /// A style number outside 1 to 4 plays no drums. There is no sparse form; a lighter section
    /// only passes a lower level.
    /// </summary>
    public static void Drums(Mix mix, MoodStyle style, int at, int beatFrames, Rng rng, float level)
    {
        var eighth = beatFrames / 2;
        var meter = style.Meter;
        switch (style.Drums)
        {
            case 1:
                for (var i = 0; i < 2 * meter; i++)
                {
                    mix.Add(Voices.Later.Shaker(rng), at + (i * eighth), (i % 2 == 0 ? 0.04f : 0.07f) * level, 0.3f);
                }

                break;
            case 2:
                mix.Add(Voices.Later.Kick(), at, 0.3f * level, 0);
                // Falls two and a half beats in, which needs a meter of at least three.
                mix.Add(Voices.Later.Kick(), at + (beatFrames * 2) + eighth, 0.2f * level, 0);
                for (var i = 0; i < 2 * meter; i++)
                {
                    mix.Add(Voices.Later.Shaker(rng, 0.09, 0.8f), at + (i * eighth), 0.05f * level, -0.4f);
                }

                break;
            case 3:
                for (var beat = 0; beat < meter; beat++)
                {
                    mix.Add(Voices.Later.Kick(), at + (beat * beatFrames), (beat % 2 == 0 ? 0.32f : 0.16f) * level, 0);
                    // The longer shaker answers the kick on every second beat, beats two and four
                    // in a meter of 4.
                    if (beat % 2 == 1)
                    {
                        mix.Add(Voices.Later.Shaker(rng, 0.14, 0.35f), at + (beat * beatFrames), 0.17f * level, 0.1f);
                    }
                }

                for (var i = 0; i < 2 * meter; i++)
                {
                    mix.Add(Voices.Later.Shaker(rng), at + (i * eighth), 0.05f * level, 0.45f);
                }

                break;
            case 4:
                // A ballroom's light hand: a soft kick on the one, a brush on two and three.
                mix.Add(Voices.Later.Kick(), at, 0.24f * level, 0);
                for (var beat = 1; beat < meter; beat++)
                {
                    mix.Add(Voices.Later.Shaker(rng, 0.12, 0.7f), at + (beat * beatFrames), (beat == 1 ? 0.09f : 0.07f) * level, 0.2f);
                }

                break;
        }
    }

    /// <summary>A close voicing around the middle of the keyboard.</summary>
    private static int[] Voicing(Chord chord, int tonic)
    {
        // The root ends up from 4 below to 7 above the tonic, so chords stay close together as
        // they change.
        var root = tonic + Melodies.Mod(chord.Root, 12);
        if (root > tonic + 7)
        {
            root -= 12;
        }

        // Tones above the octave fold down, so a 14 becomes a 2. With tonic 60, root 9 and tones
        // 0, 4, 7, 14, the root is 57 and the result 57, 59, 61, 64. Callers rely on the ascending
        // order, taking the first entry as the lowest note and the last as the top; Distinct keeps
        // a folded tone from doubling another.
        return chord.Tones.Select(t => root + (t > 12 ? t - 12 : t)).Select(p => p < tonic - 5 ? p + 12 : p).Order().Distinct().ToArray();
    }
}
