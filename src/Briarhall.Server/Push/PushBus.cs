using System.Globalization;

namespace Briarhall.Server.Push;

/// <summary>What one server instance tells every instance (itself included) about push work.</summary>
internal enum PushSignalKind
{
    /// <summary>Queued message <see cref="PushSignal.Id"/> for the device of token <see cref="PushSignal.Key"/> (whose secret hashes to <see cref="PushSignal.SecretHash"/>).</summary>
    Deliver,

    /// <summary>Queued message <see cref="PushSignal.Id"/> for every device connected now.</summary>
    Broadcast,

    /// <summary>Token <see cref="PushSignal.Key"/> was replaced or opened a stream on instance <see cref="PushSignal.Origin"/>: other streams of it end.</summary>
    Close,
}

internal readonly record struct PushSignal(PushSignalKind Kind, long Id, string Key, string SecretHash, string Origin)
{
    public static PushSignal Deliver(long id, Storage.PushTokenKey token) => new(PushSignalKind.Deliver, id, token.Key, token.SecretHash, "");

    public static PushSignal Broadcast(long id) => new(PushSignalKind.Broadcast, id, "", "", "");

    public static PushSignal Close(string key, string origin) => new(PushSignalKind.Close, 0, key, "", origin);

    /// <summary>The signal as a notification's text: a letter and its fields, space-separated.</summary>
    public string Encode() => Kind switch
    {
        PushSignalKind.Deliver => string.Create(CultureInfo.InvariantCulture, $"d {Id} {Key} {SecretHash}"),
        PushSignalKind.Broadcast => string.Create(CultureInfo.InvariantCulture, $"b {Id}"),
        _ => "c " + Key + " " + Origin,
    };

    /// <summary>A notification's signal; null for text that is not one (anyone on the database can notify).</summary>
    public static PushSignal? Decode(string text)
    {
        var f = text.Split(' ');
        long id = 0;
        return f switch
        {
            ["d", var i, var k, var h] when long.TryParse(i, NumberStyles.None, CultureInfo.InvariantCulture, out id) && PushTokens.IsKey(k) && h.Length == 64 => Deliver(id, new Storage.PushTokenKey(k, h)),
            ["b", var i] when long.TryParse(i, NumberStyles.None, CultureInfo.InvariantCulture, out id) => Broadcast(id),
            ["c", var h, var o] when PushTokens.IsKey(h) && o.Length <= 64 => Close(h, o),
            _ => null,
        };
    }
}

/// <summary>Carries push signals to every server instance on the database, this one included.</summary>
internal interface IPushBus : IAsyncDisposable
{
    /// <summary>Starts listening; signals then go to <paramref name="receive"/>, one at a time.</summary>
    Task StartAsync(Func<PushSignal, Task> receive, CancellationToken ct);

    Task PublishAsync(PushSignal signal);

    /// <summary>Whether this instance leads the rounds over the queue (one instance at a time does).</summary>
    bool Leads { get; }
}

/// <summary>One instance alone (the SQLite file): a signal goes straight to this instance.</summary>
internal sealed class LocalPushBus : IPushBus
{
    private Func<PushSignal, Task>? receive;

    public Task StartAsync(Func<PushSignal, Task> receive, CancellationToken ct)
    {
        this.receive = receive;
        return Task.CompletedTask;
    }

    public Task PublishAsync(PushSignal signal) => receive?.Invoke(signal) ?? Task.CompletedTask;

    public bool Leads => true;

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
