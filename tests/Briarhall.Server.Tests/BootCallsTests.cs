/*
 * Calls a running test server over HTTP and checks the answers a client needs at start:
 * configuration, block and admin lists, notices and news, and the plain "fail" for calls it does
 * not know. Each test gets its own server, changes its store where needed, and then reads either
 * the raw body or the rows parsed from it. Http sends to the game's API, while Root is used for
 * paths outside it, such as the health check.
 */
using System.Net;
using System.Text;
using static Briarhall.Server.Tests.TestServer;

namespace Briarhall.Server.Tests;

/// <summary>The calls of the boot sequence, the home screen's notices and news, and answers to calls that are not the game's.</summary>
public sealed class BootCallsTests : IAsyncLifetime
{
    private TestServer s = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each test and awaits this before running it, so
    /// stored data does not carry over from one test to the next.
    /// </summary>
    public async Task InitializeAsync() => s = await StartAsync();

    public async Task DisposeAsync() => await s.DisposeAsync();

    [Fact]
    public async Task The_api_base_url_answers_200_and_health_reports_the_database()
    {
        using var api = await s.Http.GetAsync("");
        Assert.Equal(HttpStatusCode.OK, api.StatusCode);
        Assert.True(api.Headers.CacheControl!.NoStore);
        using var head = await s.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, ""));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        using var health = await s.Root.GetAsync("/health");
        Assert.Equal("ok", await health.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Config_names_the_servers_own_asset_folder_whatever_host_the_request_names()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "get_config.php");
        // The named host must not show up in the answer: the asset address comes from the server's
        // own setting, so clients are not sent to a host picked by the request.
        request.Headers.Host = "evil.example";
        using var response = await s.Http.SendAsync(request);
        var rows = Rows.Of(await response.Content.ReadAsStringAsync(), "config");

        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(s.Server.AssetBaseUrl, rows[0]["asset_url"]);
        Assert.EndsWith("/moonletter/admin/briarhall/", rows[0]["asset_url"], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Config_uses_the_public_base_url_setting_when_given()
    {
        // The setting ends in a slash and the expected address has a single one at the join.
        await using var pub = await StartAsync(configure: c => c.PublicBaseUrl = "https://game.example/");
        var rows = Rows.Of(await pub.Get("get_config.php"), "config");
        Assert.Equal("https://game.example/moonletter/admin/briarhall/", rows[0]["asset_url"]);
    }

    [Fact]
    public async Task The_lists_never_go_out_whole_only_the_callers_own_id_when_it_is_listed()
    {
        await s.Store.AddToListAsync("blocked", "bad-device");
        await s.Store.AddToListAsync("blocked", "other-bad");
        await s.Store.AddToListAsync("admins", "admin-device");

        // The blackuser mode looks in the blocked list and testuid in the admins. A listed id
        // comes back as itself; an unlisted one, a missing one, or one that is in the other list
        // gives empty content.
        Assert.Equal("bad-device", Content(await s.Get("get_script_test.php", Q(("mode", "blackuser"), ("uid", "bad-device")))));
        Assert.Equal("", Content(await s.Get("get_script_test.php", Q(("mode", "blackuser"), ("uid", "good-device")))));
        Assert.Equal("", Content(await s.Get("get_script_test.php", "mode=blackuser")));
        Assert.Equal("admin-device", Content(await s.Get("get_script_test.php", Q(("mode", "testuid"), ("uid", "admin-device")))));
        Assert.Equal("", Content(await s.Get("get_script_test.php", Q(("mode", "testuid"), ("uid", "bad-device")))));

        // Reads the first row without a check, so "not listed" must still be answered with a row
        // rather than with no rows.
        static string Content(string body) => Rows.Of(body)[0]["content"];
    }

    /// <summary>
    /// These texts are not set here, so they have to match the notices the test server starts with.
    /// </summary>
    [Theory]
    [InlineData("getNotice", "오늘의 공지")]
    [InlineData("getNotice_ios", "ios 공지")]
    [InlineData("getNotice_jp", "今日のお知らせ")]
    public async Task Notices_answer_a_row_with_content(string mode, string text) =>
        Assert.Equal(text, Rows.Of(await s.Get("get_script_test.php", "mode=" + mode))[0]["content"]);

    [Fact]
    public async Task Without_a_Japanese_notice_the_Japanese_mode_answers_the_Korean_one()
    {
        // An empty text counts as no notice, which is what triggers the fallback.
        await s.Store.SetNoticeAsync("getNotice_jp", "");
        Assert.Equal("오늘의 공지", Rows.Of(await s.Get("get_script_test.php", "mode=getNotice_jp"))[0]["content"]);
    }

    [Fact]
    public async Task News_rows_come_in_order_with_banner_and_link_and_no_news_is_the_word()
    {
        var rows = Rows.Of(await s.Get("get_script_test.php", "mode=getNews"));
        Assert.Equal(["news-1.png", "news-2.png"], rows.Select(r => r["note"]));
        Assert.Equal("https://example.org/1", rows[0]["content"]);

        // The two empty cases differ: no news answers a bare word instead of rows, while an empty
        // notice still answers a row whose content is empty.
        await s.Store.SetNewsAsync([]);
        await s.Store.SetNoticeAsync("getNotice", "");
        Assert.Equal("없다", await s.Get("get_script_test.php", "mode=getNews"));
        Assert.Equal("", Rows.Of(await s.Get("get_script_test.php", "mode=getNotice"))[0]["content"]);
    }

    /// <summary>
    /// Failure shows in the body, not in the status, which stays 200. The cases mix unknown scripts
    /// with known ones given an unknown mode. In the last one the client resolves the dot segments
    /// before sending, so the server is asked for c.php.
    /// </summary>
    [Theory]
    [InlineData("nothing.php", "")]
    [InlineData("getuser.php", "mode=dropTables&uid=abc")]
    [InlineData("get_script_test.php", "mode=unknown")]
    [InlineData("update_coin.php", "mode=give_me_coins&uid=abc&coin=100")]
    [InlineData("get_script.php", "mode=get_kr&story=main&episode=1")]
    [InlineData("a/b/../../c.php", "")]
    public async Task Unknown_scripts_and_modes_answer_fail(string script, string query)
    {
        using var response = await s.Http.GetAsync(script + "?" + query);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("fail", await response.Content.ReadAsStringAsync());
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType!.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_body_too_large_or_malformed_is_refused_without_details()
    {
        await s.SignUp("device-big");
        // Apart from the padding this is an ordinary request to spend one coin, so if it were
        // accepted the balance would drop.
        using var huge = new StringContent("mode=consume_coin&uid=device-big&coin=1&pad=" + new string('x', 200_000), Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await s.Http.PostAsync("update_coin.php", huge);
        Assert.Equal("fail", await response.Content.ReadAsStringAsync());

        using var broken = new StringContent("--x\r\nnot a part", Encoding.UTF8, "multipart/form-data");
        // The boundary is declared so that the body is read as multipart and fails on its content,
        // not on its header.
        broken.Headers.ContentType!.Parameters.Add(new System.Net.Http.Headers.NameValueHeaderValue("boundary", "x"));
        using var response2 = await s.Http.PostAsync("update_coin.php", broken);
        Assert.Equal("fail", await response2.Content.ReadAsStringAsync());
        // Still the balance from sign-up: neither refused request spent anything.
        Assert.Equal(30, await s.Coins("device-big"));
    }
}
