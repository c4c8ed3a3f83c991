using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// Episode previews: a still life of the next episode's moment, each composed on its own (the gate
/// seen through its bars, the stopped watch in a gloved hand, the locked box by the rainy window...).
/// A name with no composition of its own shows its place with its keepsake on a table in front.
/// </summary>
internal static class Previews
{
    private const int W = Backgrounds.Width;
    private const int H = Backgrounds.Height;

    private static readonly Dictionary<string, Action<SKCanvas, Rng>> Pictures = new(StringComparer.Ordinal)
    {
        ["pre_prologue_gate"] = Gate,
        ["pre_yunseul_1_pocket_watch"] = GlovedWatch,
        ["pre_yunseul_2_music_box"] = LockedBox,
        ["pre_yunseul_3_ballroom"] = DustSheets,
        ["pre_yunseul_4_terrace"] = TwoCups,
        ["pre_daon_1_greenhouse"] = BareBush,
        ["pre_daon_2_rain"] = RainOnGlass,
        ["pre_daon_3_garden"] = Picnic,
        ["pre_daon_4_rose"] = Rosebud,
        ["pre_sea_1_library"] = ReadingDesk,
        ["pre_sea_2_lantern"] = LanternPage,
        ["pre_sea_3_manuscript"] = ScatteredPages,
        ["pre_sea_4_book"] = BoundBook,
    };

    private static readonly (string Word, string Scene, Action<Stage, float, float> Thing)[] Keepsakes =
    [
        ("watch", "hall_dusk", Stills.Watch), ("music", "bedroom_night", Stills.MusicBox), ("lantern", "corridor_night", Stills.Lantern),
        ("manuscript", "library_night", Stills.Manuscript), ("book", "library_day", Stills.Book), ("letter", "hall_day", Stills.Letter),
        ("tea", "terrace_dusk", Stills.Teacup), ("rose", "greenhouse_day", Stills.RoseStem), ("key", "corridor_dusk", Stills.Key),
    ];

    public static IEnumerable<string> Composed => Pictures.Keys;

    public static byte[] Paint(string name) => FullStage.Render(W, H, c =>
    {
        var rng = new Rng(name, "preview");
        if (Pictures.TryGetValue(name, out var draw))
        {
            draw(c, rng);
        }
        else
        {
            Keepsake(c, rng, name);
        }

        // A film of mystery over every preview: the episode is still to come.
        using var veil = new SKPaint { Shader = Fx.Linear(0, 0, 0, H, [Pal.A(Pal.PlumDeep, 0.3f), Pal.A(Pal.PlumDeep, 0), Pal.A(Pal.PlumDeep, 0.5f)], [0f, 0.4f, 1f]) };
        c.DrawRect(0, 0, W, H, veil);
        Fx.Vignette(c, W, H, 0.5f, new SKColor(0x20, 0x0A, 0x18));
        Fx.GiltFrame(c, W, H);
    });

    /// <summary>Draws a still picture's object at a scale, centred on (x, y).</summary>
    private static void Thing(SKCanvas c, Rng rng, Hour hour, Action<Stage, float, float> thing, float x, float y, float scale)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        thing(new Stage(c, Stills.Size, Stills.Size, rng, hour), 0, 0);
        c.Restore();
    }

    private static void Dim(SKCanvas c, float alpha, SKColor? tint = null)
    {
        using var p = Fx.Fill(Pal.A(tint ?? new SKColor(0x10, 0x0A, 0x18), alpha));
        c.DrawRect(0, 0, W, H, p);
    }

    private static void Blur(SKCanvas c, Action<SKCanvas> draw, float sigma)
    {
        using var p = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(sigma, sigma) };
        c.SaveLayer(p);
        draw(c);
        c.Restore();
    }

    /// <summary>A tabletop seen at a slant, filling the picture from <paramref name="top"/> down.</summary>
    private static void Table(SKCanvas c, float top, SKColor wood)
    {
        using var p = new SKPaint { Shader = Fx.Linear(0, top, 0, H, [Pal.Shade(wood, 0.15f), Pal.Shade(wood, -0.35f)]) };
        c.DrawRect(0, top, W, H - top, p);
        using var grain = Fx.Stroke(Pal.A(Pal.Shade(wood, -0.5f), 0.35f), 2);
        for (var y = top + 30; y < H; y += 46)
        {
            c.DrawLine(0, y, W, y + 10, grain);
        }

        using var edge = Fx.Fill(Pal.Shade(wood, 0.3f));
        c.DrawRect(0, top, W, 8, edge);
    }

    private static void Gate(SKCanvas c, Rng rng)
    {
        Blur(c, x => Backgrounds.Draw(x, "gate_day", "preview"), 2.5f);

        // The iron gate close up: bars, a cross rail with scrolls, spear tips; the house beyond them.
        using var iron = Fx.Fill(new SKColor(0x1E, 0x1A, 0x22));
        using var scroll = Fx.Stroke(new SKColor(0x1E, 0x1A, 0x22), 9);
        for (var x = 20f; x < W; x += 78)
        {
            c.DrawRect(x, 120, 14, H - 120, iron);
            using var tip = new SKPath();
            tip.AddPoly([new SKPoint(x - 10, 124), new SKPoint(x + 7, 70), new SKPoint(x + 24, 124)], true);
            c.DrawPath(tip, iron);
        }

        c.DrawRect(0, 300, W, 18, iron);
        c.DrawRect(0, 1060, W, 18, iron);
        for (var x = 20f; x < W - 60; x += 78)
        {
            c.DrawArc(new SKRect(x + 14, 318, x + 78, 382), 0, 180, false, scroll);
            c.DrawArc(new SKRect(x + 14, 996, x + 78, 1060), 180, 180, false, scroll);
        }

        // Briar roses climbing the bars on both sides.
        foreach (var side in (ReadOnlySpan<float>)[0, 1])
        {
            var x0 = side == 0 ? 40f : W - 60f;
            Fx.IvyStrand(c, rng, new SKPoint(x0, H), new SKPoint(x0 + ((side == 0 ? 1 : -1) * 120), 140), 26, Pal.Ivy, 26);
            for (var i = 0; i < 9; i++)
            {
                Fx.Rose(c, x0 + ((side == 0 ? 1 : -1) * rng.Range(0, 140)), rng.Range(200, 1200), rng.Range(18, 30), Pal.Shade(Pal.Rose, rng.Range(-0.1f, 0.4f)), rng);
            }
        }
    }

    private static void GlovedWatch(SKCanvas c, Rng rng)
    {
        // The hall's floorboards in lamplight, where the watch fell and rolled, its lid sprung open.
        Fx.VerticalGradient(c, new SKRect(0, 0, W, H), [new SKColor(0x4A, 0x30, 0x22), new SKColor(0x6A, 0x46, 0x30), new SKColor(0x3A, 0x24, 0x1A)]);
        using var seam = Fx.Stroke(Pal.A(new SKColor(0x24, 0x16, 0x10), 0.7f), 3);
        using var grain = Fx.Stroke(Pal.A(new SKColor(0x8A, 0x60, 0x42), 0.35f), 2);
        for (var k = -6; k < 14; k++)
        {
            // Boards running away from us, converging a little towards the top.
            var x0 = (k * 90) - 100;
            c.DrawLine(x0 + 140, 0, x0, H, seam);
            for (var g = 0; g < 3; g++)
            {
                var gx = x0 + 20 + (g * 24) + rng.Range(-6, 6);
                c.DrawLine(gx + 140 - (g * 6), 0, gx, H, grain);
            }
        }

        for (var y = 80; y < H; y += 260)
        {
            for (var k = -6; k < 14; k++)
            {
                var x0 = (k * 90) - 100 + ((y / 260 % 2) * 45);
                var t = y / (float)H;
                c.DrawLine(x0 + (140 * (1 - t)), y, x0 + 90 + (140 * (1 - t)), y, seam);
            }
        }

        Fx.Glow(c, 320, 640, 460, Pal.Lamp, 0.3f);

        // The watch on the floor, stopped at 3:17.
        Thing(c, rng, Hour.Dusk, Stills.Watch, 240, 560, 1.15f);

        // 윤슬's white-gloved hand reaching in to pick it up, the black sleeve and white cuff of her uniform.
        var look = Figures.LookOf("A");
        var wrist = new SKPoint(650, 330);
        using var sleeve = Models.BodyArt.Limb(new SKPoint(900, -60), wrist, 100, 76);
        using var cloth = Fx.Fill(look.Outfits[0].Main);
        using var clothLine = Fx.Stroke(new SKColor(0x08, 0x06, 0x0C), 4);
        c.DrawPath(sleeve, cloth);
        c.DrawPath(sleeve, clothLine);
        using var cuff = Models.BodyArt.Limb(new SKPoint(730, 220), new SKPoint(680, 290), 82, 78);
        using var cuffFill = Fx.Fill(new SKColor(0xF6, 0xF3, 0xEE));
        using var cuffLine = Fx.Stroke(new SKColor(0x9A, 0x96, 0x90), 4);
        c.DrawPath(cuff, cuffFill);
        c.DrawPath(cuff, cuffLine);
        Figures.Hand(c, "A", wrist, 148, 300, Models.HandPose.Reach, -1, glove: new SKColor(0xF6, 0xF4, 0xF0));
    }

    private static void LockedBox(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "grandmother_room_rain", "preview");
        Dim(c, 0.35f);

        // The window behind the dressing table, rain running down it.
        var window = new SKRect(120, 120, 600, 640);
        Fx.VerticalGradient(c, window, [new SKColor(0x22, 0x2E, 0x4A), new SKColor(0x3A, 0x48, 0x66)]);
        using var streak = Fx.Stroke(Pal.A(new SKColor(0xD8, 0xE4, 0xF4), 0.5f), 2);
        for (var i = 0; i < 90; i++)
        {
            var x = rng.Range(window.Left, window.Right);
            var y = rng.Range(window.Top, window.Bottom - 40);
            c.DrawLine(x, y, x + rng.Range(-3, 3), y + rng.Range(20, 70), streak);
        }

        using var frame = Fx.Stroke(new SKColor(0xE8, 0xDC, 0xC8), 14);
        c.DrawRect(window, frame);
        c.DrawLine(window.MidX, window.Top, window.MidX, window.Bottom, frame);
        c.DrawLine(window.Left, window.MidY, window.Right, window.MidY, frame);
        Table(c, 760, new SKColor(0x6A, 0x44, 0x34));
        Thing(c, rng, Hour.Night, Stills.MusicBox, 360, 880, 1.05f);
        Fx.Motes(c, rng, new SKRect(0, 600, W, 1100), 60, new SKColor(0xE8, 0xDC, 0xC8), 2.5f);
    }

    private static void DustSheets(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "ballroom_day", "preview");
        Dim(c, 0.3f, new SKColor(0x40, 0x38, 0x30));

        // A row of chairs along the wall, white sheets half pulled off them.
        for (var i = 0; i < 4; i++)
        {
            var x = 90 + (i * 180f);
            var y = 860 + (i % 2 * 30);
            var scale = 1f + (i * 0.04f);
            using var gilt = Fx.Stroke(new SKColor(0xB8, 0x94, 0x4A), 10 * scale);
            c.DrawLine(x, y, x, y + 260, gilt);
            c.DrawLine(x + 120, y, x + 120, y + 260, gilt);
            c.DrawLine(x, y + 120, x + 120, y + 120, gilt);
            using var seat = Fx.Fill(new SKColor(0x8A, 0x2A, 0x44));
            c.DrawRoundRect(new SKRect(x - 10, y + 100, x + 130, y + 140), 10, 10, seat);
            c.DrawRoundRect(new SKRect(x + 10, y - 140, x + 110, y + 90), 30, 30, seat);
            using var sheet = new SKPath();
            var pulled = i % 2 == 0;
            sheet.MoveTo(x - 20, y - (pulled ? 40 : 160));
            sheet.CubicTo(x + 40, y - (pulled ? 80 : 190), x + 120, y - (pulled ? 20 : 180), x + 140, y - (pulled ? -40 : 150));
            sheet.CubicTo(x + 170, y + 120, x + 160, y + 240, x + 150, y + 290);
            sheet.QuadTo(x + 60, y + 250, x - 30, y + 290);
            sheet.CubicTo(x - 40, y + 200, x - 40, y + 40, x - 20, y - (pulled ? 40 : 160));
            sheet.Close();
            using var cloth = new SKPaint { IsAntialias = true, Shader = Fx.Linear(x, y - 100, x + 140, y + 280, [new SKColor(0xF4, 0xF0, 0xE8), new SKColor(0xC8, 0xC0, 0xB4)]) };
            c.DrawPath(sheet, cloth);
            using var crease = Fx.Stroke(new SKColor(0xA8, 0xA0, 0x94), 2.5f);
            c.DrawLine(x + 30, y + 20, x + 10, y + 270, crease);
            c.DrawLine(x + 100, y + 40, x + 120, y + 270, crease);
        }

        Fx.Shafts(c, rng, W * 0.8f, -20, H, 110, 4, Pal.Lamp, 0.18f, 20);
        Fx.Motes(c, rng, new SKRect(0, 200, W, 1200), 90, Pal.Lamp, 2.5f);
    }

    private static void TwoCups(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "terrace_dusk", "preview");

        // The balustrade's rail close up, two cups side by side on it.
        using var stone = new SKPaint { Shader = Fx.Linear(0, 900, 0, 1000, [new SKColor(0xE8, 0xD4, 0xC0), new SKColor(0xA8, 0x90, 0x80)]) };
        c.DrawRect(0, 900, W, 100, stone);
        using var under = new SKPaint { Shader = Fx.Linear(0, 1000, 0, H, [new SKColor(0x8A, 0x70, 0x66), new SKColor(0x4A, 0x38, 0x3A)]) };
        c.DrawRect(0, 1000, W, H - 1000, under);
        Thing(c, rng, Hour.Dusk, Stills.Teacup, 220, 830, 0.62f);
        Thing(c, rng, Hour.Dusk, Stills.Teacup, 500, 850, 0.58f);
    }

    private static void BareBush(SKCanvas c, Rng rng)
    {
        Blur(c, x => Backgrounds.Draw(x, "greenhouse_day", "preview"), 6);
        Dim(c, 0.12f);

        // Close to the old rose in its bed: the same canes on the same arch as in the greenhouse, no bud yet.
        var s = new Stage(c, W, H, rng, Hour.Day, "pre_daon_1_greenhouse");
        c.Save();
        c.Scale(3.1f, 3.1f, 360, 1120);
        Exteriors.OldRose(s, 360, 1120);
        c.Restore();
    }

    private static void RainOnGlass(SKCanvas c, Rng rng)
    {
        // Beyond the streaming glass: the dark greenhouse and one lantern, all blurred.
        Blur(c, x =>
        {
            Backgrounds.Draw(x, "greenhouse_night", "preview");
            Fx.Glow(x, 420, 700, 180, Pal.Lamp, 1);
        }, 14);
        Dim(c, 0.2f, new SKColor(0x10, 0x20, 0x30));
        using var mullion = Fx.Fill(new SKColor(0x1E, 0x26, 0x2E));
        c.DrawRect(0, 420, W, 16, mullion);
        c.DrawRect(350, 0, 16, H, mullion);
        using var drop = Fx.Fill(Pal.A(SKColors.White, 0.55f));
        using var trail = Fx.Stroke(Pal.A(new SKColor(0xD8, 0xE8, 0xF8), 0.35f), 5);
        for (var i = 0; i < 70; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            var len = rng.Range(60, 300);
            c.DrawLine(x, y - len, x + rng.Range(-6, 6), y, trail);
            c.DrawOval(x, y, rng.Range(4, 8), rng.Range(6, 11), drop);
        }

        for (var i = 0; i < 260; i++)
        {
            c.DrawCircle(rng.Range(0, W), rng.Range(0, H), rng.Range(1, 3.5f), drop);
        }
    }

    private static void Picnic(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "garden_hill_day", "preview");
        // The picnic mat spread on the hilltop meadow, its straw weave in stripes.
        using var mat = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 860, 0, H, [new SKColor(0xE8, 0xD8, 0xA8), new SKColor(0xC8, 0xB0, 0x78)]) };
        using var matPath = new SKPath();
        matPath.AddPoly([new SKPoint(60, 880), new SKPoint(700, 860), new SKPoint(W + 80, H), new SKPoint(-60, H)], true);
        c.DrawPath(matPath, mat);
        using var stripe = Fx.Stroke(new SKColor(0xB8, 0x50, 0x50, 0x90), 8);
        for (var i = 1; i < 6; i++)
        {
            var t = i / 6f;
            c.DrawLine(60 + ((-60 - 60) * t), 880 + ((H - 880) * t), 700 + ((W + 80 - 700) * t), 860 + ((H - 860) * t), stripe);
        }

        // A wicker basket with its lid up, a gingham cloth spilling out.
        using var wicker = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 880, 0, 1120, [new SKColor(0xD8, 0xA8, 0x6A), new SKColor(0x9A, 0x6A, 0x3A)]) };
        c.DrawRoundRect(new SKRect(120, 900, 470, 1120), 24, 24, wicker);
        using var weave = Fx.Stroke(new SKColor(0x8A, 0x5A, 0x2A), 3);
        for (var y = 920f; y < 1110; y += 22)
        {
            c.DrawLine(130, y, 460, y, weave);
        }

        using var handle = Fx.Stroke(new SKColor(0x9A, 0x6A, 0x3A), 16);
        c.DrawArc(new SKRect(170, 760, 420, 1010), 180, 180, false, handle);
        using var cloth = Fx.Fill(new SKColor(0xE0, 0x60, 0x60));
        c.DrawRect(200, 880, 120, 40, cloth);
        using var checks = Fx.Fill(SKColors.White.WithAlpha(170));
        for (var x = 200; x < 320; x += 20)
        {
            c.DrawRect(x, 880, 10, 40, checks);
        }

        // Seed packets fanned out on the grass, each with its flower.
        var colours = new[] { Pal.Rose, Pal.Gold, new SKColor(0x7A, 0x8A, 0xD8), new SKColor(0xE8, 0x8A, 0x4A) };
        for (var i = 0; i < 4; i++)
        {
            c.Save();
            c.RotateDegrees(-20 + (i * 14), 560, 1120);
            var r = new SKRect(500 + (i * 14), 940, 600 + (i * 14), 1090);
            using var paper = Fx.Fill(Pal.Ivory);
            c.DrawRoundRect(r, 6, 6, paper);
            using var edge = Fx.Stroke(Pal.IvoryShade, 3);
            c.DrawRoundRect(r, 6, 6, edge);
            Fx.Rose(c, r.MidX, r.MidY - 10, 22, colours[i], rng);
            c.Restore();
        }

        Fx.Shafts(c, rng, W * 0.8f, -40, H, 120, 4, Pal.Lamp, 0.14f, 22);
    }

    private static void Rosebud(SKCanvas c, Rng rng)
    {
        Fx.VerticalGradient(c, new SKRect(0, 0, W, H), [new SKColor(0xB8, 0xD8, 0xA8), new SKColor(0x5A, 0x8A, 0x5A)]);
        using var bokeh = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16) };
        for (var i = 0; i < 30; i++)
        {
            bokeh.Color = Pal.A(rng.Pick([Pal.Blush, SKColors.White, new SKColor(0xD8, 0xF0, 0xC0)]), rng.Range(0.2f, 0.5f));
            c.DrawCircle(rng.Range(0, W), rng.Range(0, H), rng.Range(20, 60), bokeh);
        }

        using var stem = Fx.Stroke(new SKColor(0x3A, 0x6A, 0x34), 16);
        using var stalk = new SKPath();
        stalk.MoveTo(330, H);
        stalk.CubicTo(360, 1000, 300, 800, 360, 620);
        c.DrawPath(stalk, stem);
        Fx.Leaf(c, 340, 960, 120, -30, new SKColor(0x4A, 0x8A, 0x3A));
        Fx.Leaf(c, 330, 820, 100, 210, new SKColor(0x5A, 0x9A, 0x44));

        // The bud: furled petals held by green sepals, dew on it.
        using var petals = new SKPath();
        petals.MoveTo(360, 380);
        petals.CubicTo(460, 440, 470, 560, 360, 620);
        petals.CubicTo(250, 560, 260, 440, 360, 380);
        petals.Close();
        using var pink = new SKPaint { IsAntialias = true, Shader = Fx.Linear(280, 380, 440, 620, [Pal.Shade(Pal.Rose, 0.4f), Pal.Rose, Pal.RoseDeep]) };
        c.DrawPath(petals, pink);
        using var furl = Fx.Stroke(Pal.RoseDeep, 4);
        c.DrawArc(new SKRect(300, 420, 420, 560), 200, 140, false, furl);
        c.DrawArc(new SKRect(320, 460, 400, 600), 180, 160, false, furl);
        foreach (var a in (ReadOnlySpan<float>)[-40, 0, 40])
        {
            Fx.Leaf(c, 360, 620, 90, 270 + a, new SKColor(0x4A, 0x8A, 0x3A), 0.3f);
        }

        using var dew = Fx.Fill(Pal.A(SKColors.White, 0.8f));
        foreach (var (x, y, r) in new[] { (330f, 480f, 9f), (400f, 520f, 7f), (360f, 580f, 6f), (300f, 900f, 8f) })
        {
            c.DrawCircle(x, y, r, dew);
        }
    }

    private static void ReadingDesk(SKCanvas c, Rng rng)
    {
        // Close to the reading desk: the dark library behind it out of focus.
        Blur(c, x => Backgrounds.Draw(x, "library_night", "preview"), 5);
        Dim(c, 0.45f);
        Table(c, 820, new SKColor(0x5A, 0x3A, 0x2A));

        // The desk lamp's pool of light and the book left open in it.
        using var lamp = Fx.Fill(new SKColor(0x2A, 0x4A, 0x3A));
        c.DrawRect(560, 560, 16, 270, lamp);
        using var shade = new SKPath();
        shade.AddPoly([new SKPoint(500, 560), new SKPoint(640, 560), new SKPoint(600, 490), new SKPoint(540, 490)], true);
        c.DrawPath(shade, lamp);
        Fx.Glow(c, 440, 900, 420, Pal.Lamp, 0.7f);
        Thing(c, rng, Hour.Night, Stills.Book, 380, 940, 0.9f);
    }

    private static void LanternPage(SKCanvas c, Rng rng)
    {
        // Midnight in the corridor: the lantern held up, the library door at the far end.
        Backgrounds.Draw(c, "corridor_night", "preview");
        Dim(c, 0.35f);
        Thing(c, rng, Hour.Night, Stills.Lantern, 250, 760, 0.95f);
        using var light = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Shader = Fx.Radial(250, 780, 420, [Pal.A(Pal.Lamp, 0.35f), Pal.A(Pal.Lamp, 0)]) };
        c.DrawCircle(250, 780, 420, light);
    }

    private static void ScatteredPages(SKCanvas c, Rng rng)
    {
        Table(c, 0, new SKColor(0x6A, 0x48, 0x36));
        using var ink = Fx.Stroke(new SKColor(0x2A, 0x24, 0x34, 0xC0), 2.2f);
        using var paper = Fx.Fill(Pal.Ivory);
        using var edge = Fx.Stroke(Pal.IvoryShade, 2);
        for (var i = 0; i < 6; i++)
        {
            c.Save();
            c.RotateDegrees(rng.Range(-30, 30), 360, 640);
            var x = rng.Range(60, 360);
            var y = rng.Range(80, 760);
            var r = new SKRect(x, y, x + 300, y + 400);
            c.DrawRect(r, paper);
            c.DrawRect(r, edge);
            for (var ly = r.Top + 36; ly < r.Bottom - 20; ly += 26)
            {
                c.DrawLine(r.Left + 24, ly, r.Right - rng.Range(24, 90), ly + rng.Range(-2, 2), ink);
            }

            c.Restore();
        }

        // One page crumpled into a ball, and the pen that wrote them.
        using var ball = new SKPath();
        for (var k = 0; k < 14; k++)
        {
            var a = k * MathF.PI * 2 / 14;
            var rr = 90 + rng.Range(-18, 18);
            var p = new SKPoint(520 + (MathF.Cos(a) * rr), 1060 + (MathF.Sin(a) * rr));
            if (k == 0)
            {
                ball.MoveTo(p);
            }
            else
            {
                ball.LineTo(p);
            }
        }

        ball.Close();
        using var crumpled = new SKPaint { IsAntialias = true, Shader = Fx.Radial(500, 1030, 120, [Pal.Ivory, Pal.IvoryShade, new SKColor(0xB8, 0xA8, 0x90)]) };
        c.DrawPath(ball, crumpled);
        using var crease = Fx.Stroke(new SKColor(0xA8, 0x98, 0x80), 2.5f);
        for (var k = 0; k < 7; k++)
        {
            c.DrawLine(520 + rng.Range(-70, 70), 1060 + rng.Range(-70, 70), 520 + rng.Range(-70, 70), 1060 + rng.Range(-70, 70), crease);
        }

        using var pen = Fx.Stroke(new SKColor(0x1A, 0x16, 0x20), 14);
        c.DrawLine(120, 1180, 330, 980, pen);
        using var nib = Fx.Stroke(Pal.Gold, 6);
        c.DrawLine(330, 980, 352, 958, nib);
        using var blot = Fx.Fill(new SKColor(0x1A, 0x16, 0x30, 0xC0));
        c.DrawCircle(372, 940, 16, blot);
    }

    private static void BoundBook(SKCanvas c, Rng rng)
    {
        Table(c, 0, new SKColor(0x4A, 0x34, 0x2A));
        Fx.Glow(c, 360, 560, 520, Pal.Lamp, 0.35f);

        // The new book square to us: leather cover, gilt border, a briar rose stamped in gold.
        var cover = new SKRect(130, 230, 590, 1050);
        using var shadow = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.5f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20) };
        c.DrawRect(cover.Left + 20, cover.Top + 24, cover.Width, cover.Height, shadow);
        using var pages = Fx.Fill(Pal.IvoryShade);
        c.DrawRect(cover.Left + 10, cover.Top + 10, cover.Width, cover.Height, pages);
        using var leather = new SKPaint { IsAntialias = true, Shader = Fx.Linear(cover.Left, cover.Top, cover.Right, cover.Bottom, [new SKColor(0x7A, 0x22, 0x34), new SKColor(0x4A, 0x12, 0x22)]) };
        c.DrawRoundRect(cover, 10, 10, leather);
        using var spine = Fx.Fill(new SKColor(0x3A, 0x0E, 0x1A));
        c.DrawRect(cover.Left, cover.Top, 40, cover.Height, spine);
        using var gilt = Fx.Stroke(Pal.Gold, 5);
        c.DrawRect(new SKRect(cover.Left + 70, cover.Top + 40, cover.Right - 30, cover.Bottom - 40), gilt);
        using var fine = Fx.Stroke(Pal.Gold, 2);
        c.DrawRect(new SKRect(cover.Left + 84, cover.Top + 54, cover.Right - 44, cover.Bottom - 54), fine);

        // The stamped rose: rings of petals, a stem with thorns and two leaves, all in gold line.
        var cx = cover.MidX + 20;
        var cy = cover.MidY - 60;
        for (var k = 0; k < 4; k++)
        {
            var r = 24 + (k * 22);
            c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), (k * 80) + 20, 290, false, gilt);
        }

        c.DrawLine(cx, cy + 110, cx - 20, cy + 320, gilt);
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            using var leaf = new SKPath();
            leaf.MoveTo(cx - 10, cy + 210);
            leaf.QuadTo(cx + (side * 80), cy + 160, cx + (side * 110), cy + 220);
            leaf.QuadTo(cx + (side * 60), cy + 250, cx - 10, cy + 210);
            c.DrawPath(leaf, gilt);
        }

        using var thorn = Fx.Fill(Pal.Gold);
        for (var k = 0; k < 4; k++)
        {
            var ty = cy + 140 + (k * 46);
            using var th = new SKPath();
            th.AddPoly([new SKPoint(cx - 4 - (k * 4), ty), new SKPoint(cx + 4 - (k * 4), ty + 6), new SKPoint(cx + (k % 2 == 0 ? 18 : -26) - (k * 4), ty - 6)], true);
            c.DrawPath(th, thorn);
        }

        Fx.Motes(c, rng, new SKRect(0, 0, W, H), 30, Pal.Lamp, 2);
    }

    /// <summary>Any other preview: its place, and its keepsake on a table in the foreground.</summary>
    private static void Keepsake(SKCanvas c, Rng rng, string name)
    {
        var lower = name.ToLowerInvariant();
        var hit = Keepsakes.FirstOrDefault(k => lower.Contains(k.Word, StringComparison.Ordinal));
        var scene = Places.PlaceOf(lower) is not null ? lower : hit.Scene ?? rng.Pick(["hall_dusk", "garden_day", "library_night", "terrace_dusk"]);
        Blur(c, x => Backgrounds.Draw(x, scene, "preview:" + name), 4);
        if (hit.Thing is not null)
        {
            Table(c, 900, new SKColor(0x6A, 0x44, 0x34));
            Thing(c, rng, Places.HourOf(scene) ?? Hour.Day, hit.Thing, 360, 880, 0.9f);
        }
    }
}
