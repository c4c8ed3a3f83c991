using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Net;

/// <summary>The outcome of one request: the body, or the error text of a network failure or HTTP error status.</summary>
public sealed record HttpResult(bool Ok, int Status, byte[] Bytes, string Error)
{
    private string? _text;

    /// <summary>The body read as UTF-8 text.</summary>
    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>The server's entity tag of the body, where it sent one.</summary>
    public string? ETag { get; init; }

    /// <summary>The body is the copy kept from an earlier download: the server said it had not changed.</summary>
    public bool FromKeptCopy { get; init; }
}

/// <summary>
/// How long a request may wait for each thing before it fails as a lost one: the connection, the
/// answer's first byte (counted from sending, the connection included), and then a small answer
/// (64 KiB at most) for the whole of its body, a larger one or one of unknown length for each
/// further piece (so a large download that keeps coming is never cut off).
/// </summary>
public sealed record HttpDeadlines
{
    public TimeSpan Connect { get; init; } = TimeSpan.FromSeconds(8);

    public TimeSpan FirstByte { get; init; } = TimeSpan.FromSeconds(12);

    public TimeSpan Stall { get; init; } = TimeSpan.FromSeconds(12);
}

/// <summary>
/// HTTP GET, URL-encoded form POST and downloads. The request runs off the main thread; its answer
/// is handed back on the main thread between frames, to the task that asked for it (and dropped with
/// that task's scene). No request is repeated here: a server that does not answer in time ends the
/// request as a network failure, and the caller decides what the player is offered.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly GameHost _host;
    private readonly HttpClient _client;
    private readonly HttpDeadlines _deadlines;
    private readonly object _gate = new();
    private Task _held = Task.CompletedTask;
    private bool _heldOnPlayer;
    private (string From, string To)? _moved;
    private long _received;

    internal HttpService(GameHost host, HttpMessageHandler? handler, HttpDeadlines? deadlines = null, DownloadCache? kept = null)
    {
        _host = host;
        Kept = kept;
        _deadlines = deadlines ?? new HttpDeadlines();
        _client = handler is null
            ? new HttpClient(new SocketsHttpHandler { ConnectTimeout = _deadlines.Connect })
            : new HttpClient(handler, disposeHandler: false);
        _client.Timeout = Timeout.InfiniteTimeSpan;
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Briarhall/1.0");
    }

    /// <summary>Every request sent, in order (method and URL), for tests and the log.</summary>
    public List<string> Sent { get; } = [];

    public Task<HttpResult> Get(string url) => Send(HttpMethod.Get, url, null);

    /// <summary>Downloads kept between launches; null keeps none.</summary>
    public DownloadCache? Kept { get; }

    /// <summary>The bytes of every answer's body received from the network so far.</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>
    /// A GET whose answer is kept between launches (an asset bundle). A kept copy is offered to the
    /// server by its entity tag (If-None-Match); "not modified" answers with the copy, without its
    /// bytes crossing the network again. The copy is asked after on every launch, whatever age the
    /// server allowed, so content changed on the host is seen at the next start.
    /// </summary>
    public Task<HttpResult> GetKept(string url) => Send(HttpMethod.Get, url, null, keep: Kept is not null);

    /// <summary>Throws away the kept copy of an address (an answer the caller could not read), so the next GetKept downloads it whole.</summary>
    public void ForgetKept(string url)
    {
        if (Kept is not null && Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Kept.Forget(Moved(uri));
        }
    }

    /// <summary>POSTs the fields, in the order given, as an application/x-www-form-urlencoded form (UTF-8).</summary>
    public Task<HttpResult> PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Send(HttpMethod.Post, url, new FormUrlEncodedContent(fields));

    /// <summary>
    /// Requests sent from now until <paramref name="ready"/> completes wait for it before they go out
    /// (a server on this machine that is starting again); their deadlines count from then. While the
    /// hold waits for the player (<paramref name="onPlayer"/>: a question only they can answer), its
    /// requests are not counted as in flight, so nothing that waits for answers waits for the player.
    /// </summary>
    public void HoldUntil(Task ready, bool onPlayer = false)
    {
        lock (_gate)
        {
            _held = ready;
            _heldOnPlayer = onPlayer;
        }
    }

    /// <summary>Requests for addresses that begin with <paramref name="from"/> go to <paramref name="to"/> instead (a server that came back on another port).</summary>
    public void Move(string from, string to)
    {
        lock (_gate)
        {
            // Addresses the game still holds from before an earlier move follow this one too.
            _moved = _moved is { } m && from == m.To ? (m.From, to) : (from, to);
        }
    }

    /// <summary>Where a request for the address goes now, after <see cref="Move"/>.</summary>
    public Uri Moved(Uri uri)
    {
        (string From, string To)? moved;
        lock (_gate)
        {
            // Read whole: other threads ask too (the push stream's).
            moved = _moved;
        }

        var text = uri.OriginalString;
        return moved is { } m && text.StartsWith(m.From, StringComparison.Ordinal) ? new Uri(m.To + text[m.From.Length..]) : uri;
    }

    private Task<HttpResult> Send(HttpMethod method, string url, HttpContent? content, bool keep = false)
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

        Task held;
        bool counted;
        lock (_gate)
        {
            held = _held;
            counted = held.IsCompleted || !_heldOnPlayer;
        }

        if (counted)
        {
            _host.RequestStarted();
        }

        _ = Task.Run(async () =>
        {
            HttpResult result;
            try
            {
                await held.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                if (!counted)
                {
                    _host.RequestStarted();
                }

                result = keep
                    ? await ExchangeKept(Moved(uri)).ConfigureAwait(false)
                    : await Exchange(method, Moved(uri), content).ConfigureAwait(false);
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

    // Off the main thread: the kept copy is read (and checked) here, and a new answer kept here.
    private async Task<HttpResult> ExchangeKept(Uri uri)
    {
        var kept = Kept!.Read(uri);
        EntityTagHeaderValue? tag = null;
        _ = kept is not null && EntityTagHeaderValue.TryParse(kept.ETag, out tag);
        var result = await Exchange(HttpMethod.Get, uri, null, tag).ConfigureAwait(false);
        if (result.Status == (int)HttpStatusCode.NotModified && kept is not null)
        {
            return new HttpResult(true, result.Status, kept.Bytes, "") { FromKeptCopy = true };
        }

        if (result.Ok && result.ETag is { } etag)
        {
            Kept.Keep(uri, etag, result.Bytes);
        }
        else if (result.Ok)
        {
            Kept.Forget(uri);
        }

        return result;
    }

    private async Task<HttpResult> Exchange(HttpMethod method, Uri uri, HttpContent? content, EntityTagHeaderValue? ifNoneMatch = null)
    {
        using var firstByte = new CancellationTokenSource(_deadlines.FirstByte);
        using var stall = new CancellationTokenSource();
        try
        {
            using var request = new HttpRequestMessage(method, uri) { Content = content };
            if (ifNoneMatch is not null)
            {
                request.Headers.IfNoneMatch.Add(ifNoneMatch);
            }

            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, firstByte.Token).ConfigureAwait(false);
            var body = await ReadBody(response, stall).ConfigureAwait(false);
            Interlocked.Add(ref _received, body.Length);
            var status = (int)response.StatusCode;
            if (ifNoneMatch is not null && response.StatusCode == HttpStatusCode.NotModified)
            {
                return new HttpResult(false, status, [], "not modified");
            }

            return response.IsSuccessStatusCode
                ? new HttpResult(true, status, body, "") { ETag = response.Headers.ETag?.ToString() }
                : new HttpResult(false, status, body, $"HTTP/1.1 {status} {ReasonOf(response)}");
        }
        catch (OperationCanceledException) when (stall.IsCancellationRequested)
        {
            return Lost($"the download stalled: nothing came for {Seconds(_deadlines.Stall)} s ({uri.GetLeftPart(UriPartial.Path)})");
        }
        catch (OperationCanceledException) when (firstByte.IsCancellationRequested)
        {
            return Lost($"no answer within {Seconds(_deadlines.FirstByte)} s ({uri.GetLeftPart(UriPartial.Path)})");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            // The handler's own connection deadline ends as a cancellation that is none of ours.
            return Lost(e is OperationCanceledException && e.InnerException is TimeoutException
                ? $"no connection within {Seconds(_deadlines.Connect)} s ({uri.GetLeftPart(UriPartial.Authority)})"
                : e.Message);
        }
    }

    // The answer has begun: from here each piece must come within the stall deadline of the last.
    private async Task<byte[]> ReadBody(HttpResponseMessage response, CancellationTokenSource stall)
    {
        stall.CancelAfter(_deadlines.Stall);
        var length = response.Content.Headers.ContentLength;
        if (length is >= 0 and <= SmallBody)
        {
            // A small answer comes whole in a piece or two: read at once, within one stall deadline.
            return await response.Content.ReadAsByteArrayAsync(stall.Token).ConfigureAwait(false);
        }

        await using var stream = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
        using var body = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length : 0);
        var buffer = new byte[64 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, stall.Token).ConfigureAwait(false)) > 0)
        {
            body.Write(buffer, 0, read);
            stall.CancelAfter(_deadlines.Stall);
        }

        return body.ToArray();
    }

    private const long SmallBody = 64 * 1024;

    private static HttpResult Lost(string error) => new(false, 0, [], error);

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture);

    private static string ReasonOf(HttpResponseMessage response) =>
        string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)response.StatusCode).ToString() : response.ReasonPhrase;

    public void Dispose()
    {
        _host.Log.Write(string.Create(global::System.Globalization.CultureInfo.InvariantCulture, $"network: {BytesReceived} bytes received"));
        _client.Dispose();
    }
}
