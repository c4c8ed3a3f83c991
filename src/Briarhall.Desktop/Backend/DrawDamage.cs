using Briarhall.Platform.Assets;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Works out which window pixels two frames' draw calls paint differently. Calls common to both
/// frames (the longest equal head and tail, and the calls between that pair with themselves) paint
/// the same pixels; each call that differs adds its bounds before and after, less what opaque calls
/// drawn later in both frames cover.
/// </summary>
internal static partial class DrawDamage
{
    /// <summary>Motion smaller than this (in window pixels) is not painted at the idle pace until it adds up.</summary>
    public const float VisibleMotion = 0.5f;

    [ThreadStatic]
    private static WorkingLists? t_work;

    private static WorkingLists Work => t_work ??= new();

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

        var pairs = Work.Pairs;
        pairs.Clear();
        if (!PairCalls(before, after, head, a.Count - tail, head, b.Count - tail, pairs))
        {
            // A clip that opens or closes in one frame only changes how every later call is cut.
            return Damage.Whole(width, height);
        }

        var window = new PixelRect(0, 0, width, height);
        var (coversA, coversB) = SharedCovers(before, after, head, tail, pairs, fit, window, opaque);
        var areas = new List<PixelRect>();
        var shown = false;
        var visible = false;
        var elements = false;
        var clipsA = new ClipWalk(before, fit, window);
        var clipsB = new ClipWalk(after, fit, window);
        foreach (var (i, j) in pairs)
        {
            var paired = i >= 0 && j >= 0;

            // A call the same in both frames, between ones that changed, paints the same pixels.
            if (paired && before.Same(i, after, j))
            {
                continue;
            }

            var ra = i >= 0 ? Uncovered(Bounds(before, i, fit, measure).Intersect(clipsA.At(i)).Intersect(window), coversA, i) : default;
            var rb = j >= 0 ? Uncovered(Bounds(after, j, fit, measure).Intersect(clipsB.At(j)).Intersect(window), coversB, j) : default;
            if (ra.IsEmpty && rb.IsEmpty)
            {
                continue;
            }

            AddArea(areas, ra.Union(rb));
            var (x, y) = (i >= 0 ? a[i] : default, j >= 0 ? b[j] : default);
            var change = paired ? Classify(before, i, after, j, fit.Scale) : Unpaired(i >= 0 ? x : y);
            shown |= change == Change.Shown || (change == Change.Moved && paired && x.Op != DrawOp.Mesh && Large(ra.Union(rb), window));
            visible |= change != Change.Slight;
            elements |= change == Change.Moved && paired && x.Op != DrawOp.Mesh && !FadesOnly(x, y);
        }

        return new Damage(areas, shown, visible || shown, !elements);
    }

    /// <summary>
    /// Pairs the calls that changed, in order (see <see cref="CallPairing"/>): false when the frames
    /// cut them differently. The clips among them must be the same, in the same order: every call is
    /// then cut the same in both frames as the call it is paired with, and a call in one frame only
    /// is bounded by its own frame's clip.
    /// </summary>
    private static bool PairCalls(DrawList before, DrawList after, int i, int endA, int j, int endB, List<(int A, int B)> pairs)
    {
        var (a, b) = (before.Commands, after.Commands);
        while (true)
        {
            var (ci, cj) = (i, j);
            while (ci < endA && a[ci].Op is not (DrawOp.PushClip or DrawOp.PopClip))
            {
                ci++;
            }

            while (cj < endB && b[cj].Op is not (DrawOp.PushClip or DrawOp.PopClip))
            {
                cj++;
            }

            if ((ci == endA) != (cj == endB) || (ci < endA && !before.Same(ci, after, cj)))
            {
                return false;
            }

            CallPairing.Pair(before, i, ci, after, j, cj, pairs);
            if (ci == endA)
            {
                return true;
            }

            (i, j) = (ci + 1, cj + 1);
        }
    }

    private enum Change
    {
        Slight,
        Moved,
        Shown,
    }

    /// <summary>A change of the same call: a mesh or element that moved or was tinted, or one that shows something else.</summary>
    private static Change Classify(DrawList before, int i, DrawList after, int j, float scale)
    {
        var (x, y) = (before.Commands[i], after.Commands[j]);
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
    private static Change Unpaired(DrawCommand c) => c.Op == DrawOp.Mesh ? Change.Moved : Change.Shown;

    // A model moves over much of the screen while idling; anything else that large is a fade.
    private static bool Large(PixelRect area, PixelRect window) => area.Area >= window.Area / 4;

    /// <summary>
    /// The lists a frame's damage is worked out in, kept from frame to frame (a set a thread), so that
    /// finding it allocates nothing but its result. Each is emptied where it is filled.
    /// </summary>
    private sealed class WorkingLists
    {
        public List<(int A, int B)> Pairs { get; } = [];

        public List<(int Index, PixelRect Rect)> CoversAfter { get; } = [];

        public List<(int Index, PixelRect Rect)> SharedBefore { get; } = [];

        public List<(int Index, PixelRect Rect)> SharedAfter { get; } = [];

        public List<PixelRect> Left { get; } = [];
    }
}
