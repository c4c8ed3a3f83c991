/*
 * Answers one script's requests, choosing the gallery or saved-story operation by the request's
 * mode. HandleAsync goes on only with a readable request and a valid account key, and the handlers
 * then check their own fields before calling the store. The paired modes share a handler and
 * differ only in the Lang value passed on, which is part of every save lookup. No state is kept
 * here between requests. Refusals come back as Answer.Fail, while "nothing saved" has answers of
 * its own.
 */
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>set_proceed.php: gallery unlocks, and listing, probing, inserting and reading saved stories.</summary>
internal static class SetProceedPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.SetProceed, ApiEndpoints.Methods, HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IGameStore store, ServerSettings settings)
    {
        if (await ApiRequest.ReadAsync(http) is not { } r || Check.Key(r, settings) is not { } key)
        {
            return Answer.Fail;
        }

        // An unknown mode ends in Answer.Fail, as does a slot count the store returns as null.
        return r.Mode switch
        {
            ServerModes.SeenIllustration => await GalleryAsync(key, store, GalleryKind.Illustration, r["illustration"]),
            ServerModes.SeenPreview => await GalleryAsync(key, store, GalleryKind.Preview, r["preview"]),
            ServerModes.SlotProbe => await ProbeAsync(r, key, store, Lang.Ko),
            ServerModes.SlotProbeJp => await ProbeAsync(r, key, store, Lang.Jp),
            ServerModes.Insert => await InsertAsync(r, key, store, Lang.Ko),
            ServerModes.InsertJp => await InsertAsync(r, key, store, Lang.Jp),
            ServerModes.SlotList => await ListAsync(key, store, Lang.Ko),
            ServerModes.SlotListJp => await ListAsync(key, store, Lang.Jp),
            ServerModes.SlotCount => await store.GetSlotCountAsync(key) is { } slots ? Answer.Number(slots) : Answer.Fail,
            ServerModes.StoryInfo => await ReadOneAsync(r, key, store, Lang.Ko),
            ServerModes.StoryInfoJp => await ReadOneAsync(r, key, store, Lang.Jp),
            _ => Answer.Fail,
        };
    }

    private static async Task<IResult> GalleryAsync(AccountKey key, IGameStore store, string kind, string? name) =>
        Check.AssetName(name) is { } picture && await store.AddGalleryAsync(key, kind, picture) ? Answer.Ok : Answer.Fail;

    /// <summary>
    /// An empty slot is a valid answer here, a false flag; only a missing or out-of-range slotIndex
    /// fails.
    /// </summary>
    private static async Task<IResult> ProbeAsync(ApiRequest r, AccountKey key, IGameStore store, string lang) =>
        Check.Number(r["slotIndex"], 0, Check.MaxSlotPosition) is { } slot
            ? Answer.Flag(await store.GetSaveAsync(key, lang, slot) is not null)
            : Answer.Fail;

    /// <summary>
    /// A form that Read turns down never reaches the store, and the client gets the same
    /// Answer.Fail as when the store refuses the insert.
    /// </summary>
    private static async Task<IResult> InsertAsync(ApiRequest r, AccountKey key, IGameStore store, string lang)
    {
        // The store inserts only into a slot the account owns, in the same statement.
        return SavedStoryForm.Read(r) is { } save && await store.InsertSaveAsync(key, lang, save) ? Answer.Ok : Answer.Fail;
    }

    /// <summary>
    /// One row per display position up to the last filled one, empty rows for empty slots, because
    /// the client draws row k into position k.
    /// </summary>
    private static async Task<IResult> ListAsync(AccountKey key, IGameStore store, string lang)
    {
        var saves = await store.ListSavesAsync(key, lang);
        // Max throws on an empty sequence of numbers, so an account without saves has to leave
        // here.
        if (saves.Count == 0)
        {
            return Answer.Text(ServerWords.NoData);
        }

        // ToDictionary throws on a repeated key, so this relies on the store listing at most one
        // save per slot for a language.
        var bySlot = saves.ToDictionary(s => s.Slot);
        var last = saves.Max(s => s.Slot);
        // With saves in slots 0 and 3, last is 3 and four rows go out: rows 1 and 2 find no save,
        // and Row(null) fills them with empty strings.
        return Answer.Rows(Enumerable.Range(0, last + 1).Select(i => SavedStoryForm.Row(bySlot.GetValueOrDefault(i))));
    }

    private static async Task<IResult> ReadOneAsync(ApiRequest r, AccountKey key, IGameStore store, string lang)
    {
        if (Check.Number(r["slotIndex"], 0, Check.MaxSlotPosition) is not { } slot)
        {
            return Answer.Fail;
        }

        // An empty slot answers NoData here, not the blank row that ListAsync would send for it.
        return await store.GetSaveAsync(key, lang, slot) is { } save ? Answer.Rows([SavedStoryForm.Row(save)]) : Answer.Text(ServerWords.NoData);
    }
}
