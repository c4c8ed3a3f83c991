/*
 * Loads the game's content from a seed and answers lookups on it: scripts, previews, catalogue,
 * notices and news. LoadSeedAsync compares each section's hash with the one kept in meta and sends
 * changed sections through ApplySectionAsync, which empties and refills the table. The lookups run
 * in ReadAsync and hide test rows unless includeTest is set. Notices and news can also be written
 * directly, and such edits last until a seed with a different hash for that section is loaded.
 */
using System.Data.Common;
using Briarhall.Server.Seed;
using Dapper;

namespace Briarhall.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// Holds a row of either scripts or previews: the query aliases the table's own text column as
    /// Body, so one shape serves both. Flags and numbers stay long here and are narrowed when
    /// mapped.
    /// </summary>
    private sealed class ScriptDto
    {
        public string Lang { get; init; } = "";
        public string Story { get; init; } = "";
        public long Chr { get; init; }
        public long Episode { get; init; }
        public string Title { get; init; } = "";
        public string Body { get; init; } = "";
        public long IsTest { get; init; }
    }

    /// <summary>
    /// Dapper fills this by name, so its properties must match the aliases in CatalogueColumns; a
    /// column added to one needs the other.
    /// </summary>
    private sealed class CatalogueDto
    {
        public long Ch { get; init; }
        public string Category { get; init; } = "";
        public string Item { get; init; } = "";
        public long Price { get; init; }
        public long IsStory { get; init; }
        public long SortOrder { get; init; }
        public long IsTest { get; init; }

        public CatalogueRow ToRow() => new((int)Ch, Category, Item, (int)Price, IsStory != 0, (int)SortOrder, IsTest != 0);
    }

    private const string CatalogueColumns =
        "ch AS Ch, category AS Category, item AS Item, price AS Price, is_story AS IsStory, sort_order AS SortOrder, is_test AS IsTest";

    /// <summary>
    /// The whole load is one exclusive write. Sections go in ordinal name order, so the applied and
    /// unchanged lists come out in the same order on each run.
    /// </summary>
    public Task<SeedReport> LoadSeedAsync(SeedData seed, CancellationToken ct = default) => WriteAsync(async w =>
    {
        var applied = new List<string>();
        var unchanged = new List<string>();
        foreach (var (section, hash) in seed.Hashes.OrderBy(h => h.Key, StringComparer.Ordinal))
        {
            var metaKey = "seed." + section;
            // A section never loaded has no meta row, so this is null, differs from the hash and
            // the section is applied.
            var last = await w.One<string>("SELECT meta_value FROM meta WHERE meta_key = @metaKey", new { metaKey });
            if (last == hash)
            {
                unchanged.Add(section);
                continue;
            }

            await ApplySectionAsync(w, section, seed);
            // The hash is stored only after the section's rows are in. If applying throws, the old
            // hash stays and the next load tries the section again.
            await w.Execute(
                "INSERT INTO meta (meta_key, meta_value) VALUES (@metaKey, @hash) ON CONFLICT (meta_key) DO UPDATE SET meta_value = excluded.meta_value",
                new { metaKey, hash });
            applied.Add(section);
        }

        return new SeedReport(applied, unchanged);
    }, exclusive: true, ct);

    /// <summary>
    /// Maps a section name to its table and insert. The anonymous objects' property names must
    /// match the statement's parameters, and booleans are turned into 1 or 0 for the integer flag
    /// columns. A name with no case here touches no table.
    /// </summary>
    private static Task ApplySectionAsync(WriteScope w, string section, SeedData seed) => section switch
    {
        "scripts" => ReplaceStoryTextAsync(w, "scripts", "content", seed.Scripts.Select(s => (s.Lang, s.Story, s.Character, s.Episode, s.Title, s.Content, s.Test))),
        "previews" => ReplaceStoryTextAsync(w, "previews", "preview", seed.Previews.Select(p => (p.Lang, p.Story, p.Character, p.Episode, p.Title, p.Preview, p.Test))),
        "catalogue" => ReplaceTableAsync(
            w,
            "catalogue",
            """
            INSERT INTO catalogue (ch, category, item, price, is_story, sort_order, is_test)
            VALUES (@Ch, @Category, @Item, @Price, @story, @Order, @test)
            ON CONFLICT (ch, category, item) DO UPDATE SET price = excluded.price, is_story = excluded.is_story,
                sort_order = excluded.sort_order, is_test = excluded.is_test
            """,
            seed.Catalogue.Select(c => new { c.Ch, c.Category, c.Item, c.Price, story = c.IsStory ? 1 : 0, c.Order, test = c.Test ? 1 : 0 })),
        "notices" => ReplaceTableAsync(
            w,
            "notices",
            "INSERT INTO notices (mode, body) VALUES (@Mode, @Text) ON CONFLICT (mode) DO UPDATE SET body = excluded.body",
            seed.Notices),
        "news" => ReplaceNewsAsync(w, seed.News),
        _ => Task.CompletedTask,
    };

    // The scripts and the previews are one shape: an episode's text under its language, story, character and episode.
    private static Task ReplaceStoryTextAsync(
        WriteScope w,
        string table,
        string bodyColumn,
        IEnumerable<(string Lang, string Story, int Character, int Episode, string Title, string Body, bool Test)> rows) => ReplaceTableAsync(
        w,
        table,
        $"""
        INSERT INTO {table} (lang, story, chr, episode, title, {bodyColumn}, is_test)
        VALUES (@Lang, @Story, @Character, @Episode, @Title, @Body, @test)
        ON CONFLICT (lang, story, episode, chr, is_test) DO UPDATE SET title = excluded.title, {bodyColumn} = excluded.{bodyColumn}
        """,
        rows.Select(r => new { r.Lang, r.Story, r.Character, r.Episode, r.Title, r.Body, test = r.Test ? 1 : 0 }));

    /// <summary>
    /// Renumbers the items from 0 instead of storing their given order: orders 10, 30, 20 are kept
    /// as 0, 2, 1. The sort is stable, so items with equal order keep their place in the list and
    /// still get distinct numbers.
    /// </summary>
    private static Task ReplaceNewsAsync(WriteScope w, IReadOnlyList<NewsRow> news) => ReplaceTableAsync(
        w,
        "news",
        "INSERT INTO news (sort_order, title, banner, link) VALUES (@i, @Title, @Banner, @Link)",
        news.OrderBy(n => n.Order).Select((n, i) => new { i, n.Title, n.Banner, n.Link }));

    // A seeded table holds the seed's rows and nothing else. Table and column names are the callers' own words above, never a request's.
    private static async Task ReplaceTableAsync(WriteScope w, string table, string insert, object rows)
    {
        // Deleting comes first: rows dropped from the seed disappear, and the new ones are not
        // wiped. Both statements share the caller's write scope.
        await w.Execute("DELETE FROM " + table);
        await w.Execute(insert, rows);
    }

    /// <summary>
    /// A null character means any: the script of the lowest character number is returned. Null
    /// comes back when no visible row matches.
    /// </summary>
    public Task<ScriptRow?> FindScriptAsync(string lang, string story, int episode, int? character, bool includeTest) => ReadAsync<ScriptRow?>(async c =>
    {
        return await FindScriptAsync(c, lang, story, episode, character, includeTest);
    });

    /// <summary>The script lookup on a connection the caller already holds, so one call never holds two.</summary>
    private static Task<ScriptRow?> FindScriptAsync(DbConnection c, string lang, string story, int episode, int? character, bool includeTest) =>
        FindStoryTextAsync(c, "scripts", "content", lang, story, episode, character, includeTest,
            d => new ScriptRow(d.Lang, d.Story, (int)d.Chr, (int)d.Episode, d.Title, d.Body, d.IsTest != 0));

    /// <summary>
    /// Same lookup and same choice of row as for scripts, but on the previews table, with its
    /// preview column read as Body.
    /// </summary>
    public Task<PreviewRow?> FindPreviewAsync(string lang, string story, int episode, int? character, bool includeTest) => ReadAsync<PreviewRow?>(async c =>
    {
        return await FindStoryTextAsync(c, "previews", "preview", lang, story, episode, character, includeTest,
            d => new PreviewRow(d.Lang, d.Story, (int)d.Chr, (int)d.Episode, d.Title, d.Body, d.IsTest != 0));
    });

    /// <summary>
    /// Picks one row by sorting on character and then test flag. With character null and test rows
    /// allowed, a live row for character 2 and a live and a test row for character 1 give character
    /// 1's test row; without test rows, character 1's live one. LIMIT 1 is needed because
    /// QuerySingleOrDefaultAsync throws on a second row.
    /// </summary>
    private static async Task<T?> FindStoryTextAsync<T>(DbConnection c, string table, string bodyColumn, string lang, string story, int episode, int? character, bool includeTest, Func<ScriptDto, T> map)
        where T : class
    {
        // Table and column names come from the callers above, never from a request. Where an
        // admin may see test rows, an episode's test variant wins over its live row.
        var dto = await c.QuerySingleOrDefaultAsync<ScriptDto>(
            $"""
            SELECT lang AS Lang, story AS Story, chr AS Chr, episode AS Episode, title AS Title, {bodyColumn} AS Body, is_test AS IsTest
            FROM {table}
            WHERE lang = @lang AND story = @story AND episode = @episode
              AND (@anyCharacter = 1 OR chr = @character) AND (@includeTest = 1 OR is_test = 0)
            ORDER BY chr, is_test DESC LIMIT 1
            """,
            new { lang, story, episode = (long)episode, anyCharacter = character is null ? 1 : 0, character = (long)(character ?? 0), includeTest = includeTest ? 1 : 0 });
        // The map runs only on a found row, so the callers' mappers need no null check.
        return dto is null ? null : map(dto);
    }

    /// <summary>
    /// No language is asked for, so a script in any one language is enough for the episode to
    /// exist.
    /// </summary>
    public Task<bool> EpisodeExistsAsync(string story, int character, int episode, bool includeTest) => ReadAsync<bool>(async c =>
    {
        return await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM scripts WHERE story = @story AND chr = @character AND episode = @episode AND (@includeTest = 1 OR is_test = 0)",
            new { story, character = (long)character, episode = (long)episode, includeTest = includeTest ? 1 : 0 }) > 0;
    });

    /// <summary>
    /// Items with the same sort_order are ordered by name, which keeps the listing stable. An
    /// unknown character or category gives an empty list, not null.
    /// </summary>
    public Task<IReadOnlyList<CatalogueRow>> GetCatalogueAsync(int ch, string category, bool includeTest) => ReadAsync<IReadOnlyList<CatalogueRow>>(async c =>
    {
        var rows = await c.QueryAsync<CatalogueDto>(
            $"SELECT {CatalogueColumns} FROM catalogue WHERE ch = @ch AND category = @category AND (@includeTest = 1 OR is_test = 0) ORDER BY sort_order, item",
            new { ch = (long)ch, category, includeTest = includeTest ? 1 : 0 });
        // ToList finishes the mapping inside the read, so nothing is left to evaluate after the
        // connection is given back.
        return rows.Select(r => r.ToRow()).ToList();
    });

    /// <summary>
    /// Expects at most one match and needs no LIMIT: the seed's insert treats character, category
    /// and item as the unique key, with the test flag outside it. An item is therefore either live
    /// or test, never both, unlike a script.
    /// </summary>
    public Task<CatalogueRow?> FindCatalogueItemAsync(int ch, string category, string item, bool includeTest) => ReadAsync<CatalogueRow?>(async c =>
    {
        var row = await c.QuerySingleOrDefaultAsync<CatalogueDto>(
            $"SELECT {CatalogueColumns} FROM catalogue WHERE ch = @ch AND category = @category AND item = @item AND (@includeTest = 1 OR is_test = 0)",
            new { ch = (long)ch, category, item, includeTest = includeTest ? 1 : 0 });
        return row?.ToRow();
    });

    /// <summary>
    /// Null means that no notice is kept for the mode.
    /// </summary>
    public Task<string?> GetNoticeAsync(string mode) => ReadAsync<string?>(async c =>
    {
        return await c.QuerySingleOrDefaultAsync<string>("SELECT body FROM notices WHERE mode = @mode", new { mode });
    });

    /// <summary>
    /// Upserts one mode and leaves the others alone. The section's hash in meta is not touched, so
    /// reloading the same seed does not undo the edit, while a changed notices section replaces the
    /// whole table.
    /// </summary>
    public Task SetNoticeAsync(string mode, string text) =>
        WriteAsync(w => w.Execute("INSERT INTO notices (mode, body) VALUES (@mode, @text) ON CONFLICT (mode) DO UPDATE SET body = excluded.body", new { mode, text }));

    public Task<IReadOnlyList<NewsRow>> GetNewsAsync() => ReadAsync<IReadOnlyList<NewsRow>>(async c =>
    {
        // Dapper fills a tuple by position, not by name, so the SELECT must keep its columns in
        // the tuple's order.
        var rows = await c.QueryAsync<(long Order, string Title, string Banner, string Link)>(
            "SELECT sort_order, title, banner, link FROM news ORDER BY sort_order");
        return rows.Select(r => new NewsRow((int)r.Order, r.Title, r.Banner, r.Link)).ToList();
    });

    /// <summary>
    /// Replaces the full list, so callers pass all the items to keep and an item left out is
    /// deleted. The seed's hash stays as it was, as with SetNoticeAsync.
    /// </summary>
    public Task SetNewsAsync(IReadOnlyList<NewsRow> news) => WriteAsync(async w =>
    {
        await ReplaceNewsAsync(w, news);
        // Only gives the write callback a result; callers see a plain Task.
        return true;
    });
}
