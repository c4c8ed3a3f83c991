/*
 * Draws the game's interface pictures in code with SkiaSharp and returns them as named SkinPicture
 * values. All holds a table of names and delegates; a delegate usually goes through Plain or
 * Sliced, which has Fx.Render run a draw method on a canvas of the given size and then attaches
 * either no border or nine-slice borders. The room background is the exception and comes ready
 * from Painter. The delegates run in parallel, so a draw method must not write to shared state.
 * Inside a draw method the order of calls is the stacking order, from shadow or glow at the back
 * to rims and ornaments in front.
 */
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>The game's own interface pictures: panels, buttons, icons and the title logo.</summary>
internal static class Skin
{
    /// <summary>
    /// Logo measures this text and shrinks it when it is wider than the space allowed, so a longer
    /// title still fits on the picture.
    /// </summary>
    public const string Title = "Briarhall";
    /// <summary>
    /// All pairs this text with Fonts.Serif and the Japanese one with Fonts.SerifJapanese. Text and
    /// typeface are handed to Logo together because the two scripts need different glyphs.
    /// </summary>
    public const string Subtitle = "장미와 담쟁이의 저택";

    /// <summary>The subtitle's Japanese form, on "logo_jp", which the game shows with 日本語 chosen.</summary>
    public const string SubtitleJp = "薔薇と蔦のお屋敷";

    /// <summary>
    /// Renders the whole set anew on each call and keeps nothing between calls. The list comes back
    /// in table order, whatever order the parallel work finishes in. If a delegate throws,
    /// Parallel.For reports it wrapped in an AggregateException and no list is returned.
    /// </summary>
    public static IReadOnlyList<SkinPicture> All()
    {
        // Sizes appear twice: once for the canvas and once for the draw method, either as
        // arguments (Panel) or as constants inside it (Popup is 360 by 360). Change both together,
        // or the drawing will be cut off or leave a gap. The border number must also still cover
        // the corner art, as worked out at the draw methods.
        var makers = new (string Name, Func<SkinPicture> Make)[]
        {
            (SkinNames.Panel, () => Sliced(SkinNames.Panel, 240, 240, 56, c => Panel(c, 240, 240, light: true))),
            (SkinNames.PanelDark, () => Sliced(SkinNames.PanelDark, 240, 240, 56, c => Panel(c, 240, 240, light: false))),
            (SkinNames.Popup, () => Sliced(SkinNames.Popup, 360, 360, 90, Popup)),
            (SkinNames.Button, () => Sliced(SkinNames.Button, 480, 110, 54, c => Button(c, 480, 110, ButtonKind.Rose))),
            (SkinNames.ButtonPrimary, () => Sliced(SkinNames.ButtonPrimary, 480, 110, 54, c => Button(c, 480, 110, ButtonKind.Plum))),
            (SkinNames.ButtonSmall, () => Sliced(SkinNames.ButtonSmall, 240, 90, 44, c => Button(c, 240, 90, ButtonKind.Ivory))),
            (SkinNames.TabOn, () => Plain(SkinNames.TabOn, 240, 96, c => Tab(c, 240, 96, on: true))),
            (SkinNames.TabOff, () => Plain(SkinNames.TabOff, 240, 96, c => Tab(c, 240, 96, on: false))),
            (SkinNames.Lock, () => Plain(SkinNames.Lock, 128, 128, Lock)),
            (SkinNames.SlotFrame, () => Sliced(SkinNames.SlotFrame, 200, 200, 40, c => SlotFrame(c, 200))),
            (SkinNames.SlotEmpty, () => Plain(SkinNames.SlotEmpty, 200, 200, c => SlotEmpty(c, 200))),
            (SkinNames.AutoOn, () => Plain(SkinNames.AutoOn, 128, 128, c => Auto(c, 128, on: true))),
            (SkinNames.AutoOff, () => Plain(SkinNames.AutoOff, 128, 128, c => Auto(c, 128, on: false))),
            (SkinNames.NextMarker, () => Plain(SkinNames.NextMarker, 48, 48, NextMarker)),
            (SkinNames.Coin, () => Plain(SkinNames.Coin, 96, 96, c => Coin(c, 96))),
            (SkinNames.Logo, () => Plain(SkinNames.Logo, 640, 320, c => Logo(c, Subtitle, Fonts.Serif))),
            (SkinNames.LogoJp, () => Plain(SkinNames.LogoJp, 640, 320, c => Logo(c, SubtitleJp, Fonts.SerifJapanese))),
            (SkinNames.TextBox, () => Sliced(SkinNames.TextBox, 680, 300, 72, TextBox)),
            (SkinNames.NamePlate, () => Sliced(SkinNames.NamePlate, 280, 72, 34, NamePlate)),
            (SkinNames.Choice, () => Sliced(SkinNames.Choice, 600, 100, 48, Choice)),
            (SkinNames.Menu, () => Plain(SkinNames.Menu, 128, 128, c => RoundIcon(c, 128, IconGlyph.Menu))),
            (SkinNames.Close, () => Plain(SkinNames.Close, 96, 96, Close)),
            (SkinNames.Spinner, () => Plain(SkinNames.Spinner, 128, 128, Spinner)),
            (SkinNames.CheckOn, () => Plain(SkinNames.CheckOn, 64, 64, c => Check(c, 64, on: true))),
            (SkinNames.CheckOff, () => Plain(SkinNames.CheckOff, 64, 64, c => Check(c, 64, on: false))),
            (SkinNames.SliderBar, () => Sliced(SkinNames.SliderBar, 400, 28, (14, 12), c => Bar(c, 400, 28, fill: false))),
            (SkinNames.SliderFill, () => Sliced(SkinNames.SliderFill, 400, 28, (14, 12), c => Bar(c, 400, 28, fill: true))),
            (SkinNames.SliderKnob, () => Plain(SkinNames.SliderKnob, 60, 60, Knob)),
            (SkinNames.Input, () => Sliced(SkinNames.Input, 480, 90, 30, Input)),
            (SkinNames.HomeBackground, () => Plain(SkinNames.HomeBackground, 720, 1280, c => Backdrop(c, SkinNames.HomeBackground))),
            (SkinNames.BootBackground, () => Plain(SkinNames.BootBackground, 720, 1280, c => Backdrop(c, SkinNames.BootBackground))),
            (SkinNames.Fade, () => Plain(SkinNames.Fade, 32, 32, c => c.Clear(SKColors.Black))),
            (SkinNames.ProgressBar, () => Sliced(SkinNames.ProgressBar, 480, 32, (16, 14), c => Bar(c, 480, 32, fill: false))),
            (SkinNames.ProgressFill, () => Sliced(SkinNames.ProgressFill, 480, 32, (16, 14), c => Bar(c, 480, 32, fill: true))),
            (SkinNames.PlaceCaption, () => Sliced(SkinNames.PlaceCaption, 420, 84, (60, 30), PlaceCaption)),
            (SkinNames.IconNews, () => Plain(SkinNames.IconNews, 128, 128, c => RoundIcon(c, 128, IconGlyph.News))),
            (SkinNames.IconSettings, () => Plain(SkinNames.IconSettings, 128, 128, c => RoundIcon(c, 128, IconGlyph.Settings))),
            (SkinNames.IconGallery, () => Plain(SkinNames.IconGallery, 128, 128, c => RoundIcon(c, 128, IconGlyph.Gallery))),
            (SkinNames.IconShop, () => Plain(SkinNames.IconShop, 128, 128, c => RoundIcon(c, 128, IconGlyph.Shop))),
            (SkinNames.IconWardrobe, () => Plain(SkinNames.IconWardrobe, 128, 128, c => RoundIcon(c, 128, IconGlyph.Wardrobe))),
            (SkinNames.IconStory, () => Plain(SkinNames.IconStory, 128, 128, c => RoundIcon(c, 128, IconGlyph.Story))),
            (SkinNames.IconContinue, () => Plain(SkinNames.IconContinue, 128, 128, c => RoundIcon(c, 128, IconGlyph.Continue))),
            (SkinNames.IconEpisodes, () => Plain(SkinNames.IconEpisodes, 128, 128, c => RoundIcon(c, 128, IconGlyph.Episodes))),
            (SkinNames.LangKo, () => Plain(SkinNames.LangKo, 200, 84, c => Lang(c, 200, 84, Pal.Rose))),
            (SkinNames.LangJp, () => Plain(SkinNames.LangJp, 200, 84, c => Lang(c, 200, 84, Pal.SageDeep))),
            (SkinNames.RoomBackground, () => new SkinPicture(SkinNames.RoomBackground, Painter.RoomBackground("b_0"), null)),
        };

        // The array has its full length before the loop starts, and each iteration writes only its
        // own index. That is why the parallel writes need no lock and the table order is kept.
        var result = new SkinPicture[makers.Length];
        Parallel.For(0, makers.Length, i => result[i] = makers[i].Make());
        return result;
    }

    /// <summary>
    /// The null in the last place means the picture has no slice borders. Tabs, icons, logos and
    /// backdrops take this path.
    /// </summary>
    private static SkinPicture Plain(string name, int w, int h, Action<SKCanvas> draw) => new(name, Fx.Render(w, h, draw), null);

    /// <summary>
    /// Uses one border width for all four sides by passing it on as both Side and Edge: 56 becomes
    /// (56, 56), which the overload below turns into (56, 56, 56, 56).
    /// </summary>
    private static SkinPicture Sliced(string name, int w, int h, int border, Action<SKCanvas> draw) => Sliced(name, w, h, (border, border), draw);

    /// <summary>Bars stretch lengthwise: their end caps are the side borders, and a one-row middle stretches in height.</summary>
    private static SkinPicture Sliced(string name, int w, int h, (int Side, int Edge) border, Action<SKCanvas> draw) =>
        new(name, Fx.Render(w, h, draw), (border.Side, border.Edge, border.Side, border.Edge));

    // ---- panels ---------------------------------------------------------------------------------

    private static void Panel(SKCanvas c, int w, int h, bool light)
    {
        // The shape stands 6 in from the canvas edge so that the shadow and the outer half of the
        // 3-wide rim have room. With a radius of 26 the rounded corner ends at 32, well within the
        // 56 border that All gives the panels.
        var outer = new SKRect(6, 6, w - 6, h - 6);
        using var shape = Fx.RoundRect(outer, 26);
        Fx.Shadow(c, shape, 4, 0, 2, Pal.A(Pal.Ink, light ? 0.35f : 0.5f));
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The light panel is filled with opaque palette colours, while the dark one uses alpha
            // 0.94 to 0.96, so a trace of whatever is behind it shows through.
            fill.Shader = light
                ? Fx.Linear(0, outer.Top, 0, outer.Bottom, [Pal.Ivory, Pal.Mix(Pal.Ivory, Pal.Blush, 0.35f)])
                : Fx.Linear(0, outer.Top, 0, outer.Bottom, [Pal.A(Pal.PlumSoft, 0.94f), Pal.A(Pal.PlumDeep, 0.96f)]);
            c.DrawPath(shape, fill);
        }

        // The rim comes after the fill because a stroke straddles its path: its inner half has to
        // lie on top of the fill to show at full width.
        using var rim = Fx.Stroke(light ? Pal.RoseGold : Pal.RoseGoldLight, 3);
        c.DrawPath(shape, rim);
        using var inner = Fx.RoundRect(new SKRect(15, 15, w - 15, h - 15), 18);
        using var fine = Fx.Stroke(Pal.A(light ? Pal.RoseGold : Pal.RoseGoldLight, 0.55f), 1.2f);
        c.DrawPath(inner, fine);
        Corners(c, w, h, 22, light ? Pal.RoseGoldDark : Pal.RoseGoldLight);
    }

    /// <summary>
    /// The header, the curls and the outer corners all have to stay inside the 90 border set in
    /// All. The band and its gilt line end at 71, so they keep their height when the window is made
    /// taller.
    /// </summary>
    private static void Popup(SKCanvas c)
    {
        const int w = 360, h = 360;
        var outer = new SKRect(8, 8, w - 8, h - 8);
        using var shape = Fx.RoundRect(outer, 30);
        Fx.Shadow(c, shape, 6, 0, 3, Pal.A(Pal.Ink, 0.45f));
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 8, 0, h - 8, [Pal.Ivory, Pal.Mix(Pal.Ivory, Pal.IvoryShade, 0.6f)]) })
        {
            c.DrawPath(shape, fill);
        }

        // A plum header band, kept inside the top slice so it stretches only sideways.
        c.Save();
        // The band is a plain rectangle across the full width; the clip gives it the rounded top
        // corners of the window.
        c.ClipPath(shape, antialias: true);
        using (var band = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 8, 0, 70, [Pal.PlumSoft, Pal.Plum]) })
        {
            c.DrawRect(0, 0, w, 70, band);
        }

        using (var gild = Fx.Stroke(Pal.RoseGold, 2))
        {
            c.DrawLine(0, 70, w, 70, gild);
        }

        // The clip has to go before the rim is drawn. With it still in place, the outer half of
        // the 3.5-wide stroke would be cut away.
        c.Restore();
        using var rim = Fx.Stroke(Pal.RoseGold, 3.5f);
        c.DrawPath(shape, rim);
        // The fine frame starts at 80, below the header line at 70, so it encloses only the body
        // of the window.
        using var inner = Fx.RoundRect(new SKRect(18, 80, w - 18, h - 18), 16);
        using var fine = Fx.Stroke(Pal.A(Pal.RoseGold, 0.5f), 1.2f);
        c.DrawPath(inner, fine);
        // The top curls are left out because they would land on the header band: with size 24 they
        // would begin at about y 20, and the band reaches down to 70.
        Corners(c, w, h, 24, Pal.RoseGoldDark, skipTop: true);
    }

    /// <summary>Small ivy curls in the four corners.</summary>
    private static void Corners(SKCanvas c, int w, int h, float size, SKColor color, bool skipTop = false)
    {
        // The size sets both the distance from the corner and the scale of the curl, so the curve
        // reaches 1.9 times size from the edge. That is 41.8 for 22 (panel border 56), 45.6 for 24
        // (popup border 90) and 57 for 30 (text box border 72). A larger size must stay below the
        // border, or the curls will be stretched.
        using var stroke = Fx.Stroke(Pal.A(color, 0.85f), 1.6f);
        // The index encodes the corner: 0 is top left, 1 top right, 2 bottom left and 3 bottom
        // right. Odd numbers are therefore on the right, and 2 and up are at the bottom, which is
        // also why skipTop drops 0 and 1.
        for (var i = 0; i < 4; i++)
        {
            if (skipTop && i < 2)
            {
                continue;
            }

            var right = i % 2 == 1;
            var bottom = i >= 2;
            c.Save();
            // Moves the origin to the corner first and mirrors afterwards, so that one top-left
            // drawing serves all four corners. For w 240 and size 22 the right-hand origin is at x
            // 218, and positive x then runs inward to the left. Scaling first would mirror the
            // offset as well and push the curl off the picture.
            c.Translate(right ? w - size : size, bottom ? h - size : size);
            c.Scale(right ? -1 : 1, bottom ? -1 : 1);
            using var path = new SKPath();
            path.MoveTo(-4, size * 0.9f);
            path.CubicTo(-4, size * 0.1f, size * 0.1f, -4, size * 0.9f, -4);
            c.DrawPath(path, stroke);
            c.DrawCircle(size * 0.22f, size * 0.22f, 3.2f, stroke);
            Fx.Leaf(c, 0, 0, size * 0.55f, 45, Pal.A(Pal.Sage, 0.9f));
            c.Restore();
        }
    }

    // ---- buttons --------------------------------------------------------------------------------

    private enum ButtonKind
    {
        Rose,
        Plum,
        Ivory,
    }

    /// <summary>
    /// Draws a pill whose ends are half circles, used for the sliced buttons and, through Lang, for
    /// the language buttons. The slice borders follow from its geometry: at height 110 the face is
    /// 98 high, the radius is 49, and with the left margin of 5 the cap ends at 54, the border in
    /// All. At height 90 the same sum gives 39 + 5 = 44.
    /// </summary>
    private static void Button(SKCanvas c, int w, int h, ButtonKind kind)
    {
        var r = new SKRect(5, 4, w - 5, h - 8);
        var radius = r.Height / 2;
        using var shape = Fx.RoundRect(r, radius);
        Fx.Shadow(c, shape, 3, 0, 3, Pal.A(Pal.Ink, 0.4f));
        // Picks the two gradient colours and the rim colour. Ivory has no arm of its own and takes
        // the default, so a new kind added to the enum would also come out ivory until it gets an
        // arm here.
        var (top, bottom, rimColor) = kind switch
        {
            ButtonKind.Rose => (Pal.RoseGoldLight, Pal.RoseGold, Pal.RoseGoldDark),
            ButtonKind.Plum => (Pal.PlumSoft, Pal.Plum, Pal.RoseGoldLight),
            _ => (Pal.Ivory, Pal.IvoryShade, Pal.RoseGold),
        };
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, r.Top, 0, r.Bottom, [top, bottom]) })
        {
            c.DrawPath(shape, fill);
        }

        // Glossy upper half.
        using (var gloss = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, r.Top, 0, r.MidY, [Pal.A(SKColors.White, 0.38f), Pal.A(SKColors.White, 0)]) })
        {
            using var upper = Fx.RoundRect(new SKRect(r.Left + 8, r.Top + 4, r.Right - 8, r.MidY + 2), (r.Height / 2) - 6);
            c.DrawPath(upper, gloss);
        }

        using var rim = Fx.Stroke(rimColor, 2.5f);
        c.DrawPath(shape, rim);
        // Insetting the line by 6 and taking 6 off the radius keeps it parallel to the rim round
        // the caps: at height 110 the inner shape is 86 high and its radius is 43, again exactly
        // half.
        using var inner = Fx.RoundRect(new SKRect(r.Left + 6, r.Top + 6, r.Right - 6, r.Bottom - 6), radius - 6);
        using var fine = Fx.Stroke(Pal.A(rimColor, 0.45f), 1f);
        c.DrawPath(inner, fine);
    }

    /// <summary>
    /// Only the two top corners are rounded. The sides run down to the very bottom of the canvas,
    /// so the tab can sit flush against whatever is placed under it.
    /// </summary>
    private static void Tab(SKCanvas c, int w, int h, bool on)
    {
        using var path = new SKPath();
        path.MoveTo(4, h);
        path.LineTo(4, 26);
        path.QuadTo(4, 6, 24, 6);
        path.LineTo(w - 24, 6);
        path.QuadTo(w - 4, 6, w - 4, 26);
        path.LineTo(w - 4, h);
        path.Close();
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = on ? Fx.Linear(0, 6, 0, h, [Pal.PlumSoft, Pal.Plum]) : Fx.Linear(0, 6, 0, h, [Pal.IvoryShade, Pal.Mix(Pal.IvoryShade, Pal.Sage, 0.35f)]),
        };
        c.DrawPath(path, fill);
        using var rim = Fx.Stroke(on ? Pal.RoseGoldLight : Pal.A(Pal.RoseGold, 0.7f), on ? 3 : 2);
        c.DrawPath(path, rim);
        // Besides the plum fill, the chosen tab gets a gilt bar near its foot and a glow near its
        // top. The bar covers y 88 to 92 at height 96, and x 24 to 216 at width 240.
        if (on)
        {
            using var gild = Fx.Fill(Pal.RoseGold);
            c.DrawRect(24, h - 8, w - 48, 4, gild);
            Fx.Glow(c, w / 2f, 10, w * 0.45f, Pal.RoseGoldLight, 0.25f);
        }
    }

    /// <summary>
    /// Works from back to front: the shackle is drawn first and the body over it, so the lower ends
    /// of the legs (y 56 to 62) disappear behind the body.
    /// </summary>
    private static void Lock(SKCanvas c)
    {
        Fx.Glow(c, 64, 70, 60, Pal.Ink, 0.35f);
        using var shackle = Fx.Stroke(Pal.RoseGoldDark, 13);
        // Skia measures arc angles clockwise from the right, so 180 with a sweep of 180 is the
        // upper half of the oval. It ends at y 47, the middle of the rectangle, which is where the
        // two straight legs take over.
        c.DrawArc(new SKRect(38, 20, 90, 74), 180, 180, false, shackle);
        c.DrawLine(38, 47, 38, 62, shackle);
        c.DrawLine(90, 47, 90, 62, shackle);
        using var shine = Fx.Stroke(Pal.RoseGoldLight, 4);
        // Follows the same oval but covers only 200 to 320 degrees. The top is at 270, so the
        // highlight leans to the left.
        c.DrawArc(new SKRect(38, 20, 90, 74), 200, 120, false, shine);
        var body = new SKRect(26, 56, 102, 112);
        using var shape = Fx.RoundRect(body, 12);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, body.Top, 0, body.Bottom, [Pal.RoseGoldLight, Pal.RoseGold, Pal.RoseGoldDark]) })
        {
            c.DrawPath(shape, fill);
        }

        using var rim = Fx.Stroke(Pal.RoseGoldDark, 2.5f);
        c.DrawPath(shape, rim);
        using var hole = Fx.Fill(Pal.PlumDeep);
        c.DrawCircle(64, 79, 8, hole);
        c.DrawRect(61, 80, 6, 18, hole);
    }

    /// <summary>
    /// The middle is only a faint ivory tint (alpha 0.12), so what lies behind the frame remains
    /// visible. The corner dots reach to 22 from the edge and the rounded corner to 24, both inside
    /// the slice border of 40.
    /// </summary>
    private static void SlotFrame(SKCanvas c, int s)
    {
        var r = new SKRect(6, 6, s - 6, s - 6);
        using var shape = Fx.RoundRect(r, 18);
        using (var inside = Fx.Fill(Pal.A(Pal.Ivory, 0.12f)))
        {
            c.DrawPath(shape, inside);
        }

        using var outer = Fx.Stroke(Pal.RoseGold, 6);
        c.DrawPath(shape, outer);
        using var light = Fx.Stroke(Pal.RoseGoldLight, 2);
        using var inner = Fx.RoundRect(new SKRect(13, 13, s - 13, s - 13), 12);
        c.DrawPath(inner, light);
        using var dot = Fx.Fill(Pal.RoseGoldLight);
        foreach (var (x, y) in new[] { (18f, 18f), (s - 18f, 18f), (18f, s - 18f), (s - 18f, s - 18f) })
        {
            c.DrawCircle(x, y, 4, dot);
        }
    }

    private static void SlotEmpty(SKCanvas c, int s)
    {
        var r = new SKRect(6, 6, s - 6, s - 6);
        using var shape = Fx.RoundRect(r, 18);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Radial(s / 2f, s / 2f, s * 0.7f, [Pal.Ivory, Pal.Mix(Pal.IvoryShade, Pal.Blush, 0.4f)]) })
        {
            c.DrawPath(shape, fill);
        }

        // A faded rose emblem marks the empty place.
        c.Save();
        c.ClipPath(shape, antialias: true);
        // The generator is created here from a set key and is not shared, so pictures drawn at the
        // same time on other threads cannot disturb its sequence.
        var rng = new Rng("slot_empty");
        // The alpha is applied once to the finished layer, not to each shape. Fading the leaves
        // and the rose separately would let the leaves show through the rose where they overlap.
        using var layer = new SKPaint { Color = Pal.A(SKColors.White, 0.35f) };
        c.SaveLayer(layer);
        Fx.Leaf(c, s / 2f, s / 2f, s * 0.3f, 30, Pal.Sage);
        Fx.Leaf(c, s / 2f, s / 2f, s * 0.3f, 150, Pal.Sage);
        Fx.Rose(c, s / 2f, s / 2f, s * 0.2f, Pal.Rose, rng);
        // The first Restore blends the layer onto the tile, and the second removes the clip. Both
        // are needed before the rim is drawn, or the rim would be faded and cut at its outer half.
        c.Restore();
        c.Restore();
        using var rim = Fx.Stroke(Pal.A(Pal.RoseGold, 0.8f), 3);
        c.DrawPath(shape, rim);
    }

    // ---- story-screen pieces --------------------------------------------------------------------

    private static void Auto(SKCanvas c, int s, bool on)
    {
        // Serves as the centre for both axes, since the picture is square. Every other measure is
        // a fraction of s apart from line widths and the gradient inset.
        var cx = s / 2f;
        if (on)
        {
            Fx.Glow(c, cx, cx, s * 0.5f, Pal.RoseGoldLight, 0.7f);
        }

        using (var disc = new SKPaint { IsAntialias = true })
        {
            disc.Shader = on
                ? Fx.Linear(0, 12, 0, s - 12, [Pal.RoseGoldLight, Pal.Rose])
                : Fx.Linear(0, 12, 0, s - 12, [Pal.A(Pal.PlumSoft, 0.85f), Pal.A(Pal.PlumDeep, 0.85f)]);
            c.DrawCircle(cx, cx, s * 0.38f, disc);
        }

        using var rim = Fx.Stroke(on ? Pal.Ivory : Pal.A(Pal.RoseGold, 0.8f), 3);
        c.DrawCircle(cx, cx, s * 0.38f, rim);

        // Two forward chevrons: "keeps going by itself".
        using var glyph = Fx.Fill(on ? Pal.Ivory : Pal.A(Pal.IvoryShade, 0.75f));
        for (var i = 0; i < 2; i++)
        {
            // At size 128 the triangles start at x 44.8 and 64, and each is 20.5 wide. The first
            // tip therefore reaches 65.3, just over the start of the second, and the pair sits
            // almost centred on 64.
            var x = cx - (s * 0.15f) + (i * s * 0.15f);
            using var tri = new SKPath();
            tri.MoveTo(x, cx - (s * 0.14f));
            tri.LineTo(x + (s * 0.16f), cx);
            tri.LineTo(x, cx + (s * 0.14f));
            tri.Close();
            c.DrawPath(tri, glyph);
        }

        if (!on)
        {
            using var pause = Fx.Stroke(Pal.A(Pal.RoseGold, 0.6f), 2);
            // Starts at 120 degrees and sweeps 300, ending at 60. This leaves the gap of 60
            // degrees centred at the bottom of the ring.
            c.DrawArc(new SKRect(cx - (s * 0.3f), cx - (s * 0.3f), cx + (s * 0.3f), cx + (s * 0.3f)), 120, 300, false, pause);
        }
        else
        {
            using var ring = Fx.Stroke(Pal.Ivory, 2.5f);
            // Starts at the top and runs clockwise to 210 degrees, so here the gap lies at the
            // upper left, just before the starting point. The differing gap sets the two states
            // apart even without colour.
            c.DrawArc(new SKRect(cx - (s * 0.3f), cx - (s * 0.3f), cx + (s * 0.3f), cx + (s * 0.3f)), -90, 300, false, ring);
        }
    }

    /// <summary>
    /// A triangle pointing down, with its flat side at y 15 and its tip at y 36. The gradient runs
    /// between the same two values, so the tip gets the darker gold.
    /// </summary>
    private static void NextMarker(SKCanvas c)
    {
        Fx.Glow(c, 24, 24, 24, Pal.RoseGoldLight, 0.55f);
        using var tri = new SKPath();
        tri.MoveTo(10, 15);
        tri.LineTo(38, 15);
        tri.LineTo(24, 36);
        tri.Close();
        using var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 15, 0, 36, [Pal.Ivory, Pal.RoseGold]) };
        c.DrawPath(tri, fill);
        using var rim = Fx.Stroke(Pal.RoseGoldDark, 1.5f);
        c.DrawPath(tri, rim);
    }

    /// <summary>
    /// The fill is slightly transparent and grows denser downwards, from alpha 0.9 to 0.95. The
    /// curls of size 30 reach 57 from the edge, which is why the border in All is as wide as 72.
    /// </summary>
    private static void TextBox(SKCanvas c)
    {
        const int w = 680, h = 300;
        var r = new SKRect(8, 10, w - 8, h - 8);
        using var shape = Fx.RoundRect(r, 30);
        Fx.Shadow(c, shape, 8, 0, 4, Pal.A(Pal.Ink, 0.5f));
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, r.Top, 0, r.Bottom, [Pal.A(Pal.PlumSoft, 0.9f), Pal.A(Pal.Plum, 0.92f), Pal.A(Pal.PlumDeep, 0.95f)]) })
        {
            c.DrawPath(shape, fill);
        }

        using var rim = Fx.Stroke(Pal.RoseGold, 3);
        c.DrawPath(shape, rim);
        using var inner = Fx.RoundRect(new SKRect(20, 22, w - 20, h - 20), 20);
        using var fine = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.45f), 1.2f);
        c.DrawPath(inner, fine);
        Corners(c, w, h, 30, Pal.RoseGoldLight);
    }

    /// <summary>
    /// At a height of 72 with borders of 34 only 4 rows in the middle stretch, so the metal
    /// gradient lies almost wholly in the top and bottom slices.
    /// </summary>
    private static void NamePlate(SKCanvas c)
    {
        const int w = 280, h = 72;
        var r = new SKRect(4, 4, w - 4, h - 6);
        using var shape = Fx.RoundRect(r, 20);
        Fx.Shadow(c, shape, 3, 0, 2, Pal.A(Pal.Ink, 0.45f));
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, r.Top, 0, r.Bottom, [Pal.RoseGoldLight, Pal.RoseGold, Pal.RoseGoldDark]) })
        {
            c.DrawPath(shape, fill);
        }

        using var rim = Fx.Stroke(Pal.Ivory, 2);
        // Inset by 6 from the plate on all four sides, with the radius reduced from 20 to 14 to
        // match, so the ivory line runs parallel to the dark edge.
        using var inner = Fx.RoundRect(new SKRect(10, 10, w - 10, h - 12), 14);
        c.DrawPath(inner, rim);
        using var edge = Fx.Stroke(Pal.RoseGoldDark, 2);
        c.DrawPath(shape, edge);
    }

    /// <summary>
    /// The bottom margin is 10 against 6 at the top, so the middle of the face is at y 48 and not
    /// at 50. The diamonds take their height from the face for that reason.
    /// </summary>
    private static void Choice(SKCanvas c)
    {
        const int w = 600, h = 100;
        var r = new SKRect(6, 6, w - 6, h - 10);
        using var shape = Fx.RoundRect(r, 26);
        Fx.Shadow(c, shape, 4, 0, 3, Pal.A(Pal.Ink, 0.45f));
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, r.Top, 0, r.Bottom, [Pal.A(Pal.Ivory, 0.97f), Pal.A(Pal.Blush, 0.95f)]) })
        {
            c.DrawPath(shape, fill);
        }

        using var rim = Fx.Stroke(Pal.PlumSoft, 3);
        c.DrawPath(shape, rim);
        using var fine = Fx.Stroke(Pal.A(Pal.RoseGold, 0.7f), 1.2f);
        using var inner = Fx.RoundRect(new SKRect(14, 14, w - 14, h - 18), 18);
        c.DrawPath(inner, fine);

        // Little diamonds on the short ends.
        using var gem = Fx.Fill(Pal.RoseGold);
        // The diamonds span x 22 to 34 and the mirrored place on the right. Both fall inside the
        // 48 side borders, so they stay at the ends and keep their width when the button is made
        // longer.
        foreach (var x in new[] { 28f, w - 28f })
        {
            using var d = new SKPath();
            var y = (r.Top + r.Bottom) / 2;
            d.MoveTo(x, y - 8);
            d.LineTo(x + 6, y);
            d.LineTo(x, y + 8);
            d.LineTo(x - 6, y);
            d.Close();
            c.DrawPath(d, gem);
        }
    }

    private static void Close(SKCanvas c)
    {
        // Used for x and y alike, because the picture is 96 by 96. The disc and half its rim reach
        // 39.5 from here, which leaves 8.5 at each side for the shadow.
        const float cx = 48;
        using var disc = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 8, 0, 88, [Pal.PlumSoft, Pal.PlumDeep]) };
        using var shadow = new SKPath();
        shadow.AddCircle(cx, cx + 2, 38);
        Fx.Shadow(c, shadow, 3, 0, 1, Pal.A(Pal.Ink, 0.45f));
        c.DrawCircle(cx, cx, 38, disc);
        using var rim = Fx.Stroke(Pal.RoseGold, 3);
        c.DrawCircle(cx, cx, 38, rim);
        using var cross = Fx.Stroke(Pal.Ivory, 6);
        c.DrawLine(cx - 13, cx - 13, cx + 13, cx + 13, cross);
        c.DrawLine(cx + 13, cx - 13, cx - 13, cx + 13, cross);
    }

    /// <summary>
    /// Draws a single still frame: twelve dots that grow in size and strength around a circle.
    /// Turning the picture clockwise makes the faint dots look like a tail behind the strong one.
    /// </summary>
    private static void Spinner(SKCanvas c)
    {
        const int n = 12;
        for (var i = 0; i < n; i++)
        {
            // The quarter turn taken off puts dot 0 at the top, (64, 20). Because y grows
            // downwards, later dots follow clockwise, and dot 11 ends at 240 degrees, near (42,
            // 26), just left of the top.
            var a = (i / (float)n * MathF.PI * 2) - (MathF.PI / 2);
            // Divides by n - 1, not n, so the last dot reaches exactly 1. Radius runs from 5 to 10
            // and alpha from 0.15 to 1. The cast to float prevents integer division, which would
            // give 0 for every dot but the last.
            var t = i / (float)(n - 1);
            var x = 64 + (MathF.Cos(a) * 44);
            var y = 64 + (MathF.Sin(a) * 44);
            using var p = Fx.Fill(Pal.A(Pal.Mix(Pal.RoseGoldLight, Pal.Rose, t), 0.15f + (0.85f * t)));
            c.DrawCircle(x, y, 5 + (5 * t), p);
        }
    }

    /// <summary>
    /// Both states share the same box and rim, so swapping the pictures does not make the control
    /// move. The tick is given as fractions of s: at 64 it goes through about (17, 33), (28, 45)
    /// and (48, 20).
    /// </summary>
    private static void Check(SKCanvas c, int s, bool on)
    {
        var r = new SKRect(6, 6, s - 6, s - 6);
        using var shape = Fx.RoundRect(r, 10);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 6, 0, s - 6, on ? [Pal.PlumSoft, Pal.Plum] : [Pal.Ivory, Pal.IvoryShade]) })
        {
            c.DrawPath(shape, fill);
        }

        using var rim = Fx.Stroke(Pal.RoseGold, 3);
        c.DrawPath(shape, rim);
        if (on)
        {
            using var tick = Fx.Stroke(Pal.Ivory, 6);
            using var path = new SKPath();
            path.MoveTo(s * 0.27f, s * 0.52f);
            path.LineTo(s * 0.44f, s * 0.7f);
            path.LineTo(s * 0.75f, s * 0.32f);
            c.DrawPath(path, tick);
        }
    }

    /// <summary>
    /// Draws the track or the filling of sliders and progress bars. Both use the same outline at a
    /// given size, so the filling covers its track exactly when laid over it at full length.
    /// </summary>
    private static void Bar(SKCanvas c, int w, int h, bool fill)
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        // The radius is half the height of the inset shape, which makes round ends. For height 28
        // it is 12, and with the margin of 2 the cap ends at 14; for height 32 it ends at 16.
        // These are the side borders in All and must change along with the height.
        using var shape = Fx.RoundRect(r, (h / 2f) - 2);
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = fill
            ? Fx.Linear(0, r.Top, 0, r.Bottom, [Pal.RoseGoldLight, Pal.Rose, Pal.RoseDeep])
            : Fx.Linear(0, r.Top, 0, r.Bottom, [Pal.A(Pal.PlumDeep, 0.85f), Pal.A(Pal.PlumSoft, 0.85f)]);
        c.DrawPath(shape, p);
        using var rim = Fx.Stroke(fill ? Pal.A(Pal.Ivory, 0.6f) : Pal.A(Pal.RoseGold, 0.85f), 1.5f);
        c.DrawPath(shape, rim);
        if (fill)
        {
            using var gloss = Fx.Fill(Pal.A(SKColors.White, 0.3f));
            using var top = Fx.RoundRect(new SKRect(r.Left + 6, r.Top + 3, r.Right - 6, r.MidY), (h / 4f) - 1);
            c.DrawPath(top, gloss);
        }
    }

    private static void Knob(SKCanvas c)
    {
        using var sh = new SKPath();
        // The shadow's circle is centred 2 lower than the knob, so more of it shows below than
        // above.
        sh.AddCircle(30, 32, 24);
        Fx.Shadow(c, sh, 3, 0, 1, Pal.A(Pal.Ink, 0.5f));
        // The gradient is centred at (24, 22), up and to the left of the knob's own centre at (30,
        // 30), which makes the flat disc look like a ball lit from that side.
        using var body = new SKPaint { IsAntialias = true, Shader = Fx.Radial(24, 22, 30, [Pal.Ivory, Pal.RoseGoldLight, Pal.RoseGold]) };
        c.DrawCircle(30, 30, 24, body);
        using var rim = Fx.Stroke(Pal.RoseGoldDark, 2.5f);
        c.DrawCircle(30, 30, 24, rim);
        using var gem = Fx.Fill(Pal.Rose);
        c.DrawCircle(30, 30, 7, gem);
    }

    /// <summary>
    /// The gradient goes from the darker ivory at the top to the lighter one below, the reverse of
    /// the ivory button, so the field looks sunk and not raised.
    /// </summary>
    private static void Input(SKCanvas c)
    {
        const int w = 480, h = 90;
        var r = new SKRect(4, 4, w - 4, h - 4);
        using var shape = Fx.RoundRect(r, 16);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, r.Top, 0, r.Bottom, [Pal.IvoryShade, Pal.Ivory]) })
        {
            c.DrawPath(shape, fill);
        }

        // A soft inner shadow along the top edge, as if the field were pressed in.
        c.Save();
        c.ClipPath(shape, antialias: true);
        // Fades from alpha 0.25 to nothing over 16 rows, y 4 to 20. That lies inside the 30
        // border, so the shading keeps its depth when the field is made taller.
        using (var inset = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, r.Top, 0, r.Top + 16, [Pal.A(Pal.Plum, 0.25f), Pal.A(Pal.Plum, 0)]) })
        {
            c.DrawRect(r.Left, r.Top, r.Width, 16, inset);
        }

        // Ends the clip so that the rim can be drawn at its full width.
        c.Restore();
        using var rim = Fx.Stroke(Pal.RoseGold, 2.5f);
        c.DrawPath(shape, rim);
    }

    /// <summary>
    /// The gradient runs sideways here, denser at both ends than in the middle. The gilt lines lie
    /// at y 17 and 67, within the top and bottom borders of 30, so only the 24 rows between them
    /// grow with the height.
    /// </summary>
    private static void PlaceCaption(SKCanvas c)
    {
        const int w = 420, h = 84;
        var r = new SKRect(4, 10, w - 4, h - 10);
        using var shape = Fx.RoundRect(r, 12);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Linear(r.Left, 0, r.Right, 0, [Pal.A(Pal.PlumDeep, 0.92f), Pal.A(Pal.Plum, 0.85f), Pal.A(Pal.PlumDeep, 0.92f)]) })
        {
            c.DrawPath(shape, fill);
        }

        using var gild = Fx.Stroke(Pal.RoseGold, 2);
        c.DrawLine(r.Left + 14, r.Top + 7, r.Right - 14, r.Top + 7, gild);
        c.DrawLine(r.Left + 14, r.Bottom - 7, r.Right - 14, r.Bottom - 7, gild);
        using var rim = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.7f), 1.5f);
        c.DrawPath(shape, rim);
        // The leaves start 14 in from each end and point towards each other (0 and 180 degrees).
        // The side borders of 60 are wider than the rounded corners need, which leaves room for
        // them.
        Fx.Leaf(c, 14, h / 2f, 24, 0, Pal.Sage);
        Fx.Leaf(c, w - 14, h / 2f, 24, 180, Pal.Sage);
    }

    /// <summary>
    /// Draws no lettering: the two language pictures differ only in the accent colour of the rose
    /// and in what its generator yields.
    /// </summary>
    private static void Lang(SKCanvas c, int w, int h, SKColor accent)
    {
        Button(c, w, h, ButtonKind.Ivory);
        // The colour is part of the key, so each language has a rose of its own, while the same
        // accent starts from the same key each time.
        var rng = new Rng(accent.ToString(), "lang");
        // The button's face runs from 4 to h - 8, so its middle is 2 above the middle of the
        // picture: 40 at height 84. The rose is centred on that.
        Fx.Rose(c, 36, (h / 2f) - 2, 16, accent, rng);
        Fx.Leaf(c, 44, (h / 2f) + 6, 16, 30, Pal.Sage);
    }

    // ---- icons ----------------------------------------------------------------------------------

    private enum IconGlyph
    {
        /// <summary>
        /// Each value has its own case in RoundIcon. The switch there has no default, so a value
        /// added without a case would give an empty disc and no error.
        /// </summary>
        Menu,
        News,
        Settings,
        Gallery,
        Shop,
        Wardrobe,
        Story,
        Continue,
        Episodes,
    }

    /// <summary>
    /// Draws the common disc and then one glyph on top. A new icon needs a value in IconGlyph, a
    /// case here and a row in All.
    /// </summary>
    private static void RoundIcon(SKCanvas c, int s, IconGlyph glyph)
    {
        var cx = s / 2f;
        var r = s * 0.42f;
        using var sh = new SKPath();
        sh.AddCircle(cx, cx + 2, r);
        Fx.Shadow(c, sh, 4, 0, 2, Pal.A(Pal.Ink, 0.45f));
        using (var disc = new SKPaint { IsAntialias = true, Shader = Fx.Radial(cx * 0.8f, cx * 0.7f, r * 1.3f, [Pal.PlumSoft, Pal.Plum, Pal.PlumDeep]) })
        {
            c.DrawCircle(cx, cx, r, disc);
        }

        using var rim = Fx.Stroke(Pal.RoseGold, 3.5f);
        c.DrawCircle(cx, cx, r, rim);
        using var fine = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.5f), 1.2f);
        c.DrawCircle(cx, cx, r - 6, fine);

        c.Save();
        // From here on glyphs are drawn around (0, 0) in units of a 128-pixel icon, whatever s is.
        // At that size the fine ring has a radius of about 47.8, so new glyphs should stay inside
        // it; the farthest present corner, the gown's hem at (28, 30), is 41 from the centre.
        c.Translate(cx, cx);
        c.Scale(s / 128f);
        using var ink = Fx.Fill(Pal.Ivory);
        using var line = Fx.Stroke(Pal.Ivory, 5);
        using var gold = Fx.Fill(Pal.RoseGoldLight);
        switch (glyph)
        {
            case IconGlyph.Menu:
                foreach (var y in new[] { -14f, 0f, 14f })
                {
                    c.DrawLine(-20, y, 20, y, line);
                }

                break;
            case IconGlyph.News:
            {
                // An envelope with a rose seal.
                var env = new SKRect(-26, -17, 26, 19);
                using var body = Fx.RoundRect(env, 4);
                c.DrawPath(body, ink);
                using var flap = Fx.Stroke(Pal.PlumSoft, 3);
                // The flap's lowest point is (0, 4), the centre of the seal, which is drawn
                // afterwards and hides the fold's tip.
                using var fp = new SKPath();
                fp.MoveTo(-24, -15);
                fp.LineTo(0, 4);
                fp.LineTo(24, -15);
                c.DrawPath(fp, flap);
                using var seal = Fx.Fill(Pal.Rose);
                c.DrawCircle(0, 4, 7, seal);
                break;
            }

            case IconGlyph.Settings:
            {
                using var gear = new SKPath();
                // Sixteen steps of 22.5 degrees alternate between radius 27 (tooth) and 21 (gap),
                // giving eight teeth. Each step adds a flat stretch of 0.17 radians to either
                // side. Half a step is about 0.196, so neighbouring stretches do not meet and the
                // line between them becomes the sloping side of a tooth.
                for (var i = 0; i < 16; i++)
                {
                    var a = i * MathF.PI / 8;
                    var rr = i % 2 == 0 ? 27f : 21f;
                    var a0 = a - 0.17f;
                    var a1 = a + 0.17f;
                    if (i == 0)
                    {
                        gear.MoveTo(MathF.Cos(a0) * rr, MathF.Sin(a0) * rr);
                    }
                    else
                    {
                        gear.LineTo(MathF.Cos(a0) * rr, MathF.Sin(a0) * rr);
                    }

                    gear.LineTo(MathF.Cos(a1) * rr, MathF.Sin(a1) * rr);
                }

                gear.Close();
                c.DrawPath(gear, ink);
                // The hole is not cut out but painted in plum, the middle colour of the disc, so
                // it has to come after the gear.
                using var hole = Fx.Fill(Pal.Plum);
                c.DrawCircle(0, 0, 9, hole);
                break;
            }

            case IconGlyph.Gallery:
            {
                var frame = new SKRect(-26, -20, 26, 20);
                c.DrawRect(frame, ink);
                using var sky = Fx.Fill(Pal.Blush);
                // Leaves 5 of the ivory rectangle showing on all sides as the picture frame. The
                // hills end on the same lower edge, y 15, and so do not spill over the frame.
                c.DrawRect(new SKRect(-21, -15, 21, 15), sky);
                using var hill = Fx.Fill(Pal.SageDeep);
                using var hp = new SKPath();
                hp.MoveTo(-21, 15);
                hp.LineTo(-7, -2);
                hp.LineTo(3, 8);
                hp.LineTo(10, 1);
                hp.LineTo(21, 15);
                hp.Close();
                c.DrawPath(hp, hill);
                using var sun = Fx.Fill(Pal.Rose);
                c.DrawCircle(11, -7, 5, sun);
                break;
            }

            case IconGlyph.Shop:
            {
                using var bag = new SKPath();
                bag.MoveTo(-22, -8);
                bag.LineTo(22, -8);
                bag.LineTo(26, 26);
                bag.LineTo(-26, 26);
                bag.Close();
                c.DrawPath(bag, ink);
                using var handle = Fx.Stroke(Pal.Ivory, 4);
                c.DrawArc(new SKRect(-12, -26, 12, 4), 180, 180, false, handle);
                using var coinP = Fx.Fill(Pal.Gold);
                c.DrawCircle(0, 10, 9, coinP);
                using var coinRim = Fx.Stroke(Pal.RoseGoldDark, 2);
                c.DrawCircle(0, 10, 9, coinRim);
                break;
            }

            case IconGlyph.Wardrobe:
            {
                // A gown on a hanger.
                using var hook = Fx.Stroke(Pal.RoseGoldLight, 3);
                // Starts at the left and sweeps 270 degrees over the top to the lowest point, (0,
                // -22), just above the neckline at -20. The quarter left open is what makes it a
                // hook and not a ring.
                c.DrawArc(new SKRect(-5, -32, 5, -22), 180, 270, false, hook);
                using var dress = new SKPath();
                dress.MoveTo(-8, -20);
                dress.LineTo(8, -20);
                dress.LineTo(11, -4);
                dress.CubicTo(20, 8, 26, 22, 28, 30);
                dress.LineTo(-28, 30);
                dress.CubicTo(-26, 22, -20, 8, -11, -4);
                dress.Close();
                c.DrawPath(dress, ink);
                using var sash = Fx.Fill(Pal.Rose);
                // One unit wider on each side than the waist, which is 11 from the middle at y -4,
                // so the sash covers the joint between bodice and skirt.
                c.DrawRect(-12, -6, 24, 5, sash);
                break;
            }

            case IconGlyph.Story:
            {
                // An open book.
                using var left = new SKPath();
                left.MoveTo(0, -12);
                left.CubicTo(-10, -20, -22, -20, -28, -16);
                left.LineTo(-28, 20);
                left.CubicTo(-22, 16, -10, 16, 0, 22);
                left.Close();
                c.DrawPath(left, ink);
                c.Save();
                // Mirrors the left page about the spine at x 0, so one path gives both halves and
                // they always match. The inner Save and Restore keep the mirroring from reaching
                // the page lines and ribbon that follow.
                c.Scale(-1, 1);
                c.DrawPath(left, ink);
                c.Restore();
                using var page = Fx.Stroke(Pal.A(Pal.PlumSoft, 0.6f), 1.5f);
                for (var i = 0; i < 3; i++)
                {
                    // The lines drop by 2 towards the spine on both pages, as the paper would
                    // curve. The right-hand line is written out with mirrored coordinates because
                    // the flip is no longer in force.
                    c.DrawLine(-22, -8 + (i * 8), -6, -6 + (i * 8), page);
                    c.DrawLine(6, -6 + (i * 8), 22, -8 + (i * 8), page);
                }

                using var ribbon = Fx.Fill(Pal.Rose);
                c.DrawRect(-2, 18, 4, 12, ribbon);
                break;
            }

            case IconGlyph.Continue:
            {
                // A bookmark ribbon with a play mark.
                using var mark = new SKPath();
                mark.MoveTo(-16, -28);
                mark.LineTo(16, -28);
                mark.LineTo(16, 28);
                // Draws the notch of the ribbon: the middle of the lower edge is at y 16, while
                // the two tips hang down to 28.
                mark.LineTo(0, 16);
                mark.LineTo(-16, 28);
                mark.Close();
                using var rose = Fx.Fill(Pal.Rose);
                c.DrawPath(mark, rose);
                using var playMark = new SKPath();
                playMark.MoveTo(-6, -14);
                playMark.LineTo(9, -3);
                playMark.LineTo(-6, 8);
                playMark.Close();
                c.DrawPath(playMark, ink);
                break;
            }

            case IconGlyph.Episodes:
            {
                // A list of chapters, each with a rose-gold bead, and a ribbon marking one.
                using var row = Fx.Stroke(Pal.Ivory, 5);
                for (var i = 0; i < 3; i++)
                {
                    // Gives rows at -16, 0 and 16. The ribbon below spans y -30 to -12 and x 12 to
                    // 22, so it crosses the end of the first row and must be drawn after it.
                    var y = -16f + (i * 16);
                    c.DrawCircle(-20, y, 4.5f, gold);
                    c.DrawLine(-10, y, 24, y, row);
                }

                using var ribbon = Fx.Fill(Pal.Rose);
                using var tab = new SKPath();
                tab.MoveTo(12, -30);
                tab.LineTo(22, -30);
                tab.LineTo(22, -12);
                tab.LineTo(17, -16);
                tab.LineTo(12, -12);
                tab.Close();
                c.DrawPath(tab, ribbon);
                break;
            }
        }

        _ = gold;
        // Undoes the centring and scaling for every glyph. A case must therefore leave with break;
        // a return would skip this and leave the canvas shifted for whatever is drawn next.
        c.Restore();
    }

    /// <summary>
    /// Fills a square of side s with its corner at the canvas origin, so a caller who wants the
    /// coin elsewhere has to translate first. The coin and its line widths scale with s, but the
    /// shadow's numbers are constant and weigh more on a small coin.
    /// </summary>
    public static void Coin(SKCanvas c, int s)
    {
        var cx = s / 2f;
        var r = s * 0.44f;
        using var sh = new SKPath();
        sh.AddCircle(cx, cx + 2, r);
        Fx.Shadow(c, sh, 2, 0, 1, Pal.A(Pal.Ink, 0.4f));
        using var body = new SKPaint { IsAntialias = true, Shader = Fx.Radial(cx * 0.75f, cx * 0.7f, r * 1.4f, [new SKColor(0xFF, 0xEC, 0xB0), Pal.Gold, new SKColor(0xA8, 0x74, 0x2E)]) };
        c.DrawCircle(cx, cx, r, body);
        using var rim = Fx.Stroke(new SKColor(0x9A, 0x66, 0x28), s * 0.03f);
        c.DrawCircle(cx, cx, r, rim);
        using var inner = Fx.Stroke(Pal.A(new SKColor(0xFF, 0xF2, 0xC8), 0.8f), s * 0.02f);
        c.DrawCircle(cx, cx, r * 0.76f, inner);
        // An embossed rose on the face.
        using var emboss = Fx.Fill(Pal.A(new SKColor(0xB0, 0x7A, 0x30), 0.9f));
        for (var i = 0; i < 5; i++)
        {
            // Gives -90, -18, 54, 126 and 198 degrees, so the first petal points up. The centres
            // lie 0.22 r out and the petals have a radius of 0.2 r, so neighbours overlap and form
            // one flower; the heart drawn last covers where they meet.
            var a = (i * 72 - 90) * MathF.PI / 180;
            c.DrawCircle(cx + (MathF.Cos(a) * r * 0.22f), cx + (MathF.Sin(a) * r * 0.22f), r * 0.2f, emboss);
        }

        using var heart = Fx.Fill(new SKColor(0xFF, 0xE4, 0x9A));
        c.DrawCircle(cx, cx, r * 0.14f, heart);
    }

    // ---- logo and backdrops ---------------------------------------------------------------------

    private static void Logo(SKCanvas c, string subtitle, SKTypeface subtitleFace)
    {
        const int w = 640, h = 320;
        // One generator serves both halves of the wreath and runs on from the first to the second,
        // so anything random differs between them. Adding or moving a call that takes it changes
        // what the later calls receive.
        var rng = new Rng("logo");
        Fx.Glow(c, w / 2f, h * 0.45f, w * 0.5f, Pal.A(Pal.PlumDeep, 1), 0.45f);

        // Ivy and roses arching over the name.
        for (var i = 0; i < 2; i++)
        {
            // The second pass flips x about the middle of the picture, so the coordinates below
            // describe the left side only.
            var sx = i == 0 ? 1f : -1f;
            c.Save();
            c.Translate(w / 2f, 0);
            c.Scale(sx, 1);
            Fx.IvyStrand(c, rng, new SKPoint(-30, 60), new SKPoint(-290, 140), 22, Pal.Sage, 9);
            Fx.IvyStrand(c, rng, new SKPoint(-60, 250), new SKPoint(-260, 200), 16, Pal.SageDeep, 6);
            Fx.Rose(c, -250, 150, 26, Pal.Rose, rng);
            Fx.Rose(c, -215, 128, 16, Pal.Blush, rng);
            c.Restore();
        }

        var title = Title;
        var size = 118f;
        var face = Fonts.Serif;
        var width = Fx.TextWidth(title, face, size);
        // Keeps at least 60 free on each side by allowing 520 of the 640. The size only ever
        // shrinks: a width of 650 would give 118 * 520 / 650 = 94.4. The subtitle is not measured
        // and is drawn at 34.
        if (width > w - 120)
        {
            size *= (w - 120) / width;
        }

        using (var shadow = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.7f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
        {
            Fx.Text(c, title, w / 2f, 190 + 4, face, size, shadow);
        }

        // The gradient is set in canvas coordinates, from 100 to just below the baseline at 190,
        // so it stays put if the title is shrunk, and smaller letters then show less of the ivory
        // end.
        using (var gold = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 100, 0, 195, [Pal.Ivory, Pal.RoseGoldLight, Pal.RoseGold]) })
        {
            Fx.Text(c, title, w / 2f, 190, face, size, gold);
        }

        // Drawn last of the three title layers, so that the thin outline stays sharp on top of the
        // gold and the blurred shadow.
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = Pal.RoseGoldDark })
        {
            Fx.Text(c, title, w / 2f, 190, face, size, edge);
        }

        using (var rule = Fx.Stroke(Pal.RoseGold, 2))
        {
            c.DrawLine(150, 222, w - 150, 222, rule);
        }

        using var diamond = Fx.Fill(Pal.RoseGoldLight);
        using (var d = new SKPath())
        {
            d.MoveTo(w / 2f, 214);
            d.LineTo((w / 2f) + 8, 222);
            d.LineTo(w / 2f, 230);
            d.LineTo((w / 2f) - 8, 222);
            d.Close();
            // Covers the middle of the rule, 8 to either side of the centre, and so has to follow
            // it.
            c.DrawPath(d, diamond);
        }

        using (var sub = new SKPaint { IsAntialias = true, Color = Pal.Ivory })
        {
            using var subShadow = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.8f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
            Fx.Text(c, subtitle, w / 2f, 272 + 2, subtitleFace, 34, subShadow);
            Fx.Text(c, subtitle, w / 2f, 272, subtitleFace, 34, sub);
        }
    }

    private static void Backdrop(SKCanvas c, string name)
    {
        // Only the home name is tested, so any other name gets the gate picture. The bitmap is
        // drawn below at its own size without scaling, and must therefore be 720 by 1280 to fill
        // the canvas.
        using var bitmap = SKBitmap.Decode(name == SkinNames.HomeBackground ? Painter.Background("home_bg_terrace_dusk") : Painter.Background("boot_bg_gate_night"));
        c.DrawBitmap(bitmap, 0, 0);
        // Darken the middle a little so the menu and the logo read clearly over it.
        using var veil = new SKPaint { Shader = Fx.Linear(0, 0, 0, 1280, [Pal.A(Pal.PlumDeep, 0.35f), Pal.A(Pal.PlumDeep, 0.05f), Pal.A(Pal.PlumDeep, 0.5f)]) };
        // The veil's alpha goes from 0.35 at the top through 0.05 to 0.5 at the bottom, so the two
        // ends are darkened most and the scene stays clearest in between.
        c.DrawRect(0, 0, 720, 1280, veil);
    }
}
