/*
 * Builds the shop's object tree in code and hands its pieces to a ShopManager, which is attached
 * to the canvas before anything else is built because the buttons take its methods as handlers.
 * Build calls one private helper per panel or popup, and each returns the objects the controller
 * has to reach later. Those come together in a ShopManagerView, assigned last, once they all
 * exist. From then on control runs from a press to ShopManager, which has the pieces through that
 * view.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Shop;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The shop "Shop": a header with the back button (the coin display sits at its right), two tabs,
/// the slot offer, the free-coin list (the link first, then the partner apps), and the two popups.
/// </summary>
public sealed class ShopLayout : ISceneLayout
{
    public const string SceneName = "Shop";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var canvas = scene.CreateRoot("Canvas");
        SceneChrome.Backdrop(canvas);
        var shop = canvas.CreateChild("ShopManager", new Rect(0, 0, 0, 0)).AddComponent<ShopManager>();
        // Leaving by the scene's back action and by the header button runs the same ClickBack, so
        // the two can't drift apart.
        scene.Back = shop.ClickBack;
        SceneChrome.Header(canvas, "상점", shop.ClickBack);

        var (slotTab, freeTab) = SceneChrome.Tabs(canvas, "슬롯", "무료 코인", shop.ShowShop, shop.ShowFree);
        slotTab.GameObject.Name = "ShopTab";
        freeTab.GameObject.Name = "FreeTab";

        // Both panels start at y 250 and overlap, so they are meant to be seen one at a time; the
        // tabs call ShowShop and ShowFree.
        var slots = SlotPanel(canvas, shop);
        var free = FreePanel(canvas, shop);
        var message = MessagePopup(canvas, shop);
        var question = QuestionPopup(canvas, shop);
        shop.View = new ShopManagerView
        {
            shop = slots,
            free = free.Panel,
            FreeObj = free.Content,
            PartnerEntries = free.Entries,
            DisablePanel = free.Cover,
            popup = message.Popup,
            popup_title = message.Title,
            popup_content = message.Content,
            popup_ok = message.Ok,
            popup2 = question.Popup,
            popup2_title = question.Title,
            popup2_content = question.Content,
        };
    }

    private static SceneObject SlotPanel(SceneObject canvas, ShopManager shop)
    {
        var panel = canvas.CreateChild("shop", new Rect(0, 250, Canvas.Width, 900));
        var card = Ui.Panel(panel, "Card", new Rect(40, 20, 640, 560), SkinNames.Panel);
        Ui.Panel(card, "Frame", new Rect(220, 40, 200, 200), SkinNames.SlotFrame, raycast: false);
        Ui.Picture(card, "Plus", new Rect(270, 90, 100, 100), Ui.Skin(SkinNames.SlotEmpty), preserveAspect: true);
        var title = Ui.Text(card, "Title", new Rect(30, 260, 580, 60), "저장 슬롯 +1", Theme.Title, Theme.Plum, TextAlign.Center);
        title.Bold = true;
        Ui.Text(card, "About", new Rect(40, 326, 560, 80), "이야기를 하나 더 저장해 두고 언제든 이어 볼 수 있어요.", Theme.Small, Theme.Ink, TextAlign.Center);
        // The number comes from ShopManager.SlotPrice, so a price change there reaches this label
        // without an edit here.
        Ui.Text(card, "Price", new Rect(40, 400, 560, 50), "코인 " + ShopManager.SlotPrice + "개", Theme.Body, Theme.Rose, TextAlign.Center).Bold = true;
        Ui.Button(card, "Buy", new Rect(170, 460, 300, 84), "구매하기", () => shop.ShowPopup2("slot"), SkinNames.ButtonPrimary);
        return panel;
    }

    /// <summary>
    /// Entries holds the partner rows only, in the order of config.PartnerApps; the link row is
    /// built but not returned. With no partner apps the list is empty, not null.
    /// </summary>
    private static (SceneObject Panel, SceneObject Content, List<SceneObject> Entries, SceneObject Cover) FreePanel(SceneObject canvas, ShopManager shop)
    {
        var panel = canvas.CreateChild("free", new Rect(0, 250, Canvas.Width, 1010));
        var content = panel.CreateChild("FreeObj", new Rect(0, 0, Canvas.Width, 1010));
        var list = Ui.Scroll(content, "List", new Rect(30, 0, 660, 1000));
        var config = GameConfig.Current;

        var y = 0f;
        Entry(list.GameObject, "LinkEntry", y, "브라이어홀 소식 보러 가기", "링크를 열면 코인을 드려요", "twitter", () => shop.OpenTwitter(config.LinkRewardUrl));
        var entries = new List<SceneObject>();
        foreach (var partner in config.PartnerApps)
        {
            // Rows are 112 high and step by 124, leaving a gap of 12: the link row is at 0, the
            // first partner at 124, the second at 248.
            y += 124;
            var id = partner.Id;
            // The count is read before the row is added, so the first partner is "Entry0" and a
            // row's number equals its index in the list.
            entries.Add(Entry(list.GameObject, "Entry" + entries.Count, y, partner.Name, "앱을 설치하면 코인을 드려요", id, () => shop.CheckInstalled(id)));
        }

        // Created after the content and with the same size, so it lies over the whole list.
        var cover = panel.CreateChild("DisablePanel", new Rect(0, 0, Canvas.Width, 1010));
        var dim = cover.AddComponent<Image>();
        dim.Color = Theme.Dim;
        Ui.Text(cover, "Checking", new Rect(0, 400, Canvas.Width, 80), "확인 중…", Theme.Body, Theme.Ivory, TextAlign.Center);
        return (panel, content, entries, cover);
    }

    /// <summary>
    /// The rewardId becomes the name of the row's button object. Texts end at x 456 and the button
    /// starts at 470, so widening either means moving the other.
    /// </summary>
    private static SceneObject Entry(SceneObject list, string name, float y, string title, string about, string rewardId, Action onClick)
    {
        var row = Ui.Panel(list, name, new Rect(0, y, 660, 112), SkinNames.Panel, raycast: false);
        // Clear of the panel's corner flourishes, which are drawn some 40 px into each corner.
        var label = Ui.Text(row, "Name", new Rect(48, 10, 408, 50), title, Theme.Body, Theme.Plum, TextAlign.Left);
        label.Bold = true;
        // A long partner name stays on one line and shrinks to fit, keeping clear of the text
        // below.
        label.Wrap = false;
        label.AutoShrink = true;
        Ui.Text(row, "About", new Rect(48, 60, 408, 40), about, Theme.Small - 4, Theme.Muted, TextAlign.Left);
        Ui.Button(row, rewardId, new Rect(470, 20, 166, 72), "받기", onClick, SkinNames.ButtonPrimary, Theme.Small);
        return row;
    }

    private static (SceneObject Popup, Label Title, Label Content, Label Ok) MessagePopup(SceneObject canvas, ShopManager shop)
    {
        var (popup, panel) = Ui.PopupCard(canvas, "popup", 620, 440);
        var title = CardPieces.Title(panel, "");
        var content = Ui.Text(panel, "Message", new Rect(40, 100, 540, 200), "", Theme.Body, Theme.Ink, TextAlign.Center);
        content.LineSpacing = 1.2f;
        var ok = Ui.Button(panel, "OkBtn", new Rect(160, 324, 300, 84), "확인", shop.OpenUrl, SkinNames.ButtonPrimary);
        Ui.Closes(popup, shop.HidePopup2);
        // The caption is found by its child name "Text", so this depends on how Ui.Button names
        // it.
        return (popup, title, content, ok.GameObject.Find("Text")!.RequireComponent<Label>());
    }

    /// <summary>
    /// Only "Yes" reaches OkPopup2; "No" and closing the popup both end in HidePopup2, which the
    /// message popup also uses to close.
    /// </summary>
    private static (SceneObject Popup, Label Title, Label Content) QuestionPopup(SceneObject canvas, ShopManager shop)
    {
        var (popup, panel) = Ui.PopupCard(canvas, "popup2", 620, 400);
        var title = CardPieces.Title(panel, "");
        var content = Ui.Text(panel, "Message", new Rect(40, 110, 540, 140), "", Theme.Body, Theme.Ink, TextAlign.Center);
        Ui.Button(panel, "Yes", new Rect(40, 284, 260, 84), "네", shop.OkPopup2, SkinNames.ButtonPrimary);
        Ui.Button(panel, "No", new Rect(320, 284, 260, 84), "아니오", shop.HidePopup2);
        Ui.Closes(popup, shop.HidePopup2);
        return (popup, title, content);
    }
}
