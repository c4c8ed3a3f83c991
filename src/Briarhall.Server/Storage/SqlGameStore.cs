using System.Data.Common;
using System.Globalization;
using Dapper;

namespace Briarhall.Server.Storage;

/// <summary>
/// The game store on a SQL database. The statements are shared by both databases; a dialect
/// supplies connections, write transactions, the auto-numbered key and row locking.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    /// <summary>
    /// Used in SELECT and RETURNING alike, so both fill Account by the same names.
    /// </summary>
    private const string AccountColumns =
        "id AS Id, service AS Service, uid AS Uid, first_name AS FirstName, last_name AS LastName, home_name AS HomeName, " +
        "group_name AS GroupName, version AS Version, coins AS Coins, slots AS Slots, push_token AS PushToken, created_ms AS CreatedMs";

    private const int SpendUsed = 1;
    private const int SpendRefunded = 2;

    private readonly TimeProvider clock;
    private readonly TimeSpan refundAfter;

    protected SqlGameStore(TimeProvider clock, TimeSpan refundAfter)
    {
        this.clock = clock;
        this.refundAfter = refundAfter;
    }

    /// <summary>The column type of an auto-numbered primary key.</summary>
    protected abstract string IdColumn { get; }

    /// <summary>Appended to a SELECT that picks rows to change, so concurrent writers skip each other's rows.</summary>
    protected abstract string LockRows { get; }

    /// <summary>
    /// Read from the clock at each use, in Unix milliseconds, so two reads within one operation may
    /// differ.
    /// </summary>
    protected long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Splits spends by age. With refundAfter at 60 seconds and the time at 1,000,000, the cutoff
    /// is 940,000: a spend made at 940,000 can still be claimed, while one made at 939,999 is left
    /// to the stale refund. The two queries use &gt;= and &lt;, so at a given cutoff no spend fits
    /// both.
    /// </summary>
    private long CutoffMs => NowMs - (long)refundAfter.TotalMilliseconds;

    /// <summary>Opens a connection for reading.</summary>
    protected abstract ValueTask<DbConnection> OpenReadAsync(CancellationToken ct = default);

    /// <summary>Runs one read on a connection of its own.</summary>
    protected virtual async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read)
    {
        await using var c = await OpenReadAsync();
        return await read(c);
    }

    /// <summary>
    /// Runs one write in a transaction and returns once it is committed; a write that throws
    /// changes nothing. A write that returns early must not have changed anything it means to drop.
    /// <paramref name="exclusive"/> asks that no other store instance runs such a write at once (schema, seed).
    /// </summary>
    protected abstract Task<T> WriteAsync<T>(Func<WriteScope, Task<T>> work, bool exclusive = false, CancellationToken ct = default);

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Safe to repeat at each start: only the schema steps not yet recorded are run, and the steps
    /// and the new version number commit together.
    /// </summary>
    public Task InitializeAsync(CancellationToken ct = default) => WriteAsync(async w =>
    {
        // Has to come before the version is read, because a new database has no meta table yet.
        await w.Execute("CREATE TABLE IF NOT EXISTS meta (meta_key TEXT PRIMARY KEY, meta_value TEXT NOT NULL)");
        var current = await w.Connection.QuerySingleOrDefaultAsync<string>(
            "SELECT meta_value FROM meta WHERE meta_key = 'schema'", transaction: w.Transaction);
        // The version is the number of entries of SqlSchema.Versions already applied; no row means
        // 0, so all of them run.
        var version = current is null ? 0 : int.Parse(current, CultureInfo.InvariantCulture);
        if (version > SqlSchema.Versions.Count)
        {
            throw new InvalidOperationException($"the database has schema {version}, newer than this server's {SqlSchema.Versions.Count}");
        }

        // The stored version is also the index of the next entry: at 2 of 4, entries 2 and 3 run.
        // Changes must therefore be added at the end of the list, as an edited or moved entry
        // won't run again on databases past it.
        for (var v = version; v < SqlSchema.Versions.Count; v++)
        {
            foreach (var statement in SqlSchema.Versions[v])
            {
                // The marker {id} becomes the dialect's key column type, letting one schema text
                // serve both.
                await w.Execute(statement.Replace("{id}", IdColumn, StringComparison.Ordinal));
            }
        }

        await w.Execute(
            "INSERT INTO meta (meta_key, meta_value) VALUES ('schema', @v) ON CONFLICT (meta_key) DO UPDATE SET meta_value = excluded.meta_value",
            new { v = SqlSchema.Versions.Count.ToString(CultureInfo.InvariantCulture) });
        return true;
    }, exclusive: true, ct);

    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        try
        {
            return await ReadAsync(c => c.ExecuteScalarAsync<long>(new CommandDefinition("SELECT 1", cancellationToken: ct))) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }

    // ---- accounts and coins ----

    public Task<Account?> FindAccountAsync(AccountKey key) => ReadAsync<Account?>(async c =>
    {
        return await c.QuerySingleOrDefaultAsync<Account>(
            $"SELECT {AccountColumns} FROM accounts WHERE service = @Service AND uid = @Uid", key);
    });

    public Task<Account?> CreateAccountAsync(AccountKey key, UserNames names, string version, int coins, int slots) => WriteAsync(async w =>
    {
        var id = await w.One<long?>(
            """
            INSERT INTO accounts (service, uid, first_name, last_name, home_name, group_name, version, coins, slots, created_ms)
            VALUES (@Service, @Uid, @FirstName, @LastName, @HomeName, @GroupName, @version, @coins, @slots, @now)
            ON CONFLICT (service, uid) DO NOTHING
            RETURNING id
            """,
            new { key.Service, key.Uid, names.FirstName, names.LastName, names.HomeName, names.GroupName, version, coins, slots, now = NowMs });
        if (id is null)
        {
            return null;
        }

        // An id whose account went to another device starts afresh: it is no longer "moved".
        await w.Execute("DELETE FROM moved_accounts WHERE service = @Service AND uid = @Uid", key);
        return await w.One<Account>($"SELECT {AccountColumns} FROM accounts WHERE id = @id", new { id });
    });

    /// <summary>
    /// Null means no such account, as the UPDATE then returns no row.
    /// </summary>
    public Task<Account?> UpdateVersionAsync(AccountKey key, string version) => WriteAsync(w =>
        w.One<Account>(
            $"UPDATE accounts SET version = @version WHERE service = @Service AND uid = @Uid RETURNING {AccountColumns}",
            new { key.Service, key.Uid, version }));

    /// <summary>
    /// A derived store that overrides GetCoinsAsync or SpendAsync can reuse this and the two spend
    /// statements below.
    /// </summary>
    protected const string CoinsSql = "SELECT coins FROM accounts WHERE service = @Service AND uid = @Uid";

    public virtual Task<int?> GetCoinsAsync(AccountKey key) => ReadAsync<int?>(async c =>
    {
        return (int?)await c.QuerySingleOrDefaultAsync<long?>(CoinsSql, key);
    });

    /// <summary>The spend's check-and-take: one statement, so no balance goes below 0 whatever runs beside it.</summary>
    protected const string SpendTakeSql =
        "UPDATE accounts SET coins = coins - @amount WHERE service = @Service AND uid = @Uid AND coins >= @amount RETURNING id";

    protected const string SpendRecordSql =
        "INSERT INTO spends (account_id, amount, state, created_ms) VALUES (@id, @amount, 0, @now)";

    /// <summary>
    /// Amounts of 0 or less are turned away first, because a negative one would pass the balance
    /// test and add coins. With 80 coins, spending 50 leaves 30 and an unused spend; a second 50
    /// matches no row and returns false, as an unknown account does.
    /// </summary>
    public virtual Task<bool> SpendAsync(AccountKey key, int amount) => amount <= 0 ? Task.FromResult(false) : WriteAsync(async w =>
    {
        var id = await w.One<long?>(SpendTakeSql, new { key.Service, key.Uid, amount });
        if (id is null)
        {
            return false;
        }

        // Written in the same transaction as the take, so coins can't leave the balance without a
        // spend that can be used or refunded.
        await w.Execute(SpendRecordSql, new { id, amount, now = NowMs });
        return true;
    });

    /// <summary>
    /// A negative amount takes coins away, but the balance stops at 0: 30 coins and -50 give 0, not
    /// -20. Returns the new balance, or null for an unknown account. No spend is recorded, so
    /// nothing here can be refunded later.
    /// </summary>
    public async Task<int?> GrantCoinsAsync(AccountKey key, int amount) => (int?)await WriteAsync(w =>
        w.One<long?>(
            """
            UPDATE accounts SET coins = CASE WHEN coins + @amount < 0 THEN 0 ELSE coins + @amount END
            WHERE service = @Service AND uid = @Uid RETURNING coins
            """,
            new { key.Service, key.Uid, amount = (long)amount }));

    public Task<bool> RefundUnusedSpendAsync(AccountKey key, int price) => price <= 0 ? Task.FromResult(false) : WriteAsync(async w =>
    {
        var accountId = await AccountIdAsync(w, key);
        // Claiming the spend as refunded before paying it back lets one spend be returned once
        // only. False also results when the matching spend is already settled or past the cutoff.
        if (accountId is null || await ClaimSpendAsync(w, accountId.Value, price, SpendRefunded, "refused") is null)
        {
            return false;
        }

        await GiveBackAsync(w, accountId.Value, price);
        return true;
    });

    public async Task<int> RefundStaleSpendsAsync()
    {
        var total = 0;
        while (true)
        {
            var count = await WriteAsync(async w =>
            {
                var rows = (await w.Connection.QueryAsync<(long AccountId, long Amount)>(
                    StaleSpendsSql, new { refunded = SpendRefunded, now = NowMs, cutoff = CutoffMs }, w.Transaction)).ToList();
                foreach (var group in rows.GroupBy(r => r.AccountId))
                {
                    await GiveBackAsync(w, group.Key, group.Sum(r => r.Amount));
                }

                return rows.Count;
            });
            total += count;
            if (count < 500)
            {
                return total;
            }
        }
    }

    public Task<int> CountOpenSpendsAsync(AccountKey key) => ReadAsync<int>(async c =>
    {
        return (int)await c.ExecuteScalarAsync<long>(
            """
            SELECT (SELECT COUNT(*) FROM spends WHERE account_id = a.id AND state = 0)
                + (SELECT COUNT(*) FROM spends WHERE account_id = a.id AND state = 3)
            FROM accounts a WHERE a.service = @Service AND a.uid = @Uid
            """, key);
    });

    /// <summary>
    /// The callback always makes its change, so the outcome is Done or NoSpend, never Refused. The
    /// account is returned only with Done.
    /// </summary>
    public async Task<(PaidResult Result, Account? Account)> ChangeNameAsync(AccountKey key, string firstName, string lastName, int price)
    {
        Account? account = null;
        var result = await PaidAsync(key, price, "name", async (w, accountId) =>
        {
            account = await w.Connection.QuerySingleAsync<Account>(
                $"UPDATE accounts SET first_name = @firstName, last_name = @lastName WHERE id = @accountId RETURNING {AccountColumns}",
                new { firstName, lastName, accountId }, w.Transaction);
            return true;
        });
        return (result, result == PaidResult.Done ? account : null);
    }

    public async Task<bool> SetPushTokenAsync(AccountKey key, string token) =>
        await WriteAsync(w => w.Execute("UPDATE accounts SET push_token = @token WHERE service = @Service AND uid = @Uid", new { key.Service, key.Uid, token })) == 1;

    // ---- lists ----

    public Task<bool> IsListedAsync(string list, string uid) => ReadAsync<bool>(async c =>
    {
        return await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM account_lists WHERE list_name = @list AND uid = @uid", new { list, uid }) > 0;
    });

    public Task<IReadOnlyList<string>> GetListAsync(string list) => ReadAsync<IReadOnlyList<string>>(async c =>
    {
        return (await c.QueryAsync<string>("SELECT uid FROM account_lists WHERE list_name = @list ORDER BY uid", new { list })).ToList();
    });

    /// <summary>
    /// False means the uid was on the list already.
    /// </summary>
    public async Task<bool> AddToListAsync(string list, string uid) =>
        await WriteAsync(w => w.Execute("INSERT INTO account_lists (list_name, uid) VALUES (@list, @uid) ON CONFLICT DO NOTHING", new { list, uid })) == 1;

    /// <summary>
    /// False means there was nothing to remove.
    /// </summary>
    public async Task<bool> RemoveFromListAsync(string list, string uid) =>
        await WriteAsync(w => w.Execute("DELETE FROM account_lists WHERE list_name = @list AND uid = @uid", new { list, uid })) == 1;

    // ---- paid records ----

    /// <summary>
    /// Runs a record that must be paid for by an unused spend of its price, in one transaction:
    /// the spend is used up when the record is made and given back when the record refuses.
    /// </summary>
    protected Task<PaidResult> PaidAsync(AccountKey key, int price, string usedFor, Func<WriteScope, long, Task<bool>> record) => WriteAsync(async w =>
    {
        var accountId = await AccountIdAsync(w, key);
        if (accountId is null)
        {
            return PaidResult.NoSpend;
        }

        long? spendId = null;
        // A price of 0 or less needs no spend, so the record is tried at once and a refusal has
        // nothing to give back.
        if (price > 0)
        {
            // The spend is claimed before the record is made, so another request can't pay with it
            // meanwhile. If the record throws, the rollback makes it unused again.
            spendId = await ClaimSpendAsync(w, accountId.Value, price, SpendUsed, usedFor);
            if (spendId is null)
            {
                return PaidResult.NoSpend;
            }
        }

        // A callback returning false must have changed nothing, because the transaction still
        // commits in order to keep the refund.
        if (await record(w, accountId.Value))
        {
            return PaidResult.Done;
        }

        if (spendId is not null)
        {
            // Replaces the state and reason set by the claim moments ago. For a price of 50, the
            // balance ends where it stood before SpendAsync took the 50.
            await w.Execute("UPDATE spends SET state = @refunded, used_for = 'refused' WHERE id = @spendId", new { refunded = SpendRefunded, spendId });
            await GiveBackAsync(w, accountId.Value, price);
        }

        return PaidResult.Refused;
    });

    protected static Task<long?> AccountIdAsync(WriteScope w, AccountKey key) =>
        w.One<long?>("SELECT id FROM accounts WHERE service = @Service AND uid = @Uid", key);

    protected async Task<long?> AccountIdAsync(DbConnection c, AccountKey key) =>
        await c.QuerySingleOrDefaultAsync<long?>("SELECT id FROM accounts WHERE service = @Service AND uid = @Uid", key);

    /// <summary>
    /// Takes the account's oldest unused spend of the price. "state = 0" stands in the text, not as a
    /// parameter, so the planner can prove the partial index of unused spends (spends_open) applies:
    /// a paid record then reads only this account's unused spends, however many others there are.
    /// </summary>
    internal string ClaimSpendSql =>
        $"""
        UPDATE spends SET state = @newState, settled_ms = @now, used_for = @usedFor
        WHERE state = 0 AND id = (
            SELECT id FROM spends
            WHERE account_id = @accountId AND state = 0 AND amount = @price AND created_ms >= @cutoff
            ORDER BY id LIMIT 1{LockRows})
        RETURNING id
        """;

    /// <summary>The refund sweep's pick: the oldest unused spends, read from the partial index of unused spends by age.</summary>
    internal string StaleSpendsSql =>
        $"""
        UPDATE spends SET state = @refunded, settled_ms = @now, used_for = 'expired'
        WHERE state = 0 AND id IN (
            SELECT id FROM spends WHERE state = 0 AND created_ms < @cutoff ORDER BY created_ms LIMIT 500{LockRows})
        RETURNING account_id, amount
        """;

    private Task<long?> ClaimSpendAsync(WriteScope w, long accountId, int price, int newState, string usedFor) =>
        w.One<long?>(ClaimSpendSql, new { newState, now = NowMs, usedFor, accountId, price, cutoff = CutoffMs });

    /// <summary>
    /// Only raises the balance. The caller must mark the spend as refunded in the same transaction,
    /// or it could be paid back twice.
    /// </summary>
    private static Task<int> GiveBackAsync(WriteScope w, long accountId, long amount) =>
        w.Execute("UPDATE accounts SET coins = coins + @amount WHERE id = @accountId", new { amount, accountId });
}
