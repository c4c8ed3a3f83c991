/*
 * Turns script text into fault messages instead of throwing, so one run reports as much as it can.
 * Parse produces the numbered lines that Script and Parity work on; AnswerCounts takes such lines
 * from its caller. Script walks one file from top to bottom, carries the state of the open
 * question, the current answer and the shown illustration in locals, and passes spoken words to
 * CheckText and slot arguments to SlotItem. An AssetList has to be built from its markdown first,
 * because Script looks names up in it. Parity needs no asset list and compares two texts by
 * position.
 */
using System.Text.RegularExpressions;

namespace Briarhall.Story;

/// <summary>
/// Reads every story script the way the game's interpreter reads it and finds what a player would
/// trip over: unknown commands, asset names the builder has no brief for, broken question blocks and
/// answers that show nothing, name placeholders hidden inside ordinary words, and the two languages
/// drifting apart. Every problem reads "file:line: what".
/// </summary>
public static partial class ScriptChecks
{
    /// <summary>A line of a script file with its line number, read by the game's own parser.</summary>
    public readonly record struct NumberedLine(int Number, ScriptLine Line)
    {
        public LineKind Kind => Line.Kind;

        public string Raw => Line.Raw;

        public string Argument => Line.Argument;

        public string? Speaker => Line.Speaker;
    }

    // The one asset list section each naming command draws from.
    public static readonly IReadOnlyDictionary<LineKind, string> AssetSection = new Dictionary<LineKind, string>
    {
        [LineKind.Background] = "Backgrounds",
        [LineKind.SupportingPicture] = "Still pictures",
        [LineKind.Picture] = "Still pictures",
        [LineKind.Effect] = "Effects",
        [LineKind.Sound] = "Effects",
        [LineKind.Music] = "Music",
        [LineKind.Illustration] = "Illustrations",
        [LineKind.Preview] = "Previews",
    };

    /// <summary>
    /// Counted in UTF-16 units and inclusive: 90 passes, 91 is a fault. A composed Hangul syllable
    /// is one unit.
    /// </summary>
    public const int MaxTextLength = 90;

    /// <summary>
    /// TrimEnd drops every trailing line feed, so the end of the file yields no empty lines here;
    /// Script tests the ending on the untrimmed text. Numbers start at 1. The full name
    /// Briarhall.Story.Script is needed because plain Script means the method of this class.
    /// </summary>
    public static List<NumberedLine> Parse(string text) =>
        Briarhall.Story.Script.Lines(text.TrimEnd('\n')).Select((l, i) => new NumberedLine(i + 1, ScriptLine.Parse(l))).ToList();

    /// <summary>
    /// Every fault of one script, as "name:line: what"; empty when the script is sound. The admin's
    /// test episode may hold an answer that shows nothing, since that is one of the things it tries.
    /// </summary>
    public static List<string> Script(string name, string text, AssetList assets, bool test = false)
    {
        var problems = new List<string>();
        void Fault(int line, string what) => problems.Add($"{name}:{line}: {what}");

        if (text.Contains('\r', StringComparison.Ordinal))
        {
            Fault(0, "carriage return (the game splits at line feeds only)");
        }

        // An empty text fails here too, since it does not end with a line feed.
        if (!text.EndsWith('\n') || text.EndsWith("\n\n", StringComparison.Ordinal))
        {
            Fault(0, "the file must end with exactly one line feed");
        }

        // Line number of the question being read, null outside one; messages use it to point back
        // to where the block began.
        int? openQuestion = null;

        // An illustration is the background until the next background line; the characters it shows
        // must not stand on stage in front of themselves meanwhile.
        int? illustration = null;
        // These five follow the question block: expectAnswer holds from a question to its next
        // non-empty line, inAnswer while an answer's lines run, and replied tells whether that
        // answer has been followed by anything yet. answerTexts and lastAnswer serve the duplicate
        // test and the messages.
        var expectAnswer = false;
        var inAnswer = false;
        var answerTexts = new HashSet<string>(StringComparer.Ordinal);
        var replied = false;
        var lastAnswer = "";

        foreach (var line in Parse(text))
        {
            var raw = line.Raw;
            if (raw.Length == 0)
            {
                Fault(line.Number, "empty line (it takes a press and shows nothing)");
                // Skipping the rest keeps expectAnswer and replied as they were, so an empty line
                // neither uses up the wait for the first answer nor counts as a reply.
                continue;
            }

            if (raw != raw.Trim())
            {
                Fault(line.Number, "white space at the start or end of the line");
            }

            if (expectAnswer && line.Kind != LineKind.Answer)
            {
                Fault(line.Number, "a question's first line after 질문@ must be an answer");
            }

            // Cleared after one line, so a question without a leading answer is reported once and
            // not again for each line that follows.
            expectAnswer = false;
            switch (line.Kind)
            {
                case LineKind.Player or LineKind.Speaker:
                    // The speaker is null only when the bracket is never closed. The argument is
                    // then the whole line, and CheckText below measures all of it.
                    if (line.Speaker is null)
                    {
                        Fault(line.Number, "speaker line without a closing bracket");
                    }
                    else if (line.Kind == LineKind.Speaker && !Cast.IsSpeaker(line.Speaker))
                    {
                        Fault(line.Number, $"unknown speaker \"{line.Speaker}\"");
                    }

                    CheckText(line, Fault);
                    break;
                case LineKind.Narration:
                    // Keywords are recognised only at the start of a line and spelt exactly, so a
                    // misspelt command arrives here as narration and the "@" is what gives it
                    // away.
                    if (raw.Contains('@', StringComparison.Ordinal))
                    {
                        Fault(line.Number, "narration with \"@\": a mistyped command?");
                    }

                    CheckText(line, Fault);
                    break;
                case LineKind.Character:
                    // "99" clears the stage and names no slot or motion, so it skips all three
                    // tests, the one for an open illustration included.
                    if (line.Argument != ScriptLine.Nothing)
                    {
                        if (SlotItem(line.Argument) is not { } motion)
                        {
                            Fault(line.Number, $"character \"{line.Argument}\" is not a slot {Slots}, \"_\" and a motion number, nor 99");
                        }
                        else if (!assets.Has("Motions", motion))
                        {
                            Fault(line.Number, $"motion {motion} is not in the asset list");
                        }

                        if (illustration is { } shown && !test)
                        {
                            Fault(line.Number, $"character on stage over the illustration of line {shown}: a background line must end it first");
                        }
                    }

                    break;
                case LineKind.Costume:
                    // Both tests are needed: SlotItem checks the shape and that the slot is on
                    // stage, Cast decides whether the costume itself is allowed. Unlike a
                    // character line, "99" has no exemption here.
                    if (SlotItem(line.Argument) is null || !Cast.IsStoryCostume(line.Argument))
                    {
                        Fault(line.Number, $"costume \"{line.Argument}\" is not a slot {Slots}, \"_\" and a costume 0-{Cast.Costumes} (or {string.Join(", ", Cast.StoryCostumes)})");
                    }

                    break;
                case LineKind.Place:
                    if (line.Argument.Trim().Length == 0)
                    {
                        Fault(line.Number, "empty place caption");
                    }

                    break;
                case LineKind.Question:
                    if (line.Argument.Length > 0)
                    {
                        Fault(line.Number, "text after 질문@ is never shown");
                    }

                    if (openQuestion is { } at)
                    {
                        Fault(line.Number, $"question inside the question of line {at}");
                    }

                    // A nested question takes over as the open one after its fault. The next 질문끝@
                    // then closes the inner block, and a second one is reported as having no
                    // question.
                    openQuestion = line.Number;
                    expectAnswer = true;
                    inAnswer = false;
                    answerTexts.Clear();
                    break;
                case LineKind.Answer:
                    // An answer's reply can only be judged when its run ends, so this tests the
                    // previous answer, before replied and lastAnswer are overwritten below.
                    if (inAnswer && !replied && !test)
                    {
                        Fault(line.Number, $"answer \"{lastAnswer}\" without a reply: picking it shows nothing");
                    }

                    if (openQuestion is null)
                    {
                        Fault(line.Number, "answer outside a question");
                    }
                    else if (!answerTexts.Add(line.Argument.Trim()))
                    {
                        Fault(line.Number, $"answer \"{line.Argument}\" appears twice in one question");
                    }

                    if (line.Argument.Trim().Length == 0)
                    {
                        Fault(line.Number, "answer without text");
                    }

                    CheckText(line, Fault);
                    inAnswer = openQuestion is not null;
                    replied = false;
                    lastAnswer = line.Argument;
                    // Leaves before replied is set at the bottom of the loop; with a break, each
                    // answer would count as its own reply.
                    continue;
                case LineKind.QuestionEnd:
                    // The last answer has no later answer to trigger the test, so the end of the
                    // block does it.
                    if (inAnswer && !replied && !test)
                    {
                        Fault(line.Number, $"answer \"{lastAnswer}\" without a reply: picking it shows nothing");
                    }

                    if (openQuestion is null)
                    {
                        Fault(line.Number, "질문끝@ without a question");
                    }
                    else if (answerTexts.Count is < 2 or > 5)
                    {
                        Fault(line.Number, $"question of line {openQuestion} has {answerTexts.Count} answers (2 to 5 wanted)");
                    }

                    openQuestion = null;
                    inAnswer = false;
                    break;
                case LineKind.Arrest:
                    if (!inAnswer)
                    {
                        Fault(line.Number, "체포@ outside an answer: every player would be sent home");
                    }

                    break;
                default:
                    // Picture, sound and preview commands arrive here. An illustration stores its
                    // line number, a background clears it, and the others leave it standing, which
                    // is what the character test above relies on.
                    illustration = line.Kind switch
                    {
                        LineKind.Illustration => line.Number,
                        LineKind.Background => null,
                        _ => illustration,
                    };
                    // NamesAsset is false for an empty argument and for "99" in a still-picture
                    // command, so neither is looked up.
                    if (AssetSection.TryGetValue(line.Kind, out var section) && line.Line.NamesAsset && !assets.Has(section, line.Argument))
                    {
                        Fault(line.Number, $"\"{line.Argument}\" is not among the {section} of the asset list");
                    }

                    break;
            }

            // Whatever gets this far counts as a reply, a command as much as spoken words; only
            // empty lines and answers skip it.
            replied = true;
        }

        if (openQuestion is { } unclosed)
        {
            Fault(unclosed, "question never closed by 질문끝@");
        }

        return problems;
    }

    /// <summary>
    /// Used only as message text. It reads as a range, so it is right only while Cast.OnStage is in
    /// slot order; SlotItem asks Cast.BySlot instead.
    /// </summary>
    private static readonly string Slots = Cast.OnStage[0].Slot + "-" + Cast.OnStage[^1].Slot;

    // 0 is the base look, then one id per costume the models carry.

    /// <summary>The number of a "slot_number" argument whose slot is on stage, or null.</summary>
    private static string? SlotItem(string argument)
    {
        var (slot, item) = ScriptLine.SplitSlot(argument);
        // Rebuilding the argument rejects extra parts: "B_3_x" splits into B and 3, but "B_3"
        // differs from it, so the result is null. "B" and "B_" fail for lack of an item. The
        // number is returned as written, leading zeros included, because it is compared as text.
        return Cast.BySlot(slot) is not null && item is { Length: > 0 } && item.All(char.IsAsciiDigit) && argument == slot + "_" + item ? item : null;
    }

    private static void CheckText(NumberedLine line, Action<int, string> fault)
    {
        var text = line.Argument;
        if (text.Length == 0)
        {
            fault(line.Number, "line without text");
        }

        if (text.Length > MaxTextLength)
        {
            fault(line.Number, $"{text.Length} characters, too long for the text box (at most {MaxTextLength})");
        }

        foreach (var word in HiddenPlaceholders(text))
        {
            fault(line.Number, $"\"{word}\" holds a name placeholder inside a word (or a particle glued to a name)");
        }
    }

    /// <summary>
    /// Placeholders must stand alone: the game replaces them wherever they occur, so one glued to Hangul is
    /// either an ordinary word that would be mangled, or a particle that cannot agree with the player's name.
    /// </summary>
    public static IEnumerable<string> HiddenPlaceholders(string text)
    {
        // Works on a copy in which checked placeholders are blanked out. For "최도리가" the match ends
        // at 3, the next character is Hangul, and the word widens to 0..4, so the whole "최도리가" is
        // returned.
        var masked = text;
        foreach (var p in Briarhall.Story.Script.Placeholders)
        {
            for (var at = masked.IndexOf(p, StringComparison.Ordinal); at >= 0; at = masked.IndexOf(p, at + 1, StringComparison.Ordinal))
            {
                var end = at + p.Length;
                if ((at > 0 && IsHangul(masked[at - 1])) || (end < masked.Length && IsHangul(masked[end])))
                {
                    var from = at;
                    while (from > 0 && IsHangul(masked[from - 1]))
                    {
                        from--;
                    }

                    var to = end;
                    while (to < masked.Length && IsHangul(masked[to]))
                    {
                        to++;
                    }

                    yield return masked[from..to];
                }
            }

            // Hide what was checked, so "도리" is not found again inside "최도리".
            masked = masked.Replace(p, new string('·', p.Length), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Covers the composed syllables only. Single jamo, kana, Latin letters and punctuation do not
    /// count as glued.
    /// </summary>
    private static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7A3';

    /// <summary>Faults between the two editions of one episode: they must match line for line.</summary>
    public static List<string> Parity(string name, string ko, string jp)
    {
        var problems = new List<string>();
        var a = Parse(ko);
        var b = Parse(jp);
        if (a.Count != b.Count)
        {
            problems.Add($"{name}: {a.Count} Korean lines but {b.Count} Japanese lines");
        }

        // Lines are paired by position up to the shorter text, so one line missing in the middle
        // shifts the rest and can bring a run of further faults.
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            var (k, j) = (a[i], b[i]);
            if (k.Kind != j.Kind)
            {
                problems.Add($"{name}:{k.Number}: Korean {k.Kind} but Japanese {j.Kind}");
            }
            else if (k.Kind == LineKind.Speaker && (k.Speaker is null || Cast.JapaneseSpeaker(k.Speaker) != j.Speaker))
            {
                problems.Add($"{name}:{k.Number}: speaker \"{k.Speaker}\" is \"{j.Speaker}\" in Japanese");
            }
            else if (k.Kind is not (LineKind.Player or LineKind.Speaker or LineKind.Narration or LineKind.Place or LineKind.Answer) && k.Raw != j.Raw)
            {
                problems.Add($"{name}:{k.Number}: command \"{k.Raw}\" is \"{j.Raw}\" in Japanese");
            }
        }

        return problems;
    }

    /// <summary>
    /// Gives one count per question, in script order: a question with two answers and then one with
    /// three gives [2, 3]. Repeated answers count each time, and answers before the first question
    /// are ignored.
    /// </summary>
    public static List<int> AnswerCounts(IEnumerable<NumberedLine> lines)
    {
        var counts = new List<int>();
        foreach (var line in lines)
        {
            if (line.Kind == LineKind.Question)
            {
                counts.Add(0);
            }
            else if (line.Kind == LineKind.Answer && counts.Count > 0)
            {
                counts[^1]++;
            }
        }

        return counts;
    }

    /// <summary>The asset list: sections of "- `name`: description" lines.</summary>
    public sealed class AssetList
    {
        private readonly Dictionary<string, HashSet<string>> sections = new(StringComparer.Ordinal);
        private readonly List<string> duplicates = [];

        public AssetList(string markdown)
        {
            // Stays null until the first "## " heading, so entries above it are ignored.
            HashSet<string>? current = null;
            foreach (var line in markdown.Split('\n'))
            {
                if (line.StartsWith("## ", StringComparison.Ordinal))
                {
                    current = new HashSet<string>(StringComparer.Ordinal);
                    sections[line[3..].Trim()] = current;
                }
                else if (current is not null && EntryPattern().Match(line) is { Success: true } m && !current.Add(m.Groups[1].Value))
                {
                    duplicates.Add(m.Groups[1].Value);
                }
            }
        }

        public IReadOnlyDictionary<string, HashSet<string>> Sections => sections;

        /// <summary>Names listed twice in one section.</summary>
        public IReadOnlyList<string> Duplicates => duplicates;

        /// <summary>
        /// An unknown section gives false, not an exception. Both names are compared exactly, so
        /// the headings must be spelt as in AssetSection and "Motions".
        /// </summary>
        public bool Has(string section, string name) => sections.TryGetValue(section, out var s) && s.Contains(name);
    }

    /// <summary>
    /// The name is whatever stands between the backticks. "- `b_3`: Night" gives b_3, while an
    /// entry with nothing after the colon does not match and so is not listed.
    /// </summary>
    [GeneratedRegex(@"^- `([^`]+)`: \S")]
    private static partial Regex EntryPattern();
}
