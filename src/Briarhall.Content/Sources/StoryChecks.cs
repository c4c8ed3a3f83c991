using System.Text.RegularExpressions;
using Briarhall.Story;

namespace Briarhall.Content.Sources;

/// <summary>The builder's --check: every problem of every story script, by file and line.</summary>
public static partial class StoryChecks
{
    /// <summary>
    /// Every problem of every script under the source folder, both languages, with the checks the
    /// build makes of captions and placeholders; empty when the stories are sound.
    /// </summary>
    public static IReadOnlyList<string> All(string sourceFolder)
    {
        ContentSources sources;
        try
        {
            sources = ContentSources.Load(sourceFolder);
        }
        catch (ContentSourceException e)
        {
            return [e.Message];
        }

        var listPath = Path.Combine(sourceFolder, "stories", "assets.md");
        var assets = new ScriptChecks.AssetList(File.Exists(listPath) ? File.ReadAllText(listPath) : "");
        var problems = new List<string>();
        problems.AddRange(assets.Duplicates.Select(d => $"stories/assets.md:0: \"{d}\" is listed twice in one section"));
        foreach (var e in sources.Episodes)
        {
            // As written: the loaded scripts are already trimmed of what the file checks look at.
            var ko = File.ReadAllText(Path.Combine(sourceFolder, "stories", "ko", e.Stem + ".txt"));
            var jp = File.ReadAllText(Path.Combine(sourceFolder, "stories", "jp", e.Stem + ".txt"));
            problems.AddRange(ScriptChecks.Script($"stories/ko/{e.Stem}.txt", ko, assets, e.Test));
            problems.AddRange(ScriptChecks.Script($"stories/jp/{e.Stem}.txt", jp, assets, e.Test));
            problems.AddRange(ScriptChecks.Parity($"stories/jp/{e.Stem}.txt", ko, jp));
        }

        // The build's own checks name their line as "kind: ko/stem.txt line N: what".
        foreach (var fault in Pipeline.ContentChecks.Captions(sourceFolder, sources).Concat(Pipeline.ContentChecks.Placeholders(sources)))
        {
            var m = BuildFault().Match(fault);
            problems.Add(m.Success ? $"stories/{m.Groups["file"].Value}:{m.Groups["line"].Value}: {m.Groups["what"].Value}" : fault);
        }

        return problems;
    }

    [GeneratedRegex(@"^\w+: (?<file>(ko|jp)/[^ ]+\.txt) line (?<line>\d+): (?<what>.*)$")]
    private static partial Regex BuildFault();
}
