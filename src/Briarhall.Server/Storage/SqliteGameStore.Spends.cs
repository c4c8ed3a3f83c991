using Microsoft.Data.Sqlite;

namespace Briarhall.Server.Storage;

/// <summary>
/// Spends, the call the game makes with every purchase, gathered per account for a whole batch: the
/// balance is read once, each spend in the order it came is taken while the coins last, and the
/// coins taken and the spend rows go in with one statement each. Every write of a batch is answered
/// after the same commit, so any order among them is one the callers could have seen.
/// </summary>
public sealed partial class SqliteGameStore
{
    private const string AccountCoinsSql = "SELECT id, coins FROM accounts WHERE service = @service AND uid = @uid";
    private const string TakeCoinsSql = "UPDATE accounts SET coins = coins - @total WHERE id = @id AND coins >= @total";

    // One row per spend of the same amount; a counted recursion, since SQLite has no row generator built in.
    private const string RecordSpendsSql =
        """
        WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @count)
        INSERT INTO spends (account_id, amount, state, created_ms) SELECT @id, @amount, 0, @now FROM n
        """;

    public override Task<bool> SpendAsync(AccountKey key, int amount)
    {
        if (amount <= 0)
        {
            return Task.FromResult(false);
        }

        var spend = new SpendWrite(key, amount);
        _ = writerLoop.Value;
        if (!queue.Writer.TryWrite(spend))
        {
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        }

        return spend.Task;
    }

    /// <summary>Takes the batch's spends under one savepoint: should a statement fail, none of them is taken, and each hears the error.</summary>
    private void TakeSpends(WriteScope w, List<SpendWrite> spends)
    {
        if (spends.Count == 0)
        {
            return;
        }

        Hosting.ServerMetrics.SpendBatches.Add(1);
        Prepared(w, "SAVEPOINT s").ExecuteNonQuery();
        try
        {
            foreach (var account in spends.GroupBy(s => s.Key))
            {
                TakeForAccount(w, account.Key, account);
            }

            Prepared(w, "RELEASE s").ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Prepared(w, "ROLLBACK TO s").ExecuteNonQuery();
            Prepared(w, "RELEASE s").ExecuteNonQuery();
            foreach (var spend in spends)
            {
                spend.Error = e;
            }
        }
    }

    private void TakeForAccount(WriteScope w, AccountKey key, IEnumerable<SpendWrite> spends)
    {
        var read = Prepared(w, AccountCoinsSql, "@service", "@uid");
        read.Parameters[0].Value = key.Service;
        read.Parameters[1].Value = key.Uid;
        long id, coins;
        using (var row = read.ExecuteReader())
        {
            if (!row.Read())
            {
                return;
            }

            id = row.GetInt64(0);
            coins = row.GetInt64(1);
        }

        var taken = new Dictionary<int, int>();
        long total = 0;
        foreach (var spend in spends)
        {
            if (spend.Amount <= coins - total)
            {
                total += spend.Amount;
                taken[spend.Amount] = taken.GetValueOrDefault(spend.Amount) + 1;
                spend.Taken = true;
            }
        }

        if (total == 0)
        {
            return;
        }

        var take = Prepared(w, TakeCoinsSql, "@total", "@id");
        take.Parameters[0].Value = total;
        take.Parameters[1].Value = id;
        if (take.ExecuteNonQuery() != 1)
        {
            // Only this writer changes the row inside its transaction; anything else is a broken database.
            throw new SqliteException("the balance changed under the writer", 0);
        }

        var record = Prepared(w, RecordSpendsSql, "@count", "@id", "@amount", "@now");
        foreach (var (amount, count) in taken)
        {
            record.Parameters[0].Value = count;
            record.Parameters[1].Value = id;
            record.Parameters[2].Value = amount;
            record.Parameters[3].Value = NowMs;
            record.ExecuteNonQuery();
        }
    }

    private sealed class SpendWrite(AccountKey key, int amount) : IWrite
    {
        private readonly TaskCompletionSource<bool> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public AccountKey Key => key;

        public int Amount => amount;

        public bool Taken { get; set; }

        public Exception? Error { get; set; }

        public Task<bool> Task => done.Task;

        public Task RunAsync(WriteScope scope) => throw new NotSupportedException("spends are taken by the batch");

        public void Succeed()
        {
            if (Error is not null)
            {
                done.TrySetException(Error);
            }
            else
            {
                done.TrySetResult(Taken);
            }
        }

        public void Fail(Exception error) => done.TrySetException(error);
    }
}
