using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// The house's rose as a motif worked into a surface: carved into a box's lid, stamped in gilt on a
/// book's cover. An open briar rose seen from the front, rings of petals round a boss of stamens, on a
/// curving stem with a leaf to each side, so it reads as a rose even small and foreshortened.
/// </summary>
internal static class Emblems
{
    /// <summary>The colours of a worked surface: the raised faces, the cut grooves and the lit edges.</summary>
    public readonly record struct Relief(SKColor Face, SKColor Groove, SKColor Light);

    /// <summary>Draws the rose with its head centred on (x, y); <paramref name="r"/> is the head's radius.</summary>
    public static void Rose(SKCanvas c, float x, float y, float r, Relief relief, bool stem = true)
    {
        c.Save();
        c.Translate(x, y);
        if (stem)
        {
            Stem(c, r, relief);
        }

        // Outer petals, then the inner ring turned half a petal, each overlapping the one before it.
        for (var i = 0; i < 5; i++)
        {
            Petal(c, (i * 72f) - 90, r * 0.08f, r, r * 0.62f, relief);
        }

        for (var i = 0; i < 5; i++)
        {
            Petal(c, (i * 72f) - 54, r * 0.04f, r * 0.68f, r * 0.44f, relief);
        }

        // The heart: three small petals cupped round a boss ringed with stamens.
        for (var i = 0; i < 3; i++)
        {
            Petal(c, (i * 120f) - 20, 0, r * 0.4f, r * 0.36f, relief);
        }

        using var boss = new SKPath();
        boss.AddCircle(0, 0, r * 0.13f);
        Carve(c, boss, relief, r * 0.2f);
        using var stamen = Fx.Fill(relief.Groove);
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.Tau / 9;
            c.DrawCircle(MathF.Cos(a) * r * 0.2f, MathF.Sin(a) * r * 0.2f, Math.Max(0.8f, r * 0.03f), stamen);
        }

        c.Restore();
    }

    private static void Petal(SKCanvas c, float angleDeg, float from, float to, float width, Relief relief)
    {
        c.Save();
        c.RotateDegrees(angleDeg);

        // Along +x: narrow at the heart, widening to a rounded rim with a slight notch in its middle.
        var w = width / 2;
        using var petal = new SKPath();
        petal.MoveTo(from, 0);
        petal.CubicTo(from + ((to - from) * 0.2f), -w * 1.1f, to - (w * 0.5f), -w * 1.25f, to - (w * 0.08f), -w * 0.35f);
        petal.QuadTo(to - (w * 0.02f), -w * 0.08f, to - (w * 0.16f), 0);
        petal.QuadTo(to - (w * 0.02f), w * 0.08f, to - (w * 0.08f), w * 0.35f);
        petal.CubicTo(to - (w * 0.5f), w * 1.25f, from + ((to - from) * 0.2f), w * 1.1f, from, 0);
        petal.Close();
        Carve(c, petal, relief, to);

        // A fold line down the petal's middle.
        using var fold = Fx.Stroke(Pal.A(relief.Groove, 0.55f), Math.Max(0.8f, to * 0.025f));
        fold.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(from + ((to - from) * 0.45f), 0, to - (w * 0.45f), 0, fold);
        c.Restore();
    }

    private static void Stem(SKCanvas c, float r, Relief relief)
    {
        // The stem leaves the head below and sweeps off to one side, a leaf on each side of it.
        using var stem = new SKPath();
        stem.MoveTo(r * 0.1f, r * 0.8f);
        stem.CubicTo(r * 0.35f, r * 1.6f, r * -0.25f, r * 2.2f, r * 0.1f, r * 3.0f);
        using var groove = Fx.Stroke(relief.Groove, r * 0.2f);
        groove.StrokeCap = SKStrokeCap.Round;
        c.DrawPath(stem, groove);
        using var face = Fx.Stroke(relief.Face, r * 0.11f);
        face.StrokeCap = SKStrokeCap.Round;
        c.DrawPath(stem, face);
        using var light = Fx.Stroke(Pal.A(relief.Light, 0.7f), Math.Max(0.8f, r * 0.035f));
        c.Save();
        c.Translate(-r * 0.03f, -r * 0.02f);
        c.DrawPath(stem, light);
        c.Restore();

        // Two thorns on the stem.
        foreach (var (tx, ty, dir) in new[] { (r * 0.24f, r * 1.45f, 1f), (r * -0.02f, r * 2.3f, -1f) })
        {
            using var thorn = new SKPath();
            thorn.MoveTo(tx, ty - (r * 0.1f));
            thorn.LineTo(tx + (dir * r * 0.22f), ty - (r * 0.14f));
            thorn.LineTo(tx, ty + (r * 0.08f));
            thorn.Close();
            using var tp = Fx.Fill(relief.Groove);
            c.DrawPath(thorn, tp);
        }

        Leaf(c, new SKPoint(r * 0.22f, r * 1.25f), 30, r * 1.15f, relief);
        Leaf(c, new SKPoint(r * 0.02f, r * 2.0f), 160, r * 1.0f, relief);
    }

    private static void Leaf(SKCanvas c, SKPoint at, float angleDeg, float length, Relief relief)
    {
        c.Save();
        c.Translate(at.X, at.Y);
        c.RotateDegrees(angleDeg);
        var w = length * 0.24f;

        using var leaf = LeafPath(length, w);
        Carve(c, leaf, relief, length);
        using var rib = Fx.Stroke(relief.Groove, Math.Max(0.8f, length * 0.035f));
        rib.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(length * 0.05f, 0, length * 0.9f, 0, rib);
        using var vein = Fx.Stroke(Pal.A(relief.Groove, 0.6f), Math.Max(0.6f, length * 0.018f));
        for (var k = 1; k <= 3; k++)
        {
            var vx = length * (0.2f + (k * 0.17f));
            c.DrawLine(vx, 0, vx + (length * 0.1f), -w * 0.65f, vein);
            c.DrawLine(vx, 0, vx + (length * 0.1f), w * 0.65f, vein);
        }

        c.Restore();
    }

    /// <summary>A rose leaf along +x from the origin: pointed, broad near its base, its edge finely toothed.</summary>
    public static SKPath LeafPath(float length, float halfWidth, int teeth = 6)
    {
        var leaf = new SKPath();
        leaf.MoveTo(0, 0);
        for (var side = -1; side <= 1; side += 2)
        {
            var pts = new List<SKPoint>();
            for (var k = 0; k <= teeth * 2; k++)
            {
                var t = k / (teeth * 2f);
                var half = MathF.Sin(MathF.Pow(t, 0.8f) * MathF.PI) * halfWidth;
                var tooth = k % 2 == 1 ? 1.12f : 1f;
                pts.Add(new SKPoint(t * length, side * half * tooth));
            }

            if (side > 0)
            {
                pts.Reverse();
            }

            foreach (var p in pts)
            {
                leaf.LineTo(p);
            }
        }

        leaf.Close();
        return leaf;
    }

    /// <summary>A raised shape: lit from the upper left, its edge cut in, a bright rim where the light catches it.</summary>
    private static void Carve(SKCanvas c, SKPath shape, Relief relief, float size)
    {
        var b = shape.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = Fx.Linear(b.Left, b.Top, b.Right, b.Bottom, [Pal.Mix(relief.Face, relief.Light, 0.35f), relief.Face, Pal.Mix(relief.Face, relief.Groove, 0.35f)]),
        };
        c.DrawPath(shape, fill);
        using var groove = Fx.Stroke(relief.Groove, Math.Max(1.2f, size * 0.05f));
        groove.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(shape, groove);
        using var rim = Fx.Stroke(Pal.A(relief.Light, 0.75f), Math.Max(0.7f, size * 0.02f));
        c.Save();
        c.ClipPath(shape, antialias: true);
        c.Translate(size * 0.025f, size * 0.025f);
        c.DrawPath(shape, rim);
        c.Restore();
    }
}
