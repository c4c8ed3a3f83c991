using Briarhall.Desktop.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Raylib_cs;
using Color = Briarhall.Platform.Engine.Color;
using Image = Briarhall.Platform.UI.Image;

namespace Briarhall.Desktop.Tests;

/// <summary>Presses and keys that reach the real window through the X server, as a player's do.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(WindowFixture window)
{
    [WindowFact]
    public void A_press_and_release_that_reach_the_window_between_two_frames_click_once()
    {
        window.Resize(450, 800);
        using var host = window.NewHost(out _);
        var clicks = 0;
        host.RegisterScene("S", scene =>
        {
            var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
            var button = root.CreateFill("Touch").AddComponent<Button>();
            button.GameObject.AddComponent<Image>().Color = new Color(0.3f, 0.2f, 0.4f);
            button.AddListener(() => clicks++);
        });
        host.LoadScene("S");
        host.RunFrame();

        using (AtTheRightEdge(out var x))
        {
            host.RunFrame();

            // A slow click, its press and release frames apart, counts once too.
            FakeMouse.ClickAt(x, 400, () => { host.RunFrame(); host.RunFrame(); });
            host.RunFrame();
            host.RunFrame();
            Assert.Equal(1, clicks);
            clicks = 0;
            for (var i = 1; i <= 3; i++)
            {
                // Both events are queued before the next frame polls, as with a quick click or a tap.
                FakeMouse.ClickAt(x, 400 + (i * 30));
                for (var f = 0; f < 3; f++)
                {
                    host.RunFrame();
                }

                Assert.Equal(i, clicks);
            }
        }
    }

    [WindowFact]
    public void A_right_click_whose_press_and_release_reach_the_window_between_two_frames_counts_once()
    {
        window.Resize(450, 800);
        using var host = window.NewHost(out _);
        var counter = new SecondClicks();
        host.RegisterScene("S", scene => scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280)).AddComponent(counter));
        host.LoadScene("S");
        host.RunFrame();

        using (AtTheRightEdge(out var x))
        {
            host.RunFrame();
            FakeMouse.ClickAt(x, 400, () => { host.RunFrame(); host.RunFrame(); }, button: 3);
            host.RunFrame();
            host.RunFrame();
            Assert.Equal(1, counter.Count);
            for (var i = 1; i <= 3; i++)
            {
                FakeMouse.ClickAt(x, 400 + (i * 30), button: 3);
                for (var f = 0; f < 3; f++)
                {
                    host.RunFrame();
                }

                Assert.Equal(1 + i, counter.Count);
            }
        }
    }

    private sealed class SecondClicks : Component
    {
        public int Count { get; private set; }

        protected override void Update()
        {
            if (Host.Input.GetKeyDown(Platform.Backend.Key.SecondaryClick))
            {
                Count++;
            }
        }
    }

    [WindowFact]
    public void A_full_screen_key_that_reaches_a_resting_window_as_a_frame_ends_is_acted_on()
    {
        window.Resize(450, 800);
        using var host = window.NewHost(out _);
        host.RegisterScene("S", scene => scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280)).CreateFill("Bg").AddComponent<Image>().Color = new Color(0.2f, 0.1f, 0.3f));
        host.LoadScene("S");
        var backend = window.Backend;

        using var edge = AtTheRightEdge(out var x);
        FakeMouse.MoveTo(x, 400);
        backend.PaceIdleFrames = true;
        try
        {
            host.RunFrame();
            host.RunFrame();

            // At rest (nothing has changed for longer than the busy spell after a change), so the
            // next frame waits at the idle pace.
            Thread.Sleep(RaylibRenderer.ActiveFor + TimeSpan.FromMilliseconds(200));
            host.RunFrame();

            // F11 is read by the frame's last look at input (the end of the frame before), not by
            // the wait; the wait's own reads must not drop it.
            XWindows.PressKey(0xFFC8, x, 400, () =>
            {
                for (var i = 0; i < 200 && !Raylib.IsKeyDown(KeyboardKey.F11); i++)
                {
                    Thread.Sleep(1);
                    Raylib.PollInputEvents();
                }

                backend.PollInput();
            });
            Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), "F11 was dropped");
        }
        finally
        {
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                backend.ToggleFullscreen();
            }

            backend.PaceIdleFrames = false;
            window.Resize(450, 800);
        }
    }

    [WindowFact]
    public void A_click_of_a_resting_pointer_after_full_screen_in_or_out_lands_where_the_pointer_is()
    {
        window.Resize(450, 800);
        using var host = window.NewHost(out _);
        var hits = new List<int>();
        host.RegisterScene("S", scene =>
        {
            var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
            for (var i = 0; i < 16; i++)
            {
                var cell = i;
                var button = root.CreateChild("Cell" + i, new Rect(i % 4 * 180, i / 4 * 320, 180, 320)).AddComponent<Button>();
                button.GameObject.AddComponent<Image>().Color = new Color(0.2f * (i % 4), 0.2f * (i / 4), 0.4f);
                button.AddListener(() => hits.Add(cell));
            }
        });
        host.LoadScene("S");
        var backend = window.Backend;
        var monitor = Raylib.GetCurrentMonitor();
        var (screenWidth, screenHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));

        // The window 200 px down the screen's left edge, the pointer resting where the window is at
        // every step of going full screen and back (so the pointer never leaves it and enters again,
        // which would tell the window where it is), and on the full-screen canvas.
        var before = Raylib.GetWindowPosition();
        Raylib.SetWindowPosition(0, 200);
        Raylib.SetWindowFocused();
        var (x, y) = (400, 700);
        FakeMouse.MoveTo(x, y);
        RunFrames(host, 3);
        static int Cell(Vec2 p) => ((int)p.Y / 320 * 4) + ((int)p.X / 180);
        try
        {
            backend.ToggleFullscreen();
            RunUntilSized(host, screenWidth, screenHeight);
            FakeMouse.ClickHere();
            RunFrames(host, 3);
            Assert.Equal([Cell(CanvasFit.For(screenWidth, screenHeight).ToCanvas(x, y))], hits);

            hits.Clear();
            backend.ToggleFullscreen();
            RunUntilSized(host, 450, 800);
            FakeMouse.ClickHere();
            RunFrames(host, 3);
            Assert.Equal([Cell(CanvasFit.For(450, 800).ToCanvas(x, y - 200))], hits);
        }
        finally
        {
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                backend.ToggleFullscreen();
            }

            Raylib.SetWindowPosition((int)before.X, (int)before.Y);
            window.Resize(450, 800);
        }
    }

    private static void RunFrames(GameHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
        }
    }

    private static void RunUntilSized(GameHost host, int width, int height)
    {
        for (var i = 0; i < 100 && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != (width, height); i++)
        {
            host.RunFrame();
        }

        RunFrames(host, 2);
    }

    /// <summary>
    /// Other tests' game windows open centred on the same display: the window moves to the screen's
    /// right edge (until disposed) and is pressed at <paramref name="x"/>, where none of them reaches.
    /// </summary>
    private static XWindows.Held AtTheRightEdge(out int x)
    {
        var before = Raylib.GetWindowPosition();
        var screen = Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
        Raylib.SetWindowPosition(screen - 450, 0);
        Raylib.SetWindowFocused();
        x = screen - 80;
        return new XWindows.Held(() => Raylib.SetWindowPosition((int)before.X, (int)before.Y));
    }
}
