using Dapper;

namespace Briarhall.Server.Storage;

/// <summary>
/// Spends on PostgreSQL. Spends of one account wait for that account's row lock, which each holds
/// until its commit is flushed; with many of them in flight from one process, every commit wakes
/// them all to fight for the next turn, and spends of many accounts each pay a commit of their own.
/// So each process sorts its spends into a few lanes by account and lets one turn per lane reach the
/// database at a time, gathering the spends that arrive meanwhile into the lane's next turn. A turn is
/// one statement that commits itself, one round trip: it locks the balances of the turn's accounts in
/// the order of their ids (so turns of several processes never wait on each other in a circle), takes
/// each account's total where the account has it, and records every spend. An account whose coins do
/// not cover all of its spends of the turn has them decided one by one, in order, in a transaction of
/// its own after that statement.
/// </summary>
public sealed partial class PostgresGameStore
{
    private const int Lanes = 8;

    // A lone spend: one statement in its own transaction, one round trip, the row locked from the take to the commit.
    private const string SpendSql =
        $"""
        WITH taken AS ({SpendTakeSql})
        INSERT INTO spends (account_id, amount, state, created_ms) SELECT id, @amount, 0, @now FROM taken RETURNING id
        """;

    // The turn's accounts, the total of each and its spends, as arrays: the accounts that have their total give it
    // and get their spends recorded; the accounts it names are those taken.
    private const string SpendTurnSql =
        """
        WITH locked AS (
            SELECT a.id, k.i, k.total FROM accounts a
            JOIN unnest(@services, @uids, @totals) WITH ORDINALITY AS k(service, uid, total, i) ON a.service = k.service AND a.uid = k.uid
            WHERE a.coins >= k.total ORDER BY a.id FOR UPDATE OF a),
        taken AS (
            UPDATE accounts SET coins = accounts.coins - l.total FROM locked l WHERE accounts.id = l.id AND accounts.coins >= l.total
            RETURNING accounts.id, l.i),
        recorded AS (
            INSERT INTO spends (account_id, amount, state, created_ms)
            SELECT t.id, r.amount, 0, @now FROM taken t JOIN unnest(@rowAccounts, @amounts) AS r(i, amount) ON r.i = t.i)
        SELECT i FROM taken
        """;

    private const string LockBalancesSql =
        """
        SELECT a.id, a.coins, k.i FROM accounts a
        JOIN unnest(@services, @uids) WITH ORDINALITY AS k(service, uid, i) ON a.service = k.service AND a.uid = k.uid
        ORDER BY a.id FOR UPDATE OF a
        """;

    private readonly Lanes<PendingSpend> spendLanes;

    public override Task<bool> SpendAsync(AccountKey key, int amount)
    {
        if (amount <= 0)
        {
            return Task.FromResult(false);
        }

        var spend = new PendingSpend(key, amount);
        spendLanes.Add(key, spend);
        return spend.Done.Task;
    }

    private Lanes<PendingSpend> NewSpendLanes() => new(Lanes, async batch =>
    {
        Hosting.ServerMetrics.SpendBatches.Add(1);
        await TakeAsync(batch);
        foreach (var s in batch)
        {
            s.Done.TrySetResult(s.Taken);
        }
    }, (s, e) => s.Done.TrySetException(e));

    private async Task TakeAsync(List<PendingSpend> batch)
    {
        if (batch.Count == 1)
        {
            // One statement that commits itself: once sent, only the database's "session ended" proves it was not kept.
            var lone = batch[0];
            lone.Taken = await OnPooledConnectionAsync(dataSource, async (c, attempt) =>
            {
                attempt.Committing = true;
                return await c.ExecuteScalarAsync<long?>(SpendSql, new { lone.Key.Service, lone.Key.Uid, amount = lone.Amount, now = NowMs }) is not null;
            });
            return;
        }

        // Accounts in the order their first spend came, each account's spends in their order.
        var accounts = batch.GroupBy(s => s.Key).ToList();
        List<long> rowAccounts = [], amounts = [];
        for (var i = 0; i < accounts.Count; i++)
        {
            foreach (var spend in accounts[i])
            {
                rowAccounts.Add(i + 1);
                amounts.Add(spend.Amount);
            }
        }

        var taken = await OnPooledConnectionAsync(dataSource, async (c, attempt) =>
        {
            attempt.Committing = true;
            return (await c.QueryAsync<long>(SpendTurnSql, new
            {
                services = accounts.Select(a => a.Key.Service).ToArray(),
                uids = accounts.Select(a => a.Key.Uid).ToArray(),
                totals = accounts.Select(a => a.Sum(s => (long)s.Amount)).ToArray(),
                rowAccounts = rowAccounts.ToArray(),
                amounts = amounts.ToArray(),
                now = NowMs,
            })).ToHashSet();
        });

        List<IGrouping<AccountKey, PendingSpend>> shortOf = [];
        for (var i = 0; i < accounts.Count; i++)
        {
            if (taken.Contains(i + 1))
            {
                foreach (var spend in accounts[i])
                {
                    spend.Taken = true;
                }
            }
            else
            {
                shortOf.Add(accounts[i]);
            }
        }

        if (shortOf.Count > 0)
        {
            await TakeOneByOneAsync(shortOf);
        }
    }

    /// <summary>Each spend of these accounts in its order, taken while the account's coins last.</summary>
    private Task TakeOneByOneAsync(List<IGrouping<AccountKey, PendingSpend>> accounts) =>
        WriteAsync(async w =>
        {
            var balances = await w.Connection.QueryAsync<(long Id, long Coins, long I)>(LockBalancesSql, new
            {
                services = accounts.Select(a => a.Key.Service).ToArray(),
                uids = accounts.Select(a => a.Key.Uid).ToArray(),
            }, w.Transaction);
            List<long> takeIds = [], totals = [], rowIds = [], amounts = [];
            foreach (var (id, coins, i) in balances)
            {
                long total = 0;
                foreach (var spend in accounts[(int)i - 1])
                {
                    // A turn that fails answers every spend with its error, whatever was marked here.
                    spend.Taken = spend.Amount <= coins - total;
                    if (spend.Taken)
                    {
                        total += spend.Amount;
                        rowIds.Add(id);
                        amounts.Add(spend.Amount);
                    }
                }

                if (total > 0)
                {
                    takeIds.Add(id);
                    totals.Add(total);
                }
            }

            if (takeIds.Count > 0)
            {
                await w.Execute(
                    "UPDATE accounts SET coins = coins - t.total FROM unnest(@takeIds, @totals) AS t(id, total) WHERE accounts.id = t.id",
                    new { takeIds = takeIds.ToArray(), totals = totals.ToArray() });
                await w.Execute(
                    "INSERT INTO spends (account_id, amount, state, created_ms) SELECT id, amount, 0, @now FROM unnest(@rowIds, @amounts) AS t(id, amount)",
                    new { rowIds = rowIds.ToArray(), amounts = amounts.ToArray(), now = NowMs });
            }

            return true;
        });

    private sealed class PendingSpend(AccountKey key, int amount)
    {
        public AccountKey Key { get; } = key;

        public int Amount { get; } = amount;

        public bool Taken { get; set; }

        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
