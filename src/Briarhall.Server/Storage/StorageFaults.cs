using Microsoft.Data.Sqlite;
using Npgsql;

namespace Briarhall.Server.Storage;

/// <summary>Failures of the database that a call answers as a refusal rather than as an error of the server.</summary>
public static class StorageFaults
{
    private const int SqliteFull = 13;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const string PostgresDiskFull = "53100";

    /// <summary>
    /// True when the database could not grow (a full disk): the write was undone whole, so the call
    /// changed nothing and is refused like any other call that cannot be done.
    /// </summary>
    /// <summary>
    /// True when SQLite found the file damaged while reading or writing it (pages that do not hold
    /// together, or no database at all any more): nothing more should be written into it.
    /// </summary>
    public static bool IsDamaged(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xff) is SqliteCorrupt or SqliteNotADatabase,
        _ => e.InnerException is { } inner && IsDamaged(inner),
    };

    public static bool IsFull(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xff) == SqliteFull,
        PostgresException p => p.SqlState == PostgresDiskFull,
        _ => e.InnerException is { } inner && IsFull(inner),
    };
}
