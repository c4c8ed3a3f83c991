using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Briarhall.Server.Api;
using Microsoft.AspNetCore.RateLimiting;

namespace Briarhall.Server.Push;

/// <summary>
/// The push service is open to any device, so what one client address may take is bounded: its
/// registrations per minute and its open streams, and the streams of this instance in all (the
/// stored tokens are bounded in PushHub). A call over a limit answers 429 "busy" with a Retry-After.
/// </summary>
internal static class PushLimits
{
    public static void Add(IServiceCollection services, ServerSettings settings) => services.AddRateLimiter(o =>
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = (context, _) => new ValueTask(Busy(context.HttpContext, StatusCodes.Status429TooManyRequests).ExecuteAsync(context.HttpContext));
        o.GlobalLimiter = PartitionedRateLimiter.CreateChained(PerAddress(settings), InAll(settings));
    });

    /// <summary>
    /// The client address a limit counts against: an IPv4 address, or an IPv6 address's /64 (the
    /// block one household or host is given, so it cannot step around the limit within its block).
    /// </summary>
    public static string Address(HttpContext http)
    {
        var ip = http.Connection.RemoteIpAddress;
        if (ip is null)
        {
            return "-";
        }

        if (ip.IsIPv4MappedToIPv6)
        {
            ip = ip.MapToIPv4();
        }

        if (ip.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return ip.ToString();
        }

        var bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public static IResult Busy(HttpContext http, int status)
    {
        http.Response.Headers.RetryAfter = "60";
        return Results.Text("busy", Answer.TextType, statusCode: status);
    }

    private static PartitionedRateLimiter<HttpContext> PerAddress(ServerSettings s) => PartitionedRateLimiter.Create<HttpContext, string>(http =>
        Path(http) switch
        {
            PushEndpoints.RegisterPath => RateLimitPartition.GetTokenBucketLimiter("r " + Address(http), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = s.PushRegistrationsPerAddress,
                TokensPerPeriod = Math.Max(1, s.PushRegistrationsPerAddress / 6),
                ReplenishmentPeriod = TimeSpan.FromSeconds(10),
                QueueLimit = 0,
            }),
            PushEndpoints.StreamPath => RateLimitPartition.GetConcurrencyLimiter("s " + Address(http), _ => new ConcurrencyLimiterOptions
            {
                PermitLimit = s.PushStreamsPerAddress,
                QueueLimit = 0,
            }),
            _ => RateLimitPartition.GetNoLimiter(""),
        });

    private static PartitionedRateLimiter<HttpContext> InAll(ServerSettings s) => PartitionedRateLimiter.Create<HttpContext, string>(http =>
        Path(http) == PushEndpoints.StreamPath
            ? RateLimitPartition.GetConcurrencyLimiter("streams", _ => new ConcurrencyLimiterOptions { PermitLimit = s.PushMaxStreams, QueueLimit = 0 })
            : RateLimitPartition.GetNoLimiter(""));

    private static string Path(HttpContext http) => http.Request.Path.Value?.TrimEnd('/').ToLowerInvariant() switch
    {
        PushEndpoints.RegisterPath => PushEndpoints.RegisterPath,
        PushEndpoints.StreamPath => PushEndpoints.StreamPath,
        _ => "",
    };
}
