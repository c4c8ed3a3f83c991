/*
 * Provides the colour, path and paint helpers that the drawing code builds on. Shape and Glow
 * paint on a canvas and restore its clip afterwards, while the others only make colours, paints or
 * paths. Callers own the paints and paths they get and should dispose them.
 */
using SkiaSharp;

namespace Briarhall.Content.Models;

/// <summary>Drawing helpers for the cel-shaded look: outlined fills, shade bands and soft highlights.</summary>
internal static class Ink
{
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Fills a shape, lays a shade shape over it (clipped to it) and outlines it.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor fill, SKColor line, float lineWidth, SKPath? shade = null, SKColor? shadeColor = null)
    {
        // The order matters: fill, then shade clipped to the shape, then the outline, so that the
        // shade never covers the line. The shade is skipped unless both its path and its colour
        // are given, and the outline is skipped at width 0.
        using (var p = Fill(fill))
        {
            c.DrawPath(path, p);
        }

        if (shade is not null && shadeColor is { } sc)
        {
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var p = Fill(sc);
            c.DrawPath(shade, p);
            c.Restore();
        }

        if (lineWidth > 0)
        {
            using var p = Stroke(line, lineWidth);
            c.DrawPath(path, p);
        }
    }

    /// <summary>A blurred light spot kept inside a shape.</summary>
    public static void Glow(SKCanvas c, SKPath? clip, float x, float y, float rx, float ry, SKColor color, float blur)
    {
        c.Save();
        if (clip is not null)
        {
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        }

        using var p = Fill(color);
        // The blur spreads past rx and ry, so without a clip the spot is larger than its oval.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawOval(new SKPoint(x, y), new SKSize(rx, ry), p);
        c.Restore();
    }

    /// <summary>
    /// Gives a at t = 0 and b at t = 1, alpha included. Fractions are cut off, not rounded, and t
    /// is not clamped, so it must stay within 0 to 1.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>
    /// Mixes towards a dark purple instead of black. A red of 46 with t = 0.35 becomes 40, but a
    /// channel already below the target rises.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(30, 16, 40), t);

    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t);

    /// <summary>
    /// Each cast keeps the lowest 8 bits, so 0xC9CED6 gives 201, 206 and 214, fully opaque.
    /// </summary>
    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static SKPath Path(Action<SKPath> build)
    {
        var p = new SKPath();
        build(p);
        return p;
    }

    /// <summary>The rim of a shape left uncovered when the shape is moved by (dx, dy): a cel-shade crescent.</summary>
    public static SKPath Crescent(SKPath shape, float dx, float dy)
    {
        using var moved = new SKPath(shape);
        moved.Transform(SKMatrix.CreateTranslation(dx, dy));
        // Negative offsets leave the right and lower rim. If the path operation fails, an empty
        // path is returned, so callers need no null check.
        return shape.Op(moved, SKPathOp.Difference) ?? new SKPath();
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }
}
