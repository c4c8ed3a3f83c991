/*
 * Runs two hosts in one process and checks that code reaches the right one through Component.Host
 * and GameHost.Current. Recorder notes its tag and the host it sees in each update and after a
 * wait, and the tests compare that pair with the fixture it came from. The async test follows one
 * flow over awaits, threads and a temporary override.
 */
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Tests.Engine;

/// <summary>Which host is current: two hosts side by side in one process, and a test's flow across awaits.</summary>
public sealed class CurrentHostTests : IDisposable
{
    private readonly EngineFixture _a = new();
    private readonly EngineFixture _b = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
    }

    [Fact]
    public void Each_host_is_current_in_its_own_callbacks_and_continuations_while_both_run_in_turn()
    {
        var seen = new List<(string Tag, GameHost Host)>();
        foreach (var (f, tag) in new[] { (_a, "a"), (_b, "b") })
        {
            f.Host.RegisterScene("S", scene => scene.CreateRoot("R").AddComponent(new Recorder { Tag = tag, Seen = seen }));
            f.Host.LoadScene("S");
        }

        // The hosts take turns frame by frame, so a current host left over from one would show up
        // in the other. Twenty frames outlast the 0.1 second wait, which takes about six at 60
        // frames a second.
        for (var i = 0; i < 20; i++)
        {
            _a.Frames(1);
            _b.Frames(1);
        }

        // These two make sure the continuations really ran; the check below would pass on updates
        // alone.
        Assert.Contains(seen, s => s.Tag == "a.resumed");
        Assert.Contains(seen, s => s.Tag == "b.resumed");
        Assert.All(seen, s => Assert.Same(s.Tag[0] == 'a' ? _a.Host : _b.Host, s.Host));
    }

    [Fact]
    public async Task A_flow_keeps_the_host_made_in_a_method_it_awaited_across_threads_and_MakeCurrent_overrides_it()
    {
        // Starts the test's own flow, in which the host made below becomes current. The last
        // assertion shows that _a and _b do not step in once that host is gone, though both are
        // still alive.
        GameHost.BeginFlow();
        // What an async method stores in an AsyncLocal is lost to its caller on return, so a host
        // made inside an awaited method is the hard case. The yield in MakeLater makes the fixture
        // come from a continuation.
        var f = await MakeLater();
        try
        {
            await Task.Run(() => Assert.Same(f.Host, GameHost.Current));
            await Task.Yield();
            Assert.Same(f.Host, GameHost.Current);
            // The override lasts as long as the using block, and the earlier host must come back
            // after it.
            using (_a.Host.MakeCurrent())
            {
                Assert.Same(_a.Host, GameHost.Current);
            }

            Assert.Same(f.Host, GameHost.Current);
        }
        finally
        {
            f.Dispose();
        }

        Assert.Throws<InvalidOperationException>(() => GameHost.Current);

        static async Task<EngineFixture> MakeLater()
        {
            await Task.Yield();
            return new EngineFixture();
        }
    }

    [Fact]
    public void A_component_called_while_another_host_is_current_reaches_its_own_host()
    {
        var recorder = new Recorder { Tag = "a" };
        _a.Host.RegisterScene("S", scene => scene.CreateRoot("R").AddComponent(recorder));
        _a.Host.LoadScene("S");

        // Host must come from the scene the component lives in, not from whichever host is current
        // at the call.
        using (_b.Host.MakeCurrent())
        {
            Assert.Same(_a.Host, recorder.HostNow);
        }
    }

    private sealed class Recorder : Component
    {
        public string Tag { get; init; } = "";

        public List<(string, GameHost)> Seen { get; init; } = [];

        public GameHost HostNow => Host;

        protected internal override void Start() => Run(Go());

        protected internal override void Update() => Seen.Add((Tag + ".update", Host));

        private async Task Go()
        {
            await Wait(0.1);
            Seen.Add((Tag + ".resumed", Host));
        }
    }
}
