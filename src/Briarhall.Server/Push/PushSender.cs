using Briarhall.Server.Storage;

namespace Briarhall.Server.Push;

/// <summary>
/// Sends the messages the operator queued: one addressed to an account goes to the device whose
/// token that account reported (and waits in the queue until that device is connected); one for
/// every account goes to every device connected when it is sent (it waits until one is). A sent
/// message is marked so.
/// </summary>
internal sealed partial class PushSender(IGameStore store, PushHub hub, ServerSettings settings, ILogger<PushSender> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(settings.PushPollInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await SendQueuedAsync();
                }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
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

    /// <summary>One round over the queue; how many messages went out.</summary>
    public async Task<int> SendQueuedAsync()
    {
        var sent = 0;
        foreach (var p in await store.GetQueuedPushesAsync())
        {
            var json = PushWire.Event(p.Id, settings.Service, p.Message);
            bool delivered;
            if (p.TargetUid is null)
            {
                delivered = hub.Broadcast(json) > 0;
            }
            else
            {
                var token = (await store.FindAccountAsync(new AccountKey(settings.Service, p.TargetUid)))?.PushToken;
                delivered = token is not null && hub.Deliver(token, json);
            }

            if (delivered)
            {
                await store.MarkPushSentAsync(p.Id);
                sent++;
            }
        }

        if (sent > 0)
        {
            LogSent(sent);
        }

        return sent;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "sent {Count} push messages")]
    private partial void LogSent(int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "push messages not sent this round: {Message}")]
    private partial void LogFailed(string message);
}
