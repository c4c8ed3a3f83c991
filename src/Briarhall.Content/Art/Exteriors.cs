/*
 * Paints the outdoor scenes onto a Stage from flat shapes, gradients and scattered random detail.
 * Paint picks a scene method by Place, and that method lays the sky down first, then the house,
 * the ground and the nearer things; later drawing covers earlier, so the order of calls is the
 * depth of the picture. House, Tree, Hedge, RoseBush, Lawn, Path and Fountain are shared parts
 * that the scenes place by position and size. The class keeps no changing state of its own:
 * canvas, hour, scene name and random source all come from the Stage. Draws from s.R advance it,
 * so an added, removed or reordered draw changes the random detail that follows. Many positions
 * are literals laid out around x = 360 in a width of 720 and do not follow s.W.
 */
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>The grounds of the house: gardens, terrace, gate, glasshouse, lake and woods.</summary>
internal static class Exteriors
{
    /// <summary>
    /// A base tone before any light is applied. Callers shade it, or pass it through s.L or a Stage
    /// helper, so changing it moves the house trim, the fountain and the gate piers together.
    /// </summary>
    private static readonly SKColor Stone = new(0xE4, 0xD8, 0xC4);
    private static readonly SKColor Brick = new(0xB8, 0x8A, 0x74);

    /// <summary>
    /// The garden and the rose garden share one method that differs by a flag, and the terrace is
    /// painted by Interiors. A place without a case falls to the house front instead of failing, so
    /// a new Place shows the front until it gets a case here.
    /// </summary>
    public static void Paint(Stage s, Place place)
    {
        switch (place)
        {
            case Place.Garden: Garden(s, roses: false); break;
            case Place.RoseGarden: Garden(s, roses: true); break;
            case Place.Terrace: Interiors.Terrace(s); break;
            case Place.Gate: Gate(s); break;
            case Place.Greenhouse: Greenhouse(s); break;
            case Place.Lake: Lake(s); break;
            case Place.Forest: Forest(s); break;
            case Place.Maze: Maze(s); break;
            default: Front(s); break;
        }
    }

    /// <summary>The house itself: a long façade with a central pediment, chimneys and rows of windows.</summary>
    public static void House(Stage s, float cx, float ground, float width, float fade = 0f)
    {
        // Every height below is a share of h, and h follows width, so the house keeps its
        // proportions at any size. A width of 600 gives h = 252, with the eaves at 0.78 h, about
        // 197 above the ground line, and the pediment's peak at 1.18 h, about 297.
        var h = width * 0.42f;
        var wall = Pal.Mix(Brick, Stone, 0.45f);
        // The haze colour is chosen per hour and is not passed through s.L, because it already
        // stands for the air at that hour. Anything that fades toward it must use the same hour,
        // or the far house would glow by night or darken by day.
        var haze = s.Hour switch { Hour.Day => new SKColor(0xC8, 0xD8, 0xE8), Hour.Dusk => new SKColor(0xB0, 0x70, 0x88), _ => new SKColor(0x20, 0x26, 0x48) };
        // Light comes first and distance second: the colour is graded for the hour, then mixed
        // toward the haze by fade. With fade at its default of 0 the haze has no part, and larger
        // values push the whole house back into the distance.
        SKColor Far(SKColor c) => Pal.Mix(s.L(c), haze, fade);
        var left = cx - (width / 2);
        using var wallPaint = Fx.Fill(Far(wall));
        using var roofPaint = Fx.Fill(Far(new SKColor(0x4A, 0x44, 0x50)));
        using var trim = Fx.Fill(Far(Stone));

        // Chimneys and roof: each stack runs down behind the roof's ridge (drawn over it next), with a
        // stone cap on top, so none floats above the roof.
        for (var i = 0; i < 4; i++)
        {
            // The four stacks start at 0.12, 0.37, 0.62 and 0.87 of the width, and each is 0.04
            // wide. The last therefore ends at 0.91, inside the flat top of the roof, which runs
            // from 0.06 to 0.94. Their feet reach 0.88 h, below the ridge at h and above the eaves
            // at 0.78 h, so the roof drawn next hides them.
            var x = left + (width * (0.12f + (i * 0.25f)));
            var top = ground - h - (width * 0.16f);
            s.C.DrawRect(x, top, width * 0.04f, (width * 0.16f) + (h * 0.12f), wallPaint);
            s.C.DrawRect(x - (width * 0.004f), top, width * 0.048f, width * 0.012f, trim);
        }

        using (var roof = new SKPath())
        {
            roof.MoveTo(left - (width * 0.02f), ground - (h * 0.78f));
            roof.LineTo(left + (width * 0.06f), ground - h);
            roof.LineTo(left + (width * 0.94f), ground - h);
            roof.LineTo(left + (width * 1.02f), ground - (h * 0.78f));
            roof.Close();
            s.C.DrawPath(roof, roofPaint);
        }

        s.C.DrawRect(left, ground - (h * 0.78f), width, h * 0.78f, wallPaint);
        // The taller centre block with a pediment.
        var cw = width * 0.3f;
        // Drawn after the roof and the main wall so that it stands in front of both. It rises to
        // 0.95 h, above the eaves at 0.78 h, and the pediment starts at exactly that height so no
        // gap opens between them.
        s.C.DrawRect(cx - (cw / 2), ground - (h * 0.95f), cw, h * 0.95f, wallPaint);
        using (var ped = new SKPath())
        {
            ped.MoveTo(cx - (cw / 2) - 6, ground - (h * 0.95f));
            ped.LineTo(cx, ground - (h * 1.18f));
            ped.LineTo(cx + (cw / 2) + 6, ground - (h * 0.95f));
            ped.Close();
            s.C.DrawPath(ped, trim);
        }

        s.C.DrawRect(left, ground - (h * 0.8f), width, h * 0.03f, trim);
        s.C.DrawRect(left, ground - (h * 0.42f), width, h * 0.02f, trim);

        // Windows: warm and bright at night, reflecting the sky by day.
        var cols = 11;
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < cols; i++)
            {
                // The half step puts column i in the middle of its eleventh of the width. Column 5
                // gives 5.5 / 11 = 0.5 and so lands on the centre line, above the door; an even
                // number of columns would leave no window there.
                var x = left + (width * (i + 0.5f) / cols);
                var y = ground - (h * (row == 0 ? 0.72f : 0.36f));
                var ww = width / cols * 0.42f;
                var wh = h * 0.24f;
                // By day the first test fails and Chance is not called, so the windows take
                // nothing from s.R. At dusk and at night all 22 windows draw once, which means the
                // random detail painted after the house differs between day and the other hours.
                var lit = s.Hour != Hour.Day && s.R.Chance(s.Hour == Hour.Night ? 0.6f : 0.35f);
                SKColor glass = lit ? new SKColor(0xFF, 0xD0, 0x80) : s.Hour switch
                {
                    Hour.Day => new SKColor(0x8A, 0xA8, 0xC0),
                    Hour.Dusk => new SKColor(0xC0, 0x78, 0x70),
                    _ => new SKColor(0x1A, 0x20, 0x3A),
                };
                // A lit pane takes only three tenths of the haze, so windows still shine in a
                // distant house whose walls are nearly lost. With fade 0.5 the wall is mixed
                // halfway and a lit pane by 0.15. These colours are picked per hour and so skip
                // s.L.
                using var g = Fx.Fill(Pal.Mix(glass, haze, lit ? fade * 0.3f : fade));
                s.C.DrawRect(x - (ww / 2), y, ww, wh, g);
                s.C.DrawRect(x - (ww / 2) - 2, y + wh, ww + 4, 3, trim);
                if (lit)
                {
                    s.Lamp(x, y + (wh / 2), ww * 4 * (1 - (fade * 0.7f)), new SKColor(0xFF, 0xC0, 0x70));
                }
            }
        }

        // Front door and steps.
        using var door = Fx.Fill(Far(new SKColor(0x3A, 0x24, 0x20)));
        // The door must come after the windows. The middle window of the lower row spans 0.36 h
        // down to 0.12 h on the same centre line, and the door, 0.22 h tall and wider than the
        // window, covers the lower part of it.
        s.C.DrawRect(cx - (width * 0.025f), ground - (h * 0.22f), width * 0.05f, h * 0.22f, door);
        s.C.DrawRect(cx - (width * 0.06f), ground - (h * 0.03f), width * 0.12f, h * 0.03f, trim);
        if (s.Hour != Hour.Day)
        {
            s.Lamp(cx, ground - (h * 0.12f), width * 0.2f, new SKColor(0xFF, 0xB0, 0x60));
        }
    }

    /// <summary>A tree drawn as many overlapping clumps of foliage, dark beneath and lit on top.</summary>
    public static void Tree(Stage s, float x, float ground, float size, SKColor leaf, float fade = 0f)
    {
        var haze = s.Hour switch { Hour.Day => new SKColor(0xB8, 0xCC, 0xD8), Hour.Dusk => new SKColor(0xA0, 0x68, 0x80), _ => new SKColor(0x18, 0x1E, 0x3A) };
        SKColor Tone(SKColor c) => Pal.Mix(s.L(c), haze, fade);
        using var trunk = Fx.Fill(Tone(new SKColor(0x4A, 0x36, 0x2A)));
        // In a gale the trunk bows and the crown is thrown downwind, each layer further than the last.
        var lean = s.Windy ? size * 0.28f : 0;
        using (var path = new SKPath())
        {
            path.MoveTo(x - (size * 0.06f), ground);
            path.QuadTo(x - (size * 0.04f) + (lean * 0.1f), ground - (size * 0.5f), x - (size * 0.03f) + (lean * 0.7f), ground - (size * 0.9f));
            path.LineTo(x + (size * 0.03f) + (lean * 0.7f), ground - (size * 0.9f));
            path.QuadTo(x + (size * 0.06f) + (lean * 0.1f), ground - (size * 0.5f), x + (size * 0.07f), ground);
            path.Close();
            s.C.DrawPath(path, trunk);
        }

        // The crown's centre sits at 1.05 of size while the trunk stops at 0.9, so the trunk's end
        // is buried in foliage. The four layers hold 9, 8, 7 and 6 clumps, shaded from -0.45 up to
        // +0.06, each layer higher, tighter and smaller than the one before, which makes the top
        // look lit.
        var cy = ground - (size * 1.05f);
        for (var layer = 0; layer < 4; layer++)
        {
            var tone = Tone(Pal.Shade(leaf, -0.45f + (layer * 0.17f)));
            using var p = Fx.Fill(tone);
            var n = 9 - layer;
            for (var i = 0; i < n; i++)
            {
                // An angle and a distance scatter the clump around the crown's centre, and the
                // vertical part is cut to 0.7 to flatten the crown. Each clump takes three draws
                // from s.R whether or not there is wind, so a windy tree is the same tree pushed
                // over, not a different one.
                var a = s.R.Range(0, MathF.PI * 2);
                var d = s.R.Range(0, size * (0.55f - (layer * 0.1f)));
                var r = size * s.R.Range(0.2f, 0.34f) * (1 - (layer * 0.12f));
                var (px, py) = (x + (MathF.Cos(a) * d) + (lean * (0.6f + (layer * 0.25f))), cy + (MathF.Sin(a) * d * 0.7f) - (layer * size * 0.08f));
                // In wind the clump becomes a flattened oval, wider and a little lower, so the
                // foliage looks combed sideways. The lean in px grows with the layer, from 0.6 to
                // 1.35 of lean, which throws the top further than the base.
                if (s.Windy)
                {
                    s.C.DrawOval(px, py + (size * 0.08f), r * 1.3f, r * 0.75f, p);
                }
                else
                {
                    s.C.DrawCircle(px, py, r, p);
                }
            }
        }
    }

    /// <summary>
    /// Fills the rectangle with a dark-to-darker gradient and then dabs leaves over it. The caller
    /// gives the whole face, with r.Bottom as the ground line, and the height must not be zero
    /// because the dabs divide by it.
    /// </summary>
    public static void Hedge(Stage s, SKRect r, SKColor leaf)
    {
        using var body = s.Grad(0, r.Top, 0, r.Bottom, Pal.Shade(leaf, -0.05f), Pal.Shade(leaf, -0.5f));
        using var shape = Fx.RoundRect(r, Math.Min(r.Height, r.Width) * 0.12f);
        s.C.DrawPath(shape, body);
        // Clipped-leaf texture.
        var n = (int)(r.Width * r.Height / 260);
        using var dab = new SKPaint { IsAntialias = true };
        // The number of dabs follows the area, one for each 260 square units, and stops at 900 to
        // bound the work on big hedges. A hedge of 200 by 130 gets 100 dabs, and the cap takes
        // hold from an area of 234,000.
        for (var i = 0; i < Math.Min(n, 900); i++)
        {
            var x = s.R.Range(r.Left + 2, r.Right - 2);
            var y = s.R.Range(r.Top + 2, r.Bottom - 2);
            // Runs from 0 at the top of the hedge to 1 at the foot. It takes up to 0.4 off the
            // brightness of a dab, so the leaves darken downward along with the gradient behind
            // them.
            var t = (y - r.Top) / r.Height;
            dab.Color = s.L(Pal.Shade(leaf, s.R.Range(-0.2f, 0.25f) - (t * 0.4f)));
            s.C.DrawCircle(x, y, s.R.Range(2, 5), dab);
        }
    }

    /// <summary>
    /// Scatters 26 leaves and then 7 blooms around (x, y). The spread reaches 0.6 of size upward
    /// but only 0.4 downward, so the point given is a little below the middle of the bush and not
    /// its foot.
    /// </summary>
    public static void RoseBush(Stage s, float x, float y, float size, SKColor bloom)
    {
        for (var i = 0; i < 26; i++)
        {
            Fx.Leaf(s.C, x + s.R.Range(-size, size), y + s.R.Range(-size * 0.6f, size * 0.4f), size * s.R.Range(0.25f, 0.42f), s.R.Range(0, 360), s.L(Pal.Shade(Pal.SageDeep, s.R.Range(-0.4f, 0.15f))), 0.5f);
        }

        // The blooms come after the leaves so that none is buried, and their spread is narrower,
        // 0.8 against 1 across, which keeps them on the foliage and not loose at its rim.
        for (var i = 0; i < 7; i++)
        {
            Fx.Rose(s.C, x + s.R.Range(-size * 0.8f, size * 0.8f), y + s.R.Range(-size * 0.5f, size * 0.3f), size * s.R.Range(0.16f, 0.26f), s.L(Pal.Shade(bloom, s.R.Range(-0.15f, 0.15f))), s.R);
        }
    }

    /// <summary>
    /// Fills from the horizon to the bottom of the canvas, so it hides the feet of whatever was
    /// drawn before it below that line. Scenes rely on this to bed houses and trees into the
    /// ground, and must call it before a path, a fountain or near hedges.
    /// </summary>
    private static void Lawn(Stage s, float horizon, SKColor grass)
    {
        using var p = s.Grad(0, horizon, 0, s.H, Pal.Shade(grass, 0.1f), grass, Pal.Shade(grass, -0.35f));
        s.C.DrawRect(0, horizon, s.W, s.H - horizon, p);
        using var blade = new SKPaint { IsAntialias = true, StrokeWidth = 1.5f, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < 500; i++)
        {
            // Blades are rooted at least 20 below the horizon, where they are only a little over 4
            // long, so their tips stay on the lawn and do not poke into the scenery behind. Length
            // grows from 4 to 22 and stroke from 0.6 to 2.8 toward the viewer.
            var y = s.R.Range(horizon + 20, s.H);
            var t = (y - horizon) / (s.H - horizon);
            var x = s.R.Range(0, s.W);
            blade.Color = s.L(Pal.A(Pal.Shade(grass, s.R.Range(-0.3f, 0.3f)), 0.7f));
            blade.StrokeWidth = 0.6f + (t * 2.2f);
            s.C.DrawLine(x, y, x + s.R.Range(-3, 3), y - (4 + (t * 18)), blade);
        }
    }

    /// <summary>
    /// Draws a straight path as a trapezoid centred on 360, farWidth across at the horizon and
    /// nearWidth at the bottom edge. It must follow Lawn, which would otherwise paint over it.
    /// </summary>
    private static void Path(Stage s, float horizon, float farWidth, float nearWidth, SKColor color)
    {
        using var p = s.Grad(0, horizon, 0, s.H, Pal.Shade(color, -0.1f), color);
        s.Poly(p, new(360 - (farWidth / 2), horizon), new(360 + (farWidth / 2), horizon), new(360 + (nearWidth / 2), s.H), new(360 - (nearWidth / 2), s.H));
        using var pebble = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 260; i++)
        {
            // Squaring t crowds the pebbles toward the horizon, as distance would. Height and
            // half-width both use the same t * t, so a pebble's limit matches the path's edge at
            // its own height. With widths 60 and 520 and t = 0.5, the path is 175 wide there and
            // pebbles stay within 83 of the centre.
            var t = s.R.F();
            var y = horizon + (t * t * (s.H - horizon));
            var half = ((farWidth + ((nearWidth - farWidth) * t * t)) / 2) * 0.95f;
            pebble.Color = s.L(Pal.A(Pal.Shade(color, s.R.Range(-0.25f, 0.2f)), 0.8f));
            s.C.DrawOval(360 + s.R.Range(-half, half), y, 1 + (t * t * 5), 0.5f + (t * t * 2.5f), pebble);
        }
    }

    /// <summary>
    /// Takes y as the centre of the basin and size as its half-width, so the whole fountain is
    /// twice size across. Parts are stacked from the basin up: water, shaft, upper bowl, then the
    /// jets over all of them.
    /// </summary>
    private static void Fountain(Stage s, float x, float y, float size)
    {
        using var basin = s.Grad(0, y - (size * 0.2f), 0, y + (size * 0.15f), Stone, Pal.Shade(Stone, -0.35f));
        s.C.DrawOval(x, y, size, size * 0.22f, basin);
        using var water = Fx.Fill(s.Hour == Hour.Night ? new SKColor(0x2A, 0x36, 0x6A) : s.L(new SKColor(0x9A, 0xC0, 0xD8)));
        s.C.DrawOval(x, y - (size * 0.05f), size * 0.88f, size * 0.16f, water);
        s.Rect(Stone, x - (size * 0.07f), y - (size * 0.7f), size * 0.14f, size * 0.65f);
        using var bowl = s.Paint(Stone);
        s.C.DrawOval(x, y - (size * 0.7f), size * 0.4f, size * 0.08f, bowl);
        using var spray = Fx.Stroke(Pal.A(SKColors.White, 0.55f), 2);
        for (var i = 0; i < 8; i++)
        {
            // The offset of 3.5 balances the eight jets around the centre, from -0.35 to +0.35 of
            // size. They come down at 1.6 times that, 0.56 of size at the outermost, which is
            // inside the water's half-width of 0.88.
            var dx = (i - 3.5f) * size * 0.1f;
            using var arc = new SKPath();
            arc.MoveTo(x, y - (size * 0.95f));
            arc.QuadTo(x + (dx * 0.6f), y - (size * 1.15f), x + (dx * 1.6f), y - (size * 0.2f));
            s.C.DrawPath(arc, spray);
        }
    }

    private static void Garden(Stage s, bool roses)
    {
        // The hill scene shares this Place but none of its drawing, so it must leave before the
        // garden's sky goes down. The roses flag has no effect on it.
        if (s.Is("hill"))
        {
            Hill(s);
            return;
        }

        var horizon = 560f;
        // The sky reaches down to the lawn's edge: the house and the trees between them are not solid.
        s.Sky(new SKRect(0, 0, s.W, horizon + 20), horizon + 10);
        // The house stands at 590 while the lawn begins at 580, so the lawn drawn later trims its
        // foot and no seam shows. The trees go over the house and under the lawn for the same
        // reason, with their roots at 600.
        House(s, 360, horizon + 30, 600, 0.35f);
        for (var i = 0; i < 6; i++)
        {
            Tree(s, (i * 150) - 20 + s.R.Range(-20, 20), horizon + 40, s.R.Range(110, 160), Pal.SageDeep, 0.3f);
        }

        Lawn(s, horizon + 20, new SKColor(0x7A, 0x9A, 0x5A));
        Path(s, horizon + 30, 60, 520, new SKColor(0xE0, 0xD0, 0xB4));
        // Hedges stepping toward us on both sides.
        for (var i = 0; i < 4; i++)
        {
            // Rows run from far to near, so each one overlaps the last. Position uses t * t and
            // height uses t, which spreads the near rows apart: the feet fall at 620, 655, 760 and
            // 935, and the inner edge moves from 320 out to 162.5, opening the view as the path
            // widens.
            var t = i / 4f;
            var y = horizon + 60 + (t * t * 560);
            var h = 30 + (t * 150);
            var inner = 360 - (40 + (t * t * 280));
            Hedge(s, new SKRect(inner - (130 + (t * 300)), y - h, inner, y), Pal.Ivy);
            Hedge(s, new SKRect(720 - inner, y - h, 720 - inner + 130 + (t * 300), y), Pal.Ivy);
            // Placed inside the loop to fix its depth: it goes over the second pair of hedges,
            // while that row's bushes and the two nearer rows are painted after it. With i = 1 the
            // foot is at 655 - 10 = 645.
            if (!roses && i == 1)
            {
                // The glasshouse stands at the garden's left behind the second hedge, its bench before it.
                GlassHouse(s, 140, y - 10, 250, 180);
            }
            // The rose garden puts bushes on all four rows, the plain garden only on the second
            // and the fourth. The right side mirrors the left through 720 - inner with the two
            // colours swapped, so facing bushes differ.
            if (roses || i % 2 == 1)
            {
                for (var k = 0; k < 3; k++)
                {
                    RoseBush(s, inner - (k * 60) - 30, y - h + 6, 20 + (t * 40), k % 2 == 0 ? Pal.Rose : Pal.Blush);
                    RoseBush(s, 720 - inner + (k * 60) + 30, y - h + 6, 20 + (t * 40), k % 2 == 0 ? Pal.Blush : Pal.Rose);
                }
            }
        }

        Fountain(s, 360, horizon + 130, 110);
        if (s.Is("party"))
        {
            GardenParty(s);
        }

        // The fence, bench and blanket exist only at night in the plain garden. The labels passed
        // to s.Shows sit in the same branch as the drawing, so moving one without the other would
        // make the labels disagree with the picture.
        if (!roses && s.Hour == Hour.Night)
        {
            // The old fence at the garden's far right with the little path through its gap, and a bench by the gravel.
            using (var fence = Fx.Stroke(s.L(new SKColor(0x6A, 0x5A, 0x48)), 5))
            {
                for (var i = 0; i < 9; i++)
                {
                    // Leaving out posts 4 and 5, at x = 592 and 620, makes the gap. The two rails
                    // below are cut to fit it, ending at 586 and starting again at 648, where post
                    // 6 stands, so a change to the spacing means new rail ends as well.
                    if (i is 4 or 5)
                    {
                        continue;
                    }

                    var x = 480 + (i * 28f);
                    s.C.DrawLine(x, 712, x + 2, 660 - ((i % 2) * 6), fence);
                }

                s.C.DrawLine(480, 680, 586, 676, fence);
                s.C.DrawLine(648, 674, 720, 672, fence);
            }

            s.Shows("old fence", "path through the fence");
            GardenBench(s, 40, 1120, 1.2f);

            // The picnic blanket spread on the lawn for watching the stars.
            var wool = new SKColor(0x8A, 0x3A, 0x4A);
            using (var blanket = s.Paint(wool))
            {
                s.Poly(blanket, new SKPoint(500, 1040), new SKPoint(720, 1020), new SKPoint(760, 1200), new SKPoint(470, 1230));
            }

            using var check = Fx.Stroke(s.L(Pal.A(Pal.Ivory, 0.45f)), 4);
            // Both sets of lines join points at the same fraction along opposite edges of the
            // blanket, so the check follows its slant. At t = 0.2 one line runs from (544, 1036)
            // to (528, 1224) and the other from (494, 1078) to (728, 1056). The corners are
            // repeated here and must match the polygon above.
            for (var i = 1; i < 5; i++)
            {
                var t = i / 5f;
                s.C.DrawLine(Lerp(500, 720, t), Lerp(1040, 1020, t), Lerp(470, 760, t), Lerp(1230, 1200, t), check);
                s.C.DrawLine(Lerp(500, 470, t), Lerp(1040, 1230, t), Lerp(720, 760, t), Lerp(1020, 1200, t), check);
            }

            s.Shows("blanket on the lawn");
        }

        s.Shows("fountain", "hedges");
        if (roses)
        {
            // A rose arch in the foreground frames the view.
            using var arch = Fx.Stroke(s.L(new SKColor(0x3A, 0x3A, 0x3A)), 10);
            using var path = new SKPath();
            path.MoveTo(40, 1280);
            path.LineTo(40, 380);
            path.QuadTo(360, 80, 680, 380);
            path.LineTo(680, 1280);
            s.C.DrawPath(path, arch);
            // The bushes follow half an ellipse from (40, 380) over the top to (680, 380), which
            // are the ends of the iron arch's curve. Dividing by 21 for 22 bushes makes t reach
            // exactly 1, so the last one sits on the right-hand post.
            for (var i = 0; i < 22; i++)
            {
                var t = i / 21f;
                var a = MathF.PI * t;
                var x = 360 - (MathF.Cos(a) * 320);
                var y = 380 - (MathF.Sin(a) * 200);
                RoseBush(s, x, y, 48, i % 3 == 0 ? Pal.Blush : Pal.Rose);
            }

            for (var i = 0; i < 8; i++)
            {
                RoseBush(s, 40 + s.R.Range(-20, 20), 420 + (i * 110), 46, Pal.Rose);
                RoseBush(s, 680 + s.R.Range(-20, 20), 420 + (i * 110), 46, Pal.Blush);
            }
        }

        // Motes go on near the end so they float in front of everything, arch included. At night
        // they turn yellow-green in place of ivory, and only by day are the light shafts laid over
        // them.
        Fx.Motes(s.C, s.R, new SKRect(0, 300, 720, 1100), 40, s.Hour == Hour.Night ? new SKColor(0xE8, 0xFF, 0x90) : Pal.Ivory, 2.5f);
        if (s.Hour == Hour.Day)
        {
            Fx.Shafts(s.C, s.R, 560, -40, 1200, 20, 4, new SKColor(0xFF, 0xF4, 0xD8), 0.18f, 80);
        }
    }

    /// <summary>
    /// The meadow on the hill behind the house: fields rolling away to the horizon, Briarhall's roofs
    /// below among its trees, an old oak at the left and wildflowers in the grass at our feet.
    /// </summary>
    private static void Hill(Stage s)
    {
        var horizon = 470f;
        s.Sky(new SKRect(0, 0, s.W, horizon + 10), horizon);
        // Far fields in bands of green and gold, hedgerows between them.
        var bands = new[] { new SKColor(0x9A, 0xB0, 0x78), new SKColor(0xC8, 0xC0, 0x78), new SKColor(0x84, 0xA4, 0x6A), new SKColor(0xB0, 0xB8, 0x70), new SKColor(0x78, 0x9A, 0x5E) };
        for (var i = 0; i < 5; i++)
        {
            // The squared step widens the bands toward the viewer: their tops lie at 470, 479,
            // 506, 551 and 614. Each band is filled down to the bottom edge and the next covers
            // the rest of it, so they must be drawn from far to near.
            var top = horizon + (i * i * 9f);
            // The haze share falls from 0.4 on the farthest band to 0.12 on the nearest. It is
            // mixed in after s.L, and its pale blue is the same at all hours, unlike the haze in
            // House and Tree.
            using var field = new SKPaint { IsAntialias = true, Color = Pal.Mix(s.L(bands[i]), new SKColor(0xC8, 0xD8, 0xE8), 0.4f - (i * 0.07f)) };
            using var path = new SKPath();
            path.MoveTo(0, top + 10);
            path.CubicTo(200, top - 14, 480, top + 24, s.W, top);
            path.LineTo(s.W, s.H);
            path.LineTo(0, s.H);
            path.Close();
            s.C.DrawPath(path, field);
            using var hedgerow = Fx.Stroke(Pal.Mix(s.L(Pal.Ivy), new SKColor(0xC8, 0xD8, 0xE8), 0.35f - (i * 0.06f)), 3);
            // Repeats the upper edge of the field's curve so that the hedgerow lies exactly on the
            // border between two bands. The two curves must be changed together.
            using var row = new SKPath();
            row.MoveTo(0, top + 10);
            row.CubicTo(200, top - 14, 480, top + 24, s.W, top);
            s.C.DrawPath(row, hedgerow);
        }

        // The house below us, among its trees.
        for (var i = 0; i < 7; i++)
        {
            // These trees are drawn before the house and so stand behind it, with their crowns
            // showing around its roofs. Their ground line is 10 below the house's.
            Tree(s, 250 + (i * 55) + s.R.Range(-10, 10), 700, s.R.Range(40, 60), Pal.SageDeep, 0.3f);
        }

        House(s, 420, 690, 300, 0.25f);
        // The hilltop meadow falling away in front of it.
        var grass = new SKColor(0x7A, 0x9E, 0x58);
        using (var meadow = s.Grad(0, 720, 0, s.H, Pal.Shade(grass, 0.1f), Pal.Shade(grass, -0.2f)))
        {
            using var path = new SKPath();
            path.MoveTo(0, 700);
            path.CubicTo(240, 760, 520, 800, s.W, 860);
            path.LineTo(s.W, s.H);
            path.LineTo(0, s.H);
            path.Close();
            s.C.DrawPath(path, meadow);
        }

        using (var blade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round })
        {
            for (var i = 0; i < 600; i++)
            {
                // Blades start at 820, inside the meadow, whose edge slopes from 700 at the left
                // to 860 at the right. Their length runs from 6 to 32, longer than on the garden
                // lawn, because this grass is at the viewer's feet.
                var y = s.R.Range(820, s.H);
                var t = (y - 820) / (s.H - 820);
                var x = s.R.Range(0, s.W);
                blade.Color = s.L(Pal.A(Pal.Shade(grass, s.R.Range(-0.3f, 0.3f)), 0.8f));
                blade.StrokeWidth = 1 + (t * 2.5f);
                s.C.DrawLine(x, y, x + s.R.Range(-4, 4), y - (6 + (t * 26)), blade);
            }
        }

        // Wildflowers: forget-me-nots, buttercups and clover.
        using (var flower = new SKPaint { IsAntialias = true })
        {
            for (var i = 0; i < 160; i++)
            {
                var y = s.R.Range(840, s.H);
                var t = (y - 840) / (s.H - 840);
                flower.Color = s.L(s.R.Pick([new SKColor(0x8A, 0xB0, 0xF0), new SKColor(0xF8, 0xE0, 0x60), Pal.Ivory, Pal.Blush]));
                s.C.DrawCircle(s.R.Range(0, s.W), y, 2 + (t * 5), flower);
            }
        }

        // The old oak on the brow of the hill at the left, its shade on the grass.
        using (var shadow = s.Paint(Pal.A(Pal.Shade(grass, -0.5f), 0.35f)))
        {
            s.C.DrawOval(170, 1000, 220, 40, shadow);
        }

        // No fade is passed, so the oak keeps its full colour and reads as near, against 0.3 for
        // the trees around the house. It comes after its own shadow, which would otherwise lie
        // over the trunk.
        Tree(s, 120, 1000, 330, Pal.SageDeep);
        s.Shows("meadow on the hilltop", "fields", "manor below", "oak", "wildflowers");
        if (s.Hour == Hour.Day)
        {
            Fx.Shafts(s.C, s.R, 600, -60, 1300, 24, 4, new SKColor(0xFF, 0xF4, 0xD8), 0.16f, 90);
        }
    }

    /// <summary>A white garden bench facing us, slatted seat and back on curled iron legs.</summary>
    private static void GardenBench(Stage s, float left, float ground, float scale)
    {
        // All measures are multiplied by scale and counted up from ground, so the bench grows from
        // its feet. At a scale of 1.2 it is 204 wide, and placed at 40 it reaches x = 244.
        var w = 170 * scale;
        var paint = new SKColor(0xEE, 0xEA, 0xE2);
        using var iron = Fx.Stroke(s.L(new SKColor(0x3A, 0x3A, 0x40)), 5 * scale);
        s.C.DrawLine(left + (10 * scale), ground, left + (14 * scale), ground - (46 * scale), iron);
        s.C.DrawLine(left + w - (10 * scale), ground, left + w - (14 * scale), ground - (46 * scale), iron);
        // Seat slats are 6 thick at a pitch of 8, which leaves a gap of 2 to show the slatting.
        // The legs end at 46 and the lowest slat spans 44 to 50 above the ground, so the two
        // overlap and no leg stands free.
        for (var i = 0; i < 3; i++)
        {
            s.Rect(Pal.Shade(paint, -0.05f * i), left, ground - (50 * scale) - (i * 8 * scale), w, 6 * scale);
        }

        for (var i = 0; i < 3; i++)
        {
            s.Rect(Pal.Shade(paint, -0.1f), left + (6 * scale), ground - (110 * scale) + (i * 16 * scale), w - (12 * scale), 8 * scale);
        }

        s.C.DrawLine(left + (8 * scale), ground - (60 * scale), left + (8 * scale), ground - (116 * scale), iron);
        s.C.DrawLine(left + w - (8 * scale), ground - (60 * scale), left + w - (8 * scale), ground - (116 * scale), iron);
        s.Shows("garden bench");
    }

    /// <summary>The garden party: bunting across the garden, a long table under a white cloth with the cake and teacups, chairs set out.</summary>
    private static void GardenParty(Stage s)
    {
        // Bunting strung between the hedges, sagging across the path.
        using (var cord = Fx.Stroke(s.L(new SKColor(0xE8, 0xE0, 0xD0)), 2))
        {
            foreach (var (y, sag) in new[] { (560f, 40f), (700f, 80f) })
            {
                using var path = new SKPath();
                path.MoveTo(-10, y);
                path.QuadTo(360, y + sag, 730, y);
                s.C.DrawPath(path, cord);
                for (var i = 0; i < 16; i++)
                {
                    var t = (i + 0.5f) / 16f;
                    var x = -10 + (740 * t);
                    var yy = y + (sag * 2 * t * (1 - t) * 2);
                    using var flag = s.Paint(i % 3 == 0 ? Pal.Rose : i % 3 == 1 ? Pal.Gold : Pal.Ivory);
                    s.Poly(flag, new SKPoint(x - 12, yy), new SKPoint(x + 12, yy), new SKPoint(x, yy + 26));
                }
            }
        }

        // The long table in the foreground on the lawn at the right, its cloth to the grass.
        var cloth = Pal.Ivory;
        using (var top = s.Paint(cloth))
        {
            s.Poly(top, new SKPoint(420, 930), new SKPoint(700, 910), new SKPoint(760, 1000), new SKPoint(440, 1030));
        }

        // The front edge of the cloth, from (440, 1030) to (760, 1000), is shared with the table
        // top above. Both polygons must keep those two points or a gap opens along the fold.
        using (var drape = s.Grad(0, 1000, 0, 1130, Pal.Shade(cloth, -0.05f), Pal.Shade(cloth, -0.25f)))
        {
            s.Poly(drape, new SKPoint(440, 1030), new SKPoint(760, 1000), new SKPoint(760, 1120), new SKPoint(444, 1140));
        }

        // A tiered cake with roses on top, teacups and a teapot.
        var cx = 560f;
        // The lower tier stands from 900 to 950 and the upper from 862 to 902, so the tiers
        // overlap by 2 and no line of background shows between them. The roses sit on these edges
        // and need moving with them.
        s.Rect(new SKColor(0xF8, 0xEC, 0xF0), cx - 50, 900, 100, 50);
        s.Rect(new SKColor(0xF4, 0xE0, 0xE8), cx - 34, 862, 68, 40);
        Fx.Rose(s.C, cx, 858, 14, s.L(Pal.Rose), s.R);
        Fx.Rose(s.C, cx - 20, 898, 9, s.L(Pal.Blush), s.R);
        Fx.Rose(s.C, cx + 22, 898, 9, s.L(Pal.Rose), s.R);
        using (var cup = s.Paint(SKColors.White))
        {
            foreach (var x in new[] { 470f, 650f, 700f })
            {
                s.C.DrawOval(x, 960, 16, 6, cup);
                s.C.DrawRect(x - 10, 944, 20, 16, cup);
            }
        }

        using (var pot = s.Paint(new SKColor(0xF0, 0xE8, 0xF0)))
        {
            s.C.DrawOval(640, 930, 24, 22, pot);
        }

        s.Shows("long table under a white cloth", "cake", "teacups", "bunting");
    }

    /// <summary>The glasshouse seen from the garden: a long glazed body with an arched roof, its door, and a bench in front.</summary>
    private static void GlassHouse(Stage s, float cx, float ground, float w, float h)
    {
        // ground is the foot of the walls and h the height used for the roof's control points,
        // which the curve itself does not reach. The body outline serves three times, as fill,
        // clip and frame, so it has to live until the last of them.
        var l = cx - (w / 2);
        var r = cx + (w / 2);
        var eaves = ground - (h * 0.55f);
        using var body = new SKPath();
        body.MoveTo(l, ground);
        body.LineTo(l, eaves);
        body.CubicTo(l + (w * 0.1f), ground - h, r - (w * 0.1f), ground - h, r, eaves);
        body.LineTo(r, ground);
        body.Close();
        // The glass shows the sky's colour and, inside, green; at dusk and night the lanterns glow.
        using (var glass = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, ground - h, 0, ground, s.Lit ? [new SKColor(0xFF, 0xD0, 0x98), new SKColor(0xC8, 0x90, 0x70)] : [s.L(new SKColor(0xD8, 0xEC, 0xF0)), s.L(new SKColor(0x9A, 0xB8, 0xA8))]) })
        {
            s.C.DrawPath(body, glass);
        }

        // The clip keeps leaves that spread past the walls inside the glass. Restore must come
        // before the bars and the bench, which are not confined to the body, and the bars go over
        // the leaves so that the plants look enclosed.
        s.C.Save();
        s.C.ClipPath(body, antialias: true);
        for (var i = 0; i < 14; i++)
        {
            Fx.Leaf(s.C, s.R.Range(l, r), ground - 4, s.R.Range(30, 60), s.R.Range(-160, -20), s.L(Pal.Shade(Pal.SageDeep, s.R.Range(-0.2f, 0.2f))), 0.35f);
        }

        s.C.Restore();
        using var bar = Fx.Stroke(s.L(new SKColor(0xF4, 0xF2, 0xEA)), 3);
        for (var i = 0; i <= 8; i++)
        {
            var x = l + (w * i / 8);
            s.C.DrawLine(x, ground, x, eaves - (MathF.Sin(i / 8f * MathF.PI) * h * 0.4f), bar);
        }

        s.C.DrawLine(l, eaves, r, eaves, bar);
        s.C.DrawPath(body, bar);
        // The door in the middle, and a white bench on the gravel before it.
        s.Rect(new SKColor(0xF4, 0xF2, 0xEA), cx - 16, ground - 62, 32, 62);
        // When the lanterns are lit the warm colour is used as it is, since grading it for the
        // hour would dull a thing that gives light. Otherwise the pane goes through s.L like the
        // rest. Fx.Fill is handed only a colour and cannot grade it by itself.
        using (var inner = Fx.Fill(s.Lit ? new SKColor(0xFF, 0xC8, 0x80) : s.L(new SKColor(0x8A, 0xA8, 0x98))))
        {
            s.C.DrawRect(cx - 12, ground - 58, 24, 58, inner);
        }

        if (s.Lit)
        {
            s.Lamp(cx, ground - (h * 0.5f), w * 0.8f);
            s.Shows("greenhouse with its lanterns lit");
        }

        var bench = new SKColor(0xEE, 0xEA, 0xE2);
        s.Rect(Pal.Shade(Pal.SageDeep, -0.3f), l - 10, ground, w + 20, 8);
        s.Rect(bench, cx + 30, ground + 2, 70, 6);
        s.Rect(bench, cx + 30, ground - 18, 70, 4);
        s.Rect(bench, cx + 34, ground + 8, 4, 14);
        s.Rect(bench, cx + 92, ground + 8, 4, 14);
        s.Shows("greenhouse", "greenhouse door", "bench before the greenhouse");
    }

    private static void Gate(Stage s)
    {
        var horizon = 640f;
        s.Sky(new SKRect(0, 0, s.W, horizon), horizon);
        House(s, 360, horizon, 360, 0.5f);
        // The pairs close in on the drive as they come nearer, growing from 180 to 240 with less
        // haze. Their feet lie 60 to 150 below the horizon, and the lawn drawn next hides that
        // part, leaving the crowns above the horizon.
        for (var i = 0; i < 4; i++)
        {
            Tree(s, 60 + (i * 40), horizon + 60 + (i * 30), 180 + (i * 20), Pal.Ivy, 0.25f - (i * 0.05f));
            Tree(s, 660 - (i * 40), horizon + 60 + (i * 30), 180 + (i * 20), Pal.Ivy, 0.25f - (i * 0.05f));
        }

        Lawn(s, horizon, new SKColor(0x6A, 0x8A, 0x52));
        Path(s, horizon, 40, 700, new SKColor(0xD8, 0xC8, 0xAC));

        // Stone piers with lamps and ball finials.
        foreach (var x in new[] { 70f, 650f })
        {
            // The gradient runs across the pier, dark at both edges and light in the middle, to
            // make it look round. The shaft spans x - 55 to x + 55, which sets the gate's hinges
            // at 125 and 595 below.
            using var pier = s.Grad(x - 60, 0, x + 60, 0, Pal.Shade(Stone, -0.35f), Stone, Pal.Shade(Stone, -0.4f));
            s.C.DrawRect(x - 55, 420, 110, 860, pier);
            s.Rect(Pal.Shade(Stone, 0.1f), x - 66, 404, 132, 26);
            using var ball = s.Paint(Stone);
            s.C.DrawCircle(x, 370, 34, ball);
            for (var i = 0; i < 6; i++)
            {
                Fx.IvyStrand(s.C, s.R, new SKPoint(x + s.R.Range(-50, 50), 430), new SKPoint(x + s.R.Range(-60, 60), 430 + s.R.Range(200, 600)), 18, s.L(Pal.Ivy), 10);
            }

            // A lantern standing on the ball: post, base, glass in a frame with a cross bar, a pointed roof
            // and a ring (a bare frame floating above the ball read as a missing letter's box).
            var ironDark = new SKColor(0x22, 0x22, 0x26);
            // The lantern's parts are stacked by literals that must meet: the post reaches down to
            // 340 into a ball whose top is at 336, the frame fills 270 to 318, and the glass is
            // inset by 5 to leave a dark border. The ring's lower edge at 246 touches the roof's
            // point.
            s.Rect(ironDark, x - 4, 318, 8, 22);
            s.Rect(ironDark, x - 22, 314, 44, 8);
            s.Rect(ironDark, x - 18, 270, 36, 48);
            using var glass = Fx.Fill(s.Lit ? new SKColor(0xFF, 0xD8, 0x90) : s.L(new SKColor(0xE8, 0xE0, 0xC0)));
            s.C.DrawRect(x - 13, 275, 26, 38, glass);
            s.Rect(ironDark, x - 13, 292, 26, 3);
            s.Rect(ironDark, x - 1.5f, 275, 3, 38);
            using var roof = s.Paint(ironDark);
            s.Poly(roof, new SKPoint(x - 26, 272), new SKPoint(x, 246), new SKPoint(x + 26, 272));
            using var ring = Fx.Stroke(s.L(ironDark), 3);
            s.C.DrawCircle(x, 240, 6, ring);
            if (s.Lit)
            {
                s.Lamp(x, 298, 260);
            }
        }

        // The wrought-iron gates: bars, scrolls and spear tips. Shut, the two leaves meet in the middle
        // and hide the drive behind their bars; "open" in the name swings them inward.
        var open = s.Is("open");
        using var iron = Fx.Stroke(s.Hour == Hour.Night ? new SKColor(0x08, 0x08, 0x10) : s.L(new SKColor(0x1E, 0x1C, 0x22)), 6);
        foreach (var side in new[] { -1f, 1f })
        {
            var hinge = side < 0 ? 125f : 595f;
            // Shut, the leaves stop at 357 and 363, just short of each other. Open, they end at
            // 250 and 470, so a leaf looks 125 wide against 232, as if turned away from the
            // viewer. That is also why the open leaf has 9 bars and the shut one 12.
            var tip = open ? (side < 0 ? 250f : 470f) : (side < 0 ? 357f : 363f);
            var bars = open ? 8 : 11;
            for (var i = 0; i <= bars; i++)
            {
                var t = i / (float)bars;
                // tip minus hinge is negative for the right leaf, so the same formula runs
                // leftward there and both leaves are mirrored without a second branch. t is 0 at
                // the hinge and 1 at the free edge.
                var x = hinge + ((tip - hinge) * t);
                // Shut, the tops climb from 470 at the pier to 400 in the middle, so the two
                // leaves form one arch. Open, the free edge ends at 490 at the top and 1060 at the
                // bottom, shorter than the 720 at the hinge, which makes it look farther off. The
                // two rails below slope in the same way.
                var topY = open ? 460 + (MathF.Sin(t * MathF.PI) * -60) + (t * 30) : 470 - (MathF.Sin(t * MathF.PI * 0.5f) * 70);
                var bottom = open ? 1180 - (t * 120) : 1180;
                s.C.DrawLine(x, topY, x, bottom, iron);
                using var spear = new SKPath();
                spear.MoveTo(x - 7, topY);
                spear.LineTo(x, topY - 22);
                spear.LineTo(x + 7, topY);
                s.C.DrawPath(spear, iron);
            }

            s.C.DrawLine(hinge, 560, tip, open ? 600 : 560, iron);
            s.C.DrawLine(hinge, 1120, tip, open ? 1040 : 1120, iron);
            using var scroll = new SKPath();
            scroll.AddCircle(hinge + ((tip - hinge) * 0.5f), 530, 20);
            if (!open)
            {
                scroll.AddCircle(hinge + ((tip - hinge) * 0.5f), 840, 34);
                scroll.AddCircle(hinge + ((tip - hinge) * 0.5f), 840, 14);
            }

            s.C.DrawPath(scroll, iron);
        }

        if (!open)
        {
            // The lock plate where the leaves meet, and a chain's worth of briar roses climbing the bars.
            s.Rect(new SKColor(0x2A, 0x26, 0x2A), 344, 760, 32, 60);
            using var keyhole = Fx.Fill(new SKColor(0x08, 0x08, 0x0A));
            s.C.DrawCircle(360, 784, 4, keyhole);
            // Bushes alternate sides while climbing 110 at a time, from (150, 1000) and (562, 890)
            // up to (182, 560). They hang on the closed bars, so they belong to this branch and an
            // open gate has none.
            for (var i = 0; i < 5; i++)
            {
                RoseBush(s, i % 2 == 0 ? 150 + (i * 8) : 570 - (i * 8), 1000 - (i * 110), 26, i % 2 == 0 ? Pal.Rose : Pal.Blush);
            }
        }

        s.Shows(open ? "gate swung open" : "shut gate", "manor", "briar roses", "stone piers");
        if (s.Lit)
        {
            s.Shows("lamp");
        }

        Fx.Motes(s.C, s.R, new SKRect(0, 200, 720, 1000), 30, Pal.Ivory, 2);
    }

    /// <summary>
    /// Inside the glasshouse, looking down its brick aisle: staging of potted plants on both sides, the
    /// glass roof on its ribs, and at the end of the aisle the late mistress's old climbing rose in its
    /// round bed, trained over an iron arch. Its state follows the name: bare of buds, "bud", "bloom";
    /// at night in the storm a pane of the roof is broken with a ladder under it, "patched" ties a
    /// tarpaulin over the hole.
    /// </summary>
    private static void Greenhouse(Stage s)
    {
        var vx = 360f;
        // The far glass wall, and the vanishing area for the whole room. Ribs, side posts, aisle
        // and staging all start from its edges, so moving it carries much of the scene along, but
        // the aisle's 300 and 420 and the staging's 285 are literals that would need care.
        var back = new SKRect(190, 360, 530, 860);
        s.Sky(new SKRect(0, 0, s.W, s.H), back.Bottom, bodies: true);
        // The garden beyond the far glass wall.
        using (var far = Fx.Fill(Pal.A(s.L(new SKColor(0x6E, 0x8E, 0x6A)), 0.9f)))
        {
            for (var i = 0; i < 9; i++)
            {
                s.C.DrawCircle(back.Left + (i * back.Width / 8), back.Bottom - 90, s.R.Range(40, 70), far);
            }

            s.C.DrawRect(back.Left, back.Bottom - 90, back.Width, 90, far);
        }

        // A thin pale veil over the whole canvas makes what lies outside look seen through glass.
        // It goes on after the garden and before the frame and plants, which are inside and must
        // not be veiled. At night it is weaker, 0.06 against 0.14.
        using (var glass = new SKPaint { IsAntialias = true, Color = Pal.A(new SKColor(0xE8, 0xF4, 0xF0), s.Hour == Hour.Night ? 0.06f : 0.14f) })
        {
            s.C.DrawRect(0, 0, s.W, s.H, glass);
        }

        var white = new SKColor(0xF4, 0xF2, 0xEA);
        using var bar = Fx.Stroke(s.L(white), 6);
        using var thin = Fx.Stroke(s.L(Pal.A(white, 0.85f)), 2.5f);
        // The far gable: its mullions and transoms, and the arched top.
        for (var i = 0; i <= 6; i++)
        {
            var x = back.Left + (i * back.Width / 6);
            s.C.DrawLine(x, back.Top + 40, x, back.Bottom, thin);
        }

        s.C.DrawLine(back.Left, back.Top + 200, back.Right, back.Top + 200, thin);
        using (var gable = new SKPath())
        {
            gable.MoveTo(back.Left, back.Top + 60);
            gable.QuadTo(vx, back.Top - 120, back.Right, back.Top + 60);
            s.C.DrawPath(gable, bar);
        }

        s.C.DrawRect(back, bar);
        // The roof's ribs run from the far gable to the near arch over our heads; the side walls' posts.
        for (var i = 0; i <= 10; i++)
        {
            // The far ends follow the gable's arch: at t = 0.5 the point is (360, 330), which is
            // also the top of the gable's curve. The near ends lie above the canvas, from y = -20
            // to -320, so the ribs run out of the picture overhead.
            var t = i / 10f;
            var farPoint = new SKPoint(back.Left + (back.Width * t), back.Top + 60 - (MathF.Sin(t * MathF.PI) * 90));
            var nearPoint = new SKPoint(-300 + (1320 * t), -20 - (MathF.Sin(t * MathF.PI) * 300));
            s.C.DrawLine(farPoint, nearPoint, i % 2 == 0 ? bar : thin);
        }

        for (var k = 0; k < 5; k++)
        {
            var d = k / 5f;
            // The square of 1 - d drives the post's x and both of its ends, so the posts stay on
            // straight lines of perspective. x goes 190, 121.6, 68.4, 30.4, 7.6, with gaps
            // shrinking toward the edge, and the foot starts at the far wall's 860 and moves
            // toward the bottom of the canvas.
            var x = back.Left * (1 - d) * (1 - d);
            var y0 = back.Top + ((0 - back.Top) * (1 - ((1 - d) * (1 - d)))) + 60;
            var y1 = back.Bottom + ((s.H - back.Bottom) * (1 - ((1 - d) * (1 - d))));
            s.C.DrawLine(x, y0, x, y1, bar);
            s.C.DrawLine(s.W - x, y0, s.W - x, y1, bar);
            using var purlin = new SKPath();
            purlin.MoveTo(x, y0);
            purlin.QuadTo(vx, y0 - (90 + ((1 - d) * 200)), s.W - x, y0);
            s.C.DrawPath(purlin, thin);
        }

        // The brick aisle.
        var brick = new SKColor(0xA8, 0x6A, 0x50);
        using (var aisle = s.Grad(0, back.Bottom, 0, s.H, Pal.Shade(brick, -0.2f), brick))
        {
            s.Poly(aisle, new SKPoint(300, back.Bottom), new SKPoint(420, back.Bottom), new SKPoint(560, s.H), new SKPoint(160, s.H));
        }

        using (var joint = Fx.Stroke(s.L(Pal.Shade(brick, -0.4f)), 1.5f))
        {
            for (var j = 1; j < 12; j++)
            {
                // The joints use t * t for height and for their ends, 300 - 140 t² and 420 + 140
                // t², which are the sides of the aisle polygon. They stay inside its edges at any
                // height and spread apart toward the viewer.
                var t = j / 12f;
                var y = back.Bottom + ((s.H - back.Bottom) * t * t);
                s.C.DrawLine(300 - (140 * t * t), y, 420 + (140 * t * t), y, joint);
            }
        }

        // The staging on both sides, pots and plants on slatted benches.
        foreach (var left in new[] { true, false })
        {
            // Mirrors a left-hand x to the right side, so one set of coordinates serves both
            // stagings. It maps points only: a rectangle's left edge would turn into its right
            // edge, which is why the DrawRect further down chooses its own start.
            float X(float x) => left ? x : s.W - x;
            var wood = new SKColor(0x7A, 0x5E, 0x44);
            using (var top = s.Paint(wood))
            {
                s.Poly(top, new SKPoint(X(0), 1010), new SKPoint(X(150), 1010), new SKPoint(X(285), back.Bottom - 10), new SKPoint(X(back.Left), back.Bottom - 10));
            }

            using (var front = s.Paint(Pal.Shade(wood, -0.35f)))
            {
                s.Poly(front, new SKPoint(X(150), 1010), new SKPoint(X(285), back.Bottom - 10), new SKPoint(X(285), back.Bottom + 20), new SKPoint(X(150), 1070));
                s.C.DrawRect(left ? 0 : s.W - 150, 1010, 150, 60, front);
            }

            // Tall foliage along the glass walls behind the staging.
            for (var i = 0; i < 12; i++)
            {
                var t = i / 11f;
                var px = X(Lerp(10, 215, t));
                var py = Lerp(990, back.Bottom - 20, t);
                for (var k = 0; k < 10; k++)
                {
                    Fx.Leaf(s.C, px, py, Lerp(230, 70, t) * s.R.Range(0.6f, 1.1f), s.R.Range(-155, -25), s.L(Pal.Shade(Pal.Ivy, s.R.Range(-0.2f, 0.35f))), 0.3f);
                }
            }

            for (var i = 0; i < 7; i++)
            {
                // t is 0 at the near end of the bench and 1 at the far end. Position and size are
                // interpolated together, so a pot shrinks from 70 to 24 as it moves toward the far
                // wall, and the pots with an even index carry a flower.
                var t = i / 6f;
                var px = X(Lerp(70, 250, t));
                var py = Lerp(1010, back.Bottom - 10, t);
                var size = Lerp(70, 24, t);
                using var pot = s.Paint(new SKColor(0xB8, 0x6A, 0x48));
                s.Poly(pot, new SKPoint(px - (size * 0.35f), py - (size * 0.45f)), new SKPoint(px + (size * 0.35f), py - (size * 0.45f)), new SKPoint(px + (size * 0.26f), py), new SKPoint(px - (size * 0.26f), py));
                for (var k = 0; k < 9; k++)
                {
                    Fx.Leaf(s.C, px, py - (size * 0.45f), size * s.R.Range(0.6f, 1.3f), s.R.Range(-170, -10), s.L(Pal.Shade(Pal.SageDeep, s.R.Range(-0.3f, 0.25f))), 0.32f);
                }

                if (i % 2 == 0)
                {
                    Fx.Rose(s.C, px + s.R.Range(-size * 0.3f, size * 0.3f), py - (size * 1.1f), size * 0.16f, s.L(s.R.Pick([Pal.Blush, new SKColor(0xF0, 0xE0, 0xA0), Pal.Mauve])), s.R);
                }
            }

            // Tall palms and ferns in the near corners.
            for (var k = 0; k < 16; k++)
            {
                // The two ranges mirror each other about straight up, -90: -110 to -20 on the left
                // becomes -160 to -70 on the right. Both sides thus lean inward from their
                // corners, and a change to one needs the matching change to the other.
                Fx.Leaf(s.C, X(40), 1160, s.R.Range(140, 260), left ? s.R.Range(-110, -20) : s.R.Range(-160, -70), s.L(Pal.Shade(Pal.SageDeep, s.R.Range(-0.35f, 0.1f))), 0.26f);
            }
        }

        // OldRose is drawn for a standalone size and enlarged here by 1.45 around the point where
        // it stands, so it grows upward while its foot stays on the aisle. Without the Restore,
        // everything after it would be scaled too.
        s.C.Save();
        s.C.Scale(1.45f, 1.45f, vx, back.Bottom + 40);
        OldRose(s, vx, back.Bottom + 40);
        s.C.Restore();
        s.Shows("greenhouse", "glass roof", "old rose", "plants", "brick aisle");

        // Night alone brings the storm, and the patched state can appear at any hour. When both
        // hold, the patched drawing wins inside BrokenPane, but the motes, the lanterns and the
        // missing sun shafts still follow the night.
        var storm = s.Hour == Hour.Night;
        if (storm || s.Is("patched"))
        {
            BrokenPane(s, patched: s.Is("patched"));
        }

        Fx.Motes(s.C, s.R, new SKRect(0, 0, 720, 1100), storm ? 10 : 60, Pal.Ivory, 2.5f);
        if (!storm)
        {
            Fx.Shafts(s.C, s.R, 420, -100, 1400, 14, 5, new SKColor(0xFF, 0xF6, 0xDC), s.Is("patched") ? 0.14f : 0.22f, 110);
        }
        else
        {
            // Lanterns hung from the ribs, one set down on the aisle.
            s.Lamp(170, 620, 240);
            s.Lamp(540, 600, 220);
            s.Shows("lantern");
        }
    }

    /// <summary>
    /// Moves in a straight line from a at t = 0 to b at t = 1. t is not clamped, so a value outside
    /// that range runs past the ends; for example 70 to 24 at t = 0.5 gives 47.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>The old climbing rose: a gnarled stem out of its round bed, canes trained over an iron arch, sparse leaves.</summary>
    internal static void OldRose(Stage s, float x, float ground)
    {
        using (var bed = s.Grad(0, ground - 20, 0, ground + 30, new SKColor(0x8A, 0x84, 0x78), new SKColor(0x5A, 0x54, 0x4A)))
        {
            s.C.DrawOval(x, ground, 120, 26, bed);
        }

        using (var soil = s.Paint(new SKColor(0x4A, 0x34, 0x26)))
        {
            s.C.DrawOval(x, ground - 6, 104, 18, soil);
        }

        using var arch = Fx.Stroke(s.L(new SKColor(0x2A, 0x2A, 0x30)), 5);
        using (var hoop = new SKPath())
        {
            hoop.MoveTo(x - 95, ground - 4);
            hoop.CubicTo(x - 100, ground - 330, x + 100, ground - 330, x + 95, ground - 4);
            s.C.DrawPath(hoop, arch);
        }

        var cane = new SKColor(0x5A, 0x40, 0x2C);
        using var trunk = Fx.Stroke(s.L(cane), 11);
        trunk.StrokeCap = SKStrokeCap.Round;
        using var stem = new SKPath();
        stem.MoveTo(x, ground - 8);
        stem.CubicTo(x - 10, ground - 60, x + 14, ground - 90, x, ground - 130);
        s.C.DrawPath(stem, trunk);
        // Collects the cane ends so that the green tips can be painted after all canes and leaves.
        // Dotting them inside the loop would let a later cane or leaf cover an earlier tip.
        var tips = new List<SKPoint>();
        using var canePaint = Fx.Stroke(s.L(Pal.Shade(cane, 0.1f)), 5);
        canePaint.StrokeCap = SKStrokeCap.Round;
        foreach (var side in new[] { -1f, 1f })
        {
            for (var k = 0; k < 3; k++)
            {
                using var c = new SKPath();
                // The canes reach 60, 82 and 104 to each side and end 18 further out, at 170, 120
                // and 70 above the ground. Longer canes thus droop lower. The end point is written
                // twice, in the curve and in the list, and both must agree.
                var reach = 60 + (k * 22);
                c.MoveTo(x, ground - 120 - (k * 6));
                c.CubicTo(x + (side * reach * 0.3f), ground - 200 - (k * 30), x + (side * reach), ground - 240 + (k * 20), x + (side * (reach + 18)), ground - 170 + (k * 50));
                s.C.DrawPath(c, canePaint);
                tips.Add(new SKPoint(x + (side * (reach + 18)), ground - 170 + (k * 50)));
                // A few leaves along the cane, and a fresh green tip.
                for (var i = 0; i < 3; i++)
                {
                    var t = 0.3f + (i * 0.25f);
                    var lx = x + (side * reach * t);
                    var ly = ground - 200 - (k * 20) + (t * 40);
                    Fx.Leaf(s.C, lx, ly, s.R.Range(14, 22), side < 0 ? s.R.Range(180, 250) : s.R.Range(-70, 0), s.L(Pal.Shade(Pal.SageDeep, s.R.Range(-0.2f, 0.2f))), 0.5f);
                }
            }
        }

        using var green = Fx.Fill(s.L(new SKColor(0x8A, 0xC0, 0x5A)));
        foreach (var tip in tips)
        {
            s.C.DrawCircle(tip.X, tip.Y, 3.5f, green);
        }

        var top = new SKPoint(x + 62, ground - 236);
        // "bloom" is tested first and so wins over "bud". The patched state counts as having a bud
        // too, and a name with none of these words leaves the rose bare and adds no label. Flower
        // and bud share the one point computed above.
        if (s.Is("bloom"))
        {
            Fx.Rose(s.C, top.X, top.Y, 16, s.L(Pal.Rose), s.R);
            s.Lamp(top.X, top.Y, 70, new SKColor(0xFF, 0xC0, 0xD0));
            s.Shows("one rose in flower");
        }
        else if (s.Is("bud", "patched"))
        {
            using var bud = Fx.Fill(s.L(new SKColor(0x6A, 0xA0, 0x48)));
            s.C.DrawOval(top.X, top.Y, 4, 6, bud);
            s.Shows("one green bud");
        }
    }

    /// <summary>A pane of the roof smashed in the storm, the rain pouring through, the ladder set under it; or the hole tied over with a tarpaulin.</summary>
    private static void BrokenPane(Stage s, bool patched)
    {
        // Only the broken branch fills this outline. The tarpaulin has its own corners, set 12 to
        // 20 outside these, so it covers the hole with a margin; if the hole moves, the tarpaulin,
        // the shards and the range of the rain have to follow.
        var hole = new SKPoint[] { new(500, 150), new(610, 118), new(640, 250), new(520, 280) };
        if (patched)
        {
            var canvas = new SKColor(0x5A, 0x6A, 0x4A);
            using var tarp = s.Grad(480, 110, 650, 290, Pal.Shade(canvas, 0.1f), Pal.Shade(canvas, -0.25f));
            s.Poly(tarp, new SKPoint(484, 138), new SKPoint(622, 100), new SKPoint(660, 262), new SKPoint(508, 300));
            using var fold = Fx.Stroke(s.L(Pal.Shade(canvas, -0.4f)), 2);
            s.C.DrawLine(540, 124, 580, 282, fold);
            s.C.DrawLine(600, 110, 630, 270, fold);
            using var rope = Fx.Stroke(s.L(new SKColor(0xC8, 0xB0, 0x80)), 3);
            foreach (var p in new SKPoint[] { new(484, 138), new(622, 100), new(660, 262), new(508, 300) })
            {
                // The ropes pull away from the canvas: corners left of 560, at 484 and 508, go 24
                // to the left, and those at 622 and 660 go 24 to the right. All of them drop by
                // 30.
                s.C.DrawLine(p.X, p.Y, p.X + (p.X < 560 ? -24 : 24), p.Y + 30, rope);
            }

            // Raindrops still beaded on the glass.
            using var drop = Fx.Fill(Pal.A(SKColors.White, 0.45f));
            for (var i = 0; i < 90; i++)
            {
                s.C.DrawOval(s.R.Range(0, s.W), s.R.Range(0, 800), 2, 3, drop);
            }

            s.Shows("tarpaulin over the broken pane", "wet glass");
        }
        else
        {
            using var dark = Fx.Fill(new SKColor(0x08, 0x0A, 0x14));
            s.Poly(dark, hole);
            using var shard = Fx.Fill(Pal.A(new SKColor(0xD8, 0xE8, 0xF0), 0.7f));
            s.Poly(shard, new SKPoint(500, 150), new SKPoint(548, 138), new SKPoint(522, 196));
            s.Poly(shard, new SKPoint(610, 118), new SKPoint(640, 250), new SKPoint(612, 190));
            // Rain falling in a sheet through the hole onto the aisle.
            using var sheet = Fx.Stroke(Pal.A(new SKColor(0xC8, 0xD8, 0xF0), 0.45f), 1.6f);
            for (var i = 0; i < 90; i++)
            {
                // The streaks start within the hole's width, roughly 500 to 640, and slant 20 to
                // the left as they fall. That slant is why the puddle is centred at 500 and not
                // directly under the hole.
                var x0 = s.R.Range(505, 630);
                var y0 = s.R.Range(150, 600);
                s.C.DrawLine(x0, y0, x0 - 20, y0 + s.R.Range(40, 120), sheet);
            }

            using var puddle = Fx.Fill(Pal.A(new SKColor(0x9A, 0xB0, 0xD8), 0.35f));
            s.C.DrawOval(500, 1010, 110, 24, puddle);
            // Broken glass glinting on the bricks.
            using var glint = Fx.Fill(Pal.A(SKColors.White, 0.7f));
            for (var i = 0; i < 12; i++)
            {
                // The fragments are spaced by index and staggered over three rows by i % 3, so
                // they look the same at each painting and take nothing from s.R.
                s.Poly(glint, new SKPoint(440 + (i * 12), 1000 + ((i % 3) * 10)), new SKPoint(448 + (i * 12), 996 + ((i % 3) * 10)), new SKPoint(446 + (i * 12), 1006 + ((i % 3) * 10)));
            }

            s.Shows("broken pane", "rain pouring in");
        }

        // The ladder leaning against the roof rib under the pane.
        s.Ladder(new SKPoint(470, 1180), new SKPoint(540, 300), new SKPoint(560, 1190), new SKPoint(610, 300), 9);

        s.Shows("ladder");
    }

    private static void Lake(Stage s)
    {
        var horizon = 620f;
        s.Sky(new SKRect(0, 0, s.W, horizon), horizon);
        // The house and the far trees stand at or just above the waterline and are drawn before
        // the water, which starts at the horizon. Only the sky is mirrored below; neither the
        // house nor the trees are painted again there.
        House(s, 470, horizon - 10, 280, 0.6f);
        for (var i = 0; i < 8; i++)
        {
            Tree(s, (i * 100) + s.R.Range(-30, 30), horizon, s.R.Range(70, 120), Pal.SageDeep, 0.5f);
        }

        // Water mirrors the sky, with ripples of light. The mirrored sky reaches the bottom edge, which
        // lies further below the horizon than the top edge lies above it.
        using (var water = new SKPaint { IsAntialias = true })
        {
            // The part of the sky that, once flipped, lands on the water. With the horizon at 620
            // and s.H at 1280 it runs from -40 to 620, so it begins above the canvas. Starting at
            // 0 instead would leave the lowest 40 units of water without a reflection.
            var mirrored = new SKRect(0, (horizon * 2) - s.H, s.W, horizon);
            s.C.Save();
            // Translate followed by Scale sends y to 2 * horizon - y, so 620 stays where it is and
            // -40 lands on 1280. The clip is given after both and is therefore in flipped
            // coordinates. Restore has to come before the tint, which is laid down unflipped.
            s.C.Translate(0, horizon * 2);
            s.C.Scale(1, -1);
            s.C.ClipRect(mirrored);
            s.Sky(mirrored, horizon, bodies: false);
            s.C.Restore();
            water.Shader = Fx.Linear(0, horizon, 0, s.H, [Pal.A(new SKColor(0x20, 0x30, 0x50), 0.2f), Pal.A(new SKColor(0x10, 0x20, 0x30), 0.6f)]);
            s.C.DrawRect(0, horizon, s.W, s.H - horizon, water);
        }

        using var ripple = Fx.Stroke(Pal.A(s.Hour == Hour.Night ? new SKColor(0xD0, 0xD8, 0xFF) : new SKColor(0xFF, 0xF0, 0xD8), 0.35f), 2);
        for (var i = 0; i < 60; i++)
        {
            var y = s.R.Range(horizon + 10, s.H - 300);
            // Ripples spread and lengthen as they come nearer. At the horizon they scatter about
            // 48 to either side and are 10 long each way from their middle, and both figures grow
            // with t.
            var t = (y - horizon) / (s.H - horizon);
            var x = 360 + s.R.Range(-120, 120) * (0.4f + t);
            s.C.DrawLine(x - (10 + (t * 40)), y, x + (10 + (t * 40)), y, ripple);
        }

        // Reeds and a little jetty in the foreground.
        using var reed = Fx.Stroke(s.L(new SKColor(0x4A, 0x5A, 0x30)), 3);
        for (var i = 0; i < 60; i++)
        {
            var x = s.R.Range(0, 220);
            var h = s.R.Range(120, 320);
            s.C.DrawLine(x, s.H, x + s.R.Range(-30, 30), s.H - h, reed);
        }

        // Comes after the reeds, which grow along the same left shore, and before the jetty, whose
        // planks overlap the right end of the pavilion's bank.
        if (s.Is("pavilion"))
        {
            Pavilion(s, 190, 1010, 300);
        }

        var wood = new SKColor(0x6A, 0x4A, 0x34);
        using var plank = s.Grad(0, 1000, 0, 1280, Pal.Shade(wood, 0.1f), Pal.Shade(wood, -0.3f));
        s.Poly(plank, new(420, 980), new(560, 980), new(720, 1280), new(380, 1280));
        using var gap = Fx.Stroke(s.L(Pal.Shade(wood, -0.5f)), 2);
        for (var j = 0; j < 10; j++)
        {
            // Squaring t narrows the far planks and widens the near ones. The ends of each gap,
            // 420 - 40 t² and 560 + 160 t², lie on the sides of the jetty polygon above, so a new
            // outline needs new factors here.
            var t = j / 10f;
            var y = 980 + (t * t * 300);
            s.C.DrawLine(420 - (t * t * 40), y, 560 + (t * t * 160), y, gap);
        }
    }

    /// <summary>
    /// A white pavilion on the lake shore: a grassy bank, a stone base with steps, slender columns and
    /// a domed roof with a finial; lanterns lit inside it at dusk and night.
    /// </summary>
    private static void Pavilion(Stage s, float cx, float ground, float w)
    {
        var grass = new SKColor(0x6A, 0x8A, 0x52);
        // The bank is filled down to the bottom edge and past the left edge, so the pavilion
        // stands on land and not on the water already painted there. It comes first because the
        // steps and the base rest on it.
        using (var bank = s.Grad(0, ground - 60, 0, s.H, Pal.Shade(grass, 0.05f), Pal.Shade(grass, -0.4f)))
        {
            using var path = new SKPath();
            path.MoveTo(-20, ground - 90);
            path.CubicTo(cx, ground - 110, cx + (w * 0.7f), ground - 40, cx + (w * 0.9f), s.H);
            path.LineTo(-20, s.H);
            path.Close();
            s.C.DrawPath(path, bank);
        }

        var white = new SKColor(0xF2, 0xEE, 0xE6);
        var l = cx - (w / 2);
        // The base and its steps.
        s.Rect(Pal.Shade(white, -0.2f), l - 10, ground - 40, w + 20, 40);
        s.Rect(Pal.Shade(white, -0.05f), l - 16, ground - 48, w + 32, 10);
        for (var i = 0; i < 3; i++)
        {
            s.Rect(Pal.Shade(white, -0.1f - (i * 0.05f)), cx - 60 - (i * 10), ground + (i * 14), 120 + (i * 20), 14);
        }

        // The floor inside, in shadow, and the lantern light at dusk.
        var top = ground - (w * 1.1f);
        // A dark panel between the base and the beam gives the pavilion its depth. The lamp
        // follows it so the glow falls on the inside, and the columns come after both and stand in
        // front. With w = 300 and ground = 1010 it spans 720 to 962.
        using (var inside = s.Paint(Pal.Shade(white, -0.45f)))
        {
            s.C.DrawRect(l + 6, top + 40, w - 12, ground - 48 - top - 40, inside);
        }

        if (s.Lit)
        {
            s.Lamp(cx, top + 90, 180);
        }

        // Columns, a balustrade between them, the entablature.
        for (var i = 0; i < 5; i++)
        {
            // The five columns share the width less 24 in four equal steps, so the outer two sit
            // 12 inside the walls. With l = 40 and w = 300 they stand at 52, 121, 190, 259 and
            // 328.
            var x = l + 12 + (i * (w - 24) / 4);
            using var column = s.Grad(x - 9, 0, x + 9, 0, Pal.Shade(white, -0.25f), white, Pal.Shade(white, -0.3f));
            s.C.DrawRect(x - 8, top + 40, 16, ground - 48 - top - 40, column);
        }

        using (var rail = Fx.Stroke(s.L(white), 4))
        {
            s.C.DrawLine(l + 4, ground - 110, cx - 60, ground - 110, rail);
            s.C.DrawLine(cx + 60, ground - 110, l + w - 4, ground - 110, rail);
            for (var x = l + 10; x < l + w - 6; x += 12)
            {
                // Skips the balusters within 62 of the centre, matching the break in the handrail
                // from cx - 60 to cx + 60. The top step is 120 wide, the same as that opening, so
                // the three belong together.
                if (Math.Abs(x - cx) > 62)
                {
                    s.C.DrawLine(x, ground - 110, x, ground - 50, rail);
                }
            }
        }

        // The beam covers the heads of the columns, which begin at top + 40, and the foot of the
        // dome at top + 22 is drawn over it in turn.
        s.Rect(white, l - 14, top + 20, w + 28, 24);
        // The dome and its finial.
        using (var dome = s.Grad(l, 0, l + w, 0, Pal.Shade(white, -0.1f), white, Pal.Shade(white, -0.35f)))
        {
            using var path = new SKPath();
            path.MoveTo(l - 18, top + 22);
            path.CubicTo(l, top - (w * 0.45f), l + w, top - (w * 0.45f), l + w + 18, top + 22);
            path.Close();
            s.C.DrawPath(path, dome);
        }

        // The control points lie 0.45 w above top, but the curve reaches only about three quarters
        // of that. With w = 300 the dome peaks about 96 above top, and this spike spans 90 to 120,
        // so its foot is sunk in the dome and does not float.
        s.Rect(Pal.Gold, cx - 4, top - (w * 0.4f), 8, 30);
        using (var ball = s.Paint(Pal.Gold))
        {
            s.C.DrawCircle(cx, top - (w * 0.4f) - 6, 9, ball);
        }

        s.Shows("pavilion", "lake");
    }

    /// <summary>
    /// The sky reaches down to 700 while the lawn starts at 640, so the two overlap and leave no
    /// gap. The trees come after both lawn and path, unlike in the other scenes, so their trunks
    /// show down to the roots.
    /// </summary>
    private static void Forest(Stage s)
    {
        s.Sky(new SKRect(0, 0, s.W, 700), 700);
        Lawn(s, 640, new SKColor(0x5A, 0x7A, 0x44));
        Path(s, 660, 30, 380, new SKColor(0xB8, 0xA0, 0x80));
        for (var layer = 0; layer < 4; layer++)
        {
            // The haze falls by 0.18 a layer: 0.6, 0.42, 0.24 and 0.06. One more layer would give
            // a negative value, which Math.Max below holds at 0.
            var fade = 0.6f - (layer * 0.18f);
            var ground = 660 + (layer * 150f);
            var size = 160 + (layer * 120);
            // The division is between integers, so the layers hold 5, 5, 4 and 4 trees: fewer in
            // front, where each one is much larger, 520 against 160.
            for (var i = 0; i < 5 - (layer / 2); i++)
            {
                var side = i % 2 == 0 ? -1 : 1;
                // Trees alternate left and right and keep at least 120 from the centre, 300 in the
                // nearest layer. That leaves the path clear, since its half-width is only 190 even
                // at the bottom edge.
                var x = 360 + (side * s.R.Range(120 + (layer * 60), 300 + (layer * 60)));
                Tree(s, x, ground, size, Pal.Ivy, Math.Max(0, fade));
            }
        }

        Fx.Shafts(s.C, s.R, 360, -60, 1300, 6, 6, s.Hour == Hour.Night ? new SKColor(0xB0, 0xC0, 0xFF) : new SKColor(0xFF, 0xF0, 0xC8), s.Hour == Hour.Night ? 0.1f : 0.25f, 160);
        Fx.Motes(s.C, s.R, new SKRect(0, 300, 720, 1200), 60, s.Hour == Hour.Night ? new SKColor(0xE0, 0xFF, 0x90) : Pal.Ivory, 2.5f);
    }

    private static void Maze(Stage s)
    {
        var horizon = 460f;
        s.Sky(new SKRect(0, 0, s.W, horizon + 20), horizon + 20);
        House(s, 360, horizon + 10, 420, 0.55f);
        Lawn(s, horizon, new SKColor(0x6A, 0x8A, 0x52));
        // Tall hedge walls of the maze receding to a turn.
        for (var i = 0; i < 7; i++)
        {
            // t is 1 for the nearest wall and falls to 1/7 for the farthest. The nearest has its
            // foot at 1280, a height of 500 and its inner edge at x = 30; the farthest stands at
            // about 516 with its edge near 324, which leaves a narrow opening around the centre.
            var t = 1 - (i / 7f);
            var inner = 360 - (30 + (t * t * 300));
            var y = horizon + 40 + (t * t * 780);
            var h = 40 + (t * 460);
            Hedge(s, new SKRect(-40, y - h, inner, y), Pal.Ivy);
            Hedge(s, new SKRect(720 - inner, y - h, 760, y), Pal.Ivy);
        }

        Path(s, horizon + 40, 40, 260, new SKColor(0xD8, 0xC8, 0xAC));
        // Closes the end of the corridor. It goes on after the path, whose far end starts at 500,
        // and covers it down to 520, so the path seems to turn off and not to stop in the open.
        Hedge(s, new SKRect(280, horizon - 10, 440, horizon + 60), Pal.Shade(Pal.Ivy, -0.1f));
        for (var i = 0; i < 6; i++)
        {
            RoseBush(s, s.R.Range(40, 200), s.R.Range(700, 1200), 36, Pal.Rose);
            RoseBush(s, s.R.Range(520, 680), s.R.Range(700, 1200), 36, Pal.Blush);
        }
    }

    private static void Front(Stage s)
    {
        var horizon = 760f;
        s.Sky(new SKRect(0, 0, s.W, horizon), horizon);
        // These trees stand behind the house, which is drawn next and is 680 wide, so they show
        // mainly above its roof and at its sides. Their haze of 0.45 against the house's 0.08 sets
        // them well back.
        for (var i = 0; i < 7; i++)
        {
            Tree(s, (i * 120) + s.R.Range(-20, 20), horizon - 10, s.R.Range(140, 190), Pal.SageDeep, 0.45f);
        }

        House(s, 360, horizon, 680, 0.08f);
        Lawn(s, horizon, new SKColor(0x72, 0x92, 0x56));
        Path(s, horizon, 80, 720, new SKColor(0xE0, 0xD0, 0xB4));
        Fountain(s, 360, horizon + 170, 130);
        // The two near trees have their roots at 1300, below a canvas of 1280, and no haze, so
        // they frame the view like things beside the viewer. They come after the fountain and the
        // path to stand in front of them.
        Tree(s, 20, 1300, 380, Pal.Ivy, 0);
        Tree(s, 720, 1300, 360, Pal.Ivy, 0);
        for (var i = 0; i < 5; i++)
        {
            // The bushes on both sides step inward by 40 and down by 50, from x = 100 and 620 to
            // 260 and 460. Painting from the top down lets each nearer bush overlap the one behind
            // it.
            RoseBush(s, 100 + (i * 40), 1000 + (i * 50), 50, Pal.Rose);
            RoseBush(s, 620 - (i * 40), 1000 + (i * 50), 50, Pal.Blush);
        }
    }
}
