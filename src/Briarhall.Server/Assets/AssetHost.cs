using Briarhall.Server.Api;
using Briarhall.Server.Storage;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace Briarhall.Server.Assets;

/// <summary>
/// Serves the built content tree and the home-screen banners as static files. The content trees
/// keep every request inside the folder it names; dot files and folders are never served; the
/// test folder falls back on the live one for every file it has none of its own.
/// </summary>
internal static class AssetHost
{
    private const string TestFolder = "assets_test/";
    private const string LiveFolder = "assets";

    private static readonly string AssetRoot = GameServer.AssetPath.TrimEnd('/');

    public static void Map(WebApplication app, ServerSettings settings)
    {
        app.Use(async (http, next) =>
        {
            await GateTestAssetsAsync(http);
            await next(http);
        });

        var fallbacks = new Dictionary<string, string>(StringComparer.Ordinal) { [TestFolder.TrimEnd('/')] = LiveFolder };
        app.UseStaticFiles(Options(AssetRoot, new ContentTree(Path.Combine(settings.ContentFolder, "host"), treePerFolder: true, fallbacks)));
        app.UseStaticFiles(Options(GameServer.BannerPath.TrimEnd('/'), new ContentTree(Path.Combine(settings.ContentFolder, "banner"), treePerFolder: false)));
    }

    /// <summary>
    /// The test folder holds unreleased content, so it goes only to an admin account, which names
    /// itself by "uid" in the query. Anyone else asking for a test path gets the live file of the
    /// same name, or nothing when there is none.
    /// </summary>
    private static async Task GateTestAssetsAsync(HttpContext http)
    {
        // Judge the path as the file provider will read it: leading separators dropped, and letter
        // case ignored, since some file systems ignore it.
        if (!http.Request.Path.StartsWithSegments(AssetRoot, StringComparison.OrdinalIgnoreCase, out var rest))
        {
            return;
        }

        // A path the content tree will refuse anyway needs no judging.
        if (ContentTree.Segments(rest.Value) is null)
        {
            return;
        }

        var sub = (rest.Value ?? "").TrimStart('/', '\\');
        if (!sub.StartsWith(TestFolder, StringComparison.OrdinalIgnoreCase) && !sub.Equals(TestFolder.TrimEnd('/'), StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        var store = http.RequestServices.GetRequiredService<IGameStore>();
        if (Check.Uid(http.Request.Query["uid"]) is { } uid && await store.IsListedAsync(AccountList.Admins, uid))
        {
            http.Items[ApiRequest.UidItem] = uid;
            return;
        }

        http.Request.Path = AssetRoot + "/" + LiveFolder + "/" + (sub.Length > TestFolder.Length ? sub[TestFolder.Length..] : "");
    }

    private static StaticFileOptions Options(string requestPath, ContentTree tree)
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".json"] = "application/json; charset=utf-8";
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        return new StaticFileOptions
        {
            RequestPath = requestPath,
            FileProvider = tree,
            ContentTypeProvider = types,
            // Asset bundles have no extension.
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = ctx =>
            {
                var headers = ctx.Context.Response.Headers;
                headers[HeaderNames.CacheControl] = "public, max-age=3600";
                headers[HeaderNames.XContentTypeOptions] = "nosniff";
            },
        };
    }
}
