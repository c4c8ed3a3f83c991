/*
 * Checks how the story reader handles question blocks: 질문@ opens one, 답@ starts an answer and 질문끝@
 * closes it. StoryStage supplies the server and the game; a test scripts the lines, opens the
 * story at a given touchCount, and then presses or picks. GetScript.touchCount is the index of the
 * next line to read, and it is static, as are the names and the route. One press on a question
 * collects the answers and locks the touch area until one is picked. The picked answer's lines are
 * then read, and the story goes on after the block.
 */
using Briarhall.Game.Progress;
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.Story;

public sealed class ChoiceTests : GameTest, IAsyncLifetime
{
    private StoryStage _stage = null!;

    public async Task InitializeAsync() => _stage = await StoryStage.StartAsync();

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    /// <summary>A question block at lines 10 to 17 and the line after it at 18.</summary>
    private static string[] Block(params string[] before)
    {
        var lines = Enumerable.Range(0, 10).Select(i => "줄" + i).ToList();
        lines.AddRange(["질문@어떻게 할까?", "답@A", "a1", "답@B", "b1", "b2", "답@C", "질문끝@", "after"]);
        lines.InsertRange(10, before);
        return lines.ToArray();
    }

    /// <summary>
    /// Starts with the question as the next line, so the first press reads the block.
    /// </summary>
    private void OpenAtBlock(string speed = "fast", string story = "main") => _stage.Script(Block()).Open(speed, touchCount: 10, story: story);

    [Fact]
    public void One_press_reads_the_whole_block_and_waits_with_a_button_per_answer()
    {
        OpenAtBlock();
        _stage.Press();

        Assert.Equal(["A", "B", "C"], _stage.VisibleAnswers());
        Assert.False(_stage.Shown("frontCanvas/SelectBox/Answer3"));
        Assert.False(_stage.Shown("frontCanvas/SelectBox/Answer4"));
        // These are the indexes of the answer lines themselves; the text of an answer starts one
        // line further on, so B's begins at 14.
        Assert.Equal([11, 13, 16], _stage.S.answerIndex);
        Assert.Equal(17, _stage.S.endAnswerPoint);
        // Reading stops on the closing line, while SelectBoxCount keeps the index of the question.
        Assert.Equal(17, GetScript.touchCount);
        Assert.Equal(10, GetScript.SelectBoxCount);
        Assert.Equal(5, _stage.Progress);
        Assert.Equal("", _stage.Text);
        Assert.True(_stage.Shown("frontCanvas/viewSelectbg"));
        Assert.False(_stage.Shown("frontCanvas/ScriptBox"));
        Assert.False(_stage.Shown("frontCanvas/progressBox"));
        Assert.False(_stage.Shown("frontCanvas/autoBtn"));
        Assert.True(_stage.Locked);
        Assert.False(_stage.S.isTouch);

        // The keys cannot press the locked touch area either.
        _stage.Game.PressKey(Briarhall.Platform.Backend.Key.Space);
        Assert.Equal(17, GetScript.touchCount);
    }

    [Fact]
    public void Answer_buttons_show_the_players_names_in_place_of_the_placeholders()
    {
        InitManager.lastName = "서윤";
        InitManager.userName = "한서윤";
        InitManager.homeName = "장미";
        InitManager.groupName = "은방울";
        // 최도리 stands for the full name and 도리 for the last name alone. The longer one has to be
        // replaced first: otherwise 최도리와 would turn into 최서윤와 and not 한서윤와.
        _stage.Script(["질문@?", "답@도리 장미", "답@홈홈홈 가문의 자랑", "답@최도리와 룹룹룹 친구들", "답@도리のバラ", "질문끝@"]).Open();
        _stage.Press();

        Assert.Equal(["서윤 장미", "장미 가문의 자랑", "한서윤와 은방울 친구들", "서윤のバラ"], _stage.VisibleAnswers());
    }

    [Fact]
    public void Picking_B_runs_its_lines_then_the_line_after_the_block()
    {
        OpenAtBlock();
        _stage.Press();
        // Picks count from zero, so 1 is B.
        _stage.Pick(1);

        Assert.Equal("b1", _stage.Text);
        Assert.True(_stage.S.selectOn);
        Assert.True(_stage.S.SelectIng);
        Assert.False(_stage.Shown("frontCanvas/SelectBox"));
        Assert.False(_stage.Shown("frontCanvas/viewSelectbg"));
        Assert.True(_stage.Shown("frontCanvas/ScriptBox"));
        Assert.True(_stage.Shown("frontCanvas/progressBox"));
        Assert.True(_stage.Shown("frontCanvas/autoBtn"));
        Assert.False(_stage.Locked);

        _stage.Press();
        Assert.Equal("b2", _stage.Text);
        _stage.Press();
        Assert.Equal("after", _stage.Text);
        Assert.Equal(19, GetScript.touchCount);
        Assert.False(_stage.S.selectOn);
        Assert.False(_stage.S.SelectIng);
        Assert.Empty(_stage.S.answerIndex);
        Assert.Equal("1", StoryManager.Choice_Ch_Prologue);
        Assert.Contains("선택한 버튼1", _stage.Game.Log);
    }

    [Fact]
    public void Picking_C_whose_answer_has_no_lines_shows_the_line_after_the_block_at_once()
    {
        OpenAtBlock();
        _stage.Press();
        _stage.Pick(2);

        Assert.Equal("after", _stage.Text);
        Assert.Equal(19, GetScript.touchCount);
    }

    /// <summary>
    /// Only the prologue stores the pick as the route, counted from one: the second button gives
    /// "2". In the main story the route stays "1".
    /// </summary>
    [Theory]
    [InlineData("prologue", "2")]
    [InlineData("main", "1")]
    public void The_prologue_answer_chooses_the_route(string story, string route)
    {
        _stage.Server.On("get_script.php", StoryStage.Document(string.Join("\n", Block()), story: story, character: "0", episode: "0"));
        _stage.Open("fast", touchCount: 10, story: story);
        _stage.Press();
        _stage.Pick(1);

        Assert.Equal(route, StoryManager.Choice_Ch_Prologue);
        Assert.Equal(story == "prologue" ? 1 : 0, _stage.LogCount("선택한 캐릭터: 2"));
    }

    [Fact]
    public void A_block_read_by_auto_advance_switches_it_off_and_the_pick_shows_the_switch_off()
    {
        _stage.Script(Block()).Open("fast", touchCount: 9);
        _stage.Game.Click("frontCanvas/autoBtn");
        _stage.Game.StepSeconds(2);
        Assert.Equal(10, GetScript.touchCount);
        _stage.Game.StepSeconds(1);

        Assert.Equal(17, GetScript.touchCount);
        Assert.False(_stage.S.auto_toggle);
        Assert.False(_stage.S.autoBtn.IsOn);
        Assert.False(_stage.Shown("frontCanvas/autoBtn"));
        // Five seconds without a change show that auto-advance is really off and does not run on
        // behind the buttons.
        _stage.Game.StepSeconds(5);
        Assert.Equal(17, GetScript.touchCount);

        _stage.Pick(0);
        Assert.Equal("a1", _stage.Text);
        Assert.True(_stage.Shown("frontCanvas/autoBtn"));
        Assert.Same(_stage.S.auto_off, _stage.S.autoBtn.GameObject.GetComponent<Briarhall.Platform.UI.Image>()!.Sprite);
        _stage.Game.StepSeconds(5);
        Assert.Equal(13, GetScript.touchCount);
    }

    [Fact]
    public void A_letter_still_printing_when_a_choice_opens_does_not_free_the_touch_area()
    {
        var lines = Block();
        // A hundred letters at slow speed are still being printed when auto-advance reaches the
        // block.
        lines[9] = new string('가', 100);
        _stage.Script(lines).Open("slow", touchCount: 9);
        _stage.Game.Click("frontCanvas/autoBtn");
        _stage.Game.StepSeconds(2);
        _stage.Game.StepSeconds(2);
        Assert.Equal(17, GetScript.touchCount);
        // The old line's printing gets another second to go on, and it must not unlock the touch
        // area that the choice has locked.
        _stage.Game.StepSeconds(1);

        Assert.True(_stage.Locked);
        Assert.Equal(["A", "B", "C"], _stage.VisibleAnswers());
    }

    [Fact]
    public void A_sixth_answer_is_skipped_with_its_lines()
    {
        // There are five buttons, so the sixth answer gets none. Picking the fifth, which has no
        // lines, must also pass over the sixth and its text and show the line after the block.
        _stage.Script("질문@", "답@1", "답@2", "답@3", "답@4", "답@5", "답@6", "six", "질문끝@", "after").Open();
        _stage.Press();

        Assert.Equal(["1", "2", "3", "4", "5"], _stage.VisibleAnswers());
        _stage.Pick(4);
        Assert.Equal("after", _stage.Text);
    }

    [Fact]
    public void A_block_without_answers_closes_and_shows_the_next_line()
    {
        _stage.Script("질문@", "질문끝@", "after", "end").Open();
        // With nothing to choose from, one press passes both block lines and shows the third, and
        // the touch area stays free.
        _stage.Press();

        Assert.Equal("after", _stage.Text);
        Assert.False(_stage.Shown("frontCanvas/SelectBox"));
        Assert.False(_stage.Shown("frontCanvas/viewSelectbg"));
        Assert.True(_stage.Shown("frontCanvas/ScriptBox"));
        Assert.False(_stage.Locked);
    }

    [Fact]
    public void A_block_never_closed_ends_the_episode_at_the_end_of_the_buffer()
    {
        // The buffer has four lines, so touchCount 4 means that the search for the closing line
        // ran to the end; the episode then ends once and without a fault.
        _stage.Script("질문@", "답@A", "a1", "a2").Open();
        _stage.Press();

        Assert.Equal(4, GetScript.touchCount);
        Assert.Equal(1, _stage.LogCount("스크립트 끝!"));
        Assert.Empty(_stage.Game.Host.Faults);
    }

    [Fact]
    public void An_answer_line_outside_a_block_during_a_picked_answer_leaves_it()
    {
        _stage.Script("질문@", "답@A", "a1", "답@B", "질문끝@", "after", "답@stray", "x", "질문끝@", "end").Open();
        _stage.Press();
        _stage.Pick(0);
        _stage.Press();
        Assert.Equal("after", _stage.Text);

        // A stray answer in reading state opens no block of its own and the story can go on past it.
        _stage.Press();
        // Only the stray answer is offered, so nothing is left over from the first block. Its text
        // is the line after it, which the pick below shows.
        Assert.Equal(["stray"], _stage.VisibleAnswers());
        _stage.Pick(0);
        Assert.Equal("x", _stage.Text);
    }
}
