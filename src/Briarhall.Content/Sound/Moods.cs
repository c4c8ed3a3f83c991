namespace Briarhall.Content.Sound;

public enum Mood
{
    Calm,
    Happy,
    Tender,
    Sad,
    Tense,
    Festive,
    Mystery,
}

/// <summary>A chord: its root in semitones above the key's tonic, and its tones above that root.</summary>
public readonly record struct Chord(int Root, int[] Tones);

/// <summary>How accompaniment is played under the melody.</summary>
public enum Accompaniment
{
    HarpArpeggio,
    KeysArpeggio,
    KeysOffbeat,
    PulsingPluck,
    BellArpeggio,

    /// <summary>The waltz's oom-pah-pah: the bass takes the first beat, a light chord the second and third.</summary>
    WaltzChords,
}

public enum LeadVoice
{
    Flute,
    Bell,
    Keys,
    Pluck,
    Strings,
}

/// <summary>The sections a piece is made of (<see cref="Composer"/> says what each plays).</summary>
public enum Part
{
    Intro,
    Tune,
    Variation,
    Bridge,
    Break,
    Climax,
    Outro,

    /// <summary>The full band with no tune over it: the groove alone.</summary>
    Groove,

    /// <summary>The bridge's chords again, lighter, the bridge tune ornamented in the lead's own voice.</summary>
    Trio,
}

/// <summary>
/// A mood's layout: the sections that open every piece, those added in turn until the piece is long
/// enough, then the outro (four bars) that leads back round to the intro.
/// </summary>
public sealed record Form((Part Part, int Bars)[] Opening, (Part Part, int Bars)[] More);

public sealed record MoodStyle(
    Mood Mood,
    int Tempo,
    int Tonic,
    int[] Scale,
    Chord[] Verse,
    Chord[] Bridge,
    Accompaniment Accompaniment,
    LeadVoice Lead,
    bool Pad,
    int BassNotesPerBar,
    int Drums,
    double RestChance,
    double[][] Rhythms,
    float ReverbWet,
    int Meter,
    Form Form,
    double Loudness);

/// <summary>The seven moods' styles, and which mood a music name belongs to.</summary>
public static class Moods
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    private static readonly int[] Maj = [0, 4, 7];
    private static readonly int[] Min = [0, 3, 7];
    private static readonly int[] Maj7 = [0, 4, 7, 11];
    private static readonly int[] Min7 = [0, 3, 7, 10];
    private static readonly int[] Dom7 = [0, 4, 7, 10];
    private static readonly int[] Add9 = [0, 4, 7, 14];
    private static readonly int[] Sus4 = [0, 5, 7];
    private static readonly int[] MinAdd9 = [0, 3, 7, 14];

    private static readonly double[][] Flowing = [[1, 1, 2], [2, 1, 1], [1.5, 0.5, 2], [1, 1, 1, 1], [3, 1], [2, 2]];
    private static readonly double[][] Lively = [[0.5, 0.5, 1, 1, 1], [1, 0.5, 0.5, 2], [1, 1, 0.5, 0.5, 1], [1.5, 0.5, 1, 1], [0.5, 0.5, 0.5, 0.5, 2]];
    private static readonly double[][] Slow = [[2, 2], [3, 1], [4], [1, 1, 2], [2, 1, 1]];
    private static readonly double[][] Waltz = [[1, 1, 1], [2, 1], [1.5, 0.5, 1], [3], [1, 2], [0.5, 0.5, 1, 1]];

    // The layouts. Calm and tender unfold slowly with a break in the middle; happy is verse and
    // chorus (the climax) twice over; tense starts on its pulse alone and keeps dropping to the bare
    // groove; the waltz goes tune, tune, bridge and trio, like a ballroom's.
    private static readonly Form Song = new(
        [(Part.Intro, 4), (Part.Tune, 8), (Part.Variation, 8), (Part.Bridge, 8)],
        [(Part.Break, 4), (Part.Climax, 8), (Part.Bridge, 8), (Part.Variation, 8), (Part.Tune, 8)]);

    private static readonly Form Chorus = new(
        [(Part.Intro, 4), (Part.Tune, 8), (Part.Climax, 8), (Part.Variation, 8), (Part.Climax, 8), (Part.Bridge, 8)],
        [(Part.Break, 4), (Part.Climax, 8), (Part.Variation, 8), (Part.Climax, 8)]);

    private static readonly Form Pulse = new(
        [(Part.Intro, 8), (Part.Groove, 4), (Part.Tune, 8), (Part.Groove, 4), (Part.Bridge, 8), (Part.Break, 4), (Part.Climax, 8)],
        [(Part.Groove, 4), (Part.Variation, 8), (Part.Bridge, 8), (Part.Break, 4), (Part.Climax, 8)]);

    private static readonly Form Ballroom = new(
        [(Part.Intro, 4), (Part.Tune, 8), (Part.Variation, 8), (Part.Bridge, 8), (Part.Trio, 8), (Part.Tune, 8), (Part.Climax, 8)],
        [(Part.Trio, 8), (Part.Bridge, 8), (Part.Variation, 8), (Part.Climax, 8)]);

    /// <summary>
    /// A mood's style. Loudness is the integrated loudness (LUFS) a piece is brought to: the lively
    /// moods up front, the quiet ones behind them, sadness softest, so a scene change from one to
    /// another is felt without anyone reaching for the volume.
    /// </summary>
    public static MoodStyle Style(Mood mood) => mood switch
    {
        // F major, an easy walking pace: I – vi – IV – V with sevenths, a piano over a harp and a
        // soft shaker (the variations hand the tune to a flute).
        Mood.Calm => new(mood, 84, 53, Major,
            [new(0, Maj7), new(9, Min7), new(5, Maj7), new(7, Sus4)],
            [new(2, Min7), new(4, Min7), new(5, Maj7), new(7, Dom7)],
            Accompaniment.HarpArpeggio, LeadVoice.Keys, true, 1, 1, 0.15, Flowing, 2.2f, 4, Song, -19),
        // G major: I – V – vi – IV, bright and bouncing.
        Mood.Happy => new(mood, 108, 55, Major,
            [new(0, Maj), new(7, Maj), new(9, Min), new(5, Maj)],
            [new(5, Maj), new(7, Maj), new(4, Min), new(9, Min7)],
            Accompaniment.KeysOffbeat, LeadVoice.Bell, false, 2, 1, 0.08, Lively, 1.8f, 4, Chorus, -16.5),
        // E flat major, slow: I – V – vi – IV with added ninths, bowed strings over a piano.
        Mood.Tender => new(mood, 58, 51, Major,
            [new(0, Add9), new(7, Sus4), new(9, Min7), new(5, Add9)],
            [new(2, Min7), new(7, Dom7), new(4, Min7), new(9, Min7)],
            Accompaniment.KeysArpeggio, LeadVoice.Strings, true, 1, 0, 0.2, Slow, 3.0f, 4, Song, -20),
        // A minor: i – VI – III – VII, slow, with a pad under the piano.
        Mood.Sad => new(mood, 62, 57, Minor,
            [new(0, MinAdd9), new(8, Maj7), new(3, Maj), new(10, Maj)],
            [new(5, Min7), new(0, Min), new(8, Maj7), new(7, Sus4)],
            Accompaniment.KeysArpeggio, LeadVoice.Keys, true, 1, 0, 0.25, Slow, 3.0f, 4, Song, -21.5),
        // D minor: i – VI – VII – V over a pulsing bass and a ticking beat.
        Mood.Tense => new(mood, 96, 50, Minor,
            [new(0, Min), new(8, Maj), new(10, Maj), new(7, Dom7)],
            [new(0, Min), new(1, Maj), new(0, Min), new(7, Dom7)],
            Accompaniment.PulsingPluck, LeadVoice.Pluck, true, 8, 2, 0.3, Flowing, 1.6f, 4, Pulse, -17),
        // A waltz in C major, a bar to the step: I – IV – V7 – I, bells over oom-pah-pah; the bridge
        // turns to vi and ii.
        Mood.Festive => new(mood, 156, 48, Major,
            [new(0, Maj), new(5, Maj), new(7, Dom7), new(0, Maj)],
            [new(9, Min), new(2, Min7), new(7, Sus4), new(7, Dom7)],
            Accompaniment.WaltzChords, LeadVoice.Bell, false, 1, 4, 0.05, Waltz, 1.9f, 3, Ballroom, -16),
        // E dorian: glassy bells over a pad; the bridge wanders to the major sixth chord.
        _ => new(Mood.Mystery, 70, 52, Dorian,
            [new(0, MinAdd9), new(5, Dom7), new(0, Min7), new(10, Add9)],
            [new(8, Maj7), new(3, Maj7), new(5, Maj), new(7, Sus4)],
            Accompaniment.BellArpeggio, LeadVoice.Bell, true, 1, 0, 0.3, Slow, 3.2f, 4, Song, -19.5),
    };

    private static readonly (Mood Mood, string[] Words)[] Keywords =
    [
        (Mood.Festive, ["festive", "festival", "party", "ball", "dance", "celebrat", "축제", "파티", "무도회", "축하", "잔치", "댄스"]),
        (Mood.Tense, ["tense", "danger", "chase", "crisis", "battle", "fear", "긴장", "위기", "위험", "추격", "공포", "불안", "다툼"]),
        (Mood.Sad, ["sad", "tear", "sorrow", "farewell", "lonely", "rain", "슬픔", "슬픈", "눈물", "이별", "외로", "그리움", "비오는"]),
        (Mood.Mystery, ["myster", "secret", "night", "moon", "dream", "magic", "미스터리", "비밀", "수수께끼", "밤", "달빛", "꿈", "마법", "신비"]),
        (Mood.Tender, ["tender", "love", "romance", "heart", "sweet", "warm", "설렘", "사랑", "로맨", "다정", "고백", "두근", "따뜻"]),
        (Mood.Happy, ["happy", "joy", "bright", "fun", "morning", "cheer", "기쁨", "행복", "즐거", "밝은", "아침", "신나", "명랑"]),
        (Mood.Calm, ["calm", "peace", "quiet", "gentle", "daily", "tea", "평화", "평온", "잔잔", "일상", "조용", "차분", "티타임", "오후"]),
    ];

    /// <summary>The mood of a music name: by a keyword in it, or else by a hash of the name.</summary>
    public static Mood ForName(string name)
    {
        var lower = name.ToLowerInvariant();
        foreach (var (mood, words) in Keywords)
        {
            if (words.Any(w => lower.Contains(w, StringComparison.Ordinal)))
            {
                return mood;
            }
        }

        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name));
        return (Mood)(hash[0] % 7);
    }
}
