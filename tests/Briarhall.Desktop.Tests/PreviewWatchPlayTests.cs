using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Xunit.Abstractions;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// The writers' preview with --watch in the real window, on a copy of the content sources: the script
/// is saved while the play runs (when the play prints the step before), and the window shows the
/// changed line, a refused version's problem, then the mended line. The time from each save to the
/// line on screen is written to the test output (wall clock).
/// </summary>
public sealed class PreviewWatchPlayTests(ITestOutputHelper log)
{
    private const string Stem = "main-2-1";
    private const int Line = 14;

    private static string Sources([CallerFilePath] string file = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "content"));

    [PlayFact]
    public async Task A_script_saved_while_the_preview_watches_shows_its_new_line_and_a_refused_one_its_problem()
    {
        var folder = Directory.CreateTempSubdirectory("bh-watch-").FullName;
        var copy = Path.Combine(folder, "content");
        CopyFolder(Sources(), copy);
        var script = Path.Combine(copy, "stories", "ko", Stem + ".txt");
        var lines = File.ReadAllLines(script);
        Assert.StartsWith("[다온]우와, 다들 좋아하는 것 같아요!", lines[Line], StringComparison.Ordinal);

        // Game time runs as fast as the window draws here: the waits are long in game time, and the
        // saves are timed on the wall clock.
        var steps = Path.Combine(folder, "watch.steps");
        File.WriteAllText(steps, """
            wait scene Story 600
            wait no @frontCanvas/LoadingUI 600
            advance
            wait "다들 좋아하는 것 같아요" 600
            shot 01-before
            wait "고친 대사가 바로 보여요" 600
            shot 02-changed
            wait "스크립트 확인" 600
            expect "stories/ko/main-2-1.txt:15:"
            expect "고친 대사가 바로 보여요"
            shot 03-refused
            wait "다시 고친 대사예요" 600
            expect no "스크립트 확인"
            shot 04-mended
            advance
            wait "참, 오늘은 아가씨한테" 600
            """);

        // Each save follows the ok line of the step before the wait for it.
        var saves = new Dictionary<string, string[]>(StringComparer.Ordinal)
        {
            ["shot 01-before"] = With(lines, "[다온]고친 대사가 바로 보여요."),
            ["shot 02-changed"] = With(lines, "배굥@garden_day"),
            ["shot 03-refused"] = With(lines, "[다온]다시 고친 대사예요."),
        };
        var clock = Stopwatch.StartNew();
        var savedAt = new List<(string Step, TimeSpan At)>();
        var shownAt = new List<(string Step, TimeSpan At)>();
        void OnLine(string printed)
        {
            if (!printed.StartsWith("ok ", StringComparison.Ordinal))
            {
                return;
            }

            var step = printed[(printed.IndexOf(": ", StringComparison.Ordinal) + 2)..];
            if (step.StartsWith("wait \"", StringComparison.Ordinal) && savedAt.Count > shownAt.Count)
            {
                shownAt.Add((step, clock.Elapsed));
            }

            if (saves.TryGetValue(step, out var text))
            {
                File.WriteAllLines(script, text);
                savedAt.Add((step, clock.Elapsed));
            }
        }

        var shots = Path.Combine(WindowFixture.OutputFolder, "plays", "preview-watch");
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, true);
        }

        try
        {
            var (code, output) = await ScriptedPlayTests.PlayAsync(steps, shots, line: OnLine, args: ["--story", Stem, "--line", Line.ToString(CultureInfo.InvariantCulture), "--watch", "--source", copy]);
            Assert.True(code == 0, "the watched preview failed:\n" + output);
            Assert.Equal(3, shownAt.Count);
            for (var i = 0; i < shownAt.Count; i++)
            {
                log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved after \"{savedAt[i].Step}\", shown {(shownAt[i].At - savedAt[i].At).TotalSeconds:0.00} s later ({shownAt[i].Step})"));
            }

            foreach (var file in Directory.GetFiles(shots, "*.png"))
            {
                ScriptedPlayTests.AssertDrawn(file);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string[] With(string[] lines, string line)
    {
        var copy = (string[])lines.Clone();
        copy[Line] = line;
        return copy;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
