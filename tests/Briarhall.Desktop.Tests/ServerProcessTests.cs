/*
 * Launches the game with its server and checks that killing either process is noticed by the other
 * and leaves no server running. The test takes the server's process id from the game's log, kills
 * one side, then polls the logs and the process state until the expected reaction shows. After a
 * killed server it also expects a new one on the same port, then kills the game to see that one
 * end too. Process state is read from /proc, so the test depends on Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Briarhall.Desktop.Tests;

/// <summary>The game server runs in a process of its own beside the game, and the two end together.</summary>
public sealed partial class ServerProcessTests
{
    [WindowTheory]
    [InlineData("game")]
    [InlineData("server")]
    public async Task When_either_process_is_killed_the_other_says_so_and_no_server_is_left_behind(string killed)
    {
        var root = Directory.CreateTempSubdirectory("bh-pair-").FullName;
        Process? game = null;
        try
        {
            var content = Path.Combine(root, "content");
            Content.Models.ModelBuilder.BuildAll(Path.Combine(content, "app"));
            var data = Path.Combine(root, "data");
            game = LauncherTests.StartGame(root, "--content", content, "--data", data, "--size", "540x960", "--no-audio");
            // Both streams are drained from the start, since a full pipe would block the game.
            var errors = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            var server = await ServerIdAsync(Path.Combine(data, "briarhall.log"));
            Assert.True(Running(server), "no server process beside the game");

            if (killed == "game")
            {
                // Kill ends the game alone, not its process tree, so the server has to notice the
                // loss by itself.
                game.Kill();
                await WaitAsync(() => !Running(server), "the server outlived the game that started it");
                Assert.Contains("went away without stopping it", await File.ReadAllTextAsync(Path.Combine(data, "server", "server.log")), StringComparison.Ordinal);
            }
            else
            {
                Process.GetProcessById(server).Kill();
                const string Lost = "the game server stopped unexpectedly";
                var gameLog = Path.Combine(data, "briarhall.log");
                await WaitAsync(() => File.ReadAllText(gameLog).Contains(Lost, StringComparison.Ordinal), "the game did not log that its server stopped");

                // The game starts it again on the same port, in a new process.
                await WaitAsync(() => File.ReadAllText(gameLog).Contains("started again", StringComparison.Ordinal), "the game did not start its server again");
                // The first match is the original start and the last the newest, so comparing them
                // shows a new process id on an unchanged port.
                var lines = ServerLine().Matches(File.ReadAllText(gameLog));
                var again = int.Parse(lines[^1].Groups[1].Value, CultureInfo.InvariantCulture);
                Assert.NotEqual(server, again);
                Assert.True(Running(again), "the server started again is not running");
                Assert.Equal(lines[0].Groups["port"].Value, lines[^1].Groups["port"].Value);
                game.Kill();
                await WaitAsync(() => !Running(again), "the server started again outlived the game");
                // The error text is complete only when the stream closes, so it is awaited after
                // the game is killed.
                Assert.Contains(Lost, await errors, StringComparison.Ordinal);
                Assert.Contains(Lost, await File.ReadAllTextAsync(Path.Combine(data, "server", "server.log")), StringComparison.Ordinal);
            }
        }
        finally
        {
            // The game is still running here when a check failed early, and null when it never
            // started.
            if (game is { HasExited: false })
            {
                game.Kill();
            }

            game?.Dispose();
            Directory.Delete(root, true);
        }
    }

    /// <summary>The server's process id, from the line the game logs once the server listens.</summary>
    internal static async Task<int> ServerIdAsync(string gameLog)
    {
        Match? m = null;
        // The wait returns only after a successful match, so m is set below.
        await WaitAsync(() => File.Exists(gameLog) && (m = ServerLine().Match(File.ReadAllText(gameLog))).Success, "the game never logged its server");
        return int.Parse(m!.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>True while the process exists and has not ended (a zombie waiting for its parent has ended).</summary>
    internal static bool Running(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The state letter follows the parenthesised program name, which may itself hold a
            // ")": in "41 (a) b) S 1" the last ")" plus two gives S. A process that is gone has no
            // stat file, and the read throws.
            return stat[(stat.LastIndexOf(')') + 2)] != 'Z';
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static async Task WaitAsync(Func<bool> done, string failure)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), failure);
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// .NET numbers unnamed groups before named ones, so group 1 is the process id although the
    /// port comes first.
    /// </summary>
    [GeneratedRegex(@"embedded server at http://127\.0\.0\.1:(?<port>\d+) \(process (\d+)")]
    private static partial Regex ServerLine();
}
