using System.Globalization;

namespace Briarhall.Server;

/// <summary>
/// The server's settings. The standalone server reads them from appsettings.json (section
/// "Server") with command-line overrides; the embedded game fills them in code.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Where the SQLite file lives (and nothing else of the server's).</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>The content builder's output: host/, banner/ and seed/seed.json.</summary>
    public string ContentFolder { get; set; } = Path.Combine("out", "content");

    /// <summary>A PostgreSQL connection string; when set, it is used instead of the SQLite file.</summary>
    public string? PostgresConnection { get; set; }

    public int StartingCoins { get; set; } = 30;

    public int StartingSlots { get; set; } = 3;

    /// <summary>The most save slots an account can own: the slot panels show 15, and a slot no panel shows would be coins for nothing.</summary>
    public int MaxSlots { get; set; } = 15;

    /// <summary>A spend that no paid record has used after this time is given back.</summary>
    public TimeSpan SpendRefundAfter { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The scheme, host and port players reach this server by; the bound address when unset.</summary>
    public string? PublicBaseUrl { get; set; }

    /// <summary>
    /// The reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed (IP addresses):
    /// a request from one of them counts as coming from the address the proxy names, for the
    /// per-address limits and the log. Empty: the headers are ignored, as any client can send them.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>The addresses to listen on; port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// An address of its own (such as http://127.0.0.1:9640) where /metrics answers the request
    /// counts and latencies, spends, refunds and open push streams in Prometheus text; null: none.
    /// Only requests that arrive on this address get the metrics, whatever their Host header says.
    /// </summary>
    public string? MetricsUrl { get; set; }

    /// <summary>Only warnings and errors are logged.</summary>
    public bool Quiet { get; set; }

    /// <summary>Log lines as JSON objects with their fields (method, path, mode, status, ...) for a log collector.</summary>
    public bool LogJson { get; set; }

    /// <summary>The service id of the game, used for calls that carry none.</summary>
    public string Service { get; set; } = "briarhall";

    public int EpisodePrice { get; set; } = 2;

    public int NameChangePrice { get; set; } = 12;

    public int SlotPrice { get; set; } = 12;

    /// <summary>Free-coin rewards by reward id (partner app package ids, "twitter"), with their coins.</summary>
    public Dictionary<string, int> Rewards { get; set; } = new(StringComparer.Ordinal)
    {
        ["twitter"] = 5,
        ["com.plumgate.moonletter"] = 3,
        ["com.plumgate.rosequill"] = 3,
        ["com.plumgate.ivyhouse"] = 3,
        ["com.plumgate.teatime"] = 3,
        ["com.plumgate.starlit"] = 3,
        ["com.plumgate.lantern"] = 3,
        ["com.plumgate.willow"] = 3,
    };

    /// <summary>How long a push registration token is valid; the device renews it when told.</summary>
    public TimeSpan PushTokenLifetime { get; set; } = TimeSpan.FromDays(1);

    /// <summary>How often the queued push messages are sent.</summary>
    public TimeSpan PushPollInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest a device stream stays silent: a comment line keeps it open through proxies.</summary>
    public TimeSpan PushKeepAlive { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a new push token lasts unless its device opens a stream with it.</summary>
    public TimeSpan PushPendingLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The most push tokens stored, over every instance; registrations beyond answer 503.</summary>
    public long PushMaxTokens { get; set; } = 1_000_000;

    /// <summary>The most live push tokens one client address holds; registrations beyond answer 429.</summary>
    public int PushTokensPerAddress { get; set; } = 200;

    /// <summary>Push registrations one client address may make in a minute (in a burst, then a sixth of it every 10 s).</summary>
    public int PushRegistrationsPerAddress { get; set; } = 30;

    /// <summary>The most device streams open on this instance, and from one client address.</summary>
    public int PushMaxStreams { get; set; } = 10_000;

    public int PushStreamsPerAddress { get; set; } = 20;

    /// <summary>A device stream that has carried no message for this long ends; the device connects again.</summary>
    public TimeSpan PushStreamIdle { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>The clock for spend times; tests give a manual one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>A further log destination (the embedding game's log, a test's capture).</summary>
    public ILoggerProvider? LogProvider { get; set; }

    /// <summary>Stop on Ctrl+C and SIGTERM (the standalone server); the embedded server is stopped by its host.</summary>
    public bool HandleShutdownSignals { get; set; }

    public string DatabaseFile => Path.Combine(DataFolder, "briarhall.db");

    public string SeedFile => Path.Combine(ContentFolder, "seed", "seed.json");

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting out of range.</summary>
    public void Validate()
    {
        Require(!string.IsNullOrWhiteSpace(DataFolder), nameof(DataFolder), "is empty");
        Require(!string.IsNullOrWhiteSpace(ContentFolder), nameof(ContentFolder), "is empty");
        Require(StartingCoins is >= 0 and <= 1_000_000, nameof(StartingCoins), "must be 0 to 1000000");
        Require(MaxSlots is >= 2 and <= 15, nameof(MaxSlots), "must be 2 to 15");
        Require(StartingSlots >= 0 && StartingSlots <= MaxSlots, nameof(StartingSlots), "must be 0 to MaxSlots");
        Require(SpendRefundAfter > TimeSpan.Zero, nameof(SpendRefundAfter), "must be positive");
        Require(EpisodePrice > 0 && NameChangePrice > 0 && SlotPrice > 0, "prices", "must be positive");
        Require(Rewards.Values.All(v => v is > 0 and <= 10_000), nameof(Rewards), "coins must be 1 to 10000");
        Require(PushTokenLifetime > TimeSpan.Zero && PushPollInterval > TimeSpan.Zero && PushKeepAlive > TimeSpan.Zero &&
            PushPendingLifetime > TimeSpan.Zero && PushStreamIdle > TimeSpan.Zero, "push times", "must be positive");
        Require(PushMaxTokens > 0 && PushTokensPerAddress > 0 && PushRegistrationsPerAddress > 0 && PushMaxStreams > 0 && PushStreamsPerAddress > 0,
            "push limits", "must be positive");
        Require(PublicBaseUrl is null || Uri.TryCreate(PublicBaseUrl, UriKind.Absolute, out _), nameof(PublicBaseUrl), "is not an absolute URL");
        Require(TrustedProxies.All(p => System.Net.IPAddress.TryParse(p, out _)), nameof(TrustedProxies), "must be IP addresses");
        Require(MetricsUrl is null || (Uri.TryCreate(MetricsUrl, UriKind.Absolute, out var m) && m.Scheme == Uri.UriSchemeHttp && !m.IsDefaultPort && m.AbsolutePath == "/"), nameof(MetricsUrl), "must be http://HOST:PORT (a port of its own)");
    }

    private static void Require(bool ok, string name, string problem)
    {
        if (!ok)
        {
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"setting {name} {problem}"));
        }
    }
}
