/*
 * Covers pictures handed in as files under art/<kind>/<name> that replace painted ones. One test
 * runs a whole build and follows the replacements into bundles, gallery, skin and thumbnails; the
 * others call ArtistPictures directly. There, Load refuses broken or misplaced files, Apply swaps
 * in a file that fits or returns the painted picture, and CheckAllUsed comes last, to report a
 * file that replaced nothing. Each test works in its own temporary folder.
 */
using Briarhall.Content.Art;
using Briarhall.Content.Pipeline;
using Briarhall.Content.Sources;
using Briarhall.Platform.Assets;
using SkiaSharp;

namespace Briarhall.Content.Tests;

public sealed class ArtistPicturesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each gets an empty folder, and Dispose removes it
    /// even when the test fails.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("briarhall-art-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A flat picture of one colour; an opaque one is stored without an alpha channel, as a stage picture is.</summary>
    private static byte[] Flat(int width, int height, SKColor colour, bool opaque = false)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul));
        bitmap.Erase(colour);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An SVG of the given shape: a teal field with a gold disc in the middle.</summary>
    private static string Svg(int width, int height) => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}">
          <rect width="{width}" height="{height}" fill="#108080"/>
          <circle cx="{width / 2}" cy="{height / 2}" r="{height / 4}" fill="#e0b020"/>
        </svg>
        """;

    private static (int Width, int Height) SizeOf(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png);
        return (bitmap.Width, bitmap.Height);
    }

    /// <summary>
    /// Takes x and y as fractions of the size, from 0 up to but not including 1, so one call works
    /// at any resolution: 0.5, 0.5 is the middle.
    /// </summary>
    private static SKColor At(byte[] png, double x, double y)
    {
        using var bitmap = SKBitmap.Decode(png);
        return bitmap.GetPixel((int)(bitmap.Width * x), (int)(bitmap.Height * y));
    }

    /// <summary>
    /// Adds up the differences of the three colour channels and ignores alpha. The slack allows for
    /// lossy storage: (230, 20, 200) against (226, 24, 207) gives 4 + 4 + 7 = 15 and passes.
    /// </summary>
    private static bool Near(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 24;

    private void Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private void Put(string relative, string text) => Put(relative, System.Text.Encoding.UTF8.GetBytes(text));

    [Fact]
    public void HandedInPicturesTakeThePaintedOnesPlaceEverywhereTheyGo()
    {
        var content = Path.Combine(_root, "content");
        SmallContent.Write(content);
        var magenta = new SKColor(230, 20, 200);
        // The sizes are measured from the painted pictures rather than written down, so the
        // replacements still fit if a painted size changes.
        var background = SizeOf(Painter.Background("hall_day"));
        var preview = SizeOf(Painter.Preview("pre_gate"));
        var skin = Painter.InterfaceSkin()[0];
        var thumb = SizeOf(Painter.WardrobeThumb("A_2_p"));
        var banner = ContentSources.Load(content).News[0].Banner;
        Put("content/art/background/hall_day.png", Flat(background.Width, background.Height, magenta));
        // Half the painted size but the same shape, so the build has to draw it larger; the size
        // checks on the gallery and bundle pictures below prove that it did.
        Put("content/art/preview/pre_gate.svg", Svg(preview.Width / 2, preview.Height / 2));
        Put($"content/art/ui/{skin.Name}.png", Flat(SizeOf(skin.Png).Width, SizeOf(skin.Png).Height, magenta));
        Put("content/art/mymaid/A_2_p.png", Flat(thumb.Width, thumb.Height, magenta));

        // A wrong size stops the build, naming the file; the rest of the tree is not touched.
        var wrongBanner = "content/art/banner/" + Path.GetFileNameWithoutExtension(banner) + ".png";
        Put(wrongBanner, Flat(40, 40, magenta));
        var output = Path.Combine(_root, "out");
        // The failure may arrive alone or wrapped in an AggregateException, so any exception type
        // is accepted and the next line gathers the messages from either form.
        var failed = Assert.ThrowsAny<Exception>(() => new ContentBuilder(content, output).Build());
        var message = failed is AggregateException all ? string.Join("\n", all.Flatten().InnerExceptions.Select(e => e.Message)) : failed.Message;
        Assert.Contains("art/banner/", message, StringComparison.Ordinal);
        Assert.Contains("40×40", message, StringComparison.Ordinal);
        // Nothing had been built before, so a refused build must not leave even an empty output
        // folder.
        Assert.False(Directory.Exists(output));

        // The wrong banner has to go before the stamp is taken and the build is run again, or that
        // build would fail in the same way.
        File.Delete(Path.Combine(_root, wrongBanner));
        var stampBefore = BuildStamp.Compute(content);
        new ContentBuilder(content, output).Build();
        string Out(string relative) => Path.Combine(output, relative);

        // The background in its bundle, the preview in its bundle and in the gallery, the skin, the thumbnail.
        var bundle = AssetBundle.Load("m-1-background", File.ReadAllBytes(Out("host/assets/m-1/m-1-background")));
        var packed = bundle.LoadSprite("hall_day")!;
        Assert.Equal(background, (packed.Width, packed.Height));
        var gallery = File.ReadAllBytes(Out("host/preview/pre_gate.png"));
        Assert.Equal(preview, SizeOf(gallery));
        // The middle must be the gold of the disc and a point 5% in from the corner the teal of
        // the field, which shows that the SVG was really drawn and not just sized.
        Assert.True(Near(At(gallery, 0.5, 0.5), new SKColor(0xe0, 0xb0, 0x20)) && Near(At(gallery, 0.05, 0.05), new SKColor(0x10, 0x80, 0x80)));
        var subimg = AssetBundle.Load("prologue-subimg", File.ReadAllBytes(Out("host/assets/prologue/prologue-subimg"))).LoadSprite("pre_gate")!;
        Assert.Equal(preview, (subimg.Width, subimg.Height));
        foreach (var file in new[] { $"app/ui/{skin.Name}.png", "host/mymaid/A_2_p.png" })
        {
            Assert.True(Near(At(File.ReadAllBytes(Out(file)), 0.5, 0.5), magenta), file);
        }

        var pixels = packed.Pixels;
        // Pixels are four bytes each, row after row. For 720×1280 the middle is (640 × 720 + 360)
        // × 4 = 1844640, and the three bytes from there are red, green and blue.
        var middle = ((packed.Height / 2 * packed.Width) + (packed.Width / 2)) * 4;
        Assert.True(Near(new SKColor(pixels[middle], pixels[middle + 1], pixels[middle + 2]), magenta));

        // A new picture is a new build: the stamp takes the art folder in.
        Put("content/art/mymaid/A_2_p.png", Flat(thumb.Width, thumb.Height, SKColors.White));
        // Only the colour of one file changed, not its name or size, so the stamp has to depend on
        // the contents of the art files.
        Assert.NotEqual(stampBefore, BuildStamp.Compute(content));
    }

    /// <summary>
    /// Each file entry is "path:kind", where kind is good, cut, svg or text, or else is itself the
    /// text to write. The last value is a piece of the message the refusal must contain.
    /// </summary>
    public static TheoryData<string, string[], string> Faults => new()
    {
        { "not a PNG", ["art/background/hall_day.png:text"], "art/background/hall_day.png: not a PNG" },
        { "cut short", ["art/background/hall_day.png:cut"], "art/background/hall_day.png: a PNG" },
        { "a broken SVG", ["art/preview/pre_gate.svg:<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\""], "art/preview/pre_gate.svg: an SVG that cannot be read" },
        { "an unknown kind", ["art/portraits/hall_day.png:good"], "art/portraits/hall_day.png: a picture goes in art/<kind>/<name>.png" },
        { "a JPEG", ["art/background/hall_day.jpg:good"], "art/background/hall_day.jpg: a picture goes in" },
        { "two files for one picture", ["art/background/hall_day.png:good", "art/background/hall_day.svg:svg"], "art/background/hall_day.svg: art/background/hall_day.png replaces the same picture" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void BrokenOrMisplacedFilesAreRefusedWhenTheSourcesAreRead(string what, string[] files, string message)
    {
        var good = Flat(64, 36, SKColors.Teal);
        foreach (var entry in files)
        {
            // Splits at the first colon only, because the broken SVG text has a colon of its own
            // in its namespace.
            var (path, kind) = (entry[..entry.IndexOf(':', StringComparison.Ordinal)], entry[(entry.IndexOf(':', StringComparison.Ordinal) + 1)..]);
            switch (kind)
            {
                case "good": Put(path, good); break;
                // Half the file keeps the PNG signature, so it is recognised as a PNG and fails
                // later, on the missing data. That is why its message differs from the plain-text
                // case.
                case "cut": Put(path, good[..(good.Length / 2)]); break;
                case "svg": Put(path, Svg(64, 36)); break;
                case "text": Put(path, "a picture, honestly"); break;
                default: Put(path, kind); break;
            }
        }

        var e = Assert.Throws<ContentSourceException>(() => ArtistPictures.Load(_root));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void APictureMustFitTheOneItReplacesAndNameOne()
    {
        Put("art/background/a.png", Flat(64, 36, SKColors.Teal));
        Put("art/background/b.svg", Svg(640, 360));
        Put("art/background/c.svg", Svg(400, 400));
        Put("art/still/misspelt.png", Flat(8, 8, SKColors.Teal));
        var art = ArtistPictures.Load(_root);
        // At 128×72 the painted picture has the 16:9 shape of a (64×36) and b (640×360), but not
        // of the square c.
        var painted = Flat(128, 72, SKColors.Black);

        // A PNG at another size is refused; an SVG of the same shape is drawn at the painted size.
        var e = Assert.Throws<ContentSourceException>(() => art.Apply("background", "a", () => painted));
        // The shape matches and the PNG is still refused: a PNG must have the exact size, and just
        // an SVG may be scaled.
        Assert.Equal("art/background/a.png: is 64×36; the picture it replaces is 128×72", e.Message);
        Assert.Equal((128, 72), SizeOf(art.Apply("background", "b", () => painted)));
        Assert.Contains("art/background/c.svg: is 400×400, not the shape", Assert.Throws<ContentSourceException>(() => art.Apply("background", "c", () => painted)).Message, StringComparison.Ordinal);
        // With no file for the name, Apply hands back the very array the painter returned.
        Assert.Same(painted, art.Apply("background", "no such file", () => painted));

        // In place of a picture that fills the stage, the whole picture must be covered; it is
        // then stored without an alpha channel like the painted one.
        Put("art/preview/full.svg", Svg(64, 36));
        // The rectangle covers 40 of the 64 columns, so the right-hand 24 stay transparent.
        Put("art/preview/holed.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="36"><rect width="40" height="36" fill="#108080"/></svg>""");
        // A second Load is needed to pick up the two files just written. It also leaves the first
        // object's record of used pictures alone for the last check.
        var stage = ArtistPictures.Load(_root);
        // This painted picture has no alpha channel, and that is what makes Apply demand full
        // cover from its replacement.
        var opaque = Flat(128, 72, SKColors.Black, opaque: true);
        // The codec reports the alpha type recorded in the encoded file itself, without decoding
        // the pixels.
        using (var codec = SKCodec.Create(new SKMemoryStream(stage.Apply("preview", "full", () => opaque))))
        {
            Assert.Equal(SKAlphaType.Opaque, codec.Info.AlphaType);
        }

        var holed = Assert.Throws<ContentSourceException>(() => stage.Apply("preview", "holed", () => opaque));
        Assert.StartsWith("art/preview/holed.svg: ", holed.Message, StringComparison.Ordinal);
        Assert.EndsWith("a picture that fills the stage must cover every pixel", holed.Message, StringComparison.Ordinal);

        // The still picture replaced nothing.
        var unused = Assert.Throws<ContentSourceException>(art.CheckAllUsed);
        Assert.StartsWith("art/still/misspelt.png: no painted picture of that name", unused.Message, StringComparison.Ordinal);
    }
}
