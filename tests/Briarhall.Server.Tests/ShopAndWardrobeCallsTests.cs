/*
 * Checks the shop calls against a fresh server for each test, with one account, "buyer", that
 * starts with 30 coins. A purchase takes two calls: a spend takes the coins and stays open, then a
 * record, for an item or a slot, uses it up. A refused record gives the spend back at once, and a
 * spend that no record uses is returned by the refund run once enough time has passed on the test
 * clock. The tests therefore look at the balance and the open spends as well as at the answers.
 */
using static Briarhall.Server.Tests.TestServer;

namespace Briarhall.Server.Tests;

/// <summary>The wardrobe catalogue and purchases, save-slot purchases, free rewards and the gallery.</summary>
public sealed class ShopAndWardrobeCallsTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test, so the tests can use it without
    /// a null check.
    /// </summary>
    private TestServer s = null!;

    public async Task InitializeAsync()
    {
        s = await StartAsync();
        await s.SignUp("buyer");
    }

    public async Task DisposeAsync() => await s.DisposeAsync();

    [Fact]
    public async Task The_catalogue_lists_items_in_order_with_price_and_story_flag()
    {
        var rows = Rows.Of(await s.Get("get_mymaid.php", "mode=get_info&ch=1&category=clothes"));
        Assert.Equal(["A_1_p", "A_2_p", "A_3_p"], rows.Select(r => r["item"]));
        Assert.Equal(("6", "true"), (rows[1]["price"], rows[1]["isStory"]));
        Assert.Equal(["b_0", "b_1"], Rows.Of(await s.Get("get_mymaid.php", "mode=get_info&ch=0&category=background")).Select(r => r["item"]));
        Assert.Empty(Rows.Of(await s.Get("get_mymaid.php", "mode=get_info&ch=2&category=clothes")));
        // A character that is not a number is a failed call, unlike the one above that merely has
        // no items and gets an empty list.
        Assert.Equal("fail", await s.Get("get_mymaid.php", "mode=get_info&ch=one&category=clothes"));
    }

    [Fact]
    public async Task The_test_catalogue_adds_test_items_only_for_an_admin_that_names_itself()
    {
        // Puts admin-2 on the admin list only; no account is signed up for it, and the catalogue
        // call does not need one.
        await s.Store.AddToListAsync("admins", "admin-2");
        // Without a uid, or with that of an ordinary account, the list holds the three regular
        // items. The fourth appears only for the listed admin.
        Assert.Equal(3, Rows.Of(await s.Get("get_mymaid.php", "mode=get_info_test&ch=1&category=clothes")).Count);
        Assert.Equal(3, Rows.Of(await s.Get("get_mymaid.php", "mode=get_info_test&ch=1&category=clothes&uid=buyer")).Count);
        Assert.Equal(4, Rows.Of(await s.Get("get_mymaid.php", "mode=get_info_test&ch=1&category=clothes&uid=admin-2")).Count);
    }

    [Fact]
    public async Task Buying_an_item_costs_the_catalogue_price_whatever_the_form_says()
    {
        Assert.Empty(Rows.Texts(await s.Get("get_mymaid.php", "mode=get_mymaid&ch=1&category=clothes&uid=buyer")));
        Assert.Equal("ok", await s.Spend("buyer", "1"));
        // One coin was spent and the form claims a price of 1, but the catalogue asks 6. The
        // record is refused and the coin returns, so the balance is 30 again.
        Assert.Equal("fail", await Buy("1", "clothes", "A_2_p", price: "1"));
        Assert.Equal(30, await s.Coins("buyer"));

        Assert.Equal("ok", await s.Spend("buyer", "6"));
        // The claimed price of 0 does not matter, because the open spend of 6 matches the
        // catalogue: 30 − 6 = 24.
        Assert.Equal("ok", await Buy("1", "clothes", "A_2_p", price: "0"));
        Assert.Equal(["A_2_p"], Rows.Texts(await s.Get("get_mymaid.php", "mode=get_mymaid&ch=1&category=clothes&uid=buyer")));
        Assert.Equal(24, await s.Coins("buyer"));

        Assert.Equal("ok", await s.Spend("buyer", "8"));
        // The form carries the helper's default price of 6 although 8 was spent, and the purchase
        // still succeeds on the spend.
        Assert.Equal("ok", await Buy("0", "background", "b_1"));
        Assert.Equal(["b_1"], Rows.Texts(await s.Get("get_mymaid.php", "mode=get_mymaid&ch=0&category=background&uid=buyer")));

        Assert.Equal("fail", await Buy("1", "clothes", "A_9_p"));
        Assert.Equal("fail", await Buy("1", "clothes", "../A_2_p"));
        // An unknown account answers fail, whereas a known one without items gets an empty list.
        Assert.Equal("fail", await s.Get("get_mymaid.php", "mode=get_mymaid&ch=1&category=clothes&uid=nobody"));
    }

    [Theory]
    [InlineData("1", "clothes", "A_9_p", "6")]
    [InlineData("1", "clothes", "../A_2_p", "6")]
    [InlineData("1", "clothes", "A_2_p", "5")]
    [InlineData("1", "clothes", "A_2_p", "6")]
    public async Task A_refused_item_record_gives_its_spend_back_at_once(string ch, string category, string item, string price)
    {
        Assert.Equal("ok", await s.Spend("buyer", "6"));
        // This first purchase sets the baseline of 24 coins and one owned item, which also makes
        // the last data row a second purchase of the same item.
        Assert.Equal("ok", await Buy("1", "clothes", "A_2_p"));
        Assert.Equal(24, await s.Coins("buyer"));

        // An unknown item, a price the catalogue does not ask, an item already owned.
        Assert.Equal("ok", await s.Spend("buyer", price));
        Assert.Equal("fail", await Buy(ch, category, item, price));
        // For the price of 5, the balance goes from 24 to 19 with the spend and back to 24 with
        // the refusal.
        Assert.Equal(24, await s.Coins("buyer"));
        // With no spend left open, a later refund run has nothing to give back a second time.
        Assert.Equal(0, await s.Store.CountOpenSpendsAsync(new("briarhall", "buyer")));
        Assert.Equal(["A_2_p"], Rows.Texts(await s.Get("get_mymaid.php", "mode=get_mymaid&ch=1&category=clothes&uid=buyer")));
    }

    [Fact]
    public async Task A_slot_purchase_answers_the_new_count_and_stops_at_fifteen_giving_the_spend_back()
    {
        // No spend is open yet, so there is nothing to pay for the slot.
        Assert.Equal("fail", await AddSlot());
        Assert.Equal("ok", await s.Spend("buyer", "12"));
        // The first purchase answers 4, so a new account starts with three slots.
        Assert.Equal("4", await AddSlot());
        Assert.Equal("4", await s.Get("set_proceed.php", "mode=userSlotCheck&uid=buyer"));

        // The 18 coins left would pay for one more slot only. The loop needs 11 × 12 = 132, and
        // the refused purchase after it another 12.
        await s.Store.GrantCoinsAsync(new("briarhall", "buyer"), 1000);
        for (var n = 5; n <= 15; n++)
        {
            Assert.Equal("ok", await s.Spend("buyer", "12"));
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), await AddSlot());
        }

        var before = await s.Coins("buyer");
        // The spend itself succeeds, as it knows nothing of the slot limit. It is the record that
        // refuses a sixteenth slot and returns the 12 coins.
        Assert.Equal("ok", await s.Spend("buyer", "12"));
        Assert.Equal("fail", await AddSlot());
        Assert.Equal(before, await s.Coins("buyer"));
        Assert.Equal("15", await s.Get("set_proceed.php", "mode=userSlotCheck&uid=buyer"));
        Assert.Equal(0, await s.Store.CountOpenSpendsAsync(new("briarhall", "buyer")));

        Task<string> AddSlot() => s.Get("update_coin.php", "mode=set_slot&uid=buyer&service=briarhall");
    }

    /// <summary>
    /// The account holds 30 coins, so 31 is the first whole number above the balance. The last row
    /// is beyond the 32-bit range and must fail like the others, not wrap round to a smaller
    /// amount.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("2.5")]
    [InlineData("31")]
    [InlineData("1e3")]
    [InlineData("")]
    [InlineData("99999999999")]
    public async Task A_spend_that_is_not_a_positive_whole_number_within_the_balance_takes_nothing(string coin)
    {
        Assert.Equal("fail", await s.Spend("buyer", coin));
        Assert.Equal(30, await s.Coins("buyer"));
    }

    [Fact]
    public async Task Simultaneous_spends_over_http_never_take_more_than_the_balance()
    {
        // Even indexes ask for one coin and odd ones for two, 150 coins in all against a balance
        // of 30.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => s.Spend("buyer", (1 + (i % 2)).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        // WhenAll keeps the answers in the order of the tasks, so the index gives back the amount
        // each one asked for.
        var taken = answers.Select((a, i) => a == "ok" ? 1 + (i % 2) : 0).Sum();

        Assert.All(answers, a => Assert.True(a is "ok" or "fail"));
        Assert.Equal(30, taken + await s.Coins("buyer"));
        // At most one coin can be left: with two or more, no request would have been refused, yet
        // far more was asked for than the account held.
        Assert.InRange(await s.Coins("buyer"), 0, 1);
    }

    [Fact]
    public async Task A_spend_no_record_uses_comes_back_after_the_refund_time()
    {
        Assert.Equal("ok", await s.Spend("buyer", "12"));
        Assert.Equal(18, await s.Coins("buyer"));
        // Run before the refund time, this must leave the open spend alone, so the balance stays
        // at 18.
        await s.Server.RefundStaleSpendsAsync();
        Assert.Equal(18, await s.Coins("buyer"));

        // One second beyond the setting, so the result does not depend on how the exact limit is
        // treated.
        s.Clock.Advance(s.Settings.SpendRefundAfter + TimeSpan.FromSeconds(1));
        Assert.Equal(1, await s.Server.RefundStaleSpendsAsync());
        Assert.Equal(30, await s.Coins("buyer"));
        // The refunded spend can no longer pay for a slot, or the buyer would have both the coins
        // and the slot.
        Assert.Equal("fail", await s.Get("update_coin.php", "mode=set_slot&uid=buyer&service=briarhall"));
    }

    [Fact]
    public async Task Free_rewards_are_granted_once_and_only_for_rewards_the_server_offers()
    {
        Assert.Empty(Rows.Of(await s.Get("update_coin.php", "mode=check_app_installed&uid=buyer")));
        Assert.Equal("ok", await Claim("twitter"));
        Assert.Equal("fail", await Claim("twitter"));
        Assert.Equal("fail", await Claim("com.made.up"));
        // Only the first claim paid, 5 coins on top of 30; neither the repeat nor the unknown
        // reward changed the balance.
        Assert.Equal(35, await s.Coins("buyer"));
        Assert.Equal(["twitter"], Rows.Of(await s.Get("update_coin.php", "mode=check_app_installed&uid=buyer")).Select(r => r["item"]));
        Assert.Equal("fail", await s.Get("update_coin.php", "mode=check_app_installed&uid=nobody"));

        Task<string> Claim(string item) => s.Post("update_coin.php", ("mode", "free_app_install"), ("uid", "buyer"), ("item", item));
    }

    [Fact]
    public async Task Gallery_unlocks_are_listed_once_each_in_the_order_first_seen()
    {
        // An empty gallery answers the word noData, unlike the item and reward lists, which come
        // back with no rows.
        Assert.Equal("noData", await s.Get("getuser.php", "mode=getGallery&uid=buyer"));
        // The repeated il_2 is answered with ok but is not listed again, and it keeps its place
        // ahead of il_1.
        foreach (var name in new[] { "il_2", "il_1", "il_2" })
        {
            Assert.Equal("ok", await s.Post("set_proceed.php", ("mode", "setGallery"), ("uid", "buyer"), ("service", "briarhall"), ("illustration", name)));
        }

        Assert.Equal("ok", await s.Post("set_proceed.php", ("mode", "setGallery_preview"), ("uid", "buyer"), ("service", "briarhall"), ("preview", "pv_1")));
        Assert.Equal("fail", await s.Post("set_proceed.php", ("mode", "setGallery"), ("uid", "buyer"), ("service", "briarhall"), ("illustration", "../../x")));
        Assert.Equal("fail", await s.Post("set_proceed.php", ("mode", "setGallery"), ("uid", "nobody"), ("service", "briarhall"), ("illustration", "il_1")));

        Assert.Equal(["il_2", "il_1"], Rows.Texts(await s.Get("getuser.php", "mode=getGallery&uid=buyer")));
        // Previews are kept in a list of their own, so pv_1 does not appear among the
        // illustrations.
        Assert.Equal(["pv_1"], Rows.Texts(await s.Get("getuser.php", "mode=getGallery_preview&uid=buyer")));
    }

    /// <summary>
    /// Sends only the record half of a purchase, so the caller has to spend first. The default
    /// price is that of A_2_p.
    /// </summary>
    private Task<string> Buy(string ch, string category, string item, string price = "6") =>
        s.Post("get_mymaid.php", ("mode", "set_mymaid"), ("uid", "buyer"), ("ch", ch), ("category", category), ("item", item), ("price", price));
}
