/*
 * Paints the winter decorations of the ballroom straight onto the Stage's canvas, so drawing order
 * decides what covers what. WinterBallroom sets the layout, taking some positions from the Box and
 * others as fixed coordinates, and hands each piece to Garland, Bow, Candelabrum or FirTree. Those
 * helpers return nothing; they share the Stage, which gives them the canvas, paints, random
 * numbers and lamps, and the colours Fir and Berry. Bows are drawn after the garlands they sit on,
 * and the tree comes last, over whatever it overlaps.
 */
using SkiaSharp;

namespace Briarhall.Content.Art;

internal static partial class Interiors
{
    private static readonly SKColor Fir = new(0x2C, 0x4A, 0x34);
    private static readonly SKColor Berry = new(0xB8, 0x28, 0x38);

    /// <summary>
    /// The ballroom dressed for a winter ball: evergreen swags with red bows over the tall windows and
    /// round the nearest pillars, candelabra lit at the foot of the steps, and a tall fir hung with gold
    /// and candles beside the floor. The snow and the frost are in the windows themselves.
    /// </summary>
    private static void WinterBallroom(Stage s, Box box)
    {
        // Swags along the back wall above the three windows, a bow where two meet.
        var y = box.T + 30;
        for (var i = 0; i < 3; i++)
        {
            var x0 = 130 + (i * 160f);
            Garland(s, new SKPoint(x0, y), new SKPoint(x0 + 160, y), 46, 16);
        }

        // Three swags have four ends, at x 130, 290, 450 and 610, hence one more pass than above.
        // The 130 start and 160 spacing must match the swag loop, or the bows slip off the joins.
        for (var i = 0; i < 4; i++)
        {
            Bow(s, 130 + (i * 160f), y, 1f);
        }

        // Garland wound round the two nearest pillars.
        foreach (var left in new[] { true, false })
        {
            var t = Depth(0.5f / 4f, 3.5f);
            var top = left ? box.LeftWall(t, 0.02f) : box.RightWall(t, 0.02f);
            var bottom = left ? box.LeftWall(t, 1f) : box.RightWall(t, 1f);
            var w = Lerp(60, 18, t);
            for (var j = 0; j < 6; j++)
            {
                // Six turns share the pillar height less a 40 margin at top and bottom. Each turn
                // falls 60 from left to right across 1.2 times w, and that slant makes separate
                // ropes read as one spiral.
                var y0 = top.Y + 40 + (j * (bottom.Y - top.Y - 80) / 6);
                Garland(s, new SKPoint(top.X - (w * 0.6f), y0), new SKPoint(top.X + (w * 0.6f), y0 + 60), 6, 13);
            }

            Bow(s, top.X, top.Y + 30, 1.3f);
        }

        foreach (var x in new[] { 190f, 530f })
        {
            Candelabrum(s, x, 800);
        }

        FirTree(s, 610, 1080, 540);
        s.Shows("evergreen garlands", "candles", "christmas tree", "frost on the windows", "snow outside");
    }

    /// <summary>A sagging rope of fir from one point to another, needled and hung with berries.</summary>
    private static void Garland(Stage s, SKPoint from, SKPoint to, float sag, float thickness)
    {
        using var rope = new SKPath();
        // A quadratic curve passes only halfway to its control point, so the control is dropped by
        // twice the sag. A swag with sag 46 has its control 92 below the ends and hangs exactly 46
        // at the middle.
        var mid = new SKPoint((from.X + to.X) / 2, ((from.Y + to.Y) / 2) + (sag * 2));
        rope.MoveTo(from);
        rope.QuadTo(mid, to);
        using (var body = Fx.Stroke(s.L(Pal.Shade(Fir, -0.2f)), thickness))
        {
            s.C.DrawPath(rope, body);
        }

        using var measure = new SKPathMeasure(rope);
        var length = measure.Length;
        using var needle = Fx.Stroke(s.L(Fir), 2.2f);
        using var berry = s.Paint(Berry);
        // Walks the rope by arc length rather than by curve parameter, which keeps the needles 3
        // apart even where the curve bends. A rope of no length gets no needles.
        for (var d = 0f; d < length; d += 3)
        {
            if (!measure.GetPosition(d, out var p))
            {
                continue;
            }

            var tone = s.R.Range(-0.25f, 0.35f);
            needle.Color = s.L(Pal.Shade(Fir, tone));
            var angle = s.R.Range(0, MathF.Tau);
            // The body reaches half the thickness either side of the centre line, so needles of
            // 0.4 to 0.75 thickness partly stay inside and partly fringe the edge. At thickness 16
            // they run 6.4 to 12 against a half width of 8.
            var len = thickness * s.R.Range(0.4f, 0.75f);
            s.C.DrawLine(p.X, p.Y, p.X + (MathF.Cos(angle) * len), p.Y + (MathF.Sin(angle) * len), needle);
            if (s.R.Chance(0.05f))
            {
                s.C.DrawCircle(p.X + s.R.Range(-4, 4), p.Y + s.R.Range(-3, 5), 2.8f, berry);
            }
        }
    }

    /// <summary>A red ribbon bow with its two tails.</summary>
    private static void Bow(Stage s, float x, float y, float scale)
    {
        using var ribbon = s.Grad(x - (20 * scale), y - (10 * scale), x + (20 * scale), y + (10 * scale), Pal.Shade(Berry, 0.25f), Pal.Shade(Berry, -0.25f));
        using var loop = new SKPath();
        // Both loops leave from and return to the knot point, so one path holds the pair without
        // an explicit close.
        loop.MoveTo(x, y);
        loop.CubicTo(x - (26 * scale), y - (22 * scale), x - (30 * scale), y + (10 * scale), x, y);
        loop.CubicTo(x + (26 * scale), y - (22 * scale), x + (30 * scale), y + (10 * scale), x, y);
        s.C.DrawPath(loop, ribbon);
        s.Poly(ribbon, new(x - (3 * scale), y), new(x - (14 * scale), y + (34 * scale)), new(x - (7 * scale), y + (32 * scale)), new(x + (1 * scale), y + (4 * scale)));
        s.Poly(ribbon, new(x + (3 * scale), y), new(x + (13 * scale), y + (36 * scale)), new(x + (6 * scale), y + (34 * scale)), new(x - (1 * scale), y + (4 * scale)));
        using var knot = s.Paint(Pal.Shade(Berry, -0.1f));
        // Drawn last to hide the point where loops and tails meet.
        s.C.DrawCircle(x, y, 5 * scale, knot);
    }

    /// <summary>A tall gilt candelabrum standing on the floor with five lit candles.</summary>
    private static void Candelabrum(Stage s, float x, float floor)
    {
        using var gilt = s.Grad(x - 8, 0, x + 8, 0, Pal.Shade(Pal.Gold, 0.3f), Pal.Shade(Pal.Gold, -0.35f));
        s.Poly(gilt, new(x - 26, floor), new(x + 26, floor), new(x + 6, floor - 20), new(x - 6, floor - 20));
        s.C.DrawRect(x - 4, floor - 190, 8, 172, gilt);
        // Borrows the shader held by gilt, so gilt has to outlive this paint. Using declarations
        // dispose in reverse order, which releases arm first.
        using var arm = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Shader = gilt.Shader };
        using var wax = s.Paint(Pal.Ivory);
        using var flame = Fx.Fill(new SKColor(0xFF, 0xE0, 0x9A));
        foreach (var dx in new[] { -48f, -24f, 0f, 24f, 48f })
        {
            // Candles step up towards the middle: with the floor at 800, the cups stand at 600,
            // 588, 576, 588 and 600.
            var top = floor - 200 - ((48 - Math.Abs(dx)) * 0.5f);
            if (dx != 0)
            {
                using var bend = new SKPath();
                bend.MoveTo(x, floor - 150);
                // With the control level with the start and directly below the cup, the arm leaves
                // the shaft horizontally and arrives vertically.
                bend.QuadTo(x + dx, floor - 150, x + dx, top);
                s.C.DrawPath(bend, arm);
            }

            s.C.DrawOval(x + dx, top, 8, 3, gilt);
            s.C.DrawRect(x + dx - 3.5f, top - 30, 7, 30, wax);
            s.C.DrawOval(x + dx, top - 37, 3, 7, flame);
            if (dx == 0)
            {
                // Only the middle candle adds a lamp; its radius argument of 130 reaches beyond
                // the outer candles at 48.
                s.Lamp(x, top - 36, 130);
            }
        }
    }

    /// <summary>A fir in tiers from the floor nearly to the cornice, hung with gold and red baubles and lit candles, a star on top.</summary>
    private static void FirTree(Stage s, float cx, float floor, float height)
    {
        using (var tub = s.Grad(cx - 50, 0, cx + 50, 0, Pal.Shade(Pal.Gold, 0.1f), Pal.Shade(Pal.Gold, -0.45f)))
        {
            s.Poly(tub, new(cx - 56, floor - 70), new(cx + 56, floor - 70), new(cx + 44, floor), new(cx - 44, floor));
        }

        const int Tiers = 6;
        // Ornament positions are collected while the tiers are drawn and used afterwards; drawn at
        // once, they could be covered by the next tier up.
        var points = new List<SKPoint>();
        for (var i = 0; i < Tiers; i++)
        {
            var t = i / (float)Tiers;
            // Tiers rise by less than their own height, so each overlaps the one below. At height
            // 540 the step is 77.4 and a tier is 140.4 tall, while the half width shrinks from 162
            // to 27.
            var bottom = floor - 70 - (height * t * 0.86f);
            var top = bottom - (height * 0.26f);
            var half = (1 - t) * height * 0.3f;
            using var path = new SKPath();
            path.MoveTo(cx, top);
            path.QuadTo(cx + (half * 0.5f), top + ((bottom - top) * 0.5f), cx + half, bottom);
            // A ragged hem of branch tips.
            for (var j = 8; j >= 0; j--)
            {
                var x = cx - half + (2 * half * j / 8f);
                path.LineTo(x, bottom + (j % 2 == 0 ? 8 : -4));
            }

            path.QuadTo(cx - (half * 0.5f), top + ((bottom - top) * 0.5f), cx, top);
            path.Close();
            using var needles = s.Grad(cx - half, 0, cx + half, 0, Pal.Shade(Fir, 0.3f), Pal.Shade(Fir, 0.1f), Pal.Shade(Fir, -0.35f));
            s.C.DrawPath(path, needles);
            for (var j = 0; j < 4; j++)
            {
                points.Add(new SKPoint(cx + s.R.Range(-half * 0.8f, half * 0.8f), bottom - s.R.Range(6, (bottom - top) * 0.4f)));
            }
        }

        foreach (var (p, i) in points.Select((p, i) => (p, i)))
        {
            // Six tiers of four points give 24 ornaments: every third is a candle with its own
            // lamp, 8 in all, and the other 16 split evenly into gold and red by even or odd
            // index.
            if (i % 3 == 0)
            {
                using var wax = s.Paint(Pal.Ivory);
                s.C.DrawRect(p.X - 2, p.Y - 14, 4, 14, wax);
                using var flame = Fx.Fill(new SKColor(0xFF, 0xE0, 0x9A));
                s.C.DrawOval(p.X, p.Y - 18, 2, 4, flame);
                s.Lamp(p.X, p.Y - 18, 70);
            }
            else
            {
                using var bauble = s.Grad(p.X - 7, p.Y - 7, p.X + 7, p.Y + 7, i % 2 == 0 ? Pal.Shade(Pal.Gold, 0.4f) : Pal.Shade(Berry, 0.3f), i % 2 == 0 ? Pal.Shade(Pal.Gold, -0.4f) : Pal.Shade(Berry, -0.4f));
                s.C.DrawCircle(p.X, p.Y, 8, bauble);
            }
        }

        // Repeats the top of the last tier from the loop above, with t at 5/6, so changes to 0.86,
        // 0.26 or the 70 tub height belong in both places. For floor 1080 and height 540 it gives
        // y 482.6.
        var tip = new SKPoint(cx, floor - 70 - (height * 0.86f * (Tiers - 1) / Tiers) - (height * 0.26f));
        using var star = s.Paint(Pal.Shade(Pal.Gold, 0.3f));
        using var starPath = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 22f : 9f;
            // Starts straight up, since y grows downwards, and turns 36 degrees per point;
            // alternating radii of 22 and 9 make five tips.
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var pt = new SKPoint(tip.X + (MathF.Cos(angle) * r), tip.Y + (MathF.Sin(angle) * r));
            if (i == 0)
            {
                starPath.MoveTo(pt);
            }
            else
            {
                starPath.LineTo(pt);
            }
        }

        starPath.Close();
        s.C.DrawPath(starPath, star);
        s.Lamp(tip.X, tip.Y, 160);
    }
}
