namespace Briarhall.Server.Storage;

/// <summary>PostgreSQL when a connection string is set, else the SQLite file in the data folder.</summary>
public static class StoreFactory
{
    public static SqlGameStore Create(ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.PostgresConnection is { Length: > 0 } pg
            ? new PostgresGameStore(pg, settings.Clock, settings.SpendRefundAfter)
            : new SqliteGameStore(settings.DatabaseFile, settings.Clock, settings.SpendRefundAfter);
    }
}
