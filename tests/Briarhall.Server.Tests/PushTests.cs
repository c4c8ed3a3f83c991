/*
 * Exercises the push service of a started test server over HTTP, through the admin command and
 * directly on its store. The usual path is to register for a token, open the stream with it as a
 * bearer credential, queue a message and read events until the expected one arrives. The register,
 * open and next-event helpers carry that path, and Events holds the one enumerator through which a
 * stream's events are read. Expiry is tested by advancing the test clock, while the helpers' own
 * waits run on real time, so they are bounded and the polling and keep-alive intervals are set
 * short.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Text;
using System.Text.Json;
using Briarhall.Server.Admin;
using Briarhall.Server.Push;
using Briarhall.Server.Storage;

namespace Briarhall.Server.Tests;

/// <summary>The push service: registration tokens, the device stream and the operator's messages.</summary>
public sealed class PushTests
{
    internal static Task<string> RegisterAsync(TestServer s, string app = "briarhall", string? previous = null) => RegisterAsync(s.Root, app, previous);

    /// <summary>
    /// Asserts success itself, so a refused registration fails the calling test at once. Tests that
    /// expect a refusal must post the form themselves.
    /// </summary>
    internal static async Task<string> RegisterAsync(HttpClient root, string app = "briarhall", string? previous = null)
    {
        var fields = new List<KeyValuePair<string, string>> { new("app", app) };
        if (previous is not null)
        {
            // The field is left out altogether for a first registration, so the server sees no
            // empty previous token.
            fields.Add(new("previous", previous));
        }

        using var answer = await root.PostAsync("/push/v1/register", new FormUrlEncodedContent(fields));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // 86,400 seconds is 24 × 60 × 60, one day, which is why the expiry tests advance the clock
        // by exactly one day.
        Assert.Equal(86400, doc.RootElement.GetProperty("expires_in").GetInt64());
        return doc.RootElement.GetProperty("token").GetString()!;
    }

    private static Task<(HttpResponseMessage Answer, Events Reader)> OpenStreamAsync(TestServer s, string token) => OpenStreamAsync(s.Root, token);

    /// <summary>
    /// Leaves the status unchecked so that refused streams can be examined too. The caller owns the
    /// answer and must dispose it, which also ends the stream.
    /// </summary>
    internal static async Task<(HttpResponseMessage Answer, Events Reader)> OpenStreamAsync(HttpClient root, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/push/v1/stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Returns as soon as the head is in. The default option would buffer the whole body first,
        // and an open stream has no end to wait for.
        var answer = await root.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        return (answer, new Events(await answer.Content.ReadAsStreamAsync()));
    }

    /// <summary>The next event other than a keep-alive, or null when the stream ends first (at most 15 s).</summary>
    internal static async Task<(string Event, string Data)?> NextEventAsync(Events events)
    {
        // One limit covers the whole call and not each event, so a stream of keep-alives cannot
        // prolong it. When it runs out, the wait throws; null therefore means only that the stream
        // ended.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        // WaitAsync abandons the wait but does not cancel the read beneath it, so the enumerator
        // must not be advanced again after a timeout.
        while (await events.Items.MoveNextAsync().AsTask().WaitAsync(limit.Token))
        {
            // Keep-alives are skipped by name, so callers need not know how many arrive before the
            // event they want.
            if (events.Items.Current.EventType != "keep-alive")
            {
                return (events.Items.Current.EventType, events.Items.Current.Data);
            }
        }

        return null;
    }

    /// <summary>The queued messages once the sender has marked what it sent (at most five seconds).</summary>
    private static async Task<List<string>> QueuedSettlingAsync(TestServer s, int expectedCount)
    {
        // Returns at once when the queue is already down to the expected size; otherwise it looks
        // again up to 100 times, 50 ms apart. If the queue never shrinks, the last list seen is
        // returned and the caller's assertion shows what was left.
        var queued = await s.Store.GetQueuedPushesAsync();
        for (var i = 0; i < 100 && queued.Count > expectedCount; i++)
        {
            await Task.Delay(50);
            queued = await s.Store.GetQueuedPushesAsync();
        }

        return queued.Select(p => p.Message).ToList();
    }

    /// <summary>A server on the named store; a PostgreSQL one works in a schema of its own, dropped afterwards.</summary>
    private static async Task<(TestServer Server, Func<Task> Drop)> StartOnAsync(string store, Action<ServerSettings>? configure = null)
    {
        // The SQLite case needs no clean-up here, so it returns a drop that does nothing and
        // callers can treat both stores alike.
        if (store == Stores.Sqlite)
        {
            return (await TestServer.StartAsync(configure: configure), () => Task.CompletedTask);
        }

        // The schema has to exist before the server starts, because its connection string is part
        // of the start-up settings. The caller must dispose the server before calling drop.
        var (cs, drop) = await Stores.NewPostgresSchemaAsync();
        return (await TestServer.StartAsync(configure: c =>
        {
            c.PostgresConnection = cs;
            configure?.Invoke(c);
        }), drop);
    }

    [Theory]
    [InlineData(Stores.Sqlite)]
    [PostgresData]
    public async Task A_registration_whose_form_cannot_be_read_answers_fail_as_the_game_calls_do(string store)
    {
        var (s, drop) = await StartOnAsync(store);
        await using (s)
        {
            // Builds the body from raw bytes so that the declared type and the content can
            // disagree, which the ordinary form classes would not allow.
            static HttpContent Form(string body, string type)
            {
                var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
                return content;
            }

            // The charset, size and field-count cases all name the accepted app, so their refusal
            // cannot be blamed on the app. The padding is 70 × 1024 = 71,680 characters, and the
            // many-field form has 5,001 fields with app included.
            var cases = new (string Name, HttpContent Body)[]
            {
                ("UTF-7", Form("app=briarhall", "application/x-www-form-urlencoded; charset=utf-7")),
                ("broken multipart", Form("--x\r\nnot a part", "multipart/form-data; boundary=x")),
                ("70 KB", Form("app=briarhall&pad=" + new string('x', 70 * 1024), "application/x-www-form-urlencoded")),
                ("5,000 fields", Form("app=briarhall" + string.Concat(Enumerable.Range(0, 5000).Select(i => "&f" + i + "=1")), "application/x-www-form-urlencoded")),
                ("no form", Form("{\"app\":\"briarhall\"}", "application/json")),
                ("another app", Form("app=other", "application/x-www-form-urlencoded")),
            };
            foreach (var (name, body) in cases)
            {
                using (body)
                using (var answer = await s.Root.PostAsync("/push/v1/register", body))
                {
                    Assert.True(answer.StatusCode == HttpStatusCode.OK, name + ": " + answer.StatusCode);
                    // The case name stands on both sides of the comparison only so that a failure
                    // message tells which form was answered differently.
                    Assert.Equal(("fail", name), (await answer.Content.ReadAsStringAsync(), name));
                }
            }

            // The service goes on: a good form still gets a token.
            Assert.NotEmpty(await RegisterAsync(s));
        }

        // Runs after the block above has disposed the server, so no connection of the server is
        // still using the schema.
        await drop();
    }

    [Fact]
    public async Task An_operator_message_reaches_the_device_whose_token_the_account_reported_with_its_data_pairs()
    {
        // A short poll interval lets the running server find the message soon after the command
        // has queued it, well inside the 15 s that the reader allows.
        await using var s = await TestServer.StartAsync(configure: c => c.PushPollInterval = TimeSpan.FromMilliseconds(50));
        await s.SignUp("player-1");
        var token = await RegisterAsync(s);
        // Reporting the token ties it to player-1. The message below is addressed to the account,
        // so this link is what leads it to the device.
        Assert.Equal("ok", await s.Get("getuser.php", TestServer.Q(("mode", "setToken"), ("service", "briarhall"), ("uid", "player-1"), ("token", token))));
        var (answer, reader) = await OpenStreamAsync(s, token);
        using (answer)
        {
            Assert.Equal("text/event-stream", answer.Content.Headers.ContentType?.MediaType);
            // The command is given the data folder and no server address. Exit code 0 means the
            // message was accepted, and its arrival on the stream is checked separately.
            Assert.Equal(0, await AdminCommand.RunAsync(["push", "player-1", "새 의상이 도착했어요", "url=https://plumgate.example/a", "present=3", "--data", s.Settings.DataFolder], TextWriter.Null, TextWriter.Null));

            var (name, data) = (await NextEventAsync(reader))!.Value;
            Assert.Equal("message", name);
            using var doc = JsonDocument.Parse(data);
            Assert.Equal("briarhall", doc.RootElement.GetProperty("from").GetString());
            Assert.Equal("새 의상이 도착했어요", doc.RootElement.GetProperty("notification").GetProperty("body").GetString());
            // Compares the pairs in the order they were given. Reading them with GetString also
            // requires each value to be a JSON string, so present arrives as "3" and not as the
            // number 3.
            Assert.Equal(["url=https://plumgate.example/a", "present=3"], doc.RootElement.GetProperty("data").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()));
        }

        // The sender marks the message once the device has it.
        Assert.Empty(await QueuedSettlingAsync(s, expectedCount: 0));
    }

    [Fact]
    public async Task A_message_waits_in_the_queue_while_its_device_is_away_and_an_unknown_token_is_told_to_renew()
    {
        await using var s = await TestServer.StartAsync(configure: c => c.PushPollInterval = TimeSpan.FromMilliseconds(50));
        await s.SignUp("player-2");
        // Queued ahead of the broadcast, so when the other device reads the broadcast first, the
        // message for player-2 has been passed over and not merely delayed.
        await s.Store.QueuePushAsync("player-2", "안녕하세요");
        // A null account addresses everyone. The device below has a token but has reported no
        // account, and still receives this one.
        await s.Store.QueuePushAsync(null, "모두에게");

        // Another device, whose account is not player-2, hears the message for everyone only.
        var (other, otherReader) = await OpenStreamAsync(s, await RegisterAsync(s));
        using (other)
        {
            var (_, data) = (await NextEventAsync(otherReader))!.Value;
            Assert.Contains("모두에게", JsonDocument.Parse(data).RootElement.GetProperty("notification").GetProperty("body").GetString(), StringComparison.Ordinal);
        }

        // The sender marks the broadcast once it has gone out, which may be just after the device read it.
        Assert.Equal(["안녕하세요"], await QueuedSettlingAsync(s, expectedCount: 1));

        var (answer, reader) = await OpenStreamAsync(s, "made-up-token");
        using (answer)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
            // The refusal is read as plain text and not as events. This works because the
            // enumerator in Events reads nothing until it is first advanced, so the body is still
            // whole.
            Assert.Equal("renew", await new StreamReader(reader.Body).ReadToEndAsync());
        }

    }

    [Fact]
    public async Task A_token_stops_being_valid_when_renewed_or_expired_and_the_open_stream_is_told_so()
    {
        await using var s = await TestServer.StartAsync(configure: c => c.PushKeepAlive = TimeSpan.FromMilliseconds(100));
        var first = await RegisterAsync(s);
        // Naming the first token as previous ends it straight away: the clock has not moved when
        // the stream with that token is refused below.
        var second = await RegisterAsync(s, previous: first);
        var (stale, staleReader) = await OpenStreamAsync(s, first);
        using (stale)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, stale.StatusCode);
        }

        var (answer, reader) = await OpenStreamAsync(s, second);
        using (answer)
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            // The stream is already open with status 200, so the end of the token's day can no
            // longer be told by a status code. It comes as a renew event with an empty object as
            // data.
            s.Clock.Advance(TimeSpan.FromDays(1));
            Assert.Equal(("renew", "{}"), await NextEventAsync(reader));
        }
    }

    [Theory]
    [InlineData(Stores.Sqlite)]
    [PostgresData]
    public async Task Stored_tokens_are_capped_per_address_and_one_that_never_streams_lapses_first(string kind)
    {
        await using var t = await Stores.OpenAsync(kind);
        var store = t.Store;
        // Reads the test clock at the moment of the call, so the same span gives a later instant
        // once the clock has been advanced.
        long Ms(TimeSpan after) => (t.Clock.GetUtcNow() + after).ToUnixTimeMilliseconds();
        var ids = new Dictionary<string, PushTokenKey>();
        // Creates a key the first time a name is used and returns the same key afterwards, so "a1"
        // means one token throughout the test.
        PushTokenKey Id(string name) => ids.TryGetValue(name, out var id) ? id : ids[name] = PushTokens.New().Id;
        // Each token carries two deadlines: five minutes, which holds until its stream is first
        // opened, and one day, which holds from then on.
        PushToken Token(string name, string address) => new(Id(name), address, Ms(TimeSpan.FromMinutes(5)), Ms(TimeSpan.FromDays(1)));

        // With a cap of two, a1 and a2 fill the first address and a3 is refused. b1 is accepted
        // because it comes from another address and is counted there.
        Assert.Equal(PushTokenAdded.Added, await store.AddPushTokenAsync(Token("a1", "10.0.0.1"), null, perAddress: 2));
        Assert.Equal(PushTokenAdded.Added, await store.AddPushTokenAsync(Token("a2", "10.0.0.1"), null, perAddress: 2));
        Assert.Equal(PushTokenAdded.AddressFull, await store.AddPushTokenAsync(Token("a3", "10.0.0.1"), null, perAddress: 2));
        Assert.Equal(PushTokenAdded.Added, await store.AddPushTokenAsync(Token("b1", "10.0.0.2"), null, perAddress: 2));

        // A renewal gives its old place to the new token; one naming a key with the wrong secret replaces nothing.
        Assert.Equal(PushTokenAdded.Replaced, await store.AddPushTokenAsync(Token("a3", "10.0.0.1"), Id("a2"), perAddress: 2));
        Assert.Null(await store.OpenPushTokenAsync(Id("a2")));
        // The key belongs to a1 but the secret hash to b1, so nothing is replaced. The address
        // still holds a1 and a3, and the new token finds it full.
        Assert.Equal(PushTokenAdded.AddressFull, await store.AddPushTokenAsync(Token("a5", "10.0.0.1"), Id("a1") with { SecretHash = Id("b1").SecretHash }, perAddress: 2));

        // a1 opens a stream and lives its day; the others never do and lapse after a few minutes.
        Assert.Null(await store.OpenPushTokenAsync(Id("a1") with { SecretHash = Id("b1").SecretHash }));
        // Opening returns the end of the token's life in Unix milliseconds. The equality holds
        // because the clock has not moved since a1 was added, so the day counted from now ends at
        // the same instant.
        Assert.Equal(Ms(TimeSpan.FromDays(1)), await store.OpenPushTokenAsync(Id("a1")));
        // Six minutes is past the five-minute deadline of the tokens that were never opened, but
        // far inside the day of a1.
        t.Clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Null(await store.OpenPushTokenAsync(Id("b1")));
        Assert.NotNull(await store.OpenPushTokenAsync(Id("a1")));
        // The two dropped are a3 and b1. a2 went earlier, when a3 replaced it, so only a1 is left
        // to count.
        Assert.Equal(2, await store.DropLapsedPushTokensAsync(100));
        Assert.Equal(1, await store.CountPushTokensAsync());

        // The lapsed ones no longer count against their address.
        Assert.Equal(PushTokenAdded.Added, await store.AddPushTokenAsync(Token("a4", "10.0.0.1"), null, perAddress: 2));
        // a1 is now a day and six minutes old, so having been opened no longer keeps it valid.
        t.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Null(await store.OpenPushTokenAsync(Id("a1")));
    }

    [Fact]
    public async Task Registrations_and_streams_are_bounded_per_address_and_in_all_and_a_quiet_stream_ends()
    {
        // Returns the bare status, because the shared RegisterAsync would fail the test on the
        // refusals wanted here.
        async Task<HttpStatusCode> Register(TestServer s)
        {
            using var answer = await s.Root.PostAsync("/push/v1/register", new FormUrlEncodedContent([new("app", "briarhall")]));
            return answer.StatusCode;
        }

        // Registrations per address a minute, then stored tokens per address, then tokens in all.
        await using (var s = await TestServer.StartAsync(configure: c => c.PushRegistrationsPerAddress = 3))
        {
            // The four calls run one after another, as list elements are evaluated from left to
            // right, so it is the fourth that meets the limit of three. Each limit gets a server
            // of its own, so counts do not carry over.
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], [await Register(s), await Register(s), await Register(s), await Register(s)]);
        }

        await using (var s = await TestServer.StartAsync(configure: c => c.PushTokensPerAddress = 2))
        {
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], [await Register(s), await Register(s), await Register(s)]);
        }

        await using (var s = await TestServer.StartAsync(configure: c => c.PushMaxTokens = 2))
        {
            // The total cap answers 503, whereas the per-address limits answer 429, so a client
            // can tell a full service from its own excess.
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable], [await Register(s), await Register(s), await Register(s)]);
        }

        // Streams per address and in all; a stream that carries no message ends after the idle time.
        foreach (var (perAddress, inAll) in new[] { (2, 100), (100, 2) })
        {
            // Each pair sets one limit to 2 and leaves the other at 100, so the refusal of the
            // third stream can come only from the limit under test.
            await using var s = await TestServer.StartAsync(configure: c =>
            {
                c.PushStreamsPerAddress = perAddress;
                c.PushMaxStreams = inAll;
                c.PushKeepAlive = TimeSpan.FromMilliseconds(100);
                // Ten keep-alive intervals fit into the idle time, so the stream ending at all
                // shows that keep-alives do not count as messages.
                c.PushStreamIdle = TimeSpan.FromSeconds(1);
            });
            var (first, firstEvents) = await OpenStreamAsync(s, await RegisterAsync(s));
            var (second, _) = await OpenStreamAsync(s, await RegisterAsync(s));
            var (third, _) = await OpenStreamAsync(s, await RegisterAsync(s));
            using (first)
            using (second)
            using (third)
            {
                Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests), (first.StatusCode, second.StatusCode, third.StatusCode));
                // Null means the stream closed within the reader's 15 s without a message and
                // without a renew event.
                Assert.Null(await NextEventAsync(firstEvents));
            }
        }
    }

    [Fact]
    public async Task The_stream_keeps_its_wire_form_event_and_data_lines_a_first_keep_alive_and_a_renewal()
    {
        await using var s = await TestServer.StartAsync(configure: c =>
        {
            c.PushPollInterval = TimeSpan.FromMilliseconds(50);
            c.PushKeepAlive = TimeSpan.FromMilliseconds(200);
        });
        await s.SignUp("player-w");
        var token = await RegisterAsync(s);
        await s.Get("getuser.php", TestServer.Q(("mode", "setToken"), ("service", "briarhall"), ("uid", "player-w"), ("token", token)));
        // Opens the stream by hand and reads raw lines, because the event parser used elsewhere
        // would hide the exact wire form being checked.
        var request = new HttpRequestMessage(HttpMethod.Get, "/push/v1/stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await s.Root.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        using var reader = new StreamReader(await answer.Content.ReadAsStreamAsync());
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));

        // The head arrives before any message: the first event is a keep-alive.
        Assert.Equal("event: keep-alive", await reader.ReadLineAsync(limit.Token));
        // Queued only after the first line has been read, so the message cannot be what caused the
        // head and the keep-alive to be sent.
        await s.Store.QueuePushAsync("player-w", "안녕");
        var lines = new List<string>();
        // Stops when the line before the last is the renew event, which means its data line has
        // been read as well. The count check protects the index from the end, and a null line ends
        // the loop if the stream closes early.
        while ((lines.Count < 2 || lines[^2] != "event: renew") && await reader.ReadLineAsync(limit.Token) is { } line)
        {
            lines.Add(line);
            if (line.StartsWith("data: {\"message_id\"", StringComparison.Ordinal))
            {
                // The clock moves only once the message has been read. Advancing earlier could
                // expire the token before the message was delivered.
                s.Clock.Advance(TimeSpan.FromDays(1));
            }
        }

        var message = lines.IndexOf("event: message");
        Assert.True(message >= 0, string.Join("|", lines));
        Assert.StartsWith("data: {\"message_id\":", lines[message + 1], StringComparison.Ordinal);
        // A blank line ends an event in the event-stream format; without it a client would not
        // dispatch the message.
        Assert.Equal("", lines[message + 2]);
        Assert.Equal(["event: renew", "data: {}"], lines[^2..]);
    }

    [PostgresFact]
    public async Task A_listener_whose_database_connection_is_cut_listens_again_and_the_next_broadcast_arrives()
    {
        var (cs, drop) = await Stores.NewPostgresSchemaAsync();
        // The server is disposed on leaving the try block, before the finally block drops the
        // schema it works in.
        try
        {
            await using var s = await TestServer.StartAsync(configure: c =>
            {
                c.PostgresConnection = cs;
                c.PushPollInterval = TimeSpan.FromMilliseconds(50);
            });
            var (answer, events) = await OpenStreamAsync(s, await RegisterAsync(s));
            using (answer)
            {
                await using (var c = new Npgsql.NpgsqlConnection(Stores.PostgresConnection))
                {
                    await c.OpenAsync();
                    // The count makes the query call the terminate function for every matching
                    // session and return a single bigint, hence the cast to long.
                    await using var kill = new Npgsql.NpgsqlCommand("SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = @name", c);
                    // The application name is derived from this test's own schema, so listeners of
                    // servers on other schemas are left alone.
                    kill.Parameters.AddWithValue("name", PostgresPushBus.ApplicationName(new Npgsql.NpgsqlConnectionStringBuilder(cs).SearchPath));
                    // At least one session must have been cut; with none, the broadcast would
                    // arrive over the first connection and the test would prove nothing.
                    Assert.True((long)(await kill.ExecuteScalarAsync())! >= 1);
                }

                await s.Store.QueuePushAsync(null, "다시 들려요");
                var (name, data) = (await NextEventAsync(events))!.Value;
                Assert.Equal("message", name);
                Assert.Equal("다시 들려요", JsonDocument.Parse(data).RootElement.GetProperty("notification").GetProperty("body").GetString());
            }
        }
        finally
        {
            await drop();
        }
    }

    [Fact]
    public async Task The_push_list_shows_queued_messages_with_their_pairs_and_a_bad_pair_is_refused()
    {
        await using var s = await TestServer.StartAsync();
        var data = s.Settings.DataFolder;
        Assert.Equal(0, await AdminCommand.RunAsync(["push", "*", "점검 안내", "url=https://plumgate.example/n", "--data", data], TextWriter.Null, TextWriter.Null));
        // "no pair" has no equals sign, so the command ends with exit code 2.
        Assert.Equal(2, await AdminCommand.RunAsync(["push", "*", "점검", "no pair", "--data", data], TextWriter.Null, TextWriter.Null));
        var output = new StringWriter();
        Assert.Equal(0, await AdminCommand.RunAsync(["push", "list", "--data", data], output, TextWriter.Null));
        // Fields are separated by tabs, and the star stands for everyone. Only the end of the
        // output is compared, so whatever precedes the recipient on the line is left open.
        Assert.EndsWith("\t*\t점검 안내\turl=https://plumgate.example/n", output.ToString().Trim(), StringComparison.Ordinal);
    }
}

/// <summary>A device stream's events as the framework's parser reads them.</summary>
internal sealed class Events(Stream body)
{
    /// <summary>
    /// The same stream that Items parses, so a caller should use one or the other: text for a
    /// refusal, events for an accepted stream.
    /// </summary>
    public Stream Body { get; } = body;

    /// <summary>
    /// Kept for the life of the object, so each call for the next event continues where the last
    /// one stopped. The parser can be enumerated only once, so a second enumerator would fail.
    /// </summary>
    public IAsyncEnumerator<SseItem<string>> Items { get; } = SseParser.Create(body).EnumerateAsync().GetAsyncEnumerator();
}
