using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Briarhall.Server.Storage;

/// <summary>
/// Spends, the call the game makes with every purchase, taken for a whole batch at once whatever the
/// number of accounts: one statement reads every balance, each spend in the order it came is taken
/// while its account's coins last, and one statement each takes the coins and records the spend rows.
/// Every write of a batch is answered after the same commit, so any order among them is one the
/// callers could have seen.
/// A batch of spends alone records its rows as just taken (state 3), in the order taken: recorded
/// straight into the index of unused spends by account, a batch over 64 accounts dirtied about a
/// hundred pages of it against four for one account, and every page goes to the log at the commit.
/// The writer makes them unused (state 0) thousands at a time, and before any other write runs, so
/// every write that looks for unused spends finds them all in that index. A batch that also carries
/// other writes (paid records, which claim the spends just made) records them unused at once: the
/// next batch would move them anyway.
/// </summary>
public sealed partial class SqliteGameStore
{
    // The batch's accounts, balances and spend rows go in as JSON arrays: a statement per batch, not per account.
    private const string AccountCoinsSql =
        """
        SELECT j.key, a.id, a.coins FROM json_each(@keys) j
        JOIN accounts a ON a.service = json_extract(j.value, '$[0]') AND a.uid = json_extract(j.value, '$[1]')
        """;

    private const string TakeCoinsSql =
        """
        UPDATE accounts SET coins = coins - json_extract(j.value, '$[1]') FROM json_each(@takes) j
        WHERE accounts.id = json_extract(j.value, '$[0]') AND accounts.coins >= json_extract(j.value, '$[1]')
        """;

    private const string RecordSpendsSql =
        """
        INSERT INTO spends (account_id, amount, state, created_ms)
        SELECT json_extract(j.value, '$[0]'), json_extract(j.value, '$[1]'), @state, @now FROM json_each(@rows) j
        """;

    // Enough to share each account's index page among many spends; few enough that a move stays short.
    private const int FoldAt = 4096;

    internal const string FoldSql = "UPDATE spends SET state = 0 WHERE state = 3";

    // Just-taken spends this writer recorded and has not yet made unused; exact while the writer's
    // connection lives (a broken batch drops the connection, and the next one starts by folding).
    private int fresh = -1;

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
    private void TakeSpends(WriteScope w, List<SpendWrite> spends, bool justTaken)
    {
        if (spends.Count == 0)
        {
            return;
        }

        Hosting.ServerMetrics.SpendBatches.Add(1);
        Prepared(w, "SAVEPOINT s").ExecuteNonQuery();
        try
        {
            Take(w, spends, justTaken);
            Prepared(w, "RELEASE s").ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Prepared(w, "ROLLBACK TO s").ExecuteNonQuery();
            Prepared(w, "RELEASE s").ExecuteNonQuery();
            foreach (var spend in spends)
            {
                spend.Taken = false;
                spend.Error = e;
            }
        }
    }

    private void Take(WriteScope w, List<SpendWrite> spends, bool justTaken)
    {
        // Accounts in the order their first spend came, each account's spends in their order.
        var accounts = spends.GroupBy(s => s.Key).ToList();

        var read = Prepared(w, AccountCoinsSql, "@keys");
        read.Parameters[0].Value = JsonSerializer.Serialize(accounts.Select(a => new[] { a.Key.Service, a.Key.Uid }));
        var takes = new StringBuilder("[");
        var rows = new StringBuilder("[");
        var taking = 0;
        using (var row = read.ExecuteReader())
        {
            while (row.Read())
            {
                var mine = accounts[(int)row.GetInt64(0)];
                long id = row.GetInt64(1), coins = row.GetInt64(2), total = 0;
                foreach (var spend in mine)
                {
                    if (spend.Amount <= coins - total)
                    {
                        total += spend.Amount;
                        spend.Taken = true;
                        rows.Append(rows.Length > 1 ? ",[" : "[").Append(id).Append(',').Append(spend.Amount).Append(']');
                    }
                }

                if (total > 0)
                {
                    takes.Append(takes.Length > 1 ? ",[" : "[").Append(id).Append(',').Append(total).Append(']');
                    taking++;
                }
            }
        }

        if (taking == 0)
        {
            return;
        }

        var take = Prepared(w, TakeCoinsSql, "@takes");
        take.Parameters[0].Value = takes.Append(']').ToString();
        if (take.ExecuteNonQuery() != taking)
        {
            // Only this writer changes the rows inside its transaction; anything else is a broken database.
            throw new SqliteException("the balance changed under the writer", 0);
        }

        var record = Prepared(w, RecordSpendsSql, "@rows", "@now", "@state");
        record.Parameters[0].Value = rows.Append(']').ToString();
        record.Parameters[1].Value = NowMs;
        record.Parameters[2].Value = justTaken ? 3 : 0;
        var recorded = record.ExecuteNonQuery();
        if (justTaken)
        {
            fresh += recorded;
        }
    }

    /// <summary>Makes every just-taken spend unused, in the writer's transaction.</summary>
    private void Fold(WriteScope w)
    {
        // A database older than the index of just-taken spends (or a new one) holds none of them.
        if (fresh < 0 && Prepared(w, "SELECT 1 FROM sqlite_master WHERE name = 'spends_fresh'").ExecuteScalar() is null)
        {
            fresh = 0;
        }

        if (fresh != 0)
        {
            Prepared(w, FoldSql).ExecuteNonQuery();
            fresh = 0;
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
