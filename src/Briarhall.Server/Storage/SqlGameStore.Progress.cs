/*
 * Keeps what each account has done: opened episodes, save slots and saves, gallery, bought items
 * and claimed rewards, plus the queue of push messages. Things that cost coins go through
 * PaidAsync with a callback that does the granting and answers whether anything was granted.
 * Inserts rely on ON CONFLICT DO NOTHING and the affected row count to tell a first time from a
 * repeat. Some reads answer null for an unknown account while others give an empty list, so check
 * each before relying on it.
 */
using Dapper;

namespace Briarhall.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// The aliases carry the SavedStory names that Dapper maps to. Both save reads use this list,
    /// so a new column goes here, into the insert and update below and into SaveParameters.
    /// </summary>
    private const string SaveColumns =
        "slot AS Slot, story AS Story, ch AS Ch, ep AS Ep, location AS Location, ch_name AS ChName, cur_place AS CurPlace, " +
        "cur_script AS CurScript, cur_bg AS CurBg, cur_sound AS CurSound, cur_sub AS CurSub, cur_ch AS CurCh, " +
        "cur_clothes AS CurClothes, cur_clothes2 AS CurClothes2, cur_clothes3 AS CurClothes3, saved_ms AS SavedMs";

    /// <summary>
    /// The account is found by the join, so an unknown account counts zero rows and reads as not
    /// open.
    /// </summary>
    public Task<bool> IsEpisodeOpenAsync(AccountKey key, string lang, string story, int ch, int ep) => ReadAsync<bool>(async c =>
    {
        return await c.ExecuteScalarAsync<long>(
            """
            SELECT COUNT(*) FROM opened_episodes o JOIN accounts a ON a.id = o.account_id
            WHERE a.service = @Service AND a.uid = @Uid AND o.lang = @lang AND o.story = @story AND o.ch = @ch AND o.ep = @ep
            """,
            new { key.Service, key.Uid, lang, story, ch = (long)ch, ep = (long)ep }) > 0;
    });

    /// <summary>
    /// An episode already open conflicts, inserts 0 rows and makes the callback answer false; only
    /// a new row answers true.
    /// </summary>
    public Task<PaidResult> OpenEpisodeAsync(AccountKey key, string lang, string story, int ch, int ep, int price) =>
        PaidAsync(key, price, "episode", async (w, accountId) =>
            await w.Execute(
                """
                INSERT INTO opened_episodes (account_id, lang, story, ch, ep, opened_ms) VALUES (@accountId, @lang, @story, @ch, @ep, @now)
                ON CONFLICT DO NOTHING
                """,
                new { accountId, lang, story, ch = (long)ch, ep = (long)ep, now = NowMs }) == 1);

    /// <summary>
    /// Null means no such account, while an empty list means an account that has opened nothing in
    /// this language. Only the main story is listed, and an opened episode without a visible script
    /// is dropped by the join.
    /// </summary>
    public Task<IReadOnlyList<OpenedEpisode>?> ListOpenedEpisodesAsync(AccountKey key, string lang, bool includeTest) => ReadAsync<IReadOnlyList<OpenedEpisode>?>(async c =>
    {
        if (await AccountIdAsync(c, key) is not { } accountId)
        {
            return null;
        }

        var rows = await c.QueryAsync<(long Ch, long Ep, string Title)>(
            """
            SELECT o.ch, o.ep, s.title FROM opened_episodes o
            JOIN scripts s ON s.lang = o.lang AND s.story = o.story AND s.chr = o.ch AND s.episode = o.ep AND (@includeTest = 1 OR s.is_test = 0)
            WHERE o.account_id = @accountId AND o.lang = @lang AND o.story = 'main'
            ORDER BY o.ch, o.ep, s.is_test DESC
            """,
            new { accountId, lang, includeTest = includeTest ? 1 : 0 });

        // An admin may have a test variant beside the live row: the first (the variant) wins.
        var opened = rows.DistinctBy(r => (r.Ch, r.Ep)).Select(r => new OpenedEpisode("main", (int)r.Ch, (int)r.Ep, r.Title)).ToList();
        // The prologue needs no opened row of its own: it is put first as soon as one main episode
        // is listed. Opened episodes 2 and 3 thus give three entries. The lookup reuses this
        // connection.
        if (opened.Count > 0 && await FindScriptAsync(c, lang, "prologue", 0, null, includeTest) is { } prologue)
        {
            opened.Insert(0, new OpenedEpisode(prologue.Story, prologue.Character, prologue.Episode, prologue.Title));
        }

        return opened;
    });

    public Task<int?> GetSlotCountAsync(AccountKey key) => ReadAsync<int?>(async c =>
    {
        return (int?)await c.QuerySingleOrDefaultAsync<long?>(
            "SELECT slots FROM accounts WHERE service = @Service AND uid = @Uid", key);
    });

    /// <summary>
    /// Slots is the new total after a successful purchase, and 0 when none was added by the
    /// callback.
    /// </summary>
    public async Task<(PaidResult Result, int Slots)> AddSlotAsync(AccountKey key, int maxSlots, int price)
    {
        // The callback can answer only true or false, so the new count leaves it through this
        // captured local.
        long slots = 0;
        var result = await PaidAsync(key, price, "slot", async (w, accountId) =>
        {
            // The limit is tested in the same statement that raises the count, so no other write
            // can slip between them. With a maximum of 5, an account at 4 gets 5 back; one at 5
            // matches no row, gets null and the callback answers false.
            var raised = await w.One<long?>(
                "UPDATE accounts SET slots = slots + 1 WHERE id = @accountId AND slots < @maxSlots RETURNING slots",
                new { accountId, maxSlots = (long)maxSlots });
            slots = raised ?? 0;
            return raised is not null;
        });
        return (result, (int)slots);
    }

    /// <summary>
    /// For an unknown account the subquery is NULL, which equals nothing, so the list is empty
    /// rather than null.
    /// </summary>
    public Task<IReadOnlyList<SavedStory>> ListSavesAsync(AccountKey key, string lang) => ReadAsync<IReadOnlyList<SavedStory>>(async c =>
    {
        return (await c.QueryAsync<SavedStory>(
            $"""
            SELECT {SaveColumns} FROM saves
            WHERE account_id = (SELECT id FROM accounts WHERE service = @Service AND uid = @Uid) AND lang = @lang
            ORDER BY slot
            """,
            new { key.Service, key.Uid, lang })).ToList();
    });

    /// <summary>
    /// Null covers both an empty slot and an unknown account.
    /// </summary>
    public Task<SavedStory?> GetSaveAsync(AccountKey key, string lang, int slot) => ReadAsync<SavedStory?>(async c =>
    {
        return await c.QuerySingleOrDefaultAsync<SavedStory>(
            $"""
            SELECT {SaveColumns} FROM saves
            WHERE account_id = (SELECT id FROM accounts WHERE service = @Service AND uid = @Uid) AND lang = @lang AND slot = @slot
            """,
            new { key.Service, key.Uid, lang, slot = (long)slot });
    });

    // One statement each, the account found by its key inside it: a save is the game's most frequent
    // write, and on PostgreSQL each statement is a round trip. An insert goes only into a slot the
    // account owns (the first two always).
    public virtual Task<bool> InsertSaveAsync(AccountKey key, string lang, SavedStory save) => WriteAsync(async w =>
        await w.Execute(
            """
            INSERT INTO saves (account_id, lang, slot, story, ch, ep, location, ch_name, cur_place, cur_script, cur_bg, cur_sound,
                cur_sub, cur_ch, cur_clothes, cur_clothes2, cur_clothes3, saved_ms)
            SELECT id, @lang, @Slot, @Story, @Ch, @Ep, @Location, @ChName, @CurPlace, @CurScript, @CurBg, @CurSound,
                @CurSub, @CurCh, @CurClothes, @CurClothes2, @CurClothes3, @now
            FROM accounts WHERE service = @Service AND uid = @Uid AND @Slot < CASE WHEN slots > 2 THEN slots ELSE 2 END
            ON CONFLICT DO NOTHING
            """,
            SaveParameters(key, lang, save)) == 1);

    /// <summary>
    /// Overwrites an existing save and never creates one: false means that the slot holds nothing
    /// in this language or the account is unknown. The account's slot count is not checked here,
    /// only on insert.
    /// </summary>
    public Task<bool> UpdateSaveAsync(AccountKey key, string lang, SavedStory save) => WriteAsync(async w =>
        await w.Execute(
            """
            UPDATE saves SET story = @Story, ch = @Ch, ep = @Ep, location = @Location, ch_name = @ChName, cur_place = @CurPlace,
                cur_script = @CurScript, cur_bg = @CurBg, cur_sound = @CurSound, cur_sub = @CurSub, cur_ch = @CurCh,
                cur_clothes = @CurClothes, cur_clothes2 = @CurClothes2, cur_clothes3 = @CurClothes3, saved_ms = @now
            WHERE account_id = (SELECT id FROM accounts WHERE service = @Service AND uid = @Uid) AND lang = @lang AND slot = @Slot
            """,
            SaveParameters(key, lang, save)) == 1);

    /// <summary>
    /// Serves both the insert and the update, so the names must match the parameters of both. The
    /// time is the store's own NowMs; the SavedMs that arrives in the save is not used.
    /// </summary>
    private object SaveParameters(AccountKey key, string lang, SavedStory s) => new
    {
        key.Service, key.Uid, lang, Slot = (long)s.Slot, s.Story, s.Ch, s.Ep, Location = (long)s.Location, s.ChName, s.CurPlace, s.CurScript,
        s.CurBg, s.CurSound, s.CurSub, s.CurCh, s.CurClothes, s.CurClothes2, s.CurClothes3, now = NowMs,
    };

    /// <summary>
    /// False means only that the account does not exist; a picture already in the gallery still
    /// answers true.
    /// </summary>
    public Task<bool> AddGalleryAsync(AccountKey key, string kind, string name) => WriteAsync(async w =>
    {
        var accountId = await AccountIdAsync(w, key);
        if (accountId is null)
        {
            return false;
        }

        // Seeing a picture again is no error: the gallery keeps the first sighting.
        await w.Execute(
            "INSERT INTO gallery (account_id, kind, name, unlocked_ms) VALUES (@accountId, @kind, @name, @now) ON CONFLICT DO NOTHING",
            new { accountId, kind, name, now = NowMs });
        return true;
    });

    /// <summary>
    /// Ordered by row id, not by name, and empty for an unknown account.
    /// </summary>
    public Task<IReadOnlyList<string>> GetGalleryAsync(AccountKey key, string kind) => ReadAsync<IReadOnlyList<string>>(async c =>
    {
        return (await c.QueryAsync<string>(
            """
            SELECT g.name FROM gallery g JOIN accounts a ON a.id = g.account_id
            WHERE a.service = @Service AND a.uid = @Uid AND g.kind = @kind ORDER BY g.id
            """,
            new { key.Service, key.Uid, kind })).ToList();
    });

    /// <summary>
    /// Listed by time of purchase, with the item name deciding between equal times.
    /// </summary>
    public Task<IReadOnlyList<string>> GetOwnedItemsAsync(AccountKey key, int ch, string category) => ReadAsync<IReadOnlyList<string>>(async c =>
    {
        return (await c.QueryAsync<string>(
            """
            SELECT o.item FROM owned_items o JOIN accounts a ON a.id = o.account_id
            WHERE a.service = @Service AND a.uid = @Uid AND o.ch = @ch AND o.category = @category ORDER BY o.bought_ms, o.item
            """,
            new { key.Service, key.Uid, ch = (long)ch, category })).ToList();
    });

    /// <summary>
    /// Works as OpenEpisodeAsync does: an item already owned inserts no row and the callback
    /// answers false. The price is the caller's; it is not looked up in the catalogue here.
    /// </summary>
    public Task<PaidResult> BuyItemAsync(AccountKey key, int ch, string category, string item, int price) =>
        PaidAsync(key, price, "item", async (w, accountId) =>
            await w.Execute(
                """
                INSERT INTO owned_items (account_id, ch, category, item, bought_ms) VALUES (@accountId, @ch, @category, @item, @now)
                ON CONFLICT DO NOTHING
                """,
                new { accountId, ch = (long)ch, category, item, now = NowMs }) == 1);

    /// <summary>
    /// Unlike GetOwnedItemsAsync, this separates an unknown account (null) from one that has
    /// claimed nothing (empty list).
    /// </summary>
    public Task<IReadOnlyList<string>?> GetClaimedRewardsAsync(AccountKey key) => ReadAsync<IReadOnlyList<string>?>(async c =>
    {
        var accountId = await AccountIdAsync(c, key);
        if (accountId is null)
        {
            return null;
        }

        return (await c.QueryAsync<string>(
            "SELECT reward FROM rewards WHERE account_id = @accountId ORDER BY claimed_ms, reward", new { accountId })).ToList();
    });

    /// <summary>
    /// Answers true only for the claim that pays out; an unknown account and a repeated claim both
    /// give false.
    /// </summary>
    public Task<bool> ClaimRewardAsync(AccountKey key, string reward, int coins) => WriteAsync(async w =>
    {
        var accountId = await AccountIdAsync(w, key);
        if (accountId is null)
        {
            return false;
        }

        var n = await w.Execute(
            "INSERT INTO rewards (account_id, reward, coins, claimed_ms) VALUES (@accountId, @reward, @coins, @now) ON CONFLICT DO NOTHING",
            new { accountId, reward, coins = (long)coins, now = NowMs });
        // The inserted row is the gate to the coins: a second claim of a 50 coin reward inserts
        // nothing and stops here, so the account gains 50 once.
        if (n != 1)
        {
            return false;
        }

        // Added within the UPDATE, not read and written back, so the balance is never computed
        // from an older value.
        await w.Execute("UPDATE accounts SET coins = coins + @coins WHERE id = @accountId", new { coins = (long)coins, accountId });
        return true;
    });

    /// <summary>
    /// Calls Dapper on the scope's connection directly, so the transaction has to be passed by
    /// hand. The returned id is what the methods that mark, unmark and read a push take.
    /// </summary>
    public Task<long> QueuePushAsync(string? targetUid, string message) => WriteAsync(w =>
        w.Connection.QuerySingleAsync<long>(
            "INSERT INTO push_queue (target_uid, message, queued_ms) VALUES (@targetUid, @message, @now) RETURNING id",
            new { targetUid, message, now = NowMs }, w.Transaction));

    /// <summary>
    /// Waiting messages are those without a sent time, lowest id first. The tuple is filled by
    /// column position.
    /// </summary>
    public Task<IReadOnlyList<PushMessage>> GetQueuedPushesAsync() => ReadAsync<IReadOnlyList<PushMessage>>(async c =>
    {
        var rows = await c.QueryAsync<(long Id, string? Target, string Message, long Queued)>(
            "SELECT id, target_uid, message, queued_ms FROM push_queue WHERE sent_ms IS NULL ORDER BY id");
        return rows.Select(r => new PushMessage(r.Id, r.Target, r.Message, r.Queued)).ToList();
    });
}
