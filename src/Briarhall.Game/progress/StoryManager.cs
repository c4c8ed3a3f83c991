using System.Globalization;
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Platform.Json;
using Briarhall.Story;

namespace Briarhall.Game.Progress;

/// <summary>
/// Episode progression in the story scene: at the end of a script, finds the next episode, shows
/// its preview on the next-story panel and opens it, for coins unless the player already has it.
/// A side story goes back to the character room instead.
/// </summary>
public partial class StoryManager
{
    public const int EpisodePrice = 2;

    public static StoryManager? ins { get => Registry.Get<StoryManager>(); set => Registry.Set(value); }

    /// <summary>Which question the popup layer shows: "coin", "save_out", "out" or "save_ok".</summary>
    public string popup_name = "";

    public string NextTempStory = "";
    public string NextTempCh = "";
    public int NextTempEp;
    public bool haveNextStory;
    public string fname = "";

    // The frames in which the asks for the next episode still waiting for their answers were made.
    private readonly List<long> _asking = [];

    protected override void Awake()
    {
        ins = this;
        if (MainManager.NewStart)
        {
            story = "prologue";
            ch = "0";
            ep = "0";
            assetUrl = "prologue";
            GetScript.touchCount = 0;
        }

        adminButton?.SetActive(InitManager.isAdmin);
    }

    protected override void Start()
    {
        BackCanvas.SetActive(true);
        FrontCanvas.SetActive(true);
        NextStoryCanvas.SetActive(false);
        PopupCanvas.SetActive(false);
        SavePopup?.SetActive(false);
        Popup2.SetActive(false);
        Popup.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    private static bool Japanese => MainManager.LangNum == 1;

    public void endEpisode() => InScene(() =>
    {
        if (WriterPreview.Current is not null)
        {
            // A preview moves on to nothing and spends nothing.
            PopupManager.Show(WriterPreview.EndTitle, WriterPreview.EndMessage);
            return;
        }

        if (story == "prologue")
        {
            NextTempCh = Choice_Ch_Prologue;
            ServerCall.Log("이것은 프롤로그에서 선택한 캐릭");
        }
        else if (story == "side")
        {
            ServerCall.Log("이것은 사이트스토리");
            Host.LoadScene(Host.HasScene("MyMaid") ? "MyMaid" : "Main");
            return;
        }
        else
        {
            NextTempCh = ch;
            ServerCall.Log("이것은 메인에서 진행중인 캐릭");
        }

        NextTempStory = "main";
        NextTempEp = int.TryParse(ep, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n + 1 : 1;
        var asked = Host.Clock.FrameCount;
        _asking.Add(asked);
        Run(Asking(asked, GetPreview("main", NextTempCh, NextTempEp.ToString(CultureInfo.InvariantCulture), Japanese ? ServerModes.PreviewJp : "")));
    });

    private async Task Asking(long frame, Task ask)
    {
        try
        {
            await ask;
        }
        finally
        {
            _asking.Remove(frame);
        }
    }

    public async Task GetPreview(string s, string c, string nextE, string mode)
    {
        // The server keeps each route's episodes apart by character, so the next one's is sent too;
        // an administrator names itself to see the preview of the test episode it will be given.
        (string, string)[] query = [("story", s), ("episode", nextE), ("mode", mode), ("ch", c)];
        if (InitManager.isAdmin)
        {
            query = [.. query, ("uid", ServerTool.GetUID())];
        }

        var result = await ServerCall.Get(ServerScripts.GetPreview, query);
        if (ServerCall.Failed(result))
        {
            return;
        }

        if (result.Text == ServerWords.Fail)
        {
            ServerCall.Log(result.Text);
            return;
        }

        if (Japanese && StoryManager_jp.ins is { } jp)
        {
            await jp.CheckUserOpenStory(s, c, nextE, result.Text);
        }
        else
        {
            await CheckUserOpenStory(s, c, nextE, result.Text);
        }
    }

    public Task CheckUserOpenStory(string s, string c, string e, string showPreviewData) =>
        OpenedCheck(ServerModes.OpenStory, s, c, e, showPreviewData);

    /// <summary>The Opened? request: "true" enters for free, anything else costs the episode price.</summary>
    internal async Task OpenedCheck(string mode, string s, string c, string e, string showPreviewData)
    {
        ServerCall.Log("next ep ep ep " + e);
        ServerCall.Log("next story " + s);
        ServerCall.Log("next ch " + c);
        var result = await ServerCall.Get(ServerScripts.GetUser, ("mode", mode), ("uid", ServerTool.GetUID()), ("story", s), ("ch", c), ("ep", e));
        if (ServerCall.Failed(result))
        {
            return;
        }

        haveNextStory = Answer.Status(result.Text) == ServerWords.True;
        NextButtonText.Text = haveNextStory ? "스토리 진행" : PricedNextLabel;
        showPreview(showPreviewData, e);
    }

    /// <summary>The Next label of an episode still to open: the price the spend request takes.</summary>
    public static string PricedNextLabel => "스토리 진행 " + EpisodePrice.ToString(CultureInfo.InvariantCulture) + "coin";

    public void showPreview(string jsonString, string nextEp)
    {
        EpBefore.Text = "Ep." + ep + " " + title;
        var row = JsonTree.Parse(jsonString)["data"][0];
        EpNext.Text = "Ep." + nextEp + " " + row["title"].Text;
        PreviewText.Text = row["preview"].Text;
        var index = row["character"].Text switch
        {
            "2" => 1,
            "3" => 2,
            _ => 0,
        };
        if (index < CharacterModels.Count)
        {
            CharacterModels[index].SetActive(true);
        }

        var appearing = !NextStoryCanvas.ActiveSelf;
        BackCanvas.SetActive(false);
        FrontCanvas.SetActive(false);
        NextStoryCanvas.SetActive(true);
        StartPreviewFade();

        // This frame's input was read while the story was still up, so its presses went there. They
        // are the panel's, as they would be one frame later, unless one of them asked for the panel:
        // an ask still waiting from an earlier frame means this frame's presses came after the end.
        if (appearing && _asking.Exists(f => f < Host.Clock.FrameCount))
        {
            Host.Input.CarryPresses();
        }
    }

    /// <summary>The fade-out over the next-story panel; the stage's fader supplies it.</summary>
    partial void StartPreviewFade();

    public void ClickNextBtn() => InScene(() =>
    {
        if (haveNextStory)
        {
            GoNextStory();
        }
        else
        {
            Run(CheckCoinInfo());
        }
    });

    // One chain, with the Next button locked from the balance request to the chain's end, so a
    // second tap cannot spend twice.
    public async Task CheckCoinInfo()
    {
        NextBtn.Interactable = false;
        var balance = await CoinWallet.CheckBalance();
        if (balance is not { } b)
        {
            return;
        }

        if (b >= EpisodePrice)
        {
            ServerCall.Log("코인 충분");
            await ConsumeCoin();
            return;
        }

        ServerCall.Log("코인 부족");
        popup_name = "coin";
        popup2Title.Text = CoinWallet.StoryTitle;
        popup2Content.Text = CoinWallet.StoryMessage;
        ShowQuestion();
        NextBtn.Interactable = true;
    }

    public async Task ConsumeCoin()
    {
        if (!await CoinWallet.SpendAndLog(EpisodePrice))
        {
            return;
        }

        if (Japanese && StoryManager_jp.ins is { } jp)
        {
            await jp.userOpenStory(NextTempStory, NextTempCh, NextTempEp);
        }
        else
        {
            await userOpenStory();
        }
    }

    public Task userOpenStory() => OpenStory(ServerModes.OpenEpisode, NextTempStory, NextTempCh, NextTempEp);

    /// <summary>Records the episode as opened; "ok" enters it. The Next button is usable again once answered.</summary>
    internal async Task OpenStory(string mode, string s, string c, int e)
    {
        var result = await ServerCall.Post(
            ServerScripts.UpdateCoin,
            ("mode", mode),
            ("uid", ServerTool.GetUID()),
            ("service", ServerTool.Service),
            ("story", s),
            ("ch", c),
            ("ep", e.ToString(CultureInfo.InvariantCulture)));
        if (ServerCall.Failed(result))
        {
            return;
        }

        NextBtn.Interactable = true;
        if (Answer.Status(result.Text) == ServerWords.Ok)
        {
            ServerCall.Log("story open ok");
            GoNextStory();
        }
        else
        {
            ServerCall.Log("fail");
        }
    }

    /// <summary>
    /// The asset bundle key of an episode: "m-3" for main episode 3, "prologue", "s-1-2" for side
    /// story 2 of character 1; null for a story of another kind.
    /// </summary>
    public static string? AssetKey(string story, string ch, string ep) => story switch
    {
        "main" => "m-" + ep,
        "prologue" => "prologue",
        "side" => "s-" + ch + "-" + ep,
        _ => null,
    };

    public void GoNextStory()
    {
        story = NextTempStory;
        ch = NextTempCh;
        ep = NextTempEp.ToString(CultureInfo.InvariantCulture);
        if (story == "main")
        {
            fname = "m";
        }

        assetUrl = fname + "-" + ep;
        ServerCall.Log(assetUrl);
        ServerCall.Log("next ep is " + ep);
        GetScript.ResetStage();
        Host.LoadScene("Story");
    }
}
