using System.Diagnostics;
using SkiaSharp;

namespace Briarhall.Desktop.Tests;

/// <summary>The game itself, in its own process (a process has one window): embedded server, boot scene, screenshot.</summary>
public sealed class LauncherTests
{
    /// <summary>The game in a process of its own, its output read by the caller, its configuration home under <paramref name="root"/>.</summary>
    internal static Process StartGame(string root, params string[] args)
    {
        // Redirecting the streams and changing the environment both need UseShellExecute off. A
        // caller must read both streams while the game runs, since a full pipe would block the
        // game and it would never exit.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

        // The player's device identifier goes to the configuration home: the test's own, not the machine user's.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Briarhall.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info)!;
    }

    [WindowFact]
    public void The_game_starts_its_server_opens_the_boot_scene_and_saves_a_screenshot()
    {
        var root = Directory.CreateTempSubdirectory("bh-launch-").FullName;
        try
        {
            StartsAndSavesAScreenshot(root);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void StartsAndSavesAScreenshot(string root)
    {
        var content = Path.Combine(root, "content");
        // The models are built here, inside the test's process, so the game has content under its
        // own root and does not depend on a prior content build.
        Content.Models.ModelBuilder.BuildAll(Path.Combine(content, "app"));
        var shot = Path.Combine(root, "boot.png");
        using var game = StartGame(root, "--content", content, "--data", Path.Combine(root, "data"), "--size", "540x960", "--no-audio", "--screenshot", shot, "--frames", "90");
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(120_000), "the game did not finish its frames");
        // The message is put together even when the check passes, so the two Result reads also
        // wait until both streams have closed.
        Assert.True(game.ExitCode == 0, output.Result + errors.Result);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));

        // A drawn screen, not a blank one: light and dark pixels, many colours (the text is anti-aliased).
        var colours = new HashSet<uint>();
        // Every third pixel each way is enough: 180 * 320 = 57,600 samples at this size.
        for (var y = 0; y < bitmap.Height; y += 3)
        {
            for (var x = 0; x < bitmap.Width; x += 3)
            {
                colours.Add((uint)bitmap.GetPixel(x, y));
            }
        }

        Assert.True(colours.Count > 50, $"only {colours.Count} colours on the boot screen");
        var log = File.ReadAllText(Path.Combine(root, "data", "briarhall.log"));
        Assert.Contains("scene Boot", log, StringComparison.Ordinal);

        // The server ran in a process of its own, stopped by the game as it closed.
        var server = ServerProcessTests.ServerIdAsync(Path.Combine(root, "data", "briarhall.log")).GetAwaiter().GetResult();
        Assert.NotEqual(game.Id, server);
        // This check only means something after the game has exited, which the wait above ensures.
        Assert.False(ServerProcessTests.Running(server), "the server outlived the game");
        var serverLog = File.ReadAllText(Path.Combine(root, "data", "server", "server.log"));
        Assert.Contains("stopping: the game is closing", serverLog, StringComparison.Ordinal);
        Assert.Contains("--- stopped, exit code 0", serverLog, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    public async Task A_data_folder_that_cannot_be_made_or_written_is_named_with_the_reason_and_exits_2(string data)
    {
        var root = Directory.CreateTempSubdirectory("bh-data-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "file"), "");
            var folder = Path.Combine(root, data);
            var shot = Path.Combine(root, "told.png");

            // Started from the desktop's menu nobody reads the console: with a display, a window tells it too.
            using var game = StartGame(root, "--data", folder, "--no-audio", "--screenshot", shot, "--frames", "30");
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(limit.Token);
            Assert.Equal(2, game.ExitCode);
            Assert.StartsWith("The data folder " + folder + " cannot be made or written: ", await errors, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", await errors + await output, StringComparison.Ordinal);
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                // The popup's panel and its anti-aliased words: many colours, not a blank window.
                using var bitmap = SKBitmap.Decode(shot);
                var colours = new HashSet<uint>();
                for (var y = 0; y < bitmap.Height; y += 2)
                {
                    for (var x = 0; x < bitmap.Width; x += 2)
                    {
                        colours.Add((uint)bitmap.GetPixel(x, y));
                    }
                }

                Assert.True(colours.Count > 30, $"only {colours.Count} colours in the window that tells why");
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // Started as a player starts it: no fixed size, the sound card asked for.
    [WindowFact]
    public async Task The_first_frame_fills_the_fitted_window_and_a_missing_sound_card_stays_off_the_console()
    {
        var root = Directory.CreateTempSubdirectory("bh-first-").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            Content.Models.ModelBuilder.BuildAll(Path.Combine(content, "app"));
            var shot = Path.Combine(root, "first.png");
            using var game = StartGame(root, "--content", content, "--data", Path.Combine(root, "data"), "--screenshot", shot, "--frames", "1");
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            await game.WaitForExitAsync(limit.Token);
            Assert.True(game.ExitCode == 0, await output + await errors);

            // The first frame is the fitted window's whole size, drawn to its far corner.
            using var bitmap = SKBitmap.Decode(shot);
            Assert.NotEqual((450, 800), (bitmap.Width, bitmap.Height));
            Assert.InRange(bitmap.Width / (double)bitmap.Height, 0.55, 0.575);
            var corner = bitmap.GetPixel(bitmap.Width - 4, bitmap.Height - 4);
            Assert.True(corner.Red + corner.Green + corner.Blue > 30, "nothing drawn in the window's far corner: " + corner);

            var log = await File.ReadAllTextAsync(Path.Combine(root, "data", "briarhall.log"));
            if (log.Contains("no sound device", StringComparison.Ordinal))
            {
                Assert.DoesNotContain("ALSA lib", await errors, StringComparison.Ordinal);
                Assert.Single(log.Split('\n'), l => l.Contains(" no sound device", StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
