using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

/// <summary>The face and hair, drawn in head space: origin between the eyes, canvas units at head scale 1.</summary>
internal static class HeadArt
{
    public static SKColor Lash => Hex(0x2A1A26);

    public static float EyeWidth => 102;

    public static float EyeHeight(Look l) => l.Eyes switch { EyeShape.Round => 80, EyeShape.Sharp => 65, _ => 62 };

    public static float EyeX => 74;

    /// <summary>The height (eye space, y down) where the eyelids meet when closed, at offset u (−1..1) across the eye.</summary>
    public static float CloseLine(Look l, float u) => (0.28f * EyeHeight(l)) + (0.1f * EyeHeight(l) * (1 - (u * u)));

    /// <summary>The top edge of the open eye at offset u (−1..1) across it.</summary>
    public static float TopLine(Look l, float u) => TopY(l) + ((0.05f * EyeHeight(l)) - TopY(l)) * u * u;

    private static float TopY(Look l) => (l.Eyes == EyeShape.Calm ? -0.46f : -0.6f) * EyeHeight(l);

    public static float ChinY(Look l) => l.Style switch { HairStyle.Curls => 178, HairStyle.Bob => 186, _ => 190 };

    public static SKPath FacePath(Look l)
    {
        var chin = ChinY(l);
        var cheek = l.Style == HairStyle.Curls ? 156f : 150f;
        var jaw = l.Eyes == EyeShape.Sharp ? 96f : 106f;
        return Path(p =>
        {
            // Full cheeks that turn at the jaw into a small, soft point of a chin.
            p.MoveTo(0, -236);
            p.CubicTo(96, -236, cheek + 2, -172, cheek + 2, -60);
            p.CubicTo(cheek + 4, 24, cheek - 2, 70, jaw + 8, 122);
            p.CubicTo(78, chin - 28, 26, chin - 2, 0, chin);
            p.CubicTo(-26, chin - 2, -78, chin - 28, -(jaw + 8), 122);
            p.CubicTo(-(cheek - 2), 70, -(cheek + 4), 24, -(cheek + 2), -60);
            p.CubicTo(-(cheek + 2), -172, -96, -236, 0, -236);
            p.Close();
        });
    }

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
            shade.AddPath(band);
        }

        Shape(c, face, l.Skin, l.SkinLine, 0, shade, Mix(l.Skin, l.SkinShade, 0.55f));
        Glow(c, face, -70, 50, 46, 30, Lighter(l.Skin, 0.5f).WithAlpha(150), 14);
        using var line = Stroke(l.SkinLine, 3.2f);
        c.DrawPath(face, line);

        // The nose: a short shade line and its tip.
        using var nose = Path(p =>
        {
            p.MoveTo(6, 50);
            p.QuadTo(10, 66, 0, 74);
        });
        using var np = Stroke(Mix(l.SkinLine, l.Skin, 0.35f), 2.6f);
        c.DrawPath(nose, np);
        if (l.Freckles)
        {
            using var fp = Fill(Mix(l.SkinShade, Hex(0x9A5A32), 0.5f).WithAlpha(170));
            var spots = new (float X, float Y)[] { (-98, 58), (-84, 66), (-106, 72), (-72, 56), (-90, 80), (98, 58), (84, 66), (106, 72), (72, 56), (90, 80), (-14, 60), (14, 60) };
            foreach (var (x, y) in spots)
            {
                c.DrawCircle(x, y, 2.6f, fp);
            }
        }
    }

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
            p.LineTo(60, 196);
            p.QuadTo(0, 236, -60, 196);
            p.Close();
        }))
        {
            shade.AddPath(chin);
        }

        Shape(c, neck, l.Skin, l.SkinLine, 0, shade, l.SkinShade);
        using var sides = Stroke(l.SkinLine, 3);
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
                c.DrawLine((side * 96) + (k * 12) - 4, 66, (side * 96) + (k * 12) + 4, 54, hatch);
            }
        }
    }

    private static SKPath Sclera(Look l, float ex, float o)
    {
        var w = EyeWidth;
        var h = EyeHeight(l);
        var lift = l.Eyes switch { EyeShape.Sharp => -0.2f * h, EyeShape.Round => 0.04f * h, _ => 0 };
        var top = TopY(l);
        return Path(p =>
        {
            p.MoveTo(ex - (o * w / 2), 0.12f * h);
            p.CubicTo(ex - (o * w * 0.32f), top, ex + (o * w * 0.3f), top, ex + (o * w / 2), (-0.04f * h) + lift);
            p.CubicTo(ex + (o * w * 0.36f), 0.56f * h, ex - (o * w * 0.3f), 0.56f * h, ex - (o * w / 2), 0.12f * h);
            p.Close();
        });
    }

    public static void EyeWhite(SKCanvas c, Look l, float o)
    {
        var ex = o * EyeX;
        using var s = Sclera(l, ex, o);
        using var shade = Ellipse(ex, -0.6f * EyeHeight(l), EyeWidth, 0.45f * EyeHeight(l));
        Shape(c, s, Hex(0xFBF8FA), l.SkinLine, 0, shade, Hex(0xD9D2E6));
    }

    public static void Iris(SKCanvas c, Look l, float o)
    {
        var ex = o * EyeX;
        var h = EyeHeight(l);
        var w = EyeWidth;
        using var s = Sclera(l, ex, o);
        c.Save();
        c.ClipPath(s, SKClipOperation.Intersect, true);
        var cx = ex + (o * 2);
        var cy = 0.06f * h;
        var rx = 0.3f * w;
        var ry = l.Eyes == EyeShape.Round ? 0.5f * h : 0.56f * h;
        using var iris = Ellipse(cx, cy, rx, ry);
        using (var grad = Fill(l.Iris))
        {
            grad.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - ry), new SKPoint(cx, cy + ry), [Darker(l.Iris, 0.55f), l.Iris, Lighter(l.Iris, 0.45f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(iris, grad);
        }

        using (var pupil = Fill(Darker(l.Iris, 0.8f)))
        {
            c.DrawOval(new SKPoint(cx, cy + (0.04f * h)), new SKSize(0.12f * w, 0.24f * h), pupil);
        }

        using (var ring = Stroke(Darker(l.Iris, 0.7f), 2.4f))
        {
            c.DrawPath(iris, ring);
        }

        // The lid's shadow over the top of the iris.
        using (var lid = Fill(Darker(l.Iris, 0.6f).WithAlpha(120)))
        {
            c.DrawOval(new SKPoint(ex, -0.62f * h), new SKSize(w * 0.6f, 0.32f * h), lid);
        }

        using (var hi = Fill(SKColors.White))
        {
            c.DrawOval(new SKPoint(cx - (o * 0.1f * w), cy - (0.2f * h)), new SKSize(0.085f * w, 0.1f * h), hi);
            c.DrawCircle(cx + (o * 0.1f * w), cy + (0.24f * h), 0.035f * w, hi);
        }

        Glow(c, iris, cx, cy + (0.3f * h), rx * 0.7f, ry * 0.25f, Lighter(l.Iris, 0.7f).WithAlpha(160), 5);
        c.Restore();
    }

    public static void UpperLash(SKCanvas c, Look l, float o)
    {
        var ex = o * EyeX;
        var w = EyeWidth;
        var h = EyeHeight(l);
        var lift = l.Eyes switch { EyeShape.Sharp => -0.2f * h, EyeShape.Round => 0.04f * h, _ => 0 };
        var top = TopY(l);
        var outer = new SKPoint(ex + (o * w / 2), (-0.04f * h) + lift);
        using var lash = Path(p =>
        {
            p.MoveTo(ex - (o * w / 2), 0.12f * h);
            p.CubicTo(ex - (o * w * 0.32f), top, ex + (o * w * 0.3f), top, outer.X, outer.Y);
        });
        using var thick = Stroke(Lash, l.Eyes == EyeShape.Round ? 6.5f : 7.5f);
        c.DrawPath(lash, thick);
        using var flick = Path(p =>
        {
            p.MoveTo(outer.X - (o * 14), outer.Y - 6);
            p.LineTo(outer.X + (o * 12), outer.Y - 12);
            p.LineTo(outer.X + (o * 2), outer.Y + 3);
            p.Close();
        });
        using var fp = Fill(Lash);
        c.DrawPath(flick, fp);
        if (l.Eyes == EyeShape.Calm)
        {
            // A lid crease over the calm, half-lowered eye.
            using var crease = Path(p =>
            {
                p.MoveTo(ex - (o * w * 0.3f), top - 4);
                p.QuadTo(ex, top - 14, ex + (o * w * 0.45f), top - 2);
            });
            using var cp = Stroke(Mix(l.SkinLine, l.Skin, 0.3f), 2.2f);
            c.DrawPath(crease, cp);
        }
    }

    public static void LowerLash(SKCanvas c, Look l, float o)
    {
        var ex = o * EyeX;
        var w = EyeWidth;
        var h = EyeHeight(l);
        using var lash = Path(p =>
        {
            p.MoveTo(ex + (o * w * 0.46f), 0.12f * h);
            p.CubicTo(ex + (o * w * 0.34f), 0.5f * h, ex - (o * w * 0.1f), 0.52f * h, ex - (o * w * 0.22f), 0.44f * h);
        });
        using var sp = Stroke(Mix(Lash, l.Skin, 0.35f), 2.6f);
        c.DrawPath(lash, sp);
    }

    public static float BrowY(Look l) => l.Eyes switch { EyeShape.Round => -76, EyeShape.Sharp => -64, _ => -60 };

    public static void Brow(SKCanvas c, Look l, float o)
    {
        var ex = o * EyeX;
        var by = BrowY(l);
        var arch = l.Eyes == EyeShape.Sharp ? 2f : 9f;
        var innerDrop = l.Eyes == EyeShape.Sharp ? 6f : 2f;
        using var brow = Path(p =>
        {
            p.MoveTo(ex - (o * 40), by + innerDrop - 5);
            p.QuadTo(ex, by - arch - 6, ex + (o * 46), by + 3);
            p.QuadTo(ex, by - arch + 1, ex - (o * 40), by + innerDrop + 5);
            p.Close();
        });
        var color = l.Style == HairStyle.Bob ? Mix(l.HairLine, Hex(0x6B5E4A), 0.5f) : l.HairLine;
        using var fp = Fill(color);
        c.DrawPath(brow, fp);
    }

    public static float MouthY(Look l) => l.Eyes == EyeShape.Round ? 112 : 116;

    public static float MouthHalf(Look l) => l.Eyes switch { EyeShape.Round => 26, EyeShape.Sharp => 19, _ => 22 };

    public static void MouthLine(SKCanvas c, Look l)
    {
        var m = MouthY(l);
        var hw = MouthHalf(l);
        using var line = Path(p =>
        {
            p.MoveTo(-hw, m);
            p.QuadTo(0, m + 3, hw, m);
        });
        using var sp = Stroke(Mix(l.SkinLine, Hex(0x5A2430), 0.4f), 3.2f);
        c.DrawPath(line, sp);
    }

    public static void MouthInner(SKCanvas c, Look l)
    {
        var m = MouthY(l);
        var hw = MouthHalf(l) - 1;
        using var inner = Path(p =>
        {
            p.MoveTo(-hw, m);
            p.QuadTo(0, m + 3, hw, m);
            p.CubicTo(hw * 0.9f, m + 46, -hw * 0.9f, m + 46, -hw, m);
            p.Close();
        });
        Shape(c, inner, Hex(0x8E3345), Hex(0x5A2430), 2.6f, Ellipse(0, m + 34, hw * 0.62f, 11), Hex(0xE27A86));
        c.Save();
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        using var teeth = Fill(Hex(0xFBF8F6));
        c.DrawRect(new SKRect(-hw, m - 2, hw, m + 5), teeth);
        c.Restore();
    }
}
