/*
 * Drives the UI controls through a headless host. Build registers a scene, loads it and runs a
 * frame, so the controls are live before a test touches them. Input goes in by two ways: calls on
 * Host.Events take effect at once, while what is put in Backend.Queue waits for the next Frames
 * call. Most tests gather notifications in a list or a counter and compare the whole outcome, so
 * an extra one fails as surely as a missing one.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Tests.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_toggle_changed_by_code_notifies_like_a_tap_but_not_when_unchanged()
    {
        var changes = new List<bool>();
        Toggle? toggle = null;
        Build(root =>
        {
            toggle = root.CreateChild("T", new Rect(0, 0, 100, 100)).AddComponent<Toggle>();
            toggle.AddListener(changes.Add);
        });

        // From off, the first assignment notifies with true and the second changes nothing. The
        // click flips the toggle and notifies with false, and the last call turns it on silently,
        // which leaves two entries.
        toggle!.IsOn = true;
        toggle.IsOn = true;
        _f.Host.Events.Click(new Vec2(50, 50));
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void A_click_goes_to_the_topmost_control_and_a_cover_or_a_disabled_button_swallows_it()
    {
        var clicks = new List<string>();
        Button? under = null, over = null;
        SceneObject? cover = null;
        Build(root =>
        {
            // The two buttons overlap around (150, 150), where the later sibling lies on top; (50,
            // 50) belongs to "Under" alone.
            under = root.CreateChild("Under", new Rect(0, 0, 200, 200)).AddComponent<Button>();
            under.AddListener(() => clicks.Add("under"));
            over = root.CreateChild("Over", new Rect(100, 100, 200, 200)).AddComponent<Button>();
            over.AddListener(() => clicks.Add("over"));
            cover = root.CreateChild("Cover", new Rect(0, 0, 720, 1280));
            // An image without any listener is enough to catch a click. It starts hidden, so it
            // affects just the last one.
            cover.AddComponent<Image>();
            cover.SetActive(false);
        });

        _f.Host.Events.Click(new Vec2(50, 50));
        _f.Host.Events.Click(new Vec2(150, 150));
        over!.Interactable = false;
        // The disabled button keeps the click to itself; it doesn't fall through to "Under", which
        // also lies at this point.
        _f.Host.Events.Click(new Vec2(150, 150));
        cover!.SetActive(true);
        _f.Host.Events.Click(new Vec2(50, 50));
        Assert.Equal(["under", "over"], clicks);
    }

    [Fact]
    public void A_press_released_elsewhere_is_not_a_click_and_keys_press_shortcut_buttons()
    {
        var clicks = 0;
        Build(root =>
        {
            var b = root.CreateChild("B", new Rect(0, 0, 100, 100)).AddComponent<Button>();
            b.AddListener(() => clicks++);
            b.Shortcuts.Add(Key.Space);
        });

        _f.Host.Events.PointerDown(new Vec2(50, 50));
        // The release lands outside the button, so the press that began on it is dropped.
        _f.Host.Events.PointerUp(new Vec2(500, 500));
        Assert.Equal(0, clicks);

        _f.Backend.Queue.AddKey(Key.Space);
        _f.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_input_field_takes_typing_backspace_by_letter_paste_and_its_limit()
    {
        InputField? field = null;
        Build(root =>
        {
            var o = root.CreateChild("F", new Rect(0, 0, 300, 80));
            field = o.AddComponent<InputField>();
            field.CharacterLimit = 6;
            field.TextLabel = o.CreateChild("Text", new Rect(0, 0, 300, 80)).AddComponent<Label>();
        });

        // The click gives the field the focus, without which the typed text would have nowhere to
        // go.
        _f.Host.Events.Click(new Vec2(10, 10));
        _f.Backend.Queue.AddText("한글");
        _f.Frames(1);
        _f.Backend.Queue.AddKey(Key.Backspace);
        _f.Frames(1);
        _f.Backend.Clipboard = "かなabcdef";
        _f.Backend.Queue.AddKey(Key.Paste);
        _f.Frames(1);

        // Backspace takes the whole syllable 글 and leaves one letter. The limit of 6 then has room
        // for five of the eight pasted, so "かなabc" goes in and "def" is cut off.
        Assert.Equal("한かなabc", field!.Text);
        Assert.Equal(field.Text, field.TextLabel!.Text);
    }

    [Fact]
    public void Tab_and_shift_tab_move_the_focus_round_the_shown_fields()
    {
        var fields = new List<InputField>();
        Build(root =>
        {
            foreach (var (name, y) in new[] { ("A", 0f), ("B", 100f), ("Hidden", 200f) })
            {
                var o = root.CreateChild(name, new Rect(0, y, 300, 80));
                fields.Add(o.AddComponent<InputField>());
            }

            // Hidden but still in the scene, so the focus has to pass it over.
            fields[2].GameObject.SetActive(false);
        });

        _f.Host.Events.Click(new Vec2(10, 10));
        var visits = new List<InputField?>();
        // One key per frame, so that the focus can be noted after each step. From A, Tab goes to
        // B, the next Tab skips the hidden field and wraps round to A, and BackTab wraps the other
        // way to B.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.BackTab })
        {
            _f.Backend.Queue.AddKey(key);
            _f.Frames(1);
            visits.Add(_f.Host.Events.Focused);
        }

        Assert.Equal([fields[1], fields[0], fields[1]], visits);
        Assert.False(fields[0].IsFocused);
        _f.Backend.Queue.AddText("둘");
        _f.Frames(1);
        // B has the focus last, so the text lands there and A stays empty.
        Assert.Equal(["", "둘"], fields.Take(2).Select(f => f.Text));
    }

    [Fact]
    public void A_slider_clamps_snaps_and_notifies_on_change_only()
    {
        var values = new List<float>();
        Slider? slider = null;
        Build(root =>
        {
            slider = root.CreateChild("S", new Rect(0, 0, 100, 20)).AddComponent<Slider>();
            slider.MaxValue = 100;
            slider.WholeNumbers = true;
            slider.AddListener(values.Add);
        });

        // 25.4 snaps to 25 and notifies; 25 is no change and stays silent; 250 is clamped to 100.
        // The click halfway along the 100-wide track gives 50.
        slider!.Value = 25.4f;
        slider.Value = 25;
        slider.Value = 250;
        _f.Host.Events.Click(new Vec2(50, 10));
        Assert.Equal([25f, 100f, 50f], values);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks_and_a_throwing_handler_is_logged_while_the_game_goes_on()
    {
        var calls = new List<string>();
        Build(root =>
        {
            var b = root.CreateChild("B", new Rect(0, 0, 100, 100)).AddComponent<Button>();
            // The throwing listener comes first on purpose: the one after it must still be called.
            b.AddListener(() => throw new InvalidOperationException("handler broke"));
            b.AddListener(() => calls.Add("second"));
        });

        // Both events are queued before the frame runs, so one frame has to handle them in order
        // for the click to count.
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Down, new Vec2(50, 50)));
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Up, new Vec2(50, 50)));
        _f.Frames(1);
        Assert.Equal(["second"], calls);
        Assert.Contains(_f.Host.Log.Lines, l => l.StartsWith("ERROR exception: System.InvalidOperationException: handler broke", StringComparison.Ordinal));

        // The same press again, the frame after: the game still answers.
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Down, new Vec2(50, 50)));
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Up, new Vec2(50, 50)));
        _f.Frames(1);
        Assert.Equal(["second", "second"], calls);
    }

    [Fact]
    public void Presses_carried_to_the_next_frame_act_on_what_came_up_after_they_were_read()
    {
        var clicks = 0;
        Raiser? raiser = null;
        Build(root =>
        {
            var panel = root.CreateChild("Panel", new Rect(0, 0, 100, 100));
            var b = panel.AddComponent<Button>();
            b.AddListener(() => clicks++);
            b.Shortcuts.Add(Key.Space);
            panel.SetActive(false);
            // The raiser sits on the root, which stays active; on the hidden panel its Update
            // would not run.
            raiser = root.AddComponent<Raiser>();
            raiser.Panel = panel;
        });
        var at = new Vec2(50, 50);

        // Read while the panel is hidden: the release of an earlier press, a click, a key and its repeat.
        raiser!.Carry = true;
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Up, at));
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Down, at));
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Up, at));
        _f.Backend.Queue.AddKey(Key.Space);
        _f.Backend.Queue.AddKey(Key.Space, repeat: true);
        _f.Frames(1);
        // The frame's input is handled before Update shows the panel, so nothing has been hit yet.
        Assert.Equal(0, clicks);
        _f.Frames(1);
        // The Down and Up pair gives one click and the space key another. The release without a
        // press and the key's repeat add none.
        Assert.Equal(2, clicks);

        // A carried press goes before the next frame's own input: released there, it clicks.
        raiser.Carry = true;
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Down, at));
        _f.Frames(1);
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Up, at));
        _f.Frames(1);
        Assert.Equal(3, clicks);

        // Between frames there is nothing to carry: the last frame's click is not pressed again.
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Down, at));
        _f.Backend.Queue.Pointer.Add(new PointerEvent(PointerAction.Up, at));
        _f.Frames(1);
        // Called outside a frame, after the click that brought the count to 4; the two frames that
        // follow must not raise it.
        _f.Host.Input.CarryPresses();
        _f.Frames(2);
        Assert.Equal(4, clicks);
    }

    /// <summary>Once told to, shows its panel after the frame's input and hands that input on.</summary>
    private sealed class Raiser : Component
    {
        /// <summary>
        /// Set while the scene is built, before any frame asks for a carry, so Update doesn't meet
        /// the null.
        /// </summary>
        public SceneObject Panel { get; set; } = null!;

        public bool Carry { get; set; }

        protected internal override void Update()
        {
            if (Carry)
            {
                // Cleared first, so that one request hands on one frame's input; left set, the
                // same presses would be carried again frame after frame.
                Carry = false;
                Panel.SetActive(true);
                Host.Input.CarryPresses();
            }
        }
    }

    /// <summary>
    /// The frame run after loading lets the scene come up, so the controls captured in the callback
    /// are ready when this returns. The scene name can repeat, because each test has its own host.
    /// </summary>
    private void Build(Action<SceneObject> build)
    {
        _f.Host.RegisterScene("S", scene => build(scene.CreateRoot("Root")));
        _f.Host.LoadScene("S");
        _f.Frames(1);
    }
}
