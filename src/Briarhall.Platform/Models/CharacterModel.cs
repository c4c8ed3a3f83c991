using Briarhall.Platform.Assets;

namespace Briarhall.Platform.Models;

/// <summary>
/// A loaded character model: parameters, deformers and parts over one atlas. Many views may not share
/// one model: each <see cref="ModelView"/> needs its own, since the parameters are the model's state.
/// </summary>
public sealed class CharacterModel
{
    private readonly Dictionary<string, ModelParameter> _byId;
    private readonly Deformer[] _deformers;
    private readonly Pendulum[] _physics;
    private readonly ModelParameter[] _parameters;
    private readonly ModelPart[] _parts;

    internal CharacterModel(string name, float width, float height, ModelParameter[] parameters, Deformer[] deformers, ModelPart[] parts, Sprite atlas, Pendulum[] physics, ModelParameter[] blink, ModelParameter? breath)
    {
        Name = name;
        CanvasWidth = width;
        CanvasHeight = height;
        _parameters = parameters;
        _parts = parts;
        Parameters = parameters;
        _byId = parameters.ToDictionary(p => p.Id, StringComparer.Ordinal);
        _deformers = deformers;
        Parts = parts;
        Atlas = atlas;
        _physics = physics;
        BlinkParameters = blink;
        BreathParameter = breath;
    }

    /// <summary>The model's own name ("tarrowin").</summary>
    public string Name { get; }

    public float CanvasWidth { get; }

    public float CanvasHeight { get; }

    public IReadOnlyList<ModelParameter> Parameters { get; }

    /// <summary>In draw order, back to front.</summary>
    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>The atlas, with premultiplied colours (draw it with <c>BlendMode.Premultiplied</c>).</summary>
    public Sprite Atlas { get; }

    /// <summary>The eye-open parameters that automatic blinking closes.</summary>
    internal ModelParameter[] BlinkParameters { get; }

    internal ModelParameter? BreathParameter { get; }

    public ModelParameter? FindParameter(string id) => _byId.GetValueOrDefault(id);

    /// <summary>Reads a model file and its atlas picture; a damaged file raises <see cref="ModelFormatException"/>.</summary>
    /// <param name="atlasBlocks">The atlas compressed ahead of time (<see cref="AtlasBlocks"/>); used only if made from this very atlas.</param>
    public static CharacterModel Load(byte[] modelFile, byte[] atlasPng, Func<byte[]?>? atlasBlocks = null) => ModelLoader.Load(modelFile, atlasPng, atlasBlocks);

    /// <summary>
    /// The model resource "models/name.model.json" with its atlas "models/name.png" (and that atlas
    /// compressed ahead of time, "models/name.dxt5", where the content has it); null when the model or
    /// its atlas is missing.
    /// </summary>
    public static CharacterModel? LoadResource(ResourceStore store, string name)
    {
        ArgumentNullException.ThrowIfNull(store);
        var model = store.LoadBytes("models/" + name + ".model.json");
        var atlas = store.LoadBytes("models/" + name + ".png");
        return model is null || atlas is null ? null : Load(model, atlas, () => store.LoadBytes("models/" + name + AtlasBlocks.Extension));
    }

    /// <summary>Starts a frame: every parameter's frame value goes back to its base value.</summary>
    internal void BeginFrame()
    {
        foreach (var p in _parameters)
        {
            p.BeginFrame();
        }
    }

    internal void StepPhysics(double deltaTime)
    {
        foreach (var p in _physics)
        {
            p.Step(deltaTime);
        }
    }

    /// <summary>Puts every parameter back to its default and the physics at rest.</summary>
    public void Reset()
    {
        foreach (var p in _parameters)
        {
            p.ResetToDefault();
        }

        foreach (var p in _physics)
        {
            p.Reset();
        }
    }

    /// <summary>Deforms every part from the parameters' frame values (no allocation).</summary>
    public void Update()
    {
        foreach (var d in _deformers)
        {
            d.Update();
        }

        foreach (var p in _parts)
        {
            p.Update();
        }
    }
}
