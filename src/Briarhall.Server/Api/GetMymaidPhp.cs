using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>get_mymaid.php: the wardrobe catalogue, the items an account owns, and buying one.</summary>
internal static class GetMymaidPhp
{
    public static void Map(RouteGroupBuilder api) => api.MapMethods("/" + ServerScripts.GetMymaid, ApiEndpoints.Methods, HandleAsync);

    private static async Task<IResult> HandleAsync(HttpContext http, IGameStore store, ServerSettings settings)
    {
        if (await ApiRequest.ReadAsync(http) is not { } r)
        {
            return Answer.Fail;
        }

        var ch = Check.Number(r["ch"], 0, Check.MaxCharacter);
        var category = Check.Word(r["category"], 32);
        if (ch is null || category is null)
        {
            return Answer.Fail;
        }

        return r.Mode switch
        {
            ServerModes.Catalogue => await CatalogueAsync(store, ch.Value, category, includeTest: false),
            ServerModes.CatalogueTest => await CatalogueAsync(store, ch.Value, category, includeTest: await ApiEndpoints.IsAdminAsync(r, store)),
            ServerModes.Owned => Check.Key(r, settings) is { } key ? await OwnedAsync(store, key, ch.Value, category) : Answer.Fail,
            ServerModes.Buy => Check.Key(r, settings) is { } buyer ? await BuyAsync(r, store, buyer, ch.Value, category) : Answer.Fail,
            _ => Answer.Fail,
        };
    }

    private static async Task<IResult> CatalogueAsync(IGameStore store, int ch, string category, bool includeTest)
    {
        var rows = await store.GetCatalogueAsync(ch, category, includeTest);
        return Answer.Rows(rows.Select(c => new Dictionary<string, string>
        {
            ["item"] = c.Item,
            ["price"] = Answer.Digits(c.Price),
            ["isStory"] = c.IsStory ? "true" : "false",
        }));
    }

    private static async Task<IResult> OwnedAsync(IGameStore store, AccountKey key, int ch, string category) =>
        await store.FindAccountAsync(key) is null ? Answer.Fail : Answer.Rows(await store.GetOwnedItemsAsync(key, ch, category));

    /// <summary>
    /// The price is the catalogue's, whatever the form's "price" says. A record refused for any reason
    /// gives its spend back at once rather than at the refund sweep: a record the store refuses gives
    /// back the catalogue price itself; an unknown item, or no spend of the catalogue price, gives back
    /// the spend of the price the form names, which is what the client paid.
    /// </summary>
    private static async Task<IResult> BuyAsync(ApiRequest r, IGameStore store, AccountKey key, int ch, string category)
    {
        var entry = Check.AssetName(r["item"]) is { } item
            ? await store.FindCatalogueItemAsync(ch, category, item, await ApiEndpoints.IsAdminAsync(r, store))
            : null;
        var result = entry is null ? PaidResult.NoSpend : await store.BuyItemAsync(key, ch, category, entry.Item, entry.Price);
        if (result == PaidResult.Done)
        {
            return Answer.Ok;
        }

        if (result == PaidResult.NoSpend && Check.Number(r["price"], 1, Check.MaxCoinAmount) is { } paid)
        {
            if (await store.RefundUnusedSpendAsync(key, paid))
            {
                Hosting.ServerMetrics.Refunds.Add(1);
            }
        }

        return Answer.Fail;
    }
}
