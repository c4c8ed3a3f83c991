using System.Text;
using System.Text.RegularExpressions;
using Briarhall.Game.Home;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Core;

/// <summary>
/// What the interface's labels show in the chosen language. The code keeps every interface text in
/// Korean (the game's own words, which its rules set and compare); with Japanese chosen
/// (<c>MainManager.LangNum</c> = 1) each label shows the text's Japanese form from
/// <see cref="JapaneseTexts"/>, looked up when the label is drawn, so a switch shows on the next frame.
/// </summary>
public sealed class InterfaceTexts(GameHost host) : IShownTexts
{
    private static readonly List<Format> Formats = MakeFormats();

    public int Generation => MainManager.LangNumOf(host) == 1 ? 1 : 0;

    public string Shown(string text) => Generation == 1 ? Japanese(text) : text;

    /// <summary>
    /// The Japanese form of an interface text: its entry, else the first format it fits, with the
    /// filled-in parts looked up in turn; a text without Hangul (already Japanese, a number, content)
    /// or with no entry is shown as it is.
    /// </summary>
    public static string Japanese(string text)
    {
        if (!HasHangul(text))
        {
            return text;
        }

        if (JapaneseTexts.Table.TryGetValue(text, out var ja))
        {
            return ja;
        }

        foreach (var f in Formats)
        {
            if (f.Pattern.Match(text) is { Success: true } m)
            {
                var parts = m.Groups.Cast<Group>().Skip(1).Select(g => Japanese(g.Value)).ToArray();
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, f.Japanese, parts);
            }
        }

        return text;
    }

    /// <summary>Whether a Japanese form exists for the text (the entry or a format it fits).</summary>
    public static bool Known(string text) => !HasHangul(text) || JapaneseTexts.Table.ContainsKey(text) || Formats.Exists(f => f.Pattern.IsMatch(text));

    public static bool HasHangul(string text)
    {
        foreach (var c in text)
        {
            if (c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F')
            {
                return true;
            }
        }

        return false;
    }

    private sealed record Format(Regex Pattern, string Japanese, int Literal);

    // A key with {0}, {1} ... is a format: its holes take any text, the rest must match exactly.
    private static List<Format> MakeFormats()
    {
        var formats = new List<Format>();
        foreach (var (korean, japanese) in JapaneseTexts.Table)
        {
            if (!korean.Contains("{0}", StringComparison.Ordinal))
            {
                continue;
            }

            var pattern = new StringBuilder("^");
            var literal = 0;
            foreach (var piece in Regex.Split(korean, @"(\{\d\})"))
            {
                if (Regex.IsMatch(piece, @"^\{\d\}$"))
                {
                    pattern.Append("(.*?)");
                }
                else
                {
                    pattern.Append(Regex.Escape(piece));
                    literal += piece.Length;
                }
            }

            formats.Add(new Format(new Regex(pattern.Append('$').ToString(), RegexOptions.Singleline | RegexOptions.CultureInvariant), japanese, literal));
        }

        // The most specific format wins: the one with the most fixed text.
        formats.Sort((a, b) => b.Literal.CompareTo(a.Literal));
        return formats;
    }
}
