namespace Briarhall.Platform.Models;

/// <summary>How a model is drawn as a whole.</summary>
public sealed class RenderController
{
    private float _opacity = 1;

    /// <summary>The model's overall opacity, 0..1 (out-of-range values are clamped).</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : _opacity;
    }
}
