/*
 * Paints a character's clothed body onto a Skia canvas. Draw fills the shared silhouette in the
 * outfit's main colour, hands over to one painter chosen by garment, and finishes with the arm
 * seams. The painters combine shared pieces such as puffs, frills, bands, bows and skirt folds,
 * and the order of their calls is the layering, since later shapes cover earlier ones. Heights are
 * mostly measured down from the neck base and widths from the axis Cx, often through the look's
 * shoulder width, so those pieces follow the figure's build.
 */
using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

/// <summary>
/// The six outfits, in canvas units around the neck base <c>ny</c>. The figure is seen from the chest
/// up to the hips: arms hang at the sides of the bodice, the waist sits about 420 units below the
/// neck and the skirt begins to flare just above the canvas's bottom edge, where the body fades out.
/// </summary>
internal static class OutfitArt
{
    /// <summary>
    /// The axis of symmetry. Mirrored pieces are written as Cx + (s * offset) with s running over
    /// -1 and 1. ModelShots.Framing centres its squares on a literal 500, which has to stay equal
    /// to this.
    /// </summary>
    public const float Cx = 500;

    /// <summary>Where the body starts to fade out and where it is gone (canvas units).</summary>
    public const float FadeTop = 1190;

    /// <summary>
    /// Lies above the bottom of Box at 1400 and the hems drawn to 1410, so the cut-off lower edges
    /// fall where the body is already gone.
    /// </summary>
    public const float FadeBottom = 1395;

    /// <summary>
    /// The area the outfit may occupy. The 60 units beyond each shoulder leave room for sleeve
    /// puffs, which reach 32 past it, and the 110 above the neck base leave room for collars. A
    /// shoulder width of 200 gives x from 240 to 760. Anything drawn wider or higher needs this
    /// enlarged.
    /// </summary>
    public static SKRect Box(Look l, float neckY) => new(Cx - l.ShoulderWidth - 60, neckY - 110, Cx + l.ShoulderWidth + 60, 1400);

    /// <summary>
    /// The one definition of waist height; bands, skirts, folds and the coat's buckle take it from
    /// here so that they stay lined up.
    /// </summary>
    private static float Waist(float ny) => ny + 420;

    /// <summary>
    /// The outline of torso and arms, running from the left of the neck down to the hem and back up
    /// the right side. The right half repeats the left in mirror image and in reverse order, so an
    /// edit to one side needs its twin. Widen is added to each side, so 10 makes the body 20 units
    /// wider. The caller disposes the path.
    /// </summary>
    private static SKPath Silhouette(Look l, float ny, float widen = 0)
    {
        var sw = l.ShoulderWidth + widen;
        return Path(p =>
        {
            p.MoveTo(Cx - 60, ny - 20);
            p.CubicTo(Cx - 130, ny + 4, Cx - sw + 30, ny + 6, Cx - sw, ny + 80);
            p.CubicTo(Cx - sw - 30, ny + 200, Cx - sw - 14, 1200, Cx - sw + 8, 1410);
            p.LineTo(Cx + sw - 8, 1410);
            p.CubicTo(Cx + sw + 14, 1200, Cx + sw + 30, ny + 200, Cx + sw, ny + 80);
            p.CubicTo(Cx + sw - 30, ny + 6, Cx + 130, ny + 4, Cx + 60, ny - 20);
            p.Close();
        });
    }

    public static void Draw(SKCanvas c, Look l, Outfit o, float ny)
    {
        var sw = l.ShoulderWidth;
        var line = Darker(o.Main, 0.55f);
        using var body = Silhouette(l, ny);
        // Shade falls down the right side, from 55% of the shoulder width outwards, and in an oval
        // under the chin. The rectangle runs past the arm and the hem so that no unshaded strip is
        // left at the edge.
        using var bodyShade = Path(p =>
        {
            p.AddRect(new SKRect(Cx + (sw * 0.55f), ny, Cx + sw + 80, 1420));
            p.AddOval(new SKRect(Cx - 150, ny - 40, Cx + 150, ny + 50));
        });
        Shape(c, body, o.Main, line, 3.4f, bodyShade, Darker(o.Main, 0.2f));

        // Each painter works on top of the filled body and adds only what differs from plain
        // cloth. A garment without a case of its own is painted by Stars, so a new Garment value
        // needs a case here.
        switch (o.Garment)
        {
            case Garment.MaidUniform:
                Maid(c, l, o, ny);
                break;
            case Garment.SpringDress:
                Spring(c, l, o, ny);
                break;
            case Garment.TeaDress:
                Tea(c, l, o, ny);
                break;
            case Garment.WinterCoat:
                Coat(c, l, o, ny);
                break;
            case Garment.BallGown:
                Gown(c, l, o, ny);
                break;
            default:
                Stars(c, l, o, ny);
                break;
        }

        // Comes after the garment so that puffs, prints and coats do not cover the lines
        // separating arm from bodice.
        ArmSeams(c, l, o, ny);
    }

    /// <summary>Where the hanging arms meet the bodice, and the folds of the sleeves.</summary>
    private static void ArmSeams(SKCanvas c, Look l, Outfit o, float ny)
    {
        var sw = l.ShoulderWidth;
        var seam = o.Garment == Garment.WinterCoat ? Darker(o.Main, 0.5f) : Darker(o.Main, 0.45f);
        using var pen = Stroke(seam.WithAlpha(200), 3);
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            using var arm = Path(p =>
            {
                // The seam starts 70 units inside the shoulder, bends inwards at the waist and
                // returns to the same offset at the hem. With a shoulder width of 200 the right
                // seam begins at x = 630 and is at 612 halfway along.
                p.MoveTo(Cx + (s * (sw - 70)), ny + 150);
                p.CubicTo(Cx + (s * (sw - 96)), ny + 320, Cx + (s * (sw - 92)), 1200, Cx + (s * (sw - 70)), 1410);
            });
            c.DrawPath(arm, pen);
            using var fold = Stroke(seam.WithAlpha(110), 2.4f);
            // A short crease lying between the seam and the arm's outer edge, so it reads as part
            // of the sleeve.
            c.DrawLine(Cx + (s * (sw - 34)), ny + 380, Cx + (s * (sw - 44)), ny + 480, fold);
        }
    }

    /// <summary>Puffed shoulders of a short sleeve, in the cloth's colour.</summary>
    private static void Puffs(SKCanvas c, Look l, SKColor cloth, float ny, float drop = 0)
    {
        // Drop lowers the whole sleeve, shade and gathers included. Painters call this before
        // collars, straps and necklines, which have to lie over the puffs.
        var sw = l.ShoulderWidth;
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            // Centred 38 units inside the shoulder with a radius of 70, so it bulges 32 beyond the
            // silhouette's shoulder point.
            using var puff = Ellipse(Cx + (s * (sw - 38)), ny + 110 + drop, 70, 84);
            Shape(c, puff, cloth, Darker(cloth, 0.55f), 3.2f, Ellipse(Cx + (s * (sw - 10)), ny + 150 + drop, 60, 70), Darker(cloth, 0.18f));
            using var gather = Stroke(Darker(cloth, 0.35f), 2.2f);
            // Three gathers that fan out downwards: the outer two start 24 units from the middle
            // one and end 30 from it.
            for (var k = -1; k <= 1; k++)
            {
                c.DrawLine(Cx + (s * (sw - 38)) + (k * 24), ny + 50 + drop, Cx + (s * (sw - 38)) + (k * 30), ny + 90 + drop, gather);
            }
        }
    }

    /// <summary>A frilled edge along a polyline: overlapping scallops outlined only where they meet the outside.</summary>
    private static void Frill(SKCanvas c, SKColor fill, SKColor line, (float X, float Y)[] points, float r)
    {
        // Circle centres for the whole polyline, gathered first because they are drawn in two
        // separate passes.
        var centres = new List<(float X, float Y)>();
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var (x0, y0) = points[i];
            var (x1, y1) = points[i + 1];
            var len = MathF.Sqrt(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)));
            // Steps are about 1.2 radii long so that neighbouring scallops overlap. A 224-unit
            // edge with radius 11 gives 224 / 13.2, cut to 16 steps of 14 units, hence 17 circles.
            // At least one step is kept, so a segment shorter than that still gets its two ends
            // and the division below never meets zero.
            var n = Math.Max(1, (int)(len / (r * 1.2f)));
            // Both ends are included, so an inner corner receives two circles on the same spot.
            // That is invisible with opaque colours, but a translucent fill would darken there and
            // at each overlap.
            for (var k = 0; k <= n; k++)
            {
                centres.Add((x0 + ((x1 - x0) * k / n), y0 + ((y1 - y0) * k / n)));
            }
        }

        // All the larger discs go down before any fill. Drawing each scallop complete in turn
        // would leave the outline of one showing across the next; this way only a 2-unit rim
        // remains around the outside.
        using var outline = Fill(line);
        foreach (var (x, y) in centres)
        {
            c.DrawCircle(x, y, r + 2, outline);
        }

        using var f = Fill(fill);
        foreach (var (x, y) in centres)
        {
            c.DrawCircle(x, y, r, f);
        }
    }

    /// <summary>
    /// The point (x, y) is where loops and tails meet, and all but the line widths and a small knot
    /// offset scales with size. The tails hang 1.4 times size below it: a bow of size 34 reaches
    /// about 48 units down.
    /// </summary>
    private static void Bow(SKCanvas c, float x, float y, float size, SKColor color)
    {
        var line = Darker(color, 0.5f);
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            using var loop = Path(p =>
            {
                p.MoveTo(x, y);
                p.CubicTo(x + (s * size * 0.7f), y - (size * 0.8f), x + (s * size * 1.3f), y - (size * 0.3f), x + (s * size * 1.1f), y + (size * 0.3f));
                p.CubicTo(x + (s * size * 0.9f), y + (size * 0.6f), x + (s * size * 0.3f), y + (size * 0.3f), x, y);
                p.Close();
            });
            Shape(c, loop, color, line, 2.6f, Ellipse(x + (s * size * 0.8f), y + (size * 0.3f), size * 0.5f, size * 0.2f), Darker(color, 0.25f));
            using var tail = Path(p =>
            {
                p.MoveTo(x, y);
                p.LineTo(x + (s * size * 0.5f), y + (size * 1.4f));
                p.LineTo(x + (s * size * 0.2f), y + (size * 1.3f));
                p.LineTo(x + (s * size * 0.05f), y + (size * 0.2f));
                p.Close();
            });
            Shape(c, tail, color, line, 2.4f);
        }

        // Drawn last to cover the point where the loops and tails come together.
        using var knot = Ellipse(x, y + 2, size * 0.26f, size * 0.24f);
        Shape(c, knot, Darker(color, 0.1f), line, 2.4f);
    }

    /// <summary>
    /// Lays bare skin over cloth already painted, with the skin's own outline colour. Call it after
    /// the body, puffs and prints, and before any trim that edges the opening.
    /// </summary>
    private static void Skin(SKCanvas c, Look l, SKPath area)
    {
        Shape(c, area, l.Skin, l.SkinLine, 2.6f, Path(p => p.AddRect(new SKRect(Cx - 200, 0, Cx + 200, 0))), l.SkinShade);
    }

    /// <summary>The waist sash or band, with its shade.</summary>
    private static void Band(SKCanvas c, Look l, float ny, SKColor color, float height)
    {
        // The ends stop about 118 units inside the shoulders, which keeps the band between the arm
        // seams.
        var sw = l.ShoulderWidth;
        var w = Waist(ny);
        using var band = Path(p =>
        {
            p.MoveTo(Cx - sw + 118, w - (height / 2));
            // A quadratic curve passes halfway to its control point, so the 16-unit offset makes
            // the band sag by 8 in the middle. A band 34 high spans w - 17 to w + 17 at its ends
            // and w - 9 to w + 25 at the centre.
            p.QuadTo(Cx, w - (height / 2) + 16, Cx + sw - 118, w - (height / 2));
            p.LineTo(Cx + sw - 120, w + (height / 2));
            p.QuadTo(Cx, w + (height / 2) + 16, Cx - sw + 120, w + (height / 2));
            p.Close();
        });
        Shape(c, band, color, Darker(color, 0.5f), 2.8f, Path(p => p.AddRect(new SKRect(Cx + 90, 0, 2000, 2000))), Darker(color, 0.2f));
    }

    /// <summary>Soft folds of a skirt below the waist.</summary>
    private static void SkirtFolds(SKCanvas c, Look l, float ny, SKColor cloth, int count)
    {
        // Folds are spread evenly at the waist and again, wider, at the hem, which makes them fan
        // out. They go on before aprons and bands, which cover their upper ends.
        var sw = l.ShoulderWidth;
        var w = Waist(ny);
        using var fold = Stroke(Darker(cloth, 0.3f).WithAlpha(170), 2.6f);
        for (var k = 0; k < count; k++)
        {
            // The middle of each of count equal slots, so no fold lies on the very edge: five
            // folds give 0.1, 0.3, 0.5, 0.7 and 0.9. With a shoulder width of 200 the first runs
            // from x = 444 to 372, while the middle one starts and ends at 500.
            var t = (k + 0.5f) / count;
            var x0 = Cx - sw + 130 + ((2 * sw - 260) * t);
            var x1 = Cx - sw + 40 + ((2 * sw - 80) * t);
            using var path = Path(p =>
            {
                p.MoveTo(x0, w + 30);
                p.QuadTo(((x0 + x1) / 2) + 6, w + 140, x1, 1410);
            });
            c.DrawPath(path, fold);
        }
    }

    /// <summary>
    /// Layers from the cloth outwards: sleeves and folds, apron skirt, bib, straps and frills, then
    /// waistband, collar and bow. The apron's colour is the outfit's trim, whatever that is,
    /// despite the local name.
    /// </summary>
    private static void Maid(SKCanvas c, Look l, Outfit o, float ny)
    {
        var sw = l.ShoulderWidth;
        var w = Waist(ny);
        var white = o.Trim;
        var whiteLine = Darker(white, 0.45f);
        Puffs(c, l, o.Main, ny);
        SkirtFolds(c, l, ny, o.Main, 5);

        // The apron: a bib on straps over the shoulders and a skirt panel below the waistband.
        using var skirt = Path(p =>
        {
            p.MoveTo(Cx - 150, w);
            p.CubicTo(Cx - 170, w + 120, Cx - 200, 1300, Cx - 214, 1410);
            p.LineTo(Cx + 214, 1410);
            p.CubicTo(Cx + 200, 1300, Cx + 170, w + 120, Cx + 150, w);
            p.Close();
        });
        Shape(c, skirt, white, whiteLine, 3, Path(p => p.AddRect(new SKRect(Cx + 80, w, Cx + 260, 1420))), Darker(white, 0.1f));
        // Ends at the waist, exactly where the apron's skirt begins; the band drawn later hides
        // the join and the small difference in width.
        using var bib = Path(p =>
        {
            p.MoveTo(Cx - 112, ny + 170);
            p.LineTo(Cx + 112, ny + 170);
            p.LineTo(Cx + 132, w);
            p.LineTo(Cx - 132, w);
            p.Close();
        });
        Shape(c, bib, white, whiteLine, 3, Path(p => p.AddRect(new SKRect(Cx + 60, ny + 160, Cx + 160, w))), Darker(white, 0.08f));
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            // The lower end reaches 2 units below the bib's top edge, so no gap of dress colour
            // shows between the two.
            using var strap = Path(p =>
            {
                p.MoveTo(Cx + (s * 112), ny + 172);
                p.LineTo(Cx + (s * 86), ny + 24);
                p.LineTo(Cx + (s * 126), ny + 14);
                p.LineTo(Cx + (s * 150), ny + 172);
                p.Close();
            });
            Shape(c, strap, white, whiteLine, 2.6f);
            Frill(c, white, whiteLine, [(Cx + (s * 156), ny + 30), (Cx + (s * 166), ny + 170), (Cx + (s * 150), w - 10)], 13);
        }

        // Runs along the top of the bib and has to follow it, since it hides that edge.
        Frill(c, white, whiteLine, [(Cx - 112, ny + 166), (Cx + 112, ny + 166)], 11);
        // Blurred spots at fixed places over the apron. They come before the pocket, waistband and
        // collar so that those keep crisp edges.
        if (o.Smudged)
        {
            // The gardener's apron carries the soil of the rose beds.
            using var soil = Fill(Hex(0x8A6A48).WithAlpha(110));
            soil.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawOval(new SKPoint(Cx - 60, w + 120), new SKSize(40, 22), soil);
            c.DrawOval(new SKPoint(Cx + 70, w + 190), new SKSize(30, 16), soil);
            c.DrawOval(new SKPoint(Cx + 30, ny + 300), new SKSize(22, 14), soil);
        }

        // Only stroked, never filled, so the apron and any soil on it stay visible inside the
        // pocket.
        using var pocket = Path(p => p.AddRoundRect(new SKRect(Cx - 70, w + 90, Cx + 70, w + 170), 12, 12));
        using var stitch = Stroke(whiteLine, 2.2f);
        c.DrawPath(pocket, stitch);
        Band(c, l, ny, white, 34);
        Collar(c, o, ny, white, whiteLine);
        Bow(c, Cx, ny + 44, 34, o.Accent);
    }

    /// <summary>A rounded turn-down collar in two halves.</summary>
    private static void Collar(SKCanvas c, Outfit o, float ny, SKColor fill, SKColor line)
    {
        // The halves share the point (Cx, ny + 30), where they close under the chin; Maid's bow
        // hangs just below it.
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            using var flap = Path(p =>
            {
                p.MoveTo(Cx, ny + 30);
                p.CubicTo(Cx + (s * 40), ny - 26, Cx + (s * 100), ny - 26, Cx + (s * 128), ny - 6);
                p.CubicTo(Cx + (s * 138), ny + 50, Cx + (s * 80), ny + 96, Cx, ny + 30);
                p.Close();
            });
            Shape(c, flap, fill, line, 3, Path(p => p.AddRect(new SKRect(Cx - 200, ny + 40, Cx + 200, ny + 120))), Darker(fill, 0.1f));
        }
    }

    /// <summary>
    /// The print is laid over body and sleeves first, then the neckline's skin covers the flowers
    /// in the opening, and the trim, sash and bow finish the edges.
    /// </summary>
    private static void Spring(SKCanvas c, Look l, Outfit o, float ny)
    {
        var w = Waist(ny);
        using var neckline = Path(p =>
        {
            p.MoveTo(Cx - 96, ny - 14);
            p.LineTo(Cx - 96, ny + 90);
            p.QuadTo(Cx, ny + 104, Cx + 96, ny + 90);
            p.LineTo(Cx + 96, ny - 14);
            p.Close();
        });
        Puffs(c, l, o.Main, ny);
        SkirtFolds(c, l, ny, o.Main, 6);

        // A scattered flower print, the same on every build.
        using var body = Silhouette(l, ny);
        // The clip lasts until the matching Restore. Without that pair, the neckline, sash and bow
        // would be cut to the silhouette as well.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var petal = Fill(o.Accent);
        using var heart = Fill(Hex(0xF6E08A));
        using var leaf = Fill(Hex(0x7FAE6A));
        for (var row = 0; row < 12; row++)
        {
            for (var col = 0; col < 9; col++)
            {
                // Flowers stand 80 apart across and 66 down, with odd rows shifted by 40 so that
                // they do not form columns: row 0 starts at x = 170 and row 1 at 210. The grid is
                // deliberately wider than the body, and the clip trims it.
                var x = Cx - 330 + (col * 80) + (row % 2 * 40);
                var y = ny + 40 + (row * 66);
                c.DrawOval(new SKPoint(x + 14, y + 10), new SKSize(9, 4), leaf);
                for (var k = 0; k < 5; k++)
                {
                    // Five petals 72 degrees apart, turned a further 17 degrees with each row so
                    // the flowers do not all look alike. The heart is drawn afterwards to cover
                    // their meeting point.
                    var a = ((k * 72) + (row * 17)) * MathF.PI / 180;
                    c.DrawCircle(x + (MathF.Cos(a) * 8), y + (MathF.Sin(a) * 8), 7, petal);
                }

                c.DrawCircle(x, y, 4.5f, heart);
            }
        }

        c.Restore();
        Skin(c, l, neckline);
        using var trim = Stroke(o.Trim, 7);
        // The same points as the neckline above but left open, so the trim does not run across the
        // throat. Both paths have to be changed together.
        using var edge = Path(p =>
        {
            p.MoveTo(Cx - 96, ny - 14);
            p.LineTo(Cx - 96, ny + 90);
            p.QuadTo(Cx, ny + 104, Cx + 96, ny + 90);
            p.LineTo(Cx + 96, ny - 14);
        });
        c.DrawPath(edge, trim);
        Band(c, l, ny, Mix(o.Accent, o.Trim, 0.3f), 40);
        Bow(c, Cx + 150, w + 4, 30, Mix(o.Accent, o.Trim, 0.3f));
    }

    /// <summary>
    /// The lace, buttons and bow build up over the puffs and folds; the collar's frill is laid
    /// after the buttons, and the bow goes on last.
    /// </summary>
    private static void Tea(SKCanvas c, Look l, Outfit o, float ny)
    {
        var w = Waist(ny);
        Puffs(c, l, o.Main, ny, 10);
        SkirtFolds(c, l, ny, o.Main, 7);

        // Rows of lace across the bodice and a lace collar.
        var lace = o.Trim;
        var laceLine = Darker(o.Main, 0.35f);
        for (var row = 0; row < 3; row++)
        {
            // Rows at 200, 262 and 324 below the neck, each 8 units shorter at both ends than the
            // one above, following the bodice as it narrows.
            var y = ny + 200 + (row * 62);
            Frill(c, lace, laceLine, [(Cx - 150 + (row * 8), y), (Cx + 150 - (row * 8), y)], 9);
        }

        using var buttons = Fill(lace);
        using var buttonLine = Stroke(laceLine, 2);
        // Stops 20 units above the waist to keep clear of the band. Counting from the neck, the
        // buttons sit at 120, 176, 232, 288 and 344; the next would be at 400, which is the limit
        // itself and is excluded.
        for (var y = ny + 120; y < w - 20; y += 56)
        {
            c.DrawCircle(Cx, y, 8, buttons);
            c.DrawCircle(Cx, y, 8, buttonLine);
        }

        Frill(c, lace, laceLine, [(Cx - 130, ny - 6), (Cx - 60, ny + 50), (Cx, ny + 62), (Cx + 60, ny + 50), (Cx + 130, ny - 6)], 14);
        Band(c, l, ny, o.Accent, 30);
        Bow(c, Cx, ny + 90, 46, o.Accent);
    }

    /// <summary>
    /// Lapels and pockets come first, then the opening and buttons, the belt with its buckle, and
    /// the fur collar over the tops of the lapels.
    /// </summary>
    private static void Coat(SKCanvas c, Look l, Outfit o, float ny)
    {
        var w = Waist(ny);
        var line = Darker(o.Main, 0.55f);
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            using var lapel = Path(p =>
            {
                p.MoveTo(Cx + (s * 30), ny + 90);
                p.LineTo(Cx + (s * 160), ny + 60);
                p.LineTo(Cx + (s * 120), ny + 200);
                p.LineTo(Cx + (s * 40), ny + 330);
                p.Close();
            });
            Shape(c, lapel, Darker(o.Main, 0.12f), line, 3);
            using var pocket = Stroke(line, 3);
            c.DrawLine(Cx + (s * 120), w + 110, Cx + (s * 210), w + 100, pocket);
        }

        // Double-breasted: two rows of gold buttons, and a belt.
        using var opening = Stroke(line, 3);
        // Starts at the lower tip of the right lapel, so moving the lapel means moving this line
        // too.
        c.DrawLine(Cx + 40, ny + 330, Cx + 40, 1410, opening);
        using var gold = Fill(o.Accent);
        using var goldLine = Stroke(Darker(o.Accent, 0.5f), 2.4f);
        // The lower limit is a fixed canvas height, so the number of buttons depends on the neck:
        // with ny at 700 the rows are at 1080, 1190 and 1300. Starting at 380 and stepping by 110
        // also leaves the belt, at about 398 to 450 below the neck, free of buttons.
        for (var y = ny + 380; y < 1380; y += 110)
        {
            foreach (var x in (ReadOnlySpan<float>)[Cx - 60, Cx + 100])
            {
                c.DrawCircle(x, y, 11, gold);
                c.DrawCircle(x, y, 11, goldLine);
            }
        }

        Band(c, l, ny, Darker(o.Main, 0.2f), 44);
        using var buckle = Stroke(o.Accent, 6);
        c.DrawRoundRect(new SKRect(Cx - 34, w - 28, Cx + 34, w + 28), 6, 6, buckle);

        // The fur collar, soft and wide around the neck.
        using var fur = Path(p =>
        {
            // A closed ring wide enough to hide the neck edge of the coat and the upper corners of
            // the lapels, which is why it is drawn after them.
            p.MoveTo(Cx - 170, ny + 10);
            p.CubicTo(Cx - 170, ny - 60, Cx + 170, ny - 60, Cx + 170, ny + 10);
            p.CubicTo(Cx + 180, ny + 90, Cx + 60, ny + 130, Cx, ny + 110);
            p.CubicTo(Cx - 60, ny + 130, Cx - 180, ny + 90, Cx - 170, ny + 10);
            p.Close();
        });
        Shape(c, fur, o.Trim, Darker(o.Trim, 0.4f), 3, Path(p => p.AddRect(new SKRect(Cx - 200, ny + 60, Cx + 200, ny + 140))), Darker(o.Trim, 0.12f));
        using var tuft = Stroke(Darker(o.Trim, 0.25f), 2.4f);
        // Eleven short hairs, 28 units apart. Towards the sides they start lower and get shorter,
        // from 30 units tall in the middle to 20 at the ends, following the collar's curve.
        for (var k = -5; k <= 5; k++)
        {
            var x = Cx + (k * 28);
            c.DrawLine(x, ny + 40 + (Math.Abs(k) * 4), x + 6, ny + 70 + (Math.Abs(k) * 2), tuft);
        }
    }

    /// <summary>
    /// Starts from a body already filled with cloth, paints the shoulders back to skin, and then
    /// lays a fitted gown over the rest.
    /// </summary>
    private static void Gown(SKCanvas c, Look l, Outfit o, float ny)
    {
        var sw = l.ShoulderWidth;
        var w = Waist(ny);

        // Bare shoulders above a sweetheart neckline.
        using var shoulders = Path(p =>
        {
            // Repeats the shoulder curves of Silhouette so the skin covers the cloth exactly up to
            // the outline. A change to those curves has to be made here as well.
            p.MoveTo(Cx - 60, ny - 20);
            p.CubicTo(Cx - 130, ny + 4, Cx - sw + 30, ny + 6, Cx - sw, ny + 80);
            p.LineTo(Cx - sw + 10, ny + 170);
            p.LineTo(Cx + sw - 10, ny + 170);
            p.LineTo(Cx + sw, ny + 80);
            p.CubicTo(Cx + sw - 30, ny + 6, Cx + 130, ny + 4, Cx + 60, ny - 20);
            p.Close();
        });
        Skin(c, l, shoulders);
        using var collarbone = Stroke(l.SkinShade, 2.6f);
        c.DrawLine(Cx - 130, ny + 60, Cx - 40, ny + 76, collarbone);
        c.DrawLine(Cx + 130, ny + 60, Cx + 40, ny + 76, collarbone);

        using var bodice = Path(p =>
        {
            // Narrows to 120 units inside the shoulders at the waist and flares to 20 outside them
            // at the hem. With a shoulder width of 200 the half-width goes from 80 to 220.
            p.MoveTo(Cx - sw + 84, ny + 200);
            p.CubicTo(Cx - 150, ny + 150, Cx - 40, ny + 170, Cx, ny + 210);
            p.CubicTo(Cx + 40, ny + 170, Cx + 150, ny + 150, Cx + sw - 84, ny + 200);
            p.CubicTo(Cx + sw - 90, ny + 320, Cx + sw - 118, w - 80, Cx + sw - 120, w);
            p.CubicTo(Cx + sw - 60, w + 120, Cx + sw, 1330, Cx + sw + 20, 1410);
            p.LineTo(Cx - sw - 20, 1410);
            p.CubicTo(Cx - sw, 1330, Cx - sw + 60, w + 120, Cx - sw + 120, w);
            p.CubicTo(Cx - sw + 118, w - 80, Cx - sw + 90, ny + 320, Cx - sw + 84, ny + 200);
            p.Close();
        });
        Shape(c, bodice, o.Main, Darker(o.Main, 0.55f), 3.2f, Path(p => p.AddRect(new SKRect(Cx + 80, ny, 2000, 2000))), Darker(o.Main, 0.18f));
        Glow(c, bodice, Cx - 70, ny + 320, 60, 150, Lighter(o.Main, 0.5f).WithAlpha(120), 22);

        // Off-shoulder ruffles on the upper arms.
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            // Runs across the height where the bare skin ends at ny + 170, softening that edge on
            // each upper arm.
            Frill(c, o.Trim, Darker(o.Main, 0.4f), [(Cx + (s * (sw - 90)), ny + 190), (Cx + (s * (sw + 4)), ny + 160)], 18);
        }

        SkirtFolds(c, l, ny, o.Main, 8);
        using var sparkle = Fill(o.Accent.WithAlpha(230));
        for (var k = 0; k < 26; k++)
        {
            // Scatter by remainders instead of random numbers, so each build gives the same
            // picture. For k = 5, 415 % 400 puts x at 315, 685 puts y at ny + 915, and the radius
            // is 4.5.
            var x = Cx - 200 + ((k * 83) % 400);
            var y = ny + 230 + ((k * 137) % 700);
            c.DrawCircle(x, y, 2.5f + (k % 3), sparkle);
        }

        // A pearl necklace at the collarbone.
        using var pearl = Fill(Hex(0xFBF7F2));
        using var pearlLine = Stroke(Hex(0xB7AFA8), 1.6f);
        for (var k = -6; k <= 6; k++)
        {
            var x = Cx + (k * 14);
            // A parabola makes the string hang: the middle pearl is at ny + 40 and the outermost,
            // 84 units to either side, at about ny + 60. Steps of 14 leave the 12-unit pearls
            // almost touching.
            var y = ny + 40 + (0.55f * k * k);
            c.DrawCircle(x, y, 6, pearl);
            c.DrawCircle(x, y, 6, pearlLine);
        }

        Band(c, l, ny, Lighter(o.Main, 0.25f), 22);
    }

    /// <summary>
    /// The star print goes over the dress, skin fills the V of the neckline, and the shawl, brooch,
    /// band and beads follow on top.
    /// </summary>
    private static void Stars(SKCanvas c, Look l, Outfit o, float ny)
    {
        var w = Waist(ny);
        using var neckline = Path(p =>
        {
            p.MoveTo(Cx - 110, ny - 16);
            p.LineTo(Cx, ny + 170);
            p.LineTo(Cx + 110, ny - 16);
            p.Close();
        });
        Puffs(c, l, o.Main, ny);
        SkirtFolds(c, l, ny, o.Main, 6);

        using var body = Silhouette(l, ny);
        // Confines the scattered stars to the silhouette; the Restore after the loop frees the
        // later pieces from that clip.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var gold = Fill(o.Accent);
        using var dust = Fill(o.Accent.WithAlpha(150));
        for (var k = 0; k < 40; k++)
        {
            // A repeatable scatter of 40 marks, of which every third, starting with the first, is
            // a star: 14 stars and 26 dots. For k = 3 the star sits at x = 653 and y = ny + 327.
            var x = Cx - 300 + ((k * 151) % 600);
            var y = ny + 60 + ((k * 89) % 700);
            if (k % 3 == 0)
            {
                using var star = Star(x, y, 13, 5);
                c.DrawPath(star, gold);
            }
            else
            {
                c.DrawCircle(x, y, 3, dust);
            }
        }

        c.Restore();
        Skin(c, l, neckline);

        // A sheer shawl over the shoulders, knotted at the chest.
        using var shawl = Path(p =>
        {
            p.MoveTo(Cx - 150, ny - 10);
            p.CubicTo(Cx - 300, ny + 20, Cx - 310, ny + 200, Cx - 200, ny + 320);
            p.QuadTo(Cx - 80, ny + 230, Cx, ny + 250);
            p.QuadTo(Cx + 80, ny + 230, Cx + 200, ny + 320);
            p.CubicTo(Cx + 310, ny + 200, Cx + 300, ny + 20, Cx + 150, ny - 10);
            p.QuadTo(Cx + 120, ny + 120, Cx, ny + 200);
            p.QuadTo(Cx - 120, ny + 120, Cx - 150, ny - 10);
            p.Close();
        });
        // The trim is used with reduced alpha, so the dress and the skin of the neckline show
        // through; both have to be painted before this.
        Shape(c, shawl, o.Trim.WithAlpha(120), o.Trim.WithAlpha(200), 2.6f);
        // Centred 10 units below the point where the shawl's inner edges meet, so it covers the
        // knot.
        using var brooch = Star(Cx, ny + 210, 24, 10);
        Shape(c, brooch, o.Accent, Darker(o.Accent, 0.5f), 2.4f);
        Band(c, l, ny, Lighter(o.Main, 0.15f), 26);
        using var beads = Fill(o.Accent);
        for (var x = Cx - 150; x <= Cx + 150; x += 30)
        {
            c.DrawCircle(x, w + 2, 4, beads);
        }
    }

    /// <summary>
    /// Builds a closed five-pointed star from ten corners, 36 degrees apart, that alternate between
    /// the outer and inner radius. The 90-degree offset puts the first corner straight up, at (x, y
    /// - outer), because y grows downwards. The closer inner is to outer, the blunter the points.
    /// The caller disposes the path.
    /// </summary>
    internal static SKPath Star(float x, float y, float outer, float inner) => Path(p =>
    {
        for (var k = 0; k < 10; k++)
        {
            var r = k % 2 == 0 ? outer : inner;
            var ang = ((k * 36) - 90) * MathF.PI / 180;
            var px = x + (MathF.Cos(ang) * r);
            var py = y + (MathF.Sin(ang) * r);
            if (k == 0)
            {
                p.MoveTo(px, py);
            }
            else
            {
                p.LineTo(px, py);
            }
        }

        p.Close();
    });
}
