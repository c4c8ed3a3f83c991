/*
 * Drives the story screen with injected keys, wheel turns and pointer events, then checks the
 * backlog, the hotkeys and the marks on answers picked before. Each test gets its own StoryStage,
 * loads a short script through Script and Open, and sends input that takes effect when the game
 * steps. GetScript.touchCount is the measure most of them lean on: it holds how far the story has
 * been read, so an unchanged value shows that an input was used up by the backlog or the interface
 * and did not also read on.
 */
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Story;

/// <summary>The backlog and the story's hotkeys: additions that leave the interpreter's steps as they are.</summary>
public sealed class ReadingAidTests : GameTest, IAsyncLifetime
{
    private const string Backlog = "Backlog/BacklogPanel";

    /// <summary>
    /// xUnit builds a new instance for each test and awaits InitializeAsync before the body, so
    /// tests do not meet the null.
    /// </summary>
    private StoryStage _stage = null!;

    public async Task InitializeAsync() => _stage = await StoryStage.StartAsync();

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    /// <summary>
    /// Three presses from the start reach the choice: the first reads index 0, the second runs the
    /// background command and goes on to the corridor line, the third opens the question at index
    /// 3.
    /// </summary>
    private static readonly string[] Lines =
        ["[윤슬]어서 오십시오, 최도리 님.", "배경@hall", "조용한 복도.", "질문@어떻게 할까?", "답@들어간다", "a1", "답@돌아선다", "b1", "질문끝@", "끝"];

    /// <summary>
    /// Positive notches turn up, negative ones down. One step follows each injection, so every call
    /// is a separate turn, even Wheel(3).
    /// </summary>
    private void Wheel(float notches)
    {
        _stage.Game.Host.Input.Injected.PointerPosition = new Vec2(360, 640);
        _stage.Game.Host.Input.Injected.Wheel = notches;
        _stage.Game.Step();
    }

    [Fact]
    public void The_backlog_keeps_speakers_lines_with_names_put_in_and_the_answer_picked()
    {
        _stage.Script(Lines).Open();
        _stage.Press();
        _stage.Press();
        _stage.Press();
        _stage.Game.PressKey(Key.Digit2);

        Assert.Equal("b1", _stage.Text);
        // The background command, the question and the answer not picked leave no entry. The
        // picked answer is told apart from read lines by the third argument.
        Assert.Equal(
            [new BacklogEntry("윤슬", GetScript.ReplaceNames("어서 오십시오, 최도리 님.")), new BacklogEntry(null, "조용한 복도."), new BacklogEntry(null, "돌아선다", true), new BacklogEntry(null, "b1")],
            StoryBacklog.ins!.Entries);
        Assert.DoesNotContain("최도리", StoryBacklog.ins!.Entries[0].Text);
    }

    /// <summary>Forty lines of two lines' length each, the first <paramref name="read"/> of them read.</summary>
    private void ReadLongLines(int read)
    {
        _stage.Script(Enumerable.Range(0, 40).Select(i => "긴 줄 " + i + " 이야기는 계속 이어지고 또 이어져서 두 줄을 넘게 채웁니다.").ToArray()).Open();
        for (var i = 0; i < read; i++)
        {
            _stage.Press();
        }
    }

    [Fact]
    public void The_wheel_opens_the_backlog_and_closes_it_only_past_its_end()
    {
        ReadLongLines(40);

        var touch = GetScript.touchCount;
        Wheel(1);
        Assert.True(_stage.Shown(Backlog));
        var list = StoryBacklog.ins!.List;
        Assert.True(list.MaxScroll > 0);
        // The list opens at its end, so three notches up and three single turns down come back to
        // this position, and the fourth turn down is the one that closes.
        Assert.Equal(list.MaxScroll, list.Scroll);

        // Up a few notches, then down: the first turns down only scroll; one more at the end closes.
        Wheel(3);
        Wheel(-1);
        Wheel(-1);
        Assert.True(_stage.Shown(Backlog));
        Wheel(-1);
        Assert.True(_stage.Shown(Backlog));
        Wheel(-1);
        Assert.False(_stage.Shown(Backlog));
        Assert.Equal(touch, GetScript.touchCount);
    }

    [Fact]
    public void Page_up_opens_the_backlog_page_down_turns_its_pages_and_closes_it_at_its_end_then_goes_on_as_the_wheel_does()
    {
        ReadLongLines(30);

        var touch = GetScript.touchCount;
        _stage.Game.PressKey(Key.PageUp);
        Assert.True(_stage.Shown(Backlog));
        var list = StoryBacklog.ins!.List;
        _stage.Game.PressKey(Key.PageUp);
        Assert.True(list.Scroll < list.MaxScroll);
        var pages = 0;
        // The cap of 50 pages ends the loop if Page Down does not close the panel, so the test
        // fails at the assertion below instead of hanging.
        while (_stage.Shown(Backlog) && pages++ < 50)
        {
            _stage.Game.PressKey(Key.PageDown);
        }

        Assert.False(_stage.Shown(Backlog));
        Assert.Equal(touch, GetScript.touchCount);

        // With nothing over the story, Page Down and the wheel turned down each go on by one press.
        _stage.Game.StepSeconds(2);
        _stage.Game.PressKey(Key.PageDown);
        Assert.Equal(touch + 1, GetScript.touchCount);
        _stage.Game.StepSeconds(2);
        Wheel(-1);
        Assert.Equal(touch + 2, GetScript.touchCount);
    }

    [Fact]
    public void Escape_and_a_click_beside_the_panel_close_the_backlog_and_nothing_else()
    {
        _stage.Script(Lines).Open();
        _stage.Press();
        // Auto-advance is on beforehand so that the check after L can show that opening the
        // backlog stops it.
        _stage.S.autoBtn.IsOn = true;
        _stage.Game.PressKey(Key.L);
        Assert.True(_stage.Shown(Backlog));
        Assert.False(_stage.S.autoBtn.IsOn);

        _stage.Game.PressKey(Key.Back);
        Assert.False(_stage.Shown(Backlog));
        Assert.False(_stage.Shown("frontCanvas/Menu/Menulist"));

        _stage.Game.PressKey(Key.L);
        // This point lies beside the panel. The count is still 1 afterwards, so the click that
        // closes the backlog is not also taken as a press on the story.
        _stage.Game.Host.Events.Click(new Vec2(10, 10));
        _stage.Game.Step();
        Assert.False(_stage.Shown(Backlog));
        Assert.Equal(1, GetScript.touchCount);

        // Over the open menu the keys leave the backlog shut.
        _stage.Game.PressKey(Key.Back);
        _stage.Game.PressKey(Key.L);
        Assert.False(_stage.Shown(Backlog));
    }

    [Fact]
    public void Number_keys_pick_only_a_shown_answer_and_only_while_the_choice_waits()
    {
        _stage.Script(Lines).Open();
        _stage.Game.PressKey(Key.Digit1);
        Assert.Equal(0, GetScript.touchCount);

        _stage.Press();
        _stage.Press();
        _stage.Press();
        Assert.True(_stage.Shown("frontCanvas/SelectBox"));
        // The script has two answers, so 3 matches neither and the choice must stay open.
        _stage.Game.PressKey(Key.Digit3);
        Assert.True(_stage.Shown("frontCanvas/SelectBox"));
        _stage.Game.PressKey(Key.Digit1);
        Assert.Equal("a1", _stage.Text);
    }

    [Fact]
    public void A_toggles_auto_advance_and_H_or_the_right_button_hides_the_interface_until_any_input()
    {
        _stage.Script(Lines).Open();
        _stage.Press();
        _stage.Game.PressKey(Key.A);
        Assert.True(_stage.S.autoBtn.IsOn);
        _stage.Game.PressKey(Key.A);
        Assert.False(_stage.S.autoBtn.IsOn);

        foreach (var hide in new[] { Key.H, Key.SecondaryClick })
        {
            _stage.Game.PressKey(hide);
            Assert.False(_stage.Shown("frontCanvas"));

            // The key that brings the interface back does nothing else.
            _stage.Game.PressKey(Key.Space);
            Assert.True(_stage.Shown("frontCanvas"));
            Assert.Equal(1, GetScript.touchCount);
        }

        _stage.Game.PressKey(Key.H);
        // Down and up queued for the same step make one whole tap, which restores the interface
        // without reading on.
        _stage.Game.Host.Input.Injected.Pointer.Add(new PointerEvent(PointerAction.Down, new Vec2(360, 640)));
        _stage.Game.Host.Input.Injected.Pointer.Add(new PointerEvent(PointerAction.Up, new Vec2(360, 640)));
        _stage.Game.Step();
        Assert.True(_stage.Shown("frontCanvas"));
        Assert.Equal(1, GetScript.touchCount);
    }

    [Fact]
    public void A_held_hotkey_acts_once_however_long_the_desktop_repeats_it()
    {
        // Sends one fresh press and then five marked as repeats, with a step after each, as a held
        // key would arrive.
        void Hold(Key key)
        {
            var letter = key.ToString().ToLowerInvariant();
            _stage.Game.Host.Input.Injected.AddKey(key, text: letter);
            _stage.Game.Step();
            for (var i = 0; i < 5; i++)
            {
                _stage.Game.Host.Input.Injected.AddKey(key, text: letter, repeat: true);
                _stage.Game.Step();
            }
        }

        _stage.Script(Lines).Open();
        _stage.Press();
        // Six toggles starting from off would end at off, so finding the switch on shows that the
        // repeats were not counted.
        Hold(Key.A);
        Assert.True(_stage.S.autoBtn.IsOn);
        // Switched off by hand so that auto-advance does not run during the steps below.
        _stage.S.autoBtn.IsOn = false;

        // The repeats of H neither show the interface again nor count as the key that brings it back.
        Hold(Key.H);
        Assert.False(_stage.Shown("frontCanvas"));
        Hold(Key.L);
        Assert.True(_stage.Shown("frontCanvas"));
        Assert.False(_stage.Shown(Backlog));
    }

    [Fact]
    public void An_answer_picked_before_is_marked_when_the_question_comes_again_in_that_episode_only()
    {
        // ActiveInHierarchy depends on the parents too, so a mark inside a hidden answer is not
        // counted.
        string[] Marked() => _stage.S.AnswerBox.Where(b => b.Find(ChoiceMarks.MarkName)!.ActiveInHierarchy).Select(b => b.Name).ToArray();

        _stage.Script(Lines).Open(touchCount: 3);
        _stage.Press();
        _stage.Game.Step();
        Assert.Empty(Marked());
        _stage.Pick(1);

        // Opens the same script again at the question. Pick counts from zero, so the earlier
        // Pick(1) must now show as Answer1.
        _stage.Open(touchCount: 3);
        _stage.Press();
        _stage.Game.Step();
        Assert.Equal(["Answer1"], Marked());

        // The lines are identical and the episode number alone differs, so a mark remembered by
        // line position without the episode would wrongly appear here.
        var episode4 = StoryStage.Document(string.Join("\n", Lines), episode: "4");
        _stage.Server.On("get_script.php", episode4);
        _stage.Server.On("get_script_test.php", episode4);
        _stage.Open(touchCount: 3);
        _stage.Press();
        _stage.Game.Step();
        Assert.Empty(Marked());
    }
}
