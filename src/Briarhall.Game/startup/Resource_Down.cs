using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Net;

namespace Briarhall.Game.Startup;

/// <summary>
/// Downloads the running episode's four asset bundles into the process-wide bundle cache while the
/// loading display covers the stage, and hands over to the stage restore of a resumed story.
/// </summary>
public sealed partial class Resource_Down : ViewedComponent<Resource_DownView>
{
    public const string NetworkTitle = "error";
    public const string NetworkMessage = "네트워크가 원할하지 않습니다.";

    public static Resource_Down? ins { get => Registry.Get<Resource_Down>(); set => Registry.Set(value); }

    /// <summary>The bundle cache: bundle name to bundle, for as long as the game runs.</summary>
    public static Dictionary<string, AssetBundle> values { get => V.values; set => V.values = value; }

    private static Values V => GameState.Of<Values>();

    public string assetsFolder = "assets";
    public string BackgroundBundleURL = "";
    public string BacksoundBundleURL = "";
    public string EffectsoundBundleURL = "";
    public string SubImgBundleURL = "";
    public AssetBundle? backsoundbundle;
    public AssetBundle? effectsoundbundle;
    public AssetBundle? backgroundbundle;
    public AssetBundle? subImgbundle;
    /// <summary>A bundle of the cache by name, or null.</summary>
    public static AssetBundle? Lookup(string name) => values.GetValueOrDefault(name);

    protected override void Awake()
    {
        ins = this;
        if (InitManager.assetUrl.Length == 0)
        {
            InitManager.assetUrl = GameConfig.Current.DefaultAssetBaseUrl;
        }

        assetsFolder = InitManager.isAdmin ? "assets_test" : "assets";
        BackgroundBundleURL = Url("-background");
        BacksoundBundleURL = Url("-backsound");
        EffectsoundBundleURL = Url("-effectsound");
        SubImgBundleURL = Url("-subimg");
        LoadingUI.SetActive(true);
        Loading_progress.MinValue = 0;
        Loading_progress.MaxValue = 100;
    }

    private string Url(string suffix)
    {
        var url = InitManager.assetUrl + assetsFolder + "/" + StoryManager.assetUrl + "/" + StoryManager.assetUrl + suffix;

        // The test folder is served only to an account on the admin list, which names itself.
        return InitManager.isAdmin ? url + "?uid=" + Uri.EscapeDataString(ServerTool.GetUID()) : url;
    }

    protected override void Start()
    {
        var key = StoryManager.assetUrl;
        backgroundbundle = Lookup(key + "-background");
        subImgbundle = Lookup(key + "-subimg");
        backsoundbundle = Lookup(key + "-backsound");
        effectsoundbundle = Lookup(key + "-effectsound");

        ServerCall.Log("background bundle " + Describe(backgroundbundle) + " " + BackgroundBundleURL);
        ServerCall.Log("subimg bundle " + Describe(subImgbundle) + " " + SubImgBundleURL);
        ServerCall.Log("backsound bundle " + Describe(backsoundbundle) + " " + BacksoundBundleURL);
        ServerCall.Log("effectsound bundle " + Describe(effectsoundbundle) + " " + EffectsoundBundleURL);

        if (backgroundbundle is null && subImgbundle is null && backsoundbundle is null && effectsoundbundle is null)
        {
            Run(BacksoundDownload());
            Run(EffectsoundDownload());
            Run(BackgroundDownload());
            Run(SubImgDownload());
        }
        else
        {
            // A resumed stage is put back before the loading display goes, so the first tap the
            // player can make shows the saved line. A writer's preview opening again on a save has
            // nothing to wait for: the writer is watching for the changed line.
            Host.Scheduler.Once(WriterPreview.Current is { Watch: true } ? 0.1 : 1.5, FinishLoading);
        }

        Loading_progress.AddListener(_ => ValueChangeCheck());
    }

    protected override void Update()
    {
        if (!LoadingUI.ActiveSelf)
        {
            return;
        }

        if (StoryManager.title.Length > 0)
        {
            LoadingTitle.Text = StoryManager.title;
        }

        Spinner.Text = Failed ? "불러오지 못했어요" : "불러오는 중" + new string('.', (int)(Host.Clock.Time * 3 % 4));
    }

    private static string Describe(AssetBundle? bundle) => bundle?.Name ?? "none";

    public Task BackgroundDownload() => Download(BackgroundBundleURL, "-background", b => backgroundbundle = b);

    public Task SubImgDownload() => Download(SubImgBundleURL, "-subimg", b => subImgbundle = b);

    public Task BacksoundDownload() => Download(BacksoundBundleURL, "-backsound", b => backsoundbundle = b);

    public Task EffectsoundDownload() => Download(EffectsoundBundleURL, "-effectsound", b => effectsoundbundle = b);

    /// <summary>True once a bundle of this scene failed: the loading stops there, with the player told and offered to try again.</summary>
    public bool Failed { get; private set; }

    // The kinds whose download runs now, so that trying again never starts one twice.
    private readonly HashSet<string> inFlight = new(StringComparer.Ordinal);

    /// <summary>
    /// The loading display's "다시 시도": downloads again every kind that has not arrived (and the script, if it
    /// was lost too). Only reads are repeated, so trying again can never spend or store anything twice.
    /// </summary>
    public void ClickRetry()
    {
        if (IsDestroyed || !Failed)
        {
            return;
        }

        Failed = false;
        RetryButton.SetActive(false);
        ServerCall.Log("download again");
        GetScript.ins?.RetryLostScript();
        if (backsoundbundle is null)
        {
            Run(BacksoundDownload());
        }

        if (effectsoundbundle is null)
        {
            Run(EffectsoundDownload());
        }

        if (backgroundbundle is null)
        {
            Run(BackgroundDownload());
        }

        if (subImgbundle is null)
        {
            Run(SubImgDownload());
        }
    }

    private async Task Download(string url, string suffix, Action<AssetBundle> store)
    {
        if (!inFlight.Add(suffix))
        {
            return;
        }

        var name = StoryManager.assetUrl + suffix;
        var result = await Host.Http.GetKept(url);
        inFlight.Remove(suffix);
        AssetBundle? bundle = null;
        if (!result.Ok)
        {
            ServerCall.Log(result.Error);
        }
        else
        {
            try
            {
                bundle = AssetBundle.Load(name, result.Bytes);
            }
            catch (AssetBundleFormatException e)
            {
                // A damaged bundle is treated as one that did not arrive, and is not kept: trying again downloads it whole.
                ServerCall.Log(name + " unreadable: " + e.Message);
                Host.Http.ForgetKept(url);
            }
        }

        if (bundle is null)
        {
            // Any kind that fails stops the loading: the bar would never reach 100. The popup tells
            // the player, the loading display offers to try again, and the story menu above it is the way home.
            Failed = true;
            RetryButton.SetActive(true);
            PopupManager.Show(NetworkTitle, NetworkMessage);
            return;
        }

        store(bundle);
        if (result.FromKeptCopy)
        {
            ServerCall.Log(name + " kept from an earlier launch");
        }

        ServerCall.Log(name + " download");
        values.TryAdd(name, bundle);
        Loading_progress.Value += 25;
    }

    public void ValueChangeCheck()
    {
        if (Loading_progress.Value != 100)
        {
            return;
        }

        FinishLoading();
    }

    // Models hidden first, then a resumed stage put back, then the loading display taken away.
    private void FinishLoading()
    {
        HideModels();
        if (StoryManager.isload)
        {
            LoadSet();
        }

        LoadingUI.SetActive(false);
    }

    public void HideLoading()
    {
        HideModels();
        LoadingUI.SetActive(false);
    }

    public void LoadSet() => GetScript.ins?.LoadSet();

    private static void HideModels()
    {
        if (GetScript.ins is { } script)
        {
            foreach (var model in script.CharacterModels)
            {
                model.SetActive(false);
            }
        }
    }

    private sealed class Values
    {
        public Dictionary<string, AssetBundle> values = new(StringComparer.Ordinal);
    }
}
