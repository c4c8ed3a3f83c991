/*
 * Moves the keyboard's focus ring through a scene of buttons, a text field, a scroll list and an
 * overlay, and checks where it lands. Each test calls Build first, then queues keys and runs a
 * frame for them to be handled. Results are read from the name of the control the ring is on and
 * from the list of button presses. Build also keeps the scene objects by name, so tests can open
 * the panel or reach the field directly.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Tests.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Tests.UI;

public sealed class KeyboardFocusTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _pressed = [];
    private readonly Dictionary<string, SceneObject> _o = [];

    public void Dispose() => _f.Dispose();

    private KeyboardFocus Keys => _f.Host.Events.Keyboard;

    /// <summary>
    /// Null while no ring is shown, whatever Current holds, so a hidden ring and a ring on a
    /// control can't be mixed up.
    /// </summary>
    private string? On => Keys.Ring is null ? null : Keys.Current?.GameObject.Name;

    // Two rows of buttons (A B / C D), a field, a button under a cover, a full-screen button the ring
    // never visits, a scroll list whose second row lies below its view, and a panel (an overlay) with
    // two buttons of its own.
    private void Build(bool keepsTab = false)
    {
        _f.Host.RegisterScene("S", scene =>
        {
            scene.KeepsTab = keepsTab;
            var root = scene.CreateRoot("Root");
            var touch = Button(root, "Touch", new Rect(0, 0, 720, 1280));
            touch.Focusable = false;
            Button(root, "A", new Rect(40, 40, 200, 80));
            Button(root, "B", new Rect(400, 40, 200, 80));
            Button(root, "C", new Rect(40, 200, 200, 80));
            Button(root, "D", new Rect(400, 200, 200, 80));
            var field = root.CreateChild("Field", new Rect(40, 320, 400, 80));
            field.AddComponent<InputField>();
            _o["Field"] = field;
            Button(root, "Covered", new Rect(40, 440, 200, 80));
            // Created after the button and larger on all sides, so it lies over the whole of it
            // and takes its presses.
            root.CreateChild("Cover", new Rect(0, 420, 300, 120)).AddComponent<Image>();
            var list = root.CreateChild("List", new Rect(40, 600, 400, 200));
            list.AddComponent<ScrollView>();
            _o["List"] = list;
            Button(list, "Row0", new Rect(0, 0, 400, 150));
            // Starts at 300 in a view 200 high, so it is out of sight until the list scrolls.
            Button(list, "Row1", new Rect(0, 300, 400, 150));
            var panel = root.CreateChild("Panel", new Rect(0, 0, 720, 1280));
            panel.AddComponent<Image>();
            Button(panel, "Yes", new Rect(100, 600, 200, 80));
            Button(panel, "No", new Rect(400, 600, 200, 80));
            Overlay.Declare(panel, () => panel.SetActive(false));
            _o["Panel"] = panel;
        });
        _f.Host.LoadScene("S");
        _f.Frames(1);
    }

    /// <summary>
    /// Each button notes its own name when pressed. Names are also the dictionary keys, so a
    /// repeated name would replace the earlier object.
    /// </summary>
    private Button Button(SceneObject parent, string name, Rect rect)
    {
        var o = parent.CreateChild(name, rect);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.AddListener(() => _pressed.Add(name));
        _o[name] = o;
        return b;
    }

    private void Press(Key key)
    {
        _f.Backend.Queue.AddKey(key);
        _f.Frames(1);
    }

    [Fact]
    public void Tab_visits_every_control_a_press_could_reach_in_layout_order_and_comes_round_and_shift_tab_goes_back()
    {
        Build();
        Assert.Null(On);
        var visited = new List<string?>();
        // There are seven stops, so the eighth Tab shows the ring coming round to A.
        for (var i = 0; i < 8; i++)
        {
            Press(Key.Tab);
            visited.Add(On);
            if (On == "Field")
            {
                // Reaching the field with Tab also gives it the typing focus, not just the ring.
                Assert.Same(_o["Field"].GetComponent<InputField>(), _f.Host.Events.Focused);
            }
        }

        // The covered button and the full-screen one are never visited; the list's hidden row is scrolled to.
        Assert.Equal(["A", "B", "C", "D", "Field", "Row0", "Row1", "A"], visited);
        Press(Key.BackTab);
        Assert.Equal("Row1", On);
        Assert.True(_o["List"].GetComponent<ScrollView>()!.Scroll > 0);
    }

    [Fact]
    public void The_arrows_go_to_the_nearest_control_that_way_and_enter_or_space_press_the_one_the_ring_is_on()
    {
        Build();
        // With no ring yet, the first arrow only brings it up on the first control; the arrows
        // after it move it round the square from A to B, D, C and back to A.
        Press(Key.Down);
        Assert.Equal("A", On);
        Press(Key.Right);
        Assert.Equal("B", On);
        Press(Key.Down);
        Assert.Equal("D", On);
        Press(Key.Left);
        Assert.Equal("C", On);
        Press(Key.Up);
        Assert.Equal("A", On);
        Press(Key.Submit);
        Press(Key.Right);
        Press(Key.Space);
        Assert.Equal(["A", "B"], _pressed);
        Assert.NotNull(Keys.Ring);
    }

    [Fact]
    public void Inside_an_open_overlay_the_ring_keeps_to_it_comes_to_its_first_control_when_it_opens_and_goes_back_when_it_closes()
    {
        Build();
        Press(Key.Tab);
        Assert.Equal("A", On);
        // The ring waits on A. Opening the panel moves it to Yes, two Tabs go to No and round to
        // Yes again, and Back closes the panel and returns the ring to A.
        _o["Panel"].SetActive(true);
        _f.Frames(1);
        Assert.Equal("Yes", On);
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("Yes", On);
        Press(Key.Back);
        Assert.Equal("A", On);
    }

    [Fact]
    public void A_pointer_press_puts_the_ring_away_and_a_scene_that_keeps_tab_moves_it_only_by_the_arrows()
    {
        Build(keepsTab: true);
        Press(Key.Tab);
        Assert.Null(On);
        Press(Key.Down);
        Assert.Equal("A", On);
        // The point lies inside B, which spans 400 to 600 across and 40 to 120 down, so the click
        // presses B as well as hiding the ring.
        _f.Host.Events.Click(new Vec2(500, 80));
        Assert.Null(Keys.Ring);
        Assert.Equal(["B"], _pressed);

        // With no ring, Enter is left to the buttons' own keys.
        Press(Key.Submit);
        Assert.Equal(["B"], _pressed);
    }

    [Fact]
    public void A_field_keeps_the_keys_it_types_and_tab_or_down_leave_it_for_the_next_control()
    {
        Build();
        var field = _o["Field"].GetComponent<InputField>()!;
        field.Focus();
        _f.Backend.Queue.AddKey(Key.A, text: "a");
        // Left goes to the field while it is being edited, so the focus stays; Down then moves on
        // to Row0, passing the covered button, and the typed text is kept.
        _f.Backend.Queue.AddKey(Key.Left);
        _f.Frames(1);
        Assert.Same(field, _f.Host.Events.Focused);
        Press(Key.Down);
        Assert.Equal("Row0", On);
        Assert.Null(_f.Host.Events.Focused);
        Assert.Equal("a", field.Text);
    }
}
