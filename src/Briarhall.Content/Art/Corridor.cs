using SkiaSharp;

namespace Briarhall.Content.Art;

internal static partial class Interiors
{
    /// <summary>
    /// The upstairs corridor seen down its length from the left of its middle: on the right the long
    /// wall with its doors, sconces, a portrait and a tall moonlit window; on the left the balustrade of
    /// the gallery, open over the hall where the lights still burn below; the library's double door
    /// closes the far end with lamplight round its edges.
    /// </summary>
    private static void Corridor(Stage s)
    {
        var wall = new SKColor(0xC8, 0xB0, 0x98);
        var box = Room(s, 150, 400, 300, 640, wall, new SKColor(0x7A, 0x4E, 0x34), checker: false);
        const float Rail = -0.12f;
        GalleryVoid(s, box, Rail);

        // The runner down the corridor between the rail and the wall.
        using (var runner = s.Grad(0, box.B, 0, s.H, Pal.Shade(Pal.RoseDeep, -0.35f), Pal.RoseDeep))
        {
            s.Poly(runner, box.Floor(0.5f, 0), box.Floor(0.82f, 0), box.Floor(0.8f, 1), box.Floor(0.5f, 1));
        }

        using (var edge = Fx.Stroke(s.L(Pal.Gold), 3))
        {
            s.C.DrawLine(box.Floor(0.52f, 0), box.Floor(0.51f, 1), edge);
            s.C.DrawLine(box.Floor(0.8f, 0), box.Floor(0.79f, 1), edge);
        }

        var end = new SKRect(Lerp(box.Floor(Rail, 1).X, box.R, 0.22f), box.T + ((box.B - box.T) * 0.3f), Lerp(box.Floor(Rail, 1).X, box.R, 0.86f), box.B);
        LibraryDoors(s, end);

        // Along the right wall: doors, the tall window, a portrait, sconces between.
        foreach (var (d0, d1) in new[] { (0.08f, 0.3f), (0.62f, 0.7f), (0.86f, 0.9f) })
        {
            WallDoor(s, box, Depth(d0, 6f), Depth(d1, 6f));
        }

        CorridorWindow(s, box, Depth(0.4f, 6f), Depth(0.54f, 6f));
        var p0 = Depth(0.76f, 6f);
        var p1 = Depth(0.82f, 6f);
        using (var gilt = s.Paint(Pal.Gold))
        {
            s.Poly(gilt, box.RightWall(p0, 0.28f), box.RightWall(p1, 0.28f), box.RightWall(p1, 0.5f), box.RightWall(p0, 0.5f));
        }

        using (var canvas = s.Paint(new SKColor(0x4A, 0x3A, 0x30)))
        {
            var (q0, q1) = (Lerp(p0, p1, 0.12f), Lerp(p0, p1, 0.88f));
            s.Poly(canvas, box.RightWall(q0, 0.3f), box.RightWall(q1, 0.3f), box.RightWall(q1, 0.48f), box.RightWall(q0, 0.48f));
            using var sitter = s.Paint(new SKColor(0xC8, 0xA8, 0x90));
            var face = box.RightWall((p0 + p1) / 2, 0.36f);
            s.C.DrawOval(face.X, face.Y, 4, 6, sitter);
        }

        foreach (var d in new[] { 0.34f, 0.58f, 0.74f, 0.94f })
        {
            var t = Depth(d, 6f);
            var p = box.RightWall(t, 0.4f);
            Sconce(s, p.X, p.Y, Lerp(2.4f, 0.4f, t));
        }

        Balustrade(s, box, Rail);
        s.Shows("doors on the right", "runner", "balustrade over the hall", "sconces");
    }

    /// <summary>
    /// Left of the rail the gallery is open: no wall, the floor dropping away to the hall below, its far
    /// wall and a tall window across the void, warm light rising from the lamps still lit down there.
    /// </summary>
    private static void GalleryVoid(Stage s, Box box, float rail)
    {
        // The floor runs on past where a wall would stand, out to the rail; the end wall with it.
        var railFront = box.Floor(rail, 0);
        var railBack = box.Floor(rail, 1);
        using (var boards = s.Grad(0, box.B, 0, s.H, new SKColor(0x5A, 0x3A, 0x28), new SKColor(0x7A, 0x4E, 0x34)))
        {
            s.Poly(boards, box.Floor(0, 0), box.Floor(0, 1), railBack, railFront);
        }

        // Where the rail's foot meets the picture's left edge.
        var edgeY = railBack.Y + ((railFront.Y - railBack.Y) * (railBack.X / (railBack.X - railFront.X)));
        using var open = new SKPath();
        open.MoveTo(0, 0);
        open.LineTo(box.L, box.T);
        open.LineTo(railBack.X, box.T);
        open.LineTo(railBack.X, box.B);
        open.LineTo(0, edgeY);
        open.Close();
        s.C.Save();
        s.C.ClipPath(open, antialias: true);
        using (var air = s.Grad(0, 0, 0, s.H, new SKColor(0x8A, 0x76, 0x66), new SKColor(0x6A, 0x52, 0x44), new SKColor(0x4A, 0x34, 0x2C)))
        {
            s.C.DrawRect(0, 0, s.W, s.H, air);
        }

        // The hall's far wall: panelling, a tall arched window, a portrait.
        var far = box.T - 40;
        using (var panel = Fx.Stroke(s.L(Pal.A(Pal.IvoryShade, 0.35f)), 2))
        {
            for (var i = 0; i < 4; i++)
            {
                s.C.DrawRect(10 + (i * 60), far + 420, 44, 120, panel);
            }
        }

        s.Window(new SKRect(22, far + 30, 92, far + 230), arched: true, curtains: false, columns: 2, rows: 3);
        Fx.Glow(s.C, 30, 980, 560, new SKColor(0xFF, 0xB8, 0x68), s.Lit ? 0.55f : 0.25f);
        Chandelier(s, 62, far + 250, 90);
        s.C.Restore();
        s.Lamp(62, far + 290, 240);
        using (var endWall = s.Grad(0, box.T, 0, box.B, Pal.Shade(new SKColor(0xC8, 0xB0, 0x98), 0.05f), Pal.Shade(new SKColor(0xC8, 0xB0, 0x98), -0.1f)))
        {
            s.C.DrawRect(railBack.X, box.T, box.L - railBack.X, box.B - box.T, endWall);
        }

        // The beam along the gallery's open side, where the wall would have met the ceiling.
        using (var beam = Fx.Stroke(s.L(Pal.IvoryShade), 14))
        {
            s.C.DrawLine(-10, -14, box.L, box.T, beam);
        }

        s.Shows("lights in the hall below");
    }

    /// <summary>The library's double door closing the far end, lamplight in the gap between its leaves and under it.</summary>
    private static void LibraryDoors(Stage s, SKRect r)
    {
        s.Rect(new SKColor(0xF0, 0xE6, 0xD4), r.Left - 6, r.Top - 10, r.Width + 12, r.Height + 10);
        s.Rect(new SKColor(0x5A, 0x34, 0x24), r.Left, r.Top, r.Width, r.Height);
        using (var panel = Fx.Stroke(s.L(new SKColor(0x3A, 0x20, 0x16)), 2))
        {
            foreach (var x in new[] { r.Left + 5, r.MidX + 3 })
            {
                s.C.DrawRect(x, r.Top + 8, (r.Width / 2) - 8, (r.Height / 2) - 12, panel);
                s.C.DrawRect(x, r.MidY + 5, (r.Width / 2) - 8, (r.Height / 2) - 12, panel);
            }
        }

        using (var light = Fx.Fill(new SKColor(0xFF, 0xD8, 0x90)))
        {
            s.C.DrawRect(r.MidX - 1.5f, r.Top + 2, 3, r.Height - 2, light);
            s.C.DrawRect(r.Left, r.Bottom - 3, r.Width, 3, light);
        }

        using (var knob = s.Paint(Pal.Gold))
        {
            s.C.DrawCircle(r.MidX - 5, r.MidY, 2.5f, knob);
            s.C.DrawCircle(r.MidX + 5, r.MidY, 2.5f, knob);
        }

        using (var spill = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Shader = Fx.Radial(r.MidX, r.Bottom, r.Width * 1.4f, [Pal.A(new SKColor(0xFF, 0xC8, 0x70), 0.55f), Pal.A(new SKColor(0xFF, 0xC8, 0x70), 0)]) })
        {
            s.C.DrawOval(r.MidX, r.Bottom + 12, r.Width * 1.4f, 30, spill);
        }

        s.Lamp(r.MidX, r.MidY, 120);
        s.Shows("library door at the end", "light under the door");
    }

    /// <summary>A tall window in the corridor's right-hand wall, the moon's light on the runner at night.</summary>
    private static void CorridorWindow(Stage s, Box box, float t0, float t1)
    {
        SKPoint[] Quad(float a, float b, float v0, float v1) => [box.RightWall(a, v0), box.RightWall(b, v0), box.RightWall(b, v1), box.RightWall(a, v1)];
        using (var reveal = s.Paint(new SKColor(0xF0, 0xE6, 0xD4)))
        {
            s.Poly(reveal, Quad(t0 - 0.01f, t1 + 0.01f, 0.12f, 0.82f));
        }

        var pane = Quad(t0, t1, 0.15f, 0.79f);
        using var hole = new SKPath();
        hole.AddPoly(pane, close: true);
        s.C.Save();
        s.C.ClipPath(hole, antialias: true);
        s.Sky(hole.Bounds, hole.Bounds.Bottom + 10);
        Weather.View(s, hole.Bounds);
        Weather.Glass(s, hole.Bounds);
        s.C.Restore();
        using var bar = Fx.Stroke(s.L(new SKColor(0xF0, 0xE6, 0xD4)), Lerp(6, 2, t0));
        var mid = (t0 + t1) / 2;
        s.C.DrawLine(box.RightWall(mid, 0.15f), box.RightWall(mid, 0.79f), bar);
        s.C.DrawLine(box.RightWall(t0, 0.36f), box.RightWall(t1, 0.36f), bar);
        s.C.DrawLine(box.RightWall(t0, 0.57f), box.RightWall(t1, 0.57f), bar);
        if (s.Hour == Hour.Night)
        {
            // The moonlight falls in a slanting patch across the floor.
            using var patch = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Color = Pal.A(new SKColor(0x90, 0xA8, 0xE0), 0.2f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
            s.Poly(patch, box.Floor(1.0f, t0), box.Floor(1.0f, t1), box.Floor(0.5f, t1 + 0.03f), box.Floor(0.4f, t0 + 0.03f));
        }

        s.Shows("moonlit window");
    }

    /// <summary>A panelled door in the right wall between two depths, with its casing and brass knob.</summary>
    private static void WallDoor(Stage s, Box box, float t0, float t1)
    {
        SKPoint[] Quad(float a, float b, float v0, float v1) => [box.RightWall(a, v0), box.RightWall(b, v0), box.RightWall(b, v1), box.RightWall(a, v1)];
        using (var casing = s.Paint(new SKColor(0xF0, 0xE6, 0xD4)))
        {
            s.Poly(casing, Quad(t0 - 0.008f, t1 + 0.008f, 0.3f, 1));
        }

        using (var leaf = s.Paint(new SKColor(0x6A, 0x3E, 0x2C)))
        {
            s.Poly(leaf, Quad(t0, t1, 0.33f, 1));
        }

        using (var panel = s.Paint(new SKColor(0x5A, 0x32, 0x22)))
        {
            var (tm, tn) = (Lerp(t0, t1, 0.2f), Lerp(t0, t1, 0.8f));
            s.Poly(panel, Quad(tm, tn, 0.4f, 0.62f));
            s.Poly(panel, Quad(tm, tn, 0.7f, 0.94f));
        }

        using var knob = s.Paint(Pal.Gold);
        var p = box.RightWall(Lerp(t0, t1, 0.85f), 0.66f);
        s.C.DrawCircle(p.X, p.Y, Lerp(6, 1.5f, t1), knob);
    }

    /// <summary>A candle sconce on a wall, sized for its distance.</summary>
    private static void Sconce(Stage s, float x, float y, float scale)
    {
        using var brass = s.Paint(Pal.Gold);
        s.C.DrawRect(x - (3 * scale), y, 6 * scale, 22 * scale, brass);
        s.C.DrawOval(x, y + (2 * scale), 11 * scale, 4 * scale, brass);
        s.Rect(Pal.Ivory, x - (3 * scale), y - (18 * scale), 6 * scale, 18 * scale);
        using var flame = Fx.Fill(new SKColor(0xFF, 0xD8, 0x8A));
        s.C.DrawOval(x, y - (24 * scale), 3.5f * scale, 7 * scale, flame);
        s.Lamp(x, y - (22 * scale), 150 * scale);
    }

    /// <summary>
    /// The gallery's balustrade along the floor at <paramref name="u"/>, from the near edge to the far
    /// wall: turned balusters under a handrail, a newel post at the near end.
    /// </summary>
    private static void Balustrade(Stage s, Box box, float u, bool stone = false)
    {
        // A height on the rail at depth t, as a share of the wall's height there.
        SKPoint At(float t, float share)
        {
            var foot = box.Floor(u, t);
            var wallHeight = Lerp(box.H, box.B - box.T, t);
            return new SKPoint(foot.X, foot.Y - (wallHeight * share));
        }

        const float Rail = 0.19f;
        using var baluster = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        using var bead = s.Paint(stone ? new SKColor(0xF0, 0xE8, 0xDA) : new SKColor(0x7A, 0x4E, 0x36));
        for (var i = 90; i >= 0; i--)
        {
            var t = Depth(i / 90f, 6f);
            var w = Lerp(12, 1.4f, t);
            baluster.StrokeWidth = w;
            baluster.Color = s.L(stone ? (i % 2 == 0 ? new SKColor(0xD8, 0xCC, 0xB8) : new SKColor(0xE8, 0xDC, 0xC8)) : (i % 2 == 0 ? new SKColor(0x5A, 0x36, 0x26) : new SKColor(0x6E, 0x44, 0x30)));
            s.C.DrawLine(At(t, 0.01f), At(t, Rail - 0.01f), baluster);
            var bulge = At(t, Rail * 0.35f);
            s.C.DrawOval(bulge.X, bulge.Y, w * 0.9f, w * 2, bead);
        }

        using (var handrail = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = s.L(stone ? new SKColor(0xC8, 0xBC, 0xA8) : new SKColor(0x6A, 0x40, 0x2A)) })
        {
            using var rail = new SKPath();
            rail.MoveTo(At(0, Rail + 0.04f));
            rail.LineTo(At(1, Rail + 0.04f));
            rail.LineTo(At(1, Rail - 0.005f));
            rail.LineTo(At(0, Rail - 0.005f));
            rail.Close();
            handrail.Style = SKPaintStyle.Fill;
            s.C.DrawPath(rail, handrail);
            using var foot = new SKPath();
            foot.MoveTo(At(0, 0.012f));
            foot.LineTo(At(1, 0.012f));
            foot.LineTo(At(1, 0));
            foot.LineTo(At(0, 0));
            foot.Close();
            s.C.DrawPath(foot, handrail);
        }

        using (var sheen = Fx.Stroke(s.L(Pal.A(Pal.RoseGoldLight, 0.5f)), 2))
        {
            s.C.DrawLine(At(0, Rail + 0.036f), At(1, Rail + 0.036f), sheen);
        }

        // The newel post nearest us.
        var t0 = Depth(0.1f, 6f);
        var postFoot = At(t0, 0);
        var postTop = At(t0, Rail + 0.06f);
        var pw = Lerp(34, 6, t0);
        using (var post = stone ? s.Grad(postFoot.X - pw, 0, postFoot.X + pw, 0, new SKColor(0xF0, 0xE6, 0xD4), new SKColor(0xB8, 0xAC, 0x98)) : s.Grad(postFoot.X - pw, 0, postFoot.X + pw, 0, new SKColor(0x8A, 0x58, 0x3A), new SKColor(0x4A, 0x2A, 0x1C)))
        {
            s.C.DrawRect(postFoot.X - (pw / 2), postTop.Y, pw, postFoot.Y - postTop.Y, post);
            s.C.DrawOval(postFoot.X, postTop.Y, pw * 0.7f, pw * 0.35f, post);
        }

        s.Shows("balustrade");
    }
}
