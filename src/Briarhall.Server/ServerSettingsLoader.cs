/*
 * Builds the server's settings object in two passes over the same arguments. Load first reads only
 * the environment and the command line, to learn which settings file to use, then builds the full
 * configuration with that file underneath them and binds its "Server" section. Blank optional
 * values are then turned into null and folders into full paths, and WithPassword adds the password
 * when a PostgreSQL connection is configured. A named settings file that is missing, or a password
 * file that cannot be read, ends the load with an ArgumentException.
 */
using Npgsql;

namespace Briarhall.Server;

/// <summary>
/// Reads the standalone server's settings: appsettings.json (or the file --settings names), then
/// environment variables prefixed "BRIARHALL_" ("BRIARHALL_Server__StartingCoins=99"), then the
/// command line, each overriding the one before.
/// </summary>
internal static class ServerSettingsLoader
{
    /// <summary>
    /// The prefix is cut off and "__" becomes ":", so BRIARHALL_Server__StartingCoins sets the key
    /// Server:StartingCoins.
    /// </summary>
    public const string EnvironmentPrefix = "BRIARHALL_";

    /// <summary>
    /// The defaults quoted here are plain text: changing one in code does not change it here, and a
    /// new entry in Switches needs its own line.
    /// </summary>
    public const string Usage = """
        usage: Briarhall.Server [options]            the game server and the asset host
               Briarhall.Server admin COMMAND ...    the operator's commands ("admin help" lists them)
          --urls URLS                   addresses to listen on, ";" between them (default http://127.0.0.1:8640)
          --data DIR                    folder of the SQLite file briarhall.db (default: data)
          --content DIR                 the content builder's output (default: out/content)
          --postgres CONNECTION         a PostgreSQL connection string, used instead of SQLite; keep its
                                        password out of it (and out of the process list): see below
          --postgres-password-file FILE the PostgreSQL password, read from this file's first line
          --public-base-url URL         scheme, host and port players reach this server by
          --starting-coins N            a new account's coins (default 30)
          --starting-slots N            a new account's save slots (default 3)
          --spend-refund-after TIME     a spend no paid record used is given back after this (default 00:05:00)
          --metrics URL                 serve /metrics (Prometheus text) on this address of its own, such as
                                        http://127.0.0.1:9640 (off by default; keep it on loopback)
          --trusted-proxy ADDRESS       believe X-Forwarded-For and X-Forwarded-Proto from this reverse proxy
                                        (more: Server:TrustedProxies in the settings file)
          --quiet                       log warnings and errors only
          --log-json                    log lines as JSON objects
          --settings FILE               read the settings from FILE instead of appsettings.json
          --help                        print this text and start nothing
        Every setting of the section "Server" of the settings file can also be given as an environment
        variable, BRIARHALL_Server__NAME (BRIARHALL_Server__StartingCoins=99), or on the command line as
        --Server:NAME=VALUE. The PostgreSQL password can come from BRIARHALL_Server__PostgresPassword,
        from --postgres-password-file, or as PostgreSQL's own PGPASSWORD or ~/.pgpass.
        """;

    /// <summary>
    /// "--trusted-proxy" writes entry 0 of a list, so it replaces the settings file's first proxy
    /// and leaves the rest: A, B in the file and C here give C, B. "SettingsFile" sits outside
    /// "Server", so it is never bound to the settings.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--urls"] = "Server:Urls",
        ["--data"] = "Server:DataFolder",
        ["--content"] = "Server:ContentFolder",
        ["--postgres"] = "Server:PostgresConnection",
        ["--public-base-url"] = "Server:PublicBaseUrl",
        ["--starting-coins"] = "Server:StartingCoins",
        ["--starting-slots"] = "Server:StartingSlots",
        ["--spend-refund-after"] = "Server:SpendRefundAfter",
        ["--quiet"] = "Server:Quiet",
        ["--log-json"] = "Server:LogJson",
        ["--metrics"] = "Server:MetricsUrl",
        ["--trusted-proxy"] = "Server:TrustedProxies:0",
        ["--postgres-password-file"] = "Server:PostgresPasswordFile",
        ["--settings"] = "SettingsFile",
    };

    public static ServerSettings Load(string[] args)
    {
        // A bare "--quiet" means "--quiet true"; the same for "--log-json".
        var normalised = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            normalised.Add(args[i]);
            // The command-line parser takes the next argument as a switch's value, so "--quiet
            // --urls X" would otherwise read "--urls" as the value of "--quiet". Here it becomes
            // "--quiet true --urls X", while "--quiet false" stays as given.
            if (args[i] is "--quiet" or "--log-json" && (i + 1 == args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                normalised.Add("true");
            }
        }

        var commandLine = new ConfigurationBuilder().AddEnvironmentVariables(EnvironmentPrefix).AddCommandLine(normalised.ToArray(), Switches).Build();
        var named = commandLine["SettingsFile"];
        // The default file is looked for beside the program, a named one against the working
        // directory.
        var file = named ?? Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        // The file is added as optional below, so without this check a mistyped name would be
        // ignored silently; only the default file may be absent.
        if (named is not null && !File.Exists(Path.GetFullPath(named)))
        {
            throw new ArgumentException("the settings file does not exist: " + Path.GetFullPath(named));
        }

        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.GetFullPath(file), optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(normalised.ToArray(), Switches)
            .Build();
        // Set before Bind, which overwrites only what the configuration has a value for, so these
        // two act as defaults.
        var settings = new ServerSettings { Urls = "http://127.0.0.1:8640", HandleShutdownSignals = true };
        config.GetSection("Server").Bind(settings);
        // A blank counts as not given, so an empty value from a later source switches off a
        // connection set in the file.
        if (string.IsNullOrWhiteSpace(settings.PostgresConnection))
        {
            settings.PostgresConnection = null;
        }
        else
        {
            settings.PostgresConnection = WithPassword(settings.PostgresConnection, config.GetSection("Server"));
        }

        if (string.IsNullOrWhiteSpace(settings.MetricsUrl))
        {
            settings.MetricsUrl = null;
        }

        if (string.IsNullOrWhiteSpace(settings.PublicBaseUrl))
        {
            settings.PublicBaseUrl = null;
        }

        // Folders named on the command line or in the settings file are the caller's: relative ones
        // resolve against the working directory the server was started in, once, here.
        settings.DataFolder = Path.GetFullPath(settings.DataFolder);
        settings.ContentFolder = Path.GetFullPath(settings.ContentFolder);
        return settings;
    }

    // The password is put into the connection string here, in memory, from the environment or a
    // file: a password on the command line is readable in the process list by every user.
    private static string WithPassword(string connection, IConfigurationSection server)
    {
        var password = server["PostgresPassword"];
        // A named file wins over PostgresPassword, even when the file turns out to be empty.
        if (server["PostgresPasswordFile"] is { Length: > 0 } file)
        {
            try
            {
                // Only the first line is read, without its line break, so a newline at the end of
                // the file does not become part of the password.
                password = File.ReadLines(Path.GetFullPath(file)).FirstOrDefault() ?? "";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ArgumentException("the PostgreSQL password file cannot be read: " + e.Message, e);
            }
        }

        // The connection string goes back untouched, so a password already in it, or Npgsql's own
        // PGPASSWORD or passfile lookup, still applies.
        if (string.IsNullOrEmpty(password))
        {
            return connection;
        }

        // The builder replaces any password already in the string and quotes characters such as
        // ";", which plain concatenation would let split the value.
        return new NpgsqlConnectionStringBuilder(connection) { Password = password }.ConnectionString;
    }
}
