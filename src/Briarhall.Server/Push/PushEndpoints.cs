using System.Text;
using Briarhall.Server.Api;

namespace Briarhall.Server.Push;

/// <summary>
/// The push service under /push/v1/: "register" hands a device a registration token, "stream" is the
/// device's server-sent event stream (the token in the Authorization header, never in the address),
/// and the bare path answers "ok" for the client's prerequisite check.
/// </summary>
internal static class PushEndpoints
{
    public const string Path = "/push/v1";

    public static void Map(WebApplication app)
    {
        var push = app.MapGroup(Path);
        push.MapGet("/", () => Answer.Ok);
        push.MapPost("/register", RegisterAsync);
        push.MapGet("/stream", StreamAsync);
    }

    /// <summary>Form "app" (the service id) and optionally "previous" (the token being renewed).</summary>
    private static async Task<IResult> RegisterAsync(HttpContext http, PushHub hub, ServerSettings settings)
    {
        // Read as every API call is, so a form that cannot be read is answered "fail" like theirs.
        if (!http.Request.HasFormContentType || await ApiRequest.ReadAsync(http) is not { } form || form["app"] != settings.Service)
        {
            return Answer.Fail;
        }

        var token = hub.Register(Check.Token(form["previous"]));
        return Results.Json(new { token, expires_in = (long)hub.Lifetime.TotalSeconds });
    }

    private static async Task StreamAsync(HttpContext http, PushHub hub, IHostApplicationLifetime lifetime, ServerSettings settings)
    {
        var header = http.Request.Headers.Authorization.ToString();
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? Check.Token(header[7..].Trim()) : null;
        if (token is null || hub.ExpiryOf(token) is not { } expires)
        {
            // The device registers again and reports its new token.
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            await http.Response.WriteAsync("renew");
            return;
        }

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, lifetime.ApplicationStopping);
        http.Response.ContentType = "text/event-stream; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        using var sub = hub.Connect(token);
        await WriteAsync(http, ": connected\n\n", stop.Token);
        try
        {
            while (true)
            {
                var left = expires - settings.Clock.GetUtcNow();
                if (left <= TimeSpan.Zero)
                {
                    await WriteAsync(http, "event: renew\ndata: {}\n\n", stop.Token);
                    return;
                }

                using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                wait.CancelAfter(Min(left, settings.PushKeepAlive));
                string? json = null;
                try
                {
                    if (!await sub.Events.Reader.WaitToReadAsync(wait.Token))
                    {
                        // Replaced by a newer connection of the same device, or the token was renewed.
                        return;
                    }

                    sub.Events.Reader.TryRead(out json);
                }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    // Time for a keep-alive line or for the renewal.
                }

                await WriteAsync(http, json is null ? ": keep-alive\n\n" : "event: message\ndata: " + json + "\n\n", stop.Token);
            }
        }
        catch (OperationCanceledException)
        {
            // The device went away or the server is stopping.
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private static async Task WriteAsync(HttpContext http, string text, CancellationToken ct)
    {
        await http.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(text), ct);
        await http.Response.Body.FlushAsync(ct);
    }
}
