using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Core;

/// <summary>Marks its object to survive every later scene load.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad();
}

/// <summary>
/// On "KeepGoingObject": a banner or a link pressed on a desktop with no browser tells the player,
/// in the shared popup, why nothing opened.
/// </summary>
public sealed class BrowserNotice : Component
{
    public const string Title = "알림";
    public const string Message = "브라우저를 열 수 없어요.\n브라우저가 설치되어 있는지 확인해 주세요.";

    protected override void Awake() => Host.System.BrowserUnavailable += Tell;

    protected override void OnDestroy() => Host.System.BrowserUnavailable -= Tell;

    private static void Tell(string address) => PopupManager.Show(Title, Message);
}

/// <summary>The shared popup under "KeepGoingObject": a title, a message and one button.</summary>
public sealed class PopupManager : Component
{
    public static PopupManager? ins { get => Registry.Get<PopupManager>(); set => Registry.Set(value); }

    public Label PopupText = null!;
    public Label PopupTitle = null!;
    public SceneObject Popup = null!;

    /// <summary>The label of the popup's one button: "확인", or the word of an offered action.</summary>
    public Label? OkLabel;

    private Action? _onOk;

    /// <summary>True while the popup asks something only its button may answer: the back key and its dimmer leave it up.</summary>
    public bool OnlyByItsButton { get; private set; }

    protected override void Awake() => ins = this;

    public void OkBtn()
    {
        OnlyByItsButton = false;
        Popup.SetActive(false);
        var then = _onOk;
        _onOk = null;
        if (OkLabel is { } label)
        {
            label.Text = "확인";
        }

        then?.Invoke();
    }

    /// <summary>
    /// Shows the shared popup: the panel first, so that its controller exists and is registered,
    /// then the texts. A second show while it is open replaces them.
    /// </summary>
    public static void Show(string title, string message) => Show(title, message, "확인", null);

    /// <summary>
    /// The shared popup whose button says <paramref name="button"/> and, once pressed, does <paramref name="then"/>;
    /// with <paramref name="onlyByItsButton"/> the back key and the dimmer do not stand in for the button.
    /// </summary>
    public static void Show(string title, string message, string button, Action? then, bool onlyByItsButton = false)
    {
        var root = SceneObject.FindActive("KeepGoingObject");
        if (root?.Find("popup") is not { } popup)
        {
            GameHost.Current.Log.Warn("no shared popup: " + title);
            return;
        }

        popup.SetActive(true);
        if (ins is null)
        {
            return;
        }

        ins.PopupTitle.Text = title;
        ins.PopupText.Text = message;
        if (ins.OkLabel is { } label)
        {
            label.Text = button;
        }

        ins._onOk = then;
        ins.OnlyByItsButton = onlyByItsButton;
    }
}
