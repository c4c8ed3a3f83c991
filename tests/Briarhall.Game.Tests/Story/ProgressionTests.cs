/*
 * Follows the story from the end of an episode into the next. The last press asks for a preview;
 * its answer leads to the question whether that episode is already opened, and that answer brings
 * up the panel. The Next button then enters an opened episode directly, or checks the coins,
 * spends two and opens it first. Server answers are scripted by path and mode, and the tests check
 * the requests sent, the panel and the static story fields. The later tests run single frames to
 * settle which presses may act on the new panel.
 */
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Net;

namespace Briarhall.Game.Tests.Story;

public sealed class ProgressionTests : GameTest, IAsyncLifetime
{
    /// <summary>
    /// The answer set for all tests here; a test that needs another one sets it again for the same
    /// path before the episode ends.
    /// </summary>
    private const string Preview = "{\"data\":[{\"title\":\"새벽의 약속\",\"preview\":\"그가 정원에서 기다린다.\",\"character\":\"3\"}]}";

    private StoryStage _stage = null!;

    public async Task InitializeAsync()
    {
        _stage = await StoryStage.StartAsync();
        _stage.Server.On("get_preview.php", Preview);
    }

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    /// <summary>
    /// Looked up at each use, so it is the manager that is current at that moment.
    /// </summary>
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
    /// Also runs the panel's first frame, for tests that go on to use its buttons.
    /// </summary>
    private void OpenAndFinish(string story = "main", string ch = "3", string ep = "9", string title = "비밀의 방")
    {
        OpenAndFinishUnstepped(story, ch, ep, title);
        _stage.Game.Step();
    }

    /// <summary>Reads the one-line episode to its end; the panel's answers are handled, its first frame not run yet.</summary>
    private void OpenAndFinishUnstepped(string story = "main", string ch = "3", string ep = "9", string title = "비밀의 방")
    {
        Serve("끝 줄", story, ch, ep, title);
        _stage.Open(story: story);
        // The first press shows the only line, the second finds the end and asks for the preview.
        // Settle then handles that answer and the one to the request it sets off.
        _stage.Press();
        _stage.Press();
        _stage.Game.Settle();
    }

    [Fact]
    public void The_end_of_a_main_episode_previews_the_next_and_names_both_on_the_panel()
    {
        // Any answer here other than "true" is treated as not yet opened by these tests, so the
        // button carries the price.
        _stage.Server.On("getuser.php?getOpenStory", "false");
        OpenAndFinish();

        var preview = Assert.Single(_stage.Server.RequestsTo("get_preview.php"));
        // The preview is for episode 9 + 1 on the same route. The mode is empty for a Korean
        // player.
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
        // Character 3 is the third model, so only the last of the three is on.
        Assert.Equal([false, false, true], M.CharacterModels.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void The_prologue_leads_to_the_first_episode_of_the_chosen_route()
    {
        // The newline after "true" does not matter: the episode counts as opened and the button
        // shows no price.
        _stage.Server.On("getuser.php?getOpenStory", "true\n");
        // The prologue is route 0, episode 0. The answer picked sets the route: index 1 is the
        // second answer, so the next episode is number 1 on route 2.
        Serve("질문@\n답@A\n답@B\n질문끝@", "prologue", "0", "0");
        _stage.Open(story: "prologue");
        _stage.Press();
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
        // The second script answer repeats the story, route and episode that were asked for, so
        // these values show both the request and what was taken from its document.
        Assert.Equal(("main", "2", "1", "m-1", 0), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl, GetScript.touchCount));
        Assert.Equal("?mode=&story=main&episode=1&ch=2", _stage.Server.RequestsTo("get_script.php").Last().RawQuery);
        Assert.Empty(_stage.Server.RequestsTo("update_coin.php"));
    }

    /// <summary>
    /// One coin below the price and exactly the price. The balance comes with a space and a newline
    /// around it and must still be read as a number.
    /// </summary>
    [Theory]
    [InlineData("1", false)]
    [InlineData("2", true)]
    public void An_unopened_episode_costs_two_coins(string balance, bool enough)
    {
        _stage.Server.On("getuser.php?getOpenStory", "no");
        _stage.Server.On("getuser.php?getCoinInfo", " " + balance + "\n");
        _stage.Server.On("update_coin.php?consume_coin", "ok");
        _stage.Server.On("update_coin.php?set_userOpenStory", "ok");
        OpenAndFinish();
        // A mark left from the old episode. Entering the next one must clear it, which the empty
        // curBg below confirms.
        GetScript.curBg = "old";
        _stage.Game.Click("NextStoryCanvas/Panel/NextBtn");
        // Balance, spending, opening and the new script are asked for one after another, each on
        // the answer before it. The second call handles what the first may have left under way.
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
            // Too few coins must not send a spend request. The popup opens over the panel, the
            // Next button works again, and No closes only the popup.
            Assert.DoesNotContain(_stage.Server.RequestsTo("update_coin.php"), r => r.Mode == "consume_coin");
            Assert.True(_stage.Shown("PopupCanvas/Popup2"));
            Assert.Equal("coin", M.popup_name);
            Assert.Equal("코인부족", M.popup2Title.Text);
            Assert.Equal("코인이 부족합니다.\n코인을 구매하시겠습니까? ", M.popup2Content.Text);
            Assert.True(M.NextBtn.Interactable);
            _stage.Game.Click("PopupCanvas/Popup2/Panel/NoBtn");
            Assert.False(_stage.Shown("PopupCanvas"));
            Assert.True(_stage.Shown("NextStoryCanvas"));
        }
    }

    /// <summary>
    /// "fail" as the spend answer stops the chain: no request to open the episode is sent and the
    /// button stays off. "denied" lets the chain go on to that request, whose refusal turns the
    /// button on again. In both cases the story stays at episode 9.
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
        // Takes the place of the answer set in InitializeAsync. With no preview the chain stops
        // before asking about the opened episode, so the panel never comes up.
        _stage.Server.On("get_preview.php", "fail");
        OpenAndFinish();
        // The script is still at its end, so another press ends it again and sends a second
        // preview request.
        _stage.Press();
        _stage.Game.Settle();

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
        // The way back depends on the scenes the host has: MyMaid where it exists, otherwise Main.
        Assert.Equal(_stage.Game.Host.HasScene("MyMaid") ? "MyMaid" : "Main", _stage.Game.Host.ActiveScene!.Name);
    }

    [Fact]
    public void A_Japanese_player_uses_the_Japanese_calls_and_price_label()
    {
        // Language 1 sends mode "jp" for the preview and adds "_jp" to the two open-story modes.
        // The balance and spend modes keep their names.
        MainManager.LangNum = 1;
        _stage.Server.On("getuser.php?getOpenStory_jp", "no");
        _stage.Server.On("getuser.php?getCoinInfo", "2");
        // Set without a mode, so this answers both the spend and the open request.
        _stage.Server.On("update_coin.php", "ok");
        OpenAndFinish();

        Assert.Equal("?story=main&episode=10&mode=jp&ch=3", Assert.Single(_stage.Server.RequestsTo("get_preview.php")).RawQuery);
        Assert.Equal("스토리 진행 2coin", M.NextButtonText.Text);
        _stage.Game.Click("NextStoryCanvas/Panel/NextBtn");
        _stage.Game.Settle();
        _stage.Game.Settle();
        Assert.Equal("2", _stage.Server.RequestsTo("update_coin.php").Single(r => r.Mode == "consume_coin").F("coin"));
        Assert.Single(_stage.Server.RequestsTo("update_coin.php"), r => r.Mode == "set_userOpenStory_jp");
    }

    /// <summary>
    /// Reads the one-line episode to its end and runs the two frames that answer it as the window
    /// does, each answer handled in the frame's task step after that frame's input was read: in the
    /// first (-1) the preview's, which asks whether the next episode is opened; in the second (0) that
    /// answer's, which brings up the panel. <paramref name="input"/> queues each frame's input by its place.
    /// The asks that presses at the end of the script make meanwhile are answered after those frames.
    /// </summary>
    private void EndEpisodeFrameByFrame(Action<int, InputFrame> input)
    {
        // Two gates hold answers back. This one keeps the opened answer until the first frame is
        // over, so the panel cannot come up a frame early; the other holds previews after the
        // first.
        var opened = new TaskCompletionSource();
        var later = new TaskCompletionSource();
        var previews = 0;
        // Only the first preview request gets no gate. Without the count, extra presses at the end
        // could bring preview answers into the frames being tested.
        _stage.Server.On("get_preview.php", _ => new ScriptedAnswer { Body = Preview, Gate = Interlocked.Increment(ref previews) == 1 ? null : later.Task });
        _stage.Server.On("getuser.php?getOpenStory", _ => new ScriptedAnswer { Body = "true", Gate = opened.Task });
        Serve("끝 줄", "main", "3", "9");
        _stage.Open();
        var game = _stage.Game;
        game.Settle();
        _stage.Press();
        _stage.Press();
        foreach (var place in new[] { -1, 0 })
        {
            // The answer must have arrived before the frame starts, or the frame would run without
            // it and the places would no longer match.
            Assert.True(game.Host.WaitForAnswer(TimeSpan.FromSeconds(10)), "no answer came");
            input(place, game.Backend.Queue);
            game.Host.RunFrame();
            Assert.Equal(place == 0, _stage.Shown("NextStoryCanvas"));
            Assert.Contains(game.Host.Http.Sent, r => r.Contains("mode=getOpenStory", StringComparison.Ordinal));
            // Runs on both passes. TrySetResult accepts the second call, where SetResult would
            // throw.
            opened.TrySetResult();
        }

        later.SetResult();
    }

    /// <summary>
    /// The number after @ is the frame: -1 before the panel, 0 as it comes up, 1 after. What counts
    /// is where the press began: "down@0 up@1" enters the next episode, while "down@-1 up@1" leaves
    /// the panel alone, although the release falls on a visible button. "panel" means nothing
    /// happened.
    /// </summary>
    [Theory]
    [InlineData("click@0", "next")]
    [InlineData("down@0 up@1", "next")]
    [InlineData("Escape@0", "menu")]
    [InlineData("click@1", "next")]
    [InlineData("click@-1", "panel")]
    [InlineData("down@-1 up@0", "panel")]
    [InlineData("down@-1 up@1", "panel")]
    public void A_press_in_the_frame_the_panel_comes_up_acts_on_it_one_frame_later_and_one_begun_before_does_not(string presses, string outcome)
    {
        // Splits "down@0 up@1" into (down, 0) and (up, 1).
        var steps = presses.Split(' ').Select(p => p.Split('@')).Select(p => (What: p[0], Place: int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        void Queue(int place, InputFrame frame)
        {
            // Aims at the place of the Next button even while the panel is hidden, so an early
            // press would hit it if it were let through.
            var at = M.NextBtn.GameObject.WorldRect.Center;
            foreach (var (what, _) in steps.Where(s => s.Place == place))
            {
                switch (what)
                {
                    case "Escape":
                        frame.AddKey(Key.Back);
                        break;
                    case "up":
                        frame.Pointer.Add(new PointerEvent(PointerAction.Up, at));
                        break;
                    // Covers both "down" and "click"; a click adds its release in the same frame.
                    default:
                        frame.Pointer.Add(new PointerEvent(PointerAction.Down, at));
                        if (what == "click")
                        {
                            frame.Pointer.Add(new PointerEvent(PointerAction.Up, at));
                        }

                        break;
                }
            }
        }

        EndEpisodeFrameByFrame(Queue);
        // The helper ran frames -1 and 0, so frame 1 is queued and run here. The steps after it
        // let a started episode load.
        Queue(1, _stage.Game.Backend.Queue);
        _stage.Game.Host.RunFrame();
        _stage.Game.Settle();
        _stage.Game.Step();

        Assert.Equal(outcome == "next" ? "10" : "9", StoryManager.ep);
        Assert.Equal(outcome == "menu", _stage.Shown("NextStoryCanvas/PreviewMenu/Menulist"));
        Assert.Equal(outcome != "next", _stage.Shown("NextStoryCanvas"));
        Assert.Empty(_stage.Game.Host.Faults);
    }

    [Fact]
    public void The_panel_menu_opened_as_the_panel_comes_up_stays_open()
    {
        _stage.Server.On("getuser.php?getOpenStory", "true");
        OpenAndFinishUnstepped();

        // As scripted play presses: between frames, before the panel's first frame has run.
        _stage.Game.Click("NextStoryCanvas/PreviewMenu/MenuBtn");
        _stage.Game.Step();
        Assert.True(_stage.Shown("NextStoryCanvas/PreviewMenu/Menulist"));
        // Opening the menu hides the models, so both checks together show that the panel's first
        // frame did not undo it.
        Assert.False(_stage.Shown("NextStoryCanvas/ModelBox"));
    }

    [Fact]
    public void The_press_that_ends_the_last_line_does_not_act_on_the_panel_even_when_the_answers_come_in_its_own_frame()
    {
        _stage.Server.On("getuser.php?getOpenStory", "true");
        Serve("끝 줄", "main", "3", "9");
        _stage.Open();
        var game = _stage.Game;
        game.Settle();
        _stage.Press();
        var answers = game.Find("StoryManager").AddComponent<AnswersInUpdate>();
        // The component gets one frame while still unarmed, so only the next frame waits for
        // answers.
        game.Step();

        // The press on the spot where the Next button comes up; its frame gets both answers.
        answers.Armed = true;
        var at = M.NextBtn.GameObject.WorldRect.Center;
        game.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Down, at));
        game.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Up, at));
        game.Host.RunFrame();
        Assert.True(_stage.Shown("NextStoryCanvas"));
        game.Step(2);
        game.Settle();

        Assert.Equal("9", StoryManager.ep);
        Assert.True(_stage.Shown("NextStoryCanvas"));
        // One script request means that the next episode was not even asked for.
        Assert.Single(_stage.Server.RequestsTo("get_script.php"));
    }

    /// <summary>Once armed, waits in its next update for the answers in flight and hands them to their tasks, as if they had come at once.</summary>
    private sealed class AnswersInUpdate : Briarhall.Platform.Engine.Component
    {
        public bool Armed;

        protected override void Update()
        {
            if (Armed)
            {
                // Cleared first, so that only one frame waits.
                Armed = false;
                Assert.True(Host.Settle(TimeSpan.FromSeconds(10)));
            }
        }
    }
}
