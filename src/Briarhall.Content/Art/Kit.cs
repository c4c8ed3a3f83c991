/*
 * Draws procedural pictures with SkiaSharp and returns them as PNG bytes. Fx.Render supplies the
 * canvas, the caller's callback paints on it with the other Fx helpers, and those take their tints
 * from Pal and their variation from an Rng passed in by the caller. Each draw moves that generator
 * on one step, so a picture depends on the order and number of draws: adding, removing or
 * reordering one changes whatever is painted after it with the same Rng. Fonts keeps its typefaces
 * for the life of the process, while the paints and paths that helpers return belong to the
 * caller, who disposes them.
 */
using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// A small seeded generator (splitmix64). Seeded from a SHA-256 of the picture's name so the same
/// name paints the same picture on every machine and every run.
/// </summary>
internal sealed class Rng
{
    private ulong state;

    /// <summary>
    /// The U+0001 between salt and name keeps different pairs apart: salt "ab" with name "c" would
    /// otherwise seed the same as "a" with "bc". A different salt gives the same name a separate
    /// stream.
    /// </summary>
    public Rng(string name, string salt = "")
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(salt + "\u0001" + name));
        state = BitConverter.ToUInt64(hash, 0);
    }

    /// <summary>
    /// Stateless, and hashed without the separator, so its value is not the seed the constructor
    /// derives for the same name.
    /// </summary>
    public static ulong Hash(string name)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(name));
        return BitConverter.ToUInt64(hash, 0);
    }

    /// <summary>
    /// Only the additive step is stored in the state, wrapping on overflow; the shifts and
    /// multiplications scramble a copy for output. Any seed is therefore usable, zero included.
    /// </summary>
    public ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float F() => (Next() >> 40) / (float)(1UL << 24);

    /// <summary>
    /// A max below min also works and runs downwards. The sum is rounded to float, so a result can
    /// land on max itself.
    /// </summary>
    public float Range(float min, float max) => min + (F() * (max - min));

    /// <summary>
    /// Yields 0 to count - 1. The count must be positive; zero throws DivideByZeroException, which
    /// is also what Pick does on an empty list.
    /// </summary>
    public int Int(int count) => (int)(Next() % (ulong)count);

    /// <summary>
    /// F stays below 1, so p of 1 or more is certain and p of 0 or less is impossible. One number
    /// is used up in either case, which keeps later draws in step.
    /// </summary>
    public bool Chance(float p) => F() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(items.Count)];
}

/// <summary>The house palette: deep plum, rose gold, ivory and sage, with the night and garden tones.</summary>
internal static class Pal
{
    public static readonly SKColor Plum = new(0x3B, 0x1F, 0x33);
    public static readonly SKColor PlumDeep = new(0x24, 0x12, 0x20);
    public static readonly SKColor PlumSoft = new(0x6B, 0x3A, 0x5C);
    public static readonly SKColor Mauve = new(0x9C, 0x6B, 0x8A);
    public static readonly SKColor RoseGold = new(0xC9, 0x94, 0x7A);
    public static readonly SKColor RoseGoldLight = new(0xF0, 0xCF, 0xB4);
    public static readonly SKColor RoseGoldDark = new(0x8E, 0x5A, 0x4A);
    public static readonly SKColor Rose = new(0xC2, 0x5B, 0x72);
    public static readonly SKColor RoseDeep = new(0x8A, 0x2A, 0x44);
    public static readonly SKColor Blush = new(0xF3, 0xD6, 0xD8);
    public static readonly SKColor Ivory = new(0xFB, 0xF5, 0xEA);
    public static readonly SKColor IvoryShade = new(0xEA, 0xDF, 0xCC);
    public static readonly SKColor Sage = new(0x9C, 0xAF, 0x88);
    public static readonly SKColor SageDeep = new(0x4F, 0x66, 0x4A);
    public static readonly SKColor Ivy = new(0x2F, 0x4A, 0x33);
    public static readonly SKColor Navy = new(0x2A, 0x36, 0x5E);
    public static readonly SKColor Gold = new(0xE2, 0xB8, 0x5C);
    public static readonly SKColor Lamp = new(0xFF, 0xC8, 0x6E);
    public static readonly SKColor Ink = new(0x1A, 0x10, 0x18);

    /// <summary>
    /// Blends all four channels, alpha included, and truncates fractions: black to white at 0.5
    /// gives 127, not 128. Clamping t keeps each channel between its two ends, so the byte casts
    /// cannot overflow.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + ((b.Red - a.Red) * t)),
            (byte)(a.Green + ((b.Green - a.Green) * t)),
            (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    /// <summary>
    /// Replaces the colour's alpha rather than scaling it, so any transparency already in c is
    /// lost. An alpha of 0.5 becomes 127.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f, 0f, 255f));

    /// <summary>
    /// Positive amounts go towards white and negative ones towards black: 59 shaded by 0.25 becomes
    /// 108. White and black are opaque, so shading a translucent colour also makes it more opaque;
    /// apply A after Shade, not before.
    /// </summary>
    public static SKColor Shade(SKColor c, float amount) => amount >= 0 ? Mix(c, SKColors.White, amount) : Mix(c, SKColors.Black, -amount);
}

/// <summary>The Korean-capable faces, looked up once; a plain face stands in when the system has none.</summary>
internal static class Fonts
{
    /// <summary>
    /// Lazy runs Find on first use and then hands the same instance to all callers, so a caller
    /// must not dispose it.
    /// </summary>
    private static readonly Lazy<SKTypeface> SerifFace = new(() => Find("Noto Serif CJK KR", SKFontStyle.Bold));
    private static readonly Lazy<SKTypeface> SansFace = new(() => Find("Noto Sans CJK KR", SKFontStyle.Bold));

    private static readonly Lazy<SKTypeface> SerifJapaneseFace = new(() => Find("Noto Serif CJK JP", SKFontStyle.Bold));

    public static SKTypeface Serif => SerifFace.Value;

    /// <summary>The serif face with Japanese letter shapes (the Korean one where it is not installed).</summary>
    public static SKTypeface SerifJapanese => SerifJapaneseFace.Value;

    public static SKTypeface Sans => SansFace.Value;

    /// <summary>
    /// Tries the requested family, then the listed Korean ones in order, then any face that has the
    /// character 가, then whatever the first lookup gave, and last the default. The name comparison
    /// matters because a font manager may answer with a substitute family, which would otherwise
    /// end the search too early.
    /// </summary>
    private static SKTypeface Find(string family, SKFontStyle style)
    {
        var manager = SKFontManager.Default;
        var face = manager.MatchFamily(family, style);
        if (face is not null && string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase))
        {
            return face;
        }

        foreach (var other in new[] { "Noto Serif CJK KR", "Noto Sans CJK KR", "NanumMyeongjo", "NanumGothic", "UnBatang" })
        {
            var f = manager.MatchFamily(other, style);
            if (f is not null && string.Equals(f.FamilyName, other, StringComparison.OrdinalIgnoreCase))
            {
                return f;
            }
        }

        return manager.MatchCharacter('가') ?? face ?? SKTypeface.Default;
    }
}

/// <summary>Painting helpers shared by every family of pictures.</summary>
internal static class Fx
{
    /// <summary>
    /// Width and height must be positive. The canvas belongs to the surface, which is disposed on
    /// return, so the callback must not keep it. Anything left unpainted stays transparent, and
    /// ToArray copies the bytes out before the encoded data is released.
    /// </summary>
    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width past each end of a line.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Null stops spread the colours evenly; otherwise there must be one stop per colour. Clamp
    /// carries the end colours on beyond the two points.
    /// </summary>
    public static SKShader Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, stops, SKShaderTileMode.Clamp);

    /// <summary>
    /// The floor of 0.5 keeps a zero or negative radius from reaching the gradient.
    /// </summary>
    public static SKShader Radial(float x, float y, float r, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), Math.Max(r, 0.5f), colors, stops, SKShaderTileMode.Clamp);

    public static void VerticalGradient(SKCanvas c, SKRect rect, SKColor[] colors, float[]? stops = null)
    {
        using var p = new SKPaint { IsAntialias = true, Shader = Linear(rect.Left, rect.Top, rect.Left, rect.Bottom, colors, stops) };
        c.DrawRect(rect, p);
    }

    /// <summary>
    /// The ramp follows span, not the path's own bounds, so several paths can share one continuous
    /// gradient. Parts above or below span take the plain end colour.
    /// </summary>
    public static void PathGradient(SKCanvas c, SKPath path, SKRect span, SKColor top, SKColor bottom)
    {
        using var p = new SKPaint { IsAntialias = true, Shader = Linear(span.Left, span.Top, span.Left, span.Bottom, [top, bottom]) };
        c.DrawPath(path, p);
    }

    /// <summary>A soft round light: full colour at the centre fading to nothing.</summary>
    public static void Glow(SKCanvas c, float x, float y, float r, SKColor color, float strength = 1f)
    {
        // At strength 1 the alpha runs 255, 89 at 0.4 of the radius, then 0. The outer stop keeps
        // the same hue with zero alpha, so the edge fades without changing colour.
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = Radial(x, y, r, [Pal.A(color, strength), Pal.A(color, strength * 0.35f), Pal.A(color, 0)], [0f, 0.4f, 1f]),
        };
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// The clear centre sits slightly above the middle and darkening starts at 55% of the radius.
    /// For 1000 by 600 the centre is (500, 270), the radius 720 and the clear zone 396; the bottom
    /// corners, about 599 away, get roughly 63% of strength.
    /// </summary>
    public static void Vignette(SKCanvas c, int w, int h, float strength, SKColor? tint = null)
    {
        var color = tint ?? SKColors.Black;
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.45f), MathF.Max(w, h) * 0.72f,
                [Pal.A(color, 0), Pal.A(color, 0), Pal.A(color, strength)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>Slanted beams of light falling from a window or the sky.</summary>
    public static void Shafts(SKCanvas c, Rng rng, float x, float y, float length, float angleDeg, int count, SKColor color, float alpha, float spread)
    {
        c.Save();
        // Translating before rotating makes (x, y) the pivot. Beams are then drawn straight down
        // in local space, and a positive angle swings their far ends to the left.
        c.Translate(x, y);
        c.RotateDegrees(angleDeg);
        for (var i = 0; i < count; i++)
        {
            var off = rng.Range(-spread, spread);
            var width = rng.Range(spread * 0.15f, spread * 0.5f);
            var a = alpha * rng.Range(0.4f, 1f);
            using var path = new SKPath();
            // Each beam widens as it falls: a width of 100 is 60 across at the top and 200 at the
            // bottom. The blur grows with the width, and the added 2 keeps narrow beams soft too.
            path.MoveTo(off - (width * 0.3f), 0);
            path.LineTo(off + (width * 0.3f), 0);
            path.LineTo(off + width, length);
            path.LineTo(off - width, length);
            path.Close();
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = Linear(0, 0, 0, length, [Pal.A(color, a), Pal.A(color, a * 0.4f), Pal.A(color, 0)], [0f, 0.5f, 1f]),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.25f + 2),
            };
            c.DrawPath(path, p);
        }

        c.Restore();
    }

    /// <summary>Floating motes of dust or pollen catching the light.</summary>
    public static void Motes(SKCanvas c, Rng rng, SKRect area, int count, SKColor color, float maxR)
    {
        using var p = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f) };
        for (var i = 0; i < count; i++)
        {
            // Four draws per mote, in the order alpha, x, y, radius.
            p.Color = Pal.A(color, rng.Range(0.15f, 0.7f));
            c.DrawCircle(rng.Range(area.Left, area.Right), rng.Range(area.Top, area.Bottom), rng.Range(0.8f, maxR), p);
        }
    }

    /// <summary>
    /// Paints only the blurred silhouette, so call it before drawing the shape itself. The offset
    /// is applied to the canvas, leaving the path unchanged for that later use.
    /// </summary>
    public static void Shadow(SKCanvas c, SKPath path, float blur, float dx, float dy, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>
    /// A gilt frame round the picture's edge, so a still shown over the stage reads as a picture in a
    /// frame rather than a cut-out of the background.
    /// </summary>
    public static void GiltFrame(SKCanvas c, int w, int h)
    {
        // A stroke is centred on its line, so the half-thickness inset keeps the whole band inside
        // the picture. At a width of 1200 the band is 30 thick, and the dark inner line covers 30
        // to 32 from each edge. Call this last, since it paints over the border area.
        var t = Math.Max(8, w / 40f);
        using var outer = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = t, Shader = Linear(0, 0, w, h, [Pal.RoseGoldLight, Pal.RoseGold, Pal.RoseGoldDark, Pal.RoseGold]) };
        c.DrawRect(t / 2, t / 2, w - t, h - t, outer);
        using var inner = Stroke(Pal.A(Pal.PlumDeep, 0.8f), 2);
        c.DrawRect(t + 1, t + 1, w - (2 * t) - 2, h - (2 * t) - 2, inner);
        using var shine = Stroke(Pal.A(SKColors.White, 0.5f), 1.5f);
        c.DrawRect(2, 2, w - 4, h - 4, shine);
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(r, radius, radius);
        return path;
    }

    /// <summary>A single leaf, pointing along +x from the origin.</summary>
    public static void Leaf(SKCanvas c, float x, float y, float len, float angleDeg, SKColor color, float width = 0.42f)
    {
        using var path = new SKPath();
        path.MoveTo(0, 0);
        path.CubicTo(len * 0.3f, -len * width, len * 0.75f, -len * width * 0.6f, len, 0);
        path.CubicTo(len * 0.75f, len * width * 0.6f, len * 0.3f, len * width, 0, 0);
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angleDeg);
        using var p = Fill(color);
        c.DrawPath(path, p);
        using var vein = Stroke(Pal.A(Pal.Shade(color, 0.25f), 0.6f), Math.Max(0.6f, len * 0.03f));
        c.DrawLine(len * 0.05f, 0, len * 0.85f, 0, vein);
        c.Restore();
    }

    /// <summary>A rose seen from above: layered petals around a dark heart.</summary>
    public static void Rose(SKCanvas c, float x, float y, float r, SKColor color, Rng rng)
    {
        using var p = new SKPaint { IsAntialias = true };
        var rings = 4;
        var turn = rng.Range(0, 360);
        // Rings go from outside in, so smaller, darker petals overlap larger ones. Ring radii
        // shrink from r to 0.46r, petal counts alternate 5 and 6, and the extra 31 degrees per
        // ring stops petals lining up. A petal reaches 0.42 + 0.55 = 0.97 of its ring radius, so
        // the flower stays within r.
        for (var ring = 0; ring < rings; ring++)
        {
            var t = ring / (float)rings;
            var rr = r * (1f - (t * 0.72f));
            var petals = 5 + (ring % 2);
            var col = Pal.Mix(Pal.Shade(color, 0.12f), Pal.Shade(color, -0.45f), t);
            for (var i = 0; i < petals; i++)
            {
                var a = (turn + (ring * 31) + (i * 360f / petals)) * MathF.PI / 180f;
                var px = x + (MathF.Cos(a) * rr * 0.42f);
                var py = y + (MathF.Sin(a) * rr * 0.42f);
                p.Shader = Radial(px - (rr * 0.1f), py - (rr * 0.15f), rr * 0.7f, [Pal.Shade(col, 0.18f), col, Pal.Shade(col, -0.25f)], [0f, 0.6f, 1f]);
                c.DrawCircle(px, py, rr * 0.55f, p);
            }
        }

        // A shader takes precedence over the paint's colour, so it must be cleared for the dark
        // heart to show.
        p.Shader = null;
        p.Color = Pal.Shade(color, -0.6f);
        c.DrawCircle(x, y, r * 0.13f, p);
        using var curl = Stroke(Pal.A(Pal.Shade(color, -0.55f), 0.7f), Math.Max(0.8f, r * 0.05f));
        curl.Style = SKPaintStyle.Stroke;
        c.DrawArc(new SKRect(x - (r * 0.3f), y - (r * 0.3f), x + (r * 0.3f), y + (r * 0.3f)), turn, 250, false, curl);
    }

    /// <summary>A trailing ivy stem with leaves along it.</summary>
    public static void IvyStrand(SKCanvas c, Rng rng, SKPoint from, SKPoint to, float leaf, SKColor color, int leaves)
    {
        // This control point bends the stem and is used again in the leaf positions below; both
        // must use the same one or the leaves leave the stem.
        var mid = new SKPoint(((from.X + to.X) / 2) + rng.Range(-40, 40), ((from.Y + to.Y) / 2) + rng.Range(-40, 40));
        using var stem = Stroke(Pal.Shade(color, -0.3f), Math.Max(1f, leaf * 0.08f));
        using var path = new SKPath();
        path.MoveTo(from);
        path.QuadTo(mid, to);
        c.DrawPath(path, stem);
        for (var i = 0; i < leaves; i++)
        {
            // Half steps keep leaves off both ends: four leaves sit at 0.125, 0.375, 0.625 and
            // 0.875. The next two lines evaluate the stem's quadratic curve at that point.
            var t = (i + 0.5f) / leaves;
            var x = ((1 - t) * (1 - t) * from.X) + (2 * (1 - t) * t * mid.X) + (t * t * to.X);
            var y = ((1 - t) * (1 - t) * from.Y) + (2 * (1 - t) * t * mid.Y) + (t * t * to.Y);
            var side = i % 2 == 0 ? 1 : -1;
            // The angle follows the straight line between the ends, not the local bend, and is
            // converted to degrees because Leaf expects them.
            var dir = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;
            Leaf(c, x, y, leaf * rng.Range(0.7f, 1.15f), dir + (side * rng.Range(40, 75)), Pal.Shade(color, rng.Range(-0.15f, 0.18f)), 0.5f);
        }
    }

    /// <summary>
    /// Here y is the text baseline, not its top, and align decides which part of the text sits at
    /// x. The paint stays the caller's to dispose.
    /// </summary>
    public static void Text(SKCanvas c, string text, float x, float y, SKTypeface face, float size, SKPaint paint, SKTextAlign align = SKTextAlign.Center)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        c.DrawText(text, x, y, align, font, paint);
    }

    public static float TextWidth(string text, SKTypeface face, float size)
    {
        using var font = new SKFont(face, size);
        return font.MeasureText(text);
    }
}
