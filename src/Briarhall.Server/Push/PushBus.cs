using System.Globalization;

namespace Briarhall.Server.Push;

/// <summary>What one server instance tells every instance (itself included) about push work.</summary>
internal enum PushSignalKind
{
    /// <summary>Queued message <see cref="PushSignal.Id"/> for the device of token <see cref="PushSignal.Hash"/>.</summary>
    Deliver,

    /// <summary>Queued message <see cref="PushSignal.Id"/> for every device connected now.</summary>
    Broadcast,

    /// <summary>Token <see cref="PushSignal.Hash"/> was replaced or opened a stream on instance <see cref="PushSignal.Origin"/>: other streams of it end.</summary>
    Close,
}

internal readonly record struct PushSignal(PushSignalKind Kind, long Id, string Hash, string Origin)
{
    public static PushSignal Deliver(long id, string hash) => new(PushSignalKind.Deliver, id, hash, "");

    public static PushSignal Broadcast(long id) => new(PushSignalKind.Broadcast, id, "", "");

    public static PushSignal Close(string hash, string origin) => new(PushSignalKind.Close, 0, hash, origin);

    /// <summary>The signal as a notification's text: a letter and its fields, space-separated.</summary>
    public string Encode() => Kind switch
    {
        PushSignalKind.Deliver => string.Create(CultureInfo.InvariantCulture, $"d {Id} {Hash}"),
        PushSignalKind.Broadcast => string.Create(CultureInfo.InvariantCulture, $"b {Id}"),
        _ => "c " + Hash + " " + Origin,
    };

    /// <summary>A notification's signal; null for text that is not one (anyone on the database can notify).</summary>
    public static PushSignal? Decode(string text)
    {
        var f = text.Split(' ');
        long id = 0;
        return f switch
        {
            ["d", var i, var h] when long.TryParse(i, NumberStyles.None, CultureInfo.InvariantCulture, out id) && IsHash(h) => Deliver(id, h),
            ["b", var i] when long.TryParse(i, NumberStyles.None, CultureInfo.InvariantCulture, out id) => Broadcast(id),
            ["c", var h, var o] when IsHash(h) && o.Length <= 64 => Close(h, o),
            _ => null,
        };
    }

    private static bool IsHash(string h) => h.Length == 64 && h.All(char.IsAsciiHexDigitUpper);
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
