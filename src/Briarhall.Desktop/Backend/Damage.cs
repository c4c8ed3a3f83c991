namespace Briarhall.Desktop.Backend;

/// <summary>What changed between the picture painted last and this frame's draw calls.</summary>
/// <param name="Areas">The window pixels that must be painted again, in a few rectangles (none when every change is hidden under something opaque).</param>
/// <param name="Shown">Something appeared, went, or changed what it shows (a text, a picture, a fade over much of the screen).</param>
/// <param name="Visible">The change can be seen now: a shown change, or motion or a tint of at least half a pixel or a colour step.</param>
/// <param name="Paced">What changed visibly is only model meshes and opacities (a pulsing marker): no element of the interface moved or changed colour.</param>
internal readonly record struct Damage(IReadOnlyList<PixelRect> Areas, bool Shown, bool Visible, bool Paced = false)
{
    public bool IsEmpty => Areas.Count == 0;

    public static Damage Whole(int width, int height) => new([new PixelRect(0, 0, width, height)], true, true);
}
