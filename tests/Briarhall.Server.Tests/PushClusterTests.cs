/*
 * Checks that two separate server processes share device registrations and push messages through
 * one PostgreSQL database. ServerProcess launches each one and finds its address from the line it
 * prints once it listens. The test registers devices on one process, opens their streams on the
 * other, queues messages with the admin command and reads the events that arrive. Streams must be
 * open before a message is queued, and the later steps end them one by one, so the order of the
 * steps matters.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Briarhall.Server.Admin;
using Briarhall.Story;
using static Briarhall.Server.Tests.PushTests;

namespace Briarhall.Server.Tests;

/// <summary>Two server processes on one PostgreSQL database, as an operator runs them behind a load balancer.</summary>
public sealed class PushClusterTests
{
    [PostgresFact]
    public async Task A_device_registered_on_either_process_is_served_by_both_and_hears_its_messages_wherever_it_listens()
    {
        var (cs, drop) = await Stores.NewPostgresSchemaAsync();
        var folder = Directory.CreateTempSubdirectory("briarhall-push-cluster-").FullName;
        try
        {
            // The two processes read the same content folder but have data folders of their own,
            // so the database is what carries registrations and messages between them. The seed
            // must be in place before either starts.
            var content = Path.Combine(folder, "content");
            Directory.CreateDirectory(Path.Combine(content, "seed"));
            await File.WriteAllTextAsync(Path.Combine(content, "seed", "seed.json"), TestSeed.Json());
            await using var a = await ServerProcess.StartAsync(cs, content, Path.Combine(folder, "a"));
            await using var b = await ServerProcess.StartAsync(cs, content, Path.Combine(folder, "b"));

            // The first device registers on A, reports its token to the game on B and listens on B.
            Assert.Contains("\"version\"", await a.Api("signup.php?uid=p1&service=briarhall&first_name=a&last_name=b&home_name=c&group_name=d&version=1"), StringComparison.Ordinal);
            var first = await RegisterAsync(a.Root);
            // This ties the token to the account p1. The second device never does so, and is
            // reached only by messages to everyone.
            Assert.Equal("ok", await b.Api("getuser.php?" + TestServer.Q(("mode", "setToken"), ("service", "briarhall"), ("uid", "p1"), ("token", first))));
            var (onB, onBEvents) = await OpenStreamAsync(b.Root, first);

            // The second device registers on B and listens on A.
            var second = await RegisterAsync(b.Root);
            var (onA, onAEvents) = await OpenStreamAsync(a.Root, second);
            using (onB)
            using (onA)
            {
                Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (onB.StatusCode, onA.StatusCode));
                // The command writes to the database and contacts neither process, so each has to
                // find the message by polling.
                Assert.Equal(0, await AdminCommand.RunAsync(["push", "p1", "당신에게만", "--postgres", cs], TextWriter.Null, TextWriter.Null));
                Assert.Equal("당신에게만", Body(await NextEventAsync(onBEvents)));

                Assert.Equal(0, await AdminCommand.RunAsync(["push", "*", "모두에게", "--postgres", cs], TextWriter.Null, TextWriter.Null));
                Assert.Equal("모두에게", Body(await NextEventAsync(onBEvents)));
                // This is the first event read from A. Had the message for p1 also gone to the
                // second device, it would turn up here instead.
                Assert.Equal("모두에게", Body(await NextEventAsync(onAEvents)));

                // Renewed on A, the first token's stream on B ends and B no longer takes it.
                await RegisterAsync(a.Root, previous: first);
                // Null means the stream has ended. Waiting for that first ensures B has learned of
                // the renewal before the old token is tried on it again.
                Assert.Null(await NextEventAsync(onBEvents));
                var (stale, _) = await OpenStreamAsync(b.Root, first);
                using (stale)
                {
                    Assert.Equal(HttpStatusCode.Unauthorized, stale.StatusCode);
                }

                // The second device connects again, now to B: its earlier stream on A ends.
                var (again, _) = await OpenStreamAsync(b.Root, second);
                using (again)
                {
                    Assert.Equal(HttpStatusCode.OK, again.StatusCode);
                    Assert.Null(await NextEventAsync(onAEvents));
                }
            }

            // Each message went out once, and is marked so.
            for (var i = 0; i < 100 && await QueuedAsync(cs) > 0; i++)
            {
                await Task.Delay(50);
            }

            Assert.Equal(0, await QueuedAsync(cs));
        }
        finally
        {
            await drop();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Gives the notification text of a message, the bare name of any other event, or null at the
    /// end of the stream, so a failed comparison shows what came instead.
    /// </summary>
    private static string? Body((string Event, string Data)? e) =>
        e is { Event: "message" } m ? JsonDocument.Parse(m.Data).RootElement.GetProperty("notification").GetProperty("body").GetString() : e?.Event;

    /// <summary>
    /// Counts the non-empty lines of the admin listing. An empty queue must therefore print nothing
    /// at all for the count to reach zero.
    /// </summary>
    private static async Task<int> QueuedAsync(string cs)
    {
        var output = new StringWriter();
        await AdminCommand.RunAsync(["push", "list", "--postgres", cs], output, TextWriter.Null);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
    }

    /// <summary>The server program in a process of its own, stopped by closing its input.</summary>
    private sealed class ServerProcess : IAsyncDisposable
    {
        private readonly Process process;

        /// <summary>
        /// Private, so an instance exists only once StartAsync has seen the server listening and
        /// knows its address.
        /// </summary>
        private ServerProcess(Process process, string baseUrl)
        {
            this.process = process;
            Root = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
        }

        public HttpClient Root { get; }

        public static async Task<ServerProcess> StartAsync(string postgres, string content, string data)
        {
            // Port zero lets both processes run side by side, so the address has to be read from
            // the output. The short poll interval keeps the waits for messages brief. The last
            // argument makes the server stop when its input closes, which is why standard input is
            // redirected.
            var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Briarhall.Server.dll"),
                "--urls", "http://127.0.0.1:0", "--data", data, "--content", content, "--postgres", postgres, "--quiet",
                "--Server:PushPollInterval", "00:00:00.1", ServerLaunch.UntilInputEnds])
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var process = Process.Start(start)!;
            // One limit of 60 seconds covers the whole wait for the ready line, not each line
            // read.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (await process.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            {
                if (line.StartsWith(ServerLaunch.ReadyLine, StringComparison.Ordinal))
                {
                    // Both pipes are drained for the rest of the process's life, or a full one
                    // would block the server. No token is passed, because the limit is disposed
                    // when this method returns.
                    _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                    _ = process.StandardError.ReadToEndAsync(CancellationToken.None);
                    // The address follows the ready text and runs up to the next space.
                    return new ServerProcess(process, line[ServerLaunch.ReadyLine.Length..].Split(' ')[0]);
                }
            }

            // Reached when the output ends without a ready line. The kill makes sure the error
            // stream closes, so reading it to the end for the message can finish.
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the server process ended before it listened: " + await process.StandardError.ReadToEndAsync(CancellationToken.None));
        }

        /// <summary>
        /// A path with a leading slash is taken from the server's root, any other from the API
        /// folder. A status that is not a success throws.
        /// </summary>
        public async Task<string> Api(string path) =>
            await Root.GetStringAsync(path.StartsWith('/') ? path : GameServer.ApiPath + path);

        public async ValueTask DisposeAsync()
        {
            Root.Dispose();
            // Closing the input asks for an orderly stop. A process that has not exited within 15
            // seconds is killed together with its children, so none outlives the test.
            process.StandardInput.Close();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            try
            {
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
            }

            process.Dispose();
        }
    }
}
