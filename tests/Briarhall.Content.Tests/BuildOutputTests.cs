/*
 * Inspects the files of a finished build made from a small set of sources: asset bundles, gallery
 * and wardrobe pictures, banners, the intro video, the house ad and the seed data. The
 * SmallContent fixture is created once and shared by the whole class, so the tests must only read
 * from it. Most checks compare two outputs that have to agree, such as a bundle with the gallery,
 * or a Korean picture with its Japanese form.
 */
using System.Text.Json;
using Briarhall.Platform.Assets;
using SkiaSharp;

namespace Briarhall.Content.Tests;

public sealed class BuildOutputTests(SmallContent content) : IClassFixture<SmallContent>
{
    /// <summary>A bundle as the asset host serves it: the test folder falls back on the live one.</summary>
    private AssetBundle Bundle(string folder, string key, string suffix)
    {
        // The key appears twice, as folder and as start of the file name:
        // host/assets/m-1/m-1-background.
        var path = content.OutPath($"host/{folder}/{key}/{key}{suffix}");
        // A test bundle exists only where it differs from the live one, so a missing file here is
        // normal and means the live bundle applies.
        if (folder == "assets_test" && !File.Exists(path))
        {
            path = content.OutPath($"host/assets/{key}/{key}{suffix}");
        }

        return AssetBundle.Load(key + suffix, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("m-1", "-background", true)]
    [InlineData("m-1", "-backsound", true)]
    [InlineData("m-1", "-subimg", false)]
    [InlineData("prologue", "-backsound", false)]
    [InlineData("prologue", "-background", false)]
    public void TheTestFolderHoldsOnlyBundlesThatDifferFromTheLiveOnes(string key, string suffix, bool differs)
    {
        var test = content.OutPath($"host/assets_test/{key}/{key}{suffix}");
        Assert.Equal(differs, File.Exists(test));
        Assert.True(File.Exists(content.OutPath($"host/assets/{key}/{key}{suffix}")));
        if (differs)
        {
            // A copy identical to the live bundle would be wasted, so a file that is present must
            // also differ in content.
            Assert.NotEqual(File.ReadAllBytes(content.OutPath($"host/assets/{key}/{key}{suffix}")), File.ReadAllBytes(test));
        }
    }

    /// <summary>
    /// Each row gives the folder, key, suffix and complete list of names. An empty list still
    /// expects a bundle file, one with nothing in it, as Bundle reads the file in any case. The
    /// assets_test prologue row goes through the fallback to the live folder.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Bundles => new()
    {
        // Both languages' names; main episodes of one number share one key; the test episode stays out of "assets".
        { "assets", "prologue", "-background", ["gate_day"] },
        { "assets", "prologue", "-subimg", ["pre_gate"] },
        { "assets", "prologue", "-backsound", ["calm"] },
        { "assets", "prologue", "-effectsound", [] },
        { "assets", "m-1", "-background", ["garden_day", "hall_day", "ill_hall"] },
        { "assets", "m-1", "-subimg", ["key", "letter"] },
        { "assets", "m-1", "-backsound", ["happy"] },
        { "assets", "m-1", "-effectsound", ["door", "knock"] },
        { "assets", "s-1-5", "-background", ["ballroom_night"] },
        { "assets", "s-1-5", "-effectsound", ["이상한 소리"] },
        { "assets_test", "m-1", "-background", ["garden_day", "hall_day", "ill_hall", "secret_room"] },
        { "assets_test", "m-1", "-backsound", ["happy", "mystery"] },
        { "assets_test", "prologue", "-backsound", ["calm"] },
    };

    [Theory]
    [MemberData(nameof(Bundles))]
    public void EachBundleHoldsExactlyTheNamesItsScriptsUse(string folder, string key, string suffix, string[] names)
    {
        var bundle = Bundle(folder, key, suffix);

        // Both sides are sorted, so order inside the bundle is free, but a missing, extra or
        // repeated name fails.
        Assert.Equal(names.Order(StringComparer.Ordinal), bundle.AssetNames.Order(StringComparer.Ordinal));
        foreach (var name in names)
        {
            if (suffix is "-background" or "-subimg")
            {
                Assert.NotNull(bundle.LoadSprite(name));
                // Asking for a picture as a sound must give null rather than throw, and the name
                // must not be stored as both.
                Assert.Null(bundle.LoadAudioClip(name));
            }
            else
            {
                var clip = bundle.LoadAudioClip(name);
                Assert.NotNull(clip);
                Assert.True(clip.Length > 0.2, name);
            }
        }
    }

    [Fact]
    public void GalleryPicturesAreTheBundlesPictures()
    {
        var illust = File.ReadAllBytes(content.OutPath("host/illust/ill_hall.png"));
        var preview = File.ReadAllBytes(content.OutPath("host/preview/pre_gate.png"));

        // The same picture: the gallery keeps the PNG, a bundle may carry it as a JPEG.
        foreach (var (file, bundle, name) in new[] { (illust, Bundle("assets", "m-1", "-background"), "ill_hall"), (preview, Bundle("assets", "prologue", "-subimg"), "pre_gate") })
        {
            // A PNG starts with the byte 0x89 followed by the letters PNG, so this proves the
            // format without trusting the file name.
            Assert.True(file[0] == 0x89 && file.AsSpan(1, 3).SequenceEqual("PNG"u8), name);
            var gallery = Sprite.Decode(name, file)!;
            var packed = bundle.LoadSprite(name)!;
            Assert.Equal((gallery.Width, gallery.Height), (packed.Width, packed.Height));
            // Averages the difference over every byte of the pixels. Under 3 out of 255 leaves
            // room for JPEG loss but not for another picture. The size check before it must stay
            // first, as the index runs over both arrays together.
            Assert.True(gallery.Pixels.Select((v, i) => Math.Abs(v - packed.Pixels[i])).Average() < 3, name);
        }

        // hall_day is in the same bundle as ill_hall, yet a plain background must not reach the
        // gallery.
        Assert.False(File.Exists(content.OutPath("host/illust/hall_day.png")));
    }

    [Fact]
    public void TheAppListsExactlyTheGallerysPicturesByTab()
    {
        using var index = JsonDocument.Parse(File.ReadAllBytes(content.OutPath("app/gallery.json")));
        foreach (var (tab, folder) in new[] { ("illust", "host/illust"), ("preview", "host/preview") })
        {
            var served = Directory.GetFiles(content.OutPath(folder), "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
            // The folder listing is sorted but the index is not, so the index itself must be in
            // ordinal order as well as complete.
            Assert.Equal(served, index.RootElement.GetProperty(tab).EnumerateArray().Select(e => e.GetString()));
        }
    }

    [Fact]
    public void WardrobePicturesForEveryCatalogueItem()
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Source, "catalogue.json")));
        foreach (var item in catalogue.RootElement.GetProperty("items").EnumerateArray())
        {
            var id = item.GetProperty("item").GetString()!;
            Assert.NotNull(Sprite.Decode(id, File.ReadAllBytes(content.OutPath($"host/mymaid/{id}.png"))));
            if (item.GetProperty("category").GetString() == "background")
            {
                // b_0 is part of the app's own skin, while the other rooms are served by the host.
                // The check after the loop makes sure b_0 is not served a second time.
                var room = id == "b_0" ? "app/ui/b_0.png" : $"host/mymaid/bg/{id}.png";
                Assert.True(File.Exists(content.OutPath(room)), room);
            }
        }

        Assert.False(File.Exists(content.OutPath("host/mymaid/bg/b_0.png")));
    }

    [Fact]
    public void BannersAndIntroVideo()
    {
        foreach (var banner in new[] { "news-1.png", "news-2.png", "news-3.png" })
        {
            Assert.NotNull(Sprite.Decode(banner, File.ReadAllBytes(content.OutPath("banner/" + banner))));
        }

        var video = Platform.Video.VideoClip.Load("intro", File.ReadAllBytes(content.OutPath("app/video/intro.bvid")));
        Assert.InRange(video.Duration, 5, 10);
        Assert.NotNull(video.Audio);
        // The last argument is a number of decimals: both lengths are rounded to one place before
        // comparing, so 6.04 and 5.96 count as equal.
        Assert.Equal(video.Duration, video.Audio.Length, 1);
        // Takes a frame from the middle, which shows that decoding works beyond the first frame.
        var middle = video.DecodeFrame(video.FrameCount / 2)!;
        Assert.Equal((720, 1280), (video.Width, video.Height)); // the stage's own resolution, never upscaled
        Assert.Equal((video.Width, video.Height), (middle.Width, middle.Height));
    }

    [Theory]
    [InlineData("banner/news-1.png", "banner/news-1_jp.png")]
    [InlineData("banner/news-3.png", "banner/news-3_jp.png")]
    [InlineData("host/ads/house_bottom.png", "host/ads/house_bottom_jp.png")]
    public void PicturesWithWordsHaveAJapaneseFormWithTheSameLookAndOtherWords(string korean, string japanese)
    {
        using var ko = SKBitmap.Decode(File.ReadAllBytes(content.OutPath(korean)));
        using var jp = SKBitmap.Decode(File.ReadAllBytes(content.OutPath(japanese)));

        Assert.Equal((ko.Width, ko.Height), (jp.Width, jp.Height));
        // The words sit on the left; the roses and ivy at the right edge are the same picture.
        int Differ(int fromX, int toX) => Enumerable.Range(fromX, toX - fromX).Sum(x => Enumerable.Range(0, ko.Height).Count(y => ko.GetPixel(x, y) != jp.GetPixel(x, y)));
        // In the left half more pixels must differ than the picture is high, so a few stray pixels
        // are not enough. For a 640×240 banner that means over 240 of 76800. The last 24 columns
        // must match exactly.
        Assert.True(Differ(0, ko.Width / 2) > ko.Height, korean);
        Assert.Equal(0, Differ(ko.Width - 24, ko.Width));
    }

    [Fact]
    public void TheHouseAdHasAJapaneseUnitWithItsOwnPictureAndTheSameLink()
    {
        using var ko = JsonDocument.Parse(File.ReadAllBytes(content.OutPath("host/ads/bottom.json")));
        using var jp = JsonDocument.Parse(File.ReadAllBytes(content.OutPath("host/ads/bottom_jp.json")));

        Assert.Equal("house_bottom.png", ko.RootElement.GetProperty("picture").GetString());
        Assert.Equal("house_bottom_jp.png", jp.RootElement.GetProperty("picture").GetString());
        Assert.Equal(ko.RootElement.GetProperty("link").GetString(), jp.RootElement.GetProperty("link").GetString());
    }

    [Fact]
    public void SeedHoldsScriptsPreviewsCatalogueAndNews()
    {
        using var seed = JsonDocument.Parse(File.ReadAllBytes(content.OutPath("seed/seed.json")));
        var root = seed.RootElement;
        Assert.Equal(1, root.GetProperty("format").GetInt32());

        var scripts = root.GetProperty("scripts").EnumerateArray().ToList();
        Assert.Equal(10, scripts.Count);
        // Single also fails if the Korean prologue is missing or appears twice.
        var prologue = scripts.Single(s => s.GetProperty("lang").GetString() == "ko" && s.GetProperty("story").GetString() == "prologue");
        // Line ends become line feeds and the final line feed is dropped: exactly the interpreter's lines.
        Assert.Equal("배경@gate_day\n배경음악@calm\n[최도리]안녕\n프리뷰@pre_gate", prologue.GetProperty("content").GetString());
        Assert.Equal("0", prologue.GetProperty("character").GetString());
        var test = scripts.Where(s => s.GetProperty("test").GetBoolean()).ToList();
        Assert.Equal(2, test.Count);
        Assert.All(test, s => Assert.Equal("1", s.GetProperty("episode").GetString()));

        var preview = root.GetProperty("previews").EnumerateArray()
            .Single(p => p.GetProperty("lang").GetString() == "jp" && p.GetProperty("character").GetString() == "2");
        Assert.Equal(("バラ", "温室"), (preview.GetProperty("title").GetString(), preview.GetProperty("preview").GetString()));

        var rows = root.GetProperty("catalogue").EnumerateArray().ToList();
        var clothes = rows.Where(r => r.GetProperty("ch").GetString() == "2" && r.GetProperty("category").GetString() == "clothes").ToList();
        // The rows are not sorted here, so the seed must already list the clothes in order,
        // numbered from 1.
        Assert.Equal(["B_1_p", "B_2_p", "B_3_p", "B_4_p", "B_5_p", "B_6_p"], clothes.Select(r => r.GetProperty("item").GetString()));
        Assert.Equal([1, 2, 3, 4, 5, 6], clothes.Select(r => r.GetProperty("order").GetInt32()));
        // A catalogue row in the seed must carry no name at all, not even a null one.
        Assert.False(rows[0].TryGetProperty("name", out _));

        Assert.Contains(root.GetProperty("notices").EnumerateArray(), n => n.GetProperty("mode").GetString() == "getNotice");
        Assert.Equal([1, 2, 3], root.GetProperty("news").EnumerateArray().Select(n => n.GetProperty("order").GetInt32()));
    }
}
