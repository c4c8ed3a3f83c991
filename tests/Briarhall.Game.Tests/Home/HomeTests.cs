/*
 * Runs the home scene in a headless game against a scripted server on loopback, and holds the
 * fixture that home test classes derive from. xUnit makes a new instance for each test case and
 * awaits InitializeAsync before the test body, so a case starts with its own server, data folder
 * and launch. A test usually scripts its answers first, opens the scene with OpenHome, then clicks
 * or calls MainManager and reads labels, tints, server requests and the static story state.
 * Answers have to be registered before the scene asks for them, and a later registration for the
 * same key replaces the earlier one.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Scenes;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Home;

/// <summary>The home scene on a scripted server, with the persistent root made as the boot makes it.</summary>
public abstract class HomeFixture : GameTest, IAsyncLifetime
{
    /// <summary>
    /// The tint of the language button that is not chosen; the chosen one is white. Tests compare
    /// it for equality with an Image's colour.
    /// </summary>
    protected static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before a test body runs, so a test can use Server
    /// and Game without a null check.
    /// </summary>
    protected ScriptedServer Server { get; private set; } = null!;

    protected TestGame Game { get; private set; } = null!;

    /// <summary>
    /// Reads the static instance at each use, so it needs no new lookup after the home scene is
    /// loaded again. It is meant for use once "Main" has been loaded.
    /// </summary>
    protected MainManager Main => MainManager.ins!;

    /// <summary>
    /// An empty name stands for no active scene, so a wrong state fails as a plain string
    /// comparison instead of a null reference.
    /// </summary>
    protected string Scene => Game.Host.ActiveScene?.Name ?? "";

    public async Task InitializeAsync()
    {
        // The server has to be up first, because NewLaunch hands its address to the game.
        Server = await ScriptedServer.StartAsync();
        Game = NewLaunch();
        Server.On("get_script_test.php?getNotice", BootScript.List("오늘 밤 점검이 있어요."));
        // The word for no news, padded with white space so that the reader has to trim it. With
        // this default the news box hides itself and leaves the home screen's buttons free for
        // clicks.
        Server.On("get_script_test.php?getNews", " 없다\n");
    }

    public async Task DisposeAsync()
    {
        // The game goes first, so the server it was launched against outlives it.
        Game.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>
    /// Builds the persistent root in a scene of its own and runs one frame, so the KeepGoingObject
    /// paths exist before a test loads "Main". Passing an earlier launch's data folder carries its
    /// stored values over; TestGame then leaves that folder undeleted, since it removes only a
    /// folder it made itself. The caller disposes a launch it asks for.
    /// </summary>
    protected TestGame NewLaunch(string? dataFolder = null)
    {
        var game = new TestGame(Server.BaseUrl, dataFolder);
        game.Host.RegisterScene("Root", scene => KeepGoingLayout.Build(scene));
        game.Load("Root");
        game.Step();
        return game;
    }

    /// <summary>Registers stand-ins for scenes the home screen opens, so a load can be seen.</summary>
    protected void Probe(params string[] scenes)
    {
        foreach (var name in scenes)
        {
            Game.Host.RegisterScene(name, s => s.CreateRoot(name + "Probe"));
        }
    }

    /// <summary>
    /// Waits until the notice bar has text, so it needs a notice answer that yields some. With a
    /// failing or held answer the wait could not succeed, and such tests load "Main" themselves. It
    /// may be called again within one launch to come back to the home screen.
    /// </summary>
    protected void OpenHome()
    {
        Game.Load("Main");
        Game.Step();
        Game.RunUntil(() => Game.Text("Canvas/NoticeBar/newsbar").Length > 0, what: "notice");
    }

    protected Color TintOf(string path) => Game.Find(path).RequireComponent<Image>().Color;

    /// <summary>
    /// The popup on the persistent root, which is a different object from the home scene's own
    /// Canvas/popup and Canvas/popup2.
    /// </summary>
    protected bool SharedPopupShown => Game.IsShown("KeepGoingObject/popup");
}

public sealed class MenuTests : HomeFixture
{
    [Fact]
    public void Japanese_then_load_asks_the_japanese_slot_list_and_a_new_launch_is_korean_again()
    {
        OpenHome();
        Game.Click("Canvas/jpObj");
        Assert.Equal(1, MainManager.LangNum);
        Assert.Equal((Grey, Color.White), (TintOf("Canvas/koObj"), TintOf("Canvas/jpObj")));

        Game.Click("Canvas/Menu/Load");
        // Opening the panel sends two calls, one for the slot list and one for the number of slots
        // owned.
        Game.RunUntil(() => Server.RequestsTo("set_proceed.php").Length == 2, what: "slot calls");
        Assert.False(MainManager.NewStart);
        Assert.True(Game.IsShown("Canvas/LoadUI"));
        // The modes are sorted because the two calls may arrive in either order. Only the slot
        // list has a Japanese mode; the owned count is asked the same way in both languages.
        Assert.Equal(["countCheck_jp", "userSlotCheck"], Server.RequestsTo("set_proceed.php").Select(r => r.Mode).Order());

        // The language is not kept anywhere: a new launch on the same data folder starts in Korean.
        using var relaunch = NewLaunch(Game.DataFolder);
        relaunch.Load("Main");
        relaunch.Step();
        Assert.Equal(0, MainManager.LangNum);
        // Read through relaunch, since TintOf looks at the first launch, where Japanese is still
        // chosen.
        Assert.Equal((Color.White, Grey), (relaunch.Find("Canvas/koObj").RequireComponent<Image>().Color, relaunch.Find("Canvas/jpObj").RequireComponent<Image>().Color));
    }

    [Fact]
    public void Any_language_number_but_one_is_kept_as_given_and_behaves_as_korean()
    {
        OpenHome();
        // Japanese is chosen first so that the tints have to change back; from the Korean start, a
        // call that did nothing would pass as well.
        Main.SelectLanguage(1);
        Main.SelectLanguage(2);
        Assert.Equal(2, MainManager.LangNum);
        Assert.Equal((Color.White, Grey), (TintOf("Canvas/koObj"), TintOf("Canvas/jpObj")));
        // Looks for a whole log line equal to "2", not for a line that contains the digit.
        Assert.Contains("2", Game.Log);

        Main.GoScene("load");
        Game.RunUntil(() => Server.RequestsTo("set_proceed.php").Length == 2, what: "slot calls");
        // The mode without the _jp suffix is the Korean list, so 2 is stored as a number but does
        // not select Japanese.
        Assert.Contains(Server.RequestsTo("set_proceed.php"), r => r.Mode == "countCheck");
    }

    [Fact]
    public void The_back_key_asks_before_quitting_and_yes_quits()
    {
        OpenHome();

        // A second press closes the question, as the back key closes whatever is open.
        Game.PressKey(Key.Back);
        Game.PressKey(Key.Back);
        Assert.False(Game.IsShown("Canvas/popup2"));
        // The third press opens the question anew, so the wording and the Yes button are checked
        // on a popup that has already been closed once.
        Game.PressKey(Key.Back);

        Assert.True(Game.IsShown("Canvas/popup2"));
        // Popup2Param tells the quit question from the load question, as both use the same popup.
        Assert.Equal("quit", Main.Popup2Param);
        Assert.Equal(("앱 종료", "이제 그만 우리 우수 꿍꾸러 갈까?", "웅><", "아, 잠깐만"),
            (Game.Text("Canvas/popup2/Panel/Title"), Game.Text("Canvas/popup2/Panel/Message"), Game.Text("Canvas/popup2/Panel/Yes/Text"), Game.Text("Canvas/popup2/Panel/No/Text")));

        Game.Click("Canvas/popup2/Panel/Yes");
        Assert.True(Game.Backend.QuitCalled);
        Assert.True(Game.Host.QuitRequested);
    }

    [Fact]
    public void The_back_key_closes_the_topmost_popup_or_panel_first_and_asks_to_quit_only_on_a_bare_home_screen()
    {
        // The news box stays up only while there is news.
        Server.On("get_script_test.php?getNews", BootScript.Rows(new { note = "b.png", content = "https://example.org/" }));
        OpenHome();
        // With news scripted and nothing stored about hiding it, the box has opened by itself, so
        // it is put away before the load panel is used.
        Main.HideNewsBox();
        Main.GoScene("load");
        Game.Click("Canvas/LoadUI/Card/Slots/Row3/Slot3");
        Main.ShowNewsPopup();
        PopupManager.Show("error", "네트워크가 원할하지 않습니다.");
        // The expected closing order, topmost first. It is not the reverse of the opening order:
        // the news box is opened after popup2, yet popup2 closes before it, so the layer decides
        // and not the time of opening.
        string[] open = ["KeepGoingObject/popup", "Canvas/popup2", "Canvas/NewsBox", "Canvas/LoadUI"];
        foreach (var closed in open)
        {
            Assert.True(Game.IsShown(closed), closed);
            Game.PressKey(Key.Back);
            Assert.False(Game.IsShown(closed), closed);
            // Popup2Param is "load" at the start of the loop and must not turn into "quit" while
            // one of the four is still open.
            Assert.NotEqual("quit", Main.Popup2Param);
        }

        Game.PressKey(Key.Back);
        Assert.Equal("quit", Main.Popup2Param);
        Assert.True(Game.IsShown("Canvas/popup2"));
        Assert.False(Game.Backend.QuitCalled);
    }

    [Fact]
    public void The_second_button_closes_the_quit_question_and_the_next_load_question_has_the_load_wording()
    {
        OpenHome();
        Game.PressKey(Key.Back);
        Game.Click("Canvas/popup2/Panel/No");
        Assert.False(Game.IsShown("Canvas/popup2"));
        // The parameter is emptied along with the closing, so no pending quit is left behind for
        // the next question in the same popup.
        Assert.Equal("", Main.Popup2Param);
        Assert.False(Game.Backend.QuitCalled);

        Main.GoScene("load");
        Game.Click("Canvas/LoadUI/Card/Slots/Row3/Slot3");
        Assert.Equal(("load", 3), (Main.Popup2Param, Main.LoadIndex));
        // All four texts are compared, since a label that was not rewritten would still show the
        // quit wording.
        Assert.Equal(("이어하기", "이어서 보시겠습니까?", "네", "아니오"),
            (Game.Text("Canvas/popup2/Panel/Title"), Game.Text("Canvas/popup2/Panel/Message"), Game.Text("Canvas/popup2/Panel/Yes/Text"), Game.Text("Canvas/popup2/Panel/No/Text")));
    }

    /// <summary>
    /// The values set up here differ from what New writes, so a field it missed would show:
    /// touchCount goes from 37 to 0 and assetUrl from "m-5" to "prologue". The background, sound,
    /// character and title must come through with the values given here.
    /// </summary>
    [Fact]
    public void New_resets_only_the_story_identity_and_line_and_opens_the_story()
    {
        Probe("Story");
        OpenHome();
        (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl, GetScript.touchCount, MainManager.NewStart) = ("main", "2", "5", "m-5", 37, false);
        (GetScript.curBg, GetScript.curSound, GetScript.curCh, StoryManager.title) = ("bg_hall", "bgm_2", "A_1", "제5화");

        Game.Click("Canvas/Menu/New");
        Game.Step();

        Assert.Equal("Story", Scene);
        Assert.Equal(("prologue", "0", "0", "prologue", 0, true), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl, GetScript.touchCount, MainManager.NewStart));
        Assert.Equal(("bg_hall", "bgm_2", "A_1", "제5화"), (GetScript.curBg, GetScript.curSound, GetScript.curCh, StoryManager.title));
    }

    /// <summary>
    /// A null coinsShown means that the row makes no claim about the coin display; only the scene
    /// and the absence of the shared popup are checked then.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Menu/Shop", "Shop", true)]
    [InlineData("Canvas/Menu/Gallery", "Gallery", false)]
    [InlineData("Canvas/Menu/MyMaid", "MyMaid", null)]
    public void Menu_buttons_open_their_scene(string button, string scene, bool? coinsShown)
    {
        OpenHome();
        Game.Click(button);
        Game.Step();
        Assert.Equal(scene, Scene);
        Assert.False(SharedPopupShown);
        if (coinsShown is { } shown)
        {
            Assert.Equal(shown, Game.IsShown("KeepGoingObject/CoinState"));
        }
    }

    [Fact]
    public void Settings_open_their_panel_when_the_game_has_one_and_unknown_words_do_nothing()
    {
        OpenHome();
        Main.GoScene("setting");
        var panel = Main.SettingUI!;
        Assert.True(panel.ActiveInHierarchy);
        Main.Clickback();
        Assert.False(panel.ActiveInHierarchy);

        Main.GoScene("story");
        Main.GoScene("");
        // Gives a scene load asked for by mistake a frame to take effect before the active scene
        // is checked.
        Game.Step();
        Assert.Equal("Main", Scene);
        Assert.False(SharedPopupShown);
    }

    [Fact]
    public void The_home_screen_shows_the_coin_display_and_starts_with_its_panels_closed()
    {
        // The balance comes with white space around it and has to be shown without it.
        Server.On("getuser.php?getCoinInfo", " 42\n");
        OpenHome();
        Game.RunUntil(() => Game.Text("KeepGoingObject/CoinState/CoinText") == "42", what: "balance");

        Assert.True(Game.IsShown("KeepGoingObject/CoinState"));
        Assert.False(Game.IsShown("Canvas/LoadUI"));
        Assert.False(Game.IsShown("Canvas/popup"));
        Assert.False(Game.IsShown("Canvas/popup2"));
        // Checks only that the object exists, not that it is shown.
        Assert.NotNull(Game.TryFind("Canvas/HomeCharacter"));
    }

    [Fact]
    public void Until_the_balance_arrives_the_coin_display_shows_nothing_and_later_the_last_known_balance()
    {
        // The server holds its answer until this task completes, which lets the test look at the
        // display while the request is still open.
        var gate = new TaskCompletionSource();
        Probe("Gallery");
        Server.On("getuser.php?getCoinInfo", _ => new ScriptedAnswer { Body = "30", Gate = gate.Task });
        Game.Load("Main");
        // Half a second of game time, run with Step because RunUntil settles first and would wait
        // for the answer being held back. For the same reason the home scene is loaded directly
        // here and not through OpenHome.
        Game.Step(30);
        Assert.Equal("", Game.Text("KeepGoingObject/CoinState/CoinText"));
        gate.SetResult();
        Game.RunUntil(() => Game.Text("KeepGoingObject/CoinState/CoinText") == "30", what: "first balance");

        var later = new TaskCompletionSource();
        // Registered before the home screen is left, so the request made on coming back meets the
        // second gate. Until that opens, the display has to keep the 30 it already knew.
        Server.On("getuser.php?getCoinInfo", _ => new ScriptedAnswer { Body = "24", Gate = later.Task });
        Main.GoScene("Gallery");
        Game.Step();
        Game.Load("Main");
        Game.Step(30);
        Assert.Equal("30", Game.Text("KeepGoingObject/CoinState/CoinText"));
        later.SetResult();
        Game.RunUntil(() => Game.Text("KeepGoingObject/CoinState/CoinText") == "24", what: "balance after coming home");
    }

    [Fact]
    public void The_coin_display_reads_the_balance_again_each_time_the_home_screen_opens()
    {
        Probe("Gallery");
        Server.On("getuser.php?getCoinInfo", "30");
        OpenHome();
        Game.RunUntil(() => Game.Text("KeepGoingObject/CoinState/CoinText") == "30", what: "first balance");

        // Spent elsewhere (a story, the room): the home screen shows what the server holds now.
        Server.On("getuser.php?getCoinInfo", "24");
        Main.GoScene("Gallery");
        Game.Step();
        OpenHome();
        Game.RunUntil(() => Game.Text("KeepGoingObject/CoinState/CoinText") == "24", what: "balance after coming home");
        // The static balance has to follow as a number too, not only the text on the display.
        Assert.Equal(24, CoinPurchase.CurCoin);
    }

    [Fact]
    public void The_home_character_is_the_routes_across_launches_and_a_side_story_does_not_change_it()
    {
        // With no route remembered yet, the letter is that of the first cast member on stage.
        Assert.Equal(Briarhall.Story.Cast.OnStage[0].Slot, PlayerRoute.Letter());
        PlayerRoute.Remember("main", "2", "1");
        // Neither the side story nor the prologue may replace the route of main chapter 2,
        // although both are remembered after it.
        PlayerRoute.Remember("side", "3", "1");
        PlayerRoute.Remember("prologue", "0", "0");
        var folder = Game.DataFolder;
        using var relaunch = NewLaunch(folder);
        // PlayerRoute is static, so the new launch is made the current host for this read; the
        // test is about what that launch finds in the shared data folder.
        using var current = relaunch.Host.MakeCurrent();
        Assert.Equal(Briarhall.Story.Cast.ByNumber("2")!.Slot, PlayerRoute.Letter());
    }

    [Fact]
    public void The_notice_bar_shows_the_notice_and_opens_it_in_the_popup()
    {
        OpenHome();
        Assert.Equal("오늘 밤 점검이 있어요.", Game.Text("Canvas/NoticeBar/newsbar"));

        Game.Click("Canvas/NoticeBar");
        Assert.True(Game.IsShown("Canvas/popup"));
        Assert.Equal(("공지사항", "오늘 밤 점검이 있어요."), (Game.Text("Canvas/popup/Panel/Title"), Game.Text("Canvas/popup/Panel/Message")));
        Game.Click("Canvas/popup/Panel/OkBtn");
        Assert.False(Game.IsShown("Canvas/popup"));
    }

    [Fact]
    public void A_failed_notice_leaves_the_bar_empty_without_a_fault()
    {
        Server.On("get_script_test.php?getNotice", "oops", 500);
        // OpenHome would wait for notice text that never comes, so the scene is loaded and stepped
        // by hand.
        Game.Load("Main");
        Game.Step();
        Game.RunUntil(() => Server.RequestsTo("get_script_test.php").Any(r => r.Mode == "getNotice"), what: "notice asked");
        // A request seen by the server does not prove that its answer has been handled, so one
        // more frame runs before the bar is read.
        Game.Step();
        Assert.Equal("", Game.Text("Canvas/NoticeBar/newsbar"));
        Assert.Empty(Game.Host.Faults);
    }
}
