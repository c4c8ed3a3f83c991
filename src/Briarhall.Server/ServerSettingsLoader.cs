using Microsoft.Extensions.Configuration;

namespace Briarhall.Server;

/// <summary>Reads the standalone server's settings: appsettings.json, then the command line.</summary>
internal static class ServerSettingsLoader
{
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
        ["--settings"] = "SettingsFile",
    };

    public static ServerSettings Load(string[] args)
    {
        // A bare "--quiet" means "--quiet true"; the same for "--log-json".
        var normalised = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            normalised.Add(args[i]);
            if (args[i] is "--quiet" or "--log-json" && (i + 1 == args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                normalised.Add("true");
            }
        }

        var commandLine = new ConfigurationBuilder().AddCommandLine(normalised.ToArray(), Switches).Build();
        var file = commandLine["SettingsFile"] ?? Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.GetFullPath(file), optional: true)
            .AddCommandLine(normalised.ToArray(), Switches)
            .Build();
        var settings = new ServerSettings { Urls = "http://127.0.0.1:8640", HandleShutdownSignals = true };
        config.GetSection("Server").Bind(settings);
        if (string.IsNullOrWhiteSpace(settings.PostgresConnection))
        {
            settings.PostgresConnection = null;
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
}
