using Briarhall.Platform.Storage;
using Briarhall.Server.Api;
using Briarhall.Server.Assets;
using Briarhall.Server.Hosting;
using Briarhall.Server.Seed;
using Briarhall.Server.Storage;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;

namespace Briarhall.Server;

/// <summary>Starts the game server and asset host, standalone or inside the game's own process.</summary>
public static class GameServer
{
    /// <summary>
    /// The three paths begin and end with "/", so they join onto a base URL without a trailing
    /// slash, and a file name can follow directly.
    /// </summary>
    public const string ApiPath = "/game/briarhall/_API/";
    public const string AssetPath = "/moonletter/admin/briarhall/";
    public const string BannerPath = "/moonletter/admin/plumgate/banner/";

    public static async Task<RunningServer> StartAsync(ServerSettings settings, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        Directory.CreateDirectory(settings.DataFolder);
        var sqlite = settings.PostgresConnection is not { Length: > 0 };
        if (sqlite)
        {
            // A damaged file is never opened (the schema step would build on it): the caller is told which it is.
            OwnerOnly.Folder(settings.DataFolder);
            SqliteFile.Check(settings.DatabaseFile);
            SqliteFile.KeepPrivate(settings.DatabaseFile);
            SqliteFile.Backup(settings.DatabaseFile, settings.Clock.GetUtcNow());
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServer).Assembly.GetName().Name,
            ContentRootPath = Path.GetFullPath(settings.DataFolder),
        });

        // Every setting comes from ServerSettings, never from files or variables the host process happens to have.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.WebHost.UseUrls(settings.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
            k.Limits.MaxRequestLineSize = 16 * 1024;
        });
        ConfigureLogging(builder.Logging, settings);
        if (!settings.HandleShutdownSignals)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }

        builder.Services.Configure<FormOptions>(o =>
        {
            o.ValueCountLimit = 64;
            o.KeyLengthLimit = 64;
            o.ValueLengthLimit = 16 * 1024;
        });

        var store = StoreFactory.Create(settings);
        try
        {
            await store.InitializeAsync(ct);
            var state = new ServerState(settings);
            builder.Services.AddSingleton(settings);
            builder.Services.AddSingleton(state);
            builder.Services.AddSingleton<IGameStore>(store);
            builder.Services.AddHostedService<SpendRefundService>();
            builder.Services.AddSingleton<Push.IPushBus>(s => settings.PostgresConnection is { Length: > 0 } pg
                ? new Push.PostgresPushBus(pg, s.GetRequiredService<ILogger<Push.PostgresPushBus>>())
                : new Push.LocalPushBus());
            if (sqlite)
            {
                builder.Services.AddHostedService<BackupService>();
            }

            builder.Services.AddSingleton<Push.PushHub>();
            Push.PushLimits.Add(builder.Services, settings);
            builder.Services.AddSingleton<Push.PushSender>();
            builder.Services.AddHostedService(s => s.GetRequiredService<Push.PushSender>());
            ServerMetrics.Add(builder, settings, s => s.GetRequiredService<Push.PushHub>().Connected);

            var app = builder.Build();
            state.SeedProblem = await LoadSeedAsync(store, settings, app.Logger, ct);

            if (settings.TrustedProxies.Length > 0)
            {
                var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto, ForwardLimit = 1 };
                forwarded.KnownIPNetworks.Clear();
                forwarded.KnownProxies.Clear();
                foreach (var proxy in settings.TrustedProxies)
                {
                    forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
                }

                app.UseForwardedHeaders(forwarded);
            }

            ServerMetrics.Map(app, settings);
            app.UseMiddleware<RequestLog>();
            app.UseRateLimiter();
            AssetHost.Map(app, settings);
            ApiEndpoints.Map(app);
            Push.PushEndpoints.Map(app);
            app.MapGet("/health", HealthAsync);

            await app.StartAsync(ct);
            state.BaseUrl = BoundBaseUrl(app.Urls);
            if (settings.PublicBaseUrl is null && IsWildcard(settings.Urls))
            {
                app.Logger.LogWarning("listening on every address without PublicBaseUrl: get_config answers {Url}", state.BaseUrl);
            }

            return new RunningServer(app, store, state);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    private static void ConfigureLogging(ILoggingBuilder logging, ServerSettings settings)
    {
        logging.ClearProviders();
        if (settings.LogJson)
        {
            logging.AddJsonConsole(o =>
            {
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                o.UseUtcTimestamp = true;
            });
        }
        else
        {
            logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            });
        }

        if (settings.LogProvider is not null)
        {
            logging.AddProvider(settings.LogProvider);
        }

        logging.SetMinimumLevel(settings.Quiet ? LogLevel.Warning : LogLevel.Information);
        // The framework's own request lines carry whole query strings (account ids, push tokens).
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // The host's start lines name the data folder's whole path; the server's own ready line says where it listens.
        logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
    }

    /// <summary>Loads the content builder's seed; answers what went wrong, or null.</summary>
    private static async Task<string?> LoadSeedAsync(IGameStore store, ServerSettings settings, ILogger log, CancellationToken ct)
    {
        var path = Path.GetFullPath(settings.SeedFile);
        if (!File.Exists(path))
        {
            log.LogWarning("no seed at {Path}: serving the content already in the database", path);
            // HealthAsync shows the returned text to callers, so the path and the exception's
            // message go only to the log.
            return "no seed in the content folder";
        }

        try
        {
            var seed = SeedData.Load(path);
            foreach (var skipped in seed.Skipped)
            {
                log.LogWarning("seed row left out: {Row}", skipped);
            }

            var report = await store.LoadSeedAsync(seed, ct);
            log.LogInformation("seed loaded: applied [{Applied}], unchanged [{Unchanged}]", string.Join(", ", report.Applied), string.Join(", ", report.Unchanged));
            return null;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            // Only these exception kinds let the server go on without the seed; any other leaves
            // StartAsync and the start fails.
            log.LogError("seed {Path} not loaded ({Message}): serving the content already in the database", path, e.Message);
            return "the seed in the content folder is damaged";
        }
    }

    /// <summary>
    /// "ok" while the database answers. A server that found no seed at start still serves (what the
    /// database holds) but says so, since a wrong content folder otherwise shows only as empty stories.
    /// </summary>
    private static async Task<IResult> HealthAsync(IGameStore store, ServerState state)
    {
        if (!await store.PingAsync())
        {
            return Results.Text("database unavailable", Answer.TextType, statusCode: 503);
        }

        return state.SeedProblem is { } problem ? Answer.Text("ok, but " + problem + ": serving the content already in the database") : Answer.Ok;
    }

    private static string BoundBaseUrl(ICollection<string> urls)
    {
        var first = urls.FirstOrDefault(u => u.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) ?? urls.First();
        var uri = new Uri(first.Replace("://+:", "://0.0.0.0:", StringComparison.Ordinal).Replace("://*:", "://0.0.0.0:", StringComparison.Ordinal));
        var host = uri.Host is "0.0.0.0" or "[::]" or "::" ? "127.0.0.1" : uri.Host;
        return new UriBuilder(uri.Scheme, host, uri.Port).Uri.ToString().TrimEnd('/');
    }

    /// <summary>
    /// Searches the whole setting, which may list several addresses separated by ";", so one
    /// wildcard among them is enough.
    /// </summary>
    private static bool IsWildcard(string urls) =>
        urls.Contains("0.0.0.0", StringComparison.Ordinal) || urls.Contains("[::]", StringComparison.Ordinal) ||
        urls.Contains("://+", StringComparison.Ordinal) || urls.Contains("://*", StringComparison.Ordinal);
}

/// <summary>A started server. Disposing it stops it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private bool stopped;

    private readonly ServerState state;

    internal RunningServer(WebApplication app, IGameStore store, ServerState state)
    {
        this.app = app;
        this.state = state;
        Store = store;
        BaseUrl = state.BaseUrl;
    }

    /// <summary>The database file found damaged while serving, which stopped the server; null while it is sound.</summary>
    public string? DamagedDatabase => state.DamagedDatabase;

    /// <summary>Scheme, host and port, without a trailing "/", e.g. http://127.0.0.1:54321.</summary>
    public string BaseUrl { get; }

    public string ApiBaseUrl => BaseUrl + GameServer.ApiPath;

    /// <summary>
    /// Uses the bound address, while ServerState.AssetBaseUrl, the one for clients, prefers
    /// PublicBaseUrl.
    /// </summary>
    public string AssetBaseUrl => BaseUrl + GameServer.AssetPath;

    public string BannerBaseUrl => BaseUrl + GameServer.BannerPath;

    public IGameStore Store { get; }

    /// <summary>Copies the SQLite database into its backups when the last copy is a day old (the background service does this regularly); the copy, or null.</summary>
    public string? BackupIfDue() => Store is SqliteGameStore sqlite ? BackupService.BackupIfDue(sqlite.Path, app.Services.GetRequiredService<ServerSettings>().Clock) : null;

    /// <summary>Gives back now every spend the refund time has passed for (the background sweep does this regularly).</summary>
    public Task<int> RefundStaleSpendsAsync() => Store.RefundStaleSpendsAsync();

    /// <summary>
    /// Returns once the app has stopped, but the store stays open until StopAsync.
    /// </summary>
    internal Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Asks the server to stop; <see cref="WaitForShutdownAsync"/> then returns.</summary>
    internal void RequestStop() => app.Lifetime.StopApplication();

    public async Task StopAsync()
    {
        if (stopped)
        {
            return;
        }

        // Set before the first await, so a repeated call returns at once, even while the first is
        // still stopping.
        stopped = true;
        await app.StopAsync();
        await app.DisposeAsync();
        // Last, because requests and background services use the store until the app has stopped.
        await Store.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
