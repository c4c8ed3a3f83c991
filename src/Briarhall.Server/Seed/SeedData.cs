/*
 * Turns the seed's JSON text into typed rows for the store. Parse checks the document as a whole
 * and throws when it is not a seed, then passes each named array to Section, which hashes it and
 * runs one Read method per element. A bad row does not stop the load: its reader returns null and
 * Section notes its position in a skipped list that the sections share. The Read methods take
 * their values through Member, Number and Flag, which all rest on Text, so numbers and booleans
 * may also be written as strings.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Briarhall.Server.Storage;

namespace Briarhall.Server.Seed;

/// <summary>
/// The content builder's seed (format 1). Each section carries a hash of its text, so a store can
/// tell a section it has already loaded.
/// </summary>
public sealed class SeedData
{
    public const int Format = 1;

    public IReadOnlyList<ScriptRow> Scripts { get; init; } = [];
    public IReadOnlyList<PreviewRow> Previews { get; init; } = [];
    public IReadOnlyList<CatalogueRow> Catalogue { get; init; } = [];
    public IReadOnlyList<NoticeRow> Notices { get; init; } = [];
    public IReadOnlyList<NewsRow> News { get; init; } = [];

    /// <summary>Hash of each section present in the file, by section name.</summary>
    public IReadOnlyDictionary<string, string> Hashes { get; init; } = new Dictionary<string, string>();

    /// <summary>Rows left out because they were not well formed, with the reason.</summary>
    public IReadOnlyList<string> Skipped { get; init; } = [];

    /// <summary>Reads seed JSON; throws <see cref="FormatException"/> when the document is not a seed at all.</summary>
    public static SeedData Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException("seed is not JSON: " + e.Message, e);
        }

        // Rows must be read before the document is disposed, because elements point into its
        // buffer. Section fills whole lists and the rows hold plain strings and numbers, so
        // nothing returned depends on it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("seed is not a JSON object");
            }

            // Compared as text, so both 1 and "1" pass, while 1.0 or a missing format is refused.
            if (!root.TryGetProperty("format", out var format) || Text(format) != Format.ToString(CultureInfo.InvariantCulture))
            {
                throw new FormatException("seed format is not " + Format);
            }

            var skipped = new List<string>();
            var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
            return new SeedData
            {
                Scripts = Section(root, "scripts", hashes, skipped, ReadScript),
                Previews = Section(root, "previews", hashes, skipped, ReadPreview),
                Catalogue = Section(root, "catalogue", hashes, skipped, ReadCatalogue),
                Notices = Section(root, "notices", hashes, skipped, ReadNotice),
                News = Section(root, "news", hashes, skipped, ReadNews),
                Hashes = hashes,
                Skipped = skipped,
            };
        }
    }

    public static SeedData Load(string path) => Parse(File.ReadAllText(path, Encoding.UTF8));

    /// <summary>
    /// An absent section gives no rows, no hash and no skip entry. One that is not an array is
    /// noted as skipped and has no hash. An empty array does get a hash, so Hashes tells "present
    /// but empty" from "absent".
    /// </summary>
    private static List<T> Section<T>(JsonElement root, string name, Dictionary<string, string> hashes, List<string> skipped, Func<JsonElement, T?> read)
        where T : class
    {
        var rows = new List<T>();
        if (!root.TryGetProperty(name, out var array))
        {
            return rows;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            skipped.Add(name + ": not an array");
            return rows;
        }

        // The hash covers the raw text, so a change of spacing alone gives a new hash. It is set
        // before the rows are read, so it also covers rows that end up skipped.
        hashes[name] = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(array.GetRawText())));
        var index = 0;
        foreach (var element in array.EnumerateArray())
        {
            var row = element.ValueKind == JsonValueKind.Object ? read(element) : null;
            if (row is null)
            {
                skipped.Add(name + "[" + index.ToString(CultureInfo.InvariantCulture) + "]");
            }
            else
            {
                rows.Add(row);
            }

            // Skipped elements count too, so "scripts[3]" is the fourth element of the array in
            // the file.
            index++;
        }

        return rows;
    }

    private static ScriptRow? ReadScript(JsonElement e)
    {
        var lang = Member(e, "lang");
        var story = Member(e, "story");
        if (!Lang.IsKnown(lang) || !IsWord(story) || Number(e, "character") is not { } ch || Number(e, "episode") is not { } ep)
        {
            return null;
        }

        return new ScriptRow(lang, story, ch, ep, Member(e, "title"), Member(e, "content"), Flag(e, "test"));
    }

    private static PreviewRow? ReadPreview(JsonElement e)
    {
        var lang = Member(e, "lang");
        var story = Member(e, "story");
        if (!Lang.IsKnown(lang) || !IsWord(story) || Number(e, "character") is not { } ch || Number(e, "episode") is not { } ep)
        {
            return null;
        }

        return new PreviewRow(lang, story, ch, ep, Member(e, "title"), Member(e, "preview"), Flag(e, "test"));
    }

    private static CatalogueRow? ReadCatalogue(JsonElement e)
    {
        var category = Member(e, "category");
        var item = Member(e, "item");
        // An item may hold any characters, unlike a category, but only 1 to 64 of them. A missing
        // price refuses the row, a price of 0 is accepted, and an unreadable order becomes 0.
        if (Number(e, "ch") is not { } ch || !IsWord(category) || item.Length is 0 or > 64 || Number(e, "price") is not { } price)
        {
            return null;
        }

        return new CatalogueRow(ch, category, item, price, Flag(e, "isStory"), Number(e, "order") ?? 0, Flag(e, "test"));
    }

    private static NoticeRow? ReadNotice(JsonElement e)
    {
        var mode = Member(e, "mode");
        return mode.Length is 0 or > 32 ? null : new NoticeRow(mode, Member(e, "text"));
    }

    private static NewsRow? ReadNews(JsonElement e)
    {
        var banner = Member(e, "banner");
        return banner.Length == 0 ? null : new NewsRow(Number(e, "order") ?? 0, Member(e, "title"), banner, Member(e, "link"));
    }

    private static bool IsWord(string value) => value.Length is > 0 and <= 32 && value.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// An absent member, a null, an object and an array all read as "", so the readers need only
    /// one test for emptiness.
    /// </summary>
    private static string Member(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? Text(v) : "";

    private static string Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "",
    };

    /// <summary>
    /// Digits only: "12" gives 12, while "-1", "1.0", " 5" and 3000000000 (too large for an int)
    /// give null. A number is therefore never negative.
    /// </summary>
    private static int? Number(JsonElement e, string name) =>
        int.TryParse(Member(e, name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>
    /// Both true and "true" count; "True", 1 or a missing member means false.
    /// </summary>
    private static bool Flag(JsonElement e, string name) => Member(e, name) == "true";
}
