/*
 * Checks how the server copes with unreadable charsets, a hostile log value, a missing seed and
 * relative start-up folders. The first three tests run it in-process through TestServer, two of
 * them collecting its log in a LogCapture that they search afterwards. The last starts it as a
 * separate process with "dotnet run", which needs a Release build already in place. That test
 * finds a free port, polls the health address until the server answers, and finally stops the
 * process before deleting its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Briarhall.Server.Tests;

/// <summary>Requests no client of the game sends, and how the server is started: what it answers, logs and reports.</summary>
public sealed class RequestHygieneTests
{
    [Theory]
    [InlineData("update_coin.php", "utf-7")]
    [InlineData("signup.php", "utf-7")]
    [InlineData("set_proceed.php", "UTF-7")]
    [InlineData("getuser.php", "utf-7")]
    [InlineData("get_mymaid.php", "no-such-charset")]
    public async Task A_form_in_a_charset_that_cannot_be_read_answers_fail_with_one_short_line(string script, string charset)
    {
        var log = new LogCapture();
        await using var s = await TestServer.StartAsync(configure: c => c.LogProvider = log);
        await s.SignUp("player-1");
        // Apart from its charset the form is an ordinary spend of one coin, so the unchanged
        // balance of 30 shows that the refusal came before anything was taken.
        using var body = new StringContent("mode=consume_coin&uid=player-1&service=briarhall&coin=1", Encoding.ASCII);
        // Replaces the content type StringContent set for itself. The bytes stay ASCII; only the
        // declared charset is one that cannot be read.
        body.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=" + charset);

        using var response = await s.Http.PostAsync(script, body);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("fail", await response.Content.ReadAsStringAsync());
        Assert.Equal(30, await s.Coins("player-1"));
        Assert.All(log.Lines, l => Assert.True(l.Length < 300, l));
        Assert.True(log.Lines.Count(l => l.Contains("charset", StringComparison.Ordinal)) <= 1);
    }

    [Fact]
    public async Task The_request_log_shows_a_hostile_mode_bounded_and_escaped()
    {
        var log = new LogCapture();
        await using var s = await TestServer.StartAsync(configure: c =>
        {
            c.LogProvider = log;
            // The request line is what this test examines, so quiet mode has to be off.
            c.Quiet = false;
        });
        // Holds a line break, an escape character and 12,000 letters: 35 + 12,000 = 12,035
        // characters in all.
        var mode = "x\n2026-01-01 info: forged line\u001b[31m" + new string('m', 12_000);

        await s.Post("update_coin.php", ("mode", mode), ("uid", "player-1"));

        // The line is written once the answer has gone out.
        for (var i = 0; i < 100 && !log.Lines.Any(IsTheLine); i++)
        {
            await Task.Delay(50);
        }

        var line = Assert.Single(log.Lines, IsTheLine);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
        // The line break is logged as the four characters \x0a, so the forged text stays on the
        // same line as the real entry.
        Assert.Contains("mode=x\\x0a2026", line, StringComparison.Ordinal);
        // The cut value is followed by its full length, here "…(12035)", so the log still shows
        // how much was sent.
        Assert.Contains("…(" + mode.Length + ")", line, StringComparison.Ordinal);
        Assert.True(line.Length < 400, line);

        static bool IsTheLine(string l) => l.Contains("update_coin.php", StringComparison.Ordinal);
    }

    [Fact]
    public async Task Health_says_when_the_content_folder_had_no_seed()
    {
        // The file is removed before the server starts, while the content folder itself stays. The
        // answer still begins with "ok", so a missing seed is reported without counting as down.
        await using var s = await TestServer.StartAsync(prepareContent: content => File.Delete(Path.Combine(content, "seed", "seed.json")));
        var health = await s.Root.GetStringAsync("/health");
        Assert.StartsWith("ok, but no seed", health, StringComparison.Ordinal);
    }

    /// <summary>The server's own README starts it with "dotnet run" and folders relative to where the operator stands.</summary>
    [Fact]
    public async Task Dotnet_run_with_relative_folders_reads_them_from_the_working_directory()
    {
        // "state" and "built" are passed as relative names and exist only under this folder, so
        // the server finds the seed only if it resolves them from its working directory and not
        // from the project.
        var work = Directory.CreateTempSubdirectory("briarhall-server-").FullName;
        Directory.CreateDirectory(Path.Combine(work, "built", "seed"));
        await File.WriteAllTextAsync(Path.Combine(work, "built", "seed", "seed.json"), TestSeed.Json());
        var port = FreePort();
        var project = Path.Combine(RepositoryRoot(), "src", "Briarhall.Server");
        // Arguments after the bare "--" go to the server and not to dotnet.
        var start = new ProcessStartInfo("dotnet", ["run", "--project", project, "-c", "Release", "--no-build", "--",
            "--urls", $"http://127.0.0.1:{port}", "--data", "state", "--content", "built", "--quiet"])
        {
            WorkingDirectory = work,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(start)!;
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(5) };
            var health = await PollAsync(http, "/health");
            Assert.Equal("ok", health);
            var script = await http.GetStringAsync("/game/briarhall/_API/get_script.php?mode=&story=main&episode=1");
            Assert.Equal("첫째 하루", Rows.Of(script)[0]["title"]);
            Assert.True(File.Exists(Path.Combine(work, "state", "briarhall.db")));
        }
        finally
        {
            // "dotnet run" starts the server as a child process, so the whole tree is killed.
            // Waiting for the exit comes before the delete, since a live server could still hold
            // its database open.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            Directory.Delete(work, recursive: true);
        }
    }

    private static async Task<string> PollAsync(HttpClient http, string path)
    {
        // Retries every 200 ms for up to 60 s while requests fail, as they do until the server
        // listens. Past that time the filter no longer matches and the last failure reaches the
        // test.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                return await http.GetStringAsync(path);
            }
            catch (HttpRequestException) when (DateTime.UtcNow < until)
            {
                await Task.Delay(200);
            }
        }
    }

    internal static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is closed on return, so that the
        // server can bind the same number.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    internal static string RepositoryRoot()
    {
        // Walks up from the test binaries to the first folder holding the solution file, and
        // throws if the drive's root is passed without finding one.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Briarhall.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above the test binaries");
    }
}
