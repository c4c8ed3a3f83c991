using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>
/// get_script_test.php: the blocked and admin list checks, the notices, the news and the admin
/// test script.
/// </summary>
internal static class GetScriptTestPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.GetScriptTest, ApiEndpoints.Methods, HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IGameStore store)
    {
        if (await ApiRequest.ReadAsync(http) is not { } r)
        {
            return Answer.Fail;
        }

        return r.Mode switch
        {
            ServerModes.BlockedList => await ListCheckAsync(r, store, AccountList.Blocked),
            ServerModes.AdminList => await ListCheckAsync(r, store, AccountList.Admins),
            ServerModes.Notice or ServerModes.NoticeIos => await NoticeAsync(r.Mode, store),
            ServerModes.NoticeJp => await NoticeAsync(r.Mode, store, fallback: ServerModes.Notice),
            ServerModes.News => await NewsAsync(store),
            "" => await GetScriptPhp.ScriptAsync(r, store, Lang.Ko, includeTest: await ApiEndpoints.IsAdminAsync(r, store)),
            _ => Answer.Fail,
        };
    }

    /// <summary>
    /// The list never goes out whole: the answer holds the caller's own id when it is listed and
    /// is empty otherwise. The client looks for its own id among the lines, as it would in the whole list.
    /// </summary>
    private static async Task<IResult> ListCheckAsync(ApiRequest r, IGameStore store, string list)
    {
        var uid = Check.Uid(r["uid"]);
        var content = uid is not null && await store.IsListedAsync(list, uid) ? uid : "";
        return Answer.Rows([new Dictionary<string, string> { ["content"] = content }]);
    }

    private static async Task<IResult> NoticeAsync(string mode, IGameStore store, string? fallback = null)
    {
        var text = await store.GetNoticeAsync(mode);
        if (string.IsNullOrEmpty(text) && fallback is not null)
        {
            text = await store.GetNoticeAsync(fallback);
        }

        return Answer.Rows([new Dictionary<string, string> { ["content"] = text ?? "" }]);
    }

    private static async Task<IResult> NewsAsync(IGameStore store)
    {
        var news = await store.GetNewsAsync();
        if (news.Count == 0)
        {
            return Answer.Text(ServerWords.NoNews);
        }

        return Answer.Rows(news.Select(n => new Dictionary<string, string>
        {
            ["note"] = n.Banner,
            ["content"] = n.Link,
            ["title"] = n.Title,
        }));
    }
}
