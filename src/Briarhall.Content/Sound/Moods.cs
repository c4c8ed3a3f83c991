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
}

public enum LeadVoice
{
    Flute,
    Bell,
    Keys,
    Pluck,
}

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
    float ReverbWet);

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

    public static MoodStyle Style(Mood mood) => mood switch
    {
        // F major: I – vi – IV – V with sevenths; the bridge leans on ii and iii.
        Mood.Calm => new(mood, 72, 53, Major,
            [new(0, Maj7), new(9, Min7), new(5, Maj7), new(7, Sus4)],
            [new(2, Min7), new(4, Min7), new(5, Maj7), new(7, Dom7)],
            Accompaniment.HarpArpeggio, LeadVoice.Flute, true, 1, 0, 0.15, Flowing, 2.6f),
        // G major: I – V – vi – IV, bright and bouncing.
        Mood.Happy => new(mood, 108, 55, Major,
            [new(0, Maj), new(7, Maj), new(9, Min), new(5, Maj)],
            [new(5, Maj), new(7, Maj), new(4, Min), new(9, Min7)],
            Accompaniment.KeysOffbeat, LeadVoice.Bell, false, 2, 1, 0.08, Lively, 1.8f),
        // D major: I – iii – IV – V, warm keys under a soft flute.
        Mood.Tender => new(mood, 66, 50, Major,
            [new(0, Maj7), new(4, Min7), new(5, Maj7), new(7, Sus4)],
            [new(9, Min7), new(5, Add9), new(2, Min7), new(7, Dom7)],
            Accompaniment.KeysArpeggio, LeadVoice.Flute, true, 1, 0, 0.2, Slow, 2.8f),
        // A minor: i – VI – III – VII, slow, with a pad under the piano.
        Mood.Sad => new(mood, 62, 57, Minor,
            [new(0, MinAdd9), new(8, Maj7), new(3, Maj), new(10, Maj)],
            [new(5, Min7), new(0, Min), new(8, Maj7), new(7, Sus4)],
            Accompaniment.KeysArpeggio, LeadVoice.Keys, true, 1, 0, 0.25, Slow, 3.0f),
        // D minor: i – VI – VII – V over a pulsing bass and a ticking beat.
        Mood.Tense => new(mood, 96, 50, Minor,
            [new(0, Min), new(8, Maj), new(10, Maj), new(7, Dom7)],
            [new(0, Min), new(1, Maj), new(0, Min), new(7, Dom7)],
            Accompaniment.PulsingPluck, LeadVoice.Pluck, true, 8, 2, 0.3, Flowing, 1.6f),
        // C major: I – IV – V – I with ii, bells and a light band.
        Mood.Festive => new(mood, 120, 48, Major,
            [new(0, Maj), new(5, Maj), new(7, Dom7), new(0, Maj)],
            [new(9, Min), new(2, Min7), new(7, Sus4), new(7, Dom7)],
            Accompaniment.HarpArpeggio, LeadVoice.Bell, false, 4, 3, 0.05, Lively, 1.6f),
        // E dorian: glassy bells over a pad; the bridge wanders to the major sixth chord.
        _ => new(Mood.Mystery, 70, 52, Dorian,
            [new(0, MinAdd9), new(5, Dom7), new(0, Min7), new(10, Add9)],
            [new(8, Maj7), new(3, Maj7), new(5, Maj), new(7, Sus4)],
            Accompaniment.BellArpeggio, LeadVoice.Bell, true, 1, 0, 0.3, Slow, 3.2f),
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
