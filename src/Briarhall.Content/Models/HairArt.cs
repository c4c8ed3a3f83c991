/*
 * Paints a character's hair piece by piece on a SkiaSharp canvas, with y running down. Back, Side
 * and Fringe pick an outline by the Look's HairStyle, while Tail has one fixed bun; all four pass
 * it to Hair, which lays down colour and shade, then shine, strands and contour. Curly outlines
 * come from Scallops, the rest from hand-placed curves. The Box members give each piece a
 * rectangle in the same coordinates with room round its outline, so a larger outline may need a
 * larger box. Nothing is kept between calls, and each path is disposed by the method that holds
 * it.
 */
using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

/// <summary>Hair in layers (back, side locks, fringe, tail), in head space.</summary>
internal static class HairArt
{
    /// <summary>
    /// The caller keeps ownership of shape and shade; shade may be null, leaving just the crescent
    /// along the edge. A ringWidth of 0 turns off both the ring and its glow, as Back and Side do.
    /// </summary>
    private static void Hair(SKCanvas c, Look l, SKPath shape, SKPath? shade, float ringY, float ringWidth, (float X0, float Y0, float X1, float Y1)[] strands)
    {
        using var rim = Crescent(shape, -12, -22);
        if (shade is not null)
        {
            rim.AddPath(shade);
        }

        Shape(c, shape, l.Hair, l.HairLine, 0, rim, l.HairShade);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        if (ringWidth > 0)
        {
            // The glossy ring of light across the crown, broken into strands.
            using var ring = Stroke(l.HairLight.WithAlpha(200), 9);
            // Dashes 14 units wide start every 26 units. For the fringe's ringWidth of 120 they
            // start at -120, -94 and so on to 114, ten in all; the clip trims what falls outside
            // the hair.
            for (var x = -ringWidth; x < ringWidth; x += 26)
            {
                // The factor 40 / 40 cancels out, leaving a shallow parabola that wraps the ring
                // round the head: at x = 0 it sits on ringY, at x = -120 about 13 units lower.
                var y = ringY + (0.0009f * x * x * 40 / 40);
                c.DrawLine(x, y + 4, x + 14, y - 2, ring);
            }

            Glow(c, null, -40, ringY, ringWidth * 0.6f, 16, l.HairLight.WithAlpha(90), 10);
        }

        using var sp = Stroke(l.HairShade, 2.4f);
        foreach (var (x0, y0, x1, y1) in strands)
        {
            using var strand = Path(p =>
            {
                p.MoveTo(x0, y0);
                // The control point is 8 units right of the midpoint, which bows the strand by
                // about 4. The shift has no side sign, so strands bend the same way on both side
                // locks.
                p.QuadTo(((x0 + x1) / 2) + 8, (y0 + y1) / 2, x1, y1);
            });
            c.DrawPath(strand, sp);
        }

        // The clip must be lifted before the contour is stroked, or the outer half of its 3.6
        // width would be cut away.
        c.Restore();
        using var line = Stroke(l.HairLine, 3.6f);
        c.DrawPath(shape, line);
    }

    public static SKRect BackBox(Look l) => l.Style switch
    {
        HairStyle.Curls => new SKRect(-250, -340, 250, 200),
        HairStyle.Bob => new SKRect(-210, -290, 210, 200),
        _ => new SKRect(-200, -290, 200, 100),
    };

    public static void Back(SKCanvas c, Look l)
    {
        using var shape = l.Style switch
        {
            HairStyle.Curls => Scallops(
                [(-150, 120), (-196, 70), (-214, -10), (-212, -100), (-190, -180), (-140, -240), (-70, -272), (0, -280), (70, -272), (140, -240), (190, -180), (212, -100), (214, -10), (196, 70), (150, 120)], 0.6f, true),
            HairStyle.Bob => Path(p =>
            {
                p.MoveTo(-160, 160);
                p.CubicTo(-200, 40, -198, -260, 0, -272);
                p.CubicTo(198, -260, 200, 40, 160, 160);
                p.QuadTo(0, 178, -160, 160);
                p.Close();
            }),
            _ => Path(p =>
            {
                p.MoveTo(-168, 50);
                p.CubicTo(-190, -130, -120, -272, 0, -272);
                p.CubicTo(120, -272, 190, -130, 168, 50);
                p.QuadTo(0, 90, -168, 50);
                p.Close();
            }),
        };
        using var shade = Path(p => p.AddOval(new SKRect(-150, -60, 150, 260)));
        // The strands end at y = 120, below the default outline, whose lower edge reaches only 70
        // at its middle. Hair's clip cuts off the excess, so one set serves every style.
        Hair(c, l, shape, shade, -200, 0, [(-120, -60, -140, 120), (120, -60, 140, 120)]);
    }

    /// <summary>
    /// The hairpin's head sets the tightest margin: centred at x = -140 with radius 9, it reaches
    /// -149, one unit inside the left edge.
    /// </summary>
    public static SKRect TailBox => new(-150, -360, 150, -160);

    /// <summary>The bun the hair is pinned up into, seen above the crown, with a hairpin through it.</summary>
    public static void Tail(SKCanvas c, Look l)
    {
        using var shape = Ellipse(0, -262, 112, 82);
        using var shade = Path(p => p.AddOval(new SKRect(-40, -300, 170, -160)));
        Hair(c, l, shape, shade, -330, 70, [(-70, -300, -10, -360), (10, -350, 80, -300), (-60, -240, 50, -220)]);
        using var pin = Stroke(Hex(0xC9CED6), 6);
        c.DrawLine(-140, -300, 120, -236, pin);
        using var head = Fill(Hex(0xC9CED6));
        c.DrawCircle(-140, -300, 9, head);
    }

    public static SKRect SideBox(Look l, float o) => l.Style switch
    {
        HairStyle.Curls => o < 0 ? new SKRect(-230, -160, -100, 160) : new SKRect(100, -160, 230, 160),
        HairStyle.Bob => o < 0 ? new SKRect(-200, -170, -95, 200) : new SKRect(95, -170, 200, 200),
        _ => o < 0 ? new SKRect(-190, -170, -100, 160) : new SKRect(100, -170, 190, 160),
    };

    /// <summary>
    /// o is the side sign, -1 for screen left and 1 for screen right. Each x is multiplied by it,
    /// so one set of points gives mirrored locks; another magnitude would stretch the lock out of
    /// SideBox.
    /// </summary>
    public static void Side(SKCanvas c, Look l, float o)
    {
        using var shape = l.Style switch
        {
            HairStyle.Curls => Scallops(
                [(o * 130, -150), (o * 176, -120), (o * 200, -60), (o * 196, 10), (o * 180, 70), (o * 168, 130), (o * 140, 120), (o * 136, 50), (o * 140, -40), (o * 126, -110)], 0.5f, true),
            HairStyle.Bob => Path(p =>
            {
                p.MoveTo(o * 120, -160);
                p.CubicTo(o * 180, -140, o * 190, 40, o * 186, 186);
                p.LineTo(o * 150, 176);
                p.LineTo(o * 136, 190);
                p.CubicTo(o * 128, 80, o * 130, -40, o * 112, -120);
                p.Close();
            }),
            // Pinned-up hair leaves the ears bare: a slim lock falls in front of each, over the cheek's edge.
            _ => Path(p =>
            {
                p.MoveTo(o * 116, -170);
                p.CubicTo(o * 150, -120, o * 156, 20, o * 144, 150);
                p.CubicTo(o * 136, 90, o * 128, 30, o * 120, 0);
                p.CubicTo(o * 122, -60, o * 112, -110, o * 100, -136);
                p.Close();
            }),
        };
        // This shade starts at y = 150, so it reaches only the ends of the Bob lock, which hangs
        // to about 190; the other locks stop at or above that height.
        using var shade = Path(p => p.AddRect(new SKRect(-300, 150, 300, 300)));
        Hair(c, l, shape, shade, 0, 0, [(o * 130, -100, o * 142, 100)]);
    }

    public static SKRect FringeBox(Look l) => l.Style == HairStyle.Curls ? new SKRect(-240, -340, 240, -20) : new SKRect(-220, -310, 220, -20);

    public static void Fringe(SKCanvas c, Look l)
    {
        using var shape = l.Style switch
        {
            HairStyle.Curls => Scallops(
                [(-196, -90), (-170, -130), (-140, -96), (-110, -130), (-76, -98), (-40, -128), (0, -100), (40, -130), (78, -98), (114, -130), (146, -96), (176, -126), (198, -86), (206, -170), (150, -262), (0, -292), (-150, -262), (-206, -170)], 0.55f, true),
            HairStyle.Bob => Path(p =>
            {
                p.MoveTo(-176, -40);
                p.LineTo(-150, -96);
                var xs = new float[] { -150, -96, -44, 8, 60, 112, 160 };
                // Each pass cuts one blunt lock and the notch after it. For i = 0 the lower edge
                // runs from (-146, -88) to (-102, -86), then up to the notch at (-123, -118); odd
                // locks hang 6 units lower.
                for (var i = 0; i + 1 < xs.Length; i++)
                {
                    p.LineTo(xs[i] + 4, -88 + (i % 2 * 6));
                    p.LineTo(xs[i + 1] - 6, -86 + (i % 2 * 6));
                    p.LineTo((xs[i + 1] + xs[i]) / 2, -118);
                }

                p.LineTo(176, -40);
                p.CubicTo(206, -150, 160, -280, 0, -282);
                p.CubicTo(-160, -280, -206, -150, -176, -40);
                p.Close();
            }),
            _ => Path(p =>
            {
                var tips = new (float X, float Y)[] { (-170, -52), (-132, -118), (-104, -60), (-70, -120), (-34, -62), (-4, -124), (34, -74), (72, -130), (110, -66), (136, -120), (170, -46) };
                p.MoveTo(tips[0].X, tips[0].Y);
                for (var i = 1; i < tips.Length; i++)
                {
                    var (px, py) = tips[i - 1];
                    var (x, y) = tips[i];
                    // The control point lies 6 units above the higher end, so each edge arches
                    // upward. From (-170, -52) to (-132, -118) it is (-143, -124).
                    p.QuadTo(((px + x) / 2) + 8, Math.Min(py, y) - 6, x, y);
                }

                p.CubicTo(206, -170, 150, -282, 0, -282);
                // This ends on tips[0]; move that point and this end point must move too, or Close
                // adds a straight edge.
                p.CubicTo(-150, -282, -206, -170, -170, -52);
                p.Close();
            }),
        };
        SKPath? shade = null;
        Hair(c, l, shape, shade, -210, 120, [(-60, -240, -90, -120), (40, -250, 60, -130), (120, -220, 140, -110)]);
    }

    /// <summary>A closed outline through points whose edges bulge outwards as curls.</summary>
    private static SKPath Scallops((float X, float Y)[] points, float bulge, bool closed)
    {
        var p = new SKPath();
        p.MoveTo(points[0].X, points[0].Y);
        var cx = points.Average(q => q.X);
        var cy = points.Average(q => q.Y);
        // When closed, the edge from the last point back to the first bulges too; otherwise Close
        // joins them with a straight line. An empty array fails earlier, at points[0].
        var n = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < n; i++)
        {
            var (x0, y0) = points[i];
            var (x1, y1) = points[(i + 1) % points.Length];
            var mx = (x0 + x1) / 2;
            var my = (y0 + y1) / 2;
            var dx = mx - cx;
            var dy = my - cy;
            // The floor of 1 avoids dividing by zero when an edge's midpoint falls on the centre.
            var len = MathF.Max(1, MathF.Sqrt((dx * dx) + (dy * dy)));
            var seg = MathF.Sqrt(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)));
            // Outwards means away from the average of the points, so mirroring the points does not
            // turn the curls inside out. An edge 80 long with bulge 0.5 moves the control point 40
            // units, and the curve itself 20.
            p.QuadTo(mx + (dx / len * seg * bulge), my + (dy / len * seg * bulge), x1, y1);
        }

        p.Close();
        return p;
    }
}
