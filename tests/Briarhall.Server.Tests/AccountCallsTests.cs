/*
 * Drives the account scripts signup.php and getuser.php over HTTP and checks their text answers,
 * which are either the word fail, a plain value or a document that Rows.Of splits into rows. xUnit
 * builds a new instance for each test case, so InitializeAsync gives every case its own server and
 * log capture, and DisposeAsync stops that server. Most tests sign an account up first, then
 * change it, then read it back through a separate request, so that a correct reply without a
 * stored change would still fail.
 */
using static Briarhall.Server.Tests.TestServer;

namespace Briarhall.Server.Tests;

/// <summary>Sign-up, the account lookup, the version update, the balance, the paid name change and the push token.</summary>
public sealed class AccountCallsTests : IAsyncLifetime
{
    private readonly LogCapture log = new();
    private TestServer s = null!;

    public async Task InitializeAsync() => s = await StartAsync(configure: c =>
    {
        // The last test searches the captured lines for a setToken entry, so the server has to log
        // through this provider.
        c.Quiet = false;
        c.LogProvider = log;
    });

    public async Task DisposeAsync() => await s.DisposeAsync();

    [Fact]
    public async Task Sign_up_gives_the_servers_starting_coins_whatever_the_form_says_and_only_once()
    {
        // The lookup must fail before sign-up, which proves the account found later was made by
        // the form below.
        Assert.Equal("fail", await s.Get("getuser.php", "uid=device-1&service=briarhall"));
        // The form asks for 99999 coins, yet the balance read below is 30. The group name is a
        // single space and must come back untrimmed.
        var doc = await s.Post("signup.php", ("uid", "device-1"), ("service", "briarhall"), ("coin", "99999"), ("first_name", "최"),
            ("last_name", "도리"), ("home_name", "홈"), ("group_name", " "), ("version", "1.0.0_b"));

        var row = Rows.Of(doc)[0];
        Assert.Equal(("최", "도리", "홈", " ", "1.0.0_b"), (row["first_name"], row["last_name"], row["home_name"], row["group_name"], row["version"]));
        Assert.Equal("30", await s.Get("getuser.php", "mode=getCoinInfo&uid=device-1&service=briarhall"));
        // A second sign-up with the same uid is refused, and the lookup after it shows the first
        // name was not overwritten.
        Assert.Equal("fail", await s.SignUp("device-1", first: "다른"));
        Assert.Equal("최", Rows.Of(await s.Get("getuser.php", "uid=device-1&service=briarhall"))[0]["first_name"]);
    }

    [Theory]
    [InlineData("", "도리")]
    [InlineData("최", "")]
    [InlineData("이름이너무길어서받아줄수가없는아주아주아주아주아주아주아주아주아주아주아주아주긴이름", "도리")]
    [InlineData("줄\n바꿈", "도리")]
    public async Task Sign_up_with_a_missing_or_unbounded_name_fails_and_makes_no_account(string first, string last)
    {
        Assert.Equal("fail", await s.SignUp("device-2", first, last));
        // The follow-up lookup matters because a refused reply alone would not show that no row
        // was written.
        Assert.Equal("fail", await s.Get("getuser.php", "uid=device-2&service=briarhall"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("탈것")]
    public async Task Account_ids_out_of_bounds_fail(string uid) =>
        Assert.Equal("fail", await s.SignUp(uid));

    [Fact]
    public async Task The_version_update_stores_the_clients_version_and_answers_the_user_document()
    {
        await s.SignUp("device-3");
        var doc = await s.Post("getuser.php", ("uid", "device-3"), ("mode", "updateVersion"), ("service", "briarhall"), ("version", "1.0.1_b"));
        Assert.Equal("1.0.1_b", Rows.Of(doc)[0]["version"]);
        // Read back with a new request, since the reply to the update could echo the form without
        // storing it.
        Assert.Equal("1.0.1_b", Rows.Of(await s.Get("getuser.php", "uid=device-3&service=briarhall"))[0]["version"]);
        Assert.Equal("fail", await s.Post("getuser.php", ("uid", "nobody"), ("mode", "updateVersion"), ("service", "briarhall"), ("version", "1")));
    }

    [Fact]
    public async Task A_name_change_needs_a_spend_of_twelve_and_gives_it_back_when_the_names_are_refused()
    {
        await s.SignUp("device-4");
        // Nothing has been spent yet, so even valid names are refused.
        Assert.Equal("fail", await ChangeName("새", "이름"));

        Assert.Equal("ok", await s.Spend("device-4", "12"));
        var row = Rows.Of(await ChangeName("새", "이름"))[0];
        Assert.Equal(("새", "이름"), (row["first_name"], row["last_name"]));
        // The spend took 12 from the starting 30, and the accepted change used it up, leaving 18.
        Assert.Equal(18, await s.Coins("device-4"));

        Assert.Equal("ok", await s.Spend("device-4", "12"));
        // The empty first name is refused after a second spend. The balance goes 18, 6 and back to
        // 18, and the name stays as the first change left it.
        Assert.Equal("fail", await ChangeName("", "이름"));
        Assert.Equal(18, await s.Coins("device-4"));
        Assert.Equal("새", Rows.Of(await s.Get("getuser.php", "uid=device-4&service=briarhall"))[0]["first_name"]);

        Task<string> ChangeName(string first, string last) =>
            s.Post("getuser.php", ("mode", "changeName"), ("uid", "device-4"), ("service", "briarhall"), ("first_name", first), ("last_name", last));
    }

    [Fact]
    public async Task Account_ids_and_push_tokens_never_appear_whole_in_the_log()
    {
        const string uid = "5f2b8c1d9e7a4b3c";
        const string token = "fcm-token-aZ09-very-secret-value";
        await s.SignUp(uid);
        // Three requests carry the uid or the token: one accepted, one with a malformed token, one
        // for an unknown account. Both the success and the refusal paths therefore get a chance to
        // log them.
        Assert.Equal("ok", await s.Get("getuser.php", Q(("mode", "setToken"), ("service", "briarhall"), ("uid", uid), ("token", token))));
        Assert.Equal("fail", await s.Get("getuser.php", Q(("mode", "setToken"), ("service", "briarhall"), ("uid", uid), ("token", "bad token"))));
        Assert.Equal("fail", await s.Get("getuser.php", Q(("mode", "setToken"), ("service", "briarhall"), ("uid", "nobody"), ("token", token))));
        Assert.NotNull((await s.Store.FindAccountAsync(new(s.Settings.Service, uid)))!.PushToken);

        // Without this check an empty capture would let the next assertion pass without testing
        // anything.
        Assert.Contains(log.Lines, l => l.Contains("setToken", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains(uid, StringComparison.Ordinal) || l.Contains(token, StringComparison.Ordinal));
    }
}
