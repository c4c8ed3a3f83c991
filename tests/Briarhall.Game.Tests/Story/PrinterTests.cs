/*
 * Checks the timing of text on the story stage: letters appearing one by one, the lock on the
 * touch area meanwhile, and auto-advance. A test opens a script at a speed, presses or switches
 * auto-advance on, then steps an exact number of frames at 60 per second. Many checks come in
 * pairs, one frame before a change and on the frame itself, so a change in delay or in frame
 * rounding breaks them.
 */
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Backend;

namespace Briarhall.Game.Tests.Story;

public sealed class PrinterTests : GameTest, IAsyncLifetime
{
    /// <summary>
    /// Ten different letters, so the number shown gives the number of delays that have passed.
    /// </summary>
    private const string Ten = "가나다라마바사아자차";

    private StoryStage _stage = null!;

    public async Task InitializeAsync() => _stage = await StoryStage.StartAsync();

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    /// <summary>
    /// The sign that a printed line is complete and the next press will be taken.
    /// </summary>
    private bool Marker => _stage.Shown("frontCanvas/ScriptBox/blinkButton");

    /// <summary>
    /// At slow a letter takes 3 frames: the first comes at frame 3, the tenth at 30, and the lock
    /// opens at 33. At normal these are 2, 20 and 22. An unknown speed name falls back to the
    /// normal delay.
    /// </summary>
    [Theory]
    [InlineData("slow", 3)]
    [InlineData("normal", 2)]
    [InlineData("settings-typo", 2)]
    public void Letters_come_one_delay_apart_and_the_touch_area_frees_one_delay_after_the_last(string speed, int framesPerDelay)
    {
        // 0.04 s is 2.4 frames at 60 fps and 0.02 s is 1.2: each wait ends at the next whole frame.
        _stage.Script(Ten, "다음").Open(speed);
        _stage.Press();
        Assert.True(_stage.Locked);
        Assert.False(Marker);

        _stage.Game.Step(framesPerDelay - 1);
        Assert.Equal("", _stage.Text);
        _stage.Game.Step(1);
        Assert.Equal("가", _stage.Text);

        // Stops one frame short of the tenth letter, so nine must be showing.
        _stage.Game.Step((9 * framesPerDelay) - 1);
        Assert.Equal(Ten[..9], _stage.Text);
        _stage.Game.Step(1);
        Assert.Equal(Ten, _stage.Text);
        Assert.True(_stage.Locked);
        Assert.False(Marker);

        _stage.Game.Step(framesPerDelay - 1);
        Assert.True(_stage.Locked);
        _stage.Game.Step(1);
        Assert.False(_stage.Locked);
        Assert.True(Marker);
        Assert.Equal(speed == "slow" ? 0.04f : 0.02f, _stage.S.delay);
    }

    [Fact]
    public void A_press_or_a_key_while_printing_does_nothing_and_space_goes_on_once_the_line_is_out()
    {
        _stage.Script(Ten, "둘째 줄").Open("normal");
        _stage.Press();
        // Four frames at two per letter put out two letters, which leaves the line in the middle
        // of printing.
        _stage.Game.Step(4);

        _stage.Press();
        _stage.Game.PressKey(Key.Space);
        Assert.Equal(1, GetScript.touchCount);
        Assert.StartsWith("가나", _stage.Text, StringComparison.Ordinal);

        _stage.Game.StepSeconds(1);
        Assert.Equal(Ten, _stage.Text);
        _stage.Game.PressKey(Key.Submit);
        Assert.Equal(2, GetScript.touchCount);
    }

    [Fact]
    public void A_typed_line_keeps_each_letter_where_the_finished_line_has_it()
    {
        // Long enough to wrap in the text box: every letter is drawn where the whole line puts it.
        var line = string.Concat(Enumerable.Repeat("아가씨 오늘은 달이 밝네요 ", 4)).TrimEnd();
        _stage.Script(line, "다음").Open("normal");
        _stage.Press();
        var label = GetScript.ins!.ScriptText;
        var rect = label.GameObject.WorldRect;
        var measurer = _stage.Game.Host.Backend.Text;
        // A copy of the label with RevealOf cleared lays out the full text by itself. Its runs are
        // the reference for where letters belong.
        var whole = (Platform.UI.Label)label.CloneComponent();
        (whole.Text, whole.RevealOf) = (line, null);
        var finished = whole.RunsFor(rect, measurer);
        // Without at least two rows the comparison below would say nothing about wrapping.
        Assert.True(finished.Select(r => r.Y).Distinct().Count() > 1, "the line does not wrap in the box");
        while (_stage.Text.Length < line.Length)
        {
            _stage.Game.Step();
            var shown = label.RunsFor(rect, measurer);
            // Before the first letter there is nothing drawn to compare.
            if (shown.Count == 0)
            {
                continue;
            }

            // The last run is the one still growing. The finished line must have a run at the same
            // place that begins with the same letters; a word typed on one row and then moved to
            // the next would fail here.
            var last = shown[^1];
            var same = finished.First(r => r.Y == last.Y && r.X == last.X);
            Assert.StartsWith(last.Text, same.Text, StringComparison.Ordinal);
        }

        Assert.Equal(finished, label.RunsFor(rect, measurer));
    }

    [Fact]
    public void Fast_shows_the_whole_line_in_the_same_frame_without_the_marker_or_a_lock()
    {
        // No frame is stepped between the press and the checks, so the text must be set within the
        // press itself. The speaker's name is not part of it.
        _stage.Script("[집사]" + Ten, "b").Open("fast");
        _stage.Press();

        Assert.Equal(Ten, _stage.Text);
        Assert.False(_stage.Locked);
        Assert.False(Marker);
    }

    /// <summary>
    /// The first step comes 120 frames after switching on at any of these speeds. After that fast
    /// steps every 60 frames, the others every 120.
    /// </summary>
    [Theory]
    [InlineData("fast", new[] { 120, 180, 240, 300 })]
    [InlineData("normal", new[] { 120, 240, 360, 480 })]
    [InlineData("slow", new[] { 120, 240, 360, 480 })]
    public void Auto_advance_steps_two_seconds_after_switching_on_then_at_the_speeds_pace(string speed, int[] stepFrames)
    {
        _stage.Script(Enumerable.Range(0, 20).Select(i => "줄" + i).ToArray()).Open(speed);
        _stage.Game.Click("frontCanvas/autoBtn");
        Assert.True(_stage.S.auto_toggle);
        Assert.Same(_stage.S.auto_on, _stage.S.autoBtn.GameObject.GetComponent<Briarhall.Platform.UI.Image>()!.Sprite);

        var frame = 0;
        for (var i = 0; i < stepFrames.Length; i++)
        {
            // Runs to the frame just before the step is due; for the second step at fast that is
            // 180 - 120 - 1 = 59 frames.
            _stage.Game.Step(stepFrames[i] - frame - 1);
            Assert.Equal(i, GetScript.touchCount);
            _stage.Game.Step(1);
            Assert.Equal(i + 1, GetScript.touchCount);
            frame = stepFrames[i];
        }
    }

    [Fact]
    public void Tapping_the_switch_twice_takes_no_steps()
    {
        _stage.Script("a", "b", "c").Open("fast");
        _stage.Game.Click("frontCanvas/autoBtn");
        _stage.Game.Click("frontCanvas/autoBtn");
        // Ten seconds would be enough for several steps if the first tap's timer were still
        // running.
        _stage.Game.StepSeconds(10);

        Assert.Equal(0, GetScript.touchCount);
        Assert.False(_stage.S.auto_toggle);
        Assert.Same(_stage.S.auto_off, _stage.S.autoBtn.GameObject.GetComponent<Briarhall.Platform.UI.Image>()!.Sprite);
    }

    [Fact]
    public void A_long_line_at_slow_is_cut_by_auto_advance_and_the_next_prints_at_double_pace()
    {
        // Sixty letters at three frames each need 180 frames, so auto-advance, due at frame 120,
        // arrives in the middle of the line.
        var longLine = string.Concat(Enumerable.Repeat("가나다라마", 12));
        var next = string.Concat(Enumerable.Repeat("하", 40));
        _stage.Script(longLine, next, "끝").Open("slow");
        _stage.Press();
        _stage.Game.Click("frontCanvas/autoBtn");

        // 119 frames hold 39 full delays of three frames.
        _stage.Game.Step(119);
        Assert.Equal(39, _stage.Text.Length);
        _stage.Game.Step(1);
        Assert.Equal(2, GetScript.touchCount);
        Assert.Equal("하", _stage.Text);

        // Both printing chains now take letters from the new line, one each per delay.
        _stage.Game.Step(3 * 5);
        Assert.Equal(next[..11], _stage.Text);
    }

    [Fact]
    public void The_end_of_the_script_stops_auto_advance_but_leaves_the_switch_on()
    {
        _stage.Script("a").Open("fast");
        _stage.Game.Click("frontCanvas/autoBtn");
        // Auto-advance reads the only line at two seconds and finds the end one second later. The
        // five seconds after that would log more end messages if the timer went on.
        _stage.Game.StepSeconds(2);
        Assert.Equal(1, GetScript.touchCount);
        _stage.Game.StepSeconds(1);
        Assert.Equal(1, _stage.LogCount("스크립트 끝!"));

        _stage.Game.StepSeconds(5);
        Assert.Equal(1, _stage.LogCount("스크립트 끝!"));
        Assert.True(_stage.S.auto_toggle);
        Assert.True(_stage.S.autoBtn.IsOn);
    }

    [Fact]
    public void Leaving_the_scene_drops_the_auto_advance_timer_and_a_waiting_letter()
    {
        _stage.Script(Ten, "b", "c").Open("slow");
        _stage.Press();
        _stage.Game.Click("frontCanvas/autoBtn");
        // At frame 4 one letter is out and the next is due at frame 6, so a letter and the
        // auto-advance step are both still waiting when the scene changes.
        _stage.Game.Step(4);
        _stage.Game.Load("Main");

        _stage.Game.StepSeconds(10);
        Assert.Equal(1, GetScript.touchCount);
        Assert.Empty(_stage.Game.Host.Faults);
    }
}
