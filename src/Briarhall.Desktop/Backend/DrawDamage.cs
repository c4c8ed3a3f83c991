using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;

namespace Briarhall.Desktop.Backend;

/// <summary>A rectangle of window pixels.</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;

    public int Bottom => Y + H;

    public bool IsEmpty => W <= 0 || H <= 0;

    /// <summary>Pixels inside, as a long: a window's worth overflows nothing.</summary>
    public long Area => (long)W * H;

    public PixelRect Intersect(PixelRect o)
    {
        var (x0, y0) = (Math.Max(X, o.X), Math.Max(Y, o.Y));
        var (x1, y1) = (Math.Min(Right, o.Right), Math.Min(Bottom, o.Bottom));
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty)
        {
            return o;
        }

        if (o.IsEmpty)
        {
            return this;
        }

        var (x0, y0) = (Math.Min(X, o.X), Math.Min(Y, o.Y));
        return new PixelRect(x0, y0, Math.Max(Right, o.Right) - x0, Math.Max(Bottom, o.Bottom) - y0);
    }
}

/// <summary>How much of a picture is opaque: all of it, only the part inside its nine-patch borders, or less.</summary>
internal enum Opacity
{
    None,
    Inside,
    Whole,
}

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

/// <summary>
/// Works out which window pixels two frames' draw calls paint differently. Calls common to both
/// frames (the longest equal head and tail) paint the same pixels; each call that differs adds its
/// bounds before and after, less what opaque calls drawn later in both frames cover.
/// </summary>
internal static class DrawDamage
{
    /// <summary>Motion smaller than this (in window pixels) is not painted at the idle pace until it adds up.</summary>
    public const float VisibleMotion = 0.5f;

    /// <summary>Null when the frames are the same.</summary>
    public static Damage? Between(DrawList before, DrawList after, CanvasFit fit, int width, int height, Func<string, float, bool, float> measure, Func<Sprite, Opacity> opaque)
    {
        var a = before.Commands;
        var b = after.Commands;
        var head = 0;
        while (head < a.Count && head < b.Count && before.Same(head, after, head))
        {
            head++;
        }

        if (head == a.Count && head == b.Count)
        {
            return null;
        }

        var tail = 0;
        while (tail < a.Count - head && tail < b.Count - head && before.Same(a.Count - 1 - tail, after, b.Count - 1 - tail))
        {
            tail++;
        }

        var window = new PixelRect(0, 0, width, height);
        if (ClipsDiffer(before, after, head, tail))
        {
            // A clip that opens or closes in one frame only changes how every later call is cut.
            return Damage.Whole(width, height);
        }

        // What the shared tail paints opaquely hides the same pixels in both frames.
        var covers = Covers(after, b.Count - tail, fit, window, opaque);
        var areas = new List<PixelRect>();
        var shown = false;
        var visible = false;
        var elements = false;
        var paired = a.Count == b.Count;
        var clipsA = new ClipWalk(before, fit, window);
        var clipsB = new ClipWalk(after, fit, window);
        clipsA.RunTo(head);
        clipsB.RunTo(head);
        for (var i = head; i < Math.Max(a.Count, b.Count) - tail; i++)
        {
            var inA = i < a.Count - tail;
            var inB = i < b.Count - tail;

            // A call the same in both frames, between ones that changed, paints the same pixels.
            if (paired && before.Same(i, after, i))
            {
                continue;
            }

            var ra = inA ? Uncovered(Bounds(before, i, fit, measure).Intersect(clipsA.At(i)).Intersect(window), covers) : default;
            var rb = inB ? Uncovered(Bounds(after, i, fit, measure).Intersect(clipsB.At(i)).Intersect(window), covers) : default;
            if (ra.IsEmpty && rb.IsEmpty)
            {
                continue;
            }

            AddArea(areas, ra.Union(rb));


            var change = paired ? Classify(before, after, i, fit.Scale) : Unpaired(inA ? a[i] : default, inB ? b[i] : default);
            shown |= change == Change.Shown || (change == Change.Moved && paired && a[i].Op != DrawOp.Mesh && Large(ra.Union(rb), window));
            visible |= change != Change.Slight;
            elements |= change == Change.Moved && paired && a[i].Op != DrawOp.Mesh && !FadesOnly(a[i], b[i]);
        }

        return new Damage(areas, shown, visible || shown, !elements);
    }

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

    private enum Change
    {
        Slight,
        Moved,
        Shown,
    }

    /// <summary>A change of the same call: a mesh or element that moved or was tinted, or one that shows something else.</summary>
    private static Change Classify(DrawList before, DrawList after, int i, float scale)
    {
        var (x, y) = (before.Commands[i], after.Commands[i]);
        var sameSubject = x.Subject is string s ? string.Equals(s, y.Subject as string, StringComparison.Ordinal) : ReferenceEquals(x.Subject, y.Subject);
        if (x.Op != y.Op || !sameSubject || x.Op is DrawOp.PushClip or DrawOp.PopClip)
        {
            return x.Op == DrawOp.Mesh && y.Op == DrawOp.Mesh ? Change.Moved : Change.Shown;
        }

        if (x.Op == DrawOp.Mesh)
        {
            var shape = x.PositionCount == y.PositionCount && x.Blend == y.Blend && x.Color == y.Color
                && before.Floats(x.Uvs, x.UvCount).SequenceEqual(after.Floats(y.Uvs, y.UvCount))
                && before.Indices(x.Indices, x.IndexCount).SequenceEqual(after.Indices(y.Indices, y.IndexCount));
            if (!shape)
            {
                return Change.Moved;
            }

            var pa = before.Floats(x.Positions, x.PositionCount);
            var pb = after.Floats(y.Positions, y.PositionCount);
            var most = 0f;
            for (var k = 0; k < pa.Length; k++)
            {
                most = Math.Max(most, Math.Abs(pa[k] - pb[k]));
            }

            return most * scale >= VisibleMotion || !float.IsFinite(most) ? Change.Moved : Change.Slight;
        }

        if (x.Bold != y.Bold || (x.Value != y.Value && x.Op == DrawOp.Text))
        {
            return Change.Shown;
        }

        var moved = Math.Max(Math.Max(Math.Abs(x.Rect.X - y.Rect.X), Math.Abs(x.Rect.Y - y.Rect.Y)), Math.Max(Math.Abs(x.Rect.Right - y.Rect.Right), Math.Abs(x.Rect.Bottom - y.Rect.Bottom)));
        var tinted = Math.Max(Math.Max(Math.Abs(x.Color.R - y.Color.R), Math.Abs(x.Color.G - y.Color.G)), Math.Max(Math.Abs(x.Color.B - y.Color.B), Math.Abs(x.Color.A - y.Color.A)));
        return moved * scale >= VisibleMotion || tinted * 255 >= 0.5f || x.Value != y.Value || !float.IsFinite(moved + tinted) ? Change.Moved : Change.Slight;
    }

    /// <summary>The same element in the same place with only its opacity changed (a pulsing marker, a fade).</summary>
    private static bool FadesOnly(DrawCommand x, DrawCommand y) =>
        x.Rect == y.Rect && x.Value == y.Value && x.Color.R == y.Color.R && x.Color.G == y.Color.G && x.Color.B == y.Color.B;

    /// <summary>A call in one frame only: a model's part coming or going is idle motion; anything else is a shown change.</summary>
    private static Change Unpaired(DrawCommand x, DrawCommand y) =>
        (x.Op == DrawOp.Mesh || x == default) && (y.Op == DrawOp.Mesh || y == default) ? Change.Moved : Change.Shown;

    // A model moves over much of the screen while idling; anything else that large is a fade.
    private static bool Large(PixelRect area, PixelRect window) => area.Area >= window.Area / 4;

    /// <summary>
    /// Whether the frames cut their calls differently: a clip that opens, closes or moves in one frame
    /// only changes how every later call is cut. When the clips among the changed calls are the same,
    /// in the same order, every call after them is cut the same, and each changed call is bounded by
    /// its own frame's clip.
    /// </summary>
    private static bool ClipsDiffer(DrawList before, DrawList after, int head, int tail)
    {
        var (a, b) = (before.Commands, after.Commands);
        var (i, j) = (head, head);
        while (true)
        {
            while (i < a.Count - tail && a[i].Op is not (DrawOp.PushClip or DrawOp.PopClip))
            {
                i++;
            }

            while (j < b.Count - tail && b[j].Op is not (DrawOp.PushClip or DrawOp.PopClip))
            {
                j++;
            }

            var (endA, endB) = (i >= a.Count - tail, j >= b.Count - tail);
            if (endA || endB)
            {
                return endA != endB;
            }

            if (!before.Same(i, after, j))
            {
                return true;
            }

            (i, j) = (i + 1, j + 1);
        }
    }

    /// <summary>The window pixels a call can touch, with a margin for filtered edges.</summary>
    private static PixelRect Bounds(DrawList list, int index, CanvasFit fit, Func<string, float, bool, float> measure)
    {
        var c = list.Commands[index];
        float x0, y0, x1, y1;
        switch (c.Op)
        {
            case DrawOp.Text when c.Subject is string text && c.Value > 0:
                // Glyphs reach a little past the pen's advance and above and below the line.
                var width = measure(text, c.Value, c.Bold);
                (x0, y0, x1, y1) = (c.Rect.X - c.Value, c.Rect.Y - c.Value, c.Rect.X + width + c.Value, c.Rect.Y + (c.Value * 2.5f));
                break;
            case DrawOp.Mesh:
                var p = list.Floats(c.Positions, c.PositionCount);
                (x0, y0, x1, y1) = (float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
                for (var k = 0; k + 1 < p.Length; k += 2)
                {
                    (x0, x1) = (Math.Min(x0, p[k]), Math.Max(x1, p[k]));
                    (y0, y1) = (Math.Min(y0, p[k + 1]), Math.Max(y1, p[k + 1]));
                }

                if (p.Length < 2)
                {
                    return default;
                }

                break;
            case DrawOp.PushClip or DrawOp.PopClip:
                return default;
            default:
                (x0, y0, x1, y1) = (c.Rect.X, c.Rect.Y, c.Rect.Right, c.Rect.Bottom);
                break;
        }

        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
        {
            // A call at a place that is not a number still must not leave stale pixels.
            return new PixelRect(0, 0, int.MaxValue / 2, int.MaxValue / 2);
        }

        var (wx0, wx1) = (fit.ToWindowX(Math.Min(x0, x1)), fit.ToWindowX(Math.Max(x0, x1)));
        var (wy0, wy1) = (fit.ToWindowY(Math.Min(y0, y1)), fit.ToWindowY(Math.Max(y0, y1)));
        var (px0, py0) = (Pixel(MathF.Floor(wx0) - 2), Pixel(MathF.Floor(wy0) - 2));
        return new PixelRect(px0, py0, Pixel(MathF.Ceiling(wx1) + 2) - px0, Pixel(MathF.Ceiling(wy1) + 2) - py0);
    }

    private static int Pixel(float v) => (int)Math.Clamp(v, -1e8f, 1e8f);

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

    /// <summary>The part of a rectangle no cover hides, as the bounds of what is left.</summary>
    private static PixelRect Uncovered(PixelRect r, List<(int Index, PixelRect Rect)> covers)
    {
        if (r.IsEmpty)
        {
            return default;
        }

        List<PixelRect> left = [r];
        foreach (var (_, c) in covers)
        {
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

    /// <summary>The whole pixels opaque calls from <paramref name="from"/> on paint over entirely, cut to their clips.</summary>
    public static List<(int Index, PixelRect Rect)> Covers(DrawList list, int from, CanvasFit fit, PixelRect window, Func<Sprite, Opacity> opaque)
    {
        var covers = new List<(int Index, PixelRect Rect)>();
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

    /// <summary>The clip in force at each call of a frame, walked forward once.</summary>
    private sealed class ClipWalk(DrawList list, CanvasFit fit, PixelRect window)
    {
        private readonly Stack<PixelRect> _stack = new();
        private int _next;
        private PixelRect? _current;

        private PixelRect Current
        {
            get => _current ?? window;
            set => _current = value;
        }

        public void RunTo(int index)
        {
            for (; _next < index && _next < list.Commands.Count; _next++)
            {
                var c = list.Commands[_next];
                if (c.Op == DrawOp.PushClip)
                {
                    _stack.Push(Current);
                    var (x, y, w, h) = RaylibRenderer.ScissorFor(fit, c.Rect);
                    Current = Current.Intersect(new PixelRect(x, y, w, h));
                }
                else if (c.Op == DrawOp.PopClip)
                {
                    Current = _stack.Count > 0 ? _stack.Pop() : window;
                }
            }
        }

        /// <summary>The clip that cuts call <paramref name="index"/>; calls must be asked for in order.</summary>
        public PixelRect At(int index)
        {
            RunTo(index);
            return Current;
        }
    }
}
