/*
 * Provokes storage failures under a running server or store and checks that callers get a plain
 * refusal or a working answer, with the coins still adding up. One test signs up a player, takes
 * two spends, makes commits fail, posts a list of writes, then lifts the fault and lets several of
 * them through. The other two open many PostgreSQL connections, end their sessions over a separate
 * admin connection and use the pool again at once. The spends and the idle connections must exist
 * before the fault, because the later assertions are about them.
 */
using System.Diagnostics;
using Briarhall.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Briarhall.Server.Tests;

/// <summary>A database that cannot grow, and one that dropped the connections the pool still held.</summary>
public sealed class StorageFaultTests
{
    [Fact]
    public async Task A_full_disk_refuses_every_write_with_fail_and_keeps_every_coin()
    {
        // Declared before the server so that it is disposed after it: the server shuts down before
        // its disk is unmounted. Null means that no disk could be mounted, and the server then
        // keeps the data folder it already has.
        using var disk = SmallDisk.TryMount();
        await using var s = await TestServer.StartAsync(configure: c =>
        {
            if (disk is not null)
            {
                c.DataFolder = Path.Combine(disk.Folder, "data");
            }
        });
        await s.SignUp("full");
        Assert.Equal("ok", await s.Spend("full", "2"));
        // The two spends leave 30 - 2 - 12 = 16 coins. Both stay unused until the disk is free
        // again, when the 2 pays for an episode and the 12 for a slot.
        Assert.Equal("ok", await s.Spend("full", "12"));

        // A real disk filled to the last byte where the host lets a test mount one, else the commit failing as a full disk fails it.
        Action fill = disk is not null ? disk.Fill : () => ((SqliteGameStore)s.Store).BeforeCommit = () => throw new SqliteException("database or disk is full", 13);
        // Undoes whichever fault was set, by deleting the filler or clearing the hook; without it
        // the calls further down would still be refused.
        Action free = disk is not null ? disk.Free : () => ((SqliteGameStore)s.Store).BeforeCommit = null;
        fill();

        (string Script, (string, string)[] Form)[] writes =
        [
            ("update_coin.php", [("mode", "consume_coin"), ("uid", "full"), ("service", "briarhall"), ("coin", "1")]),
            ("update_coin.php", [("mode", "free_app_install"), ("uid", "full"), ("service", "briarhall"), ("item", "twitter")]),
            ("update_coin.php", [("mode", "set_userOpenStory"), ("uid", "full"), ("service", "briarhall"), ("story", "main"), ("ch", "1"), ("ep", "1")]),
            ("update_coin.php", [("mode", "set_slot"), ("uid", "full"), ("service", "briarhall")]),
            ("set_proceed.php", SaveForm()),
            ("signup.php", [("uid", "late"), ("service", "briarhall"), ("coin", "30"), ("first_name", "a"), ("last_name", "b"), ("home_name", "c"), ("group_name", "d"), ("version", "1")]),
        ];
        foreach (var (script, form) in writes)
        {
            using var body = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
            using var response = await s.Http.PostAsync(script, body);
            // A refusal is a 200 response with the body "fail", so checking the status alone would
            // miss it.
            Assert.Equal((System.Net.HttpStatusCode.OK, "fail"), (response.StatusCode, await response.Content.ReadAsStringAsync()));
        }

        // Reading still works on the full disk. 16 shows that the refused consume_coin took
        // nothing and the refused install reward added nothing.
        Assert.Equal(16, await s.Coins("full"));
        free();

        // Nothing was half done: the spends made before are still there to pay, and the rest goes through.
        Assert.Equal("ok", await s.Post("update_coin.php", ("mode", "set_userOpenStory"), ("uid", "full"), ("service", "briarhall"), ("story", "main"), ("ch", "1"), ("ep", "1")));
        // The spend of 12 pays here, and the reply is the slot count after one was added to three.
        Assert.Equal("4", await s.Get("update_coin.php", "mode=set_slot&uid=full&service=briarhall"));
        Assert.Equal("ok", await s.Post("update_coin.php", ("mode", "free_app_install"), ("uid", "full"), ("service", "briarhall"), ("item", "twitter")));
        // The same insert that failed before. The store refuses an insert into a filled slot, so
        // "ok" also shows that the failed attempt left no save behind.
        Assert.Equal("ok", await s.Post("set_proceed.php", SaveForm()));
        // 16 plus the reward of 5. The episode and the slot cost nothing more, as the earlier
        // spends paid for them.
        Assert.Equal(21, await s.Coins("full"));
    }

    [PostgresFact]
    public async Task Calls_right_after_the_database_ended_every_pooled_session_go_through()
    {
        var (schemaCs, drop) = await Stores.NewPostgresSchemaAsync();
        // A name unique to this run, so that the query on pg_stat_activity ends only the sessions
        // opened with it.
        var app = "dead-pool-" + Guid.NewGuid().ToString("N")[..8];
        var cs = new NpgsqlConnectionStringBuilder(schemaCs) { ApplicationName = app }.ToString();
        try
        {
            await using var s = await TestServer.StartAsync(configure: c => c.PostgresConnection = cs);
            await s.SignUp("pooled");
            Assert.Equal("ok", await s.Spend("pooled", "2"));

            // Fill the pool with idle connections, then end every session the server holds, as a restart of the database
            // does, and call at once: the calls take connections whose sessions are ending under them.
            await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => s.Coins("pooled")));
            // Connects without the marked application name, so the statement does not end its own
            // session.
            await using (var admin = new NpgsqlConnection(Stores.PostgresConnection))
            {
                await admin.OpenAsync();
                await using var end = new NpgsqlCommand("SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = @app", admin);
                end.Parameters.AddWithValue("app", app);
                // COUNT yields a bigint, hence the cast to long. More than one session shows that
                // the parallel reads really did fill the pool.
                Assert.True((long)(await end.ExecuteScalarAsync())! > 1);
            }

            // ToList starts the 16 requests now; a lazy sequence would send them only at WhenAll,
            // after the spend had begun.
            var reads = Enumerable.Range(0, 16).Select(_ => s.Get("getuser.php", "mode=getCoinInfo&uid=pooled&service=briarhall")).ToList();
            var spend = s.Spend("pooled", "12");
            // The reads race the spend, so either balance is right: 30 - 2 = 28 before it, 28 - 12
            // = 16 after it.
            Assert.All(await Task.WhenAll(reads), c => Assert.True(c is "28" or "16", c));
            Assert.Equal("ok", await spend);

            // A paid record and a save after them, then many reads at once: none of them meets a dead connection.
            Assert.Equal("4", await s.Get("update_coin.php", "mode=set_slot&uid=pooled&service=briarhall"));
            Assert.Equal("ok", await s.Post("set_proceed.php", SaveForm("pooled")));
            Assert.All(await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => s.Coins("pooled"))), c => Assert.Equal(16, c));

            // The spend of 2 made before is still unused and pays for the episode.
            Assert.Equal("ok", await s.Post("update_coin.php", ("mode", "set_userOpenStory"), ("uid", "pooled"), ("service", "briarhall"), ("story", "main"), ("ch", "1"), ("ep", "1")));
        }
        finally
        {
            // The server is disposed on leaving the try block, so the schema is dropped after it,
            // even when an assertion fails.
            await drop();
        }
    }

    [PostgresFact]
    public async Task Push_reads_right_after_the_database_ended_every_pooled_session_go_through()
    {
        var (schemaCs, drop) = await Stores.NewPostgresSchemaAsync();
        var app = "dead-push-" + Guid.NewGuid().ToString("N")[..8];
        // The store is driven directly here, with no server around it, so a failure in these reads
        // reaches the test as an exception.
        var store = new PostgresGameStore(new NpgsqlConnectionStringBuilder(schemaCs) { ApplicationName = app }.ToString(), TimeProvider.System, TimeSpan.FromMinutes(5));
        try
        {
            await store.InitializeAsync();
            var id = await store.QueuePushAsync(null, "새 이야기");
            await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => store.CountPushTokensAsync()));
            await using (var admin = new NpgsqlConnection(Stores.PostgresConnection))
            {
                await admin.OpenAsync();
                await using var end = new NpgsqlCommand("SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = @app", admin);
                end.Parameters.AddWithValue("app", app);
                Assert.True((long)(await end.ExecuteScalarAsync())! > 0);
            }

            Assert.Equal("새 이야기", await store.GetPushMessageAsync(id));
            // No token was registered, so 0 is the true count.
            Assert.Equal(0, await store.CountPushTokensAsync());
            Assert.True(await store.PingAsync());
        }
        finally
        {
            // The store outlives the try block, so it is closed by hand, before its schema is
            // dropped.
            await store.DisposeAsync();
            await drop();
        }
    }

    /// <summary>
    /// An insert into slot 0, which a new account owns; one form serves both the refused and the
    /// accepted attempt.
    /// </summary>
    private static (string, string)[] SaveForm(string uid = "full") =>
    [
        ("mode", "insert"), ("uid", uid), ("slotIndex", "0"), ("story", "main"), ("ch", "1"), ("ep", "1"), ("location", "3"),
        ("chName", "첫째 하루"), ("curPlace", "정원"), ("curScript", "안녕"), ("curBg", "bg_1"), ("curSound", "99"), ("curSub", "99"),
        ("curCh", "1"), ("curClothes", "A_1_p"), ("curClothes2", ""), ("curClothes3", ""),
    ];

    /// <summary>A 4 MB memory disk of the test's own, where the host lets a test mount one (as root); null elsewhere.</summary>
    private sealed class SmallDisk : IDisposable
    {
        private SmallDisk(string folder) => Folder = folder;

        public string Folder { get; }

        private string Filler => Path.Combine(Folder, "filler");

        public static SmallDisk? TryMount()
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            {
                return null;
            }

            var folder = Directory.CreateTempSubdirectory("briarhall-full-disk-").FullName;
            // Root may still lack the right to mount, as in many containers. A non-zero exit code
            // then removes the empty folder and selects the simulated failure.
            if (Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", folder) != 0)
            {
                Directory.Delete(folder);
                return null;
            }

            return new SmallDisk(folder);
        }

        public void Fill()
        {
            // A buffer size of 1 turns FileStream's buffering off, so each write reaches the disk
            // and nothing is left to flush on dispose.
            using var file = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
            var block = new byte[4096];
            try
            {
                // Only the IOException ends the loop. 4 MB holds 1,024 blocks of 4,096 bytes, less
                // what the server's own files take.
                while (true)
                {
                    file.Write(block);
                }
            }
            catch (IOException)
            {
                // The disk is full to the last block.
            }
        }

        public void Free() => File.Delete(Filler);

        public void Dispose()
        {
            // The lazy unmount detaches the folder even if a file on it is still open, so the
            // mount point can then be removed.
            Run("umount", "-l", Folder);
            Directory.Delete(Folder, recursive: true);
        }

        private static int Run(string file, params string[] args)
        {
            // Arguments are passed as a list, so a folder name with spaces stays one argument.
            // Redirecting keeps the tool's messages out of the test output.
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
    }
}
