/*
 * Replaces one saved story of an account: the mode gives the language, SavedStoryForm reads the
 * record and checks that the slot is owned, and the store does the update.
 */
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>update_proceed.php: replacing the saved story in a filled slot.</summary>
internal static class UpdateProceedPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.UpdateProceed, ApiEndpoints.Methods, HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IGameStore store, ServerSettings settings)
    {
        if (await ApiRequest.ReadAsync(http) is not { } r || Check.Key(r, settings) is not { } key)
        {
            return Answer.Fail;
        }

        var lang = r.Mode switch
        {
            ServerModes.Update => Lang.Ko,
            ServerModes.UpdateJp => Lang.Jp,
            _ => null,
        };
        // An unknown mode left lang null and stops here first, before the form is parsed or the
        // store is asked for the slot count.
        if (lang is null || SavedStoryForm.Read(r) is not { } save || await store.GetSlotCountAsync(key) is not { } owned || !SavedStoryForm.IsOwned(save.Slot, owned))
        {
            return Answer.Fail;
        }

        return await store.UpdateSaveAsync(key, lang, save) ? Answer.Ok : Answer.Fail;
    }
}
