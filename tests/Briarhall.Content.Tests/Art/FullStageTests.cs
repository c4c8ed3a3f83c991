using Briarhall.Content.Art;
using Briarhall.Content.Pipeline;
using SkiaSharp;

namespace Briarhall.Content.Tests.Art;

public sealed class FullStageTests
{
    private static void Fill(SKCanvas c, float left, float top, float right, float bottom, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawRect(new SKRect(left, top, right, bottom), p);
    }

    public static TheoryData<string, Action<SKCanvas>, string?> Paintings => new()
    {
        { "covered", c => Fill(c, 0, 0, 72, 128, SKColors.Ivory), null },
        // Two antialiased shapes meeting a quarter into a pixel leave that column short of opaque.
        { "a seam where two shapes meet", c => { Fill(c, 0, 0, 36.25f, 128, SKColors.Ivory); Fill(c, 36.25f, 0, 72, 128, SKColors.Ivory); }, null },
        { "a band between sky and lawn", c => { Fill(c, 0, 0, 72, 60, SKColors.SkyBlue); Fill(c, 0, 70, 72, 128, SKColors.OliveDrab); }, "720 pixels at rows 60–69" },
        { "a veil over nothing", c => Fill(c, 0, 0, 72, 128, SKColors.Black.WithAlpha(150)), "9216 pixels at rows 0–127" },
        { "nothing at all", _ => { }, "(alpha 0–0)" },
    };

    [Theory]
    [MemberData(nameof(Paintings))]
    public void Holes_fail_the_picture_and_seams_are_laid_on_black_in_an_opaque_picture(string what, Action<SKCanvas> paint, string? hole)
    {
        if (hole is not null)
        {
            var e = Assert.Throws<InvalidOperationException>(() => FullStage.Render(72, 128, paint));
            Assert.Contains(hole, e.Message, StringComparison.Ordinal);
            return;
        }

        var png = FullStage.Render(72, 128, paint);
        using var codec = SKCodec.Create(new MemoryStream(png));
        using var bitmap = SKBitmap.Decode(png);

        Assert.Equal(SKAlphaType.Opaque, codec.Info.AlphaType);
        Assert.Equal(SKColors.Ivory, bitmap.GetPixel(10, 10));
        if (what == "a seam where two shapes meet")
        {
            // The seam column keeps its colour, darkened by the black it now lies on.
            Assert.InRange(bitmap.GetPixel(36, 64).Red, 200, 250);
        }
    }

    [Fact]
    public void The_garden_and_the_lake_are_painted_to_every_edge_and_pack_as_jpegs()
    {
        // The garden once left a band between its sky and its lawn, and the lake's mirrored sky stopped short of the bottom.
        foreach (var png in new[] { Painter.Background("garden_night"), Painter.RoomBackground("b_6") })
        {
            Assert.Equal([0xFF, 0xD8, 0xFF], PictureCompression.ForBundle(png).AsSpan(0, 3).ToArray());
        }
    }
}
