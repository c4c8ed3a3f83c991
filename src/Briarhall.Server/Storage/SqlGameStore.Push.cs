/*
 * Marks a queued push as sent; repeats return false, keeping the first time.
 */
namespace Briarhall.Server.Storage;

public abstract partial class SqlGameStore
{
    public async Task<bool> MarkPushSentAsync(long id) =>
        await WriteAsync(w => w.Execute("UPDATE push_queue SET sent_ms = @now WHERE id = @id AND sent_ms IS NULL", new { id, now = NowMs })) == 1;
}
