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

    /// <summary>
    /// Keys are compared exactly, case included; a name that differs in any letter falls through to
    /// Portrait. A new composition needs an entry here, which also makes it appear in Composed.
    /// </summary>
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

    /// <summary>
    /// Who wears which outfit (1–6, the wardrobe's order) in each composed picture; the pictures draw
    /// from this table, and the builder holds it to the costume the story has put on her at the line
    /// that shows the picture.
    /// </summary>
    public static IReadOnlyDictionary<string, (string Slot, int Outfit)[]> Wearing { get; } = new Dictionary<string, (string Slot, int Outfit)[]>(StringComparer.Ordinal)
    {
        ["ill_arrival_hall"] = [("A", 1), ("B", 1), ("C", 1)],
        ["ill_yunseul_waltz_ballroom"] = [("A", 3)],
        ["ill_daon_rose_greenhouse"] = [("B", 3)],
        ["ill_sea_reading_terrace"] = [("C", 4)],
        ["ill_yunseul_moon_ballroom"] = [("A", 5)],
        ["ill_yunseul_stars_garden"] = [("A", 6)],
        ["ill_daon_moon_ballroom"] = [("B", 5)],
        ["ill_daon_stars_garden"] = [("B", 6)],
        ["ill_sea_moon_ballroom"] = [("C", 5)],
        ["ill_sea_stars_garden"] = [("C", 6)],
    };

    private static int Wears(string picture, string slot) => Wearing[picture].Single(w => w.Slot == slot).Outfit;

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

        // Applied after either route, so the compositions must not darken their own edges as well.
        Fx.Vignette(c, W, H, 0.45f, new SKColor(0x20, 0x0A, 0x18));
    });

    /// <summary>
    /// Shorthand for a model parameter that selects costume n of a member; it goes into the list
    /// given to Model.
    /// </summary>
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

        // "세 사람이 나란히 서서 고개를 숙였다": the three side by side, bowing from the waist with their
        // hands folded, each her own way: 윤슬 in the middle, tallest, in a deep and perfect bow;
        // 다온, smallest, bowing with a grin she cannot keep in; 세아 a shallower, shy one, eyes lowered.
        const float floor = 1226;
        using var floorShade = Fx.Fill(Pal.A(new SKColor(0x3A, 0x22, 0x1C), 0.35f));
        c.DrawOval(360, floor + 10, 340, 40, floorShade);
        var bows = new (string Slot, float X, float Scale, float Bow, (string, float)[] Face)[]
        {
            ("B", 128, 0.33f, 0.9f, [("AngleY", -30), ("EyeLOpen", 0), ("EyeROpen", 0), ("MouthOpenY", 0.5f), ("MouthForm", 1), ("Cheek", 1)]),
            ("C", 594, 0.36f, 0.75f, [("AngleY", -26), ("EyeLOpen", 0.35f), ("EyeROpen", 0.35f), ("EyeBallY", -1), ("MouthForm", 0.2f), ("Cheek", 0.7f)]),
            ("A", 360, 0.4f, 1f, Expr.Bow),
        };
        foreach (var (slot, x, scale, bow, face) in bows)
        {
            var look = LookOf(slot);
            var folded = Stance.Folded(look.ShoulderWidth) with { Hem = 1700 };
            Person(c, slot, Wears("ill_arrival_hall", slot), folded, face, new Spot(x, floor - (1700 * scale), scale, Bow: bow));
        }

        Fx.Motes(c, rng, new SKRect(0, 0, W, H * 0.7f), 40, Pal.Lamp, 3);
        Light(c, Pal.Lamp, 0.25f);
    }

    private static void YunseulWaltz(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "ballroom_night", "illust");
        Bokeh(c, rng, Pal.Lamp, 30);
        Light(c, Pal.Lamp, 0.2f);

        // Over the lady's shoulder, close: 윤슬 in her soft dress turning in the waltz, her right hand
        // held up in the lady's, her left on the lady's shoulder, looking down into her eyes.
        var sw = LookOf("A").ShoulderWidth;
        var at = new Spot(450, 540, 0.64f, Lean: -4, Tilt: -4);
        const float ladyScale = 0.95f;
        var ladyNeck = new SKPoint(140, 860);
        var shoulderTop = new SKPoint(ladyNeck.X + (196 * ladyScale), ladyNeck.Y + (14 * ladyScale));
        SKPoint Local(SKPoint p) => new((p.X - at.X) / at.Scale, (p.Y - at.Y) / at.Scale);
        var onShoulder = Local(shoulderTop);
        var held = new SKPoint(-(sw + 190), -250);
        var wrist = new SKPoint(onShoulder.X + 70, onShoulder.Y - 70);
        var forearm = new SKPoint(sw - 20, 440);

        // The hand on the shoulder turned to lie along it; drawn again over the lady, so the kit's own matches it.
        var hand = new SKPoint(at.X + (at.Scale * wrist.X), at.Y + (at.Scale * wrist.Y));
        var dir = MathF.Atan2(shoulderTop.Y + 30 - hand.Y, shoulderTop.X - 30 - hand.X) * 180 / MathF.PI;
        var along = MathF.Atan2(wrist.Y - forearm.Y, wrist.X - forearm.X) * 180 / MathF.PI;
        var stance = new Stance(
            ArmAt(-(sw + 90), 120, held.X, held.Y, HandPose.Hold, -30),
            ArmAt(forearm.X, forearm.Y, wrist.X, wrist.Y, HandPose.Drape, dir - along - at.Lean),
            Hem: 1000);
        Person(c, "A", Wears("ill_yunseul_waltz_ballroom", "A"), stance, [.. Expr.Blush, ("EyeBallX", -0.8f), ("EyeBallY", -0.6f), ("AngleX", -14), ("AngleY", -10)], at);

        // The lady's raised left arm coming in from the picture's edge to hold 윤슬's hand, in her puffed sleeve.
        var joined = new SKPoint(at.X + (at.Scale * held.X), at.Y + (at.Scale * held.Y));
        var lady = Heroine.DressColor;
        var shoulder = new SKPoint(ladyNeck.X - (250 * ladyScale), ladyNeck.Y + (110 * ladyScale));
        var elbow = new SKPoint(joined.X - 150, joined.Y + 200);
        using var ladyArm = BodyArt.Bent(shoulder, elbow, joined, (46, 36), (34, 26));
        using var ladySkin = new SKPaint { IsAntialias = true, Shader = Fx.Linear(elbow.X - 40, 0, elbow.X + 40, 0, [Heroine.SkinColor, Pal.Mix(Heroine.SkinColor, Heroine.Look.SkinShade, 0.6f)]) };
        using var ladyLine = Fx.Stroke(Heroine.SkinLine, 3);
        c.DrawPath(ladyArm, ladySkin);
        c.DrawPath(ladyArm, ladyLine);
        using var puff = BodyArt.Limb(shoulder, new SKPoint(shoulder.X + ((elbow.X - shoulder.X) * 0.45f), shoulder.Y + ((elbow.Y - shoulder.Y) * 0.45f)), 70, 54);
        using var puffFill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(shoulder.X - 60, 0, shoulder.X + 80, 0, [Pal.Shade(lady, 0.15f), Pal.Shade(lady, -0.2f)]) };
        using var puffLine = Fx.Stroke(Pal.Shade(lady, -0.5f), 3);
        c.DrawPath(puff, puffFill);
        c.DrawPath(puff, puffLine);
        Heroine.Back(c, ladyNeck.X, ladyNeck.Y, ladyScale, 4);
        Hand(c, "A", new SKPoint(joined.X + 10, joined.Y + 30), -80, 150, HandPose.Hold, -1, glove: Heroine.SkinColor);

        // 윤슬's hand on the lady's shoulder, the fingers over its top, the rose ring on one of them.
        Hand(c, "A", hand, dir, BodyArt.HandLength * 1.25f * at.Scale, HandPose.Drape, 1);
        var ringAt = new SKPoint(hand.X + (MathF.Cos(dir * MathF.PI / 180) * 64), hand.Y + (MathF.Sin(dir * MathF.PI / 180) * 64));
        using var ring = Fx.Stroke(new SKColor(0xE8, 0x7A, 0x94), 4);
        c.DrawCircle(ringAt, 5, ring);
        Fx.Glow(c, ringAt.X, ringAt.Y, 16, new SKColor(0xFF, 0xC0, 0xD0), 0.8f);
        Fx.Motes(c, rng, new SKRect(0, 0, W, H), 40, Pal.Gold, 2.5f);
    }

    private static void DaonRose(SKCanvas c, Rng rng)
    {
        // "해가 기울 무렵": the greenhouse in the late afternoon, the low sun slanting in gold through the glass.
        Backgrounds.Draw(c, "greenhouse_day_bloom", "illust");
        using (var evening = new SKPaint { BlendMode = SKBlendMode.Multiply, Shader = Fx.Linear(0, 0, 0, H, [new SKColor(0xFF, 0xC8, 0x90), new SKColor(0xFF, 0xE0, 0xC0)]) })
        {
            c.DrawRect(0, 0, W, H, evening);
        }

        Light(c, new SKColor(0xFF, 0xB0, 0x50), 0.4f);
        Fx.Shafts(c, rng, -60, -40, H * 1.1f, 58, 5, Pal.Lamp, 0.2f, 14);
        var s = new Stage(c, W, H, rng, Hour.Day);

        // The path's stone floor she kneels on, and grandmother's raised bed beside it.
        using var stone = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 1030, 0, H, [new SKColor(0xC8, 0xB4, 0x98), new SKColor(0x8A, 0x74, 0x5E)]) };
        c.DrawRect(0, 1030, W, H - 1030, stone);
        using var joint = Fx.Stroke(new SKColor(0x6A, 0x58, 0x48, 0xA0), 2.4f);
        for (var row = 0; row < 5; row++)
        {
            var y = 1030 + (row * row * 12) + (row * 20);
            c.DrawLine(0, y, W, y, joint);
            for (var k = -6; k <= 6; k++)
            {
                var x = 360 + (k * (110 + (row * 26))) + (row % 2 * 55);
                c.DrawLine(x, y, x + (k * 8), y + 20 + (row * 24), joint);
            }
        }

        using var bedFace = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 880, 0, 1040, [new SKColor(0xA8, 0x62, 0x4A), new SKColor(0x7A, 0x44, 0x34)]) };
        c.DrawRect(390, 890, W - 390, 150, bedFace);
        using var mortar = Fx.Stroke(new SKColor(0x5A, 0x30, 0x24), 2);
        for (var row = 0; row < 5; row++)
        {
            var y = 890 + (row * 30);
            c.DrawLine(390, y, W, y, mortar);
            for (var x = 390 + (row % 2 * 30); x < W; x += 60)
            {
                c.DrawLine(x, y, x, y + 30, mortar);
            }
        }

        using var soil = Fx.Fill(new SKColor(0x4A, 0x34, 0x26));
        c.DrawRect(380, 868, W - 380, 24, soil);
        using var coping = Fx.Fill(new SKColor(0xB8, 0x78, 0x5A));
        c.DrawRect(380, 884, W - 380, 10, coping);
        c.DrawRect(380, 868, 14, 172, coping);

        // Grandmother's old vine up its trellis, leaves and thorns, and at its very end one pink rose.
        using var trellis = Fx.Stroke(new SKColor(0x8A, 0x6A, 0x4A), 9);
        for (var k = 0; k < 4; k++)
        {
            c.DrawLine(440 + (k * 80), 880, 440 + (k * 80), 280, trellis);
        }

        for (var k = 0; k < 5; k++)
        {
            c.DrawLine(420, 340 + (k * 130), 700, 340 + (k * 130), trellis);
        }

        using var vine = Fx.Stroke(new SKColor(0x5A, 0x42, 0x30), 16);
        using var vinePath = new SKPath();
        vinePath.MoveTo(600, 880);
        vinePath.CubicTo(660, 760, 470, 680, 540, 560);
        vinePath.CubicTo(610, 450, 470, 420, 500, 360);
        c.DrawPath(vinePath, vine);
        using var thorn = Fx.Fill(new SKColor(0x5A, 0x42, 0x30));
        using var measure = new SKPathMeasure(vinePath);
        for (var i = 0; i < 24; i++)
        {
            var t = 0.08f + (i / 24f * 0.86f);
            measure.GetPositionAndTangent(measure.Length * t, out var pos, out var tan);
            var side = i % 2 == 0 ? 1 : -1;
            var dir = (MathF.Atan2(tan.Y, tan.X) * 180 / MathF.PI) + (side * rng.Range(50, 80));
            Fx.Leaf(c, pos.X, pos.Y, rng.Range(30, 46), dir, Pal.Shade(Pal.SageDeep, rng.Range(-0.15f, 0.2f)), 0.5f);
            using var spike = new SKPath();
            spike.MoveTo(pos.X - (tan.X * 6), pos.Y - (tan.Y * 6));
            spike.LineTo(pos.X + (tan.X * 6), pos.Y + (tan.Y * 6));
            spike.LineTo(pos.X - (side * tan.Y * 14), pos.Y + (side * tan.X * 14));
            spike.Close();
            c.DrawPath(spike, thorn);
        }

        Fx.Glow(c, 500, 350, 170, new SKColor(0xFF, 0xD8, 0xE0), 0.75f);
        Fx.Rose(c, 500, 350, 46, s.L(new SKColor(0xEE, 0x8A, 0xA6)), rng);

        // 다온 in her tea-party dress, kneeling on the stones before the rose, her hands clasped at her
        // chest, looking up at it and laughing with tears in her eyes.
        var look = LookOf("B");
        var sw = look.ShoulderWidth;
        var dress = look.Outfits[Wears("ill_daon_rose_greenhouse", "B") - 1];
        var clasp = new Stance(ArmAt(-(sw - 30), 340, -46, 236, HandPose.Hold, -40), ArmAt(sw - 30, 340, 46, 226, HandPose.Hold, 40), Hem: 620);
        const float knees = 1130;
        var at = new Spot(236, knees - (690 * 0.62f), 0.62f, Tilt: 6);
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0x3A, 0x24, 0x18, 0x70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) };
        c.DrawOval(at.X + 20, knees + 6, 230, 34, shadow);
        Person(c, "B", Wears("ill_daon_rose_greenhouse", "B"), clasp, [.. Expr.Laugh, ("AngleX", 16), ("AngleY", 12), ("EyeBallX", 0.8f), ("EyeBallY", 1)], at, null, cc => KneelingSkirt(cc, dress, sw));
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

        // The sun on her from the left, the petals' scent as motes in the light.
        Fx.Glow(c, 0, 300, 420, new SKColor(0xFF, 0xD0, 0x90), 0.3f);
        Fx.Motes(c, rng, new SKRect(0, 0, W, H), 50, Pal.Gold, 3);
    }

    /// <summary>A skirt settled round someone kneeling upright: from the hips down to the floor, spread out in a pool in front of her knees.</summary>
    private static void KneelingSkirt(SKCanvas c, Outfit dress, float sw)
    {
        using var pool = new SKPath();
        pool.MoveTo(-(sw - 70), 440);
        pool.CubicTo(-(sw - 50), 560, -(sw + 60), 590, -(sw + 110), 660);
        pool.QuadTo(-(sw + 40), 720, 0, 716);
        pool.QuadTo(sw + 40, 720, sw + 110, 660);
        pool.CubicTo(sw + 60, 590, sw - 50, 560, sw - 70, 440);
        pool.Close();
        using var cloth = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 440, 0, 720, [dress.Main, Pal.Shade(dress.Main, -0.12f), Pal.Shade(dress.Main, 0.1f)], [0f, 0.6f, 1f]) };
        c.DrawPath(pool, cloth);
        using var fold = Fx.Stroke(Pal.Shade(dress.Main, -0.3f), 3);
        for (var k = -4; k <= 4; k++)
        {
            using var f = new SKPath();
            f.MoveTo(k * 30, 470);
            f.QuadTo(k * 52, 590, k * (sw + 60) / 4.4f, 700 - (Math.Abs(k) * 8));
            c.DrawPath(f, fold);
        }

        using var line = Fx.Stroke(Pal.Shade(dress.Main, -0.5f), 3.2f);
        c.DrawPath(pool, line);

        // The lace of the hem along the front of the pool.
        using var lace = Fx.Fill(dress.Trim);
        using var laceLine = Fx.Stroke(Pal.Shade(dress.Main, -0.35f), 1.8f);
        using var hem = new SKPath();
        hem.MoveTo(-(sw + 110), 660);
        hem.QuadTo(-(sw + 40), 720, 0, 716);
        hem.QuadTo(sw + 40, 720, sw + 110, 660);
        using var measure = new SKPathMeasure(hem);
        for (var d = 0f; d < measure.Length; d += 15)
        {
            measure.GetPositionAndTangent(d, out var p, out _);
            c.DrawCircle(p.X, p.Y + 2, 8, lace);
            c.DrawCircle(p.X, p.Y + 2, 8, laceLine);
        }
    }

    private static void SeaReading(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "terrace_dusk", "illust");
        Light(c, new SKColor(0xFF, 0xA0, 0x70), 0.3f);

        // 세아 by the railing in her thick coat, reading aloud from the book she bound: held open
        // towards herself, so we see its covers and spine; eyes lowered to the page, mid-word.
        var sea = LookOf("C");
        var sw = sea.ShoulderWidth;
        var at = new Spot(370, 540, 0.8f, Tilt: -4);
        var holding = new Stance(
            ArmAt(-(sw - 16), 410, -150, 380, HandPose.Rest, 0),
            ArmAt(sw - 16, 410, 150, 380, HandPose.Rest, 0),
            Hem: 1000);
        Person(c, "C", Wears("ill_sea_reading_terrace", "C"), holding, [("AngleY", -22), ("AngleX", -6), ("EyeLOpen", 0.42f), ("EyeROpen", 0.42f), ("EyeBallY", -1), ("MouthOpenY", 0.55f), ("MouthForm", 0.3f), ("Cheek", 0.9f)], at, null, cc => BoundBook(cc, sea));

        // The sunset on her right cheek and shoulder, the terrace lamps warm beyond.
        Bokeh(c, rng, Pal.Lamp, 12);
        Fx.Glow(c, 640, 320, 360, new SKColor(0xFF, 0xB0, 0x70), 0.28f);
    }

    /// <summary>
    /// The book 세아 bound, held open in both hands at her chest and turned towards her: its two
    /// covers in a shallow V either side of the twine-sewn spine, the tops of its pages showing, the
    /// briar rose and the title on the front cover; her fingers over the covers' outer edges.
    /// </summary>
    private static void BoundBook(SKCanvas c, Look look)
    {
        var cover = new SKColor(0x5A, 0x3A, 0x4E);
        var coverLine = Pal.Shade(cover, -0.5f);
        using var line = Fx.Stroke(coverLine, 3);

        // The pages fanning open above the covers, seen from a little above.
        using var pages = new SKPath();
        pages.MoveTo(-196, 222);
        pages.QuadTo(-100, 168, 0, 206);
        pages.QuadTo(100, 168, 196, 222);
        pages.LineTo(190, 250);
        pages.LineTo(-190, 250);
        pages.Close();
        using var paper = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 170, 0, 250, [Pal.Ivory, new SKColor(0xE2, 0xD4, 0xBA)]) };
        c.DrawPath(pages, paper);
        using var pageLine = Fx.Stroke(new SKColor(0x9A, 0x88, 0x70), 2);
        c.DrawPath(pages, pageLine);
        for (var k = 1; k < 4; k++)
        {
            using var leaf = new SKPath();
            leaf.MoveTo(-190 + (k * 6), 222 + (k * 6));
            leaf.QuadTo(-100, 176 + (k * 7), 0, 210 + (k * 5));
            leaf.QuadTo(100, 176 + (k * 7), 190 - (k * 6), 222 + (k * 6));
            c.DrawPath(leaf, pageLine);
        }

        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            // Each cover turned away from us about the spine: nearer at the spine, further at the edge.
            using var board = new SKPath();
            board.MoveTo(0, 214);
            board.LineTo(side * 200, 232);
            board.LineTo(side * 192, 452);
            board.LineTo(0, 470);
            board.Close();
            using var cloth = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 0, side * 200, 0, [Pal.Shade(cover, 0.12f), side > 0 ? Pal.Shade(cover, 0.2f) : Pal.Shade(cover, -0.25f)]) };
            c.DrawPath(board, cloth);
            c.DrawPath(board, line);
            using var edge = Fx.Fill(new SKColor(0xE6, 0xDA, 0xC2));
            c.DrawRect(side > 0 ? 190 : -198, 234, 8, 216, edge);
        }

        // The spine, sewn with twine.
        using var spine = Fx.Fill(Pal.Shade(cover, -0.3f));
        c.DrawRect(-12, 210, 24, 262, spine);
        using var twine = Fx.Stroke(new SKColor(0xC8, 0x9E, 0x6A), 3);
        for (var y = 230f; y < 460; y += 34)
        {
            c.DrawLine(-12, y, 12, y + 10, twine);
        }

        // On the front cover: one briar rose, and the title stamped in gold.
        var rose = new SKPoint(96, 300);
        using var leafPaint = Fx.Fill(new SKColor(0x6E, 0x8A, 0x5A));
        c.DrawOval(rose.X - 30, rose.Y + 16, 18, 8, leafPaint);
        c.DrawOval(rose.X + 30, rose.Y + 18, 18, 8, leafPaint);
        using var petal = Fx.Fill(new SKColor(0xF0, 0xA8, 0xB8));
        using var petalLine = Fx.Stroke(new SKColor(0xB0, 0x5A, 0x70), 2);
        for (var k = 0; k < 5; k++)
        {
            var a = ((k * 72) - 90) * MathF.PI / 180;
            var p = new SKPoint(rose.X + (MathF.Cos(a) * 13), rose.Y + (MathF.Sin(a) * 13));
            c.DrawCircle(p, 12, petal);
            c.DrawCircle(p, 12, petalLine);
        }

        using var heart = Fx.Fill(new SKColor(0xF2, 0xD0, 0x6A));
        c.DrawCircle(rose, 6, heart);
        using var gold = Fx.Stroke(new SKColor(0xE2, 0xB8, 0x5C), 4);
        c.DrawLine(46, 360, 150, 364, gold);
        c.DrawLine(62, 384, 134, 387, gold);
        using var frame = Fx.Stroke(Pal.A(new SKColor(0xE2, 0xB8, 0x5C), 0.7f), 2);
        using (var f = new SKPath())
        {
            f.AddPoly([new SKPoint(28, 238), new SKPoint(178, 252), new SKPoint(172, 432), new SKPoint(28, 446)], true);
            c.DrawPath(f, frame);
        }

        // Her hands at the covers' outer edges: the backs of the hands beyond the edge, the fingers over it.
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            using var backOfHand = new SKPath();
            backOfHand.MoveTo(side * 196, 276);
            backOfHand.CubicTo(side * 226, 270, side * 244, 300, side * 238, 340);
            backOfHand.CubicTo(side * 232, 372, side * 214, 390, side * 194, 388);
            backOfHand.Close();
            using var skin = Fx.Fill(look.Skin);
            using var skinLine = Fx.Stroke(look.SkinLine, 2.6f);
            c.DrawPath(backOfHand, skin);
            c.DrawPath(backOfHand, skinLine);
            for (var k = 0; k < 4; k++)
            {
                var y = 290 + (k * 24) - (k == 3 ? 2 : 0);
                var len = k switch { 0 => 44f, 1 => 52f, 2 => 48f, _ => 36f };
                using var finger = new SKPath();
                finger.AddRoundRect(new SKRect(-len / 2, -11, len / 2, 11), 11, 11);
                c.Save();
                c.Translate(side * (196 - (len / 2) + 8), y);
                c.RotateDegrees(side * -6);
                c.DrawPath(finger, skin);
                using var shade = Fx.Fill(Pal.A(look.SkinShade, 0.6f));
                c.DrawOval(side * -len * 0.1f, 5, len * 0.36f, 4, shade);
                c.DrawPath(finger, skinLine);
                using var nail = Fx.Fill(Pal.Mix(look.Skin, SKColors.White, 0.45f));
                c.DrawOval(side * -((len / 2) - 8), -1, 6, 5, nail);
                c.Restore();
            }
        }
    }

    private static void YunseulMoon(SKCanvas c, Rng rng)
    {
        NightSky(c, rng, 260);
        Moon(c, 380, 380, 250);

        // The gardens far below the balcony, dark treetops against the sky; the balustrade behind her at her hips.
        using var trees = Fx.Fill(new SKColor(0x14, 0x1C, 0x2C));
        for (var x = -40; x < W + 40; x += 70)
        {
            c.DrawCircle(x, 700 + rng.Range(-20, 20), rng.Range(50, 80), trees);
        }

        c.DrawRect(0, 700, W, 320, trees);
        Balustrade(c, 730, 1010, new SKColor(0xC8, 0xC4, 0xD8), new SKColor(0x5A, 0x5E, 0x80));
        using var floor = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 1010, 0, H, [new SKColor(0x6A, 0x6C, 0x88), new SKColor(0x3A, 0x3C, 0x58)]) };
        c.DrawRect(0, 1010, W, H - 1010, floor);
        using var flags = Fx.Stroke(Pal.A(new SKColor(0x2A, 0x2C, 0x48), 0.6f), 2);
        for (var k = 0; k < 4; k++)
        {
            var y = 1010 + (k * k * 14) + (k * 24);
            c.DrawLine(0, y, W, y, flags);
        }

        // 윤슬 in the moonlight-blue gown, the moon behind her, turning to the lady with a small smile.
        var sw = LookOf("A").ShoulderWidth;
        var stance = new Stance(ArmAt(-(sw - 20), 380, -(sw + 20), 620, HandPose.Rest, 8), ArmAt(sw - 40, 380, 60, 520, HandPose.Rest, 10), Hem: 1650);
        var gown = LookOf("A").Outfits[Wears("ill_yunseul_moon_ballroom", "A") - 1];
        Person(c, "A", Wears("ill_yunseul_moon_ballroom", "A"), stance, [.. Expr.Smile, ("AngleX", 10), ("EyeBallX", 0.6f)], new Spot(380, 470, 0.45f, Tilt: 3), null, cc =>
        {
            // "푸른 드레스가 달빛에 은은하게 빛났다": the moonlight glinting in the silk.
            var glints = new Rng("ill_yunseul_moon_ballroom", "glints");
            for (var i = 0; i < 40; i++)
            {
                var t = glints.Range(0, 1);
                var yy = 420 + (t * 1200);
                var half = 150 + (t * 300);
                Fx.Glow(cc, glints.Range(-half, half), yy, glints.Range(4, 10), Pal.Shade(gown.Main, 0.8f), glints.Range(0.5f, 0.9f));
            }
        });
        using var shadow = Fx.Fill(Pal.A(new SKColor(0x10, 0x12, 0x24), 0.5f));
        c.DrawOval(380, 1225, 170, 22, shadow);
        Fx.Glow(c, 380, 380, 520, new SKColor(0xC8, 0xD8, 0xFF), 0.22f);
        Light(c, new SKColor(0x90, 0xA8, 0xFF), 0.3f);
    }

    private static void YunseulStars(SKCanvas c, Rng rng)
    {
        // Seen from above: the big blanket on the summer lawn, 윤슬 and the lady lying side by side on it.
        using var lawn = new SKPaint { IsAntialias = true, Shader = Fx.Radial(360, 640, 900, [new SKColor(0x2A, 0x44, 0x36), new SKColor(0x10, 0x20, 0x1A)]) };
        c.DrawRect(0, 0, W, H, lawn);
        using var grass = Fx.Stroke(new SKColor(0x38, 0x58, 0x42), 2);
        using var grassDark = Fx.Stroke(new SKColor(0x1C, 0x30, 0x26), 2);
        for (var i = 0; i < 900; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            c.DrawLine(x, y, x + rng.Range(-6, 6), y - rng.Range(8, 18), i % 3 == 0 ? grassDark : grass);
        }

        using var clover = Fx.Fill(new SKColor(0xE8, 0xE4, 0xF0, 0xC0));
        for (var i = 0; i < 40; i++)
        {
            c.DrawCircle(rng.Range(0, W), rng.Range(0, H), rng.Range(2, 4), clover);
        }

        c.Save();
        c.RotateDegrees(-4, 360, 640);
        var blanketRect = new SKRect(20, 90, 700, 1190);
        using var blanket = new SKPath();
        blanket.AddRoundRect(blanketRect, 14, 14);
        Fx.Shadow(c, blanket, 14, 6, 10, new SKColor(0x04, 0x0A, 0x08, 0xC0));
        using var wool = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 90, 720, 1190, [new SKColor(0x9A, 0x42, 0x52), new SKColor(0x7E, 0x32, 0x44)]) };
        c.DrawPath(blanket, wool);
        c.Save();
        c.ClipPath(blanket, SKClipOperation.Intersect, true);
        using var check = Fx.Stroke(new SKColor(0xE8, 0xC8, 0x9A, 0x70), 12);
        using var thin = Fx.Stroke(new SKColor(0x3A, 0x16, 0x24, 0x70), 4);
        for (var k = -2; k < 16; k++)
        {
            c.DrawLine(k * 80, 0, k * 80, H, check);
            c.DrawLine(0, 90 + (k * 80), W, 90 + (k * 80), check);
            c.DrawLine((k * 80) + 40, 0, (k * 80) + 40, H, thin);
            c.DrawLine(0, 130 + (k * 80), W, 130 + (k * 80), thin);
        }

        // Soft ridges where the wool lies rumpled on the grass.
        using var ridge = Fx.Stroke(Pal.A(SKColors.White, 0.08f), 18);
        using var trough = Fx.Stroke(Pal.A(SKColors.Black, 0.16f), 16);
        foreach (var (x0, y0, x1, y1) in new[] { (40f, 1020f, 300f, 1150f), (520f, 1060f, 690f, 980f), (600f, 140f, 690f, 300f) })
        {
            using var w = new SKPath();
            w.MoveTo(x0, y0);
            w.QuadTo((x0 + x1) / 2, ((y0 + y1) / 2) - 40, x1, y1);
            c.DrawPath(w, ridge);
            w.Offset(0, 16);
            c.DrawPath(w, trough);
        }

        c.Restore();
        using var fringe = Fx.Stroke(new SKColor(0xE8, 0xC8, 0x9A), 4);
        for (var x = 30f; x < 700; x += 14)
        {
            c.DrawLine(x, blanketRect.Top, x + 2, blanketRect.Top - 18, fringe);
            c.DrawLine(x, blanketRect.Bottom, x - 2, blanketRect.Bottom + 18, fringe);
        }

        c.Restore();

        // "회중시계를 풀어 담요 옆에 내려놓았다": her pocket watch on the grass by the blanket's corner, its chain coiled.
        PocketWatch(c, 56, 1232, 30, -30);

        // Close over the two of them lying side by side, shoulder to shoulder, heads turned together.
        using var under = new SKPaint { IsAntialias = true, Color = new SKColor(0x20, 0x08, 0x14, 0x70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20) };
        c.Save();
        c.RotateDegrees(-16, 360, 700);
        c.Translate(50, -10);
        c.DrawOval(212, 900, 170, 500, under);
        c.DrawOval(522, 910, 170, 500, under);

        // The lady on her back, her hair spread out on the blanket, her eyes on where 윤슬 points.
        var ladyAt = new Spot(525, 600, 0.57f, Lean: -5, Tilt: -16);
        var hsw = Heroine.Look.ShoulderWidth;
        var ladyStance = new Stance(
            ArmAt(-(hsw - 20), 380, -(hsw - 50), 610, HandPose.Rest, 6),
            ArmAt(hsw - 40, 370, 80, 470, HandPose.Rest, 14),
            Hem: 1000);
        Heroine.Front(c, ladyStance, ladyAt, new Heroine.Face(GazeX: -1f, GazeY: -0.6f), lying: true, body: cc => LyingSkirt(cc, Heroine.Look.Outfits[0].Main, hsw));

        // 윤슬 on her back beside her, her right arm raised to the sky, pointing out the three bright stars.
        var sw = LookOf("A").ShoulderWidth;
        var at = new Spot(205, 585, 0.57f, Lean: 5, Tilt: 12);
        var shoulder = new SKPoint(-(sw - 66), 100);
        var elbow = new SKPoint(-(sw + 30), -20);
        var wrist = new SKPoint(-(sw - 10), -215);
        var pointing = new Stance(ArmAt(elbow.X, elbow.Y, wrist.X, wrist.Y, HandPose.Point, -14), ArmAt(sw - 30, 390, sw - 20, 620, HandPose.Rest, -8), Hem: 1000);

        // The raised arm's shadow falls across the blanket and her shoulder, so it reads as lifted off them.
        using var armShadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, StrokeWidth = 40, Color = new SKColor(0x20, 0x08, 0x14, 0x58), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12) };
        using (var sp = new SKPath())
        {
            var sh = BodyPoint(at, shoulder);
            var el = BodyPoint(at, elbow);
            var wr = BodyPoint(at, wrist);
            var tip = BodyPoint(at, new SKPoint(wrist.X - 10, wrist.Y - 150));
            sp.MoveTo(sh.X + 30, sh.Y + 40);
            sp.LineTo(el.X + 56, el.Y + 70);
            sp.LineTo(wr.X + 70, wr.Y + 90);
            c.DrawPath(sp, armShadow);
            armShadow.StrokeWidth = 14;
            c.DrawLine(wr.X + 70, wr.Y + 90, tip.X + 76, tip.Y + 96, armShadow);
        }

        Person(c, "A", Wears("ill_yunseul_stars_garden", "A"), pointing, [.. Expr.LookUp, ("EyeBallX", -0.6f), ("EyeBallY", 1f), ("MouthOpenY", 0.5f), ("AngleX", -8)], at, null, cc =>
        {
            var starDress = LookOf("A").Outfits[Wears("ill_yunseul_stars_garden", "A") - 1];
            LyingSkirt(cc, starDress.Main, sw);
            Shawl(cc, starDress);
        });
        c.Restore();

        // The night over them: starlight on the wool, fireflies rising out of the grass.
        for (var i = 0; i < 18; i++)
        {
            Fx.Glow(c, rng.Range(0, W), rng.Range(0, H), rng.Range(10, 20), new SKColor(0xE8, 0xFF, 0x90), 0.7f);
        }

        Light(c, new SKColor(0x60, 0x78, 0xD0), 0.35f);
        Fx.Glow(c, 360, 360, 520, new SKColor(0xB0, 0xC4, 0xFF), 0.12f);
    }

    /// <summary>Where a point of a figure's body (body units, neck base at the origin) lands in the picture.</summary>
    private static SKPoint BodyPoint(Spot at, SKPoint p)
    {
        var a = at.Lean * MathF.PI / 180;
        var (x, y) = (p.X, p.Y - 400);
        return new SKPoint(at.X + (at.Scale * ((x * MathF.Cos(a)) - (y * MathF.Sin(a)))), at.Y + (at.Scale * (400 + (x * MathF.Sin(a)) + (y * MathF.Cos(a)))));
    }

    /// <summary>
    /// A skirt lying flat on the ground over the legs of someone on her back, seen from above: the
    /// cloth sunk between the legs, two long ridges over them, the shoes' toes pointing up at its end.
    /// </summary>
    private static void LyingSkirt(SKCanvas c, SKColor cloth, float sw)
    {
        using var valley = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 26, StrokeCap = SKStrokeCap.Round, Color = Pal.A(Pal.Shade(cloth, -0.45f), 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9) };
        using (var v = new SKPath())
        {
            v.MoveTo(0, 560);
            v.QuadTo(-6, 800, 0, 990);
            c.DrawPath(v, valley);
        }

        using var ridge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 40, StrokeCap = SKStrokeCap.Round, Color = Pal.A(Pal.Shade(cloth, 0.35f), 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) };
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            using var r = new SKPath();
            r.MoveTo(side * 90, 560);
            r.QuadTo(side * 96, 780, side * 80, 960);
            c.DrawPath(r, ridge);
        }

        // The shoes, toes up, tipped outwards as resting feet do, just past the hem.
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            c.Save();
            c.Translate(side * 78, 1010);
            c.RotateDegrees(side * 18);
            using var sole = Fx.Fill(new SKColor(0x3A, 0x2A, 0x30));
            c.DrawRoundRect(new SKRect(-34, -20, 34, 62), 30, 30, sole);
            using var shoe = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -20, 0, 60, [Pal.Shade(cloth, 0.3f), Pal.Shade(cloth, -0.2f)]) };
            c.DrawRoundRect(new SKRect(-30, -24, 30, 52), 28, 28, shoe);
            using var edge = Fx.Stroke(Pal.Shade(cloth, -0.55f), 3);
            c.DrawRoundRect(new SKRect(-30, -24, 30, 52), 28, 28, edge);
            using var strap = Fx.Stroke(Pal.Shade(cloth, -0.35f), 5);
            c.DrawLine(-26, 4, 26, 4, strap);
            c.Restore();
        }
    }

    /// <summary>A gold pocket watch lying closed on the grass, its chain in a loose coil beside it.</summary>
    private static void PocketWatch(SKCanvas c, float x, float y, float r, float angle)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using var chain = Fx.Stroke(new SKColor(0xE2, 0xB8, 0x5C), 3);
        using var link = new SKPath();
        link.MoveTo(0, -r - 8);
        link.CubicTo(30, -r - 50, 90, -r - 20, 70, -r + 20);
        link.CubicTo(50, -r + 60, 110, -r + 70, 130, -r + 30);
        c.DrawPath(link, chain);
        using var dark = Fx.Stroke(new SKColor(0x8A, 0x62, 0x28), 1.4f);
        c.DrawPath(link, dark);
        using var bow = Fx.Stroke(new SKColor(0xC8, 0x9A, 0x40), 5);
        c.DrawCircle(0, -r - 6, 7, bow);
        using var body = new SKPaint { IsAntialias = true, Shader = Fx.Radial(-r * 0.3f, -r * 0.3f, r * 1.4f, [new SKColor(0xFF, 0xE8, 0xA8), new SKColor(0xD8, 0xA8, 0x48), new SKColor(0x8A, 0x62, 0x28)]) };
        c.DrawCircle(0, 0, r, body);
        using var rim = Fx.Stroke(new SKColor(0x6A, 0x48, 0x1C), 2.4f);
        c.DrawCircle(0, 0, r, rim);
        c.DrawCircle(0, 0, r * 0.72f, rim);
        c.Restore();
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
        var gown = look.Outfits[Wears("ill_daon_moon_ballroom", "B") - 1];
        var arms = new Stance(ArmAt(-(sw + 90), 200, -(sw + 260), 80, HandPose.Reach, -10), ArmAt(sw + 80, 230, sw + 250, 150, HandPose.Reach, 10), Hem: 900);
        void Skirt(SKCanvas cc)
        {
            // The hem flying out in deep waves (the skirt's gores opening like petals), swept round
            // in the turn: each wave's crest nearer us, the folds between them curving with the spin.
            var left = new SKPoint(-(sw + 470), 960);
            var right = new SKPoint(sw + 440, 900);
            const int waves = 9;
            SKPoint Hem(float t, float depth)
            {
                var x = left.X + ((right.X - left.X) * t);
                var y = left.Y + ((right.Y - left.Y) * t) + (MathF.Sin(t * MathF.PI) * 110) + depth;
                return new SKPoint(x, y);
            }

            using var skirt = new SKPath();
            skirt.MoveTo(-(sw - 116), 400);
            skirt.CubicTo(-(sw + 40), 520, -(sw + 380), 720, left.X, left.Y);
            for (var k = 0; k < waves; k++)
            {
                var t0 = k / (float)waves;
                var t1 = (k + 1) / (float)waves;
                var crest = Hem((t0 + t1) / 2, 34);
                skirt.CubicTo(Hem(t0 + 0.01f, 30), new SKPoint(crest.X - 30, crest.Y + 8), crest);
                skirt.CubicTo(new SKPoint(crest.X + 30, crest.Y + 8), Hem(t1 - 0.01f, 30), Hem(t1, -6));
            }

            skirt.CubicTo(sw + 360, 700, sw + 20, 520, sw - 116, 400);
            skirt.Close();

            // Her shoes on the floor under it, mid-turn, half hidden by the hem.
            using var shoe = Fx.Fill(new SKColor(0xF4, 0xEE, 0xF0));
            using var shoeLine = Fx.Stroke(new SKColor(0x8A, 0x70, 0x78), 3);
            cc.DrawOval(-40, 1092, 46, 20, shoe);
            cc.DrawOval(-40, 1092, 46, 20, shoeLine);
            cc.DrawOval(70, 1086, 40, 18, shoe);
            cc.DrawOval(70, 1086, 40, 18, shoeLine);

            // The petticoat's lace just showing under the flying hem.
            using var petticoat = Fx.Fill(gown.Trim);
            using var petticoatLine = Fx.Stroke(Pal.Shade(gown.Main, -0.35f), 2);
            using (var lace = new SKPath())
            {
                lace.AddPath(skirt, SKMatrix.CreateTranslation(0, 22));
                cc.DrawPath(lace, petticoat);
                cc.DrawPath(lace, petticoatLine);
            }

            using var cloth = new SKPaint { IsAntialias = true, Shader = Fx.Radial(0, 420, 900, [Pal.Shade(gown.Main, 0.2f), gown.Main, Pal.Shade(gown.Main, -0.2f)], [0f, 0.5f, 1f]) };
            cc.DrawPath(skirt, cloth);
            cc.Save();
            cc.ClipPath(skirt, SKClipOperation.Intersect, true);
            using var valley = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 30, StrokeCap = SKStrokeCap.Round, Color = Pal.A(Pal.Shade(gown.Main, -0.4f), 0.5f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12) };
            using var crestLight = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 36, StrokeCap = SKStrokeCap.Round, Color = Pal.A(Pal.Shade(gown.Main, 0.45f), 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) };
            using var fold = Fx.Stroke(Pal.Shade(gown.Main, -0.32f), 2.6f);
            for (var k = 0; k <= waves; k++)
            {
                var t = k / (float)waves;
                var waist = new SKPoint((t - 0.5f) * 2 * (sw - 120), 420);
                var end = Hem(t, -6);
                var mid = (t + 0.5f / waves) % 1;
                using var f = new SKPath();
                f.MoveTo(waist);
                f.QuadTo((waist.X * 0.4f) + (end.X * 0.6f) + 60, (waist.Y + end.Y) / 2, end.X, end.Y);
                cc.DrawPath(f, valley);
                cc.DrawPath(f, fold);
                if (k < waves)
                {
                    var crest = Hem(mid, 20);
                    using var g = new SKPath();
                    g.MoveTo(waist.X + 20, 440);
                    g.QuadTo((waist.X * 0.4f) + (crest.X * 0.6f) + 60, (440 + crest.Y) / 2, crest.X, crest.Y - 20);
                    cc.DrawPath(g, crestLight);
                }
            }

            cc.Restore();
            using var line = Fx.Stroke(Pal.Shade(gown.Main, -0.5f), 3.4f);
            cc.DrawPath(skirt, line);
        }

        Person(c, "B", Wears("ill_daon_moon_ballroom", "B"), arms, Expr.Spin, new Spot(360, 470, 0.52f, Lean: -6, Tilt: -5), [Piece(Cast.B, 3, PieceKind.Hair)], Skirt);
        Swirl(c, rng, Pal.A(SKColors.White, 0.5f));
        Bokeh(c, rng, new SKColor(0xFF, 0xD8, 0xA0), 20);
        Fx.Motes(c, rng, new SKRect(0, 200, W, 1100), 50, new SKColor(0xFF, 0xE0, 0xF0), 3);
    }

    private static void DaonFireflies(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "garden_night", "illust");
        using var dark = Fx.Fill(Pal.A(new SKColor(0x08, 0x10, 0x20), 0.5f));
        c.DrawRect(0, 0, W, H, dark);

        // Fireflies drifting over the garden like stars, far and near.
        for (var i = 0; i < 90; i++)
        {
            Fx.Glow(c, rng.Range(0, W), rng.Range(380, H), rng.Range(4, 12), new SKColor(0xE8, 0xFF, 0x90), rng.Range(0.4f, 0.9f));
        }

        // The long grass of the path along the old fence, dark against the lights.
        using var grass = Fx.Stroke(new SKColor(0x14, 0x26, 0x1E), 4);
        for (var i = 0; i < 160; i++)
        {
            var x = rng.Range(-20, W + 20);
            var y = rng.Range(1080, H + 20);
            using var blade = new SKPath();
            blade.MoveTo(x, y);
            blade.QuadTo(x + rng.Range(-20, 20), y - rng.Range(40, 80), x + rng.Range(-40, 40), y - rng.Range(90, 160));
            c.DrawPath(blade, grass);
        }

        // 다온 in her star dress, down to her knees in the grass, her cupped hands held up at her
        // chest with the one light in them; her face above lit from below by it.
        var look = LookOf("B");
        var sw = look.ShoulderWidth;
        var at = new Spot(360, 520, 0.66f, Tilt: -3);
        var cup = new Stance(ArmAt(-(sw - 10), 410, -150, 350, HandPose.Cup, -20), ArmAt(sw - 10, 410, 150, 350, HandPose.Cup, 20), Hem: 1000);
        Person(c, "B", Wears("ill_daon_stars_garden", "B"), cup, [("AngleY", -20), ("AngleX", 4), ("EyeLOpen", 0.5f), ("EyeROpen", 0.5f), ("EyeBallY", -1), ("MouthForm", 1), ("Cheek", 0.8f)], at, null, cc =>
        {
            Shawl(cc, look.Outfits[Wears("ill_daon_stars_garden", "B") - 1]);
            CuppedHands(cc, look, new SKPoint(0, 330));
        });
        var light = new SKPoint(at.X, at.Y + (at.Scale * 300));
        Fx.Glow(c, light.X, light.Y - 30, 300, new SKColor(0xE8, 0xFF, 0x90), 0.3f);
        Fx.Glow(c, light.X, light.Y - 150, 170, new SKColor(0xF0, 0xFF, 0xC0), 0.16f);
        Fx.Glow(c, light.X, light.Y - 8, 40, SKColors.White, 0.95f);
        Fx.Glow(c, light.X, light.Y - 8, 14, new SKColor(0xF8, 0xFF, 0xC8), 1f);

        // Nearer fireflies, larger and softer, in front of her.
        for (var i = 0; i < 14; i++)
        {
            Fx.Glow(c, rng.Range(0, W), rng.Range(200, H), rng.Range(14, 26), new SKColor(0xE8, 0xFF, 0x90), rng.Range(0.5f, 0.85f));
        }
    }

    /// <summary>
    /// Two hands cupped together palm up in front of the chest, seen from the front: the little
    /// fingers touching in the middle, the fingers curled up into a bowl's front wall, the thumbs
    /// over its rim; lit from inside by what they hold.
    /// </summary>
    private static void CuppedHands(SKCanvas c, Look look, SKPoint at)
    {
        var lit = Pal.Mix(look.Skin, new SKColor(0xF4, 0xFF, 0xC8), 0.45f);
        var shade = Pal.Mix(look.SkinShade, new SKColor(0x40, 0x38, 0x48), 0.25f);
        using var line = Fx.Stroke(look.SkinLine, 2.6f);
        c.Save();
        c.Translate(at.X, at.Y);
        c.Scale(1.3f);

        // The glow inside the bowl, behind the curled fingers.
        Fx.Glow(c, 0, -30, 110, new SKColor(0xF0, 0xFF, 0xB0), 0.9f);
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            // The heel of the palm under the fingers, from the wrist in to the middle.
            using var heel = new SKPath();
            heel.MoveTo(side * 140, -20);
            heel.CubicTo(side * 150, 30, side * 100, 62, side * 8, 58);
            heel.LineTo(side * 4, 10);
            heel.CubicTo(side * 60, 8, side * 120, -10, side * 140, -20);
            heel.Close();
            using var heelFill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -20, 0, 60, [look.Skin, shade]) };
            c.DrawPath(heel, heelFill);
            c.DrawPath(heel, line);

            // Four fingers curled up towards us, index outermost, little finger at the middle.
            for (var k = 0; k < 4; k++)
            {
                var x = side * (104 - (k * 27));
                var top = -44 + (k * 7);
                var h = 70 - (k * 8);
                var w = k == 3 ? 22f : 26f;
                using var finger = new SKPath();
                finger.AddRoundRect(new SKRect(x - (w / 2), top, x + (w / 2), top + h), w / 2, w / 2);
                using var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, top, 0, top + h, [lit, look.Skin, shade], [0f, 0.35f, 1f]) };
                c.DrawPath(finger, fill);
                c.DrawPath(finger, line);
                using var nail = Fx.Fill(Pal.Mix(lit, SKColors.White, 0.4f));
                c.DrawOval(x, top + 9, (w / 2) - 5, 6, nail);
            }

            // The thumb along the rim, its tip towards the middle.
            using var thumb = BodyArt.Limb(new SKPoint(side * 146, -18), new SKPoint(side * 92, -54), 17, 13);
            using var thumbFill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -70, 0, 0, [lit, look.Skin]) };
            c.DrawPath(thumb, thumbFill);
            c.DrawPath(thumb, line);
        }

        c.Restore();
    }

    /// <summary>
    /// The star dress's sheer shawl laid over the shoulders and the tops of the arms: gauze that
    /// gathers in soft folds from the shoulders, a scalloped lace edge, knotted under a star at the chest.
    /// </summary>
    private static void Shawl(SKCanvas c, Outfit outfit)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            using var drape = new SKPath();
            drape.MoveTo(side * 120, -14);
            drape.CubicTo(side * 250, 0, side * 300, 120, side * 290, 250);
            drape.QuadTo(side * 230, 300, side * 170, 268);
            drape.QuadTo(side * 100, 236, side * 24, 206);
            drape.QuadTo(side * 110, 110, side * 120, -14);
            drape.Close();
            using var gauze = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -10, 0, 290, [Pal.A(outfit.Trim, 0.8f), Pal.A(outfit.Trim, 0.5f)]) };
            c.DrawPath(drape, gauze);
            c.Save();
            c.ClipPath(drape, SKClipOperation.Intersect, true);
            using var fold = Fx.Stroke(Pal.A(Pal.Shade(outfit.Trim, -0.35f), 0.5f), 3);
            using var sheen = Fx.Stroke(Pal.A(SKColors.White, 0.5f), 4);
            for (var k = 0; k < 5; k++)
            {
                using var f = new SKPath();
                f.MoveTo(side * (140 + (k * 22)), 0);
                f.QuadTo(side * (190 + (k * 22)), 120, side * (120 + (k * 36)), 280);
                c.DrawPath(f, k % 2 == 0 ? fold : sheen);
            }

            c.Restore();
            using var edge = Fx.Stroke(Pal.Shade(outfit.Trim, -0.3f), 2.4f);
            c.DrawPath(drape, edge);
            using var lace = Fx.Fill(Pal.A(outfit.Trim, 0.9f));
            using var laceLine = Fx.Stroke(Pal.A(Pal.Shade(outfit.Trim, -0.35f), 0.8f), 1.6f);
            using var hem = new SKPath();
            hem.MoveTo(side * 290, 250);
            hem.QuadTo(side * 230, 300, side * 170, 268);
            hem.QuadTo(side * 100, 236, side * 24, 206);
            using var measure = new SKPathMeasure(hem);
            for (var d = 0f; d < measure.Length; d += 16)
            {
                measure.GetPositionAndTangent(d, out var p, out _);
                c.DrawCircle(p.X, p.Y + 4, 7, lace);
                c.DrawCircle(p.X, p.Y + 4, 7, laceLine);
            }
        }

        using var brooch = OutfitArt.Star(0, 206, 24, 10);
        using var gold = Fx.Fill(outfit.Accent);
        using var goldLine = Fx.Stroke(Pal.Shade(outfit.Accent, -0.5f), 2.4f);
        c.DrawPath(brooch, gold);
        c.DrawPath(brooch, goldLine);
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
        Person(c, "C", Wears("ill_sea_moon_ballroom", "C"), stance, [("AngleX", 26), ("AngleY", -4), ("EyeBallX", 1), ("EyeBallY", -0.3f), ("MouthForm", 0.9f), ("Cheek", 0.6f), ("BrowForm", 0.3f)], new Spot(250, 540, 0.62f, Tilt: 3));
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
        MilkyWay(c, rng);
        var stars = new SKRect(60, 60, 660, 420);
        var figure = ReaderSky(c, stars);
        using var hedge = Fx.Fill(new SKColor(0x12, 0x22, 0x1A));
        for (var x = -40; x < W + 40; x += 60)
        {
            c.DrawCircle(x, 700, 60, hedge);
        }

        c.DrawRect(0, 700, W, H - 700, hedge);
        using var path = Fx.Fill(new SKColor(0x1E, 0x2C, 0x26));
        c.DrawRect(0, 1000, W, H - 1000, path);

        // The bench's back behind her, 세아 sitting on it with the old chart open beside her, looking up at the same stars.
        var at = new Spot(290, 640, 0.52f, Tilt: -7);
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
            var outfit = LookOf("C").Outfits[Wears("ill_sea_stars_garden", "C") - 1];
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
        Person(c, "C", Wears("ill_sea_stars_garden", "C"), seated, [.. Expr.LookUp, ("AngleY", 30), ("MouthForm", 0.6f), ("MouthOpenY", 0.3f), ("AngleX", 14), ("EyeBallX", 0.8f), ("EyeBallY", 1)], at, null, cc =>
        {
            Lap(cc);
            Shawl(cc, LookOf("C").Outfits[Wears("ill_sea_stars_garden", "C") - 1]);
        });

        // Her other arm laid over her lap, its hand resting on the skirt.
        var sea = LookOf("C");
        var cut = OutfitArt.SleeveOf(sea, sea.Outfits[Wears("ill_sea_stars_garden", "C") - 1]);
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

    /// <summary>The band of the galaxy across the sky: a soft glow thick with faint stars.</summary>
    private static void MilkyWay(SKCanvas c, Rng rng)
    {
        c.Save();
        c.RotateDegrees(-28, 360, 300);
        using var band = new SKPaint { IsAntialias = true, Color = new SKColor(0xB8, 0xC4, 0xFF, 0x30), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 50) };
        c.DrawOval(360, 300, 560, 90, band);
        band.Color = new SKColor(0xE8, 0xD8, 0xFF, 0x28);
        c.DrawOval(380, 290, 420, 40, band);
        using var dust = Fx.Fill(SKColors.White);
        for (var i = 0; i < 500; i++)
        {
            dust.Color = Pal.A(SKColors.White, rng.Range(0.15f, 0.6f));
            c.DrawCircle(rng.Range(-200, 920), 300 + (rng.Range(-1, 1) * rng.Range(0, 1) * 110), rng.Range(0.4f, 1.2f), dust);
        }

        c.Restore();
    }

    /// <summary>
    /// The star figures of the old chart, drawn in the sky: "책을 읽는 사람" (seven stars: a book, a head,
    /// a pair of glasses) and "집으로 돌아오는 별" with the path it comes home by. Returned for the chart to copy.
    /// </summary>
    private static List<SKPoint[]> ReaderSky(SKCanvas c, SKRect area)
    {
        SKPoint P(float x, float y) => new(area.Left + (x * area.Width), area.Top + (y * area.Height));
        var figures = new List<SKPoint[]>
        {
            // Glasses, head, then round the book held in front of it.
            new[] { P(0.60f, 0.16f), P(0.70f, 0.14f), P(0.66f, 0.30f), P(0.56f, 0.50f), P(0.72f, 0.58f), P(0.80f, 0.42f), P(0.64f, 0.36f) },
            new[] { P(0.06f, 0.72f), P(0.16f, 0.56f), P(0.22f, 0.36f), P(0.34f, 0.22f), P(0.30f, 0.06f) },
        };
        using var line = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.5f), 1.6f);
        foreach (var pts in figures)
        {
            for (var i = 1; i < pts.Length; i++)
            {
                c.DrawLine(pts[i - 1], pts[i], line);
            }
        }

        using var ray = Fx.Stroke(Pal.A(SKColors.White, 0.7f), 1.4f);
        foreach (var pts in figures)
        {
            for (var i = 0; i < pts.Length; i++)
            {
                // The homecoming star the brightest of all, with the sparkle of a bright star.
                var bright = pts == figures[1] && i == pts.Length - 1;
                var r = bright ? 22 : 11;
                Fx.Glow(c, pts[i].X, pts[i].Y, r, SKColors.White, 0.95f);
                c.DrawLine(pts[i].X - (r * 1.4f), pts[i].Y, pts[i].X + (r * 1.4f), pts[i].Y, ray);
                c.DrawLine(pts[i].X, pts[i].Y - (r * 1.4f), pts[i].X, pts[i].Y + (r * 1.4f), ray);
            }
        }

        return figures;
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
            // Stars fill the upper seven tenths, so callers draw their ground afterwards.
            c.DrawCircle(rng.Range(0, W), rng.Range(0, H * 0.7f), rng.Range(0.6f, 2.4f), star);
        }
    }

    private static void Moon(SKCanvas c, float x, float y, float r)
    {
        Fx.Glow(c, x, y, r * 2.2f, new SKColor(0xC8, 0xD8, 0xFF), 0.5f);
        using var moon = new SKPaint { IsAntialias = true, Shader = Fx.Radial(x - (r * 0.2f), y - (r * 0.2f), r * 1.1f, [new SKColor(0xFF, 0xFC, 0xF0), new SKColor(0xE0, 0xE2, 0xF0)]) };
        c.DrawCircle(x, y, r, moon);
        // Soft grey seas and a few small craters, blurred as the eye sees them.
        c.Save();
        using (var disc = new SKPath())
        {
            disc.AddCircle(x, y, r);
            c.ClipPath(disc, SKClipOperation.Intersect, true);
        }

        using var mare = new SKPaint { IsAntialias = true, Color = Pal.A(new SKColor(0xA8, 0xAE, 0xC8), 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.06f) };
        foreach (var (mx, my, mr) in new[] { (-0.32f, -0.18f, 0.26f), (0.22f, 0.32f, 0.18f), (-0.05f, 0.12f, 0.14f), (0.3f, -0.3f, 0.12f), (-0.4f, 0.35f, 0.1f) })
        {
            c.DrawOval(x + (mx * r), y + (my * r), mr * r * 1.2f, mr * r, mare);
        }

        using var crater = Fx.Stroke(Pal.A(new SKColor(0xB8, 0xBC, 0xD4), 0.45f), r * 0.012f);
        foreach (var (cx, cy, cr) in new[] { (0.5f, 0.1f, 0.05f), (-0.15f, -0.5f, 0.04f), (0.05f, 0.6f, 0.06f), (-0.6f, 0f, 0.035f) })
        {
            c.DrawCircle(x + (cx * r), y + (cy * r), cr * r, crater);
        }

        c.Restore();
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

    /// <summary>A stone balustrade from its rail at <paramref name="top"/> down to its plinth ending at <paramref name="bottom"/>.</summary>
    private static void Balustrade(SKCanvas c, float top, float bottom, SKColor stone, SKColor shade)
    {
        using var rail = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, top, 0, top + 40, [Pal.Shade(stone, 0.2f), shade]) };
        using var baluster = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 0, 40, 0, [shade, stone, shade]) };
        var height = bottom - top - 70;
        for (var x = 8f; x < W; x += 56)
        {
            // Each baluster a vase: a neck under the rail, a swelling belly, a foot on the plinth.
            c.Save();
            c.Translate(x, top + 40);
            using var vase = new SKPath();
            vase.MoveTo(12, 0);
            vase.LineTo(28, 0);
            vase.CubicTo(28, height * 0.2f, 40, height * 0.45f, 34, height * 0.7f);
            vase.CubicTo(30, height * 0.85f, 36, height * 0.92f, 36, height);
            vase.LineTo(4, height);
            vase.CubicTo(4, height * 0.92f, 10, height * 0.85f, 6, height * 0.7f);
            vase.CubicTo(0, height * 0.45f, 12, height * 0.2f, 12, 0);
            vase.Close();
            c.DrawPath(vase, baluster);
            c.Restore();
        }

        c.DrawRect(0, top, W, 40, rail);
        using var lip = Fx.Fill(Pal.Shade(stone, 0.35f));
        c.DrawRect(0, top, W, 6, lip);
        c.DrawRect(0, bottom - 30, W, 30, rail);
    }

    private static void Bokeh(SKCanvas c, Rng rng, SKColor color, int count)
    {
        // Screen blending can only lighten, so overlapping discs build up light and never darken
        // the scene.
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
            // The ellipses are centred on 360, 700 and half as high as wide. Angles run clockwise
            // from the right and stay between 10 and 130 degrees, so the arcs keep to the lower,
            // nearer half.
            c.DrawArc(new SKRect(360 - r, 700 - (r * 0.5f), 360 + r, 700 + (r * 0.5f)), rng.Range(10, 60), rng.Range(30, 70), false, pen);
        }
    }
}
