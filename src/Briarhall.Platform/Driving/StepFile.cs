/*
 * Turns the text of a step file into Step records that StepRunner.Run plays in order. Parse cuts
 * the text into lines and hands each to ParseLine, which has Tokenize split it into words and
 * quoted strings, then picks a StepKind from the verb and the shape of its arguments. The small
 * helpers below check single values and throw FormatException with the reason; Parse catches it
 * and adds the line number. Nothing is kept between lines, so a line's meaning never depends on
 * the ones before it.
 */
using System.Globalization;
using System.Text;

namespace Briarhall.Platform.Driving;

public enum StepKind
{
    ClickText,
    ClickPath,
    Type,
    Keys,
    Key,
    Advance,
    AdvanceUntil,
    WaitText,
    WaitPath,
    WaitNoText,
    WaitNoPath,
    WaitScene,
    Expect,
    ExpectNo,
    ExpectPath,
    ExpectNoPath,
    ExpectFocus,
    Shot,
    Sleep,
    Scroll,
    Operator,
    Server,
    Remember,
}

/// <summary>
/// One step of a step file. <see cref="Text"/> holds the step's text, path, scene or shot name;
/// <see cref="Seconds"/> the time limit or pause (or the distance to scroll); <see cref="Count"/> the most presses;
/// <see cref="Words"/> the words of an operator command; <see cref="Text"/> of a server step, what happens to the game's server.
/// <see cref="Name"/> is the value a remember step keeps, or the one a type or keys step types in place of its text ($NAME).
/// </summary>
public sealed record Step(int Line, StepKind Kind, string Source, string Text = "", double Seconds = 0, int Count = 0, KeyChord? Key = null, IReadOnlyList<string>? Words = null, string? Name = null);

/// <summary>
/// The step files of scripted play: one step a line, "#" starts a comment, strings in double quotes
/// with \" and \\ escapes. A file with any malformed line is refused whole.
/// </summary>
public static class StepFile
{
    /// <summary>
    /// Taken when nothing follows what a wait step waits for: `wait "Ready"` gets 30, `wait "Ready"
    /// 5` gets 5.
    /// </summary>
    public const double DefaultWaitSeconds = 30;

    public const int DefaultMaxPresses = 500;

    /// <summary>The steps, or the malformed lines ("line 3: ...") and no steps.</summary>
    public static (IReadOnlyList<Step> Steps, IReadOnlyList<string> Errors) Parse(string text)
    {
        var steps = new List<Step>();
        var errors = new List<string>();
        // Each kind of line ending becomes one \n first, so "\r\n" counts as a single line and the
        // reported numbers hold.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Caught line by line, so one pass reports every malformed line. Only FormatException
            // is collected; any other exception leaves Parse.
            try
            {
                if (ParseLine(i + 1, lines[i]) is { } step)
                {
                    steps.Add(step);
                }
            }
            catch (FormatException e)
            {
                errors.Add(string.Create(CultureInfo.InvariantCulture, $"line {i + 1}: {e.Message}"));
            }
        }

        // A file of only comments also gives no steps, so a caller must look at Errors to tell it
        // from a refused one.
        return errors.Count > 0 ? ([], errors) : (steps, errors);
    }

    private readonly record struct Token(string Value, bool Quoted);

    /// <summary>
    /// Returns null for a blank or comment-only line and throws FormatException for a malformed
    /// one. For each verb the accepted shapes come first, and a case without a shape then reports
    /// what was expected.
    /// </summary>
    private static Step? ParseLine(int line, string raw)
    {
        var (tokens, source) = Tokenize(raw);
        if (tokens.Count == 0)
        {
            return null;
        }

        var verb = tokens[0];
        var args = tokens.Skip(1).ToList();
        if (verb.Quoted)
        {
            throw new FormatException("a step begins with its name, not a string");
        }

        // The base that the cases copy with their own values. Advance is already its kind, so a
        // bare `advance` returns it unchanged.
        var step = new Step(line, StepKind.Advance, source);
        switch (verb.Value)
        {
            case "click" when args is [{ Quoted: true } t]:
                return step with { Kind = StepKind.ClickText, Text = NonEmpty(t.Value) };
            case "click" when args is [{ Quoted: false } p] && IsPath(p.Value):
                return step with { Kind = StepKind.ClickPath, Text = p.Value[1..] };
            case "click":
                throw new FormatException("click needs a \"text\" or an @path");
            // An empty string is accepted here, unlike for keys, which goes through NonEmpty.
            case "type" when args is [{ Quoted: true } t]:
                return step with { Kind = StepKind.Type, Text = t.Value };
            // Only an unquoted $NAME refers to a value; `type "$code"` types those five
            // characters. Whether the value exists is checked when the step is played, since a
            // remember step may set it earlier in the play.
            case "type" or "keys" when args is [{ Quoted: false } v] && v.Value.StartsWith('$'):
                return step with { Kind = verb.Value == "type" ? StepKind.Type : StepKind.Keys, Name = ValueName(v.Value[1..]) };
            case "keys" when args is [{ Quoted: true } t]:
                return step with { Kind = StepKind.Keys, Text = NonEmpty(t.Value) };
            case "remember" when args is [{ Quoted: false } n, { Quoted: false } p] && IsPath(p.Value):
                return step with { Kind = StepKind.Remember, Name = ValueName(n.Value), Text = p.Value[1..] };
            case "remember":
                throw new FormatException("remember needs a NAME and an @path, e.g. remember code @Canvas/Popup/Code");
            case "key" when args is [{ Quoted: false } k]:
                return step with { Kind = StepKind.Key, Key = KeyChord.Parse(k.Value) };
            case "advance" when args is []:
                return step;
            case "advance" when args is [{ Value: "until", Quoted: false }, { Quoted: true } t, .. var rest]:
                // With `advance until "The end" max 20` the rest is [max, 20] and Count becomes
                // 20. With no rest it is 500, and a lone `max` or a quoted number is refused.
                var max = rest switch
                {
                    [] => DefaultMaxPresses,
                    [{ Value: "max", Quoted: false }, { Quoted: false } n] => Count(n.Value),
                    _ => throw new FormatException("advance until \"text\" takes only max N after the text"),
                };
                return step with { Kind = StepKind.AdvanceUntil, Text = NonEmpty(t.Value), Count = max };
            case "advance":
                throw new FormatException("advance takes nothing, or until \"text\" [max N]");
            // The scene name must be a bare word: `wait scene Title 10` gives Text Title and
            // Seconds 10, while `wait scene "Title"` falls through to the error below.
            case "wait" when args is [{ Value: "scene", Quoted: false }, { Quoted: false } name, .. var rest]:
                return step with { Kind = StepKind.WaitScene, Text = name.Value, Seconds = OptionalSeconds(rest) };
            case "wait" when args is [{ Value: "no", Quoted: false }, { Quoted: false } p, .. var rest] && IsPath(p.Value):
                return step with { Kind = StepKind.WaitNoPath, Text = p.Value[1..], Seconds = OptionalSeconds(rest) };
            case "wait" when args is [{ Value: "no", Quoted: false }, { Quoted: true } t, .. var rest]:
                return step with { Kind = StepKind.WaitNoText, Text = NonEmpty(t.Value), Seconds = OptionalSeconds(rest) };
            case "wait" when args is [{ Quoted: false } p, .. var rest] && IsPath(p.Value):
                return step with { Kind = StepKind.WaitPath, Text = p.Value[1..], Seconds = OptionalSeconds(rest) };
            case "wait" when args is [{ Quoted: true } t, .. var rest]:
                return step with { Kind = StepKind.WaitText, Text = NonEmpty(t.Value), Seconds = OptionalSeconds(rest) };
            case "wait":
                throw new FormatException("wait needs a \"text\", an @path, no and one of them, or scene NAME; then at most the seconds");
            case "expect" when args is [{ Value: "focus", Quoted: false }, { Quoted: true } t]:
                return step with { Kind = StepKind.ExpectFocus, Text = NonEmpty(t.Value) };
            case "expect" when args is [{ Quoted: true } t]:
                return step with { Kind = StepKind.Expect, Text = NonEmpty(t.Value) };
            case "expect" when args is [{ Value: "no", Quoted: false }, { Quoted: true } t]:
                return step with { Kind = StepKind.ExpectNo, Text = NonEmpty(t.Value) };
            case "expect" when args is [{ Quoted: false } p] && IsPath(p.Value):
                return step with { Kind = StepKind.ExpectPath, Text = p.Value[1..] };
            case "expect" when args is [{ Value: "no", Quoted: false }, { Quoted: false } p] && IsPath(p.Value):
                return step with { Kind = StepKind.ExpectNoPath, Text = p.Value[1..] };
            case "expect":
                throw new FormatException("expect needs a \"text\", an @path, no and one of them, or focus and a \"text\"");
            // The unquoted test must come before IsFileName, which reads the first character: a
            // bare word has at least one, but a quoted string may be empty.
            case "shot" when args is [{ Quoted: false } n] && IsFileName(n.Value):
                return step with { Kind = StepKind.Shot, Text = n.Value };
            case "shot":
                throw new FormatException("shot needs a NAME of letters, digits, '-', '_' or '.'");
            case "scroll" when args is [{ Quoted: false } p, { Quoted: false } n] && IsPath(p.Value):
                return step with { Kind = StepKind.Scroll, Text = p.Value[1..], Seconds = Distance(n.Value) };
            case "scroll":
                throw new FormatException("scroll needs an @path and a distance (canvas units, negative goes back up)");
            // Quoting is dropped but the grouping stays: `push "*" "Hello all"` becomes the three
            // words push, * and Hello all.
            case "operator" when args.Count > 0:
                return step with { Kind = StepKind.Operator, Words = args.Select(a => a.Value).ToList() };
            case "operator":
                throw new FormatException("operator needs the words of an operator command, e.g. push \"*\" \"text\"");
            case "server" when args is [{ Quoted: false, Value: "kill" or "pause" or "resume" or "damage" } what]:
                return step with { Kind = StepKind.Server, Text = what.Value };
            case "server":
                throw new FormatException("server needs kill, pause, resume or damage");
            case "sleep" when args is [{ Quoted: false } n]:
                return step with { Kind = StepKind.Sleep, Seconds = Seconds(n.Value) };
            case "keys":
                throw new FormatException("keys needs one \"text\" of the letters to press, e.g. \"gksdud\"");
            // Reached only when the arguments fitted none of the shapes above for these verbs.
            case "type" or "key" or "sleep":
                throw new FormatException(verb.Value + (verb.Value == "type" ? " needs one \"text\" or a remembered $NAME" : verb.Value == "key" ? " needs one key, e.g. Escape or Ctrl+V" : " needs the seconds"));
            // Verbs are compared with case, so `Click` ends here too.
            default:
                throw new FormatException("unknown step " + verb.Value);
        }
    }

    /// <summary>
    /// A lone @ is no path, so cutting off the first character always leaves some text.
    /// </summary>
    private static bool IsPath(string word) => word.Length > 1 && word[0] == '@';

    /// <summary>A remembered value's name: letters, digits and '_', as --let NAME=VALUE gives it too.</summary>
    public static bool IsValueName(string name) => name.Length is > 0 and <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private static string ValueName(string name) => IsValueName(name) ? name : throw new FormatException("not a value's name (letters, digits, _): " + name);

    private static string NonEmpty(string text) => text.Length > 0 ? text : throw new FormatException("the text is empty");

    /// <summary>
    /// Takes what is left after a wait step's target: nothing, or one bare number. A quoted number
    /// or a second word is refused.
    /// </summary>
    private static double OptionalSeconds(List<Token> rest) => rest switch
    {
        [] => DefaultWaitSeconds,
        [{ Quoted: false } n] => Seconds(n.Value),
        _ => throw new FormatException("only the seconds may follow"),
    };

    /// <summary>
    /// Digits with an optional decimal point, above 0 and at most 86400 (one day). Signs, exponents
    /// and group separators are refused, and the invariant culture makes 2.5 read the same on every
    /// machine.
    /// </summary>
    private static double Seconds(string value) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 86400
            ? s
            : throw new FormatException("not a number of seconds: " + value);

    /// <summary>
    /// Unlike Seconds this accepts a leading sign, but not 0; both -100000 and 100000 are still
    /// allowed.
    /// </summary>
    private static double Distance(string value) =>
        double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d) && d != 0 && Math.Abs(d) <= 100000
            ? d
            : throw new FormatException("not a distance: " + value);

    /// <summary>
    /// Digits only, at least 1. A number too large for an int fails to parse and gets the same
    /// message.
    /// </summary>
    private static int Count(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException("not a number of presses: " + value);

    // A shot's name becomes a file name in the shots folder, never a path out of it.
    private static bool IsFileName(string name) =>
        name.Length <= 100 && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>The tokens of a line and the line as written without its comment.</summary>
    private static (List<Token> Tokens, string Source) Tokenize(string line)
    {
        var tokens = new List<Token>();
        var i = 0;
        // Stays at the line's length unless a comment starts, so the returned source ends just
        // before the #.
        var end = line.Length;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (c == '#')
            {
                // Strings are consumed whole in the branch below, so the # in `click "Item #3"`
                // never gets here.
                end = i;
                break;
            }
            else if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                // Ends only at the closing quote or by throwing, so a string cannot run on into
                // the next line.
                while (true)
                {
                    if (i >= line.Length)
                    {
                        throw new FormatException("the string is not closed");
                    }

                    var d = line[i++];
                    if (d == '"')
                    {
                        break;
                    }

                    if (d == '\\')
                    {
                        // A backslash as the last character counts as an unclosed string. Only \"
                        // and \\ are known, so \n in a string is refused.
                        var e = i < line.Length ? line[i++] : throw new FormatException("the string is not closed");
                        sb.Append(e is '"' or '\\' ? e : throw new FormatException("unknown escape \\" + e));
                    }
                    else
                    {
                        sb.Append(d);
                    }
                }

                // Refuses `"OK"5`, which would otherwise read as two tokens; a comment may follow
                // the quote directly.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    throw new FormatException("a string must stand apart from what follows it");
                }

                tokens.Add(new Token(sb.ToString(), true));
            }
            else
            {
                var start = i;
                // A # ends a word even without a space before it, so an unquoted path can hold
                // neither # nor spaces.
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    if (line[i] == '"')
                    {
                        throw new FormatException("a quote inside a word");
                    }

                    i++;
                }

                tokens.Add(new Token(line[start..i], false));
            }
        }

        // StepRunner prints this trimmed source in its ok and FAIL lines.
        return (tokens, line[..end].Trim());
    }
}
