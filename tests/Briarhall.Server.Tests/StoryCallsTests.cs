/*
 * Checks the story calls over HTTP: which script or preview row a query selects, who may read test
 * scripts, and how coins spent beforehand pay for opening an episode. xUnit calls InitializeAsync
 * before a test case, to start a TestServer on the TestSeed rows and sign up reader and admin-1,
 * and DisposeAsync after it. Expected titles and contents come from that seed, so the two have to
 * change together. The coin tests depend on order: Spend, then Open, then a look at the result
 * through Opened or Coins.
 */
using static Briarhall.Server.Tests.TestServer;

namespace Briarhall.Server.Tests;

/// <summary>Scripts, previews, and opening the next episode with coins, in both languages.</summary>
public sealed class StoryCallsTests : IAsyncLifetime
{
    private TestServer s = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for a test case, so the balance and opened episodes
    /// of one case never reach another, and reader starts from the 30 coins that SignUp posts.
    /// </summary>
    public async Task InitializeAsync()
    {
        s = await StartAsync();
        await s.SignUp("reader");
        // Admin rights come from this list, written straight to the store. reader is left off it,
        // which the failing uid=reader row below relies on.
        await s.Store.AddToListAsync("admins", "admin-1");
        await s.SignUp("admin-1");
    }

    public async Task DisposeAsync() => await s.DisposeAsync();

    /// <summary>
    /// An empty mode selects the Korean rows and get_jp the Japanese ones. Without ch the first row
    /// is expected: character 1 for main episode 1, character 0 for the prologue. The last row
    /// shows that the test script call also serves live episodes to a caller with no uid.
    /// </summary>
    [Theory]
    [InlineData("get_script.php", "mode=&story=main&episode=1&ch=2", "2", "둘째 하루", "c")]
    [InlineData("get_script.php", "mode=&story=main&episode=1", "1", "첫째 하루", "a\nb\n")]
    [InlineData("get_script.php", "mode=&story=prologue&episode=0", "0", "프롤로그", "시작\n선택")]
    [InlineData("get_script.php", "mode=&story=side&episode=3&ch=2", "2", "다른 곁이야기", "g")]
    [InlineData("get_script.php", "mode=get_jp&story=main&episode=1&ch=1", "1", "一日目", "あ")]
    [InlineData("get_script_test.php", "mode=&story=main&episode=1&ch=3", "3", "셋째 하루", "d")]
    public async Task A_script_is_picked_by_language_story_episode_and_character(string script, string query, string ch, string title, string content)
    {
        var row = Rows.Of(await s.Get(script, query))[0];
        Assert.Equal((ch, title, content), (row["character"], row["title"], row["content"]));
        // The expected story is read back from the query text, so a new row for another story
        // needs a branch here, or it is compared with "main".
        Assert.Equal(query.Contains("prologue", StringComparison.Ordinal) ? "prologue" : query.Contains("side", StringComparison.Ordinal) ? "side" : "main", row["story"]);
    }

    /// <summary>
    /// Episode 99 is in the seed only as a test script, so the ordinary call fails, and so does the
    /// test call without a uid or with one that is not an admin. Japanese episode 2 fails although
    /// a Korean one exists, so there is no fallback between languages.
    /// </summary>
    [Theory]
    [InlineData("get_script.php", "mode=&story=main&episode=7")]
    [InlineData("get_script.php", "mode=&story=main&episode=1&ch=9")]
    [InlineData("get_script.php", "mode=&story=main&episode=-1")]
    [InlineData("get_script.php", "mode=&story=main&episode=1&ch=x")]
    [InlineData("get_script.php", "mode=&story=main%27%3B--&episode=1")]
    [InlineData("get_script.php", "mode=get_jp&story=main&episode=2")]
    [InlineData("get_script.php", "mode=&story=main&episode=99")]
    [InlineData("get_script_test.php", "mode=&story=main&episode=99")]
    [InlineData("get_script_test.php", "mode=&story=main&episode=99&uid=reader")]
    public async Task A_missing_unbounded_or_admin_only_script_answers_the_bare_fail(string script, string query) =>
        Assert.Equal("fail", await s.Get(script, query));

    [Fact]
    public async Task Test_scripts_go_only_to_an_admin_account_that_names_itself()
    {
        Assert.Equal("시험", Rows.Of(await s.Get("get_script_test.php", "mode=&story=main&episode=99&uid=admin-1"))[0]["title"]);

        // An episode with a test variant: the admin reads the variant, everyone else the live episode.
        Assert.Equal("시험판 이틀", Rows.Of(await s.Get("get_script_test.php", "mode=&story=main&episode=2&ch=1&uid=admin-1"))[0]["title"]);
        // Character 1 has two rows for episode 2, one live and one marked test. Leaving out the
        // uid must give the live one.
        Assert.Equal("첫째 이틀", Rows.Of(await s.Get("get_script_test.php", "mode=&story=main&episode=2&ch=1"))[0]["title"]);
        // The ordinary call gives the live row even when an admin names itself.
        Assert.Equal("첫째 이틀", Rows.Of(await s.Get("get_script.php", "mode=&story=main&episode=2&ch=1&uid=admin-1"))[0]["title"]);
    }

    /// <summary>
    /// The episode in the query is the one the preview row is stored under. The third row leaves
    /// out ch and expects character 1.
    /// </summary>
    [Theory]
    [InlineData("story=main&episode=2&mode=&ch=1", "첫째 이틀", "다음 이야기", "1")]
    [InlineData("story=main&episode=2&mode=&ch=2", "둘째 이틀", "둘째 다음", "2")]
    [InlineData("story=main&episode=2&mode=", "첫째 이틀", "다음 이야기", "1")]
    [InlineData("story=main&episode=2&mode=jp&ch=1", "二日目", "次", "1")]
    public async Task A_preview_names_the_next_episode_and_its_character(string query, string title, string preview, string ch)
    {
        var row = Rows.Of(await s.Get("get_preview.php", query))[0];
        Assert.Equal((title, preview, ch), (row["title"], row["preview"], row["character"]));
    }

    /// <summary>
    /// Three ways to find nothing: the seed has no preview for episode 3, "kr" is not an accepted
    /// mode, and the Japanese preview exists for character 1 only.
    /// </summary>
    [Theory]
    [InlineData("story=main&episode=3&mode=&ch=1")]
    [InlineData("story=main&episode=2&mode=kr&ch=1")]
    [InlineData("story=main&episode=2&mode=jp&ch=2")]
    public async Task The_end_of_a_route_or_an_unknown_mode_has_no_preview(string query) =>
        Assert.Equal("fail", await s.Get("get_preview.php", query));

    [Fact]
    public async Task Opening_an_episode_takes_the_servers_price_from_an_earlier_spend_once_per_language()
    {
        Assert.Equal("false", await Opened("getOpenStory", "2"));
        // Nothing has been spent yet, so there is no payment for the open to claim.
        Assert.Equal("fail", await Open("set_userOpenStory", "2"));

        Assert.Equal("ok", await s.Spend("reader", "2"));
        Assert.Equal("ok", await Open("set_userOpenStory", "2"));
        Assert.Equal("true", await Opened("getOpenStory", "2"));
        // Opening in Korean leaves the Japanese episode closed, and the next line shows that
        // episode 1 stays closed too.
        Assert.Equal("false", await Opened("getOpenStory_jp", "2"));
        Assert.Equal("false", await Opened("getOpenStory", "1"));
        // 30 - 2 = 28: the spend took the coins, and the open claimed that payment without
        // charging again.
        Assert.Equal(28, await s.Coins("reader"));

        // The Japanese price is the same 2 coins.
        Assert.Equal("ok", await s.Spend("reader", "2"));
        Assert.Equal("ok", await Open("set_userOpenStory_jp", "2"));
        Assert.Equal("true", await Opened("getOpenStory_jp", "2"));
        Assert.Equal(26, await s.Coins("reader"));
    }

    [Fact]
    public async Task A_second_open_of_an_opened_episode_and_an_episode_that_does_not_exist_give_the_spend_back()
    {
        Assert.Equal("ok", await s.Spend("reader", "2"));
        Assert.Equal("ok", await Open("set_userOpenStory", "2"));
        Assert.Equal("ok", await s.Spend("reader", "2"));
        Assert.Equal("fail", await Open("set_userOpenStory", "2"));
        // 30 - 2 for the opened episode, then - 2 + 2 for the refused repeat, leaves 28.
        Assert.Equal(28, await s.Coins("reader"));

        Assert.Equal("ok", await s.Spend("reader", "2"));
        // Two failed opens follow one spend. The balance must end at 28, not 30, so the 2 coins
        // come back once. Episode 99 counts as missing here because its only script is a test one.
        Assert.Equal("fail", await Open("set_userOpenStory", "50"));
        Assert.Equal("fail", await Open("set_userOpenStory", "99"));
        Assert.Equal(28, await s.Coins("reader"));
    }

    /// <summary>
    /// Malformed, unknown, too large or absent values answer "fail", which differs from "false",
    /// the answer for a valid episode that is not open.
    /// </summary>
    [Theory]
    [InlineData("story=main&ch=1&ep=x")]
    [InlineData("story=epic&ch=1&ep=1")]
    [InlineData("story=main&ch=100&ep=1")]
    [InlineData("story=main&ep=1")]
    public async Task Opened_checks_with_bad_values_fail(string query) =>
        Assert.Equal("fail", await s.Get("getuser.php", "mode=getOpenStory&uid=reader&" + query));

    private Task<string> Opened(string mode, string ep) =>
        s.Get("getuser.php", Q(("mode", mode), ("uid", "reader"), ("story", "main"), ("ch", "1"), ("ep", ep)));

    /// <summary>
    /// The form carries no price. The server has to match the open with what reader spent before.
    /// </summary>
    private Task<string> Open(string mode, string ep) =>
        s.Post("update_coin.php", ("mode", mode), ("uid", "reader"), ("service", "briarhall"), ("story", "main"), ("ch", "1"), ("ep", ep));
}
