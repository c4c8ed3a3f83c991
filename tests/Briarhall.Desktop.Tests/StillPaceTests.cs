using System.Diagnostics;
using Briarhall.Desktop.Backend;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// The frame loop on a still screen: it sleeps at the still pace once nothing has changed for a
/// while, and wakes at once for the game's own work (a timer, a server answer) and for what that work
/// changes. The still pace is made very long here, so that a loop that sleeps through the work shows
/// as a frame of half a minute, whatever the machine's load.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StillPaceTests(WindowFixture window)
{
    private static readonly TimeSpan LongStill = TimeSpan.FromSeconds(30);

    [WindowFact]
    public void A_still_screen_sleeps_until_a_timer_or_an_answer_is_due_and_idle_motion_keeps_the_idle_pace()
    {
        window.Resize(360, 640);
        using var host = window.NewHost(out _, new RealClock());
        Label? label = null;
        SceneObject? dot = null;
        Answerer? answerer = null;
        host.RegisterScene("S", scene =>
        {
            var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
            root.CreateFill("Bg").AddComponent<Image>().Color = new Color(0.2f, 0.1f, 0.3f);
            label = root.CreateChild("Text", new Rect(40, 600, 640, 80)).AddComponent<Label>();
            (label.Text, label.Color) = ("아가씨", Color.White);
            dot = root.CreateChild("Dot", new Rect(100, 200, 40, 40));
            dot.AddComponent<Image>().Sprite = Sprite.Solid("dot", 4, 4, 240, 200, 80);
            answerer = root.AddComponent<Answerer>();
        });
        host.LoadScene("S");
        var backend = window.Backend;
        var renderer = backend.Window;
        var (after, interval) = (renderer.StillAfter, renderer.StillInterval);
        (renderer.StillAfter, renderer.StillInterval) = (TimeSpan.FromSeconds(0.3), LongStill);
        (backend.PaceIdleFrames, backend.UntilWork) = (true, () => host.SecondsUntilWork);
        try
        {
            // A picture drifting as idle motion does keeps the idle pace, never the still one (past
            // the while the first frame's whole painting counts as activity).
            var watch = Stopwatch.StartNew();
            for (var x = 100f; watch.Elapsed < RaylibRenderer.ActiveFor + TimeSpan.FromSeconds(1); x += 1.5f)
            {
                dot!.Rect = new Rect(x, 200, 40, 40);
                host.RunFrame();
                Assert.Equal(0, renderer.StillFrameDue);
            }

            BecomeStill(host);

            // A timer due soon wakes the sleeping loop, and what it shows is painted at once.
            var fired = false;
            host.Scheduler.Once(0.1, () => (fired, label!.Text) = (true, "아가씨, 깨셨어요?"));
            watch.Restart();
            host.RunFrame();
            Assert.True(fired, "the timer did not fire in the frame it woke");
            Assert.True(watch.Elapsed < LongStill / 3, "the loop slept through the timer: " + watch.Elapsed);
            Assert.Equal(0, renderer.StillFrameDue);

            // So does a server answer, handed to the main thread while the loop sleeps.
            BecomeStill(host);
            _ = Task.Run(async () =>
            {
                await Task.Delay(100);
                answerer!.Answer.SetResult("네");
            });
            watch.Restart();
            while (!answerer!.Answered && watch.Elapsed < LongStill)
            {
                host.RunFrame();
            }

            Assert.True(watch.Elapsed < LongStill / 3, "the loop slept through the answer: " + watch.Elapsed);
        }
        finally
        {
            (renderer.StillAfter, renderer.StillInterval) = (after, interval);
            (backend.PaceIdleFrames, backend.UntilWork) = (false, null);
        }
    }

    /// <summary>Frames run, with nothing changing, until the loop is at the still pace (once the last change's activity is over).</summary>
    private void BecomeStill(GameHost host)
    {
        var renderer = window.Backend.Window;
        var watch = Stopwatch.StartNew();
        while (renderer.StillFrameDue == 0 && watch.Elapsed < RaylibRenderer.ActiveFor * 3)
        {
            host.RunFrame();
        }

        Assert.NotEqual(0, renderer.StillFrameDue);
    }

    /// <summary>Waits for an answer as a server call does, on the main thread.</summary>
    private sealed class Answerer : Component
    {
        public TaskCompletionSource<string> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool Answered { get; private set; }

        protected override void Start() => Run(Wait());

        private async Task Wait()
        {
            await Answer.Task;
            Answered = true;
        }
    }
}
