/*
 * Plays short scripts on a story stage and checks how lines are read: which are commands,
 * narration or speech, and what they leave behind. A test hands its lines to Script, opens them
 * and presses; a press runs commands until a line with text, the end, or a command that leaves the
 * scene. Results are read from the stage's text and visible objects and from static fields of
 * GetScript, where touchCount is the position in the script. InitManager's static names must be
 * set before the press that prints them.
 */
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.Story;

public sealed class InterpreterTests : GameTest, IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body. xUnit makes a new
    /// instance of the class for each test, so no stage is shared between tests.
    /// </summary>
    private StoryStage _stage = null!;

    public async Task InitializeAsync() => _stage = await StoryStage.StartAsync();

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    [Fact]
    public void One_press_applies_every_command_before_a_line_and_shows_it()
    {
        // The two commands and "Hello" are used up by one press, so the position goes from 0 to 3
        // and "next" stays unread.
        _stage.Script("배경@b1", "장소@Hall", "Hello", "next").Open();
        _stage.Press();

        Assert.Equal("Hello", _stage.Text);
        Assert.Equal(3, GetScript.touchCount);
        Assert.Equal(3, _stage.Progress);
        Assert.Equal(("b1", "Hall"), (GetScript.curBg, GetScript.curPlace));
        Assert.True(_stage.Shown("frontCanvas/placeBox"));
        Assert.Equal("Hall", _stage.S.placeText.Text);
        // "Hello" has no bracketed name in front, so the box for the speaker stays hidden.
        Assert.False(_stage.Shown("frontCanvas/ScriptBox/whoBox"));
    }

    [Fact]
    public void A_command_as_the_last_line_ends_the_episode_with_an_empty_box_and_every_further_press_ends_it_again()
    {
        _stage.Script("first", "배경@b2").Open();
        _stage.Press();
        Assert.Equal("first", _stage.Text);

        // The command is read and nothing follows it, so this press both sets the background and
        // ends the episode: position 2, one end message.
        _stage.Press();
        Assert.Equal("", _stage.Text);
        Assert.Equal("b2", GetScript.curBg);
        Assert.Equal(2, GetScript.touchCount);
        Assert.Equal(1, _stage.LogCount("스크립트 끝!"));

        // At the end a press only logs the end message again. Two more presses make three
        // messages, while the position stays at 2, the number of lines.
        _stage.Press();
        _stage.Press();
        Assert.Equal(3, _stage.LogCount("스크립트 끝!"));
        Assert.Equal(2, GetScript.touchCount);
        Assert.Empty(_stage.Game.Host.Faults);
    }

    [Fact]
    public void An_empty_line_is_narration_with_nothing_to_print_and_takes_one_press()
    {
        // Normal speed matters here: a line with letters would lock the touch area after the
        // press, so finding it unlocked without running a frame shows that the empty line starts
        // no printing.
        _stage.Script("[하인]안녕하세요", "", "끝").Open(speed: "normal");
        _stage.Press();
        // Gives the five letters of the first line time to finish, as a press during printing is
        // ignored.
        _stage.Game.StepSeconds(1);
        Assert.True(_stage.Shown("frontCanvas/ScriptBox/whoBox"));

        _stage.Press();
        Assert.Equal("", _stage.Text);
        Assert.Equal(2, GetScript.touchCount);
        Assert.False(_stage.Shown("frontCanvas/ScriptBox/whoBox"));
        Assert.False(_stage.Locked);
    }

    /// <summary>
    /// The name ends at the first closing bracket, so "[A]b]c" gives "A" and "b]c". Names are
    /// replaced in the spoken text but not in the brackets: 최도리님 stays as it is. Empty brackets
    /// still count as a speaker line and show the box, with an empty name.
    /// </summary>
    [Theory]
    [InlineData("[최도리]좋은 아침이에요.", "한도리민", "좋은 아침이에요.")]
    [InlineData("[최도리님]안녕", "최도리님", "안녕")]
    [InlineData("[A]b]c", "A", "b]c")]
    [InlineData("[세바스찬]최도리 아가씨, 홈홈홈의 룹룹룹입니다.", "세바스찬", "한민민 아가씨, 장미저택의 은방울회입니다.")]
    [InlineData("[]말없이", "", "말없이")]
    public void Speaker_lines_take_the_bracketed_name_as_written_and_replace_names_in_the_text(string line, string speaker, string text)
    {
        // A first name holding "도리": after the full name goes in, its "도리" becomes the last name too.
        InitManager.firstName = "한도리";
        // In the fourth case 최도리 turns into 한도리민, and the 도리 inside that into 민, which leaves 한민민.
        // Replacing in the other order would give 최민.
        InitManager.lastName = "민";
        InitManager.userName = "한도리민";
        InitManager.homeName = "장미저택";
        InitManager.groupName = "은방울회";
        _stage.Script(line).Open();
        _stage.Press();

        Assert.True(_stage.Shown("frontCanvas/ScriptBox/whoBox"));
        Assert.Equal(speaker, _stage.S.whoText.Text);
        Assert.Equal(text, _stage.Text);
    }

    /// <summary>
    /// An opening bracket that is never closed is plain text, and so is 배경음악 with no @ after it. In
    /// the second case the 도리 standing alone becomes 민, while 최도리 goes through the full name to
    /// 한민민.
    /// </summary>
    [Theory]
    [InlineData("[이름 없는 줄", "[이름 없는 줄")]
    [InlineData("도리는 최도리를 불렀다", "민는 한민민를 불렀다")]
    [InlineData("배경음악", "배경음악")]
    public void Narration_is_the_whole_line_with_names_replaced(string line, string text)
    {
        InitManager.lastName = "민";
        InitManager.userName = "한도리민";
        _stage.Script(line).Open();
        _stage.Press();

        Assert.False(_stage.Shown("frontCanvas/ScriptBox/whoBox"));
        Assert.Equal("", _stage.S.whoText.Text);
        Assert.Equal(text, _stage.Text);
    }

    [Fact]
    public void Each_command_records_its_own_stage_entry_and_never_clears_another()
    {
        // Nine commands and one text line make position 10. The supporting, image and preview
        // commands all write curSub, so the last one leaves "ep2". The knock lines do not replace
        // the music in curSound.
        _stage.Script(
            "배경음악@waltz",
            "조연@maid_smile",
            "캐릭터@B_3",
            "이미지@letter",
            "일러스트@ball",
            "효과음@knock",
            "사운드@knock",
            "프리뷰@ep2",
            "의상@B_2",
            "line").Open();
        _stage.Press();

        Assert.Equal("line", _stage.Text);
        Assert.Equal(10, _stage.Progress);
        Assert.Equal(("waltz", "ball", "ep2", "B_3", "B_2"), (GetScript.curSound, GetScript.curBg, GetScript.curSub, GetScript.curCh, GetScript.curClothes2));
        Assert.Equal("", GetScript.curPlace);
        Assert.True(_stage.Shown("backCanvas/subImg"));
        // The models are hidden although curCh is still "B_3", because a picture command came
        // after the character line.
        Assert.False(_stage.Shown("backCanvas/ModelBox"));
    }

    /// <summary>
    /// Unlike 배경음악, a line that starts with 조연 is a command even without an @. It then has no
    /// picture name, so curSub is empty, but the models still give way to the picture.
    /// </summary>
    [Theory]
    [InlineData("조연@maid", "maid")]
    [InlineData("조연", "")]
    [InlineData("조연X", "")]
    [InlineData("이미지@rose", "rose")]
    [InlineData("프리뷰@p1", "p1")]
    public void Still_picture_lines_hide_the_models_and_show_the_picture(string line, string sub)
    {
        _stage.Script("캐릭터@A_1", line, "x").Open();
        _stage.Press();

        Assert.Equal(sub, GetScript.curSub);
        Assert.True(_stage.Shown("backCanvas/subImg"));
        Assert.False(_stage.Shown("backCanvas/ModelBox"));
        // Hiding the models does not forget the character: curCh keeps what the earlier line set.
        Assert.Equal("A_1", GetScript.curCh);
    }

    [Fact]
    public void Character_99_hides_every_model_and_a_slot_line_brings_the_model_box_back()
    {
        // The first press runs both commands and stops at "a". The second runs the C_2 line and
        // stops at "b", so each character line can be checked by itself.
        _stage.Script("이미지@x", "캐릭터@99", "a", "캐릭터@C_2", "b").Open();
        _stage.Press();
        Assert.Equal("99", GetScript.curCh);
        Assert.All(_stage.S.CharacterModels, m => Assert.False(m.ActiveSelf));

        _stage.Press();
        Assert.Equal("C_2", GetScript.curCh);
        Assert.True(_stage.Shown("backCanvas/ModelBox"));
        Assert.False(_stage.Shown("backCanvas/subImg"));
    }

    /// <summary>
    /// The argument is cut at underscores: the first part is the letter, the second the file, and
    /// anything after that is dropped. With no second part the file is "1".
    /// </summary>
    [Theory]
    [InlineData("B_3_x", "B", "3")]
    [InlineData("A_12", "A", "12")]
    [InlineData("C", "C", "1")]
    [InlineData("", "", "1")]
    [InlineData("_5", "", "5")]
    public void A_character_argument_gives_the_slot_letter_and_the_motion_file(string argument, string letter, string file) =>
        Assert.Equal((letter, file), GetScript.SplitCharacter(argument));

    [Fact]
    public void Costume_lines_reset_or_change_their_slot_and_record_only_A_B_and_C()
    {
        // B_0 clears only the change flag, where A_0 clears the two accessory flags as well. D
        // appears in the log but in none of the three fields, and C without a number leaves
        // curClothes3 empty.
        _stage.Script("의상@A_0", "의상@B_0", "의상@D_2", "의상@C", "끝").Open();
        // Takes the component already on the stage, or adds one, so that its flags can be raised
        // before the press. Starting from true makes a reset visible.
        var a = A_CostumeLastUpdate.ins ?? _stage.Game.Find("backCanvas/ModelBox/A").AddComponent<A_CostumeLastUpdate>();
        var b = B_CostumeLastUpdate.ins ?? _stage.Game.Find("backCanvas/ModelBox/B").AddComponent<B_CostumeLastUpdate>();
        a.change = a.acc_h = a.acc_f = true;
        b.change = b.acc_h = b.acc_f = true;
        _stage.Press();

        Assert.Equal("끝", _stage.Text);
        Assert.Equal((false, false, false), (a.change, a.acc_h, a.acc_f));
        Assert.Equal((false, true, true), (b.change, b.acc_h, b.acc_f));
        Assert.Equal(("A_0", "B_0", ""), (GetScript.curClothes, GetScript.curClothes2, GetScript.curClothes3));
        Assert.Contains("의상바꾸어질 캐릭터: D", _stage.Game.Log);
        Assert.Contains("의상바꾸어질 아이디: 0", _stage.Game.Log);
    }

    [Fact]
    public void Arrest_returns_home_without_ending_or_moving_the_line_position()
    {
        // The first press shows "a" and moves to 1. The second reaches the arrest line, which is
        // not counted, so the position stays at 1 and "b" is not read.
        _stage.Script("a", "체포@", "b").Open();
        _stage.Press();
        _stage.Press();

        _stage.Game.Step();
        Assert.Equal("Main", _stage.Game.Host.ActiveScene!.Name);
        Assert.Equal(1, GetScript.touchCount);
        Assert.Equal(0, _stage.LogCount("스크립트 끝!"));
    }

    [Fact]
    public void A_line_position_beyond_the_buffer_shows_nothing_and_does_not_fail()
    {
        // Position 7 lies past the two lines. Only a position equal to the line count reports the
        // end; one beyond it does nothing, so no end message is logged.
        _stage.Script("a", "b").Open(touchCount: 7);
        _stage.Press();
        _stage.Press();

        Assert.Equal("", _stage.Text);
        Assert.Equal(7, GetScript.touchCount);
        Assert.Equal(0, _stage.LogCount("스크립트 끝!"));
        Assert.Empty(_stage.Game.Host.Faults);
    }

    [Fact]
    public void Gallery_lines_tell_the_server_each_time_they_are_read()
    {
        // The newline after "ok" must not spoil the match: the first post is logged as saved,
        // while "no" is logged as a failure.
        _stage.Server.On("set_proceed.php?setGallery", "ok\n");
        _stage.Server.On("set_proceed.php?setGallery_preview", "no");
        _stage.Script("일러스트@ill_3", "프리뷰@pv_1", "a").Open();
        _stage.Press();
        // The posts are answered after the press, so their answers have to be handled before the
        // log is checked.
        _stage.Game.Settle();

        var posts = _stage.Server.RequestsTo("set_proceed.php");
        Assert.Equal(2, posts.Length);
        Assert.Equal(["mode", "uid", "service", "illustration"], posts.Single(p => p.Mode == "setGallery").Form.Select(f => f.Key));
        Assert.Equal("ill_3", posts.Single(p => p.Mode == "setGallery").F("illustration"));
        Assert.Equal("pv_1", posts.Single(p => p.Mode == "setGallery_preview").F("preview"));
        Assert.Equal("briarhall", posts[0].F("service"));
        Assert.Contains("illust save ok", _stage.Game.Log);
        Assert.Contains("fail", _stage.Game.Log);
    }
}
