/*
 * Handles the coin modes: spending, the purchases that draw on a spend, and rewards. A purchase
 * takes two requests: ConsumeCoin records the spend through ConsumeAsync, then a later mode uses
 * it through OpenStoryAsync or AddSlotAsync. Those two pass the price from ServerSettings to the
 * store rather than reading one from the request. HandleAsync lets nothing through without a
 * readable request and a valid account key, and the balance and the spends live in the store, not
 * here.
 */
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>
/// update_coin.php: spending coins, and the paid records that use a spend (opening an episode,
/// one more save slot), and the free-coin rewards.
/// </summary>
internal static class UpdateCoinPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.UpdateCoin, ApiEndpoints.Methods, HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IGameStore store, ServerSettings settings)
    {
        if (await ApiRequest.ReadAsync(http) is not { } r || Check.Key(r, settings) is not { } key)
        {
            return Answer.Fail;
        }

        return r.Mode switch
        {
            ServerModes.ConsumeCoin => await ConsumeAsync(r, key, store),
            ServerModes.OpenEpisode => await OpenStoryAsync(r, key, store, settings, Lang.Ko),
            ServerModes.OpenEpisodeJp => await OpenStoryAsync(r, key, store, settings, Lang.Jp),
            ServerModes.BuySlot => await AddSlotAsync(key, store, settings),
            ServerModes.FreeCoinsClaimed => await ClaimedAsync(key, store),
            ServerModes.FreeCoins => await ClaimAsync(r, key, store, settings),
            _ => Answer.Fail,
        };
    }

    private static async Task<IResult> ConsumeAsync(ApiRequest r, AccountKey key, IGameStore store)
    {
        // The range starts at 1, so a zero or negative amount never reaches SpendAsync.
        if (Check.Number(r["coin"], 1, Check.MaxCoinAmount) is not { } amount)
        {
            return Answer.Fail;
        }

        // Counted before the store answers, so the metric includes spends that are then refused.
        Hosting.ServerMetrics.Spends.Add(1);
        return await store.SpendAsync(key, amount) ? Answer.Ok : Answer.Fail;
    }

    private static async Task<IResult> OpenStoryAsync(ApiRequest r, AccountKey key, IGameStore store, ServerSettings settings, string lang)
    {
        var story = Check.Story(r["story"]);
        var ch = Check.Number(r["ch"], 0, Check.MaxCharacter);
        var ep = Check.Number(r["ep"], 0, Check.MaxEpisode);
        // The null tests must come first: they guard the .Value reads, and || stops there, so bad
        // fields cost no store lookup. The admin flag goes into the existence test, so the answer
        // may differ for an admin account.
        if (story is null || ch is null || ep is null ||
            !await store.EpisodeExistsAsync(story, ch.Value, ep.Value, await ApiEndpoints.IsAdminAsync(r, store)))
        {
            // The client has already spent for this episode, so a request that names none gives
            // the unused spend back. The metric rises only if the store did refund something, and
            // the answer is Answer.Fail either way.
            if (await store.RefundUnusedSpendAsync(key, settings.EpisodePrice))
            {
                Hosting.ServerMetrics.Refunds.Add(1);
            }

            return Answer.Fail;
        }

        return await store.OpenEpisodeAsync(key, lang, story, ch.Value, ep.Value, settings.EpisodePrice) == PaidResult.Done
            ? Answer.Ok
            : Answer.Fail;
    }

    /// <summary>Answers the new slot count; at the maximum the spend is given back.</summary>
    private static async Task<IResult> AddSlotAsync(AccountKey key, IGameStore store, ServerSettings settings)
    {
        // The limit and the price go to the store in one call; the returned slot count is used
        // only when the result is Done.
        var (result, slots) = await store.AddSlotAsync(key, settings.MaxSlots, settings.SlotPrice);
        return result == PaidResult.Done ? Answer.Number(slots) : Answer.Fail;
    }

    /// <summary>
    /// One row per claimed reward, each with the single field "item"; a null list from the store
    /// fails, while an empty one is answered with no rows.
    /// </summary>
    private static async Task<IResult> ClaimedAsync(AccountKey key, IGameStore store) =>
        await store.GetClaimedRewardsAsync(key) is { } claimed
            ? Answer.Rows(claimed.Select(item => new Dictionary<string, string> { ["item"] = item }))
            : Answer.Fail;

    /// <summary>Only the rewards the server offers grant coins, each once per account.</summary>
    private static async Task<IResult> ClaimAsync(ApiRequest r, AccountKey key, IGameStore store, ServerSettings settings)
    {
        var item = r["item"];
        // The null test comes first because a dictionary lookup throws on a null key. The coin
        // amount is the one the settings hold for this item, so the request chooses only which
        // reward it claims.
        if (item is null || !settings.Rewards.TryGetValue(item, out var coins))
        {
            return Answer.Fail;
        }

        return await store.ClaimRewardAsync(key, item, coins) ? Answer.Ok : Answer.Fail;
    }
}
