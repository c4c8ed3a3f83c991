/*
 * Marks queued push messages as sent or unsent, and keeps push tokens with an expiry and a limit
 * per address. A token is added by AddPushTokenAsync, has its expiry moved by OpenPushTokenAsync,
 * and is removed by replacement or by DropLapsedPushTokensAsync. A token is matched by key and
 * secret hash together.
 */
using Dapper;

namespace Briarhall.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// The IS NULL test lets one caller win: a second mark of the same id changes 0 rows and gives
    /// false.
    /// </summary>
    public async Task<bool> MarkPushSentAsync(long id) =>
        await WriteAsync(w => w.Execute("UPDATE push_queue SET sent_ms = @now WHERE id = @id AND sent_ms IS NULL", new { id, now = NowMs })) == 1;

    /// <summary>
    /// Puts the message back among those GetQueuedPushesAsync returns.
    /// </summary>
    public Task UnmarkPushSentAsync(long id) =>
        WriteAsync(w => w.Execute("UPDATE push_queue SET sent_ms = NULL WHERE id = @id", new { id }));

    public Task<string?> GetPushMessageAsync(long id) => ReadAsync(c =>
        c.QuerySingleOrDefaultAsync<string?>("SELECT message FROM push_queue WHERE id = @id", new { id }));

    public Task<PushTokenAdded> AddPushTokenAsync(PushToken token, PushTokenKey? replaces, int perAddress) => WriteAsync(async w =>
    {
        var now = NowMs;
        var old = replaces is { } r
            ? await w.One<StoredToken>("SELECT address AS Address, expires_ms AS ExpiresMs FROM push_tokens WHERE token_key = @Key AND secret_hash = @SecretHash", r)
            : null;

        // Counts at most the share and one more, on the address index: the cost does not grow with the tokens of other addresses.
        var held = await w.One<long>(
            "SELECT COUNT(*) FROM (SELECT 1 FROM push_tokens WHERE address = @Address AND expires_ms > @now LIMIT @most) held",
            new { token.Address, now, most = (long)perAddress + 1 });
        // A live token being replaced must not count against its own address. With a share of 3,
        // three held tokens become 2 and the new one fits; four become 3 and it is refused, which
        // is why the count reads one past the share.
        if (old is { } o && o.Address == token.Address && o.ExpiresMs > now)
        {
            held--;
        }

        if (held >= perAddress)
        {
            return PushTokenAdded.AddressFull;
        }

        // Deleted only after the share check, so a refused call leaves the old token in place.
        if (old is not null)
        {
            await w.Execute("DELETE FROM push_tokens WHERE token_key = @Key AND secret_hash = @SecretHash", replaces!.Value);
        }

        await w.Execute(
            "INSERT INTO push_tokens (token_key, secret_hash, address, expires_ms, lifetime_ms) VALUES (@Key, @SecretHash, @Address, @ExpiresMs, @LifetimeMs)",
            new { token.Id.Key, token.Id.SecretHash, token.Address, token.ExpiresMs, token.LifetimeMs });
        return old is null ? PushTokenAdded.Added : PushTokenAdded.Replaced;
    });

    private sealed record StoredToken(string Address, long ExpiresMs);

    /// <summary>
    /// Only an unexpired token matches; otherwise the result is null. The expiry is set to the
    /// row's lifetime_ms, which is also returned.
    /// </summary>
    public Task<long?> OpenPushTokenAsync(PushTokenKey id) => WriteAsync(w =>
        w.One<long?>(
            "UPDATE push_tokens SET expires_ms = lifetime_ms WHERE token_key = @Key AND secret_hash = @SecretHash AND expires_ms > @now RETURNING lifetime_ms",
            new { id.Key, id.SecretHash, now = NowMs }));

    /// <summary>
    /// Selects at most the given number of expired keys per call, which bounds the work; the result
    /// is the number deleted.
    /// </summary>
    public Task<int> DropLapsedPushTokensAsync(int most) => WriteAsync(w =>
        w.Execute(
            "DELETE FROM push_tokens WHERE token_key IN (SELECT token_key FROM push_tokens WHERE expires_ms <= @now LIMIT @most)",
            new { now = NowMs, most = (long)most }));

    public Task<long> CountPushTokensAsync() => ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM push_tokens"));
}
