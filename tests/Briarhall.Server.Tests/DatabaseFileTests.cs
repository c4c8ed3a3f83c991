/*
 * Runs whole test servers over a real SQLite file and checks what happens to it on start, while
 * serving, on backup and on restore. Start opens a server on this test's own data folder, and
 * Played fills the database, closes it and starts it again, so a test begins with a closed file
 * and at least one backup beside it. Most tests then change the file's bytes or permissions and
 * watch the outcome through a new start, the admin command or a separate server process. One test
 * damages the file under a live server instead, so there the server must stay open until the end.
 */
using System.Diagnostics;
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Tests;

/// <summary>
/// The embedded SQLite file: a damaged one is never opened and is named, copies are kept at each
/// start and after a day of play, the newest good one can be put back, and every file that holds
/// account ids is its owner's only.
/// </summary>
public sealed class DatabaseFileTests : IDisposable
{
    /// <summary>
    /// The data folder is a child of the temporary directory and is not created here, so the first
    /// start has to make it. Siblings such as "copy" can then sit beside it without being part of
    /// the server's data.
    /// </summary>
    private readonly string _data = Path.Combine(Directory.CreateTempSubdirectory("briarhall-server-").FullName, "data");

    /// <summary>
    /// Removes the parent of the data folder, so the "copy" and "content" siblings go with it.
    /// xUnit builds a new instance for each test case, so cases never share a folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(Path.GetDirectoryName(_data)))
        {
            Directory.Delete(Path.GetDirectoryName(_data)!, recursive: true);
        }
    }

    private string Database => Path.Combine(_data, "briarhall.db");

    /// <summary>
    /// The folder is set before the test's own callback runs, so the callback can still override
    /// it.
    /// </summary>
    private Task<TestServer> Start(Action<ServerSettings>? configure = null) => TestServer.StartAsync(configure: c =>
    {
        c.DataFolder = _data;
        configure?.Invoke(c);
    });

    /// <summary>A database with enough accounts to fill many pages, closed, and started once more (which copies it).</summary>
    private async Task Played(int accounts = 400)
    {
        // The block closes the first server before the second opens the same file. The second is
        // closed as the method returns, which leaves the file free for tests that rewrite its
        // bytes.
        await using (var s = await Start())
        {
            await Task.WhenAll(Enumerable.Range(0, accounts).Select(i => s.SignUp("player-" + i, "이름" + i, new string('성', 20))));
        }

        await using var again = await Start();
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. "emptied" has no arm of its own
    /// and takes the default, an empty file, as would a new name added here without one.
    /// </summary>
    public static TheoryData<string> Damages() => ["overwritten", "truncated", "a page overwritten", "emptied"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_database_is_not_opened_is_named_and_stays_as_it_was(string damage)
    {
        await Played();
        var bytes = await File.ReadAllBytesAsync(Database);
        // The first pattern wraps at a byte: index 36 gives 255 and index 37 gives 6. The cut adds
        // 100 bytes so the file ends inside a page: 81920 bytes become 41060, ten blocks of 4096
        // and 100 over. The third case replaces bytes 12288 to 16383 and keeps the length and the
        // file's beginning, so it needs a database of at least 16384 bytes.
        byte[] damaged = damage switch
        {
            "overwritten" => [.. Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 7 + 3))],
            "truncated" => bytes[..(bytes.Length / 2 + 100)],
            "a page overwritten" => [.. bytes[..(4096 * 3)], .. Enumerable.Repeat((byte)0x5a, 4096), .. bytes[(4096 * 4)..]],
            _ => [],
        };
        await File.WriteAllBytesAsync(Database, damaged);

        var e = await Assert.ThrowsAsync<DatabaseDamagedException>(() => Start());
        Assert.Equal(Database, e.File);
        // A refused start must not write to the file, not even to repair it.
        Assert.Equal(damaged, await File.ReadAllBytesAsync(Database));
        Assert.DoesNotContain(Environment.NewLine, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_database_damaged_while_serving_answers_fail_and_stops_the_server_naming_the_file()
    {
        await Played();
        await using var s = await Start();
        Assert.Contains("\"version\"", await s.Get("getuser.php", "uid=player-300&service=briarhall"), StringComparison.Ordinal);

        // The second half of the file overwritten under the running server; its pooled readers let go of what they had read.
        await using (var file = new FileStream(Database, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            file.Position = file.Length / 2;
            // The count is taken after the position has moved, so it covers exactly the second
            // half and the length stays the same.
            file.Write(Enumerable.Repeat((byte)0x5a, (int)(file.Length - file.Position)).ToArray());
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using var answer = await s.Http.GetAsync("getuser.php?uid=player-399&service=briarhall");

        Assert.Equal(System.Net.HttpStatusCode.InternalServerError, answer.StatusCode);
        Assert.Equal("fail", await answer.Content.ReadAsStringAsync());
        Assert.Equal(Database, s.Server.DamagedDatabase);
        // The server has to stop by itself, as nothing here asks it to. The limit turns a hang
        // into a failure.
        await s.Server.WaitForShutdownAsync().WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task Each_start_keeps_a_copy_the_last_five_stay_and_a_day_of_play_adds_one()
    {
        // The second start in Played and the five below make at least six copies, so a count of
        // five shows that older ones are removed.
        await Played(3);
        for (var i = 0; i < 5; i++)
        {
            // The cast relies on the settings already holding a ManualClock when the callback
            // runs. The clock moves 0 to 4 minutes ahead, so the starts do not all happen at one
            // moment.
            await using var again = await Start(c => ((ManualClock)c.Clock).Advance(TimeSpan.FromMinutes(i)));
        }

        Assert.Equal(5, DatabaseCopies.Backups(Database).Count);
        await using var s = await Start();
        // The start has just made a copy, so none is due now or after 23 hours. Two more hours
        // make 25, past the day. The late player signs up before that, so the new copy must hold
        // the account.
        Assert.Null(s.Server.BackupIfDue());
        s.Clock.Advance(TimeSpan.FromHours(23));
        Assert.Null(s.Server.BackupIfDue());
        await s.SignUp("late-player");
        s.Clock.Advance(TimeSpan.FromHours(2));
        var copy = s.Server.BackupIfDue();

        Assert.NotNull(copy);
        Assert.Equal(copy, DatabaseCopies.Backups(Database)[0]);
        Assert.Equal(5, DatabaseCopies.Backups(Database).Count);
        SqliteFile.Check(copy);
        // The copy is opened in a folder with no journal beside it, which shows that it is
        // complete by itself.
        await using var fromCopy = await TestServer.StartAsync(configure: c => c.DataFolder = CopyAlone(copy));
        Assert.NotNull(await fromCopy.Store.GetCoinsAsync(new AccountKey("briarhall", "late-player")));
    }

    /// <summary>
    /// Gives the copy the file name the server looks for. The plain copy does not overwrite, so a
    /// second call in the same test would throw.
    /// </summary>
    private string CopyAlone(string copy)
    {
        var folder = Path.Combine(Path.GetDirectoryName(_data)!, "copy");
        Directory.CreateDirectory(folder);
        File.Copy(copy, Path.Combine(folder, "briarhall.db"));
        return folder;
    }

    [Fact]
    public async Task The_operator_is_told_of_a_damaged_file_and_restoring_puts_the_newest_good_copy_back_keeping_the_damaged_one_aside()
    {
        await Played(3);
        await using (var s = await Start())
        {
            // Played after the last copy: lost with the damage.
            await s.SignUp("after-the-copy");
        }

        await File.WriteAllTextAsync(Database, "not a database at all");
        var said = new StringWriter();
        // The same writer takes the error output of this call and the standard output of the
        // restore, so the damage line comes first in it and the restore line after.
        Assert.Equal(3, await Admin.AdminCommand.RunAsync(["account", "player-2", "--data", _data], TextWriter.Null, said));
        Assert.StartsWith("the database " + Database + " is damaged (", said.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, await Admin.AdminCommand.RunAsync(["restore", "--data", _data], said, TextWriter.Null));
        var restored = DatabaseCopies.Backups(Database)[0];

        Assert.Contains("restored from " + restored, said.ToString(), StringComparison.Ordinal);
        Assert.Equal("not a database at all", await File.ReadAllTextAsync(Assert.Single(Directory.GetFiles(DatabaseCopies.DamagedFolder(Database), "*.db"))));
        await using var back = await Start();
        // The player has spent nothing, so the 30 starting coins must be back. Null on the next
        // line means the account is unknown.
        Assert.Equal(30, await back.Store.GetCoinsAsync(new AccountKey("briarhall", "player-2")));
        Assert.Null(await back.Store.GetCoinsAsync(new AccountKey("briarhall", "after-the-copy")));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_data_folder_the_database_its_journal_and_its_copies_are_the_owners_only_and_looser_ones_are_tightened()
    {
        await Played(3);
        // The bit groups are owner, group and others: the folder starts as 755 and the file as
        // 644, and the start must bring them to 700 and 600.
        File.SetUnixFileMode(_data, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(Database, (UnixFileMode)0b110_100_100);
        // The server stays open during the checks because SQLite removes the -wal and -shm files
        // when the last connection closes cleanly.
        await using var s = await Start();
        await s.SignUp("secret-holder");

        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(_data));
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(DatabaseCopies.BackupFolder(Database)));
        string[] files = [Database, Database + "-wal", Database + "-shm", .. DatabaseCopies.Backups(Database)];
        // Pairing each mode with its path makes a failure say which file is too open.
        Assert.All(files, f => Assert.Equal((f, (UnixFileMode)0b110_000_000), (f, File.GetUnixFileMode(f))));
    }

    [Fact]
    public async Task The_start_lines_of_the_log_do_not_name_the_data_folder()
    {
        var log = new LogCapture();
        await using var s = await Start(c =>
        {
            c.Quiet = false;
            c.LogProvider = log;
        });
        await s.SignUp("someone");

        // Without this, an empty log would pass the check below.
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Contains(Path.GetDirectoryName(_data)!, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_standalone_server_names_the_damaged_file_in_one_line_and_exits_with_its_own_code()
    {
        await Played(3);
        await File.WriteAllTextAsync(Database, "overwritten by accident");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Briarhall.Server.dll"), "--urls", "http://127.0.0.1:0", "--data", _data, "--content", Path.Combine(Path.GetDirectoryName(_data)!, "content") })
        {
            info.ArgumentList.Add(a);
        }

        using var server = Process.Start(info)!;
        // Both pipes are read before the wait, since a child that fills an unread pipe blocks and
        // never exits.
        var errors = server.StandardError.ReadToEndAsync();
        var output = server.StandardOutput.ReadToEndAsync();
        await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(3, server.ExitCode);
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("the database " + Database + " is damaged (", line, StringComparison.Ordinal);
        Assert.Contains("admin restore", line, StringComparison.Ordinal);
        // The error line is the only output: standard output stays empty.
        Assert.Equal("", (await output).Trim());
    }
}
