/*
 * Buys records from game servers over HTTP and reports how the rate changes when many unused
 * spends already lie in the database. The top-level code reads the options and runs MeasureAsync
 * for SQLite and, given a connection string, again for PostgreSQL; a failed audit in either makes
 * the exit code 1. MeasureAsync writes seed content, starts two Server instances, fills one with
 * outstanding spends and takes turns calling RunAsync on them. A Server notes in told what the
 * HTTP answers confirmed, and AuditAsync later holds that against the database. The order matters:
 * outstanding spends go in before the first sign-up, and the audit comes before DisposeAsync,
 * which drops the PostgreSQL schema.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

// Each paid record alone (its spend, then the record, as the game sends them) with an empty spends table
// and with a million unused spends of other accounts outstanding, on SQLite and PostgreSQL: records a
// second, side by side in interleaved rounds, and the accounts' coins checked against their spends after.
// Usage: PaidLoad --server Briarhall.Server.dll [--postgres "<connection string>"] [--seconds 4]
//        [--workers 64] [--rounds 2] [--outstanding 1000000] [--name LABEL]
var options = args.Select((a, i) => (a, i)).Where(p => p.a.StartsWith("--", StringComparison.Ordinal) && p.i + 1 < args.Length)
    .ToDictionary(p => p.a, p => args[p.i + 1], StringComparer.Ordinal);
// Without an existing server assembly nothing can be measured, so the exit code is 2, apart from
// the 1 that stands for a failed audit.
if (!options.TryGetValue("--server", out var serverDll) || !File.Exists(serverDll))
{
    Console.Error.WriteLine("usage: PaidLoad --server <Briarhall.Server.dll> [--postgres <connection string>] [--seconds 4] [--workers 64] [--rounds 2] [--outstanding 1000000]");
    return 2;
}

// A missing value, text that is no plain integer, zero and negative numbers all give the fallback:
// "--seconds 0" and "--seconds 1.5" both run 4 seconds. Callers can therefore count on at least
// one round, worker and second.
int Number(string name, int fallback) => options.TryGetValue(name, out var v) && int.TryParse(v, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
var seconds = Number("--seconds", 4);
var workers = Number("--workers", 64);
var rounds = Number("--rounds", 2);
var outstanding = Number("--outstanding", 1_000_000);
// The option wins over the environment variable, even when its value is empty; the length test
// below then skips PostgreSQL.
var postgres = options.GetValueOrDefault("--postgres") ?? Environment.GetEnvironmentVariable("BRIARHALL_BENCH_POSTGRES");
// These names select the arms of the switch in RunAsync, where "item" is the default arm. A name
// added here without an arm of its own would silently be measured as an item purchase.
string[] kinds = ["episode", "name", "slot", "item"];

// The load average is the first field of /proc/loadavg, the one-minute figure, so this line ties
// the program to Linux. It is printed first so that results taken on a busy machine can be told
// apart.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"paid records: {workers} workers, {seconds} s per kind, {rounds} rounds, {outstanding:N0} unused spends outstanding, {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
var failed = false;
// The |= operator evaluates its right side whatever failed holds, so a bad SQLite audit does not
// keep PostgreSQL from being measured. An exception, unlike a failed audit, ends the program here.
failed |= !await MeasureAsync("sqlite", null);
if (postgres is { Length: > 0 })
{
    failed |= !await MeasureAsync("postgres", postgres);
}
else
{
    Console.WriteLine("postgres: skipped (give --postgres or BRIARHALL_BENCH_POSTGRES)");
}

return failed ? 1 : 0;

// Measures one store, SQLite when pg is null, and returns true only if both servers' audits found
// nothing.
async Task<bool> MeasureAsync(string store, string? pg)
{
    var folder = Directory.CreateTempSubdirectory("briarhall-paid-bench-").FullName;
    var content = Path.Combine(folder, "content");
    Directory.CreateDirectory(Path.Combine(content, "seed"));
    await File.WriteAllTextAsync(Path.Combine(content, "seed", "seed.json"), Seed());
    // Two servers side by side: one over an empty spends table, one with the outstanding spends.
    var empty = await Server.StartAsync(serverDll, Path.Combine(folder, "empty"), content, pg);
    var full = await Server.StartAsync(serverDll, Path.Combine(folder, "full"), content, pg);
    try
    {
        // This must come before any sign-up, because the SQL finds the outstanding accounts by
        // counting up from the lowest account id. With bench accounts already present, the spends
        // would land on them and upset the audit.
        await full.AddOutstandingSpendsAsync(outstanding);
        var rates = new Dictionary<(string Kind, bool Full), List<double>>();
        for (var r = 0; r < rounds; r++)
        {
            foreach (var kind in kinds)
            {
                // The two servers are driven one after the other, never at once, so they don't
                // compete for the cores. Keeping the pair this close together lets a slow change
                // in machine load touch both figures about equally.
                foreach (var server in new[] { empty, full })
                {
                    var rate = await server.RunAsync(kind, workers, TimeSpan.FromSeconds(seconds));
                    // Creates the list in the first round and does nothing in later ones, which
                    // leaves one rate per round under a key.
                    rates.TryAdd((kind, server == full), []);
                    rates[(kind, server == full)].Add(rate);
                }
            }
        }

        foreach (var kind in kinds)
        {
            // The ratio is empty over full, so 900 against 600 records a second prints as 1.50 x
            // slower, and a value near 1 means the outstanding spends cost nothing.
            double e = Median(rates[(kind, false)]), f = Median(rates[(kind, true)]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{store,-8} {kind,-7}: empty {e,7:0} records/s | {outstanding:N0} outstanding {f,7:0} records/s | {e / f:0.00} x slower (rounds: {string.Join(", ", rates[(kind, false)].Select(x => x.ToString("0", CultureInfo.InvariantCulture)))} / {string.Join(", ", rates[(kind, true)].Select(x => x.ToString("0", CultureInfo.InvariantCulture)))})"));
        }

        var problems = (await empty.AuditAsync()).Concat(await full.AuditAsync()).ToList();
        Console.WriteLine($"{store,-8} audit: {(problems.Count == 0 ? "every account's coins and spends add up" : problems.Count + " problems")}");
        // Only the first ten are listed, but the count above covers them all.
        foreach (var p in problems.Take(10))
        {
            Console.WriteLine("  " + p);
        }

        return problems.Count == 0;
    }
    finally
    {
        // The servers stop before the folder goes, because their data folders lie inside it.
        await empty.DisposeAsync();
        await full.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }
}

// Sorts a copy, so the rates stay in round order for the report. An even count gives the mean of
// the middle two: 900 and 1,100 give 1,000. The list must not be empty, which Number ensures by
// refusing fewer than one round.
static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

// A hundred episodes and a hundred wardrobe items, so an account has many records to buy.
static string Seed() => JsonSerializer.Serialize(new
{
    format = 1,
    scripts = Enumerable.Range(1, 100).Select(ep => new { lang = "ko", story = "main", character = "1", episode = ep.ToString(CultureInfo.InvariantCulture), title = "t", content = "a", test = false }),
    previews = Array.Empty<object>(),
    catalogue = Enumerable.Range(1, 100).Select(i => new
    {
        ch = "1", category = "clothes", item = $"A_{i}_p", price = (1 + i % 5).ToString(CultureInfo.InvariantCulture), isStory = "false", order = i, test = false,
    }),
    notices = Array.Empty<object>(),
    news = Array.Empty<object>(),
});

/// <summary>One server process over a database of its own (a SQLite file, or a schema of the PostgreSQL database).</summary>
internal sealed class Server : IAsyncDisposable
{
    /// <summary>
    /// Passed to the server at start and used as the expected total in AuditAsync, so both sides
    /// must take it from here. It covers 83,333 renames at 12 coins, the one purchase with no limit
    /// per account.
    /// </summary>
    public const int StartingCoins = 1_000_000;
    /// <summary>
    /// Together with MostSlots this leaves 12 slots to buy on a new account. RunAsync stops there
    /// because a refused record aborts the whole run.
    /// </summary>
    private const int StartingSlots = 3;
    private const int MostSlots = 15;

    private readonly Process process;
    /// <summary>
    /// For PostgreSQL this is the connection string with the search path already set to this
    /// server's schema, so unqualified table names reach the right tables; null means SQLite.
    /// </summary>
    private readonly string? pg;
    private readonly string? schema;
    private readonly string folder;
    /// <summary>
    /// One client serves the readiness check and the workers, so connections are reused between
    /// calls. A worker has one request open at a time, so up to 1,024 workers can each have a
    /// connection.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { Timeout = TimeSpan.FromSeconds(60) };
    /// <summary>
    /// The client's own ledger by uid: coins whose record was confirmed, and the number of such
    /// records. Workers change it under a lock; sign-up and AuditAsync touch it without one,
    /// because no workers run then.
    /// </summary>
    private readonly Dictionary<string, (long SpentOk, int Records)> told = new(StringComparer.Ordinal);
    /// <summary>
    /// Never reset, so uids stay distinct across kinds and rounds. Only the sequential sign-up loop
    /// changes it, so it needs no lock.
    /// </summary>
    private int accounts;

    private Server(Process process, string api, string folder, string? pg, string? schema)
    {
        this.process = process;
        Api = api;
        this.folder = folder;
        this.pg = pg;
        this.schema = schema;
    }

    public string Api { get; }

    /// <summary>
    /// Starts a server process and returns once its health address answers with success. For
    /// PostgreSQL it first creates a schema with a random name, so two servers can share one
    /// database without sharing tables.
    /// </summary>
    public static async Task<Server> StartAsync(string dll, string folder, string content, string? pg)
    {
        string? schema = null;
        string? cs = null;
        if (pg is not null)
        {
            schema = "paid_" + Guid.NewGuid().ToString("N")[..12];
            await using var c = new NpgsqlConnection(pg);
            await c.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await create.ExecuteNonQueryAsync();
            cs = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
        }

        var port = FreePort();
        // The one-hour refund age is far beyond a default run, which measures 4 kinds × 2 servers
        // × 2 rounds × 4 s = 64 s, so the outstanding spends stay outstanding while they are being
        // measured.
        List<string> arguments =
        [
            dll, "--urls", $"http://127.0.0.1:{port}", "--data", folder, "--content", content, "--quiet",
            "--starting-coins", StartingCoins.ToString(CultureInfo.InvariantCulture), "--spend-refund-after", "01:00:00",
        ];
        if (cs is not null)
        {
            arguments.AddRange(["--postgres", cs]);
        }

        var process = Process.Start(new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Both streams are redirected and must be read, or the server would block once a pipe
        // filled up. Ordinary output is dropped, while error lines are passed on with a prefix.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new Server(process, $"http://127.0.0.1:{port}/game/briarhall/_API/", folder, cs, schema);
        // Until this moment a failed connection is swallowed and tried again after 200 ms. Past it
        // the exception filter no longer matches, so the HttpRequestException leaves StartAsync.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                using var up = await server.http.GetAsync($"http://127.0.0.1:{port}/health");
                if (up.IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (HttpRequestException) when (DateTime.UtcNow < until)
            {
            }

            await Task.Delay(200);
        }
    }

    /// <summary>
    /// Opens the server's database directly, beside the running server, for bulk inserts and the
    /// audit. On SQLite a command may wait up to 60 s for a lock the server holds. The caller
    /// disposes the connection.
    /// </summary>
    private async Task<DbConnection> OpenAsync()
    {
        DbConnection c = pg is null ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "briarhall.db"), DefaultTimeout = 60 }.ToString()) : new NpgsqlConnection(pg);
        await c.OpenAsync();
        return c;
    }

    /// <summary>Unused spends of 10,000 other accounts, made now, so none of them is old enough to be given back.</summary>
    public async Task AddOutstandingSpendsAsync(int count)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Both forms yield the numbers 1 to count as i: a recursive query for SQLite,
        // generate_series for PostgreSQL.
        var numbers = pg is null ? "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @count) " : "";
        var range = pg is null ? "n" : "generate_series(1, @count) AS n(i)";
        await using var c = await OpenAsync();
        // Accounts go in first because the spends take their ids from them: i = 1 goes to the
        // lowest id plus 1, and i = 10,000 back to the lowest. A million spends thus put 100 on
        // each of the 10,000 accounts, with amounts from 1 to 12. This relies on the ids being
        // consecutive.
        foreach (var sql in new[]
        {
            $"{numbers}INSERT INTO accounts (service, uid, first_name, last_name, home_name, group_name, version, coins, slots, created_ms) " +
            $"SELECT 'briarhall', 'outstanding-' || i, 'a', 'b', 'c', 'd', 'bench', 0, 3, @now FROM {range} WHERE i <= 10000",
            $"{numbers}INSERT INTO spends (account_id, amount, state, created_ms) SELECT (SELECT MIN(id) FROM accounts) + i % 10000, 1 + i % 12, 0, @now FROM {range}",
        })
        {
            await using var command = c.CreateCommand();
            command.CommandText = sql;
            command.CommandTimeout = 600;
            Add(command, "@count", count);
            Add(command, "@now", now);
            await command.ExecuteNonQueryAsync();
        }

        // Gives PostgreSQL's planner fresh statistics after the bulk insert, so the timings don't
        // depend on when autovacuum gets there.
        if (pg is not null)
        {
            await using var analyze = c.CreateCommand();
            analyze.CommandText = "ANALYZE";
            await analyze.ExecuteNonQueryAsync();
        }
    }

    /// <summary>Workers buy records of one kind, each with its spend first, on accounts of their own; records a second.</summary>
    public async Task<double> RunAsync(string kind, int workers, TimeSpan duration)
    {
        // Accounts are signed up before the clock starts. A worker gets eight because most kinds
        // run out: at 12 slots an account, one worker can buy 96 slots in a run.
        var mine = new List<string>[workers];
        for (var w = 0; w < workers; w++)
        {
            mine[w] = [];
            for (var i = 0; i < 8; i++)
            {
                var uid = $"paid-{kind}-{accounts++}";
                if (await PostAsync("signup.php", ("uid", uid), ("service", "briarhall"), ("coin", "30"), ("first_name", "a"), ("last_name", "b"),
                        ("home_name", "c"), ("group_name", "d"), ("version", "bench")) is not { } answer || !answer.StartsWith('{'))
                {
                    throw new InvalidOperationException("sign-up failed: " + uid);
                }

                // Entered even before anything is bought, so AuditAsync also expects the accounts
                // that the workers never reach.
                told[uid] = (0, 0);
                mine[w].Add(uid);
            }
        }

        long records = 0;
        var watch = Stopwatch.StartNew();
        // A worker goes through its accounts one by one, so no account ever has two purchases
        // under way.
        await Task.WhenAll(mine.Select(list => Task.Run(async () =>
        {
            foreach (var uid in list)
            {
                // Each account has 100 episodes, 12 slots, 100 items; names never run out.
                var count = kind switch { "slot" => MostSlots - StartingSlots, "name" => int.MaxValue, _ => 100 };
                // The clock is checked only between purchases, so a spend made just before the end
                // still gets its record.
                for (var n = 1; n <= count && watch.Elapsed < duration; n++)
                {
                    // The price spent first has to match what the record costs. For items the
                    // formula repeats the one in Seed: item 7 costs 1 + 7 % 5 = 3 in both.
                    var (price, script, form) = kind switch
                    {
                        "episode" => (2, "update_coin.php", new[] { ("mode", "set_userOpenStory"), ("uid", uid), ("service", "briarhall"), ("story", "main"), ("ch", "1"), ("ep", Digits(n)) }),
                        "name" => (12, "getuser.php", new[] { ("mode", "changeName"), ("uid", uid), ("service", "briarhall"), ("first_name", "이" + (n % 10)), ("last_name", "름") }),
                        "slot" => (12, "update_coin.php", new[] { ("mode", "set_slot"), ("uid", uid), ("service", "briarhall") }),
                        _ => (1 + n % 5, "get_mymaid.php", new[] { ("mode", "set_mymaid"), ("uid", uid), ("service", "briarhall"), ("ch", "1"), ("category", "clothes"), ("item", $"A_{n}_p"), ("price", Digits(1 + n % 5)) }),
                    };
                    // Without an "ok" no record is asked for and this n is passed over, leaving
                    // the count and the ledger unchanged.
                    if (await PostAsync("update_coin.php", ("mode", "consume_coin"), ("uid", uid), ("service", "briarhall"), ("coin", Digits(price))) != "ok")
                    {
                        continue;
                    }

                    var answer = await PostAsync(script, form);
                    var made = answer is not null && answer != "fail";
                    // Workers own different uids, but the dictionary is shared, so reading and
                    // replacing an entry is done under the lock.
                    lock (told)
                    {
                        var t = told[uid];
                        told[uid] = (t.SpentOk + (made ? price : 0), t.Records + (made ? 1 : 0));
                    }

                    if (made)
                    {
                        Interlocked.Increment(ref records);
                    }
                    else
                    {
                        // A refusal after a paid spend makes the rate meaningless. The exception
                        // surfaces from Task.WhenAll once the other workers have ended, and
                        // MeasureAsync then cleans up.
                        throw new InvalidOperationException($"{kind} refused for {uid}: {answer}");
                    }
                }

                if (watch.Elapsed >= duration)
                {
                    return;
                }
            }
        })));
        // Divides by the time until the last worker ended, not by the requested duration, so late
        // finishes and workers that ran out early are both accounted for.
        return records / watch.Elapsed.TotalSeconds;
    }

    /// <summary>Every bench account: coins plus the spends used by a record equal the starting coins, and the records are those answered.</summary>
    public async Task<List<string>> AuditAsync()
    {
        var problems = new List<string>();
        await using var c = await OpenAsync();
        await using var command = c.CreateCommand();
        // The left join keeps accounts without spends, whose sums become 0. States 0 and 3 count
        // as unused and 1 as used; a spend in any other state adds to neither, so its coins must
        // be back on the account for the total to hold.
        command.CommandText =
            """
            SELECT a.uid, a.coins, COALESCE(s.used, 0), COALESCE(s.unused, 0)
            FROM accounts a LEFT JOIN (
                SELECT account_id, SUM(CASE WHEN state = 1 THEN amount ELSE 0 END) AS used, SUM(CASE WHEN state IN (0, 3) THEN amount ELSE 0 END) AS unused
                FROM spends GROUP BY account_id) s ON s.account_id = a.id
            WHERE a.uid LIKE 'paid-%'
            """;
        await using var row = await command.ExecuteReaderAsync();
        var seen = 0;
        while (await row.ReadAsync())
        {
            seen++;
            var uid = row.GetString(0);
            long coins = row.GetInt64(1), used = row.GetInt64(2), unused = row.GetInt64(3);
            // After two episodes at 2 coins, 999,996 coins + 4 used + 0 unused make 1,000,000, and
            // told also says 4. A spend whose record never came keeps the total right through
            // unused, without raising used.
            if (coins + used + unused != StartingCoins || used != told[uid].SpentOk)
            {
                problems.Add($"{uid}: coins {coins} + used {used} + unused {unused} != {StartingCoins}, or used != {told[uid].SpentOk} answered");
            }
        }

        // The loop sees only rows that exist, so an account lost from the database shows up only
        // in this count.
        if (seen != told.Count)
        {
            problems.Add($"{told.Count - seen} accounts missing");
        }

        return problems;
    }

    /// <summary>
    /// Returns the trimmed body, or null for an HTTP error status, which lets callers tell a failed
    /// request from a "fail" answer. Connection errors and timeouts are thrown.
    /// </summary>
    private async Task<string?> PostAsync(string script, params (string Name, string Value)[] form)
    {
        using var body = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await http.PostAsync(Api + script, body);
        return response.IsSuccessStatusCode ? (await response.Content.ReadAsStringAsync()).Trim() : null;
    }

    /// <summary>
    /// Goes through the base DbCommand so that the same code fills parameters for SQLite and
    /// PostgreSQL.
    /// </summary>
    private static void Add(DbCommand command, string name, long value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        command.Parameters.Add(p);
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only after Start. The listener
    /// closes on return, leaving the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The process must be gone before the schema is dropped, since its open connections could hold
    /// locks on the tables. Clearing the pools likewise closes the idle connections left by this
    /// program's own queries.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
        if (pg is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(pg);
            await c.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
