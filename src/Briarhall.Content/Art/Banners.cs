/*
 * Turns a banner's name into a headline and a scene, then paints them as one 640 × 240 strip. Both
 * public methods go through Theme for the choice and Draw for the picture, and Draw seeds its
 * randomness from the name, so repeated calls place the flowers alike. Draw works from back to
 * front: scene, veil, flowers, text, frame; moving a step changes what covers what.
 */
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// Home-screen news banners: a strip of the house with a headline, in Korean, and in Japanese on the
/// banner's Japanese form (the same picture, the same seed, only the words differ).
/// </summary>
internal static class Banners
{
    public const int Width = 640;
    public const int Height = 240;

    /// <summary>
    /// Searched from the top and the first word found wins, so "coin-event" gets the coin headline.
    /// Words must be lower case, since they are compared exactly with a lowered name.
    /// </summary>
    private static readonly (string Word, Headline Headline, string Scene)[] Themes =
    [
        ("coin", new("무료 코인 이벤트", "無料コインイベント"), "ballroom_night"),
        ("event", new("특별 이벤트 진행 중", "特別イベント開催中"), "garden_dusk"),
        ("costume", new("새 의상 출시", "新しい衣装が登場"), "rose_garden_day"),
        ("dress", new("새 의상 출시", "新しい衣装が登場"), "rose_garden_day"),
        ("episode", new("새 에피소드 업데이트", "新エピソード配信"), "library_night"),
        ("update", new("업데이트 안내", "アップデートのお知らせ"), "hall_day"),
        ("notice", new("공지사항", "お知らせ"), "terrace_dusk"),
        ("gallery", new("갤러리 업데이트", "ギャラリー更新"), "corridor_night"),
    ];

    /// <summary>
    /// Picked by position: "news-2" takes the third entry and "news-7" wraps round to the second.
    /// Adding or moving entries changes the look of existing banners.
    /// </summary>
    private static readonly (Headline Headline, string Scene)[] ByNumber =
    [
        (new("브라이어홀에 오신 것을 환영합니다", "ブライアホールへようこそ"), "manor_dusk"),
        (new("봄맞이 티파티 의상 출시", "春のティーパーティー衣装が登場"), "rose_garden_day"),
        (new("새 에피소드 업데이트 안내", "新エピソード配信のお知らせ"), "library_night"),
        (new("무료 코인 이벤트", "無料コインイベント"), "ballroom_night"),
        (new("달빛 무도회 초대장", "月明かりの舞踏会への招待状"), "ballroom_dusk"),
        (new("정원의 비밀을 찾아서", "庭園の秘密を探して"), "garden_dusk"),
    ];

    public static byte[] Paint(string name, string? title)
    {
        var (headline, scene) = Theme(name);
        if (!string.IsNullOrWhiteSpace(title))
        {
            // A title that names a place also chooses the scene; any other title changes only the
            // words.
            scene = Places.PlaceOf(title) is not null ? title : scene;
            return Fx.Render(Width, Height, c => Draw(c, name, title.Trim(), Fonts.Serif, scene));
        }

        return Fx.Render(Width, Height, c => Draw(c, name, headline.Ko, Fonts.Serif, scene));
    }

    /// <summary>The Japanese form of the banner <see cref="Paint"/> draws from the name alone.</summary>
    public static byte[] PaintJapanese(string name)
    {
        var (headline, scene) = Theme(name);
        return Fx.Render(Width, Height, c => Draw(c, name, headline.Jp, Fonts.SerifJapanese, scene));
    }

    private static (Headline Headline, string Scene) Theme(string name)
    {
        var stem = Path.GetFileNameWithoutExtension(name).ToLowerInvariant();
        foreach (var (word, headline, scene) in Themes)
        {
            if (stem.Contains(word, StringComparison.Ordinal))
            {
                return (headline, scene);
            }
        }

        // "news-2" and the like: the number picks a theme, so the news row keeps its look.
        var digits = new string(stem.Where(char.IsAsciiDigit).ToArray());
        // Digits are joined from the whole stem, so "news-1-2" counts as 12 and takes entry 0. At
        // most eight digits always fit an int; longer runs, or none, fall through to the hash.
        if (digits.Length is > 0 and < 9 && int.TryParse(digits, out var n))
        {
            return ByNumber[n % ByNumber.Length];
        }

        // Hashes the full name, with its case and extension, and takes the remainder while still
        // unsigned, so the index cannot be negative.
        return ByNumber[(int)(Rng.Hash(name) % (ulong)ByNumber.Length)];
    }

    private static void Draw(SKCanvas c, string name, string headline, SKTypeface face, string scene)
    {
        // The ivy and roses share this generator in turn, so an extra draw from it shifts
        // everything painted after.
        var rng = new Rng(name, "banner");
        // A band through the middle of the scene, scaled to the banner's width.
        using (var bitmap = new SKBitmap(new SKImageInfo(Backgrounds.Width, Backgrounds.Height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var sc = new SKCanvas(bitmap))
            {
                // The scene is painted at its full 720 × 1280 size, because its layout is made for
                // that, and only then cropped.
                Backgrounds.Draw(sc, scene, "banner:" + name);
            }

            using var image = SKImage.FromBitmap(bitmap);
            // 720 * 240 / 640 gives a band 270 high, the banner's own proportions, so the scene
            // shrinks without distortion. It runs from 460.8 to 730.8 down the scene.
            var bandH = Backgrounds.Width * Height / (float)Width;
            var top = Backgrounds.Height * 0.36f;
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImage(image, new SKRect(0, top, Backgrounds.Width, top + bandH), new SKRect(0, 0, Width, Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }

        // A plum veil on the left carries the text.
        using (var veil = new SKPaint { Shader = Fx.Linear(0, 0, Width, 0, [Pal.A(Pal.PlumDeep, 0.82f), Pal.A(Pal.Plum, 0.45f), Pal.A(Pal.Plum, 0)], [0f, 0.5f, 0.8f]) })
        {
            // The veil fades out at 0.8 of the width, 512 pixels, beyond the 477 where the longest
            // headline ends.
            c.DrawRect(0, 0, Width, Height, veil);
        }

        // Roses and ivy in the right-hand corner.
        for (var i = 0; i < 4; i++)
        {
            Fx.IvyStrand(c, rng, new SKPoint(Width + 10, rng.Range(-10, 60)), new SKPoint(Width - rng.Range(80, 200), rng.Range(120, 250)), 16, Pal.Sage, 7);
        }

        Fx.Rose(c, Width - 40, 40, 34, Pal.Rose, rng);
        Fx.Rose(c, Width - 90, 18, 22, Pal.Blush, rng);
        Fx.Rose(c, Width - 22, 110, 24, Pal.RoseDeep, rng);

        var size = 46f;
        var max = Width * 0.68f;
        var width = Fx.TextWidth(headline, face, size);
        // Only shrinks: a headline 544 wide at size 46 is scaled by 435.2 / 544 to size 36.8.
        if (width > max)
        {
            size *= max / width;
        }

        using (var shadow = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.8f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            Fx.Text(c, headline, 42, 136 + 3, face, size, shadow, SKTextAlign.Left);
        }

        using (var ivory = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 100, 0, 140, [Pal.Ivory, Pal.RoseGoldLight]) })
        {
            Fx.Text(c, headline, 42, 136, face, size, ivory, SKTextAlign.Left);
        }

        using (var rule = Fx.Stroke(Pal.RoseGold, 2))
        {
            // Measured again because width still holds the measure at size 46, before any
            // shrinking.
            c.DrawLine(42, 160, 42 + Math.Min(Fx.TextWidth(headline, face, size), max), 160, rule);
        }

        using (var small = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.RoseGoldLight, 0.95f) })
        {
            Fx.Text(c, Skin.Title, 44, 74, Fonts.Serif, 24, small, SKTextAlign.Left);
        }

        // Gilt frame.
        using var frame = Fx.Stroke(Pal.RoseGold, 4);
        // A stroke straddles its line, so insetting by half its 4 pixels keeps the whole frame on
        // the canvas.
        c.DrawRect(2, 2, Width - 4, Height - 4, frame);
        using var fine = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.6f), 1.2f);
        c.DrawRect(10, 10, Width - 20, Height - 20, fine);
    }
}

/// <summary>A banner's headline in both languages.</summary>
internal readonly record struct Headline(string Ko, string Jp);
