/*
 * Checks the server from the operator's side: admin commands, seed loading, settings, addresses
 * and running on PostgreSQL. Each test starts its own server, changes something outside the HTTP
 * API, such as the database, the seed or the settings, and then judges the result mainly by what
 * the server answers. Admin commands run inside the test process against the running server's data
 * folder, so both use one database at the same time. The PostgreSQL tests work in a new schema and
 * drop it themselves.
 */
using Briarhall.Server.Admin;

namespace Briarhall.Server.Tests;

/// <summary>The operator's command line, seed files that are missing or damaged, and the whole server on PostgreSQL.</summary>
public sealed class OperatingTests
{
    [Fact]
    public async Task Operator_commands_change_what_the_running_server_answers()
    {
        await using var s = await TestServer.StartAsync();
        await s.SignUp("player-9");
        // The commands must reach the folder this server is using, and their changes must show in
        // its answers without a restart.
        var data = s.Settings.DataFolder;

        Assert.Equal(0, await Admin("notice", "set", "getNotice", "점검 안내"));
        // Clearing first leaves the item added next as the only one, which the exact list
        // comparison below depends on.
        Assert.Equal(0, await Admin("news", "clear"));
        Assert.Equal(0, await Admin("news", "add", "새 소식", "news-9.png", "https://example.org/9"));
        Assert.Equal(0, await Admin("blocked", "add", "player-9"));
        // The amount is added to the balance, not set: 30 starting coins and 70 make the 100 read
        // below.
        Assert.Equal(0, await Admin("coins", "player-9", "70"));
        Assert.Equal(0, await Admin("push", "*", "이벤트 시작"));

        Assert.Equal("점검 안내", Rows.Of(await s.Get("get_script_test.php", "mode=getNotice"))[0]["content"]);
        Assert.Equal(["news-9.png"], Rows.Of(await s.Get("get_script_test.php", "mode=getNews")).Select(r => r["note"]));
        Assert.Equal("player-9", Rows.Of(await s.Get("get_script_test.php", "mode=blackuser&uid=player-9"))[0]["content"]);
        Assert.Equal(100, await s.Coins("player-9"));
        Assert.Single(await s.Store.GetQueuedPushesAsync());

        var output = new StringWriter();
        Assert.Equal(0, await AdminCommand.RunAsync(["account", "player-9", "--data", data], output, TextWriter.Null));
        Assert.Contains("coins      100", output.ToString(), StringComparison.Ordinal);

        // Taking 500 from 100 stops at zero and still counts as success.
        Assert.Equal(0, await Admin("coins", "player-9", "-500"));
        Assert.Equal(0, await s.Coins("player-9"));
        // Exit code 2 covers an unknown account, an id with a space and an unknown command alike.
        Assert.Equal(2, await Admin("coins", "nobody", "5"));
        Assert.Equal(2, await Admin("blocked", "add", "has space"));
        Assert.Equal(2, await Admin("launch", "missiles"));

        // Adds the data folder to every command and discards both outputs, so only the exit code
        // is left to check.
        Task<int> Admin(params string[] args) => AdminCommand.RunAsync([.. args, "--data", data], TextWriter.Null, TextWriter.Null);
    }

    /// <summary>
    /// The cases fail at different depths: text that does not parse, an object with format 7 and no
    /// scripts, and valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"format\": 7, \"scripts\": []}")]
    [InlineData("[1, 2, 3]")]
    public async Task A_damaged_seed_keeps_the_content_already_loaded(string damaged)
    {
        var folder = Directory.CreateTempSubdirectory("briarhall-server-").FullName;
        var log = new LogCapture();
        // The first server loads the good seed into the database in the shared folder. Its seed
        // file is then overwritten, and the second server is given the same damaged text.
        await using (var first = await TestServer.StartAsync(configure: c => c.DataFolder = folder))
        {
            await File.WriteAllTextAsync(first.Settings.SeedFile, damaged);
        }

        await using var second = await TestServer.StartAsync(damaged, c =>
        {
            c.DataFolder = folder;
            c.LogProvider = log;
        });
        // This title can only come from what the first server stored, as the second had no
        // readable seed.
        Assert.Equal("첫째 하루", Rows.Of(await second.Get("get_script.php", "mode=&story=main&episode=1"))[0]["title"]);
        Assert.Contains(log.Lines, l => l.Contains("not loaded", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Seed_rows_that_are_not_well_formed_are_left_out_and_the_rest_load()
    {
        // Only the last row is usable: the first has the language "fr", the second a character
        // that is not a number, and the third is not an object. The query below would match the
        // episode of any of them, so the title tells which one loaded.
        var seed = TestSeed.Json(s => s["scripts"] = new object[]
        {
            new { lang = "fr", story = "main", character = "1", episode = "1", title = "x", content = "x" },
            new { lang = "ko", story = "main", character = "one", episode = "1", title = "x", content = "x" },
            "not a row",
            new { lang = "ko", story = "main", character = "1", episode = "1", title = "좋은 줄", content = "ok" },
        });
        await using var s = await TestServer.StartAsync(seed);
        Assert.Equal("좋은 줄", Rows.Of(await s.Get("get_script.php", "mode=&story=main&episode=1"))[0]["title"]);
    }

    [Fact]
    public async Task Port_zero_binds_a_free_port_and_the_urls_report_it()
    {
        // Both servers run at once, so two different addresses show that the real port is reported
        // and not the requested zero.
        await using var a = await TestServer.StartAsync();
        await using var b = await TestServer.StartAsync();
        Assert.NotEqual(a.Server.BaseUrl, b.Server.BaseUrl);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", a.Server.BaseUrl);
        Assert.Equal(a.Server.BaseUrl + "/game/briarhall/_API/", a.Server.ApiBaseUrl);
        Assert.Equal(a.Server.BaseUrl + "/moonletter/admin/briarhall/", a.Server.AssetBaseUrl);
    }

    /// <summary>
    /// Each case pairs one bad value with a good one: -1 coins with 3 slots, then 30 coins with 17
    /// slots. The assertion accepts exactly ArgumentException, so throwing a derived type would
    /// fail it.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(30, 17)]
    public async Task Settings_out_of_range_are_refused_at_start(int coins, int slots) =>
        await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(configure: c =>
        {
            c.StartingCoins = coins;
            c.StartingSlots = slots;
        }));

    [PostgresFact]
    public async Task A_database_failure_answers_fail_without_details_and_the_server_goes_on()
    {
        var (cs, drop) = await Stores.NewPostgresSchemaAsync();
        var log = new LogCapture();
        await using var s = await TestServer.StartAsync(configure: c =>
        {
            c.PostgresConnection = cs;
            c.LogProvider = log;
        });
        await s.SignUp("pg-doomed");
        // Dropping the schema under the running server makes its next query fail. The caller must
        // see only "fail", while the log names the page that failed.
        await drop();

        using var response = await s.Http.GetAsync("getuser.php?mode=getCoinInfo&uid=pg-doomed&service=briarhall");
        Assert.Equal(System.Net.HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Equal("fail", await response.Content.ReadAsStringAsync());
        Assert.Contains(log.Lines, l => l.Contains("getuser.php failed", StringComparison.Ordinal));
        Assert.Equal("ok", await s.Get(""));
    }

    [PostgresFact]
    public async Task The_whole_server_runs_on_PostgreSQL()
    {
        var (cs, drop) = await Stores.NewPostgresSchemaAsync();
        try
        {
            await using var s = await TestServer.StartAsync(configure: c => c.PostgresConnection = cs);
            Assert.Contains("\"version\"", await s.SignUp("pg-player"), StringComparison.Ordinal);
            // Forty spends of one coin race for 30 coins, so exactly 30 may succeed and 10 must be
            // refused. If checking and taking were separate steps, more could get through.
            var results = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => s.Spend("pg-player", "1")));
            Assert.Equal(30, results.Count(r => r == "ok"));
            Assert.Equal(0, await s.Coins("pg-player"));
            Assert.Equal("첫째 하루", Rows.Of(await s.Get("get_script.php", "mode=&story=main&episode=1"))[0]["title"]);

            // None of the 30 spends was used for anything, so an hour later they are stale and the
            // refund restores all 30 coins. Spending 12 leaves 18, and taking the slot charges
            // nothing more.
            s.Clock.Advance(TimeSpan.FromHours(1));
            await s.Server.RefundStaleSpendsAsync();
            Assert.Equal("ok", await s.Spend("pg-player", "12"));
            Assert.Equal("4", await s.Get("update_coin.php", "mode=set_slot&uid=pg-player&service=briarhall"));
            Assert.Equal(18, await s.Coins("pg-player"));
        }
        finally
        {
            await drop();
        }
    }
}
