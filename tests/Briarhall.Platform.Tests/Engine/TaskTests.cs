using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Tests.Engine;

public sealed class TaskTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    // At 60 fps a wait ends at the first frame at or after its end time: 0.02 s → 2 frames, 0.04 s → 3.
    [InlineData(0.02, 2)]
    [InlineData(0.04, 3)]
    [InlineData(1.0 / 60, 1)]
    [InlineData(0.5, 30)]
    [InlineData(0, 1)]
    public void Waits_round_up_to_whole_frames(double seconds, int frames)
    {
        var waiter = Load(new Waiter { Seconds = seconds });
        _f.Frames(1); // Start registers the wait at this frame
        var start = _f.Host.Clock.FrameCount;
        while (!waiter.Done)
        {
            _f.Frames(1);
            Assert.True(_f.Host.Clock.FrameCount - start <= frames, "wait ran long");
        }

        Assert.Equal(frames, waiter.DoneAtFrame - start);
    }

    [Fact]
    public void Chained_waits_each_round_up_so_ten_delays_of_four_hundredths_take_thirty_frames()
    {
        var waiter = Load(new Waiter { Seconds = 0.04, Repeats = 10 });
        _f.Frames(1);
        var start = _f.Host.Clock.FrameCount;
        _f.Frames(40);
        Assert.Equal(30, waiter.DoneAtFrame - start);
    }

    [Fact]
    public void A_pending_task_is_dropped_when_its_scene_unloads()
    {
        var waiter = Load(new Waiter { Seconds = 0.5 });
        _f.Host.RegisterScene("Other", scene => scene.CreateRoot("Other"));
        _f.Frames(1);
        _f.Host.LoadScene("Other");
        _f.Frames(60);
        Assert.False(waiter.Done);
        Assert.Empty(_f.Host.Faults);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_continuation_queued_before_its_scene_unloads_never_runs_afterwards(bool unload, int ran)
    {
        var answer = new TaskCompletionSource();
        var waiter = Load(new Waiter { Until = answer.Task });
        _f.Host.RegisterScene("Other", scene => scene.CreateRoot("Other"));
        _f.Frames(1);

        // Completed off the main thread: the continuation is queued for the next pump, not run here.
        answer.SetResult();
        Assert.False(waiter.Done);
        if (unload)
        {
            _f.Host.LoadScene("Other");
        }

        Assert.Equal(ran, _f.Host.Pump());
        Assert.Equal(!unload, waiter.Done);
        Assert.Empty(_f.Host.Faults);
    }

    [Fact]
    public void A_task_started_by_a_click_belongs_to_the_clicked_control_s_scene()
    {
        var resumed = false;
        _f.Host.RegisterScene("S", scene =>
        {
            var button = scene.CreateRoot("B", new Rect(0, 0, 100, 100)).AddComponent<Briarhall.Platform.UI.Button>();
            button.AddListener(() => _f.Host.Observe(Later()));
        });
        _f.Host.RegisterScene("Other", scene => scene.CreateRoot("Other"));
        _f.Host.LoadScene("S");
        _f.Frames(1);

        _f.Host.Events.Click(new Vec2(50, 50));
        _f.Host.LoadScene("Other");
        _f.Frames(30);
        Assert.False(resumed);
        Assert.Empty(_f.Host.Faults);

        async Task Later()
        {
            await _f.Host.Scheduler.Delay(0.1);
            resumed = true;
        }
    }

    [Fact]
    public void A_repeating_timer_keeps_its_pace_from_its_due_times()
    {
        var fired = new List<long>();
        Load(new TimerOwner { OnFire = () => fired.Add(_f.Host.Clock.FrameCount) });
        _f.Frames(1); // Start: first after 2 s, then every 1 s
        var start = _f.Host.Clock.FrameCount;
        _f.Frames(250);
        Assert.Equal([start + 120, start + 180, start + 240], fired);
    }

    private T Load<T>(T component)
        where T : Component
    {
        _f.Host.RegisterScene("S", scene => scene.CreateRoot("R").AddComponent(component));
        _f.Host.LoadScene("S");
        return component;
    }

    private sealed class Waiter : Component
    {
        public double Seconds { get; init; }

        public int Repeats { get; init; } = 1;

        /// <summary>A task awaited instead of the waits.</summary>
        public Task? Until { get; init; }

        public bool Done { get; private set; }

        public long DoneAtFrame { get; private set; }

        protected internal override void Start() => Run(Go());

        private async Task Go()
        {
            if (Until is not null)
            {
                await Until;
            }
            else
            {
                for (var i = 0; i < Repeats; i++)
                {
                    await Wait(Seconds);
                }
            }

            Done = true;
            DoneAtFrame = Host.Clock.FrameCount;
        }
    }

    private sealed class TimerOwner : Component
    {
        public Action OnFire { get; init; } = () => { };

        protected internal override void Start() => Host.Scheduler.Repeat(2.0, 1.0, OnFire);
    }
}
