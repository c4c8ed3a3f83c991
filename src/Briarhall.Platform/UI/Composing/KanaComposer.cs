/*
 * Converts typed Latin letters to kana by matching a short buffer of waiting letters against a
 * table of spellings. Feed adds a letter and returns whatever text that settles, Back shortens the
 * buffer, and Commit empties it when composition ends. Only the buffer changes between calls; the
 * table and its set of prefixes are static, built once and shared by the hiragana and katakana
 * composers. The table holds hiragana, and Shape turns finished text into katakana on the way out,
 * so the letters still waiting show as Latin in both modes.
 */
namespace Briarhall.Platform.UI.Composing;

/// <summary>
/// Romaji to kana. Letters wait while they may still begin a kana ("k", "ky", "ts"); a doubled
/// consonant gives っ, "n" before a consonant, "nn" and a trailing "n" give ん; x or l before a
/// kana gives its small form; letters that begin no kana are kept as typed. The long vowel mark
/// comes from the minus key, which the field turns into ー.
/// </summary>
internal sealed class KanaComposer(bool katakana) : IComposer
{
    /// <summary>
    /// Must stay above Prefixes: static fields initialise in textual order, and BuildPrefixes reads
    /// this table.
    /// </summary>
    private static readonly Dictionary<string, string> Table = BuildTable();
    private static readonly HashSet<string> Prefixes = BuildPrefixes();

    /// <summary>
    /// Between calls this is empty or a proper prefix of some spelling, in lower case.
    /// </summary>
    private string _pending = "";

    public string Composing => _pending;

    public string Feed(char letter)
    {
        if (!char.IsAsciiLetter(letter))
        {
            return "";
        }

        _pending += char.ToLowerInvariant(letter);
        var done = "";
        // One letter can settle several pieces, so the rest is tried again until it is empty or
        // may still grow. Each pass that does not break shortens the buffer, which ends the loop.
        // With "ny" waiting, "k" gives ん, then a literal "y", and leaves "k".
        while (_pending.Length > 0)
        {
            // "nn" is itself a spelling and uses up both letters, so "nna" gives んあ and んな takes
            // "nnna".
            if (Table.TryGetValue(_pending, out var kana))
            {
                done += kana;
                _pending = "";
            }
            else if (Prefixes.Contains(_pending))
            {
                break;
            }
            else if (_pending.Length >= 2 && _pending[0] == _pending[1] && _pending[0] != 'n' && !IsVowel(_pending[0]))
            {
                // Only the first of the pair is used: "kk" gives っ and leaves "k", which a
                // following "a" makes か.
                done += "っ";
                _pending = _pending[1..];
            }
            else if (_pending.StartsWith("tc", StringComparison.Ordinal))
            {
                // "tch" as in "matcha".
                done += "っ";
                _pending = _pending[1..];
            }
            else if (_pending[0] == 'n' && _pending.Length >= 2)
            {
                done += "ん";
                _pending = _pending[1..];
            }
            else
            {
                done += _pending[0];
                _pending = _pending[1..];
            }
        }

        return Shape(done);
    }

    public bool Back()
    {
        if (_pending.Length == 0)
        {
            return false;
        }

        // Any shorter start of a prefix is also a prefix, so no new matching is needed. Kana
        // already returned by Feed are out of reach here.
        _pending = _pending[..^1];
        return true;
    }

    public string Commit()
    {
        // A lone "n" waits in Feed because "na" or "nya" could follow; other unfinished letters,
        // such as "ky", come out as typed.
        var text = _pending == "n" ? "ん" : _pending;
        _pending = "";
        return Shape(text);
    }

    /// <summary>Hiragana as katakana in katakana mode; other letters unchanged.</summary>
    private string Shape(string hiragana)
    {
        if (!katakana || hiragana.Length == 0)
        {
            return hiragana;
        }

        return string.Create(hiragana.Length, hiragana, (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
            {
                // The two blocks run in the same order 0x60 apart: か U+304B becomes カ U+30AB.
                span[i] = s[i] is >= 'ぁ' and <= 'ゖ' ? (char)(s[i] + 0x60) : s[i];
            }
        });
    }

    private static bool IsVowel(char c) => c is 'a' or 'i' or 'u' or 'e' or 'o';

    private static Dictionary<string, string> BuildTable()
    {
        var t = new Dictionary<string, string>(StringComparer.Ordinal);
        void Row(string consonant, string kana)
        {
            for (var i = 0; i < 5; i++)
            {
                // The dot marks a column with no kana, so "yi" gets no entry and Feed yields "y"
                // followed by い.
                if (kana[i] != '・')
                {
                    t[consonant + "aiueo"[i]] = kana[i].ToString();
                }
            }
        }

        Row("", "あいうえお");
        Row("k", "かきくけこ");
        Row("g", "がぎぐげご");
        Row("s", "さしすせそ");
        Row("z", "ざじずぜぞ");
        Row("t", "たちつてと");
        Row("d", "だぢづでど");
        Row("n", "なにぬねの");
        Row("h", "はひふへほ");
        Row("b", "ばびぶべぼ");
        Row("p", "ぱぴぷぺぽ");
        Row("m", "まみむめも");
        Row("y", "や・ゆ・よ");
        Row("r", "らりるれろ");
        Row("w", "わ・・・を");
        Row("x", "ぁぃぅぇぉ");
        Row("l", "ぁぃぅぇぉ");
        t["shi"] = "し";
        t["chi"] = "ち";
        t["tsu"] = "つ";
        t["fu"] = "ふ";
        t["ji"] = "じ";
        t["ye"] = "いぇ";
        t["wi"] = "うぃ";
        t["we"] = "うぇ";
        t["nn"] = "ん";
        t["xn"] = "ん";
        foreach (var small in new[] { "x", "l" })
        {
            t[small + "ya"] = "ゃ";
            t[small + "yu"] = "ゅ";
            t[small + "yo"] = "ょ";
            t[small + "tu"] = "っ";
            t[small + "tsu"] = "っ";
            t[small + "wa"] = "ゎ";
        }

        // Contracted sounds: the i-column kana and a small ya, yu, yo (and i, e).
        foreach (var (prefix, kana) in new[]
                 {
                     ("ky", "き"), ("gy", "ぎ"), ("sy", "し"), ("sh", "し"), ("zy", "じ"), ("j", "じ"), ("jy", "じ"),
                     ("ty", "ち"), ("ch", "ち"), ("cy", "ち"), ("dy", "ぢ"), ("ny", "に"), ("hy", "ひ"), ("by", "び"),
                     ("py", "ぴ"), ("my", "み"), ("ry", "り"),
                 })
        {
            t.TryAdd(prefix + "a", kana + "ゃ");
            t.TryAdd(prefix + "u", kana + "ゅ");
            t.TryAdd(prefix + "o", kana + "ょ");
            t.TryAdd(prefix + "e", kana + "ぇ");
            // "sh", "ch" and "j" are left out because their i-forms are the plain し, ち and じ set
            // above.
            if (prefix.EndsWith('y'))
            {
                t.TryAdd(prefix + "i", kana + "ぃ");
            }
        }

        foreach (var (prefix, kana) in new[] { ("f", "ふ"), ("ts", "つ"), ("v", "ゔ") })
        {
            t.TryAdd(prefix + "a", kana + "ぁ");
            t.TryAdd(prefix + "i", kana + "ぃ");
            t.TryAdd(prefix + "e", kana + "ぇ");
            t.TryAdd(prefix + "o", kana + "ぉ");
        }

        t["vu"] = "ゔ";
        return t;
    }

    private static HashSet<string> BuildPrefixes()
    {
        var p = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in Table.Keys)
        {
            // Stops short of the full key, so "kya" adds "k" and "ky" only.
            for (var n = 1; n < key.Length; n++)
            {
                p.Add(key[..n]);
            }
        }

        return p;
    }
}
