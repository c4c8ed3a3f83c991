using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Briarhall.Game.Tests.Harness;

/// <summary>One request as the scripted server received it.</summary>
public sealed record RecordedRequest(string Method, string Path, string RawQuery, IReadOnlyList<KeyValuePair<string, string>> Query, IReadOnlyList<KeyValuePair<string, string>> Form)
{
    /// <summary>The path and the raw query, as the client built them ("/game/…/getuser.php?mode=…").</summary>
    public string PathAndQuery => Path + RawQuery;

    public string? Q(string name) => Query.FirstOrDefault(p => p.Key == name).Value;

    public string? F(string name) => Form.FirstOrDefault(p => p.Key == name).Value;

    public string Mode => Q("mode") ?? F("mode") ?? "";
}

/// <summary>What a route answers: a body and status, optionally after a gate opens.</summary>
public sealed class ScriptedAnswer
{
    public string Body { get; init; } = "";

    public byte[]? Bytes { get; init; }

    public int Status { get; init; } = 200;

    /// <summary>The answer waits until this completes (a test holds an answer back).</summary>
    public Task? Gate { get; init; }

    /// <summary>Drop the connection instead of answering (a network failure).</summary>
    public bool Abort { get; init; }
}

/// <summary>
/// A real HTTP server on loopback whose every answer the test scripts: routes are matched by
/// script file name and mode ("getuser.php", "getuser.php?getCoinInfo"), every request is recorded
/// with its query and form fields in order. Unscripted routes answer 404.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Func<RecordedRequest, ScriptedAnswer>> _routes = new(StringComparer.Ordinal);

    private static readonly HttpClient ForwardClient = new();

    private string? _forwardTo;

    private ScriptedServer(WebApplication app) => _app = app;

    public List<RecordedRequest> Requests { get; } = [];

    public string BaseUrl { get; private set; } = "";

    public static async Task<ScriptedServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new ScriptedServer(app);
        app.Run(server.Handle);
        await app.StartAsync();
        server.BaseUrl = app.Urls.First().TrimEnd('/');
        return server;
    }

    /// <summary>Scripts a route: "file.php" for every mode, or "file.php?mode" for one mode; a path for other URLs.</summary>
    public ScriptedServer On(string route, Func<RecordedRequest, ScriptedAnswer> answer)
    {
        _routes[route] = answer;
        return this;
    }

    /// <summary>Passes every unscripted request on to another server (a real one) and answers with its answer.</summary>
    /// <summary>Unscripts a route: it answers 404 again, or goes to the forwarded server.</summary>
    public ScriptedServer Forget(string route)
    {
        _routes.TryRemove(route, out _);
        return this;
    }

    public ScriptedServer ForwardOthersTo(string baseUrl)
    {
        _forwardTo = baseUrl.TrimEnd('/');
        return this;
    }

    public ScriptedServer On(string route, string body, int status = 200) => On(route, _ => new ScriptedAnswer { Body = body, Status = status });

    public ScriptedServer OnBytes(string route, byte[] bytes) => On(route, _ => new ScriptedAnswer { Bytes = bytes });

    public RecordedRequest[] RequestsTo(string script)
    {
        lock (Requests)
        {
            return Requests.Where(r => r.Path.EndsWith("/" + script, StringComparison.Ordinal) || r.Path == script).ToArray();
        }
    }

    private async Task Handle(HttpContext context)
    {
        var req = context.Request;
        var query = req.Query.SelectMany(q => q.Value.Select(v => new KeyValuePair<string, string>(q.Key, v ?? ""))).ToList();
        var form = new List<KeyValuePair<string, string>>();
        if (req.HasFormContentType)
        {
            var f = await req.ReadFormAsync();
            form = f.SelectMany(p => p.Value.Select(v => new KeyValuePair<string, string>(p.Key, v ?? ""))).ToList();
        }

        var recorded = new RecordedRequest(req.Method, req.Path.Value ?? "", req.QueryString.Value ?? "", query, form);
        lock (Requests)
        {
            Requests.Add(recorded);
        }

        var file = recorded.Path[(recorded.Path.LastIndexOf('/') + 1)..];
        if (!_routes.TryGetValue(file + "?" + recorded.Mode, out var route) && !_routes.TryGetValue(file, out route) && !_routes.TryGetValue(recorded.Path, out route))
        {
            if (_forwardTo is not null)
            {
                await Forward(context, recorded);
                return;
            }

            context.Response.StatusCode = 404;
            return;
        }

        var answer = route(recorded);
        if (answer.Gate is { } gate)
        {
            await gate;
        }

        if (answer.Abort)
        {
            context.Abort();
            return;
        }

        context.Response.StatusCode = answer.Status;
        if (answer.Bytes is { } bytes)
        {
            await context.Response.Body.WriteAsync(bytes);
        }
        else
        {
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(answer.Body);
        }
    }

    private async Task Forward(HttpContext context, RecordedRequest recorded)
    {
        using var request = new HttpRequestMessage(new HttpMethod(recorded.Method), _forwardTo + recorded.PathAndQuery);
        if (context.Request.HasFormContentType)
        {
            request.Content = new FormUrlEncodedContent(recorded.Form);
        }

        using var answer = await ForwardClient.SendAsync(request);
        context.Response.StatusCode = (int)answer.StatusCode;
        await context.Response.Body.WriteAsync(await answer.Content.ReadAsByteArrayAsync());
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
