using Dapper;

namespace Briarhall.Server.Storage;

/// <summary>
/// Save inserts on PostgreSQL. Each would be a durable commit of its own, and the commits, not the
/// statements, bound how many a second the database takes. So each process sorts its inserts into a
/// few lanes by account; one insert per lane at a time reaches the database, and the inserts that
/// arrive meanwhile go in the lane's next one together: one statement that commits itself, one round trip. A second insert
/// into the same slot in one turn is refused, as it would be after the first.
/// </summary>
public sealed partial class PostgresGameStore
{
    private const string InsertSavesSql =
        """
        WITH t AS (
            SELECT * FROM unnest(@services, @uids, @langs, @slots, @stories, @chs, @eps, @locations, @chNames, @places, @scripts,
                @bgs, @sounds, @subs, @curChs, @clothes, @clothes2, @clothes3) WITH ORDINALITY
            AS t(service, uid, lang, slot, story, ch, ep, location, ch_name, cur_place, cur_script, cur_bg, cur_sound, cur_sub, cur_ch,
                cur_clothes, cur_clothes2, cur_clothes3, i)),
        ins AS (
            INSERT INTO saves (account_id, lang, slot, story, ch, ep, location, ch_name, cur_place, cur_script, cur_bg, cur_sound,
                cur_sub, cur_ch, cur_clothes, cur_clothes2, cur_clothes3, saved_ms)
            SELECT a.id, t.lang, t.slot, t.story, t.ch, t.ep, t.location, t.ch_name, t.cur_place, t.cur_script, t.cur_bg, t.cur_sound,
                t.cur_sub, t.cur_ch, t.cur_clothes, t.cur_clothes2, t.cur_clothes3, @now
            FROM t JOIN accounts a ON a.service = t.service AND a.uid = t.uid
            WHERE t.slot < CASE WHEN a.slots > 2 THEN a.slots ELSE 2 END
            ON CONFLICT DO NOTHING
            RETURNING account_id, lang, slot)
        SELECT t.i FROM ins JOIN accounts a ON a.id = ins.account_id
        JOIN t ON t.service = a.service AND t.uid = a.uid AND t.lang = ins.lang AND t.slot = ins.slot
        """;

    private const int SaveLanes = 4;

    private readonly Lanes<PendingSave> saveLanes;

    public override Task<bool> InsertSaveAsync(AccountKey key, string lang, SavedStory save)
    {
        var pending = new PendingSave(key, lang, save);
        saveLanes.Add(key, pending);
        return pending.Done.Task;
    }

    private Lanes<PendingSave> NewSaveLanes() => new(SaveLanes, async batch =>
    {
        if (batch.Count == 1)
        {
            batch[0].Done.TrySetResult(await InsertAloneAsync(batch[0]));
        }
        else
        {
            await InsertTogetherAsync(batch);
        }
    }, (p, e) => p.Done.TrySetException(e));

    private Task<bool> InsertAloneAsync(PendingSave p) => base.InsertSaveAsync(p.Key, p.Lang, p.Save);

    private async Task InsertTogetherAsync(List<PendingSave> batch)
    {
        // The first insert into a slot goes in; any later one of the same turn is refused.
        var firsts = batch.GroupBy(p => (p.Key, p.Lang, p.Save.Slot)).Select(g => g.First()).ToList();

        // One statement that commits itself: one round trip for the turn.
        var made = await OnPooledConnectionAsync(dataSource, async (c, attempt) =>
        {
            attempt.Committing = true;
            return (await c.QueryAsync<long>(InsertSavesSql, new
            {
                services = firsts.Select(p => p.Key.Service).ToArray(),
                uids = firsts.Select(p => p.Key.Uid).ToArray(),
                langs = firsts.Select(p => p.Lang).ToArray(),
                slots = firsts.Select(p => (long)p.Save.Slot).ToArray(),
                stories = firsts.Select(p => p.Save.Story).ToArray(),
                chs = firsts.Select(p => p.Save.Ch).ToArray(),
                eps = firsts.Select(p => p.Save.Ep).ToArray(),
                locations = firsts.Select(p => (long)p.Save.Location).ToArray(),
                chNames = firsts.Select(p => p.Save.ChName).ToArray(),
                places = firsts.Select(p => p.Save.CurPlace).ToArray(),
                scripts = firsts.Select(p => p.Save.CurScript).ToArray(),
                bgs = firsts.Select(p => p.Save.CurBg).ToArray(),
                sounds = firsts.Select(p => p.Save.CurSound).ToArray(),
                subs = firsts.Select(p => p.Save.CurSub).ToArray(),
                curChs = firsts.Select(p => p.Save.CurCh).ToArray(),
                clothes = firsts.Select(p => p.Save.CurClothes).ToArray(),
                clothes2 = firsts.Select(p => p.Save.CurClothes2).ToArray(),
                clothes3 = firsts.Select(p => p.Save.CurClothes3).ToArray(),
                now = NowMs,
            })).ToHashSet();
        });
        for (var i = 0; i < firsts.Count; i++)
        {
            firsts[i].Done.TrySetResult(made.Contains(i + 1));
        }

        foreach (var pending in batch)
        {
            pending.Done.TrySetResult(false);
        }
    }

    private sealed class PendingSave(AccountKey key, string lang, SavedStory save)
    {
        public AccountKey Key { get; } = key;

        public string Lang { get; } = lang;

        public SavedStory Save { get; } = save;

        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
