using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

/// <summary>How a hand is held: the few poses the stage and the gallery need.</summary>
internal enum HandPose
{
    /// <summary>Relaxed, fingers together and a little curled.</summary>
    Rest,

    /// <summary>Fingers curled round something held (a cup, a hand, a skirt).</summary>
    Hold,

    /// <summary>Open and reaching, fingers straight and a little apart.</summary>
    Reach,

    /// <summary>The index finger stretched out, the others curled.</summary>
    Point,

    /// <summary>Laid over a shoulder or an edge, fingers bent down over it.</summary>
    Drape,

    /// <summary>Cupped, palm up, as round something small and precious.</summary>
    Cup,
}

/// <summary>What covers an arm.</summary>
internal enum Sleeve
{
    Long,
    Puff,
    Elbow,
    Rolled,
    Glove,
    Coat,
}

/// <summary>
/// One arm of a stance, in body units (origin at the neck base, y down): the elbow, the wrist, the
/// hand's pose and whether the arm passes behind the body. A tucked arm is the far one of a body
/// turned three-quarters: its upper arm passes behind the body's far side, its forearm comes round
/// in front to the hand.
/// </summary>
internal sealed record ArmPose(SKPoint Elbow, SKPoint Wrist, HandPose Hand, bool Behind = false, float Turn = 0, bool Palm = false, bool Tucked = false);

/// <summary>A stance: both arms (screen left and right), what the hands hold, and how far down the skirt reaches (0: the stage's length).</summary>
internal sealed record Stance(ArmPose Left, ArmPose Right, Action<SKCanvas>? Held = null, float Hem = 0)
{
    /// <summary>Hands folded in front at the hips, right over left: the head maid at rest.</summary>
    public static Stance Folded(float sw) => new(
        new ArmPose(new SKPoint(-(sw - 40), 380), new SKPoint(-46, 548), HandPose.Rest, Turn: -8),
        new ArmPose(new SKPoint(sw - 40, 380), new SKPoint(58, 532), HandPose.Rest, Turn: 10));

    /// <summary>Hands clasped behind the back.</summary>
    public static Stance Behind(float sw) => new(
        new ArmPose(new SKPoint(-(sw - 30), 390), new SKPoint(-(sw - 120), 560), HandPose.Rest, Behind: true),
        new ArmPose(new SKPoint(sw - 30, 390), new SKPoint(sw - 120, 560), HandPose.Rest, Behind: true));

    /// <summary>A book held in both hands against the skirt.</summary>
    public static Stance Book(float sw) => new(
        new ArmPose(new SKPoint(-(sw - 34), 370), new SKPoint(-(sw - 100), 540), HandPose.Drape, Turn: -62),
        new ArmPose(new SKPoint(sw - 34, 370), new SKPoint(sw - 100, 540), HandPose.Drape, Turn: 62),
        c => OutfitArt.Book(c, new SKPoint(0, 548), 0, 1));

    /// <summary>Arms hanging at the sides, hands below the picture.</summary>
    public static Stance Hanging(float sw) => new(
        new ArmPose(new SKPoint(-(sw - 30), 390), new SKPoint(-(sw - 40), 660), HandPose.Rest),
        new ArmPose(new SKPoint(sw - 30, 390), new SKPoint(sw - 40, 660), HandPose.Rest));
}

/// <summary>Arms and hands, drawn the same way for the stage models and the gallery pictures.</summary>
internal static class BodyArt
{
    /// <summary>The length of a hand from wrist to fingertip at head scale 1.</summary>
    public const float HandLength = 150;

    /// <summary>A tapered capsule from a (radius ra) to b (radius rb).</summary>
    public static SKPath Limb(SKPoint a, SKPoint b, float ra, float rb)
    {
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var len = MathF.Max(0.01f, MathF.Sqrt((dx * dx) + (dy * dy)));
        var nx = -dy / len;
        var ny = dx / len;
        using var quad = new SKPath();
        quad.MoveTo(a.X + (nx * ra), a.Y + (ny * ra));
        quad.LineTo(b.X + (nx * rb), b.Y + (ny * rb));
        quad.LineTo(b.X - (nx * rb), b.Y - (ny * rb));
        quad.LineTo(a.X - (nx * ra), a.Y - (ny * ra));
        quad.Close();

        // Each piece is its own path so the union fills the overlaps whatever way round they were drawn.
        using var ca = Ellipse(a.X, a.Y, ra, ra);
        using var cb = Ellipse(b.X, b.Y, rb, rb);
        using var ab = quad.Op(ca, SKPathOp.Union) ?? new SKPath(quad);
        return ab.Op(cb, SKPathOp.Union) ?? new SKPath(ab);
    }

    /// <summary>Two limbs joined at a bend (an arm at the elbow), each with its radii at both ends.</summary>
    public static SKPath Bent(SKPoint a, SKPoint bend, SKPoint b, (float A, float B) first, (float A, float B) second)
    {
        using var one = Limb(a, bend, first.A, first.B);
        using var two = Limb(bend, b, second.A, second.B);
        return one.Op(two, SKPathOp.Union) ?? new SKPath(one);
    }

    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t));

    private static float Distance(SKPoint a, SKPoint b) => MathF.Sqrt(((b.X - a.X) * (b.X - a.X)) + ((b.Y - a.Y) * (b.Y - a.Y)));

    private static float Angle(SKPoint a, SKPoint b) => MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180 / MathF.PI;

    /// <summary>
    /// An arm from the shoulder joint through the elbow to the wrist, in its sleeve; the hand is drawn
    /// apart (<see cref="Hand"/>) so that something held can lie between the arm and the fingers.
    /// </summary>
    public static void Arm(SKCanvas c, Look l, SKPoint shoulder, SKPoint elbow, SKPoint wrist, Sleeve sleeve, SKColor cloth, SKColor cuff)
    {
        var line = Darker(cloth, 0.55f);
        // Under a short puffed sleeve the bare arm starts where the sleeve ends.
        var skinFrom = sleeve == Sleeve.Puff ? Lerp(shoulder, elbow, 0.35f) : shoulder;
        using var arm = Bent(skinFrom, elbow, wrist, (sleeve == Sleeve.Puff ? 33 : 40, 29), (28, 21));
        using var skinShade = Crescent(arm, wrist.X > shoulder.X ? -9 : 9, 0);
        Shape(c, arm, l.Skin, l.SkinLine, 0, skinShade, l.SkinShade);

        // No outline over the top of the shoulder: a bare arm runs on from the shoulder unbroken.
        c.Save();
        c.ClipRect(new SKRect(shoulder.X - 60, shoulder.Y - 80, shoulder.X + 60, shoulder.Y + 6), SKClipOperation.Difference, true);

        // Nor down its inner side to the armpit, where the arm turns into the chest.
        var inward = shoulder.X > 0 ? -1 : 1;
        c.ClipRect(SKRect.Create(inward < 0 ? shoulder.X - 60 : shoulder.X, shoulder.Y - 80, 60, 150), SKClipOperation.Difference, true);
        using (var outline = Stroke(l.SkinLine, 2.8f))
        {
            c.DrawPath(arm, outline);
        }

        c.Restore();

        void Cloth(SKPath shape, SKColor fill, float shadeDx = 12)
        {
            using var shade = Crescent(shape, wrist.X > shoulder.X ? -shadeDx : shadeDx, -4);
            Shape(c, shape, fill, Darker(fill, 0.55f), 3, shade, Darker(fill, 0.2f));
        }

        void Folds(SKPoint a, SKPoint b, int count, SKColor fill)
        {
            using var pen = Stroke(Darker(fill, 0.35f).WithAlpha(190), 2.2f);
            var dir = Angle(a, b) * MathF.PI / 180;
            var (nx, ny) = (-MathF.Sin(dir), MathF.Cos(dir));
            for (var k = 0; k < count; k++)
            {
                var t = (k + 0.6f) / (count + 0.4f);
                var p = Lerp(a, b, t);
                var side = k % 2 == 0 ? 1 : -1;
                using var fold = Path(q =>
                {
                    q.MoveTo(p.X + (nx * side * 22), p.Y + (ny * side * 22));
                    q.QuadTo(p.X + (nx * side * 6) + ((b.X - a.X) * 0.08f), p.Y + (ny * side * 6) + ((b.Y - a.Y) * 0.08f), p.X - (nx * side * 4), p.Y - (ny * side * 4) + 10);
                });
                c.DrawPath(fold, pen);
            }
        }

        switch (sleeve)
        {
            case Sleeve.Long:
            case Sleeve.Coat:
                {
                    var end = Lerp(elbow, wrist, 0.9f);
                    using var s = Bent(shoulder, elbow, end, (47, 35), (33, 27));
                    Cloth(s, cloth);
                    Folds(Lerp(shoulder, elbow, 0.55f), Lerp(elbow, wrist, 0.4f), 3, cloth);
                    var cuffStart = Lerp(elbow, wrist, sleeve == Sleeve.Coat ? 0.7f : 0.76f);
                    using var band = Limb(cuffStart, Lerp(elbow, wrist, 0.93f), sleeve == Sleeve.Coat ? 38 : 29, sleeve == Sleeve.Coat ? 36 : 27);
                    Shape(c, band, cuff, Darker(cuff, 0.45f), 2.6f, Crescent(band, 0, -8), Darker(cuff, 0.12f));
                    break;
                }

            case Sleeve.Puff:
                {
                    var low = Lerp(shoulder, elbow, 0.42f);
                    var side = shoulder.X >= 0 ? 1 : -1;
                    var len = MathF.Max(1, Distance(shoulder, elbow));
                    var dir = new SKPoint((elbow.X - shoulder.X) / len, (elbow.Y - shoulder.Y) / len);
                    var n = new SKPoint(side * dir.Y, -side * dir.X);
                    SKPoint At(SKPoint from, float along, float outwards, float up = 0) =>
                        new(from.X + (dir.X * along) + (n.X * outwards), from.Y + (dir.Y * along) + (n.Y * outwards) - up);
                    using var all = Path(p =>
                    {
                        // Set in along the shoulder's slope, ballooning out over the joint and gathered in
                        // to a band round the upper arm; its inner side runs down under the arm.
                        var top = At(shoulder, -40, -30);
                        var bulge = At(shoulder, 26, 56);
                        var outer = At(low, 0, 40);
                        var inner = At(low, 0, -37);
                        p.MoveTo(top);
                        p.CubicTo(At(shoulder, -56, 10), At(shoulder, -30, 52), bulge);
                        p.CubicTo(At(shoulder, 70, 62), At(low, -26, 50), outer);
                        p.QuadTo(At(low, 8, 0), inner);
                        p.CubicTo(At(low, -40, -44), At(shoulder, 10, -44), top);
                        p.Close();
                    });
                    Cloth(all, cloth, 16);
                    using var gather = Stroke(Darker(cloth, 0.35f), 2.2f);
                    var g = Lerp(shoulder, low, 0.2f);
                    for (var k = -1; k <= 1; k++)
                    {
                        c.DrawLine(g.X + (k * 20), g.Y - 34, g.X + (k * 26), g.Y + 8, gather);
                    }

                    using var trim = Stroke(cuff, 6);
                    using var band = Path(p =>
                    {
                        p.MoveTo(At(low, -6, 38));
                        p.QuadTo(At(low, 2, 0), At(low, -6, -35));
                    });
                    c.DrawPath(band, trim);
                    break;
                }

            case Sleeve.Elbow:
                {
                    var end = Lerp(elbow, wrist, 0.18f);
                    using var s = Bent(shoulder, elbow, end, (50, 38), (40, 44));
                    Cloth(s, cloth);
                    Folds(Lerp(shoulder, elbow, 0.3f), elbow, 2, cloth);
                    Ruffle(c, Lerp(end, wrist, 0.05f), Angle(elbow, wrist), 11, cuff, Darker(cloth, 0.35f));
                    break;
                }

            case Sleeve.Rolled:
                {
                    // Pushed up above the elbow for work in the beds: the cuff rolled into a thick band.
                    var end = Lerp(shoulder, elbow, 0.8f);
                    using var u = Limb(shoulder, end, 47, 37);
                    Cloth(u, cloth);
                    Folds(Lerp(shoulder, elbow, 0.35f), end, 2, cloth);
                    // The roll: a band wrapped round the arm, a little wider than the sleeve, its edges
                    // curving round the arm and a crease between its two turns.
                    var len = MathF.Max(1, Distance(shoulder, elbow));
                    var d = new SKPoint((elbow.X - shoulder.X) / len, (elbow.Y - shoulder.Y) / len);
                    var n = new SKPoint(-d.Y, d.X);
                    SKPoint On(float t, float across, float along = 0)
                    {
                        var p = Lerp(shoulder, elbow, t);
                        return new SKPoint(p.X + (n.X * across) + (d.X * along), p.Y + (n.Y * across) + (d.Y * along));
                    }

                    using var roll = Path(p =>
                    {
                        p.MoveTo(On(0.74f, 42));
                        p.QuadTo(On(0.74f, 0, 12), On(0.74f, -42));
                        p.LineTo(On(0.9f, -40));
                        p.QuadTo(On(0.9f, 0, 14), On(0.9f, 40));
                        p.Close();
                    });
                    Shape(c, roll, cuff, Darker(cuff, 0.45f), 2.6f, Crescent(roll, 0, -8), Darker(cuff, 0.15f));
                    using var turn = Stroke(Darker(cuff, 0.35f), 2.2f);
                    using var crease = Path(p =>
                    {
                        p.MoveTo(On(0.82f, 40));
                        p.QuadTo(On(0.82f, 0, 13), On(0.82f, -40));
                    });
                    c.DrawPath(crease, turn);
                    break;
                }

            case Sleeve.Glove:
                {
                    // Opera gloves from above the elbow: the shoulder and upper arm bare.
                    var top = Lerp(shoulder, elbow, 0.7f);
                    using var g = Bent(top, elbow, wrist, (32, 30), (29, 22));
                    using var shade = Crescent(g, wrist.X > shoulder.X ? -8 : 8, 0);
                    Shape(c, g, cuff, Darker(cuff, 0.4f), 2.6f, shade, Darker(cuff, 0.12f));
                    using var gather = Stroke(Darker(cuff, 0.25f), 2);
                    for (var k = 0; k < 3; k++)
                    {
                        var p = Lerp(elbow, wrist, 0.15f + (k * 0.12f));
                        c.DrawLine(p.X - 18, p.Y - 4, p.X + 14, p.Y + 6, gather);
                    }


                    break;
                }
        }
    }

    /// <summary>A band of lace or ruffles across a limb at <paramref name="at"/>, the limb running along <paramref name="angle"/> degrees.</summary>
    private static void Ruffle(SKCanvas c, SKPoint at, float angle, float r, SKColor fill, SKColor line)
    {
        var dir = angle * MathF.PI / 180;
        var (nx, ny) = (-MathF.Sin(dir), MathF.Cos(dir));
        using var fp = Fill(fill);
        using var lp = Fill(line);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var k = -3; k <= 3; k++)
            {
                var q = new SKPoint(at.X + (nx * k * 13), at.Y + (ny * k * 13) + (k % 2 * 3));
                c.DrawCircle(q, pass == 0 ? r + 2 : r, pass == 0 ? lp : fp);
            }
        }
    }

    /// <summary>
    /// A hand at the wrist, pointing along <paramref name="angle"/> degrees (0 = right), the thumb on
    /// the side <paramref name="thumb"/> (+1: clockwise of the pointing direction, −1: the other).
    /// Fingers are separate and tapered; the silhouette is one outline with the gaps drawn inside it.
    /// </summary>
    public static void Hand(SKCanvas c, SKPoint wrist, float angle, float size, SKColor skin, SKColor line, SKColor shade, HandPose pose, float thumb = 1, bool palm = false)
    {
        var u = size / 100f;
        c.Save();
        c.Translate(wrist.X, wrist.Y);
        c.RotateDegrees(angle);
        c.Scale(u, u * thumb);

        // In hand units: the wrist at the origin, the knuckles near x 44, the thumb towards +y.
        var (curl, spread, thumbOut) = pose switch
        {
            HandPose.Hold => (new[] { 1.5f, 1.6f, 1.6f, 1.5f }, 3f, 0.6f),
            HandPose.Reach => (new[] { 0.08f, 0.05f, 0.1f, 0.16f }, 9f, 1.1f),
            HandPose.Point => (new[] { 0f, 1.7f, 1.7f, 1.6f }, 4f, 0.5f),
            HandPose.Drape => (new[] { 0.55f, 0.6f, 0.62f, 0.66f }, 2.5f, 0.35f),
            HandPose.Cup => (new[] { 0.5f, 0.45f, 0.45f, 0.5f }, 3f, 0.8f),
            _ => (new[] { 0.28f, 0.34f, 0.38f, 0.44f }, 3f, 0.45f),
        };
        var lengths = new[] { 40f, 45f, 42f, 33f };
        var bases = new[] { 13f, 3.5f, -5.5f, -14f };
        using var palmPath = Path(p =>
        {
            p.MoveTo(0, 13);
            p.CubicTo(14, 19, 34, 21, 45, 18);
            p.CubicTo(50, 8, 50, -10, 43, -19);
            p.CubicTo(30, -21, 12, -18, 0, -12);
            p.Close();
        });
        using var fingerPen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        var fingers = new List<SKPath>();
        for (var k = 0; k < 4; k++)
        {
            var a0 = ((1.5f - k) * spread) * MathF.PI / 180;
            var c1 = curl[k] * 0.55f;
            var seg = lengths[k] / 2;
            var p0 = new SKPoint(42, bases[k]);
            var a1 = a0 - c1;
            var p1 = new SKPoint(p0.X + (MathF.Cos(a1) * seg), p0.Y + (MathF.Sin(a1) * seg));
            var a2 = a1 - (curl[k] * 0.7f);
            var p2 = new SKPoint(p1.X + (MathF.Cos(a2) * seg * (1 - (curl[k] * 0.22f))), p1.Y + (MathF.Sin(a2) * seg * (1 - (curl[k] * 0.22f))));
            using var bone = Path(q =>
            {
                q.MoveTo(p0);
                q.LineTo(p1);
                q.LineTo(p2);
            });
            fingerPen.StrokeWidth = k == 3 ? 8.6f : 10f;
            fingers.Add(fingerPen.GetFillPath(bone) ?? new SKPath());
        }

        using var thumbPath = Path(q =>
        {
            var ta = (48 + (thumbOut * 30)) * MathF.PI / 180;
            var b0 = new SKPoint(8, 10);
            var b1 = new SKPoint(b0.X + (MathF.Cos(ta) * 20), b0.Y + (MathF.Sin(ta) * 14));
            var tb = ta - (0.9f - (thumbOut * 0.35f));
            var b2 = new SKPoint(b1.X + (MathF.Cos(tb) * 18), b1.Y + (MathF.Sin(tb) * 14));
            q.MoveTo(b0);
            q.LineTo(b1);
            q.LineTo(b2);
        });
        fingerPen.StrokeWidth = 12;
        using var thumbShape = fingerPen.GetFillPath(thumbPath) ?? new SKPath();
        var whole = new SKPath(palmPath);
        foreach (var f in fingers)
        {
            var next = whole.Op(f, SKPathOp.Union) ?? whole;
            if (!ReferenceEquals(next, whole))
            {
                whole.Dispose();
            }

            whole = next;
        }

        var withThumb = whole.Op(thumbShape, SKPathOp.Union) ?? whole;
        if (!ReferenceEquals(withThumb, whole))
        {
            whole.Dispose();
        }

        using var silhouette = withThumb;
        using (var fill = Fill(skin))
        {
            c.DrawPath(silhouette, fill);
        }

        // Shade on the little-finger side and under the curled fingers.
        c.Save();
        c.ClipPath(silhouette, SKClipOperation.Intersect, true);
        using (var sp = Fill(shade))
        {
            c.DrawPath(Crescent(silhouette, 0, 5), sp);
            if (palm)
            {
                c.DrawOval(new SKPoint(26, 2), new SKSize(16, 11), sp);
            }
        }

        c.Restore();

        // The gaps between the fingers and the thumb's crease, inside the outline only.
        using var gap = Stroke(line, 1.5f / u * 1.6f);
        c.Save();
        c.ClipPath(palmPath, SKClipOperation.Difference, true);
        for (var k = 1; k < 4; k++)
        {
            c.DrawPath(fingers[k], gap);
        }

        c.Restore();
        using (var crease = Stroke(Mix(line, skin, 0.35f), 1.3f / u * 1.6f))
        {
            c.DrawPath(thumbShape, crease);
        }

        using (var outline = Stroke(line, 2.4f / u * 1.2f))
        {
            c.DrawPath(silhouette, outline);
        }

        if (!palm)
        {
            using var knuckle = Stroke(Mix(line, skin, 0.55f), 1.2f / u * 1.4f);
            for (var k = 0; k < 3; k++)
            {
                c.DrawLine(36, bases[k] - 1, 39, bases[k] + 2, knuckle);
            }
        }

        foreach (var f in fingers)
        {
            f.Dispose();
        }

        c.Restore();
    }
}
