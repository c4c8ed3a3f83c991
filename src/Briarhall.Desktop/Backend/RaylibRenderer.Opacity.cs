using System.Runtime.CompilerServices;
using Briarhall.Platform.Assets;

namespace Briarhall.Desktop.Backend;

/// <summary>Which pictures paint over what lies under them: the covers that keep hidden changes from being painted.</summary>
public sealed partial class RaylibRenderer
{
    private static readonly ConditionalWeakTable<Sprite, StrongBox<(Opacity, (int, int, int, int))>> Opaque = [];

    private static Opacity IsOpaque(Sprite sprite)
    {
        // Kept with the borders it was worked out for, since a picture's borders can be set later.
        var kept = Opaque.GetValue(sprite, s => new StrongBox<(Opacity, (int, int, int, int))>((OpacityOf(s), s.Border)));
        if (kept.Value.Item2 != sprite.Border)
        {
            kept.Value = (OpacityOf(sprite), sprite.Border);
        }

        return kept.Value.Item1;
    }

    private static Opacity OpacityOf(Sprite s)
    {
        if (s.Pixels.Length < s.Width * s.Height * 4 || s.Width <= 0 || s.Height <= 0)
        {
            return Opacity.None;
        }

        // The stretched middle is filtered with the texels around it, so those must be opaque too.
        var (l, t, r, b) = s.IsSliced ? s.Border : (0, 0, 0, 0);
        if (!OpaqueIn(s, Math.Max(0, l - 1), Math.Max(0, t - 1), Math.Min(s.Width, s.Width - r + 1), Math.Min(s.Height, s.Height - b + 1)))
        {
            return Opacity.None;
        }

        return OpaqueIn(s, 0, 0, s.Width, s.Height) ? Opacity.Whole : Opacity.Inside;
    }

    private static bool OpaqueIn(Sprite s, int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }

        for (var y = y0; y < y1; y++)
        {
            for (var i = (((y * s.Width) + x0) * 4) + 3; i < ((y * s.Width) + x1) * 4; i += 4)
            {
                if (s.Pixels[i] != 255)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
