/*
 * Plays episodes in the real story scene to check which lines count as read, how they are tinted
 * and where skip mode stops. Most tests call ReadUpTo, which reads some lines, opens the episode
 * again and shows its first line; a skip is then begun by Tab, Ctrl, the button or
 * StorySkip.Begin, and runs as frames are stepped. The last tests use the record behind it
 * directly: ReadLines, kept in a file in the game's data folder, and Ranges, which turns line
 * numbers into text.
 */
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Story;

/// <summary>Read tracking, the read-text tint and skip mode: each press of a skip is the touch area's own.</summary>
public sealed class SkipTests : GameTest, IAsyncLifetime
{
    private static readonly string[] Lines =
    [
        "[윤슬]하나", "둘", "셋", "배경@garden", "넷", "다섯",
        "질문@", "답@가", "가1", "답@나", "나1", "질문끝@",
        "끝", "배경@night",
    ];

    private StoryStage _stage = null!;

    public async Task InitializeAsync() => _stage = await StoryStage.StartAsync();

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    /// <summary>
    /// Looked up at each use and not kept, since ReadUpTo loads the scene twice.
    /// </summary>
    private StorySkip Skip => StorySkip.ins!;

    /// <summary>Reads the episode from its start up to the line showing <paramref name="last"/>, then opens it again from the start.</summary>
    private void ReadUpTo(string last, string speed = "fast", string[]? lines = null)
    {
        _stage.Script(lines ?? Lines).Open(speed);
        // The text compared is the whole line without its speaker, set when the line starts, so at
        // a slow speed the loop can end while the last line is still printing. The value of last
        // must be a line the play-through reaches.
        while (_stage.S.orignText != last)
        {
            if (_stage.Shown("frontCanvas/SelectBox"))
            {
                // The first answer is taken at each question, so the lines under the other answers
                // stay unread.
                _stage.Pick(0);
                continue;
            }

            // A press counts only once the touch area is free again.
            _stage.Game.RunUntil(() => !_stage.Locked);
            _stage.Press();
        }

        // Opening again puts the position back to 0, and the press shows the first line, now a
        // read one, from which the tests begin to skip.
        _stage.Open(speed);
        _stage.Press();
    }

    private void Tab(double seconds = 3)
    {
        _stage.Game.PressKey(Key.Tab);
        _stage.Game.StepSeconds(seconds);
    }

    private void HoldCtrl(double seconds)
    {
        // The flag is set before each frame, because a frame without it counts as letting go. A
        // part of a frame is rounded up to a whole one.
        for (var i = 0; i < seconds * TestGame.Fps; i++)
        {
            _stage.Game.Host.Input.Injected.ControlHeld = true;
            _stage.Game.Step();
        }
    }

    [Fact]
    public void Skip_shows_the_read_line_under_way_whole_and_stops_at_the_first_unread_line_which_prints_as_usual()
    {
        // Two of three lines are read. The normal speed leaves the first still printing when Tab
        // comes, so that its being completed at once can be seen.
        ReadUpTo("다섯 여섯 일곱 여덟", speed: "normal", lines: ["[윤슬]하나 둘 셋 넷", "다섯 여섯 일곱 여덟", "아홉 열 열하나 열둘"]);
        _stage.Game.PressKey(Key.Tab);
        Assert.Equal("하나 둘 셋 넷", _stage.Text);

        _stage.Game.RunUntil(() => !Skip.IsOn);
        Assert.Equal("아홉 열 열하나 열둘", _stage.S.orignText);
        // The unread line has only just begun to print; a second later it is whole, and skipping
        // has not started again.
        Assert.True(_stage.Text.Length < 3);
        Assert.False(_stage.S.GetComponent<StoryReadMarks>()!.LastLineWasRead);
        Assert.NotEqual(StoryReadMarks.ReadTint, _stage.S.ScriptText.Color);
        _stage.Game.StepSeconds(1);
        Assert.Equal("아홉 열 열하나 열둘", _stage.Text);
        Assert.False(Skip.IsOn);
    }

    [Fact]
    public void Skip_stops_at_a_change_of_background_at_a_question_and_before_the_episodes_end()
    {
        ReadUpTo("끝");
        Assert.Equal(StoryReadMarks.ReadTint, _stage.S.ScriptText.Color);
        // From the first line the skip passes 둘 and 셋, takes the change to the garden and rests on
        // 넷, the first line of the new scene.
        Tab();
        Assert.Equal("넷", _stage.Text);
        Assert.True(_stage.S.GetComponent<StoryReadMarks>()!.LastLineWasRead);
        Assert.False(Skip.IsOn);

        Tab();
        Assert.True(_stage.Shown("frontCanvas/SelectBox"));
        Assert.False(Skip.IsOn);
        Assert.False(_stage.Shown("frontCanvas/skipBtn"));

        _stage.Pick(0);
        Assert.Equal("가1", _stage.Text);
        // The Tab helper would run on for three seconds, and the skip would be over before IsOn
        // could be seen true.
        _stage.Game.PressKey(Key.Tab);
        Assert.True(Skip.IsOn, string.Join("\n", _stage.Game.Log.TakeLast(15)));
        _stage.Game.StepSeconds(3);
        Assert.Equal("끝", _stage.Text);
        // Position 13 is the night background after the last spoken line. One more press would run
        // it and end the episode, so the skip rests here and the end is not logged.
        Assert.Equal(13, GetScript.touchCount);
        Assert.False(Skip.IsOn);
        Assert.Equal(0, _stage.LogCount("스크립트 끝!"));
    }

    [Fact]
    public void Skip_stops_before_a_line_that_leaves_for_home()
    {
        // The next press after 둘 would run the sound and then the arrest line, which leaves for
        // "Main". The skip has to look past the sound to see that and stay on 둘.
        ReadUpTo("둘", lines: ["하나", "둘", "효과음@bell", "체포@", "셋"]);
        Tab();
        Assert.Equal("Story", _stage.Game.Host.ActiveScene?.Name);
        Assert.Equal("둘", _stage.Text);
        Assert.False(Skip.IsOn);
    }

    [Fact]
    public void Any_key_or_a_click_stops_skipping_and_the_click_goes_no_further()
    {
        // All twelve lines are read and no scene changes among them, so only the input under test
        // can stop a skip this early.
        ReadUpTo("줄 11", lines: [.. Enumerable.Range(0, 12).Select(i => "줄 " + i)]);
        _stage.Game.PressKey(Key.Tab);
        Assert.True(Skip.IsOn);
        Assert.True(_stage.Shown("frontCanvas/SkipMark"));
        _stage.Game.PressKey(Key.Tab);
        Assert.False(Skip.IsOn);
        Assert.False(_stage.Shown("frontCanvas/SkipMark"));

        _stage.Game.Click("frontCanvas/skipBtn");
        _stage.Game.Step();
        Assert.True(Skip.IsOn);
        var at = GetScript.touchCount;
        // This click goes to a point on the screen and not to a named object, so it meets whatever
        // lies on top there. The unchanged position shows that it ended the skip without also
        // pressing the touch area.
        _stage.Game.Host.Events.Click(new Vec2(360, 640));
        _stage.Game.Step();
        Assert.False(Skip.IsOn);
        Assert.Equal(at, GetScript.touchCount);

        // Space and Enter, which go on in the story, only stop it too.
        Skip.Begin(byCtrl: false);
        _stage.Game.StepSeconds(0.01);
        Assert.True(Skip.IsOn);
        // Taken again, because the skip may have moved on since the last reading.
        at = GetScript.touchCount;
        _stage.Game.PressKey(Key.Space);
        Assert.False(Skip.IsOn);
        Assert.Equal(at, GetScript.touchCount);

        // The backlog, the menu and auto-advance each end it too.
        Skip.Begin(byCtrl: false);
        _stage.Game.PressKey(Key.L);
        Assert.False(Skip.IsOn);
        _stage.Game.PressKey(Key.L);

        Skip.Begin(byCtrl: false);
        _stage.Game.Click("frontCanvas/Menu/MenuBtn");
        _stage.Game.Step();
        Assert.False(Skip.IsOn);
        _stage.Game.PressKey(Key.Back);

        Skip.Begin(byCtrl: false);
        _stage.S.autoBtn.IsOn = true;
        _stage.Game.Step();
        Assert.False(Skip.IsOn);
    }

    [Fact]
    public void Ctrl_skips_while_held_and_after_a_stop_only_when_pressed_again()
    {
        ReadUpTo("다섯");
        // Long enough to move one line on, from 하나 to 둘. The plain Step below is a frame without
        // Ctrl and ends the skip.
        HoldCtrl(0.05);
        Assert.True(Skip.IsOn);
        Assert.Equal("둘", _stage.Text);
        _stage.Game.Step();
        Assert.False(Skip.IsOn);

        // Held on through the stop at the new scene, it goes no further until let go.
        HoldCtrl(2);
        Assert.Equal("넷", _stage.Text);
        Assert.False(Skip.IsOn);
        // This one frame without Ctrl is the letting go that allows the next hold to skip again,
        // through 다섯 to the question.
        _stage.Game.Step();
        HoldCtrl(2);
        Assert.True(_stage.Shown("frontCanvas/SelectBox"));
    }

    [Fact]
    public void The_read_record_is_kept_per_account_in_the_data_folder_and_forgets_an_episode_whose_script_changed()
    {
        ReadUpTo("둘");
        Assert.True(_stage.S.GetComponent<StoryReadMarks>()!.LastLineWasRead);
        // Leaving the story comes before the file is read, so that the record has been written by
        // then.
        _stage.Game.Load("Main");
        _stage.Game.Step();

        var file = Path.Combine(_stage.Game.DataFolder, ReadLines.FileName);
        Assert.DoesNotContain("device-test-0001", File.ReadAllText(file));

        // The key depends on the game that is current and on the static story values, so both are
        // set here to those of the episode just read. A new ReadLines each time takes its state
        // from the file alone.
        bool FirstLineRead(TestGame game, params string[] lines)
        {
            using var current = game.Host.MakeCurrent();
            var record = new ReadLines(file);
            StoryManager.story = "main";
            StoryManager.ch = "1";
            StoryManager.ep = "3";
            return record.Lines(ReadLines.EpisodeKey("read"), lines).Contains(0);
        }

        // The second game has a data folder of its own, but the same file is read for both, so
        // only the account can make the difference.
        using var other = new TestGame(_stage.Server.BaseUrl, Directory.CreateTempSubdirectory().FullName, deviceId: "device-test-0002");
        Assert.False(FirstLineRead(other, Lines));
        Assert.True(FirstLineRead(_stage.Game, Lines));
        // One line added at the end is enough to make even the unchanged first line unread.
        Assert.False(FirstLineRead(_stage.Game, [.. Lines, "새 줄"]));
    }

    /// <summary>
    /// Text that is no JSON, a well-formed record with a null key and with ranges that are
    /// malformed, reversed or huge, and a root of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1,\"episodes\":[{\"key\":null},{\"key\":\"k\",\"script\":\"s\",\"lines\":\"x,9-3,-,4-99999999\"}]}")]
    [InlineData("[1,2,3]")]
    public void A_damaged_record_is_an_empty_one_and_is_written_anew(string content)
    {
        File.WriteAllText(Path.Combine(_stage.Game.DataFolder, ReadLines.FileName), content);
        ReadUpTo("둘");
        Assert.True(_stage.S.GetComponent<StoryReadMarks>()!.LastLineWasRead);
        _stage.Game.Load("Main");
        _stage.Game.Step();
        // Reading up to 둘 covers positions 0 and 1, written as one range.
        Assert.Contains("\"lines\":\"0-1\"", File.ReadAllText(Path.Combine(_stage.Game.DataFolder, ReadLines.FileName)));
    }

    [Fact]
    public void The_tint_setting_off_keeps_read_lines_in_the_usual_colour()
    {
        // Set before the scene opens. It changes only the colour: the line still counts as read.
        _stage.Game.Host.Prefs.SetString(StoryReadMarks.ReadTintKey, "off");
        ReadUpTo("하나");
        Assert.True(_stage.S.GetComponent<StoryReadMarks>()!.LastLineWasRead);
        Assert.NotEqual(StoryReadMarks.ReadTint, _stage.S.ScriptText.Color);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 5, 7, 8 }, "0-2,5,7-8")]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 40 }, "40")]
    public void Line_sets_are_written_as_ranges_and_read_back(int[] lines, string text)
    {
        // Neighbouring numbers join into a range and a lone one stands by itself: 0, 1, 2 become
        // 0-2, then 5, then 7-8.
        Assert.Equal(text, Ranges.Write(lines));
        Assert.Equal(lines.ToHashSet(), Ranges.Read(text));
    }

    [Fact]
    public void The_record_keeps_only_the_most_recently_read_episodes()
    {
        var file = Path.Combine(_stage.Game.DataFolder, "bounded.json");
        var record = new ReadLines(file);
        // The loop runs one past the limit, from 0 to MaxEpisodes inclusive, so exactly one
        // episode, the oldest, has to go.
        for (var i = 0; i <= ReadLines.MaxEpisodes; i++)
        {
            record.See(record.Lines("ep" + i, ["a"]), 0);
        }

        record.Save();
        // Read back from the file, so the limit is checked on what was saved and not on what is in
        // memory.
        var again = new ReadLines(file);
        Assert.Empty(again.Lines("ep0", ["a"]));
        Assert.Contains(0, again.Lines("ep1", ["a"]));
        Assert.Contains(0, again.Lines("ep" + ReadLines.MaxEpisodes, ["a"]));
    }
}
