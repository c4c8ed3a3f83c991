using Briarhall.Server.Api;
using Briarhall.Server.Storage;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace Briarhall.Server.Assets;

/// <summary>
/// Serves the built content tree and the home-screen banners as static files. The file providers
/// keep every request inside their folder; dot files are never served.
/// </summary>
internal static class AssetHost
{
    private const string TestFolder = "assets_test/";

    private static readonly string AssetRoot = GameServer.AssetPath.TrimEnd('/');

    public static void Map(WebApplication app, ServerSettings settings)
    {
        app.Use(async (http, next) =>
        {
            await GateTestAssetsAsync(http);
            await next(http);
        });

        app.UseStaticFiles(Options(AssetRoot, Path.Combine(settings.ContentFolder, "host")));
        app.UseStaticFiles(Options(GameServer.BannerPath.TrimEnd('/'), Path.Combine(settings.ContentFolder, "banner")));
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

        http.Request.Path = AssetRoot + "/assets/" + (sub.Length > TestFolder.Length ? sub[TestFolder.Length..] : "");
    }

    private static StaticFileOptions Options(string requestPath, string folder)
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".json"] = "application/json; charset=utf-8";
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        return new StaticFileOptions
        {
            RequestPath = requestPath,
            FileProvider = new FolderFileProvider(Path.GetFullPath(folder)),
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
