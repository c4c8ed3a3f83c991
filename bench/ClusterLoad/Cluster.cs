/*
 * Provides the servers a load runs against, the HTTP client to reach them and the connection
 * string the audit reads with. StartAsync creates a schema, writes the seed, launches the server
 * processes and returns once each answers its health check; Attach only wraps an address and a
 * database that already exist. Requests pick their server through NextApi. DisposeAsync undoes
 * what StartAsync made, and for an attached cluster closes just the HTTP client.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Npgsql;

namespace Briarhall.Bench.ClusterLoad;

/// <summary>Server processes on loopback ports, all on one fresh schema of the PostgreSQL database.</summary>
internal sealed class Cluster : IAsyncDisposable
{
    private readonly List<Process> processes = [];
    private readonly string folder;
    private readonly string adminConnection;
    /// <summary>
    /// Shared by concurrent requests, hence the Interlocked increment in NextApi. The first value
    /// used is 1, so three URLs are taken in the order 1, 2, 0. The cast to uint keeps the index
    /// from going negative once the counter overflows.
    /// </summary>
    private int next;

    /// <summary>
    /// Tells DisposeAsync that the servers and the database belong to someone else and must be left
    /// alone.
    /// </summary>
    private readonly bool attached;

    private Cluster(string api, string connection)
    {
        attached = true;
        folder = "";
        adminConnection = connection;
        Schema = "";
        Connection = connection;
        ApiUrls.Add(api);
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>Servers started by someone else behind one address (a load balancer), on the database the connection string names.</summary>
    public static Cluster Attach(string api, string connection) => new(api, connection);

    /// <summary>Writes the seed the load buys from into a content folder, for servers started by someone else.</summary>
    public static void WriteSeed(string content)
    {
        // The same seed/seed.json layout that StartAsync prepares under the folder it passes as
        // --content.
        Directory.CreateDirectory(Path.Combine(content, "seed"));
        File.WriteAllText(Path.Combine(content, "seed", "seed.json"), Seed());
    }

    /// <summary>
    /// The pool size divides 90 connections among the processes, with 32 as the ceiling: one
    /// process gets 32, four get 22 each (88 together), sixteen get 5 each (80 together).
    /// </summary>
    private Cluster(string folder, string adminConnection, string schema, int count)
    {
        this.folder = folder;
        this.adminConnection = adminConnection;
        Schema = schema;
        // Every process's pool together stays within the database's default 100 connections.
        Connection = new NpgsqlConnectionStringBuilder(adminConnection) { SearchPath = schema, MaxPoolSize = Math.Min(32, 90 / count) }.ToString();
        // 1024 is also the highest --workers that Options accepts, so with one request per worker
        // the client's connection limit holds none back.
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>
    /// Must hold at least one URL before NextApi is read, because the index is taken modulo its
    /// count.
    /// </summary>
    public List<string> ApiUrls { get; } = [];

    public HttpClient Http { get; }

    public string Schema { get; }

    /// <summary>
    /// For started servers this carries the new schema as search path, so the audit's unqualified
    /// table names resolve to the same tables the servers use.
    /// </summary>
    public string Connection { get; }

    /// <summary>The next process's API base URL: requests go round the processes in turn.</summary>
    public string NextApi => ApiUrls[(int)((uint)Interlocked.Increment(ref next) % ApiUrls.Count)];

    public static async Task<Cluster> StartAsync(Options options, int count)
    {
        var folder = Directory.CreateTempSubdirectory("cluster-load-").FullName;
        // An identifier cannot be a query parameter, so the name goes into the SQL as text. The
        // prefix and twelve lowercase hex digits need no quoting.
        var schema = "cluster_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(options.Postgres))
        {
            await c.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await create.ExecuteNonQueryAsync();
        }

        var cluster = new Cluster(folder, options.Postgres, schema, count);
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "seed"));
        await File.WriteAllTextAsync(Path.Combine(content, "seed", "seed.json"), Seed());
        for (var i = 0; i < count; i++)
        {
            var port = FreePort();
            // The processes share the schema and the content folder, but each gets its own data
            // folder. The hour for --spend-refund-after is far longer than the 120 s that Options
            // allows a run.
            var start = new ProcessStartInfo("dotnet",
            [
                options.Server, "--urls", $"http://127.0.0.1:{port}", "--postgres", cluster.Connection, "--data", Path.Combine(folder, "data-" + i),
                "--content", content, "--quiet", "--starting-coins", Options.StartingCoins.ToString(CultureInfo.InvariantCulture),
                "--starting-slots", Options.StartingSlots.ToString(CultureInfo.InvariantCulture), "--spend-refund-after", "01:00:00",
            ])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var process = Process.Start(start)!;
            // Both redirected streams have to be read all the time, or a server would block once a
            // pipe's buffer is full. Standard output is thrown away; error lines are passed on.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"server {i}: {e.Data}"); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            cluster.processes.Add(process);
            cluster.ApiUrls.Add($"http://127.0.0.1:{port}/game/briarhall/_API/");
        }

        foreach (var api in cluster.ApiUrls)
        {
            await WaitUntilUpAsync(cluster.Http, new Uri(api).GetLeftPart(UriPartial.Authority) + "/health");
        }

        return cluster;
    }

    /// <summary>The wardrobe the load buys from: ten clothes of character 1 at 1 to 10 coins.</summary>
    public static IReadOnlyList<(string Item, int Price)> Items { get; } = Enumerable.Range(1, 10).Select(i => ($"A_{i}_p", i)).ToList();

    /// <summary>
    /// Builds the catalogue from Items, so what the servers sell and what the load buys cannot
    /// drift apart. Item A_3_p, for example, gets the price "3", written as a string, and order 3.
    /// </summary>
    private static string Seed() => JsonSerializer.Serialize(new
    {
        format = 1,
        scripts = Array.Empty<object>(),
        previews = Array.Empty<object>(),
        catalogue = Items.Select((it, i) => new { ch = "1", category = "clothes", item = it.Item, price = it.Price.ToString(CultureInfo.InvariantCulture), isStory = "false", order = i + 1, test = false }),
        notices = Array.Empty<object>(),
        news = Array.Empty<object>(),
    });

    /// <summary>
    /// A refused connection or an unsuccessful status means "not yet" and is tried again after 200
    /// ms. Past the deadline the exception filter no longer matches, so the connection error itself
    /// reaches the caller; after a bad status it is the TimeoutException.
    /// </summary>
    private static async Task WaitUntilUpAsync(HttpClient http, string health)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                using var response = await http.GetAsync(health);
                if (response.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException) when (DateTime.UtcNow < until)
            {
            }

            if (DateTime.UtcNow >= until)
            {
                throw new TimeoutException(health + " did not answer within 60 s");
            }

            await Task.Delay(200);
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is closed on return so that the
    /// server can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The order matters: the servers must have exited before their schema is dropped and their
    /// data folders deleted, and this process's pooled connections are closed before the drop.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (attached)
        {
            return;
        }

        foreach (var p in processes)
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            p.Dispose();
        }

        NpgsqlConnection.ClearAllPools();
        await using (var c = new NpgsqlConnection(adminConnection))
        {
            await c.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {Schema} CASCADE", c);
            await drop.ExecuteNonQueryAsync();
        }

        Directory.Delete(folder, recursive: true);
    }
}
