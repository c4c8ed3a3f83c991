/*
 * Tests the game's push client from token registration to the notice on screen. Each test starts
 * the game through Launch, which loads a "Root" scene holding the notice, then steps frames until
 * an expected log line, request or notice turns up. Four tests talk to a scripted HTTP server
 * whose stream answers depend on how often the stream has been opened. The last one starts a real
 * game server on a temporary folder and queues a message through its store.
 */
using System.Text.Json;
using Briarhall.Game.Scenes;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Net;
using Briarhall.Server;

namespace Briarhall.Game.Tests.Services;

/// <summary>The push listener on "KeepGoingObject", against a scripted push service and against the real one.</summary>
public sealed class PushTests : IAsyncLifetime
{
    private ScriptedServer _server = null!;
    /// <summary>
    /// Null until a test calls Launch, so clean-up has to allow for a test that failed before that
    /// point.
    /// </summary>
    private TestGame? _game;

    private TestGame Game => _game!;

    public async Task InitializeAsync() => _server = await ScriptedServer.StartAsync();

    /// <summary>
    /// Disposes the game before the server, so the client is gone before the endpoint it polls.
    /// </summary>
    public async Task DisposeAsync()
    {
        _game?.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Builds and loads the scene, then runs one frame. The before callback runs after the game
    /// object exists but ahead of the scene load, so anything it arranges is in place before the
    /// listener can send its first request.
    /// </summary>
    private void Launch(string baseUrl, Action<TestGame>? before = null)
    {
        _game = new TestGame(baseUrl);
        before?.Invoke(_game);
        _game.Host.RegisterScene("Root", scene => PushNoticeLayout.Build(KeepGoingLayout.Build(scene)).ListenFrom = "Root");
        _game.Load("Root");
        _game.Step();
    }

    /// <summary>
    /// Builds one server-sent event carrying a JSON message. The closing blank line is what ends an
    /// event in that format, and a missing data argument becomes an empty object rather than null.
    /// The message id is the same each time, so two messages in one test differ only in text and
    /// data.
    /// </summary>
    private static string Event(string from, string body, object? data = null) =>
        "event: message\ndata: " + JsonSerializer.Serialize(new { message_id = "1", from, notification = new { body }, data = data ?? new { } }) + "\n\n";

    /// <summary>The push service's register and stream answers, the stream's by its call number.</summary>
    private void ScriptPush(string token, Func<int, ScriptedAnswer> stream)
    {
        // Shared by all stream requests of the test. The increment is atomic because requests may
        // be handled on different threads, and the first call sees 1.
        var calls = 0;
        _server.On("/push/v1/", "ok");
        _server.On("register", JsonSerializer.Serialize(new { token, expires_in = 86400 }));
        _server.On("stream", _ => stream(Interlocked.Increment(ref calls)));
        _server.On("getuser.php?setToken", "ok");
    }

    [Fact]
    public void A_token_delivered_twice_is_reported_twice_with_the_same_parameters_and_logged_shortened()
    {
        const string token = "tok-0123456789abcdef-long-enough";
        // The first stream asks for a renewal and then ends; later ones answer 503. Only one
        // renewal is therefore delivered, giving two registrations that both return the same
        // token.
        ScriptPush(token, n => n == 1 ? new ScriptedAnswer { Body = ": connected\n\nevent: renew\ndata: {}\n\n" } : new ScriptedAnswer { Status = 503 });
        Launch(_server.BaseUrl);
        Game.RunUntilWhileHeld(() => _server.RequestsTo("getuser.php").Length == 2, "two token reports");

        var reports = _server.RequestsTo("getuser.php");
        Assert.Equal(reports[0].PathAndQuery, reports[1].PathAndQuery);
        Assert.Equal(["mode", "service", "uid", "token"], reports[0].Query.Select(q => q.Key));
        Assert.Equal(("setToken", BootScript.DeviceId, token), (reports[0].Q("mode"), reports[0].Q("uid"), reports[0].Q("token")));
        // The log keeps the first eight characters, "tok-0123", followed by an ellipsis.
        Assert.Equal(2, Game.Log.Count(l => l == "Received Registration Token: tok-0123…"));

        // The renewal names the token it renews, so the service drops it.
        Assert.Equal([null, token], _server.RequestsTo("register").Select(r => r.F("previous")).Take(2));
        Assert.DoesNotContain(Game.Log, l => l.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(Game.Log, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stream_follows_the_server_when_it_comes_back_on_another_port()
    {
        // Only the first stream carries the message, so seeing it means that the client got
        // through to the scripted server.
        ScriptPush("tok-moved-0001-abcdefgh", n => n == 1 ? new ScriptedAnswer { Body = ": connected\n\n" + Event("briarhall", "옮겨 왔어요") } : new ScriptedAnswer { Status = 503 });

        // Nothing listens on the discard port: only the move brings the push client to the server.
        const string gone = "http://127.0.0.1:9";
        // The move is recorded before the scene loads, because the game starts with the dead
        // address as its base.
        Launch(gone, game => game.Host.Http.Move(gone, _server.BaseUrl));
        Game.RunUntilWhileHeld(() => Game.Log.Contains("Received a new message from: briarhall"), "the message from the moved server");
        Assert.Equal("옮겨 왔어요", Game.Text("KeepGoingObject/PushNotice/Card/Text"));
    }

    [Fact]
    public void Messages_are_logged_and_shown_and_a_dropped_stream_comes_back_with_the_same_token()
    {
        // The first two streams each deliver one message and end, which forces a reconnect in
        // between. From the third on, 503 keeps further messages from disturbing the counts.
        ScriptPush("tok-stream-0001-abcdefgh", n => n switch
        {
            1 => new ScriptedAnswer { Body = ": connected\n\n" + Event("briarhall", "점검이 곧 끝나요") },
            2 => new ScriptedAnswer { Body = ": connected\n\n" + Event("briarhall", "새 의상이 왔어요", new { url = "https://plumgate.example/d", present = "" }) },
            _ => new ScriptedAnswer { Status = 503 },
        });
        Launch(_server.BaseUrl);
        Game.RunUntilWhileHeld(() => Game.Log.Contains("Received a new message from: briarhall"), "first message");
        Assert.True(Game.IsShown("KeepGoingObject/PushNotice"));
        Assert.Equal("점검이 곧 끝나요", Game.Text("KeepGoingObject/PushNotice/Card/Text"));

        // A message without data pairs writes only its sender; the second writes its pairs in order.
        Game.RunUntilWhileHeld(() => Game.Log.Contains("present: "), "second message after the drop");
        Assert.Equal(
            ["Received a new message from: briarhall", "Received a new message from: briarhall", "url: https://plumgate.example/d", "present: "],
            Game.Log.Where(l => l.StartsWith("Received a new message", StringComparison.Ordinal) || l.StartsWith("url: ", StringComparison.Ordinal) || l.StartsWith("present: ", StringComparison.Ordinal)));
        // A single registration across several stream openings shows that the reconnect reused the
        // token it had.
        Assert.Single(_server.RequestsTo("register"));
        Assert.Equal("새 의상이 왔어요", Game.Text("KeepGoingObject/PushNotice/Card/Text"));

        // Steps just past the display time, counted from around the second message, after which
        // the notice must have hidden itself.
        Game.StepSeconds(Briarhall.Game.Services.PushManager.NoticeSeconds + 0.1);
        Assert.False(Game.IsShown("KeepGoingObject/PushNotice"));
    }

    [Fact]
    public void A_push_service_that_cannot_be_reached_writes_one_error_line()
    {
        // No push answers are scripted here, so the client fails at its first check. Exactly one
        // error line may result.
        Launch(_server.BaseUrl);
        Game.RunUntilWhileHeld(() => Game.Log.Any(l => l.StartsWith("ERROR", StringComparison.Ordinal)), "prerequisite error");
        Assert.Equal(["ERROR Could not resolve all push dependencies: ServiceUnavailable"], Game.Log.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_operator_message_on_the_real_server_reaches_the_running_game()
    {
        var folder = Directory.CreateTempSubdirectory("briarhall-push-").FullName;
        try
        {
            // The short poll interval lets a queued message reach the stream within about a tenth
            // of a second. The content folder is a path inside the new temporary folder that is
            // never created.
            await using var server = await GameServer.StartAsync(new ServerSettings
            {
                DataFolder = folder,
                ContentFolder = Path.Combine(folder, "none"),
                Quiet = true,
                PushPollInterval = TimeSpan.FromMilliseconds(100),
            });
            // The account has to exist under the game's own device id before launch, since the
            // reported token is looked up on it below.
            var key = new Briarhall.Server.Storage.AccountKey("briarhall", BootScript.DeviceId);
            await server.Store.CreateAccountAsync(key, new Briarhall.Server.Storage.UserNames("한", "서윤", "장미", "한씨"), "1.0.0_b", 30, 3);
            Launch(server.BaseUrl);
            Game.RunUntilWhileHeld(() => Game.Log.Any(l => l.StartsWith("Received Registration Token", StringComparison.Ordinal)), "token");
            // The log line tells only that the client holds a token; settling gives the report
            // time to reach the store before it is read.
            Game.Settle();
            Assert.NotNull((await server.Store.FindAccountAsync(key))?.PushToken);

            await server.Store.QueuePushAsync(BootScript.DeviceId, "아가씨, 정원에 장미가 피었어요");
            Game.RunUntilWhileHeld(() => Game.IsShown("KeepGoingObject/PushNotice"), "the notice");
            Assert.Equal("아가씨, 정원에 장미가 피었어요", Game.Text("KeepGoingObject/PushNotice/Card/Text"));
            Assert.Contains("Received a new message from: briarhall", Game.Log);
            // The game goes before the real server, which is disposed on leaving the try block.
            // Clearing the field keeps DisposeAsync from disposing the game a second time.
            _game!.Dispose();
            _game = null;
        }
        finally
        {
            // Runs after the server has been disposed, so its data folder is no longer in use when
            // it is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
