/*
 * Paints a home-screen banner of 640 × 240 and returns its bytes. Paint first settles a headline
 * and a scene: Theme finds both from the name, by word, by number or by hash, and a title that is
 * not blank then takes over. Draw lays the picture down in order: a band of the scene's full-stage
 * background, a dark veil for the text, flowers, the headline and the frame. The name also seeds
 * the random details.
 */
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>Home-screen news banners: a strip of the house with a headline in Korean.</summary>
internal static class Banners
{
    public const int Width = 640;
    public const int Height = 240;

    /// <summary>
    /// Searched from top to bottom, and the first word the name contains wins, so the order is a
    /// ranking: "coin-event" gets the coin headline, not the event one.
    /// </summary>
    private static readonly (string Word, string Headline, string Scene)[] Themes =
    [
        ("coin", "무료 코인 이벤트", "ballroom_night"),
        ("event", "특별 이벤트 진행 중", "garden_dusk"),
        ("costume", "새 의상 출시", "rose_garden_day"),
        ("dress", "새 의상 출시", "rose_garden_day"),
        ("episode", "새 에피소드 업데이트", "library_night"),
        ("update", "업데이트 안내", "hall_day"),
        ("notice", "공지사항", "terrace_dusk"),
        ("gallery", "갤러리 업데이트", "corridor_night"),
    ];

    private static readonly (string Headline, string Scene)[] ByNumber =
    [
        ("브라이어홀에 오신 것을 환영합니다", "manor_dusk"),
        ("봄맞이 티파티 의상 출시", "rose_garden_day"),
        ("새 에피소드 업데이트 안내", "library_night"),
        ("무료 코인 이벤트", "ballroom_night"),
        ("달빛 무도회 초대장", "ballroom_dusk"),
        ("정원의 비밀을 찾아서", "garden_dusk"),
    ];

    public static byte[] Paint(string name, string? title)
    {
        var (headline, scene) = Theme(name);
        if (!string.IsNullOrWhiteSpace(title))
        {
            headline = title.Trim();
            // The scene changes only when a place is found in the title; otherwise the one chosen
            // from the name stays behind the new headline.
            scene = Places.PlaceOf(title) is not null ? title : scene;
        }

        return Fx.Render(Width, Height, c => Draw(c, name, headline, scene));
    }

    private static (string Headline, string Scene) Theme(string name)
    {
        // The extension is dropped first, so a digit in it cannot count towards the banner's
        // number.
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
        // Digits from the whole stem are joined: "news-2" gives 2 and so the third entry, and
        // "news-8" gives 8 % 6 = 2, the same one. At most eight digits keep n within an int and
        // never negative, so the index is valid.
        if (digits.Length is > 0 and < 9 && int.TryParse(digits, out var n))
        {
            return ByNumber[n % ByNumber.Length];
        }

        // The remainder is taken while the hash is still unsigned, so the cast yields an index
        // from 0 to 5.
        return ByNumber[(int)(Rng.Hash(name) % (ulong)ByNumber.Length)];
    }

    private static void Draw(SKCanvas c, string name, string headline, string scene)
    {
        var rng = new Rng(name, "banner");
        // A band through the middle of the scene, scaled to the banner's width.
        using (var bitmap = new SKBitmap(new SKImageInfo(Backgrounds.Width, Backgrounds.Height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var sc = new SKCanvas(bitmap))
            {
                // The salt holds the banner's name, so two banners of one scene can differ in
                // their random details.
                Backgrounds.Draw(sc, scene, "banner:" + name);
            }

            using var image = SKImage.FromBitmap(bitmap);
            // 720 × 240 / 640 = 270, so the band has the banner's own proportions and is not
            // stretched; it runs from y 460.8 to 730.8 of the background.
            var bandH = Backgrounds.Width * Height / (float)Width;
            var top = Backgrounds.Height * 0.36f;
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImage(image, new SKRect(0, top, Backgrounds.Width, top + bandH), new SKRect(0, 0, Width, Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }

        // A plum veil on the left carries the text.
        using (var veil = new SKPaint { Shader = Fx.Linear(0, 0, Width, 0, [Pal.A(Pal.PlumDeep, 0.82f), Pal.A(Pal.Plum, 0.45f), Pal.A(Pal.Plum, 0)], [0f, 0.5f, 0.8f]) })
        {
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

        var face = Fonts.Serif;
        var size = 46f;
        var max = Width * 0.68f;
        var width = Fx.TextWidth(headline, face, size);
        // The headline may be 435.2 wide. One that measures 500 at size 46 is shrunk to about 40;
        // a shorter one stays at 46.
        if (width > max)
        {
            size *= max / width;
        }

        // The blurred dark copy goes first, 3 pixels lower, so the gradient text lies on top of
        // it.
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
            c.DrawLine(42, 160, 42 + Math.Min(Fx.TextWidth(headline, face, size), max), 160, rule);
        }

        using (var small = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.RoseGoldLight, 0.95f) })
        {
            Fx.Text(c, Skin.Title, 44, 74, Fonts.Serif, 24, small, SKTextAlign.Left);
        }

        // Gilt frame.
        using var frame = Fx.Stroke(Pal.RoseGold, 4);
        c.DrawRect(2, 2, Width - 4, Height - 4, frame);
        using var fine = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.6f), 1.2f);
        c.DrawRect(10, 10, Width - 20, Height - 20, fine);
    }
}
