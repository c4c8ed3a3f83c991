/*
 * Checks when components wake, start, update and die as scenes load, objects are shown and hidden,
 * and frames run. Probe components write each call into _journal, and the tests compare it as an
 * exact sequence, clearing it between stages. Further tests cover objects that outlive their
 * scene, loads asked for in the middle of a frame, and components that get their view from the
 * layout.
 */
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Tests.Engine;

public sealed class LifeCycleTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Components_run_their_life_cycle_in_the_documented_order()
    {
        SceneObject? hidden = null;
        _f.Host.RegisterScene("One", scene =>
        {
            var root = scene.CreateRoot("Root");
            root.AddComponent(new Probe { Journal = _journal, Tag = "shown" });
            hidden = root.CreateChild("Hidden");
            // Hidden before the probe is added, so the probe must not wake during the load.
            hidden.SetActive(false);
            hidden.AddComponent(new Probe { Journal = _journal, Tag = "hidden" });
        });
        _f.Host.RegisterScene("Two", scene => scene.CreateRoot("Other"));

        _f.Host.LoadScene("One");
        // Loading wakes and enables the shown probe at once, but Start waits for the first frame.
        Assert.Equal(["shown.Awake", "shown.OnEnable"], _journal);

        _f.Frames(1);
        Assert.Equal(["shown.Awake", "shown.OnEnable", "shown.Start", "shown.Update", "shown.LateUpdate"], _journal);

        // A component of an object that starts hidden is created when the object is first shown.
        _journal.Clear();
        hidden!.SetActive(true);
        Assert.Equal(["hidden.Awake", "hidden.OnEnable"], _journal);
        // Hiding and showing again gives OnDisable and OnEnable without a second Awake, which
        // comes once in a component's life.
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal(["hidden.Awake", "hidden.OnEnable", "hidden.OnDisable", "hidden.OnEnable"], _journal);

        _journal.Clear();
        _f.Host.LoadScene("Two");
        // Every OnDisable comes before the first OnDestroy, so a component being disabled can
        // still reach its neighbours. The hidden probe takes part because it was left active
        // above.
        Assert.Equal(["shown.OnDisable", "hidden.OnDisable", "shown.OnDestroy", "hidden.OnDestroy"], _journal);
    }

    [Fact]
    public void A_persistent_object_survives_scene_loads_and_is_found_by_name()
    {
        _f.Host.RegisterScene("Boot", scene =>
        {
            var keep = scene.CreateRoot("Keep");
            keep.AddComponent(new Probe { Journal = _journal, Tag = "keep" });
            keep.DontDestroyOnLoad();
            keep.CreateChild("popup").SetActive(false);
        });
        _f.Host.RegisterScene("Main", scene => scene.CreateRoot("MainRoot"));

        _f.Host.LoadScene("Boot");
        _f.Host.LoadScene("Main");
        // The second load of Main covers leaving a scene in which the object was not made.
        _f.Host.LoadScene("Main");

        var keep = SceneObject.FindActive("Keep");
        Assert.NotNull(keep);
        // The popup is still there but inactive: a search from its parent finds it, while
        // FindActive passes over it.
        Assert.NotNull(keep.Find("popup"));
        Assert.Null(SceneObject.FindActive("popup"));
        Assert.DoesNotContain("keep.OnDestroy", _journal);
    }

    [Fact]
    public void A_scene_load_requested_during_a_frame_happens_at_the_end_of_that_frame()
    {
        _f.Host.RegisterScene("A", scene => scene.CreateRoot("A").AddComponent(new LoadOnUpdate()));
        _f.Host.RegisterScene("B", scene => scene.CreateRoot("B"));
        _f.Host.LoadScene("A");
        _f.Frames(1);
        Assert.Equal("B", _f.Host.ActiveScene!.Name);
    }

    [Fact]
    public void A_view_given_after_the_component_is_added_is_there_when_it_wakes_and_a_missing_or_second_one_is_a_loud_error()
    {
        Viewed? wired = null;
        Viewed? unwired = null;
        _f.Host.RegisterScene("Wired", scene =>
        {
            // The component is added first and its View set after, within the same layout call.
            // This works only because Awake waits until the layout has finished.
            wired = scene.CreateRoot("Wired").AddComponent<Viewed>();
            wired.View = new ViewedPieces { Caption = "shown" };
        });
        _f.Host.RegisterScene("Unwired", scene => unwired = scene.CreateRoot("Unwired").AddComponent<Viewed>());

        _f.Host.LoadScene("Wired");
        Assert.Equal("shown", wired!.SeenAtWake);
        // The second view is refused and the first one stays, as the caption check below shows.
        var twice = Assert.Throws<InvalidOperationException>(() => wired.View = new ViewedPieces { Caption = "again" });
        Assert.Contains("'Wired' already has its ViewedPieces", twice.Message);
        Assert.Equal("shown", wired.View.Caption);

        _f.Host.LoadScene("Unwired");
        // Reading View inside Awake throws, and the host keeps the exception in Faults instead of
        // letting it out of LoadScene. SeenAtWake stays null because the throw comes before the
        // assignment.
        var missing = Assert.Single(_f.Host.Faults);
        Assert.IsType<InvalidOperationException>(missing);
        Assert.Contains("Viewed on 'Unwired' was used before its layout gave it its ViewedPieces", missing.Message);
        Assert.Null(unwired!.SeenAtWake);
    }

    private sealed class ViewedPieces
    {
        public required string Caption { get; init; }
    }

    private sealed class Viewed : ViewedComponent<ViewedPieces>
    {
        public string? SeenAtWake { get; private set; }

        protected internal override void Awake() => SeenAtWake = View.Caption;
    }

    private sealed class LoadOnUpdate : Component
    {
        protected internal override void Update()
        {
            // Only a request at this point: the active scene changes after the frame, which the
            // test sees once Frames returns.
            Host.LoadScene("B");
            // The rest of this frame still belongs to scene A.
            Assert.Equal("A", Host.ActiveScene!.Name);
        }
    }
}
