using SkiaSharp;

namespace Briarhall.Content.Art;

internal static partial class Interiors
{
    private static readonly SKColor TerraceStone = new(0xE6, 0xDA, 0xC8);

    /// <summary>Where across the terrace's flags its balustrade stands.</summary>
    private const float TerraceRail = 1f;

    /// <summary>
    /// The stone terrace seen along its length: on the left the house's wall with its tall windows lit
    /// from within, on the right the balustrade with lanterns strung between its posts and the garden
    /// below it under the sky of the hour, the flags running away to the far steps.
    /// </summary>
    internal static void Terrace(Stage s)
    {
        var box = new Box(400, 500, 560, 700, s.W, s.H);
        s.Sky(new SKRect(0, 0, s.W, box.B + 10), box.B);

        // The garden below the terrace: treetops and the lawn falling away beyond the rail.
        for (var i = 0; i < 8; i++)
        {
            Exteriors.Tree(s, 380 + (i * 55) + s.R.Range(-10, 10), box.B + 30, s.R.Range(50, 80), Pal.SageDeep, 0.5f);
        }

        using (var lawn = s.Grad(0, box.B, 0, s.H, new SKColor(0x6A, 0x8A, 0x50), new SKColor(0x4A, 0x6A, 0x3A)))
        {
            s.Poly(lawn, box.Floor(TerraceRail, 1), new SKPoint(s.W + 10, box.B), new SKPoint(s.W + 10, s.H), box.Floor(TerraceRail, -Overscan));
        }

        Flags(s, box);
        HouseWall(s, box);
        Balustrade(s, box, TerraceRail, stone: true);
        TerraceLanterns(s, box);
        s.Shows("terrace", "lanterns along the balustrade", "lit windows of the house");
    }

    /// <summary>The terrace's flagstones in rows toward the far end, worn lighter down the middle.</summary>
    private static void Flags(Stage s, Box box)
    {
        using (var flag = s.Grad(0, box.B, 0, s.H, Pal.Shade(TerraceStone, -0.15f), TerraceStone, Pal.Shade(TerraceStone, -0.2f)))
        {
            s.Poly(flag, box.Floor(0, -Overscan), box.Floor(0, 1), box.Floor(TerraceRail, 1), box.Floor(TerraceRail, -Overscan));
        }

        using var seam = Fx.Stroke(s.L(Pal.A(Pal.Shade(TerraceStone, -0.45f), 0.6f)), 1.4f);
        for (var i = 1; i < 6; i++)
        {
            s.C.DrawLine(box.Floor(TerraceRail * i / 6f, -Overscan), box.Floor(TerraceRail * i / 6f, 1), seam);
        }

        for (var j = 1; j < 16; j++)
        {
            var t = Depth(j / 16f, 6f);
            s.C.DrawLine(box.Floor(0, t), box.Floor(TerraceRail, t), seam);
        }

        // The far end: three steps down to the garden.
        for (var i = 0; i < 3; i++)
        {
            var y = box.B + (i * 5);
            s.Rect(Pal.Shade(TerraceStone, -0.1f - (i * 0.08f)), box.L, y, box.Floor(TerraceRail, 1).X - box.L, 4);
        }
    }

    /// <summary>The house's wall along the left: stone with pilasters, and tall windows glowing with the lamps inside.</summary>
    private static void HouseWall(Stage s, Box box)
    {
        using (var wall = s.Grad(0, 0, box.L, 0, Pal.Shade(TerraceStone, -0.3f), Pal.Shade(TerraceStone, -0.05f)))
        {
            s.Poly(wall, box.LeftWall(-Overscan, 0), box.LeftWall(1, 0), box.LeftWall(1, 1), box.LeftWall(-Overscan, 1));
        }

        // The cornice along the top of the wall.
        using (var cornice = s.Paint(Pal.Shade(TerraceStone, 0.1f)))
        {
            s.Poly(cornice, box.LeftWall(-Overscan, 0.02f), box.LeftWall(1, 0.02f), box.LeftWall(1, 0.05f), box.LeftWall(-Overscan, 0.09f));
        }

        var lit = s.Hour != Hour.Day;
        for (var k = 0; k < 5; k++)
        {
            var t0 = Depth((k + 0.2f) / 5f, 5f);
            var t1 = Depth((k + 0.7f) / 5f, 5f);
            var pane = new[] { box.LeftWall(t0, 0.3f), box.LeftWall(t1, 0.3f), box.LeftWall(t1, 1), box.LeftWall(t0, 1) };
            using (var reveal = s.Paint(Pal.Shade(TerraceStone, 0.15f)))
            {
                s.Poly(reveal, box.LeftWall(t0 - 0.01f, 0.27f), box.LeftWall(t1 + 0.01f, 0.27f), box.LeftWall(t1 + 0.01f, 1), box.LeftWall(t0 - 0.01f, 1));
            }

            using (var glass = new SKPaint { IsAntialias = true, Shader = Fx.Linear(pane[0].X, pane[0].Y, pane[0].X, pane[3].Y, lit ? [new SKColor(0xFF, 0xD8, 0x98), new SKColor(0xE8, 0x9A, 0x58)] : [new SKColor(0x9A, 0xB0, 0xC4), new SKColor(0x6A, 0x7A, 0x8A)]) })
            {
                s.Poly(glass, pane);
            }

            using var bar = Fx.Stroke(s.L(Pal.Ivory), Lerp(6, 1.5f, t0));
            var mid = (t0 + t1) / 2;
            s.C.DrawLine(box.LeftWall(mid, 0.3f), box.LeftWall(mid, 1), bar);
            foreach (var v in new[] { 0.5f, 0.72f })
            {
                s.C.DrawLine(box.LeftWall(t0, v), box.LeftWall(t1, v), bar);
            }

            if (lit)
            {
                var centre = box.LeftWall(mid, 0.6f);
                s.Lamp(centre.X, centre.Y, Lerp(230, 70, t0), new SKColor(0xFF, 0xB8, 0x70));
            }
        }
    }

    /// <summary>Lanterns on the balustrade's posts with a string of small lights swagged between them.</summary>
    private static void TerraceLanterns(Stage s, Box box)
    {
        SKPoint On(float t, float share)
        {
            var foot = box.Floor(TerraceRail, t);
            return new SKPoint(foot.X, foot.Y - (Lerp(box.H, box.B - box.T, t) * share));
        }

        var posts = new[] { 0.1f, 0.4f, 0.62f, 0.8f, 0.93f }.Select(d => Depth(d, 6f)).ToArray();
        using var wire = Fx.Stroke(s.L(Pal.A(Pal.Ink, 0.6f)), 1.2f);
        using var bulb = Fx.Fill(new SKColor(0xFF, 0xE4, 0xA8));
        for (var i = 0; i + 1 < posts.Length; i++)
        {
            var a = On(posts[i], 0.32f);
            var b = On(posts[i + 1], 0.32f);
            using var swag = new SKPath();
            var sag = new SKPoint((a.X + b.X) / 2, ((a.Y + b.Y) / 2) + (Math.Abs(a.Y - b.Y) * 0.5f) + 10);
            swag.MoveTo(a);
            swag.QuadTo(sag, b);
            s.C.DrawPath(swag, wire);
            using var measure = new SKPathMeasure(swag);
            for (var d = 8f; d < measure.Length; d += 22)
            {
                if (measure.GetPosition(d, out var p))
                {
                    s.C.DrawCircle(p.X, p.Y + 2, Lerp(3.5f, 1.2f, posts[i]), bulb);
                }
            }
        }

        foreach (var t in posts)
        {
            var top = On(t, 0.32f);
            var size = Lerp(1.6f, 0.3f, t);
            using var iron = s.Paint(new SKColor(0x2A, 0x22, 0x20));
            s.C.DrawRect(top.X - (3 * size), top.Y - (8 * size), 6 * size, 8 * size, iron);
            using var glass = Fx.Fill(new SKColor(0xFF, 0xD8, 0x8A));
            s.C.DrawRoundRect(new SKRect(top.X - (10 * size), top.Y - (40 * size), top.X + (10 * size), top.Y - (8 * size)), 3 * size, 3 * size, glass);
            s.C.DrawRect(top.X - (12 * size), top.Y - (44 * size), 24 * size, 5 * size, iron);
            s.Lamp(top.X, top.Y - (24 * size), 160 * size);
        }
    }
}
