using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>get_script.php: an episode's script, Korean (mode empty) or Japanese ("get_jp").</summary>
internal static class GetScriptPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.GetScript, ApiEndpoints.Methods, HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IGameStore store)
    {
        if (await ApiRequest.ReadAsync(http) is not { } r)
        {
            return Answer.Fail;
        }

        return r.Mode switch
        {
            "" => await ScriptAsync(r, store, Lang.Ko, includeTest: false),
            ServerModes.ScriptJp => await ScriptAsync(r, store, Lang.Jp, includeTest: false),
            _ => Answer.Fail,
        };
    }

    /// <summary>
    /// The script of (story, episode) and, when the call names it as "ch", the character whose
    /// route or side story it is; without "ch", the lowest character number.
    /// </summary>
    public static async Task<IResult> ScriptAsync(ApiRequest r, IGameStore store, string lang, bool includeTest)
    {
        var story = Check.Word(r["story"], 32);
        var episode = Check.Number(r["episode"], 0, Check.MaxEpisode);
        var chText = r["ch"];
        var ch = string.IsNullOrEmpty(chText) ? null : Check.Number(chText, 0, Check.MaxCharacter);
        if (story is null || episode is null || (!string.IsNullOrEmpty(chText) && ch is null))
        {
            return Answer.Fail;
        }

        var script = await store.FindScriptAsync(lang, story, episode.Value, ch, includeTest);
        if (script is null)
        {
            return Answer.Fail;
        }

        return Answer.Rows([new Dictionary<string, string>
        {
            ["story"] = script.Story,
            ["character"] = Answer.Digits(script.Character),
            ["episode"] = Answer.Digits(script.Episode),
            ["title"] = script.Title,
            ["content"] = script.Content,
        }]);
    }
}
