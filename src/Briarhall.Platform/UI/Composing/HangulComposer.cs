namespace Briarhall.Platform.UI.Composing;

/// <summary>
/// Korean on the 2-beolsik layout: initial, medial and final jamo make one syllable (double vowels
/// such as ㅘ and double finals such as ㄳ included); a vowel after a final takes that final (or the
/// second half of a double final) into the next syllable. The syllable is kept as the jamo typed
/// into it, so Backspace takes back one jamo at a time.
/// </summary>
internal sealed class HangulComposer : IComposer
{
    // Letter keys a..z and the jamo they type; the second row is Shift's.
    private const string Plain = "ㅁㅠㅊㅇㄷㄹㅎㅗㅑㅓㅏㅣㅡㅜㅐㅔㅂㄱㄴㅅㅕㅍㅈㅌㅛㅋ";
    private const string Shifted = "ㅁㅠㅊㅇㄸㄹㅎㅗㅑㅓㅏㅣㅡㅜㅒㅖㅃㄲㄴㅆㅕㅍㅉㅌㅛㅋ";

    // The orders of the precomposed syllable block: 0xAC00 + (initial × 21 + medial) × 28 + final.
    private const string Initials = "ㄱㄲㄴㄷㄸㄹㅁㅂㅃㅅㅆㅇㅈㅉㅊㅋㅌㅍㅎ";
    private const string Medials = "ㅏㅐㅑㅒㅓㅔㅕㅖㅗㅘㅙㅚㅛㅜㅝㅞㅟㅠㅡㅢㅣ";
    private const string Finals = "\0ㄱㄲㄳㄴㄵㄶㄷㄹㄺㄻㄼㄽㄾㄿㅀㅁㅂㅄㅅㅆㅇㅈㅊㅋㅌㅍㅎ";

    private static readonly Dictionary<(char, char), char> Pairs = new()
    {
        [('ㅗ', 'ㅏ')] = 'ㅘ', [('ㅗ', 'ㅐ')] = 'ㅙ', [('ㅗ', 'ㅣ')] = 'ㅚ', [('ㅜ', 'ㅓ')] = 'ㅝ',
        [('ㅜ', 'ㅔ')] = 'ㅞ', [('ㅜ', 'ㅣ')] = 'ㅟ', [('ㅡ', 'ㅣ')] = 'ㅢ',
        [('ㄱ', 'ㅅ')] = 'ㄳ', [('ㄴ', 'ㅈ')] = 'ㄵ', [('ㄴ', 'ㅎ')] = 'ㄶ', [('ㄹ', 'ㄱ')] = 'ㄺ',
        [('ㄹ', 'ㅁ')] = 'ㄻ', [('ㄹ', 'ㅂ')] = 'ㄼ', [('ㄹ', 'ㅅ')] = 'ㄽ', [('ㄹ', 'ㅌ')] = 'ㄾ',
        [('ㄹ', 'ㅍ')] = 'ㄿ', [('ㄹ', 'ㅎ')] = 'ㅀ', [('ㅂ', 'ㅅ')] = 'ㅄ',
    };

    // The jamo typed into the syllable being composed, in order.
    private readonly List<char> _typed = [];
    private Syllable _now;

    public string Composing => _now.Text;

    /// <summary>The jamo a letter key types on the 2-beolsik layout, or null for a key that is not a letter.</summary>
    public static char? JamoOf(char letter) => letter switch
    {
        >= 'a' and <= 'z' => Plain[letter - 'a'],
        >= 'A' and <= 'Z' => Shifted[letter - 'A'],
        _ => null,
    };

    public string Feed(char letter)
    {
        if (JamoOf(letter) is not { } jamo)
        {
            return "";
        }

        if (_now.Take(jamo) is { } next)
        {
            // The syllable is full: it is finished, and the new one starts with what it gave up.
            var done = next.Finished.Text;
            _typed.Clear();
            _typed.AddRange(next.Carried);
            _typed.Add(jamo);
            _now = Replay(_typed);
            return done;
        }

        _typed.Add(jamo);
        _now = Replay(_typed);
        return "";
    }

    public bool Back()
    {
        if (_typed.Count == 0)
        {
            return false;
        }

        _typed.RemoveAt(_typed.Count - 1);
        _now = Replay(_typed);
        return true;
    }

    public string Commit()
    {
        var text = _now.Text;
        _typed.Clear();
        _now = default;
        return text;
    }

    private static Syllable Replay(List<char> typed)
    {
        var s = default(Syllable);
        foreach (var j in typed)
        {
            // Jamo kept for one syllable always fit in it.
            s.Take(j);
        }

        return s;
    }

    private static bool IsVowel(char j) => j >= 'ㅏ';

    /// <summary>A syllable under way: its jamo, '\0' where there is none yet.</summary>
    private struct Syllable
    {
        public char Initial;
        public char Vowel1;
        public char Vowel2;
        public char Final1;
        public char Final2;

        /// <summary>What a full syllable hands on: itself as finished, and the jamo the next syllable starts with.</summary>
        public readonly record struct Split(Syllable Finished, char[] Carried);

        /// <summary>Adds a jamo; null when it fits, or the split when the syllable must end first.</summary>
        public Split? Take(char j)
        {
            if (IsVowel(j))
            {
                if (Final1 != '\0')
                {
                    // The last final opens the next syllable.
                    var finished = this;
                    char carried;
                    if (Final2 != '\0')
                    {
                        carried = Final2;
                        finished.Final2 = '\0';
                    }
                    else
                    {
                        carried = Final1;
                        finished.Final1 = '\0';
                    }

                    return new Split(finished, [carried]);
                }

                if (Vowel1 == '\0')
                {
                    Vowel1 = j;
                    return null;
                }

                if (Vowel2 == '\0' && Pairs.ContainsKey((Vowel1, j)))
                {
                    Vowel2 = j;
                    return null;
                }

                return new Split(this, []);
            }

            if (Initial == '\0' && Vowel1 == '\0')
            {
                Initial = j;
                return null;
            }

            // A final needs an initial and a vowel before it; ㄸ, ㅃ and ㅉ are never finals.
            if (Initial != '\0' && Vowel1 != '\0' && Final1 == '\0' && Finals.Contains(j, StringComparison.Ordinal))
            {
                Final1 = j;
                return null;
            }

            if (Final1 != '\0' && Final2 == '\0' && Pairs.ContainsKey((Final1, j)))
            {
                Final2 = j;
                return null;
            }

            return new Split(this, []);
        }

        public readonly string Text
        {
            get
            {
                var vowel = Vowel2 == '\0' ? Vowel1 : Pairs[(Vowel1, Vowel2)];
                var final = Final2 == '\0' ? Final1 : Pairs[(Final1, Final2)];
                if (Initial == '\0' || vowel == '\0')
                {
                    // A lone consonant or vowel shows as its jamo.
                    return Initial != '\0' ? Initial.ToString() : vowel == '\0' ? "" : vowel.ToString();
                }

                var code = 0xAC00 + (((Initials.IndexOf(Initial, StringComparison.Ordinal) * 21) + Medials.IndexOf(vowel, StringComparison.Ordinal)) * 28)
                    + (final == '\0' ? 0 : Finals.IndexOf(final, StringComparison.Ordinal));
                return ((char)code).ToString();
            }
        }
    }
}
