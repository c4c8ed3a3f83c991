/*
 * Checks the log writers and the folders that logs, state and cache belong in, using real files.
 * RotatingLogFile moves a full file aside under a number, DebugLog puts a time and a level before
 * each line, and AppPaths picks the folders and moves old state files over. The logs are closed by
 * their using blocks before the files are read back. A fixed clock and a local lookup for
 * environment variables keep the results independent of the machine.
 */
using System.Text;
using Briarhall.Platform.Services;
using Briarhall.Platform.Storage;

namespace Briarhall.Platform.Tests.Services;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("briarhall-logs-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_file_moves_aside_past_its_limit_keeping_three_older_files_and_whole_lines()
    {
        var path = Path.Combine(_dir, "x.log");
        using (var log = new RotatingLogFile(path, limit: 1000))
        {
            // In UTF-8 a line takes 9 bytes of ASCII, 30 for the ten Korean letters and 1 for the
            // newline: 40 bytes, or 4000 for the hundred. That can't fit in three files of about
            // 1000, so the fourth must come into use.
            for (var i = 0; i < 100; i++)
            {
                // Two writes to one line: it is never cut between files.
                log.Write("line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + " ");
                log.WriteLine(new string('가', 10));
            }
        }

        string[] files = [path, path + ".1", path + ".2", path + ".3"];
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        Assert.False(File.Exists(path + ".4"));
        // The extra 50 bytes leave room for one whole 40-byte line that crosses the limit.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length < 1000 + 50, f));
        // Reversed, the files run from ".3", the oldest, to the current one, so their lines follow
        // in the order they were written.
        var lines = files.Reverse().SelectMany(File.ReadAllLines).ToList();
        Assert.All(lines, l => Assert.Matches("^line [0-9]{3} 가{10}$", l));

        // The newest lines, in order, with nothing lost between the kept files.
        var numbers = lines.Select(l => int.Parse(l[5..8], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(99, numbers[^1]);
        // Counting starts at the first number found, not at 0, because the oldest lines may have
        // been dropped; a gap or a swap after that still fails.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void A_file_already_past_its_limit_is_moved_aside_when_opened()
    {
        var path = Path.Combine(_dir, "x.log");
        File.WriteAllText(path, new string('a', 2000) + "\n");
        using (var log = new RotatingLogFile(path, limit: 1000))
        {
            log.WriteLine("new");
        }

        Assert.Equal("new\n", File.ReadAllText(path));
        // 2000 letters and a newline: the old file is moved whole, not cut down to the limit.
        Assert.Equal(2001, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void The_debug_log_stamps_each_line_with_its_time_and_level_and_errors_stand_out()
    {
        // 09:05:07.250 at nine hours ahead is 00:05:07.250 in UTC, the time the file is expected
        // to show.
        var clock = new FixedTime(new DateTimeOffset(2027, 1, 4, 9, 5, 7, 250, TimeSpan.FromHours(9)));
        using (var log = new DebugLog(_dir, false, time: clock))
        {
            log.Write("scene Home");
            log.Warn("prefs unreadable, starting empty");
            // Console.Error belongs to the whole process, so it is replaced just for this one call
            // and put back in the finally block, even if the call throws.
            var error = Console.Error;
            var said = new StringWriter();
            Console.SetError(said);
            try
            {
                log.Error("exception: broke");
            }
            finally
            {
                Console.SetError(error);
            }

            Assert.Contains("briarhall: exception: broke" + Environment.NewLine, said.ToString(), StringComparison.Ordinal);
            // In memory the lines carry no time, and of these three just the error bears its
            // level. In the file each has both, with the level padded to five characters so that
            // the texts line up.
            Assert.Equal(["scene Home", "prefs unreadable, starting empty", "ERROR exception: broke"], log.Lines);
        }

        Assert.Equal(
            [
                "2027-01-04T00:05:07.250Z DEBUG scene Home",
                "2027-01-04T00:05:07.250Z WARN  prefs unreadable, starting empty",
                "2027-01-04T00:05:07.250Z ERROR exception: broke",
            ],
            File.ReadAllLines(Path.Combine(_dir, DebugLog.FileName), Encoding.UTF8));
    }

    [Fact]
    public void State_and_cache_follow_the_desktop_folders_and_old_state_files_move_over_once()
    {
        var home = Path.Combine(_dir, "home");
        var data = Path.Combine(home, ".local", "share", "briarhall");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), "old window");
        File.WriteAllText(Path.Combine(data, "briarhall.log"), "old log\n");
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");
        var state = Path.Combine(_dir, "state");
        Directory.CreateDirectory(Path.Combine(state, "briarhall"));
        // A log in both folders sets up the conflict: the move must not overwrite the newer one.
        File.WriteAllText(Path.Combine(state, "briarhall", "briarhall.log"), "newer log\n");
        string? Env(string name) => name switch
        {
            "HOME" => home,
            "XDG_STATE_HOME" => state,
            "XDG_CACHE_HOME" => "relative/cache", // relative: ignored
            _ => null,
        };

        // Building the object is what moves the old files; no other call comes before the checks.
        var paths = new AppPaths(null, null, null, Env);

        Assert.Equal(data, paths.DataFolder);
        Assert.Equal(Path.Combine(state, "briarhall"), paths.StateFolder);
        Assert.Equal(Path.Combine(home, ".cache", "briarhall"), paths.CacheFolder);
        Assert.Equal("old window", File.ReadAllText(Path.Combine(paths.StateFolder, "window.json")));
        Assert.False(File.Exists(Path.Combine(data, "window.json")));

        // The state folder's own log wins; the old one stays where it was. Preferences are data.
        Assert.Equal("newer log\n", File.ReadAllText(Path.Combine(paths.StateFolder, "briarhall.log")));
        Assert.True(File.Exists(Path.Combine(data, "briarhall.log")));
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));

        // A data folder of its own keeps its state and cache within.
        var own = Path.Combine(_dir, "own");
        // Env still offers a state folder here, but a data folder given outright outranks it.
        var given = new AppPaths(own, null, null, Env);
        Assert.Equal((own, own, Path.Combine(own, "cache")), (given.DataFolder, given.StateFolder, given.CacheFolder));
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// TimeProvider's contract asks for a time with offset zero, hence the conversion.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }
}
