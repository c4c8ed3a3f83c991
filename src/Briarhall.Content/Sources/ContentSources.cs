/*
 * Turns the content folder's JSON files and episode scripts into checked, immutable records. Load
 * is the way in: it reads the episodes with their two scripts, then the catalogue and the notices,
 * and last the artist pictures. Each JSON file is first deserialized into private row classes
 * whose text members may be null, and only rows that pass the checks become public records. The
 * first fault found in a row, a script or a JSON file's syntax stops the load with a
 * ContentSourceException, so a caller never gets a partly filled result.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Briarhall.Story;

namespace Briarhall.Content.Sources;

/// <summary>A source file that is missing or malformed; the message names the file and the fault.</summary>
public sealed class ContentSourceException(string message) : Exception(message);

/// <summary>
/// Neither text is null when it comes from the loader: a missing title, preview or language becomes
/// an empty string.
/// </summary>
public sealed record LocalText(string Ko, string Jp);

/// <summary>One row of stories/episodes.json, with its two scripts.</summary>
public sealed record Episode(
    string Stem,
    string Story,
    string Character,
    string EpisodeNumber,
    LocalText Title,
    LocalText Preview,
    bool Test,
    string AssetKey,
    string ScriptKo,
    string ScriptJp);

/// <summary>
/// Price stays text although it is checked as a number, so "0300" is passed on with its leading
/// zero. IsStory is text as well, "false" when the row leaves it out, and its value is not checked.
/// </summary>
public sealed record CatalogueItem(string Ch, string Category, string Item, string Price, string IsStory, string Name);

public sealed record Notice(string Mode, string Text);

public sealed record NewsRow(int Order, string Title, string Banner, string Link);

/// <summary>Everything the builder reads from the content folder.</summary>
public sealed record ContentSources(
    IReadOnlyList<Episode> Episodes,
    IReadOnlyList<CatalogueItem> Catalogue,
    IReadOnlyList<Notice> Notices,
    IReadOnlyList<NewsRow> News)
{
    /// <summary>The pictures an artist handed in to take the place of painted ones.</summary>
    public Pipeline.ArtistPictures Art { get; init; } = Pipeline.ArtistPictures.None;

    /// <summary>
    /// Ignoring case lets a lower-case "stem" in the JSON fill the property Stem without a name
    /// attribute on each member.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static ContentSources Load(string folder)
    {
        var episodes = LoadEpisodes(folder);
        // A missing file is a fault, but a file without "items" gives an empty catalogue.
        var catalogue = Read<CatalogueFile>(folder, "catalogue.json").Items ?? [];
        var notices = Read<NoticesFile>(folder, "notices.json");
        // The ToList calls make the lazy checks run here, so a bad row fails the load and not some
        // later reader. OrderBy is stable: news rows with equal order keep their order in the
        // file.
        return new ContentSources(
            episodes,
            catalogue.Select((c, i) => CheckItem(c, i)).ToList(),
            (notices.Notices ?? []).Select(n => new Notice(Required(n.Mode, "notices.json", "mode"), n.Text ?? "")).ToList(),
            (notices.News ?? []).Select(n => CheckNews(n)).OrderBy(n => n.Order).ToList())
        {
            Art = Pipeline.ArtistPictures.Load(folder),
        };
    }

    /// <summary>The asset key of an episode: the folder and name prefix of its four bundles.</summary>
    public static string AssetKeyOf(string story, string character, string episode) => story switch
    {
        "prologue" => "prologue",
        "side" => "s-" + character + "-" + episode,
        _ => "m-" + episode,
    };

    private static List<Episode> LoadEpisodes(string folder)
    {
        var rows = Read<List<EpisodeRow>>(folder, Path.Combine("stories", "episodes.json"));
        var list = new List<Episode>(rows.Count);
        var stems = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            const string file = "stories/episodes.json";
            var stem = Required(r.Stem, file, "stem");
            // The stem becomes part of a script path, so separators and a leading dot are refused.
            // Add comes last because it also records the stem, and it returns false for a repeat;
            // the comparison is ordinal, so "a" and "A" count as two stems.
            if (stem.IndexOfAny(['/', '\\']) >= 0 || stem.StartsWith('.') || !stems.Add(stem))
            {
                throw new ContentSourceException($"{file}: stem \"{stem}\" is not a plain file name or appears twice");
            }

            var story = Required(r.Story, file, "story");
            var character = Required(r.Character, file, "character");
            var episode = Required(r.Episode, file, "episode");
            // An explicit asset key wins; otherwise story "side", character "mina" and episode "3"
            // give "s-mina-3", and a story that is neither "side" nor "prologue" gives "m-3".
            var key = string.IsNullOrEmpty(r.Asset) ? AssetKeyOf(story, character, episode) : r.Asset;
            // Derived keys need the check too, since they carry the row's own text: episode "1.5"
            // would give "m-1.5", which is refused for its dot.
            if (!IsSafeKey(key))
            {
                throw new ContentSourceException($"{file}: asset key \"{key}\" of {stem} is not a plain name");
            }

            list.Add(new Episode(
                stem, story, character, episode,
                new LocalText(r.Title?.Ko ?? "", r.Title?.Jp ?? ""),
                new LocalText(r.Preview?.Ko ?? "", r.Preview?.Jp ?? ""),
                r.Test,
                key,
                ReadScript(folder, "ko", stem),
                ReadScript(folder, "jp", stem)));
        }

        return list;
    }

    /// <summary>
    /// Allowing only ASCII letters, digits, "-" and "_" rules out dots and separators, so a key
    /// cannot step out of a folder when used in a path.
    /// </summary>
    internal static bool IsSafeKey(string key) =>
        key.Length is > 0 and <= 100 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string ReadScript(string folder, string lang, string stem)
    {
        var path = Path.Combine(folder, "stories", lang, stem + ".txt");
        if (!File.Exists(path))
        {
            throw new ContentSourceException($"stories/{lang}/{stem}.txt is missing");
        }

        // The game splits at line feeds only; a carriage return would stay on every line.
        var text = File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal);
        // Only one final line feed goes, so that it does not count as an extra empty line; "a\n\n"
        // still ends as "a\n".
        return text.EndsWith('\n') ? text[..^1] : text;
    }

    private static CatalogueItem CheckItem(CatalogueRow c, int index)
    {
        // The index counts from 0, so "item 0" in a message is the first row of the file.
        var where = $"catalogue.json item {index}";
        var item = Required(c.Item, where, "item");
        if (!IsSafeKey(item))
        {
            throw new ContentSourceException($"{where}: item id \"{item}\" is not a plain name");
        }

        var price = Required(c.Price, where, "price");
        // NumberStyles.None accepts digits alone: "-5", "1,000" and " 5" all fail, as does
        // anything above 2147483647, which overflows int.
        if (!int.TryParse(price, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
        {
            throw new ContentSourceException($"{where}: price \"{price}\" is not a whole number");
        }

        return new CatalogueItem(Required(c.Ch, where, "ch"), Required(c.Category, where, "category"), item, price, c.IsStory ?? "false", c.Name ?? "");
    }

    private static NewsRow CheckNews(NewsFileRow n)
    {
        var banner = Required(n.Banner, "notices.json news", "banner");
        // The extension test is ordinal, so "a.PNG" is refused.
        if (banner.IndexOfAny(['/', '\\']) >= 0 || banner.StartsWith('.') || !banner.EndsWith(".png", StringComparison.Ordinal))
        {
            throw new ContentSourceException($"notices.json news: banner \"{banner}\" must be a plain .png file name");
        }

        // The builder paints every banner's Japanese form under that name itself.
        if (JapaneseForm.IsOne(banner))
        {
            throw new ContentSourceException($"notices.json news: banner \"{banner}\" is named as a Japanese form; name the Korean one, its Japanese form is made beside it");
        }

        var link = Required(n.Link, "notices.json news", "link");
        // An absolute address is needed, so a bare host name without a scheme fails. Uri gives the
        // scheme in lower case, so "HTTPS" in the file passes.
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
        {
            throw new ContentSourceException($"notices.json news: link \"{link}\" is not a web address");
        }

        return new NewsRow(n.Order, n.Title ?? "", banner, link);
    }

    /// <summary>
    /// An empty string counts as missing, but one made of spaces passes.
    /// </summary>
    private static string Required(string? value, string where, string member) =>
        string.IsNullOrEmpty(value) ? throw new ContentSourceException($"{where}: \"{member}\" is missing") : value;

    private static T Read<T>(string folder, string relative)
    {
        var path = Path.Combine(folder, relative);
        if (!File.Exists(path))
        {
            throw new ContentSourceException($"{relative.Replace('\\', '/')} is missing");
        }

        try
        {
            // Deserialize returns null only for the JSON literal null, which is reported as empty
            // here; a file with no text at all raises a JsonException and takes the catch below.
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json) ?? throw new ContentSourceException($"{relative} is empty");
        }
        catch (JsonException e)
        {
            throw new ContentSourceException($"{relative.Replace('\\', '/')}: {e.Message}");
        }
    }

    /// <summary>
    /// Text members are nullable so that a missing one reaches Required, which can name the file
    /// and member in its message. A missing Test reads as false.
    /// </summary>
    private sealed class EpisodeRow
    {
        public string? Stem { get; set; }

        public string? Story { get; set; }

        public string? Character { get; set; }

        public string? Episode { get; set; }

        public LangRow? Title { get; set; }

        public LangRow? Preview { get; set; }

        public bool Test { get; set; }

        /// <summary>Optional: an asset key other than the one the story, character and episode give.</summary>
        public string? Asset { get; set; }
    }

    private sealed class LangRow
    {
        public string? Ko { get; set; }

        public string? Jp { get; set; }
    }

    private sealed class CatalogueFile
    {
        public List<CatalogueRow>? Items { get; set; }
    }

    private sealed class CatalogueRow
    {
        public string? Ch { get; set; }

        public string? Category { get; set; }

        public string? Item { get; set; }

        public string? Price { get; set; }

        public string? IsStory { get; set; }

        public string? Name { get; set; }
    }

    private sealed class NoticesFile
    {
        public List<NoticeRow>? Notices { get; set; }

        public List<NewsFileRow>? News { get; set; }
    }

    private sealed class NoticeRow
    {
        public string? Mode { get; set; }

        public string? Text { get; set; }
    }

    private sealed class NewsFileRow
    {
        /// <summary>
        /// Reads as 0 when left out, which sorts the row ahead of those with a positive order.
        /// </summary>
        public int Order { get; set; }

        public string? Title { get; set; }

        public string? Banner { get; set; }

        [JsonPropertyName("link")]
        public string? Link { get; set; }
    }
}
