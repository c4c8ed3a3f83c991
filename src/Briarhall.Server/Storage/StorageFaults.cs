using Microsoft.Data.Sqlite;
using Npgsql;

namespace Briarhall.Server.Storage;

/// <summary>Failures of the database that a call answers as a refusal rather than as an error of the server.</summary>
public static class StorageFaults
{
    private const int SqliteFull = 13;
    private const string PostgresDiskFull = "53100";

    /// <summary>
    /// True when the database could not grow (a full disk): the write was undone whole, so the call
    /// changed nothing and is refused like any other call that cannot be done.
    /// </summary>
    public static bool IsFull(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xff) == SqliteFull,
        PostgresException p => p.SqlState == PostgresDiskFull,
        _ => e.InnerException is { } inner && IsFull(inner),
    };
}
