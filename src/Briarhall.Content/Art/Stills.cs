/*
 * Paints a 640 by 640 close-up of one object and returns it as bytes. Paint turns a name into a
 * kind of object and an hour; Draw then lays down the table, hands over to the painter for that
 * kind, scatters petals and finishes the Stage. Painters work from back to front on one canvas, so
 * the order of calls decides what covers what, and each Save must meet its Restore. Random choices
 * come from one Rng built from the name and shared by table, object and petals, so adding,
 * removing or moving a random draw changes what follows it.
 */
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>Still pictures: a close-up of one object on a softly lit table, shown in place of the character.</summary>
internal static class Stills
{
    /// <summary>
    /// The side of the square canvas in pixels. Much of the layout is written in absolute numbers
    /// that suit 640, such as the cloth's edge at 280 and the petals' columns up to 610, so a new
    /// value here would not scale the picture by itself.
    /// </summary>
    public const int Size = 640;

    /// <summary>
    /// The numeric values matter: a name that matches no word is hashed onto 0 to 14 and cast to
    /// this type. Values must stay contiguous from zero, and adding or reordering entries changes
    /// which object such names get.
    /// </summary>
    private enum Thing
    {
        Letter,
        Teacup,
        Key,
        Rose,
        Photo,
        MusicBox,
        Watch,
        Book,
        Lantern,
        Ring,
        Candle,
        Necklace,
        Mirror,
        Bouquet,
        Manuscript,
    }

    /// <summary>
    /// The first entry found anywhere inside the lower-cased name wins, so order is part of the
    /// meaning. "flowers" must come before "flower", and "꽃다발" before "꽃", or a bouquet would turn
    /// into a single rose; "초대" and "초상" must come before "초", or an invitation or a portrait would
    /// turn into a candle. Latin words must be lower case, because the comparison is ordinal.
    /// </summary>
    private static readonly (string Word, Thing Thing)[] Words =
    [
        ("manuscript", Thing.Manuscript), ("pages", Thing.Manuscript), ("원고", Thing.Manuscript),
        ("letter", Thing.Letter), ("envelope", Thing.Letter), ("note", Thing.Letter), ("invitation", Thing.Letter), ("편지", Thing.Letter), ("초대", Thing.Letter),
        ("teacup", Thing.Teacup), ("cup", Thing.Teacup), ("tea", Thing.Teacup), ("찻잔", Thing.Teacup), ("홍차", Thing.Teacup),
        ("key", Thing.Key), ("열쇠", Thing.Key),
        ("bouquet", Thing.Bouquet), ("flowers", Thing.Bouquet), ("꽃다발", Thing.Bouquet),
        ("rose", Thing.Rose), ("flower", Thing.Rose), ("장미", Thing.Rose), ("꽃", Thing.Rose),
        ("photo", Thing.Photo), ("picture", Thing.Photo), ("portrait", Thing.Photo), ("사진", Thing.Photo), ("초상", Thing.Photo),
        ("music", Thing.MusicBox), ("box", Thing.MusicBox), ("오르골", Thing.MusicBox), ("상자", Thing.MusicBox),
        ("watch", Thing.Watch), ("clock", Thing.Watch), ("시계", Thing.Watch),
        ("book", Thing.Book), ("diary", Thing.Book), ("journal", Thing.Book), ("책", Thing.Book), ("일기", Thing.Book),
        ("lantern", Thing.Lantern), ("lamp", Thing.Lantern), ("등불", Thing.Lantern), ("랜턴", Thing.Lantern),
        ("ring", Thing.Ring), ("반지", Thing.Ring),
        ("candle", Thing.Candle), ("초", Thing.Candle),
        ("necklace", Thing.Necklace), ("pendant", Thing.Necklace), ("locket", Thing.Necklace), ("목걸이", Thing.Necklace),
        ("mirror", Thing.Mirror), ("거울", Thing.Mirror),
    ];

    /// <summary>
    /// The name does several jobs here: it picks the object, may name the hour, feeds the random
    /// numbers and reaches the painters through the Stage. A null name throws at the first step; an
    /// empty one matches no word and falls through to the hash.
    /// </summary>
    public static byte[] Paint(string name)
    {
        var lower = name.ToLowerInvariant();
        // With no match, FirstOrDefault gives a default tuple whose Word is null but whose Thing
        // is Letter, so the pattern has to test Word to tell a miss from a real letter. The hash
        // takes the name as given, not the lower-cased one, so in that branch a change of case may
        // change the object.
        var thing = Words.FirstOrDefault(w => lower.Contains(w.Word, StringComparison.Ordinal)) is { Word: not null } hit
            ? hit.Thing
            : (Thing)(Rng.Hash(name) % (ulong)Enum.GetValues<Thing>().Length);
        // A lantern or a candle is only brought out in the dark: unnamed, its hour is night.
        var hour = Places.HourOf(name) ?? (thing is Thing.Lantern or Thing.Candle ? Hour.Night : Hour.Day);
        return Fx.Render(Size, Size, c =>
        {
            Draw(new Stage(c, Size, Size, new Rng(name, "still"), hour, name), thing);
            // The frame goes on after Draw has finished the Stage, so it lies over the finished
            // picture and over anything that reaches the canvas edge.
            Fx.GiltFrame(c, Size, Size);
        });
    }

    /// <summary>
    /// Relies on the table being painted first and the finish last; the object and the petals go
    /// between them. A painter must leave the canvas transform as it found it, because the petals
    /// are placed in plain canvas coordinates.
    /// </summary>
    private static void Draw(Stage s, Thing thing)
    {
        // The wall and the cloth together cover the whole canvas, so anything drawn before this
        // call would be lost.
        Table(s);
        var c = s.C;
        // The shared anchor is (320, 332.8), a little below the middle. Painters place their parts
        // relative to it, so moving it moves the object but not the table.
        const float cx = Size / 2f, cy = Size * 0.52f;
        switch (thing)
        {
            case Thing.Letter: Letter(s, cx, cy); break;
            case Thing.Teacup: Teacup(s, cx, cy); break;
            // A key is shown through the watch it was hidden in, so this case goes to KeyFromWatch
            // and not to the Key painter.
            case Thing.Key: KeyFromWatch(s, cx, cy); break;
            case Thing.Rose: RoseStem(s, cx, cy); break;
            case Thing.Photo: Photo(s, cx, cy); break;
            // The guarded case has to stand before the plain MusicBox case, which would otherwise
            // take every music box.
            case Thing.MusicBox when s.Is("open"):
                // Lid up, the box stands lower and a little smaller so the lid stays in the picture.
                c.Save();
                // The pivot is the middle of the bottom edge, so the foot of the picture stays put
                // while the top comes down. The lid's top, 408 above the anchor, would lie at
                // about y = -35; scaled, it lands near y = 59.
                c.Scale(0.86f, 0.86f, cx, Size);
                OpenMusicBox(s, cx, cy + 40);
                c.Restore();
                break;
            case Thing.MusicBox: MusicBox(s, cx, cy); break;
            case Thing.Watch: Watch(s, cx, cy); break;
            case Thing.Book: Book(s, cx, cy); break;
            // The lantern is the tallest object here: its hoop reaches 300 above its anchor.
            // Lowered by 36, the top of the hoop's arc sits near y = 69 instead of 33.
            case Thing.Lantern: Lantern(s, cx, cy + 36); break;
            case Thing.Ring: Ring(s, cx, cy); break;
            case Thing.Candle: Candle(s, cx, cy); break;
            case Thing.Necklace: Necklace(s, cx, cy); break;
            case Thing.Mirror: Mirror(s, cx, cy); break;
            case Thing.Manuscript: Manuscript(s, cx, cy); break;
            // Bouquet has no case of its own, so it arrives here. So would a new Thing added
            // without a case, and it would be painted as a bouquet with no error.
            default: Bouquet(s, cx, cy); break;
        }

        // Scattered petals for the house's touch.
        for (var i = 0; i < 5; i++)
        {
            // Petals keep to a left column (30 to 170) or a right one (470 to 610), which leaves
            // the middle clear for the object.
            var x = s.R.Chance(0.5f) ? s.R.Range(30, 170) : s.R.Range(470, 610);
            // Heights from 460 to 600 keep the petals on the cloth, well below the table's far
            // edge at 280.
            Fx.Leaf(c, x, s.R.Range(460, 600), s.R.Range(16, 26), s.R.Range(0, 360), s.L(Pal.Shade(Pal.Rose, s.R.Range(-0.2f, 0.2f))), 0.7f);
        }

        // Comes after the petals, so that they share the finish with the table and the object.
        s.Finish(0.6f);
    }

    /// <summary>A lace-covered table against a blurred, warm room.</summary>
    private static void Table(Stage s)
    {
        var c = s.C;
        // The wall runs down to 300 while the cloth starts at 280; the overlap means no bare strip
        // can show between them.
        using (var wall = s.Grad(0, 0, 0, 300, new SKColor(0x6A, 0x3A, 0x4A), new SKColor(0x9A, 0x6A, 0x6A)))
        {
            c.DrawRect(0, 0, Size, 300, wall);
        }

        // Bokeh of far lights.
        using (var bokeh = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
        {
            for (var i = 0; i < 18; i++)
            {
                // One blurred paint serves all the lights, and only its colour changes. The
                // colour, position and radius are drawn afresh for each light, so altering the
                // number of lights also shifts the random values the object receives.
                bokeh.Color = Pal.A(s.R.Pick([Pal.Lamp, Pal.RoseGoldLight, Pal.Blush]), s.R.Range(0.15f, 0.45f));
                c.DrawCircle(s.R.Range(0, Size), s.R.Range(20, 260), s.R.Range(12, 34), bokeh);
            }
        }

        using (var cloth = s.Grad(0, 280, 0, Size, Pal.Ivory, Pal.IvoryShade, Pal.Shade(Pal.IvoryShade, -0.2f)))
        {
            c.DrawRect(0, 280, Size, Size - 280, cloth);
        }

        using var lace = Fx.Stroke(s.L(Pal.A(SKColors.White, 0.6f)), 1.2f);
        for (var i = 0; i < 16; i++)
        {
            // Each scallop is 42 wide and starts where the last one ended: -20 to 22, then 22 to
            // 64, up to 652, which clears the right edge. A sweep of 180 from 0 degrees draws the
            // lower half of the oval, because y grows downwards.
            c.DrawArc(new SKRect((i * 42) - 20, 262, (i * 42) + 22, 302), 0, 180, false, lace);
        }

        using var edge = Fx.Fill(Pal.A(Pal.Ink, 0.12f));
        c.DrawRect(0, 280, Size, 6, edge);
        // The lamp light falls from the upper left, at (192, 80), and is about twice as strong at
        // night.
        Fx.Glow(c, Size * 0.3f, 80, 260, Pal.Lamp, s.Hour == Hour.Night ? 0.35f : 0.18f);
    }

    /// <summary>
    /// A soft oval with half-axes rx and ry, pushed 14 to the right, away from the lamp. Call it
    /// before painting the object that stands on it. It follows the current transform, so a caller
    /// that has already rotated the canvas gets a tilted shadow.
    /// </summary>
    private static void Shadow(Stage s, float cx, float cy, float rx, float ry)
    {
        using var p = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.3f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) };
        s.C.DrawOval(cx + 14, cy, rx, ry, p);
    }

    /// <summary>
    /// Has two endings: the "crest" variant paints a sealed official envelope and returns early,
    /// while the other opens the flap and lays an unfolded sheet on top. Both start from the same
    /// envelope, tilted by -8 degrees.
    /// </summary>
    internal static void Letter(Stage s, float cx, float cy)
    {
        var c = s.C;
        c.Save();
        c.RotateDegrees(-8, cx, cy);
        var r = new SKRect(cx - 200, cy - 120, cx + 200, cy + 120);
        Shadow(s, cx, cy + 110, 220, 40);
        using (var paper = s.Grad(0, r.Top, 0, r.Bottom, new SKColor(0xFA, 0xF0, 0xDC), new SKColor(0xE8, 0xD8, 0xB8)))
        {
            c.DrawRect(r, paper);
        }

        using var fold = Fx.Stroke(s.L(Pal.A(Pal.RoseGoldDark, 0.45f)), 2);
        // The two lower folds stop 40 short of the centre on each side, leaving a gap of 80
        // between their ends.
        c.DrawLine(r.Left, r.Bottom, cx - 40, cy, fold);
        c.DrawLine(r.Right, r.Bottom, cx + 40, cy, fold);
        if (s.Is("crest"))
        {
            using var flap = new SKPath();
            // The path is left open on purpose: it is stroked, and closing it would add a line
            // along the envelope's top edge.
            flap.MoveTo(r.Left, r.Top);
            flap.LineTo(cx, cy + 20);
            flap.LineTo(r.Right, r.Top);
            c.DrawPath(flap, fold);

            // An official envelope: a gold crest of a wreath round a flower stamped where the flap meets.
            using var gold = new SKPaint { IsAntialias = true, Shader = Fx.Radial(cx - 10, cy + 10, 56, [s.L(Pal.Shade(Pal.Gold, 0.35f)), s.L(Pal.Shade(Pal.Gold, -0.3f))]) };
            c.DrawCircle(cx, cy + 20, 46, gold);
            using var wreath = Fx.Stroke(s.L(Pal.Shade(Pal.Gold, -0.45f)), 2.5f);
            c.DrawCircle(cx, cy + 20, 38, wreath);
            for (var i = 0; i < 12; i++)
            {
                // Twelve leaves run from 126 degrees (0.7 pi) to 390 (0.7 pi plus 11/12 of 1.6
                // pi). With y growing downwards, that passes left, top and right and leaves the
                // wreath open at the bottom. Adding 90 degrees turns each leaf along the circle
                // instead of along its radius.
                var a = (i / 12f * MathF.PI * 1.6f) + (MathF.PI * 0.7f);
                Fx.Leaf(c, cx + (MathF.Cos(a) * 32), cy + 20 + (MathF.Sin(a) * 32), 12, (a * 180 / MathF.PI) + 90, s.L(Pal.Shade(Pal.Gold, -0.4f)), 0.5f);
            }

            Fx.Rose(c, cx, cy + 20, 14, s.L(Pal.Shade(Pal.Gold, -0.25f)), s.R);
            using var band = s.Paint(Pal.Shade(Pal.Gold, -0.1f));
            c.DrawRect(r.Left + 30, r.Bottom - 44, 150, 6, band);
            c.DrawRect(r.Left + 30, r.Bottom - 30, 110, 6, band);
            // This early exit needs its own Restore to match the Save at the top of the method;
            // without it the tilt would carry over to the petals.
            c.Restore();
            return;
        }

        // A letter read many times: the flap open, its rose seal broken in two, the sheet unfolded on top.
        using (var inside = s.Grad(0, r.Top - 150, 0, r.Top, new SKColor(0xE8, 0xD8, 0xB8), new SKColor(0xD8, 0xC4, 0xA0)))
        {
            // The raised flap is a triangle whose point stands 150 above the envelope's top edge.
            s.Poly(inside, new(r.Left, r.Top), new(cx, r.Top - 150), new(r.Right, r.Top));
        }

        c.DrawLine(r.Left, r.Top, r.Right, r.Top, fold);
        // The halves are shifted apart by 32 across and 42 down, so that they read as one seal
        // torn in two, one piece left on the flap and the other on the envelope.
        BrokenSeal(s, cx - 16, r.Top - 34, -1);
        BrokenSeal(s, cx + 16, r.Top + 8, 1);
        // The envelope's tilt has to end here, since the sheet gets its own of 6 degrees the other
        // way; nested, the two would nearly cancel out.
        c.Restore();

        c.Save();
        c.RotateDegrees(6, cx, cy);
        var sheet = new SKRect(cx - 150, cy - 150, cx + 170, cy + 230);
        using (var shade = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.25f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
        {
            c.DrawRect(sheet.Left + 10, sheet.Top + 12, sheet.Width, sheet.Height, shade);
        }

        using (var page = s.Grad(0, sheet.Top, 0, sheet.Bottom, new SKColor(0xFE, 0xF8, 0xEA), new SKColor(0xEE, 0xE2, 0xC8)))
        {
            c.DrawRect(sheet, page);
        }

        // The creases it was folded along, worn soft.
        using (var crease = Fx.Stroke(s.L(Pal.A(new SKColor(0xB8, 0xA4, 0x84), 0.7f)), 2))
        {
            // Two creases at one third and two thirds of the height divide the 380-high sheet into
            // three panels of about 127.
            c.DrawLine(sheet.Left, sheet.Top + (sheet.Height / 3), sheet.Right, sheet.Top + (sheet.Height / 3), crease);
            c.DrawLine(sheet.Left, sheet.Top + (sheet.Height * 2 / 3), sheet.Right, sheet.Top + (sheet.Height * 2 / 3), crease);
        }

        using var ink = Fx.Stroke(s.L(new SKColor(0x3A, 0x2A, 0x3A)), 1.8f);
        // A short opening line, 122 wide at most, stands above the body like a greeting.
        Handwriting(c, s.R, sheet.Left + 28, sheet.Left + 150, sheet.Top + 46, ink);
        for (var i = 0; i < 12; i++)
        {
            var y = sheet.Top + 84 + (i * 24);
            // Lines end unevenly, up to 40 short of the margin, and the twelfth may stop up to 120
            // short, as the end of a letter does. The last baseline is 84 + 11 * 24 = 348 below
            // the sheet's top, inside its 380.
            Handwriting(c, s.R, sheet.Left + 28, sheet.Right - 26 - s.R.Range(0, i == 11 ? 120 : 40), y, ink);
        }

        c.Restore();
        // Drawn after the Restore, so the leaf and rose lie straight on the table while the papers
        // are tilted; the leaf comes first so that the rose covers its base.
        Fx.Leaf(c, cx + 196, cy + 150, 60, -30, s.L(Pal.SageDeep));
        Fx.Rose(c, cx + 186, cy + 140, 34, s.L(Pal.Rose), s.R);
    }

    /// <summary>One half of a broken rose seal in red wax, its break along the side <paramref name="side"/> faces.</summary>
    private static void BrokenSeal(Stage s, float x, float y, float side)
    {
        var c = s.C;
        using var wax = new SKPaint { IsAntialias = true, Shader = Fx.Radial(x - 10, y - 6, 40, [s.L(new SKColor(0xC0, 0x30, 0x44)), s.L(new SKColor(0x7A, 0x10, 0x24))]) };
        using var half = new SKPath();
        half.MoveTo(x, y - 34);
        // The arc starts at the top of the seal, where the path already stands, so no extra line
        // is added. With side = 1 the sweep is -180, round by the left to the bottom, which leaves
        // the break facing right; with -1 it is mirrored.
        half.ArcTo(new SKRect(x - 34, y - 34, x + 34, y + 34), -90, side * -180, false);
        for (var k = 0; k <= 6; k++)
        {
            // Climbs from the bottom (k = 0, y + 34) back to the top (k = 6, y - 34), stepping
            // between 0 and 6 outwards. An even last k brings the path back to x, where it began.
            half.LineTo(x + (side * (k % 2 == 0 ? 0 : 6)), y + 34 - (k * 68 / 6f));
        }

        half.Close();
        c.DrawPath(half, wax);
        c.Save();
        // The rose is drawn whole but clipped to the torn outline, so the break cuts through the
        // flower as well as the wax.
        c.ClipPath(half, antialias: true);
        Fx.Rose(c, x, y, 18, s.L(new SKColor(0x9A, 0x20, 0x34)), s.R);
        c.Restore();
    }

    /// <summary>
    /// Builds up from the saucer to the steam. The tea surface has to come after the cup body,
    /// because it hides the body's flat top and supplies the round rim.
    /// </summary>
    internal static void Teacup(Stage s, float cx, float cy)
    {
        var c = s.C;
        Shadow(s, cx, cy + 130, 230, 44);
        using (var saucer = s.Grad(0, cy + 80, 0, cy + 150, Pal.Ivory, Pal.Shade(Pal.IvoryShade, -0.15f)))
        {
            c.DrawOval(cx, cy + 115, 220, 48, saucer);
        }

        using var gold = Fx.Stroke(s.L(Pal.Gold), 4);
        c.DrawOval(cx, cy + 112, 200, 40, gold);
        using var cup = new SKPath();
        cup.MoveTo(cx - 150, cy - 60);
        cup.CubicTo(cx - 150, cy + 60, cx - 90, cy + 115, cx, cy + 115);
        cup.CubicTo(cx + 90, cy + 115, cx + 150, cy + 60, cx + 150, cy - 60);
        // Closing the path draws a straight line across the top at cy - 60; the tea and its gold
        // rim, centred on that height, turn it into an ellipse.
        cup.Close();
        using (var china = s.Grad(cx - 150, 0, cx + 150, 0, Pal.IvoryShade, SKColors.White, Pal.Shade(Pal.IvoryShade, -0.2f)))
        {
            c.DrawPath(cup, china);
        }

        using var handle = Fx.Stroke(s.L(Pal.Ivory), 18);
        // Starts 80 degrees above the right-hand point and sweeps 200 clockwise to the lower left,
        // so the open side of the loop faces the cup.
        c.DrawArc(new SKRect(cx + 110, cy - 40, cx + 210, cy + 50), -80, 200, false, handle);
        using var tea = s.Grad(0, cy - 80, 0, cy - 40, new SKColor(0xB0, 0x5A, 0x2A), new SKColor(0x6A, 0x2A, 0x10));
        // The tea is 4 smaller than the rim in both half-axes, and the gold stroke of width 4
        // covers most of that gap.
        c.DrawOval(cx, cy - 60, 146, 26, tea);
        c.DrawOval(cx, cy - 60, 150, 30, gold);
        // Painted roses on the cup and steam above.
        for (var i = 0; i < 3; i++)
        {
            // The middle rose sits 14 lower than the outer two, which makes the row follow a
            // shallow curve.
            Fx.Rose(c, cx - 60 + (i * 60), cy + 20 + ((i % 2) * 14), 20, s.L(Pal.Rose), s.R);
            Fx.Leaf(c, cx - 40 + (i * 60), cy + 30, 24, 20, s.L(Pal.Sage));
        }

        using var steam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = Pal.A(SKColors.White, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5), StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < 3; i++)
        {
            using var path = new SKPath();
            var x = cx - 50 + (i * 50);
            path.MoveTo(x, cy - 80);
            // The control points pull 30 to the left and then 30 to the right, so each wisp makes
            // an S and ends straight above its start, 150 higher.
            path.CubicTo(x - 30, cy - 130, x + 30, cy - 170, x, cy - 230);
            c.DrawPath(path, steam);
        }
    }

    /// <summary>
    /// Paints one large brass key, bow to the left and bit to the right. It is laid out level and
    /// tilted by the canvas, while the ribbon is added afterwards in untilted coordinates.
    /// </summary>
    internal static void Key(Stage s, float cx, float cy)
    {
        var c = s.C;
        c.Save();
        c.RotateDegrees(-25, cx, cy);
        Shadow(s, cx, cy + 60, 240, 30);
        using var brass = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, cy - 40, 0, cy + 40, [s.L(new SKColor(0xF8, 0xD8, 0x90)), s.L(new SKColor(0xC0, 0x90, 0x40)), s.L(new SKColor(0x7A, 0x54, 0x20))]) };
        // The stroked parts borrow the fill's shader, so the brass shades the same way across bow,
        // shaft and bit.
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, Shader = brass.Shader };
        c.DrawCircle(cx - 150, cy, 62, ring);
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Shader = brass.Shader };
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2;
            // Four small rings stand a quarter turn apart, 26 from the bow's centre. With radius
            // 18 and half a stroke of 4 they reach 48, just inside the bow's inner edge at 51.
            c.DrawCircle(cx - 150 + (MathF.Cos(a) * 26), cy + (MathF.Sin(a) * 26), 18, inner);
        }

        // Starts 90 left of centre, within the bow's ring, which covers 77 to 99 there, so shaft
        // and bow join without a gap.
        c.DrawRect(cx - 90, cy - 12, 300, 24, brass);
        c.DrawRect(cx - 80, cy - 20, 16, 40, brass);
        // The teeth begin at cy + 10, 2 above the shaft's lower edge at cy + 12; the overlap hides
        // the seam.
        c.DrawRect(cx + 150, cy + 10, 24, 60, brass);
        c.DrawRect(cx + 186, cy + 10, 24, 44, brass);
        c.DrawRect(cx + 120, cy + 10, 16, 36, brass);
        using var shine = Fx.Stroke(Pal.A(SKColors.White, 0.5f), 3);
        c.DrawLine(cx - 80, cy - 7, cx + 200, cy - 7, shine);
        c.Restore();
        // A ribbon tied through the bow.
        using var ribbon = Fx.Stroke(s.L(Pal.RoseDeep), 10);
        using var rp = new SKPath();
        // The ribbon has to meet the bow where the rotation put it. Turned by -25 degrees, the
        // bow's centre lands near (cx - 136, cy + 63), and this point is about 59 away from it, on
        // the ring of radius 62. Changing the key's angle means moving this point too.
        rp.MoveTo(cx - 190, cy + 40);
        rp.CubicTo(cx - 240, cy + 120, cx - 170, cy + 160, cx - 230, cy + 230);
        c.DrawPath(rp, ribbon);
    }

    /// <summary>
    /// Either a rooted "cutting" or a single rose in bloom, in the same clay pot. The plant is
    /// drawn before the pot and soil, which hide its foot; the flower comes after them.
    /// </summary>
    internal static void RoseStem(Stage s, float cx, float cy)
    {
        var c = s.C;
        Shadow(s, cx, cy + 200, 150, 30);
        var cutting = s.Is("cutting");
        if (cutting)
        {
            // A length of the old cane, cut square at its top, a young shoot already growing from its side.
            using var cane = new SKPath();
            cane.MoveTo(cx - 4, cy + 120);
            cane.CubicTo(cx - 10, cy + 60, cx + 6, cy + 10, cx, cy - 50);
            Previews.Stem(c, cane, 16, 12, new SKColor(0x6A, 0x56, 0x3A), new SKColor(0x6E, 0x6A, 0x42));
            using (var cut = s.Paint(new SKColor(0xD8, 0xC8, 0x98)))
            {
                c.DrawOval(cx, cy - 50, 6, 3, cut);
            }

            using var measure = new SKPathMeasure(cane);
            // Thorns start 30 along the cane, sit 38 apart and stop 20 short of the cut end.
            // Dividing d by 38 and dropping the fraction gives 0, 1, 2 for d = 30, 68, 106, and
            // its parity puts them on alternate sides.
            for (var d = 30f; d < measure.Length - 20; d += 38)
            {
                measure.GetPositionAndTangent(d, out var at, out var tangent);
                Previews.Thorn(c, at, tangent, (int)(d / 38) % 2 == 0 ? 1 : -1, 9);
            }

            using var shoot = new SKPath();
            shoot.MoveTo(cx + 2, cy + 10);
            shoot.CubicTo(cx + 30, cy - 20, cx + 44, cy - 70, cx + 40, cy - 120);
            Previews.Stem(c, shoot, 7, 3, new SKColor(0x7A, 0x5A, 0x3A), new SKColor(0x8A, 0x4A, 0x3A));

            // Its first leaves, on the shoot and on the cane.
            Previews.CompoundLeaf(c, new SKPoint(cx + 30, cy - 40), -150, 90, s.R);
            Previews.CompoundLeaf(c, new SKPoint(cx + 40, cy - 100), -40, 70, s.R);
            Previews.CompoundLeaf(c, new SKPoint(cx - 2, cy + 60), 200, 80, s.R);
        }
        else
        {
            using var stem = Fx.Stroke(s.L(Pal.SageDeep), 9);
            using var path = new SKPath();
            path.MoveTo(cx, cy + 150);
            path.CubicTo(cx - 30, cy + 60, cx + 30, cy - 20, cx + 10, cy - 90);
            c.DrawPath(path, stem);
            Fx.Leaf(c, cx - 4, cy + 70, 100, -160, s.L(Pal.SageDeep), 0.5f);
            Fx.Leaf(c, cx + 8, cy + 10, 90, -20, s.L(Pal.Sage), 0.5f);
        }

        // The small clay pot, its rim catching the light.
        var clay = new SKColor(0xC0, 0x6A, 0x48);
        using (var pot = s.Grad(cx - 110, 0, cx + 110, 0, Pal.Shade(clay, -0.35f), Pal.Shade(clay, 0.15f), Pal.Shade(clay, -0.4f)))
        {
            // The body tapers from 200 wide at the top to 152 at the foot. The rim, 232 wide, is
            // drawn next and covers the join.
            s.Poly(pot, new(cx - 100, cy + 130), new(cx + 100, cy + 130), new(cx + 76, cy + 250), new(cx - 76, cy + 250));
            c.DrawRect(cx - 116, cy + 106, 232, 36, pot);
        }

        using var soil = s.Paint(new SKColor(0x3A, 0x26, 0x1C));
        // Drawn over the rim and the foot of the plant, so the stem appears to come up out of the
        // earth.
        c.DrawOval(cx, cy + 110, 104, 10, soil);
        if (cutting)
        {
            // Only just rooted: no flower yet, a little label in 다온's hand stuck in the soil beside it.
            using var label = s.Paint(Pal.Ivory);
            s.Poly(label, new SKPoint(cx + 62, cy + 112), new SKPoint(cx + 82, cy + 112), new SKPoint(cx + 88, cy + 30), new SKPoint(cx + 56, cy + 30));
            using var writing = Fx.Stroke(s.L(Pal.A(Pal.Ink, 0.7f)), 1.6f);
            // The label is narrow enough for one word only: any word is at least 18 long, and with
            // the gap after it the pen is already past the point where Handwriting stops.
            Handwriting(c, s.R, cx + 60, cx + 84, cy + 50, writing);
            Handwriting(c, s.R, cx + 61, cx + 82, cy + 66, writing);
            return;
        }

        // The glow goes under the flower and shares its centre; the flower then covers the end of
        // the stem at cy - 90.
        Fx.Glow(c, cx + 10, cy - 110, 220, Pal.RoseGoldLight, 0.35f);
        Fx.Rose(c, cx + 10, cy - 110, 100, s.L(new SKColor(0xE8, 0x8A, 0xA4)), s.R);
    }

    /// <summary>An old sepia photograph with a white deckled border: an old lady in the garden, a little girl at her side.</summary>
    internal static void Photo(Stage s, float cx, float cy)
    {
        var c = s.C;
        c.Save();
        c.RotateDegrees(-5, cx, cy);
        Shadow(s, cx, cy + 170, 210, 36);
        // The card is 380 by 430 and slightly off centre, reaching 230 above the anchor but 200
        // below it.
        var card = new SKRect(cx - 190, cy - 230, cx + 190, cy + 200);
        using (var paper = s.Grad(0, card.Top, 0, card.Bottom, new SKColor(0xF2, 0xE8, 0xD4), new SKColor(0xDC, 0xCC, 0xAE)))
        {
            using var edge = new SKPath();
            // A deckled edge: small teeth all round.
            var pts = new List<SKPoint>();
            // Four loops walk the outline clockwise: along the top, down the right, back along the
            // bottom, up the left. That order matters, since the points are joined in sequence and
            // a side walked backwards would cross the card.
            for (var x = card.Left; x < card.Right; x += 10)
            {
                // The tooth depth is 0 or 3, always inwards, and flips every 10 pixels with the
                // parity of x / 10: x = 130 gives 13, odd, so 3; x = 140 gives 14, even, so 0.
                pts.Add(new SKPoint(x, card.Top + ((int)(x / 10) % 2 * 3)));
            }

            for (var y = card.Top; y < card.Bottom; y += 10)
            {
                pts.Add(new SKPoint(card.Right - ((int)(y / 10) % 2 * 3), y));
            }

            for (var x = card.Right; x > card.Left; x -= 10)
            {
                pts.Add(new SKPoint(x, card.Bottom - ((int)(x / 10) % 2 * 3)));
            }

            for (var y = card.Bottom; y > card.Top; y -= 10)
            {
                pts.Add(new SKPoint(card.Left + ((int)(y / 10) % 2 * 3), y));
            }

            edge.AddPoly(pts.ToArray(), true);
            c.DrawPath(edge, paper);
        }

        var inner = new SKRect(card.Left + 24, card.Top + 24, card.Right - 24, card.Bottom - 24);
        c.Save();
        // Lets the scene run past its edges, as the hedge does on both sides, without spilling
        // onto the card's border.
        c.ClipRect(inner);
        // One scale for the whole print: near 0 is the pale tone of white hair, near 1 the dark of
        // shoes. It is also handed to PhotoFigures, so the figures and the garden fade together.
        SKColor Sepia(float t) => Pal.Mix(new SKColor(0xE6, 0xD2, 0xAE), new SKColor(0x4A, 0x34, 0x22), t);
        using (var sky = s.Grad(0, inner.Top, 0, inner.Bottom, Sepia(0.12f), Sepia(0.3f)))
        {
            c.DrawRect(inner, sky);
        }

        // The garden behind them: a hedge with roses, a path and the house's corner.
        s.Rect(Sepia(0.45f), inner.Right - 110, inner.Top + 20, 110, 130);
        for (var k = 0; k < 3; k++)
        {
            s.Rect(Sepia(0.25f), inner.Right - 96 + (k * 34), inner.Top + 44, 20, 30);
        }

        using (var hedge = s.Paint(Sepia(0.62f)))
        {
            for (var x = inner.Left - 20; x < inner.Right + 20; x += 46)
            {
                // Circles of radius 44 placed 46 apart overlap heavily, so only a bumpy top shows;
                // the rectangle drawn next fills in the body below.
                c.DrawCircle(x, inner.Top + 170, 44, hedge);
            }

            // Ends 230 below the print's top, while the lawn starts at 220, so the two overlap and
            // leave no gap.
            c.DrawRect(inner.Left, inner.Top + 170, inner.Width, 60, hedge);
        }

        using (var bloom = s.Paint(Sepia(0.3f)))
        {
            for (var k = 0; k < 9; k++)
            {
                // The row height cycles through 0, 22 and 44, so the nine blooms climb and fall
                // instead of lining up.
                c.DrawCircle(inner.Left + 20 + (k * 38), inner.Top + 150 + ((k % 3) * 22), 8, bloom);
            }
        }

        using (var lawn = s.Grad(0, inner.Top + 220, 0, inner.Bottom, Sepia(0.4f), Sepia(0.55f)))
        {
            c.DrawRect(inner.Left, inner.Top + 220, inner.Width, inner.Bottom - inner.Top - 220, lawn);
        }

        // The two of them, softened as an old print is: drawn into a layer that is blurred a little.
        using (var soft = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(1.1f, 1.1f) })
        {
            // The blur takes effect when the layer is restored, on both figures as one image. The
            // paint is kept alive until then, and drawing the figures without the layer would
            // leave them sharp.
            c.SaveLayer(soft);
            PhotoFigures(c, cx, inner.Bottom - 14, Sepia);
            c.Restore();
        }

        // Grain of the old print.
        using (var grain = new SKPaint { IsAntialias = false })
        {
            for (var i = 0; i < 900; i++)
            {
                // Each of the 900 specks is a 2-pixel square, light or dark by an even chance and
                // very faint. They are drawn inside the clip, so none reaches the border.
                grain.Color = Pal.A(s.R.Chance(0.5f) ? SKColors.White : new SKColor(0x3A, 0x28, 0x18), s.R.Range(0.04f, 0.12f));
                c.DrawRect(s.R.Range(inner.Left, inner.Right), s.R.Range(inner.Top, inner.Bottom), 2, 2, grain);
            }
        }

        // Ends the clip but keeps the card's tilt, so the ageing and the crease below still line
        // up with the print.
        c.Restore();

        // Age: a faded centre, darker corners, a crease across one corner.
        using var age = new SKPaint { IsAntialias = true, Shader = Fx.Radial(cx, cy - 40, 240, [Pal.A(Pal.Ivory, 0.12f), Pal.A(new SKColor(0x6A, 0x4A, 0x2A), 0.45f)]) };
        // Darkens from an almost clear centre towards the corners, and lies over the grain as well
        // as the scene.
        c.DrawRect(inner, age);
        using var crease = Fx.Stroke(Pal.A(SKColors.White, 0.45f), 2);
        c.DrawLine(inner.Right - 80, inner.Top, inner.Right, inner.Top + 70, crease);
        c.Restore();
    }

    /// <summary>A closed wooden music box in three-quarter view: a rose carved on its lid, a brass lock at the front.</summary>
    /// <summary>
    /// The photograph's two figures standing on the path: the old lady in a long dress and a shawl, her
    /// white hair in a bun, a hand on the shoulder of the little girl beside her, who hugs a book to her
    /// chest and wears round glasses.
    /// </summary>
    private static void PhotoFigures(SKCanvas c, float cx, float ground, Func<float, SKColor> sepia)
    {
        // Makes a new paint at each call, which the caller has to dispose; hence the using at each
        // place it is called.
        SKPaint Tone(float t) => Fx.Fill(sepia(t));
        // The lady stands 46 left of centre and the girl 44 right of it. Heights are measured up
        // from ground, so a smaller y is higher on the figure.
        var lx = cx - 46;

        // Her long dress, flaring a little to the hem, folds falling from the waist.
        using (var dress = Tone(0.7f))
        {
            using var path = new SKPath();
            // The outline goes down the right side, across the hem and up the left as a mirror
            // image: 52 wide at the shoulders, 60 at the waist and 116 at the hem.
            path.MoveTo(lx - 26, ground - 212);
            path.LineTo(lx + 26, ground - 212);
            path.CubicTo(lx + 30, ground - 170, lx + 34, ground - 150, lx + 30, ground - 140);
            path.CubicTo(lx + 44, ground - 90, lx + 52, ground - 40, lx + 58, ground - 6);
            path.QuadTo(lx, ground + 2, lx - 58, ground - 6);
            path.CubicTo(lx - 52, ground - 40, lx - 44, ground - 90, lx - 30, ground - 140);
            path.CubicTo(lx - 34, ground - 150, lx - 30, ground - 170, lx - 26, ground - 212);
            path.Close();
            c.DrawPath(path, dress);
        }

        using (var fold = Fx.Stroke(sepia(0.85f), 2))
        {
            c.DrawLine(lx - 12, ground - 130, lx - 22, ground - 8, fold);
            c.DrawLine(lx + 10, ground - 130, lx + 18, ground - 8, fold);
            c.DrawLine(lx - 1, ground - 124, lx - 2, ground - 4, fold);
        }

        using (var shoes = Tone(0.9f))
        {
            c.DrawOval(lx - 18, ground - 4, 11, 5, shoes);
            c.DrawOval(lx + 16, ground - 4, 11, 5, shoes);
        }

        // A knitted shawl round her shoulders, knotted in front, its fringe hanging.
        using (var shawl = Tone(0.45f))
        {
            using var path = new SKPath();
            path.MoveTo(lx - 34, ground - 206);
            path.QuadTo(lx, ground - 224, lx + 34, ground - 206);
            path.LineTo(lx + 40, ground - 160);
            path.QuadTo(lx + 10, ground - 150, lx, ground - 134);
            path.QuadTo(lx - 10, ground - 150, lx - 40, ground - 160);
            path.Close();
            c.DrawPath(path, shawl);
        }

        using (var fringe = Fx.Stroke(sepia(0.55f), 1.4f))
        {
            for (var k = -4; k <= 4; k++)
            {
                // Nine strands, 3 apart at the knot and 3.5 at their ends, so the fringe spreads
                // from 24 to 28 wide.
                c.DrawLine(lx + (k * 3), ground - 136, lx + (k * 3.5f), ground - 124, fringe);
            }
        }

        // Her arm out to the girl's shoulder, the sleeve, then the hand resting there.
        using (var sleeve = Fx.Stroke(sepia(0.5f), 13))
        {
            // A round cap gives the stroke a soft cuff and shoulder; the hand is drawn next, just
            // past its end.
            sleeve.StrokeCap = SKStrokeCap.Round;
            using var arm = new SKPath();
            arm.MoveTo(lx + 30, ground - 196);
            arm.QuadTo(lx + 48, ground - 168, lx + 62, ground - 140);
            c.DrawPath(arm, sleeve);
        }

        using (var skin = Tone(0.2f))
        {
            c.DrawOval(lx + 70, ground - 134, 8, 6, skin);

            // The other hand at her waist, and the neck and face.
            c.DrawOval(lx - 30, ground - 150, 6, 7, skin);
            c.DrawRect(lx - 6, ground - 228, 12, 14, skin);
            c.DrawOval(lx, ground - 244, 15, 18, skin);
        }

        // White hair drawn back into a bun, a soft smile, small kind eyes.
        using (var hair = Tone(0.06f))
        {
            using var cap = new SKPath();
            // Takes the upper half of the oval, and Close gives it a flat lower edge at ground -
            // 248. The eyes sit at ground - 246, just below this hairline.
            cap.AddArc(new SKRect(lx - 17, ground - 264, lx + 17, ground - 232), 180, 180);
            cap.Close();
            c.DrawPath(cap, hair);
            c.DrawCircle(lx + 2, ground - 266, 9, hair);
        }

        using (var features = Fx.Stroke(sepia(0.75f), 1.5f))
        {
            c.DrawLine(lx - 8, ground - 246, lx - 4, ground - 246, features);
            c.DrawLine(lx + 4, ground - 246, lx + 8, ground - 246, features);
            c.DrawArc(new SKRect(lx - 5, ground - 242, lx + 5, ground - 234), 20, 140, false, features);
        }

        // The girl, her head at the lady's waist: a bob with a ribbon, round glasses, a pinafore dress.
        var gx = cx + 44;
        using (var legs = Fx.Stroke(sepia(0.35f), 6))
        {
            // The legs start at the hem's height and are drawn first, so the pinafore covers their
            // tops.
            c.DrawLine(gx - 8, ground - 52, gx - 9, ground - 6, legs);
            c.DrawLine(gx + 8, ground - 52, gx + 9, ground - 6, legs);
        }

        using (var shoes = Tone(0.9f))
        {
            c.DrawOval(gx - 10, ground - 4, 7, 4, shoes);
            c.DrawOval(gx + 10, ground - 4, 7, 4, shoes);
        }

        using (var pinafore = Tone(0.3f))
        {
            using var path = new SKPath();
            path.MoveTo(gx - 15, ground - 118);
            path.LineTo(gx + 15, ground - 118);
            path.LineTo(gx + 30, ground - 52);
            path.QuadTo(gx, ground - 46, gx - 30, ground - 52);
            path.Close();
            c.DrawPath(path, pinafore);
        }

        // The book hugged to her chest, her arms across it.
        using (var book = Tone(0.82f))
        {
            c.DrawRect(gx - 16, ground - 112, 30, 36, book);
        }

        using (var pages = Tone(0.15f))
        {
            // The page edges are a pale strip along the book's right side, 2 shorter than the
            // cover at top and bottom, so the cover seems to overhang.
            c.DrawRect(gx + 14, ground - 110, 3, 32, pages);
        }

        using (var arms = Fx.Stroke(sepia(0.2f), 6))
        {
            arms.StrokeCap = SKStrokeCap.Round;
            // The arms come after the book and cross in front of it, which is what makes her look
            // as if she hugs it.
            c.DrawLine(gx - 18, ground - 110, gx + 6, ground - 90, arms);
            c.DrawLine(gx + 18, ground - 108, gx - 4, ground - 84, arms);
        }

        using (var face = Tone(0.16f))
        {
            c.DrawRect(gx - 4, ground - 126, 8, 10, face);
            c.DrawOval(gx, ground - 138, 14, 15, face);
        }

        using (var bob = Tone(0.78f))
        {
            using var path = new SKPath();
            // The outer curve goes over the crown and the inner one back along the fringe, leaving
            // the face open below. It must follow the face oval, which it partly covers.
            path.MoveTo(gx - 16, ground - 128);
            path.CubicTo(gx - 20, ground - 160, gx + 20, ground - 160, gx + 16, ground - 128);
            path.LineTo(gx + 12, ground - 128);
            path.QuadTo(gx + 8, ground - 146, gx - 8, ground - 146);
            path.QuadTo(gx - 12, ground - 140, gx - 12, ground - 128);
            path.Close();
            c.DrawPath(path, bob);
        }

        using (var ribbon = Tone(0.05f))
        {
            c.DrawOval(gx + 10, ground - 152, 7, 4, ribbon);
        }

        using var specs = Fx.Stroke(sepia(0.8f), 1.3f);
        // The lenses have a radius of 4.2 and centres 5 either side of the nose, so they stop 0.8
        // short of the middle on each side; the 2-long bridge closes that gap.
        c.DrawCircle(gx - 5, ground - 137, 4.2f, specs);
        c.DrawCircle(gx + 5, ground - 137, 4.2f, specs);
        c.DrawLine(gx - 1, ground - 137, gx + 1, ground - 137, specs);
        using var mouth = Fx.Stroke(sepia(0.7f), 1.2f);
        c.DrawArc(new SKRect(gx - 3, ground - 133, gx + 3, ground - 128), 20, 140, false, mouth);
    }

    /// <summary>
    /// Paints the closed box from the feet up: front, lid, brass, carved rose, lock and then dust.
    /// Front and rim measurements are matched in OpenMusicBox, so a change of size here is needed
    /// there too.
    /// </summary>
    internal static void MusicBox(Stage s, float cx, float cy)
    {
        var c = s.C;
        Shadow(s, cx, cy + 160, 250, 40);
        var wood = new SKColor(0x7A, 0x3A, 0x2A);
        var front = new SKRect(cx - 200, cy - 20, cx + 200, cy + 150);
        BoxFront(s, front, wood);

        // The lid, closed: its top seen from above, then its front edge.
        using (var top = s.Grad(0, cy - 190, 0, cy - 40, Pal.Shade(wood, 0.3f), Pal.Shade(wood, 0.05f)))
        {
            // The lid narrows from 400 at the front to 300 at the back, which gives the view from
            // slightly above.
            s.Poly(top, new(cx - 200, cy - 40), new(cx + 200, cy - 40), new(cx + 150, cy - 190), new(cx - 150, cy - 190));
        }

        using (var edge = s.Grad(0, cy - 40, 0, cy - 16, Pal.Shade(wood, -0.1f), Pal.Shade(wood, -0.3f)))
        {
            // This strip covers the joint between the lid's top and the box front, and sticks out
            // 4 on each side as a lip.
            c.DrawRect(cx - 204, cy - 42, 408, 26, edge);
        }

        using var seam = Fx.Stroke(s.L(Pal.Shade(wood, -0.6f)), 3);
        c.DrawLine(cx - 204, cy - 16, cx + 204, cy - 16, seam);

        // A carved border round the lid's top, inset from its edge.
        using (var border = Fx.Stroke(s.L(Pal.Shade(wood, -0.35f)), 3))
        {
            using var inset = new SKPath();
            inset.AddPoly([new(cx - 176, cy - 52), new(cx + 176, cy - 52), new(cx + 134, cy - 178), new(cx - 134, cy - 178)], true);
            c.DrawPath(inset, border);
        }

        // Brass caps on the front corners.
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            // Each cap is 26 wide and overhangs the box by 4: the left one covers -204 to -178
            // from the centre, the right one 178 to 204.
            var x0 = side < 0 ? front.Left - 4 : front.Right - 22;
            using var cap = s.Grad(x0, 0, x0 + 26, 0, Pal.Shade(Pal.Gold, 0.25f), Pal.Shade(Pal.Gold, -0.4f));
            c.DrawRect(x0, cy - 44, 26, 40, cap);
            c.DrawRect(x0, front.Bottom - 34, 26, 34, cap);
        }

        // The carved rose on the lid, foreshortened with it, its stem sweeping off to the right.
        c.Save();
        c.Translate(cx - 50, cy - 120);
        // These steps act on the drawing in reverse: the rose is turned, then flattened to 42
        // percent of its height, then moved onto the lid. Scaling after turning in that sense is
        // what makes it lie on the lid's plane; swapping the two calls would squash it along its
        // own axis.
        c.Scale(1, 0.42f);
        c.RotateDegrees(-62);
        Emblems.Rose(c, 0, 0, 66, new Emblems.Relief(s.L(Pal.Shade(wood, 0.22f)), s.L(Pal.Shade(wood, -0.55f)), s.L(Pal.Shade(wood, 0.55f))));
        c.Restore();

        // Brass trim and the lock: a plate with a keyhole and a hasp from the lid, shut.
        s.Rect(Pal.Gold, cx - 200, cy + 130, 400, 8);
        var plate = new SKRect(cx - 42, cy - 30, cx + 42, cy + 70);
        using (var brass = s.Grad(plate.Left, plate.Top, plate.Right, plate.Bottom, Pal.Shade(Pal.Gold, 0.3f), Pal.Shade(Pal.Gold, -0.35f)))
        {
            using var pp = Fx.RoundRect(plate, 10);
            c.DrawPath(pp, brass);
            // The hasp runs from cy - 44 to cy - 6, so it spans the lid's edge and the seam and
            // laps over the plate, showing the box shut.
            var hasp = new SKRect(cx - 18, cy - 44, cx + 18, cy - 6);
            using var hp = Fx.RoundRect(hasp, 6);
            c.DrawPath(hp, brass);
        }

        using var rim = Fx.Stroke(s.L(Pal.Shade(Pal.Gold, -0.55f)), 2.5f);
        c.DrawRoundRect(plate, 10, 10, rim);
        using var hole = Fx.Fill(s.L(Pal.Ink));
        c.DrawCircle(cx, cy + 22, 9, hole);
        s.Poly(hole, new(cx - 5, cy + 24), new(cx + 5, cy + 24), new(cx + 8, cy + 50), new(cx - 8, cy + 50));
        foreach (var x in (ReadOnlySpan<float>)[cx - 30, cx + 30])
        {
            // The four pins sit 12 in from the plate's edges: 42 - 30 at the sides, 30 - 18 at the
            // top and 70 - 58 at the bottom.
            c.DrawCircle(x, cy - 18, 3.5f, hole);
            c.DrawCircle(x, cy + 58, 3.5f, hole);
        }

        // Dust on the lid: nobody has opened it for a long time.
        using var dust = Fx.Fill(Pal.A(new SKColor(0xE8, 0xDC, 0xC8), 0.18f));
        for (var i = 0; i < 40; i++)
        {
            c.DrawCircle(s.R.Range(cx - 170, cx + 170), s.R.Range(cy - 180, cy - 50), s.R.Range(1, 3), dust);
        }
    }

    /// <summary>The music box's front: turned feet, the grain of its wood and a moulding.</summary>
    private static void BoxFront(Stage s, SKRect front, SKColor wood)
    {
        // Shared by the shut and the open box so that both show the same front. It makes random
        // draws for the grain, so everything painted after it depends on how many there are.
        var c = s.C;
        // Four turned feet under the corners, the back two mostly hidden.
        using (var foot = s.Grad(0, front.Bottom, 0, front.Bottom + 22, Pal.Shade(wood, -0.2f), Pal.Shade(wood, -0.6f)))
        {
            foreach (var fx in (ReadOnlySpan<float>)[front.Left + 22, front.Right - 22])
            {
                // Feet go in before the front: each oval reaches 6 above the box's lower edge, and
                // the front then hides that part.
                c.DrawOval(fx, front.Bottom + 8, 22, 14, foot);
            }
        }

        using (var f = s.Grad(0, front.Top, 0, front.Bottom, Pal.Shade(wood, 0.05f), Pal.Shade(wood, -0.45f)))
        {
            c.DrawRect(front, f);
        }

        // The grain of the wood running along the front, and a moulding near its foot.
        using (var grain = Fx.Stroke(s.L(Pal.A(Pal.Shade(wood, -0.55f), 0.45f)), 1.5f))
        {
            for (var i = 0; i < 9; i++)
            {
                // The nine lines start from heights of 14 to 134 below the top, each moved by up
                // to 3, and so begin above the moulding at 140.
                var gy = front.Top + 14 + (i * 15) + s.R.Range(-3, 3);
                using var line = new SKPath();
                line.MoveTo(front.Left, gy);
                line.CubicTo(front.Left + 120, gy + s.R.Range(-6, 6), front.Right - 140, gy + s.R.Range(-6, 6), front.Right, gy + s.R.Range(-3, 3));
                c.DrawPath(line, grain);
            }
        }

        using (var moulding = Fx.Stroke(s.L(Pal.Shade(wood, 0.25f)), 2))
        {
            c.DrawLine(front.Left, front.Bottom - 30, front.Right, front.Bottom - 30, moulding);
        }
    }

    // Where the ring lies in the open box drawn round (cx, cy).
    private static (float X, float Y) OpenBoxRing(float cx, float cy) => (cx + 70, cy - 96);

    /// <summary>The music box with its lid up: a mirror inside the lid, rose velvet inside, the folded letter and the ring on it.</summary>
    private static void OpenMusicBox(Stage s, float cx, float cy)
    {
        // Goes from the raised lid at the back to the key at the front. Ring uses the same
        // painting enlarged, so small details on the velvet have to stand up to being seen at 2.6
        // times the size.
        var c = s.C;
        var wood = new SKColor(0x7A, 0x3A, 0x2A);
        var velvet = new SKColor(0x9A, 0x2E, 0x4A);
        Shadow(s, cx, cy + 160, 250, 40);

        // The lid raised on its back hinges, its inside towards us: a framed oval mirror catching the light.
        using (var lid = s.Grad(0, cy - 400, 0, cy - 190, Pal.Shade(wood, -0.15f), Pal.Shade(wood, -0.4f)))
        {
            // The raised lid is 300 wide at its hinges and 336 at its top, since the top leans
            // nearer to the viewer.
            s.Poly(lid, new(cx - 150, cy - 190), new(cx + 150, cy - 190), new(cx + 168, cy - 392), new(cx - 168, cy - 392));
        }

        using (var lidEdge = s.Paint(Pal.Shade(wood, 0.2f)))
        {
            s.Poly(lidEdge, new(cx - 168, cy - 392), new(cx + 168, cy - 392), new(cx + 164, cy - 408), new(cx - 164, cy - 408));
        }

        using (var mirror = new SKPaint { IsAntialias = true, Shader = Fx.Linear(cx - 90, cy - 370, cx + 90, cy - 220, [s.L(new SKColor(0xE8, 0xEC, 0xF2)), s.L(new SKColor(0x9A, 0xA4, 0xB4)), s.L(new SKColor(0xD0, 0xD8, 0xE4))]) })
        {
            c.DrawOval(cx, cy - 292, 92, 74, mirror);
        }

        using (var mirrorFrame = Fx.Stroke(s.L(Pal.Gold), 6))
        {
            c.DrawOval(cx, cy - 292, 92, 74, mirrorFrame);
        }

        using (var glint = Fx.Stroke(Pal.A(SKColors.White, 0.6f), 5))
        {
            c.DrawLine(cx - 50, cy - 320, cx - 10, cy - 350, glint);
        }

        // The box itself: its front as when shut, its open top a wooden rim round the velvet.
        var front = new SKRect(cx - 200, cy - 20, cx + 200, cy + 150);
        BoxFront(s, front, wood);

        using (var rim = s.Grad(0, cy - 190, 0, cy - 20, Pal.Shade(wood, 0.3f), Pal.Shade(wood, 0.05f)))
        {
            s.Poly(rim, new(cx - 200, cy - 20), new(cx + 200, cy - 20), new(cx + 150, cy - 190), new(cx - 150, cy - 190));
        }

        using (var lining = s.Grad(0, cy - 176, 0, cy - 34, Pal.Shade(velvet, -0.35f), velvet, Pal.Shade(velvet, 0.1f)))
        {
            // The lining is set in from the rim on all sides, and the strip of wood left showing
            // is the thickness of the box's walls.
            s.Poly(lining, new(cx - 176, cy - 34), new(cx + 176, cy - 34), new(cx + 134, cy - 176), new(cx - 134, cy - 176));
        }

        // The back wall of the lining in shadow, and the velvet's soft nap.
        using (var back = s.Paint(Pal.Shade(velvet, -0.55f)))
        {
            s.Poly(back, new(cx - 134, cy - 176), new(cx + 134, cy - 176), new(cx + 128, cy - 150), new(cx - 128, cy - 150));
        }

        using (var nap = Fx.Fill(Pal.A(s.L(Pal.Shade(velvet, 0.35f)), 0.25f)))
        {
            for (var i = 0; i < 120; i++)
            {
                // The nap starts at cy - 146, just below the shaded back wall that ends at cy -
                // 150, and is laid down before the letter and the ring so that both lie on it.
                c.DrawCircle(s.R.Range(cx - 160, cx + 160), s.R.Range(cy - 146, cy - 40), s.R.Range(1, 2.5f), nap);
            }
        }

        // The folded letter lying on the velvet, its seal a rose in wax.
        using (var paper = s.Grad(cx - 150, cy - 130, cx - 10, cy - 50, Pal.Ivory, Pal.IvoryShade))
        {
            s.Poly(paper, new(cx - 150, cy - 66), new(cx - 20, cy - 54), new(cx - 10, cy - 132), new(cx - 128, cy - 142));
        }

        using (var fold = Fx.Stroke(s.L(Pal.A(new SKColor(0x9A, 0x8A, 0x70), 0.7f)), 2))
        {
            // The fold joins the midpoints of the letter's short sides: corners at (-150, -66) and
            // (-128, -142) from the centre give (-139, -104), the point used here. Move a corner
            // and this line has to follow.
            c.DrawLine(cx - 139, cy - 104, cx - 15, cy - 93, fold);
        }

        using (var wax = s.Paint(new SKColor(0xA8, 0x20, 0x38)))
        {
            c.DrawCircle(cx - 78, cy - 98, 13, wax);
        }

        Fx.Rose(c, cx - 78, cy - 98, 8, s.L(new SKColor(0xC8, 0x40, 0x58)), s.R);

        // The ring: a thin silver band on its edge in a fold of the velvet, the rose-coloured stone on top.
        var (rx, ry) = OpenBoxRing(cx, cy);
        using (var hollow = new SKPaint { IsAntialias = true, Color = s.L(Pal.A(Pal.Shade(velvet, -0.6f), 0.6f)), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            c.DrawOval(rx, ry + 16, 34, 9, hollow);
        }

        using (var band = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4.5f, Shader = Fx.Linear(rx - 26, 0, rx + 26, 0, [s.L(new SKColor(0xF4, 0xF4, 0xF8)), s.L(new SKColor(0x7A, 0x7E, 0x88)), s.L(new SKColor(0xF0, 0xF0, 0xF6))]) })
        {
            c.DrawOval(rx, ry, 25, 17, band);
        }

        using (var setting = s.Paint(new SKColor(0xD8, 0xDC, 0xE4)))
        {
            // Sits on the top of the band, 17 above the ring's centre, and the gem's lower point
            // rests at the same height.
            c.DrawOval(rx, ry - 17, 7, 4, setting);
        }

        using (var gem = new SKPaint { IsAntialias = true, Shader = Fx.Radial(rx - 2, ry - 23, 9, [new SKColor(0xFF, 0xE8, 0xF0), new SKColor(0xE8, 0x78, 0x9C), new SKColor(0x9A, 0x28, 0x50)]) })
        {
            using var gp = new SKPath();
            gp.AddPoly([new(rx, ry - 30), new(rx + 6.5f, ry - 23), new(rx, ry - 17), new(rx - 6.5f, ry - 23)], true);
            c.DrawPath(gp, gem);
        }

        using (var sparkle = Fx.Fill(Pal.A(SKColors.White, 0.9f)))
        {
            c.DrawCircle(rx - 2, ry - 25, 1.6f, sparkle);
        }

        // The little brass key still in the lock at the front.
        s.Rect(Pal.Gold, cx - 200, cy + 130, 400, 8);
        // The plate is lower than on the shut box, where it starts at cy - 30: with the lid up,
        // the front begins at cy - 20, and the plate has to fit below that.
        var plate = new SKRect(cx - 42, cy - 4, cx + 42, cy + 80);
        using (var brass = s.Grad(plate.Left, plate.Top, plate.Right, plate.Bottom, Pal.Shade(Pal.Gold, 0.3f), Pal.Shade(Pal.Gold, -0.35f)))
        {
            using var pp = Fx.RoundRect(plate, 10);
            c.DrawPath(pp, brass);
        }

        using var keyEdge = Fx.Stroke(s.L(Pal.Shade(Pal.Gold, -0.55f)), 2.5f);
        c.DrawRoundRect(plate, 10, 10, keyEdge);

        // The key turned in the lock, its bow standing out towards us.
        using (var keyShadow = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            c.DrawOval(cx + 6, cy + 44, 14, 20, keyShadow);
        }

        using var keyBrass = s.Grad(cx - 14, cy + 10, cx + 14, cy + 60, Pal.Shade(Pal.Gold, 0.45f), Pal.Shade(Pal.Gold, -0.3f));
        c.DrawRect(cx - 3, cy + 20, 6, 14, keyBrass);
        c.Save();
        // Squeezes only the width, about the bow's own centre, so the bow is 16 high but about 7
        // wide to each side and looks turned almost edge-on in the lock.
        c.Scale(0.45f, 1, cx, cy + 44);
        TinyKeyBow(c, keyBrass, cx, cy + 44, 0.8f);
        c.Restore();
    }

    /// <summary>The pocket watch face down with its back sprung open on its hinge, the tiny brass key that lay hidden in it beside it.</summary>
    private static void KeyFromWatch(Stage s, float cx, float cy)
    {
        var c = s.C;
        // The watch is moved 50 left and 20 up, which leaves the lower right of the cloth free for
        // the key. The key itself is placed from cx and cy, not from these.
        var wx = cx - 50;
        var wy = cy - 20;
        Shadow(s, wx, wy + 150, 200, 34);
        using var silver = new SKPaint { IsAntialias = true, Shader = Fx.Radial(wx - 50, wy - 60, 240, [s.L(new SKColor(0xFA, 0xFA, 0xFC)), s.L(new SKColor(0xC0, 0xC4, 0xCC)), s.L(new SKColor(0x6A, 0x6E, 0x78))]) };

        // The chain trailing from the bow across the cloth.
        using (var chain = Fx.Stroke(s.L(new SKColor(0xC8, 0xCC, 0xD4)), 4))
        {
            for (var i = 0; i < 16; i++)
            {
                var t = i / 15f;
                // The chain runs 200 to the left; the sine adds a sag of up to 70 halfway, and the
                // last term ends it 40 lower than it began.
                c.DrawOval(wx - 20 - (t * 200), wy - 170 + (MathF.Sin(t * MathF.PI) * 70) + (t * 40), 8, 5, chain);
            }
        }

        // The back cover swung open to the right, its polished inside towards us.
        c.DrawOval(wx + 196, wy, 58, 146, silver);
        using (var inside = s.Grad(wx + 150, 0, wx + 240, 0, new SKColor(0xD8, 0xDC, 0xE4), new SKColor(0x9A, 0x9E, 0xA8)))
        {
            c.DrawOval(wx + 196, wy, 46, 130, inside);
        }

        // The hinge reaches from 140 to 162 right of the centre, bridging the cover's edge at 138
        // and the case's at 150. The case is drawn next and covers its inner end.
        c.DrawRect(wx + 140, wy - 14, 22, 28, silver);

        // The case, and in it the shallow hollow where the key was kept, its shape pressed into the lining.
        c.DrawCircle(wx, wy, 150, silver);
        c.DrawRect(wx - 16, wy - 190, 32, 40, silver);
        c.DrawCircle(wx, wy - 194, 16, silver);
        using (var hollow = s.Grad(0, wy - 120, 0, wy + 120, new SKColor(0x7A, 0x7E, 0x88), new SKColor(0xB8, 0xBC, 0xC6)))
        {
            c.DrawCircle(wx, wy, 122, hollow);
        }

        using (var felt = s.Grad(0, wy - 100, 0, wy + 100, Pal.Shade(Pal.RoseDeep, -0.2f), Pal.RoseDeep))
        {
            // Circles of 150, 122 and 104 leave a ring of silver, then a ring of shadow, round the
            // felt.
            c.DrawCircle(wx, wy, 104, felt);
        }

        using (var print = Fx.Fill(s.L(Pal.A(Pal.Shade(Pal.RoseDeep, -0.55f), 0.9f))))
        {
            c.Save();
            c.RotateDegrees(-30, wx, wy);
            // The imprint is made by the same TinyKey as the real key but at 1.12 times its size,
            // so it reads as the hollow that key came from.
            TinyKey(c, print, wx, wy, 1.12f);
            c.Restore();
        }

        using (var rim = Fx.Stroke(Pal.A(SKColors.White, 0.45f), 3))
        {
            c.DrawArc(new SKRect(wx - 146, wy - 146, wx + 146, wy + 146), 200, 80, false, rim);
        }

        // The key itself, no bigger than a fingernail, where it rolled out onto the cloth.
        Shadow(s, cx + 150, cy + 190, 60, 10);
        using var brass = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, cy + 150, 0, cy + 200, [s.L(new SKColor(0xF8, 0xD8, 0x90)), s.L(new SKColor(0xC0, 0x90, 0x40)), s.L(new SKColor(0x7A, 0x54, 0x20))]) };
        c.Save();
        c.RotateDegrees(12, cx + 150, cy + 176);
        // Uses scale 1, and the pivot of the rotation is the key's own centre, so the turn does
        // not shift it off its shadow.
        TinyKey(c, brass, cx + 150, cy + 176, 1.0f);
        c.Restore();
        Fx.Glow(c, cx + 130, cy + 170, 50, Pal.Lamp, 0.35f);
    }

    /// <summary>A key's round bow centred on (x, y), pierced with four small holes.</summary>
    private static void TinyKeyBow(SKCanvas c, SKPaint paint, float x, float y, float scale)
    {
        // Even-odd filling is what makes the holes: a point in a small circle lies inside two
        // outlines and stays empty. Under the default winding rule these circles, all added in the
        // same direction, would be filled in.
        using var bow = new SKPath { FillType = SKPathFillType.EvenOdd };
        bow.AddCircle(x, y, 20 * scale);
        for (var i = 0; i < 4; i++)
        {
            var a = (i * MathF.PI / 2) + (MathF.PI / 4);
            // Before scaling, each hole has radius 4 and lies 7 from the centre on a diagonal.
            // Neighbours are about 9.9 apart, so they do not touch, and the outer reach of 11
            // stays well inside the bow's 20.
            bow.AddCircle(x + (MathF.Cos(a) * 7 * scale), y + (MathF.Sin(a) * 7 * scale), 4 * scale);
        }

        c.DrawPath(bow, paint);
    }

    /// <summary>A small key centred on (x, y), lying along +x: a round bow with a quatrefoil cut, a shaft and a two-step bit.</summary>
    private static void TinyKey(SKCanvas c, SKPaint paint, float x, float y, float scale)
    {
        // Before scaling, the bow covers x - 66 to x - 26 and the shaft ends at x + 52, so the key
        // is 118 long and x lies near its middle.
        var bx = x - (46 * scale);
        TinyKeyBow(c, paint, bx, y, scale);
        using var shaft = new SKPath();
        // Starts 17 from the bow's centre, 3 inside its edge, to join the two. The bits below
        // start on the shaft's centre line; the winding fill merges the overlaps into one solid
        // shape.
        shaft.AddRect(new SKRect(bx + (17 * scale), y - (4 * scale), x + (52 * scale), y + (4 * scale)));
        shaft.AddRect(new SKRect(x + (30 * scale), y, x + (40 * scale), y + (18 * scale)));
        shaft.AddRect(new SKRect(x + (42 * scale), y, x + (52 * scale), y + (13 * scale)));
        c.DrawPath(shaft, paint);
    }

    /// <summary>An open silver pocket watch, its lid swung back, the hands stopped at seventeen past three.</summary>
    internal static void Watch(Stage s, float cx, float cy)
    {
        var c = s.C;
        // Everything below uses the shifted centre: moving the case 70 to the right makes room for
        // the open lid, which reaches 332 to its left.
        cx += 70;
        Shadow(s, cx - 60, cy + 160, 260, 40);
        using var silver = new SKPaint { IsAntialias = true, Shader = Fx.Radial(cx - 50, cy - 60, 260, [s.L(new SKColor(0xFA, 0xFA, 0xFC)), s.L(new SKColor(0xC0, 0xC4, 0xCC)), s.L(new SKColor(0x6A, 0x6E, 0x78))]) };

        // The lid, open on its hinge to the left, showing its engraved inside.
        c.DrawOval(cx - 236, cy + 10, 96, 140, silver);
        using var inside = Fx.Fill(s.L(new SKColor(0xB8, 0xBC, 0xC4)));
        c.DrawOval(cx - 236, cy + 10, 80, 122, inside);
        using var engrave = Fx.Stroke(s.L(new SKColor(0x8A, 0x8E, 0x98)), 2);
        for (var k = 0; k < 3; k++)
        {
            // The engraved ovals shrink by 16 and 24 in their half-axes: 60 by 94, 44 by 70, 28 by
            // 46.
            c.DrawOval(cx - 236, cy + 10, 60 - (k * 16), 94 - (k * 24), engrave);
        }

        // The hinge is drawn before the case, whose radius of 170 then covers the part that
        // reaches inside it.
        c.DrawRect(cx - 178, cy - 4, 30, 28, silver);

        using var chain = Fx.Stroke(s.L(new SKColor(0xC8, 0xCC, 0xD4)), 5);
        for (var i = 0; i < 14; i++)
        {
            var t = i / 13f;
            var x = cx + 10 + (t * 200);
            // Starts beside the bow at cy - 210, dips by up to 100 halfway and finishes 30 higher
            // than it began.
            var y = cy - 210 + (MathF.Sin(t * MathF.PI) * 100) - (t * 30);
            c.DrawOval(x, y, 9, 6, chain);
        }

        c.DrawCircle(cx, cy, 170, silver);
        c.DrawRect(cx - 16, cy - 210, 32, 40, silver);
        c.DrawCircle(cx, cy - 214, 16, silver);
        using var face = s.Grad(0, cy - 140, 0, cy + 140, SKColors.White, Pal.IvoryShade);
        c.DrawCircle(cx, cy, 140, face);
        using var tick = Fx.Stroke(s.L(Pal.Ink), 4);
        using var minor = Fx.Stroke(s.L(Pal.Ink), 1.5f);
        for (var i = 0; i < 60; i++)
        {
            var a = i * MathF.PI / 30;
            // Every fifth mark is an hour: thick and 18 long, from 112 out to 130. The others are
            // thin and start at 124.
            var (inner, pen) = i % 5 == 0 ? (112f, tick) : (124f, minor);
            // Sine for x and minus cosine for y put zero at twelve o'clock and make the angle grow
            // clockwise; the numerals and hands use the same rule.
            c.DrawLine(cx + (MathF.Sin(a) * inner), cy - (MathF.Cos(a) * inner), cx + (MathF.Sin(a) * 130), cy - (MathF.Cos(a) * 130), pen);
        }

        using var numeral = Fx.Fill(s.L(Pal.Ink));
        foreach (var (n, text) in new[] { (0, "XII"), (3, "III"), (6, "VI"), (9, "IX") })
        {
            var a = n * MathF.PI / 6;
            Fx.Text(c, text, cx + (MathF.Sin(a) * 88), cy - (MathF.Cos(a) * 88) + 10, Fonts.Serif, 28, numeral);
        }

        // Stopped at 3:17: the hour hand just past three, the minute hand on seventeen.
        void Hand(float turns, float length, float width)
        {
            // A hand is given as a fraction of a full turn from twelve, so each unit has to be
            // divided by its own cycle before the call. The line also runs 16 past the centre as a
            // tail.
            var a = turns * 2 * MathF.PI;
            using var pen = Fx.Stroke(s.L(Pal.Ink), width);
            c.DrawLine(cx - (MathF.Sin(a) * 16), cy + (MathF.Cos(a) * 16), cx + (MathF.Sin(a) * length), cy - (MathF.Cos(a) * length), pen);
        }

        // The hour hand includes the minutes: (3 + 17/60) / 12 is 0.274 of a turn, about 98.5
        // degrees, slightly past the three at 90. The minute hand, at 17/60, points to 102 degrees
        // and the second hand, at 41/60, to 246.
        Hand((3 + (17 / 60f)) / 12f, 72, 8);
        Hand(17 / 60f, 112, 5);
        Hand(41 / 60f, 118, 1.8f);
        using var hub = Fx.Fill(s.L(Pal.Gold));
        c.DrawCircle(cx, cy, 10, hub);
        using var glare = Fx.Fill(Pal.A(SKColors.White, 0.22f));
        c.DrawOval(cx - 50, cy - 70, 60, 30, glare);
    }

    /// <summary>
    /// One open book with four looks: dedication, diary, cut page or plain. The cover and blank
    /// pages are shared; each look then adds its own writing and ribbon, and returns before the
    /// next one's details. Dedication is tested before diary both times, so it wins if both apply.
    /// </summary>
    internal static void Book(Stage s, float cx, float cy)
    {
        var c = s.C;
        Shadow(s, cx, cy + 140, 260, 44);
        // Grandmother's diary is bound in worn green; the house's books in red.
        var diary = s.Is("diary");
        var dedication = s.Is("dedication");
        var leather = diary ? new SKColor(0x3A, 0x4A, 0x3E) : new SKColor(0x6A, 0x1E, 0x34);
        using (var cover = s.Grad(0, cy - 140, 0, cy + 150, Pal.Shade(leather, 0.15f), Pal.Shade(leather, -0.3f)))
        {
            s.Poly(cover, new(cx - 260, cy + 130), new(cx + 260, cy + 130), new(cx + 240, cy - 120), new(cx - 240, cy - 120));
        }

        // Open pages fanning up from the spine.
        foreach (var side in new[] { -1f, 1f })
        {
            // The page is drawn twice, mirrored through side. Its gradient also runs outwards from
            // the spine, so both pages are darker in the gutter.
            using var page = s.Grad(cx, 0, cx + (side * 240), 0, new SKColor(0xE8, 0xDC, 0xC0), new SKColor(0xFA, 0xF2, 0xE0));
            using var path = new SKPath();
            path.MoveTo(cx, cy + 110);
            path.QuadTo(cx + (side * 110), cy + 80, cx + (side * 240), cy + 110);
            path.LineTo(cx + (side * 225), cy - 130);
            path.QuadTo(cx + (side * 110), cy - 160, cx, cy - 120);
            path.Close();
            c.DrawPath(path, page);
            if (dedication)
            {
                // The new book's first leaves: a blank endpaper, and two short lines in Sea's neat hand.
                if (side > 0)
                {
                    using var neat = Fx.Stroke(s.L(new SKColor(0x2A, 0x24, 0x40)), 1.8f);
                    Handwriting(c, s.R, cx + 70, cx + 170, cy - 40, neat);
                    Handwriting(c, s.R, cx + 80, cx + 160, cy - 10, neat);
                    using var flourish = Fx.Stroke(s.L(Pal.A(new SKColor(0x2A, 0x24, 0x40), 0.7f)), 1.5f);
                    c.DrawLine(cx + 96, cy + 16, cx + 144, cy + 16, flourish);
                }

                // Skips the ordinary writing; the left page gets nothing at all and stays a blank
                // endpaper.
                continue;
            }

            if (diary)
            {
                // Her slanting hand in brown ink, a date at the head of the page.
                using var ink = Fx.Stroke(s.L(Pal.A(new SKColor(0x4A, 0x30, 0x28), 0.85f)), 1.8f);
                for (var i = 0; i < 9; i++)
                {
                    var y = cy - 100 + (i * 22);
                    var from = cx + (side * 28);
                    // The first row is the short one, 67 long, from 28 to 95 from the spine. The
                    // others end 165 to 205 out, at random.
                    var to = cx + (side * (205 - (i == 0 ? 110 : s.R.Range(0, 40))));
                    // On the left page from lies to the right of to, but Handwriting moves
                    // rightwards and draws nothing if its start is past its end, so the pair is
                    // sorted. For the first row there it becomes cx - 95 to cx - 28.
                    Handwriting(c, s.R, Math.Min(from, to), Math.Max(from, to), y, ink);
                }

                continue;
            }

            using var line = Fx.Stroke(s.L(Pal.A(new SKColor(0x6A, 0x5A, 0x4A), 0.4f)), 2);
            for (var i = 0; i < 9; i++)
            {
                var y = cy - 100 + (i * 22);
                c.DrawLine(cx + (side * 30), y, cx + (side * (200 - (s.R.Range(0, 40)))), y + 2, line);
            }
        }

        if (dedication)
        {
            // A gold ribbon to mark the place.
            using var ribbonNew = s.Paint(Pal.Gold);
            c.DrawRect(cx - 5, cy + 100, 10, 100, ribbonNew);
            return;
        }

        if (diary)
        {
            // The line about the key, underlined twice in a later, darker ink; a sprig of lavender pressed by it.
            using var underline = Fx.Stroke(s.L(new SKColor(0x3A, 0x20, 0x2A)), 2.2f);
            // Falls just under the fifth written row, whose baseline is cy - 100 + 4 * 22 = cy -
            // 12. A change to the row spacing would leave the underlining beside the wrong line.
            c.DrawLine(cx + 30, cy - 6, cx + 200, cy - 9, underline);
            c.DrawLine(cx + 34, cy - 1, cx + 190, cy - 4, underline);
            using var sprig = Fx.Stroke(s.L(new SKColor(0x6A, 0x7A, 0x5A)), 2.5f);
            using var stalk = new SKPath();
            stalk.MoveTo(cx - 215, cy + 92);
            stalk.QuadTo(cx - 150, cy + 20, cx - 112, cy - 74);
            c.DrawPath(stalk, sprig);
            Fx.Leaf(c, cx - 186, cy + 56, 34, -80, s.L(new SKColor(0x7A, 0x8A, 0x66)), 0.25f);
            using var bloom = s.Paint(new SKColor(0x9A, 0x84, 0xC4));
            using var bloomDark = s.Paint(new SKColor(0x7A, 0x64, 0xA4));
            for (var k = 0; k < 11; k++)
            {
                // Goes from 0 to 10/11, moving the florets down and to the left from the tip of
                // the stalk. The two shades swap sides with each k, so that neighbours stand
                // apart.
                var t = k / 11f;
                var bx = cx - 112 - (t * 26);
                var by = cy - 74 + (t * 62);
                c.DrawOval(bx - 4, by, 4, 5.5f, k % 2 == 0 ? bloom : bloomDark);
                c.DrawOval(bx + 4, by + 3, 4, 5.5f, k % 2 == 0 ? bloomDark : bloom);
            }

            using var lavenderRibbon = s.Paint(new SKColor(0x8A, 0x7A, 0xB0));
            c.DrawRect(cx - 5, cy + 100, 10, 110, lavenderRibbon);
            return;
        }

        using var ribbon = s.Paint(Pal.Rose);
        c.DrawRect(cx - 6, cy + 100, 12, 120, ribbon);
        if (s.Is("cut"))
        {
            // A page cut out close to the spine with a blade: a clean narrow stub standing in the gutter,
            // and beside it a line in pencil.
            using var under = new SKPaint { IsAntialias = true, Color = s.L(Pal.A(new SKColor(0x6A, 0x50, 0x3A), 0.35f)), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
            // Order gives the depth: the blurred shadow lies lowest, then the gap, then the stub
            // with its cut edge at cx + 38.
            c.DrawRect(cx + 38, cy - 126, 26, 230, under);
            using var gap = s.Paint(new SKColor(0xC8, 0xB8, 0x98));
            c.DrawRect(cx + 38, cy - 128, 8, 232, gap);
            using var stub = s.Paint(new SKColor(0xFA, 0xF2, 0xE2));
            s.Poly(stub, new SKPoint(cx + 2, cy + 110), new SKPoint(cx + 38, cy + 104), new SKPoint(cx + 38, cy - 134), new SKPoint(cx + 2, cy - 124));
            using var edge = Fx.Stroke(s.L(new SKColor(0x6A, 0x5A, 0x44)), 2.5f);
            c.DrawLine(cx + 38, cy + 104, cx + 38, cy - 134, edge);
            using var pencil = Fx.Stroke(s.L(Pal.A(new SKColor(0x5A, 0x5A, 0x66), 0.8f)), 2.2f);
            using var scrawl = new SKPath();
            scrawl.MoveTo(cx + 50, cy + 60);
            for (var i = 0; i < 10; i++)
            {
                // Ten humps of 14 each, from cx + 50 to cx + 190. The control point alternates
                // between 10 above the line and 4 below it, which gives an uneven scrawl.
                scrawl.QuadTo(cx + 58 + (i * 14), cy + 50 + ((i % 2) * 14), cx + 64 + (i * 14), cy + 60);
            }

            c.DrawPath(scrawl, pencil);
            return;
        }

        Fx.Rose(c, cx + 150, cy - 20, 30, s.L(new SKColor(0xB8, 0x70, 0x80)), s.R);
        Fx.Leaf(c, cx + 140, cy, 40, 60, s.L(Pal.Sage));
    }

    /// <summary>
    /// The glow goes down first, then the glass, then the candle seen through it, and the iron
    /// last, so that posts and rails cover the raw edges of the panes. Most of the lit parts are
    /// given fixed colours.
    /// </summary>
    internal static void Lantern(Stage s, float cx, float cy)
    {
        var c = s.C;
        Fx.Glow(c, cx, cy + 40, 340, Pal.Lamp, 0.55f);
        Shadow(s, cx, cy + 200, 150, 30);
        var iron = new SKColor(0x2A, 0x24, 0x28);
        using var ironPaint = new SKPaint { IsAntialias = true, Shader = Fx.Linear(cx - 110, 0, cx + 110, 0, [s.L(Pal.Shade(iron, 0.25f)), s.L(iron), s.L(Pal.Shade(iron, -0.4f))]) };

        // The glass: a front face and, turned a little away, a narrower side face, both lit from within.
        var front = new SKRect(cx - 92, cy - 120, cx + 56, cy + 140);
        // Shares its left edge with the front pane's right edge, and is 8 shorter at the top and 6
        // at the bottom, which makes it look turned away.
        var side = new SKRect(cx + 56, cy - 112, cx + 96, cy + 134);
        using (var glass = new SKPaint { IsAntialias = true, Shader = Fx.Radial(cx - 18, cy + 20, 170, [new SKColor(0xFF, 0xF0, 0xC0), new SKColor(0xF8, 0xB8, 0x58), new SKColor(0xB0, 0x60, 0x28)]) })
        {
            c.DrawRect(front, glass);
        }

        using (var sideGlass = new SKPaint { IsAntialias = true, Shader = Fx.Linear(side.Left, 0, side.Right, 0, [new SKColor(0xE8, 0xA0, 0x50), new SKColor(0x9A, 0x50, 0x24)]) })
        {
            c.DrawRect(side, sideGlass);
        }

        // The candle inside and its flame.
        using (var wax = new SKPaint { IsAntialias = true, Shader = Fx.Linear(cx - 34, 0, cx, 0, [new SKColor(0xFF, 0xF6, 0xE4), new SKColor(0xE8, 0xC8, 0xA0)]) })
        {
            c.DrawRoundRect(new SKRect(cx - 36, cy + 30, cx, cy + 136), 6, 6, wax);
        }

        using (var wick = Fx.Stroke(new SKColor(0x3A, 0x2A, 0x20), 3))
        {
            c.DrawLine(cx - 18, cy + 30, cx - 18, cy + 18, wick);
        }

        Fx.Glow(c, cx - 18, cy - 6, 90, new SKColor(0xFF, 0xE0, 0x90), 0.8f);
        using (var halo = Fx.Fill(Pal.A(new SKColor(0xFF, 0xA8, 0x40), 0.8f)))
        {
            using var flame = new SKPath();
            // Two mirrored curves make a teardrop with its point at cy - 44. It ends at cy + 22,
            // below the wick's tip at cy + 18, so the flame sits on the wick.
            flame.MoveTo(cx - 18, cy - 44);
            flame.CubicTo(cx - 2, cy - 14, cx - 2, cy + 10, cx - 18, cy + 22);
            flame.CubicTo(cx - 34, cy + 10, cx - 34, cy - 14, cx - 18, cy - 44);
            c.DrawPath(flame, halo);
        }

        using (var core = Fx.Fill(new SKColor(0xFF, 0xFC, 0xF0)))
        {
            c.DrawOval(cx - 18, cy + 4, 7, 14, core);
        }

        // A glint down each pane.
        using (var glint = Fx.Stroke(Pal.A(SKColors.White, 0.45f), 5))
        {
            c.DrawLine(front.Left + 18, front.Top + 20, front.Left + 18, front.Top + 110, glint);
        }

        // The iron frame: corner posts, rails and a bar across each face.
        foreach (var x in (ReadOnlySpan<float>)[front.Left, front.Right, side.Right])
        {
            c.DrawRoundRect(new SKRect(x - 7, front.Top - 4, x + 7, front.Bottom + 4), 4, 4, ironPaint);
        }

        // The width spans both panes, 188, plus 8 on each side, so the rail ends cover the outer
        // posts.
        c.DrawRect(front.Left - 8, front.Top - 10, side.Right - front.Left + 16, 14, ironPaint);
        c.DrawRect(front.Left - 8, front.Bottom - 6, side.Right - front.Left + 16, 14, ironPaint);
        using (var bar = Fx.Stroke(s.L(iron), 5))
        {
            c.DrawLine(front.Left, cy - 30, front.Right, cy - 30, bar);
        }

        // The base, stepped, and the roof: a pyramid cap with vent holes, a finial and the carrying hoop.
        using var basePath = new SKPath();
        basePath.AddPoly([new(front.Left - 18, front.Bottom + 8), new(side.Right + 18, front.Bottom + 8), new(side.Right + 4, front.Bottom + 36), new(front.Left - 4, front.Bottom + 36)], true);
        c.DrawPath(basePath, ironPaint);
        // The eaves overhang the panes by 22 on each side, and the roof narrows to 56 at the top.
        // Drawn after the upper rail, it covers most of it.
        s.Poly(ironPaint, new(front.Left - 22, front.Top - 8), new(side.Right + 22, front.Top - 8), new(cx + 26, cy - 206), new(cx - 30, cy - 206));
        using (var vent = Fx.Fill(new SKColor(0xFF, 0xC0, 0x70)))
        {
            for (var k = 0; k < 5; k++)
            {
                c.DrawCircle(cx - 44 + (k * 22), cy - 148, 5, vent);
            }
        }

        c.DrawRect(cx - 22, cy - 222, 44, 18, ironPaint);
        c.DrawCircle(cx - 2, cy - 230, 10, ironPaint);
        // The hoop rises from both sides of the cap.
        using var hoop = Fx.Stroke(s.L(iron), 9);
        using var bail = new SKPath();
        bail.MoveTo(cx - 42, cy - 214);
        bail.LineTo(cx - 42, cy - 260);
        // The arc begins at (cx - 42, cy - 260), exactly where the upright ends, and passes over
        // the top to the other side. Its box and the two uprights have to keep the same x values,
        // or a stray line would appear.
        bail.ArcTo(new SKRect(cx - 42, cy - 300, cx + 38, cy - 220), 180, 180, false);
        bail.LineTo(cx + 38, cy - 214);
        c.DrawPath(bail, hoop);
    }

    /// <summary>A line of joined-up writing from x0 to x1: words of small loops and humps, leaning right, with gaps between.</summary>
    internal static void Handwriting(SKCanvas c, Rng r, float x0, float x1, float y, SKPaint ink)
    {
        var x = x0;
        // Stopping 12 before the end avoids a tiny last word. If the span is 12 or less, nothing
        // is drawn and no random values are used up.
        while (x < x1 - 12)
        {
            var word = Math.Min(r.Range(18, 46), x1 - x);
            using var path = new SKPath();
            path.MoveTo(x, y);
            // Letters come in whole steps of 6, so a word may run past its length by less than 6:
            // a word of 20 is drawn 24 long. The same can happen at x1, so callers need a small
            // margin there.
            for (var wx = x; wx < x + word; wx += 6)
            {
                // About one stroke in seven is tall, like an l or a d; the rest are low humps.
                var h = r.Chance(0.15f) ? r.Range(9, 13) : r.Range(3, 6);
                // The control point moves right by a fifth of the height, so taller strokes lean
                // more. The second curve returns to the baseline at wx + 6, where the next letter
                // starts, and this joins the word up.
                path.QuadTo(wx + 2 + (h * 0.2f), y - h, wx + 4, y - (h * 0.3f));
                path.QuadTo(wx + 5, y + 1, wx + 6, y);
            }

            c.DrawPath(path, ink);
            // A gap of at least 7 is more than the overshoot of under 6, so words cannot run
            // together.
            x += word + r.Range(7, 11);
        }
    }

    /// <summary>The ring close up where it lay, on the rose velvet in the open music box beside the folded letter.</summary>
    private static void Ring(Stage s, float cx, float cy)
    {
        // Takes no picture of its own: it enlarges the open music box so that the ring fills the
        // middle of the view. At 2.6 times, the 640 wide canvas shows about 246 of the box's own
        // width, and the rest falls outside.
        var c = s.C;
        c.Save();
        // Has to receive the same cx and cy as the OpenMusicBox call below, because the ring's
        // position is relative to them.
        var (rx, ry) = OpenBoxRing(cx, cy);
        c.Translate(cx, cy + 40);
        c.Scale(2.6f);
        // The last step acts first on the drawing: the ring moves to the origin, is enlarged
        // there, and is then placed at (cx, cy + 40). Without this step the scaling would push the
        // ring away from the middle.
        c.Translate(-rx, -ry);
        OpenMusicBox(s, cx, cy);
        c.Restore();
        Fx.Glow(c, cx - 10, cy - 30, 70, SKColors.White, 0.35f);
    }

    private static void Candle(Stage s, float cx, float cy)
    {
        var c = s.C;
        Fx.Glow(c, cx, cy - 150, 300, Pal.Lamp, 0.6f);
        Shadow(s, cx, cy + 180, 160, 30);
        using var holder = s.Grad(cx - 150, 0, cx + 150, 0, s.L(Pal.RoseGoldDark), s.L(Pal.Gold), s.L(Pal.RoseGoldDark));
        c.DrawOval(cx, cy + 160, 150, 34, holder);
        c.DrawRect(cx - 40, cy + 60, 80, 100, holder);
        using var wax = s.Grad(cx - 50, 0, cx + 50, 0, Pal.IvoryShade, SKColors.White, Pal.IvoryShade);
        // The candle reaches to cy + 70, 10 below the top of its holder's stem, and is drawn over
        // it so the two join.
        c.DrawRect(cx - 46, cy - 120, 92, 190, wax);
        c.DrawOval(cx, cy - 120, 46, 12, wax);
        using var flame = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, cy - 220, 0, cy - 125, [new SKColor(0xFF, 0xFF, 0xE8), new SKColor(0xFF, 0xC0, 0x50), new SKColor(0xE0, 0x60, 0x20)]) };
        c.DrawOval(cx, cy - 165, 16, 44, flame);
    }

    private static void Necklace(Stage s, float cx, float cy)
    {
        var c = s.C;
        using var pearl = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 34; i++)
        {
            var t = i / 33f;
            // The angle runs from 9 to 171 degrees, stopping short of a full half circle. With
            // minus cosine for x and sine for y, the string goes from left to right and hangs
            // lowest, at cy + 60, in the middle.
            var a = MathF.PI * (0.05f + (0.9f * t));
            var x = cx - (MathF.Cos(a) * 220);
            var y = cy - 160 + (MathF.Sin(a) * 220);
            // Each pearl needs its own gradient, centred 4 up and left of it; one shared gradient
            // would light the string as a whole. Pearls are about 19 apart and 26 wide, so each
            // overlaps the one before.
            pearl.Shader = Fx.Radial(x - 4, y - 4, 16, [SKColors.White, s.L(new SKColor(0xF0, 0xE4, 0xE0)), s.L(new SKColor(0xB8, 0xA8, 0xA8))]);
            c.DrawCircle(x, y, 13, pearl);
        }

        // The locket.
        using var gold = new SKPaint { IsAntialias = true, Shader = Fx.Radial(cx - 30, cy + 50, 140, [s.L(new SKColor(0xFF, 0xE8, 0xA8)), s.L(Pal.Gold), s.L(new SKColor(0x8A, 0x5E, 0x20))]) };
        // The locket's top is at cy + 22, above the lowest pearls at cy + 60, and it is drawn
        // after them so that it hangs in front.
        c.DrawOval(cx, cy + 110, 70, 88, gold);
        using var inset = Fx.Stroke(s.L(Pal.RoseGoldDark), 4);
        c.DrawOval(cx, cy + 110, 54, 72, inset);
        Fx.Rose(c, cx, cy + 110, 28, s.L(Pal.Rose), s.R);
    }

    private static void Mirror(Stage s, float cx, float cy)
    {
        var c = s.C;
        c.Save();
        c.RotateDegrees(-20, cx, cy);
        Shadow(s, cx, cy + 120, 200, 40);
        using var silver = s.Grad(cx - 160, 0, cx + 160, 0, new SKColor(0xC8, 0xC0, 0xB8), new SKColor(0xF4, 0xF0, 0xEA), new SKColor(0xA8, 0xA0, 0x98));
        c.DrawRect(cx - 20, cy + 110, 40, 200, silver);
        // The frame's lower edge is at cy + 130, 20 below the handle's top, so it hides the joint.
        // The glass is 26 smaller all round, which leaves the silver rim.
        c.DrawOval(cx, cy - 40, 150, 170, silver);
        using var glass = s.Grad(0, cy - 200, 0, cy + 120, new SKColor(0xE0, 0xE8, 0xF0), new SKColor(0x8A, 0x9A, 0xB0));
        c.DrawOval(cx, cy - 40, 124, 144, glass);
        using var glare = Fx.Fill(Pal.A(SKColors.White, 0.4f));
        c.DrawOval(cx - 40, cy - 100, 30, 70, glare);
        for (var i = 0; i < 10; i++)
        {
            var a = i / 10f * MathF.PI * 2;
            // Ten leaves, 36 degrees apart, follow the frame's outer ellipse rather than a circle,
            // with the same quarter turn as on the envelope's wreath.
            Fx.Leaf(c, cx + (MathF.Cos(a) * 150), cy - 40 + (MathF.Sin(a) * 170), 30, (a * 180 / MathF.PI) + 90, s.L(Pal.Gold), 0.4f);
        }

        c.Restore();
    }

    internal static void Manuscript(Stage s, float cx, float cy)
    {
        var c = s.C;
        Shadow(s, cx, cy + 150, 230, 40);
        // A stack of pages, each a little askew, tied crosswise with string.
        for (var i = 0; i < 6; i++)
        {
            // Each page gets its own Save and Restore, so its tilt of up to 6 degrees stands
            // alone; without them the tilts would add up through the stack.
            c.Save();
            c.RotateDegrees(s.R.Range(-6, 6), cx, cy);
            using var page = s.Grad(0, cy - 200, 0, cy + 160, new SKColor(0xFA, 0xF2, 0xE0), new SKColor(0xE4, 0xD4, 0xB4));
            c.DrawRect(cx - 170 + (i * 2), cy - 200 + (i * 4), 340, 360, page);
            c.Restore();
        }

        using var ink = Fx.Stroke(s.L(Pal.A(new SKColor(0x2A, 0x22, 0x40), 0.7f)), 2.2f);
        for (var j = 0; j < 13; j++)
        {
            var y = cy - 160 + (j * 24);
            using var line = new SKPath();
            line.MoveTo(cx - 140, y);
            var x = cx - 140f;
            // The limit is drawn again at each test, so lines end at uneven places. A step is at
            // most 30 and starts before cx + 130, so the ink stays left of cx + 160.
            while (x < cx + 130 - s.R.Range(0, 60))
            {
                var step = s.R.Range(14, 30);
                line.QuadTo(x + (step / 2), y - s.R.Range(2, 7), x + step, y);
                x += step;
            }

            c.DrawPath(line, ink);
        }

        using var blot = Fx.Fill(s.L(Pal.A(new SKColor(0x1A, 0x14, 0x30), 0.85f)));
        c.DrawCircle(cx + 90, cy - 120, 14, blot);
        c.DrawCircle(cx + 108, cy - 104, 6, blot);
        c.DrawCircle(cx - 60, cy + 80, 8, blot);
        using var twine = Fx.Stroke(s.L(new SKColor(0xB8, 0x98, 0x6A)), 6);
        c.DrawLine(cx - 175, cy - 10, cx + 180, cy + 10, twine);
        c.DrawLine(cx - 10, cy - 210, cx + 10, cy + 170, twine);
        c.DrawOval(cx - 16, cy - 6, 20, 10, twine);
        c.DrawOval(cx + 18, cy + 4, 20, 10, twine);
        using var quill = Fx.Stroke(s.L(Pal.Ivory), 5);
        c.DrawLine(cx + 150, cy + 180, cx + 250, cy - 40, quill);
        for (var i = 0; i < 12; i++)
        {
            var t = i / 12f;
            // The barbs alternate between -120 and 0 degrees as they climb along the shaft: for
            // even i the sum is -60 + 0 - 60, for odd i it is -60 + 120 - 60.
            Fx.Leaf(c, cx + 160 + (t * 90), cy + 160 - (t * 200), 28, -60 + ((i % 2) * 120) - 60, s.L(Pal.IvoryShade), 0.3f);
        }
    }

    /// <summary>
    /// Stems, wrapping, bow, leaves and roses go on in that order: the paper hides most of the
    /// stems, and the blooms hang over the paper's upper edge.
    /// </summary>
    private static void Bouquet(Stage s, float cx, float cy)
    {
        var c = s.C;
        Shadow(s, cx, cy + 190, 160, 30);
        using var stems = Fx.Stroke(s.L(Pal.SageDeep), 7);
        for (var i = 0; i < 9; i++)
        {
            // Counting from -4 to 4 spreads the nine stems evenly about the middle, 8 apart at the
            // foot and 30 apart at the top.
            c.DrawLine(cx + ((i - 4) * 8), cy + 230, cx + ((i - 4) * 30), cy - 40, stems);
        }

        using var paper = s.Grad(cx - 150, 0, cx + 150, 0, Pal.Blush, Pal.Ivory, Pal.Blush);
        s.Poly(paper, new(cx - 170, cy - 20), new(cx + 170, cy - 20), new(cx + 30, cy + 230), new(cx - 30, cy + 230));
        using var bow = s.Paint(Pal.RoseDeep);
        c.DrawOval(cx - 40, cy + 130, 40, 20, bow);
        c.DrawOval(cx + 40, cy + 130, 40, 20, bow);
        c.DrawCircle(cx, cy + 130, 16, bow);
        for (var i = 0; i < 14; i++)
        {
            Fx.Leaf(c, cx + s.R.Range(-150, 150), cy + s.R.Range(-150, 10), s.R.Range(40, 70), s.R.Range(0, 360), s.L(Pal.Shade(Pal.SageDeep, s.R.Range(-0.2f, 0.3f))), 0.45f);
        }

        for (var i = 0; i < 11; i++)
        {
            // Centres fall between cy - 170 and cy, while the paper's edge is at cy - 20, so most
            // stand above it and the low ones overlap it. Later roses cover earlier ones.
            Fx.Rose(c, cx + s.R.Range(-130, 130), cy - 60 + s.R.Range(-110, 60), s.R.Range(36, 54), s.L(s.R.Pick([Pal.Rose, Pal.Blush, new SKColor(0xC8, 0x30, 0x4C), Pal.Ivory])), s.R);
        }
    }
}
