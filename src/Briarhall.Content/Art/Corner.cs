using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// A room seen into one of its corners (two-point view): the corner's upright stands left or right of
/// the middle, one wall runs off to the left edge, the other to the right. Floor positions are (a, b):
/// a runs from the corner along the left wall toward us (0..1), b along the right wall (0..1); heights
/// are in the corner's pixels and grow toward us.
/// </summary>
internal sealed class Corner
{
    private readonly SKPoint bottom;
    private readonly SKPoint left;
    private readonly SKPoint right;
    private readonly float growLeft;
    private readonly float growRight;

    public Corner(Stage s, float x, float top, float floor, float leftFloor, float rightFloor, float leftTop, float rightTop)
    {
        S = s;
        bottom = new SKPoint(x, floor);
        left = new SKPoint(0, leftFloor);
        right = new SKPoint(s.W, rightFloor);
        WallHeight = floor - top;
        growLeft = ((leftFloor - leftTop) / WallHeight) - 1;
        growRight = ((rightFloor - rightTop) / WallHeight) - 1;
    }

    public Stage S { get; }

    /// <summary>The wall's height at the corner, in pixels.</summary>
    public float WallHeight { get; }

    /// <summary>A point on the floor at (a, b), raised by h corner pixels.</summary>
    public SKPoint P(float a, float b, float h = 0)
    {
        var x = bottom.X + ((left.X - bottom.X) * a) + ((right.X - bottom.X) * b);
        var y = bottom.Y + ((left.Y - bottom.Y) * a) + ((right.Y - bottom.Y) * b);
        return new SKPoint(x, y - (h * Scale(a, b)));
    }

    /// <summary>How much bigger a thing at (a, b) is drawn than one in the corner.</summary>
    public float Scale(float a, float b) => 1 + (growLeft * a) + (growRight * b);

    /// <summary>The left wall, the right wall, the floor and the ceiling, wallpapered and lit by the hour.</summary>
    public void Walls(SKColor wallLeft, SKColor wallRight, SKColor floor, SKColor ceiling, bool boards = true)
    {
        var s = S;
        var h = WallHeight;
        using (var c = s.Grad(0, 0, 0, P(0, 0, h).Y, Pal.Shade(ceiling, -0.3f), ceiling))
        {
            s.Poly(c, new SKPoint(0, 0), new SKPoint(s.W, 0), Far(P(0, 1, h), 1.4f, false), P(0, 0, h), Far(P(1, 0, h), 1.4f, true));
        }

        using (var lw = s.Grad(P(1, 0).X, 0, P(0, 0).X, 0, Pal.Shade(wallLeft, -0.15f), wallLeft))
        {
            s.Poly(lw, P(0, 0, h), P(1.3f, 0, h), P(1.3f, 0), P(0, 0));
        }

        using (var rw = s.Grad(P(0, 0).X, 0, s.W, 0, Pal.Shade(wallRight, -0.05f), Pal.Shade(wallRight, -0.3f)))
        {
            s.Poly(rw, P(0, 0, h), P(0, 1.3f, h), P(0, 1.3f), P(0, 0));
        }

        using (var f = s.Grad(0, P(0, 0).Y, 0, s.H, Pal.Shade(floor, -0.2f), floor))
        {
            s.Poly(f, P(0, 0), P(1.6f, 0), new SKPoint(-200, s.H + 200), new SKPoint(s.W + 200, s.H + 200), P(0, 1.6f));
        }

        if (boards)
        {
            using var seam = Fx.Stroke(s.L(Pal.A(Pal.Shade(floor, -0.4f), 0.5f)), 1.4f);
            for (var i = 1; i < 22; i++)
            {
                var b = i / 12f;
                s.C.DrawLine(P(0, b), P(2, b), seam);
            }
        }

        // Skirting and picture rail on both walls, the corner's shadow.
        foreach (var (a0, b0, a1, b1) in new[] { (0f, 0f, 1.3f, 0f), (0f, 0f, 0f, 1.3f) })
        {
            using var skirt = s.Paint(Pal.Shade(wallLeft, -0.45f));
            s.Poly(skirt, P(a0, b0, 22), P(a1, b1, 22), P(a1, b1), P(a0, b0));
            using var rail = Fx.Stroke(s.L(Pal.IvoryShade), 4);
            s.C.DrawLine(P(a0, b0, h * 0.82f), P(a1, b1, h * 0.82f), rail);
        }

        using var corner = Fx.Stroke(s.L(Pal.A(Pal.Shade(wallLeft, -0.5f), 0.6f)), 2);
        s.C.DrawLine(P(0, 0), P(0, 0, h), corner);
    }

    private SKPoint Far(SKPoint p, float reach, bool towardLeft) => towardLeft ? P(reach, 0, WallHeight) : P(0, reach, WallHeight);

    /// <summary>A quad on the left wall (b = 0) from a0 to a1 and h0 to h1.</summary>
    public SKPoint[] OnLeft(float a0, float a1, float h0, float h1, float depth = 0) =>
        [P(a0, depth, h1), P(a1, depth, h1), P(a1, depth, h0), P(a0, depth, h0)];

    /// <summary>A quad on the right wall (a = 0) from b0 to b1 and h0 to h1.</summary>
    public SKPoint[] OnRight(float b0, float b1, float h0, float h1, float depth = 0) =>
        [P(depth, b0, h1), P(depth, b1, h1), P(depth, b1, h0), P(depth, b0, h0)];

    /// <summary>A box standing on the floor between (a0, b0) and (a1, b1), h high: its top and the two faces toward us.</summary>
    public void Box(float a0, float a1, float b0, float b1, float h0, float h1, SKColor color)
    {
        var s = S;
        using (var faceA = s.Paint(Pal.Shade(color, -0.12f)))
        {
            s.Poly(faceA, P(a1, b0, h1), P(a1, b1, h1), P(a1, b1, h0), P(a1, b0, h0));
        }

        using (var faceB = s.Paint(Pal.Shade(color, -0.3f)))
        {
            s.Poly(faceB, P(a0, b1, h1), P(a1, b1, h1), P(a1, b1, h0), P(a0, b1, h0));
        }

        using var top = s.Paint(Pal.Shade(color, 0.1f));
        s.Poly(top, P(a0, b0, h1), P(a1, b0, h1), P(a1, b1, h1), P(a0, b1, h1));
    }

    /// <summary>A window set in the left wall, its panes showing the sky of the hour.</summary>
    public void WindowLeft(float a0, float a1, float h0, float h1, bool curtains)
    {
        var s = S;
        var bounds = Window(true, a0, a1, h0, h1, [(a0 + a1) / 2], [h0 + ((h1 - h0) / 3), h0 + ((h1 - h0) * 2 / 3)]);
        using (var sill = s.Paint(new SKColor(0xEE, 0xE4, 0xD2)))
        {
            s.Poly(sill, P(a0 - 0.03f, 0, h0), P(a1 + 0.03f, 0, h0), P(a1 + 0.03f, 0.05f, h0 - 6), P(a0 - 0.03f, 0.05f, h0 - 6));
        }

        if (curtains)
        {
            var baseColor = new SKColor(0x7A, 0x6A, 0x9A);
            foreach (var (from, to) in new[] { (a0 - 0.07f, a0 + 0.02f), (a1 - 0.02f, a1 + 0.08f) })
            {
                using var cloth = s.Grad(P(from, 0).X, 0, P(to, 0).X, 0, Pal.Shade(baseColor, -0.25f), Pal.Shade(baseColor, 0.12f), Pal.Shade(baseColor, -0.3f));
                s.Poly(cloth, P(from, 0, h1 + 40), P(to, 0, h1 + 40), P(to - ((to - from) * 0.3f), 0, h0 - 60), P(from, 0, h0 - 60));
            }
        }

        _ = bounds;
    }

    /// <summary>A window set in the right wall between b0 and b1, with mullions at the given b and transoms at the given heights.</summary>
    public SKRect WindowRight(float b0, float b1, float h0, float h1, float[] mullions, float[] transoms) => Window(false, b0, b1, h0, h1, mullions, transoms);

    /// <summary>
    /// A window in either wall: its reveal, the sky of the hour and far trees through it, rain running
    /// down it when it rains, the frame and its bars, and its glow into the room. Returns its bounds.
    /// </summary>
    private SKRect Window(bool onLeft, float t0, float t1, float h0, float h1, float[] mullions, float[] transoms)
    {
        var s = S;
        SKPoint At(float t, float h) => onLeft ? P(t, 0, h) : P(0, t, h);
        SKPoint[] Quad(float from, float to, float low, float high) => [At(from, high), At(to, high), At(to, low), At(from, low)];
        using (var reveal = s.Paint(new SKColor(0xE8, 0xDC, 0xC8)))
        {
            s.Poly(reveal, Quad(t0 - 0.025f, t1 + 0.025f, h0 - 14, h1 + 14));
        }

        using var hole = new SKPath();
        hole.AddPoly(Quad(t0, t1, h0, h1), close: true);
        var bounds = hole.Bounds;
        s.C.Save();
        s.C.ClipPath(hole, antialias: true);
        s.Sky(bounds, bounds.Bottom + 20);
        Weather.View(s, bounds);
        Weather.Glass(s, bounds);
        s.C.Restore();
        using var bar = Fx.Stroke(s.L(new SKColor(0xF2, 0xEA, 0xDA)), 5);
        foreach (var m in mullions)
        {
            s.C.DrawLine(At(m, h0), At(m, h1), bar);
        }

        foreach (var h in transoms)
        {
            s.C.DrawLine(At(t0, h), At(t1, h), bar);
        }

        using var frame = Fx.Stroke(s.L(new SKColor(0xF8, 0xF2, 0xE4)), 7);
        s.C.DrawPath(hole, frame);
        Fx.Glow(s.C, bounds.MidX, bounds.MidY, bounds.Height * 0.8f, s.Hour == Hour.Night ? new SKColor(0x90, 0xA8, 0xFF) : new SKColor(0xFF, 0xF6, 0xE0), s.Rainy ? 0.1f : 0.2f);
        s.Shows("window");
        return bounds;
    }
}
