using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>A panel of the story scene's menu that another part of the game supplies (the settings panel).</summary>
public interface IStoryPanel
{
    /// <summary>
    /// Builds the panel under the story's front canvas, hidden; the menu shows it with its own back
    /// button, which calls <see cref="Menu.ClickBack"/>. A back button of the panel's own should call it too.
    /// </summary>
    SceneObject Build(SceneObject canvas, Menu menu);
}

/// <summary>
/// The menu over the story on the front canvas: its button, the backdrop, the two menu lists, the
/// save panel with its slots and confirmation, the settings panel if one is plugged in, and the
/// back button; and the next-story panel's own small menu.
/// </summary>
public static class StoryMenuLayout
{
    private const float ListX = Canvas.Width - 360;
    private const float ListY = 110;

    /// <summary>The save panel's pieces the progression controller drives: the slots, the lock picture and the confirmation.</summary>
    public sealed record SavePieces(IReadOnlyList<SceneObject> Slots, Sprite? Lock, SceneObject Popup, Label Name, Label Script, Button Save);

    /// <summary>The menu's own pieces; the story layout adds the next-story panel's menu and the popup's labels.</summary>
    public sealed record MenuPieces(SceneObject List, SceneObject SideList, SceneObject Dimmer, SceneObject Settings, SceneObject SavePanel, Button Back, Button MenuButton);

    public static (Menu Menu, MenuPieces Pieces, SavePieces Save) Build(SceneObject front, StoryManager manager)
    {
        var menu = front.CreateChild("Menu", new Rect(0, 0, Canvas.Width, Canvas.Height)).AddComponent<Menu>();
        var root = menu.GameObject;
        var dim = Ui.Dimmer(root, "bg2");

        var list = List(root, "Menulist", "메뉴", menu, dim);
        var sideList = List(root, "SideMenuList", "사이드 스토리", menu, dim);
        dim.SetActive(false);

        var (savePanel, slots, locked) = BuildSavePanel(root, manager, menu);
        var settings = GamePanels.StorySettings.Build(root, menu);
        var (popup, name, script, save) = BuildSaveConfirmation(root, manager);

        var back = Ui.Button(root, "BackBtn", new Rect((Canvas.Width - 300) / 2, 1184, 300, 80), "닫기", menu.ClickBack);
        var menuButton = MenuButton(root, "MenuBtn", menu.ShowMenuList);
        return (menu, new MenuPieces(list, sideList, dim, settings, savePanel, back, menuButton), new SavePieces(slots, locked, popup, name, script, save));
    }

    /// <summary>The round menu button at the top right.</summary>
    public static Button MenuButton(SceneObject parent, string name, Action onClick)
    {
        var o = Ui.Panel(parent, name, new Rect(Canvas.Width - 100, 20, 80, 80), SkinNames.Menu);
        var image = o.GetComponent<Image>()!;
        image.Color = image.Sprite is null ? Theme.Plum.WithAlpha(0.85f) : Color.White;
        image.CornerRadius = 40;
        var button = o.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    private static SceneObject List(SceneObject root, string name, string caption, Menu menu, SceneObject dim)
    {
        var card = Ui.Panel(root, name, new Rect(ListX, ListY, 340, 524), SkinNames.Popup);
        CardPieces.Title(card, caption);
        Entry(card, 0, "저장하기", () => menu.ClickMenu("Save"));
        Entry(card, 1, "설정", () => menu.ClickMenu("Setting"));
        Entry(card, 2, BacklogLayout.Title, menu.OpenBacklog);
        Entry(card, 3, "홈으로", () => menu.ClickMenu("Home"));
        Overlay.Declare(card, menu.CloseMenuList, dim);
        return card;
    }

    private static void Entry(SceneObject card, int row, string text, Action onClick) =>
        Ui.Button(card, text, new Rect(30, 96 + (row * 104), card.Rect.Width - 60, 84), text, onClick, row == 0 ? SkinNames.ButtonPrimary : SkinNames.Button);

    private static (SceneObject Panel, SceneObject[] Slots, Sprite? Lock) BuildSavePanel(SceneObject root, StoryManager manager, Menu menu)
    {
        var card = Ui.Panel(root, "SavePanel", new Rect(30, 110, 660, 1060), SkinNames.Popup);
        CardPieces.Title(card, "저장하기");
        Ui.Text(card, "Hint", new Rect(40, 76, 580, 34), "저장할 슬롯을 고르세요", Theme.Small, Theme.Muted, TextAlign.Center);
        var locked = Ui.Skin(SkinNames.Lock);
        var slots = SlotListLayout.Build(card, new Rect(24, 120, 612, 920), manager.ShowSavePopup);
        Overlay.Declare(card, menu.ClickBack);
        return (card, slots, locked);
    }

    private static (SceneObject Popup, Label Name, Label Script, Button Save) BuildSaveConfirmation(SceneObject root, StoryManager manager)
    {
        var (popup, panel) = Ui.PopupCard(root, "SavePopup", 620, 520);
        CardPieces.Title(panel, "이 장면을 저장할까요?");
        var name = Ui.Text(panel, "SaveName", new Rect(40, 90, 540, 50), "", Theme.Body, Theme.Plum, TextAlign.Center);
        name.Bold = true;
        name.Wrap = false;
        name.AutoShrink = true;
        var script = Ui.Text(panel, "SaveScript", new Rect(50, 156, 520, 220), "", Theme.Small, Theme.Ink, TextAlign.Top);
        script.LineSpacing = 1.25f;
        script.AutoShrink = true;
        script.RichText = false;

        // Its cancel passes a name of its own, so that it only closes the confirmation.
        Ui.Button(panel, "CancelBtn", new Rect(40, 404, 250, 84), "취소", () => manager.CancelStory("save"));
        var save = Ui.Button(panel, "SaveBtn", new Rect(330, 404, 250, 84), "저장", manager.SaveStory, SkinNames.ButtonPrimary);
        Ui.Closes(popup, () => manager.CancelStory("save"));
        return (popup, name, script, save);
    }

    /// <summary>The next-story panel's menu: its button, backdrop and list (home and save).</summary>
    public static Menu_InPreview BuildPreviewMenu(SceneObject canvas, SceneObject models)
    {
        var preview = canvas.CreateChild("PreviewMenu", new Rect(0, 0, Canvas.Width, Canvas.Height)).AddComponent<Menu_InPreview>();
        var root = preview.GameObject;
        var dim = Ui.Dimmer(root, "bg2");
        var list = Ui.Panel(root, "Menulist", new Rect(ListX, ListY, 340, 316), SkinNames.Popup);
        CardPieces.Title(list, "메뉴");
        Entry(list, 0, "저장하기", () => preview.ClickMenu("Save"));
        Entry(list, 1, "홈으로", () => preview.ClickMenu("Home"));
        MenuButton(root, "MenuBtn", preview.ShowMenuList);
        preview.View = new Menu_InPreviewView { Menulist = list, bg2 = dim, ModelBox = models };

        // Hidden from the start: the panel's controllers wake only when it first shows.
        dim.SetActive(false);
        Overlay.Declare(list, preview.CloseMenuList, dim);
        return preview;
    }
}
