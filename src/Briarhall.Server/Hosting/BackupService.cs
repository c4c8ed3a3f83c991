/*
 * Wakes every hour while the host runs, asks for the time of the last copy, and makes a new one
 * when that is old enough. The service keeps no time of its own between ticks, so each decision
 * rests on what DatabaseCopies reports.
 */
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Hosting;

/// <summary>Copies the SQLite database into its backups once a day of play has passed since the last copy.</summary>
internal sealed partial class BackupService(ServerSettings settings, ILogger<BackupService> log) : BackgroundService
{
    public static string? BackupIfDue(string database, TimeProvider clock)
    {
        var now = clock.GetUtcNow();
        // Null means no copy was due. With no earlier copy the pattern fails and one is made at
        // once; an age exactly equal to BackupEvery also copies.
        return DatabaseCopies.LastBackup(database) is { } last && now - last < SqliteFile.BackupEvery ? null : SqliteFile.Backup(database, now);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // Caught inside the loop, so a failed copy costs one tick and is tried again an
                // hour later. Other exceptions end the loop.
                try
                {
                    if (BackupIfDue(settings.DatabaseFile, settings.Clock) is { } copy)
                    {
                        LogCopied(Path.GetFileName(copy));
                    }
                }
                catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
                {
                    LogFailed(e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "database copied to {Copy}")]
    private partial void LogCopied(string copy);

    [LoggerMessage(Level = LogLevel.Warning, Message = "database not copied this time: {Message}")]
    private partial void LogFailed(string message);
}
