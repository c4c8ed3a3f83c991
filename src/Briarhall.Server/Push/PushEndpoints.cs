using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;
using Briarhall.Server.Api;

namespace Briarhall.Server.Push;

/// <summary>
/// The push service under /push/v1/: "register" hands a device a registration token, "stream" is the
/// device's server-sent event stream (the token in the Authorization header, never in the address),
/// and the bare path answers "ok" for the client's prerequisite check.
/// </summary>
/// <remarks>
/// The stream's events: "message" (a queued message's JSON), "renew" (the token's life is over:
/// register again with it as "previous"), and "keep-alive" (nothing; it keeps proxies from closing a
/// quiet stream, and the first one sends the answer's head at once).
/// </remarks>
internal static class PushEndpoints
{
    public const string Path = "/push/v1";

    private static readonly SseItem<string> KeepAlive = new("", "keep-alive");
    private static readonly SseItem<string> RenewEvent = new("{}", "renew");

    public static void Map(WebApplication app)
    {
        var push = app.MapGroup(Path);
        push.MapGet("/", () => Answer.Ok);
        push.MapPost("/register", RegisterAsync).RequireRateLimiting(PushLimits.RegisterPolicy);
        push.MapGet("/stream", StreamAsync).RequireRateLimiting(PushLimits.StreamPolicy);
    }

    /// <summary>Form "app" (the service id) and optionally "previous" (the token being renewed).</summary>
    private static async Task<IResult> RegisterAsync(HttpContext http, PushHub hub, ServerSettings settings)
    {
        // Read as every API call is, so a form that cannot be read is answered "fail" like theirs.
        if (!http.Request.HasFormContentType || await ApiRequest.ReadAsync(http) is not { } form || form["app"] != settings.Service)
        {
            return Answer.Fail;
        }

        var (token, refusal) = await hub.RegisterAsync(Check.Token(form["previous"]), PushLimits.Address(http));
        return refusal switch
        {
            RegisterRefusal.None => Results.Json(new { token, expires_in = (long)hub.Lifetime.TotalSeconds }),
            RegisterRefusal.AddressFull => PushLimits.Busy(http, StatusCodes.Status429TooManyRequests),
            _ => PushLimits.Busy(http, StatusCodes.Status503ServiceUnavailable),
        };
    }

    private static async Task<IResult> StreamAsync(HttpContext http, PushHub hub, IHostApplicationLifetime lifetime, ServerSettings settings)
    {
        var header = http.Request.Headers.Authorization.ToString();
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? Check.Token(header[7..].Trim()) : null;
        if (token is null)
        {
            return Renew();
        }

        var (sub, full) = await hub.ConnectAsync(token);
        if (sub is null)
        {
            return full ? PushLimits.Busy(http, StatusCodes.Status429TooManyRequests) : Renew();
        }

        return TypedResults.ServerSentEvents(EventsAsync(sub, settings, lifetime.ApplicationStopping));
    }

    /// <summary>
    /// The stream's events until the token's life ends, the device is connected anew, the stream has
    /// carried no message for the idle time (the device then connects again), or the server stops.
    /// </summary>
    private static async IAsyncEnumerable<SseItem<string>> EventsAsync(
        PushHub.Subscriber sub, ServerSettings settings, CancellationToken stopping, [EnumeratorCancellation] CancellationToken ct = default)
    {
        using var held = sub;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct, stopping);
        var quietSince = settings.Clock.GetTimestamp();
        yield return KeepAlive;
        while (true)
        {
            var left = sub.Expires - settings.Clock.GetUtcNow();
            if (left <= TimeSpan.Zero)
            {
                yield return RenewEvent;
                yield break;
            }

            var idleLeft = settings.PushStreamIdle - settings.Clock.GetElapsedTime(quietSince);
            if (idleLeft <= TimeSpan.Zero)
            {
                yield break;
            }

            var (open, json) = await NextAsync(sub, Min(Min(left, settings.PushKeepAlive), idleLeft), stop.Token);
            if (!open)
            {
                yield break;
            }

            if (json is null)
            {
                yield return KeepAlive;
            }
            else
            {
                quietSince = settings.Clock.GetTimestamp();
                yield return new SseItem<string>(json, "message");
            }
        }
    }

    /// <summary>The next message within the wait, or null when none came; not open when the stream must end.</summary>
    private static async Task<(bool Open, string? Json)> NextAsync(PushHub.Subscriber sub, TimeSpan wait, CancellationToken stop)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timer.CancelAfter(wait);
        try
        {
            // Ended when replaced by a newer connection of the same device, or when the token was renewed.
            if (!await sub.Events.Reader.WaitToReadAsync(timer.Token))
            {
                return (false, null);
            }

            return (true, sub.Events.Reader.TryRead(out var json) ? json : null);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return (true, null);
        }
        catch (OperationCanceledException)
        {
            // The device went away or the server is stopping.
            return (false, null);
        }
    }

    // The device registers again and reports its new token.
    private static IResult Renew() => Results.Text("renew", Answer.TextType, statusCode: StatusCodes.Status401Unauthorized);

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;
}
