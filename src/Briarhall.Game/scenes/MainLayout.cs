/*
 * Builds the home screen and hands its pieces to MainManager through MainManagerView. The
 * controller is created before the controls, since they take its methods as handlers, and its view
 * is filled after all panels exist. Creation order is also drawing order: background and character
 * first, then title and menu, then the panels, with the two popups on top. The private methods
 * each build one part and return only the objects the controller needs. The settings panel comes
 * from elsewhere through IHomePanel.
 */
using Briarhall.Game.Home;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>A panel of the home screen that another part of the game supplies (the settings panel).</summary>
public interface IHomePanel
{
    /// <summary>Builds the panel under the home canvas; the panel's back button should call <see cref="MainManager.Clickback"/>.</summary>
    SceneObject Build(SceneObject canvas, MainManager main);
}

/// <summary>
/// The home screen "Main": title art, the character's place, the notice bar, the language buttons,
/// the main menu, the load panel, the episodes panel, the news box and the two popups.
/// </summary>
public sealed class MainLayout : ISceneLayout
{
    public const string SceneName = "Main";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var canvas = scene.CreateRoot("Canvas");
        var bg = Ui.Skin(SkinNames.HomeBackground);
        // With no background skin, the panel gets no skin name and a plum fill; with one, white is
        // used as its colour. The corner radius is cleared because the panel covers the whole
        // screen.
        Ui.Panel(canvas, "Background", new Rect(0, 0, Canvas.Width, Canvas.Height), bg is null ? null : SkinNames.HomeBackground, bg is null ? Theme.Plum : Color.White, raycast: false)
            .GetComponent<Image>()!.CornerRadius = 0;

        // The character of the running route greets the player, dressed as the wardrobe left them; the
        // box is the model's canvas at 0.643, its skirt running off the screen's bottom.
        HomeCharacter.Build(canvas.CreateChild("HomeCharacter", new Rect(0, Canvas.Height - 900, 720, 1009)));

        var main = canvas.CreateChild("MainManager", new Rect(0, 0, 0, 0)).AddComponent<MainManager>();
        // Back on the home screen asks about quitting, as there is no earlier screen to return to.
        scene.Back = main.AskQuit;

        Title(canvas);
        // Language 0 is Korean and 1 is Japanese; LanguagePicture tests for the same 1, so the
        // numbers have to agree.
        var ko = LanguageButton(canvas, "koObj", 24, SkinNames.LangKo, "한국어", () => main.SelectLanguage(0));
        var jp = LanguageButton(canvas, "jpObj", 184, SkinNames.LangJp, "日本語", () => main.SelectLanguage(1));
        var newsbar = NoticeBar(canvas, main);
        Menu(canvas, main);

        // HomeSettings must be set before this scene is built, because it is used here without a
        // null check.
        var settings = GamePanels.HomeSettings.Build(canvas, main);
        var (load, slots, locked) = LoadPanel(canvas, main);
        var episodes = EpisodeListLayout.Build(canvas);
        var news = NewsBox(canvas, main);
        // The two popups are created after every panel, so a message or question raised from the
        // load panel lies above it.
        var message = MessagePopup(canvas, main);
        var question = QuestionPopup(canvas, main);
        main.View = new MainManagerView
        {
            SettingUI = settings,
            Episodes = episodes,
            koObj = ko,
            jpObj = jp,
            newsbar = newsbar,
            LoadUI = load,
            slotObj = slots,
            slotLock = locked,
            NewsBox = news.Box,
            DayOffToggle = news.DayOff,
            ItemPos = news.List,
            ItemObj = news.Item,
            popup = message.Popup,
            popupTitleText = message.Title,
            popupContentText = message.Content,
            popup2 = question.Popup,
            popup2TitleText = question.Title,
            popup2ContentText = question.Content,
            popup2Yes = question.Yes,
            popup2No = question.No,
        };
    }

    private static void Title(SceneObject canvas)
    {
        var logo = Ui.Logo(canvas, "Logo", new Rect(150, 112, 420, 200));
        // The text title stands in only when the logo has no sprite, so the name is never drawn
        // twice.
        if (logo.Sprite is null)
        {
            var title = Ui.Text(canvas, "Title", new Rect(60, 150, 600, 110), "브라이어홀", 68, Theme.Ivory, TextAlign.Center);
            title.Bold = true;
            title.Shadow = Theme.DeepPlum;
        }
    }

    /// <summary>A language's button, its name written in that language (never translated).</summary>
    internal static SceneObject LanguageButton(SceneObject canvas, string name, float x, string skin, string text, Action onClick, float y = 28)
    {
        // The sprite is looked up first because it decides two things: whether the button falls
        // back to the plain small skin, and whether the word moves aside for the flower.
        var sprite = Ui.Skin(skin);
        var button = Ui.Button(canvas, name, new Rect(x, y, 150, 64), text, onClick, sprite is null ? SkinNames.ButtonSmall : skin, Theme.Small);
        button.GameObject.Find("Text")!.RequireComponent<Label>().Translate = false;
        if (sprite is not null)
        {
            // The skin carries its flower on the left; the word sits beside it.
            button.GameObject.Find("Text")!.Rect = new Rect(50, 4, 92, 56);
        }

        return button.GameObject;
    }

    private static Label NoticeBar(SceneObject canvas, MainManager main)
    {
        var bar = Ui.Panel(canvas, "NoticeBar", new Rect(24, 330, 672, 64), SkinNames.PanelDark, Theme.DeepPlum.WithAlpha(0.72f));
        // Half the bar's height, for fully round ends.
        bar.GetComponent<Image>()!.CornerRadius = 32;
        bar.AddComponent<Button>().AddListener(main.ShowNoticePopup);
        var icon = Ui.Picture(bar, "Icon", new Rect(16, 12, 40, 40), Ui.Skin(SkinNames.IconNews), preserveAspect: true);
        // The icon lies over the bar's button; as a raycast target it would catch the clicks meant
        // for the bar.
        icon.RaycastTarget = false;
        var text = Ui.Text(bar, "newsbar", new Rect(68, 0, 588, 64), "", Theme.Small, Theme.Ivory, TextAlign.Left);
        text.Wrap = false;
        // The notice is shown as it is given, without passing through translation.
        text.Translate = false;

        // A long notice keeps a legible size and ends in "…"; the whole of it opens in the popup.
        text.AutoShrink = true;
        text.MinFontSize = 20;
        text.Ellipsis = true;
        return text;
    }

    private static void Menu(SceneObject canvas, MainManager main)
    {
        var menu = canvas.CreateChild("Menu", new Rect(0, 0, Canvas.Width, Canvas.Height));

        // The side column is wide enough for its longest caption (Japanese "エピソード", five full-width
        // letters) at the caption size, so it is never drawn smaller than its neighbours.
        IconButton(menu, "News", new Rect(552, 424, 144, 120), SkinNames.IconNews, "소식", main.ShowNewsPopup);
        // The column's buttons are 132 apart: a height of 120 and a gap of 12.
        IconButton(menu, "Setting", new Rect(552, 556, 144, 120), SkinNames.IconSettings, "설정", () => main.GoScene("setting"));
        // The menu is built before the episodes panel, so main.Episodes is read inside the lambda,
        // at the click, rather than now.
        IconButton(menu, "Episodes", new Rect(552, 688, 144, 120), SkinNames.IconEpisodes, EpisodeList.Caption, () => main.Episodes.Open());

        // Made before the buttons of the lower rows, so it darkens the art behind them and not the
        // buttons themselves. It takes no raycasts.
        var shade = Ui.Panel(menu, "Shade", new Rect(0, 940, Canvas.Width, 340), null, Theme.DeepPlum.WithAlpha(0.55f), raycast: false);
        shade.GetComponent<Image>()!.CornerRadius = 0;

        // "new", "load" and "setting" are passed to GoScene as plain strings, so a misspelt one is
        // not caught by the compiler.
        BigButton(menu, "New", new Rect(32, 968, 320, 112), SkinNames.IconStory, "새 이야기", () => main.GoScene("new"), SkinNames.ButtonPrimary);
        BigButton(menu, "Load", new Rect(368, 968, 320, 112), SkinNames.IconContinue, "이어하기", () => main.GoScene("load"), SkinNames.Button);

        // "MyMaid" and "Gallery" equal the SceneName constants of MyMaidLayout and GalleryLayout;
        // change them together. The row fills the width: three buttons of 208, two gaps of 16 and
        // margins of 32 make 720.
        IconButton(menu, "MyMaid", new Rect(32, 1104, 208, 140), SkinNames.IconWardrobe, "옷장", () => main.GoScene("MyMaid"));
        IconButton(menu, "Gallery", new Rect(256, 1104, 208, 140), SkinNames.IconGallery, "갤러리", () => main.GoScene("Gallery"));
        IconButton(menu, "Shop", new Rect(480, 1104, 208, 140), SkinNames.IconShop, "상점", () => main.GoScene("Shop"));
    }

    private static void BigButton(SceneObject parent, string name, Rect rect, string icon, string text, Action onClick, string skin)
    {
        var button = Ui.Button(parent, name, rect, "", onClick, skin);
        var o = button.GameObject;
        // Centres the icon vertically: at a height of 112 it starts at y = 28. It ends at x = 80,
        // where the label's box begins.
        Ui.Picture(o, "Icon", new Rect(24, (rect.Height - 56) / 2, 56, 56), Ui.Skin(icon), preserveAspect: true);
        // The button is created with an empty caption, and its "Text" child is then given the
        // words, size and box that leave room for the icon.
        var label = o.Find("Text")!.RequireComponent<Label>();
        label.Text = text;
        label.FontSize = 34;
        o.Find("Text")!.Rect = new Rect(80, 4, rect.Width - 96, rect.Height - 8);
    }

    private static void IconButton(SceneObject parent, string name, Rect rect, string icon, string text, Action onClick)
    {
        var button = Ui.Button(parent, name, rect, "", onClick, SkinNames.ButtonSmall);
        var o = button.GameObject;
        // The caption sits clear of the icon and of the skin's rim at the bottom.
        var size = Math.Min(rect.Width - 32, rect.Height - 64);
        // For a 144 by 120 button the size is min(112, 56) = 56, so the icon starts at x = 44 and
        // ends at y = 66, just above the caption's box at y = 70. A 208 by 140 button gets 76 in
        // the same way.
        Ui.Picture(o, "Icon", new Rect((rect.Width - size) / 2, 10, size, size), Ui.Skin(icon), preserveAspect: true);
        var label = o.Find("Text")!.RequireComponent<Label>();
        label.Text = text;
        label.FontSize = Theme.Small;
        // Inside the skin's rim, which a longer word would otherwise run over.
        o.Find("Text")!.Rect = new Rect(8, rect.Height - 50, rect.Width - 16, 36);
    }

    /// <summary>
    /// Returns the lock picture along with the slots, because the controller receives it through
    /// the view as slotLock. The picture may be null when the skin has none.
    /// </summary>
    private static (SceneObject Panel, SceneObject[] Slots, Sprite? Lock) LoadPanel(SceneObject canvas, MainManager main)
    {
        var panel = canvas.CreateChild("LoadUI", new Rect(0, 0, Canvas.Width, Canvas.Height));
        Ui.Dimmer(panel);
        var card = Ui.Panel(panel, "Card", new Rect(30, 110, 660, 1060), SkinNames.Popup);
        CardPieces.Title(card, "이어하기").Bold = true;
        var locked = Ui.Skin(SkinNames.Lock);
        // ShowLoadPopup is handed to the slot list, so picking a slot leads to the controller and
        // not directly to loading.
        var slots = SlotListLayout.Build(card, new Rect(24, 110, 612, 810), main.ShowLoadPopup);
        Ui.Button(card, "Back", new Rect(180, 950, 300, 84), "닫기", main.Clickback);
        // The dimmer is found by the name "Dim", which Ui.Dimmer gives it when no name is passed.
        // Clicking outside the card then closes the panel in the same way as its button.
        Overlay.Declare(panel, main.Clickback, panel.Find("Dim"));
        return (panel, slots, locked);
    }

    private static (SceneObject Box, Toggle DayOff, SceneObject List, SceneObject Item) NewsBox(SceneObject canvas, MainManager main)
    {
        var box = canvas.CreateChild("NewsBox", new Rect(0, 0, Canvas.Width, Canvas.Height));
        Ui.Dimmer(box);
        var card = Ui.Panel(box, "Card", new Rect(40, 150, 640, 980), SkinNames.Popup);
        CardPieces.Title(card, "소식").Bold = true;

        // The template for a news entry, as wide as the list below. It is inactive, so its loading
        // caption does not show on the card itself.
        var template = Ui.Panel(card, "ItemObj", new Rect(0, 0, 580, 280), SkinNames.Panel, Theme.Rose.WithAlpha(0.35f));
        template.AddComponent<Button>();
        Ui.Text(template, "Caption", new Rect(0, 0, 580, 280), "소식을 불러오는 중…", Theme.Body, Theme.Plum, TextAlign.Center);
        template.SetActive(false);
        // The distance from one entry to the next: the template's height of 280 plus a gap of 20.
        // Change it whenever that height changes.
        main.ItemPitch = 300;

        var list = Ui.Scroll(card, "ItemPos", new Rect(30, 110, 580, 700)).GameObject;
        // The new state is dropped by the lambda, and DayOffCheck gets no argument; the toggle
        // itself reaches the controller through the view as DayOffToggle.
        var dayOff = Ui.Checkbox(card, "DayOffToggle", new Rect(40, 850, 300, 52), "오늘 하루 보지 않기", _ => main.DayOffCheck());
        Ui.Button(card, "Close", new Rect(400, 836, 200, 80), "닫기", main.HideNewsBox);
        Overlay.Declare(box, main.HideNewsBox, box.Find("Dim"));
        return (box, dayOff, list, template);
    }

    private static (SceneObject Popup, Label Title, Label Content) MessagePopup(SceneObject canvas, MainManager main)
    {
        var (popup, panel) = Ui.PopupCard(canvas, "popup", 620, 440);
        // Title and message start empty and are returned, so the controller can fill them for each
        // use of the popup.
        var title = CardPieces.Title(panel, "");
        title.Bold = true;
        var content = Ui.Text(panel, "Message", new Rect(40, 110, 540, 190), "", Theme.Body, Theme.Ink, TextAlign.Center);
        content.LineSpacing = 1.2f;
        Ui.Button(panel, "OkBtn", new Rect(160, 324, 300, 84), "확인", main.CancelStory, SkinNames.ButtonPrimary);
        // Dismissing the popup runs the same handler as its button, so CancelStory is the one way
        // out.
        Ui.Closes(popup, main.CancelStory);
        return (popup, title, content);
    }

    private static (SceneObject Popup, Label Title, Label Content, Label Yes, Label No) QuestionPopup(SceneObject canvas, MainManager main)
    {
        var (popup, panel) = Ui.PopupCard(canvas, "popup2", 620, 400);
        // The wording here is only the starting text; the labels, including those of both buttons,
        // are returned so that the controller can reword the question.
        var title = CardPieces.Title(panel, "이어하기");
        title.Bold = true;
        var content = Ui.Text(panel, "Message", new Rect(40, 110, 540, 140), "이어서 보시겠습니까?", Theme.Body, Theme.Ink, TextAlign.Center);
        var yes = Ui.Button(panel, "Yes", new Rect(40, 284, 260, 84), "네", main.ClickPopup2Yes, SkinNames.ButtonPrimary);
        var no = Ui.Button(panel, "No", new Rect(320, 284, 260, 84), "아니오", main.CancelStory);
        // Dismissing counts as "No"; only the "Yes" button reaches ClickPopup2Yes.
        Ui.Closes(popup, main.CancelStory);
        return (popup, title, content, yes.GameObject.Find("Text")!.RequireComponent<Label>(), no.GameObject.Find("Text")!.RequireComponent<Label>());
    }
}
