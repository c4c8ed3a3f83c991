/*
 * Loads one banner when its scene starts and keeps it available for other code to show or hide.
 * Start creates the client from the configuration and calls RequestBanner, which creates the
 * banner, attaches the handlers and starts loading. Until that has happened banner is null, and
 * showing or hiding does nothing. The event handlers only write to the log.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Startup;
using Briarhall.Platform.Ads;
using Briarhall.Platform.Engine;
using Briarhall.Story;

namespace Briarhall.Game.Services;

/// <summary>The bottom banner advertisement of its scene; others hide and show it through <see cref="ins"/>.</summary>
public sealed class BannerAdManager : Component
{
    /// <summary>
    /// Kept in the Registry rather than in a static field; callers must expect null when no manager
    /// is registered.
    /// </summary>
    public static BannerAdManager? ins { get => Registry.Get<BannerAdManager>(); set => Registry.Set(value); }

    public BannerView? banner;
    public string appId = "";

    private BannerClient? _client;

    /// <summary>
    /// Registers in Awake, so a manager that wakes later replaces the earlier one.
    /// </summary>
    protected override void Awake() => ins = this;

    protected override void Start()
    {
        appId = GameConfig.Current.AdAppId;
        // The address held by InitManager wins; the configured default serves only while that one
        // is empty.
        var assets = InitManager.assetUrl.Length > 0 ? InitManager.assetUrl : GameConfig.Current.DefaultAssetBaseUrl;
        _client = BannerClient.Initialize(appId, assets);
        RequestBanner();
    }

    protected override void OnDisable() => HideBanner();

    protected override void OnDestroy()
    {
        // Clears the entry only if it is still this manager. If a second manager has registered
        // before this one is destroyed, the newer entry stays.
        if (ins == this)
        {
            ins = null;
        }
    }

    public void RequestBanner()
    {
        var unit = GameConfig.Current.AdUnitId;
        // Without a client, which Start creates, or with an empty unit id, no banner is made and
        // the field is left as it was.
        if (_client is null || unit.Length == 0)
        {
            return;
        }

        // The advertisement has words painted into it: with 日本語 chosen the unit's Japanese form,
        // or the unit itself where it has none.
        banner = MainManager.LangNum == 1
            ? _client.CreateBanner(JapaneseForm.Of(unit), AdSize.Banner, AdPosition.Bottom, GameObject.Scene, fallbackUnitId: unit)
            : _client.CreateBanner(unit, AdSize.Banner, AdPosition.Bottom, GameObject.Scene);
        // The handlers are attached before LoadAd runs, so an event raised during loading is not
        // missed.
        banner.Loaded += HandleOnAdLoaded_banner;
        banner.FailedToLoad += HandleOnAdFailedToLoad_banner;
        banner.Opened += HandleOnAdOpened_banner;
        banner.Closed += HandleOnAdClosed_banner;
        banner.LeavingApplication += HandleOnAdLeavingApplication_banner;
        Run(banner.LoadAd());
    }

    public void ShowBanner() => banner?.Show();

    public void HideBanner() => banner?.Hide();

    public void HandleOnAdLoaded_banner(object? sender, EventArgs args) => ServerCall.Log("HandleAdLoaded event received_banner");

    public void HandleOnAdFailedToLoad_banner(object? sender, AdFailedEventArgs args) =>
        ServerCall.Log("HandleFailedToReceiveAd_banner event received with message: " + args.Message);

    public void HandleOnAdOpened_banner(object? sender, EventArgs args) => ServerCall.Log("HandleAdOpened event received_banner");

    public void HandleOnAdClosed_banner(object? sender, EventArgs args) => ServerCall.Log("HandleAdClosed event received_banner");

    public void HandleOnAdLeavingApplication_banner(object? sender, EventArgs args) => ServerCall.Log("HandleAdLeavingApplication event received_banner");
}
