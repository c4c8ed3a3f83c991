/*
 * Flattens the content sources into one indented UTF-8 JSON document. Build walks the episodes
 * once, filling the script and preview lists side by side, then numbers the catalogue and
 * serialises everything together. Nothing is kept between calls.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Briarhall.Content.Sources;

namespace Briarhall.Content.Seed;

/// <summary>The server's seed data (format 1 of docs/content-layout.md), from the content sources.</summary>
public static class SeedBuilder
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        // Korean stays readable in the file; the server reads it as UTF-8 either way.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static byte[] Build(ContentSources sources)
    {
        var scripts = new List<object>();
        var previews = new List<object>();
        foreach (var e in sources.Episodes)
        {
            foreach (var (lang, title, preview, script) in new[]
            {
                ("ko", e.Title.Ko, e.Preview.Ko, e.ScriptKo),
                ("jp", e.Title.Jp, e.Preview.Jp, e.ScriptJp),
            })
            {
                // The anonymous property names become the JSON keys as written, because Options
                // sets no naming policy, so renaming a local such as lang or title changes the
                // file's format.
                scripts.Add(new { lang, story = e.Story, character = e.Character, episode = e.EpisodeNumber, title, content = script, test = e.Test });
                previews.Add(new { lang, story = e.Story, character = e.Character, episode = e.EpisodeNumber, title, preview, test = e.Test });
            }
        }

        // Order restarts at 1 in each (Ch, Category) group and follows source order. Groups come
        // out in order of first appearance, so rows A, B, A are written as A1, A2, B1.
        var catalogue = sources.Catalogue
            .GroupBy(c => (c.Ch, c.Category))
            .SelectMany(g => g.Select((c, i) => new { ch = c.Ch, category = c.Category, item = c.Item, price = c.Price, isStory = c.IsStory, order = i + 1, test = false }))
            .ToList();

        var seed = new
        {
            format = 1,
            scripts,
            previews,
            catalogue,
            notices = sources.Notices.Select(n => new { mode = n.Mode, text = n.Text }),
            news = sources.News.Select(n => new { order = n.Order, title = n.Title, banner = n.Banner, link = n.Link }),
        };
        return JsonSerializer.SerializeToUtf8Bytes(seed, Options);
    }
}
