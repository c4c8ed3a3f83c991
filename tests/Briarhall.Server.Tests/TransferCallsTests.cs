/*
 * Checks over HTTP how a one-time code carries an account from one device id to another: the move
 * itself, the code's lifetime, a race for one code, and the limit on wrong tries. Each test runs
 * once per database through On, which starts a server, runs the body and cleans up. The helpers
 * return the server's raw answers, because refusals arrive as the words "fail", "moved" and
 * "tooMany" in the place of data. Lapses are driven by moving the server's manual clock.
 */
using Npgsql;
using static Briarhall.Server.Tests.TestServer;

namespace Briarhall.Server.Tests;

/// <summary>Carrying an account to another device with a one-time code, on both databases.</summary>
public sealed class TransferCallsTests
{
    private const string Service = "briarhall";

    /// <summary>Runs the test on a server over the database of the kind; a PostgreSQL schema of its own is dropped after.</summary>
    private static async Task On(string kind, Func<TestServer, Task> test, LogCapture? log = null)
    {
        // SQLite rows need no clean-up of their own, as their database lies in the server's temp
        // folder; they get a null connection string and a drop that does nothing.
        var (cs, drop) = kind == Stores.Postgres ? await Stores.NewPostgresSchemaAsync() : (null, () => Task.CompletedTask);
        // The server is declared inside the try, so it is disposed before the schema is dropped,
        // even when an assertion fails.
        try
        {
            await using var s = await StartAsync(configure: c =>
            {
                c.PostgresConnection = cs is null ? null : new NpgsqlConnectionStringBuilder(cs).ToString();
                // Overrides the Quiet default that StartAsync sets, so that log lines reach the
                // capture.
                if (log is not null)
                {
                    c.Quiet = false;
                    c.LogProvider = log;
                }
            });
            await test(s);
        }
        finally
        {
            await drop();
        }
    }

    /// <summary>
    /// Answers with the bare code, or "fail" if the uid has no account.
    /// </summary>
    private static Task<string> Make(TestServer s, string uid) => s.Post("getuser.php", ("mode", "makeTransferCode"), ("uid", uid), ("service", Service));

    private static Task<string> Use(TestServer s, string uid, string code) =>
        s.Post("getuser.php", ("mode", "useTransferCode"), ("uid", uid), ("service", Service), ("code", code));

    /// <summary>
    /// Compares text, where TestServer.Coins would throw on "moved" or "fail". The uid goes in
    /// unencoded, so keep to plain ids.
    /// </summary>
    private static Task<string> Coins(TestServer s, string uid) => s.Get("getuser.php", "mode=getCoinInfo&uid=" + uid + "&service=" + Service);

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task A_code_moves_the_whole_account_once_and_the_old_device_is_told_it_moved(string kind)
    {
        var log = new LogCapture();
        await On(kind, async s =>
        {
            await s.SignUp("old-device", first: "한", last: "서윤");
            // Spending 12 of the 30 starting coins leaves 18. With a slot and a gallery picture
            // added, the account has a state that a fresh one would not show.
            await s.Post("update_coin.php", ("mode", "consume_coin"), ("uid", "old-device"), ("service", Service), ("coin", "12"));
            await s.Post("update_coin.php", ("mode", "set_slot"), ("uid", "old-device"), ("service", Service));
            await s.Post("set_proceed.php", ("mode", "setGallery"), ("uid", "old-device"), ("name", "ill_arrival_hall"));
            var slotsBefore = await s.Get("set_proceed.php", "mode=userSlotCheck&uid=old-device");
            var galleryBefore = await s.Get("getuser.php", "mode=getGallery&uid=old-device&service=" + Service);

            var code = await Make(s, "old-device");
            // Twelve characters from 31: the letters without I, L and O, and the digits without 0
            // and 1, which are easily misread.
            Assert.Matches("^[A-HJKMNP-Z2-9]{12}$", code);

            // Typed as the player reads it: grouped, in small letters.
            var typed = string.Join("-", code.Chunk(4).Select(c => new string(c))).ToLowerInvariant();
            // A code ABCDEFGHJKMN is sent as abcd-efgh-jkmn, so this passes only if dashes and
            // case are ignored.
            var doc = Rows.Of(await Use(s, "new-device", typed))[0];
            Assert.Equal(("한", "서윤"), (doc["first_name"], doc["last_name"]));

            Assert.Equal("18", await Coins(s, "new-device"));
            Assert.Equal(slotsBefore, await s.Get("set_proceed.php", "mode=userSlotCheck&uid=new-device"));
            Assert.Equal(galleryBefore, await s.Get("getuser.php", "mode=getGallery&uid=new-device&service=" + Service));

            // The old id has no account now, and says why; the code is used up.
            Assert.Equal("moved", await s.Get("getuser.php", "uid=old-device&service=" + Service));
            Assert.Equal("moved", await Coins(s, "old-device"));
            Assert.Equal("fail", await Use(s, "third-device", code));
            Assert.Equal("fail", await s.Get("getuser.php", "uid=third-device&service=" + Service));

            // The old device may start again; it is then an account like any other.
            Assert.NotEqual("fail", await s.SignUp("old-device"));
            Assert.Equal("30", await Coins(s, "old-device"));

            Assert.DoesNotContain(log.Lines, l => l.Contains(code, StringComparison.Ordinal) || l.Contains(typed, StringComparison.OrdinalIgnoreCase));
            // Shows that the capture really received the server's lines; on an empty log the check
            // above would pass without proving anything.
            Assert.Contains(log.Lines, l => l.Contains("moved to", StringComparison.Ordinal));
        }, log);
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task A_code_lapses_after_a_day_a_new_one_voids_the_old_and_a_device_with_an_account_cannot_take_one(string kind)
    {
        await On(kind, async s =>
        {
            await s.SignUp("owner");
            await s.SignUp("has-own");
            Assert.Equal("fail", await Make(s, "nobody"));

            var first = await Make(s, "owner");
            var second = await Make(s, "owner");
            // The first code is refused although no time has passed, because making the second
            // voided it. The next two lines use the valid second code, so there the refusal comes
            // from the device already having an account.
            Assert.Equal("fail", await Use(s, "device-a", first));
            Assert.Equal("fail", await Use(s, "has-own", second));
            Assert.Equal("fail", await Use(s, "owner", second));

            s.Clock.Advance(TimeSpan.FromHours(23));
            var third = await Make(s, "owner");
            // The third code is now one second past 24 hours old, counted from its own making and
            // not from the start of the test.
            s.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
            Assert.Equal("fail", await Use(s, "device-b", third));
            Assert.Equal("30", await Coins(s, "owner"));
            Assert.Equal("30", await Coins(s, "has-own"));
        });
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Devices_racing_with_one_code_move_the_account_once(string kind)
    {
        await On(kind, async s =>
        {
            await s.SignUp("owner");
            var code = await Make(s, "owner");
            // Four, so that the losers' wrong tries (counted per address) stay under the limit whatever the order.
            var answers = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(() => Use(s, "racer-" + i, code))));

            // WhenAll keeps the order of the tasks, so answers[i] belongs to racer-i. Single fails
            // on no winner as well as on two, and returns the winner's index.
            var winner = Assert.Single(Enumerable.Range(0, 4), i => answers[i] != "fail");
            for (var i = 0; i < 4; i++)
            {
                Assert.Equal(i == winner ? "30" : "fail", await Coins(s, "racer-" + i));
            }

            Assert.Equal("moved", await Coins(s, "owner"));
        });
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task After_five_wrong_codes_in_an_hour_a_device_and_its_address_are_refused_even_the_right_code(string kind)
    {
        await On(kind, async s =>
        {
            await s.SignUp("owner");
            var code = await Make(s, "owner");
            // Malformed and empty codes count as tries just like well-formed wrong ones: all five
            // are needed to reach the limit.
            foreach (var wrong in new[] { "AAAAAAAAAAAA", "short", "", "BBBBBBBBBBBB", "CCCCCCCCCCCC" })
            {
                Assert.Equal("fail", await Use(s, "guesser", wrong));
            }

            // The refusal does not use the code up: the same code still works once the hour has
            // passed.
            Assert.Equal("tooMany", await Use(s, "guesser", code));

            // The same address from another device id: the address has used its tries too.
            Assert.Equal("tooMany", await Use(s, "guesser-2", code));

            s.Clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
            Assert.NotEqual("fail", await Use(s, "guesser-2", code));
            // The balance is the proof of the move, since "tooMany" would also satisfy the
            // NotEqual before it.
            Assert.Equal("30", await Coins(s, "guesser-2"));
        });
    }
}
