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

    /// <summary>Keep the system's input method in the window instead of the fields' own Hangul and kana composer.</summary>
    public bool SystemInputMethod { get; set; }

    /// <summary>The banner client's app id.</summary>
    public string AdAppId { get; set; } = "briarhall-desktop";

    /// <summary>The banner's unit id: names the house advertisement on the asset host (empty: no banner).</summary>
    public string AdUnitId { get; set; } = "bottom";

    /// <summary>
    /// The partner apps offered for free coins, in the order of the shop's entries (seven; the
    /// seventh entry is kept hidden). An id is the app id the desktop knows the app by.
    /// </summary>
    public List<PartnerApp> PartnerApps { get; set; } = DefaultPartners();

    /// <summary>The partner entry whose reward button stays usable after it was claimed.</summary>
    public string ExemptPartnerApp { get; set; } = "com.plumgate.moonletter";

    /// <summary>The link the link reward opens.</summary>
    public string LinkRewardUrl { get; set; } = "https://plumgate.example/briarhall";

    /// <summary>The API base URL: ends with "/".</summary>
    public string ApiBaseUrl => ApiHost.TrimEnd('/') + ApiPath;

    /// <summary>The push service on the game server: ends with "/".</summary>
    public string PushServiceUrl => ApiHost.TrimEnd('/') + "/push/v1/";

    /// <summary>The default asset base URL: plain HTTP on the asset host, ends with "/".</summary>
    public string DefaultAssetBaseUrl => AssetHost.TrimEnd('/') + AssetPath;

    /// <summary>The folder of the home-screen banners on the asset host.</summary>
    public string BannerBaseUrl => AssetHost.TrimEnd('/') + BannerPath;

    /// <summary>The settings in force for the current game.</summary>
    public static GameConfig Current { get => GameState.Of<Values>().Config; set => GameState.Of<Values>().Config = value; }

    /// <summary>Makes these the settings of a game before it starts.</summary>
    public void Use(Briarhall.Platform.Engine.GameHost host) => GameState.Of<Values>(host).Config = this;

    private static List<PartnerApp> DefaultPartners() =>
    [
        new("com.plumgate.moonletter", "달빛 편지"),
        new("com.plumgate.rosequill", "장미 깃펜"),
        new("com.plumgate.ivyhouse", "담쟁이 하우스"),
        new("com.plumgate.teatime", "티타임 일기"),
        new("com.plumgate.starlit", "별빛 정원"),
        new("com.plumgate.lantern", "등불 산책"),
        new("com.plumgate.willow", "버드나무 아래"),
    ];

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

    /// <summary>Applies "--api-host URL", "--asset-host URL", "--font NAME" and "--system-ime" from the command line.</summary>
    public void ApplyArguments(IReadOnlyList<string> args)
    {
        SystemInputMethod |= args.Contains("--system-ime");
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

    private sealed class Values
    {
        public GameConfig Config { get; set; } = new();
    }
}

/// <summary>One partner app: its app id, the name the shop shows, and its store page.</summary>
public sealed record PartnerApp(string Id, string Name, string Store = "")
{
    /// <summary>The store page; by default the maker's page of the app.</summary>
    public string StoreUrl => Store.Length > 0 ? Store : "https://plumgate.example/store/" + Id;
}
