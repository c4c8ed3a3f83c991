/*
 * Paints a gallery picture by looking its exact name up in a table of hand-made compositions, with
 * a portrait built from the name's words for the rest. Each composition draws a setting, places
 * one or more character models and then adds whatever must lie in front of them, such as hands,
 * railings or light. The small helpers at the end supply skies, moons, constellations and blurred
 * lights. The canvas and one Rng seeded from the name are handed from method to method, so the
 * order of calls governs both the layering and the random details.
 */
using Briarhall.Story;
using SkiaSharp;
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

    private static void ArrivalHall(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "hall_day", "illust");
        Fx.Shafts(c, rng, W * 0.5f, -40, H * 0.9f, 100, 5, Pal.Lamp, 0.16f, 18);

        // The three maids in a row, bowing to the new lady of the house: 다온 and 세아 a step behind 윤슬.
        Model(c, "B", Pose.Bow, [P(Cast.B, 1)], 170, 420, 860, -3);
        Model(c, "C", Pose.Bow, [P(Cast.C, 1)], 550, 410, 860, 3);
        Model(c, "A", Pose.Bow, [P(Cast.A, 1)], 360, 360, 980);
        Fx.Motes(c, rng, new SKRect(0, 0, W, H * 0.7f), 40, Pal.Lamp, 3);
    }

    private static void YunseulWaltz(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "ballroom_night", "illust");
        Bokeh(c, rng, Pal.Lamp, 30);

        // Close, turning: her gloved hand rests in the lady's hand, her other on the lady's shoulder.
        Model(c, "A", [.. Pose.Blush, ("AngleZ", -10)], [P(Cast.A, 5)], 430, 60, 1560, -9);
        var lace = new SKColor(0xF6, 0xE6, 0xEA);
        // The partner's arms start outside the picture, at x -40 and 760, so they seem to belong
        // to the viewer. Each arm comes before its hand, which covers the wrist, and the pale
        // glove comes last to rest on the hand at the left.
        Arm(c, -40, 1300, 170, 980, 110, new SKColor(0xC9, 0x7A, 0x94), lace);
        Hand(c, 190, 960, -60, 110, SkinOf("A"));
        Hand(c, 170, 900, 110, 100, new SKColor(0xF4, 0xF2, 0xF8));
        Arm(c, 760, 1330, 600, 1080, 120, new SKColor(0xC9, 0x7A, 0x94), lace);
        Hand(c, 590, 1060, -120, 105, SkinOf("A"));
        Swirl(c, rng, Pal.A(Pal.Gold, 0.5f));
    }

    private static void DaonRose(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "greenhouse_day", "illust");

        // The old rose bush, awake at last: a wall of bloom on the right.
        var s = new Stage(c, W, H, rng, Hour.Day);
        using var leaves = Fx.Fill(new SKColor(0x2F, 0x5A, 0x33));
        // The bush is layered: dark discs give it body and close the gaps, leaves break up the
        // surface, and roses lie on top. Its centres begin at x 320, which leaves the left side
        // for her.
        for (var i = 0; i < 60; i++)
        {
            c.DrawCircle(rng.Range(330, 760), rng.Range(240, 1180), rng.Range(40, 90), leaves);
        }

        for (var i = 0; i < 70; i++)
        {
            Fx.Leaf(c, rng.Range(320, 740), rng.Range(220, 1180), rng.Range(26, 44), rng.Range(0, 360), Pal.Shade(Pal.SageDeep, rng.Range(-0.2f, 0.2f)));
        }

        for (var i = 0; i < 34; i++)
        {
            Fx.Rose(c, rng.Range(360, 720), rng.Range(260, 1160), rng.Range(22, 40), s.L(Pal.Shade(Pal.Rose, rng.Range(-0.15f, 0.35f))), rng);
        }

        // 다온 kneeling in front of it, laughing through her tears.
        const float cx = 250, top = 380, height = 1120;
        Model(c, "B", Pose.Laugh, [P(Cast.B, 1)], cx, top, height, 4);
        var eyes = Eyes("B");
        var spread = EyeSpread("B");
        using var tear = Fx.Fill(new SKColor(0xBF, 0xE4, 0xFF, 0xE0));
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            // At turns a point in the model's own coordinates into a canvas point. The side of -1
            // or 1 mirrors the offset, putting a tear 20 units outside each eye and 40 below it;
            // the second drop is then set in canvas pixels.
            var p = At(cx, top, height, eyes.X + (side * (spread + 20)), eyes.Y + 40);
            c.DrawOval(p.X, p.Y, 6, 10, tear);
            c.DrawOval(p.X + (side * 4), p.Y + 34, 5, 8, tear);
        }

        // The bed she kneels at, soil and a trowel, over her knees.
        using var soil = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 1070, 0, H, [new SKColor(0x6A, 0x4A, 0x34), new SKColor(0x3A, 0x28, 0x1C)]) };
        // Drawn after the model to hide her knees. The brick edge runs from 1070 to 1100 and
        // overlaps the soil's top at 1090, so no gap shows, and her hand is added last to lie on
        // the edge.
        c.DrawRect(0, 1090, W, H - 1090, soil);
        using var brick = Fx.Fill(new SKColor(0x9A, 0x5A, 0x44));
        c.DrawRect(0, 1070, W, 30, brick);
        Hand(c, 330, 1060, -20, 90, SkinOf("B"));
        Fx.Motes(c, rng, new SKRect(0, 0, W, H), 50, Pal.Gold, 3);
    }

    private static void SeaReading(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "terrace_dusk", "illust");

        // 세아 reading aloud, pink to the ears, the bound pages held up in both hands.
        Model(c, "C", Pose.Reading, [P(Cast.C, 1)], 380, 120, 1420, 2);
        c.Save();
        // Pages, writing and twine turn together around one point. The hands are drawn after
        // Restore and so use plain canvas positions, at the left and right edges of the sheet.
        c.RotateDegrees(-7, 360, 1050);
        var page = new SKRect(150, 880, 580, 1240);
        using var back = Fx.Fill(new SKColor(0xE8, 0xDC, 0xC4));
        c.DrawRect(page.Left + 10, page.Top + 12, page.Width, page.Height, back);
        using var paper = Fx.Fill(Pal.Ivory);
        c.DrawRect(page, paper);
        using var ink = Fx.Stroke(new SKColor(0x3A, 0x30, 0x44, 0xB0), 2.2f);
        // Eleven lines, from y 920 to 1200. Dashes of random length stand for words, and each is
        // cut off at the right margin: from x 530 a length of 60 would reach 590 but stops at 550.
        for (var y = page.Top + 40; y < page.Bottom - 20; y += 28)
        {
            var x = page.Left + 30;
            while (x < page.Right - 40)
            {
                var len = rng.Range(20, 70);
                c.DrawLine(x, y, Math.Min(x + len, page.Right - 30), y + rng.Range(-2, 2), ink);
                x += len + 12;
            }
        }

        using var twine = Fx.Stroke(new SKColor(0xB0, 0x86, 0x5A), 5);
        c.DrawLine(page.Left + 40, page.Top, page.Left + 40, page.Bottom, twine);
        c.Restore();
        Hand(c, 150, 1000, 170, 100, SkinOf("C"));
        Hand(c, 590, 980, 10, 100, SkinOf("C"));
        Bokeh(c, rng, Pal.Lamp, 12);
    }

    private static void YunseulMoon(SKCanvas c, Rng rng)
    {
        NightSky(c, rng, 260);
        Moon(c, 430, 420, 270);

        // Distant gardens below the balcony, dark against the sky.
        using var trees = Fx.Fill(new SKColor(0x14, 0x1C, 0x2C));
        // The discs are 70 apart and at least 100 wide, so they merge into one treeline. The strip
        // below ends at 1070, which the balustrade's rail, from 1040 to 1090, covers.
        for (var x = -40; x < W + 40; x += 70)
        {
            c.DrawCircle(x, 1010 + (rng.Range(-20, 20)), rng.Range(50, 80), trees);
        }

        c.DrawRect(0, 1010, W, 60, trees);
        Model(c, "A", Pose.OverShoulder, [P(Cast.A, 5)], 330, 190, 1300, -3);
        // Comes after the model so that she stands behind the railing; the last glow then lies
        // over both and ties them to the moonlight.
        Balustrade(c, 1040, new SKColor(0xC8, 0xC4, 0xD8), new SKColor(0x5A, 0x5E, 0x80));
        Fx.Glow(c, 430, 420, 520, new SKColor(0xC8, 0xD8, 0xFF), 0.25f);
    }

    private static void YunseulStars(SKCanvas c, Rng rng)
    {
        NightSky(c, rng, 420);
        Constellation(c, rng, new SKRect(80, 80, 660, 420));
        using var lawn = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 560, 0, H, [new SKColor(0x1E, 0x34, 0x2A), new SKColor(0x0E, 0x1C, 0x16)]) };
        // The lawn is opaque and hides any stars that NightSky scattered below 560.
        c.DrawRect(0, 560, W, H - 560, lawn);

        // The blanket, seen from above at a slant, with its checks.
        using var blanket = new SKPath();
        blanket.AddPoly([new SKPoint(30, 700), new SKPoint(690, 640), new SKPoint(720, 1200), new SKPoint(-10, 1240)], true);
        using var wool = Fx.Fill(new SKColor(0x8A, 0x3A, 0x4A));
        c.DrawPath(blanket, wool);
        c.Save();
        // The check lines run well past the blanket, from x -280 to 970, so they are clipped to
        // its outline. Restore lifts the clip before she is drawn.
        c.ClipPath(blanket, SKClipOperation.Intersect, true);
        using var check = Fx.Stroke(new SKColor(0xE8, 0xC8, 0x9A, 0x90), 10);
        for (var k = -4; k < 14; k++)
        {
            c.DrawLine(k * 70, 600, (k * 70) + 60, 1300, check);
            c.DrawLine(-20, 640 + (k * 60), 760, 580 + (k * 60), check);
        }

        c.Restore();

        // 윤슬 lying on her back, head to the left, pointing up at the stars.
        Model(c, "A", [.. Pose.LookUp, ("EyeBallX", 1)], [P(Cast.A, 6)], 500, 300, 1100, -78);
        Arm(c, 450, 930, 420, 610, 60, new SKColor(0x1F, 0x2A, 0x4A), new SKColor(0xDC, 0xE4, 0xF7));
        Hand(c, 418, 590, -80, 70, SkinOf("A"), point: true);
        for (var i = 0; i < 10; i++)
        {
            Fx.Glow(c, rng.Range(0, W), rng.Range(620, 1260), rng.Range(10, 20), new SKColor(0xE8, 0xFF, 0x90), 0.7f);
        }
    }

    private static void DaonSpin(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "ballroom_night", "illust:spin");
        Moon(c, 600, 180, 90);
        var gown = new SKColor(0x9D, 0xB9, 0xE4);

        // The skirt flaring out mid-spin, wider than the picture's floor.
        using var skirt = new SKPath();
        // The skirt is painted before the model, so her body covers its upper edge and the cloth
        // seems to spread from behind her.
        skirt.MoveTo(250, 960);
        skirt.CubicTo(80, 1040, -40, 1180, -20, 1290);
        skirt.LineTo(760, 1290);
        skirt.CubicTo(760, 1160, 620, 1020, 470, 950);
        skirt.Close();
        using (var cloth = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 940, W, 1280, [Pal.Shade(gown, 0.3f), gown, Pal.Shade(gown, -0.3f)]) })
        {
            c.DrawPath(skirt, cloth);
        }

        using var fold = Fx.Stroke(Pal.Shade(gown, -0.35f), 3);
        for (var k = 0; k < 9; k++)
        {
            using var f = new SKPath();
            // Nine folds start 18 apart, from x 300 to 444, and end 85 apart, from 40 to 720,
            // which gives the flare.
            f.MoveTo(300 + (k * 18), 980);
            f.QuadTo(200 + (k * 70), 1150, 40 + (k * 85), 1290);
            c.DrawPath(f, fold);
        }

        Model(c, "B", Pose.Spin, [P(Cast.B, 5), Cast.B.Parameter(3, PieceKind.Hair)], 370, 90, 1240, 9);
        Swirl(c, rng, Pal.A(SKColors.White, 0.6f));
        Bokeh(c, rng, new SKColor(0xC8, 0xD8, 0xFF), 20);
    }

    private static void DaonFireflies(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "garden_night", "illust");
        using var dark = Fx.Fill(Pal.A(new SKColor(0x08, 0x10, 0x20), 0.35f));
        // The dark layer goes on before the model, so it dims the garden but not her.
        c.DrawRect(0, 0, W, H, dark);

        // 다온 bent over her cupped hands, one firefly glowing between them; the others all round.
        Model(c, "B", Pose.LookDown, [P(Cast.B, 6)], 360, 200, 1300);
        // The wide glow lies under the hands and the small white one over them, which places the
        // light between her palms.
        Fx.Glow(c, 360, 960, 170, new SKColor(0xE8, 0xFF, 0x90), 0.9f);
        Hand(c, 300, 990, 20, 115, SkinOf("B"));
        Hand(c, 420, 990, 160, 115, SkinOf("B"));
        Fx.Glow(c, 360, 950, 26, SKColors.White, 1);
        for (var i = 0; i < 60; i++)
        {
            Fx.Glow(c, rng.Range(0, W), rng.Range(80, H), rng.Range(8, 22), new SKColor(0xE8, 0xFF, 0x90), rng.Range(0.5f, 0.95f));
        }
    }

    private static void SeaPillar(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "ballroom_night", "illust:dancers");

        // The dancers in the light beyond, small and bright.
        Model(c, "A", Pose.Smile, [P(Cast.A, 5)], 520, 600, 400, -6);
        Model(c, "B", Pose.Spin, [P(Cast.B, 5)], 630, 610, 390, 8);
        using var haze = Fx.Fill(Pal.A(new SKColor(0x30, 0x24, 0x40), 0.35f));
        // The haze and the lights fall over the dancers but come before the watcher, which pushes
        // the pair into the distance. Their heights of 400 and 390 against her 1280 do the rest.
        c.DrawRect(0, 0, W, H, haze);
        Bokeh(c, rng, Pal.Lamp, 24);

        // 세아 at the edge of it, half behind a pillar, watching with a wry smile.
        Model(c, "C", Pose.Wry, [P(Cast.C, 5)], 250, 260, 1280, -2);
        using var pillar = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 0, 250, 0, [new SKColor(0x8A, 0x80, 0x78), new SKColor(0xF4, 0xEE, 0xE4), new SKColor(0xB8, 0xAE, 0xA0), new SKColor(0x6A, 0x60, 0x58)]) };
        // The pillar reaches x 230 and her centre is at 250, so it hides most of her left half.
        // Her hand is drawn last, so that it holds the pillar's edge.
        c.DrawRect(0, 0, 230, H, pillar);
        using var flute = Fx.Stroke(Pal.A(new SKColor(0x5A, 0x50, 0x48), 0.5f), 3);
        for (var x = 30; x < 230; x += 40)
        {
            c.DrawLine(x, 0, x, H, flute);
        }

        Hand(c, 240, 760, 175, 80, SkinOf("C"));
    }

    private static void SeaStarChart(SKCanvas c, Rng rng)
    {
        NightSky(c, rng, 520);
        Constellation(c, rng, new SKRect(60, 60, 660, 380));
        using var hedge = Fx.Fill(new SKColor(0x12, 0x22, 0x1A));
        for (var x = -40; x < W + 40; x += 60)
        {
            // The centres are as far apart as the radius, so the tops overlap into a wavy edge
            // near y 660, and the rectangle fills everything below their centres.
            c.DrawCircle(x, 720, 60, hedge);
        }

        c.DrawRect(0, 720, W, H - 720, hedge);
        Model(c, "C", [.. Pose.LookDown, ("MouthForm", 0.6f)], [P(Cast.C, 6)], 420, 230, 1200, 4);

        // The bench in front of her and the chart spread over it.
        using var wood = Fx.Fill(new SKColor(0x6A, 0x48, 0x34));
        // The bench is drawn after the model and so stands in front of her.
        c.DrawRect(20, 1010, 680, 40, wood);
        c.DrawRect(60, 1050, 30, 240, wood);
        c.DrawRect(630, 1050, 30, 240, wood);
        c.Save();
        c.RotateDegrees(-4, 360, 980);
        var chart = new SKRect(110, 900, 610, 1040);
        using var paper = Fx.Fill(new SKColor(0x22, 0x2E, 0x58));
        c.DrawRoundRect(chart, 6, 6, paper);
        using var rim = Fx.Stroke(new SKColor(0xE8, 0xD8, 0xA0), 3);
        c.DrawRoundRect(chart, 6, 6, rim);
        // Drawn before Restore so the stars tilt with the sheet. The scale of 1.5 thickens lines
        // and glows but does not move the points; the smaller area keeps them off the border.
        Constellation(c, rng, new SKRect(chart.Left + 20, chart.Top + 14, chart.Right - 20, chart.Bottom - 14), 1.5f);
        c.Restore();
        Hand(c, 520, 930, 150, 80, SkinOf("C"), point: true);
    }

    /// <summary>Any other illustration: the character it names, smiling, in the place it names.</summary>
    private static void Portrait(SKCanvas c, Rng rng, string name)
    {
        var lower = name.ToLowerInvariant();
        // Asset words are sought in the lowered name, cast names in the name as given. If neither
        // is found, the hash chooses among the first three, so the same name keeps the same
        // character.
        var member = Cast.OnStage.FirstOrDefault(m => lower.Contains(m.AssetWord, StringComparison.Ordinal) || name.Contains(m.Name, StringComparison.Ordinal))
            ?? Cast.OnStage[(int)(Rng.Hash(name) % 3)];
        Backgrounds.Draw(c, Places.PlaceOf(lower) is not null ? lower : rng.Pick(["garden_dusk", "ballroom_night", "terrace_dusk", "library_night"]), "illust:" + name);
        // Adding 1 gives costumes 1 to 6. A hash of 10, for example, gives 1 + 4 = 5.
        var outfit = 1 + (int)(Rng.Hash(name) % 6);
        Model(c, member.Slot, Pose.Smile, [P(member, outfit)], 360, 180, 1300, rng.Range(-4, 4));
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
        // The gradient's centre sits a fifth of the radius up and to the left, so the disc reads
        // as a lit ball. All offsets are shares of r, which keeps the spots inside at any size.
        using var moon = new SKPaint { IsAntialias = true, Shader = Fx.Radial(x - (r * 0.2f), y - (r * 0.2f), r * 1.1f, [new SKColor(0xFF, 0xFC, 0xF0), new SKColor(0xE0, 0xE2, 0xF0)]) };
        c.DrawCircle(x, y, r, moon);
        using var mare = Fx.Fill(Pal.A(new SKColor(0xB8, 0xBC, 0xD4), 0.45f));
        c.DrawCircle(x - (r * 0.3f), y - (r * 0.15f), r * 0.22f, mare);
        c.DrawCircle(x + (r * 0.25f), y + (r * 0.3f), r * 0.16f, mare);
    }

    private static void Constellation(SKCanvas c, Rng rng, SKRect area, float scale = 1)
    {
        using var line = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.55f), 1.5f * scale);
        for (var group = 0; group < 3; group++)
        {
            // ToArray is needed because the query draws from rng as it runs, and the points are
            // used twice: for the lines and for the glows. Sorting by X keeps each chain from
            // crossing back.
            var pts = Enumerable.Range(0, 5).Select(_ => new SKPoint(rng.Range(area.Left, area.Right), rng.Range(area.Top, area.Bottom))).OrderBy(p => p.X).ToArray();
            for (var i = 1; i < pts.Length; i++)
            {
                c.DrawLine(pts[i - 1], pts[i], line);
            }

            foreach (var p in pts)
            {
                Fx.Glow(c, p.X, p.Y, 10 * scale, SKColors.White, 0.9f);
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
            // The shading is defined from x 0 to 50, so moving the canvas, rather than the shapes,
            // gives each post the same light. The post overshoots the bottom edge, and the lower
            // rail covers its foot.
            c.Translate(x, 0);
            c.DrawRect(12, top + 50, 26, H - top, baluster);
            c.DrawOval(25, top + 120, 22, 34, baluster);
            c.Restore();
        }

        c.DrawRect(0, H - 60, W, 60, rail);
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
