using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Scenes;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Game.Tests.EndToEnd;

/// <summary>
/// The home screen's episodes list against the real server and content (through a loopback relay
/// that can break the list's answer): the opened episodes by route, one read again from its first
/// line with nothing spent, the next episode entered from its end as usual, and the panel's own
/// messages when the list cannot be read.
/// </summary>
public sealed class EpisodeListTests(BuiltContent content) : RealServerTest(content, "device-episodes-0001", "briarhall-episodes-e2e-"), IClassFixture<BuiltContent>
{
    private const string Card = "Canvas/EpisodeUI/Card/";
    private const string ListMode = "getuser.php?" + ServerModes.OpenStoryList;


    private async Task OpenOnServer(string lang, string ch, string ep)
    {
        Assert.True(await _server.Store.SpendAsync(Player, 2));
        Assert.Equal(PaidResult.Done, await _server.Store.OpenEpisodeAsync(Player, lang, "main", int.Parse(ch), int.Parse(ep), 2));
    }

    /// <summary>Boots to the home screen of a player whose route (the home screen's character) is <paramref name="route"/>.</summary>
    private TestGame Home(string route = "")
    {
        var game = new TestGame(_relay.BaseUrl, Path.Combine(_folder, "player"), DeviceId, resourceFolder: Content.App);
        if (route.Length > 0)
        {
            game.Host.Prefs.SetString(PlayerRoute.Key, route);
        }

        game.Load("Boot");
        game.Step();
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", seconds: 15, what: "home screen");
        PlayThroughTests.CloseNews(game);
        return game;
    }

    private static void OpenList(TestGame game)
    {
        game.Click("Canvas/Menu/Episodes");
        game.RunUntil(() => game.Find(Card + "List").Children.Count > 0 || !game.Shows(EpisodeList.Loading), what: "list answered");
    }

    /// <summary>What the list shows, top to bottom: headings (with the current-route mark) and rows.</summary>
    private static string[] Shown(TestGame game) =>
        game.Find(Card + "List").Children.OrderBy(c => c.Rect.Y).Select(c =>
            c.Find("Text")!.RequireComponent<Label>().ShownText + (c.Find("Mark") is { ActiveSelf: true } ? " *" : "")).ToArray();

    private string Title(string story, string ch, string ep, bool japanese = false)
    {
        var episode = Content.Find(story, ch, ep);
        return japanese ? episode.TitleJp : episode.TitleKo;
    }

    [Fact]
    public async Task The_list_shows_the_routes_with_the_current_one_first_and_a_picked_episode_runs_from_its_first_line_for_nothing()
    {
        await OpenOnServer(Lang.Ko, "1", "2");
        await OpenOnServer(Lang.Ko, "1", "1");
        await OpenOnServer(Lang.Ko, "3", "1");
        await OpenOnServer(Lang.Jp, "2", "1");
        using var game = Home(route: "3");
        OpenList(game);

        Assert.Equal(
            [
                Cast.C.Name + " *", "[1화] " + Title("main", "3", "1"),
                Cast.A.Name, "[1화] " + Title("main", "1", "1"), "[2화] " + Title("main", "1", "2"),
                EpisodeList.PrologueHeading, Title("prologue", "0", "0"),
            ],
            Shown(game));

        // No: the question closes and the list stays. Yes on episode 1 of the first route.
        game.ClickText("[1화] " + Title("main", "1", "1"));
        Assert.True(game.IsShown("Canvas/EpisodeUI/Confirm"));
        game.Click("Canvas/EpisodeUI/Confirm/Panel/No");
        Assert.False(game.IsShown("Canvas/EpisodeUI/Confirm"));
        Assert.True(game.IsShown("Canvas/EpisodeUI"));
        (GetScript.curBg, GetScript.curCh, StoryManager.isload) = ("bg_left_over", "B_1", true);
        game.ClickText("[1화] " + Title("main", "1", "1"));
        var asked = _relay.Requests.Count;
        var coins = await _server.Store.GetCoinsAsync(Player);
        game.Click("Canvas/EpisodeUI/Confirm/Panel/Yes");
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Story" && GetScript.ins is { tBuf.Count: > 0 } && !game.IsShown("frontCanvas/LoadingUI"), seconds: 15, what: "episode on stage");

        // A new start, not a resume: line 0, an empty stage, the episode's own title.
        Assert.Equal(("main", "1", "1", "m-1", false), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl, StoryManager.isload));
        Assert.Equal((0, "", ""), (GetScript.touchCount, GetScript.curBg, GetScript.curCh));
        Assert.Equal(Title("main", "1", "1"), StoryManager.title);
        Assert.NotEmpty(PlayThroughTests.PlayStory(game, lastAnswer: 0));

        // Its end leads on as any episode's: episode 2 is opened already, so it is entered for free.
        Assert.Equal("스토리 진행", StoryManager.ins!.NextButtonText.Text);
        Assert.Equal("3", game.Host.Prefs.GetString(PlayerRoute.Key));
        var before = StoryManager.ins;
        game.Click("NextStoryCanvas/Panel/NextBtn");
        game.RunUntil(() => StoryManager.ins is { } s && s != before && GetScript.ins!.tBuf.Count > 0, seconds: 15, what: "episode 2 loaded");
        Assert.Equal(("main", "1", "2"), (StoryManager.story, StoryManager.ch, StoryManager.ep));

        var paid = _relay.Requests.Skip(asked).Where(r => r.Mode is ServerModes.CoinInfo or ServerModes.ConsumeCoin or ServerModes.OpenEpisode or ServerModes.OpenEpisodeJp).ToList();
        Assert.Empty(paid);
        Assert.Equal(coins, await _server.Store.GetCoinsAsync(Player));

        // The old episode read again left the route alone; the next one, read on from it, is her route now.
        Assert.Equal("1", game.Host.Prefs.GetString(PlayerRoute.Key));
        Assert.Empty(game.Host.Faults);
    }

    [Fact]
    public async Task A_failed_or_unreadable_list_says_so_and_retries_and_the_back_key_and_a_click_outside_close_it_in_order()
    {
        await OpenOnServer(Lang.Ko, "2", "1");
        using var game = Home();
        (string Name, ScriptedAnswer Answer)[] broken =
        [
            ("dropped", new ScriptedAnswer { Abort = true }),
            ("server error", new ScriptedAnswer { Status = 500, Body = "fail" }),
            ("refused", new ScriptedAnswer { Body = "fail" }),
            ("not JSON", new ScriptedAnswer { Body = "<html>busy</html>" }),
            ("rows not an array", new ScriptedAnswer { Body = "{\"data\": 5}" }),
            ("rows of the wrong shape", new ScriptedAnswer { Body = "{\"data\": [1, {\"story\": \"main\"}, {\"story\": \"side\", \"ch\": \"1\", \"ep\": \"1\", \"title\": \"x\"}]}" }),
        ];
        foreach (var (name, answer) in broken)
        {
            _relay.On(ListMode, _ => answer);
            if (game.IsShown("Canvas/EpisodeUI"))
            {
                game.Click(Card + "Retry");
            }
            else
            {
                game.Click("Canvas/Menu/Episodes");
            }

            game.RunUntil(() => !game.Shows(EpisodeList.Loading), what: name + " answered");
            Assert.True(game.Shows(EpisodeList.Failed), name);
            Assert.True(game.IsShown(Card + "Retry"), name);
            Assert.Empty(game.Find(Card + "List").Children);
        }

        // The message and its button speak Japanese once it is chosen.
        MainManager.ins!.SelectLanguage(1);
        Assert.True(game.Shows(JapaneseTexts.Table[EpisodeList.Failed]) && game.Shows(JapaneseTexts.Table[EpisodeListLayout.RetryText]));
        MainManager.ins.SelectLanguage(0);

        // Rows the list cannot show (a character outside the cast, a second copy) are left out; the rest shows.
        _relay.On(ListMode, """{"data": [{"story": "main", "ch": "9", "ep": "1", "title": "x"}, {"story": "main", "ch": "2", "ep": "1", "title": "둘"}, {"story": "main", "ch": "2", "ep": "1", "title": "둘"}]}""");
        game.Click(Card + "Retry");
        game.RunUntil(() => !game.Shows(EpisodeList.Loading), what: "mixed rows answered");
        Assert.Equal([Cast.B.Name, "[1화] 둘"], Shown(game));
        game.Click(Card + "Close");

        _relay.On(ListMode, ServerWords.NoData);
        game.Click("Canvas/Menu/Episodes");
        game.RunUntil(() => game.Shows(EpisodeList.Empty), what: "empty list");
        Assert.False(game.IsShown(Card + "Retry"));

        _relay.Forget(ListMode);
        game.Click(Card + "Close");
        OpenList(game);
        Assert.Equal([Cast.B.Name, "[1화] " + Title("main", "2", "1"), EpisodeList.PrologueHeading, Title("prologue", "0", "0")], Shown(game));
        Assert.False(game.Shows(EpisodeList.Failed));

        // Back: the question first, then the panel, then (on the bare home screen) the quit question.
        game.ClickText(Title("prologue", "0", "0"));
        game.PressKey(Key.Back);
        Assert.True(game.IsShown("Canvas/EpisodeUI") && !game.IsShown("Canvas/EpisodeUI/Confirm"));
        game.PressKey(Key.Back);
        Assert.False(game.IsShown("Canvas/EpisodeUI"));
        Assert.False(game.IsShown("Canvas/popup2"));
        game.PressKey(Key.Back);
        Assert.Equal("quit", MainManager.ins!.Popup2Param);
        MainManager.ins.CancelStory();

        // A click beside the card closes the panel; one on the card does not.
        OpenList(game);
        game.Host.Events.Click(new Vec2(360, 900));
        game.Step();
        Assert.True(game.IsShown("Canvas/EpisodeUI"));
        game.Host.Events.Click(new Vec2(20, 1220));
        game.Step();
        Assert.False(game.IsShown("Canvas/EpisodeUI"));
        Assert.Empty(game.Host.Faults);
    }

    [Fact]
    public async Task A_long_list_scrolls_to_its_last_row_which_can_then_be_picked_and_opens_again_at_the_top()
    {
        var main = Content.Episodes.Where(e => e.Story == "main" && !e.Test).ToList();
        foreach (var e in main)
        {
            await OpenOnServer(Lang.Ko, e.Character, e.Number);
        }

        using var game = Home(route: "2");
        OpenList(game);
        var shown = Shown(game);
        Assert.Equal(main.Count + 1 + 4, shown.Length);
        Assert.Equal([Cast.B.Name + " *", Cast.A.Name, Cast.C.Name, EpisodeList.PrologueHeading], shown.Where(t => !t.StartsWith('[') && t != Title("prologue", "0", "0")));

        var list = game.Find(Card + "List").RequireComponent<ScrollView>();
        var prologue = Title("prologue", "0", "0");
        Assert.True(list.MaxScroll > 0);
        Assert.False(game.Shows(prologue));
        Assert.True(game.IsShown(Card + "MoreBelow"));
        game.Driver.Scroll(Card + "List", list.MaxScroll);
        game.Step();
        Assert.True(game.Shows(prologue));
        Assert.False(game.IsShown(Card + "MoreBelow"));
        game.ClickText(prologue);
        Assert.True(game.IsShown("Canvas/EpisodeUI/Confirm"));

        game.Click("Canvas/EpisodeUI/Confirm/Panel/No");
        game.Click(Card + "Close");
        OpenList(game);
        Assert.Equal(0, list.Scroll);
        Assert.Empty(game.Host.Faults);
    }

    [Fact]
    public async Task The_prologue_read_again_starts_over_at_line_zero_and_japanese_asks_for_the_japanese_record()
    {
        await OpenOnServer(Lang.Ko, "1", "1");
        await OpenOnServer(Lang.Jp, "2", "1");
        using var game = Home(route: "1");
        game.Click("Canvas/jpObj");
        OpenList(game);
        Assert.Equal([ServerModes.OpenStoryListJp], _relay.RequestsTo(ServerScripts.GetUser).Select(r => r.Mode).Where(m => m.StartsWith(ServerModes.OpenStoryList, StringComparison.Ordinal)));
        Assert.Equal(
            [Cast.B.JapaneseName, "[第1話] " + Title("main", "2", "1", japanese: true), "プロローグ", Title("prologue", "0", "0", japanese: true)],
            Shown(game));

        // A saved story's position is no business of the list: the prologue starts at its first line.
        GetScript.touchCount = 37;
        game.ClickText(Title("prologue", "0", "0", japanese: true));
        game.Click("Canvas/EpisodeUI/Confirm/Panel/Yes");
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Story" && GetScript.ins is { tBuf.Count: > 0 }, what: "script");
        Assert.Equal(("prologue", "0", "0", "prologue", 0), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl, GetScript.touchCount));
        Assert.False(MainManager.NewStart);
        Assert.Equal(ServerModes.ScriptJp, _relay.RequestsTo(ServerScripts.GetScript).Last().Mode);
        Assert.Empty(game.Host.Faults);
    }
}
