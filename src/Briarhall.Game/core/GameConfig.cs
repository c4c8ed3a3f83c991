using System.Text.Json;

namespace Briarhall.Game.Core;

/// <summary>
/// The client's settings: where the game server and the asset host are. One settings file
/// ("client.json" in the data folder, all keys optional) with command-line overrides; the defaults
/// suit the embedded local game, which the play command points at its own server.
/// </summary>
public sealed class GameConfig
{
    public const string ApiPath = "/game/briarhall/_API/";
    public const string AssetPath = "/moonletter/admin/briarhall/";
    public const string BannerPath = "/moonletter/admin/plumgate/banner/";

    /// <summary>The API host (scheme, host and port, no path).</summary>
    public string ApiHost { get; set; } = "http://127.0.0.1:8640";

    /// <summary>The asset host used when the server gives no asset base URL.</summary>
    public string AssetHost { get; set; } = "http://127.0.0.1:8640";

    /// <summary>A font file or family for the window's text; empty picks the system's CJK font.</summary>
    public string Font { get; set; } = "";

    /// <summary>The banner advertisement's unit id (empty: no banner).</summary>
    public string AdUnitId { get; set; } = "";

    /// <summary>Partner apps offered for free coins, as "reward id=address" pairs.</summary>
    public Dictionary<string, string> PartnerApps { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The API base URL: ends with "/".</summary>
    public string ApiBaseUrl => ApiHost.TrimEnd('/') + ApiPath;

    /// <summary>The default asset base URL: plain HTTP on the asset host, ends with "/".</summary>
    public string DefaultAssetBaseUrl => AssetHost.TrimEnd('/') + AssetPath;

    /// <summary>The folder of the home-screen banners on the asset host.</summary>
    public string BannerBaseUrl => AssetHost.TrimEnd('/') + BannerPath;

    /// <summary>The settings in force for this launch.</summary>
    public static GameConfig Current { get; set; } = new();

    /// <summary>Reads "client.json" from a folder if it is there; a damaged file leaves the defaults.</summary>
    public static GameConfig Load(string folder, Action<string> log)
    {
        var path = Path.Combine(folder, "client.json");
        if (!File.Exists(path))
        {
            return new GameConfig();
        }

        try
        {
            return JsonSerializer.Deserialize<GameConfig>(File.ReadAllText(path), new JsonSerializerOptions { PropertyNameCaseInsensitive = true }) ?? new GameConfig();
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            log("client.json unreadable, using defaults: " + e.Message);
            return new GameConfig();
        }
    }

    /// <summary>Applies "--api-host URL", "--asset-host URL" and "--font NAME" from the command line.</summary>
    public void ApplyArguments(IReadOnlyList<string> args)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            switch (args[i])
            {
                case "--api-host":
                    ApiHost = args[++i];
                    break;
                case "--asset-host":
                    AssetHost = args[++i];
                    break;
                case "--font":
                    Font = args[++i];
                    break;
            }
        }
    }
}
