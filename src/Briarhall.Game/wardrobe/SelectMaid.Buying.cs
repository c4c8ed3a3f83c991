using System.Globalization;
using Briarhall.Game.Core;
using Briarhall.Platform.Json;
using Briarhall.Story;

namespace Briarhall.Game.Wardrobe;

/// <summary>Buying an item (question, balance, spend, record, rebuild) and wearing one.</summary>
public partial class SelectMaid
{
    public const string FailTitle = "구매 실패";
    public const string FailMessage = "구매를 완료하지 못했습니다. 잠시 후 다시 시도해주세요.";

    /// <summary>The purchase whose chain runs, taken when the player said yes; null when none runs.</summary>
    private Purchase? buying;

    /// <summary>True while a purchase chain runs; further offers and confirmations wait for it.</summary>
    public bool IsBuying => buying is not null;

    public void ClickPriceButton(string price, string item)
    {
        if (buying is not null)
        {
            return;
        }

        // Asking about the item tried on keeps it on; another item's price leaves it.
        if (TriedItem != item)
        {
            EndTryOn();
        }

        selectedPrice = price;
        selectedItem = item;
        var (title, content) = curCategory switch
        {
            "clothes" => ("의상 구매", "아가씨\n 해당 의상을 구매하시겠습니까?"),
            "background" => ("배경 구매", "아가씨\n 해당 배경을 구매하시겠습니까?"),
            "accessory" => ("장식 구매", "아가씨\n 해당 장식을 구매하시겠습니까?"),
            _ => (popup2_title.Text, popup2_content.Text),
        };
        popup2_title.Text = title;
        popup2_content.Text = content;
        popup2_ok.Text = "응, 살래";
        popup2_no.Text = "아니";
        popup2.SetActive(true);
    }

    public void HidePopup()
    {
        popup.SetActive(false);
        popup2.SetActive(false);
    }

    /// <summary>
    /// Starts the chain for the item offered. What it buys is taken now, so a tab or character
    /// change while it runs cannot change what the record carries; a second yes while it runs is ignored.
    /// </summary>
    public void ClickPurchaseOk()
    {
        popup2.SetActive(false);
        EndTryOn();
        if (buying is not null)
        {
            return;
        }

        buying = new Purchase(selectedItem, selectedPrice, curCategory == "background" ? "0" : curCh, curCategory);
        RunInScene(async () =>
        {
            try
            {
                await CheckCoinInfo();
            }
            finally
            {
                buying = null;
            }
        });
    }

    public async Task CheckCoinInfo()
    {
        if (buying is not { } purchase)
        {
            return;
        }

        int? balance;
        try
        {
            balance = await CoinWallet.CheckBalance();
        }
        catch (AnswerFormatException)
        {
            return;
        }

        if (balance is null || !int.TryParse(purchase.Price, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price))
        {
            return;
        }

        if (balance < price)
        {
            ServerCall.Log("코인 부족");
            PopupManager.Show(CoinWallet.ShortTitle, CoinWallet.ShortMessage);
            return;
        }

        ServerCall.Log("코인 충분");
        var spend = ConsumeCoin(purchase.Price);
        ShowMessage("구매 진행중", "구매 진행중입니다.\n 잠시만 기다려주세요.", ok: false);
        await spend;
    }

    public async Task ConsumeCoin(string price)
    {
        if (buying is not { } purchase || !int.TryParse(price, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
        {
            return;
        }

        if (!await CoinWallet.SpendAndLog(amount))
        {
            ShowMessage(FailTitle, FailMessage, ok: true);
            return;
        }

        await SavePurchaseItem(purchase);
    }

    public Task SavePurchaseItem() => buying is { } purchase ? SavePurchaseItem(purchase) : Task.CompletedTask;

    private async Task SavePurchaseItem(Purchase purchase)
    {
        var result = await ServerCall.Post(
            ServerScripts.GetMymaid,
            ("mode", ServerModes.Buy),
            ("uid", ServerTool.GetUID()),
            ("ch", purchase.Ch),
            ("category", purchase.Category),
            ("item", purchase.Item),
            ("price", purchase.Price));
        if (ServerCall.Failed(result))
        {
            ShowMessage(FailTitle, FailMessage, ok: true);
            return;
        }

        if (Answer.Status(result.Text) != ServerWords.Ok)
        {
            ServerCall.Log("fail");
            ShowMessage(FailTitle, FailMessage, ok: true);
            return;
        }

        ServerCall.Log("save ok");
        RebuildList();
        ShowMessage("구매 완료", "의상구매가 완료되었습니다.", ok: true);

        // The room shows the balance beside the prices, so it follows the purchase.
        CoinPurchase.ins?.RefreshCoin();
    }

    private void ShowMessage(string title, string content, bool ok)
    {
        popup_title.Text = title;
        popup_content.Text = content;
        popup_ok.SetActive(ok);
        popup.SetActive(true);
    }

    private sealed record Purchase(string Item, string Price, string Ch, string Category);
}
