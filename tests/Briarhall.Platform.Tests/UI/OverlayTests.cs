/*
 * Checks how overlays stack, which one the back key or a click on a dimmer closes, and when
 * neither may pass to what lies beneath. Build declares three overlays, each with a close action
 * that notes its name and hides it, and gives the scene a back action that notes itself. Tests
 * show overlays by activating their objects, then send Back or a click and compare the notes in
 * order.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Tests.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Tests.UI;

public sealed class OverlayTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _did = [];
    private readonly Dictionary<string, SceneObject> _o = [];
    /// <summary>
    /// Read when the popup is asked whether it may close, so a test can change it after the scene
    /// is built.
    /// </summary>
    private bool _holds;

    public void Dispose() => _f.Dispose();

    // A scene with a panel, a question that can open over it and a popup of its own, each with a
    // dimmer; a card on the panel catches presses; the scene's own back action is noted.
    private void Build()
    {
        _f.Host.RegisterScene("S", scene =>
        {
            var root = scene.CreateRoot("Root");
            scene.Back = () => _did.Add("scene back");
            foreach (var name in new[] { "Panel", "Popup" })
            {
                var o = root.CreateChild(name, new Rect(0, 0, 720, 1280));
                var dim = o.CreateChild("Dim", new Rect(0, 0, 720, 1280));
                dim.AddComponent<Image>();
                o.CreateChild("Card", new Rect(200, 200, 300, 300)).AddComponent<Image>();
                // The last argument says whether the overlay may close now: it is false just for
                // the popup while _holds is set, so the panel can close at any time.
                Overlay.Declare(o, () => { _did.Add("close " + name); o.SetActive(false); }, dim, () => !_holds || name != "Popup");
                _o[name] = o;
            }

            // A child of the panel, so it disappears with the panel and is drawn over it but under
            // the popup, which comes later in the root.
            var question = _o["Panel"].CreateChild("Question", new Rect(0, 0, 720, 1280));
            Overlay.Declare(question, () => { _did.Add("close Question"); question.SetActive(false); }, question.CreateChild("Dim", new Rect(0, 0, 720, 1280)));
            _o["Question"] = question;
        });
        _f.Host.LoadScene("S");
        _f.Frames(1);
    }

    private void Back()
    {
        _f.Backend.Queue.AddKey(Key.Back);
        _f.Frames(1);
    }

    [Fact]
    public void Overlays_start_hidden_and_their_dimmers_take_no_press_until_shown()
    {
        Build();
        Assert.All(_o.Values, o => Assert.False(o.ActiveSelf));
        Assert.Null(_f.Host.Events.Raycast(new Vec2(10, 10)));
        _f.Host.Events.Click(new Vec2(10, 10));
        Assert.Empty(_did);
    }

    [Fact]
    public void The_back_key_closes_the_top_overlay_one_at_a_time_then_does_the_scene_s_back_action()
    {
        Build();
        _o["Panel"].SetActive(true);
        _o["Question"].SetActive(true);
        _o["Popup"].SetActive(true);
        Assert.Equal(_o["Popup"], _f.Host.Overlays.Top?.GameObject);
        Back();
        Back();
        Back();
        Back();
        Assert.Equal(["close Popup", "close Question", "close Panel", "scene back"], _did);
        Assert.Empty(_f.Host.Overlays.Shown);
    }

    [Fact]
    public void The_top_is_the_overlay_drawn_over_the_others_whatever_order_they_opened_in()
    {
        Build();
        // Opened first on purpose: if the order of opening decided, Back would close the panel
        // instead.
        _o["Popup"].SetActive(true);
        _o["Panel"].SetActive(true);

        // The popup is drawn after the panel: it is what the player sees on top.
        Back();
        Assert.Equal(["close Popup"], _did);
    }

    [Fact]
    public void A_click_on_a_dimmer_closes_the_top_overlay_and_a_click_on_its_card_does_not()
    {
        Build();
        _o["Panel"].SetActive(true);
        // This point is inside the card, which spans 200 to 500 both ways; the later click at 10,
        // 10 meets nothing but the dimmer.
        _f.Host.Events.Click(new Vec2(300, 300));
        Assert.Empty(_did);
        _f.Host.Events.Click(new Vec2(10, 10));
        Assert.Equal(["close Panel"], _did);
        Assert.Null(_f.Host.Overlays.Top);
    }

    [Fact]
    public void An_overlay_that_holds_keeps_the_back_key_and_the_dimmer_from_everything_under_it()
    {
        Build();
        _o["Panel"].SetActive(true);
        _o["Popup"].SetActive(true);
        _holds = true;
        // The popup refuses to close, and the key must stop there: falling through would close the
        // panel or run the scene's back action, and either would leave a note.
        Back();
        _f.Host.Events.Click(new Vec2(10, 10));
        Assert.Empty(_did);
        _holds = false;
        Back();
        Assert.Equal(["close Popup"], _did);
    }

    [Fact]
    public void A_panel_hidden_with_its_question_open_takes_the_question_off_the_stack_and_a_focused_field_keeps_the_key()
    {
        Build();
        _o["Panel"].SetActive(true);
        _o["Question"].SetActive(true);
        // Just the panel is hidden; the question's own close action does not run, yet it must
        // leave the stack.
        _o["Panel"].SetActive(false);
        Assert.Null(_f.Host.Overlays.Top);

        var field = _f.Host.ActiveScene!.Roots[0].CreateChild("Field", new Rect(0, 0, 100, 100));
        var input = field.AddComponent<InputField>();
        // The focused field takes Back for itself, so the scene's back action is not noted.
        input.Focus();
        Back();
        Assert.Empty(_did);
    }
}
