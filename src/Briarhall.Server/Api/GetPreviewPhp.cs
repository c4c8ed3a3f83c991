/*
 * Answers one request with an episode's title and preview text: HandleAsync takes the language
 * from the mode, checks the form values, looks the preview up in the store and returns it as a
 * single row.
 */
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>get_preview.php: the next episode's title and preview text, Korean (mode empty) or Japanese ("jp").</summary>
internal static class GetPreviewPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.GetPreview, ApiEndpoints.Methods, HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IGameStore store)
    {
        if (await ApiRequest.ReadAsync(http) is not { } r)
        {
            return Answer.Fail;
        }

        var lang = r.Mode switch
        {
            "" => Lang.Ko,
            ServerModes.PreviewJp => Lang.Jp,
            _ => null,
        };
        var story = Check.Word(r["story"], 32);
        var episode = Check.Number(r["episode"], 0, Check.MaxEpisode);
        var chText = r["ch"];
        var ch = string.IsNullOrEmpty(chText) ? null : Check.Number(chText, 0, Check.MaxCharacter);
        // A missing or empty "ch" and a refused one both leave ch null, so chText is looked at
        // again to tell them apart: the first goes on to the store with no character given, the
        // second fails here.
        if (lang is null || story is null || episode is null || (!string.IsNullOrEmpty(chText) && ch is null))
        {
            return Answer.Fail;
        }

        // No next episode: the client keeps the finished one on screen.
        var preview = await store.FindPreviewAsync(lang, story, episode.Value, ch, await ApiEndpoints.IsAdminAsync(r, store));
        if (preview is null)
        {
            return Answer.Fail;
        }

        return Answer.Rows([new Dictionary<string, string>
        {
            ["title"] = preview.Title,
            ["preview"] = preview.Preview,
            ["character"] = Answer.Digits(preview.Character),
            ["story"] = preview.Story,
            ["episode"] = Answer.Digits(preview.Episode),
        }]);
    }
}
