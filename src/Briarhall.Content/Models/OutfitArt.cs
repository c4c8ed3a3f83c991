using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

/// <summary>
/// The body in its clothes, drawn around the neck base: the same drawing serves the stage model (in
/// the character's own stance) and the gallery pictures (in the stance the moment needs). In body
/// units (canvas units of the model, origin at the neck base, y down): shoulders about 100 below the
/// neck, the waist at 400, the hips at 500; the skirt runs on past the model's bottom edge.
/// </summary>
internal static class OutfitArt
{
    /// <summary>
    /// The axis of symmetry. Mirrored pieces are written as Cx + (s * offset) with s running over
    /// -1 and 1. ModelShots.Framing centres its squares on a literal 500, which has to stay equal
    /// to this.
    /// </summary>
    public const float Cx = 500;

    /// <summary>How far below the neck base a skirt reaches on stage, well past the bottom of the model.</summary>
    public const float StageHem = 1000;

    // The hem of the body being drawn: the stage's, or a gallery picture's full length to the floor.
    // Pictures are painted side by side, so each drawing thread has its own.
    [ThreadStatic]
    private static float hem;

    private static float Hem => hem > 0 ? hem : StageHem;

    /// <summary>A skirt's flare at the hem, wider the longer the skirt.</summary>
    private static float Flare(float atStage) => atStage + (Math.Max(0, Hem - StageHem) * 0.22f);

    public static SKRect Box(Look l, float neckY) => new(Cx - l.ShoulderWidth - 60, neckY - 110, Cx + l.ShoulderWidth + 60, CharacterRig.Height);

    private const float WaistY = 400;

    /// <summary>The character's stance on stage: 윤슬 with her hands folded, 다온 with hers behind her back, 세아 holding a book.</summary>
    public static Stance RestStance(Look l, Outfit o) => l.Style switch
    {
        HairStyle.Curls => Stance.Behind(l.ShoulderWidth),
        HairStyle.Bob when o.Garment == Garment.MaidUniform => Stance.Book(l.ShoulderWidth),
        _ => Stance.Folded(l.ShoulderWidth),
    };

    /// <summary>
    /// The stance on stage: the rest stance with the far arm of the turned body tucked behind it (the
    /// screen-right arm when the body turns that way, the left when it turns the other).
    /// </summary>
    public static Stance StageStance(Look l, Outfit o)
    {
        var rest = RestStance(l, o);
        return l.Turn switch
        {
            > 0 when !rest.Right.Behind => rest with { Right = rest.Right with { Tucked = true } },
            < 0 when !rest.Left.Behind => rest with { Left = rest.Left with { Tucked = true } },
            _ => rest,
        };
    }

    public static SleeveCut SleeveOf(Look l, Outfit o) => o.Garment switch
    {
        Garment.MaidUniform when o.Smudged => new(Sleeve.Rolled, o.Main, Lighter(o.Main, 0.12f)),
        Garment.MaidUniform => new(Sleeve.Long, o.Main, o.Trim),
        Garment.SpringDress => new(Sleeve.Puff, o.Main, o.Trim),
        Garment.TeaDress => new(Sleeve.Elbow, o.Main, o.Trim),
        Garment.WinterCoat => new(Sleeve.Coat, o.Main, o.Trim),
        Garment.BallGown => new(Sleeve.Glove, o.Trim, Mix(o.Trim, SKColors.White, 0.6f)),
        // The star dress's sleeves are of the sheer shawl's stuff over the night-blue: lighter than the dress.
        _ => new(Sleeve.Puff, Mix(o.Main, o.Trim, 0.4f), o.Trim),
    };

    internal sealed record SleeveCut(Sleeve Kind, SKColor Cloth, SKColor Cuff);

    /// <summary>True when the outfit carries 윤슬's pocket watch on its chain.</summary>
    public static bool HasWatch(Look l, Outfit o) => o.Garment == Garment.MaidUniform && l.Style == HairStyle.Bun;

    /// <summary>Where the watch, its chain and its pocket lie, in body units.</summary>
    public static SKRect WatchBox { get; } = new(-110, 160, 84, 320);

    /// <summary>The body in body units: the neck base at the origin; <paramref name="watch"/> false leaves the pocket watch out of its pocket.</summary>
    public static void DrawLocal(SKCanvas c, Look l, Outfit o, Stance stance, bool watch = true)
    {
        hem = stance.Hem;
        var sw = l.ShoulderWidth;
        var sleeve = SleeveOf(l, o);
        var shoulders = (L: new SKPoint(-(sw - 66), 100), R: new SKPoint(sw - 66, 100));
        foreach (var (arm, at) in new[] { (stance.Left, shoulders.L), (stance.Right, shoulders.R) })
        {
            if (arm.Behind || arm.Tucked)
            {
                BodyArt.Arm(c, l, at, arm.Elbow, arm.Wrist, sleeve.Kind, sleeve.Cloth, sleeve.Cuff);
            }
        }

        if (Hem > StageHem)
        {
            // A full-length figure stands on its shoes, their toes showing under the hem.
            var shoe = o.Garment is Garment.BallGown or Garment.TeaDress or Garment.SpringDress ? Lighter(o.Main, 0.5f) : Hex(0x2A222C);
            foreach (var x in (ReadOnlySpan<float>)[-64, 60])
            {
                using var toe = Ellipse(x, Hem + 8, 50, 22);
                Shape(c, toe, shoe, Darker(shoe, 0.5f), 3, Ellipse(x + 10, Hem + 18, 44, 12), Darker(shoe, 0.2f));
            }
        }

        switch (o.Garment)
        {
            case Garment.MaidUniform:
                Maid(c, l, o, watch);
                break;
            case Garment.SpringDress:
                Spring(c, l, o);
                break;
            case Garment.TeaDress:
                Tea(c, l, o);
                break;
            case Garment.WinterCoat:
                Coat(c, l, o);
                break;
            case Garment.BallGown:
                Gown(c, l, o);
                break;
            default:
                Stars(c, l, o);
                break;
        }

        foreach (var (arm, at) in new[] { (stance.Left, shoulders.L), (stance.Right, shoulders.R) })
        {
            if (arm.Tucked)
            {
                // Drawn again over the body from a little below the elbow on: the forearm that comes
                // round in front, while the upper arm stays behind the far side.
                using var forearm = BodyArt.Limb(Towards(arm.Elbow, arm.Wrist, 0.2f), arm.Wrist, 64, 56);
                c.Save();
                c.ClipPath(forearm, SKClipOperation.Intersect, true);
                BodyArt.Arm(c, l, at, arm.Elbow, arm.Wrist, sleeve.Kind, sleeve.Cloth, sleeve.Cuff);
                c.Restore();
            }
            else if (!arm.Behind)
            {
                BodyArt.Arm(c, l, at, arm.Elbow, arm.Wrist, sleeve.Kind, sleeve.Cloth, sleeve.Cuff);
            }
        }

        if (o.Garment == Garment.BallGown)
        {
            foreach (var (arm, at) in new[] { (stance.Left, shoulders.L), (stance.Right, shoulders.R) })
            {
                GownSleeve(c, l, o, at, arm.Elbow);
            }
        }

        stance.Held?.Invoke(c);

        // Hands in order, screen-left first, so a right hand folded over a left one lies on top.
        foreach (var (arm, at) in new[] { (stance.Left, shoulders.L), (stance.Right, shoulders.R) })
        {
            if (!arm.Behind)
            {
                HandAt(c, l, arm, sleeve, at.X);
            }
        }
    }

    private static SKPoint Towards(SKPoint a, SKPoint b, float t) => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t));

    private static void HandAt(SKCanvas c, Look l, ArmPose arm, SleeveCut sleeve, float shoulderX)
    {
        if (arm.Behind)
        {
            return;
        }

        var angle = (MathF.Atan2(arm.Wrist.Y - arm.Elbow.Y, arm.Wrist.X - arm.Elbow.X) * 180 / MathF.PI) + arm.Turn;
        var gloved = sleeve.Kind == Sleeve.Glove;
        var skin = gloved ? sleeve.Cuff : l.Skin;
        var line = gloved ? Darker(sleeve.Cuff, 0.45f) : l.SkinLine;
        var shade = gloved ? Darker(sleeve.Cuff, 0.12f) : l.SkinShade;

        // The thumb towards the body's middle for a hand seen from the back.
        var thumb = (shoulderX < 0 ? -1 : 1) * (arm.Palm ? -1 : 1);
        BodyArt.Hand(c, arm.Wrist, angle, BodyArt.HandLength * 1.25f, skin, line, shade, arm.Hand, thumb, arm.Palm);
    }

    /// <summary>A closed book with a cloth spine and gilt corners, its centre at <paramref name="at"/>.</summary>
    public static void Book(SKCanvas c, SKPoint at, float angle, float scale)
    {
        c.Save();
        c.Translate(at.X, at.Y);
        c.RotateDegrees(angle);
        c.Scale(scale);
        var cover = Hex(0x6B2E3C);
        using var pages = Path(p => p.AddRoundRect(new SKRect(-150, -74, 152, 84), 8, 8));
        Shape(c, pages, Hex(0xF1E6CE), Hex(0x8A7A60), 2.4f);
        using var leaves = Stroke(Hex(0xCDBF9F), 1.6f);
        for (var y = -60; y < 80; y += 9)
        {
            c.DrawLine(-140, y + 6, 142, y + 6, leaves);
        }

        using var front = Path(p => p.AddRoundRect(new SKRect(-156, -84, 146, 72), 10, 10));
        Shape(c, front, cover, Darker(cover, 0.5f), 3, Crescent(front, 10, 10), Darker(cover, 0.2f));
        using var gilt = Stroke(Hex(0xD9B45E), 3);
        c.DrawRoundRect(new SKRect(-134, -64, 124, 52), 6, 6, gilt);
        using var goldFill = Fill(Hex(0xD9B45E));
        c.DrawCircle(-5, -6, 16, gilt);
        c.DrawCircle(-5, -6, 5, goldFill);
        using var spine = Fill(Darker(cover, 0.3f));
        c.DrawRect(new SKRect(-156, -84, -132, 72), spine);
        c.Restore();
    }

    /// <summary>The bodice and skirt as one outline: shoulders sloping from the neck, bust, waist, hips, a skirt flaring off the bottom.</summary>
    private static SKPath Silhouette(Look l, float flare, float waistIn = 116)
    {
        var sw = l.ShoulderWidth;
        flare = Flare(flare);
        return Path(p =>
        {
            p.MoveTo(-52, -30);
            Side(p, sw, flare, waistIn, -1, false);
            p.LineTo(sw - 70 + flare, Hem);
            Side(p, sw, flare, waistIn, 1, true);
            p.Close();
        });
    }

    private static void Side(SKPath p, float sw, float flare, float waistIn, float s, bool upwards)
    {
        var pts = new (float X, float Y)[]
        {
            (52, -30), (sw - 66, 54), (sw - 52, 124), (sw - 76, 214), (sw - waistIn, WaistY), (sw - 96, 510), (sw - 70 + flare, Hem),
        };
        if (!upwards)
        {
            // Down the screen-left side from the neck.
            p.CubicTo(s * 96, -14, s * (sw - 120), 12, s * pts[1].X, pts[1].Y);
            p.CubicTo(s * (sw - 44), 72, s * (sw - 40), 104, s * pts[2].X, pts[2].Y);
            p.CubicTo(s * (sw - 64), 160, s * (sw - 74), 190, s * pts[3].X, pts[3].Y);
            p.CubicTo(s * (sw - 78), 290, s * (sw - waistIn), 350, s * pts[4].X, pts[4].Y);
            p.CubicTo(s * (sw - waistIn + 6), 440, s * (sw - 98), 470, s * pts[5].X, pts[5].Y);
            p.CubicTo(s * (sw - 90 + (flare * 0.3f)), 510 + ((Hem - 510) * 0.27f), s * (sw - 74 + flare), 510 + ((Hem - 510) * 0.63f), s * pts[6].X, pts[6].Y);
        }
        else
        {
            p.CubicTo(s * (sw - 74 + flare), 510 + ((Hem - 510) * 0.63f), s * (sw - 90 + (flare * 0.3f)), 510 + ((Hem - 510) * 0.27f), s * pts[5].X, pts[5].Y);
            p.CubicTo(s * (sw - 98), 470, s * (sw - waistIn + 6), 440, s * pts[4].X, pts[4].Y);
            p.CubicTo(s * (sw - waistIn), 350, s * (sw - 78), 290, s * pts[3].X, pts[3].Y);
            p.CubicTo(s * (sw - 74), 190, s * (sw - 64), 160, s * pts[2].X, pts[2].Y);
            p.CubicTo(s * (sw - 40), 104, s * (sw - 44), 72, s * pts[1].X, pts[1].Y);
            p.CubicTo(s * (sw - 120), 12, s * 96, -14, s * pts[0].X, pts[0].Y);
        }
    }

    /// <summary>A dress cut from the body's outline: its cloth, shaded, with the skirt's folds swinging out to the hem.</summary>
    private static SKPath Dress(SKCanvas c, Look l, Outfit o, float flare, int folds)
    {
        var body = Silhouette(l, flare);
        Body(c, l, body, o.Main);
        SkirtFolds(c, l, o.Main, folds, flare);
        return body;
    }

    /// <summary>A print strewn over the cloth and kept inside it: <paramref name="mark"/> draws the k-th of <paramref name="count"/>.</summary>
    private static void Print(SKCanvas c, SKPath cloth, int count, Action<int> mark)
    {
        c.Save();
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        for (var k = 0; k < count; k++)
        {
            mark(k);
        }

        c.Restore();
    }

    /// <summary>The body's cloth with its light from the upper left, a shade down the far side and under the bust.</summary>
    private static void Body(SKCanvas c, Look l, SKPath body, SKColor cloth)
    {
        var sw = l.ShoulderWidth;
        using var shade = Path(p =>
        {
            p.AddPath(Crescent(body, -22, 0));
            p.AddOval(new SKRect(-110, -60, 110, 30));
            p.MoveTo(-(sw - 100), 300);
            p.QuadTo(0, 360, sw - 100, 300);
            p.LineTo(sw - 110, 340);
            p.QuadTo(0, 390, -(sw - 110), 340);
            p.Close();
            p.AddRect(new SKRect(-400, WaistY + 8, 400, WaistY + 40));
        });
        Shape(c, body, cloth, Darker(cloth, 0.55f), 3.4f, shade, Darker(cloth, 0.2f));
        Glow(c, body, -(sw * 0.4f), 250, 70, 110, Lighter(cloth, 0.3f).WithAlpha(70), 30);
    }

    /// <summary>Folds of a skirt from the waist down past the bottom, swinging out towards the hem.</summary>
    private static void SkirtFolds(SKCanvas c, Look l, SKColor cloth, int count, float flare)
    {
        var sw = l.ShoulderWidth;
        flare = Flare(flare);
        using var fold = Stroke(Darker(cloth, 0.3f).WithAlpha(170), 2.6f);
        using var deep = Fill(Darker(cloth, 0.14f).WithAlpha(150));
        for (var k = 0; k < count; k++)
        {
            var t = (k + 0.5f) / count;
            var x0 = -(sw - 130) + ((2 * sw - 260) * t);
            var x1 = -(sw - 70 + flare - 20) + ((2 * (sw - 70 + flare - 20)) * t);
            using var path = Path(p =>
            {
                p.MoveTo(x0, WaistY + 40);
                p.QuadTo(((x0 + x1) / 2) + 6, WaistY + 200, x1, Hem);
            });
            c.DrawPath(path, fold);
            if (k % 2 == 1)
            {
                using var valley = Path(p =>
                {
                    p.MoveTo(x0, WaistY + 60);
                    p.QuadTo(((x0 + x1) / 2) + 6, WaistY + 200, x1, Hem);
                    p.LineTo(x1 + 26, Hem);
                    p.QuadTo(((x0 + x1) / 2) + 18, WaistY + 210, x0 + 4, WaistY + 60);
                    p.Close();
                });
                c.DrawPath(valley, deep);
            }
        }
    }

    /// <summary>A frilled edge along a polyline: overlapping scallops outlined only where they meet the outside.</summary>
    private static void Frill(SKCanvas c, SKColor fill, SKColor line, (float X, float Y)[] points, float r)
    {
        // Circle centres for the whole polyline, gathered first because they are drawn in two
        // separate passes.
        var centres = new List<(float X, float Y)>();
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var (x0, y0) = points[i];
            var (x1, y1) = points[i + 1];
            var len = MathF.Sqrt(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)));
            // Steps are about 1.2 radii long so that neighbouring scallops overlap. A 224-unit
            // edge with radius 11 gives 224 / 13.2, cut to 16 steps of 14 units, hence 17 circles.
            // At least one step is kept, so a segment shorter than that still gets its two ends
            // and the division below never meets zero.
            var n = Math.Max(1, (int)(len / (r * 1.2f)));
            // Both ends are included, so an inner corner receives two circles on the same spot.
            // That is invisible with opaque colours, but a translucent fill would darken there and
            // at each overlap.
            for (var k = 0; k <= n; k++)
            {
                centres.Add((x0 + ((x1 - x0) * k / n), y0 + ((y1 - y0) * k / n)));
            }
        }

        // All the larger discs go down before any fill. Drawing each scallop complete in turn
        // would leave the outline of one showing across the next; this way only a 2-unit rim
        // remains around the outside.
        using var outline = Fill(line);
        foreach (var (x, y) in centres)
        {
            c.DrawCircle(x, y, r + 2, outline);
        }

        using var f = Fill(fill);
        foreach (var (x, y) in centres)
        {
            c.DrawCircle(x, y, r, f);
        }
    }

    /// <summary>
    /// The point (x, y) is where loops and tails meet, and all but the line widths and a small knot
    /// offset scales with size. The tails hang 1.4 times size below it: a bow of size 34 reaches
    /// about 48 units down.
    /// </summary>
    private static void Bow(SKCanvas c, float x, float y, float size, SKColor color)
    {
        var line = Darker(color, 0.5f);
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            using var loop = Path(p =>
            {
                p.MoveTo(x, y);
                p.CubicTo(x + (s * size * 0.7f), y - (size * 0.8f), x + (s * size * 1.3f), y - (size * 0.3f), x + (s * size * 1.1f), y + (size * 0.3f));
                p.CubicTo(x + (s * size * 0.9f), y + (size * 0.6f), x + (s * size * 0.3f), y + (size * 0.3f), x, y);
                p.Close();
            });
            Shape(c, loop, color, line, 2.6f, Ellipse(x + (s * size * 0.8f), y + (size * 0.3f), size * 0.5f, size * 0.2f), Darker(color, 0.25f));
            using var tail = Path(p =>
            {
                p.MoveTo(x, y);
                p.LineTo(x + (s * size * 0.5f), y + (size * 1.4f));
                p.LineTo(x + (s * size * 0.2f), y + (size * 1.3f));
                p.LineTo(x + (s * size * 0.05f), y + (size * 0.2f));
                p.Close();
            });
            Shape(c, tail, color, line, 2.4f);
        }

        // Drawn last to cover the point where the loops and tails come together.
        using var knot = Ellipse(x, y + 2, size * 0.26f, size * 0.24f);
        Shape(c, knot, Darker(color, 0.1f), line, 2.4f);
    }

    /// <summary>Bare skin inside a neckline, with the hollow of the throat and the collarbones.</summary>
    private static void Skin(SKCanvas c, Look l, SKPath area, bool collarbones)
    {
        using var shade = Path(p => p.AddOval(new SKRect(-46, -60, 46, 8)));
        SkinShape(c, l, area, shade);
        if (collarbones)
        {
            Collarbones(c, l, area);
        }
    }

    private static void Collarbones(SKCanvas c, Look l, SKPath skin)
    {
        c.Save();
        c.ClipPath(skin, SKClipOperation.Intersect, true);
        using var bone = Stroke(Mix(l.SkinShade, l.SkinLine, 0.35f), 2.4f);
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            using var arc = Path(p =>
            {
                p.MoveTo(s * 22, 42);
                p.QuadTo(s * 70, 30, s * 140, 40);
            });
            c.DrawPath(arc, bone);
        }

        c.Restore();
    }

    /// <summary>Bare skin that meets the neck: outlined everywhere but across the neck, which runs on into it unbroken.</summary>
    private static void SkinShape(SKCanvas c, Look l, SKPath area, SKPath shade)
    {
        Shape(c, area, l.Skin, l.SkinLine, 0);
        c.Save();
        c.ClipPath(area, SKClipOperation.Intersect, true);
        using (var soft = Fill(l.SkinShade.WithAlpha(150)))
        {
            soft.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(shade, soft);
        }

        c.Restore();
        c.Save();
        c.ClipRect(new SKRect(-58, -200, 58, -8), SKClipOperation.Difference, true);
        using var line = Stroke(l.SkinLine, 2.6f);
        c.DrawPath(area, line);
        c.Restore();
    }

    /// <summary>The waist sash or band, with its shade.</summary>
    private static void Band(SKCanvas c, Look l, SKColor color, float height, float waistIn = 116)
    {
        var sw = l.ShoulderWidth;
        var half = sw - waistIn + 4;
        using var band = Path(p =>
        {
            p.MoveTo(-half, WaistY - (height / 2));
            p.QuadTo(0, WaistY - (height / 2) + 14, half, WaistY - (height / 2));
            p.LineTo(half + 2, WaistY + (height / 2));
            p.QuadTo(0, WaistY + (height / 2) + 14, -half - 2, WaistY + (height / 2));
            p.Close();
        });
        Shape(c, band, color, Darker(color, 0.5f), 2.8f, Path(p => p.AddRect(new SKRect(half * 0.55f, 0, 900, 900))), Darker(color, 0.2f));
    }

    /// <summary>A rounded turn-down collar in two halves.</summary>
    private static void Collar(SKCanvas c, SKColor fill, SKColor line)
    {
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            using var flap = Path(p =>
            {
                p.MoveTo(0, 24);
                p.CubicTo(s * 30, -36, s * 90, -40, s * 114, -20);
                p.CubicTo(s * 126, 34, s * 70, 84, 0, 24);
                p.Close();
            });
            Shape(c, flap, fill, line, 3, Path(p => p.AddRect(new SKRect(-200, 30, 200, 120))), Darker(fill, 0.1f));
        }
    }

    private static void Maid(SKCanvas c, Look l, Outfit o, bool watch)
    {
        var white = o.Trim;
        var whiteLine = Darker(white, 0.45f);
        using var body = Dress(c, l, o, 40, 5);

        // The apron: a bib on straps over the shoulders and a gathered skirt panel below the waistband.
        using var skirt = Path(p =>
        {
            p.MoveTo(-150, WaistY);
            p.CubicTo(-172, WaistY + 120, -214, 760, -236, Hem);
            p.LineTo(236, Hem);
            p.CubicTo(214, 760, 172, WaistY + 120, 150, WaistY);
            p.Close();
        });
        using var apronShade = Path(p =>
        {
            p.AddRect(new SKRect(90, WaistY, 300, Hem));
            for (var k = -2; k <= 2; k++)
            {
                p.MoveTo((k * 56) - 6, WaistY + 30);
                p.LineTo((k * 80) - 14, Hem);
                p.LineTo((k * 80) + 4, Hem);
                p.LineTo((k * 56) + 2, WaistY + 30);
                p.Close();
            }
        });
        Shape(c, skirt, white, whiteLine, 3, apronShade, Darker(white, 0.09f));
        using var bib = Path(p =>
        {
            p.MoveTo(-108, 150);
            p.QuadTo(0, 160, 108, 150);
            p.LineTo(128, WaistY);
            p.LineTo(-128, WaistY);
            p.Close();
        });
        Shape(c, bib, white, whiteLine, 3, Path(p => p.AddRect(new SKRect(60, 140, 160, WaistY))), Darker(white, 0.08f));
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            using var strap = Path(p =>
            {
                p.MoveTo(s * 108, 152);
                p.LineTo(s * 92, 8);
                p.LineTo(s * 130, -2);
                p.LineTo(s * 146, 152);
                p.Close();
            });
            Shape(c, strap, white, whiteLine, 2.6f);
            Frill(c, white, whiteLine, [(s * 150, 14), (s * 162, 150), (s * 150, WaistY - 10)], 12);
        }

        Frill(c, white, whiteLine, [(-108, 148), (108, 148)], 10);
        if (o.Smudged)
        {
            // The gardener's apron carries the soil of the rose beds.
            using var soil = Fill(Hex(0x8A6A48).WithAlpha(110));
            soil.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawOval(new SKPoint(-60, WaistY + 120), new SKSize(40, 22), soil);
            c.DrawOval(new SKPoint(70, WaistY + 190), new SKSize(30, 16), soil);
            c.DrawOval(new SKPoint(30, 280), new SKSize(22, 14), soil);
        }

        using var pocket = Path(p => p.AddRoundRect(new SKRect(-70, WaistY + 90, 70, WaistY + 170), 12, 12));
        using var stitch = Stroke(whiteLine, 2.2f);
        c.DrawPath(pocket, stitch);
        Band(c, l, white, 34);
        Collar(c, white, whiteLine);
        Bow(c, 0, 28, 32, o.Accent);
        if (HasWatch(l, o))
        {
            if (watch)
            {
                Watch(c);
            }
            else
            {
                WatchPocket(c);
            }
        }
    }

    /// <summary>Both hands cupped palm up before the chest, as round something small held out to be looked at.</summary>
    public static Stance Cupped(float sw) => new(
        new ArmPose(new SKPoint(-(sw - 10), 420), new SKPoint(-118, 352), HandPose.Cup, Turn: 20, Palm: true),
        new ArmPose(new SKPoint(sw - 10, 420), new SKPoint(118, 352), HandPose.Cup, Turn: -20, Palm: true));

    /// <summary>
    /// 윤슬 in her uniform holding the watch on her cupped palms before her chest, its lid open and its
    /// chain slipping over her fingers.
    /// </summary>
    public static void WatchInHands(SKCanvas c, Look l)
    {
        var stance = Cupped(l.ShoulderWidth);
        DrawLocal(c, l, l.Outfits[0], l.Turn > 0 ? stance with { Right = stance.Right with { Tucked = true } } : stance, watch: false);
        c.Save();
        c.Translate(-4, -200);
        HeldWatch(c);
        c.Restore();
    }

    private static void HeldWatch(SKCanvas c)
    {
        var silver = Hex(0xC9CED8);
        var dark = Hex(0x6A7282);
        using var rim = Stroke(dark, 2.6f);

        // The chain first, falling from the crown between the fingers in a loose loop.
        using var curve = Path(p =>
        {
            p.MoveTo(20, 520);
            p.CubicTo(60, 560, 44, 640, 8, 672);
            p.QuadTo(-20, 690, -34, 650);
        });
        Chain(c, curve);

        // The open lid standing up behind the watch, then its face with the hands stopped at 3:17.
        using var lid = Fill(Darker(silver, 0.15f));
        c.DrawOval(new SKPoint(-6, 500), new SKSize(30, 14), lid);
        c.DrawOval(new SKPoint(-6, 500), new SKSize(30, 14), rim);
        using var body = Fill(silver);
        c.DrawCircle(4, 532, 30, body);
        c.DrawCircle(4, 532, 30, rim);
        using var dial = Fill(Hex(0xFBF8F2));
        c.DrawCircle(4, 532, 23, dial);
        using var tick = Stroke(dark, 1.6f);
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.PI / 6;
            c.DrawLine(4 + (MathF.Cos(a) * 19), 532 + (MathF.Sin(a) * 19), 4 + (MathF.Cos(a) * 22), 532 + (MathF.Sin(a) * 22), tick);
        }

        using var hand = Stroke(Hex(0x2A222C), 2.4f);
        var hour = ((3 + (17 / 60f)) / 12 * 2 * MathF.PI) - (MathF.PI / 2);
        var minute = (17 / 60f * 2 * MathF.PI) - (MathF.PI / 2);
        c.DrawLine(4, 532, 4 + (MathF.Cos(hour) * 12), 532 + (MathF.Sin(hour) * 12), hand);
        c.DrawLine(4, 532, 4 + (MathF.Cos(minute) * 18), 532 + (MathF.Sin(minute) * 18), hand);
        using var shine = Fill(SKColors.White.WithAlpha(150));
        c.DrawOval(new SKPoint(-8, 522), new SKSize(8, 4), shine);
    }

    /// <summary>The watch's silver chain along a curve, its links as short dashes.</summary>
    private static void Chain(SKCanvas c, SKPath curve)
    {
        using var links = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 4,
            StrokeCap = SKStrokeCap.Round,
            Color = Hex(0xC9CED8),
            PathEffect = SKPathEffect.CreateDash([6, 4], 0),
        };
        using var under = Stroke(Hex(0x6A7282), 6.5f);
        c.DrawPath(curve, under);
        c.DrawPath(curve, links);
    }

    /// <summary>The bib's little pocket the watch rides in.</summary>
    private static void WatchPocket(SKCanvas c)
    {
        using var pocket = Path(p =>
        {
            p.MoveTo(-96, 238);
            p.LineTo(-30, 238);
            p.LineTo(-34, 300);
            p.QuadTo(-64, 308, -92, 300);
            p.Close();
        });
        using var pocketLine = Stroke(Hex(0xC9C2B6), 2.2f);
        using var white = Fill(Hex(0xFBF8F2));
        c.DrawPath(pocket, white);
        c.DrawPath(pocket, pocketLine);
    }

    /// <summary>The head maid's silver watch in the bib's pocket, its chain looped across the chest to a pin on the bib.</summary>
    public static void Watch(SKCanvas c)
    {
        var silver = Hex(0xC9CED8);
        var dark = Hex(0x6A7282);
        using var watchFace = Fill(silver);
        using var watchRim = Stroke(dark, 2.6f);
        c.DrawCircle(-62, 240, 24, watchFace);
        c.DrawCircle(-62, 240, 24, watchRim);
        using var crown = Fill(dark);
        c.DrawRect(new SKRect(-67, 208, -57, 216), crown);
        c.DrawCircle(-62, 206, 6, watchRim);
        WatchPocket(c);

        // The chain's links as short dashes, hanging in a loop across the chest from a pin on the bib.
        using var curve = Path(p =>
        {
            p.MoveTo(-62, 206);
            p.CubicTo(-40, 262, 40, 262, 64, 176);
        });
        Chain(c, curve);
        using var pin = Fill(silver);
        c.DrawCircle(64, 176, 7, pin);
        c.DrawCircle(64, 176, 7, watchRim);
    }

    private static void Spring(SKCanvas c, Look l, Outfit o)
    {
        using var body = Dress(c, l, o, 30, 6);

        // A scattered flower print, the same on every build.
        using var petal = Fill(o.Accent);
        using var heart = Fill(Hex(0xF6E08A));
        using var leaf = Fill(Hex(0x7FAE6A));
        Print(c, body, 150, k =>
        {
            var (row, col) = (k / 10, k % 10);
            var x = -340 + (col * 76) + (row % 2 * 38);
            var y = 30 + (row * 62);
            c.DrawOval(new SKPoint(x + 12, y + 9), new SKSize(8, 3.5f), leaf);
            for (var n = 0; n < 5; n++)
            {
                var a = ((n * 72) + (row * 17)) * MathF.PI / 180;
                c.DrawCircle(x + (MathF.Cos(a) * 6.5f), y + (MathF.Sin(a) * 6.5f), 5.5f, petal);
            }

            c.DrawCircle(x, y, 3.5f, heart);
        });

        // A rounded neckline edged in a white piping, gathered at the front with a little bow.
        using var neckline = Path(p =>
        {
            p.MoveTo(-84, -22);
            p.CubicTo(-92, 40, -50, 84, 0, 86);
            p.CubicTo(50, 84, 92, 40, 84, -22);
            p.Close();
        });
        Skin(c, l, neckline, true);
        using var piping = Stroke(o.Trim, 8);
        using var pipingLine = Stroke(Darker(o.Main, 0.45f), 11);
        using var edge = Path(p =>
        {
            p.MoveTo(-84, -22);
            p.CubicTo(-92, 40, -50, 84, 0, 86);
            p.CubicTo(50, 84, 92, 40, 84, -22);
        });
        c.DrawPath(edge, pipingLine);
        c.DrawPath(edge, piping);
        Bow(c, 0, 88, 20, o.Accent);
        using var tuck = Stroke(Darker(o.Main, 0.3f).WithAlpha(180), 2.2f);
        for (var k = -2; k <= 2; k++)
        {
            c.DrawLine(k * 22, 110, k * 26, 190, tuck);
        }

        var sash = Mix(o.Accent, o.Trim, 0.3f);
        Band(c, l, sash, 40);
        Bow(c, 150, WaistY + 4, 30, sash);
    }

    private static void Tea(SKCanvas c, Look l, Outfit o)
    {
        using var body = Dress(c, l, o, 50, 7);

        // Rows of lace across the bodice and a lace collar.
        var lace = o.Trim;
        var laceLine = Darker(o.Main, 0.35f);
        for (var row = 0; row < 3; row++)
        {
            var y = 190 + (row * 58);
            Frill(c, lace, laceLine, [(-150 + (row * 10), y), (150 - (row * 10), y)], 8);
        }

        using var buttons = Fill(lace);
        using var buttonLine = Stroke(laceLine, 2);
        for (var y = 110f; y < WaistY - 20; y += 56)
        {
            c.DrawCircle(0, y, 7, buttons);
            c.DrawCircle(0, y, 7, buttonLine);
        }

        Frill(c, lace, laceLine, [(-120, -16), (-60, 40), (0, 52), (60, 40), (120, -16)], 13);

        // A lace hem band low on the skirt.
        Frill(c, lace, laceLine, [(-(l.ShoulderWidth - 40), 700), (0, 716), (l.ShoulderWidth - 40, 700)], 12);
        Band(c, l, o.Accent, 30);
        Bow(c, 0, 84, 42, o.Accent);
    }

    private static void Coat(SKCanvas c, Look l, Outfit o)
    {
        var line = Darker(o.Main, 0.55f);
        using var body = Silhouette(l, 10, 104);
        Body(c, l, body, o.Main);
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            using var lapel = Path(p =>
            {
                p.MoveTo(s * 30, 80);
                p.LineTo(s * 150, 50);
                p.LineTo(s * 118, 190);
                p.LineTo(s * 40, 320);
                p.Close();
            });
            Shape(c, lapel, Darker(o.Main, 0.12f), line, 3);
            using var pocket = Stroke(line, 3);
            c.DrawLine(s * 110, WaistY + 110, s * 196, WaistY + 100, pocket);
        }

        // Double-breasted: two rows of gold buttons, and a belt; the coat's skirt falls in a few deep folds.
        using var opening = Stroke(line, 3);
        c.DrawLine(40, 320, 46, Hem, opening);
        SkirtFolds(c, l, o.Main, 3, 10);
        using var gold = Fill(o.Accent);
        using var goldLine = Stroke(Darker(o.Accent, 0.5f), 2.4f);
        for (var y = 370f; y < 900; y += 110)
        {
            foreach (var x in (ReadOnlySpan<float>)[-60, 100])
            {
                c.DrawCircle(x, y, 11, gold);
                c.DrawCircle(x, y, 11, goldLine);
            }
        }

        Band(c, l, Darker(o.Main, 0.2f), 44, 104);
        using var buckle = Stroke(o.Accent, 6);
        c.DrawRoundRect(new SKRect(-34, WaistY - 28, 34, WaistY + 28), 6, 6, buckle);

        // The fur collar, soft and wide around the neck.
        using var fur = Path(p =>
        {
            p.MoveTo(-160, 0);
            p.CubicTo(-160, -70, 160, -70, 160, 0);
            p.CubicTo(170, 80, 60, 120, 0, 100);
            p.CubicTo(-60, 120, -170, 80, -160, 0);
            p.Close();
        });
        Shape(c, fur, o.Trim, Darker(o.Trim, 0.4f), 3, Path(p => p.AddRect(new SKRect(-200, 50, 200, 140))), Darker(o.Trim, 0.12f));
        using var tuft = Stroke(Darker(o.Trim, 0.25f), 2.4f);
        for (var k = -5; k <= 5; k++)
        {
            var x = k * 27f;
            c.DrawLine(x, 30 + (Math.Abs(k) * 4), x + 6, 60 + (Math.Abs(k) * 2), tuft);
        }
    }

    private static void Gown(SKCanvas c, Look l, Outfit o)
    {
        var sw = l.ShoulderWidth;

        // Bare shoulders and upper chest, the shoulders rounding down into the arms.
        using var shoulders = Path(p =>
        {
            p.MoveTo(-52, -30);
            p.CubicTo(-96, -14, -(sw - 120), 12, -(sw - 66), 54);
            p.CubicTo(-(sw - 44), 72, -(sw - 40), 104, -(sw - 52), 124);
            p.LineTo(-(sw - 70), 220);
            p.LineTo(sw - 70, 220);
            p.LineTo(sw - 52, 124);
            p.CubicTo(sw - 40, 104, sw - 44, 72, sw - 66, 54);
            p.CubicTo(sw - 120, 12, 96, -14, 52, -30);
            p.Close();
        });
        using var skinShade = Path(p =>
        {
            p.AddPath(Crescent(shoulders, -18, 0));
            p.AddOval(new SKRect(-120, 170, 120, 230));
        });
        SkinShape(c, l, shoulders, skinShade);
        Glow(c, shoulders, -(sw * 0.45f), 90, 50, 30, Lighter(l.Skin, 0.5f).WithAlpha(120), 14);

        // The shoulders round away into the arms, and the chest rounds down into the bodice.
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            Glow(c, shoulders, side * (sw - 50), 130, 54, 90, l.SkinShade.WithAlpha(side > 0 ? (byte)170 : (byte)110), 26);
        }

        Glow(c, shoulders, 0, 200, 150, 40, l.SkinShade.WithAlpha(120), 20);

        // Light on the tops of the shoulders and across the upper chest, the hollow of the throat and a
        // soft shade down the breastbone to the neckline's dip.
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            Glow(c, shoulders, side * (sw - 96), 66, 46, 16, Lighter(l.Skin, 0.55f).WithAlpha(side < 0 ? (byte)170 : (byte)90), 10);
        }

        Glow(c, shoulders, -40, 120, 80, 26, Lighter(l.Skin, 0.45f).WithAlpha(110), 16);
        Glow(c, shoulders, 0, 20, 26, 20, l.SkinShade.WithAlpha(150), 8);
        Glow(c, shoulders, 4, 150, 12, 50, l.SkinShade.WithAlpha(110), 9);
        Collarbones(c, l, shoulders);
        c.Save();
        c.ClipPath(shoulders, SKClipOperation.Intersect, true);
        using (var crease = Stroke(Mix(l.SkinShade, l.SkinLine, 0.4f).WithAlpha(190), 2.4f))
        {
            // Where each arm turns into the chest, above the ruffle.
            foreach (var side in (ReadOnlySpan<float>)[-1, 1])
            {
                using var fold = Path(p =>
                {
                    p.MoveTo(side * (sw - 96), 184);
                    p.CubicTo(side * (sw - 90), 164, side * (sw - 84), 146, side * (sw - 72), 128);
                });
                c.DrawPath(fold, crease);
            }

            // The first rise of the bust at the neckline's dip.
            using var cleft = Path(p =>
            {
                p.MoveTo(0, 200);
                p.QuadTo(2, 186, -3, 176);
            });
            c.DrawPath(cleft, crease);
        }

        c.Restore();

        var flare = Flare(60);
        using var bodice = Path(p =>
        {
            p.MoveTo(-(sw - 74), 190);
            p.CubicTo(-150, 150, -40, 160, 0, 200);
            p.CubicTo(40, 160, 150, 150, sw - 74, 190);
            p.CubicTo(sw - 76, 290, sw - 116, 350, sw - 116, WaistY);
            p.CubicTo(sw - 110, 440, sw - 98, 470, sw - 96, 510);
            p.CubicTo(sw - 90 + (flare * 0.3f), 510 + ((Hem - 510) * 0.27f), sw - 74 + flare, 510 + ((Hem - 510) * 0.63f), sw - 70 + flare, Hem);
            p.LineTo(-(sw - 70 + flare), Hem);
            p.CubicTo(-(sw - 74 + flare), 510 + ((Hem - 510) * 0.63f), -(sw - 90 + (flare * 0.3f)), 510 + ((Hem - 510) * 0.27f), -(sw - 96), 510);
            p.CubicTo(-(sw - 98), 470, -(sw - 110), 440, -(sw - 116), WaistY);
            p.CubicTo(-(sw - 116), 350, -(sw - 76), 290, -(sw - 74), 190);
            p.Close();
        });
        Body(c, l, bodice, o.Main);
        SkirtFolds(c, l, o.Main, 8, 60);

        // The bodice's edge is a bound, stiffened hem that lies on the skin: a light piping along it.
        using (var edge = Path(p =>
        {
            p.MoveTo(-(sw - 74), 190);
            p.CubicTo(-150, 150, -40, 160, 0, 200);
            p.CubicTo(40, 160, 150, 150, sw - 74, 190);
        }))
        {
            using var under = Stroke(Darker(o.Main, 0.5f), 9);
            using var piping = Stroke(Lighter(o.Main, 0.35f), 5);
            c.DrawPath(edge, under);
            c.DrawPath(edge, piping);
        }

        using var sparkle = Fill(o.Accent.WithAlpha(230));
        for (var k = 0; k < 30; k++)
        {
            var x = -200 + ((k * 83) % 400);
            var y = 250 + ((k * 137) % 650);
            c.DrawCircle(x, y, 2.5f + (k % 3), sparkle);
        }

        // A pearl necklace at the collarbone.
        using var pearl = Fill(Hex(0xFBF7F2));
        using var pearlLine = Stroke(Hex(0xB7AFA8), 1.6f);
        for (var k = -6; k <= 6; k++)
        {
            var x = k * 13f;
            var y = 30 + (0.5f * k * k);
            c.DrawCircle(x, y, 5.5f, pearl);
            c.DrawCircle(x, y, 5.5f, pearlLine);
        }

        Band(c, l, Lighter(o.Main, 0.25f), 22);
    }

    /// <summary>
    /// The gown's off-shoulder sleeve: a gathered band from the bodice's top corner out over the upper
    /// arm, lying across the arm wherever the stance holds it, with a frilled lower edge.
    /// </summary>
    private static void GownSleeve(SKCanvas c, Look l, Outfit o, SKPoint shoulder, SKPoint elbow)
    {
        var s = Math.Sign(shoulder.X);
        var across = Towards(shoulder, elbow, 0.3f);
        var (dx, dy) = (elbow.X - shoulder.X, elbow.Y - shoulder.Y);
        var len = MathF.Max(1, MathF.Sqrt((dx * dx) + (dy * dy)));

        // Outwards across the arm, perpendicular to it.
        var (nx, ny) = (s * dy / len, -s * dx / len);
        var inner = new SKPoint(s * 142, 174);
        var outer = new SKPoint(across.X + (nx * 48), across.Y + (ny * 48) + 6);
        // It sags a little between the bodice and the arm, as a swag of soft cloth does.
        var mid = new SKPoint(across.X - (nx * 22), across.Y - (ny * 22) + 16);
        using var spine = Path(p =>
        {
            p.MoveTo(inner);
            p.QuadTo(mid, outer);
        });
        var line = Darker(o.Main, 0.45f);
        using var measure = new SKPathMeasure(spine);
        var total = measure.Length;

        // The frill peeping out under the band's lower edge.
        using (var frill = Fill(Lighter(o.Trim, 0.25f)))
        using (var frillLine = Stroke(line, 2))
        {
            for (var d = 8f; d < total - 2; d += 17)
            {
                measure.GetPositionAndTangent(d, out var pos, out var tan);

                // The side of the band that faces down.
                var down = tan.X >= 0 ? new SKPoint(-tan.Y, tan.X) : new SKPoint(tan.Y, -tan.X);
                var q = new SKPoint(pos.X + (down.X * 17), pos.Y + (down.Y * 17));
                c.DrawCircle(q, 11, frill);
                c.DrawCircle(q, 11, frillLine);
            }
        }

        using var pen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 34, StrokeCap = SKStrokeCap.Round };
        using var band = pen.GetFillPath(spine) ?? new SKPath();
        using var shade = Crescent(band, 0, -7);
        Shape(c, band, Lighter(o.Trim, 0.15f), line, 2.6f, shade, Darker(o.Trim, 0.1f));
        Glow(c, band, mid.X, mid.Y - 8, 40, 6, Lighter(o.Trim, 0.7f).WithAlpha(160), 5);

        // A few soft gathers across the band.
        using var gather = Stroke(Darker(o.Trim, 0.25f).WithAlpha(130), 1.8f);
        for (var d = 14f; d < total - 8; d += 20)
        {
            measure.GetPositionAndTangent(d, out var pos, out var tan);
            c.DrawLine(pos.X + (tan.Y * 12), pos.Y - (tan.X * 12), pos.X - (tan.Y * 6), pos.Y + (tan.X * 6), gather);
        }
    }

    private static void Stars(SKCanvas c, Look l, Outfit o)
    {
        using var body = Dress(c, l, o, 40, 6);

        using var gold = Fill(o.Accent);
        using var dust = Fill(o.Accent.WithAlpha(150));
        Print(c, body, 50, k =>
        {
            var x = -300 + ((k * 151) % 600);
            var y = 50 + ((k * 89) % 880);
            if (k % 3 == 0)
            {
                using var star = Star(x, y, 12, 5);
                c.DrawPath(star, gold);
            }
            else
            {
                c.DrawCircle(x, y, 3, dust);
            }
        });

        using var neckline = Path(p =>
        {
            p.MoveTo(-100, -24);
            p.QuadTo(-40, 90, 0, 150);
            p.QuadTo(40, 90, 100, -24);
            p.Close();
        });
        Skin(c, l, neckline, true);

        // A sheer shawl over the shoulders, knotted at the chest.
        using var shawl = Path(p =>
        {
            p.MoveTo(-140, -20);
            p.CubicTo(-280, 10, -290, 190, -190, 300);
            p.QuadTo(-80, 220, 0, 236);
            p.QuadTo(80, 220, 190, 300);
            p.CubicTo(290, 190, 280, 10, 140, -20);
            p.QuadTo(110, 110, 0, 190);
            p.QuadTo(-110, 110, -140, -20);
            p.Close();
        });
        Shape(c, shawl, o.Trim.WithAlpha(110), o.Trim.WithAlpha(200), 2.6f);
        using var brooch = Star(0, 196, 22, 9);
        Shape(c, brooch, o.Accent, Darker(o.Accent, 0.5f), 2.4f);
        Band(c, l, Lighter(o.Main, 0.15f), 26);
        using var beads = Fill(o.Accent);
        for (var x = -150f; x <= 150; x += 30)
        {
            c.DrawCircle(x, WaistY + 2, 4, beads);
        }
    }

    /// <summary>
    /// Builds a closed five-pointed star from ten corners, 36 degrees apart, that alternate between
    /// the outer and inner radius. The 90-degree offset puts the first corner straight up, at (x, y
    /// - outer), because y grows downwards. The closer inner is to outer, the blunter the points.
    /// The caller disposes the path.
    /// </summary>
    internal static SKPath Star(float x, float y, float outer, float inner) => Path(p =>
    {
        for (var k = 0; k < 10; k++)
        {
            var r = k % 2 == 0 ? outer : inner;
            var ang = ((k * 36) - 90) * MathF.PI / 180;
            var px = x + (MathF.Cos(ang) * r);
            var py = y + (MathF.Sin(ang) * r);
            if (k == 0)
            {
                p.MoveTo(px, py);
            }
            else
            {
                p.LineTo(px, py);
            }
        }

        p.Close();
    });
}
