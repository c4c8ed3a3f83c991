using System.Data.Common;
using System.Threading.Channels;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Briarhall.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. Reads use pooled connections.
/// SQLite writes one transaction at a time, so this process's writes queue up for one writer
/// connection, which commits whatever has queued as one transaction, each write under its own
/// savepoint: a write that fails is undone alone, and every caller hears back only after the
/// commit that holds its write. Spends, the game's hot path, are taken per account for the whole
/// batch at once (SqliteGameStore.Spends.cs).
/// </summary>
public sealed partial class SqliteGameStore : SqlGameStore
{
    /// <summary>
    /// Caps general writes and spends together: with 300 queued, one transaction takes 256 and the
    /// next takes the other 44.
    /// </summary>
    private const int MaxBatch = 256;

    private readonly string connectionString;
    /// <summary>
    /// Being unbounded, the channel refuses a write only once it is completed, which is how a
    /// disposed store is noticed. SingleReader is a promise that WriteLoopAsync alone reads it.
    /// </summary>
    private readonly Channel<IWrite> queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Lazy<Task> writerLoop;

    // Statements of the writer connection kept prepared: preparing costs more than running them.
    private readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);

    // The writes' own statements, prepared on the writer connection the first time each runs.
    private PreparedStatements? statements;

    // Readers for the balance query, the call the game makes most, each with its statement prepared.
    // A queue and a count of its own: a bag's count locks every thread's part of it, on every call.
    private readonly System.Collections.Concurrent.ConcurrentQueue<SqliteCommand> coinReaders = new();
    private int idleCoinReaders;

    public SqliteGameStore(string path, TimeProvider clock, TimeSpan refundAfter)
        : base(clock, refundAfter)
    {
        Path = path;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        // Lazy runs this once even when two first writes race; a second loop would break the
        // single-reader promise and share the prepared commands.
        writerLoop = new Lazy<Task>(() => Task.Run(WriteLoopAsync));
    }

    /// <summary>
    /// After the batch's transaction ends, the loop calls either Succeed or Fail, which completes
    /// the caller's task.
    /// </summary>
    private interface IWrite
    {
        Task RunAsync(WriteScope scope);

        void Succeed();

        void Fail(Exception error);
    }

    public string Path { get; }

    /// <summary>Runs on the writer just before each commit: where a test stands in for a disk that fills at that moment.</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>
    /// In SQLite this column is the rowid itself, so an insert that leaves it out gets a number
    /// assigned.
    /// </summary>
    protected override string IdColumn => "INTEGER PRIMARY KEY";

    // One writer: no row can be taken by another writer meanwhile.
    protected override string LockRows => "";

    protected override async ValueTask<DbConnection> OpenReadAsync(CancellationToken ct = default)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    /// <summary>
    /// The work must use the scope it is given. Awaiting another WriteAsync inside it would never
    /// finish, because the loop that has to run the second write is waiting for the first.
    /// </summary>
    protected override Task<T> WriteAsync<T>(Func<WriteScope, Task<T>> work, bool exclusive = false, CancellationToken ct = default)
    {
        var write = new Write<T>(work);
        _ = writerLoop.Value;
        if (!queue.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        }

        return write.Task;
    }

    private async Task WriteLoopAsync()
    {
        SqliteConnection? writer = null;
        var batch = new List<IWrite>(MaxBatch);
        var spends = new List<SpendWrite>(MaxBatch);
        var failed = new List<(IWrite Write, Exception Error)>();
        try
        {
            while (await queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                failed.Clear();
                spends.Clear();
                while (batch.Count + spends.Count < MaxBatch && queue.Reader.TryRead(out var write))
                {
                    if (write is SpendWrite spend)
                    {
                        spends.Add(spend);
                    }
                    else
                    {
                        batch.Add(write);
                    }
                }

                try
                {
                    writer ??= await OpenWriterAsync();
                    using var tx = writer.BeginTransaction(deferred: false);
                    var current = writer;
                    statements ??= new PreparedStatements(() => current);
                    var scope = new WriteScope(writer, tx, statements);

                    // Other writes find every unused spend in its index; a new connection does not know
                    // what an earlier one, or process, left just taken.
                    if (batch.Count > 0 || fresh < 0)
                    {
                        Fold(scope);
                    }

                    foreach (var write in batch)
                    {
                        Prepared(scope, "SAVEPOINT w").ExecuteNonQuery();
                        try
                        {
                            await write.RunAsync(scope);
                            Prepared(scope, "RELEASE w").ExecuteNonQuery();
                        }
                        catch (Exception e)
                        {
                            Prepared(scope, "ROLLBACK TO w").ExecuteNonQuery();
                            Prepared(scope, "RELEASE w").ExecuteNonQuery();
                            failed.Add((write, e));
                        }
                    }

                    TakeSpends(scope, spends, justTaken: batch.Count == 0);
                    if (fresh >= FoldAt)
                    {
                        Fold(scope);
                    }

                    BeforeCommit?.Invoke();
                    tx.Commit();
                }
                catch (Exception e)
                {
                    // Whatever broke, the loop must live on: every later write waits on it.
                    foreach (var write in batch)
                    {
                        write.Fail(e);
                    }

                    foreach (var spend in spends)
                    {
                        spend.Fail(e);
                    }

                    // A broken connection is opened afresh for the next batch.
                    fresh = -1;
                    DropPrepared();
                    writer?.Dispose();
                    writer = null;
                    continue;
                }

                foreach (var spend in spends)
                {
                    spend.Succeed();
                }

                foreach (var write in batch)
                {
                    if (failed.FirstOrDefault(f => ReferenceEquals(f.Write, write)) is { Write: not null } f)
                    {
                        write.Fail(f.Error);
                    }
                    else
                    {
                        write.Succeed();
                    }
                }
            }

            // Leaves the file as any reader expects it; should this fail, the next writer does it first.
            if (writer is not null && fresh > 0)
            {
                try
                {
                    using var tx = writer.BeginTransaction(deferred: false);
                    Fold(new WriteScope(writer, tx, statements));
                    tx.Commit();
                }
                catch (SqliteException)
                {
                }
            }
        }
        finally
        {
            DropPrepared();
            writer?.Dispose();
        }
    }

    public override async Task<int?> GetCoinsAsync(AccountKey key)
    {
        if (coinReaders.TryDequeue(out var command))
        {
            Interlocked.Decrement(ref idleCoinReaders);
        }
        else
        {
            var c = new SqliteConnection(connectionString);
            await c.OpenAsync();
            command = c.CreateCommand();
            command.CommandText = CoinsSql;
            command.Parameters.Add("@Service", SqliteType.Text);
            command.Parameters.Add("@Uid", SqliteType.Text);
        }

        try
        {
            command.Parameters[0].Value = key.Service;
            command.Parameters[1].Value = key.Uid;
            var coins = command.ExecuteScalar() is long n ? (int?)n : null;
            if (Interlocked.Increment(ref idleCoinReaders) <= 64)
            {
                coinReaders.Enqueue(command);
                command = null;
            }
            else
            {
                Interlocked.Decrement(ref idleCoinReaders);
            }

            return coins;
        }
        finally
        {
            if (command is not null)
            {
                var connection = command.Connection;
                command.Dispose();
                connection?.Dispose();
            }
        }
    }

    /// <summary>
    /// Keyed by the SQL text, with parameter names read only on creation. Values stay from the last
    /// use, so callers set each one before running the command.
    /// </summary>
    private SqliteCommand Prepared(WriteScope w, string sql, params string[] parameters)
    {
        if (!prepared.TryGetValue(sql, out var command) || !ReferenceEquals(command.Connection, w.Connection))
        {
            command?.Dispose();
            command = ((SqliteConnection)w.Connection).CreateCommand();
            command.CommandText = sql;
            foreach (var name in parameters)
            {
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            }

            prepared[sql] = command;
        }

        // Each batch has a new transaction, and the provider rejects a command that carries an old
        // one.
        command.Transaction = (SqliteTransaction)w.Transaction;
        return command;
    }

    private void DropPrepared()
    {
        foreach (var command in prepared.Values)
        {
            command.Dispose();
        }

        prepared.Clear();
        statements?.Dispose();
        statements = null;
    }

    private async Task<SqliteConnection> OpenWriterAsync()
    {
        // GetFullPath gives a bare file name a folder, the current directory. SQLite creates a
        // missing file but not a missing folder.
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        // WAL lets readers go on while a write commits; NORMAL syncs at checkpoints, not at every commit.
        await c.ExecuteAsync("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
        return c;
    }

    public override async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        if (writerLoop.IsValueCreated)
        {
            await writerLoop.Value;
        }

        while (coinReaders.TryDequeue(out var reader))
        {
            var connection = reader.Connection;
            reader.Dispose();
            connection?.Dispose();
        }

        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    private sealed class Write<T>(Func<WriteScope, Task<T>> work) : IWrite
    {
        /// <summary>
        /// Without this option a caller's continuation could run inside the writer loop and hold up
        /// the next batch.
        /// </summary>
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Kept from RunAsync until Succeed, so the caller cannot see a result before its commit.
        /// </summary>
        private T? result;

        public Task<T> Task => done.Task;

        public async Task RunAsync(WriteScope scope) => result = await work(scope);

        public void Succeed() => done.TrySetResult(result!);

        public void Fail(Exception error) => done.TrySetException(error);
    }
}
