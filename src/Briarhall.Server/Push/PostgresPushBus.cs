using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Npgsql;

namespace Briarhall.Server.Push;

/// <summary>
/// Push signals between the server instances on one PostgreSQL database, by NOTIFY on a channel of
/// the database's schema and a connection of each instance that LISTENs to it. A listener that loses
/// its connection opens another; what it missed meanwhile is only the broadcasts of that moment,
/// since a message for one device is signalled again at every round until it is delivered.
/// </summary>
internal sealed partial class PostgresPushBus : IPushBus
{
    private readonly NpgsqlDataSource dataSource;
    private readonly ILogger log;
    private readonly Channel<string> inbox = Channel.CreateBounded<string>(new BoundedChannelOptions(10_000) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string channel = "";

    // Held by the listening connection of the instance that leads the rounds; freed with its connection.
    private long leadLock;
    private Task loops = Task.CompletedTask;
    private volatile bool leads;

    public PostgresPushBus(string connectionString, ILogger log)
    {
        // One connection listens, a few publish; kept apart from the game's own pool, and named so an operator sees them.
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = 4, KeepAlive = 15 };
        builder.ApplicationName = ApplicationName(builder.SearchPath);
        dataSource = NpgsqlDataSource.Create(builder.ToString());
        this.log = log;
    }

    /// <summary>The connections' name on the database: "briarhall push", with the schema's mark when one is set.</summary>
    public static string ApplicationName(string? searchPath) =>
        string.IsNullOrEmpty(searchPath) ? "briarhall push" : "briarhall push " + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(searchPath)))[..16];

    public async Task StartAsync(Func<PushSignal, Task> receive, CancellationToken ct)
    {
        await using (var c = await dataSource.OpenConnectionAsync(ct))
        await using (var cmd = new NpgsqlCommand("SELECT current_schema()", c))
        {
            // Notifications reach the whole database: instances on another schema of it are other games.
            var schema = SHA256.HashData(Encoding.UTF8.GetBytes((string?)await cmd.ExecuteScalarAsync(ct) ?? ""));
            channel = "briarhall_push_" + Convert.ToHexStringLower(schema)[..16];
            leadLock = BitConverter.ToInt64(schema, 8);
        }

        loops = Task.WhenAll(
            Task.Run(() => ListenAsync(stop.Token), CancellationToken.None),
            Task.Run(() => HandleAsync(receive, stop.Token), CancellationToken.None));
        // A database that will not take the LISTEN now does not hold up the start: the listener keeps trying.
#pragma warning disable RS0030 // the start gives the listener ten seconds of real time, whatever calendar the settings keep
        await Task.WhenAny(listening.Task, Task.Delay(TimeSpan.FromSeconds(10), ct));
#pragma warning restore RS0030
    }

    public bool Leads => leads;

    public async Task PublishAsync(PushSignal signal)
    {
        await using var c = await dataSource.OpenConnectionAsync(stop.Token);
        await using var cmd = new NpgsqlCommand("SELECT pg_notify(@channel, @payload)", c);
        cmd.Parameters.AddWithValue("channel", channel);
        cmd.Parameters.AddWithValue("payload", signal.Encode());
        await cmd.ExecuteNonQueryAsync(stop.Token);
    }

    private async Task ListenAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await using var c = await dataSource.OpenConnectionAsync(ct);
                c.Notification += (_, e) => inbox.Writer.TryWrite(e.Payload);
                await using (var cmd = new NpgsqlCommand("LISTEN \"" + channel + "\"", c))
                {
                    await cmd.ExecuteNonQueryAsync(ct);
                }

                listening.TrySetResult();
                while (true)
                {
                    if (!leads)
                    {
                        await using var cmd = new NpgsqlCommand("SELECT pg_try_advisory_lock(@LeadLock)", c);
                        cmd.Parameters.AddWithValue("LeadLock", leadLock);
                        leads = (bool)(await cmd.ExecuteScalarAsync(ct))!;
                    }

                    // Between notifications, now and then: take the lead when its holder has gone.
                    await c.WaitAsync(TimeSpan.FromSeconds(5), ct);
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException)
            {
                leads = false;
                LogListenLost(log, e.GetType().Name);
                try
                {
#pragma warning disable RS0030 // a lost listener tries again after a second of real time
                    await Task.Delay(TimeSpan.FromSeconds(1), ct);
#pragma warning restore RS0030
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    private async Task HandleAsync(Func<PushSignal, Task> receive, CancellationToken ct)
    {
        try
        {
            await foreach (var text in inbox.Reader.ReadAllAsync(ct))
            {
                if (PushSignal.Decode(text) is not { } signal)
                {
                    continue;
                }

                try
                {
                    await receive(signal);
                }
                catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
                {
                    LogSignalFailed(log, signal.Kind, e.GetType().Name);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (stop.IsCancellationRequested)
        {
            return;
        }

        await stop.CancelAsync();
        await loops;
        await dataSource.DisposeAsync();
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "push listener lost its database connection ({Kind}); listening again in a second")]
    private static partial void LogListenLost(ILogger log, string kind);

    [LoggerMessage(Level = LogLevel.Warning, Message = "push signal {Signal} not handled ({Kind})")]
    private static partial void LogSignalFailed(ILogger log, PushSignalKind signal, string kind);
}
