using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size (the sprite's borders).</summary>
    Sliced,

    /// <summary>Only the left <see cref="Image.FillAmount"/> of the rectangle is drawn (bars).</summary>
    FilledHorizontal,
}

/// <summary>A picture (or, with no sprite, a flat colour) filling its object's rectangle.</summary>
public sealed class Image : Component, IDrawable, IRaycastTarget, ICloneableComponent
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the sprite, or the fill colour when there is no sprite.</summary>
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0, 1));
    }

    public ImageType Type { get; set; }

    public float FillAmount { get; set; } = 1;

    /// <summary>Keep the sprite's aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>With no sprite, draw a flat colour panel with these rounded corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether the image catches clicks, so that what lies under it is not pressed.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>With no sprite, draw nothing rather than a flat colour (a picture still loading).</summary>
    public bool HideWhenEmpty { get; set; }

    public bool BlocksRaycast => RaycastTarget;

    public Component CloneComponent() => new Image
    {
        Sprite = Sprite, Color = Color, Type = Type, FillAmount = FillAmount, PreserveAspect = PreserveAspect,
        CornerRadius = CornerRadius, RaycastTarget = RaycastTarget, HideWhenEmpty = HideWhenEmpty,
    };

    public void Draw(IRenderer renderer, ITextMeasurer text, Rect rect)
    {
        var tint = Color.Multiply(GetComponent<Selectable>()?.StateTint ?? Color.White);
        if (tint.A <= 0.001f)
        {
            return;
        }

        if (Type == ImageType.FilledHorizontal)
        {
            rect = rect with { Width = rect.Width * Math.Clamp(FillAmount, 0, 1) };
            if (rect.Width <= 0)
            {
                return;
            }
        }

        if (Sprite is null)
        {
            if (!HideWhenEmpty)
            {
                renderer.FillRect(rect, tint, CornerRadius);
            }

            return;
        }

        if (PreserveAspect)
        {
            var scale = Math.Min(rect.Width / Sprite.Width, rect.Height / Sprite.Height);
            rect = Rect.Centered(rect.Center.X, rect.Center.Y, Sprite.Width * scale, Sprite.Height * scale);
        }

        if (Type == ImageType.Sliced && Sprite.IsSliced)
        {
            renderer.DrawSlicedSprite(Sprite, rect, tint);
        }
        else
        {
            renderer.DrawSprite(Sprite, rect, tint);
        }
    }
}
