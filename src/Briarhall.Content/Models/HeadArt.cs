/*
 * Draws the parts of a face as separate layers on a SkiaSharp canvas, taking proportions from
 * Look.Face and colours mostly from the Look. Methods with a parameter o draw one side, with -1
 * for screen left and 1 for screen right, and mirror by multiplying horizontal offsets by it.
 * Shared outlines keep layers aligned: FacePath shapes the head, Sclera serves both the white and
 * the iris's clip, and LipLine serves the closed and the open mouth. Later layers cover earlier
 * ones, so the neck goes before the face, and the eye white before the iris and lashes. No state
 * survives a call.
 */
using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

/// <summary>The face and hair, drawn in head space: origin between the eyes, canvas units at head scale 1.</summary>
internal static class HeadArt
{
    public static SKColor Lash => Hex(0x2A1A26);

    public static float EyeWidth(Look l) => l.Face.EyeWidth;

    public static float EyeHeight(Look l) => l.Face.EyeHeight;

    public static float EyeX(Look l) => l.Face.EyeX;

    /// <summary>The height (eye space, y down) where the eyelids meet when closed, at offset u (−1..1) across the eye.</summary>
    public static float CloseLine(Look l, float u) => (0.28f * EyeHeight(l)) + (0.1f * EyeHeight(l) * (1 - (u * u)));

    /// <summary>The top edge of the open eye at offset u (−1..1) across it.</summary>
    public static float TopLine(Look l, float u) => TopY(l) + ((0.05f * EyeHeight(l)) - TopY(l)) * u * u;

    /// <summary>
    /// LidTop is a fraction of the eye's height, and with y running down a negative one puts the
    /// lid above the eye line. TopLine equals this at u = 0 and bends to 0.05 of the height at both
    /// corners.
    /// </summary>
    private static float TopY(Look l) => l.Face.LidTop * EyeHeight(l);

    /// <summary>How far the outer corner of the eye sits above the inner one's line, in canvas units.</summary>
    private static float Lift(Look l) => -l.Face.EyeTilt * EyeHeight(l);

    public static float ChinY(Look l) => l.Face.Chin;

    /// <summary>
    /// Returns a new path that the caller must dispose. It runs from the crown down the right side
    /// to the chin and back up the left; the left half repeats the right with x negated, so edit
    /// both together or the face turns lopsided.
    /// </summary>
    public static SKPath FacePath(Look l)
    {
        var f = l.Face;
        var chin = f.Chin;
        var cheek = f.Cheek;
        var jaw = f.Jaw;

        // A longer face turns at the jaw lower down; a pointed chin comes to its point in a straighter line.
        var turn = 122 + ((chin - 190) * 0.6f);
        var k = f.ChinPoint;
        return Path(p =>
        {
            p.MoveTo(0, -236);
            p.CubicTo(96, -236, cheek + 2, -172, cheek + 2, -60);
            // The jaw corner's height, turn, follows the chin at 0.6 of its movement: a chin at
            // 190 gives 122, one at 200 gives 128.
            p.CubicTo(cheek + 4, 24, cheek - 2, 70, jaw + 8, turn);
            // Raising k draws both control points inward and up while the end stays on the chin.
            // At k = 0 they are (78, chin - 28) and (26, chin - 2); at k = 1, (56, chin - 42) and
            // (12, chin - 6), which narrows the tip.
            p.CubicTo(78 - (k * 22), chin - 28 - (k * 14), 26 - (k * 14), chin - 2 - (k * 4), 0, chin);
            p.CubicTo(-(26 - (k * 14)), chin - 2 - (k * 4), -(78 - (k * 22)), chin - 28 - (k * 14), -(jaw + 8), turn);
            p.CubicTo(-(cheek - 2), 70, -(cheek + 4), 24, -(cheek + 2), -60);
            p.CubicTo(-(cheek + 2), -172, -96, -236, 0, -236);
            p.Close();
        });
    }

    /// <summary>
    /// The ears come first so that the face covers their inner edges. The contour is stroked after
    /// the shading and cheek light, which would otherwise dull it, and the nose and marks go on
    /// top.
    /// </summary>
    public static void Face(SKCanvas c, Look l)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            using var ear = Path(p =>
            {
                // The rim from the top of the ear round to the lobe, a little wider above.
                p.MoveTo(side * 140, -30);
                p.CubicTo(side * 172, -40, side * 186, -6, side * 178, 22);
                p.CubicTo(side * 172, 44, side * 164, 56, side * 150, 54);
                p.LineTo(side * 138, 40);
                p.Close();
            });
            Shape(c, ear, l.Skin, l.SkinLine, 3, Ellipse(side * 172, 8, 10, 26), l.SkinShade);
            using var inner = Path(p =>
            {
                p.MoveTo(side * 150, -20);
                p.CubicTo(side * 172, -22, side * 174, 10, side * 162, 26);
                p.QuadTo(side * 156, 36, side * 158, 44);
            });
            using var ip = Stroke(Mix(l.SkinLine, l.Skin, 0.4f), 2.5f);
            c.DrawPath(inner, ip);
        }

        using var face = FacePath(l);
        using var shade = Crescent(face, -18, -12);
        using (var band = Path(p => p.AddRect(new SKRect(-200, -260, 200, -150))))
        {
            // AddPath copies the contours into shade, so the band can be disposed at once. Joined
            // with the crescent, it is painted in the same tone by the single Shape call below.
            shade.AddPath(band);
        }

        Shape(c, face, l.Skin, l.SkinLine, 0, shade, Mix(l.Skin, l.SkinShade, 0.55f));
        Glow(c, face, -70, 50, 46, 30, Lighter(l.Skin, 0.5f).WithAlpha(150), 14);
        using var line = Stroke(l.SkinLine, 3.2f);
        c.DrawPath(face, line);

        Nose(c, l);
        var f = l.Face;
        if (f.SunCheeks > 0)
        {
            // Cheeks warmed by the sun in the beds, there whatever her mood.
            foreach (var side in (ReadOnlySpan<float>)[-1, 1])
            {
                // SunCheeks scales the opacity: 0.5 gives an alpha of 100. It has to stay at or
                // below 1.275, where 200 times the value reaches 255, the most a byte can hold.
                Glow(c, face, side * 98, 62, 44, 24, Hex(0xE8866E).WithAlpha((byte)(200 * f.SunCheeks)), 16);
            }
        }

        if (f.TiredEyes)
        {
            // A night owl's soft shadows under the eyes.
            foreach (var side in (ReadOnlySpan<float>)[-1, 1])
            {
                var ex = side * f.EyeX;
                // The heights are fractions of the eye's height, so shadow and line stay below the
                // eye white, whose lower edge dips to roughly 0.43 of that height. The glow's
                // centre is moved 6 units towards the nose.
                Glow(c, face, ex - (side * 6), 0.74f * f.EyeHeight, 40, 9, Hex(0xB48A9E).WithAlpha(110), 6);
                using var under = Path(p =>
                {
                    p.MoveTo(ex - (side * 34), 0.66f * f.EyeHeight);
                    p.QuadTo(ex + (side * 4), 0.84f * f.EyeHeight, ex + (side * 30), 0.6f * f.EyeHeight);
                });
                using var up = Stroke(Mix(l.SkinLine, l.Skin, 0.55f).WithAlpha(150), 1.8f);
                c.DrawPath(under, up);
            }
        }

        if (f.Mole)
        {
            // A beauty mark under the outer corner of her left eye.
            using var mole = Fill(Mix(l.HairLine, l.SkinLine, 0.4f));
            // Not mirrored: positive x is screen right, which is her left. With an eye height of
            // 60 the mark lies at y = 51.2.
            c.DrawCircle(f.EyeX + 40, (0.62f * f.EyeHeight) + 14, 3.6f, mole);
        }

        if (l.Freckles)
        {
            using var fp = Fill(Mix(l.SkinShade, Hex(0x9A5A32), 0.5f).WithAlpha(170));
            // Five dots on each cheek mirror one another, and two more flank the nose. The
            // positions are fixed and do not follow the cheek or jaw measures.
            var spots = new (float X, float Y)[] { (-98, 58), (-84, 66), (-106, 72), (-72, 56), (-90, 80), (98, 58), (84, 66), (106, 72), (72, 56), (90, 80), (-14, 60), (14, 60) };
            foreach (var (x, y) in spots)
            {
                c.DrawCircle(x, y, 2.6f, fp);
            }
        }
    }

    /// <summary>
    /// Each style is drawn at fixed coordinates around x = 0, so the nose does not move when the
    /// eyes, mouth or chin do. Any style without its own case gets the plain angular stroke of the
    /// default branch.
    /// </summary>
    private static void Nose(SKCanvas c, Look l)
    {
        var line = Mix(l.SkinLine, l.Skin, 0.35f);
        switch (l.Face.Nose)
        {
            case NoseStyle.Bridge:
                {
                    // A faint bridge down the light side, then the tip and the shade under it.
                    using var bridge = Path(p =>
                    {
                        p.MoveTo(4, 6);
                        p.QuadTo(12, 40, 11, 64);
                    });
                    using var bp = Stroke(line.WithAlpha(110), 2);
                    c.DrawPath(bridge, bp);
                    using var tip = Path(p =>
                    {
                        // The tip starts at (11, 64), exactly where the bridge ends, so the faint
                        // line runs into the stronger one without a gap.
                        p.MoveTo(11, 64);
                        p.QuadTo(14, 76, 1, 80);
                    });
                    using var tp = Stroke(line, 2.8f);
                    c.DrawPath(tip, tp);
                    using var under = Fill(l.SkinShade.WithAlpha(120));
                    c.DrawOval(new SKPoint(4, 84), new SKSize(12, 3.5f), under);
                    break;
                }

            case NoseStyle.Button:
                {
                    using var tip = Path(p =>
                    {
                        p.MoveTo(-7, 68);
                        p.QuadTo(0, 76, 8, 67);
                    });
                    using var tp = Stroke(line, 2.6f);
                    c.DrawPath(tip, tp);
                    using var shine = Fill(Lighter(l.Skin, 0.7f).WithAlpha(200));
                    c.DrawCircle(1, 58, 4, shine);
                    break;
                }

            default:
                {
                    using var tip = Path(p =>
                    {
                        p.MoveTo(5, 44);
                        p.LineTo(11, 70);
                        p.LineTo(1, 74);
                    });
                    using var tp = Stroke(line, 2.6f);
                    c.DrawPath(tip, tp);
                    break;
                }
        }
    }

    /// <summary>
    /// The neck begins at y = 100, up behind the lower face, so it must be painted before Face for
    /// the chin to hide its top edge.
    /// </summary>
    public static void Neck(SKCanvas c, Look l)
    {
        // A slim neck that widens a little into the shoulders; its lower end lies under the clothes.
        using var neck = Path(p =>
        {
            p.MoveTo(-37, 100);
            p.CubicTo(-38, 200, -40, 250, -48, 300);
            p.LineTo(-56, 370);
            p.LineTo(56, 370);
            p.LineTo(48, 300);
            p.CubicTo(40, 250, 38, 200, 37, 100);
            p.Close();
        });
        using var shade = Crescent(neck, -9, 0);
        using (var chin = Path(p =>
        {
            // The shadow the chin casts, deepest under the jaw.
            p.MoveTo(-60, 100);
            p.LineTo(60, 100);
            p.LineTo(60, l.Face.Chin + 6);
            // The control point lies 46 below the chin, but a quadratic curve goes only halfway to
            // it. With a chin at 190 the shadow ends at 196 on the sides and 216 in the middle,
            // and it moves with the chin.
            p.QuadTo(0, l.Face.Chin + 46, -60, l.Face.Chin + 6);
            p.Close();
        }))
        {
            shade.AddPath(chin);
        }

        Shape(c, neck, l.Skin, l.SkinLine, 0, shade, l.SkinShade);
        using var sides = Stroke(l.SkinLine, 3);
        // Only the sides are stroked here, straight to y = 200 and then curving out to 300, so no
        // line crosses the top or bottom of the neck. The straight and curved pieces must keep
        // meeting at x = ±37.5.
        c.DrawLine(-37, 100, -37.5f, 200, sides);
        c.DrawLine(37, 100, 37.5f, 200, sides);
        using var sides2 = Path(p =>
        {
            p.MoveTo(-37.5f, 200);
            p.CubicTo(-39, 240, -42, 270, -48, 300);
            p.MoveTo(37.5f, 200);
            p.CubicTo(39, 240, 42, 270, 48, 300);
        });
        c.DrawPath(sides2, sides);
        using var tendon = Stroke(Mix(l.SkinShade, l.SkinLine, 0.2f).WithAlpha(150), 2);
        c.DrawLine(-22, 236, -10, 292, tendon);
        c.DrawLine(22, 236, 10, 292, tendon);
    }

    public static void Blush(SKCanvas c, Look l)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            Glow(c, null, side * 96, 60, 36, 16, Hex(0xF07A8A).WithAlpha(150), 9);
            using var hatch = Stroke(Hex(0xE0576C).WithAlpha(170), 2.2f);
            for (var k = -1; k <= 1; k++)
            {
                // Three short strokes per cheek, 12 units apart: on the right they centre on x =
                // 84, 96 and 108. All slant up to the right, since the slant is not multiplied by
                // side.
                c.DrawLine((side * 96) + (k * 12) - 4, 66, (side * 96) + (k * 12) + 4, 54, hatch);
            }
        }
    }

    /// <summary>One eye's measures: its centre x, width, height, the outer corner's lift and the lid's top.</summary>
    private readonly record struct Eye(float X, float W, float H, float Lift, float Top);

    /// <summary>
    /// Only X carries the side sign. Width, height, lift and top are the same for both eyes, so
    /// callers must multiply horizontal offsets by o themselves. Lift is negative for a positive
    /// tilt, which raises the outer corner.
    /// </summary>
    private static Eye EyeOf(Look l, float o) => new(o * EyeX(l), EyeWidth(l), EyeHeight(l), Lift(l), TopY(l));

    /// <summary>
    /// Builds the eye opening from the inner corner over the upper lid to the outer corner and back
    /// underneath; the caller disposes it. With height 60 and tilt 0.1 the lift is -6, so the inner
    /// corner sits at y = 7.2 and the outer at -8.4.
    /// </summary>
    private static SKPath Sclera(Look l, float ex, float o)
    {
        var (_, w, h, lift, top) = EyeOf(l, o);
        return Path(p =>
        {
            p.MoveTo(ex - (o * w / 2), 0.12f * h);
            // top is the height of a control point, not of the curve: the lid's edge climbs only
            // about three quarters of the way to it. UpperLash repeats these numbers, so change
            // both or the lash leaves the eye's edge.
            p.CubicTo(ex - (o * w * 0.32f), top, ex + (o * w * 0.3f), top + (lift * 0.5f), ex + (o * w / 2), (-0.04f * h) + lift);
            p.CubicTo(ex + (o * w * 0.36f), (0.56f * h) + (lift * 0.4f), ex - (o * w * 0.3f), 0.56f * h, ex - (o * w / 2), 0.12f * h);
            p.Close();
        });
    }

    public static void EyeWhite(SKCanvas c, Look l, float o)
    {
        var ex = o * EyeX(l);
        using var s = Sclera(l, ex, o);
        // Centred well above the eye and twice as wide as it, this ellipse ends at about -0.15 of
        // the eye's height, so its shade falls only beneath the upper lid.
        using var shade = Ellipse(ex, -0.6f * EyeHeight(l), EyeWidth(l), 0.45f * EyeHeight(l));
        Shape(c, s, Hex(0xFBF8FA), l.SkinLine, 0, shade, Hex(0xD9D2E6));
    }

    /// <summary>
    /// Everything is clipped to the Sclera outline, so a tall iris is cut off by the lids instead
    /// of spilling onto the skin. Restore must stay last, or the clip would carry over to whatever
    /// is drawn next.
    /// </summary>
    public static void Iris(SKCanvas c, Look l, float o)
    {
        var f = l.Face;
        var (ex, w, h, _, _) = EyeOf(l, o);
        using var s = Sclera(l, ex, o);
        c.Save();
        c.ClipPath(s, SKClipOperation.Intersect, true);
        var cx = ex + (o * 2);
        var cy = 0.06f * h;
        // IrisWidth and IrisHeight give radii, not diameters: 0.3 of an eye 60 wide makes an iris
        // 36 across.
        var rx = f.IrisWidth * w;
        var ry = f.IrisHeight * h;
        using var iris = Ellipse(cx, cy, rx, ry);
        using (var grad = Fill(l.Iris))
        {
            // The shader replaces the paint's flat colour, running from dark at the top through
            // the plain iris colour at 0.55 to light at the bottom.
            grad.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - ry), new SKPoint(cx, cy + ry), [Darker(l.Iris, 0.55f), l.Iris, Lighter(l.Iris, 0.45f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(iris, grad);
        }

        using (var pupil = Fill(Darker(l.Iris, 0.8f)))
        {
            c.DrawOval(new SKPoint(cx, cy + (0.04f * h)), new SKSize(0.4f * rx, 0.42f * ry), pupil);
        }

        using (var ring = Stroke(Darker(l.Iris, 0.7f), 2.4f))
        {
            c.DrawPath(iris, ring);
        }

        // The lid's shadow over the top of the iris.
        using (var lid = Fill(Darker(l.Iris, 0.6f).WithAlpha(120)))
        {
            // The oval's lower edge lies 0.3 of the eye's height below TopY. It comes before the
            // highlights so that they stay fully white.
            c.DrawOval(new SKPoint(ex, TopY(l) - (0.02f * h)), new SKSize(w * 0.6f, 0.32f * h), lid);
        }

        // Highlights scale with the iris: big bright eyes catch more light.
        using (var hi = Fill(SKColors.White))
        {
            // The large highlight sits up towards the nose and the small one down towards the
            // temple, mirrored between the eyes by o.
            c.DrawOval(new SKPoint(cx - (o * 0.33f * rx), cy - (0.36f * ry)), new SKSize(0.28f * rx, 0.18f * ry), hi);
            c.DrawCircle(cx + (o * 0.33f * rx), cy + (0.42f * ry), 0.12f * rx, hi);
        }

        Glow(c, iris, cx, cy + (0.55f * ry), rx * 0.7f, ry * 0.25f, Lighter(l.Iris, 0.7f).WithAlpha(160), 5);
        c.Restore();
    }

    public static void UpperLash(SKCanvas c, Look l, float o)
    {
        var f = l.Face;
        var (ex, w, h, lift, top) = EyeOf(l, o);
        var outer = new SKPoint(ex + (o * w / 2), (-0.04f * h) + lift);
        using var lash = Path(p =>
        {
            p.MoveTo(ex - (o * w / 2), 0.12f * h);
            // Follows the upper edge of Sclera point for point, so the lash straddles the rim of
            // the white at any tilt or lid height.
            p.CubicTo(ex - (o * w * 0.32f), top, ex + (o * w * 0.3f), top + (lift * 0.5f), outer.X, outer.Y);
        });
        using var thick = Stroke(Lash, f.LashWeight);
        c.DrawPath(lash, thick);

        // The outer flick: a long wing on upswept eyes, a short one elsewhere.
        var wing = 12 + (f.EyeTilt * 40);
        using var flick = Path(p =>
        {
            // The wing's base starts 14 units inside the corner, overlapping the lash so the two
            // read as one stroke. A tilt of 0.2 gives a wing of 20, with its tip 20 units out and
            // 18 up from the corner.
            p.MoveTo(outer.X - (o * 14), outer.Y - 6);
            p.LineTo(outer.X + (o * wing), outer.Y - (wing * 0.9f));
            p.LineTo(outer.X + (o * 2), outer.Y + 3);
            p.Close();
        });
        using var fp = Fill(Lash);
        c.DrawPath(flick, fp);
        if (f.Crease)
        {
            // A lid crease over the calm, half-lowered eye.
            using var crease = Path(p =>
            {
                p.MoveTo(ex - (o * w * 0.3f), top - 4);
                p.QuadTo(ex, top - 14, ex + (o * w * 0.45f), top - 2 + (lift * 0.6f));
            });
            using var cp = Stroke(Mix(l.SkinLine, l.Skin, 0.3f), 2.2f);
            c.DrawPath(crease, cp);
        }
    }

    public static void LowerLash(SKCanvas c, Look l, float o)
    {
        var (ex, w, h, lift, _) = EyeOf(l, o);
        using var lash = Path(p =>
        {
            // Runs from just inside the outer corner to 0.22 of the width past the centre, leaving
            // the part nearest the nose bare.
            p.MoveTo(ex + (o * w * 0.46f), (0.12f * h) + (lift * 0.6f));
            p.CubicTo(ex + (o * w * 0.34f), (0.5f * h) + (lift * 0.3f), ex - (o * w * 0.1f), 0.52f * h, ex - (o * w * 0.22f), 0.44f * h);
        });
        using var sp = Stroke(Mix(Lash, l.Skin, 0.35f), 2.6f);
        c.DrawPath(lash, sp);
    }

    public static float BrowY(Look l) => l.Face.BrowY;

    public static void Brow(SKCanvas c, Look l, float o)
    {
        var f = l.Face;
        var ex = o * EyeX(l);
        var by = BrowY(l);
        var arch = f.BrowArch;
        var drop = f.BrowDrop;
        // The brow spans BrowLength, 44% of it towards the nose and 56% towards the temple: a
        // length of 100 reaches 44 in and 56 out from the eye's centre.
        var inner = ex - (o * f.BrowLength * 0.44f);
        var outerX = ex + (o * f.BrowLength * 0.56f);
        var half = f.BrowWeight / 2;
        using var brow = Path(p =>
        {
            // Thickest at the inner end, tapering to a point at the outer.
            p.MoveTo(inner, by + drop - half);
            // The upper and lower edges start BrowWeight apart and meet at one outer point.
            // BrowDrop lowers the inner end alone, and BrowArch lifts the middle by half its
            // value, as it moves control points.
            p.QuadTo(ex, by - arch - half - 1, outerX, by + 3);
            p.QuadTo(ex, by - arch + half, inner, by + drop + half);
            p.Close();
        });
        var color = l.Style == HairStyle.Bob ? Mix(l.HairLine, Hex(0x6B5E4A), 0.5f) : l.HairLine;
        using var fp = Fill(color);
        c.DrawPath(brow, fp);
    }

    public static float MouthY(Look l) => l.Face.MouthY;

    public static float MouthHalf(Look l) => l.Face.MouthHalf;

    /// <summary>The line where the lips meet; a smirk lifts its screen-left corner.</summary>
    private static SKPath LipLine(Look l, float hw, bool close)
    {
        // y runs down, so subtracting the smirk raises the left end while the right stays at
        // MouthY. The caller disposes the returned path.
        var m = MouthY(l);
        var smirk = l.Face.Smirk;
        return Path(p =>
        {
            p.MoveTo(-hw, m - smirk);
            p.QuadTo(0, m + 3, hw, m);
            if (close)
            {
                // Closing adds the lower edge of an open mouth. Control points 46 below the line
                // pull it down by about 34.5 at the middle.
                p.CubicTo(hw * 0.9f, m + 46, -hw * 0.9f, m + 46, -hw, m - smirk);
                p.Close();
            }
        });
    }

    public static void MouthLine(SKCanvas c, Look l)
    {
        var m = MouthY(l);
        var hw = MouthHalf(l);
        using var line = LipLine(l, hw, false);
        using var sp = Stroke(Mix(l.SkinLine, Hex(0x5A2430), 0.4f), 3.2f);
        c.DrawPath(line, sp);

        // The soft shade of the lower lip.
        using var lip = Stroke(Mix(l.SkinShade, l.SkinLine, 0.25f).WithAlpha(110), 2f);
        c.DrawLine(-hw * 0.28f, m + 11, hw * 0.28f, m + 11, lip);
    }

    public static void MouthInner(SKCanvas c, Look l)
    {
        var m = MouthY(l);
        // One unit narrower on each side than the line drawn by MouthLine.
        var hw = MouthHalf(l) - 1;
        using var inner = LipLine(l, hw, true);
        Shape(c, inner, Hex(0x8E3345), Hex(0x5A2430), 2.6f, Ellipse(0, m + 34, hw * 0.62f, 11), Hex(0xE27A86));
        c.Save();
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        using var teeth = Fill(Hex(0xFBF8F6));
        // The top edge rises with the smirk so that the teeth still fill the lifted corner: a
        // smirk of 6 starts them 8 units above MouthY. The clip trims the rectangle to the mouth's
        // shape.
        c.DrawRect(new SKRect(-hw, m - 2 - l.Face.Smirk, hw, m + 5), teeth);
        c.Restore();
    }
}
