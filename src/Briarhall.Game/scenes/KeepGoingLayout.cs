/*
 * Builds the root that carries the shared popup and the coin display, both inactive at first, and
 * connects them to PopupManager and CoinPurchase. Other code finds the parts by name: MyMaidLayout
 * switches the coin display through the path "KeepGoingObject/CoinState", so renaming either
 * object breaks that lookup.
 */
using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The persistent root "KeepGoingObject", made by the boot scene: the shared popup ("popup", hidden)
/// and the coin display ("CoinState", hidden until a scene shows it). Drawn above every scene.
/// </summary>
public static class KeepGoingLayout
{
    public static SceneObject Build(Scene scene)
    {
        var root = scene.CreateRoot("KeepGoingObject", sortingOrder: 100);
        root.AddComponent<DontDestroy>();
        root.AddComponent<BrowserNotice>();

        var coin = root.CreateChild("CoinState", new Rect(Canvas.Width - 236, 24, 212, 64));
        coin.SetActive(false);
        var pill = Ui.Panel(coin, "Background", new Rect(0, 0, 212, 64), SkinNames.PanelDark, Theme.DeepPlum.WithAlpha(0.85f), raycast: false);
        // Half the pill's height of 64, which makes its ends fully round.
        pill.GetComponent<Image>()!.CornerRadius = 32;
        var icon = Ui.Picture(coin, "Icon", new Rect(10, 8, 48, 48), Ui.Skin(SkinNames.Coin), preserveAspect: true);
        // Without a coin skin the image stays visible and is tinted rose gold, so a plain mark
        // stands where the coin would be.
        icon.HideWhenEmpty = false;
        icon.Color = icon.Sprite is null ? Theme.RoseGold : Platform.Engine.Color.White;
        var purchase = coin.AddComponent<CoinPurchase>();
        purchase.CoinText = Ui.Text(coin, "CoinText", new Rect(66, 0, 132, 64), "", Theme.Body, Theme.Ivory, TextAlign.Right);
        purchase.CoinText.Bold = true;

        var popup = root.CreateChild("popup", new Rect(0, 0, Canvas.Width, Canvas.Height));
        popup.SetActive(false);
        Ui.Dimmer(popup);
        var panel = Ui.Panel(popup, "Panel", Rect.Centered(Canvas.Width / 2, Canvas.Height / 2, 600, 400), SkinNames.Popup);
        var manager = popup.AddComponent<PopupManager>();
        // The manager sits on the very object it is given as its popup, so it is inactive while
        // the popup is hidden.
        manager.Popup = popup;
        // The title sits on the popup's plum header band.
        manager.PopupTitle = Ui.Text(panel, "Title", new Rect(40, 8, 520, 64), "", Theme.Title, Theme.Ivory, TextAlign.Center);
        manager.PopupTitle.Bold = true;
        manager.PopupText = Ui.Text(panel, "Message", new Rect(40, 100, 520, 170), "", Theme.Body, Theme.Ink, TextAlign.Center);
        manager.PopupText.LineSpacing = 1.2f;
        var ok = Ui.Button(panel, "OkBtn", new Rect(150, 290, 300, 84), "확인", manager.OkBtn, SkinNames.ButtonPrimary);
        // Relies on the button having a child named "Text"; without one this line throws.
        manager.OkLabel = ok.GameObject.Find("Text")!.GetComponent<Label>();
        // The condition is evaluated through a lambda, so it follows the flag's current value:
        // while OnlyByItsButton is true, the popup can be left through its OK button alone.
        Ui.Closes(popup, manager.OkBtn, () => !manager.OnlyByItsButton);
        return root;
    }
}
