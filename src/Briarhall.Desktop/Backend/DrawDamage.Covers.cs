using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;

namespace Briarhall.Desktop.Backend;

/// <summary>How much of a picture is opaque: all of it, only the part inside its nine-patch borders, or less.</summary>
internal enum Opacity
{
    None,
    Inside,
    Whole,
}

/// <summary>What opaque calls paint over: the pixels a change under them need not paint again.</summary>
internal static partial class DrawDamage
{
    /// <summary>
    /// Whether painting call <paramref name="index"/> inside <paramref name="pass"/> can be left out:
    /// what it would paint there is painted over by an opaque call after it, or (for calls whose
    /// bounds are exact: not text) it paints nothing there.
    /// </summary>
    public static bool Overdrawn(DrawList list, int index, CanvasFit fit, PixelRect pass, List<(int Index, PixelRect Rect)> covers, Func<string, float, bool, float> measure)
    {
        var op = list.Commands[index].Op;
        if (op is DrawOp.PushClip or DrawOp.PopClip)
        {
            return false;
        }

        var r = Bounds(list, index, fit, measure).Intersect(pass);
        return (r.IsEmpty && op != DrawOp.Text) || UnderAny(r, covers, index);
    }

    /// <summary>Whether a rectangle lies inside one of the covers drawn after call <paramref name="after"/> (-1: any cover).</summary>
    public static bool UnderAny(PixelRect r, List<(int Index, PixelRect Rect)> covers, int after)
    {
        if (r.IsEmpty)
        {
            return false;
        }

        foreach (var (i, c) in covers)
        {
            if (i > after && r.X >= c.X && r.Y >= c.Y && r.Right <= c.Right && r.Bottom <= c.Bottom)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The part of a rectangle no cover drawn after call <paramref name="after"/> hides, as the bounds of what is left.</summary>
    private static PixelRect Uncovered(PixelRect r, List<(int Index, PixelRect Rect)> covers, int after)
    {
        if (r.IsEmpty)
        {
            return default;
        }

        var left = Work.Left;
        left.Clear();
        left.Add(r);
        foreach (var (index, c) in covers)
        {
            if (index <= after)
            {
                continue;
            }

            for (var k = left.Count - 1; k >= 0; k--)
            {
                var piece = left[k];
                var hit = piece.Intersect(c);
                if (hit.IsEmpty)
                {
                    continue;
                }

                left.RemoveAt(k);
                Add(left, new PixelRect(piece.X, piece.Y, piece.W, hit.Y - piece.Y));
                Add(left, new PixelRect(piece.X, hit.Bottom, piece.W, piece.Bottom - hit.Bottom));
                Add(left, new PixelRect(piece.X, hit.Y, hit.X - piece.X, hit.H));
                Add(left, new PixelRect(hit.Right, hit.Y, piece.Right - hit.Right, hit.H));
            }

            if (left.Count == 0)
            {
                return default;
            }
        }

        var bounds = default(PixelRect);
        foreach (var piece in left)
        {
            bounds = bounds.Union(piece);
        }

        return bounds;

        static void Add(List<PixelRect> list, PixelRect p)
        {
            if (!p.IsEmpty)
            {
                list.Add(p);
            }
        }
    }

    /// <summary>
    /// The covers of the opaque calls after <paramref name="head"/> that are the same in both frames
    /// and paired with each other, by their index in each frame: such a call paints over, in both,
    /// what the calls before it painted, so a change it hides needs no painting.
    /// </summary>
    private static (List<(int Index, PixelRect Rect)> Before, List<(int Index, PixelRect Rect)> After) SharedCovers(
        DrawList before, DrawList after, int head, int tail, List<(int A, int B)> pairs, CanvasFit fit, PixelRect window, Func<Sprite, Opacity> opaque)
    {
        var (countA, countB) = (before.Commands.Count, after.Commands.Count);
        var work = Work;
        var (coversA, coversB) = (work.SharedBefore, work.SharedAfter);
        coversA.Clear();
        coversB.Clear();
        var p = 0;
        foreach (var (j, rect) in Covers(after, head, fit, window, opaque, work.CoversAfter))
        {
            // Both lists run in the order of the calls.
            while (p < pairs.Count && pairs[p].B < j)
            {
                p++;
            }

            var i = j >= countB - tail ? j - countB + countA
                : p < pairs.Count && pairs[p].B == j && pairs[p].A >= 0 && before.Same(pairs[p].A, after, j) ? pairs[p].A
                : -1;
            if (i >= 0)
            {
                coversA.Add((i, rect));
                coversB.Add((j, rect));
            }
        }

        return (coversA, coversB);
    }

    /// <summary>
    /// The whole pixels opaque calls from <paramref name="from"/> on paint over entirely, cut to their
    /// clips: into <paramref name="into"/> (emptied first) when given, else into a new list.
    /// </summary>
    public static List<(int Index, PixelRect Rect)> Covers(DrawList list, int from, CanvasFit fit, PixelRect window, Func<Sprite, Opacity> opaque, List<(int Index, PixelRect Rect)>? into = null)
    {
        var covers = into ?? [];
        covers.Clear();
        var clips = new ClipWalk(list, fit, window);
        for (var i = 0; i < list.Commands.Count; i++)
        {
            var clip = clips.At(i);
            var c = list.Commands[i];
            if (i < from || c.Color.A < 1)
            {
                continue;
            }

            switch (c.Op)
            {
                case DrawOp.Fill when c.Value <= 0:
                    AddCover(covers, i, Inner(fit, c.Rect).Intersect(clip));
                    break;
                case DrawOp.Fill:
                    // A rounded fill: the two bands between its corners.
                    var r = c.Value;
                    AddCover(covers, i, Inner(fit, new Rect(c.Rect.X, c.Rect.Y + r, c.Rect.Width, c.Rect.Height - (2 * r))).Intersect(clip));
                    AddCover(covers, i, Inner(fit, new Rect(c.Rect.X + r, c.Rect.Y, c.Rect.Width - (2 * r), c.Rect.Height)).Intersect(clip));
                    break;
                case DrawOp.Sprite or DrawOp.Sliced when c.Subject is Sprite s && opaque(s) == Opacity.Whole:
                    AddCover(covers, i, Inner(fit, c.Rect).Intersect(clip));
                    break;
                case DrawOp.Sliced when c.Subject is Sprite s && opaque(s) == Opacity.Inside:
                    // A panel with soft corners: the part inside its borders (which keep their size in canvas units).
                    var (l, t, rr, bb) = s.Border;
                    AddCover(covers, i, Inner(fit, new Rect(c.Rect.X + l, c.Rect.Y + t, c.Rect.Width - l - rr, c.Rect.Height - t - bb)).Intersect(clip));
                    break;
            }
        }

        return covers;

        static void AddCover(List<(int, PixelRect)> covers, int index, PixelRect p)
        {
            if (p.W > 2 && p.H > 2)
            {
                covers.Add((index, p));
            }
        }
    }

    /// <summary>The whole window pixels inside a canvas rectangle, a pixel in from each edge.</summary>
    private static PixelRect Inner(CanvasFit fit, Rect r)
    {
        var w = fit.ToWindow(r);
        if (!float.IsFinite(w.X + w.Y + w.Width + w.Height) || w.Width <= 0 || w.Height <= 0)
        {
            return default;
        }

        var (x0, y0) = (Pixel(MathF.Ceiling(w.X) + 1), Pixel(MathF.Ceiling(w.Y) + 1));
        return new PixelRect(x0, y0, Pixel(MathF.Floor(w.Right) - 1) - x0, Pixel(MathF.Floor(w.Bottom) - 1) - y0);
    }
}
