using Briarhall.Content.Models;
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// The characters in gallery pictures, drawn with the models' own kit: the head is the character's
/// model (face, hair, accessories and expression exactly as on stage), the body is the same outfit
/// drawing the model wears, put in the stance the moment needs.
/// </summary>
internal static class Figures
{
    /// <summary>Facial expressions and head turns as model parameters.</summary>
    public static class Expr
    {
        public static readonly (string, float)[] Smile = [("MouthForm", 1), ("Cheek", 0.4f)];
        public static readonly (string, float)[] Bow = [("AngleY", -26), ("EyeLOpen", 0), ("EyeROpen", 0), ("MouthForm", 1)];
        public static readonly (string, float)[] Laugh = [("EyeLOpen", 0), ("EyeROpen", 0), ("MouthOpenY", 0.9f), ("MouthForm", 1), ("Cheek", 1), ("BrowLY", 0.6f), ("BrowRY", 0.6f)];
        public static readonly (string, float)[] Blush = [("Cheek", 1), ("MouthForm", 0.7f), ("EyeBallX", -0.6f), ("AngleX", -10)];
        public static readonly (string, float)[] Reading = [("AngleY", -12), ("EyeBallY", -1), ("MouthOpenY", 0.45f), ("MouthForm", 0.5f), ("Cheek", 1)];
        public static readonly (string, float)[] LookUp = [("AngleY", 20), ("EyeBallY", 1), ("MouthForm", 1), ("MouthOpenY", 0.3f)];
        public static readonly (string, float)[] LookDown = [("AngleY", -18), ("EyeBallY", -1), ("MouthForm", 1), ("Cheek", 0.6f)];
        public static readonly (string, float)[] Spin = [("AngleX", -12), ("HairSwaySide", 24), ("HairSwayBack", 28), ("HairSwayFront", 20), ("MouthOpenY", 0.6f), ("MouthForm", 1), ("Cheek", 0.8f)];
    }

    /// <summary>Where a figure stands in a picture: the neck base, the size (1 = the model's canvas units) and turns.</summary>
    public readonly record struct Spot(float X, float Y, float Scale, float Lean = 0, float Tilt = 0, float Bow = 0);

    public static Look LookOf(string slot) => Look.All.Single(l => l.Slot == slot);

    public static SKColor SkinOf(string slot) => LookOf(slot).Skin;

    /// <summary>
    /// Draws a character: the body in <paramref name="stance"/> wearing outfit <paramref name="outfit"/>
    /// (1–6), then her head with the face parameters and the hair and face pieces in <paramref name="pieces"/>.
    /// <paramref name="body"/> draws over the body before the head goes on (a skirt in motion, a held thing).
    /// </summary>
    public static void Person(SKCanvas c, string slot, int outfit, Stance stance, IEnumerable<(string, float)> face, Spot at, IEnumerable<string>? pieces = null, Action<SKCanvas>? body = null)
    {
        var look = LookOf(slot);
        var s = look.HeadScale;
        const float waist = 400;

        // The body, leaning about its waist. A bow from the waist, seen from the front, foreshortens
        // everything above the waist (the chest tips towards us), while the skirt below stays as it is:
        // the body is drawn twice, cut at the waist, the upper half squashed towards it.
        c.Save();
        c.Translate(at.X, at.Y);
        c.Scale(at.Scale);
        c.RotateDegrees(at.Lean, 0, waist);
        var outfitOf = look.Outfits[outfit - 1];
        void Body(SKCanvas cc)
        {
            cc.Save();
            cc.Translate(0, -CharacterRig.NeckBase * s);
            cc.Scale(s);
            HeadArt.Neck(cc, look);
            cc.Restore();
            OutfitArt.DrawLocal(cc, look, outfitOf, stance);
            body?.Invoke(cc);
        }

        if (at.Bow > 0)
        {
            c.Save();
            c.ClipRect(new SKRect(-2000, waist, 2000, 4000));
            Body(c);
            c.Restore();
            c.Save();
            c.ClipRect(new SKRect(-2000, -2000, 2000, waist));
            c.Scale(1, BowSquash(at.Bow), 0, waist);
            Body(c);
            c.Restore();
            UpperBack(c, look, outfitOf, at.Bow);
        }
        else
        {
            Body(c);
        }

        c.Restore();

        Head(c, look, face, pieces, NeckOf(look, at), at.Scale, at.Lean + at.Tilt, at.Bow);
    }

    /// <summary>How short the body above the waist looks in a full bow.</summary>
    private static float BowSquash(float bow) => 1 - (0.4f * bow);

    /// <summary>
    /// In a bow the back of the shoulders rises behind the lowered head: the dress over the upper back.
    /// </summary>
    private static void UpperBack(SKCanvas c, Look look, Outfit outfit, float bow)
    {
        const float waist = 400;
        var k = BowSquash(bow);
        var shoulderY = waist - ((waist - 100) * k);
        var top = shoulderY - (190 * bow);
        var half = look.ShoulderWidth - 90;
        using var back = new SKPath();
        back.MoveTo(-half - 20, shoulderY + 30);
        back.CubicTo(-half, top + 10, -half * 0.5f, top, 0, top);
        back.CubicTo(half * 0.5f, top, half, top + 10, half + 20, shoulderY + 30);
        back.Close();
        using var cloth = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, shoulderY + 30), [Ink.Lighter(outfit.Main, 0.16f), Ink.Darker(outfit.Main, 0.25f)], null, SKShaderTileMode.Clamp) };
        c.DrawPath(back, cloth);
        using var line = Ink.Stroke(Ink.Darker(outfit.Main, 0.55f), 3);
        c.DrawPath(back, line);
    }

    /// <summary>Where a figure's neck base ends up after the lean and the bow.</summary>
    private static SKPoint NeckOf(Look look, Spot at)
    {
        const float waist = 400;
        var lean = at.Lean * MathF.PI / 180;
        var reach = at.Bow > 0 ? waist * BowSquash(at.Bow) : waist;
        var nx = MathF.Sin(lean) * reach;
        var ny = waist - (MathF.Cos(lean) * reach);

        // Bowing, the head goes down in front of the chest, its chin below the collar.
        return new SKPoint(at.X + (nx * at.Scale), at.Y + (ny * at.Scale) + (at.Bow * 240 * look.HeadScale * at.Scale));
    }

    /// <summary>Where a point of a figure's head (head space: between the eyes at the origin) lands in the picture.</summary>
    public static SKPoint OnHead(string slot, Spot at, float hx, float hy)
    {
        var look = LookOf(slot);
        var neck = NeckOf(look, at);
        var a = (at.Lean + at.Tilt) * MathF.PI / 180;
        var x = hx * look.HeadScale * at.Scale;
        var y = (hy - CharacterRig.NeckBase) * look.HeadScale * at.Scale;
        return new SKPoint(neck.X + (x * MathF.Cos(a)) - (y * MathF.Sin(a)), neck.Y + (x * MathF.Sin(a)) + (y * MathF.Cos(a)));
    }

    /// <summary>The character's head from her model, cut across the neck, its neck base at <paramref name="neck"/>.</summary>
    public static void Head(SKCanvas c, Look look, IEnumerable<(string, float)> face, IEnumerable<string>? pieces, SKPoint neck, float scale, float angle, float bow = 0)
    {
        var s = look.HeadScale;
        var parameters = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (id, v) in face)
        {
            parameters[id] = v;
        }

        if (bow > 0)
        {
            parameters["AngleY"] = Math.Min(parameters.GetValueOrDefault("AngleY"), -30 * bow);
        }

        foreach (var piece in pieces ?? [])
        {
            parameters[piece] = 1;
        }

        // Above the cut only the head, the hair and the top of the neck: the body's own neck runs on below it.
        var frame = new SKRect(500 - (300 * s), look.HeadY - (400 * s), 500 + (300 * s), look.HeadY + (226 * s));
        var w = Math.Max(8, (int)MathF.Ceiling(frame.Width * scale));
        var h = Math.Max(8, (int)MathF.Ceiling(frame.Height * scale));
        using var bmp = ModelShots.Render(look.Slot, parameters, w, h, frame);
        using var image = SKImage.FromBitmap(bmp);
        var neckInImage = new SKPoint((500 - frame.Left) * w / frame.Width, (look.HeadY + (CharacterRig.NeckBase * s) - frame.Top) * h / frame.Height);
        c.Save();
        c.Translate(neck.X, neck.Y);
        c.RotateDegrees(angle);

        // A head bowed towards us is seen foreshortened, shorter from brow to chin.
        c.Scale(1, 1 - (0.24f * bow));

        // The cut across the neck fades out, so a turned head joins the body's neck without a seam.
        var cut = new SKRect(-neckInImage.X, -neckInImage.Y, w - neckInImage.X, h - neckInImage.Y);
        c.SaveLayer(cut, null);
        c.DrawImage(image, cut.Left, cut.Top, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        using var fade = new SKPaint
        {
            BlendMode = SKBlendMode.DstIn,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, cut.Bottom - (44 * s * scale)), new SKPoint(0, cut.Bottom), [SKColors.White, SKColors.Transparent], SKShaderTileMode.Clamp),
        };
        c.DrawRect(cut, fade);
        c.Restore();
        c.Restore();
    }

    /// <summary>A hand in the picture, drawn by the models' own hand kit.</summary>
    public static void Hand(SKCanvas c, string slot, SKPoint wrist, float angle, float size, HandPose pose, float thumb = 1, bool palm = false, SKColor? glove = null)
    {
        var look = LookOf(slot);
        var skin = glove ?? look.Skin;
        var line = glove is { } g ? Pal.Shade(g, -0.45f) : look.SkinLine;
        var shade = glove is { } g2 ? Pal.Shade(g2, -0.12f) : look.SkinShade;
        BodyArt.Hand(c, wrist, angle, size, skin, line, shade, pose, thumb, palm);
    }

    /// <summary>
    /// A couple of guests waltzing in the distance, out of focus: a gentleman in a tailcoat and a lady in
    /// a gown in the waltz hold (her hand in his raised one, her other on his shoulder), lit from above.
    /// </summary>
    public static void Dancers(SKCanvas c, float x, float floor, float height, SKColor gown, bool spin)
    {
        var u = height / 100;
        using var soft = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(0.9f * u, 0.9f * u) };
        c.SaveLayer(soft);
        c.Translate(x, floor);
        c.Scale(u);
        var coat = new SKColor(0x22, 0x1E, 0x2C);
        var skinColor = new SKColor(0xEC, 0xCC, 0xB8);
        using var suit = Fx.Fill(coat);
        using var skin = Fx.Fill(skinColor);
        using var hair = Fx.Fill(new SKColor(0x3A, 0x28, 0x24));
        using var shirt = Fx.Fill(new SKColor(0xF2, 0xEE, 0xE8));
        using var rim = Fx.Stroke(Pal.A(Pal.Lamp, 0.55f), 1.2f);

        // The gentleman, turned towards her: legs mid-step, tailcoat, white shirt front, head.
        using var legs = new SKPath();
        legs.MoveTo(4, -46);
        legs.LineTo(1, 0);
        legs.LineTo(7, 0);
        legs.LineTo(10, -30);
        legs.LineTo(14, 0);
        legs.LineTo(20, 0);
        legs.LineTo(18, -46);
        legs.Close();
        c.DrawPath(legs, suit);
        using var body = new SKPath();
        body.MoveTo(1, -80);
        body.QuadTo(11, -86, 22, -80);
        body.LineTo(19, -50);
        body.LineTo(22, -36);
        body.LineTo(13, -44);
        body.LineTo(4, -44);
        body.Close();
        c.DrawPath(body, suit);
        c.DrawPath(body, rim);
        using var front = new SKPath();
        front.MoveTo(8, -80);
        front.LineTo(15, -80);
        front.LineTo(11.5f, -64);
        front.Close();
        c.DrawPath(front, shirt);
        c.DrawCircle(11.5f, -89, 6.5f, skin);
        c.DrawOval(12, -93, 7, 4.2f, hair);

        // The lady facing him, her skirt belled (swirled out when they turn).
        var swing = spin ? 10f : 0f;
        using var skirt = new SKPath();
        skirt.MoveTo(-10, -56);
        skirt.CubicTo(-18 - swing, -34, -26 - swing, -10, -28 - swing, 0);
        skirt.QuadTo(-12, 3, 6, 0);
        skirt.CubicTo(8, -14, 2, -36, -2, -56);
        skirt.Close();
        using var dress = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-28, 0, 8, 0, [Pal.Shade(gown, -0.25f), gown, Pal.Shade(gown, 0.25f)]) };
        c.DrawPath(skirt, dress);
        using var fold = Fx.Stroke(Pal.Shade(gown, -0.3f), 0.9f);
        c.DrawLine(-8, -50, -16 - swing, -2, fold);
        c.DrawLine(-4, -50, -4, -1, fold);
        c.DrawPath(skirt, rim);
        using var bodice = new SKPath();
        bodice.AddRoundRect(new SKRect(-11, -76, -1, -54), 3, 3);
        c.DrawPath(bodice, dress);
        c.DrawOval(-6, -78, 5.5f, 2.5f, skin);
        c.DrawCircle(-6, -85, 5.6f, skin);
        c.DrawOval(-6.5f, -88, 6, 4, hair);
        c.DrawCircle(-10, -91, 3.4f, hair);

        // Her hand on his shoulder, his raised hand holding her other one.
        using var arm = Fx.Stroke(skinColor, 2.4f);
        arm.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(-2, -74, 5, -80, arm);
        using var sleeve = Fx.Stroke(coat, 3.4f);
        sleeve.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(3, -78, -4, -90, sleeve);
        c.DrawLine(-10, -72, -5, -90, arm);
        c.Restore();
    }
}
