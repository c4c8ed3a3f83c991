/*
 * Drives the host's HTTP client against small scripted peers on loopback sockets. Serve starts a
 * peer and returns its address, a test passes that address to Get or PostForm, and Wait lets the
 * host settle until the request has ended, then returns its result. A failed request comes back as
 * a result with Ok false and an Error text, not as an exception. The listener, its token source
 * and the accepted clients go into _servers, which Dispose works through before it closes the host
 * and deletes the folder.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Net;

namespace Briarhall.Platform.Tests.Net;

/// <summary>
/// Every request ends: a server on a real loopback socket that accepts and never answers, or that
/// stops in the middle of a download, fails the request once its deadline has passed.
/// </summary>
public sealed class HttpDeadlineTests : IDisposable
{
    private static readonly HttpDeadlines Short = new()
    {
        Connect = TimeSpan.FromSeconds(1),
        FirstByte = TimeSpan.FromSeconds(1),
        Stall = TimeSpan.FromSeconds(1),
    };

    private readonly string _folder = Directory.CreateTempSubdirectory("bh-http-").FullName;
    private readonly List<IDisposable> _servers = [];
    /// <summary>
    /// Not readonly, because the connect test swaps in a host with other deadlines; Dispose closes
    /// whichever host is current.
    /// </summary>
    private GameHost _host;

    public HttpDeadlineTests() => _host = Host(Short);

    private GameHost Host(HttpDeadlines deadlines) =>
        new(new HostOptions { DataFolder = _folder, Clock = new ManualClock(60), Backend = new HeadlessBackend(), DeviceId = "d", HttpDeadlines = deadlines });

    public void Dispose()
    {
        foreach (var s in _servers)
        {
            s.Dispose();
        }

        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>What a fake peer does with each connection it accepts: the pieces it writes, with a pause before each.</summary>
    private string Serve(params (double PauseSeconds, string Bytes)[] pieces)
    {
        // Port 0 lets the system choose a free port, which is read back for the returned address.
        // Listening has begun before Serve returns, so a request can connect even if the accept
        // loop hasn't run yet.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var stop = new CancellationTokenSource();
        _servers.Add(stop);
        _servers.Add(new Disposer(listener.Stop));
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                _servers.Add(client);
                // Each connection gets a task of its own, so the loop can accept the next one
                // while earlier connections stay open; the first test sends two requests to one
                // peer.
                _ = Task.Run(async () =>
                {
                    var stream = client.GetStream();
                    var request = new StringBuilder();
                    var buffer = new byte[4096];
                    // The blank line that ends the headers may be split between two reads, so the
                    // whole text so far is searched, not just the last piece.
                    while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        var n = await stream.ReadAsync(buffer, stop.Token);
                        // Zero bytes means the client has closed its side; without this return the
                        // loop would spin, as no more data can come.
                        if (n == 0)
                        {
                            return;
                        }

                        request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }

                    foreach (var (pause, bytes) in pieces)
                    {
                        await Task.Delay(TimeSpan.FromSeconds(pause), stop.Token);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(bytes), stop.Token);
                    }

                    // Then nothing more, and the connection stays open.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                });
            }
        });
        return $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    }

    private HttpResult Wait(Task<HttpResult> request)
    {
        // Twenty seconds is a ceiling for a hung request, far above the one-second deadlines. Once
        // the task is complete, reading Result can't block.
        Assert.True(_host.Settle(TimeSpan.FromSeconds(20)), "the request never ended");
        Assert.True(request.IsCompleted);
        return request.Result;
    }

    /// <summary>
    /// Promises 12 bytes; the stalled download sends the 5 of "half " and the client is left
    /// waiting for 7 more.
    /// </summary>
    private const string Headers = "HTTP/1.1 200 OK\r\nContent-Length: 12\r\nContent-Type: text/plain\r\n\r\n";

    [Fact]
    public void A_server_that_accepts_and_never_answers_fails_the_request_after_the_first_byte_deadline()
    {
        // With no pieces, the peer reads the request and goes straight to its endless wait.
        var url = Serve();
        var get = Wait(_host.Http.Get(url + "get_config.php"));
        var post = Wait(_host.Http.PostForm(url + "update_coin.php", [new("mode", "consume_coin")]));

        Assert.False(get.Ok);
        Assert.Equal("no answer within 1 s (" + url + "get_config.php)", get.Error);
        Assert.False(post.Ok);
        Assert.StartsWith("no answer within 1 s", post.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_download_that_stops_midway_fails_and_one_that_keeps_coming_slowly_arrives_whole()
    {
        // The headers come without a pause, so the first-byte deadline is met and it is the stall
        // deadline that ends this request.
        var stalled = Wait(_host.Http.Get(Serve((0, Headers + "half "))  + "bundle"));
        Assert.False(stalled.Ok);
        Assert.StartsWith("the download stalled: nothing came for 1 s", stalled.Error, StringComparison.Ordinal);

        // A download of unknown length: each piece within the stall deadline, the whole past both deadlines.
        var slow = Wait(_host.Http.Get(Serve(
            (0.6, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"), (0.6, "5\r\nslow \r\n"), (0.6, "4\r\nbut \r\n"), (0.6, "3\r\nok.\r\n"), (0.6, "0\r\n\r\n")) + "bundle"));
        // Five pauses of 0.6 s make 3 s in all, yet no single gap reaches 1 s.
        Assert.True(slow.Ok, slow.Error);
        Assert.Equal("slow but ok.", slow.Text);
    }

    [Fact]
    public void A_listener_that_never_takes_the_connection_fails_it_at_the_connect_deadline()
    {
        // A socket that listens with no room in its queue and never accepts: further connections hang in the handshake.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(0);
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        // A backlog of 0 can still admit a connection, so four are started without awaiting them,
        // to use up that room before the request under test.
        for (var i = 0; i < 4; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            fillers.Add(filler);
            _ = filler.ConnectAsync(IPAddress.Loopback, port);
        }

        Thread.Sleep(200);
        // The old host goes first because the new one uses the same data folder. The longer
        // first-byte deadline keeps the two apart: a failure after 1 s can then be the connect
        // deadline's alone.
        _host.Dispose();
        _host = Host(Short with { FirstByte = TimeSpan.FromSeconds(5) });
        var result = Wait(_host.Http.Get($"http://127.0.0.1:{port}/"));
        fillers.ForEach(f => f.Dispose());

        Assert.False(result.Ok);
        Assert.Equal($"no connection within 1 s (http://127.0.0.1:{port})", result.Error);
    }

    [Fact]
    public void Held_requests_go_out_once_the_server_is_ready_and_follow_it_to_its_new_address()
    {
        var gone = "http://127.0.0.1:9/";
        var ready = new TaskCompletionSource();
        _host.Http.HoldUntil(ready.Task);
        var request = _host.Http.Get(gone + "getuser.php?uid=1");

        // False is the wanted answer: the request is still pending. The 2.5 s exceed each
        // deadline, so this also shows that time spent held doesn't count against them.
        Assert.False(_host.Settle(TimeSpan.FromSeconds(2.5)), "a held request went out");
        var answering = Serve((0, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok"));
        // The move comes before the release; the other way round, the request could go out to the
        // old address.
        _host.Http.Move(gone, answering);
        ready.SetResult();

        var result = Wait(request);
        Assert.True(result.Ok, result.Error);
        Assert.Equal("ok", result.Text);
    }

    /// <summary>
    /// Wraps an action as an IDisposable, so that stopping a listener fits in the same list as
    /// clients and token sources.
    /// </summary>
    private sealed class Disposer(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}
