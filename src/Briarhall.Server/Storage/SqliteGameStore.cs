using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Briarhall.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. Reads use pooled connections;
/// all writes of this process go one at a time through one connection, so they never wait on
/// SQLite's busy retries.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private SqliteConnection? writer;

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
    }

    public string Path { get; }

    protected override string IdColumn => "INTEGER PRIMARY KEY";

    // Writes are serialised by the gate, so no row can be taken by another writer meanwhile.
    protected override string LockRows => "";

    protected override async ValueTask<DbConnection> OpenReadAsync(CancellationToken ct = default)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    protected override async ValueTask<WriteScope> BeginWriteAsync(bool exclusive = false, CancellationToken ct = default)
    {
        await writeGate.WaitAsync(ct);
        try
        {
            var c = writer ??= await OpenWriterAsync(ct);
            var tx = c.BeginTransaction(deferred: false);
            return new WriteScope(c, tx, () =>
            {
                writeGate.Release();
                return ValueTask.CompletedTask;
            });
        }
        catch
        {
            writeGate.Release();
            throw;
        }
    }

    private async Task<SqliteConnection> OpenWriterAsync(CancellationToken ct)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        // WAL lets readers go on while a write commits; NORMAL syncs at checkpoints, not at every commit.
        await c.ExecuteAsync("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
        return c;
    }

    public override async ValueTask DisposeAsync()
    {
        await writeGate.WaitAsync();
        try
        {
            if (writer is not null)
            {
                await writer.DisposeAsync();
                writer = null;
            }

            SqliteConnection.ClearPool(new SqliteConnection(connectionString));
        }
        finally
        {
            writeGate.Release();
        }
    }
}
