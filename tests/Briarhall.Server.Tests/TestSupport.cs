/*
 * Gives the server tests their fixtures: a hand-moved clock, seed data, a live server, either of
 * two SQL stores, and a log sink. A server test calls TestServer.StartAsync, which writes the seed
 * into a temp folder, starts the server on a ManualClock and hands back HTTP helpers. A storage
 * test passes a kind string to Stores.OpenAsync and gets a TestStore that carries its own
 * clean-up. The PostgreSQL attributes and the schema helper read the same environment variable, so
 * rows are skipped when the schema helper would throw. Folders and schemas go away on disposal, so
 * callers hold these fixtures with await using.
 */
using System.Text;
using System.Text.Json;
using Briarhall.Server.Storage;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Briarhall.Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
internal sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// A fixed start gives the same dates on each run, and a slow machine cannot make anything
    /// lapse by itself. Just GetUtcNow is overridden: timers and GetTimestamp of the base class
    /// still follow real time, so Advance fires no timer.
    /// </summary>
    private DateTimeOffset now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>The seed the tests load: a few episodes of each kind, a catalogue, notices and news.</summary>
internal static class TestSeed
{
    /// <summary>
    /// The keys and the anonymous objects' property names go into the JSON exactly as written,
    /// since no naming policy is given; renaming one changes the seed format.
    /// </summary>
    public static string Json(Action<Dictionary<string, object>>? change = null)
    {
        // Some entries are there to catch mistakes: Korean main story, character 1, episode 2
        // occurs twice, once plain and once with test set, and the news items stand in the reverse
        // of their order values.
        var seed = new Dictionary<string, object>
        {
            ["format"] = 1,
            ["scripts"] = new object[]
            {
                Script("ko", "prologue", "0", "0", "프롤로그", "시작\n선택"),
                Script("ko", "main", "1", "1", "첫째 하루", "a\nb\n"),
                Script("ko", "main", "2", "1", "둘째 하루", "c"),
                Script("ko", "main", "3", "1", "셋째 하루", "d"),
                Script("ko", "main", "1", "2", "첫째 이틀", "e"),
                Script("ko", "side", "1", "3", "곁이야기", "f"),
                Script("ko", "side", "2", "3", "다른 곁이야기", "g"),
                Script("jp", "main", "1", "1", "一日目", "あ"),
                Script("ko", "main", "1", "99", "시험", "t", test: true),
                Script("ko", "main", "1", "2", "시험판 이틀", "test variant", test: true),
            },
            ["previews"] = new object[]
            {
                new { lang = "ko", story = "main", character = "1", episode = "2", title = "첫째 이틀", preview = "다음 이야기" },
                new { lang = "ko", story = "main", character = "2", episode = "2", title = "둘째 이틀", preview = "둘째 다음" },
                new { lang = "jp", story = "main", character = "1", episode = "2", title = "二日目", preview = "次" },
            },
            ["catalogue"] = new object[]
            {
                Item("1", "clothes", "A_1_p", "0", false, 1),
                Item("1", "clothes", "A_2_p", "6", true, 2),
                Item("1", "clothes", "A_3_p", "12", false, 3),
                Item("1", "accessory", "A_1_h", "4", false, 1),
                Item("0", "background", "b_0", "0", false, 1),
                Item("0", "background", "b_1", "8", false, 2),
                Item("1", "clothes", "A_9_p", "3", false, 9, test: true),
            },
            ["notices"] = new object[] { new { mode = "getNotice", text = "오늘의 공지" }, new { mode = "getNotice_ios", text = "ios 공지" }, new { mode = "getNotice_jp", text = "今日のお知らせ" } },
            ["news"] = new object[]
            {
                new { order = 2, title = "둘", banner = "news-2.png", link = "https://example.org/2" },
                new { order = 1, title = "하나", banner = "news-1.png", link = "https://example.org/1" },
            },
        };
        // Runs before serialisation, so a test can add, replace or remove a whole section by its
        // key. The entries are immutable anonymous objects, so a section is swapped rather than
        // edited.
        change?.Invoke(seed);
        return JsonSerializer.Serialize(seed);
    }

    private static object Script(string lang, string story, string ch, string ep, string title, string content, bool test = false) =>
        new { lang, story, character = ch, episode = ep, title, content, test };

    /// <summary>
    /// The story flag becomes the text "true" or "false" and the price is text too, while order and
    /// test stay a JSON number and boolean.
    /// </summary>
    private static object Item(string ch, string category, string item, string price, bool story, int order, bool test = false) =>
        new { ch, category, item, price, isStory = story ? "true" : "false", order, test };
}

/// <summary>A real server on a free loopback port with its own data and content folders.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Private because both clients need the addresses of a server that is already running;
    /// StartAsync is the way in. A relative name such as getuser.php replaces whatever follows the
    /// last slash of the base address.
    /// </summary>
    private TestServer(string folder, RunningServer server, ManualClock clock, ServerSettings settings)
    {
        Folder = folder;
        Server = server;
        Clock = clock;
        Settings = settings;
        Http = new HttpClient { BaseAddress = new Uri(server.ApiBaseUrl) };
        Root = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    public string Folder { get; }
    public RunningServer Server { get; }
    public ManualClock Clock { get; }
    public ServerSettings Settings { get; }
    public HttpClient Http { get; }
    public HttpClient Root { get; }
    /// <summary>
    /// Reaches the running server's data without HTTP; use it before the server is disposed.
    /// </summary>
    public IGameStore Store => Server.Store;

    /// <summary>
    /// The order matters: the seed is on disk before prepareContent, which may therefore overwrite
    /// it, and configure comes after the defaults, so it can change each of them. The Clock handed
    /// back is the one made here, so a configure that sets another clock leaves Advance without
    /// effect on the server.
    /// </summary>
    public static async Task<TestServer> StartAsync(string? seedJson = null, Action<ServerSettings>? configure = null, Action<string>? prepareContent = null)
    {
        // The system adds a unique suffix, so servers started side by side do not share files.
        var folder = Directory.CreateTempSubdirectory("briarhall-server-").FullName;
        var content = Path.Combine(folder, "content");
        // Creates the content folder as well, being its parent. The data folder is merely named in
        // the settings, not created here.
        Directory.CreateDirectory(Path.Combine(content, "seed"));
        await File.WriteAllTextAsync(Path.Combine(content, "seed", "seed.json"), seedJson ?? TestSeed.Json(), Encoding.UTF8);
        prepareContent?.Invoke(content);
        var clock = new ManualClock();
        var settings = new ServerSettings
        {
            DataFolder = Path.Combine(folder, "data"),
            ContentFolder = content,
            Clock = clock,
            Quiet = true,
        };
        configure?.Invoke(settings);
        var server = await GameServer.StartAsync(settings);
        return new TestServer(folder, server, clock, settings);
    }

    /// <summary>A query with every value percent-encoded, as the client sends it.</summary>
    public static string Q(params (string Name, string Value)[] pairs) =>
        string.Join("&", pairs.Select(p => p.Name + "=" + Uri.EscapeDataString(p.Value)));

    /// <summary>
    /// The query is appended as it stands, so its values must already be encoded, for example by Q.
    /// The status code is not checked: an error answer comes back as its body text.
    /// </summary>
    public async Task<string> Get(string script, string query = "")
    {
        using var response = await Http.GetAsync(script + (query.Length > 0 ? "?" + query : ""));
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Takes raw values, unlike Get: FormUrlEncodedContent does the encoding.
    /// </summary>
    public async Task<string> Post(string script, params (string Name, string Value)[] form)
    {
        using var body = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await Http.PostAsync(script, body);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Each account starts with 30 coins, the number later balance checks count from: after
    /// spending 12, a test expects 18.
    /// </summary>
    public Task<string> SignUp(string uid, string first = "최", string last = "도리") =>
        Post("signup.php", ("uid", uid), ("service", "briarhall"), ("coin", "30"), ("first_name", first), ("last_name", last),
            ("home_name", "홈"), ("group_name", "룹"), ("version", "1.0.0_b"));

    /// <summary>
    /// Throws FormatException when the answer is a word such as "fail" instead of a number, so a
    /// test that expects a refusal must read the raw text with Get.
    /// </summary>
    public async Task<int> Coins(string uid) =>
        int.Parse((await Get("getuser.php", "mode=getCoinInfo&uid=" + Uri.EscapeDataString(uid) + "&service=briarhall")).Trim(), System.Globalization.CultureInfo.InvariantCulture);

    public Task<string> Spend(string uid, string coin) =>
        Post("update_coin.php", ("mode", "consume_coin"), ("uid", uid), ("service", "briarhall"), ("coin", coin));

    /// <summary>
    /// The server stops before its folder is deleted, because files it still holds open could block
    /// the delete.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        Root.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// <summary>Reads a row document the way the client does: row objects by member name, values as text.</summary>
internal static class Rows
{
    /// <summary>
    /// Text values lose their quotes and others keep their raw JSON, so 2 gives "2" and null gives
    /// "null". A missing member or a name repeated within a row throws. ToList copies everything
    /// out before the document is disposed.
    /// </summary>
    public static List<Dictionary<string, string>> Of(string body, string member = "data")
    {
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.GetProperty(member).EnumerateArray()
            .Select(row => row.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()))
            .ToList();
    }

    /// <summary>
    /// For documents whose data is a plain array of texts rather than of row objects; a number in
    /// it throws.
    /// </summary>
    public static List<string> Texts(string body)
    {
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.GetProperty("data").EnumerateArray().Select(e => e.GetString()!).ToList();
    }
}

/// <summary>The two stores the storage tests run against.</summary>
internal static class Stores
{
    /// <summary>
    /// The kinds are const because attribute arguments such as InlineData need compile-time
    /// constants.
    /// </summary>
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "BRIARHALL_TEST_POSTGRES";

    /// <summary>
    /// A variable that is set but empty counts as not set.
    /// </summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

    /// <summary>
    /// Any kind other than Sqlite opens PostgreSQL. The store is initialised before it is returned,
    /// and refundAfter falls back to five minutes.
    /// </summary>
    public static async Task<TestStore> OpenAsync(string kind, ManualClock? clock = null, TimeSpan? refundAfter = null)
    {
        clock ??= new ManualClock();
        var window = refundAfter ?? TimeSpan.FromMinutes(5);
        if (kind == Sqlite)
        {
            var folder = Directory.CreateTempSubdirectory("briarhall-store-").FullName;
            var store = new SqliteGameStore(Path.Combine(folder, "test.db"), clock, window);
            await store.InitializeAsync();
            // The store closes before its folder goes. Unlike in TestServer, a failed delete is
            // not swallowed and surfaces from DisposeAsync.
            return new TestStore(store, clock, "Data Source=" + store.Path, async () =>
            {
                await store.DisposeAsync();
                Directory.Delete(folder, recursive: true);
            });
        }

        var (cs, drop) = await NewPostgresSchemaAsync();
        var pg = new PostgresGameStore(cs, clock, window);
        await pg.InitializeAsync();
        return new TestStore(pg, clock, cs, async () =>
        {
            await pg.DisposeAsync();
            await drop();
        });
    }

    /// <summary>A fresh schema of the test database, so tests running side by side never see each other's rows.</summary>
    public static async Task<(string ConnectionString, Func<Task> Drop)> NewPostgresSchemaAsync()
    {
        var baseCs = PostgresConnection ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        // A letter first and then 32 hex digits make a valid name without quotes, 34 characters
        // long and within PostgreSQL's limit of 63. It is put into the SQL text because an
        // identifier cannot be a parameter.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(baseCs))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }

        // With the search path set, table names without a schema resolve to the new one, so the
        // store needs no knowledge of it.
        var cs = new NpgsqlConnectionStringBuilder(baseCs) { SearchPath = schema }.ToString();
        return (cs, async () =>
        {
            // Each schema has its own connection string and so its own pool, whose idle
            // connections would otherwise linger on the test server. This clears the pools of the
            // whole process; tests running alongside simply open new connections.
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(baseCs);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        });
    }
}

/// <summary>
/// Dispose it once: the delegate runs on each call, and a second run would try to remove a folder
/// or schema that is already gone.
/// </summary>
internal sealed class TestStore(SqlGameStore store, ManualClock clock, string connection, Func<Task> dispose) : IAsyncDisposable
{
    public SqlGameStore Store { get; } = store;
    public ManualClock Clock { get; } = clock;

    public bool IsSqlite => Store is SqliteGameStore;

    /// <summary>A connection of the test's own to the store's database, beside the store's.</summary>
    public async Task<System.Data.Common.DbConnection> OpenAsync()
    {
        // The caller owns this connection and should close it before the TestStore is disposed, as
        // disposal removes the database under it.
        System.Data.Common.DbConnection c = IsSqlite ? new Microsoft.Data.Sqlite.SqliteConnection(connection) : new NpgsqlConnection(connection);
        await c.OpenAsync();
        return c;
    }

    public ValueTask DisposeAsync() => new(dispose());
}

/// <summary>A theory row for the PostgreSQL store, skipped with the reason when no test server is configured.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresDataAttribute : Xunit.Sdk.DataAttribute
{
    /// <summary>
    /// Skip set here affects the rows of this attribute alone, so an InlineData row for SQLite on
    /// the same method still runs.
    /// </summary>
    public PostgresDataAttribute()
    {
        if (Stores.PostgresConnection is null)
        {
            Skip = Stores.PostgresVariable + " is not set: PostgreSQL store tests skipped (set it to a connection string of a test database)";
        }
    }

    /// <summary>
    /// Yields one row with one value, so the test method must take a single string parameter, the
    /// kind.
    /// </summary>
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[Stores.Postgres]];
}

/// <summary>A fact that needs the PostgreSQL test server.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Stores.PostgresConnection is null)
        {
            Skip = Stores.PostgresVariable + " is not set: PostgreSQL test skipped";
        }
    }
}

/// <summary>Keeps every log line the server writes.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, since a server may log from several threads at once.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> lines = new();

    /// <summary>
    /// A live view: lines logged later appear in it too, while each enumeration works on a
    /// snapshot.
    /// </summary>
    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    /// <summary>
    /// Keeps the lines, so they can still be read after the server has shut down.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Stores the formatted message followed by the full exception text, so a search for a
        /// secret covers stack traces as well. Level and category are dropped.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
