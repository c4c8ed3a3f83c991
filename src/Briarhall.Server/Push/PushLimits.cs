using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Briarhall.Server.Api;

namespace Briarhall.Server.Push;

/// <summary>
/// The push service is open to any device, so what one client address may take is bounded: its
/// registrations per minute and its open streams (the streams of this instance in all and the stored
/// tokens are bounded in PushHub). A call over a limit answers 429 "busy" with a Retry-After.
/// </summary>
internal static class PushLimits
{
    public const string RegisterPolicy = "push-register";
    public const string StreamPolicy = "push-stream";

    /// <summary>Only the push endpoints name these policies: no other call pays for a limiter.</summary>
    public static void Add(IServiceCollection services, ServerSettings settings) => services.AddRateLimiter(o =>
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = (context, _) => new ValueTask(Busy(context.HttpContext, StatusCodes.Status429TooManyRequests).ExecuteAsync(context.HttpContext));
        o.AddPolicy(RegisterPolicy, http => RateLimitPartition.GetTokenBucketLimiter(Address(http), _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = settings.PushRegistrationsPerAddress,
            TokensPerPeriod = Math.Max(1, settings.PushRegistrationsPerAddress / 6),
            ReplenishmentPeriod = TimeSpan.FromSeconds(10),
            QueueLimit = 0,
        }));
        o.AddPolicy(StreamPolicy, http => RateLimitPartition.GetConcurrencyLimiter(Address(http), _ => new ConcurrencyLimiterOptions
        {
            PermitLimit = settings.PushStreamsPerAddress,
            QueueLimit = 0,
        }));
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
}
