/*
 * Starts a server as a child process on a scratch folder, registers one token per wanted stream,
 * then opens the streams one after another and prints how many got in and their average cost in
 * resident memory. Tokens are registered before the first memory reading, so the difference
 * between the two readings leaves registration out. Opened responses stay in a list until the end,
 * because disposing one would close its stream.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;

/// <summary>
/// Open device streams against a server process of its own: its resident memory with none and with
/// many open, and how many the cap of streams in all turns away.
/// </summary>
internal static class Streams
{
    public static async Task MeasureAsync(int count)
    {
        var folder = Directory.CreateTempSubdirectory("briarhall-push-streams-").FullName;
        // Half the streams asked for, so the run reaches the cap: a count of 1000 gives 500, while
        // the per-address limits go to 2000 so they do not bite first.
        var cap = count / 2;
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Briarhall.Server.dll"),
            "--urls", "http://127.0.0.1:0", "--data", Path.Combine(folder, "data"), "--content", Path.Combine(folder, "none"), "--quiet",
            "--Server:PushMaxStreams", cap.ToString(CultureInfo.InvariantCulture),
            "--Server:PushStreamsPerAddress", (count * 2).ToString(CultureInfo.InvariantCulture),
            "--Server:PushTokensPerAddress", (count * 2).ToString(CultureInfo.InvariantCulture),
            "--Server:PushRegistrationsPerAddress", (count * 2).ToString(CultureInfo.InvariantCulture),
            "--until-input-ends"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(start)!;
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        var open = new List<HttpResponseMessage>();
        try
        {
            var baseUrl = "";
            // Port 0 lets the system pick the port, so the address is read from the server's
            // output. If that ends without the line, baseUrl stays empty and new Uri throws into
            // the cleanup below.
            while (await server.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line.StartsWith("Briarhall server at ", StringComparison.Ordinal))
                {
                    baseUrl = line["Briarhall server at ".Length..].Split(' ')[0];
                    break;
                }
            }

            http.BaseAddress = new Uri(baseUrl);
            var tokens = new List<string>();
            for (var i = 0; i < count; i++)
            {
                using var answer = await http.PostAsync("/push/v1/register", new FormUrlEncodedContent([new("app", "briarhall")]));
                using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
                tokens.Add(doc.RootElement.GetProperty("token").GetString()!);
            }

            await Settle();
            var before = Resident(server);
            var refused = 0;
            foreach (var token in tokens)
            {
                var request = new HttpRequestMessage(HttpMethod.Get, "/push/v1/stream");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                // Returns once the headers are in; waiting for the whole body would hang on a
                // stream that stays open.
                var answer = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
                if (answer.IsSuccessStatusCode)
                {
                    open.Add(answer);
                }
                else
                {
                    refused++;
                    answer.Dispose();
                }
            }

            await Settle();
            var after = Resident(server);
            // With 500 open and 10 MB of growth this prints 20.5 KB a stream; Math.Max keeps the
            // division valid when none opened.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"streams: {count} asked for with a cap of {cap}: {open.Count} open, {refused} refused; server resident {before / 1048576.0:F0} MB before, {after / 1048576.0:F0} MB with them open ({(after - before) / 1024.0 / Math.Max(1, open.Count):F1} KB a stream)"));
        }
        finally
        {
            foreach (var answer in open)
            {
                answer.Dispose();
            }

            // End of input is the server's signal to stop, by --until-input-ends; the kill is for
            // one still running after 15 seconds.
            server.StandardInput.Close();
            if (!server.WaitForExit(15_000))
            {
                server.Kill(entireProcessTree: true);
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task Settle() => await Task.Delay(2000);

    /// <summary>
    /// Reads the Linux status file, where "VmRSS: 20480 kB" gives 20480 * 1024 bytes; 0 means the
    /// line was absent.
    /// </summary>
    private static long Resident(Process p)
    {
        foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }
}
