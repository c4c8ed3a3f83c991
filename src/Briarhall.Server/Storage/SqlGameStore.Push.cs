using Dapper;

namespace Briarhall.Server.Storage;

public abstract partial class SqlGameStore
{
    public async Task<bool> MarkPushSentAsync(long id) =>
        await WriteAsync(w => w.Execute("UPDATE push_queue SET sent_ms = @now WHERE id = @id AND sent_ms IS NULL", new { id, now = NowMs })) == 1;

    public async Task<string?> GetPushMessageAsync(long id)
    {
        await using var c = await OpenReadAsync();
        return await c.QuerySingleOrDefaultAsync<string>("SELECT message FROM push_queue WHERE id = @id", new { id });
    }

    public Task<bool> AddPushTokenAsync(PushToken token, string? replacesHash, int perAddress) => WriteAsync(async w =>
    {
        if (replacesHash is not null)
        {
            await w.Execute("DELETE FROM push_tokens WHERE token_hash = @replacesHash", new { replacesHash });
        }

        // Counts at most the share itself, on the address index: the cost does not grow with the tokens of other addresses.
        var held = await w.One<long>(
            "SELECT COUNT(*) FROM (SELECT 1 FROM push_tokens WHERE address = @Address AND expires_ms > @now LIMIT @perAddress) held",
            new { token.Address, now = NowMs, perAddress = (long)perAddress });
        if (held >= perAddress)
        {
            return false;
        }

        await w.Execute(
            "INSERT INTO push_tokens (token_hash, address, expires_ms, lifetime_ms) VALUES (@Hash, @Address, @ExpiresMs, @LifetimeMs)",
            token);
        return true;
    });

    public Task<long?> OpenPushTokenAsync(string hash) => WriteAsync(w =>
        w.One<long?>(
            "UPDATE push_tokens SET expires_ms = lifetime_ms WHERE token_hash = @hash AND expires_ms > @now RETURNING lifetime_ms",
            new { hash, now = NowMs }));

    public Task<int> DropLapsedPushTokensAsync(int most) => WriteAsync(w =>
        w.Execute(
            "DELETE FROM push_tokens WHERE token_hash IN (SELECT token_hash FROM push_tokens WHERE expires_ms <= @now LIMIT @most)",
            new { now = NowMs, most = (long)most }));

    public async Task<long> CountPushTokensAsync()
    {
        await using var c = await OpenReadAsync();
        return await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM push_tokens");
    }
}
