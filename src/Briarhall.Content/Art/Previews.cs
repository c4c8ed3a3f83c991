using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// Episode previews: a still life of the next episode's moment, each composed on its own (the gate
/// seen through its bars, the stopped watch fallen on the kitchen floor, the locked box by the rainy window...).
/// A name with no composition of its own shows its place with its keepsake on a table in front.
/// </summary>
internal static class Previews
{
    /// <summary>
    /// The size comes from Backgrounds, so a scene drawn by it needs no scaling here. Many
    /// positions below are plain numbers laid out for 720 × 1280 and would not follow a change of
    /// size.
    /// </summary>
    private const int W = Backgrounds.Width;
    private const int H = Backgrounds.Height;

    private static readonly Dictionary<string, Action<SKCanvas, Rng>> Pictures = new(StringComparer.Ordinal)
    {
        ["pre_prologue_gate"] = Gate,
        ["pre_yunseul_1_pocket_watch"] = FallenWatch,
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

    /// <summary>
    /// The first word found in the name wins, so "music_book" gets the music box and not the book.
    /// Scene is the backdrop used when the name itself holds no place word, and Thing draws the
    /// object around the point it is given.
    /// </summary>
    private static readonly (string Word, string Scene, Action<Stage, float, float> Thing)[] Keepsakes =
    [
        ("watch", "hall_dusk", Stills.Watch), ("music", "bedroom_night", Stills.MusicBox), ("lantern", "corridor_night", Stills.Lantern),
        ("manuscript", "library_night", Stills.Manuscript), ("book", "library_day", Stills.Book), ("letter", "hall_day", Stills.Letter),
        ("tea", "terrace_dusk", Stills.Teacup), ("rose", "greenhouse_day", Stills.RoseStem), ("key", "corridor_dusk", Stills.Key),
    ];

    /// <summary>
    /// Read straight from the table, so a composition added there is listed here with no second
    /// list to keep in step.
    /// </summary>
    public static IEnumerable<string> Composed => Pictures.Keys;

    /// <summary>
    /// FullStage.Render supplies the canvas and turns what the callback draws into the returned
    /// bytes. The composition has to come first, because the finishing layers below are meant to
    /// lie over it.
    /// </summary>
    public static byte[] Paint(string name) => FullStage.Render(W, H, c =>
    {
        // Created afresh for each call, so nothing carries over from an earlier picture. An extra,
        // missing or moved random draw inside a composition shifts the values that follow it, and
        // so alters the rest of that picture.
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
        // The veil is 0.3 opaque at the top, clear at 40 % of the height (y = 512) and 0.5 opaque
        // at the bottom, which leaves the upper middle of the picture brightest.
        c.DrawRect(0, 0, W, H, veil);
        Fx.Vignette(c, W, H, 0.5f, new SKColor(0x20, 0x0A, 0x18));
        // Drawn last so that neither the veil nor the vignette dulls the gilt.
        Fx.GiltFrame(c, W, H);
    });

    /// <summary>Draws a still picture's object at a scale, centred on (x, y).</summary>
    private static void Thing(SKCanvas c, Rng rng, Hour hour, Action<Stage, float, float> thing, float x, float y, float scale)
    {
        c.Save();
        // Moving before scaling keeps x and y in picture units. In the other order an x of 300 at
        // scale 1.25 would land at 375.
        c.Translate(x, y);
        c.Scale(scale);
        // The stage is given the size of a still, not of the preview, because these objects are
        // laid out for that format; the scale above then fits them in. The object is drawn at the
        // origin, which the translation has already moved to (x, y).
        thing(new Stage(c, Stills.Size, Stills.Size, rng, hour), 0, 0);
        c.Restore();
    }

    /// <summary>
    /// Covers the whole canvas as it stands, so call it after the backdrop and before anything that
    /// should stay bright. Without a tint it uses a very dark plum.
    /// </summary>
    private static void Dim(SKCanvas c, float alpha, SKColor? tint = null)
    {
        using var p = Fx.Fill(Pal.A(tint ?? new SKColor(0x10, 0x0A, 0x18), alpha));
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>
    /// Softens just what the callback draws. The drawing goes to a layer of its own, so whatever is
    /// already on the canvas stays sharp.
    /// </summary>
    private static void Blur(SKCanvas c, Action<SKCanvas> draw, float sigma)
    {
        using var p = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(sigma, sigma) };
        c.SaveLayer(p);
        draw(c);
        // The blur takes effect here, when the layer is merged back, so the paint must live until
        // this call.
        c.Restore();
    }

    /// <summary>A tabletop seen at a slant, filling the picture from <paramref name="top"/> down.</summary>
    private static void Table(SKCanvas c, float top, SKColor wood)
    {
        using var p = new SKPaint { Shader = Fx.Linear(0, top, 0, H, [Pal.Shade(wood, 0.15f), Pal.Shade(wood, -0.35f)]) };
        c.DrawRect(0, top, W, H - top, p);
        using var grain = Fx.Stroke(Pal.A(Pal.Shade(wood, -0.5f), 0.35f), 2);
        // Grain lines start 30 below the far edge, lie 46 apart and drop 10 from left to right,
        // which gives the slant. With top at 760 they start at 790, 836, 882 and so on, 11 in all.
        for (var y = top + 30; y < H; y += 46)
        {
            c.DrawLine(0, y, W, y + 10, grain);
        }

        using var edge = Fx.Fill(Pal.Shade(wood, 0.3f));
        // The light strip marks the table's far edge. It comes after the grain so that no line
        // crosses it.
        c.DrawRect(0, top, W, 8, edge);
    }

    private static void Gate(SKCanvas c, Rng rng)
    {
        // The backdrop alone is blurred; the ironwork drawn afterwards stays sharp and so seems
        // close to the viewer.
        Blur(c, x => Backgrounds.Draw(x, "gate_day", "preview"), 2.5f);

        // The iron gate close up: bars, a cross rail with scrolls, spear tips; the house beyond them.
        using var iron = Fx.Fill(new SKColor(0x1E, 0x1A, 0x22));
        using var scroll = Fx.Stroke(new SKColor(0x1E, 0x1A, 0x22), 9);
        // Bars stand at x = 20, 98, 176 and on to 644, nine of them; the next would be at 722,
        // outside the picture.
        for (var x = 20f; x < W; x += 78)
        {
            c.DrawRect(x, 120, 14, H - 120, iron);
            using var tip = new SKPath();
            // The tip is centred on the bar, whose middle is x + 7. Its base at 124 reaches 4
            // below the bar's top at 120, so no gap shows between them.
            tip.AddPoly([new SKPoint(x - 10, 124), new SKPoint(x + 7, 70), new SKPoint(x + 24, 124)], true);
            c.DrawPath(tip, iron);
        }

        c.DrawRect(0, 300, W, 18, iron);
        c.DrawRect(0, 1060, W, 18, iron);
        for (var x = 20f; x < W - 60; x += 78)
        {
            // A scroll fills the 64 between one bar's right edge (x + 14) and the next bar (x +
            // 78). Angles run clockwise from the right, so this is the lower half of the oval
            // under the top rail; the next call draws the upper half above the bottom rail, as its
            // mirror.
            c.DrawArc(new SKRect(x + 14, 318, x + 78, 382), 0, 180, false, scroll);
            c.DrawArc(new SKRect(x + 14, 996, x + 78, 1060), 180, 180, false, scroll);
        }

        // Briar roses climbing the bars on both sides.
        foreach (var side in (ReadOnlySpan<float>)[0, 1])
        {
            var x0 = side == 0 ? 40f : W - 60f;
            // The strands root at x = 40 and x = 660 and lean 120 inwards as they climb, to 160
            // and 540. The sign flips with the side to keep the two symmetrical.
            Fx.IvyStrand(c, rng, new SKPoint(x0, H), new SKPoint(x0 + ((side == 0 ? 1 : -1) * 120), 140), 26, Pal.Ivy, 26);
            for (var i = 0; i < 9; i++)
            {
                // Roses spread up to 140 inwards from the root, so they stay between 40 and 180 on
                // the left and 520 and 660 on the right, and the middle of the gate is left open.
                Fx.Rose(c, x0 + ((side == 0 ? 1 : -1) * rng.Range(0, 140)), rng.Range(200, 1200), rng.Range(18, 30), Pal.Shade(Pal.Rose, rng.Range(-0.1f, 0.4f)), rng);
            }
        }
    }

    private static void FallenWatch(SKCanvas c, Rng rng)
    {
        // The kitchen's terracotta floor seen from above at a slant, where the watch fell and rolled.
        KitchenFloor(c, rng);

        // Daylight from the kitchen window lying across the tiles, the glazing bars' shadows in it.
        Blur(c, x =>
        {
            using var light = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus, Color = Pal.A(new SKColor(0xFF, 0xE8, 0xC0), 0.22f) };
            using var pane = new SKPath();
            pane.AddPoly([new(120, 300), new(640, 240), new(720, 1010), new(60, 1120)], true);
            x.DrawPath(pane, light);
            using var bar = Fx.Stroke(Pal.A(new SKColor(0x40, 0x20, 0x10), 0.25f), 26);
            x.DrawLine(380, 270, 395, 1065, bar);
            x.DrawLine(90, 700, 680, 620, bar);
        }, 14);

        // Her skirt's hem and her shoes at the top of the picture: she stands where it slipped from her.
        var look = Figures.LookOf("A");
        Hem(c, look.Outfits[0].Main);

        // The watch on the floor, its lid sprung open, stopped at 3:17; the chain trailing loose.
        using var chain = new SKPath();
        chain.MoveTo(506, 560);
        chain.CubicTo(580, 600, 640, 700, 590, 800);
        chain.CubicTo(550, 880, 580, 960, 650, 990);
        Chain(c, chain);
        Thing(c, rng, Hour.Day, Stills.Watch, 270, 752, 0.8f);
        Fx.Motes(c, rng, new SKRect(80, 260, 700, 1100), 50, new SKColor(0xFF, 0xF0, 0xD8), 2.2f);
    }

    /// <summary>Terracotta tiles laid on the diagonal, in perspective: larger near the bottom of the picture.</summary>
    private static void KitchenFloor(SKCanvas c, Rng rng)
    {
        Fx.VerticalGradient(c, new SKRect(0, 0, W, H), [new SKColor(0x8A, 0x4E, 0x36), new SKColor(0xA8, 0x64, 0x46)]);
        const float horizon = -1100, focal = 2400, spread = 760;
        SKPoint At(float u, float z) => new((W / 2f) + (u * spread / z), horizon + (focal / z));
        using var grout = Fx.Stroke(new SKColor(0x6A, 0x3C, 0x2A), 3);
        for (var i = -20; i <= 20; i++)
        {
            for (var j = 0; j < 28; j++)
            {
                // A diamond round (u, z) on the floor.
                var u = (i + ((j % 2) * 0.5f)) * 0.24f;
                var z = 0.98f + (j * 0.06f);
                var tile = new SKPoint[] { At(u, z - 0.06f), At(u + 0.12f, z), At(u, z + 0.06f), At(u - 0.12f, z) };
                if (tile.All(p => p.Y < 0) || tile.All(p => p.X < -40 || p.X > W + 40))
                {
                    continue;
                }

                var shade = rng.Range(-0.12f, 0.1f);
                using var fill = new SKPaint
                {
                    IsAntialias = true,
                    Shader = Fx.Linear(tile[0].X, tile[0].Y, tile[2].X, tile[2].Y, [Pal.Shade(new SKColor(0xBE, 0x72, 0x4E), shade + 0.06f), Pal.Shade(new SKColor(0xA6, 0x5E, 0x40), shade)]),
                };
                using var path = new SKPath();
                path.AddPoly(tile, true);
                c.DrawPath(path, fill);
                c.DrawPath(path, grout);
            }
        }

        // The nearer floor is darker, away from the window.
        using var shade2 = new SKPaint { Shader = Fx.Linear(0, H * 0.6f, 0, H, [Pal.A(SKColors.Black, 0), Pal.A(SKColors.Black, 0.3f)]) };
        c.DrawRect(0, 0, W, H, shade2);
    }

    private static void Chain(SKCanvas c, SKPath path)
    {
        using var measure = new SKPathMeasure(path);
        using var link = Fx.Stroke(new SKColor(0xC8, 0xCC, 0xD6), 3.5f);
        using var dark = Fx.Stroke(new SKColor(0x50, 0x54, 0x60), 3.5f);
        var i = 0;
        for (var d = 0f; d < measure.Length; d += 11, i++)
        {
            measure.GetPositionAndTangent(d, out var p, out var t);
            var a = MathF.Atan2(t.Y, t.X) * 180 / MathF.PI;
            c.Save();
            c.Translate(p.X + 2, p.Y + 3);
            c.RotateDegrees(a);
            using var shadow = Fx.Stroke(Pal.A(SKColors.Black, 0.25f), 3.5f);
            c.DrawOval(0, 0, 7, i % 2 == 0 ? 4.5f : 1.8f, shadow);
            c.Restore();
            c.Save();
            c.Translate(p.X, p.Y);
            c.RotateDegrees(a);
            c.DrawOval(0, 0, 7, i % 2 == 0 ? 4.5f : 1.8f, i % 2 == 0 ? link : dark);
            c.Restore();
        }

        // The bar that fastened it to her waistcoat, at the loose end.
        measure.GetPositionAndTangent(measure.Length, out var end, out _);
        using var bar = Fx.Fill(new SKColor(0xD8, 0xDC, 0xE4));
        c.DrawRoundRect(new SKRect(end.X - 4, end.Y - 18, end.X + 4, end.Y + 18), 4, 4, bar);
    }

    /// <summary>The hem of the black uniform skirt across the top, a lace petticoat edge and two shoes under it.</summary>
    private static void Hem(SKCanvas c, SKColor cloth)
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = Pal.A(SKColors.Black, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 22) };
        c.DrawOval(470, 250, 260, 70, shadow);

        // Shoes first: black leather, toes towards us, a glint on each.
        foreach (var (x, y, a) in new[] { (420f, 208f, -10f), (540f, 200f, 14f) })
        {
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(a);
            // A rounded toe seen from above, its sole's edge showing round it, a strap across the instep.
            using var toe = new SKPath();
            toe.MoveTo(-26, -22);
            toe.LineTo(-27, 2);
            toe.CubicTo(-27, 22, -14, 30, 0, 30);
            toe.CubicTo(14, 30, 27, 22, 27, 2);
            toe.LineTo(26, -22);
            toe.Close();
            using var sole = Fx.Stroke(new SKColor(0x4A, 0x40, 0x44), 5);
            c.DrawPath(toe, sole);
            using var shoe = new SKPaint { IsAntialias = true, Shader = Fx.Radial(-8, 6, 40, [new SKColor(0x44, 0x3A, 0x46), new SKColor(0x0C, 0x0A, 0x10)]) };
            c.DrawPath(toe, shoe);
            using var strap = Fx.Stroke(new SKColor(0x24, 0x1E, 0x26), 6);
            c.DrawLine(-26, -8, 26, -8, strap);
            using var button = Fx.Fill(new SKColor(0x9A, 0x90, 0x98));
            c.DrawCircle(18, -8, 3, button);
            using var glint = Fx.Fill(Pal.A(SKColors.White, 0.45f));
            c.DrawOval(-9, 14, 8, 4, glint);
            c.Restore();
        }

        // The petticoat's lace a little below the skirt.
        using var lace = Fx.Fill(new SKColor(0xF2, 0xEE, 0xE8));
        using var laceLine = Fx.Stroke(new SKColor(0xB8, 0xB0, 0xA8), 2);
        using var lacePath = new SKPath();
        lacePath.MoveTo(250, -10);
        for (var k = 0; k <= 16; k++)
        {
            var x = 250 + (k * 32);
            var y = 188 + (MathF.Sin(k * 0.55f) * 10) - (k * 2.5f);
            lacePath.QuadTo(x - 16, y + 16, x, y);
        }

        lacePath.LineTo(W + 20, -10);
        lacePath.Close();
        c.DrawPath(lacePath, lace);
        c.DrawPath(lacePath, laceLine);

        // The skirt: deep folds, the hem rising and falling with them.
        using var skirt = new SKPath();
        skirt.MoveTo(230, -10);
        var folds = new List<float>();
        for (var k = 0; k <= 10; k++)
        {
            var x = 230 + (k * 52);
            var y = 168 + (k % 2 == 0 ? 14 : -4) - (k * 3);
            skirt.QuadTo(x - 26, y + (k % 2 == 0 ? -10 : 16), x, y);
            folds.Add(x);
        }

        skirt.LineTo(W + 20, -10);
        skirt.Close();
        using var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -10, 0, 190, [Pal.Shade(cloth, 0.08f), Pal.Shade(cloth, -0.2f)]) };
        c.DrawPath(skirt, fill);
        using var fold = Fx.Stroke(Pal.A(Pal.Shade(cloth, 0.22f), 0.6f), 4);
        using var foldDark = Fx.Stroke(Pal.A(SKColors.Black, 0.5f), 5);
        for (var k = 1; k < folds.Count; k += 2)
        {
            c.DrawLine(folds[k] - 6, 0, folds[k], 150 - (k * 3), fold);
            c.DrawLine(folds[k] + 18, 0, folds[k] + 24, 160 - (k * 3), foldDark);
        }
    }

    private static void LockedBox(SKCanvas c, Rng rng)
    {
        // Grandmother's room on the rainy morning, out of focus behind the dressing table.
        Blur(c, x => Backgrounds.Draw(x, "grandmother_room_rain", "preview"), 7);
        Dim(c, 0.2f, new SKColor(0x30, 0x34, 0x48));

        // The window behind the dressing table, grey daylight and rain running down its panes.
        var room = new Stage(c, W, H, rng, Hour.Day) { Rainy = true };
        room.Window(new SKRect(150, 150, 570, 700), columns: 2, rows: 3);
        Beads(c, rng, new SKRect(150, 150, 570, 700));
        using (var grey = Fx.Fill(Pal.A(new SKColor(0x5A, 0x64, 0x7A), 0.22f)))
        {
            c.DrawRect(0, 0, W, 780, grey);
        }

        // The dressing table's top with a lace runner, and the locked box on it, dust on its lid.
        Table(c, 780, new SKColor(0x6A, 0x44, 0x34));
        using (var runner = Fx.Fill(Pal.A(Pal.Ivory, 0.85f)))
        {
            using var path = new SKPath();
            path.AddPoly([new(90, 800), new(630, 800), new(700, 1100), new(20, 1100)], true);
            c.DrawPath(path, runner);
        }

        using (var scallop = Fx.Stroke(Pal.A(Pal.IvoryShade, 0.9f), 3))
        {
            for (var x = 30f; x < 700; x += 34)
            {
                c.DrawArc(new SKRect(x, 1086, x + 34, 1116), 0, 180, false, scallop);
            }
        }

        Thing(c, rng, Hour.Day, Stills.MusicBox, 360, 860, 1.0f);

        // A small perfume bottle and the lavender's vase at the table's far edge, softly out of focus.
        Blur(c, x =>
        {
            using var glass = Fx.Fill(Pal.A(new SKColor(0xC8, 0xB8, 0xD8), 0.7f));
            x.DrawOval(620, 780, 30, 40, glass);
            x.DrawRect(610, 720, 20, 24, glass);
            using var vase = Fx.Fill(new SKColor(0xE0, 0xD8, 0xCC));
            x.DrawOval(96, 760, 38, 56, vase);
            using var stem = Fx.Stroke(new SKColor(0x6A, 0x7A, 0x5A), 4);
            using var bloom = Fx.Fill(new SKColor(0x9A, 0x80, 0xC0));
            for (var i = 0; i < 7; i++)
            {
                var tx = 70 + (i * 9) + rng.Range(-4, 4);
                var ty = 600 + rng.Range(-20, 20);
                x.DrawLine(96, 720, tx, ty, stem);
                for (var k = 0; k < 5; k++)
                {
                    x.DrawOval(tx + rng.Range(-2, 2), ty + (k * 10), 5, 7, bloom);
                }
            }
        }, 3);

        Fx.Motes(c, rng, new SKRect(0, 600, W, 1100), 60, new SKColor(0xE8, 0xDC, 0xC8), 2.5f);
    }

    /// <summary>Raindrops clinging to the glass, each a bead with a light side and a short run below it.</summary>
    private static void Beads(SKCanvas c, Rng rng, SKRect glass)
    {
        using var run = Fx.Stroke(Pal.A(new SKColor(0xE8, 0xF0, 0xFA), 0.35f), 2);
        using var bead = Fx.Fill(Pal.A(new SKColor(0x9A, 0xA8, 0xC0), 0.8f));
        using var shine = Fx.Fill(Pal.A(SKColors.White, 0.8f));
        for (var i = 0; i < 70; i++)
        {
            var x = rng.Range(glass.Left + 8, glass.Right - 8);
            var y = rng.Range(glass.Top + 8, glass.Bottom - 30);
            var r = rng.Range(2.5f, 6);
            if (rng.Chance(0.4f))
            {
                c.DrawLine(x, y - rng.Range(20, 70), x + rng.Range(-2, 2), y, run);
            }

            c.DrawCircle(x, y, r, bead);
            c.DrawCircle(x - (r * 0.35f), y - (r * 0.35f), r * 0.35f, shine);
        }
    }

    private static void DustSheets(SKCanvas c, Rng rng)
    {
        // The ballroom at night while the ball is got ready: the ladder, the chairs still under their sheets.
        Blur(c, x => Backgrounds.Draw(x, "ballroom_night_sheets", "preview"), 4);
        Dim(c, 0.15f);

        // Close to us, one gilt chair with its dust sheet half pulled off and sliding to the floor.
        SheetedChair(c, 300, 760, 1.0f, false);

        // Another behind it, still under its sheet.
        SheetedChair(c, 585, 690, 0.7f, true);

        // Candlelight from the lit chandelier falling across them, dust in it.
        Fx.Shafts(c, rng, W * 0.25f, -40, H, 100, 4, Pal.Lamp, 0.16f, 18);
        Fx.Motes(c, rng, new SKRect(0, 200, W, 1200), 90, Pal.Lamp, 2.5f);
    }

    /// <summary>A gilt ballroom chair, its oval back and seat in red velvet, standing at (x, y) (the seat's front edge).</summary>
    private static void SheetedChair(SKCanvas c, float x, float y, float scale, bool covered)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        var gilt = new SKColor(0xC8, 0xA0, 0x50);
        var velvet = new SKColor(0x8A, 0x22, 0x3A);
        using var giltPaint = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-120, -300, 120, 300, [Pal.Shade(gilt, 0.35f), gilt, Pal.Shade(gilt, -0.45f)]) };
        using var giltLine = Fx.Stroke(Pal.Shade(gilt, -0.6f), 2);

        using (var shadow = new SKPaint { IsAntialias = true, Color = Pal.A(SKColors.Black, 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20) })
        {
            c.DrawOval(0, 250, 190, 36, shadow);
        }

        if (!covered)
        {
            // Cabriole legs: curving out at the knee, in at the ankle, a little foot.
            foreach (var (lx, lean) in new[] { (-110f, -1f), (110f, 1f), (-70f, -0.5f), (70f, 0.5f) })
            {
                using var leg = new SKPath();
                leg.MoveTo(lx - 12, 40);
                leg.CubicTo(lx + (lean * 34), 90, lx - (lean * 20), 180, lx + (lean * 8), 240);
                leg.LineTo(lx + (lean * 8) + 16, 244);
                leg.CubicTo(lx - (lean * 6) + 12, 180, lx + (lean * 40) + 10, 90, lx + 14, 40);
                leg.Close();
                c.DrawPath(leg, giltPaint);
                c.DrawPath(leg, giltLine);
            }

            // The oval back: a gilt frame round a velvet pad, a carved crest on top.
            using var backFrame = new SKPath();
            backFrame.AddOval(new SKRect(-100, -330, 100, -40));
            c.DrawPath(backFrame, giltPaint);
            c.DrawPath(backFrame, giltLine);
            using var pad = new SKPaint { IsAntialias = true, Shader = Fx.Radial(-30, -220, 160, [Pal.Shade(velvet, 0.25f), velvet, Pal.Shade(velvet, -0.4f)]) };
            c.DrawOval(new SKRect(-80, -310, 80, -60), pad);
            Emblems.Rose(c, 0, -336, 16, new Emblems.Relief(gilt, Pal.Shade(gilt, -0.6f), Pal.Shade(gilt, 0.5f)), stem: false);

            // The seat: a velvet cushion on a gilt rail.
            using var rail = new SKPath();
            rail.AddPoly([new(-135, 10), new(135, 10), new(120, 50), new(-120, 50)], true);
            c.DrawPath(rail, giltPaint);
            c.DrawPath(rail, giltLine);
            using var seat = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -50, 0, 20, [Pal.Shade(velvet, 0.3f), Pal.Shade(velvet, -0.2f)]) };
            using var seatPath = new SKPath();
            seatPath.MoveTo(-140, 14);
            seatPath.CubicTo(-140, -30, -100, -50, 0, -52);
            seatPath.CubicTo(100, -50, 140, -30, 140, 14);
            seatPath.Close();
            c.DrawPath(seatPath, seat);
        }

        // The sheet: over the whole chair, or pulled off its left side and slipping down to the right.
        using var cloth = new SKPath();
        if (covered)
        {
            cloth.MoveTo(-60, -330);
            cloth.CubicTo(-20, -360, 40, -360, 80, -330);
            cloth.CubicTo(120, -250, 110, -100, 150, 0);
            cloth.CubicTo(175, 80, 185, 180, 200, 250);
            cloth.QuadTo(100, 268, 0, 256);
            cloth.QuadTo(-100, 268, -200, 250);
            cloth.CubicTo(-185, 180, -175, 80, -150, 0);
            cloth.CubicTo(-110, -100, -120, -250, -60, -330);
        }
        else
        {
            // Hanging from the top of the back, along its right half, over the seat's end and down to a
            // pool on the floor; its pulled edge runs down the middle of the back and across the seat.
            cloth.MoveTo(-6, -330);
            cloth.CubicTo(40, -338, 90, -300, 102, -220);
            cloth.CubicTo(110, -150, 120, -60, 146, 6);
            cloth.CubicTo(172, 90, 200, 180, 232, 248);
            cloth.QuadTo(190, 272, 120, 266);
            cloth.QuadTo(60, 276, 0, 262);
            cloth.CubicTo(10, 200, 30, 120, 10, 60);
            cloth.CubicTo(-10, 30, -40, 20, -60, 8);
            cloth.CubicTo(-40, -20, -10, -40, -4, -70);
            cloth.CubicTo(4, -140, -14, -240, -6, -330);
        }

        cloth.Close();
        var b = cloth.Bounds;
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(b.Left, b.Top, b.Right, b.Bottom, [new SKColor(0xE0, 0xDE, 0xE6), new SKColor(0xB4, 0xB2, 0xC2), new SKColor(0x78, 0x76, 0x8E)]) })
        {
            c.DrawPath(cloth, fill);
        }

        // Folds: soft shadowed troughs running down the fall of the cloth, each with a lit ridge beside it.
        c.Save();
        c.ClipPath(cloth, antialias: true);
        using var trough = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = Pal.A(new SKColor(0x6A, 0x60, 0x60), 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
        using var ridge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Pal.A(SKColors.White, 0.4f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        for (var k = 0; k < 5; k++)
        {
            var t = k / 4f;
            var top = new SKPoint(b.Left + (b.Width * (0.25f + (t * 0.5f))), b.Top + 40);
            var bottom = new SKPoint(b.Left + (b.Width * (0.05f + (t * 0.9f))), b.Bottom);
            using var fold = new SKPath();
            fold.MoveTo(top);
            fold.CubicTo(top.X + 10, b.MidY - 40, bottom.X - 20, b.MidY + 60, bottom.X, bottom.Y);
            c.DrawPath(fold, trough);
            c.Save();
            c.Translate(-12, 0);
            c.DrawPath(fold, ridge);
            c.Restore();
        }

        c.Restore();
        using var hem = Fx.Stroke(new SKColor(0x9A, 0x90, 0x88), 2.5f);
        c.DrawPath(cloth, hem);
        c.Restore();
    }

    private static void TwoCups(SKCanvas c, Rng rng)
    {
        Backgrounds.Draw(c, "terrace_dusk", "preview");

        // The balustrade's rail close up, two cups side by side on it.
        using var stone = new SKPaint { Shader = Fx.Linear(0, 900, 0, 1000, [new SKColor(0xE8, 0xD4, 0xC0), new SKColor(0xA8, 0x90, 0x80)]) };
        c.DrawRect(0, 900, W, 100, stone);
        using var under = new SKPaint { Shader = Fx.Linear(0, 1000, 0, H, [new SKColor(0x8A, 0x70, 0x66), new SKColor(0x4A, 0x38, 0x3A)]) };
        // Together with the rail above it, this covers the backdrop from y = 900 down, so the
        // terrace shows only above the rail.
        c.DrawRect(0, 1000, W, H - 1000, under);
        Thing(c, rng, Hour.Dusk, Stills.Teacup, 220, 830, 0.62f);
        // The second cup is a little lower and smaller than the first, so the pair does not look
        // like one cup copied.
        Thing(c, rng, Hour.Dusk, Stills.Teacup, 500, 850, 0.58f);
    }

    private static void BareBush(SKCanvas c, Rng rng)
    {
        // Close to the old rose in the middle of the greenhouse, the aisle and the glass soft behind it.
        Blur(c, x => Backgrounds.Draw(x, "greenhouse_day", "preview"), 9);
        Dim(c, 0.08f);
        Fx.Shafts(c, rng, W * 0.7f, -40, H, 118, 5, new SKColor(0xFF, 0xF4, 0xD8), 0.16f, 30);

        // Sunlight through the panes breaking into a faint rainbow on the bed's edge.
        using (var rainbow = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
        {
            var bands = new[] { new SKColor(0xFF, 0x60, 0x60), new SKColor(0xFF, 0xC0, 0x50), new SKColor(0x90, 0xE0, 0x70), new SKColor(0x60, 0xA0, 0xFF), new SKColor(0xB0, 0x70, 0xFF) };
            for (var k = 0; k < bands.Length; k++)
            {
                rainbow.Color = Pal.A(bands[k], 0.14f);
                c.DrawRect(420 + (k * 16), 1040, 16, 90, rainbow);
            }
        }

        // The raised bed: a brick kerb round dark soil.
        var kerb = new SKRect(20, 1060, W - 20, H);
        using (var brick = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, kerb.Top, 0, kerb.Bottom, [new SKColor(0xB0, 0x5E, 0x44), new SKColor(0x6A, 0x34, 0x28)]) })
        {
            c.DrawRect(kerb.Left, kerb.Top + 30, kerb.Width, kerb.Height, brick);
        }

        using (var mortar = Fx.Stroke(new SKColor(0x5A, 0x2E, 0x24), 3))
        {
            for (var row = 0; row < 6; row++)
            {
                var y = kerb.Top + 30 + (row * 34);
                c.DrawLine(kerb.Left, y, kerb.Right, y, mortar);
                for (var x = kerb.Left + ((row % 2) * 40); x < kerb.Right; x += 80)
                {
                    c.DrawLine(x, y, x, y + 34, mortar);
                }
            }
        }

        using (var soil = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, kerb.Top, 0, kerb.Top + 40, [new SKColor(0x4A, 0x32, 0x26), new SKColor(0x2E, 0x1E, 0x18)]) })
        {
            c.DrawOval(new SKRect(kerb.Left + 10, kerb.Top - 14, kerb.Right - 10, kerb.Top + 50), soil);
        }

        // The iron arch the old rose is trained over, painted green long ago.
        using var arch = new SKPath();
        arch.MoveTo(96, 1090);
        arch.LineTo(96, 640);
        arch.ArcTo(new SKRect(96, 376, 624, 904), 180, 180, false);
        arch.LineTo(624, 1090);
        using (var iron = Fx.Stroke(new SKColor(0x2C, 0x40, 0x34), 18))
        {
            c.DrawPath(arch, iron);
        }

        using (var ironLit = Fx.Stroke(Pal.A(new SKColor(0x8A, 0xA8, 0x90), 0.5f), 4))
        {
            c.Save();
            c.Translate(-4, -3);
            c.DrawPath(arch, ironLit);
            c.Restore();
        }

        // Old canes from one gnarled stump: up round the arch and over it, thorny, sparse in leaf, not one bud.
        var canes = new (SKPoint[] Points, float Foot, float Tip)[]
        {
            ([new(352, 1090), new(330, 960), new(150, 860), new(110, 640), new(170, 430), new(330, 370), new(470, 392)], 30, 6),
            ([new(372, 1090), new(410, 940), new(590, 830), new(612, 620), new(560, 470), new(500, 430)], 26, 5),
            ([new(360, 1090), new(300, 1000), new(210, 980), new(150, 1010)], 16, 5),
        };
        foreach (var (points, foot, tip) in canes)
        {
            using var cane = new SKPath();
            cane.MoveTo(points[0]);
            for (var i = 1; i + 1 < points.Length; i++)
            {
                var mid = new SKPoint((points[i].X + points[i + 1].X) / 2, (points[i].Y + points[i + 1].Y) / 2);
                cane.QuadTo(points[i], i + 2 == points.Length ? points[i + 1] : mid);
            }

            Stem(c, cane, foot, tip, new SKColor(0x5A, 0x46, 0x32), new SKColor(0x6A, 0x6A, 0x3E));
            using var measure = new SKPathMeasure(cane);
            for (var d = 70f; d < measure.Length - 30; d += 58)
            {
                measure.GetPositionAndTangent(d, out var p, out var t);
                Thorn(c, p, t, (int)(d / 58) % 2 == 0 ? 1 : -1, foot * 0.45f);
            }
        }

        // The stump where the canes part, thick with age.
        using (var stump = new SKPaint { IsAntialias = true, Shader = Fx.Linear(330, 0, 400, 0, [new SKColor(0x6A, 0x54, 0x3C), new SKColor(0x3A, 0x2C, 0x20)]) })
        {
            c.DrawRoundRect(new SKRect(334, 1030, 392, 1100), 18, 18, stump);
        }

        // Twine ties where the canes meet the arch.
        using (var twine = Fx.Stroke(new SKColor(0xC8, 0xB0, 0x80), 4))
        {
            foreach (var (x, y) in new[] { (112f, 700f), (138f, 520f), (600f, 700f), (590f, 540f) })
            {
                c.DrawOval(x, y, 16, 7, twine);
            }
        }

        // A few leaves, sparse and dull, as on a plant that has stopped flowering.
        foreach (var (x, y, angle, size) in new[] { (150f, 760f, 200f, 0.62f), (210f, 430f, -60f, 0.55f), (400f, 372f, -110f, 0.5f), (600f, 760f, -20f, 0.58f), (560f, 500f, 40f, 0.45f), (250f, 990f, 150f, 0.5f) })
        {
            CompoundLeaf(c, new SKPoint(x, y), angle, 150 * size, rng);
        }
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

        // The broken pane up in the corner: a jagged hole, cracks running out from it, rain pouring in.
        var centre = new SKPoint(560, 190);
        var hole = new SKPoint[11];
        for (var k = 0; k < hole.Length; k++)
        {
            var a = k * MathF.Tau / hole.Length;
            var r = (k % 2 == 0 ? 110 : 62) + rng.Range(-14, 14);
            hole[k] = new SKPoint(centre.X + (MathF.Cos(a) * r), centre.Y + (MathF.Sin(a) * r * 0.85f));
        }

        using var holePath = new SKPath();
        holePath.AddPoly(hole, true);
        c.Save();
        c.ClipRect(new SKRect(366, 0, W, 420));
        using (var night = new SKPaint { IsAntialias = true, Shader = Fx.Radial(centre.X, centre.Y, 120, [new SKColor(0x0A, 0x10, 0x1C), new SKColor(0x16, 0x1E, 0x2C)]) })
        {
            c.DrawPath(holePath, night);
        }

        using (var pour = Fx.Stroke(Pal.A(new SKColor(0xE0, 0xEC, 0xFA), 0.5f), 2))
        {
            for (var i = 0; i < 40; i++)
            {
                var x = centre.X + rng.Range(-80, 80);
                var y = centre.Y + rng.Range(-70, 40);
                c.DrawLine(x, y, x - 6, y + rng.Range(40, 110), pour);
            }
        }

        using (var shard = Fx.Stroke(Pal.A(new SKColor(0xC8, 0xD8, 0xE8), 0.85f), 3))
        {
            c.DrawPath(holePath, shard);
        }

        using (var crack = Fx.Stroke(Pal.A(new SKColor(0xD8, 0xE4, 0xF0), 0.7f), 1.8f))
        {
            foreach (var p in hole)
            {
                using var line = new SKPath();
                var dir = new SKPoint(p.X - centre.X, p.Y - centre.Y);
                var len = MathF.Sqrt((dir.X * dir.X) + (dir.Y * dir.Y));
                line.MoveTo(p);
                var q = p;
                for (var j = 0; j < 3; j++)
                {
                    q = new SKPoint(q.X + (dir.X / len * rng.Range(25, 50)) + rng.Range(-10, 10), q.Y + (dir.Y / len * rng.Range(25, 50)) + rng.Range(-10, 10));
                    line.LineTo(q);
                }

                c.DrawPath(line, crack);
            }
        }

        c.Restore();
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
        // The greenhouse on the morning of the party, far out of focus: glass, green and early sun.
        Blur(c, x => Backgrounds.Draw(x, "greenhouse_day_bud", "preview"), 12);
        using (var bokeh = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) })
        {
            for (var i = 0; i < 26; i++)
            {
                bokeh.Color = Pal.A(rng.Pick([SKColors.White, new SKColor(0xFF, 0xF0, 0xC8), new SKColor(0xD8, 0xF0, 0xC0)]), rng.Range(0.15f, 0.4f));
                c.DrawCircle(rng.Range(0, W), rng.Range(0, H * 0.7f), rng.Range(16, 46), bokeh);
            }
        }

        // The iron arch the old rose is trained over, soft behind the cane.
        Blur(c, x =>
        {
            using var iron = Fx.Stroke(new SKColor(0x2E, 0x3A, 0x32), 26);
            using var arch = new SKPath();
            arch.MoveTo(-40, 980);
            arch.CubicTo(120, 420, 520, 200, W + 60, 330);
            x.DrawPath(arch, iron);
        }, 5);

        Fx.Shafts(c, rng, 40, -40, H, 58, 4, Pal.Lamp, 0.14f, 40);

        // The old cane: woody and thorny, from the bed below up to its young green tip.
        using var cane = new SKPath();
        cane.MoveTo(140, H + 20);
        cane.CubicTo(150, 1000, 330, 900, 330, 760);
        cane.CubicTo(330, 650, 400, 590, 430, 520);
        Stem(c, cane, 30, 12, new SKColor(0x6A, 0x5A, 0x3E), new SKColor(0x5A, 0x8A, 0x44));
        using (var measure = new SKPathMeasure(cane))
        {
            for (var d = 120f; d < measure.Length - 80; d += 95)
            {
                measure.GetPositionAndTangent(d, out var p, out var t);
                var side = ((int)(d / 95) % 2 == 0) ? 1 : -1;
                Thorn(c, p, t, side, d < measure.Length * 0.5f ? 18 : 12);
            }

            // Compound leaves off the cane, each a stalk with leaflets in pairs and one at its end.
            foreach (var (at, angle, size) in new[] { (0.3f, -30f, 1.0f), (0.5f, 200f, 0.9f), (0.72f, -55f, 0.75f) })
            {
                measure.GetPositionAndTangent(measure.Length * at, out var p, out _);
                CompoundLeaf(c, p, angle, 150 * size, rng);
            }
        }

        // The bud at the tip, a little swollen since yesterday but shut tight in its sepals.
        Bud(c, 438, 468, 1.35f);

        // Dew on the bud and the leaves, each drop with a bright point.
        using var drop = Fx.Fill(Pal.A(new SKColor(0xE8, 0xF4, 0xFF), 0.55f));
        using var point = Fx.Fill(Pal.A(SKColors.White, 0.95f));
        foreach (var (x, y, r) in new[] { (432f, 452f, 7f), (462f, 486f, 5f), (452f, 420f, 4f), (300f, 800f, 6f), (520f, 650f, 5f), (210f, 900f, 5f) })
        {
            c.DrawCircle(x, y, r, drop);
            c.DrawCircle(x - (r * 0.35f), y - (r * 0.35f), r * 0.3f, point);
        }
    }

    /// <summary>A stem along a path, thick and woody at its foot and green and thin at its tip, lit along one side.</summary>
    internal static void Stem(SKCanvas c, SKPath path, float foot, float tip, SKColor wood, SKColor green)
    {
        using var measure = new SKPathMeasure(path);
        const int steps = 80;
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        var shine = new SKPath();
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            measure.GetPositionAndTangent(measure.Length * t, out var p, out var tan);
            var half = (foot + ((tip - foot) * t)) / 2;
            var n = new SKPoint(-tan.Y, tan.X);
            left.Add(new SKPoint(p.X - (n.X * half), p.Y - (n.Y * half)));
            right.Add(new SKPoint(p.X + (n.X * half), p.Y + (n.Y * half)));
            var lit = new SKPoint(p.X - (n.X * half * 0.45f), p.Y - (n.Y * half * 0.45f));
            if (i == 0)
            {
                shine.MoveTo(lit);
            }
            else
            {
                shine.LineTo(lit);
            }
        }

        right.Reverse();
        using var body = new SKPath();
        body.AddPoly([.. left, .. right], true);
        measure.GetPositionAndTangent(0, out var start, out _);
        measure.GetPositionAndTangent(measure.Length, out var end, out _);
        using var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(start.X, start.Y, end.X, end.Y, [Pal.Shade(wood, -0.2f), wood, green]) };
        c.DrawPath(body, fill);
        using var edge = Fx.Stroke(Pal.A(SKColors.Black, 0.3f), 1.5f);
        c.DrawPath(body, edge);
        using var light = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = Math.Max(2, tip * 0.3f),
            StrokeCap = SKStrokeCap.Round,
            Shader = Fx.Linear(start.X, start.Y, end.X, end.Y, [Pal.A(Pal.Shade(wood, 0.4f), 0.6f), Pal.A(Pal.Shade(green, 0.45f), 0.8f)]),
        };
        c.DrawPath(shine, light);
        shine.Dispose();
    }

    internal static void Thorn(SKCanvas c, SKPoint at, SKPoint tangent, int side, float size)
    {
        var n = new SKPoint(-tangent.Y * side, tangent.X * side);
        using var thorn = new SKPath();
        thorn.MoveTo(at.X - (tangent.X * size * 0.5f), at.Y - (tangent.Y * size * 0.5f));
        thorn.QuadTo(at.X + (n.X * size * 0.8f), at.Y + (n.Y * size * 0.8f), at.X + (n.X * size * 1.1f) + (tangent.X * size * 0.5f), at.Y + (n.Y * size * 1.1f) + (tangent.Y * size * 0.5f));
        thorn.LineTo(at.X + (tangent.X * size * 0.5f), at.Y + (tangent.Y * size * 0.5f));
        thorn.Close();
        using var fill = Fx.Fill(new SKColor(0x8A, 0x4A, 0x3A));
        c.DrawPath(thorn, fill);
    }

    internal static void CompoundLeaf(SKCanvas c, SKPoint at, float angleDeg, float length, Rng rng)
    {
        c.Save();
        c.Translate(at.X, at.Y);
        c.RotateDegrees(angleDeg);
        using var stalk = Fx.Stroke(new SKColor(0x5A, 0x7A, 0x3C), 4);
        c.DrawLine(0, 0, length, 0, stalk);
        var leaflets = new List<(float X, float Angle, float Size)> { (length, 0, 0.5f) };
        for (var k = 0; k < 2; k++)
        {
            var x = length * (0.45f + (k * 0.28f));
            leaflets.Add((x, -58, 0.42f - (k * 0.04f)));
            leaflets.Add((x, 58, 0.42f - (k * 0.04f)));
        }

        foreach (var (x, a, size) in leaflets)
        {
            var len = length * size;
            c.Save();
            c.Translate(x, 0);
            c.RotateDegrees(a + rng.Range(-6, 6));
            using var leaf = Emblems.LeafPath(len, len * 0.3f, 7);
            using var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -len * 0.3f, 0, len * 0.3f, [new SKColor(0x6A, 0x9A, 0x4A), new SKColor(0x3A, 0x64, 0x30)]) };
            c.DrawPath(leaf, fill);
            using var edge = Fx.Stroke(Pal.A(new SKColor(0x2A, 0x48, 0x22), 0.6f), 1.5f);
            c.DrawPath(leaf, edge);
            using var rib = Fx.Stroke(Pal.A(new SKColor(0xB8, 0xD8, 0x90), 0.7f), 2);
            c.DrawLine(len * 0.05f, 0, len * 0.85f, 0, rib);
            c.Restore();
        }

        c.Restore();
    }

    /// <summary>A closed rosebud pointing up-right from (x, y): green sepals wrapped round it, a sliver of pink at its tip.</summary>
    private static void Bud(SKCanvas c, float x, float y, float scale)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        c.RotateDegrees(18);

        // The swelling at the foot of the bud where it meets the stem.
        using var hip = new SKPaint { IsAntialias = true, Shader = Fx.Radial(-6, 40, 26, [new SKColor(0x7A, 0xA8, 0x50), new SKColor(0x3E, 0x6A, 0x30)]) };
        c.DrawOval(0, 44, 20, 18, hip);

        // The petals inside, showing only at the very tip.
        using var petal = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -70, 0, 0, [Pal.Shade(Pal.Rose, 0.25f), Pal.RoseDeep]) };
        using var inner = new SKPath();
        inner.MoveTo(0, -74);
        inner.CubicTo(14, -56, 20, -20, 0, 10);
        inner.CubicTo(-20, -20, -14, -56, 0, -74);
        c.DrawPath(inner, petal);

        // Sepals: three wrapped over the petals, two narrow tips curling out and down.
        using var sepal = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-30, 0, 30, 0, [new SKColor(0x8A, 0xB8, 0x5A), new SKColor(0x3A, 0x66, 0x2E)]) };
        using var sepalEdge = Fx.Stroke(Pal.A(new SKColor(0x24, 0x44, 0x1E), 0.7f), 1.5f);
        foreach (var (dx, lean) in new[] { (-1f, -1f), (1f, 1f), (0f, 0f) })
        {
            using var wrap = new SKPath();
            wrap.MoveTo(dx * 6, 40);
            wrap.CubicTo((dx * 30) - 4, 10, (dx * 22) + (lean * 4), -44, (dx * 4) + (lean * 4), -60);
            wrap.CubicTo((dx * 2) - 8, -30, (dx * 4) - 14, 10, (dx * 6) - 4, 40);
            wrap.Close();
            c.DrawPath(wrap, sepal);
            c.DrawPath(wrap, sepalEdge);
        }

        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            using var tip = new SKPath();
            tip.MoveTo(side * 14, 34);
            tip.CubicTo(side * 40, 30, side * 58, 48, side * 62, 78);
            tip.CubicTo(side * 50, 56, side * 34, 44, side * 12, 44);
            tip.Close();
            c.DrawPath(tip, sepal);
            c.DrawPath(tip, sepalEdge);
        }

        c.Restore();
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
        // Midnight in the corridor, the library door at its far end: the lantern held up close to us,
        // its hoop rising out of the picture to the hand that holds it.
        Blur(c, x => Backgrounds.Draw(x, "corridor_night", "preview"), 2);
        Dim(c, 0.3f);
        using (var cord = Fx.Stroke(new SKColor(0x2A, 0x24, 0x28), 11))
        {
            c.DrawLine(450, -20, 450, 118, cord);
        }

        Thing(c, rng, Hour.Night, Stills.Lantern, 452, 470, 1.25f);
        using var light = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Shader = Fx.Radial(452, 480, 560, [Pal.A(Pal.Lamp, 0.4f), Pal.A(Pal.Lamp, 0.12f), Pal.A(Pal.Lamp, 0)], [0f, 0.5f, 1f]) };
        c.DrawRect(0, 0, W, H, light);

        // Its light pooled on the floorboards below.
        using var pool = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Color = Pal.A(Pal.Lamp, 0.18f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40) };
        c.DrawOval(420, 1080, 300, 110, pool);
    }

    private static void ScatteredPages(SKCanvas c, Rng rng)
    {
        // Sea's desk at night under her lamp: pages of her draft strewn across it, sentences struck out.
        Table(c, 0, new SKColor(0x5A, 0x3C, 0x2E));
        Fx.Glow(c, 200, 260, 760, Pal.Lamp, 0.45f);
        using var ink = Fx.Stroke(new SKColor(0x2A, 0x24, 0x34, 0xD0), 1.9f);
        using var strike = Fx.Stroke(new SKColor(0x1A, 0x16, 0x24, 0xE0), 2.6f);
        using var paper = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 0, W, H, [Pal.Ivory, Pal.IvoryShade]) };
        using var edge = Fx.Stroke(new SKColor(0xC8, 0xBC, 0xA4), 2);
        using var shadow = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
        for (var i = 0; i < 6; i++)
        {
            c.Save();
            c.RotateDegrees(rng.Range(-30, 30), 360, 640);
            var x = rng.Range(60, 360);
            var y = rng.Range(80, 760);
            var r = new SKRect(x, y, x + 300, y + 400);
            c.DrawRect(r.Left + 8, r.Top + 10, r.Width, r.Height, shadow);
            c.DrawRect(r, paper);
            c.DrawRect(r, edge);
            for (var ly = r.Top + 40; ly < r.Bottom - 20; ly += 24)
            {
                var right = r.Right - rng.Range(24, 80);
                Stills.Handwriting(c, rng, r.Left + 24, right, ly, ink);
                if (rng.Chance(0.22f))
                {
                    // A sentence struck out with a quick stroke.
                    c.DrawLine(r.Left + 20, ly - 4, right + 4, ly - 6 + rng.Range(-2, 2), strike);
                }
            }

            c.Restore();
        }

        // One page crumpled into a ball: facets round a pushed-in middle, lit from the lamp at the upper left.
        var rim = new SKPoint[14];
        for (var k = 0; k < rim.Length; k++)
        {
            var a = k * MathF.PI * 2 / rim.Length;
            var rr = 90 + rng.Range(-16, 16);
            rim[k] = new SKPoint(520 + (MathF.Cos(a) * rr), 1060 + (MathF.Sin(a) * rr * 0.85f));
        }

        using (var ballShadow = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) })
        {
            c.DrawOval(536, 1138, 96, 26, ballShadow);
        }

        using (var outline = new SKPath())
        {
            outline.AddPoly(rim, true);
            using var body = new SKPaint { IsAntialias = true, Shader = Fx.Radial(490, 1020, 130, [Pal.Ivory, Pal.IvoryShade, new SKColor(0xA8, 0x98, 0x80)]) };
            c.DrawPath(outline, body);

            // Facets of the crushed paper catching or turning from the light, and its creases.
            c.Save();
            c.ClipPath(outline, antialias: true);
            for (var k = 0; k < 16; k++)
            {
                var fx = 520 + rng.Range(-80, 80);
                var fy = 1060 + rng.Range(-70, 70);
                using var facet = new SKPath();
                facet.AddPoly([new(fx, fy), new(fx + rng.Range(20, 50), fy + rng.Range(-30, 10)), new(fx + rng.Range(0, 40), fy + rng.Range(20, 50)), new(fx + rng.Range(-40, -10), fy + rng.Range(5, 35))], true);
                using var tone = Fx.Fill(rng.Chance(0.5f) ? Pal.A(SKColors.White, rng.Range(0.2f, 0.45f)) : Pal.A(new SKColor(0x6A, 0x5A, 0x48), rng.Range(0.15f, 0.35f)));
                c.DrawPath(facet, tone);
            }

            using var crease = Fx.Stroke(new SKColor(0x8A, 0x7A, 0x64), 1.8f);
            for (var k = 0; k < 8; k++)
            {
                using var zig = new SKPath();
                var zx = 520 + rng.Range(-80, 60);
                var zy = 1060 + rng.Range(-70, 60);
                zig.MoveTo(zx, zy);
                for (var j = 0; j < 3; j++)
                {
                    zx += rng.Range(12, 30);
                    zy += rng.Range(-20, 20);
                    zig.LineTo(zx, zy);
                }

                c.DrawPath(zig, crease);
            }

            c.Restore();
            using var rimLine = Fx.Stroke(new SKColor(0x9A, 0x8C, 0x76), 1.5f);
            c.DrawPath(outline, rimLine);
        }

        // Ink showing on the crumpled page.
        using (var scrawl = Fx.Stroke(new SKColor(0x2A, 0x24, 0x34, 0x90), 1.6f))
        {
            Stills.Handwriting(c, rng, 470, 540, 1040, scrawl);
            Stills.Handwriting(c, rng, 480, 560, 1072, scrawl);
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

        // The title stamped in gilt in a cartouche near the top: two lines of letters.
        var title = new SKRect(cover.Left + 130, cover.Top + 110, cover.Right - 90, cover.Top + 250);
        using (var label = Fx.Stroke(Pal.Gold, 3))
        {
            c.DrawRoundRect(title, 18, 18, label);
            c.DrawRoundRect(new SKRect(title.Left + 8, title.Top + 8, title.Right - 8, title.Bottom - 8), 12, 12, fine);
        }

        // Stamped into the leather: a dark edge under the gilt letters.
        using (var pressed = Fx.Fill(new SKColor(0x2A, 0x08, 0x12)))
        {
            Fx.Text(c, "불이 켜진 창", title.MidX + 1.5f, title.Top + 74, Fonts.Serif, 38, pressed);
            Fx.Text(c, "— 마지막 장 —", title.MidX + 1, title.Top + 118, Fonts.Serif, 22, pressed);
        }

        using (var gold = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, title.Top + 30, 0, title.Top + 120, [new SKColor(0xFF, 0xE4, 0x9A), Pal.Gold, new SKColor(0xA8, 0x7C, 0x30)]) })
        {
            Fx.Text(c, "불이 켜진 창", title.MidX, title.Top + 72, Fonts.Serif, 38, gold);
            Fx.Text(c, "— 마지막 장 —", title.MidX, title.Top + 116, Fonts.Serif, 22, gold);
        }

        // The briar rose stamped in gold below it, worked like the box's carving but in gilt.
        Emblems.Rose(c, cover.MidX + 10, cover.MidY + 10, 78, new Emblems.Relief(new SKColor(0xD8, 0xAE, 0x52), new SKColor(0x6A, 0x4A, 0x1A), new SKColor(0xFF, 0xEC, 0xB0)));

        Fx.Motes(c, rng, new SKRect(0, 0, W, H), 30, Pal.Lamp, 2);
    }

    /// <summary>Any other preview: its place, and its keepsake on a table in the foreground.</summary>
    private static void Keepsake(SKCanvas c, Rng rng, string name)
    {
        var lower = name.ToLowerInvariant();
        // With no match the result is an empty tuple whose Scene and Thing are null; the lines
        // below rely on that.
        var hit = Keepsakes.FirstOrDefault(k => lower.Contains(k.Word, StringComparison.Ordinal));
        // A place word in the name wins, then the keepsake's own scene, then a random one.
        // "pre_x_letter" names no place, so it gets "hall_day". The generator is used here only in
        // the last case.
        var scene = Places.PlaceOf(lower) is not null ? lower : hit.Scene ?? rng.Pick(["hall_dusk", "garden_day", "library_night", "terrace_dusk"]);
        Blur(c, x => Backgrounds.Draw(x, scene, "preview:" + name), 4);
        // Without a keepsake the blurred scene is the whole picture, with no table.
        if (hit.Thing is not null)
        {
            Table(c, 900, new SKColor(0x6A, 0x44, 0x34));
            // The object is lit for the hour in the scene's name, so "corridor_dusk" gives Dusk. A
            // scene without an hour word gives Day.
            Thing(c, rng, Places.HourOf(scene) ?? Hour.Day, hit.Thing, 360, 880, 0.9f);
        }
    }
}
