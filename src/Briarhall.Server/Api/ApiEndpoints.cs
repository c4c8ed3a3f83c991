using Briarhall.Server.Storage;

namespace Briarhall.Server.Api;

/// <summary>The server scripts under the API base URL, one class per script.</summary>
internal static class ApiEndpoints
{
    public static readonly string[] Methods = [HttpMethods.Get, HttpMethods.Post];

    public static void Map(WebApplication app)
    {
        var root = GameServer.ApiPath.TrimEnd('/');

        // Balances and saves change with every call: no cache between the game and the server may keep an answer.
        app.Use((http, next) =>
        {
            if (http.Request.Path.StartsWithSegments(root, StringComparison.OrdinalIgnoreCase))
            {
                http.Response.Headers.CacheControl = "no-store";
            }

            return next(http);
        });

        var api = app.MapGroup(root);

        // The boot's connectivity check: any answer without an error status counts as reachable.
        api.MapMethods("/", [HttpMethods.Get, HttpMethods.Post, HttpMethods.Head], () => Answer.Ok);

        GetConfigPhp.Map(api);
        GetScriptPhp.Map(api);
        GetScriptTestPhp.Map(api);
        GetPreviewPhp.Map(api);
        GetUserPhp.Map(api);
        SignupPhp.Map(api);
        UpdateCoinPhp.Map(api);
        SetProceedPhp.Map(api);
        UpdateProceedPhp.Map(api);
        GetMymaidPhp.Map(api);

        // Any other script.
        api.MapMethods("/{**rest}", Methods, () => Answer.Fail);
    }

    /// <summary>True when the call names an account on the admin list.</summary>
    public static async Task<bool> IsAdminAsync(ApiRequest r, IGameStore store) =>
        Check.Uid(r["uid"]) is { } uid && await store.IsListedAsync(AccountList.Admins, uid);
}
