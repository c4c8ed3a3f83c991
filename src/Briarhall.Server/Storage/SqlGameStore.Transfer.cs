/*
 * Moves an account to another device's key by means of a one-time code, and counts refused
 * attempts per client. SetTransferCodeAsync stores a code's hash and expiry; UseTransferCodeAsync
 * consumes it, gives the account row the new uid and records the old key as moved, which
 * IsMovedAsync reads. The refusal methods only record and count, so applying a limit is up to the
 * caller.
 */
using System.Security.Cryptography;
using System.Text;
using Dapper;

namespace Briarhall.Server.Storage;

/// <summary>Transfer codes: an account carried to another device.</summary>
public abstract partial class SqlGameStore
{
    public Task<bool> SetTransferCodeAsync(AccountKey key, string codeHash, long expiresMs) => WriteAsync(async w =>
    {
        if (await AccountIdAsync(w, key) is not { } id)
        {
            return false;
        }

        // Removing the earlier code first means that a new code replaces it.
        await w.Execute("DELETE FROM transfer_codes WHERE account_id = @id", new { id });
        await w.Execute("INSERT INTO transfer_codes (account_id, code_hash, expires_ms) VALUES (@id, @codeHash, @expiresMs)", new { id, codeHash, expiresMs });
        return true;
    });

    public Task<(TransferResult Result, Account? Account)> UseTransferCodeAsync(AccountKey to, string codeHash) => WriteAsync(async w =>
    {
        // Checked before the code is claimed, so a device that already has an account does not use
        // the code up.
        if (await AccountIdAsync(w, to) is not null)
        {
            return (TransferResult.HasAccount, (Account?)null);
        }

        // Claimed by deleting it: of two devices racing with one code, the second finds none.
        var now = NowMs;
        var code = await w.One<TransferCodeRow>(
            """
            DELETE FROM transfer_codes
            WHERE code_hash = @codeHash AND expires_ms > @now AND account_id IN (SELECT id FROM accounts WHERE service = @Service)
            RETURNING account_id AS AccountId, code_hash AS CodeHash, expires_ms AS ExpiresMs
            """,
            new { codeHash, now, to.Service });
        if (code is null || !SameHash(code.CodeHash, codeHash))
        {
            return (TransferResult.NoCode, null);
        }

        // Read before the update, because the old uid is needed for the moved mark and is gone
        // afterwards.
        var from = (await w.One<Account>($"SELECT {AccountColumns} FROM accounts WHERE id = @AccountId", code))!;

        // Everything the account owns hangs on its row's number, so the new id carries it all.
        await w.Execute("DELETE FROM moved_accounts WHERE service = @Service AND uid = @Uid", to);
        // The old key gains a mark just as the new key has lost any of its own, so an account
        // moved back is no longer reported as moved.
        await w.Execute(
            "INSERT INTO moved_accounts (service, uid, moved_ms) VALUES (@Service, @Uid, @now) ON CONFLICT (service, uid) DO UPDATE SET moved_ms = excluded.moved_ms",
            new { from.Service, from.Uid, now });
        // Only the uid changes: the claim above accepted only accounts of the same service. The
        // push token is cleared with the move.
        var moved = await w.One<Account>(
            $"UPDATE accounts SET uid = @Uid, push_token = NULL WHERE id = @id RETURNING {AccountColumns}",
            new { to.Uid, id = code.AccountId });
        return (TransferResult.Moved, moved);
    });

    public Task<bool> IsMovedAsync(AccountKey key) => ReadAsync(async c =>
        await c.QuerySingleOrDefaultAsync<long?>("SELECT moved_ms FROM moved_accounts WHERE service = @Service AND uid = @Uid", key) is not null);

    /// <summary>
    /// The bound is inclusive: a refusal exactly at sinceMs counts.
    /// </summary>
    public Task<int> CountTransferRefusalsAsync(string who, long sinceMs) => ReadAsync(c =>
        c.QuerySingleAsync<int>("SELECT COUNT(*) FROM transfer_refusals WHERE who = @who AND at_ms >= @sinceMs", new { who, sinceMs }));

    public Task AddTransferRefusalAsync(string who) => WriteAsync(async w =>
    {
        // Taken once, so the cutoff of 86,400,000 ms and the new row share the same moment.
        var now = NowMs;

        // What is older than a day counts for nothing: it goes as the same client tries again.
        await w.Execute("DELETE FROM transfer_refusals WHERE who = @who AND at_ms < @old", new { who, old = now - (long)TimeSpan.FromDays(1).TotalMilliseconds });
        return await w.Execute("INSERT INTO transfer_refusals (who, at_ms) VALUES (@who, @now)", new { who, now });
    });

    /// <summary>
    /// For equal lengths the comparison takes the same time wherever the hashes differ; unequal
    /// lengths give false.
    /// </summary>
    private static bool SameHash(string kept, string given) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(kept), Encoding.ASCII.GetBytes(given));

    /// <summary>
    /// Also passed whole as the parameter object for reading the account, so AccountId must keep
    /// its name.
    /// </summary>
    private sealed record TransferCodeRow(long AccountId, string CodeHash, long ExpiresMs);
}
