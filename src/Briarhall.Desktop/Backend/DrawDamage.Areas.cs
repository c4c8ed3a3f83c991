namespace Briarhall.Desktop.Backend;

/// <summary>How a frame's damaged rectangles are gathered: few of them, none spanning much that did not change.</summary>
internal static partial class DrawDamage
{
    /// <summary>Most rectangles a frame's damage is kept in; each is painted in a pass of its own.</summary>
    public const int MostAreas = 4;

    /// <summary>
    /// Adds a damaged rectangle: merged into one it overlaps or nearly adjoins (when their bounds
    /// waste little), otherwise kept apart, so a typed letter and a breathing model far from it are
    /// not painted as the one rectangle spanning both.
    /// </summary>
    private static void AddArea(List<PixelRect> areas, PixelRect r)
    {
        if (r.IsEmpty)
        {
            return;
        }

        while (true)
        {
            var best = -1;
            var bestWaste = long.MaxValue;
            for (var k = 0; k < areas.Count; k++)
            {
                var waste = Waste(areas[k], r);
                if (waste < bestWaste)
                {
                    (best, bestWaste) = (k, waste);
                }
            }

            var merge = best >= 0 && (bestWaste <= ((areas[best].Area + r.Area) / 4) || !areas[best].Intersect(r).IsEmpty || areas.Count >= MostAreas);
            if (!merge)
            {
                areas.Add(r);
                return;
            }

            // The merged rectangle may now reach another: merge again.
            r = areas[best].Union(r);
            areas.RemoveAt(best);
        }
    }

    private static long Waste(PixelRect a, PixelRect b) => a.Union(b).Area - a.Area - b.Area + a.Intersect(b).Area;
}
