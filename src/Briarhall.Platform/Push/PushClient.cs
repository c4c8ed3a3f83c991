using System.Net;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Text.Json;

namespace Briarhall.Platform.Push;

public enum PushAvailability
{
    Available,

    /// <summary>The push service did not answer.</summary>
    ServiceUnavailable,

    /// <summary>The address of the push service is not a web address.</summary>
    ServiceMissing,
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>One message: who sent it, its notification text and its data pairs in the order sent.</summary>
public sealed record PushMessage(string MessageId, string From, string Title, string Body, IReadOnlyList<KeyValuePair<string, string>> Data);

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

/// <summary>
/// The push client: registers with the push service for a token, keeps the device's event stream
/// open and raises the token and message events. A new token comes at the first registration and
/// whenever the service asks for a renewal (or no longer knows the token); a dropped stream is
/// opened again after a pause that grows up to half a minute. Events are raised through the
/// synchronization context current when <see cref="Start"/> was called (the game's main thread).
/// </summary>
public sealed class PushClient : IDisposable
{
    private static readonly TimeSpan MostPause = TimeSpan.FromSeconds(30);

    private readonly Uri _service;
    private readonly string _appId;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private SynchronizationContext? _events;
    private Task? _loop;
    private string? _token;

    // The token the service asked to renew: named at the next registration, so the service drops it.
    private string? _renewing;

    /// <param name="serviceUrl">The push service's base address ("…/push/v1/").</param>
    public PushClient(string serviceUrl, string appId, HttpMessageHandler? handler = null)
    {
        _service = Uri.TryCreate(serviceUrl.EndsWith('/') ? serviceUrl : serviceUrl + "/", UriKind.Absolute, out var uri) ? uri : new Uri("invalid:/");
        _appId = appId;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>Where a request for an address goes now (a server on this machine that came back on another port).</summary>
    public Func<Uri, Uri> Follow { get; init; } = uri => uri;

    /// <summary>The first pause after a dropped stream; it doubles with each failure in a row.</summary>
    public TimeSpan FirstPause { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Whether the push service can be reached. Completes on a worker thread.</summary>
    public async Task<PushAvailability> CheckDependencies()
    {
        if (_service.Scheme != Uri.UriSchemeHttp && _service.Scheme != Uri.UriSchemeHttps)
        {
            return PushAvailability.ServiceMissing;
        }

        try
        {
            using var answer = await _http.GetAsync(Follow(_service), _stop.Token).ConfigureAwait(false);
            return answer.IsSuccessStatusCode ? PushAvailability.Available : PushAvailability.ServiceUnavailable;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            return PushAvailability.ServiceUnavailable;
        }
    }

    /// <summary>Registers and listens until disposed.</summary>
    public void Start()
    {
        if (_loop is not null || _service.Scheme is not ("http" or "https"))
        {
            return;
        }

        _events = SynchronizationContext.Current;
        _loop = Task.Run(() => RunAsync(_stop.Token));
    }

    private async Task RunAsync(CancellationToken ct)
    {
        var pause = FirstPause;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                if (_token is null)
                {
                    // The event is raised later on the game's thread, by when the field may be cleared again.
                    var token = await RegisterAsync(ct).ConfigureAwait(false);
                    _token = token;
                    _renewing = null;
                    Raise(() => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token)));
                }

                if (await ListenAsync(_token, () => pause = FirstPause, ct).ConfigureAwait(false))
                {
                    // The service asked for a renewal: register again at once.
                    continue;
                }
            }
            catch (Exception e) when (e is HttpRequestException or IOException or JsonException or KeyNotFoundException or InvalidOperationException or TaskCanceledException && !ct.IsCancellationRequested)
            {
                // Network trouble: try again after the pause.
            }
            catch (OperationCanceledException)
            {
                return;
            }

            try
            {
#pragma warning disable RS0030 // the push loop runs off the main thread, where the frame clock does not tick
                await Task.Delay(pause, ct).ConfigureAwait(false);
#pragma warning restore RS0030
            }
            catch (OperationCanceledException)
            {
                return;
            }

            pause = pause * 2 > MostPause ? MostPause : pause * 2;
        }
    }

    private async Task<string> RegisterAsync(CancellationToken ct)
    {
        var fields = new List<KeyValuePair<string, string>> { new("app", _appId) };
        if (_renewing is { } previous)
        {
            fields.Add(new("previous", previous));
        }

        using var content = new FormUrlEncodedContent(fields);
        using var answer = await _http.PostAsync(Follow(new Uri(_service, "register")), content, ct).ConfigureAwait(false);
        answer.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(ct).ConfigureAwait(false));
        var token = doc.RootElement.GetProperty("token").GetString();
        return string.IsNullOrEmpty(token) ? throw new InvalidOperationException("no token") : token;
    }

    /// <summary>Reads the stream until it ends; true when the token must be renewed.</summary>
    private async Task<bool> ListenAsync(string token, Action connected, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Follow(new Uri(_service, "stream")));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Headers.Accept.ParseAdd("text/event-stream");
        using var answer = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.Unauthorized)
        {
            _token = null;
            return true;
        }

        answer.EnsureSuccessStatusCode();
        connected();
        await using var body = await answer.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        await foreach (var item in SseParser.Create(body).EnumerateAsync(ct).ConfigureAwait(false))
        {
            if (item.EventType == "renew")
            {
                _renewing = _token;
                _token = null;
                return true;
            }

            // Other events ("keep-alive" and any the service adds later) carry nothing for the game.
            if (item.EventType == SseParser.EventTypeDefault && item.Data.Length > 0 && Parse(item.Data) is { } message)
            {
                Raise(() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message)));
            }
        }

        return false;
    }

    /// <summary>A message event's JSON; null for one that is not (it is skipped).</summary>
    public static PushMessage? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var pairs = new List<KeyValuePair<string, string>>();
            if (root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
            {
                pairs.AddRange(data.EnumerateObject().Select(p => new KeyValuePair<string, string>(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText())));
            }

            var note = root.TryGetProperty("notification", out var n) && n.ValueKind == JsonValueKind.Object ? n : default;
            return new PushMessage(Text(root, "message_id"), Text(root, "from"), Text(note, "title"), Text(note, "body"), pairs);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private void Raise(Action raise)
    {
        if (_events is { } context)
        {
            context.Post(_ => raise(), null);
        }
        else
        {
            raise();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
#pragma warning disable RS0030 // closing lets the loop end its request for a moment, no longer
            _loop?.Wait(TimeSpan.FromSeconds(2));
#pragma warning restore RS0030
        }
        catch (AggregateException)
        {
            // The loop ends by cancellation.
        }

        _http.Dispose();
        _stop.Dispose();
    }
}
