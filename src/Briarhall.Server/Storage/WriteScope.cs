using System.Data.Common;
using Dapper;

namespace Briarhall.Server.Storage;

/// <summary>The connection and transaction one write runs in. The store commits it; a write that throws is undone.</summary>
public sealed class WriteScope(DbConnection connection, DbTransaction transaction)
{
    public DbConnection Connection { get; } = connection;

    public DbTransaction Transaction { get; } = transaction;

    public Task<int> Execute(string sql, object? param = null) => Connection.ExecuteAsync(sql, param, Transaction);

    public Task<T?> One<T>(string sql, object? param = null) => Connection.QuerySingleOrDefaultAsync<T>(sql, param, Transaction);
}
