/*
 * Asks the store, at a steady interval, to refund stale spends, then counts and logs what came
 * back. The store decides which spends are stale; this loop only sets how often it is asked.
 */
using Briarhall.Server.Storage;

namespace Briarhall.Server.Hosting;

/// <summary>
/// Gives back spends that no paid record used within the refund time, so a chain of calls that
/// broke after its spend never costs the player coins.
/// </summary>
internal sealed partial class SpendRefundService(IGameStore store, ServerSettings settings, ILogger<SpendRefundService> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // A quarter of the refund time, kept between 1 and 30 seconds: one minute gives 15
        // seconds, ten minutes gives 30, two seconds gives 1.
        var interval = TimeSpan.FromTicks(Math.Clamp(settings.SpendRefundAfter.Ticks / 4, TimeSpan.FromSeconds(1).Ticks, TimeSpan.FromSeconds(30).Ticks));
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    // Takes no stopping token, so a round under way finishes before the loop
                    // notices a stop at its next wait.
                    var refunded = await store.RefundStaleSpendsAsync();
                    if (refunded > 0)
                    {
                        ServerMetrics.Refunds.Add(refunded);
                        LogRefunded(refunded);
                    }
                }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
                {
                    // The loop goes on, and the next tick asks again.
                    LogFailed(e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "gave back {Count} unused spends")]
    private partial void LogRefunded(int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "unused spends not given back this round: {Message}")]
    private partial void LogFailed(string message);
}
