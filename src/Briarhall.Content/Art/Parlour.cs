using SkiaSharp;

namespace Briarhall.Content.Art;

internal static partial class Interiors
{
    /// <summary>
    /// The drawing room seen into its corner: the fireplace in the left wall with a mirror over the
    /// mantel and the fire's light thrown across the room, two tall windows in the right wall, the rug
    /// before the fire with a low table on it.
    /// </summary>
    private static void ParlourCorner(Stage s)
    {
        var k = new Corner(s, 420, 210, 790, 1010, 930, 0, 60);
        var paper = new SKColor(0xD8, 0xB8, 0xA8);
        k.Walls(Pal.Shade(paper, -0.04f), paper, new SKColor(0x8A, 0x5A, 0x3E), Pal.Shade(paper, 0.3f));
        Wallpaper(s, k, paper);
        foreach (var (b0, b1) in new[] { (0.18f, 0.42f), (0.6f, 0.86f) })
        {
            k.WindowRight(b0, b1, 140, 500, [(b0 + b1) / 2], [260f, 380f]);
            Drapes(s, k, b0, b1, 500, drawnBack: true);
        }

        Hearth(s, k, 0.5f, 0.86f);

        // The sofa turned to the fire, an armchair nearer the hearth, the low table between.
        var rugCentre = k.P(0.6f, 0.3f);
        using (var rug = s.Paint(new SKColor(0x7A, 0x2E, 0x40)))
        {
            s.C.DrawOval(rugCentre.X, rugCentre.Y, 210, 60, rug);
        }

        using (var border = Fx.Stroke(s.L(Pal.A(Pal.Gold, 0.6f)), 3))
        {
            s.C.DrawOval(rugCentre.X, rugCentre.Y, 188, 50, border);
        }

        // The low table on the rug before the hearth, with the cocoa.
        k.Box(0.58f, 0.76f, 0.2f, 0.3f, 0, 55, new SKColor(0x5A, 0x36, 0x26));
        foreach (var a in new[] { 0.63f, 0.71f })
        {
            var cup = k.P(a, 0.25f, 55);
            var sc = k.Scale(a, 0.25f);
            using var china = s.Paint(Pal.Ivory);
            s.C.DrawOval(cup.X, cup.Y - (5 * sc), 7 * sc, 7 * sc, china);
            using var cocoa = s.Paint(new SKColor(0x6A, 0x3E, 0x2A));
            s.C.DrawOval(cup.X, cup.Y - (10 * sc), 6 * sc, 2.4f * sc, cocoa);
        }

        s.Shows("low table", "cups of cocoa");
        if (!s.Rainy && s.Hour != Hour.Night)
        {
            var sun = k.P(0, 0.2f, 480);
            Sunbeams(s, sun.X, sun.Y, 800, 60, 3, new SKColor(0xFF, 0xF0, 0xD0), 0.2f, 60);
        }
    }

    /// <summary>A chimney breast in the left wall: the fire in its opening, the mantel with a clock and candlesticks, a gilt mirror above.</summary>
    private static void Hearth(Stage s, Corner k, float a0, float a1)
    {
        const float Breast = 0.07f;
        var stone = new SKColor(0xEE, 0xE4, 0xD8);
        k.Box(a0, a1, 0, Breast, 0, k.WallHeight, Pal.Shade(new SKColor(0xD8, 0xB8, 0xA8), -0.06f));
        k.Box(a0 - 0.02f, a1 + 0.02f, 0, Breast + 0.01f, 0, 160, stone);
        var (o0, o1) = (a0 + ((a1 - a0) * 0.22f), a1 - ((a1 - a0) * 0.22f));
        var face = Breast + 0.01f;
        using (var firebox = s.Paint(new SKColor(0x1A, 0x10, 0x0C)))
        {
            using var arch = new SKPath();
            arch.MoveTo(k.P(o0, face));
            arch.LineTo(k.P(o0, face, 90));
            arch.QuadTo(k.P((o0 + o1) / 2, face, 130), k.P(o1, face, 90));
            arch.LineTo(k.P(o1, face));
            arch.Close();
            s.C.DrawPath(arch, firebox);
        }

        // The fire: logs and a heap of flames, brightest at the heart.
        var heart = k.P((o0 + o1) / 2, face, 20);
        var sc = k.Scale(a1, face);
        using (var log = s.Paint(new SKColor(0x3A, 0x22, 0x14)))
        {
            s.C.DrawRoundRect(new SKRect(heart.X - (40 * sc), heart.Y - (6 * sc), heart.X + (40 * sc), heart.Y + (6 * sc)), 5, 5, log);
        }

        foreach (var (dx, h, color) in new[] { (-22f, 70f, new SKColor(0xE0, 0x50, 0x20)), (18f, 62f, new SKColor(0xE0, 0x50, 0x20)), (-6f, 84f, new SKColor(0xFF, 0x90, 0x30)), (4f, 52f, new SKColor(0xFF, 0xD8, 0x70)) })
        {
            using var flame = Fx.Fill(color);
            using var tongue = new SKPath();
            var x = heart.X + (dx * sc);
            tongue.MoveTo(x - (18 * sc), heart.Y);
            tongue.QuadTo(x - (16 * sc), heart.Y - (h * 0.5f * sc), x + (2 * sc), heart.Y - (h * sc));
            tongue.QuadTo(x + (4 * sc), heart.Y - (h * 0.45f * sc), x + (18 * sc), heart.Y);
            tongue.Close();
            s.C.DrawPath(tongue, flame);
        }

        s.Lamp(heart.X, heart.Y - (30 * sc), 700, new SKColor(0xFF, 0xA0, 0x50));
        using (var onFloor = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus, Shader = Fx.Radial(heart.X, heart.Y + 40, 320, [Pal.A(new SKColor(0x90, 0x50, 0x20), 0.5f), Pal.A(new SKColor(0x90, 0x50, 0x20), 0)]) })
        {
            s.C.DrawOval(heart.X + 60, heart.Y + 60, 320, 90, onFloor);
        }

        // The mantel shelf with a clock and two candlesticks.
        k.Box(a0 - 0.035f, a1 + 0.035f, 0, Breast + 0.025f, 160, 172, Pal.Shade(stone, -0.05f));
        var clock = k.P((a0 + a1) / 2, Breast, 172);
        s.Rect(Pal.Gold, clock.X - (14 * sc), clock.Y - (34 * sc), 28 * sc, 34 * sc);
        using (var dial = s.Paint(Pal.Ivory))
        {
            s.C.DrawCircle(clock.X, clock.Y - (19 * sc), 9 * sc, dial);
        }

        foreach (var a in new[] { a0 + 0.02f, a1 - 0.02f })
        {
            var p = k.P(a, Breast, 172);
            s.Rect(Pal.Gold, p.X - (3 * sc), p.Y - (30 * sc), 6 * sc, 30 * sc);
            s.Rect(Pal.Ivory, p.X - (3 * sc), p.Y - (52 * sc), 6 * sc, 22 * sc);
            using var flame = Fx.Fill(new SKColor(0xFF, 0xE0, 0x9A));
            s.C.DrawOval(p.X, p.Y - (58 * sc), 3 * sc, 6 * sc, flame);
            s.Lamp(p.X, p.Y - (56 * sc), 140);
        }

        // The gilt mirror over the mantel, catching the window's light.
        var glass = new[] { k.P(a0 + 0.04f, Breast, 400), k.P(a1 - 0.04f, Breast, 400), k.P(a1 - 0.04f, Breast, 210), k.P(a0 + 0.04f, Breast, 210) };
        using (var gilt = s.Paint(Pal.Gold))
        {
            s.Poly(gilt, glass);
        }

        using (var mirror = s.Grad(glass[0].X, glass[0].Y, glass[2].X, glass[2].Y, new SKColor(0xC8, 0xD0, 0xDC), new SKColor(0x7A, 0x84, 0x98)))
        {
            s.Poly(mirror, k.P(a0 + 0.05f, Breast, 392), k.P(a1 - 0.05f, Breast, 392), k.P(a1 - 0.05f, Breast, 218), k.P(a0 + 0.05f, Breast, 218));
        }

        s.Shows("fireplace", "hearth", "fire in the hearth", "mirror", "mantel clock");
    }
}
