using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Models;

/// <summary>
/// Puts a character model on a scene object. The animation step starts every parameter from its base
/// value and applies the motions, the idle effects and the physics; code after the animation step
/// (LateUpdate) may blend parameters further; drawing then deforms the model from the frame's values.
/// The model's canvas is fitted into the object's rectangle, anchored at the bottom centre.
/// </summary>
public sealed class ModelView : Component, IDrawable, IAnimationStep
{
    private CharacterModel? _model;
    private float[] _draw = [];

    public CharacterModel? Model
    {
        get => _model;
        set
        {
            _model = value;
            Motion.Model = value;
            var longest = 0;
            if (value is not null)
            {
                foreach (var p in value.Parts)
                {
                    longest = Math.Max(longest, p.Positions.Length);
                }
            }

            _draw = new float[longest];
        }
    }

    public RenderController Render { get; } = new();

    public MotionController Motion { get; } = new();

    public IdleEffects Idle { get; } = new();

    /// <summary>Extra scale on top of the fit (1: the canvas fills the rectangle's width or height).</summary>
    public float Zoom { get; set; } = 1;

    /// <summary>Shift of the drawn model in canvas units.</summary>
    public Vec2 Offset { get; set; }

    /// <summary>Draw calls made by the last <see cref="Draw"/>.</summary>
    public int LastDrawCalls { get; private set; }

    public void AnimationStep(double deltaTime)
    {
        if (_model is null)
        {
            return;
        }

        _model.BeginFrame();
        Motion.Step(deltaTime);
        Idle.Step(_model, Motion, deltaTime);
        _model.StepPhysics(deltaTime);
    }

    /// <summary>Where the model's canvas lands in a rectangle: its scale and top-left corner.</summary>
    public (float Scale, float Left, float Top) Fit(Rect rect)
    {
        if (_model is null)
        {
            return (1, rect.X, rect.Y);
        }

        var s = Math.Min(rect.Width / _model.CanvasWidth, rect.Height / _model.CanvasHeight) * Zoom;
        var left = rect.X + ((rect.Width - (_model.CanvasWidth * s)) / 2) + Offset.X;
        var top = rect.Bottom - (_model.CanvasHeight * s) + Offset.Y;
        return (s, left, top);
    }

    public void Draw(IRenderer renderer, ITextMeasurer text, Rect rect)
    {
        LastDrawCalls = 0;
        var model = _model;
        if (model is null || Render.Opacity <= 0)
        {
            return;
        }

        model.Update();
        var (s, left, top) = Fit(rect);
        var parts = model.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var o = part.Opacity * Render.Opacity;
            if (o <= 0.002f)
            {
                continue;
            }

            var src = part.Positions;
            var dst = _draw.AsSpan(0, src.Length);
            for (var k = 0; k < src.Length; k += 2)
            {
                dst[k] = left + (src[k] * s);
                dst[k + 1] = top + (src[k + 1] * s);
            }

            // Premultiplied atlas: the opacity scales all four channels.
            renderer.DrawMesh(model.Atlas, dst, part.Uvs, part.Indices, new Color(o, o, o, o), BlendMode.Premultiplied);
            LastDrawCalls++;
        }
    }
}
