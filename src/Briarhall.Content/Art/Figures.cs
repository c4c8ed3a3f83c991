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

        // The body, leaning about its waist; a bow folds the chest towards the viewer, so it looks shorter.
        c.Save();
        c.Translate(at.X, at.Y);
        c.Scale(at.Scale);
        c.RotateDegrees(at.Lean, 0, waist);
        if (at.Bow > 0)
        {
            c.Scale(1, 1 - (0.12f * at.Bow), 0, waist);
        }

        c.Save();
        c.Translate(0, -CharacterRig.NeckBase * s);
        c.Scale(s);
        HeadArt.Neck(c, look);
        c.Restore();
        OutfitArt.DrawLocal(c, look, look.Outfits[outfit - 1], stance);
        body?.Invoke(c);
        c.Restore();

        Head(c, look, face, pieces, NeckOf(look, at), at.Scale, at.Lean + at.Tilt, at.Bow);
    }

    /// <summary>Where a figure's neck base ends up after the lean and the bow.</summary>
    private static SKPoint NeckOf(Look look, Spot at)
    {
        const float waist = 400;
        var lean = at.Lean * MathF.PI / 180;
        var squash = at.Bow > 0 ? waist * 0.12f * at.Bow : 0;
        var nx = MathF.Sin(lean) * (waist - squash);
        var ny = waist - (MathF.Cos(lean) * (waist - squash));
        return new SKPoint(at.X + (nx * at.Scale), at.Y + (ny * at.Scale) + (at.Bow * 95 * look.HeadScale * at.Scale));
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

    /// <summary>The lady of the house, the player: chestnut curls, brown eyes, a rose-pink tea dress.</summary>
    private static readonly Lazy<Look> LadyLook = new(() =>
    {
        var a = LookOf("A");
        var dress = new Outfit(Garment.TeaDress, new SKColor(0xEE, 0xC6, 0xCE), new SKColor(0xFF, 0xFB, 0xF5), new SKColor(0xC2, 0x5B, 0x72));
        return a with
        {
            Skin = new SKColor(0xF6, 0xDE, 0xCE),
            Hair = new SKColor(0x6A, 0x3C, 0x2C),
            Iris = new SKColor(0x8A, 0x55, 0x38),
            Style = HairStyle.Curls,
            Eyes = EyeShape.Round,
            Smile = 0.6f,
            Outfits = [dress, dress, dress, dress, dress, dress],
            Glasses = false,
        };
    });

    /// <summary>
    /// The lady seen from the front, drawn with the same kit as the maids; her face is drawn straight
    /// from the head parts, as she has no model of her own.
    /// </summary>
    public static void LadyFront(SKCanvas c, Stance stance, Spot at)
    {
        var look = LadyLook.Value;
        var s = look.HeadScale;
        c.Save();
        c.Translate(at.X, at.Y);
        c.Scale(at.Scale);
        c.RotateDegrees(at.Lean, 0, 400);
        c.Save();
        c.Translate(0, -CharacterRig.NeckBase * s);
        c.Scale(s);
        HeadArt.Neck(c, look);
        c.Restore();
        OutfitArt.DrawLocal(c, look, look.Outfits[0], stance);
        c.RotateDegrees(at.Tilt, 0, 0);
        c.Translate(0, -CharacterRig.NeckBase * s);
        c.Scale(s);
        HairArt.Back(c, look);
        HeadArt.Face(c, look);
        foreach (var o in (ReadOnlySpan<float>)[-1, 1])
        {
            HeadArt.EyeWhite(c, look, o);
            HeadArt.Iris(c, look, o);
            HeadArt.LowerLash(c, look, o);
            HeadArt.UpperLash(c, look, o);
        }

        HeadArt.MouthLine(c, look);
        HeadArt.Blush(c, look);
        foreach (var o in (ReadOnlySpan<float>)[-1, 1])
        {
            HairArt.Side(c, look, o);
        }

        HairArt.Fringe(c, look);
        foreach (var o in (ReadOnlySpan<float>)[-1, 1])
        {
            HeadArt.Brow(c, look, o);
        }

        c.Restore();
    }

    /// <summary>
    /// The lady of the house, the player, seen from behind over her shoulder: long chestnut hair down
    /// her back, a dress in <paramref name="dress"/>, her neck base at (x, y).
    /// </summary>
    public static void Lady(SKCanvas c, float x, float y, float scale, SKColor dress, float turn = 0)
    {
        var hair = new SKColor(0x5A, 0x34, 0x2A);
        var hairLine = Pal.Shade(hair, -0.5f);
        var skin = new SKColor(0xF6, 0xDE, 0xCE);
        var skinLine = Pal.Mix(skin, new SKColor(0x6B, 0x3A, 0x3A), 0.7f);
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
        using var skinFill = Fx.Fill(skin);
        c.DrawRect(-40, -120, 80, 140, skinFill);
        using var cloth = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-280, 0, 280, 0, [Pal.Shade(dress, 0.18f), dress, Pal.Shade(dress, -0.28f)]) };
        c.DrawPath(back, cloth);
        using var dressLine = Fx.Stroke(Pal.Shade(dress, -0.5f), 3);
        c.DrawPath(back, dressLine);
        using var fold = Fx.Stroke(Pal.A(Pal.Shade(dress, -0.4f), 0.6f), 2.4f);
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

        using var outline = Fx.Stroke(skinLine, 3);
        using var collar = Fx.Stroke(new SKColor(0xFF, 0xFB, 0xF5), 10);
        c.DrawArc(new SKRect(-70, -70, 70, 20), 20, 140, false, collar);

        // The head from behind and the hair falling past the shoulders in waves.
        using var hairPath = new SKPath();
        hairPath.MoveTo(-140, -200);
        hairPath.CubicTo(-160, -470, 160, -470, 140, -200);
        hairPath.CubicTo(146, -120, 150, -40, 140, 40);
        hairPath.QuadTo(150, 100, 110, 130);
        hairPath.QuadTo(80, 150, 56, 124);
        hairPath.QuadTo(28, 156, 0, 130);
        hairPath.QuadTo(-28, 156, -56, 124);
        hairPath.QuadTo(-80, 150, -110, 130);
        hairPath.QuadTo(-150, 100, -140, 40);
        hairPath.CubicTo(-150, -40, -146, -120, -140, -200);
        hairPath.Close();
        using var hairFill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -440, 0, 200, [Pal.Shade(hair, 0.15f), hair, Pal.Shade(hair, -0.25f)]) };
        c.DrawPath(hairPath, hairFill);
        using var strand = Fx.Stroke(Pal.Shade(hair, -0.35f), 2.4f);
        for (var k = -3; k <= 3; k++)
        {
            using var sp = new SKPath();
            sp.MoveTo(k * 28, -380);
            sp.CubicTo((k * 36) + 20, -200, (k * 38) - 20, 20, k * 40, 120);
            c.DrawPath(sp, strand);
        }

        using var shine = Fx.Stroke(Pal.A(Pal.Shade(hair, 0.45f), 0.7f), 7);
        c.DrawArc(new SKRect(-110, -396, 110, -236), 205, 130, false, shine);
        using var hairOutline = Fx.Stroke(hairLine, 3.4f);
        c.DrawPath(hairPath, hairOutline);
        using var ribbon = Fx.Fill(new SKColor(0xC2, 0x5B, 0x72));
        c.DrawOval(-40, -250, 34, 18, ribbon);
        c.DrawOval(40, -250, 34, 18, ribbon);
        c.DrawCircle(0, -250, 14, ribbon);
        c.Restore();
    }

    /// <summary>A couple of guests dancing in the distance, soft and small: a gentleman in black and a lady in a gown.</summary>
    public static void Dancers(SKCanvas c, float x, float floor, float height, SKColor gown, bool spin)
    {
        var u = height / 100;
        using var suit = Fx.Fill(new SKColor(0x1E, 0x1A, 0x26, 0xE8));
        using var skin = Fx.Fill(new SKColor(0xE8, 0xC8, 0xB4, 0xE8));
        using var dress = Fx.Fill(gown.WithAlpha(0xE8));
        using var hair = Fx.Fill(new SKColor(0x3A, 0x28, 0x24, 0xE8));

        // The gentleman: legs, coat, head.
        c.DrawRect(x + (4 * u), floor - (44 * u), 5 * u, 44 * u, suit);
        c.DrawRect(x + (11 * u), floor - (44 * u), 5 * u, 44 * u, suit);
        c.DrawRoundRect(new SKRect(x + (2 * u), floor - (82 * u), x + (19 * u), floor - (40 * u)), 5 * u, 5 * u, suit);
        c.DrawCircle(x + (11 * u), floor - (90 * u), 7 * u, skin);
        c.DrawOval(x + (11 * u), floor - (94 * u), 7.5f * u, 4.5f * u, hair);

        // The lady, her skirt belled (or swirled out in a turn), her arm over his shoulder.
        using var skirt = new SKPath();
        var lx = x - (8 * u);
        skirt.MoveTo(lx - (4 * u), floor - (58 * u));
        skirt.CubicTo(lx - (18 * u) - (spin ? 12 * u : 0), floor - (30 * u), lx - (24 * u) - (spin ? 18 * u : 0), floor - (6 * u), lx - (22 * u) - (spin ? 16 * u : 0), floor);
        skirt.LineTo(lx + (20 * u), floor);
        skirt.CubicTo(lx + (20 * u), floor - (10 * u), lx + (14 * u), floor - (34 * u), lx + (6 * u), floor - (58 * u));
        skirt.Close();
        c.DrawPath(skirt, dress);
        c.DrawRoundRect(new SKRect(lx - (6 * u), floor - (80 * u), lx + (7 * u), floor - (54 * u)), 4 * u, 4 * u, dress);
        c.DrawCircle(lx, floor - (86 * u), 6 * u, skin);
        c.DrawOval(lx, floor - (90 * u), 7 * u, 5 * u, hair);
        using var arm = Fx.Stroke(new SKColor(0xE8, 0xC8, 0xB4, 0xE8), 3 * u);
        c.DrawLine(lx + (5 * u), floor - (76 * u), x + (6 * u), floor - (80 * u), arm);
    }
}
