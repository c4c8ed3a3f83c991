using System.Buffers;
using System.Runtime.CompilerServices;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Pairs the calls of two frames' draw lists that stand for each other, in order: first the calls
/// that are the same in both (the longest such run), then, among the calls left between them, those
/// that draw the same kind of thing (the same model part, picture or text size), which may have
/// moved or changed; what is left was drawn in one frame only. A call that comes or goes thus leaves
/// the calls around it paired with themselves, not with their neighbours.
/// </summary>
internal static class CallPairing
{
    /// <summary>
    /// Most calls added and removed that pairing looks for, at each step; past that the calls are
    /// paired by their place. The cost grows with the list's length times this, and a change that
    /// large is painted over most of the window anyway.
    /// </summary>
    public const int MostEdits = 128;

    // Working lists kept from frame to frame, so that pairing a frame's calls allocates nothing.
    [ThreadStatic]
    private static List<(int, int)>? t_same;

    [ThreadStatic]
    private static List<(int, int)>? t_alike;

    /// <summary>
    /// Pairs calls <paramref name="a0"/> to <paramref name="a1"/> (not included) of one frame with calls
    /// <paramref name="b0"/> to <paramref name="b1"/> of the other, which hold no clips. Each pair is
    /// added in order: both indices for calls that stand for each other, -1 for the missing side.
    /// </summary>
    public static void Pair(DrawList before, int a0, int a1, DrawList after, int b0, int b1, List<(int A, int B)> pairs)
    {
        var (n, m) = (a1 - a0, b1 - b0);
        if (n == 0 || m == 0)
        {
            Unmatched(a0, a1, b0, b1, pairs);
            return;
        }

        var ka = ArrayPool<int>.Shared.Rent(n);
        var kb = ArrayPool<int>.Shared.Rent(m);
        var same = t_same ??= [];
        same.Clear();
        try
        {
            for (var i = 0; i < n; i++)
            {
                ka[i] = Exact(before, a0 + i);
            }

            for (var j = 0; j < m; j++)
            {
                kb[j] = Exact(after, b0 + j);
            }

            if (!Align(n, m, new SameCall(before, a0, ka, after, b0, kb), same))
            {
                // Too much changed to find the calls that stayed: the kinds alone are cheaper to pair.
                same.Clear();
            }

            for (var i = 0; i < n; i++)
            {
                ka[i] = Kind(before, a0 + i);
            }

            for (var j = 0; j < m; j++)
            {
                kb[j] = Kind(after, b0 + j);
            }

            // Between the calls that stayed, the rest are paired by kind.
            var (i0, j0) = (0, 0);
            var alike = t_alike ??= [];
            for (var s = 0; s <= same.Count; s++)
            {
                var (i, j) = s < same.Count ? same[s] : (n, m);
                PairAlike(a0, i0, i, b0, j0, j, ka, kb, alike, pairs);
                if (s < same.Count)
                {
                    pairs.Add((a0 + i, b0 + j));
                }

                (i0, j0) = (i + 1, j + 1);
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(ka);
            ArrayPool<int>.Shared.Return(kb);
        }
    }

    private static void PairAlike(int a0, int i0, int i1, int b0, int j0, int j1, int[] ka, int[] kb, List<(int, int)> alike, List<(int A, int B)> pairs)
    {
        if (i0 == i1 || j0 == j1)
        {
            Unmatched(a0 + i0, a0 + i1, b0 + j0, b0 + j1, pairs);
            return;
        }

        alike.Clear();
        if (!Align(i1 - i0, j1 - j0, new SameKind(ka, i0, kb, j0), alike))
        {
            // Paired by place, as if nothing had come or gone.
            alike.Clear();
            for (var k = 0; k < Math.Min(i1 - i0, j1 - j0); k++)
            {
                alike.Add((k, k));
            }
        }

        var (i, j) = (i0, j0);
        foreach (var (x, y) in alike)
        {
            Unmatched(a0 + i, a0 + i0 + x, b0 + j, b0 + j0 + y, pairs);
            pairs.Add((a0 + i0 + x, b0 + j0 + y));
            (i, j) = (i0 + x + 1, j0 + y + 1);
        }

        Unmatched(a0 + i, a0 + i1, b0 + j, b0 + j1, pairs);
    }

    private static void Unmatched(int a0, int a1, int b0, int b1, List<(int A, int B)> pairs)
    {
        for (var i = a0; i < a1; i++)
        {
            pairs.Add((i, -1));
        }

        for (var j = b0; j < b1; j++)
        {
            pairs.Add((-1, j));
        }
    }

    private interface IMatch
    {
        bool Match(int i, int j);
    }

    /// <summary>Calls that paint the same; the hashes only rule out most pairs cheaply.</summary>
    private readonly struct SameCall(DrawList a, int a0, int[] ha, DrawList b, int b0, int[] hb) : IMatch
    {
        public bool Match(int i, int j) => ha[i] == hb[j] && a.Same(a0 + i, b, b0 + j);
    }

    private readonly struct SameKind(int[] ka, int i0, int[] kb, int j0) : IMatch
    {
        public bool Match(int i, int j) => ka[i0 + i] == kb[j0 + j];
    }

    /// <summary>
    /// The longest run of matching items, in order, as (i, j) pairs, by the greedy walk over the fewest
    /// additions and removals (cost about (n + m) times their count); false when more than
    /// <see cref="MostEdits"/> would be needed.
    /// </summary>
    private static bool Align<T>(int n, int m, T match, List<(int, int)> matches)
        where T : struct, IMatch
    {
        var most = Math.Min(n + m, MostEdits);
        var offset = most + 1;

        // The furthest x reached on each diagonal k = x - y, and, for going back, the diagonals as they
        // stood before each round (round d's at d * (d + 2), from k = -d - 1 to d + 1).
        var v = ArrayPool<int>.Shared.Rent((2 * most) + 3);
        var trace = ArrayPool<int>.Shared.Rent((most + 1) * (most + 3));
        try
        {
            v[offset + 1] = 0;
            for (var d = 0; d <= most; d++)
            {
                Array.Copy(v, offset - d - 1, trace, d * (d + 2), (2 * d) + 3);
                for (var k = -d; k <= d; k += 2)
                {
                    var x = k == -d || (k != d && v[offset + k - 1] < v[offset + k + 1]) ? v[offset + k + 1] : v[offset + k - 1] + 1;
                    var y = x - k;
                    while (x < n && y < m && match.Match(x, y))
                    {
                        (x, y) = (x + 1, y + 1);
                    }

                    v[offset + k] = x;
                    if (x >= n && y >= m)
                    {
                        Back(trace, d, x, y, matches);
                        return true;
                    }
                }
            }

            return false;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(v);
            ArrayPool<int>.Shared.Return(trace);
        }
    }

    /// <summary>Walks the rounds back from the end, keeping the diagonal steps: the matches.</summary>
    private static void Back(int[] trace, int rounds, int x, int y, List<(int, int)> matches)
    {
        var start = matches.Count;
        for (var d = rounds; d >= 0; d--)
        {
            var row = d * (d + 2);
            var k = x - y;
            int At(int diagonal) => trace[row + diagonal + d + 1];
            var from = k == -d || (k != d && At(k - 1) < At(k + 1)) ? k + 1 : k - 1;
            var px = At(from);
            var py = px - from;
            while (x > px && y > py)
            {
                (x, y) = (x - 1, y - 1);
                matches.Add((x, y));
            }

            (x, y) = (px, py);
        }

        matches.Reverse(start, matches.Count - start);
    }

    /// <summary>A hash of everything <see cref="DrawList.Same"/> compares (a mesh by a few of its points).</summary>
    private static int Exact(DrawList list, int index)
    {
        var c = list.Commands[index];
        var h = new HashCode();
        h.Add(c.Op);
        h.Add(Subject(c));
        h.Add(c.Rect);
        h.Add(c.Color);
        h.Add(c.Value);
        h.Add(c.Bold);
        h.Add(c.Blend);
        if (c.Op == DrawOp.Mesh)
        {
            h.Add(c.PositionCount);
            Sample(ref h, list.Floats(c.Positions, c.PositionCount));
        }

        return h.ToHashCode();
    }

    /// <summary>
    /// What a call draws, whatever its place, colour or text: a model's part by its texture and where it
    /// samples it from, a picture by itself, a fill by its corners, a text by its size and weight.
    /// </summary>
    private static int Kind(DrawList list, int index)
    {
        var c = list.Commands[index];
        var h = new HashCode();
        h.Add(c.Op);
        switch (c.Op)
        {
            case DrawOp.Mesh:
                h.Add(Subject(c));
                h.Add(c.Blend);
                h.Add(c.UvCount);
                h.Add(c.IndexCount);
                Sample(ref h, list.Floats(c.Uvs, c.UvCount));
                break;
            case DrawOp.Sprite or DrawOp.Sliced:
                h.Add(Subject(c));
                break;
            case DrawOp.Fill or DrawOp.Text:
                h.Add(c.Value);
                h.Add(c.Bold);
                break;
        }

        return h.ToHashCode();
    }

    private static int Subject(DrawCommand c) => c.Subject switch
    {
        string s => StringComparer.Ordinal.GetHashCode(s),
        null => 0,
        var o => RuntimeHelpers.GetHashCode(o),
    };

    // The first, middle and last pairs: enough to tell parts apart without reading them whole.
    private static void Sample(ref HashCode h, ReadOnlySpan<float> values)
    {
        if (values.Length < 2)
        {
            return;
        }

        foreach (var at in (ReadOnlySpan<int>)[0, (values.Length / 2) & ~1, values.Length - 2])
        {
            h.Add(values[at]);
            h.Add(values[at + 1]);
        }
    }
}
