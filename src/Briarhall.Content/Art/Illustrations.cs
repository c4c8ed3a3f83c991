using Briarhall.Story;
using SkiaSharp;
using Briarhall.Content.Models;
using static Briarhall.Content.Art.Figures;

namespace Briarhall.Content.Art;

/// <summary>
/// Gallery illustrations: each one its own composition of the moment its brief names, with the
/// characters drawn from their models. A name with no composition of its own gets a portrait of
/// the character it names in the place it names.
/// </summary>
internal static class Illustrations
{
    private const int W = Backgrounds.Width;
    private const int H = Backgrounds.Height;

    private static readonly Dictionary<string, Action<SKCanvas, Rng>> Pictures = new(StringComparer.Ordinal)
    {
        ["ill_arrival_hall"] = ArrivalHall,
        ["ill_yunseul_waltz_ballroom"] = YunseulWaltz,
        ["ill_daon_rose_greenhouse"] = DaonRose,
        ["ill_sea_reading_terrace"] = SeaReading,
        ["ill_yunseul_moon_ballroom"] = YunseulMoon,
        ["ill_yunseul_stars_garden"] = YunseulStars,
        ["ill_daon_moon_ballroom"] = DaonSpin,
        ["ill_daon_stars_garden"] = DaonFireflies,
        ["ill_sea_moon_ballroom"] = SeaPillar,
        ["ill_sea_stars_garden"] = SeaStarChart,
    };

    /// <summary>The names that have a composition of their own.</summary>
    public static IEnumerable<string> Composed => Pictures.Keys;

    public static byte[] Paint(string name) => FullStage.Render(W, H, c =>
    {
        var rng = new Rng(name, "illust");
        if (Pictures.TryGetValue(name, out var draw))
        {
            draw(c, rng);
        }
        else
        {
            Portrait(c, rng, name);
        }

        Fx.Vignette(c, W, H, 0.45f, new SKColor(0x20, 0x0A, 0x18));
    });

    private static string P(CastMember m, int n) => m.Parameter(n, PieceKind.Costume);

    private static string Piece(CastMember m, int n, PieceKind kind) => m.Parameter(n, kind);

    private static ArmPose ArmAt(float ex, float ey, float wx, float wy, HandPose hand, float turn = 0, bool behind = false, bool palm = false) =>
        new(new SKPoint(ex, ey), new SKPoint(wx, wy), hand, behind, turn, palm);

    /// <summary>Lamplight or moonlight laid over a whole picture, in the colour of the scene's hour.</summary>
    private static void Light(SKCanvas c, SKColor color, float alpha, SKBlendMode mode = SKBlendMode.SoftLight)
    {
        using var p = new SKPaint { Color = Pal.A(color, alpha), BlendMode = mode };
        c.DrawRect(0, 0, W, H, p);
    }

    private static void ArrivalHall(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "hall_day", "illust");
        Fx.Shafts(c, rng, W * 0.5f, -40, H * 0.9f, 100, 5, Pal.Lamp, 0.16f, 18);

        // "세 사람이 나란히 서서 고개를 숙였다": the three side by side, bowing with their hands folded, 윤슬 in the middle.
        using var floorShade = Fx.Fill(Pal.A(new SKColor(0x3A, 0x22, 0x1C), 0.35f));
        c.DrawOval(360, 1240, 340, 40, floorShade);
        foreach (var (slot, x, y) in new[] { ("B", 130f, 640f), ("C", 590f, 640f), ("A", 360f, 610f) })
        {
            var look = LookOf(slot);
            var folded = Stance.Folded(look.ShoulderWidth) with { Hem = 1700 };
            Person(c, slot, 1, folded, Expr.Bow, new Spot(x, y, 0.37f, Bow: 1));
        }

        Fx.Motes(c, rng, new SKRect(0, 0, W, H * 0.7f), 40, Pal.Lamp, 3);
        Light(c, Pal.Lamp, 0.25f);
    }

    private static void YunseulWaltz(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "ballroom_night", "illust");
        Bokeh(c, rng, Pal.Lamp, 30);
        Light(c, Pal.Lamp, 0.2f);

        // Over the lady's shoulder: 윤슬 in her soft dress, her hand in the lady's, the other on her shoulder, looking into her eyes.
        var sw = LookOf("A").ShoulderWidth;
        var at = new Spot(450, 520, 0.74f, Lean: -4);
        var ladyNeck = new SKPoint(210, 960);
        var onShoulder = new SKPoint((ladyNeck.X + 176 - at.X) / at.Scale, (ladyNeck.Y + 100 - at.Y) / at.Scale);
        var stance = new Stance(
            ArmAt(-(sw + 40), 240, -(sw + 110), 40, HandPose.Hold, -40),
            ArmAt(sw - 70, 390, onShoulder.X + 40, onShoulder.Y - 120, HandPose.Drape, 10));
        Person(c, "A", 3, stance, [.. Expr.Blush, ("EyeBallX", -0.7f), ("EyeBallY", -0.8f), ("AngleX", -14), ("AngleY", -8)], at);

        // The lady, seen from behind, her arm raised to hold 윤슬's hand.
        var joined = new SKPoint(at.X + (at.Scale * -(sw + 110)), at.Y + (at.Scale * 40));
        var lady = new SKColor(0xEE, 0xC6, 0xCE);
        using var ladyArm = BodyArt.Bent(new SKPoint(ladyNeck.X - 190, ladyNeck.Y + 90), new SKPoint(joined.X - 40, joined.Y + 230), joined, (40, 30), (28, 20));
        using var ladySkin = Fx.Fill(new SKColor(0xF6, 0xDE, 0xCE));
        using var ladyLine = Fx.Stroke(new SKColor(0xB0, 0x80, 0x78), 3);
        c.DrawPath(ladyArm, ladySkin);
        c.DrawPath(ladyArm, ladyLine);

        // The short puffed sleeve of her dress over the top of the raised arm.
        var shoulder = new SKPoint(ladyNeck.X - 190, ladyNeck.Y + 90);
        var elbow = new SKPoint(joined.X - 40, joined.Y + 230);
        using var puff = BodyArt.Limb(shoulder, new SKPoint(shoulder.X + ((elbow.X - shoulder.X) * 0.4f), shoulder.Y + ((elbow.Y - shoulder.Y) * 0.4f)), 52, 40);
        using var puffFill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(shoulder.X - 50, 0, shoulder.X + 50, 0, [Pal.Shade(lady, 0.15f), Pal.Shade(lady, -0.2f)]) };
        using var puffLine = Fx.Stroke(Pal.Shade(lady, -0.5f), 3);
        c.DrawPath(puff, puffFill);
        c.DrawPath(puff, puffLine);
        Lady(c, ladyNeck.X, ladyNeck.Y, 0.75f, lady, 6);
        Hand(c, "A", new SKPoint(joined.X + 6, joined.Y + 40), -72, 120, HandPose.Hold, -1, glove: new SKColor(0xF6, 0xDE, 0xCE));

        // 윤슬's hand on the lady's shoulder, with the rose ring on its finger.
        var wrist = new SKPoint(at.X + (at.Scale * (onShoulder.X + 40)), at.Y + (at.Scale * (onShoulder.Y - 120)));
        var dir = MathF.Atan2(onShoulder.Y - 120 - 390, onShoulder.X + 40 - (sw - 70)) * 180 / MathF.PI;
        Hand(c, "A", wrist, dir + 10, BodyArt.HandLength * 1.25f * at.Scale, HandPose.Drape, 1);
        var ringAt = new SKPoint(wrist.X + (MathF.Cos((dir + 10) * MathF.PI / 180) * 70), wrist.Y + (MathF.Sin((dir + 10) * MathF.PI / 180) * 70));
        using var ring = Fx.Stroke(new SKColor(0xE8, 0x7A, 0x94), 4);
        c.DrawCircle(ringAt, 5, ring);
        Fx.Glow(c, ringAt.X, ringAt.Y, 16, new SKColor(0xFF, 0xC0, 0xD0), 0.8f);
        Fx.Motes(c, rng, new SKRect(0, 0, W, H), 40, Pal.Gold, 2.5f);
    }

    private static void DaonRose(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "greenhouse_day", "illust");
        Light(c, Pal.Lamp, 0.18f);

        // Grandmother's old vine up its trellis, leaves and thorns, and at its very end one pink rose.
        var s = new Stage(c, W, H, rng, Hour.Day);
        using var trellis = Fx.Stroke(new SKColor(0x8A, 0x6A, 0x4A), 9);
        for (var k = 0; k < 4; k++)
        {
            c.DrawLine(430 + (k * 80), 1100, 430 + (k * 80), 420, trellis);
        }

        for (var k = 0; k < 5; k++)
        {
            c.DrawLine(410, 500 + (k * 140), 700, 500 + (k * 140), trellis);
        }

        using var vine = Fx.Stroke(new SKColor(0x5A, 0x42, 0x30), 16);
        using var vinePath = new SKPath();
        vinePath.MoveTo(560, 1110);
        vinePath.CubicTo(640, 960, 440, 860, 530, 720);
        vinePath.CubicTo(610, 600, 470, 520, 520, 450);
        c.DrawPath(vinePath, vine);
        using var measure = new SKPathMeasure(vinePath);
        for (var i = 0; i < 26; i++)
        {
            var t = 0.08f + (i / 26f * 0.86f);
            measure.GetPositionAndTangent(measure.Length * t, out var pos, out var tan);
            var side = i % 2 == 0 ? 1 : -1;
            var dir = (MathF.Atan2(tan.Y, tan.X) * 180 / MathF.PI) + (side * rng.Range(50, 80));
            Fx.Leaf(c, pos.X, pos.Y, rng.Range(30, 46), dir, Pal.Shade(Pal.SageDeep, rng.Range(-0.15f, 0.2f)), 0.5f);
        }

        Fx.Glow(c, 520, 440, 150, new SKColor(0xFF, 0xD8, 0xE0), 0.7f);
        Fx.Rose(c, 520, 440, 44, s.L(new SKColor(0xEE, 0x8A, 0xA6)), rng);

        // 다온 kneeling at the bed, her hands clasped at her chest, laughing with tears in her eyes.
        var sw = LookOf("B").ShoulderWidth;
        var clasp = new Stance(ArmAt(-(sw - 30), 340, -46, 236, HandPose.Hold, -40), ArmAt(sw - 30, 340, 46, 226, HandPose.Hold, 40), Hem: 820);
        var at = new Spot(240, 640, 0.55f, Lean: 6, Tilt: 4);
        Person(c, "B", 1, clasp, [.. Expr.Laugh, ("AngleX", 12)], at);
        using var tear = Fx.Fill(new SKColor(0xBF, 0xE4, 0xFF, 0xE0));
        using var tearLine = Fx.Stroke(new SKColor(0x7A, 0xA8, 0xD0), 1.5f);
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            // At the outer corners of her closed eyes, and one run down each cheek.
            foreach (var (hx, hy, r) in new[] { (side * 118, 34f, 7f), ((side * 112) + 16, 84f, 6f) })
            {
                var p = OnHead("B", at, hx + 14, hy);
                c.DrawOval(p.X, p.Y, r * 0.75f, r * 1.2f, tear);
                c.DrawOval(p.X, p.Y, r * 0.75f, r * 1.2f, tearLine);
            }
        }

        // The raised bed in front of her knees.
        using var soil = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 1080, 0, H, [new SKColor(0x6A, 0x4A, 0x34), new SKColor(0x3A, 0x28, 0x1C)]) };
        c.DrawRect(0, 1100, W, H - 1100, soil);
        using var brick = Fx.Fill(new SKColor(0x9A, 0x5A, 0x44));
        c.DrawRect(0, 1080, W, 30, brick);
        using var mortar = Fx.Stroke(new SKColor(0x6A, 0x3A, 0x2C), 2);
        for (var x = 0; x < W; x += 60)
        {
            c.DrawLine(x, 1080, x, 1110, mortar);
        }

        Fx.Motes(c, rng, new SKRect(0, 0, W, H), 50, Pal.Gold, 3);
    }

    private static void SeaReading(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "terrace_dusk", "illust");
        Light(c, new SKColor(0xFF, 0xA0, 0x70), 0.3f);

        // 세아 reading aloud from the book she bound, held open in both hands; the dusk on her cheek.
        var sw = LookOf("C").ShoulderWidth;
        var open = new Stance(
            ArmAt(-(sw - 10), 360, -190, 470, HandPose.Drape, -118),
            ArmAt(sw - 10, 360, 190, 470, HandPose.Drape, 118),
            cc => OpenBook(cc, rng, new SKPoint(0, 400), 1.05f));
        Person(c, "C", 1, open, [.. Expr.Reading, ("AngleX", -6)], new Spot(370, 560, 0.9f, Tilt: -3));
        Bokeh(c, rng, Pal.Lamp, 12);
        Fx.Glow(c, 620, 300, 340, new SKColor(0xFF, 0xB0, 0x70), 0.25f);
    }

    /// <summary>A hand-bound book lying open: two pages of lines, a twine spine between them.</summary>
    private static void OpenBook(SKCanvas c, Rng rng, SKPoint at, float scale)
    {
        c.Save();
        c.Translate(at.X, at.Y);
        c.Scale(scale);
        using var cover = Fx.Fill(new SKColor(0x5A, 0x3A, 0x4E));
        using var coverPath = new SKPath();
        coverPath.AddPoly([new SKPoint(-250, -120), new SKPoint(0, -100), new SKPoint(250, -120), new SKPoint(262, 110), new SKPoint(0, 130), new SKPoint(-262, 110)], true);
        c.DrawPath(coverPath, cover);
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            using var page = new SKPath();
            page.MoveTo(0, -94);
            page.QuadTo(side * 120, -130, side * 238, -112);
            page.LineTo(side * 248, 96);
            page.QuadTo(side * 120, 80, 0, 118);
            page.Close();
            using var paper = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 0, side * 240, 0, [new SKColor(0xE6, 0xDA, 0xC2), Pal.Ivory, new SKColor(0xF2, 0xE8, 0xD4)], [0f, 0.3f, 1f]) };
            c.DrawPath(page, paper);
            using var edge = Fx.Stroke(new SKColor(0x9A, 0x88, 0x70), 2);
            c.DrawPath(page, edge);
            using var ink = Fx.Stroke(new SKColor(0x3A, 0x30, 0x44, 0x90), 2.4f);
            for (var row = 0; row < 8; row++)
            {
                var y = -70 + (row * 22);
                var x0 = side * 26;
                var x1 = side * (200 - rng.Range(0, 50));
                c.DrawLine(x0, y + (MathF.Abs(x0) * 0.05f), x1, y - 8 + (row * 1.5f), ink);
            }
        }

        using var twine = Fx.Stroke(new SKColor(0xB0, 0x86, 0x5A), 4);
        c.DrawLine(0, -98, 0, 120, twine);
        c.Restore();
    }

    private static void YunseulMoon(SKCanvas c, Rng rng)
    {
        NightSky(c, rng, 260);
        Moon(c, 380, 380, 250);

        // The gardens far below the balcony, dark against the sky; the balustrade behind her at her hips.
        using var trees = Fx.Fill(new SKColor(0x14, 0x1C, 0x2C));
        for (var x = -40; x < W + 40; x += 70)
        {
            c.DrawCircle(x, 860 + rng.Range(-20, 20), rng.Range(50, 80), trees);
        }

        c.DrawRect(0, 860, W, 120, trees);
        Balustrade(c, 900, new SKColor(0xC8, 0xC4, 0xD8), new SKColor(0x5A, 0x5E, 0x80));
        using var floor = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 1100, 0, H, [new SKColor(0x6A, 0x6C, 0x88), new SKColor(0x3A, 0x3C, 0x58)]) };
        c.DrawRect(0, 1120, W, H - 1120, floor);

        // 윤슬 in the moonlight-blue gown, the moon behind her, turning to the lady with a small smile.
        var sw = LookOf("A").ShoulderWidth;
        var stance = new Stance(ArmAt(-(sw - 20), 380, -(sw + 20), 620, HandPose.Rest, 8), ArmAt(sw - 40, 380, 60, 520, HandPose.Rest, 10), Hem: 1650);
        Person(c, "A", 5, stance, [.. Expr.Smile, ("AngleX", 10), ("EyeBallX", 0.6f)], new Spot(380, 470, 0.45f, Tilt: 3));
        using var shadow = Fx.Fill(Pal.A(new SKColor(0x10, 0x12, 0x24), 0.5f));
        c.DrawOval(380, 1225, 170, 22, shadow);
        Fx.Glow(c, 380, 380, 520, new SKColor(0xC8, 0xD8, 0xFF), 0.22f);
        Light(c, new SKColor(0x90, 0xA8, 0xFF), 0.3f);
    }

    private static void YunseulStars(SKCanvas c, Rng rng)
    {
        // Seen from above: the blanket on the dark lawn, 윤슬 and the lady lying side by side under the stars.
        using var lawn = new SKPaint { IsAntialias = true, Shader = Fx.Radial(360, 600, 900, [new SKColor(0x24, 0x3C, 0x30), new SKColor(0x0E, 0x1C, 0x16)]) };
        c.DrawRect(0, 0, W, H, lawn);
        using var grass = Fx.Stroke(new SKColor(0x2E, 0x4A, 0x38), 2);
        for (var i = 0; i < 500; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            c.DrawLine(x, y, x + rng.Range(-5, 5), y - rng.Range(8, 16), grass);
        }

        c.Save();
        c.RotateDegrees(-8, 360, 640);
        using var blanket = new SKPath();
        blanket.AddRoundRect(new SKRect(-20, 160, 740, 1200), 20, 20);
        using var wool = Fx.Fill(new SKColor(0x8A, 0x3A, 0x4A));
        c.DrawPath(blanket, wool);
        c.Save();
        c.ClipPath(blanket, SKClipOperation.Intersect, true);
        using var check = Fx.Stroke(new SKColor(0xE8, 0xC8, 0x9A, 0x80), 10);
        for (var k = -2; k < 14; k++)
        {
            c.DrawLine(k * 70, 100, k * 70, 1300, check);
            c.DrawLine(-40, 160 + (k * 70), 780, 160 + (k * 70), check);
        }

        c.Restore();

        // The lady lying beside her, turned a little towards her.
        var ladySw = LookOf("A").ShoulderWidth;
        LadyFront(c, new Stance(ArmAt(-(ladySw - 20), 390, -(ladySw - 40), 640, HandPose.Rest), ArmAt(ladySw - 30, 390, 120, 520, HandPose.Rest, 10), Hem: 1400), new Spot(560, 560, 0.44f, Lean: 4, Tilt: -10));

        // 윤슬 on her back, head at the top, her right hand raised to point out the stars.
        var sw = LookOf("A").ShoulderWidth;
        var pointing = new Stance(ArmAt(-(sw + 30), 40, -(sw - 20), -260, HandPose.Point, 0), ArmAt(sw - 30, 390, 120, 520, HandPose.Rest, 10), Hem: 1400);
        Person(c, "A", 6, pointing, [.. Expr.LookUp, ("EyeBallX", -0.7f), ("MouthOpenY", 0.45f)], new Spot(230, 500, 0.44f, Lean: -3, Tilt: 8));
        c.Restore();

        // The night the two of them are looking at: stars glinting over everything, and fireflies in the grass.
        using var starPaint = Fx.Fill(SKColors.White);
        for (var i = 0; i < 120; i++)
        {
            starPaint.Color = Pal.A(SKColors.White, rng.Range(0.2f, 0.8f));
            c.DrawCircle(rng.Range(0, W), rng.Range(0, H), rng.Range(0.6f, 2f), starPaint);
        }

        for (var i = 0; i < 14; i++)
        {
            Fx.Glow(c, rng.Range(0, W), rng.Range(0, H), rng.Range(10, 20), new SKColor(0xE8, 0xFF, 0x90), 0.7f);
        }

        Light(c, new SKColor(0x60, 0x78, 0xD0), 0.35f);
    }

    private static void DaonSpin(SKCanvas c, Rng rng)
    {
        // Inside the ballroom, the moon only in its tall windows (the background's own); guests clapping round the floor.
        Backgrounds.Draw(c, "ballroom_night", "illust:spin");
        Light(c, Pal.Lamp, 0.2f);
        foreach (var (x, h, guest) in new[] { (60f, 260f, new SKColor(0xC8, 0xA8, 0xD8)), (640f, 280f, new SKColor(0xA8, 0xC8, 0xB8)), (560f, 220f, new SKColor(0xE8, 0xD0, 0x98)) })
        {
            Dancers(c, x, 1000, h, guest, false);
        }

        using var haze = Fx.Fill(Pal.A(new SKColor(0x30, 0x24, 0x40), 0.3f));
        c.DrawRect(0, 0, W, H, haze);

        // 다온 mid-spin in her rose gown, arms out, the skirt blooming wide like a flower.
        var look = LookOf("B");
        var sw = look.ShoulderWidth;
        var gown = look.Outfits[4];
        var arms = new Stance(ArmAt(-(sw + 90), 200, -(sw + 260), 80, HandPose.Reach, -10), ArmAt(sw + 80, 230, sw + 250, 150, HandPose.Reach, 10), Hem: 900);
        void Skirt(SKCanvas cc)
        {
            using var skirt = new SKPath();
            skirt.MoveTo(-(sw - 116), 400);
            skirt.CubicTo(-(sw + 40), 520, -(sw + 380), 720, -(sw + 470), 960);
            skirt.QuadTo(-(sw + 250), 1010, -300, 1040);
            skirt.QuadTo(-100, 1000, 0, 1060);
            skirt.QuadTo(160, 1010, 330, 1050);
            skirt.QuadTo(sw + 280, 1000, sw + 440, 900);
            skirt.CubicTo(sw + 360, 700, sw + 20, 520, sw - 116, 400);
            skirt.Close();
            // Her shoes on the floor under it, mid-turn, half hidden by the hem.
            using var shoe = Fx.Fill(new SKColor(0xF4, 0xEE, 0xF0));
            using var shoeLine = Fx.Stroke(new SKColor(0x8A, 0x70, 0x78), 3);
            cc.DrawOval(-40, 1074, 46, 20, shoe);
            cc.DrawOval(-40, 1074, 46, 20, shoeLine);
            cc.DrawOval(70, 1068, 40, 18, shoe);
            cc.DrawOval(70, 1068, 40, 18, shoeLine);

            // The petticoat's lace just showing under the flying hem.
            using var petticoat = Fx.Fill(gown.Trim);
            using var petticoatLine = Fx.Stroke(Pal.Shade(gown.Main, -0.35f), 2);
            using (var lace = new SKPath())
            {
                lace.AddPath(skirt, SKMatrix.CreateTranslation(0, 22));
                cc.DrawPath(lace, petticoat);
                cc.DrawPath(lace, petticoatLine);
            }

            using var cloth = new SKPaint { IsAntialias = true, Shader = Fx.Radial(0, 420, 900, [Pal.Shade(gown.Main, 0.2f), gown.Main, Pal.Shade(gown.Main, -0.25f)], [0f, 0.5f, 1f]) };
            cc.DrawPath(skirt, cloth);
            using var line = Fx.Stroke(Pal.Shade(gown.Main, -0.5f), 3.4f);
            cc.DrawPath(skirt, line);
            using var fold = Fx.Stroke(Pal.Shade(gown.Main, -0.3f), 3);
            for (var k = -5; k <= 5; k++)
            {
                using var f = new SKPath();
                f.MoveTo(k * 24, 430);
                f.QuadTo(k * 60, 700, k * 120 * (1 + (Math.Abs(k) * 0.06f)), 990 + (Math.Abs(k) % 2 * 30));
                cc.DrawPath(f, fold);
            }


        }

        Person(c, "B", 5, arms, Expr.Spin, new Spot(360, 470, 0.52f, Lean: -6, Tilt: -5), [Piece(Cast.B, 3, PieceKind.Hair)], Skirt);
        Swirl(c, rng, Pal.A(SKColors.White, 0.5f));
        Bokeh(c, rng, new SKColor(0xFF, 0xD8, 0xA0), 20);
        Fx.Motes(c, rng, new SKRect(0, 200, W, 1100), 50, new SKColor(0xFF, 0xE0, 0xF0), 3);
    }

    private static void DaonFireflies(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "garden_night", "illust");
        using var dark = Fx.Fill(Pal.A(new SKColor(0x08, 0x10, 0x20), 0.45f));
        c.DrawRect(0, 0, W, H, dark);

        // Close on her cupped hands and the one light in them, her face above lit from below.
        var look = LookOf("B");
        var sw = look.ShoulderWidth;
        var cup = new Stance(ArmAt(-(sw - 20), 400, -70, 330, HandPose.Cup, -62, palm: true), ArmAt(sw - 20, 400, 70, 330, HandPose.Cup, 62, palm: true));
        var at = new Spot(360, 600, 0.86f);
        Person(c, "B", 6, cup, [.. Expr.LookDown, ("MouthForm", 1), ("Cheek", 0.7f)], at);
        var glow = new SKPoint(360, 600 + (0.86f * 250));
        Fx.Glow(c, glow.X, glow.Y, 360, new SKColor(0xE8, 0xFF, 0x90), 0.45f);
        Fx.Glow(c, glow.X, glow.Y - 20, 60, SKColors.White, 0.95f);
        Fx.Glow(c, glow.X, glow.Y - 20, 22, new SKColor(0xF8, 0xFF, 0xC8), 1f);
        Fx.Glow(c, 360, 360, 240, new SKColor(0xE8, 0xFF, 0x90), 0.14f);
        for (var i = 0; i < 70; i++)
        {
            Fx.Glow(c, rng.Range(0, W), rng.Range(40, H), rng.Range(6, 20), new SKColor(0xE8, 0xFF, 0x90), rng.Range(0.5f, 0.95f));
        }
    }

    private static void SeaPillar(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "ballroom_night", "illust:dancers");
        Light(c, Pal.Lamp, 0.2f);

        // The dancers in the light beyond: guests in their gowns, small and bright.
        foreach (var (x, h, gown, spin) in new[] { (470f, 300f, new SKColor(0xE8, 0xB0, 0xC0), true), (600f, 260f, new SKColor(0xB8, 0xD0, 0xF0), false), (690f, 230f, new SKColor(0xF0, 0xE0, 0xA8), true), (380f, 220f, new SKColor(0xC8, 0xB8, 0xE8), false) })
        {
            Dancers(c, x, 1010, h, gown, spin);
        }

        using var haze = Fx.Fill(Pal.A(new SKColor(0x30, 0x24, 0x40), 0.25f));
        c.DrawRect(0, 0, W, H, haze);
        Bokeh(c, rng, Pal.Lamp, 24);

        // 세아 back beside her pillar after the dance, turned to the floor, smiling now; the pillar hides her far side.
        var sw = LookOf("C").ShoulderWidth;
        var stance = Stance.Folded(sw) with { Hem = 1400 };
        Person(c, "C", 5, stance, [("AngleX", 18), ("EyeBallX", 1), ("MouthForm", 0.9f), ("Cheek", 0.5f), ("BrowForm", 0.3f)], new Spot(250, 540, 0.62f, Tilt: 2));
        using var pillar = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 0, 190, 0, [new SKColor(0x8A, 0x80, 0x78), new SKColor(0xF4, 0xEE, 0xE4), new SKColor(0xB8, 0xAE, 0xA0), new SKColor(0x6A, 0x60, 0x58)]) };
        c.DrawRect(0, 0, 170, H, pillar);
        using var flute = Fx.Stroke(Pal.A(new SKColor(0x5A, 0x50, 0x48), 0.5f), 3);
        for (var x = 25; x < 170; x += 36)
        {
            c.DrawLine(x, 0, x, H, flute);
        }

        using var rim = Fx.Fill(Pal.A(new SKColor(0x20, 0x18, 0x20), 0.35f));
        c.DrawRect(170, 0, 12, H, rim);
    }

    private static void SeaStarChart(SKCanvas c, Rng rng)
    {
        NightSky(c, rng, 520);
        var stars = new SKRect(60, 60, 660, 400);
        var figure = Constellation(c, new Rng("ill_sea_stars_garden", "chart"), stars);
        using var hedge = Fx.Fill(new SKColor(0x12, 0x22, 0x1A));
        for (var x = -40; x < W + 40; x += 60)
        {
            c.DrawCircle(x, 700, 60, hedge);
        }

        c.DrawRect(0, 700, W, H - 700, hedge);
        using var path = Fx.Fill(new SKColor(0x1E, 0x2C, 0x26));
        c.DrawRect(0, 1000, W, H - 1000, path);

        // The bench's back behind her, 세아 sitting on it with the old chart open beside her, looking up at the same stars.
        var at = new Spot(300, 600, 0.46f);
        var seatY = at.Y + (at.Scale * 500);
        using var wood = Fx.Fill(new SKColor(0x5A, 0x3C, 0x2C));
        using var woodLight = Fx.Fill(new SKColor(0x7A, 0x56, 0x40));
        c.DrawRect(40, seatY - 150, 640, 24, woodLight);
        c.DrawRect(40, seatY - 110, 640, 20, wood);
        c.DrawRect(70, seatY - 160, 22, 160, wood);
        c.DrawRect(628, seatY - 160, 22, 160, wood);
        c.DrawRect(40, seatY - 6, 640, 22, woodLight);
        c.DrawRect(40, seatY + 16, 640, 10, wood);
        c.DrawRect(76, seatY + 20, 20, 200, wood);
        c.DrawRect(624, seatY + 20, 20, 200, wood);
        var sw = LookOf("C").ShoulderWidth;
        var seated = new Stance(ArmAt(-(sw - 10), 370, -(sw - 120), 480, HandPose.Rest, -20), ArmAt(sw + 30, 360, sw + 170, 500, HandPose.Drape, -20), Hem: 560);
        void Lap(SKCanvas cc)
        {
            // Sitting: the skirt over her knees towards us, then falling from them to her ankles.
            var outfit = LookOf("C").Outfits[5];
            using var lap = new SKPath();
            lap.MoveTo(-(sw - 110), 420);
            lap.CubicTo(-(sw - 40), 500, -(sw - 10), 560, -(sw - 16), 590);
            lap.LineTo(-(sw - 30), 860);
            lap.QuadTo(0, 880, sw - 30, 860);
            lap.LineTo(sw - 16, 590);
            lap.CubicTo(sw - 10, 560, sw - 40, 500, sw - 110, 420);
            lap.Close();
            using var cloth = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 420, 0, 1000, [Pal.Mix(outfit.Main, outfit.Trim, 0.25f), Pal.Mix(outfit.Main, outfit.Trim, 0.42f), Pal.Shade(outfit.Main, -0.05f), Pal.Shade(outfit.Main, -0.25f)], [0f, 0.34f, 0.38f, 1f]) };
            cc.DrawPath(lap, cloth);
            using var knee = Fx.Stroke(Pal.Shade(outfit.Main, -0.35f), 3);
            using var kneeLine = new SKPath();
            kneeLine.MoveTo(-(sw - 20), 596);
            kneeLine.QuadTo(-80, 630, 0, 604);
            kneeLine.QuadTo(80, 630, sw - 20, 596);
            cc.DrawPath(kneeLine, knee);
            for (var k = -2; k <= 2; k++)
            {
                cc.DrawLine(k * 70, 630, k * 84, 850, knee);
            }

            using var line = Fx.Stroke(Pal.Shade(outfit.Main, -0.5f), 3);
            cc.DrawPath(lap, line);
            using var gold = Fx.Fill(outfit.Accent);
            for (var k = 0; k < 16; k++)
            {
                cc.DrawCircle(-(sw - 40) + ((k * 97) % (2 * (sw - 40))), 460 + ((k * 61) % 380), 3, gold);
            }

            using var shoe = Fx.Fill(new SKColor(0x2A, 0x24, 0x34));
            cc.DrawOval(-70, 880, 50, 20, shoe);
            cc.DrawOval(70, 880, 50, 20, shoe);
        }

        // The chart spread on the seat beside her, its stars the ones above.
        using var paper = Fx.Fill(new SKColor(0x22, 0x2E, 0x58));
        using var chartPath = new SKPath();
        var chart = new SKRect(430, seatY - 40, 680, seatY + 4);
        chartPath.AddPoly([new SKPoint(450, chart.Top), new SKPoint(670, chart.Top), new SKPoint(700, chart.Bottom), new SKPoint(420, chart.Bottom)], true);
        c.DrawPath(chartPath, paper);
        using var rimPaint = Fx.Stroke(new SKColor(0xE8, 0xD8, 0xA0), 3);
        c.DrawPath(chartPath, rimPaint);
        Chart(c, figure, stars, chart);
        Person(c, "C", 6, seated, [.. Expr.LookUp, ("MouthForm", 0.6f), ("AngleX", 8)], at, null, Lap);

        // Her other arm laid over her lap, its hand resting on the skirt.
        var sea = LookOf("C");
        var cut = OutfitArt.SleeveOf(sea, sea.Outfits[5]);
        c.Save();
        c.Translate(at.X, at.Y);
        c.Scale(at.Scale);
        BodyArt.Arm(c, sea, new SKPoint(-(sw - 66), 100), new SKPoint(-(sw - 10), 370), new SKPoint(-(sw - 120), 480), cut.Kind, cut.Cloth, cut.Cuff);
        c.Restore();
        var lapHand = new SKPoint(at.X + (at.Scale * -(sw - 120)), at.Y + (at.Scale * 480));
        var lapAngle = (MathF.Atan2(480 - 370, -(sw - 120) + (sw - 10)) * 180 / MathF.PI) - 20;
        Hand(c, "C", lapHand, lapAngle, BodyArt.HandLength * 1.25f * at.Scale, HandPose.Rest, -1);
        Light(c, new SKColor(0x70, 0x88, 0xE0), 0.3f);
    }

    /// <summary>Any other illustration: the character it names, smiling, in the place it names.</summary>
    private static void Portrait(SKCanvas c, Rng rng, string name)
    {
        var lower = name.ToLowerInvariant();
        var member = Cast.OnStage.FirstOrDefault(m => lower.Contains(m.AssetWord, StringComparison.Ordinal) || name.Contains(m.Name, StringComparison.Ordinal))
            ?? Cast.OnStage[(int)(Rng.Hash(name) % 3)];
        Backgrounds.Draw(c, Places.PlaceOf(lower) is not null ? lower : rng.Pick(["garden_dusk", "ballroom_night", "terrace_dusk", "library_night"]), "illust:" + name);
        var outfit = 1 + (int)(Rng.Hash(name) % 6);
        var look = LookOf(member.Slot);
        Person(c, member.Slot, outfit, OutfitArt.RestStance(look, look.Outfits[outfit - 1]), Expr.Smile, new Spot(360, 560, 0.8f, Tilt: rng.Range(-4, 4)));
        Bokeh(c, rng, Pal.Lamp, 16);
    }

    private static void NightSky(SKCanvas c, Rng rng, int stars)
    {
        Fx.VerticalGradient(c, new SKRect(0, 0, W, H), [new SKColor(0x0C, 0x10, 0x2A), new SKColor(0x24, 0x2C, 0x5A), new SKColor(0x3A, 0x36, 0x6A)]);
        using var star = Fx.Fill(SKColors.White);
        for (var i = 0; i < stars; i++)
        {
            star.Color = Pal.A(SKColors.White, rng.Range(0.3f, 1f));
            c.DrawCircle(rng.Range(0, W), rng.Range(0, H * 0.7f), rng.Range(0.6f, 2.4f), star);
        }
    }

    private static void Moon(SKCanvas c, float x, float y, float r)
    {
        Fx.Glow(c, x, y, r * 2.2f, new SKColor(0xC8, 0xD8, 0xFF), 0.5f);
        using var moon = new SKPaint { IsAntialias = true, Shader = Fx.Radial(x - (r * 0.2f), y - (r * 0.2f), r * 1.1f, [new SKColor(0xFF, 0xFC, 0xF0), new SKColor(0xE0, 0xE2, 0xF0)]) };
        c.DrawCircle(x, y, r, moon);
        using var mare = Fx.Fill(Pal.A(new SKColor(0xB8, 0xBC, 0xD4), 0.45f));
        c.DrawCircle(x - (r * 0.3f), y - (r * 0.15f), r * 0.22f, mare);
        c.DrawCircle(x + (r * 0.25f), y + (r * 0.3f), r * 0.16f, mare);
    }

    /// <summary>Three star figures in the area, drawn; their stars are returned so a chart can show the same sky.</summary>
    private static List<SKPoint[]> Constellation(SKCanvas c, Rng rng, SKRect area, float scale = 1)
    {
        var figures = new List<SKPoint[]>();
        using var line = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.55f), 1.5f * scale);
        for (var group = 0; group < 3; group++)
        {
            var pts = Enumerable.Range(0, 5).Select(_ => new SKPoint(rng.Range(area.Left, area.Right), rng.Range(area.Top, area.Bottom))).OrderBy(p => p.X).ToArray();
            for (var i = 1; i < pts.Length; i++)
            {
                c.DrawLine(pts[i - 1], pts[i], line);
            }

            foreach (var p in pts)
            {
                Fx.Glow(c, p.X, p.Y, 10 * scale, SKColors.White, 0.9f);
            }

            figures.Add(pts);
        }

        return figures;
    }

    /// <summary>The sky's star figures copied small onto a chart.</summary>
    private static void Chart(SKCanvas c, List<SKPoint[]> figures, SKRect sky, SKRect chart)
    {
        SKPoint Map(SKPoint p) => new(chart.Left + 14 + ((p.X - sky.Left) / sky.Width * (chart.Width - 28)), chart.Top + 8 + ((p.Y - sky.Top) / sky.Height * (chart.Height - 16)));
        using var line = Fx.Stroke(Pal.A(new SKColor(0xE8, 0xD8, 0xA0), 0.8f), 1.4f);
        using var dot = Fx.Fill(new SKColor(0xFF, 0xF4, 0xD0));
        foreach (var pts in figures)
        {
            for (var i = 1; i < pts.Length; i++)
            {
                c.DrawLine(Map(pts[i - 1]), Map(pts[i]), line);
            }

            foreach (var p in pts)
            {
                c.DrawCircle(Map(p), 2.4f, dot);
            }
        }
    }

    private static void Balustrade(SKCanvas c, float top, SKColor stone, SKColor shade)
    {
        using var rail = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, top, 0, top + 50, [Pal.Shade(stone, 0.2f), shade]) };
        c.DrawRect(0, top, W, 50, rail);
        using var baluster = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 0, 50, 0, [shade, stone, shade]) };
        for (var x = 10f; x < W; x += 70)
        {
            c.Save();
            c.Translate(x, 0);
            c.DrawRect(12, top + 50, 26, H - top, baluster);
            c.DrawOval(25, top + 120, 22, 34, baluster);
            c.Restore();
        }

        c.DrawRect(0, H - 60, W, 60, rail);
    }

    private static void Bokeh(SKCanvas c, Rng rng, SKColor color, int count)
    {
        using var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) };
        for (var i = 0; i < count; i++)
        {
            p.Color = Pal.A(color, rng.Range(0.15f, 0.4f));
            c.DrawCircle(rng.Range(0, W), rng.Range(0, H * 0.6f), rng.Range(14, 40), p);
        }
    }

    /// <summary>Arcs of motion round a turning dancer.</summary>
    private static void Swirl(SKCanvas c, Rng rng, SKColor color)
    {
        using var pen = Fx.Stroke(color, 3);
        for (var i = 0; i < 5; i++)
        {
            var r = rng.Range(300, 480);
            c.DrawArc(new SKRect(360 - r, 700 - (r * 0.5f), 360 + r, 700 + (r * 0.5f)), rng.Range(10, 60), rng.Range(30, 70), false, pen);
        }
    }
}
