using System.Diagnostics;
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// The step files in the repository's "plays" folder, each played by the window program (its embedded
/// server and the built content) in a process of its own with a fresh data folder, as
/// ./play --script runs them. Every shot is kept in the test output's "plays" folder, to be looked at;
/// here each must be a drawn picture, not a blank one.
/// </summary>
public sealed class ScriptedPlayTests
{
    private static string Repository([CallerFilePath] string file = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));

    public static string PlaysFolder => Path.Combine(Repository(), "plays");

    internal static string? ContentFolder()
    {
        var content = Path.Combine(Repository(), "out", "content");
        return File.Exists(Path.Combine(content, "stamp")) ? content : null;
    }

    public static TheoryData<string> Plays() => new(PlayFiles());

    private static IEnumerable<string> PlayFiles() => Directory.GetFiles(PlaysFolder, "*.steps").Order(StringComparer.Ordinal).Select(Path.GetFileName)!;

    [PlayTheory]
    [MemberData(nameof(Plays))]
    public async Task The_step_file_plays_through_in_the_window(string play)
    {
        var (code, output, shots) = await Ahead.Value[play];
        Assert.True(code == 0, play + " failed:\n" + output);
        Assert.DoesNotContain("FAIL", output, StringComparison.Ordinal);
        foreach (var file in Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png") : [])
        {
            AssertDrawn(file);
        }
    }

    // Every step file is started at the first one's turn, so that they play side by side (as many at
    // once as the machine has room for), each test then waiting for its own.
    private static readonly Lazy<Dictionary<string, Task<(int Code, string Output, string Shots)>>> Ahead = new(() =>
        PlayFiles().ToDictionary(play => play, play => PlayFileAsync(play)));

    private static async Task<(int Code, string Output, string Shots)> PlayFileAsync(string play)
    {
        var shots = Path.Combine(WindowFixture.OutputFolder, "plays", Path.GetFileNameWithoutExtension(play));
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, true);
        }

        var (code, output) = await PlayAsync(Path.Combine(PlaysFolder, play), shots);
        return (code, output, shots);
    }

    [PlayFact]
    public async Task A_failing_step_stops_the_play_with_its_line_a_screenshot_and_exit_code_one()
    {
        var folder = Directory.CreateTempSubdirectory("bh-play-fail-").FullName;
        var script = Path.Combine(folder, "fails.steps");
        File.WriteAllText(script, "# the start screen never shows this\nwait \"약관 동의\" 20\nclick \"없는 단추\"\nshot never\n");
        var (code, output) = await PlayAsync(script, Path.Combine(folder, "shots"));

        Assert.Equal(1, code);
        Assert.Contains("ok 2: wait \"약관 동의\" 20", output, StringComparison.Ordinal);
        Assert.Contains("FAIL 3: click \"없는 단추\": no visible control shows this text", output, StringComparison.Ordinal);
        Assert.DoesNotContain("shot never", output, StringComparison.Ordinal);
        AssertDrawn(Path.Combine(folder, "shots", "fail-3.png"));
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_malformed_step_file_is_refused_naming_its_lines_before_the_game_starts()
    {
        var folder = Directory.CreateTempSubdirectory("bh-play-bad-").FullName;
        var script = Path.Combine(folder, "bad.steps");
        File.WriteAllText(script, "shot start\nclick 새 이야기\nwait \"a\" soon\n");
        var (code, output) = await PlayAsync(script, Path.Combine(folder, "shots"), window: false);

        Assert.Equal(1, code);
        Assert.Contains("line 2: click needs", output, StringComparison.Ordinal);
        Assert.Contains("line 3: not a number of seconds: soon", output, StringComparison.Ordinal);
        Assert.DoesNotContain("ok 1", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(folder, "data")), "the game started");
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// How many plays run at once (BRIARHALL_TEST_PLAYS sets it). A play is the game drawing with
    /// software GL at its frame pace, its server and a display: about one processor while it runs.
    /// Window tests that wait on a saturated processor run out of time, so the plays take at most half
    /// the machine, beside the window tests and the other test projects.
    /// </summary>
    internal static int PlaysAtOnce { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("BRIARHALL_TEST_PLAYS"), out var n) && n > 0 ? n
        : OwnDisplay.Server is null ? 1 // one shared display: one window at a time
        : Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private static readonly SemaphoreSlim Turns = new(PlaysAtOnce);

    /// <summary>
    /// Plays the step file in a window of its own, on a display of its own where the machine can make
    /// one; <paramref name="prepare"/> is given the data folder before the game starts and
    /// <paramref name="inspect"/> after it ended (a fault put in place, what it left).
    /// A <paramref name="device"/> folder given is the data folder (its "config" the configuration home) and is kept
    /// for the caller's next play; else the play has a new one, removed afterwards. <paramref name="line"/> is told
    /// each line the game prints as it prints it (to act while the play runs).
    /// </summary>
    internal static async Task<(int Code, string Output)> PlayAsync(string script, string shots, bool window = true, Action<string>? prepare = null, Action<string>? inspect = null, string? device = null, Action<string>? line = null, params string[] args)
    {
        var data = Path.Combine(Path.GetDirectoryName(shots)!, "data");
        if (device is not null)
        {
            data = device;
        }
        else if (window)
        {
            data = Directory.CreateTempSubdirectory("bh-play-").FullName;
        }

        prepare?.Invoke(data);
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Briarhall.dll"), "--content", ContentFolder() ?? "out/content", "--data", data, "--no-audio", "--size", "450x800", "--script", script, "--shots", shots },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The player's device identifier goes to the configuration home: the test's own, not the machine user's.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
        if (window)
        {
            // The test desktop knows the shop's first partner app, so a play can claim its reward.
            var desktop = Path.Combine(data, "desktop");
            Directory.CreateDirectory(Path.Combine(desktop, "applications"));
            File.WriteAllText(Path.Combine(desktop, "applications", "com.plumgate.moonletter.desktop"), "[Desktop Entry]\nType=Application\nName=Moonletter\nExec=true\n");
            start.Environment["XDG_DATA_HOME"] = desktop;
        }

        await Turns.WaitAsync();
        try
        {
            using var display = window && OwnDisplay.Server is { } server ? await OwnDisplay.StartAsync(server) : null;
            if (display is not null)
            {
                start.Environment["DISPLAY"] = display.Name;
                start.Environment.Remove("XAUTHORITY");
            }

            using var game = new Process { StartInfo = start };
            var printed = new System.Text.StringBuilder();
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } text)
                {
                    lock (printed)
                    {
                        printed.Append(text).Append('\n');
                    }

                    line?.Invoke(text);
                }
            };
            game.Start();
            game.BeginOutputReadLine();
            var errors = game.StandardError.ReadToEndAsync();

            // A whole prologue and an episode take about a minute and a half in the window on a quiet
            // machine; the limit leaves room for a loaded one, with the other test projects running beside.
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(10));
            try
            {
                await game.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail(script + " did not finish in ten minutes");
            }

            inspect?.Invoke(data);
            if (window && device is null && Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }

            var said = await errors;
            lock (printed)
            {
                return (game.ExitCode, printed + said);
            }
        }
        finally
        {
            Turns.Release();
        }
    }

    internal static void AssertDrawn(string file)
    {
        Assert.True(File.Exists(file), file + " was not saved");
        using var bitmap = SKBitmap.Decode(file);
        var drawn = 0;
        for (var y = 0; y < bitmap.Height; y += 4)
        {
            for (var x = 0; x < bitmap.Width; x += 4)
            {
                var c = bitmap.GetPixel(x, y);
                drawn += c.Red + c.Green + c.Blue > 60 ? 1 : 0;
            }
        }

        Assert.True(drawn > bitmap.Width * bitmap.Height / 16 / 3, Path.GetFileName(file) + " is mostly blank");
    }
}

/// <summary>Scripted play needs a display and the built content (the test command builds it before the tests).</summary>
internal static class PlayPrerequisites
{
    public static string? Missing() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "No display: run the tests under xvfb-run -a -s \"-screen 0 1280x1024x24\"."
        : ScriptedPlayTests.ContentFolder() is null ? "The content is not built: dotnet run --project src/Briarhall.Content"
        : null;
}

public sealed class PlayFactAttribute : FactAttribute
{
    public PlayFactAttribute() => Skip = PlayPrerequisites.Missing();
}

public sealed class PlayTheoryAttribute : TheoryAttribute
{
    public PlayTheoryAttribute() => Skip = PlayPrerequisites.Missing();
}
