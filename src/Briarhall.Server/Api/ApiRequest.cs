using Microsoft.Extensions.Primitives;

namespace Briarhall.Server.Api;

/// <summary>
/// The values of one API call: the form fields of a POST, or else the query. The script and the
/// mode (and a shortened account id) are kept for the request log.
/// </summary>
internal sealed partial class ApiRequest
{
    public const string ModeItem = "api.mode";
    public const string UidItem = "api.uid";

    private readonly IQueryCollection query;
    private readonly IFormCollection? form;

    private ApiRequest(IQueryCollection query, IFormCollection? form)
    {
        this.query = query;
        this.form = form;
    }

    public string Mode => this["mode"] ?? "";

    public string? this[string name]
    {
        get
        {
            if (form is not null && form.TryGetValue(name, out var field))
            {
                return First(field);
            }

            return query.TryGetValue(name, out var value) ? First(value) : null;
        }
    }

    /// <summary>Reads the call; null when its body is not a readable form (too large, malformed).</summary>
    public static async Task<ApiRequest?> ReadAsync(HttpContext http)
    {
        IFormCollection? form = null;
        if (http.Request.HasFormContentType)
        {
            try
            {
                form = await http.Request.ReadFormAsync(http.RequestAborted);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or FormatException)
            {
                return null;
            }
            catch (Exception e) when (e is NotSupportedException or ArgumentException)
            {
                // A charset the runtime will not decode (UTF-7 and the like): unreadable, as any broken form.
                LogCharsetRefused(http.RequestServices.GetRequiredService<ILogger<ApiRequest>>(), Hosting.RequestLog.Shown(http.Request.ContentType, 80));
                return null;
            }
        }

        var request = new ApiRequest(http.Request.Query, form);
        http.Items[ModeItem] = request.Mode;
        http.Items[UidItem] = request["uid"];
        return request;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "form not read: its charset is refused ({ContentType})")]
    private static partial void LogCharsetRefused(ILogger log, string contentType);

    private static string First(StringValues values) => values.Count > 0 ? values[0] ?? "" : "";
}
