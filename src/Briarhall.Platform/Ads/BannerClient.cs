using System.Text.Json;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Net;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Ads;

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size in density-independent points; drawn scaled to the canvas width.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>
/// The banner client: initialised once with the app id and the folder the house advertisements are
/// served from ("ads/UNIT.json" naming a picture and a link, the picture beside it).
/// </summary>
public sealed class BannerClient
{
    private BannerClient(string appId, string adBaseUrl)
    {
        AppId = appId;
        AdBaseUrl = adBaseUrl.EndsWith('/') ? adBaseUrl : adBaseUrl + "/";
    }

    public string AppId { get; }

    public string AdBaseUrl { get; }

    public static BannerClient Initialize(string appId, string adBaseUrl) => new(appId, adBaseUrl);

    /// <summary>
    /// A hidden banner of the given size and position, as a root of the scene (it goes with the scene).
    /// When the unit has no advertisement on the host, the fallback unit's is shown instead.
    /// </summary>
    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position, Scene scene, string? fallbackUnitId = null) =>
        new(this, unitId, fallbackUnitId, size, position, scene);
}

/// <summary>
/// One banner: loads its house advertisement, shows it when loaded, and opens its link (http and
/// https only) when pressed. Raises loaded, failed to load, opened, closed and leaving the application.
/// </summary>
public sealed class BannerView
{
    private const string NoFill = "No fill";

    private readonly BannerClient _client;
    private readonly SceneObject _root;
    private readonly Image _image;
    private bool _hiddenByCaller;

    internal BannerView(BannerClient client, string unitId, string? fallbackUnitId, AdSize size, AdPosition position, Scene scene)
    {
        _client = client;
        UnitId = unitId;
        FallbackUnitId = fallbackUnitId;
        var height = MathF.Round(Canvas.Width * size.Height / (float)size.Width);
        var y = position == AdPosition.Bottom ? Canvas.Height - height : 0;
        _root = scene.CreateRoot("BannerView", new Rect(0, y, Canvas.Width, height), sortingOrder: 50);
        _image = _root.AddComponent<Image>();
        _image.Color = Color.White;
        _root.AddComponent<Button>().AddListener(Press);
        _root.SetActive(false);
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    public event EventHandler? Opened;

    public event EventHandler? Closed;

    public event EventHandler? LeavingApplication;

    public string UnitId { get; }

    /// <summary>The unit asked for when <see cref="UnitId"/> has no advertisement ("No fill"); none when null.</summary>
    public string? FallbackUnitId { get; }

    /// <summary>The loaded advertisement's link; empty until loaded.</summary>
    public string Link { get; private set; } = "";

    public bool IsLoaded { get; private set; }

    /// <summary>The banner's scene object (drawn above its scene, below the persistent root).</summary>
    public SceneObject GameObject => _root;

    public bool IsShown => _root.ActiveInHierarchy;

    public void Show()
    {
        _hiddenByCaller = false;
        if (IsLoaded)
        {
            _root.SetActive(true);
        }
    }

    public void Hide()
    {
        _hiddenByCaller = true;
        _root.SetActive(false);
    }

    /// <summary>Loads the unit's house advertisement; the banner shows itself when it has loaded.</summary>
    public async Task LoadAd()
    {
        var error = await TryLoad(UnitId);
        if (error == NoFill && FallbackUnitId is { } fallback)
        {
            error = await TryLoad(fallback);
        }

        if (error is not null)
        {
            FailedToLoad?.Invoke(this, new AdFailedEventArgs(error));
            return;
        }

        IsLoaded = true;
        if (!_hiddenByCaller)
        {
            _root.SetActive(true);
        }

        Loaded?.Invoke(this, EventArgs.Empty);
    }

    private async Task<string?> TryLoad(string unitId)
    {
        var http = GameHost.Current.Http;
        var ad = await http.Get(_client.AdBaseUrl + "ads/" + Uri.EscapeDataString(unitId) + ".json?app=" + Uri.EscapeDataString(_client.AppId));
        if (!ad.Ok)
        {
            return ad.Status == 404 ? NoFill : "Network error: " + ad.Error;
        }

        string picture;
        string link;
        try
        {
            using var doc = JsonDocument.Parse(ad.Bytes);
            picture = doc.RootElement.GetProperty("picture").GetString() ?? "";
            link = doc.RootElement.GetProperty("link").GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return "Invalid response: " + e.Message;
        }

        if (!IsPlainFileName(picture) || !IsWebLink(link))
        {
            return "Invalid response: bad picture or link";
        }

        var image = await http.Get(_client.AdBaseUrl + "ads/" + Uri.EscapeDataString(picture));
        if (!image.Ok)
        {
            return "Network error: " + image.Error;
        }

        if (Sprite.DecodeReloadable(picture, image.Bytes) is not { } sprite)
        {
            return "Invalid response: the picture is not an image";
        }

        _image.Sprite = sprite;
        Link = link;
        return null;
    }

    private void Press()
    {
        if (!IsLoaded)
        {
            return;
        }

        Opened?.Invoke(this, EventArgs.Empty);
        if (GameHost.Current.System.OpenUrl(Link))
        {
            LeavingApplication?.Invoke(this, EventArgs.Empty);
        }

        // The advertisement has no screen of its own to stay open on.
        Closed?.Invoke(this, EventArgs.Empty);
    }

    private static bool IsPlainFileName(string name) =>
        name.Length is > 0 and <= 128 && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    private static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
