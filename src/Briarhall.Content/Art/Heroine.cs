using Briarhall.Content.Models;
using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Art;

/// <summary>
/// The lady of the house, the player: one look in every picture she is in. Long straight chestnut
/// hair worn down with a rose ribbon at the back, a side-swept fringe, brown eyes, and her rose-pink
/// tea dress. She has no stage model, so her head is drawn here from the models' face parts.
/// </summary>
internal static class Heroine
{
    public static readonly SKColor HairColor = Hex(0x6A3C2C);
    public static readonly SKColor SkinColor = Hex(0xF6DECE);
    public static readonly SKColor RibbonColor = Hex(0xC25B72);
    public static readonly SKColor DressColor = Hex(0xEEC6CE);

    private static readonly Lazy<Look> Lazy = new(() =>
    {
        var a = Figures.LookOf("A");
        var dress = new Outfit(Garment.TeaDress, DressColor, Hex(0xFFFBF5), RibbonColor);
        return a with
        {
            Skin = SkinColor,
            Hair = HairColor,
            Iris = Hex(0x8A5538),
            Style = HairStyle.Bun,
            Face = Features.Lady,
            Smile = 0.6f,
            Outfits = [dress, dress, dress, dress, dress, dress],
            Glasses = false,
        };
    });

    public static Look Look => Lazy.Value;

    public static SKColor SkinLine => Look.SkinLine;

    /// <summary>Her expression: where the eyes look (−1..1 each way), closed eyes, how far the mouth is open.</summary>
    public readonly record struct Face(float GazeX = 0, float GazeY = 0, bool Closed = false, float Open = 0, bool Blush = true);

    /// <summary>
    /// Her whole figure seen from the front in <paramref name="stance"/>, the neck base at the spot.
    /// <paramref name="lying"/> spreads her hair out round her head (lying on her back, seen from above);
    /// <paramref name="body"/> draws over the body before the head goes on, in body units.
    /// </summary>
    public static void Front(SKCanvas c, Stance stance, Figures.Spot at, Face face, bool lying = false, Action<SKCanvas>? body = null)
    {
        var look = Look;
        var s = look.HeadScale;
        c.Save();
        c.Translate(at.X, at.Y);
        c.Scale(at.Scale);
        c.RotateDegrees(at.Lean, 0, 400);

        void InHead(Action draw)
        {
            c.Save();
            c.RotateDegrees(at.Tilt, 0, 0);
            c.Translate(0, -CharacterRig.NeckBase * s);
            c.Scale(s);
            draw();
            c.Restore();
        }

        InHead(() => BackHair(c, lying));
        c.Save();
        c.Translate(0, -CharacterRig.NeckBase * s);
        c.Scale(s);
        HeadArt.Neck(c, look);
        c.Restore();
        OutfitArt.DrawLocal(c, look, look.Outfits[0], stance);
        body?.Invoke(c);
        InHead(() => Head(c, face, lying));
        c.Restore();
    }

    /// <summary>Her head in head space (between the eyes at the origin), without the hair behind it.</summary>
    public static void Head(SKCanvas c, Face face, bool lying)
    {
        var look = Look;
        HeadArt.Face(c, look);
        foreach (var o in (ReadOnlySpan<float>)[-1, 1])
        {
            if (face.Closed)
            {
                ClosedEye(c, look, o);
                continue;
            }

            // The iris moves inside the white: painted on a layer of its own over the white only.
            c.SaveLayer();
            HeadArt.EyeWhite(c, look, o);
            using (var atop = new SKPaint { BlendMode = SKBlendMode.SrcATop })
            {
                c.SaveLayer(atop);
                c.Translate(face.GazeX * 20, face.GazeY * 14);
                HeadArt.Iris(c, look, o);
                c.Restore();
            }

            c.Restore();
            HeadArt.LowerLash(c, look, o);
            HeadArt.UpperLash(c, look, o);
        }

        Mouth(c, look, face.Open);
        if (face.Blush)
        {
            HeadArt.Blush(c, look);
        }

        // Lying on her back, the locks that frame her face have slid back into the hair behind it.
        for (var o = -1; o <= 1 && !lying; o += 2)
        {
            SideLock(c, o);
        }

        Fringe(c);
        foreach (var o in (ReadOnlySpan<float>)[-1, 1])
        {
            HeadArt.Brow(c, look, o);
        }
    }

    private static void ClosedEye(SKCanvas c, Look look, float o)
    {
        var ex = o * HeadArt.EyeX(look);
        var w = HeadArt.EyeWidth(look);
        var y = HeadArt.CloseLine(look, 0);
        using var lid = Path(p =>
        {
            // A lowered lid curving down, its lashes thick at the outer corner.
            p.MoveTo(ex - (o * w * 0.46f), y - 6);
            p.QuadTo(ex, y + 12, ex + (o * w * 0.5f), y - 10);
        });
        using var pen = Stroke(HeadArt.Lash, 6);
        c.DrawPath(lid, pen);
        using var lash = Stroke(HeadArt.Lash, 3);
        c.DrawLine(ex + (o * w * 0.46f), y - 8, ex + (o * w * 0.6f), y - 2, lash);
    }

    private static void Mouth(SKCanvas c, Look look, float open)
    {
        if (open > 0)
        {
            c.Save();
            c.Scale(0.8f, Math.Clamp(open, 0.2f, 1.2f), 0, HeadArt.MouthY(look));
            HeadArt.MouthInner(c, look);
            c.Restore();
            return;
        }

        var m = HeadArt.MouthY(look);
        var hw = HeadArt.MouthHalf(look) * 0.9f;
        using var smile = Path(p =>
        {
            p.MoveTo(-hw, m - 4);
            p.QuadTo(0, m + 12, hw, m - 4);
        });
        using var pen = Stroke(Mix(look.SkinLine, Hex(0x5A2430), 0.4f), 3.4f);
        c.DrawPath(smile, pen);
    }

    /// <summary>Hair paint: a glossy fill shading to the tips, strands, a ring of light on the crown.</summary>
    private static void HairShape(SKCanvas c, SKPath shape, SKRect span, float ringY, (SKPoint A, SKPoint B, SKPoint C)[] strands)
    {
        var hair = HairColor;
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, span.Top), new SKPoint(0, span.Bottom), [Lighter(hair, 0.12f), hair, Darker(hair, 0.3f)], [0, 0.4f, 1], SKShaderTileMode.Clamp) })
        {
            c.DrawPath(shape, fill);
        }

        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var rim = Crescent(shape, -12, -20))
        using (var shade = Fill(Darker(hair, 0.35f).WithAlpha(200)))
        {
            c.DrawPath(rim, shade);
        }

        using var strand = Stroke(Darker(hair, 0.42f).WithAlpha(210), 2.4f);
        foreach (var (a, b, e) in strands)
        {
            using var sp = Path(p =>
            {
                p.MoveTo(a);
                p.QuadTo(b, e);
            });
            c.DrawPath(sp, strand);
        }

        if (ringY > float.MinValue)
        {
            using var ring = Stroke(Lighter(hair, 0.4f).WithAlpha(190), 8);
            for (var x = -120f; x < 120; x += 26)
            {
                var y = ringY + (0.0016f * x * x);
                c.DrawLine(x, y + 4, x + 14, y - 2, ring);
            }
        }

        c.Restore();
        using var line = Stroke(Darker(hair, 0.62f), 3.4f);
        c.DrawPath(shape, line);
    }

    /// <summary>
    /// The hair behind her head: falling straight past her shoulders, or (lying on her back) spread
    /// out on what she lies on in a fan round her head.
    /// </summary>
    private static void BackHair(SKCanvas c, bool lying)
    {
        if (!lying)
        {
            using var fall = Path(p =>
            {
                p.MoveTo(-196, -60);
                p.CubicTo(-212, -250, -110, -304, 0, -304);
                p.CubicTo(110, -304, 212, -250, 196, -60);
                p.CubicTo(206, 120, 226, 380, 238, 640);
                p.QuadTo(206, 690, 170, 650);
                p.QuadTo(130, 700, 90, 660);
                p.LineTo(-90, 660);
                p.QuadTo(-130, 700, -170, 650);
                p.QuadTo(-206, 690, -238, 640);
                p.CubicTo(-226, 380, -206, 120, -196, -60);
                p.Close();
            });
            HairShape(c, fall, new SKRect(-240, -304, 240, 700), -230, [
                (new(-150, 0), new(-176, 300), new(-190, 620)),
                (new(150, 0), new(176, 300), new(190, 620)),
                (new(-110, 200), new(-120, 420), new(-130, 640)),
                (new(110, 200), new(120, 420), new(130, 640))]);
            return;
        }

        // Spread out on the ground round her head: a pool of hair with a few broad locks running out
        // from it, their tips curling, the strands waving as they lie.
        var rim = new (float Deg, float R)[] { (150, 320), (172, 400), (194, 380), (216, 440), (238, 410), (260, 450), (282, 420), (304, 450), (326, 400), (348, 410), (366, 320) };
        SKPoint Rim(float deg, float r) => new(MathF.Cos(deg * MathF.PI / 180) * r * 1.1f, -40 + (MathF.Sin(deg * MathF.PI / 180) * r));
        using var rough = new SKPath();
        rough.MoveTo(-170, 260);
        rough.LineTo(Rim(rim[0].Deg, rim[0].R));
        for (var k = 1; k < rim.Length; k++)
        {
            // Out to each lock's tip and back in a little between two locks; the corners rounded off below.
            var (d0, r0) = rim[k - 1];
            var (d1, r1) = rim[k];
            rough.LineTo(Rim((d0 + d1) / 2, Math.Min(r0, r1) * 0.9f));
            rough.LineTo(Rim(d1, r1));
        }

        rough.LineTo(170, 260);
        rough.LineTo(0, 290);
        rough.Close();
        using var rounding = new SKPaint { PathEffect = SKPathEffect.CreateCorner(120) };
        using var pool = rounding.GetFillPath(rough) ?? new SKPath(rough);
        var waves = new List<(SKPoint, SKPoint, SKPoint)>();
        for (var deg = 156f; deg < 360; deg += 9)
        {
            var r = rim.MinBy(q => MathF.Abs(q.Deg - deg)).R;
            var bend = (deg % 18 < 9 ? 1 : -1) * 40;
            waves.Add((Rim(deg, 170), Rim(deg + (bend / 8), (r * 0.6f) + 20), Rim(deg - (bend / 10), r * 0.94f)));
        }

        HairShape(c, pool, new SKRect(-560, -560, 560, 320), float.MinValue, [.. waves]);
        using var gloss = Stroke(Lighter(HairColor, 0.3f).WithAlpha(110), 10);
        foreach (var deg in (ReadOnlySpan<float>)[200, 250, 300])
        {
            using var g = Path(p =>
            {
                p.MoveTo(Rim(deg - 6, 230));
                p.QuadTo(Rim(deg + 4, 290), Rim(deg - 2, 350));
            });
            c.DrawPath(g, gloss);
        }
    }

    private static void SideLock(SKCanvas c, float o)
    {
        using var shape = Path(p =>
        {
            p.MoveTo(o * 112, -176);
            p.CubicTo(o * 178, -130, o * 188, 80, o * 180, 250);
            p.CubicTo(o * 176, 340, o * 198, 420, o * 210, 490);
            p.QuadTo(o * 196, 512, o * 180, 500);
            p.CubicTo(o * 160, 420, o * 146, 330, o * 144, 250);
            p.CubicTo(o * 142, 100, o * 138, -40, o * 96, -142);
            p.Close();
        });
        HairShape(c, shape, new SKRect(-220, -180, 220, 510), float.MinValue, [
            (new(o * 140, -100), new(o * 170, 120), new(o * 170, 300)),
            (new(o * 160, 200), new(o * 176, 380), new(o * 196, 480))]);
    }

    /// <summary>The fringe, parted on her right and swept across to the left of the picture's right side.</summary>
    private static void Fringe(SKCanvas c)
    {
        var tips = new (float X, float Y)[] { (-172, -46), (-146, -118), (-116, -74), (-82, -142), (-36, -98), (14, -132), (62, -86), (110, -118), (146, -58), (180, -4) };
        using var shape = Path(p =>
        {
            p.MoveTo(tips[0].X, tips[0].Y);
            for (var i = 1; i < tips.Length; i++)
            {
                var (px, py) = tips[i - 1];
                var (x, y) = tips[i];
                p.QuadTo(((px + x) / 2) + 16, Math.Min(py, y) - 14, x, y);
            }

            p.CubicTo(216, -150, 160, -300, -40, -300);
            p.CubicTo(-180, -296, -214, -170, -172, -46);
            p.Close();
        });
        HairShape(c, shape, new SKRect(-220, -300, 220, 0), -226, [
            (new(-44, -290), new(-10, -200), new(60, -96)),
            (new(-44, -290), new(40, -210), new(130, -110)),
            (new(-50, -290), new(-100, -200), new(-130, -110))]);

        // The parting.
        using var part = Stroke(Darker(HairColor, 0.5f), 3);
        c.DrawLine(-40, -300, -52, -250, part);
    }

    /// <summary>
    /// Her back and head seen from behind over her shoulder: the long hair down her back with the
    /// ribbon tied in it, the dress's collar at the nape, her neck base at (x, y).
    /// </summary>
    public static void Back(SKCanvas c, float x, float y, float scale, float turn = 0)
    {
        var dress = DressColor;
        var hair = HairColor;
        var hairLine = Darker(hair, 0.62f);
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        c.RotateDegrees(turn);

        // Shoulders and back in the dress, its collar at the nape, a seam down the middle of the back.
        using var back = new SKPath();
        back.MoveTo(-50, -30);
        back.CubicTo(-110, -10, -230, 0, -270, 70);
        back.CubicTo(-310, 140, -290, 320, -262, 900);
        back.LineTo(262, 900);
        back.CubicTo(290, 320, 310, 140, 270, 70);
        back.CubicTo(230, 0, 110, -10, 50, -30);
        back.Close();
        using var skinFill = Fill(SkinColor);
        c.DrawRect(-40, -120, 80, 140, skinFill);
        using var cloth = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(-280, 0), new SKPoint(280, 0), [Lighter(dress, 0.18f), dress, Darker(dress, 0.28f)], null, SKShaderTileMode.Clamp) };
        c.DrawPath(back, cloth);
        using var dressLine = Stroke(Darker(dress, 0.5f), 3);
        c.DrawPath(back, dressLine);
        using var fold = Stroke(Darker(dress, 0.4f).WithAlpha(150), 2.4f);
        c.DrawLine(0, 10, 4, 900, fold);
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            // The seams where the sleeves are set in, and the shade of the shoulder blades.
            using var seam = new SKPath();
            seam.MoveTo(side * 226, 30);
            seam.QuadTo(side * 200, 150, side * 244, 260);
            c.DrawPath(seam, fold);
            c.DrawArc(new SKRect(side > 0 ? 40 : -180, 90, side > 0 ? 180 : -40, 230), side > 0 ? 250 : 210, 80, false, fold);
        }

        using var collar = Stroke(Hex(0xFFFBF5), 10);
        c.DrawArc(new SKRect(-70, -70, 70, 20), 20, 140, false, collar);

        // The head from behind and the hair falling past the shoulders, its tips in soft points.
        using var hairPath = new SKPath();
        hairPath.MoveTo(-140, -200);
        hairPath.CubicTo(-160, -470, 160, -470, 140, -200);
        hairPath.CubicTo(150, -80, 170, 60, 176, 250);
        hairPath.QuadTo(150, 290, 120, 262);
        hairPath.QuadTo(90, 300, 60, 270);
        hairPath.QuadTo(30, 306, 0, 276);
        hairPath.QuadTo(-30, 306, -60, 270);
        hairPath.QuadTo(-90, 300, -120, 262);
        hairPath.QuadTo(-150, 290, -176, 250);
        hairPath.CubicTo(-170, 60, -150, -80, -140, -200);
        hairPath.Close();
        // Her cheek and ear just showing past the hair on the side she turns to, the hair tucked behind the ear.
        var look = Look;
        using var cheek = Path(p =>
        {
            p.MoveTo(128, -300);
            p.CubicTo(166, -270, 170, -190, 150, -130);
            p.CubicTo(140, -100, 124, -86, 110, -80);
            p.LineTo(110, -300);
            p.Close();
        });
        Shape(c, cheek, look.Skin, look.SkinLine, 3, Crescent(cheek, -10, 0), look.SkinShade);
        HairShape(c, hairPath, new SKRect(-180, -440, 180, 300), -330, [
            (new(-20, -420), new(-60, -120), new(-70, 270)),
            (new(-70, -400), new(-120, -100), new(-130, 250)),
            (new(30, -420), new(70, -100), new(60, 270)),
            (new(80, -390), new(130, -90), new(120, 250)),
            (new(-120, -330), new(-170, -60), new(-160, 240)),
            (new(0, -300), new(-20, 0), new(0, 270))]);
        using var ear = Path(p =>
        {
            p.MoveTo(140, -236);
            p.CubicTo(170, -244, 178, -196, 164, -176);
            p.CubicTo(156, -164, 146, -162, 138, -170);
            p.Close();
        });
        Shape(c, ear, look.Skin, look.SkinLine, 2.6f, Ellipse(160, -200, 6, 16), look.SkinShade);

        using var ribbon = Fill(RibbonColor);
        using var ribbonLine = Stroke(Darker(RibbonColor, 0.45f), 2.4f);
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            c.DrawOval(side * 40, -250, 34, 18, ribbon);
            c.DrawOval(side * 40, -250, 34, 18, ribbonLine);
        }

        c.DrawCircle(0, -250, 14, ribbon);
        c.DrawCircle(0, -250, 14, ribbonLine);
        c.Restore();
    }
}
