using System.Text.RegularExpressions;
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>Wardrobe tiles (costumes, accessories, room backgrounds) and the character room's backgrounds.</summary>
internal static partial class Wardrobe
{
    public const int Thumb = 200;

    // The room backgrounds on sale, by id; any other id gets one of these by its hash.
    private static readonly string[] Rooms =
    [
        "maid_room_bedroom_day",   // b_0: the default room
        "greenhouse_day",          // b_1: a sunny glasshouse
        "rose_garden_day",         // b_2: the rose garden
        "library_day",             // b_3: the library
        "attic_bedroom_night",     // b_4: the starry attic
        "winter_ballroom_dusk",    // b_5: the winter ballroom
        "lake_dusk",               // b_6: the lakeside pavilion
    ];

    [GeneratedRegex(@"^([A-Za-z])_(\d+)_([phf])$")]
    private static partial Regex ItemPattern();

    [GeneratedRegex(@"^b_(\d+)$")]
    private static partial Regex RoomPattern();

    public static byte[] Room(string id) => Fx.Render(Backgrounds.Width, Backgrounds.Height, c => Backgrounds.Draw(c, RoomScene(id), "room:" + id));

    private static string RoomScene(string id)
    {
        if (RoomPattern().Match(id) is { Success: true } m && int.TryParse(m.Groups[1].Value, out var n) && n < Rooms.Length)
        {
            return Rooms[n];
        }

        return Places.PlaceOf(id) is not null ? id : Rooms[(int)(Rng.Hash(id) % (ulong)Rooms.Length)];
    }

    public static byte[] Tile(string id)
    {
        var rng = new Rng(id, "thumb");
        var m = ItemPattern().Match(id);
        char who;
        int number;
        char kind;
        if (m.Success && int.TryParse(m.Groups[2].Value, out number))
        {
            who = char.ToUpperInvariant(m.Groups[1].Value[0]);
            kind = m.Groups[3].Value[0];
        }
        else if (RoomPattern().IsMatch(id) || Places.PlaceOf(id) is not null)
        {
            return Fx.Render(Thumb, Thumb, c => RoomTile(c, id));
        }
        else
        {
            // Unknown id: still a proper tile, its look chosen by the hash.
            var h = Rng.Hash(id);
            who = "ABC"[(int)(h % 3)];
            kind = "phf"[(int)((h >> 8) % 3)];
            number = 1 + (int)((h >> 16) % 6);
        }

        return Fx.Render(Thumb, Thumb, c =>
        {
            TileBase(c, Accent(who));
            c.Save();
            c.Translate(Thumb / 2f, Thumb / 2f);
            switch (kind)
            {
                case 'p': Dress(c, number, Accent(who), rng); break;
                case 'h': Hair(c, number, Accent(who), rng); break;
                default: Face(c, number, Accent(who), rng); break;
            }

            c.Restore();
            Sparkle(c, rng);
        });
    }

    private static SKColor Accent(char who) => who switch
    {
        'A' => Pal.PlumSoft,
        'B' => Pal.SageDeep,
        'C' => Pal.Navy,
        _ => Pal.RoseGoldDark,
    };

    private static void TileBase(SKCanvas c, SKColor accent)
    {
        var r = new SKRect(6, 6, Thumb - 6, Thumb - 6);
        using var shape = Fx.RoundRect(r, 22);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Radial(Thumb * 0.4f, Thumb * 0.35f, Thumb * 0.8f, [Pal.Ivory, Pal.Mix(Pal.Ivory, accent, 0.12f), Pal.Mix(Pal.IvoryShade, accent, 0.25f)]) })
        {
            c.DrawPath(shape, fill);
        }

        using var rim = Fx.Stroke(Pal.Mix(accent, Pal.RoseGold, 0.4f), 4);
        c.DrawPath(shape, rim);
        using var fine = Fx.Stroke(Pal.A(Pal.RoseGold, 0.6f), 1.2f);
        using var inner = Fx.RoundRect(new SKRect(14, 14, Thumb - 14, Thumb - 14), 16);
        c.DrawPath(inner, fine);
    }

    private static void Sparkle(SKCanvas c, Rng rng)
    {
        using var p = Fx.Fill(Pal.A(SKColors.White, 0.9f));
        for (var i = 0; i < 3; i++)
        {
            var x = rng.Range(30, 170);
            var y = rng.Range(30, 80);
            var s = rng.Range(4, 8);
            using var star = new SKPath();
            star.MoveTo(x, y - s);
            star.QuadTo(x, y, x + s, y);
            star.QuadTo(x, y, x, y + s);
            star.QuadTo(x, y, x - s, y);
            star.QuadTo(x, y, x, y - s);
            c.DrawPath(star, p);
        }
    }

    /// <summary>A gown on a dress form; its cut and colours follow the item number.</summary>
    private static void Dress(SKCanvas c, int n, SKColor accent, Rng rng)
    {
        var (main, trim, flare) = ((n - 1) % 6) switch
        {
            0 => (Pal.Shade(accent, -0.35f), Pal.Ivory, 0.7f),                    // the house uniform with an apron
            1 => (Pal.Mix(new SKColor(0xF4, 0xC8, 0xD0), accent, 0.15f), SKColors.White, 0.8f), // a spring day dress
            2 => (Pal.Mix(new SKColor(0xF8, 0xE0, 0xB8), accent, 0.2f), Pal.Blush, 0.95f),       // a tea-party dress
            3 => (Pal.Shade(accent, -0.1f), new SKColor(0xF4, 0xEE, 0xE6), 0.55f), // a winter coat
            4 => (new SKColor(0x7A, 0x9C, 0xD8), new SKColor(0xE8, 0xF0, 0xFF), 1.1f), // the moonlight ball gown
            _ => (new SKColor(0x2A, 0x2A, 0x5A), Pal.Gold, 1f),                     // the starlit garden gown
        };
        using var pole = Fx.Stroke(Pal.RoseGoldDark, 4);
        c.DrawLine(0, 50, 0, 80, pole);
        c.DrawLine(-18, 80, 18, 80, pole);
        using var neck = Fx.Fill(Pal.IvoryShade);
        c.DrawOval(0, -68, 10, 6, neck);

        using var skirt = new SKPath();
        var w = 58 * flare;
        skirt.MoveTo(-18, -10);
        skirt.CubicTo(-26, 10, -w, 30, -w - 4, 56);
        skirt.QuadTo(0, 66, w + 4, 56);
        skirt.CubicTo(w, 30, 26, 10, 18, -10);
        skirt.Close();
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-w, 0, w, 0, [Pal.Shade(main, -0.3f), Pal.Shade(main, 0.15f), Pal.Shade(main, -0.25f)]) })
        {
            c.DrawPath(skirt, fill);
            using var bodice = new SKPath();
            bodice.MoveTo(-22, -60);
            bodice.QuadTo(0, -66, 22, -60);
            bodice.LineTo(16, -8);
            bodice.LineTo(-16, -8);
            bodice.Close();
            c.DrawPath(bodice, fill);
            if ((n - 1) % 6 == 3)
            {
                // The coat's sleeves and fur collar.
                c.DrawOval(-28, -30, 9, 30, fill);
                c.DrawOval(28, -30, 9, 30, fill);
            }
        }

        using var trimPaint = Fx.Fill(trim);
        switch ((n - 1) % 6)
        {
            case 0:
                using (var apron = new SKPath())
                {
                    apron.MoveTo(-14, -8);
                    apron.LineTo(14, -8);
                    apron.LineTo(30, 50);
                    apron.QuadTo(0, 56, -30, 50);
                    apron.Close();
                    c.DrawPath(apron, trimPaint);
                }

                c.DrawRect(-12, -50, 24, 30, trimPaint);
                break;
            case 1:
                for (var i = 0; i < 14; i++)
                {
                    c.DrawCircle(rng.Range(-w * 0.8f, w * 0.8f), rng.Range(0, 52), 3, trimPaint);
                }

                break;
            case 2:
                for (var i = 0; i < 3; i++)
                {
                    using var frill = Fx.Stroke(trim, 4);
                    c.DrawArc(new SKRect(-w + (i * 6), 10 + (i * 14), w - (i * 6), 40 + (i * 14)), 20, 140, false, frill);
                }

                break;
            case 3:
                c.DrawOval(0, -60, 26, 9, trimPaint);
                for (var i = 0; i < 4; i++)
                {
                    using var button = Fx.Fill(Pal.Gold);
                    c.DrawCircle(0, -44 + (i * 14), 3, button);
                }

                break;
            case 4:
                using (var shimmer = Fx.Stroke(Pal.A(trim, 0.8f), 1.5f))
                {
                    for (var i = 0; i < 6; i++)
                    {
                        var x = -w + (i * w / 3);
                        c.DrawLine(x * 0.3f, -5, x, 55, shimmer);
                    }
                }

                Fx.Glow(c, 0, 20, 60, new SKColor(0xC8, 0xD8, 0xFF), 0.35f);
                break;
            default:
                for (var i = 0; i < 16; i++)
                {
                    using var star = Fx.Fill(Pal.A(trim, rng.Range(0.6f, 1f)));
                    c.DrawCircle(rng.Range(-w * 0.8f, w * 0.8f), rng.Range(-50, 52), rng.Range(1, 2.5f), star);
                }

                Fx.Rose(c, -12, -10, 9, Pal.Rose, rng);
                break;
        }

        using var sash = Fx.Fill(Pal.Mix(accent, Pal.Rose, 0.4f));
        c.DrawRect(-17, -14, 34, 6, sash);
    }

    private static void Hair(SKCanvas c, int n, SKColor accent, Rng rng)
    {
        switch ((n - 1) % 4)
        {
            case 0:
            {
                // A ribbon bow on a pin.
                var ribbon = Pal.Mix(Pal.Rose, accent, 0.35f);
                using var p = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-50, -30, 50, 30, [Pal.Shade(ribbon, 0.2f), Pal.Shade(ribbon, -0.3f)]) };
                foreach (var side in new[] { -1f, 1f })
                {
                    using var loop = new SKPath();
                    loop.MoveTo(0, 0);
                    loop.CubicTo(side * 30, -46, side * 70, -20, side * 56, 10);
                    loop.CubicTo(side * 44, 30, side * 20, 10, 0, 0);
                    c.DrawPath(loop, p);
                    using var tail = new SKPath();
                    tail.MoveTo(0, 4);
                    tail.LineTo(side * 26, 60);
                    tail.LineTo(side * 14, 54);
                    tail.LineTo(side * 8, 62);
                    tail.Close();
                    c.DrawPath(tail, p);
                }

                using var knot = Fx.Fill(Pal.Shade(ribbon, -0.2f));
                c.DrawOval(0, 2, 12, 14, knot);
                break;
            }

            case 1:
            {
                // A headband strung with pearls.
                using var band = Fx.Stroke(Pal.Mix(accent, Pal.RoseGold, 0.5f), 10);
                c.DrawArc(new SKRect(-62, -50, 62, 74), 190, 160, false, band);
                for (var i = 0; i < 11; i++)
                {
                    var a = (190 + (i * 16)) * MathF.PI / 180;
                    var x = MathF.Cos(a) * 62;
                    var y = 12 + (MathF.Sin(a) * 62);
                    using var pearl = new SKPaint { IsAntialias = true, Shader = Fx.Radial(x - 2, y - 2, 9, [SKColors.White, new SKColor(0xE8, 0xE0, 0xE0), new SKColor(0xB0, 0xA8, 0xA8)]) };
                    c.DrawCircle(x, y, 7, pearl);
                }

                break;
            }

            case 2:
                // A spray of flowers for the hair.
                for (var i = 0; i < 8; i++)
                {
                    Fx.Leaf(c, rng.Range(-30, 30), rng.Range(-10, 20), 36, rng.Range(0, 360), Pal.Shade(Pal.SageDeep, rng.Range(-0.1f, 0.3f)));
                }

                Fx.Rose(c, -24, 4, 24, Pal.Rose, rng);
                Fx.Rose(c, 22, -8, 20, Pal.Mix(Pal.Blush, accent, 0.15f), rng);
                Fx.Rose(c, 8, 26, 16, Pal.Ivory, rng);
                break;
            default:
            {
                // A lace bonnet with ribbons.
                using var bonnet = new SKPaint { IsAntialias = true, Shader = Fx.Radial(-10, -20, 80, [SKColors.White, Pal.IvoryShade]) };
                using var shape = new SKPath();
                shape.MoveTo(-60, 20);
                shape.CubicTo(-60, -60, 60, -60, 60, 20);
                shape.QuadTo(0, 6, -60, 20);
                c.DrawPath(shape, bonnet);
                using var lace = Fx.Stroke(Pal.A(Pal.RoseGold, 0.8f), 2);
                for (var i = 0; i < 12; i++)
                {
                    var x = -56 + (i * 10.2f);
                    c.DrawArc(new SKRect(x - 5, 10, x + 5, 24), 0, 180, false, lace);
                }

                using var ribbon = Fx.Stroke(Pal.Mix(accent, Pal.Rose, 0.4f), 6);
                c.DrawLine(-50, 18, -40, 60, ribbon);
                c.DrawLine(50, 18, 40, 60, ribbon);
                using var band = Fx.Stroke(Pal.Mix(accent, Pal.Rose, 0.4f), 7);
                c.DrawArc(new SKRect(-56, -44, 56, 40), 200, 140, false, band);
                break;
            }
        }
    }

    private static void Face(SKCanvas c, int n, SKColor accent, Rng rng)
    {
        switch ((n - 1) % 4)
        {
            case 0:
            {
                // Small round spectacles.
                using var frame = Fx.Stroke(Pal.Mix(accent, Pal.RoseGoldDark, 0.4f), 5);
                using var glass = Fx.Fill(Pal.A(new SKColor(0xD8, 0xE8, 0xF8), 0.6f));
                foreach (var x in new[] { -32f, 32f })
                {
                    c.DrawCircle(x, 0, 24, glass);
                    c.DrawCircle(x, 0, 24, frame);
                }

                c.DrawArc(new SKRect(-10, -8, 10, 8), 200, 140, false, frame);
                c.DrawLine(-56, -4, -76, -12, frame);
                c.DrawLine(56, -4, 76, -12, frame);
                using var glint = Fx.Stroke(Pal.A(SKColors.White, 0.9f), 3);
                c.DrawArc(new SKRect(-48, -16, -20, 12), 200, 60, false, glint);
                c.DrawArc(new SKRect(16, -16, 44, 12), 200, 60, false, glint);
                break;
            }

            case 1:
            {
                // A heart-shaped cheek sticker.
                using var heart = new SKPath();
                heart.MoveTo(0, 40);
                heart.CubicTo(-70, -10, -30, -60, 0, -22);
                heart.CubicTo(30, -60, 70, -10, 0, 40);
                using var p = new SKPaint { IsAntialias = true, Shader = Fx.Radial(-14, -20, 70, [new SKColor(0xFF, 0xB8, 0xC8), Pal.Rose, Pal.RoseDeep]) };
                c.DrawPath(heart, p);
                using var glare = Fx.Fill(Pal.A(SKColors.White, 0.6f));
                c.DrawOval(-20, -16, 10, 6, glare);
                break;
            }

            case 2:
            {
                // A pair of crescent-moon earrings.
                foreach (var x in new[] { -30f, 30f })
                {
                    using var hook = Fx.Stroke(Pal.Gold, 3);
                    c.DrawArc(new SKRect(x - 8, -56, x + 8, -36), 180, 200, false, hook);
                    using var moon = new SKPath();
                    moon.AddCircle(x, 0, 28);
                    using var bite = new SKPath();
                    bite.AddCircle(x + 14, -8, 24);
                    using var crescent = moon.Op(bite, SKPathOp.Difference);
                    using var gold = new SKPaint { IsAntialias = true, Shader = Fx.Linear(x - 28, -28, x + 28, 28, [new SKColor(0xFF, 0xEC, 0xB0), Pal.Gold, new SKColor(0x9A, 0x6A, 0x28)]) };
                    if (crescent is not null)
                    {
                        c.DrawPath(crescent, gold);
                    }

                    using var chain = Fx.Stroke(Pal.Gold, 2);
                    c.DrawLine(x, -38, x, -26, chain);
                    using var gem = Fx.Fill(Pal.Mix(accent, Pal.Rose, 0.3f));
                    c.DrawCircle(x - 6, 22, 5, gem);
                }

                break;
            }

            default:
            {
                // A butterfly masquerade mask.
                var wing = Pal.Mix(accent, Pal.Mauve, 0.3f);
                foreach (var side in new[] { -1f, 1f })
                {
                    using var upper = new SKPath();
                    upper.MoveTo(0, 0);
                    upper.CubicTo(side * 20, -60, side * 86, -56, side * 74, -4);
                    upper.CubicTo(side * 70, 16, side * 30, 16, 0, 0);
                    using var lower = new SKPath();
                    lower.MoveTo(0, 4);
                    lower.CubicTo(side * 40, 10, side * 66, 30, side * 50, 50);
                    lower.CubicTo(side * 30, 60, side * 10, 40, 0, 4);
                    using var p = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, -50, side * 80, 40, [Pal.Shade(wing, 0.3f), wing, Pal.Shade(wing, -0.4f)]) };
                    c.DrawPath(upper, p);
                    c.DrawPath(lower, p);
                    using var edge = Fx.Stroke(Pal.Gold, 2);
                    c.DrawPath(upper, edge);
                    using var eye = Fx.Fill(Pal.Ivory);
                    c.DrawOval(side * 36, -10, 13, 8, eye);
                    for (var i = 0; i < 4; i++)
                    {
                        using var dot = Fx.Fill(Pal.A(Pal.Gold, 0.9f));
                        c.DrawCircle(side * (52 + (i * 4)), -34 + (i * 8), 2.5f, dot);
                    }
                }

                using var body = Fx.Fill(Pal.Shade(wing, -0.5f));
                c.DrawOval(0, 4, 5, 26, body);
                break;
            }
        }
    }

    private static void RoomTile(SKCanvas c, string id)
    {
        using var bitmap = SKBitmap.Decode(Room(id));
        var r = new SKRect(8, 8, Thumb - 8, Thumb - 8);
        using var shape = Fx.RoundRect(r, 20);
        c.Save();
        c.ClipPath(shape, antialias: true);
        // The middle of the room, where the character stands.
        var src = new SKRect(0, 260, 720, 980);
        using var image = SKImage.FromBitmap(bitmap);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(image, src, r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        c.Restore();
        using var rim = Fx.Stroke(Pal.RoseGold, 5);
        c.DrawPath(shape, rim);
        using var fine = Fx.Stroke(Pal.A(Pal.Ivory, 0.8f), 1.5f);
        using var inner = Fx.RoundRect(new SKRect(15, 15, Thumb - 15, Thumb - 15), 14);
        c.DrawPath(inner, fine);
    }
}
