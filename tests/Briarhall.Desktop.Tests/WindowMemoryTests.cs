/*
 * Runs the real game as a child process and checks how it restores, fits and saves its window's
 * place. Play drives a running game through the X server and closes it as a player would, while
 * Start lets it run a few frames and measures its screenshot. The game's effects appear with a
 * delay, so Eventually polls the saved placement, the log or the window's geometry until they
 * match. The launches of one test share a data folder, which is how one launch remembers the last;
 * each test starts with a new one.
 */
using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Briarhall.Desktop.Tests;

/// <summary>The game in its own process opens its window as it was left, on a screen that can show it (the window tests' screen is 1280 × 1024).</summary>
public sealed class WindowMemoryTests : IDisposable
{
    private const ulong F11 = 0xFFC8;
    private readonly string _root = Directory.CreateTempSubdirectory("bh-window-").FullName;
    private readonly string _content;
    private readonly string _data;

    /// <summary>
    /// Runs before each test. The data folder is made here, not left to the game, because several
    /// tests put a placement file in it before the first launch.
    /// </summary>
    public WindowMemoryTests()
    {
        _content = Path.Combine(_root, "content");
        Content.Models.ModelBuilder.BuildAll(Path.Combine(_content, "app"));
        _data = Path.Combine(_root, "data");
        Directory.CreateDirectory(_data);
    }

    public void Dispose() => Directory.Delete(_root, true);

    [WindowFact]
    public async Task The_window_opens_again_where_it_was_moved_at_the_size_it_was_given_and_in_full_screen()
    {
        await Play(async window =>
        {
            // What a window manager does when the player drags the window and its corner.
            XWindows.MoveResize(window, 120, 70, 500, 760);
            // Waiting for the save before pressing F11 makes sure the windowed place is on file
            // first; the next check then shows that full screen changes only the flag, not the
            // bounds.
            await Eventually(() => Saved() == new WindowPlacement(120, 70, 500, 760, false) ? true : (bool?)null, "the moved window remembered");
            XWindows.PressKey(F11, 300, 400);
            await Eventually(() => Saved() == new WindowPlacement(120, 70, 500, 760, true) ? true : (bool?)null, "full screen remembered");
        });

        // Full screen again.
        await Play(async window => await Is(window, (0, 0, 1280, 1024), "full screen"));
        // The first launch had no placement file to read, so a line with these bounds and "as last
        // time" must come from the second.
        Assert.Contains("window 500×760 at 120,70, full screen, scale 1 (as last time)", Log(), StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task Leaving_full_screen_returns_the_window_to_its_windowed_place_after_a_full_screen_launch_and_after_a_resize()
    {
        // Starting from a file with full screen set means this process has never shown the
        // windowed place, so leaving full screen must take it from the file.
        await File.WriteAllTextAsync(Path.Combine(_data, WindowPlacement.FileName), """{"X":120,"Y":70,"Width":500,"Height":760,"Fullscreen":true}""");
        await Play(async window =>
        {
            await Is(window, (0, 0, 1280, 1024), "full screen");
            XWindows.PressKey(F11, 300, 400);
            await Is(window, (120, 70, 500, 760), "the window where it was");

            // Moved and resized, and full screen at once (before the move was saved), then back again:
            // the new place, and full screen never taken for the windowed size.
            XWindows.MoveResize(window, 300, 40, 600, 900);
            XWindows.PressKey(F11, 500, 400);
            await Is(window, (0, 0, 1280, 1024), "full screen again");
            // The message is a function so that a timeout reports what is saved at that moment,
            // not what was saved when the wait began.
            await Eventually(() => Saved() == new WindowPlacement(300, 40, 600, 900, true) ? true : (bool?)null, () => "full screen remembered with the windowed size (saved " + Saved() + ")");
            XWindows.PressKey(F11, 500, 400);
            await Is(window, (300, 40, 600, 900), "the resized window where it was");
        });
        // Play has returned, so the game has exited and this is the final state it left, with the
        // full screen flag cleared again.
        Assert.Equal(new WindowPlacement(300, 40, 600, 900, false), Saved());
    }

    /// <summary>
    /// One case has a remembered window, whose file must keep its exact text; the other has none,
    /// and the launch must not create one.
    /// </summary>
    [WindowTheory]
    [InlineData("""{"X":120,"Y":70,"Width":500,"Height":760,"Fullscreen":true}""")]
    [InlineData(null)]
    public async Task A_size_given_for_a_launch_leaves_the_remembered_window_as_it_was(string? file)
    {
        var path = Path.Combine(_data, WindowPlacement.FileName);
        if (file is not null)
        {
            await File.WriteAllTextAsync(path, file);
        }

        // Frames enough for the window to be looked at several times, then closed as usual.
        var shot = await Start("--size", "540x960", "--frames", "200");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Equal(file, File.Exists(path) ? await File.ReadAllTextAsync(path) : null);
    }

    [WindowFact]
    public async Task A_window_resized_by_the_player_during_a_launch_at_a_given_size_is_remembered()
    {
        // The remembered, launch and resized sizes (500×760, 540×960 and 600×900) all differ, so
        // the saved result shows which one was taken.
        await File.WriteAllTextAsync(Path.Combine(_data, WindowPlacement.FileName), """{"X":120,"Y":70,"Width":500,"Height":760,"Fullscreen":false}""");
        await Play(
            async window =>
            {
                XWindows.MoveResize(window, 200, 40, 600, 900);
                await Eventually(() => Saved() == new WindowPlacement(200, 40, 600, 900, false) ? true : (bool?)null, () => "the resized window remembered (saved " + Saved() + ")");
            },
            "--size",
            "540x960");

        // No size is given this time, so the window can only come from the saved placement.
        await Play(async window => await Is(window, (200, 40, 600, 900), "the window as the player left it"));
    }

    /// <summary>
    /// Polls because the window system applies moves and full screen some time after they are asked
    /// for.
    /// </summary>
    private static Task<bool> Is(ulong window, (int, int, int, int) geometry, string what) =>
        Eventually(() => XWindows.Geometry(window) == geometry ? true : (bool?)null, () => what + " " + geometry + " (it is at " + XWindows.Geometry(window) + ")");

    /// <summary>Starts the game, does what a player does to its window once it shows, then closes it as the window's close button does.</summary>
    private async Task Play(Func<ulong, Task> act, params string[] more)
    {
        using var game = LauncherTests.StartGame(_root, ["--content", _content, "--data", _data, "--no-audio", .. more]);
        // Both streams are read from the start so that the game can't block on a full pipe; the
        // text becomes the failure message below.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            // Placed and shown before its first frame.
            var lines = Log().Length;
            // The count taken above is in characters, and only log text after it is searched, so a
            // first frame logged by an earlier launch of the same test doesn't count.
            await Eventually(() => Log()[lines..].Contains("first frame", StringComparison.Ordinal) ? true : (bool?)null, "the first frame");
            // A result of 0 means no window yet and becomes null, which keeps the wait going.
            var window = await Eventually(() => XWindows.FindByProcess(game.Id) is var w and not 0 ? w : (ulong?)null, "the game's window");
            await act(window);
            XWindows.AskToClose(window);
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(limit.Token);
        }
        finally
        {
            // Reached with the game still running when a step failed or the close took over 60
            // seconds; it is killed so that it doesn't outlive the test and go on using the
            // folder.
            if (!game.HasExited)
            {
                game.Kill();
            }
        }

        Assert.True(game.ExitCode == 0, await output + await errors);
    }

    /// <summary>
    /// In the first case the window is centred, (1280 − 518) / 2 = 381 and (1024 − 922) / 2 = 51,
    /// and the line break after "scale 1" rules out "(as last time)". The second is cut to the
    /// whole screen. The third only moves down from −50 to 0, as 700 + 500 = 1200 fits the width.
    /// </summary>
    [WindowTheory]
    [InlineData("{\"X\":50", null, 518, 922, "at 381,51, scale 1\n")] // damaged: fitted to the monitor as on a first launch
    [InlineData("""{"X":-9000,"Y":-9000,"Width":5000,"Height":4000,"Fullscreen":false}""", null, 1280, 1024, "at 0,0, scale 1 (as last time)")]
    [InlineData("""{"X":700,"Y":-50,"Width":500,"Height":700,"Fullscreen":false}""", null, 500, 700, "at 700,0, scale 1 (as last time)")]
    [InlineData("""{"X":100,"Y":60,"Width":500,"Height":700,"Fullscreen":true}""", "540x960", 540, 960, null)] // --size wins
    public async Task A_remembered_window_is_fitted_to_the_screen_and_a_damaged_one_ignored(string file, string? size, int width, int height, string? logged)
    {
        await File.WriteAllTextAsync(Path.Combine(_data, WindowPlacement.FileName), file);
        var shot = await Start(size is null ? [] : ["--size", size]);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        if (logged is not null)
        {
            Assert.Contains($"window {width}×{height} {logged}", shot.Log, StringComparison.Ordinal);
        }
    }

    [WindowFact]
    public async Task A_doubled_screen_doubles_the_smallest_window()
    {
        // 192 dpi is twice the usual 96, giving scale 2. The remembered 200×300 is under the
        // smallest size at that scale, so the window must grow to 360×640.
        await File.WriteAllTextAsync(Path.Combine(_data, WindowPlacement.FileName), """{"X":10,"Y":10,"Width":200,"Height":300,"Fullscreen":false}""");
        using (XWindows.SetResources("Xft.dpi:\t192\n"))
        {
            var shot = await Start();
            Assert.Equal((360, 640), (shot.Width, shot.Height));
            Assert.Contains("scale 2", shot.Log, StringComparison.Ordinal);
        }
    }

    private string Log()
    {
        try
        {
            // The game may still have the log open for writing, so the file is opened with write
            // sharing. Before the log exists the result is empty text, which lets callers keep
            // polling.
            using var file = new FileStream(Path.Combine(_data, "briarhall.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(file).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>
    /// Gives null while the file is missing, can't be read or is only partly written, so a poll
    /// that lands in the middle of a save simply tries again.
    /// </summary>
    private WindowPlacement? Saved()
    {
        try
        {
            return JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(Path.Combine(_data, WindowPlacement.FileName)));
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Starts the game for a screenshot of its first frames; the window's size and the log.</summary>
    private async Task<(int Width, int Height, string Log)> Start(params string[] more)
    {
        var shot = Path.Combine(_root, "shot-" + Guid.NewGuid().ToString("N") + ".png");
        // The caller's options come last, and a test that passes its own --frames relies on the
        // later value winning over the 3 here.
        using var game = LauncherTests.StartGame(_root, ["--content", _content, "--data", _data, "--no-audio", "--screenshot", shot, "--frames", "3", .. more]);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await game.WaitForExitAsync(limit.Token);
        Assert.True(game.ExitCode == 0, await output + await errors);
        using var bitmap = SKBitmap.Decode(shot);
        // The size is that of the picture, so it shows what was really drawn; the log is read
        // after the exit and is therefore complete.
        return (bitmap.Width, bitmap.Height, Log());
    }

    private static Task<T> Eventually<T>(Func<T?> probe, string what)
        where T : struct => Eventually(probe, () => what);

    /// <summary>
    /// Probes every 100 ms for up to 60 seconds. Only null means "not yet": a false would end the
    /// wait as a success, which is why the callers' conditions give true or null.
    /// </summary>
    private static async Task<T> Eventually<T>(Func<T?> probe, Func<string> what)
        where T : struct
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (probe() is { } value)
            {
                return value;
            }

            await Task.Delay(100);
        }

        throw new TimeoutException("waited 60 s for " + what());
    }
}
