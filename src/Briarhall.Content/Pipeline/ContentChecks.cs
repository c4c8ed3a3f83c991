using System.Text.Json;
using System.Text.RegularExpressions;
using Briarhall.Content.Art;
using Briarhall.Content.Models;
using Briarhall.Content.Sources;
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Content.Pipeline;

/// <summary>
/// Rules the built content must keep, checked on every build: every catalogue piece exists on its
/// model and its tile is drawn from it, every model lies inside its canvas or runs off its bottom,
/// every picture has its brief, a background draws every thing its brief names and shows the place its
/// caption names, pictures that fill the stage are opaque, no two gallery pictures are nearly the same
/// picture, a gallery illustration wears the costume the story has on at its line, and no name
/// placeholder reaches the player unreplaced.
/// </summary>
public static partial class ContentChecks
{
    /// <summary>Above this structural similarity two gallery pictures count as the same composition.</summary>
    public const double MaxSimilarity = 0.8;

    /// <summary>Placeholder pieces that survive a replacement only when a placeholder was mistyped.</summary>
    private static readonly string[] Fragments = ["홈홈", "룹룹", "최도"];

    public static IReadOnlyList<string> Find(string sourceFolder, ContentSources sources, BuildPlan plan, Func<AssetUse, string, byte[]> picture, TextWriter? log = null)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(picture);
        var faults = new List<string>();
        faults.AddRange(Catalogue(sources));
        faults.AddRange(Briefs(sourceFolder, plan));
        faults.AddRange(BriefThings(sourceFolder, plan));
        faults.AddRange(Captions(sourceFolder, sources));
        faults.AddRange(WeatherShown(sources, Backgrounds.Shown));
        faults.AddRange(Placeholders(sources));
        faults.AddRange(IllustrationCostumes(sources, Illustrations.Wearing));
        faults.AddRange(ModelBounds(Cast.OnStage.Select(m => m.Slot), (slot, id) => ModelShots.Render(slot, id is null ? new Dictionary<string, float>() : new Dictionary<string, float> { [id] = 1 }, 250, 350)));
        var gallery = plan.Pictures.Where(p => p.Value is AssetUse.Illustration or AssetUse.Preview)
            .DistinctBy(p => p.Key.Name)
            .OrderBy(p => p.Key.Name, StringComparer.Ordinal)
            .Select(p => (p.Key.Name, Bytes: picture(p.Value, p.Key.Name)))
            .ToList();
        faults.AddRange(Opaque(plan.Pictures.Where(p => p.Value is AssetUse.Background or AssetUse.Illustration or AssetUse.Preview)
            .DistinctBy(p => p.Key.Name)
            .OrderBy(p => p.Key.Name, StringComparer.Ordinal)
            .Select(p => (p.Key.Name, picture(p.Value, p.Key.Name)))));
        var (similar, most) = Similar(gallery);
        faults.AddRange(similar);
        if (most is { } m)
        {
            log?.WriteLine($"gallery pictures: most alike {m.A} and {m.B}, structural similarity {m.Score:0.00} (limit {MaxSimilarity:0.00})");
        }

        return faults;
    }

    /// <summary>Clothes and accessories are parameters of their character's model and their tiles are drawn from it; rooms have their pictures.</summary>
    internal static IEnumerable<string> Catalogue(ContentSources sources)
    {
        // Parameter ids by slot, so a character's model is fetched and parsed once however many
        // pieces it has.
        var parameters = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var item in sources.Catalogue.DistinctBy(c => c.Item))
        {
            if (item.Category == "background")
            {
                if (!Wardrobe.HasRoom(item.Item))
                {
                    yield return $"catalogue: room \"{item.Item}\" ({item.Name}) has no room picture of its own";
                }

                continue;
            }

            var member = Cast.ByNumber(item.Ch);
            // The underscore belongs to the test: for slot "x", "x_1" passes, while "xy_1" and
            // "y_1" do not. The continue keeps a misplaced piece from being looked up on the wrong
            // model.
            if (member is null || !item.Item.StartsWith(member.Slot + "_", StringComparison.Ordinal))
            {
                yield return $"catalogue: \"{item.Item}\" ({item.Name}) is not a piece of character {item.Ch}";
                continue;
            }

            if (!parameters.TryGetValue(member.Slot, out var ids))
            {
                ids = ModelParameters(member.Slot);
                parameters[member.Slot] = ids;
            }

            // At most one fault per piece: how the tile is drawn is asked only once the piece is
            // known to be on the model.
            if (!ids.Contains(item.Item))
            {
                yield return $"catalogue: \"{item.Item}\" ({item.Name}) has no piece on the model {member.Model}";
            }
            else if (!Wardrobe.DrawnFromModel(item.Item))
            {
                yield return $"catalogue: the tile of \"{item.Item}\" ({item.Name}) is not drawn from the model";
            }
        }
    }

    private static HashSet<string> ModelParameters(string slot)
    {
        using var doc = JsonDocument.Parse(ModelShots.Files(slot).Model);
        // ToHashSet reads the whole array before the method returns; a lazy sequence would be read
        // after the document is disposed. A model without "parameters", or an entry without "id",
        // throws instead of giving a fault.
        return doc.RootElement.GetProperty("parameters").EnumerateArray()
            .Select(p => p.GetProperty("id").GetString() ?? "")
            .ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>
    /// Matches a list line such as "- `room`: A quiet room." and captures "room" as the name. With
    /// nothing after the colon there is no match, so an empty brief counts as a missing one.
    /// </summary>
    [GeneratedRegex(@"^- `([^`]+)`:\s*(\S.*)$")]
    private static partial Regex BriefLine();

    /// <summary>Every picture a script shows is listed with a brief of what it shows.</summary>
    internal static IEnumerable<string> Briefs(string sourceFolder, BuildPlan plan)
    {
        var path = Path.Combine(sourceFolder, "stories", "assets.md");
        if (!File.Exists(path))
        {
            yield return "briefs: stories/assets.md is missing, so no picture has a brief";
            yield break;
        }

        var briefs = BriefTexts(sourceFolder);
        foreach (var name in plan.Pictures.Keys.Select(k => k.Name).Distinct().Order(StringComparer.Ordinal))
        {
            if (!briefs.ContainsKey(name))
            {
                yield return $"briefs: picture \"{name}\" has no brief in stories/assets.md";
            }
        }
    }

    /// <summary>
    /// Things a background's brief may name that its painter records as it draws them: the objects the
    /// lines point at and the states they are in. A brief naming one promises it in the picture.
    /// </summary>
    internal static readonly string[] Things =
    [
        "grandfather clock", "portrait", "staircase", "side door", "chandelier", "desk", "window seat", "drawer", "cushion",
        "ladder", "tarpaulin", "broken pane", "greenhouse", "rocking chair", "vase", "dressing table", "mirror", "bench",
        "blanket", "library door", "green bud", "in flower", "swung open", "shut", "lantern", "fountain", "canopy bed",
        "copper pans", "hearth", "long table", "timetable", "iron bed", "wardrobe", "candle", "dust sheets", "pavilion",
        "meadow", "picnic", "fence", "cake", "bunting",
        "lightning", "rain on the window", "moonlight", "lace curtains", "oil lamp",
    ];

    /// <summary>
    /// Words of a place caption and the word the brief of the background under it must hold, longest
    /// first; a fragment without a word (a name of the house) is passed over.
    /// </summary>
    internal static readonly (string Caption, string? Brief)[] CaptionWords =
    [
        ("브라이어홀", null), ("할머님의 방", "late mistress's room"), ("아가씨의 방", "bedroom"), ("윤슬의 방", "maid's"),
        ("세아의 방", "Sea's"), ("부엌 가는 길", "corridor"), ("복도", "corridor"), ("부엌", "kitchen"), ("정문", "gate"),
        ("홀", "hall"), ("식당", "dining"), ("언덕", "hill"), ("별빛", "star"), ("정원", "garden"), ("온실", "greenhouse"),
        ("무도회장", "ballroom"), ("테라스", "terrace"), ("응접실", "drawing room"), ("도서관", "library"),
    ];

    /// <summary>The brief of every picture in stories/assets.md, by name.</summary>
    internal static Dictionary<string, string> BriefTexts(string sourceFolder)
    {
        var path = Path.Combine(sourceFolder, "stories", "assets.md");
        return !File.Exists(path)
            ? []
            : File.ReadAllLines(path)
                .Select(l => BriefLine().Match(l.TrimEnd()))
                .Where(m => m.Success)
                .GroupBy(m => m.Groups[1].Value, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.First().Groups[2].Value, StringComparer.Ordinal);
    }

    /// <summary>Every thing a background's brief names is drawn in its picture.</summary>
    internal static IEnumerable<string> BriefThings(string sourceFolder, BuildPlan plan)
    {
        var briefs = BriefTexts(sourceFolder);
        var backgrounds = plan.Pictures.Where(p => p.Value == AssetUse.Background).Select(p => p.Key.Name).Distinct().Order(StringComparer.Ordinal);
        foreach (var name in backgrounds)
        {
            if (!briefs.TryGetValue(name, out var brief))
            {
                continue;
            }

            var shown = Backgrounds.Shown(name);
            foreach (var thing in Things.Where(t => brief.Contains(t, StringComparison.OrdinalIgnoreCase)))
            {
                if (!shown.Any(s => s.Contains(thing, StringComparison.OrdinalIgnoreCase)))
                {
                    yield return $"briefs: the brief of \"{name}\" names the {thing}, but the picture draws none";
                }
            }
        }
    }

    /// <summary>
    /// A gallery illustration shows each character in the costume the story has on her at the line
    /// that shows it: after "의상@B_3" the picture draws 다온 in her third outfit. "의상@X_0" takes the
    /// costume off again (she is in whatever the wardrobe gave her), pieces past the six outfits are
    /// not costumes, and a character no costume line has dressed in that script is not held to one.
    /// </summary>
    internal static IEnumerable<string> IllustrationCostumes(ContentSources sources, IReadOnlyDictionary<string, (string Slot, int Outfit)[]> wearing)
    {
        foreach (var e in sources.Episodes.Where(e => !e.Test))
        {
            var lines = Script.Lines(e.ScriptKo);
            var dressed = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < lines.Length; i++)
            {
                var line = ScriptLine.Parse(lines[i].TrimEnd('\r'));
                if (line.Kind == LineKind.Costume && CostumeLine().Match(line.Argument) is { Success: true } m)
                {
                    var n = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
                    if (n == 0)
                    {
                        dressed.Remove(m.Groups[1].Value);
                    }
                    else if (n <= Cast.Costumes)
                    {
                        dressed[m.Groups[1].Value] = n;
                    }
                }
                else if (line.Kind == LineKind.Illustration && wearing.TryGetValue(line.Argument, out var worn))
                {
                    foreach (var (slot, outfit) in worn)
                    {
                        if (dressed.TryGetValue(slot, out var n) && n != outfit)
                        {
                            yield return $"illustrations: ko/{e.Stem}.txt line {i + 1}: \"{line.Argument}\" draws {slot} in outfit {outfit}, but the story has her in {slot}_{n} there";
                        }
                    }
                }
            }
        }
    }

    [GeneratedRegex(@"^([A-Z])_(\d+)$")]
    private static partial Regex CostumeLine();

    /// <summary>
    /// The place a caption names is the place the brief of the background under it describes ("온실"
    /// over a garden without a greenhouse, "할머님의 방" over the heroine's bedroom read wrong). Test
    /// episodes are the admin's own and are passed over.
    /// </summary>
    internal static IEnumerable<string> Captions(string sourceFolder, ContentSources sources)
    {
        var briefs = BriefTexts(sourceFolder);
        foreach (var e in sources.Episodes.Where(e => !e.Test))
        {
            var lines = Script.Lines(e.ScriptKo);
            var background = "";
            for (var i = 0; i < lines.Length; i++)
            {
                var line = ScriptLine.Parse(lines[i].TrimEnd('\r'));
                if (line.Kind == LineKind.Background)
                {
                    background = line.Argument;
                }
                else if (line.Kind == LineKind.Place && line.Argument.Length > 0 && background.Length > 0)
                {
                    var brief = briefs.GetValueOrDefault(background, "");
                    var rest = line.Argument;
                    var known = false;
                    foreach (var (caption, word) in CaptionWords)
                    {
                        if (!rest.Contains(caption, StringComparison.Ordinal))
                        {
                            continue;
                        }

                        rest = rest.Replace(caption, " ", StringComparison.Ordinal);
                        if (word is null)
                        {
                            continue;
                        }

                        known = true;
                        if (!brief.Contains(word, StringComparison.OrdinalIgnoreCase))
                        {
                            yield return $"captions: ko/{e.Stem}.txt line {i + 1}: \"{line.Argument}\" names a {word}, but the brief of \"{background}\" under it has none";
                        }
                    }

                    if (!known)
                    {
                        yield return $"captions: ko/{e.Stem}.txt line {i + 1}: the caption \"{line.Argument}\" names no place the checks know; add its word to the caption words";
                    }
                }
            }
        }
    }

    /// <summary>
    /// Words of narration that put weather in the scene, by language (unless the line also holds one of
    /// the words that say it is over), and the things of which the background under the line must show
    /// one. Speech is passed over: a character may forecast rain or remember a storm.
    /// </summary>
    internal static readonly (string Lang, string[] Words, string[] Unless, string Weather, string[] Shown)[] WeatherWords =
    [
        ("ko", ["빗소리", "비가 내", "빗속", "빗물", "폭우"], [], "rain", ["rain on the window", "rain falling"]),
        ("ko", ["빗방울"], [], "rain just over", ["wet glass", "rain on the window", "rain falling"]),
        ("ko", ["천둥", "번개"], [], "lightning", ["lightning"]),
        ("ko", ["눈이 내", "함박눈", "눈송이"], [], "snow", ["snow falling", "frost on the windows"]),
        ("jp", ["雨"], ["やん", "止ん", "上が", "雨粒"], "rain", ["rain on the window", "rain falling"]),
        ("jp", ["雨粒", "雨上が", "雨はやん", "雨が止ん"], [], "rain just over", ["wet glass", "rain on the window", "rain falling"]),
        ("jp", ["雷", "稲妻"], [], "lightning", ["lightning"]),
        ("jp", ["雪"], [], "snow", ["snow falling", "frost on the windows"]),
    ];

    /// <summary>
    /// Weather a line of narration describes is in the background shown under it (rain beating on the
    /// window over a dry room reads wrong). After an illustration or a preview the picture is not the
    /// background, so lines are passed over until the next background. Test episodes are passed over.
    /// </summary>
    internal static IEnumerable<string> WeatherShown(ContentSources sources, Func<string, IReadOnlySet<string>> shownBy)
    {
        var shown = new Dictionary<string, IReadOnlySet<string>>(StringComparer.Ordinal);
        foreach (var e in sources.Episodes.Where(e => !e.Test))
        {
            foreach (var (lang, script) in new[] { ("ko", e.ScriptKo), ("jp", e.ScriptJp) })
            {
                var lines = Script.Lines(script);
                var background = "";
                for (var i = 0; i < lines.Length; i++)
                {
                    var line = ScriptLine.Parse(lines[i].TrimEnd('\r'));
                    if (line.Kind == LineKind.Background)
                    {
                        background = line.Argument;
                        continue;
                    }

                    if (line.Kind is LineKind.Illustration or LineKind.Preview)
                    {
                        background = "";
                    }

                    if (line.Kind != LineKind.Narration || background.Length == 0)
                    {
                        continue;
                    }

                    foreach (var (wordsLang, words, unless, weather, things) in WeatherWords)
                    {
                        if (wordsLang != lang || !words.Any(w => lines[i].Contains(w, StringComparison.Ordinal)) || unless.Any(w => lines[i].Contains(w, StringComparison.Ordinal)))
                        {
                            continue;
                        }

                        if (!shown.TryGetValue(background, out var drawn))
                        {
                            drawn = shownBy(background);
                            shown[background] = drawn;
                        }

                        if (!things.Any(drawn.Contains))
                        {
                            yield return $"weather: {lang}/{e.Stem}.txt line {i + 1} tells of {weather}, but the background \"{background}\" under it shows none";
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Texts the game shows as written (titles, previews, captions, speaker names, catalogue names,
    /// notices, news) hold no placeholder; texts it fills in (lines and answers) hold only whole ones.
    /// </summary>
    internal static IEnumerable<string> Placeholders(ContentSources sources)
    {
        static bool Raw(string text) => Script.Placeholders.Any(p => text.Contains(p, StringComparison.Ordinal));
        // Whole placeholders are first replaced with control characters, which cannot complete a
        // fragment themselves. A fragment still found afterwards is therefore left over from a
        // placeholder ReplaceNames did not recognise.
        static bool Broken(string text) =>
            Fragments.Any(f => Script.ReplaceNames(text, "\u0001", "\u0002", "\u0003", "\u0004").Contains(f, StringComparison.Ordinal));

        foreach (var e in sources.Episodes)
        {
            foreach (var (what, text) in new[] { ("title", e.Title.Ko), ("title", e.Title.Jp), ("preview", e.Preview.Ko), ("preview", e.Preview.Jp) })
            {
                if (Raw(text))
                {
                    yield return $"placeholders: the {what} of {e.Stem} shows a name placeholder as written: \"{text}\"";
                }
            }

            foreach (var (lang, script) in new[] { ("ko", e.ScriptKo), ("jp", e.ScriptJp) })
            {
                var lines = Script.Lines(script);
                for (var i = 0; i < lines.Length; i++)
                {
                    // The carriage return is cut off so that scripts with Windows line ends parse
                    // like the others.
                    var line = ScriptLine.Parse(lines[i].TrimEnd('\r'));
                    // The first matching arm wins, so a line gives at most one fault. A speaker
                    // line whose name passes falls through to the third arm, where its spoken text
                    // is checked. The player's own name is exempt from the speaker test.
                    var fault = line.Kind switch
                    {
                        LineKind.Place when Raw(line.Argument) => "the place caption shows a placeholder as written",
                        LineKind.Speaker when line.Speaker is { } who && who != ScriptLine.PlayerName && Raw(who) => "the speaker name shows a placeholder as written",
                        LineKind.Player or LineKind.Speaker or LineKind.Narration or LineKind.Answer when Broken(line.Argument) => "a mistyped placeholder stays in the text",
                        _ => null,
                    };
                    if (fault is not null)
                    {
                        yield return $"placeholders: {lang}/{e.Stem}.txt line {i + 1}: {fault}: \"{lines[i].Trim()}\"";
                    }
                }
            }
        }

        // These texts belong to no episode, so the message quotes the text itself to make it
        // findable.
        foreach (var text in sources.Catalogue.Select(c => c.Name).Concat(sources.Notices.Select(n => n.Text)).Concat(sources.News.Select(n => n.Title)))
        {
            if (Raw(text))
            {
                yield return $"placeholders: \"{text}\" is shown as written but holds a name placeholder";
            }
        }
    }

    /// <summary>
    /// Every part of a model, in every piece it can wear, lies inside its canvas or runs off its bottom:
    /// the stage and the wardrobe show the model's sides and top, so anything cut there shows a hard edge.
    /// </summary>
    internal static IEnumerable<string> ModelBounds(IEnumerable<string> slots, Func<string, string?, SKBitmap> render)
    {
        var shots = slots.SelectMany(slot => Enum.GetValues<PieceKind>()
                .SelectMany(kind => Enumerable.Range(1, Cast.Count(kind)).Select(n => (string?)Cast.Parameter(slot, n.ToString(System.Globalization.CultureInfo.InvariantCulture), kind)))
                .Prepend(null)
                .Select(id => (Slot: slot, Id: id)))
            .ToList();
        return shots.AsParallel().AsOrdered()
            .Select(s =>
            {
                using var bitmap = render(s.Slot, s.Id);
                return (s.Slot, s.Id, Edges: CutEdges(bitmap));
            })
            .Where(s => s.Edges.Count > 0)
            .Select(s => $"models: {s.Slot}{(s.Id is null ? "" : " wearing " + s.Id)} is cut off at the canvas's {string.Join(" and ", s.Edges)} edge")
            .ToList();
    }

    /// <summary>The edges (top, left, right) a picture's drawing touches; the bottom may be cut.</summary>
    internal static List<string> CutEdges(SKBitmap bitmap)
    {
        var edges = new List<string>();
        bool Touches(Func<int, SKColor> at, int count)
        {
            for (var i = 0; i < count; i++)
            {
                if (at(i).Alpha > 8)
                {
                    return true;
                }
            }

            return false;
        }

        // The last rows are the bottom edge, which a model may run off.
        var rows = bitmap.Height - 2;
        if (Touches(x => bitmap.GetPixel(x, 0), bitmap.Width))
        {
            edges.Add("top");
        }

        if (Touches(y => bitmap.GetPixel(0, y), rows))
        {
            edges.Add("left");
        }

        if (Touches(y => bitmap.GetPixel(bitmap.Width - 1, y), rows))
        {
            edges.Add("right");
        }

        return edges;
    }

    /// <summary>
    /// Pictures that fill the stage are wholly opaque: what is see-through shows the black behind the
    /// stage, and keeps the picture out of the bundles' JPEGs.
    /// </summary>
    internal static IEnumerable<string> Opaque(IEnumerable<(string Name, byte[] Png)> pictures) =>
        pictures.AsParallel().AsOrdered()
            .Select(p => (p.Name, SeeThrough: SeeThrough(p.Png)))
            .Where(p => p.SeeThrough != 0)
            .Select(p => p.SeeThrough < 0
                ? $"pictures: \"{p.Name}\" does not decode"
                : $"pictures: \"{p.Name}\" fills the stage but {p.SeeThrough} of its pixels are see-through")
            .ToList();

    /// <summary>How many pixels are not wholly opaque; -1 when the bytes are no picture.</summary>
    private static int SeeThrough(byte[] encoded)
    {
        using var codec = SKCodec.Create(new MemoryStream(encoded));
        if (codec is null)
        {
            return -1;
        }

        // The codec has read only the header so far; a format without alpha is settled here
        // without decoding the pixels.
        if (codec.Info.AlphaType == SKAlphaType.Opaque)
        {
            return 0;
        }

        using var bitmap = SKBitmap.Decode(encoded);
        return bitmap is null ? -1 : bitmap.Pixels.Count(c => c.Alpha < 255);
    }

    /// <summary>Pairs of gallery pictures whose structural similarity is above the limit, and the most alike pair.</summary>
    internal static (List<string> Faults, (string A, string B, double Score)? Most) Similar(IReadOnlyList<(string Name, byte[] Png)> pictures)
    {
        // Each picture is decoded and scaled once, not once per pair. AsOrdered keeps the input
        // order, on which the order of the faults and the choice between tied pairs depend.
        var grey = pictures.AsParallel().AsOrdered().Select(p => (p.Name, Pixels: Grey(p.Png))).ToList();
        var faults = new List<string>();
        (string, string, double)? most = null;
        for (var i = 0; i < grey.Count; i++)
        {
            // Starting after i visits each pair once and no picture against itself: 4 pictures
            // make 6 comparisons, and the number grows with the square of the count.
            for (var j = i + 1; j < grey.Count; j++)
            {
                var score = Ssim(grey[i].Pixels, grey[j].Pixels);
                // Strictly greater, so the first of several equally similar pairs is kept.
                if (most is null || score > most.Value.Item3)
                {
                    most = (grey[i].Name, grey[j].Name, score);
                }

                // A score of exactly 0.8 still passes.
                if (score > MaxSimilarity)
                {
                    faults.Add($"gallery: \"{grey[i].Name}\" and \"{grey[j].Name}\" are nearly the same picture (structural similarity {score:0.00})");
                }
            }
        }

        return (faults, most);
    }

    /// <summary>
    /// Grey fills arrays of this size, 14,400 values, and Ssim indexes them by the same constants,
    /// so both arrays given to Ssim must have this length and layout.
    /// </summary>
    private const int GreyWidth = 90;
    private const int GreyHeight = 160;

    /// <summary>The picture scaled to 90 × 160 in luminance, 0..1.</summary>
    private static float[] Grey(byte[] png)
    {
        using var source = SKBitmap.Decode(png) ?? throw new InvalidOperationException("a gallery picture does not decode");
        // Stretches to the target size whatever the proportions of the source. The mipmaps average
        // many source pixels into one, where plain linear sampling would skip most of them in a
        // strong reduction.
        using var small = source.Resize(new SKImageInfo(GreyWidth, GreyHeight), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        var pixels = new float[GreyWidth * GreyHeight];
        for (var y = 0; y < GreyHeight; y++)
        {
            for (var x = 0; x < GreyWidth; x++)
            {
                var c = small.GetPixel(x, y);
                // The weights add up to 1, so white gives 1, black 0 and pure red 0.299. Rows are
                // stored one after another.
                pixels[(y * GreyWidth) + x] = ((0.299f * c.Red) + (0.587f * c.Green) + (0.114f * c.Blue)) / 255f;
            }
        }

        return pixels;
    }

    /// <summary>Mean structural similarity over 8 × 8 windows with a step of 4 (the usual constants for a range of 1).</summary>
    internal static double Ssim(float[] a, float[] b)
    {
        // 0.0001 and 0.0009. They keep the divisor above zero when a window is black or of one
        // flat tone in both pictures.
        const double c1 = 0.01 * 0.01, c2 = 0.03 * 0.03;
        const int win = 8, step = 4;
        double total = 0;
        var count = 0;
        // Windows overlap by half. They start at rows 0 to 152 and columns 0 to 80, which makes 39
        // × 21 = 819 windows; columns 88 and 89 fall in none, as a start at 84 would run past the
        // edge.
        for (var y = 0; y + win <= GreyHeight; y += step)
        {
            for (var x = 0; x + win <= GreyWidth; x += step)
            {
                double ma = 0, mb = 0;
                for (var j = 0; j < win; j++)
                {
                    for (var i = 0; i < win; i++)
                    {
                        // Place in the row-by-row array: for y = 4, x = 8, j = 1, i = 2 it is 5 ×
                        // 90 + 10 = 460.
                        var k = ((y + j) * GreyWidth) + x + i;
                        ma += a[k];
                        mb += b[k];
                    }
                }

                ma /= win * win;
                mb /= win * win;
                // A second pass over the same window, because the deviations need the finished
                // means.
                double va = 0, vb = 0, cov = 0;
                for (var j = 0; j < win; j++)
                {
                    for (var i = 0; i < win; i++)
                    {
                        var k = ((y + j) * GreyWidth) + x + i;
                        var da = a[k] - ma;
                        var db = b[k] - mb;
                        va += da * da;
                        vb += db * db;
                        cov += da * db;
                    }
                }

                // 63 rather than 64: variance and covariance are sample estimates, which divide by
                // one less than the number of values.
                var n = (win * win) - 1;
                va /= n;
                vb /= n;
                cov /= n;
                // The first factor compares brightness, the second contrast and structure. Equal
                // windows score 1; flat black against flat white scores about 0.0001, as only the
                // constants are left on top. A negative covariance, as between a picture and its
                // negative, can bring the score below zero.
                total += ((2 * ma * mb) + c1) * ((2 * cov) + c2) / (((ma * ma) + (mb * mb) + c1) * (va + vb + c2));
                count++;
            }
        }

        // The count follows from the constants alone and is 819 for any input, so the division is
        // never by zero.
        return total / count;
    }
}
