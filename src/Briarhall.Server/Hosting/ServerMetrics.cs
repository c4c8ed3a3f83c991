using System.Diagnostics.Metrics;
using OpenTelemetry.Metrics;

namespace Briarhall.Server.Hosting;

/// <summary>
/// The server's own counters, beside the framework's request counts and latencies, and /metrics in
/// Prometheus text on an address of its own (<see cref="ServerSettings.MetricsUrl"/>): a request
/// that came in by the public address never gets them, even through a proxy on this machine.
/// </summary>
internal static class ServerMetrics
{
    public const string MeterName = "Briarhall.Server";

    private static readonly Meter Meter = new(MeterName);

    /// <summary>Spends asked for (update_coin.php's consume and the paid records).</summary>
    public static readonly Counter<long> Spends = Meter.CreateCounter<long>("briarhall.spends", "{spend}", "coin spends asked for");

    /// <summary>Writes of pending spends to the database, each taking one or more spends of an account at once.</summary>
    public static readonly Counter<long> SpendBatches = Meter.CreateCounter<long>("briarhall.spend.batches", "{batch}", "database writes of pending spends");

    /// <summary>Spends given back: unused by their paid record, or stale.</summary>
    public static readonly Counter<long> Refunds = Meter.CreateCounter<long>("briarhall.refunds", "{refund}", "spends given back");

    public static void Add(WebApplicationBuilder builder, ServerSettings settings, Func<IServiceProvider, int> openStreams)
    {
        if (settings.MetricsUrl is null)
        {
            return;
        }

        builder.WebHost.UseUrls(settings.Urls + ";" + settings.MetricsUrl);
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddAspNetCoreInstrumentation()
            .AddMeter(MeterName)
            .AddPrometheusExporter());
        builder.Services.AddSingleton(s =>
        {
            var meter = new Meter(MeterName + ".Push");
            meter.CreateObservableUpDownCounter("briarhall.push.streams", () => openStreams(s), "{stream}", "device streams open on this instance");
            return new PushStreamGauge(meter);
        });
        builder.Services.AddOpenTelemetry().WithMetrics(m => m.AddMeter(MeterName + ".Push"));
    }

    public static void Map(WebApplication app, ServerSettings settings)
    {
        if (settings.MetricsUrl is null)
        {
            return;
        }

        _ = app.Services.GetRequiredService<PushStreamGauge>();
        var port = new Uri(settings.MetricsUrl).Port;
        app.UseOpenTelemetryPrometheusScrapingEndpoint(http => http.Connection.LocalPort == port && http.Request.Path == "/metrics");
    }

    /// <summary>Holds the open-streams instrument for the server's life.</summary>
    internal sealed class PushStreamGauge(Meter meter) : IDisposable
    {
        public void Dispose() => meter.Dispose();
    }
}
