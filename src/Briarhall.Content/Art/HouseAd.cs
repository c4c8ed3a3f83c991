/*
 * Builds the banner's two pieces: a small JSON text that names the picture and its link, and the
 * picture itself, drawn in layers from background to frame. The Rng is seeded with fixed words, so
 * the random ivy does not depend on any input.
 */
using System.Text.Json;
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// The house advertisement the game's bottom banner shows: "ads/bottom.json" names the picture and
/// the link, the picture stands beside it. The banner's shape is the standard 320 × 50.
/// </summary>
internal static class HouseAd
{
    public const string Unit = "bottom";
    public const string Picture = "house_bottom.png";
    public const string Link = "https://plumgate.example/briarhall";
    /// <summary>
    /// Three times 320 × 50 on both sides, so the proportions hold only if both change together.
    /// </summary>
    public const int Width = 960;
    public const int Height = 150;

    /// <summary>
    /// The anonymous type's member names become the JSON keys unchanged, so renaming them changes
    /// the format.
    /// </summary>
    public static byte[] Definition() => JsonSerializer.SerializeToUtf8Bytes(new { picture = Picture, link = Link });

    public static byte[] Paint() => Fx.Render(Width, Height, Draw);

    private static void Draw(SKCanvas c)
    {
        var rng = new Rng("house-ad", "banner");
        using (var bg = new SKPaint { Shader = Fx.Linear(0, 0, Width, 0, [Pal.PlumDeep, Pal.Plum, Pal.RoseDeep]) })
        {
            c.DrawRect(0, 0, Width, Height, bg);
        }

        for (var i = 0; i < 3; i++)
        {
            // Each strand starts 10 pixels beyond the right edge and ends between x 700 and 840.
            Fx.IvyStrand(c, rng, new SKPoint(Width + 10, rng.Range(-10, 40)), new SKPoint(Width - rng.Range(120, 260), rng.Range(90, 150)), 14, Pal.Sage, 6);
        }

        Fx.Rose(c, 70, 75, 42, Pal.Rose, rng);
        Fx.Rose(c, 118, 40, 22, Pal.Blush, rng);
        Fx.Rose(c, Width - 60, 48, 28, Pal.RoseDeep, rng);

        using (var ivory = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 40, 0, 100, [Pal.Ivory, Pal.RoseGoldLight]) })
        {
            Fx.Text(c, "달빛 편지: 새 이야기가 도착했어요", 170, 86, Fonts.Serif, 46, ivory, SKTextAlign.Left);
        }

        using (var small = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.RoseGoldLight, 0.95f) })
        {
            Fx.Text(c, "지금 만나러 가기 ›", 172, 128, Fonts.Serif, 26, small, SKTextAlign.Left);
        }

        using var frame = Fx.Stroke(Pal.RoseGold, 4);
        // A stroke is centred on its line, so an inset of 2 keeps all 4 pixels inside the picture.
        c.DrawRect(2, 2, Width - 4, Height - 4, frame);
    }
}
