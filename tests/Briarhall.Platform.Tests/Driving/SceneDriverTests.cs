/*
 * Checks the scene driver, which plays a game as a player would: it finds visible text, presses,
 * types, scrolls, waits and goes on through a story. Load registers a small scene, loads it, makes
 * a driver for it and runs a frame, so it comes before any use of _driver. Menu and Story build
 * the larger scenes on top of it, and Story then replaces the driver with one that knows the touch
 * area and the choice box. Scene, driver and timers share the host in _f, whose clock moves with
 * its frames, so waits are measured in game time.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Driving;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Tests.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Tests.Driving;

public sealed class SceneDriverTests : IDisposable
{
    private readonly EngineFixture _f = new();
    /// <summary>
    /// Names of the buttons whose listeners ran, in order, so a refused press shows as a missing
    /// name.
    /// </summary>
    private readonly List<string> _pressed = [];
    /// <summary>
    /// Null until Load has run; Story and the wall clock test put a driver with options in its
    /// place.
    /// </summary>
    private SceneDriver _driver = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>A menu of two buttons, a few labels a player cannot see, and a cover that starts hidden.</summary>
    private void Menu()
    {
        Load(root =>
        {
            Button(root, "New", new Rect(0, 0, 300, 100), "새 이야기");
            Button(root, "Continue", new Rect(0, 200, 300, 100), "새 이야기 이어하기");
            Text(root, "Rich", new Rect(0, 400, 300, 50), "<color=#ff0000>붉은</color> 장미");
            // This label and the next three are each unseen for a different reason: hidden,
            // transparent, clipped by its parent, or outside the stage.
            Text(root, "Hidden", new Rect(0, 500, 300, 50), "숨은 글").GameObject.Hide();
            Text(root, "Clear", new Rect(0, 600, 300, 50), "투명한 글").Color = Color.Clear;
            var box = root.CreateChild("Box", new Rect(0, 700, 300, 100));
            // The box is 100 high and its label starts at 150 within it, so clipping removes the
            // label whole.
            box.ClipChildren = true;
            Text(box, "Below", new Rect(0, 150, 300, 50), "잘린 글");
            Text(root, "Off", new Rect(800, 0, 300, 50), "화면 밖 글");
            var cover = root.CreateChild("Cover", new Rect(0, 0, 720, 1280));
            // The image gives the cover a surface for presses to land on once it is shown.
            cover.AddComponent<Image>();
            cover.Hide();
        });
    }

    /// <summary>
    /// Part of a caption is enough, as with the second case. Markup is ignored: the text matches
    /// across the colour tags, while the tag's own word does not count as shown.
    /// </summary>
    [Theory]
    [InlineData("새 이야기", true)]
    [InlineData("이어하기", true)]
    [InlineData("붉은 장미", true)]
    [InlineData("color", false)]
    [InlineData("숨은 글", false)]
    [InlineData("투명한 글", false)]
    [InlineData("잘린 글", false)]
    [InlineData("화면 밖 글", false)]
    public void Only_what_a_player_can_see_shows(string text, bool shown)
    {
        Menu();
        Assert.Equal(shown, _driver.Shows(text));
    }

    [Fact]
    public void A_text_press_takes_the_control_showing_exactly_that_text_and_fails_when_covered_or_missing()
    {
        Menu();
        // Both captions contain this text, and the one equal to it wins. The next text equals no
        // caption, so the button containing it is taken.
        _driver.PressText("새 이야기");
        _driver.PressText("이어하기");
        Assert.Equal(["New", "Continue"], _pressed);

        // The label is visible, but it belongs to no button, so there is nothing to press.
        Assert.Equal("no visible control shows this text", Assert.Throws<DriverException>(() => _driver.PressText("붉은 장미")).Message);
        _driver.Find("Root/Cover").Show();
        // The driver presses where the control is and reports what lies on top there, whether the
        // control was named by text or by path.
        Assert.Equal("the press lands on Root/Cover", Assert.Throws<DriverException>(() => _driver.PressText("새 이야기")).Message);
        Assert.Equal("the press lands on Root/Cover", Assert.Throws<DriverException>(() => _driver.Press("Root/Continue")).Message);
        Assert.Equal(["New", "Continue"], _pressed);
        Assert.Equal("no object Root/Nope", Assert.Throws<DriverException>(() => _driver.Press("Root/Nope")).Message);
    }

    [Fact]
    public void Typing_and_keys_reach_the_game_through_the_next_frame_as_the_keyboard_sends_them()
    {
        InputField? field = null;
        var keys = new List<Key>();
        Load(root =>
        {
            field = root.CreateChild("Name", new Rect(0, 0, 300, 80)).AddComponent<InputField>();
            // Records the keys the game itself gets to see, next to what the field takes.
            root.AddComponent(new KeyProbe(keys));
        });

        Assert.Equal("no input field has the focus", Assert.Throws<DriverException>(() => _driver.Type("한")).Message);
        // Pressing the field gives it the focus that Type needs; without it the call above fails.
        _driver.Press("Root/Name");
        _driver.Type("한서윤");
        _driver.PressKey(Key.Backspace);
        Assert.Equal("한서", field!.Text);

        // A press outside the 300 x 80 field takes the focus away, so the next key goes to the
        // game.
        _driver.Host.Events.PointerDown(new Vec2(500, 500));
        _driver.PressKey(Key.Back);

        // The focused field had the Backspace to itself.
        Assert.Equal([Key.Back], keys);
    }

    [Fact]
    public void The_wheel_scrolls_a_list_into_view_and_fails_over_a_cover()
    {
        Load(root =>
        {
            // The list shows 200 of the 1000 units that its ten items fill.
            var list = root.CreateChild("List", new Rect(0, 0, 300, 200));
            list.AddComponent<Image>();
            list.AddComponent<ScrollView>();
            for (var i = 0; i < 10; i++)
            {
                Button(list, "Item" + i, new Rect(0, i * 100, 300, 100), "항목 " + i);
            }

            var cover = root.CreateChild("Cover", new Rect(0, 0, 720, 1280));
            cover.AddComponent<Image>();
            cover.Hide();
        });

        Assert.False(_driver.Shows("항목 5"));
        // Item 5 starts at 500, so a scroll of 480 puts it at 20, inside the list's 200.
        _driver.Scroll("Root/List", 480);
        Assert.True(_driver.Shows("항목 5"));
        _driver.PressText("항목 5");
        // Far more than the way back to the top; the position stops at 0 and does not go negative.
        _driver.Scroll("Root/List", -10000);
        Assert.Equal(0, _driver.Find("Root/List").RequireComponent<ScrollView>().Scroll);

        _driver.Find("Root/Cover").Show();
        Assert.Equal("the wheel turns over Root/Cover", Assert.Throws<DriverException>(() => _driver.Scroll("Root/List", 100)).Message);
        // Reported although the cover is still up: what the target is gets checked before what
        // lies over it.
        Assert.Equal("Root/List/Item0 is not a scroll list", Assert.Throws<DriverException>(() => _driver.Scroll("Root/List/Item0", 100)).Message);
        Assert.Equal(["Item5"], _pressed);
    }

    [Fact]
    public void Waits_are_limited_in_game_time_and_let_answers_and_timers_run()
    {
        var ready = false;
        // The timer starts with the scene, so it falls due at 2 s on the game clock.
        Load(_ => _f.Host.Scheduler.Once(2, () => ready = true));

        _driver.RunUntil(() => ready, 3, "ready");
        Assert.Equal(2, _f.Host.Clock.Time, 3);

        var start = _f.Host.Clock.Time;
        // A condition that is never met ends the wait at its limit, and the message gives the
        // limit and the caller's label.
        var e = Assert.Throws<DriverException>(() => _driver.RunUntil(() => false, 1.5, "never"));
        Assert.Equal("not within 1.5 s: never", e.Message);
        Assert.Equal(1.5, _f.Host.Clock.Time - start, 3);

        start = _f.Host.Clock.Time;
        _driver.Pass(0.5);
        Assert.Equal(0.5, _f.Host.Clock.Time - start, 3);
    }

    /// <summary>
    /// A story of numbered lines: each press prints the next one while the touch area is locked for
    /// half a second; the fourth line opens a choice; a loading cover hides the stage for the first second.
    /// </summary>
    private Label Story(int choiceAt = 4, int endAt = 0)
    {
        // Filled in by the build action during Load, so it is set by the time it is returned.
        Label? text = null;
        Load(root =>
        {
            var touch = root.CreateChild("Touch", new Rect(0, 0, 720, 1280)).AddComponent<Button>();
            text = Text(root, "Text", new Rect(0, 900, 720, 200), "");
            var choice = root.CreateChild("Choice", new Rect(0, 300, 720, 300));
            choice.Hide();
            Text(choice, "Answer", new Rect(0, 0, 720, 100), "답");
            var cover = root.CreateChild("Loading", new Rect(0, 0, 720, 1280));
            cover.AddComponent<Image>();
            // The cover lies over the touch area for the first second, so an early press would
            // land on it.
            _f.Host.Scheduler.Once(1, cover.Hide);
            var line = 0;
            touch.AddListener(() =>
            {
                line++;
                text!.Text = "line " + line;
                // Locked until the timer frees it half a second later; a driver that did not wait
                // would fail to press.
                touch.Interactable = false;
                _f.Host.Scheduler.Once(0.5, () => touch.Interactable = true);
                // Lines count from 1, so the default endAt of 0 never comes up, and a choiceAt
                // beyond the presses made keeps the choice shut.
                if (line == choiceAt)
                {
                    choice.Show();
                }

                // The end: a panel over the story, which is hidden (its touch area with it) a moment later.
                if (line == endAt)
                {
                    _f.Host.Scheduler.Once(0.2, () =>
                    {
                        touch.GameObject.Hide();
                        // Placed under the root and not under the touch area, so it shows although
                        // the story is hidden.
                        Text(root, "End", new Rect(0, 300, 720, 100), "다음 이야기");
                    });
                }
            });
        });

        // Load made a driver without options, which has no control to go on with.
        _driver = new SceneDriver(_f.Host, new SceneDriverOptions { AdvanceControl = "Root/Touch", ChoiceBox = "Root/Choice" });
        return text!;
    }

    [Fact]
    public void Going_on_waits_for_the_touch_area_to_be_free_and_stops_at_the_text_or_a_choice()
    {
        var text = Story();
        _driver.Advance();
        Assert.Equal("line 1", text.Text);
        // The first press had to wait for the cover to go at 1 s.
        Assert.True(_f.Host.Clock.Time >= 1, "pressed through the loading cover");

        _driver.AdvanceUntil("line 3");
        Assert.Equal("line 3", text.Text);
        // AdvanceUntil returns when the touch area is free again, not as soon as the text appears.
        Assert.True(_driver.Find("Root/Touch").RequireComponent<Button>().IsUsable, "the line was not out yet");

        _driver.AdvanceUntil("line 9");
        Assert.Equal("line 4", text.Text);
        Assert.True(_driver.ChoiceOpen);
        Assert.Equal("a choice is open", Assert.Throws<DriverException>(() => _driver.Advance(1)).Message);
    }

    [Fact]
    public void Going_on_stops_at_a_text_that_comes_with_the_story_hidden_and_at_one_already_shown()
    {
        Story(choiceAt: 100, endAt: 2);
        // The text comes 0.2 s after the second press, just as the touch area goes, so it must be
        // looked for while waiting and not only before a press.
        _driver.AdvanceUntil("다음 이야기");
        Assert.True(_driver.Shows("다음 이야기"));

        // Returns without a press because the text is already shown, although there is no story
        // left to go on with.
        _driver.AdvanceUntil("다음 이야기");
        Assert.Equal("no story is showing", Assert.Throws<DriverException>(() => _driver.AdvanceUntil("line 9")).Message);
    }

    [Fact]
    public void Going_on_fails_after_the_most_presses_and_where_no_story_shows()
    {
        var text = Story(choiceAt: 100);
        // Three presses print three lines, and the limit is reported instead of a fourth press.
        Assert.Equal("not shown after 3 presses", Assert.Throws<DriverException>(() => _driver.AdvanceUntil("line 9", maxPresses: 3)).Message);
        Assert.Equal("line 3", text.Text);

        _driver.Find("Root/Loading").Show();
        // The full second spent waiting here also lets the half-second unlock timer of the third
        // press run out, so it cannot undo the lock set below.
        Assert.Equal("the story's touch area stayed covered by Root/Loading for 1 s", Assert.Throws<DriverException>(() => _driver.Advance(1)).Message);
        _driver.Find("Root/Loading").Hide();
        _driver.Find("Root/Touch").RequireComponent<Button>().Interactable = false;
        Assert.Equal("the story's touch area stayed locked for 0.5 s", Assert.Throws<DriverException>(() => _driver.AdvanceUntil("line 9", secondsPerPress: 0.5)).Message);

        _driver.Find("Root/Touch").Hide();
        Assert.Equal("no story is showing", Assert.Throws<DriverException>(() => _driver.Advance()).Message);
        // A driver made without options is told apart from a story that is merely hidden.
        Assert.Equal("this game has no touch area to go on with", Assert.Throws<DriverException>(() => new SceneDriver(_f.Host).Advance()).Message);
    }

    [Fact]
    public void With_the_wall_clock_a_wait_past_its_game_time_goes_on_at_the_display_pace_until_its_wall_time_is_up_too()
    {
        // Frames that do not wait for the display: each is a hundredth of a wall second here, or a sixtieth once they wait.
        Load(_ => { });
        // The fake wall time, the frame count at its last reading, whether frames are paced, and
        // each switch the driver asks for.
        var (wall, seen, paced, waiting) = (0.0, _f.Host.Clock.FrameCount, false, new List<bool>());
        // Turns the frames run since the last reading into wall time at the current rate, so no
        // real clock is involved.
        double Wall()
        {
            wall += (_f.Host.Clock.FrameCount - seen) * (paced ? 1 / 60.0 : 0.01);
            seen = _f.Host.Clock.FrameCount;
            return wall;
        }

        // Wall() is called before paced changes, so that frames already run are counted at the old
        // rate.
        _driver = new SceneDriver(_f.Host, new SceneDriverOptions { Wall = new WallPace(Wall, w => { Wall(); paced = w; waiting.Add(w); }) });

        // What comes from outside the game on the wall clock (a server's restart) still arrives in time.
        var (start, wallStart) = (_f.Host.Clock.Time, Wall());
        // At sixty frames a second, 1 s of game time is 60 frames and 0.6 s of wall time. The
        // missing 0.3 s is then run at display pace, about 18 frames, so some 1.3 s of game time
        // pass in all.
        _driver.RunUntil(() => Wall() - wallStart >= 0.9, 1);
        Assert.InRange(_f.Host.Clock.Time - start, 1, 1.4);
        // Pacing is switched on once the game time is used up, and off again at the end.
        Assert.Equal([true, false], waiting.Distinct());

        waiting.Clear();
        wallStart = Wall();
        // Half a second of game time takes about 0.3 s on the wall here, so the wait goes on paced
        // until 0.5 s before it throws.
        Assert.Throws<DriverException>(() => _driver.RunUntil(() => false, 0.5));
        Assert.InRange(Wall() - wallStart, 0.5, 0.6);
        // The pace must also be given back when the wait fails, or later frames would stay slow.
        Assert.False(waiting.Last());

        // A wait that holds at once leaves the frames unpaced.
        waiting.Clear();
        _driver.RunUntil(() => true, 5);
        Assert.Equal([false], waiting);
    }

    private void Load(Action<SceneObject> build)
    {
        // The root fills the 720 x 1280 stage, which the covers and the off-stage label are
        // measured against.
        _f.Host.RegisterScene("S", scene => build(scene.CreateRoot("Root", new Rect(0, 0, 720, 1280))));
        _f.Host.LoadScene("S");
        _driver = new SceneDriver(_f.Host);
        // Runs one frame, so tests begin with the scene up and the variables set by the build
        // action filled.
        _f.Frames(1);
    }

    private void Button(SceneObject parent, string name, Rect rect, string caption)
    {
        var o = parent.CreateChild(name, rect);
        o.AddComponent<Button>().AddListener(() => _pressed.Add(name));
        // The caption is a child label of the button, inset by 10, so a press by text has to get
        // from the label to the button above it.
        Text(o, "Text", new Rect(10, 10, rect.Width - 20, rect.Height - 20), caption);
    }

    private static Label Text(SceneObject parent, string name, Rect rect, string text)
    {
        var label = parent.CreateChild(name, rect).AddComponent<Label>();
        label.Text = text;
        return label;
    }

    private sealed class KeyProbe(List<Key> keys) : Component
    {
        /// <summary>
        /// Reads the keys of the current frame at each update, so a key is recorded if it is still
        /// in the frame's input by then.
        /// </summary>
        protected internal override void Update() => keys.AddRange(GameHost.Current.Input.Frame.KeysPressed);
    }
}
