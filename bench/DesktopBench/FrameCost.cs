/*
 * Measures what one synthetic story screen costs to run in a real raylib window. Measure builds
 * the models, opens the window, lets GameHost play the scene from BuildStory, then takes three
 * readings: uncapped frames, five seconds at 60 frames a second, and five seconds with the model
 * hidden. The host draws through Timed and TimedRenderer, which pass its calls on to the raylib
 * backend and take timestamps where a frame begins and ends. FrameStart has to be called right
 * before RunFrame for a frame to be recorded.
 */
using System.Diagnostics;
using System.Globalization;
using Briarhall.Content.Models;
using Briarhall.Desktop.Backend;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Driving;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Platform.UI;
using Color = Briarhall.Platform.Engine.Color;
using Raylib = Raylib_cs.Raylib;

namespace Briarhall.DesktopBench;

/// <summary>
/// Frame cost of a story screen in the real window: a background, a character model and a full
/// text box. Prints update, draw-submission and present times per frame, memory, and the CPU
/// used while the window idles at 60 frames a second.
/// </summary>
internal static class FrameCost
{
    /// <summary>
    /// Measure looks for "정원사가" on the screen before it times anything, so a changed text must
    /// still contain it.
    /// </summary>
    private const string Paragraph = "아가씨, 오늘 밤은 달이 참 밝네요. 정원의 장미가 모두 피었다고 정원사가 전해 왔어요. 잠시 산책하시겠어요? 차가운 바람이 불면 제 외투를 걸쳐 드릴게요. 밤하늘의 별도 오늘따라 유난히 반짝이네요.";

    /// <summary>
    /// The scratch folder goes even when the measurement throws. By then Measure has returned and
    /// its host and window are disposed.
    /// </summary>
    public static int Run(string[] args)
    {
        var scratch = Directory.CreateTempSubdirectory("briarhall-bench-frame-").FullName;
        try
        {
            return Measure(args, scratch);
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    private static int Measure(string[] args, string scratch)
    {
        // Taken before the models are built, so the time to the first frame includes building
        // them.
        var startedAt = Stopwatch.GetTimestamp();
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 600;
        var appFolder = Path.Combine(scratch, "app");
        ModelBuilder.BuildAll(appFolder);

        using var backend = new RaylibBackend(new WindowOptions { Size = (540, 960), Audio = false, Title = "Briarhall bench" });
        var timing = new TimedRenderer(backend.Renderer);
        // Declared after the backend and therefore disposed before it, while the window is still
        // open.
        using var host = new GameHost(new HostOptions
        {
            Backend = new Timed(backend, timing),
            DataFolder = Path.Combine(scratch, "data"),
            ResourceFolder = appFolder,
            DeviceId = "bench",
        });

        var modelName = ModelBuilder.Names.Values.First();
        var model = CharacterModel.LoadResource(host.Resources, modelName) ?? throw new InvalidOperationException("no model built");
        host.RegisterScene("Story", scene => BuildStory(scene, model));
        host.LoadScene("Story");
        var driver = new SceneDriver(host);
        driver.Step();
        var firstFrame = Stopwatch.GetElapsedTime(startedAt);

        // Free-running (no frame cap) for the per-frame costs.
        Raylib.SetTargetFPS(0);
        // Sixty frames of warm-up keep one-time work, such as compiling methods on first use, out
        // of the averages.
        driver.Step(60);
        // Without its text the screen would be cheaper to draw and the figures would mean nothing,
        // so the run stops here.
        if (!driver.Shows("정원사가"))
        {
            Console.Error.WriteLine("the story screen does not show its text");
            return 1;
        }

        // The baselines are read right before the loop and subtracted after it, which leaves out
        // start-up and warm-up. Allocations are counted for this thread only, processor time for
        // all threads of the process.
        timing.Reset();
        var gcBefore = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpuLoop = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // Marks the start of the update part, so nothing else may come between this call and
            // RunFrame.
            timing.FrameStart();
            host.RunFrame();
        }

        wall.Stop();
        var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuLoop).TotalMilliseconds / frames;
        var allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        var gen0 = GC.CollectionCount(0) - gcBefore;

        // Idle: the game's own loop at 60 frames a second, nothing changing on screen.
        Raylib.SetTargetFPS(60);
        var proc = Process.GetCurrentProcess();
        var cpuBefore = proc.TotalProcessorTime;
        var idleWall = Stopwatch.StartNew();
        var idleFrames = 0;
        // Runs for a fixed time, not a number of frames, so the frame rate reached can be printed
        // beside the CPU share.
        while (idleWall.Elapsed.TotalSeconds < 5)
        {
            host.RunFrame();
            idleFrames++;
        }

        idleWall.Stop();

        proc.Refresh();
        // CPU seconds per second of real time: 0.5 s used in 5 s is 0.1, printed as 10 % of one
        // core. Several busy threads can take it above 100 %.
        var idleCpu = (proc.TotalProcessorTime - cpuBefore).TotalSeconds / idleWall.Elapsed.TotalSeconds;

        // A still screen (the model hidden): frames identical to the last are not drawn again.
        driver.Find("Canvas/Model").Hide();
        // Draws the frame in which the model disappears, so that this change falls outside the
        // measured stretch.
        driver.Step();
        cpuBefore = proc.TotalProcessorTime;
        var stillWall = Stopwatch.StartNew();
        while (stillWall.Elapsed.TotalSeconds < 5)
        {
            host.RunFrame();
        }

        // Drops the figures the Process object has cached, so the working set printed below is a
        // current one.
        proc.Refresh();
        var stillCpu = (proc.TotalProcessorTime - cpuBefore).TotalSeconds / stillWall.Elapsed.TotalSeconds;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "story screen (540x960 window, model '{0}' with {1} parts, full text box), {2} frames", modelName, model.Parts.Count, frames));
        Console.WriteLine(timing.Report("update (input, components, model animation)", t => t.Update));
        Console.WriteLine(timing.Report("draw (scene walk, recording, glyphs, meshes, GL batches)", t => t.Draw));
        Console.WriteLine(timing.Report("present (GL flush and swap: rasterising, on this machine in software)", t => t.Present));
        Console.WriteLine(string.Format(inv, "whole frame: {0:F2} ms average, {1:F0} frames a second uncapped; process CPU {2:F2} ms per frame (all threads)", wall.Elapsed.TotalMilliseconds / frames, frames / wall.Elapsed.TotalSeconds, cpuPerFrame));
        Console.WriteLine(string.Format(inv, "allocated per frame: {0:F0} bytes; gen0 collections: {1}", allocatedPerFrame, gen0));
        Console.WriteLine(string.Format(inv, "managed heap: {0:F1} MB; working set: {1:F1} MB; textures: {2} ({3:F1} MB); glyphs: {4}", GC.GetTotalMemory(false) / 1048576.0, proc.WorkingSet64 / 1048576.0, backend.Window.Textures.Count, backend.Window.Textures.Bytes / 1048576.0, backend.Window.Atlas.GlyphCount));
        Console.WriteLine(string.Format(inv, "idle at 60 fps: {0:P1} of one core ({1:F0} frames a second)", idleCpu, idleFrames / idleWall.Elapsed.TotalSeconds));
        Console.WriteLine(string.Format(inv, "idle on a still screen (no model): {0:P1} of one core; frames drawn {1}, kept {2}", stillCpu, backend.Window.FramesDrawn, backend.Window.FramesKept));
        Console.WriteLine(string.Format(inv, "first frame after start: {0:F2} s (models built into a temporary folder included)", firstFrame.TotalSeconds));
        return 0;
    }

    /// <summary>
    /// Lays the screen out on 720 by 1280 units, the same 9:16 shape as the 540 by 960 window, at a
    /// scale of 0.75. The names "Canvas" and "Model" form the path by which Measure finds the model
    /// to hide it.
    /// </summary>
    private static void BuildStory(Scene scene, CharacterModel model)
    {
        var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
        root.CreateFill("Background").AddComponent<Image>().Sprite = Backdrop();
        var view = root.CreateChild("Model", new Rect(0, 160, 720, 1120)).AddComponent<ModelView>();
        view.Model = model;
        var box = root.CreateChild("TextBox", new Rect(24, 930, 672, 320));
        var panel = box.AddComponent<Image>();
        panel.Color = new Color(0.1f, 0.05f, 0.12f, 0.85f);
        panel.CornerRadius = 24;
        var name = box.CreateChild("Name", new Rect(24, 18, 300, 44)).AddComponent<Label>();
        (name.Text, name.FontSize, name.Bold, name.Color) = ("세바스찬", 30, true, new Color(1, 0.85f, 0.9f));
        var text = box.CreateChild("Text", new Rect(24, 72, 624, 230)).AddComponent<Label>();
        (text.Text, text.FontSize, text.Color, text.LineSpacing) = (Paragraph, 30, Color.White, 1.1f);
    }

    /// <summary>
    /// Makes a gradient in memory, so no image file is needed. Each pixel takes four bytes, row by
    /// row: x 1, y 1 starts at (720 + 1) * 4 = 2884. The first byte runs from 60 to 139 down the
    /// picture and the second from 40 to 99 across it, so neither overflows.
    /// </summary>
    private static Sprite Backdrop()
    {
        var px = new byte[720 * 1280 * 4];
        for (var y = 0; y < 1280; y++)
        {
            for (var x = 0; x < 720; x++)
            {
                var o = ((y * 720) + x) * 4;
                px[o] = (byte)(60 + (y / 16));
                px[o + 1] = (byte)(40 + (x / 12));
                px[o + 2] = 110;
                px[o + 3] = 255;
            }
        }

        return new Sprite("backdrop", 720, 1280, px);
    }

    /// <summary>Splits each frame at the renderer's calls: update before BeginFrame, draw until EndFrame, present inside it.</summary>
    private sealed class TimedRenderer(IRenderer inner) : IRenderer
    {
        private readonly List<(double Update, double Draw, double Present)> _frames = [];
        /// <summary>
        /// Raw Stopwatch timestamps. A _start of 0 means that no frame is being measured.
        /// </summary>
        private long _start, _begin;

        public void Reset() => _frames.Clear();

        /// <summary>
        /// Overwrites an earlier start, so a frame that never reaches EndFrame leaves no row
        /// behind.
        /// </summary>
        public void FrameStart() => _start = Stopwatch.GetTimestamp();

        /// <summary>
        /// Sorts the picked part of all frames and reads the percentiles by index: with 600 frames
        /// the median is entry 300 and the 95th percentile entry 570. No frames gives a short note,
        /// since an average of nothing would throw.
        /// </summary>
        public string Report(string what, Func<(double Update, double Draw, double Present), double> pick)
        {
            var v = _frames.Select(pick).Order().ToArray();
            return v.Length == 0 ? what + ": no frames" : string.Format(CultureInfo.InvariantCulture, "{0}: mean {1:F3} ms, median {2:F3} ms, 95th {3:F3} ms", what, v.Average(), v[v.Length / 2], v[(int)(v.Length * 0.95)]);
        }

        /// <summary>
        /// The timestamp comes first, so the inner renderer's own preparation counts as drawing,
        /// not as update.
        /// </summary>
        public void BeginFrame()
        {
            _begin = Stopwatch.GetTimestamp();
            inner.BeginFrame();
        }

        public void EndFrame()
        {
            // Separates the recording of draw calls, which ends here, from the inner EndFrame,
            // which submits and presents them.
            var end = Stopwatch.GetTimestamp();
            inner.EndFrame();
            var done = Stopwatch.GetTimestamp();
            if (_start != 0)
            {
                // The window records the draw calls and submits them to GL when the frame ends.
                var submit = inner is RaylibRenderer r ? r.LastSubmitMilliseconds : 0;
                // Moves the submission time from present to draw without changing the sum: 2 ms
                // between begin and end, then 5 ms inside EndFrame with 3 ms of it submission,
                // gives draw 5 and present 2. For another kind of renderer nothing is moved.
                _frames.Add((Ms(_start, _begin), Ms(_begin, end) + submit, Ms(end, done) - submit));
                // Frames run without FrameStart, such as the warm-up and idle ones, are thereby
                // left out.
                _start = 0;
            }
        }

        /// <summary>
        /// Multiplying by 1000.0 first makes the division a floating-point one, so fractions of a
        /// millisecond survive.
        /// </summary>
        private static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

        /// <summary>
        /// The drawing calls are passed on untimed; their cost falls between the two timestamps and
        /// so counts as draw.
        /// </summary>
        public void DrawSprite(Sprite sprite, Rect destination, Color tint) => inner.DrawSprite(sprite, destination, tint);

        public void DrawSlicedSprite(Sprite sprite, Rect destination, Color tint) => inner.DrawSlicedSprite(sprite, destination, tint);

        public void FillRect(Rect rect, Color color, float cornerRadius = 0) => inner.FillRect(rect, color, cornerRadius);

        public void DrawText(string text, Vec2 position, float size, Color color, bool bold) => inner.DrawText(text, position, size, color, bold);

        public void DrawMesh(Sprite texture, ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices, Color tint, Briarhall.Platform.Backend.BlendMode blend) =>
            inner.DrawMesh(texture, positions, uvs, indices, tint, blend);

        public void PushClip(Rect rect) => inner.PushClip(rect);

        public void PopClip() => inner.PopClip();
    }

    /// <summary>
    /// Gives the host the timing renderer in place of the backend's own, while text, audio, system
    /// and input come straight from the backend.
    /// </summary>
    private sealed class Timed(RaylibBackend inner, TimedRenderer renderer) : IBackend
    {
        public IRenderer Renderer => renderer;

        public ITextMeasurer Text => inner.Text;

        public IAudioDevice Audio => inner.Audio;

        public ISystemBackend System => inner.System;

        /// <summary>
        /// Closing the window is not reported to the host, and the length of a run depends on
        /// Measure's loops alone.
        /// </summary>
        public bool ShouldClose => false;

        public InputFrame PollInput() => inner.PollInput();

        /// <summary>
        /// Empty because Measure owns the raylib backend and disposes it through its own using.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
