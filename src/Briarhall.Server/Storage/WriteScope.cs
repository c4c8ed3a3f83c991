using System.Data.Common;
using Dapper;

namespace Briarhall.Server.Storage;

/// <summary>One write transaction; disposing it uncommitted rolls it back.</summary>
public sealed class WriteScope : IAsyncDisposable
{
    private readonly Func<ValueTask> release;
    private bool committed;

    public WriteScope(DbConnection connection, DbTransaction transaction, Func<ValueTask> release)
    {
        Connection = connection;
        Transaction = transaction;
        this.release = release;
    }

    public DbConnection Connection { get; }

    public DbTransaction Transaction { get; }

    public Task<int> Execute(string sql, object? param = null) => Connection.ExecuteAsync(sql, param, Transaction);

    public async Task CommitAsync()
    {
        await Transaction.CommitAsync();
        committed = true;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!committed)
            {
                await Transaction.RollbackAsync();
            }
        }
        catch (DbException)
        {
            // The connection may already have dropped the transaction after a failed statement.
        }
        catch (InvalidOperationException)
        {
            // Likewise when the transaction was completed by the provider.
        }
        finally
        {
            await Transaction.DisposeAsync();
            await release();
        }
    }
}
