namespace Briarhall.Desktop.Backend;

/// <summary>Where a call paints: its bounds in window pixels, and the clip in force at it.</summary>
internal static partial class DrawDamage
{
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

    /// <summary>The clip in force at each call of a frame, walked forward once.</summary>
    private sealed class ClipWalk(DrawList list, CanvasFit fit, PixelRect window)
    {
        // Made at the first clip: most frames have none before the calls asked about.
        private Stack<PixelRect>? _stack;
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
                    (_stack ??= new()).Push(Current);
                    var (x, y, w, h) = RaylibRenderer.ScissorFor(fit, c.Rect);
                    Current = Current.Intersect(new PixelRect(x, y, w, h));
                }
                else if (c.Op == DrawOp.PopClip)
                {
                    Current = _stack is { Count: > 0 } ? _stack.Pop() : window;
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
