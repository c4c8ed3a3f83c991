using System.Globalization;
using System.Text;
using Briarhall.Server.Api;

namespace Briarhall.Server.Hosting;

/// <summary>
/// One structured line per request: method, path without its query, mode, shortened account id,
/// status and time. What the caller wrote (path, mode) is bounded and shown escaped, so no request
/// can fill the log or forge a line of it. An error in a handler is logged here by its kind and
/// place only (a message can carry the server's folders) and answered "fail", never with its details.
/// </summary>
internal sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> log, ServerState state, ServerSettings settings, IHostApplicationLifetime lifetime)
{
    public const int MaxPathShown = 200;
    public const int MaxModeShown = 40;

    public async Task InvokeAsync(HttpContext http)
    {
        var started = settings.Clock.GetTimestamp();
        try
        {
            await next(http);
        }
        catch (Exception e) when (!http.RequestAborted.IsCancellationRequested && Storage.StorageFaults.IsFull(e))
        {
            // Nothing was written: the call is refused with the answer every refusal gets, and the operator is told why.
            LogStorageFull(http.Request.Method, Shown(http.Request.Path.Value, MaxPathShown));
            await Refuse(http, StatusCodes.Status200OK);
        }
        catch (Exception e) when (settings.PostgresConnection is not { Length: > 0 } && Storage.StorageFaults.IsDamaged(e))
        {
            // Writing on into a damaged file can only spread the damage: the server stops, and its next start finds and names it.
            LogDamaged(http.Request.Method, Shown(http.Request.Path.Value, MaxPathShown), Path.GetFileName(settings.DatabaseFile));
            state.DamagedDatabase = settings.DatabaseFile;
            await Refuse(http, StatusCodes.Status500InternalServerError);
            lifetime.StopApplication();
        }
        catch (Exception e) when (!http.RequestAborted.IsCancellationRequested)
        {
            LogError(http.Request.Method, Shown(http.Request.Path.Value, MaxPathShown), e.GetType().Name, e.TargetSite?.DeclaringType?.Name + "." + e.TargetSite?.Name);
            await Refuse(http, StatusCodes.Status500InternalServerError);
        }
        finally
        {
            if (log.IsEnabled(LogLevel.Information))
            {
                LogRequest(
                    http.Request.Method,
                    Shown(http.Request.Path.Value, MaxPathShown),
                    Shown(http.Items.TryGetValue(ApiRequest.ModeItem, out var mode) ? mode as string : null, MaxModeShown),
                    LogMask.Secret(http.Items.TryGetValue(ApiRequest.UidItem, out var uid) ? uid as string : null),
                    http.Response.StatusCode,
                    settings.Clock.GetElapsedTime(started).TotalMilliseconds);
            }
        }
    }

    // "fail", whatever the handler had begun to answer (unless it already went out).
    private static async Task Refuse(HttpContext http, int status)
    {
        if (!http.Response.HasStarted)
        {
            http.Response.Clear();
            http.Response.StatusCode = status;
            http.Response.ContentType = Answer.TextType;
            http.Response.ContentLength = 4;
            await http.Response.WriteAsync("fail");
        }
    }

    /// <summary>Printable ASCII as it is, everything else as \xNN or \uNNNN; past the bound "…(length)".</summary>
    public static string Shown(string? value, int max)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }

        if (value.Length <= max && value.All(c => c is >= ' ' and < '\x7f' and not '\\'))
        {
            return value;
        }

        var shown = new StringBuilder(Math.Min(value.Length, max) + 16);
        foreach (var c in value.AsSpan(0, Math.Min(value.Length, max)))
        {
            shown.Append(c switch
            {
                '\\' => "\\\\",
                >= ' ' and < '\x7f' => c.ToString(),
                < '\x100' => string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}"),
                _ => string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
            });
        }

        return value.Length > max ? shown.Append(CultureInfo.InvariantCulture, $"…({value.Length})").ToString() : shown.ToString();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} mode={Mode} uid={Uid} status={Status} ms={Elapsed:0.0}")]
    private partial void LogRequest(string method, string path, string mode, string uid, int status, double elapsed);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Method} {Path} refused: the database is full (no space left for it)")]
    private partial void LogStorageFull(string method, string path);

    [LoggerMessage(Level = LogLevel.Critical, Message = "{Method} {Path} failed: the database {File} is damaged; stopping")]
    private partial void LogDamaged(string method, string path, string file);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Method} {Path} failed: {Error} in {Where}")]
    private partial void LogError(string method, string path, string error, string where);
}
