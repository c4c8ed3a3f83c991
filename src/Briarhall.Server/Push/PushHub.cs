using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Threading.Channels;
using Briarhall.Server.Storage;

namespace Briarhall.Server.Push;

/// <summary>
/// The push service of this instance. The registration tokens live in the database (their secret
/// part by its hash, never whole), so every instance accepts every device; the device streams connected to this
/// instance live here. Queued messages come as signals on the bus: each instance hands a message to
/// the stream it holds, so a device hears it whichever instance it is connected to.
/// </summary>
internal sealed partial class PushHub(ServerSettings settings, IGameStore store, IPushBus bus, ILogger<PushHub> log)
{
    private const int RememberedBroadcasts = 1024;

    // This instance's name on the bus: the close signal it sends when a stream opens here is for the others.
    private readonly string origin = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
    private readonly ConcurrentDictionary<string, Subscriber> streams = new(StringComparer.Ordinal);
    private readonly HashSet<long> broadcastsSent = [];
    private readonly Queue<long> broadcastOrder = new();

    // The tokens stored, counted now and then, plus the registrations of this instance since.
    private long tokenCount;

    // Streams being served, counted apart from the map: a replaced stream is still open until it ends.
    private int open;

    public TimeSpan Lifetime => settings.PushTokenLifetime;

    public int Connected => Volatile.Read(ref open);

    /// <summary>
    /// A new token for a device at the client address; the previous one of the device, when given,
    /// stops being valid. Null with the reason when the service holds all the tokens it may.
    /// </summary>
    public async Task<(string? Token, RegisterRefusal Refusal)> RegisterAsync(string? previous, string address)
    {
        if (Interlocked.Read(ref tokenCount) >= settings.PushMaxTokens)
        {
            return (null, RegisterRefusal.Full);
        }

        var now = settings.Clock.GetUtcNow();
        var lifetime = now + Lifetime;
        var pending = now + settings.PushPendingLifetime;
        var (token, id) = PushTokens.New();
        var replaces = PushTokens.Parse(previous);
        var row = new PushToken(id, address, (pending < lifetime ? pending : lifetime).ToUnixTimeMilliseconds(), lifetime.ToUnixTimeMilliseconds());
        var added = await store.AddPushTokenAsync(row, replaces, settings.PushTokensPerAddress);
        if (added == PushTokenAdded.AddressFull)
        {
            return (null, RegisterRefusal.AddressFull);
        }

        Interlocked.Increment(ref tokenCount);
        if (added == PushTokenAdded.Replaced)
        {
            // Only a renewal that named the whole token ends its streams, wherever they are.
            await bus.PublishAsync(PushSignal.Close(replaces!.Value.Key, ""));
        }

        return (token, RegisterRefusal.None);
    }

    /// <summary>
    /// Connects the token's device; null for a token unknown or lapsed, or (full) when this instance
    /// holds all the streams it may. The device's earlier stream, here or on another instance, ends.
    /// </summary>
    public async Task<(Subscriber? Stream, bool Full)> ConnectAsync(string token)
    {
        if (PushTokens.Parse(token) is not { } id || await store.OpenPushTokenAsync(id) is not { } endsMs)
        {
            return (null, false);
        }

        if (Interlocked.Increment(ref open) > settings.PushMaxStreams)
        {
            Interlocked.Decrement(ref open);
            return (null, true);
        }

        var sub = new Subscriber(this, id, DateTimeOffset.FromUnixTimeMilliseconds(endsMs));
        if (streams.TryGetValue(id.Key, out var earlier))
        {
            earlier.Close();
        }

        streams[id.Key] = sub;
        try
        {
            await bus.PublishAsync(PushSignal.Close(id.Key, origin));
        }
        catch
        {
            sub.Dispose();
            throw;
        }

        return (sub, false);
    }

    /// <summary>Drops lapsed tokens and counts those left, for the cap on tokens in all.</summary>
    public async Task SweepAsync(bool drop)
    {
        if (drop)
        {
            while (await store.DropLapsedPushTokensAsync(1000) == 1000)
            {
            }
        }

        Interlocked.Exchange(ref tokenCount, await store.CountPushTokensAsync());
    }

    /// <summary>One signal from the bus (of this instance or another).</summary>
    public async Task ReceiveAsync(PushSignal signal)
    {
        switch (signal.Kind)
        {
            case PushSignalKind.Deliver:
                // Whichever instance marks it first delivers it, so the device hears it once. The
                // account reported the whole token: its key alone does not reach the stream.
                if (streams.TryGetValue(signal.Key, out var sub) && sub.Id.SecretHash == signal.SecretHash && await store.GetPushMessageAsync(signal.Id) is { } stored &&
                    await store.MarkPushSentAsync(signal.Id))
                {
                    if (!sub.Events.Writer.TryWrite(PushWire.Event(signal.Id, settings.Service, stored)))
                    {
                        // The stream ended meanwhile: the message waits for the device's next one.
                        await store.UnmarkPushSentAsync(signal.Id);
                        return;
                    }

                    LogSent(log, signal.Id, 1);
                }

                break;

            case PushSignalKind.Broadcast:
                // A broadcast goes to the devices connected when it is sent; it waits until one is.
                if (streams.IsEmpty || !Remember(signal.Id) || await store.GetPushMessageAsync(signal.Id) is not { } text)
                {
                    return;
                }

                var json = PushWire.Event(signal.Id, settings.Service, text);
                var count = streams.Values.Count(s => s.Events.Writer.TryWrite(json));
                await store.MarkPushSentAsync(signal.Id);
                LogSent(log, signal.Id, count);
                break;

            case PushSignalKind.Close:
                if (signal.Origin != origin && streams.TryRemove(signal.Key, out var stale))
                {
                    stale.Close();
                }

                break;
        }
    }

    /// <summary>True the first time this instance hands out the broadcast.</summary>
    private bool Remember(long id)
    {
        lock (broadcastsSent)
        {
            if (!broadcastsSent.Add(id))
            {
                return false;
            }

            broadcastOrder.Enqueue(id);
            if (broadcastOrder.Count > RememberedBroadcasts)
            {
                broadcastsSent.Remove(broadcastOrder.Dequeue());
            }

            return true;
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "push message {Id} handed to {Count} devices")]
    private static partial void LogSent(ILogger log, long id, int count);

    /// <summary>One connected device stream.</summary>
    internal sealed class Subscriber(PushHub hub, PushTokenKey id, DateTimeOffset expires) : IDisposable
    {
        public PushTokenKey Id { get; } = id;

        /// <summary>When the token's life ends: the device is then told to renew it.</summary>
        public DateTimeOffset Expires { get; } = expires;

        public Channel<string> Events { get; } = Channel.CreateBounded<string>(new BoundedChannelOptions(100) { FullMode = BoundedChannelFullMode.DropOldest });

        public void Close() => Events.Writer.TryComplete();

        public void Dispose()
        {
            Close();
            hub.streams.TryRemove(new KeyValuePair<string, Subscriber>(Id.Key, this));
            Interlocked.Decrement(ref hub.open);
        }
    }
}

internal enum RegisterRefusal
{
    None,

    /// <summary>The service holds as many tokens as it may.</summary>
    Full,

    /// <summary>The client address holds its share of tokens.</summary>
    AddressFull,
}
