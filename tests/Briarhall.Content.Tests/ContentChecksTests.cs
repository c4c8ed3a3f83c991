/*
 * Exercises ContentChecks, mostly by writing a small sound content tree into a temporary folder,
 * spoiling chosen files, loading it through ContentSources and comparing the faults returned. The
 * cases mix faulty input with input that must pass, and an exact count or list of faults usually
 * proves that the passing part stayed silent. The later tests hand pictures or rendered models
 * straight to the checks and need no content tree. Faults are matched by parts of their wording
 * and by line numbers, so changing a message or the order of script lines means changing the
 * expectations too.
 */
using Briarhall.Content.Art;
using Briarhall.Content.Pipeline;
using Briarhall.Content.Sources;
using SkiaSharp;

namespace Briarhall.Content.Tests;

public sealed class ContentChecksTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("briarhall-checks-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Writes the small content afresh under this test's own folder. Edits to its files have to
    /// come before ContentSources.Load, or the check sees the unspoiled text.
    /// </summary>
    private string Source()
    {
        var src = Path.Combine(_root, "content");
        SmallContent.Write(src);
        return src;
    }

    [Fact]
    public void A_picture_without_a_brief_fails_the_build_and_the_output_is_left_alone()
    {
        var src = Source();
        var assets = Path.Combine(src, "stories", "assets.md");
        // Replace changes nothing when the old text is absent, so this string must match the line
        // SmallContent writes, its newline included.
        File.WriteAllText(assets, File.ReadAllText(assets).Replace("- `ill_hall`: the maids in the hall\n", "", StringComparison.Ordinal));
        var output = Path.Combine(_root, "out");

        var e = Assert.Throws<ContentSourceException>(() => new ContentBuilder(src, output).Build());
        Assert.Contains("\"ill_hall\" has no brief", e.Message, StringComparison.Ordinal);
        // The output folder was never created beforehand, so its absence shows that the build
        // failed before it wrote anything there.
        Assert.False(Directory.Exists(output));

        File.Delete(assets);
        // With the whole file gone, Briefs reports a fault in its list instead of throwing, unlike
        // the build above.
        Assert.Contains(ContentChecks.Briefs(src, BuildPlan.From(ContentSources.Load(src).Episodes)), f => f.Contains("assets.md is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Catalogue_pieces_must_exist_on_their_models_and_rooms_must_have_pictures()
    {
        var src = Source();
        var catalogue = Path.Combine(src, "catalogue.json");
        // The first and fourth items are sound. A_9_p names a piece the model lacks, A_1_h carries
        // slot A's letter but is filed under character 2, and b_42 is a room with no picture.
        File.WriteAllText(catalogue, """
            {"items": [
              {"ch": "1", "category": "clothes", "item": "A_5_p", "price": "12", "isStory": "true", "name": "달빛 무도회 드레스"},
              {"ch": "1", "category": "clothes", "item": "A_9_p", "price": "1", "isStory": "false", "name": "없는 옷"},
              {"ch": "2", "category": "accessory", "item": "A_1_h", "price": "1", "isStory": "false", "name": "남의 리본"},
              {"ch": "0", "category": "background", "item": "b_6", "price": "1", "isStory": "false", "name": "호숫가 정자"},
              {"ch": "0", "category": "background", "item": "b_42", "price": "1", "isStory": "false", "name": "없는 방"}
            ]}
            """);

        var faults = ContentChecks.Catalogue(ContentSources.Load(src)).ToList();

        // Five items and exactly three faults: the dress A_5_p and the room b_6 must pass without
        // a word.
        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.Contains("\"A_9_p\" (없는 옷) has no piece on the model tarrowin", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("\"A_1_h\" (남의 리본) is not a piece of character 2", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("room \"b_42\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_thing_a_brief_names_must_be_drawn_in_its_background()
    {
        var src = Source();
        var assets = Path.Combine(src, "stories", "assets.md");
        // Four briefs each gain a thing, two of them to be faulted and two to pass. The old lines
        // must match SmallContent's text exactly, since a replacement that finds nothing is
        // silent.
        File.WriteAllText(assets, File.ReadAllText(assets)
            .Replace("- `hall_day`: the hall\n", "- `hall_day`: the hall with its Grandfather Clock\n", StringComparison.Ordinal)
            .Replace("- `garden_day`: the garden\n", "- `garden_day`: the garden, a grandfather clock on the lawn\n", StringComparison.Ordinal)
            .Replace("- `gate_day`: the gate\n", "- `gate_day`: the gate swung open\n", StringComparison.Ordinal)
            .Replace("- `pre_gate`: the gate\n", "- `pre_gate`: a ladder by the gate\n", StringComparison.Ordinal));

        var faults = ContentChecks.BriefThings(src, BuildPlan.From(ContentSources.Load(src).Episodes)).ToList();

        // The hall draws its clock (case aside); the garden has none and the gate is shut unless its
        // name opens it. Previews and stills are not painted from their briefs' things.
        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.Contains("\"garden_day\" names the grandfather clock", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("\"gate_day\" names the swung open", StringComparison.Ordinal));
    }

    [Fact]
    public void A_place_caption_must_name_the_place_its_backgrounds_brief_describes()
    {
        var src = Source();
        File.WriteAllText(Path.Combine(src, "stories", "ko", "main-2-1.txt"), string.Join('\n',
            "배경@garden_day",
            "장소@장미 정원", // the garden's brief says garden
            "장소@온실", // no greenhouse in "the garden"
            "배경@gate_day",
            "장소@브라이어홀 정문", // the house's name is no hall
            "장소@어딘가", // a place the checks have no word for
            "") + "\n");
        // The test episode's caption adds nothing to the count of two below.
        File.WriteAllText(Path.Combine(src, "stories", "ko", "test-1-1.txt"), "배경@secret_room\n장소@시험실\n");

        var faults = ContentChecks.Captions(src, ContentSources.Load(src)).ToList();

        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.Contains("ko/main-2-1.txt line 3: \"온실\" names a greenhouse, but the brief of \"garden_day\"", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("ko/main-2-1.txt line 6: the caption \"어딘가\" names no place", StringComparison.Ordinal));
    }

    [Fact]
    public void An_illustration_draws_each_character_in_the_costume_the_story_has_on_her_at_its_line()
    {
        var src = Source();
        File.WriteAllText(Path.Combine(src, "stories", "ko", "main-2-1.txt"), string.Join('\n',
            "일러스트@ill_pair", // nobody dressed yet: not held to a costume
            "의상@B_3",
            "일러스트@ill_pair", // 다온 in her third outfit, as drawn
            "의상@A_7", // the watch is a piece, not a costume
            "일러스트@ill_spin", // drawn in her gown while the story has her in B_3
            "의상@B_0",
            "일러스트@ill_spin", // taken off again: whatever the wardrobe gave her
            "의상@C_2",
            "일러스트@ill_pair")); // 세아 drawn in her uniform, dressed in C_2
        // The outfit each picture is drawn with, by slot: ill_pair shows B in 3 and C in 1. The
        // table is passed in, so the expected faults depend only on what stands here.
        var wearing = new Dictionary<string, (string Slot, int Outfit)[]>
        {
            ["ill_pair"] = [("B", 3), ("C", 1)],
            ["ill_spin"] = [("B", 5)],
        };

        var faults = ContentChecks.IllustrationCostumes(ContentSources.Load(src), wearing).ToList();

        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.Contains("ko/main-2-1.txt line 5: \"ill_spin\" draws B in outfit 5, but the story has her in B_3", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("ko/main-2-1.txt line 9: \"ill_pair\" draws C in outfit 1, but the story has her in C_2", StringComparison.Ordinal));
    }

    [Fact]
    public void Weather_the_narration_tells_of_must_be_in_the_background_under_it()
    {
        var src = Source();
        File.WriteAllText(Path.Combine(src, "stories", "ko", "main-2-1.txt"), string.Join('\n',
            "배경@bedroom_night",
            "창문을 때리는 빗소리에 눈을 떴다.", // a dry room under rain
            "[다온]오늘 밤에 큰비가 올 것 같아요.", // a forecast in speech is passed over
            "배경@bedroom_night_storm",
            "빗소리가 창을 두드렸다. 번개가 번쩍였다.", // the storm shows both
            "일러스트@ill_hall",
            "빗소리 속에서 셋이 고개를 숙였다.", // an illustration is on screen, not the background
            "배경@kitchen_day",
            "냄비가 나란히 걸려 있었다.", // a pot is no rain
            "") + "\n");
        File.WriteAllText(Path.Combine(src, "stories", "jp", "main-2-1.txt"), "배경@hall_day\n雨が窓を打っていた。\n배경@hall_rain\n雨が窓を打っていた。\n배경@greenhouse_morning_patched\n雨は嘘のようにやんでいた。\n배경@garden_day\n雨粒が光っていた。\n");
        File.WriteAllText(Path.Combine(src, "stories", "ko", "test-1-1.txt"), "배경@hall_day\n빗소리가 들렸다.\n");

        var faults = ContentChecks.WeatherShown(ContentSources.Load(src), Backgrounds.Shown).ToList();

        // The rain that is over asks for wet glass: the patched greenhouse has it, the dry garden not.
        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.Contains("ko/main-2-1.txt line 2 tells of rain, but the background \"bedroom_night\"", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("jp/main-2-1.txt line 2 tells of rain, but the background \"hall_day\"", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("jp/main-2-1.txt line 8 tells of rain just over, but the background \"garden_day\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Placeholders_shown_as_written_or_mistyped_are_found_and_whole_ones_in_lines_pass()
    {
        var src = Source();
        File.WriteAllText(Path.Combine(src, "stories", "ko", "main-2-1.txt"), string.Join('\n',
            "장소@홈홈홈 가문의 정원", // captions are shown as written
            "[윤슬]홈홈홈 가문의 아가씨, 최도리 님. 도리 님과 룹룹룹 친구들.", // filled in: fine
            "답@홈홈 가문의 자랑", // a syllable short: "홈홈" stays on the button
            "[룹룹룹]안녕", // a speaker name is shown as written
            "[최도리]룹룹룹 친구들도 왔어."));
        var episodes = Path.Combine(src, "stories", "episodes.json");
        // Titles are shown as written too. This makes the fourth fault, the only one that does not
        // come from the script.
        File.WriteAllText(episodes, File.ReadAllText(episodes).Replace("\"ko\": \"장미\"", "\"ko\": \"홈홈홈의 장미\"", StringComparison.Ordinal));

        var faults = ContentChecks.Placeholders(ContentSources.Load(src)).ToList();

        Assert.Equal(4, faults.Count);
        Assert.Contains(faults, f => f.Contains("title of main-2-1", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("ko/main-2-1.txt line 1: the place caption", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("ko/main-2-1.txt line 3: a mistyped placeholder", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("ko/main-2-1.txt line 4: the speaker name", StringComparison.Ordinal));
    }

    [Fact]
    public void Pictures_that_fill_the_stage_must_be_wholly_opaque()
    {
        // Makes an 8 by 8 picture of one colour in which only the last pixel takes the given
        // alpha. With 254 a single pixel is one step short of opaque, which shows that the check
        // allows no tolerance.
        static byte[] Png(SKAlphaType type, byte corner)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(8, 8, SKColorType.Rgba8888, type));
            bitmap.Erase(SKColors.Plum);
            bitmap.SetPixel(7, 7, SKColors.Plum.WithAlpha(corner));
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }

        var faults = ContentChecks.Opaque([
            ("rgb", Png(SKAlphaType.Opaque, 255)),
            ("rgba, every pixel opaque", Png(SKAlphaType.Unpremul, 255)),
            ("one pixel short", Png(SKAlphaType.Unpremul, 254)),
            ("garbage", [1, 2, 3]),
        ]);

        // The whole list is compared, so the order of the input must be kept and the two opaque
        // pictures must add nothing. Bytes that do not decode become a fault and not an exception.
        Assert.Equal(["pictures: \"one pixel short\" fills the stage but 1 of its pixels are see-through", "pictures: \"garbage\" does not decode"], faults);
    }

    [Fact]
    public void Structural_similarity_flags_a_repeated_composition_and_passes_distinct_ones()
    {
        var waltz = Painter.Illustration("ill_yunseul_waltz_ballroom");
        // Four pictures make six pairs, and only the pair made of the same bytes twice may be
        // flagged. The other two share the ballroom with the waltz but differ in composition.
        var pictures = new List<(string, byte[])>
        {
            ("waltz", waltz),
            ("waltz again", waltz),
            ("spin", Painter.Illustration("ill_daon_moon_ballroom")),
            ("pillar", Painter.Illustration("ill_sea_moon_ballroom")),
        };

        // Beside the faults, the check returns the most alike pair, which is null when there is
        // none to name.
        var (faults, most) = ContentChecks.Similar(pictures);

        Assert.Equal(["gallery: \"waltz\" and \"waltz again\" are nearly the same picture (structural similarity 1.00)"], faults);
        Assert.Equal(("waltz", "waltz again"), (most!.Value.A, most.Value.B));
    }

    [Fact]
    public void A_model_may_run_off_the_bottom_of_its_canvas_but_not_off_its_sides_or_top()
    {
        static SKBitmap Shot(float x, float y)
        {
            var bitmap = new SKBitmap(new SKImageInfo(100, 140, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.Plum, IsAntialias = true };
            canvas.DrawCircle(x, y, 30, paint);
            return bitmap;
        }

        // With radius 30, A reaches from 100 to 160 downwards and leaves only the bottom. B
        // reaches from -20 to 40 across and leaves the left side. C reaches 125 across and -20
        // upwards, so it leaves both the right side and the top.
        var shots = new Dictionary<string, (float X, float Y)>
        {
            ["A"] = (50, 130),
            ["B"] = (10, 70),
            ["C"] = (95, 10),
        };

        // For C_2_p the disc sits at (50, 60), well inside the canvas. So the check must judge
        // each piece by its own shot and not blame C_2_p for what C_1_p does.
        var faults = ContentChecks.ModelBounds(["A", "B", "C"], (slot, id) => id == "C_2_p" ? Shot(50, 60) : Shot(shots[slot].X, shots[slot].Y)).ToList();

        Assert.DoesNotContain(faults, f => f.StartsWith("models: A", StringComparison.Ordinal));
        Assert.Contains("models: B is cut off at the canvas's left edge", faults);
        Assert.Contains("models: C wearing C_1_p is cut off at the canvas's top and right edge", faults);
        Assert.DoesNotContain(faults, f => f.Contains("C_2_p", StringComparison.Ordinal));
        // The real models have to pass the same check. An id of null asks for the model with no
        // piece set, and 250 by 350 has the same proportions as the discs' canvas.
        Assert.Empty(ContentChecks.ModelBounds(["A", "B", "C"], (slot, id) => Briarhall.Content.Models.ModelShots.Render(slot, id is null ? new Dictionary<string, float>() : new Dictionary<string, float> { [id] = 1 }, 250, 350)));
    }
}
