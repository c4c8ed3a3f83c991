namespace Briarhall.Content.Sound;

/// <summary>Melody writing: four-bar phrases over a chord cycle, their answers and ornamented repeats.</summary>
public static class Melodies
{
    /// <summary>
    /// Beat counts from the start of the phrase, not of the bar.
    /// </summary>
    public readonly record struct Note(double Beat, double Length, int Pitch);

    /// <summary>Four bars of melody: strong beats on chord tones, steps in between, a long note to close.</summary>
    public static List<Note> Phrase(MoodStyle style, Chord[] chords, int tonic, Rng rng)
    {
        var notes = new List<Note>();
        var low = tonic + 12;
        var high = tonic + 26;
        var pitch = Nearest(ChordPitches(chords[0], tonic, low, high), tonic + 19);
        var meter = style.Meter;
        for (var b = 0; b < 4; b++)
        {
            // The closing bar: two halves in common time, a dotted half in a waltz.
            var rhythm = b == 3 ? (meter == 3 ? [3.0] : [2.0, 2.0]) : rng.Pick(style.Rhythms);
            var beat = 0.0;
            for (var k = 0; k < rhythm.Length; k++)
            {
                // The downbeat is strong in every metre; common time leans on its third beat too.
                var strong = beat == 0 || (meter == 4 && beat == 2);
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
                    pitch = Step(style, tonic, pitch, rng.Pick([-2, -1, -1, 1, 1, 2]));
                }

                notes.Add(new Note((b * meter) + beat, rhythm[k], pitch));
                beat += rhythm[k];
            }
        }

        return notes;
    }

    /// <summary>The phrase again with a new last bar that comes to rest on the last chord's root, an octave step away.</summary>
    public static List<Note> Answer(List<Note> phrase, MoodStyle style, Chord lastChord, int tonic, Rng rng)
    {
        var meter = style.Meter;
        var answer = phrase.Where(n => n.Beat < 3 * meter).ToList();
        var tones = ChordPitches(lastChord, tonic, tonic + 12, tonic + 26);
        var pitch = answer.Count > 0 ? answer[^1].Pitch : tonic + 19;
        var rhythm = rng.Pick(style.Rhythms);
        var beat = 3.0 * meter;
        for (var k = 0; k < rhythm.Length; k++)
        {
            var last = k == rhythm.Length - 1;
            pitch = last
                ? Nearest(tones.Where(p => Mod(p - tonic - lastChord.Root, 12) == 0).DefaultIfEmpty(pitch).ToArray(), pitch)
                : Nearest(tones, pitch + rng.Pick([-4, -2, 2, 4]));
            answer.Add(new Note(beat, last ? (4 * meter) - beat : rhythm[k], pitch));
            beat += rhythm[k];
        }

        return answer;
    }

    /// <summary>
    /// The phrase as a player would vary it on a repeat: some long notes split into a note and a
    /// passing step, some short pairs joined, a few notes moved to a neighbouring chord tone.
    /// </summary>
    public static List<Note> Ornament(List<Note> phrase, MoodStyle style, int tonic, Rng rng)
    {
        var result = new List<Note>();
        for (var i = 0; i < phrase.Count; i++)
        {
            var n = phrase[i];
            var closing = i == phrase.Count - 1;
            if (!closing && n.Length >= 2 && rng.Chance(0.45))
            {
                var half = n.Length / 2;
                result.Add(n with { Length = half });
                result.Add(new Note(n.Beat + half, half, Step(style, tonic, n.Pitch, rng.Pick([-1, 1]))));
            }
            else if (!closing && n.Length <= 0.5 && i + 1 < phrase.Count - 1 && rng.Chance(0.35))
            {
                result.Add(n with { Length = n.Length + phrase[i + 1].Length });
                // Skips the note just absorbed; the condition above keeps the closing note from
                // being swallowed.
                i++;
            }
            else if (!closing && i > 0 && rng.Chance(0.2))
            {
                // Moves two scale degrees; the chord is not consulted.
                result.Add(n with { Pitch = Step(style, tonic, n.Pitch, rng.Pick([-2, 2])) });
            }
            else
            {
                result.Add(n);
            }
        }

        return result;
    }

    /// <summary>
    /// Ascending, in any octave: a tone of 14 matches like 2.
    /// </summary>
    public static int[] ChordPitches(Chord chord, int tonic, int low, int high) =>
        Enumerable.Range(low, Math.Max(0, high - low + 1)).Where(p => chord.Tones.Any(t => Mod(p - tonic - chord.Root - t, 12) == 0)).ToArray();

    /// <summary>
    /// C#'s % keeps the sign, so -1 becomes 11 for m = 12.
    /// </summary>
    public static int Mod(int a, int m) => ((a % m) + m) % m;

    /// <summary>
    /// Snaps the pitch to the scale before counting steps, and stops at the ends of a range two
    /// semitones wider each way than Phrase's. The scale must not be empty, or Clamp throws.
    /// </summary>
    private static int Step(MoodStyle style, int tonic, int pitch, int steps)
    {
        var scale = Enumerable.Range(tonic + 10, 19).Where(p => style.Scale.Contains(Mod(p - tonic, 12))).ToArray();
        var index = Array.IndexOf(scale, Nearest(scale, pitch));
        return scale[Math.Clamp(index + steps, 0, scale.Length - 1)];
    }

    /// <summary>
    /// Ties go to the earlier entry, the lower pitch in an ascending list.
    /// </summary>
    private static int Nearest(int[] pitches, int target) =>
        pitches.Length == 0 ? target : pitches.MinBy(p => Math.Abs(p - target));
}
