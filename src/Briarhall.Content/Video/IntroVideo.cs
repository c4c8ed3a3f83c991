/*
 * Renders the intro as JPEG frames plus an Opus soundtrack and hands both to VideoWriter. Build
 * draws the frames in parallel, which works because Frame depends on nothing but its time: Draw
 * works out each movement from t, and the stars and petals restart their generators from fixed
 * seeds. Soundtrack is timed by hand to match the picture, so a change to the cues in Draw needs
 * the same change there.
 */
using Briarhall.Content.Sound;
using SkiaSharp;

namespace Briarhall.Content.Video;

/// <summary>
/// The intro: night-blue sky with drifting petals, a briar vine drawing itself, the title rising in
/// with a glow and the Korean subtitle after it, over a soft swell and a bell arpeggio; then a fade out.
/// </summary>
public static class IntroVideo
{
    // The picture is laid out on a 360 × 640 grid and drawn at twice that, the canvas's own resolution.
    public const int Width = 360;
    public const int Height = 640;
    public const int Scale = 2;
    public const int FrameRate = 24;
    /// <summary>
    /// Sets the frame count, the sound's length and the start of the closing fade together; the
    /// title, subtitle and bell cues are fixed times and do not move with it.
    /// </summary>
    public const double Seconds = 7.0;
    public const string Title = "Briarhall";
    /// <summary>The logo's tagline, so the intro and the home screen say the same.</summary>
    public const string Subtitle = Art.Skin.Subtitle;

    // Shared by the frame threads and never disposed: typefaces are read-only once made.
    private static readonly Lazy<SKTypeface> Serif = new(() => Typeface("Noto Serif CJK KR", SKFontStyle.Bold));
    private static readonly Lazy<SKTypeface> Sans = new(() => Typeface("Noto Sans CJK KR", SKFontStyle.Normal));

    public static byte[] Build()
    {
        // 7.0 s at 24 frames a second gives 168 frames, the last one drawn at 167 / 24, about 6.96
        // s.
        var count = (int)(Seconds * FrameRate);
        var frames = new byte[count][];
        // Each iteration fills its own slot, so no lock is needed and the frames stay in order
        // whichever thread finishes first.
        Parallel.For(0, count, i => frames[i] = Frame(i / (double)FrameRate));
        return VideoWriter.Write(Width * Scale, Height * Scale, FrameRate, frames, OggOpus.Encode(Soundtrack().Interleaved(), 2, OggOpus.MusicBitrate, loop: false));
    }

    /// <summary>One frame, drawn at time t in seconds, as JPEG.</summary>
    public static byte[] Frame(double t)
    {
        using var bitmap = new SKBitmap(Width * Scale, Height * Scale);
        using (var canvas = new SKCanvas(bitmap))
        {
            // Lets Draw work in the 360 by 640 layout while the bitmap has 720 by 1280 pixels.
            canvas.Scale(Scale);
            Draw(canvas, (float)t);
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 86);
        // Copies the bytes out before the using declarations release the encoded data.
        return data.ToArray();
    }

    /// <summary>
    /// Paints from back to front: sky, stars, petals, vine, text, then the black veil, which has to
    /// come last to darken everything.
    /// </summary>
    private static void Draw(SKCanvas canvas, float t)
    {
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0), new SKPoint(0, Height),
                [new SKColor(0x14, 0x12, 0x30), new SKColor(0x3a, 0x24, 0x52), new SKColor(0x7a, 0x45, 0x6a)],
                [0, 0.6f, 1], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, Width, Height, sky);
        }

        DrawStars(canvas, t);
        DrawPetals(canvas, t);
        // The vine grows from 0.3 s to 2.7 s. At 1.5 s the ratio is 1.2 / 2.4 = 0.5, and Smooth
        // leaves that at 0.5.
        DrawVine(canvas, Smooth(Clamp01((t - 0.3f) / 2.4f)));

        // The title comes in from 1.0 s to 2.6 s, and the subtitle starts as it settles, finishing
        // at 3.8 s.
        var titleIn = Smooth(Clamp01((t - 1.0f) / 1.6f));
        var subtitleIn = Smooth(Clamp01((t - 2.6f) / 1.2f));
        var serif = Serif.Value;
        var sans = Sans.Value;

        if (titleIn > 0)
        {
            // The baseline rises 24 units, from 305.6 to 281.6, as the title fades in.
            var y = (Height * 0.44f) + (24 * (1 - titleIn));
            using var font = new SKFont(serif, 58);
            using var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xd6, 0xe8, (byte)(150 * titleIn)), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9) };
            using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xf6, 0xf0, (byte)(255 * titleIn)) };
            // The blurred glow goes down first so the sharp letters lie on top of it.
            canvas.DrawText(Title, Width / 2f, y, SKTextAlign.Center, font, glow);
            canvas.DrawText(Title, Width / 2f, y, SKTextAlign.Center, font, ink);
        }

        if (subtitleIn > 0)
        {
            using var font = new SKFont(sans, 19);
            using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xf3, 0xd9, 0xe6, (byte)(235 * subtitleIn)) };
            canvas.DrawText(Subtitle, Width / 2f, (Height * 0.44f) + 46 + (10 * (1 - subtitleIn)), SKTextAlign.Center, font, ink);
        }

        // Closing fade from 6.2 s to 7.0 s, opening fade over the first 0.5 s. The two do not
        // overlap, so the larger value is whichever is active.
        var fadeOut = Clamp01((t - ((float)Seconds - 0.8f)) / 0.8f);
        var fadeIn = 1 - Clamp01(t / 0.5f);
        var black = Math.Max(fadeOut, fadeIn);
        if (black > 0)
        {
            using var veil = new SKPaint { Color = new SKColor(0, 0, 0, (byte)(255 * Smooth(black))) };
            canvas.DrawRect(0, 0, Width, Height, veil);
        }
    }

    private static void DrawStars(SKCanvas canvas, float t)
    {
        // The same seed on each frame puts the stars back in the same places. Each star takes four
        // numbers in a fixed order (x, y, phase, radius); an extra draw would shift all the stars
        // after it.
        var rng = new Rng(7);
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 70; i++)
        {
            var x = (float)(rng.Next() * Width);
            var y = (float)(rng.Next() * Height * 0.7);
            var phase = (float)(rng.Next() * MathF.PI * 2);
            var twinkle = 0.5f + (0.5f * MathF.Sin((t * 2.2f) + phase));
            paint.Color = new SKColor(0xff, 0xf4, 0xe8, (byte)(60 + (140 * twinkle)));
            canvas.DrawCircle(x, y, 0.6f + (float)(rng.Next() * 1.1), paint);
        }
    }

    private static void DrawPetals(SKCanvas canvas, float t)
    {
        var rng = new Rng(11);
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 18; i++)
        {
            var x0 = (float)(rng.Next() * Width);
            var speed = 26 + (float)(rng.Next() * 30);
            // Wraps over 680 units, from -20 to 660, so a petal is fully off the bottom before it
            // returns above the top. Starting at 600 with speed 40, at 3 s it is 720 % 680 - 20 =
            // 20.
            var y = ((float)(rng.Next() * Height) + (t * speed)) % (Height + 40) - 20;
            var x = x0 + (14 * MathF.Sin((t * 1.3f) + i));
            var size = 4 + (float)(rng.Next() * 5);
            paint.Color = new SKColor(0xf7, 0xb8, 0xcf, 170);
            // Save and Restore keep one petal's shift and turn from adding to the next one's.
            canvas.Save();
            canvas.Translate(x, y);
            canvas.RotateDegrees((t * 60) + (i * 37));
            canvas.DrawOval(0, 0, size, size * 0.55f, paint);
            canvas.Restore();
        }
    }

    /// <summary>A vine curling under the title, drawn up to <paramref name="grown"/> of its length, with rosebuds along it.</summary>
    private static void DrawVine(SKCanvas canvas, float grown)
    {
        if (grown <= 0)
        {
            return;
        }

        using var path = new SKPath();
        var y = Height * 0.6f;
        path.MoveTo(30, y + 10);
        // Two curves that meet at the middle of the picture, running from x = 30 to x = 330.
        path.CubicTo(100, y - 30, 140, y + 40, Width / 2f, y + 6);
        path.CubicTo(220, y - 28, 260, y + 36, Width - 30, y - 4);
        using var measure = new SKPathMeasure(path);
        using var part = new SKPath();
        measure.GetSegment(0, measure.Length * grown, part, true);
        using var stem = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.2f, StrokeCap = SKStrokeCap.Round, Color = new SKColor(0x9f, 0xc9, 0x9a, 220) };
        canvas.DrawPath(part, stem);
        using var bud = new SKPaint { IsAntialias = true, Color = new SKColor(0xe8, 0x6f, 0x98, 235) };
        for (var k = 1; k <= 5; k++)
        {
            // Buds sit at 1/6 to 5/6 of the full length. They are visited in order, so the first
            // one beyond the grown tip ends the loop.
            var at = k / 6f;
            if (at > grown)
            {
                break;
            }

            measure.GetPositionAndTangent(measure.Length * at, out var p, out _);
            // A bud opens while the vine grows another sixth, its radius going from 2 to 5. The
            // last bud, at 5/6, is therefore fully open just as the vine is complete.
            var open = Clamp01((grown - at) * 6);
            canvas.DrawCircle(p.X, p.Y - 4, 2 + (3 * open), bud);
        }
    }

    /// <summary>A soft swell on a major-seventh chord, then a rising bell arpeggio as the title appears.</summary>
    internal static Mix Soundtrack()
    {
        var mix = new Mix(Voices.Frames(Seconds), loop: false);
        // The pads share this generator and each draws its starting phases from it, so reordering
        // the chord changes the sound.
        var rng = new Rng(2024);
        foreach (var pitch in new[] { 53, 60, 64, 69 })
        {
            // Held for 4.8 s plus the pad's 1.2 s tail, so the chord ends at 6.0 s. The last
            // argument comes to 1, -1, 0 and -1 for the four pitches.
            mix.Add(Voices.Pad(Voices.Frequency(pitch), Seconds - 2.2, rng, attack: 1.8f), 0, 0.11f, (pitch % 3) - 1);
        }

        int[] arpeggio = [77, 81, 84, 88, 89, 88, 84];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            // The first bell starts with the title at 1.0 s and the seventh at 1.0 + 6 * 0.22 =
            // 2.32 s, while the last argument climbs from -1 to 1.
            mix.Add(Voices.Bell(Voices.Frequency(arpeggio[i]), 2.6, 3.5f), Voices.Frames(1.0 + (i * 0.22)), 0.16f, (i / 3f) - 1);
        }

        // A low bell marks the subtitle's entry at 2.6 s and has rung out by 6.1 s.
        mix.Add(Voices.Bell(Voices.Frequency(65), 3.5, 2.0f), Voices.Frames(2.6), 0.22f, 0);
        Reverb.Apply(mix, 2.6f);
        // The fade comes after the reverb so that it also covers the reverb's tail. It lasts 0.8
        // s, like the picture's closing fade.
        var fade = Voices.Frames(0.8);
        for (var i = 0; i < fade; i++)
        {
            // Counts back from the end: i = 0 is the last sample, with gain 0, and the gain rises
            // towards 1 at the fade's start.
            var g = i / (float)fade;
            mix.Left[mix.Frames - 1 - i] *= g;
            mix.Right[mix.Frames - 1 - i] *= g;
        }

        return mix;
    }

    /// <summary>
    /// Falls back from the named family to a font that has a Korean syllable, then to the default,
    /// so a machine without the Noto fonts still gets a typeface.
    /// </summary>
    private static SKTypeface Typeface(string family, SKFontStyle style) =>
        SKFontManager.Default.MatchFamily(family, style)
        ?? SKFontManager.Default.MatchCharacter(null, style, ["ko"], '한')
        ?? SKTypeface.Default;

    private static float Clamp01(float x) => Math.Clamp(x, 0, 1);

    /// <summary>
    /// Eases 0..1 with a flat start and end: 0.25 gives about 0.16 and 0.5 stays 0.5. Clamp the
    /// input first, since 2 would give -4.
    /// </summary>
    private static float Smooth(float x) => x * x * (3 - (2 * x));
}
