/*
 * Checks what follows the last line of an episode: the main story and the prologue ask for a
 * preview and for whether the next episode is open, then fill the next-story panel, while a side
 * story leaves the scene with no preview request. Serve scripts the episode, and OpenAndFinish
 * reads its one line and runs past its end. The tests then click the Next button and follow the
 * chain of balance, spend and open requests. Server answers have to be registered before the step
 * that asks for them, and the outcome is read from the recorded requests and StoryManager's static
 * fields.
 */
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.Story;

public sealed class ProgressionTests : GameTest, IAsyncLifetime
{
    private const string Preview = "{\"data\":[{\"title\":\"새벽의 약속\",\"preview\":\"그가 정원에서 기다린다.\",\"character\":\"3\"}]}";

    private StoryStage _stage = null!;

    public async Task InitializeAsync()
    {
        _stage = await StoryStage.StartAsync();
        _stage.Server.On("get_preview.php", Preview);
    }

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    private StoryManager M => StoryManager.ins!;

    /// <summary>The first request gets this episode; a later one (the next episode) the one it asks for.</summary>
    private void Serve(string content, string story, string ch, string ep, string title = "비밀의 방") =>
        _stage.Server.On("get_script.php", r => new ScriptedAnswer
        {
            Body = _stage.Server.RequestsTo("get_script.php").Length == 1
                ? StoryStage.Document(content, story: story, character: ch, episode: ep, title: title)
                : StoryStage.Document("다음 화", story: r.Q("story")!, character: r.Q("ch")!, episode: r.Q("episode")!, title: "다음"),
        });

    /// <summary>
    /// The first press shows the one line and the second finds the script at its end, which starts
    /// the preview requests. Settle and Step let their answers arrive and reach the panel.
    /// </summary>
    private void OpenAndFinish(string story = "main", string ch = "3", string ep = "9", string title = "비밀의 방")
    {
        Serve("끝 줄", story, ch, ep, title);
        _stage.Open(story: story);
        _stage.Press();
        _stage.Press();
        _stage.Game.Settle();
        _stage.Game.Step();
    }

    [Fact]
    public void The_end_of_a_main_episode_previews_the_next_and_names_both_on_the_panel()
    {
        _stage.Server.On("getuser.php?getOpenStory", "false");
        OpenAndFinish();

        var preview = Assert.Single(_stage.Server.RequestsTo("get_preview.php"));
        // The next episode is the finished one plus one, 9 to 10, on the same route. The mode is
        // empty here and becomes jp for a Japanese player.
        Assert.Equal("?story=main&episode=10&mode=&ch=3", preview.RawQuery);
        var opened = Assert.Single(_stage.Server.RequestsTo("getuser.php"));
        Assert.Equal([("mode", "getOpenStory"), ("uid", "device-test-0001"), ("story", "main"), ("ch", "3"), ("ep", "10")], opened.Query.Select(q => (q.Key, q.Value)));
        Assert.Equal("Ep.9 비밀의 방", M.EpBefore.Text);
        Assert.Equal("Ep.10 새벽의 약속", M.EpNext.Text);
        Assert.Equal("그가 정원에서 기다린다.", M.PreviewText.Text);
        Assert.Equal("스토리 진행 2coin", M.NextButtonText.Text);
        Assert.True(_stage.Shown("NextStoryCanvas"));
        Assert.False(_stage.Shown("backCanvas"));
        Assert.False(_stage.Shown("frontCanvas"));
        // The preview names character 3, which is the third of the three models.
        Assert.Equal([false, false, true], M.CharacterModels.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void The_prologue_leads_to_the_first_episode_of_the_chosen_route()
    {
        // The line break after the answer does not keep it from counting as opened.
        _stage.Server.On("getuser.php?getOpenStory", "true\n");
        // Neither answer has lines of its own, so picking one runs through the question's end to
        // the end of the script.
        Serve("질문@\n답@A\n답@B\n질문끝@", "prologue", "0", "0");
        _stage.Open(story: "prologue");
        _stage.Press();
        // Picks by index, so this is the second answer; the requests below carry ch=2, the index
        // plus one.
        _stage.Pick(1);
        _stage.Game.Settle();
        _stage.Game.Step();

        Assert.Equal("?story=main&episode=1&mode=&ch=2", Assert.Single(_stage.Server.RequestsTo("get_preview.php")).RawQuery);
        Assert.Equal("2", Assert.Single(_stage.Server.RequestsTo("getuser.php")).Q("ch"));
        Assert.Equal("스토리 진행", M.NextButtonText.Text);

        // Already opened: the Next button enters it with no coin request.
        _stage.Game.Click("NextStoryCanvas/Panel/NextBtn");
        _stage.Game.Settle();
        _stage.Game.Step();
        // Serve answers the second script request with the story, route and episode from its
        // query, so these fields show what was asked for. A touch count of 0 means the new episode
        // starts at its first line.
        Assert.Equal(("main", "2", "1", "m-1", 0), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl, GetScript.touchCount));
        Assert.Equal("?mode=&story=main&episode=1&ch=2", _stage.Server.RequestsTo("get_script.php").Last().RawQuery);
        Assert.Empty(_stage.Server.RequestsTo("update_coin.php"));
    }

    /// <summary>
    /// The balances lie on both sides of the price of two: one coin short, and exactly enough.
    /// </summary>
    [Theory]
    [InlineData("1", false)]
    [InlineData("2", true)]
    public void An_unopened_episode_costs_two_coins(string balance, bool enough)
    {
        _stage.Server.On("getuser.php?getOpenStory", "no");
        // The blanks around the number must be trimmed: the log line checked below ends with the
        // bare balance.
        _stage.Server.On("getuser.php?getCoinInfo", " " + balance + "\n");
        _stage.Server.On("update_coin.php?consume_coin", "ok");
        _stage.Server.On("update_coin.php?set_userOpenStory", "ok");
        OpenAndFinish();
        // A leftover value, so that the empty background checked at the end shows that entering
        // the next episode cleared it.
        GetScript.curBg = "old";
        _stage.Game.Click("NextStoryCanvas/Panel/NextBtn");
        // One click can lead to three requests in a row, for the balance, the spend and the
        // opening, each depending on the answer before it.
        _stage.Game.Settle();
        _stage.Game.Settle();
        _stage.Game.Step();

        Assert.Contains("coin 몇개? " + balance, _stage.Game.Log);
        if (enough)
        {
            var spend = Assert.Single(_stage.Server.RequestsTo("update_coin.php"), r => r.Mode == "consume_coin");
            Assert.Equal("2", spend.F("coin"));
            var open = Assert.Single(_stage.Server.RequestsTo("update_coin.php"), r => r.Mode == "set_userOpenStory");
            Assert.Equal(["mode", "uid", "service", "story", "ch", "ep"], open.Form.Select(f => f.Key));
            Assert.Equal(("main", "3", "10"), (open.F("story"), open.F("ch"), open.F("ep")));
            Assert.Contains("story open ok", _stage.Game.Log);
            Assert.Equal(("10", "m-10", ""), (StoryManager.ep, StoryManager.assetUrl, GetScript.curBg));
        }
        else
        {
            Assert.DoesNotContain(_stage.Server.RequestsTo("update_coin.php"), r => r.Mode == "consume_coin");
            Assert.True(_stage.Shown("PopupCanvas/Popup2"));
            // The popup's buttons act by this name; with "coin", OK leads to the coin display
            // instead of out of the story.
            Assert.Equal("coin", M.popup_name);
            Assert.Equal("코인부족", M.popup2Title.Text);
            Assert.Equal("코인이 부족합니다.\n코인을 구매하시겠습니까? ", M.popup2Content.Text);
            // The Next button must work again, since the player returns to this panel after
            // declining.
            Assert.True(M.NextBtn.Interactable);
            _stage.Game.Click("PopupCanvas/Popup2/Panel/NoBtn");
            Assert.False(_stage.Shown("PopupCanvas"));
            Assert.True(_stage.Shown("NextStoryCanvas"));
        }
    }

    /// <summary>
    /// With "fail" the chain ends at the spend: no open request is sent and the Next button stays
    /// disabled. With "denied" the open request is still sent, and its own "fail" ends the attempt
    /// with the button enabled again.
    /// </summary>
    [Theory]
    [InlineData("fail", false)]
    [InlineData("denied", true)]
    public void A_refused_spend_or_open_leaves_the_story_where_it_is(string spendAnswer, bool buttonBack)
    {
        _stage.Server.On("getuser.php?getOpenStory", "no");
        _stage.Server.On("getuser.php?getCoinInfo", "5");
        _stage.Server.On("update_coin.php?consume_coin", spendAnswer);
        _stage.Server.On("update_coin.php?set_userOpenStory", "fail");
        OpenAndFinish();
        _stage.Game.Click("NextStoryCanvas/Panel/NextBtn");
        _stage.Game.Settle();
        _stage.Game.Settle();
        _stage.Game.Step();

        Assert.Equal("9", StoryManager.ep);
        Assert.Equal(buttonBack, M.NextBtn.Interactable);
        Assert.Equal(buttonBack ? 1 : 0, _stage.Server.RequestsTo("update_coin.php").Count(r => r.Mode == "set_userOpenStory"));
    }

    [Fact]
    public void A_failed_preview_keeps_the_finished_episode_and_a_further_press_asks_again()
    {
        _stage.Server.On("get_preview.php", "fail");
        OpenAndFinish();
        _stage.Press();
        _stage.Game.Settle();

        // One request comes from finishing the episode and one from the further press. The
        // question whether the next episode is open waits for a good preview, so none has been
        // sent.
        Assert.Equal(2, _stage.Server.RequestsTo("get_preview.php").Length);
        Assert.Empty(_stage.Server.RequestsTo("getuser.php"));
        Assert.True(_stage.Shown("frontCanvas"));
        Assert.False(_stage.Shown("NextStoryCanvas"));
    }

    [Fact]
    public void The_end_of_a_side_story_goes_back_without_a_request()
    {
        OpenAndFinish(story: "side");

        Assert.Empty(_stage.Server.RequestsTo("get_preview.php"));
        Assert.Contains("이것은 사이트스토리", _stage.Game.Log);
        // The way back is to MyMaid where the host has that scene, otherwise to Main.
        Assert.Equal(_stage.Game.Host.HasScene("MyMaid") ? "MyMaid" : "Main", _stage.Game.Host.ActiveScene!.Name);
    }

    [Fact]
    public void A_Japanese_player_uses_the_Japanese_calls_and_price_label()
    {
        // The language has to be set before the episode ends, because the preview and open-state
        // requests pick their mode from it.
        MainManager.LangNum = 1;
        _stage.Server.On("getuser.php?getOpenStory_jp", "no");
        _stage.Server.On("getuser.php?getCoinInfo", "2");
        // Registered without a mode, this one answer serves both the spend and the open request.
        _stage.Server.On("update_coin.php", "ok");
        OpenAndFinish();

        Assert.Equal("?story=main&episode=10&mode=jp&ch=3", Assert.Single(_stage.Server.RequestsTo("get_preview.php")).RawQuery);
        Assert.Equal("스토리 진행 2coin", M.NextButtonText.Text);
        _stage.Game.Click("NextStoryCanvas/Panel/NextBtn");
        _stage.Game.Settle();
        _stage.Game.Settle();
        Assert.Equal("2", _stage.Server.RequestsTo("update_coin.php").Single(r => r.Mode == "consume_coin").F("coin"));
        // The open call takes the _jp suffix, while the balance and spend calls keep their plain
        // modes.
        Assert.Single(_stage.Server.RequestsTo("update_coin.php"), r => r.Mode == "set_userOpenStory_jp");
    }
}
