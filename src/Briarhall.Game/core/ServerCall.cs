using System.Text;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Json;
using Briarhall.Platform.Net;
using Briarhall.Platform.Services;
using Briarhall.Story;

namespace Briarhall.Game.Core;

/// <summary>
/// How every server call is formed: a query request (GET of the API base URL, the script name, "?"
/// and the parameters in order) or a form request (POST of a URL-encoded form). Query values are
/// percent-encoded, so an id or token holding "&amp;" or "=" cannot add parameters; letters, digits,
/// "_", "-" and "." are unchanged by that, so ordinary URLs read exactly as they are built.
/// </summary>
public static class ServerCall
{
    public static string QueryUrl(string script, params (string Name, string Value)[] query)
    {
        var sb = new StringBuilder(ServerTool.DataURL).Append(script);
        for (var i = 0; i < query.Length; i++)
        {
            sb.Append(i == 0 ? '?' : '&').Append(query[i].Name).Append('=').Append(Uri.EscapeDataString(query[i].Value));
        }

        return sb.ToString();
    }

    public static Task<HttpResult> Get(string script, params (string Name, string Value)[] query) =>
        GameHost.Current.Http.Get(QueryUrl(script, query));

    public static Task<HttpResult> Post(string script, params (string Name, string Value)[] fields) =>
        GameHost.Current.Http.PostForm(ServerTool.DataURL + script, fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));

    /// <summary>Writes a failed request's error text to the debug log; true when the request failed.</summary>
    public static bool Failed(HttpResult result)
    {
        if (result.Ok)
        {
            return false;
        }

        Log(result.Error);
        return true;
    }

    /// <summary>Writes a line to the debug log; an account id in it (an address's "uid=") shows only its first characters and length.</summary>
    public static void Log(string line) => GameHost.Current.Log.Write(
        line.Contains("uid=", StringComparison.Ordinal) ? UidInAddress.Replace(line, m => "uid=" + DebugLog.Secret(Uri.UnescapeDataString(m.Groups[1].Value))) : line);

    private static readonly System.Text.RegularExpressions.Regex UidInAddress = new("uid=([^&#\\s]+)", System.Text.RegularExpressions.RegexOptions.CultureInvariant);
}

/// <summary>The three answer forms.</summary>
public static class Answer
{
    /// <summary>A status word, compared after trimming white space.</summary>
    public static string Status(string body) => body.Trim();

    public static bool IsFail(string body) => body.Trim() == ServerWords.Fail;

    /// <summary>The rows of a row document (the member "data", or another member such as "config").</summary>
    public static JsonTree Rows(string body, string member = "data")
    {
        var rows = JsonTree.Parse(body)[member];
        return rows.IsArray ? rows : throw new AnswerFormatException("\"" + member + "\" is not an array");
    }

    /// <summary>A bare decimal integer; the answer is of the wrong form otherwise.</summary>
    public static int Integer(string body) =>
        int.TryParse(body.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new AnswerFormatException("not a number: " + body.Trim());
}
