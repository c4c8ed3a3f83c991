/*
 * Compares the time of a registration call on a server with few stored tokens and on one with
 * many. Unless --streams hands the run to Streams.MeasureAsync, MeasureAsync runs for SQLite and,
 * given a connection string, for PostgreSQL. It has StartAsync create and fill both servers, warms
 * them up, and collects one mean from RoundAsync per server and round, reporting medians and their
 * ratio. The schemas list is shared with StartAsync, so that cleanup knows what to drop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Briarhall.Server;
using Briarhall.Server.Storage;
using Npgsql;

// A push registration's cost with few and with many tokens stored: two servers side by side, one
// holding 1,000 tokens and one 100,000, measured in interleaved rounds of the same calls. Every call
// renews its worker's previous token, as a device does, so the client address keeps a steady share.
var calls = Option("--calls", 4000);
var rounds = Option("--rounds", 5);
var workers = Option("--workers", 16);
var postgres = Value("--postgres") ?? Environment.GetEnvironmentVariable("BRIARHALL_BENCH_POSTGRES");

// This mode replaces the registration benchmark altogether; the options read above have no effect
// on it.
if (Value("--streams") is { } streams)
{
    await Streams.MeasureAsync(int.Parse(streams, CultureInfo.InvariantCulture));
    return;
}

Console.WriteLine($"push registration: {calls} calls a round, {workers} at once, {rounds} rounds, stored 1,000 vs 100,000");
await MeasureAsync("sqlite", null);
if (postgres is { Length: > 0 })
{
    await MeasureAsync("postgresql", postgres);
}
else
{
    Console.WriteLine("postgresql: skipped (give --postgres or BRIARHALL_BENCH_POSTGRES)");
}

async Task MeasureAsync(string name, string? pg)
{
    var folder = Directory.CreateTempSubdirectory("briarhall-push-bench-").FullName;
    // StartAsync adds a schema as soon as it exists, so the finally block drops it even if a later
    // step of the start fails. On SQLite the list stays empty and no connection is opened.
    var schemas = new List<string>();
    try
    {
        var few = await StartAsync(folder, "few", pg, 1_000, schemas);
        var many = await StartAsync(folder, "many", pg, 100_000, schemas);
        // Both servers are disposed at the end of this block, before the finally block drops their
        // schemas and deletes their folder.
        await using (few.Server)
        await using (many.Server)
        {
            // A quarter round on each side, its result thrown away, so that start-up costs such as
            // JIT compilation stay out of the first measured round.
            await RoundAsync(few.Http, calls / 4);
            await RoundAsync(many.Http, calls / 4);
            var (a, b) = (new List<double>(), new List<double>());
            for (var r = 0; r < rounds; r++)
            {
                // The order alternates, so neither side always runs on a warmer machine.
                if (r % 2 == 0)
                {
                    a.Add(await RoundAsync(few.Http, calls));
                    b.Add(await RoundAsync(many.Http, calls));
                }
                else
                {
                    b.Add(await RoundAsync(many.Http, calls));
                    a.Add(await RoundAsync(few.Http, calls));
                }
            }

            var (ma, mb) = (Median(a), Median(b));
            // The time is per call as one worker sees it, so the rate multiplies by the workers:
            // 800 µs with 16 workers is 1,250 × 16 = 20,000 calls a second.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: 1,000 stored {ma:F0} µs a call ({1e6 / ma * workers:F0}/s), 100,000 stored {mb:F0} µs a call ({1e6 / mb * workers:F0}/s), ratio {mb / ma:F2}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  rounds (µs): 1,000 [{string.Join(", ", a.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))}], 100,000 [{string.Join(", ", b.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))}]"));
        }

        few.Http.Dispose();
        many.Http.Dispose();
    }
    finally
    {
        foreach (var schema in schemas)
        {
            await using var c = new NpgsqlConnection(pg);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }

        Directory.Delete(folder, recursive: true);
    }
}

// Returns a server already holding the given number of tokens, with a client aimed at it. The
// caller must dispose both.
async Task<(RunningServer Server, HttpClient Http)> StartAsync(string folder, string name, string? pg, int stored, List<string> schemas)
{
    string? cs = null;
    if (pg is not null)
    {
        var schema = "bench_push_" + name + "_" + Guid.NewGuid().ToString("N")[..8];
        await using (var c = new NpgsqlConnection(pg))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }

        schemas.Add(schema);
        cs = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
    }

    // The bench calls all come from one client address, so the limit per address is set far above
    // the 21,000 calls a server gets by default (1,000 to warm up, then 5 × 4,000).
    var server = await GameServer.StartAsync(new ServerSettings
    {
        DataFolder = Path.Combine(folder, name),
        ContentFolder = Path.Combine(folder, "no-content"),
        PostgresConnection = cs,
        Quiet = true,
        PushRegistrationsPerAddress = 1_000_000,
    });

    // Tokens of other devices, spread over many addresses, alive for the day.
    var now = DateTimeOffset.UtcNow;
    var day = now.AddDays(1).ToUnixTimeMilliseconds();
    var sw = Stopwatch.StartNew();
    // Tokens go in by batches of 1,000 concurrent writes, which bounds the work in flight;
    // Math.Min shortens the last batch when the total is not a multiple of 1,000.
    for (var start = 0; start < stored; start += 1000)
    {
        // The index is spread over the last three parts of the address, so each token has its own:
        // 70,000 becomes 10.1.17.112.
        await Task.WhenAll(Enumerable.Range(start, Math.Min(1000, stored - start)).Select(i =>
            server.Store.AddPushTokenAsync(
                new PushToken(
                    new PushTokenKey(Guid.CreateVersion7().ToString("N"), Convert.ToHexString(SHA256.HashData(BitConverter.GetBytes(i)))),
                    "10." + (i / 65536 % 256) + "." + (i / 256 % 256) + "." + (i % 256), day, day),
                null, 200)));
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {(pg is null ? "sqlite" : "postgresql")}: {stored:N0} tokens stored in {sw.Elapsed.TotalSeconds:F1} s"));
    return (server, new HttpClient { BaseAddress = new Uri(server.BaseUrl) });
}

// One round: the calls spread over the workers; the mean time a call takes per worker, in µs.
async Task<double> RoundAsync(HttpClient http, int count)
{
    var sw = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, workers).Select(async _ =>
    {
        // Starts empty in each round, so a worker's first call registers anew and its later ones
        // pass on the token from the answer before.
        string? previous = null;
        for (var i = 0; i < count / workers; i++)
        {
            var fields = new List<KeyValuePair<string, string>> { new("app", "briarhall") };
            if (previous is not null)
            {
                fields.Add(new("previous", previous));
            }

            using var answer = await http.PostAsync("/push/v1/register", new FormUrlEncodedContent(fields));
            var body = await answer.Content.ReadAsStringAsync();
            // Stops the run, because a refused call takes a different time from a real
            // registration and would distort the mean.
            if (!answer.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"register answered {(int)answer.StatusCode} {body}");
            }

            using var doc = JsonDocument.Parse(body);
            previous = doc.RootElement.GetProperty("token").GetString();
        }
    }));
    // Integer division can drop calls, so the divisor is the number really made: 1,000 over 16
    // workers is 62 each, 992 in all. With 4,000 calls in 2 s, 500 µs of wall time a call times 16
    // workers gives 8,000 µs.
    return sw.Elapsed.TotalMicroseconds / (count / workers * workers) * workers;
}

// An even count gives the upper of the two middle values, so four rounds report the third
// smallest.
static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}

// Only a missing option gives the fallback; a value that is not an integer throws.
int Option(string name, int fallback) => Value(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

// Takes the argument after the first occurrence of the name, whatever it looks like, and null when
// the name is absent or comes last.
string? Value(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
