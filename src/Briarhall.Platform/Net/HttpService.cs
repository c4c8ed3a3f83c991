using System.Net;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Net;

/// <summary>The outcome of one request: the body, or the error text of a network failure or HTTP error status.</summary>
public sealed record HttpResult(bool Ok, int Status, byte[] Bytes, string Error)
{
    private string? _text;

    /// <summary>The body read as UTF-8 text.</summary>
    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// HTTP GET, URL-encoded form POST and downloads. The request runs off the main thread; its answer
/// is handed back on the main thread between frames, to the task that asked for it (and dropped with
/// that task's scene). No retries and no time limit of our own.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly GameHost _host;
    private readonly HttpClient _client;

    internal HttpService(GameHost host, HttpMessageHandler? handler)
    {
        _host = host;
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _client.Timeout = Timeout.InfiniteTimeSpan;
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Briarhall/1.0");
    }

    /// <summary>Every request sent, in order (method and URL), for tests and the log.</summary>
    public List<string> Sent { get; } = [];

    public Task<HttpResult> Get(string url) => Send(HttpMethod.Get, url, null);

    /// <summary>POSTs the fields, in the order given, as an application/x-www-form-urlencoded form (UTF-8).</summary>
    public Task<HttpResult> PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Send(HttpMethod.Post, url, new FormUrlEncodedContent(fields));

    private Task<HttpResult> Send(HttpMethod method, string url, HttpContent? content)
    {
        Sent.Add(method.Method + " " + url);
        var tcs = new TaskCompletionSource<HttpResult>();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            _host.RequestStarted();
            _host.PostToMain(() =>
            {
                _host.RequestEnded();
                tcs.SetResult(new HttpResult(false, 0, [], "Malformed URL: " + url));
            });
            return tcs.Task;
        }

        _host.RequestStarted();
        _ = Task.Run(async () =>
        {
            HttpResult result;
            try
            {
                using var request = new HttpRequestMessage(method, uri) { Content = content };
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
                var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                var status = (int)response.StatusCode;
                result = response.IsSuccessStatusCode
                    ? new HttpResult(true, status, body, "")
                    : new HttpResult(false, status, body, $"HTTP/1.1 {status} {ReasonOf(response)}");
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException)
            {
                result = new HttpResult(false, 0, [], e.Message);
            }
            finally
            {
                content?.Dispose();
            }

            _host.PostToMain(() =>
            {
                _host.RequestEnded();
                tcs.SetResult(result);
            });
        });
        return tcs.Task;
    }

    private static string ReasonOf(HttpResponseMessage response) =>
        string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)response.StatusCode).ToString() : response.ReasonPhrase;

    public void Dispose() => _client.Dispose();
}
