/*
 * Times what one character model costs: moving it on by a frame, drawing that frame, and loading
 * it from bytes. BenchmarkDotNet runs Setup first, which builds the model files in a temporary
 * folder and fills the fields the benchmarks share; Cleanup deletes the folder. The arguments
 * select the benchmarks to run.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Briarhall.Content.Models;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;

BenchmarkSwitcher.FromAssembly(typeof(ModelFrame).Assembly).Run(args);

/// <summary>One character model per frame: the animation step, then the deformation and draw into a counting renderer.</summary>
[MemoryDiagnoser]
public class ModelFrame
{
    private const double Frame = 1.0 / 60;
    private string _folder = "";
    private byte[] _model = [];
    private byte[] _atlas = [];
    private ModelView _view = null!;
    private HeadlessBackend _backend = null!;
    private readonly Rect _rect = new(0, 280, 720, 1000);

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("model-bench-").FullName;
        ModelBuilder.BuildAll(_folder);
        _model = File.ReadAllBytes(Path.Combine(_folder, "models", "tarrowin.model.json"));
        _atlas = File.ReadAllBytes(Path.Combine(_folder, "models", "tarrowin.png"));
        _view = new ModelView { Model = CharacterModel.Load(_model, _atlas) };
        var clip = MotionClip.Parse("A/3", File.ReadAllText(Path.Combine(_folder, "motions", "A", "3.json")));
        _view.Motion.Play(clip, 0, MotionPriority.Normal, true);
        _backend = new HeadlessBackend();

        // Clears garbage left by the building above, so the difference between the two readings is
        // close to what one loaded model holds. The model is still referenced after the second
        // reading, so it cannot have been collected before it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetTotalMemory(true);
        var kept = CharacterModel.Load(_model, _atlas);
        var after = GC.GetTotalMemory(true);
        Console.WriteLine($"// loaded model retains {(after - before) / 1024.0 / 1024.0:F2} MiB (atlas {kept.Atlas.Width}×{kept.Atlas.Height}, {kept.Parts.Count} parts, {kept.Parameters.Count} parameters)");
        GC.KeepAlive(kept);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, true);

    /// <summary>
    /// Repeated calls step the same view on by 1/60 s, so a later call starts from a later moment
    /// of the motion.
    /// </summary>
    [Benchmark]
    public void Update()
    {
        _view.AnimationStep(Frame);
        _view.Model!.Update();
    }

    [Benchmark]
    public void UpdateAndDraw()
    {
        _view.AnimationStep(Frame);
        _view.Draw(_backend, _backend, _rect);
    }

    /// <summary>
    /// Works from bytes already in memory, so no disk reading is timed; returning the model keeps
    /// the work from being optimised away.
    /// </summary>
    [Benchmark]
    public CharacterModel Load() => CharacterModel.Load(_model, _atlas);
}
