/*
 * Does rectangle arithmetic on half-open edges: Right and Bottom lie one past the last pixel, so
 * rectangles that only touch intersect as empty.
 */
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
        // Disjoint spans subtract to a negative, clamped to 0: X 0, W 10 against X 20, W 5 gives
        // 10 - 20, so W 0.
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Union(PixelRect o)
    {
        // An empty rectangle still has a position, which would stretch the bounds towards it.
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
