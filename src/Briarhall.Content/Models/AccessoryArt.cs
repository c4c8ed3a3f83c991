/*
 * Draws the hair and face pieces a character can wear, as vector shapes at fixed coordinates
 * around the head's origin. Hair and Face switch on the accessory's Kind and paint with its Color,
 * while HairPlace and FaceBox give the matching area for the same kind, so artwork and box have to
 * be changed together. Glasses draws a separate, larger pair from just a frame colour, with
 * GlassesBox as its area. Nothing is kept between calls. Shapes are layered from back to front,
 * and mirrored halves come from loops over a side of -1 and 1.
 */
using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

/// <summary>Hair and face accessories, in head space (eyes at y 0, ears at x ±156, crown near y −280).</summary>
internal static class AccessoryArt
{
    /// <summary>Where a hair piece sits (its sway pivot) and the box it is drawn in.</summary>
    public static (SKPoint Pivot, SKRect Box) HairPlace(HairPiece kind) => kind switch
    {
        HairPiece.PearlBand => (new SKPoint(0, -230), new SKRect(-210, -300, 210, -120)),
        HairPiece.LaceBonnet => (new SKPoint(0, -260), new SKRect(-260, -330, 260, 90)),
        HairPiece.RibbonPin => (new SKPoint(150, -190), new SKRect(60, -280, 250, -80)),
        _ => (new SKPoint(-150, -190), new SKRect(-250, -290, -50, -90)),
    };

    /// <summary>Whether the piece hangs from a pivot and sways with the hair.</summary>
    public static bool Sways(HairPiece kind) => kind is HairPiece.RibbonPin or HairPiece.Flowers;

    /// <summary>
    /// Paints one hair piece at its resting position; the sway pivot from HairPlace is not applied
    /// here. Kinds without a case of their own are drawn as flowers, and HairPlace falls back to
    /// the flower box in the same way, so a new kind needs an entry in both.
    /// </summary>
    public static void Hair(SKCanvas c, Accessory<HairPiece> a)
    {
        var col = a.Color;
        // Outline for the ribbon and flowers only; the band and the bonnet use fixed outline
        // colours that do not follow the accessory colour.
        var line = Darker(col, 0.55f);
        switch (a.Kind)
        {
            case HairPiece.PearlBand:
                {
                    // The outer edge runs left to right and the inner edge comes back, closing a
                    // thin arch. At the crown the edges lie near y -247 and -233, about 14 apart.
                    using var band = Path(p =>
                    {
                        p.MoveTo(-184, -150);
                        p.CubicTo(-170, -280, 170, -280, 184, -150);
                        p.LineTo(172, -146);
                        p.CubicTo(150, -262, -150, -262, -172, -146);
                        p.Close();
                    });
                    Shape(c, band, Hex(0xC9B8A8), Hex(0x8A7A6A), 2.4f);
                    using var pearl = Fill(col);
                    using var rim = Stroke(Darker(col, 0.35f), 2);
                    using var shine = Fill(SKColors.White);
                    for (var k = 0; k <= 14; k++)
                    {
                        var t = k / 14f;
                        // Angles run from 1.08 to 1.92 pi, where the sine is negative, so the
                        // pearls arch above y -150. The middle one, k = 7, falls at 1.5 pi, which
                        // is x 0, y -255. Counting to 14 inclusive gives 15 pearls, symmetric
                        // about the centre.
                        var ang = MathF.PI * (1.08f + (t * 0.84f));
                        var x = MathF.Cos(ang) * 180;
                        var y = -150 + (MathF.Sin(ang) * 105);
                        c.DrawCircle(x, y, 12, pearl);
                        c.DrawCircle(x, y, 12, rim);
                        c.DrawCircle(x - 4, y - 4, 3.5f, shine);
                    }

                    break;
                }

            case HairPiece.LaceBonnet:
                {
                    // A soft cap over the crown with a lace brim and ribbons down past the ears.
                    using var cap = Path(p =>
                    {
                        p.MoveTo(-230, -120);
                        p.CubicTo(-250, -330, 250, -330, 230, -120);
                        p.QuadTo(0, -190, -230, -120);
                        p.Close();
                    });
                    Shape(c, cap, col, Hex(0xB7AA9C), 3, Path(p => p.AddRect(new SKRect(60, -360, 300, -100))), Hex(0xE9E0D4));
                    using var holes = Stroke(Hex(0xC9BDB0), 2);
                    for (var k = -4; k <= 4; k++)
                    {
                        // Nine eyelets follow the crown's curve: the centre one is at y -240 and
                        // each step outwards drops 8, to -208 at x ±176.
                        c.DrawCircle(k * 44, -240 + (Math.Abs(k) * 8), 9, holes);
                    }

                    using var lace = Fill(col);
                    using var laceLine = Stroke(Hex(0xB7AA9C), 2);
                    for (var k = 0; k <= 18; k++)
                    {
                        // Nineteen discs cross from x -230 to 230 about 25.6 apart. Being 30 wide
                        // they overlap, and because each is filled and outlined before the next,
                        // it covers part of its neighbour's outline and leaves a scalloped edge.
                        // The sine lifts the row by 62 at the middle and by nothing at the ends.
                        var t = k / 18f;
                        var x = -230 + (460 * t);
                        var y = -120 - (MathF.Sin(t * MathF.PI) * 62);
                        c.DrawCircle(x, y, 15, lace);
                        c.DrawCircle(x, y, 15, laceLine);
                    }

                    using var ribbon = Stroke(Hex(0xD98FA6), 12);
                    foreach (var s in (ReadOnlySpan<float>)[-1, 1])
                    {
                        using var tie = Path(p =>
                        {
                            // Ties start near the ends of the lace and are drawn over it. They
                            // pass outside the ears at ±156 and stop at y 80, just within the
                            // bonnet box, whose bottom is 90.
                            p.MoveTo(s * 222, -130);
                            p.CubicTo(s * 238, -60, s * 226, 20, s * 206, 80);
                        });
                        c.DrawPath(tie, ribbon);
                    }

                    break;
                }

            case HairPiece.RibbonPin:
                {
                    // Same point as the ribbon's pivot in HairPlace, so that the bow turns about
                    // its own knot; move both together.
                    var x = 150f;
                    var y = -190f;
                    foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                    {
                        using var loop = Path(p =>
                        {
                            // The two curves go out along the top of the loop and return
                            // underneath to the knot. Multiplying only the x offsets by side
                            // mirrors the shape without changing its height.
                            p.MoveTo(x, y);
                            p.CubicTo(x + (side * 40), y - 70, x + (side * 84), y - 30, x + (side * 70), y + 12);
                            p.CubicTo(x + (side * 56), y + 34, x + (side * 20), y + 20, x, y);
                            p.Close();
                        });
                        Shape(c, loop, col, line, 3, Ellipse(x + (side * 40), y + 20, 40, 14), Darker(col, 0.25f));
                        using var tail = Path(p =>
                        {
                            p.MoveTo(x, y);
                            p.LineTo(x + (side * 30), y + 90);
                            p.LineTo(x + (side * 12), y + 84);
                            p.LineTo(x + (side * 4), y + 10);
                            p.Close();
                        });
                        Shape(c, tail, col, line, 2.6f);
                    }

                    // Covers the shared starting point of both loops and both tails, so it has to
                    // follow the loop above.
                    using var knot = Ellipse(x, y, 15, 14);
                    Shape(c, knot, Darker(col, 0.1f), line, 2.6f);
                    using var pin = Stroke(Hex(0xC9A95B), 5);
                    // Drawn last so that it shows over the left loop; its inner end at x 130 stops
                    // just short of the knot's edge at 135.
                    c.DrawLine(x - 70, y + 20, x - 20, y + 4, pin);
                    break;
                }

            default:
                {
                    // A spray of three flowers with leaves above the left temple.
                    foreach (var (x, y, r) in new (float, float, float)[] { (-190, -160, 30), (-130, -210, 34), (-110, -140, 24) })
                    {
                        // Goes under the petals, which hide the leaf's inner end.
                        using var leaf = Path(p =>
                        {
                            p.MoveTo(x + (r * 0.8f), y + (r * 0.6f));
                            p.QuadTo(x + (r * 2), y + r, x + (r * 1.9f), y + (r * 2.1f));
                            p.QuadTo(x + (r * 1.1f), y + (r * 1.6f), x + (r * 0.8f), y + (r * 0.6f));
                            p.Close();
                        });
                        Shape(c, leaf, Hex(0x5A9E4B), Hex(0x2F5A28), 2.4f);
                        for (var k = 0; k < 5; k++)
                        {
                            // Five petals 72 degrees apart, the first pointing straight up. For r
                            // = 30 their centres are 27 out with radius 22.5, so neighbours
                            // overlap, and the 4.5 gap left in the middle is hidden by the heart
                            // of radius 12.6.
                            var ang = ((k * 72) - 90) * MathF.PI / 180;
                            using var petal = Ellipse(x + (MathF.Cos(ang) * r * 0.9f), y + (MathF.Sin(ang) * r * 0.9f), r * 0.75f, r * 0.75f);
                            Shape(c, petal, col, line, 2.4f, Ellipse(x + (MathF.Cos(ang) * r * 1.3f), y + (MathF.Sin(ang) * r * 1.3f), r * 0.5f, r * 0.5f), Darker(col, 0.2f));
                        }

                        using var heart = Ellipse(x, y, r * 0.42f, r * 0.42f);
                        Shape(c, heart, Hex(0xF6E08A), Darker(Hex(0xF6E08A), 0.5f), 2.2f);
                    }

                    break;
                }
        }
    }

    public static SKRect FaceBox(FacePiece kind) => kind switch
    {
        FacePiece.HeartSticker => new SKRect(60, 20, 160, 110),
        FacePiece.MoonEarrings => new SKRect(-200, 30, 200, 160),
        FacePiece.ButterflyMask => new SKRect(-220, -110, 220, 110),
        _ => new SKRect(-180, -70, 180, 70),
    };

    /// <summary>
    /// Paints one face piece. The fallbacks differ: an unlisted kind is drawn here as the butterfly
    /// mask, but FaceBox gives it the smaller glasses box, so a new kind needs an entry in both.
    /// </summary>
    public static void Face(SKCanvas c, Accessory<FacePiece> a)
    {
        var col = a.Color;
        var line = Darker(col, 0.5f);
        switch (a.Kind)
        {
            case FacePiece.SmallGlasses:
                {
                    // Small oval lenses on a thin frame, sitting low on the nose.
                    using var lensFill = Fill(Hex(0xCFE4F2).WithAlpha(50));
                    using var frame = Stroke(col, 3.2f);
                    using var glint = Stroke(SKColors.White.WithAlpha(190), 3);
                    foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                    {
                        var x = side * 70;
                        // Lens edges fall at x 32 and 108 on each side, which is where the bridge
                        // and the side arms begin. Changing the centre or radius means moving
                        // those ends too.
                        using var lens = Ellipse(x, 12, 38, 28);
                        c.DrawPath(lens, lensFill);
                        c.DrawPath(lens, frame);
                        // Offset the same way on both lenses instead of mirrored, so the light
                        // seems to come from one direction.
                        c.DrawLine(x - 18, 0, x - 6, -8, glint);
                        c.DrawLine(side * 108, 8, side * 164, -10, frame);
                    }

                    using var bridge = Path(p =>
                    {
                        p.MoveTo(-32, 8);
                        p.QuadTo(0, -6, 32, 8);
                    });
                    c.DrawPath(bridge, frame);
                    break;
                }

            case FacePiece.HeartSticker:
                {
                    // Sits on the cheek at positive x, its lower tip at y 88, inside the box that
                    // FaceBox gives.
                    using var heart = Heart(110, 62, 26);
                    Shape(c, heart, col, Darker(col, 0.4f), 2.4f);
                    using var shine = Fill(SKColors.White.WithAlpha(200));
                    c.DrawCircle(100, 52, 4, shine);
                    break;
                }

            case FacePiece.MoonEarrings:
                {
                    foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                    {
                        // Hung from the lobe of the ear.
                        var x = side * 156;
                        // The parts meet end to end: the ring of radius 4 ends at y 54, the wire
                        // runs from there to 80, and the disc's top edge is at 80.
                        using var hook = Stroke(Darker(col, 0.3f), 3);
                        c.DrawCircle(x, 50, 4, hook);
                        c.DrawLine(x, 54, x, 80, hook);
                        using var disc = Ellipse(x, 106, 26, 26);
                        // Shifted outwards by 14, the cut leaves a crescent that is thickest
                        // towards the face, about 18 wide, with its horns pointing away. Mirroring
                        // the shift keeps the pair symmetric.
                        using var bite = Ellipse(x + (side * 14), 98, 22, 24);
                        // Op returns null when the path operation fails; an empty path then stands
                        // in, so the earring's moon is left blank and drawing carries on.
                        using var moon = disc.Op(bite, SKPathOp.Difference) ?? new SKPath();
                        Shape(c, moon, col, Darker(col, 0.5f), 2.4f);
                    }

                    break;
                }

            default:
                {
                    // A masquerade mask: two butterfly wings over the eyes, with the eyes left open.
                    using var wings = Path(p =>
                    {
                        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
                        {
                            p.MoveTo(0, -10);
                            p.CubicTo(s * 40, -70, s * 160, -110, s * 210, -60);
                            p.CubicTo(s * 230, -10, s * 190, 40, s * 150, 50);
                            p.CubicTo(s * 170, 70, s * 150, 100, s * 110, 90);
                            p.CubicTo(s * 70, 80, s * 30, 50, 0, 30);
                            p.Close();
                        }
                    });
                    // Cut out of the wings rather than painted over them, so the eyes already on
                    // the canvas stay visible. The same path is stroked in gilt further down,
                    // which keeps the trim exactly on the openings.
                    using var holes = Path(p =>
                    {
                        p.AddOval(new SKRect(-130, -36, -20, 34));
                        p.AddOval(new SKRect(20, -36, 130, 34));
                    });
                    using var mask = wings.Op(holes, SKPathOp.Difference) ?? new SKPath();
                    // The extra rectangle and darker colour give Shape a second tone for the lower
                    // part of the wings, from y 20 down.
                    Shape(c, mask, col, Darker(col, 0.55f), 3, Path(p => p.AddRect(new SKRect(-240, 20, 240, 120))), Darker(col, 0.25f));
                    using var gilt = Stroke(Hex(0xE2C36A), 2.6f);
                    c.DrawPath(holes, gilt);
                    using var dots = Fill(Hex(0xE2C36A));
                    foreach (var s in (ReadOnlySpan<float>)[-1, 1])
                    {
                        c.DrawCircle(s * 170, -40, 6, dots);
                        c.DrawCircle(s * 140, 60, 5, dots);
                        c.DrawCircle(s * 190, -10, 4, dots);
                    }

                    break;
                }
        }
    }

    /// <summary>Round glasses the character always wears (세아), unless another pair or a mask replaces them.</summary>
    public static SKRect GlassesBox => new(-180, -70, 180, 70);

    /// <summary>
    /// Works like the small glasses in Face, but takes a bare colour instead of an accessory and
    /// uses rounder, larger lenses with a heavier frame. The nearly transparent fill lets the eyes
    /// show through.
    /// </summary>
    public static void Glasses(SKCanvas c, SKColor frameColor)
    {
        using var lensFill = Fill(Hex(0xCFE4F2).WithAlpha(55));
        using var frame = Stroke(frameColor, 4.5f);
        using var glint = Stroke(SKColors.White.WithAlpha(190), 4);
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            var x = side * 74;
            // Lens edges lie at x 18 and 130 on each side, matching the ends of the bridge and the
            // start of the side arms. Vertically the lens spans -48 to 52, inside the ±70 of
            // GlassesBox.
            using var lens = Ellipse(x, 2, 56, 50);
            c.DrawPath(lens, lensFill);
            c.DrawPath(lens, frame);
            c.DrawLine(x - 26, -14, x - 10, -28, glint);
            c.DrawLine(side * 130, -6, side * 168, -18, frame);
        }

        using var bridge = Path(p =>
        {
            p.MoveTo(-18, -6);
            p.QuadTo(0, -18, 18, -6);
        });
        c.DrawPath(bridge, frame);
    }

    /// <summary>
    /// Builds a heart around (x, y) from two mirrored curves, with the lower tip at y + r and the
    /// notch at y - 0.45r. For the sticker, at y 62 with r 26, these are 88 and 50.3, and each side
    /// bulges about 25. The caller owns the returned path and disposes it.
    /// </summary>
    internal static SKPath Heart(float x, float y, float r) => Path(p =>
    {
        p.MoveTo(x, y + r);
        p.CubicTo(x - (r * 1.6f), y - (r * 0.1f), x - (r * 0.9f), y - (r * 1.3f), x, y - (r * 0.45f));
        p.CubicTo(x + (r * 0.9f), y - (r * 1.3f), x + (r * 1.6f), y - (r * 0.1f), x, y + r);
        p.Close();
    });
}
