/*
 * Drives the shop scene with clicks against scripted server answers, and checks the popups, the
 * requests sent and the coin display. A test scripts its answers first, opens the scene with
 * OpenShop, clicks, and then steps the game until the outcome shows. A later Server.On for the
 * same address takes the place of the earlier one, which lets the balance change in mid-test.
 * Where nothing should happen, the test lets the game settle first, so that a late request or
 * popup would still be caught.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Shop;
using Briarhall.Game.Tests.Harness;
using Briarhall.Game.Tests.Home;
using Briarhall.Platform.Services;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Shop;

/// <summary>The shop scene on a scripted server.</summary>
public sealed class ShopTests : HomeFixture
{
    /// <summary>
    /// The server may list this reward as claimed and its button still stays usable, unlike the one
    /// for Partner.
    /// </summary>
    private const string Exempt = "com.plumgate.moonletter";
    private const string Partner = "com.plumgate.rosequill";
    /// <summary>
    /// Ends in a slash because RewardButton and the clicks append the entry name and the reward id
    /// straight to it.
    /// </summary>
    private const string FreeList = "Canvas/free/FreeObj/List/";

    private ShopManager Shop => Game.Find("Canvas/ShopManager").RequireComponent<ShopManager>();

    private string PopupTitle => Game.Text("KeepGoingObject/popup/Panel/Title");

    /// <summary>
    /// Scripts the balance before loading and returns only once the display shows exactly that
    /// text. The purchase tests depend on this wait, since buying is decided on the balance the
    /// game already knows.
    /// </summary>
    private void OpenShop(string balance = "30")
    {
        Server.On("getuser.php?getCoinInfo", balance);
        Game.Load("Shop");
        Game.Step();
        Game.RunUntil(() => Game.Text("KeepGoingObject/CoinState/CoinText") == balance, what: "balance");
    }

    /// <summary>
    /// Goes through the confirmation and waits for the shared popup, so it suits only purchases
    /// that end in a message. A refused spend shows none, and its test clicks the buttons itself.
    /// </summary>
    private void BuySlot()
    {
        Game.Click("Canvas/shop/Card/Buy");
        Assert.Equal(("슬롯 구매", "슬롯을 추가하시겠습니까?"), (Game.Text("Canvas/popup2/Panel/Title"), Game.Text("Canvas/popup2/Panel/Message")));
        Game.Click("Canvas/popup2/Panel/Yes");
        Game.Settle();
        Game.RunUntil(() => SharedPopupShown, what: "purchase outcome");
    }

    private Button RewardButton(string entry, string id) => Game.Find(FreeList + entry + "/" + id).RequireComponent<Button>();

    /// <summary>A desktop that knows the given apps by their desktop entries.</summary>
    private void Install(params string[] ids)
    {
        // The file name without its ending is the app id that a reward is matched against, so the
        // ids passed in must equal the reward ids.
        var folder = Path.Combine(Game.DataFolder, "applications");
        Directory.CreateDirectory(folder);
        foreach (var id in ids)
        {
            File.WriteAllText(Path.Combine(folder, id + ".desktop"), "[Desktop Entry]\nType=Application\nName=" + id + "\n");
        }

        // Replaces the app lookup of the running game, so it has to happen before a reward is
        // clicked.
        Game.Backend.Apps = new DesktopApps([folder], []);
    }

    [Fact]
    public void The_shop_opens_on_the_slot_tab_with_the_coin_display_and_hides_it_on_the_way_home()
    {
        OpenShop();
        Assert.True(Game.IsShown("Canvas/shop"));
        Assert.False(Game.IsShown("Canvas/free"));
        Assert.False(Game.IsShown("Canvas/free/DisablePanel"));
        Assert.True(Game.IsShown("KeepGoingObject/CoinState"));
        // Index 6 is the seventh partner entry, which has to be hidden when the shop opens.
        Assert.False(Shop.PartnerEntries[6].ActiveSelf);
        Assert.Equal(30, CoinPurchase.CurCoin);

        Game.Click("Canvas/Back");
        Game.Step();
        Assert.Equal("Main", Scene);
    }

    /// <summary>
    /// A null slots means the purchase must stop before the slot check, and a null added means it
    /// must stop before the spend. So 11 coins end it at once, 15 or 16 slots end it after one
    /// check, and 12 coins with 14 slots just pass both. An empty add-slot answer counts as a
    /// failure just as "fail" does.
    /// </summary>
    [Theory]
    [InlineData("12", "14", "15", "구매 완료", "슬롯구매가 완료되었습니다.")]
    [InlineData("30", "15", null, "슬롯 정보", "보유하신 슬롯이 꽉찼습니다.")]
    [InlineData("11", null, null, "코인 부족", "보유하신 코인이 부족합니다. 코인을 충전해주세요.")]
    [InlineData("30", "16", null, "슬롯 정보", "보유하신 슬롯이 꽉찼습니다.")]
    [InlineData("30", "3", "fail", "구매 실패", "슬롯을 추가하지 못했습니다.")]
    [InlineData("30", "3", "", "구매 실패", "슬롯을 추가하지 못했습니다.")]
    public void A_slot_purchase_checks_the_known_balance_then_the_slot_count_then_spends_twelve_and_reads_the_add_slot_answer(
        string balance, string? slots, string? added, string title, string message)
    {
        // Rows that expect no such request still get a usable answer here, so a wrongly sent one
        // shows up in the counts below.
        Server.On("set_proceed.php?userSlotCheck", slots ?? "3");
        Server.On("update_coin.php?consume_coin", "ok");
        Server.On("update_coin.php?set_slot", added ?? "");
        OpenShop(balance);
        var spent = false;
        // Replaces the plain "ok" above with the same answer plus a record that the coins are
        // gone, which the balance answer below reads.
        Server.On("update_coin.php?consume_coin", _ =>
        {
            spent = true;
            return new ScriptedAnswer { Body = "ok" };
        });
        // Has to follow OpenShop, which scripts a fixed balance for the same address. After the
        // spend a balance of 30 is answered as 18, and 12 as 0.
        Server.On("getuser.php?getCoinInfo", _ => new ScriptedAnswer { Body = spent ? (int.Parse(balance) - 12).ToString() : balance });
        BuySlot();

        Assert.Equal((title, message), (PopupTitle, Game.Text("KeepGoingObject/popup/Panel/Message")));
        Assert.Equal(slots is not null, Server.RequestsTo("set_proceed.php").Length == 1);
        // Both the spend and the new slot go to update_coin.php, so only the mode tells them
        // apart.
        var spends = Server.RequestsTo("update_coin.php").Where(r => r.Mode == "consume_coin").ToArray();
        Assert.Equal(added is not null, spends.Length == 1);
        if (added is not null)
        {
            Assert.Equal("12", spends[0].F("coin"));
            // Compares the keys in order, so a parameter that is added, dropped or moved fails the
            // test.
            Assert.Equal(["mode", "uid", "service"], Server.RequestsTo("update_coin.php").Single(r => r.Mode == "set_slot").Query.Select(q => q.Key));
        }

        // The display follows every spend, whether or not the slot then came.
        var shown = spent ? (int.Parse(balance) - 12).ToString() : balance;
        Game.RunUntil(() => Game.Text("KeepGoingObject/CoinState/CoinText") == shown, what: "balance after the purchase");
    }

    [Fact]
    public void A_refused_spend_adds_no_slot_and_tells_nothing()
    {
        Server.On("set_proceed.php?userSlotCheck", "3");
        Server.On("update_coin.php?consume_coin", "fail");
        OpenShop();
        Game.Click("Canvas/shop/Card/Buy");
        Game.Click("Canvas/popup2/Panel/Yes");
        // With no popup to wait for, the logged answer is the sign that the refusal has arrived.
        // Settling afterwards gives a wrong follow-up time to appear.
        Game.RunUntil(() => Game.Log.Contains("fail"), what: "spend refused");
        Game.Settle();
        Assert.False(SharedPopupShown);
        Assert.DoesNotContain(Server.RequestsTo("update_coin.php"), r => r.Mode == "set_slot");
    }

    [Fact]
    public void The_free_tab_disables_every_claimed_reward_but_the_exempt_one()
    {
        // Lists the exempt reward as claimed too, so its button staying usable comes from the
        // exemption and not from a missing row.
        Server.On("update_coin.php?check_app_installed", BootScript.Rows(new { item = Exempt }, new { item = Partner }, new { item = "twitter" }));
        OpenShop();
        Game.Click("Canvas/Tab/FreeTab");
        // The cover over the tab goes away only when the claimed list has been handled, so the
        // buttons are not looked at before that.
        Game.RunUntil(() => !Game.IsShown("Canvas/free/DisablePanel"), what: "claimed rewards");

        Assert.True(Game.IsShown("Canvas/free"));
        Assert.False(Game.IsShown("Canvas/shop"));
        Assert.True(RewardButton("Entry0", Exempt).Interactable);
        Assert.False(RewardButton("Entry1", Partner).Interactable);
        Assert.False(RewardButton("LinkEntry", "twitter").Interactable);
        // This reward is not in the claimed list, which shows that the tab does not simply disable
        // everything.
        Assert.True(RewardButton("Entry2", "com.plumgate.ivyhouse").Interactable);
    }

    [Fact]
    public void A_failed_claimed_list_leaves_the_tab_covered()
    {
        Server.On("update_coin.php?check_app_installed", "", status: 500);
        OpenShop();
        Game.Click("Canvas/Tab/FreeTab");
        // The answer must have been handled before the cover is checked, or the test would pass
        // merely because the request was still running.
        Game.Settle();
        Game.Step();
        Assert.True(Game.IsShown("Canvas/free/DisablePanel"));
    }

    [Theory]
    [InlineData("ok", "무료나눔완료", "우리 우수 많이 사랑해주세요")]
    [InlineData("fail", "무료나눔실패", "이미 받으셨거나 잠시 후 다시 시도해주세요.")]
    public void An_installed_partner_app_claims_its_reward_and_the_popup_tells_what_the_server_answered(string answer, string title, string message)
    {
        // A "fail" body leaves the rewards clickable, whereas the failed request with status 500
        // keeps the tab covered.
        Server.On("update_coin.php?check_app_installed", "fail");
        Server.On("update_coin.php?free_app_install", answer);
        Install(Partner);
        OpenShop();
        // Changed only after the shop has shown 30, so a display of 35 at the end proves that the
        // balance was read again after the claim.
        Server.On("getuser.php?getCoinInfo", "35");
        Game.Click("Canvas/Tab/FreeTab");
        Game.Settle();
        Game.Click(FreeList + "Entry1/" + Partner);
        Game.RunUntil(() => Game.IsShown("Canvas/popup"), what: "claim popup");

        Assert.Equal((title, message, "확인"), (Game.Text("Canvas/popup/Panel/Title"), Game.Text("Canvas/popup/Panel/Message"), Game.Text("Canvas/popup/Panel/OkBtn/Text")));
        // Single also fails on a second claim, so one click must send exactly one.
        var claim = Server.RequestsTo("update_coin.php").Single(r => r.Mode == "free_app_install");
        Assert.Equal(["mode", "uid", "item"], claim.Form.Select(f => f.Key));
        Assert.Equal(Partner, claim.F("item"));
        Game.Settle();
        // A granted claim reads the claimed list again; a refused one does not.
        Assert.Equal(answer == "ok" ? 2 : 1, Server.RequestsTo("update_coin.php").Count(r => r.Mode == "check_app_installed"));

        Game.Click("Canvas/popup/Panel/OkBtn");
        Assert.False(Game.IsShown("Canvas/popup"));
        // The same button leads to the store when the app is missing, so after a claim it must
        // only close the popup.
        Assert.Empty(Game.Backend.OpenedUrls);

        // A granted reward shows in the coin display at once; a refused one asks nothing.
        Game.Settle();
        Game.Step();
        Assert.Equal(answer == "ok" ? "35" : "30", Game.Text("KeepGoingObject/CoinState/CoinText"));
    }

    [Fact]
    public void An_app_that_is_not_installed_offers_its_store_page_and_sends_no_claim()
    {
        Server.On("update_coin.php?check_app_installed", "fail");
        // Installs an unrelated app, so the lookup has an entry to read but none that matches the
        // partner.
        Install("something.else");
        OpenShop();
        Game.Click("Canvas/Tab/FreeTab");
        Game.Settle();
        Game.Click(FreeList + "Entry1/" + Partner);

        Assert.Equal(("앨범인증실패", "지금 설치"), (Game.Text("Canvas/popup/Panel/Title"), Game.Text("Canvas/popup/Panel/OkBtn/Text")));
        Assert.Contains("※앱 설치 후 재인증 해주세요※", Game.Text("Canvas/popup/Panel/Message"));
        // The shop remembers the id of the clicked reward, and the store address opened by the OK
        // button ends in it.
        Assert.Equal(Partner, Shop.PkgName);
        Game.Click("Canvas/popup/Panel/OkBtn");
        Assert.Equal(["https://plumgate.example/store/" + Partner], Game.Backend.OpenedUrls);
        Assert.False(Game.IsShown("Canvas/popup"));
        // The claim would be sent in the background, so its absence means something only after
        // settling.
        Game.Settle();
        Assert.DoesNotContain(Server.RequestsTo("update_coin.php"), r => r.Mode == "free_app_install");
    }

    [Fact]
    public void The_link_reward_opens_the_link_and_claims_without_a_popup()
    {
        Server.On("update_coin.php?check_app_installed", "fail");
        Server.On("update_coin.php?free_app_install", "ok");
        OpenShop();
        Game.Click("Canvas/Tab/FreeTab");
        Game.Settle();
        // No app is installed for this test: the link reward is claimed without the check that the
        // partner rewards go through.
        Game.Click(FreeList + "LinkEntry/twitter");
        Game.Settle();
        Game.Step();

        Assert.Equal([GameConfig.Current.LinkRewardUrl], Game.Backend.OpenedUrls);
        Assert.Equal("twitter", Server.RequestsTo("update_coin.php").Single(r => r.Mode == "free_app_install").F("item"));
        Assert.False(Game.IsShown("Canvas/popup"));
    }
}
