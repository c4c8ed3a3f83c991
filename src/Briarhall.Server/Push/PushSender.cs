using Briarhall.Server.Storage;

namespace Briarhall.Server.Push;

/// <summary>
/// Sends the messages the operator queued, as signals to every instance: one addressed to an account
/// goes to the device whose token that account reported (and is signalled again each round until
/// that device is connected somewhere); one for every account goes to every device connected when it
/// is sent (signalled until one is). With several instances, the one the bus names leads the rounds.
/// Every instance also counts the stored tokens now and then, and the leader drops the lapsed ones.
/// </summary>
internal sealed partial class PushSender(IGameStore store, PushHub hub, IPushBus bus, ServerSettings settings, ILogger<PushSender> log) : BackgroundService
{
    private static readonly TimeSpan SweepInterval = TimeSpan.FromSeconds(30);

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        await bus.StartAsync(hub.ReceiveAsync, cancellationToken);
        await hub.SweepAsync(drop: false);
        await base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(settings.PushPollInterval);
        var lastSweep = TimeProvider.System.GetTimestamp();
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    if (bus.Leads)
                    {
                        await SendQueuedAsync();
                    }

                    if (TimeProvider.System.GetElapsedTime(lastSweep) >= SweepInterval)
                    {
                        lastSweep = TimeProvider.System.GetTimestamp();
                        await hub.SweepAsync(drop: bus.Leads);
                    }
                }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or IOException)
                {
                    LogFailed(e.GetType().Name);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    /// <summary>One round over the queue: a signal for each message that can go now.</summary>
    public async Task SendQueuedAsync()
    {
        foreach (var p in await store.GetQueuedPushesAsync())
        {
            if (p.TargetUid is null)
            {
                await bus.PublishAsync(PushSignal.Broadcast(p.Id));
            }
            else if (PushTokens.Parse((await store.FindAccountAsync(new AccountKey(settings.Service, p.TargetUid)))?.PushToken) is { } id)
            {
                await bus.PublishAsync(PushSignal.Deliver(p.Id, id));
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "push round not done: {Kind}")]
    private partial void LogFailed(string kind);
}
