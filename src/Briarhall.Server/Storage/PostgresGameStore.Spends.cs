using System.Collections.Concurrent;
using Dapper;

namespace Briarhall.Server.Storage;

/// <summary>
/// Spends on PostgreSQL. Spends of one account wait for that account's row lock, which each holds
/// until its commit is flushed; with many of them in flight from one process, every commit wakes
/// them all to fight for the next turn. So each process lets one spend per account reach the
/// database at a time and gathers the ones that arrive meanwhile into the next turn: one locked
/// read of the balance, each spend taken in order while the coins last, one take and one insert
/// for all of them, one commit. Other processes' spends on the account still queue on the row lock.
/// </summary>
public sealed partial class PostgresGameStore
{
    // A lone spend: one statement in its own transaction, one round trip, the row locked from the take to the commit.
    private const string SpendSql =
        $"""
        WITH taken AS ({SpendTakeSql})
        INSERT INTO spends (account_id, amount, state, created_ms) SELECT id, @amount, 0, @now FROM taken RETURNING id
        """;

    private readonly ConcurrentDictionary<AccountKey, SpendTurn> spendTurns = new();

    public override Task<bool> SpendAsync(AccountKey key, int amount)
    {
        if (amount <= 0)
        {
            return Task.FromResult(false);
        }

        var spend = new PendingSpend(amount);
        var turn = spendTurns.GetOrAdd(key, _ => new SpendTurn());
        bool lead;
        lock (turn)
        {
            turn.Waiting.Add(spend);
            lead = !turn.Running;
            turn.Running = true;
        }

        if (lead)
        {
            _ = RunTurnsAsync(key, turn);
        }

        return spend.Done.Task;
    }

    private async Task RunTurnsAsync(AccountKey key, SpendTurn turn)
    {
        while (true)
        {
            List<PendingSpend> batch;
            lock (turn)
            {
                if (turn.Waiting.Count == 0)
                {
                    turn.Running = false;
                    spendTurns.TryRemove(new KeyValuePair<AccountKey, SpendTurn>(key, turn));
                    return;
                }

                batch = turn.Waiting;
                turn.Waiting = [];
            }

            try
            {
                Hosting.ServerMetrics.SpendBatches.Add(1);
                await TakeAsync(key, batch);
                foreach (var spend in batch)
                {
                    spend.Done.TrySetResult(spend.Taken);
                }
            }
            catch (Exception e)
            {
                // Whatever broke, the next turn runs: later spends must not wait on this one.
                foreach (var spend in batch)
                {
                    spend.Done.TrySetException(e);
                }
            }
        }
    }

    private async Task TakeAsync(AccountKey key, List<PendingSpend> batch)
    {
        if (batch.Count == 1)
        {
            // One statement that commits itself: once sent, only the database's "session ended" proves it was not kept.
            batch[0].Taken = await OnPooledConnectionAsync(async (c, attempt) =>
            {
                attempt.Committing = true;
                return await c.ExecuteScalarAsync<long?>(SpendSql, new { key.Service, key.Uid, amount = batch[0].Amount, now = NowMs }) is not null;
            });
            return;
        }

        await WriteAsync(async w =>
        {
            var account = await w.One<(long Id, long Coins)?>(
                "SELECT id, coins FROM accounts WHERE service = @Service AND uid = @Uid FOR UPDATE", key);
            if (account is not { } a)
            {
                return false;
            }

            var left = a.Coins;
            var taken = new List<long>();
            foreach (var spend in batch)
            {
                // A turn that fails answers every spend with its error, whatever was marked here.
                spend.Taken = spend.Amount <= left;
                if (spend.Taken)
                {
                    left -= spend.Amount;
                    taken.Add(spend.Amount);
                }
            }

            if (taken.Count > 0)
            {
                await w.Execute("UPDATE accounts SET coins = @left WHERE id = @id", new { left, id = a.Id });
                await w.Execute(
                    "INSERT INTO spends (account_id, amount, state, created_ms) SELECT @id, amount, 0, @now FROM unnest(@taken) AS t(amount)",
                    new { id = a.Id, taken = taken.ToArray(), now = NowMs });
            }

            return true;
        });
    }

    private sealed class SpendTurn
    {
        public List<PendingSpend> Waiting { get; set; } = [];

        public bool Running { get; set; }
    }

    private sealed class PendingSpend(int amount)
    {
        public int Amount { get; } = amount;

        public bool Taken { get; set; }

        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
