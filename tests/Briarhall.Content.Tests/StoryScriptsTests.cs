/*
 * Runs ScriptChecks over the stories on disk and over small inline scripts. The tests on real
 * stories start from Rows, which reads episodes.json, and use a row's stem to load its text
 * through Script. The checks return lists of problems, which the grammar and parity tests join
 * into the failure message, so one run shows them together. Several content tests read only the
 * Korean text and lean on BothLanguagesMatchLineForLine to tie the Japanese to it. The inline
 * theories need no story files: they pass FixtureAssets or a pair of texts and look for a fragment
 * of the expected message.
 */
using System.Text.Json;
using Briarhall.Story;

namespace Briarhall.Content.Tests;

/// <summary>
/// Reads every story script under content/stories the way the game's interpreter reads it and checks
/// what a player would trip over: unknown commands, asset names the builder cannot make, broken question
/// blocks, name placeholders hidden inside ordinary words, and the two languages drifting apart.
/// </summary>
public sealed partial class StoryScriptsTests
{
    private static List<ScriptChecks.NumberedLine> Parse(string text) => ScriptChecks.Parse(text);

    /// <summary>
    /// The test flag marks the test episode. Inline scripts leave it false and so are judged as
    /// ordinary stories.
    /// </summary>
    private static List<string> CheckScript(string name, string text, ScriptChecks.AssetList assets, bool test = false) => ScriptChecks.Script(name, text, assets, test);

    private static List<string> CheckParity(string name, string ko, string jp) => ScriptChecks.Parity(name, ko, jp);

    private static List<int> AnswerCounts(IEnumerable<ScriptChecks.NumberedLine> lines) => ScriptChecks.AnswerCounts(lines);

    private const int MaxTextLength = ScriptChecks.MaxTextLength;

    // The one asset list section each naming command draws from.
    private static readonly IReadOnlyDictionary<LineKind, string> AssetSection = ScriptChecks.AssetSection;

    // ---- the repository's stories ----

    private static readonly Lazy<string> Stories = new(() => Path.Combine(RepositoryRoot(), "content", "stories"));

    // The build output may live outside the working tree, so the source file's own place is the last resort.
    private static string RepositoryRoot([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        // The starts are tried in order and each is climbed to the drive's root before the next
        // one gets a turn. The compiler fills in source with the path of the calling file, which
        // is this one because the call stands in the Stories initializer.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(source) ?? "" })
        {
            // DirectoryInfo throws on an empty path, so an empty start is skipped. Parent is null
            // at the root, which ends the climb.
            for (var dir = start.Length > 0 ? new DirectoryInfo(start) : null; dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Briarhall.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Texts holds the Korean title, Japanese title, Korean preview and Japanese preview, in that
    /// order. Test is true only for a JSON true, so a missing member or the string "true" makes an
    /// ordinary episode.
    /// </summary>
    private sealed record Row(string Stem, string Story, string Character, string Episode, bool Test, string[] Texts);

    private static List<Row> Rows()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Stories.Value, "episodes.json")));
        // A missing or non-string member becomes "" instead of throwing, so the mistake surfaces
        // later as a failed assertion that can name the row. An episode written as the number 1
        // also reads as "", so it has to be the string "1".
        string Text(JsonElement e, string member) => e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        string Local(JsonElement e, string member, string lang) => e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Object ? Text(v, lang) : "";
        // ToList must run before the method returns: the elements belong to doc, which is disposed
        // then, and a lazy query would read them too late.
        return doc.RootElement.EnumerateArray().Select(e => new Row(
            Text(e, "stem"),
            Text(e, "story"),
            Text(e, "character"),
            Text(e, "episode"),
            e.TryGetProperty("test", out var t) && t.ValueKind == JsonValueKind.True,
            [Local(e, "title", "ko"), Local(e, "title", "jp"), Local(e, "preview", "ko"), Local(e, "preview", "jp")])).ToList();
    }

    private static string Script(string lang, string stem) => File.ReadAllText(Path.Combine(Stories.Value, lang, stem + ".txt"));

    private static ScriptChecks.AssetList Assets() => new(File.ReadAllText(Path.Combine(Stories.Value, "assets.md")));

    [Fact]
    public void EveryScriptFollowsTheGrammarAndNamesOnlyListedAssets()
    {
        var assets = Assets();
        var problems = Rows()
            .SelectMany(r => new[] { "ko", "jp" }.SelectMany(lang => CheckScript($"{lang}/{r.Stem}", Script(lang, r.Stem), assets, r.Test)))
            .ToList();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void BothLanguagesMatchLineForLine()
    {
        // Because this holds both languages to the same commands and speakers, a fact proved on
        // the Korean script elsewhere in this class carries over to the Japanese one.
        var problems = Rows().SelectMany(r => CheckParity(r.Stem, Script("ko", r.Stem), Script("jp", r.Stem))).ToList();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void EpisodeListHasThePrologueEveryRouteSideStoryAndTestEpisode()
    {
        var rows = Rows();
        // Stems double as file names, so two rows with one stem would share a script.
        Assert.Equal(rows.Count, rows.Select(r => r.Stem).Distinct(StringComparer.Ordinal).Count());
        foreach (var lang in new[] { "ko", "jp" })
        {
            var files = Directory.GetFiles(Path.Combine(Stories.Value, lang), "*.txt").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);
            // Both sides are sorted the same way, so this compares the whole sets: a script
            // without a row fails just as a row without a script does.
            Assert.Equal(rows.Select(r => r.Stem).Order(StringComparer.Ordinal), files);
        }

        foreach (var r in rows)
        {
            Assert.True(r.Texts.All(t => t.Trim().Length > 0), $"{r.Stem}: a title or preview is missing in one language");
            // The stem is rebuilt from the row's other members: story main, character 2, episode 3
            // must give main-2-3. The test episode is compared with itself and may have any stem.
            // An unknown story kind gives a text that doubles as the failure message.
            var expected = r.Test ? r.Stem : r.Story switch
            {
                "prologue" => "prologue",
                "main" => $"main-{r.Character}-{r.Episode}",
                "side" => $"side-{r.Character}-{r.Episode}",
                _ => "(unknown story kind " + r.Story + ")",
            };
            Assert.Equal(expected, r.Stem);
            var lines = Parse(Script("ko", r.Stem)).Count;
            // Both bounds are included, so a side story of 40 or 80 lines passes. The last range
            // serves the prologue, since an unknown story kind has already failed above.
            var (min, max) = r.Test ? (15, 30) : r.Story switch { "main" => (80, 160), "side" => (40, 80), _ => (60, 200) };
            Assert.True(lines >= min && lines <= max, $"{r.Stem}: {lines} lines, {min} to {max} wanted");
        }

        var prologue = Assert.Single(rows, r => r.Story == "prologue");
        Assert.Equal(("0", "0", false), (prologue.Character, prologue.Episode, prologue.Test));

        var routes = rows.Where(r => r.Story == "main" && !r.Test).Select(r => $"{r.Character}-{r.Episode}").Order(StringComparer.Ordinal);
        // The query yields 1-1, 1-2 and so on to 3-4, twelve routes already in ordinal order, so a
        // missing, extra or doubled episode breaks the match.
        Assert.Equal(from c in "123" from e in "1234" select $"{c}-{e}", routes);

        // The test episode carries the same story, character and episode as a real route, which is
        // why the route list above has to filter it out.
        var test = Assert.Single(rows, r => r.Test);
        Assert.Equal(("main", "1", "1"), (test.Story, test.Character, test.Episode));
    }

    [Fact]
    public void EachRouteEpisodeShowsItsOwnCharacter()
    {
        // Here "or" joins the two patterns, so the exclusion of the test episode applies to main
        // and side stories alike.
        foreach (var r in Rows().Where(r => r.Story is "main" or "side" && !r.Test))
        {
            // IsType fails on null, so a character number without a cast member stops here and not
            // at the Slot access.
            var slot = Assert.IsType<CastMember>(Cast.ByNumber(r.Character)).Slot;
            Assert.Contains(Parse(Script("ko", r.Stem)), l => l.Kind == LineKind.Character && l.Argument.StartsWith(slot + "_", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void EverySideStoryCostumeOfTheCatalogueHasItsStoryAndWearsIt()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Stories.Value, "..", "catalogue.json")));
        var rows = Rows();
        // The catalogue stores isStory as a string, so it is compared with "true". An item is
        // split at its underscores and needs at least two parts: A_7 calls for a side story with
        // episode 7 whose script has the costume line A_7. Further parts are ignored.
        var storyItems = doc.RootElement.GetProperty("items").EnumerateArray()
            .Where(i => i.GetProperty("isStory").GetString() == "true")
            .Select(i => (Ch: i.GetProperty("ch").GetString()!, Parts: i.GetProperty("item").GetString()!.Split('_')))
            .ToList();
        // Without this, a catalogue with no story items would skip the loop and could pass
        // unchecked.
        Assert.NotEmpty(storyItems);
        foreach (var (ch, parts) in storyItems)
        {
            var row = Assert.Single(rows, r => r.Story == "side" && r.Character == ch && r.Episode == parts[1]);
            Assert.Contains(Parse(Script("ko", row.Stem)), l => l.Kind == LineKind.Costume && l.Argument == parts[0] + "_" + parts[1]);
        }

        // The loop proves that each item has its story; equal counts then rule out a side story
        // without a costume, as long as no two items point to the same row.
        Assert.Equal(storyItems.Count, rows.Count(r => r.Story == "side"));
    }

    [Fact]
    public void PrologueLastQuestionOffersOneAnswerPerCharacter()
    {
        var lines = Parse(Script("ko", "prologue"));
        var counts = AnswerCounts(lines);
        Assert.NotEmpty(counts);
        Assert.Equal(3, counts[^1]);

        // Button n picks character n + 1, so answer n must be the scene with that character's slot.
        var answer = -1;
        var slots = new List<HashSet<char>>();
        // The counts checked above show that a question exists, so the index is not -1. Reading
        // starts at that question and stops at its end, which keeps characters shown later out of
        // the last answer.
        foreach (var line in lines.Skip(lines.FindLastIndex(l => l.Kind == LineKind.Question)))
        {
            if (line.Kind == LineKind.QuestionEnd)
            {
                break;
            }

            if (line.Kind == LineKind.Answer)
            {
                answer++;
                slots.Add([]);
            }
            else if (line.Kind == LineKind.Character && answer >= 0 && line.Argument.Length > 0)
            {
                // A character shown between the question and its first answer is passed over, as
                // answer is still -1 there. Only the first letter is kept, so A_1 and A_2 both
                // count as A.
                slots[answer].Add(line.Argument[0]);
            }
        }

        // Each set is joined into one string, so an answer must show exactly one slot: two
        // characters give two letters, none gives "", and a line hiding the character with 99 adds
        // a 9. All three fail, as does a wrong order.
        Assert.Equal(Cast.OnStage.Select(m => m.Slot), slots.Select(s => string.Concat(s)));
    }

    [Fact]
    public void EveryLineKindIsUsedAndEveryListedAssetIsNamed()
    {
        var rows = Rows();
        var all = rows.Where(r => !r.Test).SelectMany(r => Parse(Script("ko", r.Stem))).ToList();
        var test = Parse(Script("ko", Assert.Single(rows, r => r.Test).Stem));
        // A new LineKind value fails here until both an ordinary story and the test episode use
        // it.
        foreach (var kind in Enum.GetValues<LineKind>())
        {
            Assert.True(all.Any(l => l.Kind == kind), $"no story uses {kind}");
            Assert.True(test.Any(l => l.Kind == kind), $"the test episode does not use {kind}");
        }

        // Pairs each name with its section, since the same name may stand in two of them. A
        // character line counts as a motion: A_2 loses its slot and underscore and becomes 2,
        // which relies on slots of one letter. The argument 99 names no motion and is left out.
        var named = all.Concat(test)
            .Where(l => AssetSection.ContainsKey(l.Kind) || (l.Kind == LineKind.Character && l.Argument != "99"))
            .Select(l => l.Kind == LineKind.Character ? ("Motions", l.Argument[2..]) : (AssetSection[l.Kind], l.Argument))
            .ToHashSet();
        // This looks for listed assets that no script names. The opposite fault, a script naming
        // an unlisted asset, is left to CheckScript, so a stray pair in the set does no harm.
        foreach (var (section, names) in Assets().Sections)
        {
            foreach (var name in names)
            {
                Assert.True(named.Contains((section, name)), $"{section} \"{name}\" is listed but no script names it");
                // Listed names are held to lowercase ASCII letters, digits and underscores, so
                // Bell would be refused even if a script named it.
                Assert.Matches("^[a-z0-9_]+$", name);
            }
        }
    }

    // ---- the checks themselves, on small scripts that each hold one fault ----

    private const string FixtureAssets = "## Backgrounds\n- `hall_day`: hall\n## Illustrations\n- `ill_hall`: hall\n## Effects\n- `bell`: bell\n## Motions\n- `1`: idle\n- `2`: nod\n";

    /// <summary>
    /// The fixture list has no Music or Still pictures section, so a name drawn from those is a
    /// fault, while 99 is accepted without being listed. Scripts end in a line feed unless its
    /// absence is the fault under test.
    /// </summary>
    [Theory]
    [InlineData("배경@hall_day\n조연@99\n[윤슬]어서 오십시오, 도리 아가씨.\n질문@\n답@네\n[최도리]좋아요.\n답@아니요\n체포@\n질문끝@\n", null)]
    [InlineData("배경@hall_night\n", "not among the Backgrounds")]
    [InlineData("효과음@Bell\n", "not among the Effects")]
    [InlineData("이미지@98\n", "not among the Still pictures")]
    [InlineData("일러스트@ill_hall\n캐릭터@99\n[윤슬]네.\n배경@hall_day\n캐릭터@A_2\n[윤슬]네.\n", null)]
    [InlineData("일러스트@ill_hall\n[윤슬]네.\n캐릭터@A_2\n", "over the illustration of line 1")]
    [InlineData("배경음악@bell\n", "not among the Music")]
    [InlineData("캐릭터@D_1\n", "not a slot A-C")]
    [InlineData("캐릭터@A_8\n", "motion 8 is not in the asset list")]
    [InlineData("캐릭터@A\n", "not a slot A-C")]
    [InlineData("의상@A_4_h\n", "costume \"A_4_h\"")]
    [InlineData("의상@B_7\n", "costume \"B_7\"")]
    [InlineData("의상@A_9\n", "costume \"A_9\"")]
    [InlineData("의상@C_8\n", "costume \"C_8\"")]
    [InlineData("의상@A_7\n의상@A_8\n의상@A_0\n", null)]
    [InlineData("[윤슬 어서 오십시오.\n", "without a closing bracket")]
    [InlineData("[집사]어서 오십시오.\n", "unknown speaker")]
    [InlineData("배경 @hall_day\n", "mistyped command")]
    [InlineData("그는 도리어 웃었다.\n", "\"도리어\"")]
    [InlineData("도리가 웃었다.\n", "\"도리가\"")]
    [InlineData("최도리님, 어서 오세요.\n", "\"최도리님\"")]
    [InlineData("홈홈홈의 저택.\n", "\"홈홈홈의\"")]
    [InlineData("첫 줄\n\n둘째 줄\n", "empty line")]
    [InlineData("첫 줄\r\n", "carriage return")]
    [InlineData("첫 줄", "exactly one line feed")]
    [InlineData("질문@\n답@가\n질문끝@\n", "has 1 answers")]
    [InlineData("질문@\n답@가\n답@나\n답@다\n답@라\n답@마\n답@바\n질문끝@\n", "has 6 answers")]
    [InlineData("질문@\n답@가\n답@가\n질문끝@\n", "appears twice")]
    [InlineData("질문@\n설명\n답@가\n답@나\n질문끝@\n", "first line after 질문@")]
    [InlineData("질문@\n답@가\n질문@\n답@나\n답@다\n질문끝@\n", "question inside the question of line 1")]
    [InlineData("질문@\n답@가\n답@나\n", "never closed")]
    [InlineData("답@가\n", "answer outside a question")]
    [InlineData("질문끝@\n", "without a question")]
    [InlineData("질문@\n답@가\n[윤슬]네.\n답@나\n질문끝@\n", "answer \"나\" without a reply")]
    [InlineData("질문@\n답@가\n답@나\n[윤슬]네.\n질문끝@\n", "answer \"가\" without a reply")]
    [InlineData("[윤슬]안녕.\n체포@\n", "체포@ outside an answer")]
    [InlineData("질문@\n답@가\n답@나\n질문끝@\n체포@\n", "체포@ outside an answer")]
    public void ScriptCheckFindsTheFault(string script, string? fault)
    {
        var problems = CheckScript("t", script, new ScriptChecks.AssetList(FixtureAssets));
        if (fault is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // Only one message has to contain the fragment. A broken script may raise others too,
            // so these rows do not prove that the fault is the only one reported.
            Assert.Contains(problems, p => p.Contains(fault, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TextLongerThanTheTextBoxIsFound()
    {
        // One character past the limit, not counting the speaker's name, is the smallest text that
        // must be refused.
        var problems = CheckScript("t", "[다온]" + new string('가', MaxTextLength + 1) + "\n", new ScriptChecks.AssetList(FixtureAssets));
        Assert.Contains(problems, p => p.Contains("too long", StringComparison.Ordinal));
    }

    /// <summary>
    /// Speaker names and answer texts are translated, so the first pair passes although they
    /// differ, while asset names in commands must be identical. Messages quote the Korean side, so
    /// the fragments do as well.
    /// </summary>
    [Theory]
    [InlineData("배경@hall_day\n[윤슬]네.\n답@가\n", "배경@hall_day\n[ユンスル]はい。\n답@か\n", null)]
    [InlineData("배경@hall_day\n", "배경@hall_night\n", "command \"배경@hall_day\"")]
    [InlineData("[윤슬]네.\n", "[セア]はい。\n", "speaker \"윤슬\"")]
    [InlineData("[윤슬]네.\n", "はい。\n", "Korean Speaker but Japanese Narration")]
    [InlineData("가\n나\n", "か\n", "2 Korean lines but 1 Japanese")]
    public void LanguageCheckFindsDrift(string ko, string jp, string? fault)
    {
        var problems = CheckParity("t", ko, jp);
        if (fault is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(fault, StringComparison.Ordinal));
        }
    }

}
