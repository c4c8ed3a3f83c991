/*
 * Checks how the server's settings are gathered and what they change. One test runs the built
 * server as a separate process, to see the help text and the order in which command line,
 * environment and settings file win. The others call the settings loader or validation directly,
 * or start the in-process test server with altered settings to check metrics and registration
 * limits. The separate process works in a temporary folder that is deleted after each test.
 */
using System.Diagnostics;
using System.Net;

namespace Briarhall.Server.Tests;

/// <summary>The standalone server as an operator configures it: flags, settings file, environment, secrets, metrics.</summary>
public sealed class ConfigurationTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("briarhall-config-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    /// <summary>
    /// Points at the Release output, so the server has to be built in that configuration before the
    /// test that launches it can run.
    /// </summary>
    private static string ServerDll => Path.Combine(RequestHygieneTests.RepositoryRoot(), "src", "Briarhall.Server", "bin", "Release", "net10.0", "Briarhall.Server.dll");

    /// <summary>
    /// The given variables are added to those the process inherits. Relative paths in the
    /// arguments, such as settings.json, resolve against the temporary folder because it is the
    /// working directory.
    /// </summary>
    private Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [ServerDll, .. args]) { WorkingDirectory = _work, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start)!;
    }

    [Fact]
    public async Task Help_starts_nothing_and_environment_variables_override_the_settings_file_under_the_command_line()
    {
        using (var help = Start(new Dictionary<string, string>(), "--help"))
        {
            var said = await help.StandardOutput.ReadToEndAsync();
            await help.WaitForExitAsync();
            Assert.Equal(0, help.ExitCode);
            Assert.StartsWith("usage: Briarhall.Server", said, StringComparison.Ordinal);
            Assert.Contains("BRIARHALL_Server__StartingCoins=99", said, StringComparison.Ordinal);
            // Help must exit before creating anything, and the folder is still empty here because
            // the settings and seed are written afterwards.
            Assert.Empty(Directory.GetFileSystemEntries(_work));
        }

        Directory.CreateDirectory(Path.Combine(_work, "content", "seed"));
        await File.WriteAllTextAsync(Path.Combine(_work, "content", "seed", "seed.json"), TestSeed.Json());
        // The values differ at each level so the winner can be told apart: coins are 5 here and 99
        // in the environment; slots are 4 here, 6 in the environment and 7 on the command line.
        await File.WriteAllTextAsync(Path.Combine(_work, "settings.json"), """{ "Server": { "StartingCoins": 5, "StartingSlots": 4, "SlotPrice": 20 } }""");
        var port = RequestHygieneTests.FreePort();
        var environment = new Dictionary<string, string> { ["BRIARHALL_Server__StartingCoins"] = "99", ["BRIARHALL_Server__StartingSlots"] = "6" };
        using var server = Start(environment, "--settings", "settings.json", "--urls", $"http://127.0.0.1:{port}", "--data", "data", "--content", "content", "--starting-slots", "7", "--quiet");
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/game/briarhall/_API/"), Timeout = TimeSpan.FromSeconds(5) };
            // The process needs time to begin listening, so sign-up waits until a first call
            // succeeds.
            await Poll(http);
            // The form says 30 coins, yet the balance read back is 99: the starting amount comes
            // from the settings, not from what the client sends.
            using var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["uid"] = "device-config-0001", ["service"] = "briarhall", ["coin"] = "30", ["first_name"] = "최", ["last_name"] = "도리",
                ["home_name"] = "홈", ["group_name"] = "룹", ["version"] = "1.0.0_b",
            });
            (await http.PostAsync("signup.php", form)).EnsureSuccessStatusCode();

            // Coins from the environment over the file; slots from the command line over both; the slot price from the file.
            Assert.Equal("99", (await http.GetStringAsync("getuser.php?mode=getCoinInfo&uid=device-config-0001&service=briarhall")).Trim());
            Assert.Equal("7", (await http.GetStringAsync("set_proceed.php?mode=userSlotCheck&uid=device-config-0001&service=briarhall")).Trim());
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            // Killing does not wait for the exit, and the folder the server works in is deleted
            // right after the test.
            await server.WaitForExitAsync();
        }
    }

    [Fact]
    public void The_postgres_password_comes_from_a_file_or_the_environment_never_needing_the_command_line()
    {
        var file = Path.Combine(_work, "pg-password");
        // The semicolon, equals sign and quote all have meaning in a connection string, so they
        // must be escaped when the password is put in. The line break at the end is not part of
        // the password and has to be dropped.
        File.WriteAllText(file, "s3cret;with=odd\"chars\n");
        var settings = ServerSettingsLoader.Load(["--postgres", "Host=db;Username=briarhall;Database=briarhall", "--postgres-password-file", file]);
        var built = new Npgsql.NpgsqlConnectionStringBuilder(settings.PostgresConnection);
        Assert.Equal(("db", "briarhall", "s3cret;with=odd\"chars"), (built.Host, built.Username, built.Password));

        // A missing file stops the load with an ArgumentException instead of going on without a
        // password; a missing settings file is treated the same way.
        var missing = Assert.Throws<ArgumentException>(() => ServerSettingsLoader.Load(["--postgres", "Host=db", "--postgres-password-file", Path.Combine(_work, "none")]));
        Assert.StartsWith("the PostgreSQL password file cannot be read", missing.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => ServerSettingsLoader.Load(["--settings", Path.Combine(_work, "no-such.json")]));
    }

    [Fact]
    public async Task Metrics_answer_only_on_their_own_address_with_requests_spends_and_streams()
    {
        var port = RequestHygieneTests.FreePort();
        await using var s = await TestServer.StartAsync(configure: c => c.MetricsUrl = $"http://127.0.0.1:{port}");
        // A sign-up and a spend come first so that the request and spend counters have something
        // to show; the patterns ask for a value starting with 1 to 9.
        await s.SignUp("device-metrics-0001");
        Assert.Equal("ok", await s.Spend("device-metrics-0001", "3"));

        using var scrape = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        var text = await scrape.GetStringAsync("/metrics");
        Assert.Matches("(?m)^http_server_request_duration_seconds_count\\{.*http_route=\"/game/briarhall/_API/update_coin.php\".*\\} [1-9]", text);
        Assert.Matches("(?m)^http_server_request_duration_seconds_bucket\\{", text);
        Assert.Matches("(?m)^briarhall_spends_total\\{.*\\} [1-9]", text);
        Assert.Matches("(?m)^briarhall_spend_batches_total\\{.*\\} [1-9]", text);
        // No push stream is opened in this test, so the gauge must be there and read exactly 0.
        Assert.Matches("(?m)^briarhall_push_streams\\{.*\\} 0$", text);

        // The public address has no metrics, whatever Host a request names (a proxy passes it on).
        Assert.Equal(HttpStatusCode.NotFound, (await s.Root.GetAsync("/metrics")).StatusCode);
        using var spoofed = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        spoofed.Headers.Host = $"127.0.0.1:{port}";
        Assert.Equal(HttpStatusCode.NotFound, (await s.Root.SendAsync(spoofed)).StatusCode);
    }

    /// <summary>
    /// The limit is two registrations per address. With the proxy trusted, the forwarded address
    /// counts, so both devices get their two and the fifth call, a third from the first device, is
    /// refused. Without trust the header is ignored and all five calls share the proxy's address,
    /// so the last three are refused.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests })]
    [InlineData(false, new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests })]
    public async Task Behind_a_trusted_proxy_each_device_counts_by_the_address_the_proxy_names(bool trusted, HttpStatusCode[] expected)
    {
        await using var s = await TestServer.StartAsync(configure: c =>
        {
            c.PushRegistrationsPerAddress = 2;
            c.TrustedProxies = trusted ? ["127.0.0.1"] : [];
        });

        // Two devices behind the proxy, two registrations each, then a third from the first.
        var statuses = new List<HttpStatusCode>();
        foreach (var device in new[] { "203.0.113.7", "203.0.113.7", "198.51.100.9", "198.51.100.9", "203.0.113.7" })
        {
            using var register = new HttpRequestMessage(HttpMethod.Post, "/push/v1/register") { Content = new FormUrlEncodedContent([new("app", "briarhall")]) };
            register.Headers.Add("X-Forwarded-For", device);
            using var answer = await s.Root.SendAsync(register);
            statuses.Add(answer.StatusCode);
        }

        Assert.Equal(expected, statuses);
    }

    /// <summary>
    /// The cases lack a scheme, lack an explicit port, and carry a path, in that order; a bare
    /// scheme, host and port is what the metrics test uses.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:9640")]
    [InlineData("http://127.0.0.1")]
    [InlineData("http://127.0.0.1:9640/metrics")]
    public void A_metrics_address_without_a_port_of_its_own_is_refused(string url) =>
        Assert.Throws<ArgumentException>(() => new ServerSettings { MetricsUrl = url }.Validate());

    /// <summary>
    /// Tries again every 200 ms for up to 60 seconds. GetStringAsync also throws
    /// HttpRequestException for an error status, so a server that is up but not yet answering
    /// properly is retried too. After the deadline the filter no longer matches and the last
    /// exception reaches the test, which shows the real cause.
    /// </summary>
    private static async Task Poll(HttpClient http)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                await http.GetStringAsync("get_config.php");
                return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < until)
            {
                await Task.Delay(200);
            }
        }
    }
}
