/*
 * Drives the boot scene against a scripted server and checks what the player sees, what the static
 * fields of InitManager hold and which requests went out. BootFixture starts the server and then a
 * game pointed at its address, and the tests build on its helpers. A test scripts the answers
 * first, loads the scene through Boot or Game.Load, runs frames until a condition holds, and only
 * then asserts. The order matters because the boot starts asking as soon as its first frame runs.
 * Checks that something did not happen come after Idle, which gives late answers time to act.
 */
using Briarhall.Game.Startup;
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.Startup;

/// <summary>A scripted server and a launch of the game pointed at it; the boot scene is loaded by each test.</summary>
public abstract class BootFixture : GameTest, IAsyncLifetime
{
    /// <summary>
    /// Holds null until InitializeAsync has run; xUnit awaits that on a fresh instance before the
    /// test body, so tests can use it without a check.
    /// </summary>
    protected ScriptedServer Server { get; private set; } = null!;

    protected TestGame Game { get; private set; } = null!;

    /// <summary>
    /// An empty name stands for "no active scene", so comparing with "Main" or "Boot" is simply
    /// false then and does not throw.
    /// </summary>
    protected string Scene => Game.Host.ActiveScene?.Name ?? "";

    /// <summary>
    /// The server has to be up first, since the game is built with its address.
    /// </summary>
    public async Task InitializeAsync()
    {
        Server = await ScriptedServer.StartAsync();
        Game = new TestGame(Server.BaseUrl);
    }

    /// <summary>
    /// Takes down in the reverse order of the start, so the game is gone before the server it talks
    /// to.
    /// </summary>
    public async Task DisposeAsync()
    {
        Game.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>Loads the boot scene and runs until the condition holds.</summary>
    protected void Boot(Func<bool> until, string what)
    {
        // Answers must be scripted before this call, because the requests go out during the frames
        // that follow.
        Game.Load("Boot");
        // The first frame starts the controllers; answers are handled from then on.
        Game.Step();
        Game.RunUntil(until, what: what);
    }

    /// <summary>Runs a few frames after the answers in flight, for "nothing more happens" checks.</summary>
    protected void Idle()
    {
        // The first settle handles the answers in flight, the five frames let their effects send
        // further requests, and the second settle handles the answers to those.
        Game.Settle();
        Game.Step(5);
        Game.Settle();
    }

    /// <summary>
    /// The popup hangs under KeepGoingObject in the persistent scene, so this path does not depend
    /// on which scene is active.
    /// </summary>
    protected string SharedPopupTitle => Game.Text("KeepGoingObject/popup/Panel/Title");

    protected string SharedPopupMessage => Game.Text("KeepGoingObject/popup/Panel/Message");

    protected bool SharedPopupShown => Game.IsShown("KeepGoingObject/popup");
}

public sealed class BootSequenceTests : BootFixture
{
    /// <summary>
    /// The list is cut at "\n" and each piece compared as it stands, with no trimming: the id
    /// followed by a space does not match, and an empty list blocks nobody.
    /// </summary>
    [Theory]
    [InlineData("someone\n" + BootScript.DeviceId + "\nother", true)]
    [InlineData("someone\nother\n" + BootScript.DeviceId, true)]
    [InlineData(BootScript.DeviceId, true)]
    // With carriage returns every piece but the last keeps its "\r" and cannot match.
    [InlineData("someone\r\n" + BootScript.DeviceId + "\r\nother", false)]
    [InlineData("someone\r\nother\r\n" + BootScript.DeviceId, true)]
    [InlineData("DEVICE-TEST-0001", false)]
    [InlineData(BootScript.DeviceId + " ", false)]
    [InlineData("", false)]
    public void The_blocked_list_matches_only_a_whole_line_equal_to_the_account_id(string list, bool blocked)
    {
        Server.Boot(BootScript.User(), blocked: list);
        // Waits for either outcome, so a wrong result fails in the assertion below and not by
        // running out of time.
        Boot(() => SharedPopupShown || Scene == "Main", "blocked popup or home screen");

        Assert.Equal(blocked, SharedPopupShown);
        if (blocked)
        {
            Assert.Equal("이용 불가", SharedPopupTitle);
            Assert.Equal("이용이 불가한 계정입니다.\n 문의 바랍니다.", SharedPopupMessage);
            // Without these extra frames the two checks for missing requests could pass merely
            // because the requests had not been sent yet.
            Idle();
            Assert.Empty(Server.RequestsTo("getuser.php"));
            Assert.DoesNotContain(Server.Requests, r => r.Path == BootScript.ApiRoot);
            Assert.Equal("Boot", Scene);
        }
    }

    [Fact]
    public void A_blocked_account_abandons_the_admin_and_configuration_answers_still_on_their_way()
    {
        // Both held answers would leave a trace if they were handled: the admin list names this
        // very account, and the configuration carries an address. The popup comes up while they
        // are held, and they are released only afterwards.
        var held = new TaskCompletionSource();
        Server.Boot(BootScript.User(), blocked: BootScript.DeviceId, admins: BootScript.DeviceId);
        // Scripted after Server.Boot, so that these gated answers take the place of the ones Boot
        // set for the same routes.
        Server.On("get_script_test.php?testuid", _ => new ScriptedAnswer { Body = BootScript.List(BootScript.DeviceId), Gate = held.Task });
        Server.On("get_config.php", _ => new ScriptedAnswer { Body = BootScript.Config("http://late/"), Gate = held.Task });

        Game.Load("Boot");
        Game.RunUntilWhileHeld(() => SharedPopupShown, "blocked popup");
        // Releasing alone proves nothing; the frames in Idle give the late answers their chance to
        // change the fields checked below.
        held.SetResult();
        Idle();

        Assert.False(InitManager.isAdmin);
        Assert.Equal("", InitManager.assetUrl);
        Assert.True(InitManager.ins!.IsStopped);
    }

    [Fact]
    public void The_list_requests_name_the_account_so_the_server_never_publishes_its_lists()
    {
        Server.Boot(BootScript.User());
        Boot(() => Scene == "Main", "home screen");

        // Both lists come from the same script and differ only in the mode, so the filter leaves
        // out other uses of it.
        var lists = Server.RequestsTo("get_script_test.php").Where(r => r.Mode is "blackuser" or "testuid").ToArray();
        Assert.Equal(2, lists.Length);
        Assert.All(lists, r => Assert.EndsWith("&uid=" + BootScript.DeviceId, r.RawQuery, StringComparison.Ordinal));
    }

    /// <summary>
    /// The line rule of the blocked list holds here too: in the second case the piece is the id
    /// plus "\r", which is not equal to the id.
    /// </summary>
    [Theory]
    [InlineData("x\n" + BootScript.DeviceId, true)]
    [InlineData("x\r\n" + BootScript.DeviceId + "\r\ny", false)]
    public void The_admin_list_sets_isAdmin(string list, bool admin)
    {
        Server.Boot(BootScript.User(), admins: list);
        Boot(() => Scene == "Main", "home screen");
        // The home screen can open before the admin answer is handled, so the test waits for the
        // request and idles before it reads the flag.
        Game.RunUntil(() => Server.RequestsTo("get_script_test.php").Any(r => r.Mode == "testuid"));
        Idle();

        Assert.Equal(admin, InitManager.isAdmin);
        Assert.Equal(admin, Game.Log.Contains("관리자입니다"));
    }

    [Fact]
    public void A_failed_admin_list_leaves_the_account_no_admin_and_the_boot_goes_on()
    {
        Server.Boot(BootScript.User());
        // Replaces only the admin list with a server error; the other answers stay good, which is
        // why the home screen is still reached.
        Server.On("get_script_test.php?testuid", "", 500);
        Boot(() => Scene == "Main", "home screen");
        Assert.False(InitManager.isAdmin);
    }

    [Fact]
    public void The_configuration_answer_gives_the_asset_base_url()
    {
        Server.Boot(BootScript.User());
        // Waits for the address itself and not for a scene, because the configuration is handled
        // apart from the chain that leads to the home screen.
        Boot(() => InitManager.assetUrl.Length > 0, "asset url");
        Assert.Equal("http://assets.invalid/a/", InitManager.assetUrl);
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(200, true)]
    public void A_failed_configuration_request_falls_back_to_the_default_asset_url_and_the_boot_goes_on(int status, bool abort)
    {
        // A new player stays in the boot scene, so the configuration answer is handled whenever it comes.
        Server.Boot("fail");
        // One row gives an error status and the other breaks the connection off; both must end in
        // the same default.
        Server.On("get_config.php", _ => new ScriptedAnswer { Status = status, Abort = abort });
        Boot(() => Game.IsShown("Canvas/signup1") && InitManager.assetUrl.Length > 0, "sign-up and asset url");
        // The default is built on the address the game was launched with, so it points at the
        // scripted server here.
        Assert.Equal(Server.BaseUrl + "/moonletter/admin/briarhall/", InitManager.assetUrl);
    }

    /// <summary>
    /// Each row holds a route, body, status and abort flag, and spoils one request of the chain:
    /// blocked list, API root, lookup or version update. Besides error statuses and broken
    /// connections there are answers with status 200 that cannot be used: no JSON, an empty data
    /// array, a record with fields missing, or data of the wrong type. The HTML page must count as
    /// a lost answer and not as a list that blocks nobody.
    /// </summary>
    public static TheoryData<string, string, int, bool> LostOrJunkAnswers() => new()
    {
        { "get_script_test.php?blackuser", "", 500, false },
        { "get_script_test.php?blackuser", "", 200, true },
        { "get_script_test.php?blackuser", "<html>busy</html>", 200, false },
        { BootScript.ApiRoot, "", 503, false },
        { "getuser.php", "", 500, false },
        { "getuser.php", "", 200, true },
        { "getuser.php", "not json", 200, false },
        { "getuser.php", "{\"data\":[]}", 200, false },
        { "getuser.php", "{\"data\":[{\"first_name\":\"a\"}]}", 200, false },
        { "getuser.php?updateVersion", "", 502, false },
        { "getuser.php?updateVersion", "{\"data\":7}", 200, false },
    };

    /// <summary>
    /// Counts by mode, since the admin list is asked from the same script. One such request marks
    /// one run of the chain.
    /// </summary>
    private int BlockedListRequests() => Server.RequestsTo("get_script_test.php").Count(r => r.Mode == "blackuser");

    // Where the boot used to stall with the loading display up and no word, the network popup
    // offers to try again; once the server answers, the same press carries the boot through.
    [Theory]
    [MemberData(nameof(LostOrJunkAnswers))]
    public void A_lost_or_junk_answer_in_the_chain_shows_the_network_popup_whose_retry_starts_the_boot_again(string route, string body, int status, bool abort)
    {
        // The update is sent only when the stored version differs, so the rows that spoil the
        // update need "0.1"; the others keep the current version and send none.
        Server.Boot(BootScript.User(version: route.Contains("updateVersion", StringComparison.Ordinal) ? "0.1" : "1.0.0_b"));
        Server.On("getuser.php?updateVersion", BootScript.User());
        // Has to come last: in the update rows it replaces the good update answer scripted just
        // above.
        Server.On(route, _ => new ScriptedAnswer { Body = body, Status = status, Abort = abort });
        Boot(() => SharedPopupShown, "network popup");
        Idle();

        Assert.Equal("네트워크", SharedPopupTitle);
        Assert.Equal("네트워크가 원할하지 않습니다.", SharedPopupMessage);
        Assert.Equal("다시 시도", Game.Text("KeepGoingObject/popup/Panel/OkBtn/Text"));
        Assert.Equal("Boot", Scene);
        Assert.Empty(Game.Host.Faults);
        // The root request comes before the lookup, so when it fails no lookup may have been sent.
        // This row also checks the failure's own log line.
        if (route == BootScript.ApiRoot)
        {
            Assert.Contains("네크워크가 원할하지 않습니다.", Game.Log);
            Assert.Empty(Server.RequestsTo("getuser.php"));
        }

        // Read before the retry, so that the check for one more request shows the whole chain ran
        // again exactly once from its first step.
        var blockedAsked = BlockedListRequests();
        // Makes every route answer well again before the press; otherwise the retry would meet the
        // same spoiled answer.
        Server.Boot(BootScript.User());
        Game.Click("KeepGoingObject/popup/Panel/OkBtn");
        Assert.True(Game.IsShown("Canvas/loading"));
        Game.RunUntil(() => Scene == "Main", what: "home screen after the retry");
        Assert.Equal(blockedAsked + 1, BlockedListRequests());
        // The popup is shared, so its button must be back to the ordinary label once the retry has
        // been used.
        Assert.Equal("확인", Game.Text("KeepGoingObject/popup/Panel/OkBtn/Text"));
    }

    [Fact]
    public void The_chain_is_strictly_sequential_each_step_waiting_for_the_previous_answer()
    {
        var blackList = new TaskCompletionSource();
        Server.Boot(BootScript.User());
        Server.On("get_script_test.php?blackuser", _ => new ScriptedAnswer { Body = BootScript.List(""), Gate = blackList.Task });
        Game.Load("Boot");
        // Holds while the blocked list is still unanswered: both list requests and the
        // configuration request are out and the asset address is set, so these do not wait for
        // each other.
        Game.RunUntilWhileHeld(() => Server.RequestsTo("get_config.php").Length == 1 && Server.RequestsTo("get_script_test.php").Length == 2 && InitManager.assetUrl.Length > 0, "lists and configuration");
        // Gives the chain three more frames in which it could wrongly run ahead of the held
        // answer.
        Game.Step(3);

        Assert.DoesNotContain(Server.Requests, r => r.Path == BootScript.ApiRoot);
        Assert.True(Game.IsShown("Canvas/loading"));
        blackList.SetResult();
        Game.RunUntil(() => Scene == "Main", what: "home screen");
        // Reduces each path to its last segment. The API root ends in a slash and would become an
        // empty string, so it gets a name of its own.
        var order = Server.Requests.Select(r => r.Path == BootScript.ApiRoot ? "root" : r.Path[(r.Path.LastIndexOf('/') + 1)..]).ToList();
        Assert.True(order.IndexOf("root") < order.IndexOf("getuser.php"));
    }

    /// <summary>
    /// The answer is trimmed before it is compared with "fail", so blanks and line ends around it
    /// do not matter, unlike in the blocked list.
    /// </summary>
    [Theory]
    [InlineData("fail")]
    [InlineData("  fail\n")]
    [InlineData("fail\r\n")]
    public void A_lookup_answered_fail_opens_sign_up_and_hides_the_loading_display(string answer)
    {
        Server.Boot(answer);
        Boot(() => Game.IsShown("Canvas/signup1"), "sign-up panel");

        Assert.False(Game.IsShown("Canvas/loading"));
        Assert.False(Game.IsShown("Canvas/signup2"));
        Assert.Contains("신규가입 ㄱㄱ", Game.Log);
        Assert.Contains("회원가입합시다", Game.Log);
        // Cutting off the API root leaves the script name and query, which fixes the parameters
        // and their order as well.
        Assert.Equal("getuser.php?uid=" + BootScript.DeviceId + "&service=briarhall", Server.RequestsTo("getuser.php")[0].PathAndQuery[BootScript.ApiRoot.Length..]);
    }

    [Fact]
    public void The_same_version_signs_in_with_the_lookup_and_sends_no_update()
    {
        Server.Boot(BootScript.User(first: "윤", last: "하늘", home: "달빛", group: "윤가"));
        Boot(() => Scene == "Main", "home screen");

        // Lookup and update go to the same script; the method tells them apart, as only the update
        // is a POST.
        Assert.DoesNotContain(Server.RequestsTo("getuser.php"), r => r.Method == "POST");
        Assert.Equal(("윤", "하늘", "윤하늘", "달빛", "윤가"), (InitManager.firstName, InitManager.lastName, InitManager.userName, InitManager.homeName, InitManager.groupName));
        Assert.Contains("기존 회원이다 세팅하라", Game.Log);
    }

    /// <summary>
    /// The versions are compared for equality, not by age: the later "1.0.0_c" is updated just like
    /// "0.9.9_b", and a trailing space or a capital letter is enough.
    /// </summary>
    [Theory]
    [InlineData("1.0.0_a")]
    [InlineData("1.0.0_c")]
    [InlineData("0.9.9_b")]
    [InlineData("1.0.0_b ")]
    [InlineData("1.0.0_B")]
    [InlineData("")]
    public void A_stored_version_that_differs_in_any_character_is_updated_and_the_update_answer_signs_in(string stored)
    {
        Server.Boot(BootScript.User(first: "옛", last: "이름", version: stored));
        // The two answers carry different first names, so "새이름" at the end shows that the update's
        // answer was used and not the lookup's.
        Server.On("getuser.php?updateVersion", BootScript.User(first: "새", last: "이름"));
        Boot(() => Scene == "Main", "home screen");

        var update = Assert.Single(Server.RequestsTo("getuser.php"), r => r.Method == "POST");
        Assert.Equal(
            [new("uid", BootScript.DeviceId), new("mode", "updateVersion"), new("service", "briarhall"), new("version", "1.0.0_b")],
            update.Form);
        Assert.Equal("새이름", InitManager.userName);
    }

    [Fact]
    public void An_update_answered_fail_leaves_nothing_shown_and_stays_in_the_boot()
    {
        Server.Boot(BootScript.User(version: "0.1"));
        Server.On("getuser.php?updateVersion", " fail\n");
        // The two requests are the lookup and then the update, so the wait ends once the update is
        // sent; Idle then lets its answer be handled.
        Boot(() => Server.RequestsTo("getuser.php").Length == 2, "update sent");
        Idle();

        Assert.False(Game.IsShown("Canvas/loading"));
        Assert.False(Game.IsShown("Canvas/IntroMovie"));
        Assert.False(Game.IsShown("Canvas/signup1"));
        Assert.False(Game.IsShown("Canvas/signup2"));
        Assert.Equal("Boot", Scene);
        // The lookup did return a user, but with a differing version its names are not taken over.
        Assert.Equal("", InitManager.userName);
    }

    [Fact]
    public void The_persistent_root_is_made_once_however_often_the_boot_scene_loads()
    {
        // A new player stays in the boot scene, so the second load really repeats the boot and
        // would add a second root if the first were not found.
        Server.Boot("fail");
        Game.Load("Boot");
        Game.Step();
        Game.Load("Boot");
        Game.Step();

        Assert.Single(Game.Host.PersistentScene.Roots, r => r.Name == "KeepGoingObject");
        Assert.False(Game.IsShown("KeepGoingObject/CoinState"));
    }
}
