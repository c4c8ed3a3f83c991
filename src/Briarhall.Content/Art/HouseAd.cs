using System.Text.Json;
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// The house advertisement the game's bottom banner shows: "ads/bottom.json" names the picture and
/// the link, the picture stands beside it. The banner's shape is the standard 320 × 50. Its Japanese
/// form, "ads/bottom_jp.json", names a picture with the same look and Japanese words.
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

    private static readonly Words Korean = new("달빛 편지: 새 이야기가 도착했어요", "지금 만나러 가기 ›");
    private static readonly Words Japanese = new("月明かりの手紙：新しい物語が届きました", "今すぐ会いに行く ›");

    /// <summary>The unit's definition and picture files under "ads/", with their bytes, Korean first.</summary>
    public static IEnumerable<(string File, Func<byte[]> Make)> Files()
    {
        foreach (var japanese in new[] { false, true })
        {
            var unit = japanese ? JapaneseForm.Of(Unit) : Unit;
            var picture = japanese ? JapaneseForm.Of(Picture) : Picture;
            yield return (unit + ".json", () => JsonSerializer.SerializeToUtf8Bytes(new { picture, link = Link }));
            yield return (picture, () => Paint(japanese));
        }
    }

    public static byte[] Paint(bool japanese) => Fx.Render(Width, Height, c => Draw(c, japanese ? Japanese : Korean, japanese ? Fonts.SerifJapanese : Fonts.Serif));

    private static void Draw(SKCanvas c, Words words, SKTypeface face)
    {
        var rng = new Rng("house-ad", "banner");
        using (var bg = new SKPaint { Shader = Fx.Linear(0, 0, Width, 0, [Pal.PlumDeep, Pal.Plum, Pal.RoseDeep]) })
        {
            c.DrawRect(0, 0, Width, Height, bg);
        }

        for (var i = 0; i < 3; i++)
        {
            Fx.IvyStrand(c, rng, new SKPoint(Width + 10, rng.Range(-10, 40)), new SKPoint(Width - rng.Range(120, 260), rng.Range(90, 150)), 14, Pal.Sage, 6);
        }

        Fx.Rose(c, 70, 75, 42, Pal.Rose, rng);
        Fx.Rose(c, 118, 40, 22, Pal.Blush, rng);
        Fx.Rose(c, Width - 60, 48, 28, Pal.RoseDeep, rng);

        // A longer headline is made smaller to end where the Korean one does, by the rose on the right.
        const float room = 710;
        var size = Math.Min(46f, 46f * room / Fx.TextWidth(words.Headline, face, 46));
        using (var ivory = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, 40, 0, 100, [Pal.Ivory, Pal.RoseGoldLight]) })
        {
            Fx.Text(c, words.Headline, 170, 86, face, size, ivory, SKTextAlign.Left);
        }

        using (var small = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.RoseGoldLight, 0.95f) })
        {
            Fx.Text(c, words.Call, 172, 128, face, 26, small, SKTextAlign.Left);
        }

        using var frame = Fx.Stroke(Pal.RoseGold, 4);
        c.DrawRect(2, 2, Width - 4, Height - 4, frame);
    }

    private readonly record struct Words(string Headline, string Call);
}
