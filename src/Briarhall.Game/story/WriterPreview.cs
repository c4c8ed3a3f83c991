using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Startup;
using Briarhall.Story;

namespace Briarhall.Game.Story;

/// <summary>
/// The writers' preview: one episode opened straight at a line of its script file, with the stage as
/// the lines before it leave it (the stage restore of a continued story puts it up). The script is
/// read from the file, not the server; the preview spends nothing and records nothing on the server
/// (no opened episode, no gallery picture, no route), and its end only says so.
/// </summary>
public sealed class WriterPreview
{
    /// <summary>The names the player's placeholders read as in a preview.</summary>
    public static readonly (string First, string Last, string Home, string Group) Names = ("한", "서윤", "장미", "은방울");

    public const string EndTitle = "미리보기";
    public const string EndMessage = "에피소드의 끝이에요.";
    public const string ProblemTitle = "스크립트 확인";
    public const string BuildingTitle = "새 그림과 소리";
    public const string BuildingMessage = "스크립트가 새로 부르는 {0}을(를) 만들고 있어요…";
    public const string BuildFailed = "만들지 못했어요.";

    /// <summary>
    /// Builds the content again from the sources (the launcher's: the content builder over the
    /// preview's source folder); answers null when it built, else what went wrong. None: new names
    /// are not built while the preview runs.
    /// </summary>
    public Func<Task<string?>>? BuildContent { get; set; }

    /// <summary>Names the script uses that the episode's loaded bundles do not hold.</summary>
    public IReadOnlyList<string> MissingAssets()
    {
        var key = StoryManager.AssetKey(Story, Character, Episode) ?? "prologue";
        var missing = new List<string>();
        foreach (var raw in Script.Lines(Text))
        {
            var line = ScriptLine.Parse(raw);
            if (EpisodeBundles.SuffixOf(line.Kind) is { } suffix && line.NamesAsset && Resource_Down.Lookup(key + suffix) is { } bundle
                && !bundle.Contains(line.Argument) && !missing.Contains(line.Argument))
            {
                missing.Add(line.Argument);
            }
        }

        return missing;
    }

    /// <summary>Forgets the episode's bundles of this launch, so the story scene downloads them again.</summary>
    public static void DropBundles()
    {
        if (Current is not { } preview)
        {
            return;
        }

        var key = StoryManager.AssetKey(preview.Story, preview.Character, preview.Episode) ?? "prologue";
        foreach (var suffix in EpisodeBundles.Suffixes)
        {
            Resource_Down.values.Remove(key + suffix);
        }
    }

    /// <summary>The preview of this game; null in a player's game.</summary>
    public static WriterPreview? Current { get => V.Current; set => V.Current = value; }

    private static Values V => GameState.Of<Values>();

    public required string ScriptFile { get; init; }

    /// <summary>The story assets list the checks compare names with (stories/assets.md); none: names are not checked.</summary>
    public string? AssetListFile { get; init; }

    /// <summary>How the file is named in problems ("stories/ko/main-2-1.txt").</summary>
    public required string ShownName { get; init; }

    public required string Story { get; init; }

    public required string Character { get; init; }

    public required string Episode { get; init; }

    public bool Japanese { get; init; }

    /// <summary>A saved change to the script reloads the story at the line on screen.</summary>
    public bool Watch { get; init; }

    /// <summary>The last version of the script that passed the checks.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Story kind, character and episode of a script's stem: "main-2-1", "side-1-5", "prologue", "test-1-1".</summary>
    public static (string Story, string Character, string Episode)? ParseStem(string stem)
    {
        if (stem == "prologue")
        {
            return ("prologue", "0", "0");
        }

        var parts = stem.Split('-');
        if (parts.Length != 3 || !parts[1].All(char.IsAsciiDigit) || !parts[2].All(char.IsAsciiDigit) || parts[1].Length == 0 || parts[2].Length == 0)
        {
            return null;
        }

        return parts[0] switch
        {
            "main" or "test" => ("main", parts[1], parts[2]),
            "side" => ("side", parts[1], parts[2]),
            _ => null,
        };
    }

    /// <summary>Reads and checks the file; what is wrong with it, each as "file:line: what". Taken only when nothing is.</summary>
    public IReadOnlyList<string> Load()
    {
        string text;
        try
        {
            text = File.ReadAllText(ScriptFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [ShownName + ":0: " + e.Message];
        }

        var problems = new List<string>();
        if (AssetListFile is { } list && File.Exists(list))
        {
            problems.AddRange(ScriptChecks.Script(ShownName, text, new ScriptChecks.AssetList(File.ReadAllText(list)), test: true));
        }
        else if (text.Trim().Length == 0)
        {
            problems.Add(ShownName + ":1: the script is empty");
        }

        if (problems.Count == 0)
        {
            // A file ends in a line feed; the server's copy of a script does not.
            Text = text.TrimEnd('\n');
        }

        return problems;
    }

    /// <summary>
    /// Sets the stage state as the interpreter leaves it after the lines before <paramref name="line"/>,
    /// and the position that the restore moves back onto that line; the story scene then opens as a
    /// continued story does.
    /// </summary>
    public static void Replay(IReadOnlyList<string> lines, int line)
    {
        GetScript.curBg = GetScript.curPlace = GetScript.curSound = GetScript.curSub = GetScript.curCh = "";
        GetScript.curClothes = GetScript.curClothes2 = GetScript.curClothes3 = "";
        var stillShown = false;
        line = Math.Clamp(line, 0, lines.Count);
        for (var i = 0; i < line; i++)
        {
            var parsed = ScriptLine.Parse(lines[i]);
            var argument = parsed.Argument;
            switch (parsed.Kind)
            {
                case LineKind.Background or LineKind.Illustration:
                    GetScript.curBg = argument;
                    break;
                case LineKind.Place:
                    GetScript.curPlace = argument;
                    break;
                case LineKind.Music:
                    GetScript.curSound = argument;
                    break;
                case LineKind.Picture or LineKind.SupportingPicture or LineKind.Preview:
                    GetScript.curSub = argument;
                    stillShown = true;
                    break;
                case LineKind.Character:
                    GetScript.curCh = argument;
                    stillShown &= argument == ScriptLine.Nothing;
                    break;
                case LineKind.Costume:
                    switch (ScriptLine.SplitSlot(argument).Slot)
                    {
                        case "A":
                            GetScript.curClothes = argument;
                            break;
                        case "B":
                            GetScript.curClothes2 = argument;
                            break;
                        case "C":
                            GetScript.curClothes3 = argument;
                            break;
                    }

                    break;
            }
        }

        if (!stillShown && GetScript.curSub.Length > 0)
        {
            GetScript.curSub = ScriptLine.Nothing;
        }

        GetScript.touchCount = line + 1;
        StoryManager.isload = true;
    }

    /// <summary>Makes the running story this preview's, at the line given, and the player's names the preview's.</summary>
    public void Enter(int line)
    {
        (InitManager.firstName, InitManager.lastName, InitManager.homeName, InitManager.groupName) = Names;
        InitManager.userName = Names.First + Names.Last;
        MainManager.LangNum = Japanese ? 1 : 0;
        MainManager.NewStart = false;
        StoryManager.story = Story;
        StoryManager.ch = Character;
        StoryManager.ep = Episode;
        StoryManager.assetUrl = StoryManager.AssetKey(Story, Character, Episode) ?? "prologue";
        Replay(Script.Lines(Text), line);
    }

    private sealed class Values
    {
        public WriterPreview? Current;
    }
}
