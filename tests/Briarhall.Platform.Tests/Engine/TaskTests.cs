/*
 * Checks how waits, timers and awaited tasks follow the host's frames and scenes. Waiter and
 * TimerOwner start their work in Start, so a test loads one, runs a frame to get it going, and
 * counts frames from there. Work belongs to the scene it was started from and is dropped when that
 * scene unloads. The last two tests cover SecondsUntilWork, the time a window may sleep, and a
 * real-clock host that does sleep that long.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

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
            // Also ends the loop when the wait never finishes, since Done alone would keep it
            // going forever.
            Assert.True(_f.Host.Clock.FrameCount - start <= frames, "wait ran long");
        }

        Assert.Equal(frames, waiter.DoneAtFrame - start);
    }

    [Fact]
    public void Chained_waits_each_round_up_so_ten_delays_of_four_hundredths_take_thirty_frames()
    {
        // Each wait begins at the frame where the one before ended, so rounding adds up: 0.04
        // seconds is 2.4 frames, rounded to 3, and ten of them take 30. One wait of 0.4 seconds
        // would take 24.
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
        // Twice the 30 frames the wait needed, so a task that was still alive would have finished
        // by now.
        _f.Frames(60);
        Assert.False(waiter.Done);
        Assert.Empty(_f.Host.Faults);
    }

    /// <summary>
    /// With the scene kept, Pump runs the one queued continuation; with it unloaded, the
    /// continuation is dropped and the count is 0.
    /// </summary>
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
            // Later waits on the host's scheduler and names no component, so only the click can
            // tie it to scene S.
            button.AddListener(() => _f.Host.Observe(Later()));
        });
        _f.Host.RegisterScene("Other", scene => scene.CreateRoot("Other"));
        _f.Host.LoadScene("S");
        _f.Frames(1);

        _f.Host.Events.Click(new Vec2(50, 50));
        _f.Host.LoadScene("Other");
        // Half a second, well past the 0.1 second delay.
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
        // At 60 frames a second, 2 seconds are 120 frames and each further second 60. The next
        // firing, at 300, lies beyond the 250 frames run.
        Assert.Equal([start + 120, start + 180, start + 240], fired);
    }

    [Fact]
    public void The_time_until_work_is_the_earliest_live_wait_or_timer_and_none_while_an_answer_waits()
    {
        // Infinity means nothing is scheduled. The waiter loaded next adds no time either, because
        // it waits for an answer and not for the clock.
        Assert.Equal(double.PositiveInfinity, _f.Host.SecondsUntilWork);
        var answer = new TaskCompletionSource();
        Load(new Waiter { Until = answer.Task });
        _f.Frames(1);
        var soon = _f.Host.Scheduler.Once(0.5, () => { });
        _f.Host.Scheduler.Repeat(2, 1, () => { });
        Assert.Equal(0.5, _f.Host.SecondsUntilWork, 9);
        soon.Cancel();
        Assert.Equal(2, _f.Host.SecondsUntilWork, 9);

        // An answer completed off the main thread waits in the queue: there is work now.
        answer.SetResult();
        Assert.Equal(0, _f.Host.SecondsUntilWork);
        _f.Host.Pump();
        // Pump runs queued continuations without moving the clock, so the timer is still 2 seconds
        // away.
        Assert.Equal(2, _f.Host.SecondsUntilWork, 9);

        // A wait of a scene that has gone is not work.
        Load(new Waiter { Seconds = 0.25 });
        _f.Frames(1);
        Assert.Equal(0.25, _f.Host.SecondsUntilWork, 9);
        _f.Host.RegisterScene("Other", scene => scene.CreateRoot("Other"));
        _f.Host.LoadScene("Other");
        // The repeating timer was set by the test and not by a scene, so it survives the load. One
        // frame has passed since, which leaves 2 seconds less a sixtieth.
        Assert.Equal(2 - (1 / 60.0), _f.Host.SecondsUntilWork, 9);
    }

    [Fact]
    public void A_timer_that_comes_due_while_the_window_sleeps_in_its_poll_fires_in_that_frame()
    {
        // A window that sleeps until the game's next work is due, as a still screen does.
        var headless = new HeadlessBackend();
        // The backend needs the host and the host needs the backend, so the lambda reads this
        // variable later, when the first frame polls for input.
        GameHost? host = null;
        using var sleeper = new SleepingBackend(headless, () => host!.SecondsUntilWork);
        host = new GameHost(new HostOptions { DataFolder = _f.Folder, Clock = new RealClock(), Backend = sleeper, DeviceId = "test-device" });
        using (host)
        {
            host.RunFrame();
            var fired = false;
            host.Scheduler.Once(0.05, () => fired = true);
            // The poll sleeps past the 0.05 seconds, and the timer must fire in this same frame. A
            // host that took the time only before polling would miss it until the next one.
            host.RunFrame();
            Assert.True(fired);
        }
    }

    private sealed class SleepingBackend(HeadlessBackend inner, Func<double> untilWork) : IBackend
    {
        public IRenderer Renderer => inner.Renderer;

        public ITextMeasurer Text => inner.Text;

        public IAudioDevice Audio => inner.Audio;

        public ISystemBackend System => inner.System;

        public bool ShouldClose => false;

        public InputFrame PollInput()
        {
            var left = untilWork();
            // Zero means there is work now. The upper limit keeps out long sleeps and infinity,
            // which TimeSpan.FromSeconds cannot take.
            if (left > 0 && left < 1)
            {
                // The extra 5 milliseconds put the wake-up after the due time, not just short of
                // it.
                Thread.Sleep(TimeSpan.FromSeconds(left + 0.005));
            }

            return inner.PollInput();
        }

        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// Registers under the same name each time, so a second call replaces the layout and unloads
    /// the component loaded before. The scene holds this very instance, which lets the test read
    /// its results.
    /// </summary>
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
            // Recorded where the work resumes, so tests can check the exact frame even after
            // running more.
            DoneAtFrame = Host.Clock.FrameCount;
        }
    }

    private sealed class TimerOwner : Component
    {
        public Action OnFire { get; init; } = () => { };

        protected internal override void Start() => Host.Scheduler.Repeat(2.0, 1.0, OnFire);
    }
}
