using Briarhall.Server.Hosting;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>get_config.php: the asset base URL, as the server's settings give it.</summary>
internal static class GetConfigPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.GetConfig, ApiEndpoints.Methods, Config);

    private static IResult Config(ServerState state) =>
        Answer.Document("config", [new Dictionary<string, string> { ["asset_url"] = state.AssetBaseUrl }]);
}
