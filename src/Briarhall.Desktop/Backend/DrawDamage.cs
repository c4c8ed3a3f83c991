using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Works out which window pixels two frames' draw calls paint differently. Calls common to both
/// frames (the longest equal head and tail) paint the same pixels; each call that differs adds its
/// bounds before and after, less what opaque calls drawn later in both frames cover.
/// </summary>
internal static partial class DrawDamage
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
}
