using Briarhall.Platform.Engine;
using Briarhall.Platform.Net;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Core;

/// <summary>The coin display under "KeepGoingObject" ("CoinState") and the last known balance.</summary>
public sealed class CoinPurchase : Component
{
    public static CoinPurchase? ins { get => Registry.Get<CoinPurchase>(); set => Registry.Set(value); }
    public static int CurCoin { get => V.CurCoin; set => V.CurCoin = value; }

    private static Values V => GameState.Of<Values>();

    public Label CoinText = null!;

    protected override void Awake() => ins = this;

    /// <summary>True once the display has started (and run its first refresh).</summary>
    public bool HasStarted { get; private set; }

    protected override void Start()
    {
        HasStarted = true;
        RefreshCoin();
    }

    public void ShowCoinState() => GameObject.SetActive(true);

    public void RefreshCoin() => Run(CheckCoinInfo());

    /// <summary>Hides the display, except in the shop, where it stays.</summary>
    public void BackButton()
    {
        if (Host.ActiveScene?.Name != "Shop")
        {
            GameObject.SetActive(false);
        }
    }

    public async Task CheckCoinInfo()
    {
        var result = await CoinWallet.Balance();
        if (ServerCall.Failed(result))
        {
            return;
        }

        var text = Answer.Status(result.Text);
        if (text == ServerWords.Moved)
        {
            // The account went to another device meanwhile: the boot says so and offers the sign-up.
            ServerCall.Log("account moved to another device");
            Host.LoadScene(Scenes.GameScenes.Boot);
            return;
        }

        ServerCall.Log("coin 몇개? " + text);
        CoinText.Text = text;
        CurCoin = Answer.Integer(text);
    }

    private sealed class Values
    {
        public int CurCoin;
    }
}

/// <summary>The two coin requests every spender uses, and the insufficient-coins wording.</summary>
public static class CoinWallet
{
    public const string ShortTitle = "코인 부족";
    public const string ShortMessage = "코인이 부족합니다. 코인을 충전해주세요.";
    public const string ShopMessage = "보유하신 코인이 부족합니다. 코인을 충전해주세요.";
    public const string StoryTitle = "코인부족";
    public const string StoryMessage = "코인이 부족합니다.\n코인을 구매하시겠습니까? ";

    /// <summary>GET getuser.php?mode=getCoinInfo&amp;uid=…&amp;service=…: the balance as decimal text.</summary>
    public static Task<HttpResult> Balance() =>
        ServerCall.Get(ServerScripts.GetUser, ("mode", ServerModes.CoinInfo), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service));

    /// <summary>POST update_coin.php consume_coin; anything but "fail" means the coins were taken.</summary>
    public static Task<HttpResult> Spend(int amount) =>
        ServerCall.Post(ServerScripts.UpdateCoin, ("mode", ServerModes.ConsumeCoin), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service), ("coin", amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// A spender's balance test: asks the server, logs "coin 몇개? " and the answer, and returns the
    /// balance, or null when the request failed (already logged).
    /// </summary>
    public static async Task<int?> CheckBalance()
    {
        var result = await Balance();
        if (ServerCall.Failed(result))
        {
            return null;
        }

        var text = Answer.Status(result.Text);
        ServerCall.Log("coin 몇개? " + text);
        return Answer.Integer(text);
    }

    /// <summary>Spends and logs "ok" or "fail" as every spender does; true when the coins were taken.</summary>
    public static async Task<bool> SpendAndLog(int amount)
    {
        var result = await Spend(amount);
        if (ServerCall.Failed(result))
        {
            return false;
        }

        if (Answer.IsFail(result.Text))
        {
            ServerCall.Log("fail");
            return false;
        }

        ServerCall.Log("ok");
        return true;
    }
}
