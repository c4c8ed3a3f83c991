using SkiaSharp;

namespace Briarhall.Content.Art;

internal static partial class Interiors
{
    /// <summary>
    /// The young lady's bedroom seen into its corner: the canopy bed with its head to the left wall,
    /// its drapes tied back at the foot posts; the bedside table with its lamp and a small clock; on the
    /// right wall a landscape over the dressing table and the tall window with its drapes and lace. In
    /// the morning the drapes are drawn back and the sun lies across the quilt; at night the moon comes
    /// through the lace; in the storm the glass is black and streaming and the lightning lights the room.
    /// </summary>
    private static void Bedroom(Stage s)
    {
        var k = new Corner(s, 330, 190, 790, 960, 1010, 10, -60);
        var paper = new SKColor(0xEC, 0xD2, 0xD0);
        k.Walls(Pal.Shade(paper, -0.05f), paper, new SKColor(0x9A, 0x6A, 0x4A), Pal.Ivory);
        Wallpaper(s, k, paper);

        var morning = s.Hour != Hour.Night;
        var storm = s.Stormy;
        var (w0, w1, wLow, wHigh) = (0.56f, 0.88f, 150f, 540f);
        k.WindowRight(w0, w1, wLow, wHigh, [(w0 + w1) / 2], [wLow + ((wHigh - wLow) / 3), wLow + ((wHigh - wLow) * 2 / 3)]);
        if (!morning && !storm)
        {
            Lace(s, k, w0, w1, wLow, wHigh);
        }

        WindowLight(s, k, w0, w1, wLow, storm);
        Drapes(s, k, w0, w1, wHigh, drawnBack: morning || storm);
        s.Shows("window", "curtains");

        // The landscape over the dressing table, between the corner and the window.
        var art = k.OnRight(0.16f, 0.38f, 330, 450);
        using (var gilt = s.Paint(Pal.Gold))
        {
            s.Poly(gilt, art);
        }

        using (var canvas = s.Grad(art[0].X, art[0].Y, art[0].X, art[3].Y, new SKColor(0xB8, 0xC8, 0xD4), new SKColor(0x7A, 0x8E, 0x6A)))
        {
            s.Poly(canvas, k.OnRight(0.175f, 0.365f, 342, 438));
        }

        using (var hill = s.Paint(new SKColor(0x5E, 0x74, 0x50)))
        {
            s.Poly(hill, k.P(0, 0.175f, 342), k.P(0, 0.365f, 342), k.P(0, 0.365f, 372), k.P(0, 0.27f, 395), k.P(0, 0.175f, 378));
        }

        s.Shows("painting");
        var wood = new SKColor(0x6A, 0x3A, 0x2A);
        DressingTable(s, k, wood);
        Bed(s, k, wood, morning);
        BedsideTable(s, k, wood, lit: !morning);

        // The rug before the bed.
        var rugCentre = k.P(0.55f, 0.62f);
        using (var rug = s.Paint(new SKColor(0xB0, 0x7A, 0x8A)))
        {
            s.C.DrawOval(rugCentre.X, rugCentre.Y, 230, 70, rug);
        }

        using (var border = Fx.Stroke(s.L(Pal.A(Pal.Ivory, 0.55f)), 3))
        {
            s.C.DrawOval(rugCentre.X, rugCentre.Y, 205, 58, border);
        }

        if (storm)
        {
            // The lightning's cold flash thrown across the room from the window.
            var glass = k.P(0, (w0 + w1) / 2, (wLow + wHigh) / 2);
            using var flash = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus, Shader = Fx.Radial(glass.X, glass.Y, 620, [Pal.A(new SKColor(0x70, 0x80, 0xC0), 0.6f), Pal.A(new SKColor(0x40, 0x48, 0x80), 0.22f), Pal.A(SKColors.Black, 0)], [0f, 0.45f, 1f]) };
            s.C.DrawRect(0, 0, s.W, s.H, flash);
            s.Shows("flash of lightning in the room");
        }
        else if (morning)
        {
            var sun = k.P(0, w0 + 0.04f, wHigh - 20);
            Sunbeams(s, sun.X, sun.Y, 900, 58, 4, new SKColor(0xFF, 0xF0, 0xD0), 0.24f, 60);
        }
    }

    /// <summary>Striped wallpaper above a panelled dado on both walls.</summary>
    private static void Wallpaper(Stage s, Corner k, SKColor paper)
    {
        using (var stripe = Fx.Stroke(s.L(Pal.A(Pal.Shade(paper, -0.12f), 0.7f)), 5))
        {
            for (var i = 1; i < 40; i++)
            {
                var t = i * 0.035f;
                s.C.DrawLine(k.P(t, 0, 200), k.P(t, 0, k.WallHeight * 0.82f), stripe);
                s.C.DrawLine(k.P(0, t, 200), k.P(0, t, k.WallHeight * 0.82f), stripe);
            }
        }

        using (var dado = s.Paint(Pal.Shade(paper, -0.14f)))
        {
            s.Poly(dado, k.OnLeft(0, 1.3f, 22, 200));
            s.Poly(dado, k.OnRight(0, 1.3f, 22, 200));
        }

        using (var panel = Fx.Stroke(s.L(Pal.A(Pal.Ivory, 0.7f)), 2.5f))
        {
            for (var i = 0; i < 8; i++)
            {
                var t = 0.03f + (i * 0.17f);
                s.Poly(panel, k.OnLeft(t, t + 0.13f, 50, 170));
                s.Poly(panel, k.OnRight(t, t + 0.13f, 50, 170));
            }
        }

        using var rail = Fx.Stroke(s.L(Pal.Ivory), 5);
        s.C.DrawLine(k.P(0, 0, 200), k.P(1.3f, 0, 200), rail);
        s.C.DrawLine(k.P(0, 0, 200), k.P(0, 1.3f, 200), rail);
    }

    /// <summary>Lace drawn across the window at night: the moon shows through it, softened.</summary>
    private static void Lace(Stage s, Corner k, float b0, float b1, float h0, float h1)
    {
        using var sheer = s.Paint(Pal.A(new SKColor(0xF4, 0xF0, 0xF4), 0.3f));
        s.Poly(sheer, k.OnRight(b0, b1, h0, h1 + 10));
        using var thread = Fx.Stroke(Pal.A(SKColors.White, 0.35f), 1.2f);
        for (var i = 0; i < 14; i++)
        {
            var b = b0 + ((b1 - b0) * i / 13f);
            s.C.DrawLine(k.P(0, b, h1 + 10), k.P(0, b + 0.004f, h0), thread);
        }

        // A scalloped hem and a faint sprig pattern in the weave.
        using var hem = Fx.Stroke(Pal.A(SKColors.White, 0.5f), 2);
        for (var i = 0; i < 8; i++)
        {
            var p = k.P(0, b0 + ((b1 - b0) * i / 8f), h0 + 14);
            var q = k.P(0, b0 + ((b1 - b0) * (i + 1) / 8f), h0 + 14);
            s.C.DrawArc(new SKRect(p.X, p.Y - 6, q.X, p.Y + 8), 0, 180, false, hem);
        }

        using var sprig = Fx.Fill(Pal.A(SKColors.White, 0.22f));
        for (var i = 0; i < 60; i++)
        {
            var p = k.P(0, s.R.Range(b0, b1), s.R.Range(h0 + 30, h1));
            s.C.DrawOval(p.X, p.Y, 2.2f, 3.2f, sprig);
        }

        s.Shows("lace curtains");
    }

    /// <summary>The window's light lying on the floor: sun by day, moon at night, the flash in a storm.</summary>
    private static void WindowLight(Stage s, Corner k, float b0, float b1, float sill, bool storm)
    {
        var (color, alpha) = s.Hour == Hour.Night ? (storm ? new SKColor(0xA0, 0xB0, 0xFF) : new SKColor(0xB8, 0xC8, 0xFF), storm ? 0.34f : 0.24f) : (new SKColor(0xFF, 0xF0, 0xD0), 0.34f);
        if (s.Hour == Hour.Night && !storm)
        {
            s.Shows("moonlight");
        }

        // The panes' shapes thrown long across the boards toward the left.
        var reach = 0.6f;
        var shift = sill / k.WallHeight * 0.35f;
        using var patch = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
        var mid = (b0 + b1) / 2;
        foreach (var (from, to) in new[] { (b0 + 0.01f, mid - 0.01f), (mid + 0.01f, b1 - 0.01f) })
        {
            var near = k.P(0.08f, from - shift);
            var far = k.P(reach, to - shift - 0.05f);
            patch.Shader = Fx.Linear(near.X, near.Y, far.X, far.Y, [Pal.A(color, alpha), Pal.A(color, 0)]);
            s.Poly(patch, k.P(0.04f, from - shift), k.P(0.04f, to - shift), k.P(reach, to - shift - 0.05f), k.P(reach, from - shift - 0.05f));
        }
    }

    /// <summary>Heavy rose drapes at both sides of the window under a pelmet, tied back or let down.</summary>
    private static void Drapes(Stage s, Corner k, float b0, float b1, float top, bool drawnBack)
    {
        var cloth = new SKColor(0x9A, 0x34, 0x52);
        var fall = drawnBack ? 0.11f : 0.14f;
        foreach (var (from, to) in new[] { (b0 - 0.08f, b0 - 0.08f + fall), (b1 + 0.08f - fall, b1 + 0.08f) })
        {
            var a = k.P(0.01f, from, top + 50);
            var b = k.P(0.01f, to, top + 50);
            var waist = drawnBack ? 0.5f : 0.3f;
            var inner = from < b0 ? to : from;
            var outer = from < b0 ? from : to;
            using var path = new SKPath();
            path.MoveTo(a);
            path.LineTo(b);
            // Gathered in at the tie-back, flaring again to the floor.
            var tieIn = k.P(0.01f, inner + ((outer - inner) * waist), top * 0.45f);
            var foot = k.P(0.01f, inner + ((outer - inner) * 0.1f), 0);
            var outerFoot = k.P(0.01f, outer, 0);
            if (from < b0)
            {
                path.QuadTo(tieIn.X + 4, tieIn.Y - 60, tieIn.X, tieIn.Y);
                path.QuadTo(tieIn.X + 6, tieIn.Y + 80, foot.X, foot.Y);
                path.LineTo(outerFoot);
            }
            else
            {
                path.LineTo(outerFoot);
                path.LineTo(foot);
                path.QuadTo(tieIn.X - 6, tieIn.Y + 80, tieIn.X, tieIn.Y);
                path.QuadTo(tieIn.X - 4, tieIn.Y - 60, a.X, a.Y);
            }

            path.Close();
            using var paint = s.Grad(outerFoot.X, 0, tieIn.X, 0, Pal.Shade(cloth, -0.35f), Pal.Shade(cloth, 0.1f), Pal.Shade(cloth, -0.2f), Pal.Shade(cloth, 0.05f));
            s.C.DrawPath(path, paint);
            using var fold = Fx.Stroke(s.L(Pal.A(Pal.Shade(cloth, -0.45f), 0.6f)), 2);
            for (var i = 1; i < 4; i++)
            {
                var t = i / 4f;
                var up = Mix(a, b, t);
                s.C.DrawLine(up, Mix(tieIn, up, 0.15f), fold);
            }

            using var tie = s.Paint(Pal.Gold);
            s.C.DrawOval(tieIn.X, tieIn.Y, 14, 6, tie);
            s.Rect(Pal.Gold, tieIn.X - 4, tieIn.Y + 4, 8, 34);
        }

        using var pelmet = s.Grad(0, k.P(0, b0, top + 90).Y, 0, k.P(0, b0, top + 40).Y, Pal.Shade(cloth, 0.1f), Pal.Shade(cloth, -0.3f));
        s.Poly(pelmet, k.OnRight(b0 - 0.1f, b1 + 0.1f, top + 30, top + 90, 0.01f));
        using var fringe = Fx.Stroke(s.L(Pal.Gold), 3);
        s.C.DrawLine(k.P(0.01f, b0 - 0.1f, top + 32), k.P(0.01f, b1 + 0.1f, top + 32), fringe);
    }

    /// <summary>The dressing table by the corner under the landscape, its oval mirror and a few things on top.</summary>
    private static void DressingTable(Stage s, Corner k, SKColor wood)
    {
        k.Box(0, 0.1f, 0.17f, 0.38f, 0, 140, Pal.Shade(wood, 0.15f));
        var glass = k.P(0, 0.275f, 250);
        var sc = k.Scale(0, 0.275f);
        using (var frame = s.Paint(Pal.Gold))
        {
            s.C.DrawOval(glass.X, glass.Y, 36 * sc, 62 * sc, frame);
        }

        using (var mirror = s.Grad(glass.X - 30, glass.Y - 60, glass.X + 30, glass.Y + 60, new SKColor(0xD8, 0xDE, 0xE8), new SKColor(0x8A, 0x94, 0xA8)))
        {
            s.C.DrawOval(glass.X, glass.Y, 30 * sc, 55 * sc, mirror);
        }

        using (var bottle = s.Paint(new SKColor(0xC8, 0x9A, 0xC0)))
        {
            var p = k.P(0.05f, 0.22f, 140);
            s.C.DrawOval(p.X, p.Y - 10, 6, 11, bottle);
        }

        s.Shows("dressing table", "mirror");
    }

    /// <summary>
    /// The four-poster: its arched headboard on the left wall, turned posts at the corners, the canopy
    /// with a scalloped valance, white linen and pillows, a rose quilt falling over the sides.
    /// </summary>
    private static void Bed(Stage s, Corner k, SKColor wood, bool morning)
    {
        var (a0, a1, b1) = (0.34f, 0.76f, 0.44f);
        const float Canopy = 530;
        using (var head = s.Grad(k.P(a0, 0).X, 0, k.P(a1, 0).X, 0, Pal.Shade(wood, 0.12f), Pal.Shade(wood, -0.1f)))
        {
            using var path = new SKPath();
            path.MoveTo(k.P(a0, 0.005f));
            path.LineTo(k.P(a0, 0.005f, 270));
            var centre = (a0 + a1) / 2;
            path.CubicTo(k.P(a0 + 0.1f, 0.005f, 360), k.P(centre - 0.06f, 0.005f, 380), k.P(centre, 0.005f, 380));
            path.CubicTo(k.P(centre + 0.06f, 0.005f, 380), k.P(a1 - 0.1f, 0.005f, 360), k.P(a1, 0.005f, 270));
            path.LineTo(k.P(a1, 0.005f));
            path.Close();
            s.C.DrawPath(path, head);
            using var carve = Fx.Stroke(s.L(Pal.A(Pal.Gold, 0.6f)), 2);
            s.C.DrawPath(path, carve);
        }

        // The bed's base and the mattress in white linen.
        k.Box(a0, a1, 0.02f, b1, 25, 80, Pal.Shade(wood, -0.1f));
        k.Box(a0 + 0.01f, a1 - 0.01f, 0.02f, b1 - 0.01f, 80, 140, Pal.Ivory);
        // Pillows against the headboard.
        using (var pillow = s.Grad(0, k.P(a0, 0.05f, 190).Y, 0, k.P(a0, 0.05f, 140).Y, Pal.Ivory, Pal.IvoryShade))
        {
            foreach (var (p0, p1) in new[] { (a0 + 0.03f, Half(a0, a1) - 0.01f), (Half(a0, a1) + 0.01f, a1 - 0.03f) })
            {
                using var path = new SKPath();
                path.MoveTo(k.P(p0, 0.04f, 142));
                path.QuadTo(k.P(p0 - 0.01f, 0.05f, 200), k.P((p0 + p1) / 2, 0.05f, 196));
                path.QuadTo(k.P(p1 + 0.01f, 0.05f, 200), k.P(p1, 0.04f, 142));
                path.QuadTo(k.P((p0 + p1) / 2, 0.13f, 150), k.P(p0, 0.04f, 142));
                s.C.DrawPath(path, pillow);
            }
        }

        // The quilt from below the pillows to the foot, falling over the side and the foot.
        var quilt = new SKColor(0xD8, 0x7A, 0x90);
        var turn = 0.16f;
        using (var top = s.Grad(k.P(a0, turn, 142).X, 0, k.P(a1, b1, 142).X, 0, Pal.Shade(quilt, 0.15f), quilt))
        {
            s.Poly(top, k.P(a0, turn, 142), k.P(a1 + 0.01f, turn, 142), k.P(a1 + 0.01f, b1 + 0.01f, 142), k.P(a0, b1 + 0.01f, 142));
        }

        using (var side = s.Paint(Pal.Shade(quilt, -0.15f)))
        {
            s.Poly(side, k.P(a1 + 0.01f, turn, 142), k.P(a1 + 0.01f, b1 + 0.01f, 142), k.P(a1 + 0.01f, b1 + 0.01f, 50), k.P(a1 + 0.01f, turn, 55));
        }

        using (var foot = s.Paint(Pal.Shade(quilt, -0.3f)))
        {
            s.Poly(foot, k.P(a0, b1 + 0.01f, 142), k.P(a1 + 0.01f, b1 + 0.01f, 142), k.P(a1 + 0.01f, b1 + 0.01f, 50), k.P(a0, b1 + 0.01f, 50));
        }

        using (var hem = Fx.Stroke(s.L(Pal.Ivory), 3))
        {
            s.C.DrawLine(k.P(a0, turn, 143), k.P(a1 + 0.01f, turn, 143), hem);
            s.C.DrawLine(k.P(a1 + 0.01f, b1 + 0.01f, 50), k.P(a0, b1 + 0.01f, 50), hem);
            s.C.DrawLine(k.P(a1 + 0.01f, b1 + 0.01f, 50), k.P(a1 + 0.01f, turn, 55), hem);
        }

        using (var stitch = Fx.Stroke(s.L(Pal.A(Pal.Shade(quilt, -0.3f), 0.5f)), 1.5f))
        {
            for (var i = 1; i < 5; i++)
            {
                var b = turn + ((b1 - turn) * i / 5);
                s.C.DrawLine(k.P(a0, b, 142), k.P(a1 + 0.01f, b, 142), stitch);
                var a = a0 + ((a1 - a0) * i / 5);
                s.C.DrawLine(k.P(a, turn, 142), k.P(a, b1, 142), stitch);
            }
        }

        if (morning)
        {
            // The sun that the drawn-back curtains let in, lying across the quilt.
            using var sun = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus, Color = Pal.A(new SKColor(0x60, 0x50, 0x30), 0.5f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
            s.Poly(sun, k.P(a0 + 0.05f, b1 - 0.12f, 143), k.P(a1, b1 - 0.2f, 143), k.P(a1, b1, 143), k.P(a0 + 0.12f, b1, 143));
        }

        // The four posts and the canopy frame.
        using var post = Fx.Stroke(s.L(wood), 11);
        post.StrokeCap = SKStrokeCap.Butt;
        using var knob = s.Paint(Pal.Shade(wood, 0.2f));
        foreach (var (a, b) in new[] { (a0, 0.01f), (a1, 0.01f), (a0, b1 + 0.01f), (a1, b1 + 0.01f) })
        {
            var sc = k.Scale(a, b);
            post.StrokeWidth = 9 * sc;
            s.C.DrawLine(k.P(a, b), k.P(a, b, Canopy), post);
            foreach (var h in new[] { 100f, 200f })
            {
                var p = k.P(a, b, h);
                s.C.DrawOval(p.X, p.Y, 8 * sc, 5 * sc, knob);
            }
        }

        // The canopy seen from beneath: its lining, then the valance along the two sides toward us.
        var canopyColor = new SKColor(0xA8, 0x3C, 0x5C);
        using (var lining = s.Paint(Pal.Shade(canopyColor, -0.35f)))
        {
            s.Poly(lining, k.P(a0, 0.01f, Canopy), k.P(a1, 0.01f, Canopy), k.P(a1, b1 + 0.01f, Canopy), k.P(a0, b1 + 0.01f, Canopy));
        }

        Valance(s, k, k.P(a0, b1 + 0.01f, Canopy), k.P(a1, b1 + 0.01f, Canopy), k.Scale(a1, b1), canopyColor);
        Valance(s, k, k.P(a1, 0.01f, Canopy), k.P(a1, b1 + 0.01f, Canopy), k.Scale(a1, b1), Pal.Shade(canopyColor, 0.08f));

        s.Shows("canopy bed", "bed");

        static float Half(float x, float y) => (x + y) / 2;
    }

    /// <summary>A canopy's valance from one top corner to another, its lower edge in scallops with a gold fringe.</summary>
    private static void Valance(Stage s, Corner k, SKPoint from, SKPoint to, float scale, SKColor color)
    {
        var drop = 48 * scale;
        using var path = new SKPath();
        path.MoveTo(from);
        path.LineTo(to);
        path.LineTo(to.X, to.Y + drop);
        const int Scallops = 6;
        for (var i = Scallops - 1; i >= 0; i--)
        {
            var p = Mix(from, to, i / (float)Scallops);
            var q = Mix(from, to, (i + 0.5f) / Scallops);
            path.QuadTo(q.X, q.Y + drop + (16 * scale), p.X, p.Y + drop);
        }

        path.Close();
        using var paint = s.Grad(0, from.Y, 0, from.Y + drop, Pal.Shade(color, 0.12f), Pal.Shade(color, -0.2f));
        s.C.DrawPath(path, paint);
        using var fringe = Fx.Stroke(s.L(Pal.Gold), 2.5f);
        s.C.DrawLine(from.X, from.Y + 6, to.X, to.Y + 6, fringe);
        _ = k;
    }

    /// <summary>The bedside table at the bed's head with its lamp (lit at night) and a small clock.</summary>
    private static void BedsideTable(Stage s, Corner k, SKColor wood, bool lit)
    {
        var (a0, a1, b0, b1) = (0.82f, 0.98f, 0.01f, 0.16f);
        k.Box(a0, a1, b0, b1, 0, 170, Pal.Shade(wood, 0.1f));
        using (var drawer = Fx.Stroke(s.L(Pal.Shade(wood, -0.4f)), 2))
        {
            s.Poly(drawer, k.P(a1, b0 + 0.02f, 150), k.P(a1, b1 - 0.02f, 150), k.P(a1, b1 - 0.02f, 110), k.P(a1, b0 + 0.02f, 110));
        }

        var sc = k.Scale(a0, b0);
        var foot = k.P((a0 + a1) / 2, (b0 + b1) / 2, 170);
        s.Rect(Pal.Gold, foot.X - (4 * sc), foot.Y - (60 * sc), 8 * sc, 60 * sc);
        using (var shade = s.Grad(0, foot.Y - (110 * sc), 0, foot.Y - (55 * sc), Pal.Ivory, Pal.RoseGoldLight))
        {
            s.Poly(shade, new(foot.X - (24 * sc), foot.Y - (108 * sc)), new(foot.X + (24 * sc), foot.Y - (108 * sc)), new(foot.X + (40 * sc), foot.Y - (56 * sc)), new(foot.X - (40 * sc), foot.Y - (56 * sc)));
        }

        if (lit)
        {
            using var glowing = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus, Color = Pal.A(new SKColor(0x70, 0x50, 0x20), 0.8f) };
            s.Poly(glowing, new(foot.X - (24 * sc), foot.Y - (108 * sc)), new(foot.X + (24 * sc), foot.Y - (108 * sc)), new(foot.X + (40 * sc), foot.Y - (56 * sc)), new(foot.X - (40 * sc), foot.Y - (56 * sc)));
            s.Lamp(foot.X, foot.Y - (58 * sc), 420);
        }

        // A small carriage clock beside the lamp.
        var clock = k.P(a0 + 0.03f, b1 - 0.03f, 170);
        s.Rect(Pal.Gold, clock.X - (12 * sc), clock.Y - (30 * sc), 24 * sc, 30 * sc);
        using (var face = s.Paint(Pal.Ivory))
        {
            s.C.DrawCircle(clock.X, clock.Y - (16 * sc), 8 * sc, face);
        }

        using (var hand = Fx.Stroke(s.L(Pal.Ink), 1.5f))
        {
            s.C.DrawLine(clock.X, clock.Y - (16 * sc), clock.X, clock.Y - (22 * sc), hand);
            s.C.DrawLine(clock.X, clock.Y - (16 * sc), clock.X + (4 * sc), clock.Y - (15 * sc), hand);
        }

        s.Shows("bedside lamp", "clock");
    }
}
