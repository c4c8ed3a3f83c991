/*
 * Checks the painter through its output. The theories for size, stability and difference look a
 * paint function up by family name in one shared table, call it with a picture name and either
 * decode the PNG or compare the raw bytes. Other tests skip the pixels and ask how a name turns
 * into a scene: which place and hour its words choose, and which things the scene says it shows.
 * No state changes between tests, so they can run in any order.
 */
using Briarhall.Content.Art;
using SkiaSharp;

namespace Briarhall.Content.Tests.Art;

public sealed class PainterTests
{
    /// <summary>
    /// Theory data carries just the family's name; the paint function and expected size are looked
    /// up here. A new family needs an entry here and one in the known names of Names, or
    /// known[family] throws while the cases are being listed.
    /// </summary>
    private static readonly Dictionary<string, (Func<string, byte[]> Paint, int Width, int Height)> Families = new()
    {
        ["background"] = (Painter.Background, 720, 1280),
        ["still"] = (Painter.StillPicture, 640, 640),
        ["illustration"] = (Painter.Illustration, 720, 1280),
        ["preview"] = (Painter.Preview, 720, 1280),
        ["thumb"] = (Painter.WardrobeThumb, 200, 200),
        ["room"] = (Painter.RoomBackground, 720, 1280),
        ["banner"] = (Painter.Banner, 640, 240),
    };

    public static TheoryData<string, string> Names()
    {
        var data = new TheoryData<string, string>();
        var known = new Dictionary<string, string>
        {
            ["background"] = "greenhouse_night",
            ["still"] = "pocket_watch",
            ["illustration"] = "ill_yunseul_waltz_ballroom",
            ["preview"] = "pre_sea_2_lantern",
            ["thumb"] = "C_4_f",
            ["room"] = "b_3",
            ["banner"] = "news-2.png",
        };
        foreach (var family in Families.Keys)
        {
            // A known name, a name with no meaning, an empty one, Korean, and hostile text.
            foreach (var name in new[] { known[family], "xq-17", string.Empty, "비 오는 밤의 온실", "../../\0\n<%s>" + new string('z', 5000) })
            {
                // Seven families with five names each give 35 cases.
                data.Add(family, name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_family_paints_a_real_picture_of_its_size_for_any_name(string family, string name)
    {
        var (paint, width, height) = Families[family];
        using var bitmap = SKBitmap.Decode(paint(name));

        Assert.NotNull(bitmap);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        AssertPainted(bitmap);
        // These four fill the 720×1280 stage, so they must have no transparency. The other
        // families are not held to that here.
        if (family is "background" or "illustration" or "preview" or "room")
        {
            Assert.Equal(SKAlphaType.Opaque, bitmap.AlphaType);
        }
    }

    [Theory]
    [InlineData("background", "hall_day", "hall_night")]
    [InlineData("background", "library_day", "kitchen_day")]
    [InlineData("still", "letter", "key")]
    [InlineData("illustration", "ill_daon_stars_garden", "ill_sea_stars_garden")]
    [InlineData("preview", "pre_daon_1_greenhouse", "pre_daon_2_rain")]
    [InlineData("room", "b_1", "b_2")]
    [InlineData("banner", "news-1.png", "news-2.png")]
    public void Same_name_gives_the_same_bytes_and_another_name_another_picture(string family, string name, string other)
    {
        var paint = Families[family].Paint;
        var first = paint(name);

        // xUnit compares the two arrays byte by byte, so anything random or time-based in the
        // painting would fail here.
        Assert.Equal(first, paint(name));
        Assert.NotEqual(first, paint(other));
    }

    [Fact]
    public void Every_catalogue_item_has_its_own_thumbnail()
    {
        // Three letters with 6 + 4 × 2 = 14 ids each make 42, and the seven rooms b_0 to b_6 bring
        // it to 49 thumbnails.
        var ids = new List<string>();
        foreach (var who in "ABC")
        {
            ids.AddRange(Enumerable.Range(1, 6).Select(n => $"{who}_{n}_p"));
            ids.AddRange(Enumerable.Range(1, 4).SelectMany(n => new[] { $"{who}_{n}_h", $"{who}_{n}_f" }));
        }

        ids.AddRange(Enumerable.Range(0, 7).Select(n => $"b_{n}"));
        // Base64 makes Distinct compare contents, since byte arrays compare by reference. The
        // parallel query may return pictures out of order, which is harmless because they are just
        // counted, but it does need WardrobeThumb to work on several threads at once.
        var pictures = ids.AsParallel().Select(id => Convert.ToBase64String(Painter.WardrobeThumb(id))).ToList();

        Assert.Equal(ids.Count, pictures.Distinct().Count());
    }

    [Fact]
    public void Seeds_come_from_a_stable_hash_of_the_name()
    {
        // The same on every machine and every run: a per-process string hash would break cached builds.
        Assert.Equal(0x1bdc3b541bf28efdUL, new Rng("hall").Next());
    }

    /// <summary>
    /// The rows fix the less obvious choices: a name with no hour word is Day, morning counts as
    /// Day, "hallway" is a Corridor, and Korean words work like English ones.
    /// </summary>
    [Theory]
    [InlineData("ballroom_night", "Ballroom", "Night")]
    [InlineData("greenhouse_day", "Greenhouse", "Day")]
    [InlineData("ill_daon_rose_greenhouse", "Greenhouse", "Day")]
    [InlineData("bedroom_morning", "Bedroom", "Day")]
    [InlineData("corridor_night", "Corridor", "Night")]
    [InlineData("garden_dusk", "Garden", "Dusk")]
    [InlineData("정원의_저녁", "Garden", "Dusk")]
    [InlineData("hallway", "Corridor", "Day")]
    public void Scene_words_choose_the_place_and_the_hour(string name, string place, string hour)
    {
        Assert.Equal((Enum.Parse<Place>(place), Enum.Parse<Hour>(hour)), Places.Resolve(name));
    }

    [Fact]
    public void Background_and_room_share_the_scene_but_not_the_picture()
    {
        // b_3 is the library; the room keeps its own seed so it is not a copy of the story background.
        Assert.NotEqual(Painter.Background("library_day"), Painter.RoomBackground("b_3"));
    }

    [Theory]
    [InlineData("b_4", "stars", "telescope")]
    [InlineData("b_5", "evergreen garlands", "frost on the windows")]
    [InlineData("b_6", "pavilion", "lake")]
    public void A_room_background_shows_what_its_name_promises(string room, string first, string second)
    {
        // The room id is first turned into a scene name, then the scene is asked what it shows, so
        // a change in either step can fail this.
        var shown = Backgrounds.Shown(Wardrobe.RoomScene(room));
        Assert.Contains(first, shown);
        Assert.Contains(second, shown);
    }

    [Fact]
    public void The_storm_is_seen_in_the_room_and_the_calm_night_has_none_of_it()
    {
        // The names differ just by the "_storm" ending, so that ending alone must bring the
        // lightning and the rain.
        var storm = Backgrounds.Shown("bedroom_night_storm");
        var calm = Backgrounds.Shown("bedroom_night");
        Assert.Contains("lightning", storm);
        Assert.Contains("rain on the window", storm);
        Assert.DoesNotContain("lightning", calm);
        Assert.DoesNotContain("rain on the window", calm);
        Assert.Contains("moonlight", calm);
        Assert.NotEqual(Painter.Background("bedroom_night"), Painter.Background("bedroom_night_storm"));
    }

    private static void AssertPainted(SKBitmap bitmap)
    {
        // A painted picture has many distinct colours; a flat placeholder has one or two.
        var colours = new HashSet<uint>();
        // Samples about 60 points along the shorter side: 720×1280 gives a step of 12 and 60 × 107
        // points. The lower limit of 1 matters for sides under 60, where a step of zero would loop
        // forever.
        var step = Math.Max(1, Math.Min(bitmap.Width, bitmap.Height) / 60);
        for (var y = 0; y < bitmap.Height; y += step)
        {
            for (var x = 0; x < bitmap.Width; x += step)
            {
                // The cast packs alpha, red, green and blue into one number, so two pixels count
                // as one colour when all four agree.
                colours.Add((uint)bitmap.GetPixel(x, y));
            }
        }

        Assert.True(colours.Count > 100, $"only {colours.Count} colours");
    }
}
