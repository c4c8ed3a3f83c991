using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Threading.Channels;

namespace Briarhall.Server.Push;

/// <summary>
/// The push service's live state: the registration tokens it has handed out (kept by their hash,
/// never whole) and the device streams connected now. A token is valid for the token lifetime; a
/// device whose token is unknown (expired, or handed out before a restart) is told to register again.
/// </summary>
internal sealed class PushHub(ServerSettings settings)
{
    private readonly ConcurrentDictionary<string, DateTimeOffset> tokens = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Subscriber> streams = new(StringComparer.Ordinal);

    public TimeSpan Lifetime => settings.PushTokenLifetime;

    /// <summary>A new token; the previous one of the device, when given, stops being valid.</summary>
    public string Register(string? previous)
    {
        if (!string.IsNullOrEmpty(previous))
        {
            var old = Hash(previous);
            tokens.TryRemove(old, out _);
            if (streams.TryRemove(old, out var stale))
            {
                stale.Close();
            }
        }

        var now = settings.Clock.GetUtcNow();
        foreach (var (hash, expires) in tokens)
        {
            if (expires <= now)
            {
                tokens.TryRemove(hash, out _);
            }
        }

        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        tokens[Hash(token)] = now + Lifetime;
        return token;
    }

    /// <summary>When a token stops being valid; null for a token this service does not know or that has expired.</summary>
    public DateTimeOffset? ExpiryOf(string token) =>
        tokens.TryGetValue(Hash(token), out var expires) && expires > settings.Clock.GetUtcNow() ? expires : null;

    /// <summary>Connects the token's device; a second connection with the same token replaces the first.</summary>
    public Subscriber Connect(string token)
    {
        var sub = new Subscriber(this, Hash(token));
        if (streams.TryGetValue(sub.Key, out var earlier))
        {
            earlier.Close();
        }

        streams[sub.Key] = sub;
        return sub;
    }

    /// <summary>Hands an event to the device holding the token; false when it is not connected.</summary>
    public bool Deliver(string token, string json) =>
        streams.TryGetValue(Hash(token), out var sub) && sub.Events.Writer.TryWrite(json);

    /// <summary>Hands an event to every connected device; how many took it.</summary>
    public int Broadcast(string json) => streams.Values.Count(s => s.Events.Writer.TryWrite(json));

    public int Connected => streams.Count;

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    /// <summary>One connected device stream.</summary>
    internal sealed class Subscriber(PushHub hub, string key) : IDisposable
    {
        public string Key { get; } = key;

        public Channel<string> Events { get; } = Channel.CreateBounded<string>(new BoundedChannelOptions(100) { FullMode = BoundedChannelFullMode.DropOldest });

        public void Close() => Events.Writer.TryComplete();

        public void Dispose()
        {
            Close();
            hub.streams.TryRemove(new KeyValuePair<string, Subscriber>(Key, this));
        }
    }
}
