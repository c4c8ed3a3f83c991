/*
 * Answers the game's account calls, all through one route where the "mode" value picks the action.
 * HandleAsync reads the call and builds the account key once, so the helpers it dispatches to
 * start from a well-formed key, though not necessarily from an existing account. Helpers that take
 * further values check them before using them, then ask the store and turn its result into a user
 * document, a number, a status word or rows. Nothing is kept here between calls; the state lives
 * in the store.
 */
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>getuser.php: the account lookup, version, balance, name change, push token, opened episodes and gallery lists.</summary>
internal static class GetUserPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.GetUser, ApiEndpoints.Methods, HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IGameStore store, ServerSettings settings, ILogger<ApiRequest> log)
    {
        // The order matters: the key can be built only from a call that was read. An unreadable
        // form, a bad id or a malformed service ends here, while an omitted service falls back to
        // the one in the settings.
        if (await ApiRequest.ReadAsync(http) is not { } r || Check.Key(r, settings) is not { } key)
        {
            return Answer.Fail;
        }

        // A call without a mode reads as the empty mode and is a plain lookup; an unknown mode
        // answers fail.
        return r.Mode switch
        {
            "" => await LookupAsync(key, store),
            ServerModes.MakeTransferCode => await TransferCodes.MakeAsync(key, store, settings.Clock, log),
            ServerModes.UseTransferCode => await TransferCodes.UseAsync(http, r, key, store, settings.Clock, log),
            ServerModes.UpdateVersion => await UpdateVersionAsync(r, key, store),
            ServerModes.CoinInfo => await CoinInfoAsync(key, store),
            ServerModes.ChangeName => await ChangeNameAsync(r, key, store, settings),
            ServerModes.SetToken => await SetTokenAsync(r, key, store),
            ServerModes.OpenStory => await OpenStoryAsync(r, key, store, Lang.Ko),
            ServerModes.OpenStoryJp => await OpenStoryAsync(r, key, store, Lang.Jp),
            ServerModes.OpenStoryList => await OpenStoryListAsync(r, key, store, Lang.Ko),
            ServerModes.OpenStoryListJp => await OpenStoryListAsync(r, key, store, Lang.Jp),
            ServerModes.Gallery => await GalleryAsync(key, store, GalleryKind.Illustration),
            ServerModes.GalleryPreview => await GalleryAsync(key, store, GalleryKind.Preview),
            _ => Answer.Fail,
        };
    }

    /// <summary>
    /// The moved check costs a second store call, made only when no account is found.
    /// </summary>
    private static async Task<IResult> LookupAsync(AccountKey key, IGameStore store) =>
        await store.FindAccountAsync(key) is { } account ? UserDocument.For(account) : await NoAccountAsync(key, store);

    /// <summary>"fail" for an id without an account; "moved" once its account went to another device, so that device can say so.</summary>
    private static async Task<IResult> NoAccountAsync(AccountKey key, IGameStore store) =>
        await store.IsMovedAsync(key) ? Answer.Text(ServerWords.Moved) : Answer.Fail;

    private static async Task<IResult> UpdateVersionAsync(ApiRequest r, AccountKey key, IGameStore store)
    {
        // A refused version returns before the store is called, so the stored one stays as it was.
        if (Check.Version(r["version"]) is not { } version)
        {
            return Answer.Fail;
        }

        return await store.UpdateVersionAsync(key, version) is { } account ? UserDocument.For(account) : Answer.Fail;
    }

    /// <summary>
    /// The pattern tests for null, not for zero: an account with no coins answers "0", and only a
    /// null balance leads to the fail or moved answer.
    /// </summary>
    private static async Task<IResult> CoinInfoAsync(AccountKey key, IGameStore store) =>
        await store.GetCoinsAsync(key) is { } coins ? Answer.Number(coins) : await NoAccountAsync(key, store);

    /// <summary>A paid change: it needs an unused spend of the name-change price, and gives it back when the names are refused.</summary>
    private static async Task<IResult> ChangeNameAsync(ApiRequest r, AccountKey key, IGameStore store, ServerSettings settings)
    {
        var first = Check.Name(r["first_name"]);
        var last = Check.Name(r["last_name"]);
        // Both names must pass, so a good first name with an empty last name is refused as a
        // whole. The refund is counted only when the store reports that it gave a spend back; the
        // answer is fail either way.
        if (first is null || last is null)
        {
            if (await store.RefundUnusedSpendAsync(key, settings.NameChangePrice))
            {
                Hosting.ServerMetrics.Refunds.Add(1);
            }

            return Answer.Fail;
        }

        // The names and the price go to the store in one call, and the user document is sent only
        // if the result is Done and an account came back with it.
        var (result, account) = await store.ChangeNameAsync(key, first, last, settings.NameChangePrice);
        return result == PaidResult.Done && account is not null ? UserDocument.For(account) : Answer.Fail;
    }

    /// <summary>
    /// The check runs first, so a refused token never reaches the store. Fail therefore covers both
    /// a malformed token and a store that reports nothing was set.
    /// </summary>
    private static async Task<IResult> SetTokenAsync(ApiRequest r, AccountKey key, IGameStore store) =>
        Check.Token(r["token"]) is { } token && await store.SetPushTokenAsync(key, token) ? Answer.Ok : Answer.Fail;

    /// <summary>
    /// Story must be one of the known kinds, with ch from 0 to 99 and ep from 0 to 9999. Fail means
    /// a malformed question; an episode that is not open gets the false word instead, so the client
    /// can tell the two apart.
    /// </summary>
    private static async Task<IResult> OpenStoryAsync(ApiRequest r, AccountKey key, IGameStore store, string lang)
    {
        var story = Check.Story(r["story"]);
        var ch = Check.Number(r["ch"], 0, Check.MaxCharacter);
        var ep = Check.Number(r["ep"], 0, Check.MaxEpisode);
        if (story is null || ch is null || ep is null)
        {
            return Answer.Fail;
        }

        return Answer.Flag(await store.IsEpisodeOpenAsync(key, lang, story, ch.Value, ep.Value));
    }

    /// <summary>The opened episodes as rows of text values; "noData" when none is open, "fail" for an unknown account.</summary>
    private static async Task<IResult> OpenStoryListAsync(ApiRequest r, AccountKey key, IGameStore store, string lang)
    {
        // The admin list is consulted before the episodes are read, because its answer is an
        // argument of the store call. A null result and an empty list must stay distinct here, as
        // they lead to different answers.
        if (await store.ListOpenedEpisodesAsync(key, lang, await ApiEndpoints.IsAdminAsync(r, store)) is not { } opened)
        {
            return Answer.Fail;
        }

        return opened.Count == 0
            ? Answer.Text(ServerWords.NoData)
            : Answer.Rows(opened.Select(e => new Dictionary<string, string>
            {
                ["story"] = e.Story,
                ["ch"] = Answer.Digits(e.Ch),
                ["ep"] = Answer.Digits(e.Ep),
                ["title"] = e.Title,
            }));
    }

    /// <summary>
    /// The account itself is not looked up, so an empty result gives the no-data word and not fail.
    /// Otherwise the store's entries become the rows as they are, without named fields.
    /// </summary>
    private static async Task<IResult> GalleryAsync(AccountKey key, IGameStore store, string kind)
    {
        var names = await store.GetGalleryAsync(key, kind);
        return names.Count == 0 ? Answer.Text(ServerWords.NoData) : Answer.Rows(names);
    }
}
