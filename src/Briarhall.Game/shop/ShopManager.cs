/*
 * Sells a save slot for coins and hands out free coins for partner apps and a link. A purchase
 * runs from ShowPopup2 through OkPopup2 and BuyItem to the slot count check, then the spending,
 * then AddSlot, with ClickItemName carrying the item between the steps. On the free tab,
 * CheckAppInstalled disables rewards already claimed, and CheckInstalled either claims one or
 * keeps the app's id in PkgName for OpenUrl. The coin display lives in the persistent scene, so
 * the shop switches it on and off itself.
 */
using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Shop;

/// <summary>
/// The shop: one more save slot for coins on the slot tab, free coins for partner apps and the
/// link on the free tab. The coin display is shown while the shop is open.
/// </summary>
public sealed partial class ShopManager : ViewedComponent<ShopManagerView>
{
    public const int SlotPrice = 12;
    public const int MostSlots = 15;

    /// <summary>
    /// The item the question was opened for; BuyItem and CheckUserSlotCount read it later, so it
    /// must be set before OkPopup2 is called.
    /// </summary>
    public string ClickItemName = "";
    /// <summary>
    /// Id of the partner app whose store page OpenUrl should open, set when that app was found not
    /// installed.
    /// </summary>
    public string PkgName = "";

    private static GameConfig Config => GameConfig.Current;

    protected override void Awake()
    {
        SetCoinShown(true);
        FreeObj.SetActive(true);
        // Hides the seventh entry; the count check keeps index 6 within a shorter list.
        if (PartnerEntries.Count >= 7)
        {
            PartnerEntries[6].SetActive(false);
        }
    }

    protected override void Start()
    {
        shop.SetActive(true);
        free.SetActive(false);
        DisablePanel.SetActive(false);
        RefreshCoin();
    }

    /// <summary>
    /// Hides the display also when the shop goes away by a path other than ClickBack.
    /// </summary>
    protected override void OnDestroy() => SetCoinShown(false);

    public void ClickBack()
    {
        SetCoinShown(false);
        Host.LoadScene("Main");
    }

    public void ShowShop()
    {
        shop.SetActive(true);
        free.SetActive(false);
    }

    public void ShowFree()
    {
        // Asked again each time the tab is shown, so rewards claimed since the last visit are
        // disabled too.
        Run(CheckAppInstalled());
        shop.SetActive(false);
        free.SetActive(true);
    }

    public void ShowPopup2(string n)
    {
        ClickItemName = n;
        // Only "slot" has its own text; another name would open the popup with the previous
        // wording, and BuyItem would then ignore it.
        if (n == "slot")
        {
            popup2_title.Text = "슬롯 구매";
            popup2_content.Text = "슬롯을 추가하시겠습니까?";
        }

        popup2.SetActive(true);
    }

    public void OkPopup2()
    {
        popup2.SetActive(false);
        BuyItem();
    }

    public void HidePopup2()
    {
        popup.SetActive(false);
        popup2.SetActive(false);
    }

    public void BuyItem()
    {
        if (ClickItemName != "slot")
        {
            return;
        }

        // A quick check against the coin count the game already holds: 12 passes, 11 does not.
        // Whether the coins are really taken is decided later by SpendAndLog.
        if (CoinPurchase.CurCoin > SlotPrice - 1)
        {
            Run(CheckUserSlotCount());
        }
        else
        {
            PopupManager.Show(CoinWallet.ShortTitle, CoinWallet.ShopMessage);
        }
    }

    /// <summary>
    /// Asks the server for the slot count before any coins are spent. A count of 14 goes on to the
    /// purchase, 15 stops with a message, and a failed call ends the purchase.
    /// </summary>
    public async Task CheckUserSlotCount()
    {
        var result = await ServerCall.Get(ServerScripts.SetProceed, ("mode", ServerModes.SlotCount), ("uid", ServerTool.GetUID()));
        if (ServerCall.Failed(result))
        {
            return;
        }

        var slots = Answer.Integer(result.Text);
        ServerCall.Log(slots.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The slot panels show 15 slots: a 16th would take coins for a slot that can never hold a story.
        if (slots >= MostSlots)
        {
            PopupManager.Show("슬롯 정보", "보유하신 슬롯이 꽉찼습니다.");
            return;
        }

        Run(ConsumeCoin(SlotPrice, ClickItemName));
    }

    /// <summary>
    /// Adds the item only once the spending has succeeded. The display is refreshed first, so it
    /// shows the new balance whether or not the slot is then added.
    /// </summary>
    public async Task ConsumeCoin(int coin, string item)
    {
        if (await CoinWallet.SpendAndLog(coin))
        {
            RefreshCoin();
            AddItem(item);
        }
    }

    public void AddItem(string item)
    {
        if (item == "slot")
        {
            Run(AddSlot());
        }
    }

    /// <summary>The server answers the new slot count; "fail" or no answer means no slot was added.</summary>
    public async Task AddSlot()
    {
        var result = await ServerCall.Get(ServerScripts.UpdateCoin, ("mode", ServerModes.BuySlot), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service));
        // NumberStyles.None accepts digits alone, so "7" means a slot was added, while "fail" or
        // "-1" does not.
        var added = !ServerCall.Failed(result) && int.TryParse(Answer.Status(result.Text), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);
        if (!added)
        {
            ServerCall.Log("slot not added: " + (result.Ok ? Answer.Status(result.Text) : result.Error));
            PopupManager.Show("구매 실패", "슬롯을 추가하지 못했습니다.");
            return;
        }

        ServerCall.Log("slot 몇개? " + Answer.Status(result.Text));
        PopupManager.Show("구매 완료", "슬롯구매가 완료되었습니다.");
    }

    /// <summary>Reads the claimed rewards and disables their buttons, all but the exempt entry's.</summary>
    public async Task CheckAppInstalled()
    {
        // Covers the tab before the request goes out, so a reward is not pressed while the claimed
        // ones are still unknown.
        DisablePanel.SetActive(true);
        var result = await ServerCall.Get(ServerScripts.UpdateCoin, ("mode", ServerModes.FreeCoinsClaimed), ("uid", ServerTool.GetUID()));
        if (ServerCall.Failed(result))
        {
            return;
        }

        if (!Answer.IsFail(result.Text))
        {
            foreach (var row in Answer.Rows(result.Text).Items)
            {
                var item = row["item"].Text;
                // The reward's item name is also the name of its object under FreeObj. A name with
                // no such object or no button is skipped, and the exempt entry's button is not
                // touched.
                if (item != Config.ExemptPartnerApp && FreeObj.FindDeep(item)?.GetComponent<Button>() is { } button)
                {
                    button.Interactable = false;
                }
            }
        }

        DisablePanel.SetActive(false);
    }

    /// <summary>
    /// Claims the reward at once when the app is found. Otherwise it remembers the id and offers
    /// the installation, after which the player has to press the entry again.
    /// </summary>
    public void CheckInstalled(string n)
    {
        if (FreeAppInstall.IsAppInstalled(n))
        {
            // Drops the id of an app asked about earlier, so that OpenUrl does not open its page
            // from the result popup.
            PkgName = "";
            Run(Free_app(n, showPopup: true));
            return;
        }

        PkgName = n;
        SetPopup("앨범인증실패", "<size=26>무나 받으시려면 앨범부터 보여주세요^^!</size> \n <size=23><color=#ffa500ff>※앱 설치 후 재인증 해주세요※</color></size>", "지금 설치");
        popup.SetActive(true);
    }

    /// <summary>The link reward: opens the link and claims "twitter" without a popup.</summary>
    public void OpenTwitter(string url)
    {
        Host.System.OpenUrl(url);
        PkgName = "";
        Run(Free_app("twitter", showPopup: false));
    }

    public void OpenUrl()
    {
        // An id that matches no partner opens nothing, and the popup just closes.
        if (Config.PartnerApps.FirstOrDefault(p => p.Id == PkgName) is { } partner)
        {
            Host.System.OpenUrl(partner.StoreUrl);
        }

        popup.SetActive(false);
    }

    /// <summary>Claims a reward; the popup (when asked for) tells what the server answered.</summary>
    public async Task Free_app(string item, bool showPopup)
    {
        var result = await ServerCall.Post(ServerScripts.UpdateCoin, ("mode", ServerModes.FreeCoins), ("uid", ServerTool.GetUID()), ("item", item));
        // Both are needed: a call that went through and the exact ok word as its status.
        var granted = !ServerCall.Failed(result) && Answer.Status(result.Text) == ServerWords.Ok;
        if (granted)
        {
            ServerCall.Log("ok");
            // Reads the claimed list again, which disables the button of the reward just given.
            Run(CheckAppInstalled());
            RefreshCoin();
            SetPopup("무료나눔완료", "우리 우수 많이 사랑해주세요", "확인");
        }
        else
        {
            if (result.Ok)
            {
                ServerCall.Log("fail");
            }

            SetPopup("무료나눔실패", "이미 받으셨거나 잠시 후 다시 시도해주세요.", "확인");
        }

        // The texts are set in either case; only showing them depends on the caller, so the link
        // reward stays silent.
        if (showPopup)
        {
            popup.SetActive(true);
        }
    }

    private void SetPopup(string title, string content, string ok)
    {
        popup_title.Text = title;
        popup_content.Text = content;
        popup_ok.Text = ok;
    }

    private static void RefreshCoin() => CoinPurchase.ins?.RefreshCoin();

    /// <summary>
    /// Finds the display by its path in the persistent scene and does nothing when it is not there.
    /// </summary>
    private static void SetCoinShown(bool shown)
    {
        if (GameHost.Current.PersistentScene.Find("KeepGoingObject/CoinState") is { } coin)
        {
            coin.SetActive(shown);
        }
    }
}

/// <summary>Whether the desktop has a partner app installed.</summary>
public static class FreeAppInstall
{
    /// <summary>
    /// Answers false when the lookup fails with one of the listed exceptions, so the player is
    /// offered the installation instead; other exceptions pass through.
    /// </summary>
    public static bool IsAppInstalled(string bundleID)
    {
        try
        {
            return GameHost.Current.System.IsAppInstalled(bundleID);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GameHost.Current.Log.Write("exception" + e.Message);
            return false;
        }
    }
}
