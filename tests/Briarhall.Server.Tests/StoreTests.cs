/*
 * Checks the rules of the game store by running the same scenarios on SQLite and PostgreSQL, with
 * a few tests on hand-built SQLite files. Most tests open a store of their own through
 * Stores.OpenAsync, create the account they need and then compare return values with what can be
 * read back. Coins follow one path throughout: a spend lowers the balance and stays unused until a
 * paid record takes it, or until a refund returns it. Time moves only when a test advances the
 * manual clock, which is how spends grow too old. Several tests start many calls at once to show
 * that no coin, slot or reward is counted twice.
 */
using Dapper;
using Briarhall.Server.Seed;
using Briarhall.Server.Storage;

namespace Briarhall.Server.Tests;

/// <summary>The storage rules, against the SQLite file and against a real PostgreSQL server.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// The account shared by the tests; variations are made with "with", which copies the key, so
    /// this one stays unchanged.
    /// </summary>
    private static readonly AccountKey Player = new("briarhall", "device-0001");
    private static readonly UserNames Names = new("최", "도리", "홈", "룹");

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Accounts_are_keyed_by_service_and_id_and_created_once(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        // The last two arguments are the starting coins and the starting slots.
        var created = await t.Store.CreateAccountAsync(Player, Names, "1.0.0_b", 30, 3);
        Assert.NotNull(created);
        Assert.Equal((30, 3, "도리"), (created.Coins, created.Slots, created.LastName));

        // A second creation answers null and changes nothing: the other first name and the 999
        // coins are both dropped.
        Assert.Null(await t.Store.CreateAccountAsync(Player, Names with { FirstName = "다른" }, "1.0.0_b", 999, 3));
        Assert.Equal("최", (await t.Store.FindAccountAsync(Player))!.FirstName);

        var otherService = Player with { Service = "other" };
        Assert.Null(await t.Store.FindAccountAsync(otherService));
        // The same id under another service is a separate account with its own balance, so 5 here
        // leaves the 30 untouched.
        Assert.NotNull(await t.Store.CreateAccountAsync(otherService, Names, "1", 5, 3));
        Assert.Equal(30, await t.Store.GetCoinsAsync(Player));
        Assert.Equal(5, await t.Store.GetCoinsAsync(otherService));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task A_spend_takes_the_amount_only_when_the_balance_covers_it(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.CreateAccountAsync(Player, Names, "1", 5, 3);

        Assert.False(await t.Store.SpendAsync(Player, 6));
        // Zero and negative amounts are refused as well; taking -1 would otherwise raise the
        // balance.
        Assert.False(await t.Store.SpendAsync(Player, 0));
        Assert.False(await t.Store.SpendAsync(Player, -1));
        Assert.Equal(5, await t.Store.GetCoinsAsync(Player));
        // A spend equal to the balance is allowed and leaves exactly 0.
        Assert.True(await t.Store.SpendAsync(Player, 5));
        Assert.Equal(0, await t.Store.GetCoinsAsync(Player));
        Assert.False(await t.Store.SpendAsync(Player, 1));
        // An unknown account answers false, the same as too small a balance, and does not throw.
        Assert.False(await t.Store.SpendAsync(Player with { Uid = "nobody" }, 1));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Simultaneous_spends_never_take_more_than_the_balance_and_every_coin_is_accounted_for(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        AccountKey[] players = [Player, Player with { Uid = "player-2" }, Player with { Uid = "player-3" }];
        foreach (var p in players)
        {
            await t.Store.CreateAccountAsync(p, Names, "1", 30, 3);
        }

        // 200 spends of 1 to 3 coins per account at the same moment, the accounts' spends interleaved, against a balance of 30 each.
        var spends = Enumerable.Range(0, 600).Select(i => (Player: players[i % 3], Amount: 1 + (i / 3 % 3))).ToArray();
        var results = await Task.WhenAll(spends.Select(s => Task.Run(() => t.Store.SpendAsync(s.Player, s.Amount))));

        foreach (var p in players)
        {
            // Zip pairs each request with its answer by position, which works because WhenAll
            // returns results in the order of the tasks.
            var mine = spends.Zip(results).Where(x => x.First.Player == p).ToList();
            var taken = mine.Where(x => x.Second).Sum(x => x.First.Amount);
            var balance = await t.Store.GetCoinsAsync(p);
            Assert.True(taken <= 30);
            Assert.Equal(30, taken + balance);
            // No request is above 3 coins and nothing raises the balance meanwhile, so a refusal
            // is right only if fewer than 3 coins are left at the end.
            Assert.True(balance < 3 || mine.All(x => x.Second), "spends were refused while coins were left");
            // Each accepted spend leaves one unused spend, whatever its amount.
            Assert.Equal(mine.Count(x => x.Second), await t.Store.CountOpenSpendsAsync(p));
        }

        // Unused, every one of them comes back once the refund time has passed.
        t.Clock.Advance(TimeSpan.FromMinutes(6));
        // The sweep returns the number of spends it gave back, not the number of coins.
        Assert.Equal(results.Count(r => r), await t.Store.RefundStaleSpendsAsync());
        foreach (var p in players)
        {
            Assert.Equal(30, await t.Store.GetCoinsAsync(p));
        }

        // A refunded spend is no longer unused, so a second sweep finds nothing and cannot pay it
        // back twice.
        Assert.Equal(0, await t.Store.RefundStaleSpendsAsync());
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task A_write_the_database_refuses_fails_alone_and_the_writes_beside_it_stand(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.CreateAccountAsync(Player, Names, "1", 30, 3);

        // A negative balance breaks the table's check; the spends queued with it must not be lost.
        var broken = Task.Run(() => t.Store.CreateAccountAsync(Player with { Uid = "broken" }, Names, "1", -1, 3));
        var spends = Enumerable.Range(0, 20).Select(_ => Task.Run(() => t.Store.SpendAsync(Player, 1))).ToList();

        // DbException is the base class of both providers' errors, so one assertion covers SQLite
        // and PostgreSQL.
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => broken);
        Assert.All(await Task.WhenAll(spends), Assert.True);
        // 30 less 20 spends of 1. A spend rolled back along with the failed creation would leave
        // more than 10.
        Assert.Equal(10, await t.Store.GetCoinsAsync(Player));
        Assert.Null(await t.Store.FindAccountAsync(Player with { Uid = "broken" }));
        // The store keeps accepting writes after the failure.
        Assert.True(await t.Store.SpendAsync(Player, 10));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task A_paid_record_uses_one_spend_of_its_price_and_only_once(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.CreateAccountAsync(Player, Names, "1", 30, 3);

        // The last argument is the price. Without an unused spend nothing is opened, even though
        // the balance of 30 would cover it.
        Assert.Equal(PaidResult.NoSpend, await t.Store.OpenEpisodeAsync(Player, Lang.Ko, "main", 1, 1, 2));
        Assert.True(await t.Store.SpendAsync(Player, 1));
        // The open spend of 1 does not pay for a price of 2.
        Assert.Equal(PaidResult.NoSpend, await t.Store.OpenEpisodeAsync(Player, Lang.Ko, "main", 1, 1, 2));

        Assert.True(await t.Store.SpendAsync(Player, 2));
        Assert.Equal(PaidResult.Done, await t.Store.OpenEpisodeAsync(Player, Lang.Ko, "main", 1, 1, 2));
        Assert.True(await t.Store.IsEpisodeOpenAsync(Player, Lang.Ko, "main", 1, 1));
        // An episode is opened for one language only.
        Assert.False(await t.Store.IsEpisodeOpenAsync(Player, Lang.Jp, "main", 1, 1));
        // The spend of 2 went to the first episode, so the second finds nothing to pay with; the
        // spend of 1 is still open.
        Assert.Equal(PaidResult.NoSpend, await t.Store.OpenEpisodeAsync(Player, Lang.Ko, "main", 1, 2, 2));
        // 30 - 1 - 2 = 27: opening the episode took no coins itself, only the spend did.
        Assert.Equal(27, await t.Store.GetCoinsAsync(Player));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task A_refused_paid_record_gives_its_spend_back(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.CreateAccountAsync(Player, Names, "1", 30, 3);
        Assert.True(await t.Store.SpendAsync(Player, 6));
        Assert.Equal(PaidResult.Done, await t.Store.BuyItemAsync(Player, 1, "clothes", "A_2_p", 6));

        // Bought again by a second tap: already owned, so the second spend comes back.
        Assert.True(await t.Store.SpendAsync(Player, 6));
        Assert.Equal(18, await t.Store.GetCoinsAsync(Player));
        // Refused differs from NoSpend: a matching spend was there, but the record could not be
        // made, so the spend is refunded in the same call and the balance goes from 18 back to 24.
        Assert.Equal(PaidResult.Refused, await t.Store.BuyItemAsync(Player, 1, "clothes", "A_2_p", 6));
        Assert.Equal(24, await t.Store.GetCoinsAsync(Player));
        Assert.Equal(["A_2_p"], await t.Store.GetOwnedItemsAsync(Player, 1, "clothes"));
        // The first spend was used and the second refunded, so a later sweep has nothing left to
        // return.
        Assert.Equal(0, await t.Store.CountOpenSpendsAsync(Player));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task A_spend_older_than_the_refund_time_pays_for_nothing_and_comes_back(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.CreateAccountAsync(Player, Names, "1", 30, 3);
        Assert.True(await t.Store.SpendAsync(Player, 12));
        t.Clock.Advance(TimeSpan.FromMinutes(4));
        // After 4 minutes the spend is still within the refund time, so the sweep leaves it alone.
        Assert.Equal(0, await t.Store.RefundStaleSpendsAsync());
        t.Clock.Advance(TimeSpan.FromMinutes(2));

        // Now 6 minutes old and not yet swept, the spend is refused for its age alone. If a record
        // could still use it, it would compete with the sweep for the same coins. The slot count
        // is 0 when nothing was added.
        Assert.Equal((PaidResult.NoSpend, 0), await t.Store.AddSlotAsync(Player, 16, 12));
        Assert.Equal(1, await t.Store.RefundStaleSpendsAsync());
        Assert.Equal(30, await t.Store.GetCoinsAsync(Player));
        Assert.Equal(3, await t.Store.GetSlotCountAsync(Player));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task A_paid_record_and_the_refund_sweep_read_unused_spends_through_the_index_of_unused_spends(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.CreateAccountAsync(Player, Names, "1", 30, 3);
        // A second connection to the same database, used to add bulk rows and ask for query plans
        // outside the store.
        await using var c = await t.OpenAsync();

        // 1,000 other accounts with 100 recent spends each, half of them unused: what one busy server holds.
        var numbers = t.IsSqlite ? "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 100000) " : "";
        var range = t.IsSqlite ? "n" : "generate_series(1, 100000) AS n(i)";
        await c.ExecuteAsync(
            $"""
            {numbers}INSERT INTO accounts (service, uid, first_name, last_name, home_name, group_name, version, coins, slots, created_ms)
            SELECT 'briarhall', 'other-' || i, 'a', 'b', 'c', 'd', '1', 0, 3, 0 FROM {range} WHERE i <= 1000
            """);
        // Spreads the rows over account ids 2 to 1001, leaving the player's id 1 out. For example
        // i = 1 gives account 3, amount 2 and state 1.
        await c.ExecuteAsync(
            $"""
            {numbers}INSERT INTO spends (account_id, amount, state, created_ms)
            SELECT 2 + i % 1000, 1 + i % 3, i % 2, @now FROM {range}
            """, new { now = t.Clock.GetUtcNow().ToUnixTimeMilliseconds() });
        // PostgreSQL plans from gathered statistics, so they are refreshed after the bulk insert;
        // otherwise the plan could rest on an almost empty table.
        if (!t.IsSqlite)
        {
            await c.ExecuteAsync("ANALYZE spends");
        }

        // EXPLAIN only plans the statement and does not run it, so no spend is claimed and the
        // parameter values merely have to fit their types.
        var claim = await PlanAsync(t.Store.ClaimSpendSql, new { newState = 1, now = 0L, usedFor = "item", accountId = 1L, price = 2, cutoff = 0L });
        // An underscore counts as a word character, so \b keeps this from matching
        // spends_open_age.
        Assert.Matches(@"spends_open\b", claim);
        // Finding a spend must need neither the age index, nor a full scan, nor a sorting step.
        // (?i) ignores case from there on, since the databases write "TEMP B-TREE", "Seq Scan" and
        // "Sort".
        Assert.DoesNotMatch("spends_open_age|(?i)temp b-tree|seq scan|sort", claim);
        Assert.Matches(@"spends_open_age\b", await PlanAsync(t.Store.StaleSpendsSql, new { refunded = 2, now = 0L, cutoff = 0L }));
        // FoldSql belongs to the SQLite store, so its index is checked only there.
        if (t.IsSqlite)
        {
            Assert.Matches(@"spends_fresh\b", await PlanAsync(SqliteGameStore.FoldSql, new { }));
        }

        async Task<string> PlanAsync(string sql, object parameters)
        {
            await using var plan = await c.ExecuteReaderAsync((t.IsSqlite ? "EXPLAIN QUERY PLAN " : "EXPLAIN ") + sql, parameters);
            var lines = new List<string>();
            while (await plan.ReadAsync())
            {
                // SQLite puts the plan text in the last of several columns and PostgreSQL in its
                // only one, so the last column fits both.
                lines.Add(plan.GetString(plan.FieldCount - 1));
            }

            return string.Join("\n", lines);
        }
    }

    [Fact]
    public async Task Spends_a_stopped_writer_left_just_taken_are_unused_spends_for_the_next()
    {
        var folder = Directory.CreateTempSubdirectory("briarhall-store-").FullName;
        var path = Path.Combine(folder, "test.db");
        // Shared by both stores, so a spend keeps its age when the second store takes over.
        var clock = new ManualClock();
        try
        {
            // This scope closes the first store before the file is changed by hand.
            await using (var first = new SqliteGameStore(path, clock, TimeSpan.FromMinutes(5)))
            {
                await first.InitializeAsync();
                await first.CreateAccountAsync(Player, Names, "1", 30, 3);
                Assert.True(await first.SpendAsync(Player, 2));
                Assert.True(await first.SpendAsync(Player, 3));
            }

            // As a process stopped before it made them unused leaves them.
            await using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path))
            {
                // A store closed in the normal way leaves no spend in state 3, so the state has to
                // be set by hand to imitate a sudden stop.
                Assert.Equal(0, await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM spends WHERE state = 3"));
                await c.ExecuteAsync("UPDATE spends SET state = 3");
            }

            await using var second = new SqliteGameStore(path, clock, TimeSpan.FromMinutes(5));
            await second.InitializeAsync();
            // Both rows, of 2 and 3 coins, count as unused again although the file held them in
            // state 3.
            Assert.Equal(2, await second.CountOpenSpendsAsync(Player));
            // Returns the spend of 3 at once, without waiting for the refund time. The balance
            // goes from 25 to 28, and the sweep below adds the last 2.
            Assert.True(await second.RefundUnusedSpendAsync(Player, 3));
            clock.Advance(TimeSpan.FromMinutes(6));
            Assert.Equal(1, await second.RefundStaleSpendsAsync());
            Assert.Equal(30, await second.GetCoinsAsync(Player));
        }
        finally
        {
            // Pooled SQLite connections keep the file open, which can stop the folder from being
            // deleted on some systems.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Simultaneous_records_never_share_one_spend(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.CreateAccountAsync(Player, Names, "1", 30, 3);
        Assert.True(await t.Store.SpendAsync(Player, 2));
        Assert.True(await t.Store.SpendAsync(Player, 2));

        // Ten different episodes compete for two spends, so only the number of spends can limit
        // how many succeed.
        var results = await Task.WhenAll(Enumerable.Range(1, 10).Select(ep => Task.Run(() => t.Store.OpenEpisodeAsync(Player, Lang.Ko, "main", 1, ep, 2))));

        Assert.Equal(2, results.Count(r => r == PaidResult.Done));
        Assert.Equal(8, results.Count(r => r == PaidResult.NoSpend));
        // 30 - 2 - 2 = 26: the eight calls without a spend took no coins.
        Assert.Equal(26, await t.Store.GetCoinsAsync(Player));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Slots_grow_by_one_up_to_the_maximum(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        // Starts at 13 slots so that the maximum of 15, passed to AddSlotAsync together with the
        // price of 12, is reached after two purchases.
        await t.Store.CreateAccountAsync(Player, Names, "1", 1000, 13);
        for (var expected = 14; expected <= 15; expected++)
        {
            Assert.True(await t.Store.SpendAsync(Player, 12));
            Assert.Equal((PaidResult.Done, expected), await t.Store.AddSlotAsync(Player, 15, 12));
        }

        Assert.True(await t.Store.SpendAsync(Player, 12));
        // At the maximum the record is refused and its spend refunded, which is why the balance
        // below lacks 24 coins and not 36.
        Assert.Equal(PaidResult.Refused, (await t.Store.AddSlotAsync(Player, 15, 12)).Result);
        Assert.Equal(15, await t.Store.GetSlotCountAsync(Player));
        Assert.Equal(1000 - 24, await t.Store.GetCoinsAsync(Player));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Saves_are_kept_per_language_and_slot(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.CreateAccountAsync(Player, Names, "1", 30, 3);
        var save = new SavedStory { Slot = 2, Story = "main", Ch = "2", Ep = "5", Location = 37, ChName = "제목", CurScript = "줄\n둘", CurClothes2 = "B_3" };

        Assert.True(await t.Store.InsertSaveAsync(Player, Lang.Ko, save));
        // An insert does not overwrite: the slot is already filled for this language.
        Assert.False(await t.Store.InsertSaveAsync(Player, Lang.Ko, save));
        // An update needs an existing save in the same language, and the Japanese slot is still
        // empty.
        Assert.False(await t.Store.UpdateSaveAsync(Player, Lang.Jp, save));
        // An update replaces the whole save. CurClothes2 is not set here, so the earlier "B_3"
        // reads back as an empty string.
        Assert.True(await t.Store.UpdateSaveAsync(Player, Lang.Ko, new SavedStory { Slot = 2, Story = "main", Ch = "2", Ep = "6", Location = 3 }));

        var read = await t.Store.GetSaveAsync(Player, Lang.Ko, 2);
        Assert.Equal(("6", 3, ""), (read!.Ep, read.Location, read.CurClothes2));
        Assert.Null(await t.Store.GetSaveAsync(Player, Lang.Jp, 2));
        Assert.Single(await t.Store.ListSavesAsync(Player, Lang.Ko));
        Assert.False(await t.Store.InsertSaveAsync(Player with { Uid = "nobody" }, Lang.Ko, save));
        // With 3 slots the valid numbers are 0 to 2, so slot 3 is refused and nothing is stored.
        Assert.False(await t.Store.InsertSaveAsync(Player, Lang.Ko, new SavedStory { Slot = 3, Story = "main", Ch = "1", Ep = "1" }));
        Assert.Null(await t.Store.GetSaveAsync(Player, Lang.Ko, 3));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Simultaneous_inserts_fill_each_owned_slot_once_and_no_other(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        AccountKey[] players = [Player, Player with { Uid = "player-2" }];
        foreach (var p in players)
        {
            await t.Store.CreateAccountAsync(p, Names, "1", 30, 3);
        }

        // Ten inserts at once into each of slots 0 to 4 of both players, in both languages: slots 3 and 4 are not owned.
        var inserts = Enumerable.Range(0, 200).Select(i => (Player: players[i % 2], Lang: i % 4 < 2 ? Lang.Ko : Lang.Jp, Slot: i / 4 % 5, Location: i)).ToArray();
        var results = await Task.WhenAll(inserts.Select(x => Task.Run(() =>
            t.Store.InsertSaveAsync(x.Player, x.Lang, new SavedStory { Slot = x.Slot, Story = "main", Ch = "1", Ep = "1", Location = x.Location }))));

        foreach (var p in players)
        {
            foreach (var lang in new[] { Lang.Ko, Lang.Jp })
            {
                var saves = await t.Store.ListSavesAsync(p, lang);
                // Slots 3 and 4 are missing because they are not owned, and the list comes back in
                // slot order.
                Assert.Equal([0, 1, 2], saves.Select(s => s.Slot));
                foreach (var save in saves)
                {
                    // The one insert answered true is the one kept.
                    var won = inserts.Zip(results).Where(x => x.First.Player == p && x.First.Lang == lang && x.First.Slot == save.Slot && x.Second).ToList();
                    Assert.Equal(save.Location, Assert.Single(won).First.Location);
                }
            }
        }

        // 2 players x 2 languages x 3 owned slots = 12 accepted inserts out of 200.
        Assert.Equal(12, results.Count(r => r));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Rewards_are_granted_once_per_account_and_reward(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.CreateAccountAsync(Player, Names, "1", 30, 3);

        // Ten claims of one reward race each other; a check made apart from the write could let
        // two through and pay 10 coins.
        var claims = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => Task.Run(() => t.Store.ClaimRewardAsync(Player, "twitter", 5))));

        Assert.Equal(1, claims.Count(c => c));
        Assert.Equal(35, await t.Store.GetCoinsAsync(Player));
        Assert.Equal(["twitter"], await t.Store.GetClaimedRewardsAsync(Player));
        // Null means there is no such account, which differs from an account that has claimed
        // nothing.
        Assert.Null(await t.Store.GetClaimedRewardsAsync(Player with { Uid = "nobody" }));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Loading_the_same_seed_twice_changes_nothing_and_operator_notices_survive_it(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        var seed = SeedData.Parse(TestSeed.Json());

        // The first load applies five sections; the report names those that were written.
        Assert.Equal(5, (await t.Store.LoadSeedAsync(seed)).Applied.Count);
        // Set after the first load, so a second load that wrote the notices again would replace
        // this text.
        await t.Store.SetNoticeAsync("getNotice", "운영자 공지");
        var again = await t.Store.LoadSeedAsync(SeedData.Parse(TestSeed.Json()));

        Assert.Empty(again.Applied);
        Assert.Equal("운영자 공지", await t.Store.GetNoticeAsync("getNotice"));
        Assert.Equal("a\nb\n", (await t.Store.FindScriptAsync(Lang.Ko, "main", 1, 1, false))!.Content);
        Assert.Equal(["news-1.png", "news-2.png"], (await t.Store.GetNewsAsync()).Select(n => n.Banner));

        // A changed section replaces that section only.
        var changed = SeedData.Parse(TestSeed.Json(s => s["scripts"] = new object[] { new { lang = "ko", story = "main", character = "1", episode = "1", title = "새", content = "new", test = false } }));
        Assert.Equal(["scripts"], (await t.Store.LoadSeedAsync(changed)).Applied);
        Assert.Equal("new", (await t.Store.FindScriptAsync(Lang.Ko, "main", 1, null, false))!.Content);
        // Character 2 has a script in the standard test seed, so null shows that the old rows were
        // removed and not merged with the new one.
        Assert.Null(await t.Store.FindScriptAsync(Lang.Ko, "main", 2, null, false));
        Assert.Equal("운영자 공지", await t.Store.GetNoticeAsync("getNotice"));
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Scripts_are_picked_by_character_and_test_rows_only_on_request(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        await t.Store.LoadSeedAsync(SeedData.Parse(TestSeed.Json()));

        Assert.Equal("둘째 하루", (await t.Store.FindScriptAsync(Lang.Ko, "main", 1, 2, false))!.Title);
        // A null episode asks for the character's script without naming an episode.
        Assert.Equal(1, (await t.Store.FindScriptAsync(Lang.Ko, "main", 1, null, false))!.Character);
        Assert.Null(await t.Store.FindScriptAsync(Lang.Ko, "main", 1, 7, false));
        Assert.Null(await t.Store.FindScriptAsync(Lang.Ko, "main", 99, null, false));
        // Character 99 exists only as a test row, so it is found just when the last argument asks
        // for test rows.
        Assert.True((await t.Store.FindScriptAsync(Lang.Ko, "main", 99, null, true))!.Test);
        Assert.Equal(2, (await t.Store.GetCatalogueAsync(0, "background", false)).Count);
        Assert.Equal(["A_1_p", "A_2_p", "A_3_p"], (await t.Store.GetCatalogueAsync(1, "clothes", false)).Select(c => c.Item));
        // The fourth item is a test row; asking for those adds it to the three normal ones.
        Assert.Equal(4, (await t.Store.GetCatalogueAsync(1, "clothes", true)).Count);
    }

    [Fact]
    public async Task A_version_1_database_is_migrated_at_start_keeping_its_rows()
    {
        var folder = Directory.CreateTempSubdirectory("briarhall-store-").FullName;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "v1.db");
        // With pooling off, closing the connection releases the file, so the store opened next has
        // it to itself.
        await using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=false"))
        {
            await c.OpenAsync();
            var statements = new List<string> { "CREATE TABLE meta (meta_key TEXT PRIMARY KEY, meta_value TEXT NOT NULL)" };
            // Builds the tables from the first schema version, filling its {id} placeholder with
            // SQLite's key type. They must come before the inserts that follow.
            statements.AddRange(SqlSchema.Versions[0].Select(v => v.Replace("{id}", "INTEGER PRIMARY KEY", StringComparison.Ordinal)));
            // The schema value marks the file as version 1. The stored seed value "old" does not
            // match the test seed, so its scripts count as changed and are loaded later.
            statements.Add("INSERT INTO meta VALUES ('schema', '1'), ('seed.scripts', 'old'), ('seed.news', 'kept')");
            statements.Add("INSERT INTO scripts VALUES ('ko', 'main', 1, 1, '옛 제목', 'old', 0)");
            // 17 coins, unlike the usual 30, so that the balance read after the migration can only
            // come from this row.
            statements.Add("INSERT INTO accounts (service, uid, first_name, last_name, home_name, group_name, version, coins, slots, created_ms) VALUES ('briarhall', 'device-0001', 'a', 'b', 'c', 'd', '1', 17, 3, 0)");
            foreach (var sql in statements)
            {
                await using var cmd = c.CreateCommand();
                cmd.CommandText = sql;
                await cmd.ExecuteNonQueryAsync();
            }
        }

        await using (var store = new SqliteGameStore(path, TimeProvider.System, TimeSpan.FromMinutes(5)))
        {
            await store.InitializeAsync();
            Assert.Equal(17, await store.GetCoinsAsync(Player));
            Assert.Equal("옛 제목", (await store.FindScriptAsync(Lang.Ko, "main", 1, 1, false))!.Title);

            var report = await store.LoadSeedAsync(SeedData.Parse(TestSeed.Json()));
            Assert.Contains("scripts", report.Applied);
            Assert.Equal("첫째 이틀", (await store.FindScriptAsync(Lang.Ko, "main", 2, 1, false))!.Title);
            // The seed has a normal and a test row for the same character and episode; the last
            // argument decides which one is returned.
            Assert.Equal("시험판 이틀", (await store.FindScriptAsync(Lang.Ko, "main", 2, 1, true))!.Title);
        }

        Directory.Delete(folder, recursive: true);
    }

    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task Opening_an_existing_database_again_keeps_its_data(string kind)
    {
        if (kind == Stores.Sqlite)
        {
            var folder = Directory.CreateTempSubdirectory("briarhall-store-").FullName;
            var path = Path.Combine(folder, "again.db");
            await using (var first = new SqliteGameStore(path, TimeProvider.System, TimeSpan.FromMinutes(5)))
            {
                await first.InitializeAsync();
                await first.CreateAccountAsync(Player, Names, "1", 30, 3);
            }

            // The first store is closed by now, so the balance must come from the file and not
            // from its memory.
            await using (var second = new SqliteGameStore(path, TimeProvider.System, TimeSpan.FromMinutes(5)))
            {
                await second.InitializeAsync();
                Assert.Equal(30, await second.GetCoinsAsync(Player));
            }

            Directory.Delete(folder, recursive: true);
            return;
        }

        var (cs, drop) = await Stores.NewPostgresSchemaAsync();
        try
        {
            // Two instances sharing one database start at the same moment.
            await using var a = new PostgresGameStore(cs, TimeProvider.System, TimeSpan.FromMinutes(5));
            await using var b = new PostgresGameStore(cs, TimeProvider.System, TimeSpan.FromMinutes(5));
            // Both stores create the tables in one empty schema at the same time, and neither may
            // fail because the other got there first.
            await Task.WhenAll(a.InitializeAsync(), b.InitializeAsync());
            await a.CreateAccountAsync(Player, Names, "1", 30, 3);
            // Account, spend and balance go through different stores, so each has to see what the
            // other has written.
            Assert.True(await b.SpendAsync(Player, 30));
            Assert.Equal(0, await a.GetCoinsAsync(Player));
        }
        finally
        {
            // Both stores are disposed on leaving the try block, before the schema they use is
            // dropped.
            await drop();
        }
    }
}
