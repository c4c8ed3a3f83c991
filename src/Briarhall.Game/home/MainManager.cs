using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Home;

/// <summary>
/// The home screen's controller: main-menu routing, the language choice, the back key's quit
/// question, and (in its other files) the load panel and the notices and news.
/// </summary>
public partial class MainManager
{
    public static MainManager? ins { get => Registry.Get<MainManager>(); set => Registry.Set(value); }

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private string popup2_param = "";

    /// <summary>What the two-button popup is asking: "quit", "load" or empty.</summary>
    public string Popup2Param => popup2_param;

    protected override void Awake()
    {
        ins = this;
        Run(GetNotice_Android());
    }

    protected override void OnEnable() => TintLanguage(LangNum);

    protected override void Start()
    {
        SetCoinShown(true);

        // Coins spent in a story or the room since the last look: the display asks again each time
        // the home screen opens (its own start asks the first time).
        if (CoinPurchase.ins is { HasStarted: true, IsDestroyed: false } coin)
        {
            coin.RefreshCoin();
        }

        OpenNewsOncePerLaunch();
    }

    /// <summary>The home screen's own back action, with nothing open over it: the quit question.</summary>
    public void AskQuit()
    {
        popup2TitleText.Text = "앱 종료";
        popup2ContentText.Text = "이제 그만 우리 우수 꿍꾸러 갈까?";
        popup2Yes.Text = "웅><";
        popup2No.Text = "아, 잠깐만";
        popup2_param = "quit";
        popup2.SetActive(true);
    }

    // The coin display belongs to the home screen; the scenes that need it elsewhere show it themselves.
    protected override void OnDestroy() => SetCoinShown(false);

    public void GoScene(string name)
    {
        switch (name)
        {
            case "new":
                NewStart = true;
                StoryManager.story = "prologue";
                StoryManager.ch = "0";
                StoryManager.ep = "0";
                StoryManager.assetUrl = "prologue";
                GetScript.touchCount = 0;
                Host.LoadScene("Story");
                break;
            case "load":
                NewStart = false;
                CheckStateStory();
                LoadUI.SetActive(true);
                break;
            case "Shop":
            case "Gallery":
            case "MyMaid":
                Host.LoadScene(name);
                break;
            case "setting":
                SettingUI?.SetActive(true);
                break;
        }
    }

    public void Clickback()
    {
        SettingUI?.SetActive(false);
        LoadUI.SetActive(false);
    }

    public void SelectLanguage(int num)
    {
        TintLanguage(num);
        ServerCall.Log(num.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var changed = LangNum != num;
        LangNum = num;
        if (changed)
        {
            Run(GetNotice_Android());
        }
    }

    public void ClickPopup2Yes()
    {
        switch (popup2_param)
        {
            case "load":
                LoadStory();
                break;
            case "quit":
                Host.System.Quit();
                Host.RequestQuit();
                break;
        }
    }

    private void TintLanguage(int num) => TintLanguage(koObj, jpObj, num);

    /// <summary>The chosen language's button white, the other grey.</summary>
    internal static void TintLanguage(SceneObject ko, SceneObject jp, int num)
    {
        var japanese = num == 1;
        Tint(ko, japanese ? Grey : Color.White);
        Tint(jp, japanese ? Color.White : Grey);
    }

    private static void Tint(SceneObject button, Color color)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }

    private static void SetCoinShown(bool shown)
    {
        if (GameHost.Current.PersistentScene.Find("KeepGoingObject/CoinState") is { } coin)
        {
            coin.SetActive(shown);
        }
    }
}
