using Npgsql;
using static Briarhall.Server.Tests.TestServer;

namespace Briarhall.Server.Tests;

/// <summary>The list of opened episodes the home screen asks for, on both stores: per account and language, titled, read-only.</summary>
public sealed class OpenedEpisodesCallsTests
{
    [Theory, InlineData(Stores.Sqlite), PostgresData]
    public async Task The_list_holds_the_accounts_own_opened_episodes_in_the_language_asked_with_the_prologue_first(string kind)
    {
        var (cs, drop) = kind == Stores.Postgres ? await Stores.NewPostgresSchemaAsync() : (null, () => Task.CompletedTask);
        try
        {
            // A pool of one connection: a request that asked for a second while holding the first would
            // wait on itself until the pool gives up, and the list would fail.
            await using var s = await StartAsync(configure: c => c.PostgresConnection = cs is null ? null : new NpgsqlConnectionStringBuilder(cs) { MaxPoolSize = 1 }.ToString());
            await s.SignUp("reader");
            await s.SignUp("other");
            await s.Store.AddToListAsync("admins", "admin-1");
            await s.SignUp("admin-1");
            Assert.Equal("noData", await List(s, "getOpenStoryList", "reader"));

            // Opened out of order, one in Japanese; another account's and an admin's opens beside them.
            await Open(s, "reader", "set_userOpenStory", "2", "1");
            await Open(s, "reader", "set_userOpenStory", "1", "2");
            await Open(s, "reader", "set_userOpenStory", "1", "1");
            await Open(s, "reader", "set_userOpenStory_jp", "1", "1");
            await Open(s, "other", "set_userOpenStory", "3", "1");
            await Open(s, "admin-1", "set_userOpenStory", "1", "2");
            var coins = await s.Coins("reader");

            Assert.Equal(
                [("prologue", "0", "0", "프롤로그"), ("main", "1", "1", "첫째 하루"), ("main", "1", "2", "첫째 이틀"), ("main", "2", "1", "둘째 하루")],
                Episodes(await List(s, "getOpenStoryList", "reader")));

            // The Japanese record is its own, titled in Japanese; this seed has no Japanese prologue, so none is offered.
            Assert.Equal([("main", "1", "1", "一日目")], Episodes(await List(s, "getOpenStoryList_jp", "reader")));
            Assert.Equal([("prologue", "0", "0", "프롤로그"), ("main", "3", "1", "셋째 하루")], Episodes(await List(s, "getOpenStoryList", "other")));

            // An admin reads an episode's test variant, so its title is the variant's.
            Assert.Equal("시험판 이틀", Episodes(await List(s, "getOpenStoryList", "admin-1"))[1].Title);

            // Asking spends nothing and changes no other answer.
            Assert.Equal(coins, await s.Coins("reader"));
            Assert.Equal("true", await s.Get("getuser.php", Q(("mode", "getOpenStory"), ("uid", "reader"), ("story", "main"), ("ch", "1"), ("ep", "2"))));
        }
        finally
        {
            await drop();
        }
    }

    /// <summary>
    /// The cases are a missing uid, an empty one, an unknown one for each language, a foreign
    /// service, and a uid carrying SQL quotes that would match other rows if it were pasted into a
    /// query.
    /// </summary>
    [Theory]
    [InlineData("mode=getOpenStoryList&service=briarhall")]
    [InlineData("mode=getOpenStoryList&uid=&service=briarhall")]
    [InlineData("mode=getOpenStoryList&uid=nobody&service=briarhall")]
    [InlineData("mode=getOpenStoryList_jp&uid=nobody")]
    [InlineData("mode=getOpenStoryList&uid=reader&service=another")]
    [InlineData("mode=getOpenStoryList&uid=reader%27%20OR%20%271%27%3D%271&service=briarhall")]
    public async Task A_missing_or_unknown_account_is_refused_as_by_the_other_modes(string query)
    {
        await using var s = await StartAsync();
        await s.SignUp("reader");
        // Gives reader an opened episode, so a wrongly accepted request would have a real list to
        // return.
        await Open(s, "reader", "set_userOpenStory", "1", "1");

        Assert.Equal("fail", await s.Get("getuser.php", query));
        // Sends the same query with getCoinInfo to show both modes refuse alike. The _jp name must
        // be replaced first, because the shorter name is its beginning and would leave
        // getCoinInfo_jp behind.
        Assert.Equal("fail", await s.Get("getuser.php", query.Replace("getOpenStoryList_jp", "getCoinInfo").Replace("getOpenStoryList", "getCoinInfo")));
    }

    private static Task<string> List(TestServer s, string mode, string uid) =>
        s.Get("getuser.php", Q(("mode", mode), ("uid", uid), ("service", "briarhall")));

    /// <summary>
    /// Spends 2 coins and then records the episode, checking both answers. The account needs at
    /// least 2 coins for each call, so the starting 30 allow fifteen.
    /// </summary>
    private static async Task Open(TestServer s, string uid, string mode, string ch, string ep)
    {
        Assert.Equal("ok", await s.Spend(uid, "2"));
        Assert.Equal("ok", await s.Post("update_coin.php", ("mode", mode), ("uid", uid), ("service", "briarhall"), ("story", "main"), ("ch", ch), ("ep", ep)));
    }

    /// <summary>
    /// Keeps the order of the rows, which the comparisons rely on, and reads ch and ep as text.
    /// </summary>
    private static List<(string Story, string Ch, string Ep, string Title)> Episodes(string body) =>
        Rows.Of(body).Select(r => (r["story"], r["ch"], r["ep"], r["title"])).ToList();
}
