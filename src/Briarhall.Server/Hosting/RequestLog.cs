using System.Diagnostics;
using Briarhall.Server.Api;

namespace Briarhall.Server.Hosting;

/// <summary>
/// One structured line per request: method, path without its query, mode, shortened account id,
/// status and time. An error in a handler is logged here and answered "fail", never with its details.
/// </summary>
internal sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        catch (Exception e) when (!http.RequestAborted.IsCancellationRequested)
        {
            LogError(http.Request.Method, http.Request.Path.Value ?? "", e.GetType().Name, e.Message);
            if (!http.Response.HasStarted)
            {
                http.Response.Clear();
                http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                http.Response.ContentType = Answer.TextType;
                await http.Response.WriteAsync("fail");
            }
        }
        finally
        {
            if (log.IsEnabled(LogLevel.Information))
            {
                LogRequest(
                    http.Request.Method,
                    http.Request.Path.Value ?? "",
                    http.Items.TryGetValue(ApiRequest.ModeItem, out var mode) ? mode as string ?? "" : "",
                    LogMask.Secret(http.Items.TryGetValue(ApiRequest.UidItem, out var uid) ? uid as string : null),
                    http.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} mode={Mode} uid={Uid} status={Status} ms={Elapsed:0.0}")]
    private partial void LogRequest(string method, string path, string mode, string uid, int status, double elapsed);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Method} {Path} failed: {Error}: {Message}")]
    private partial void LogError(string method, string path, string error, string message);
}
