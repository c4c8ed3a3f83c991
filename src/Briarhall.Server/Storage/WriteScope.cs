using System.Data.Common;
using Dapper;

namespace Briarhall.Server.Storage;

/// <summary>The connection and transaction one write runs in. The store commits it; a write that throws is undone.</summary>
public sealed class WriteScope(DbConnection connection, DbTransaction transaction, IPreparedStatements? prepared = null)
{
    public DbConnection Connection { get; } = connection;

    public DbTransaction Transaction { get; } = transaction;

    /// <summary>Runs the statement once, or once per element when given a list of parameter objects; the rows changed.</summary>
    public Task<int> Execute(string sql, object? param = null) =>
        prepared is null || param is System.Collections.IEnumerable
            ? Connection.ExecuteAsync(sql, param, Transaction)
            : Task.FromResult(prepared.Execute(sql, param, Transaction));

    /// <summary>One row's value (or row, mapped by column name); default when there is none.</summary>
    public Task<T?> One<T>(string sql, object? param = null) =>
        prepared is not null && PreparedStatements.IsScalar<T>()
            ? Task.FromResult(PreparedStatements.As<T>(prepared.Scalar(sql, param, Transaction)))
            : Connection.QuerySingleOrDefaultAsync<T>(sql, param, Transaction);
}

/// <summary>Statements a store keeps prepared on its writer connection, their parameters bound by name from an object's properties.</summary>
public interface IPreparedStatements
{
    int Execute(string sql, object? param, DbTransaction transaction);

    object? Scalar(string sql, object? param, DbTransaction transaction);
}
