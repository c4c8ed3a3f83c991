/*
 * Builds the boot scene's object tree in code and hands the finished pieces to InitManager. Build
 * adds the controller first, because the panels' buttons take its methods as handlers, then makes
 * each panel through a helper and assigns the view last, once all its pieces exist. The sign-up
 * panels, the popup and the intro start inactive, and the controller reaches them through that
 * view. The language choice, the account transfer and the intro video have components of their
 * own, wired inside their helpers. FitTextHeight sizes the agreement texts for their scroll lists,
 * and CardPieces draws the card titles.
 */
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Platform.Video;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The boot scene: title art, the loading display, the two sign-up panels, the boot popup and the
/// intro video. Also makes the persistent "KeepGoingObject" the first time it is loaded.
/// </summary>
public sealed class BootLayout : ISceneLayout
{
    public string Name => GameScenes.Boot;

    public void Build(Scene scene)
    {
        // The persistent scene is searched by name, so a later load of the boot scene finds the
        // object and skips this. The name here must stay the one the object is created under, or
        // it would be built again.
        if (GameHost.Current.PersistentScene.Find("KeepGoingObject") is null)
        {
            PushNoticeLayout.Build(KeepGoingLayout.Build(scene));
        }

        var canvas = scene.CreateRoot("Canvas");
        Backdrop(canvas);

        var controllerObject = canvas.CreateChild("InitManager", new Rect(0, 0, 0, 0));
        // Added before the panels so that their buttons can bind to its methods. Its View is still
        // unset while the helpers run, so none of them may call into the controller, only pass its
        // methods on.
        var init = controllerObject.AddComponent<InitManager>();

        var loading = Loading(canvas);
        var agreements = Agreements(canvas, init);
        var names = Names(canvas, init);
        // Needs the agreements panel already built, since it puts its opening button on it.
        // Nothing is returned because InitManager's view has no part for it; TransferEntry runs
        // the panel itself.
        Transfer(canvas, agreements);
        var popup = BootPopup(canvas, init);
        var intro = Intro(canvas);
        init.View = new InitManagerView
        {
            loading = loading,
            signup1 = agreements,
            signup2 = names.Panel,
            getFirstName = names.First,
            getLastName = names.Last,
            getHomeName = names.Home,
            getGroupName = names.Group,
            Submit = names.Submit,
            Popup = popup.Popup,
            popupTitleText = popup.Title,
            popupContentText = popup.Content,
            IntroMovie = intro,
        };
    }

    private static void Backdrop(SceneObject canvas)
    {
        var bg = Ui.Skin(SkinNames.BootBackground);
        // With the skin present, white leaves the picture's own colours untinted; without it, the
        // same panel becomes a flat plum fill. Corners are squared because it covers the whole
        // canvas.
        Ui.Panel(canvas, "Background", new Rect(0, 0, Canvas.Width, Canvas.Height), bg is null ? null : SkinNames.BootBackground, bg is null ? Theme.DeepPlum : Color.White, raycast: false)
            .GetComponent<Image>()!.CornerRadius = 0;
        var logo = Ui.Logo(canvas, "Logo", new Rect(110, 250, 500, 300));
        // The written title stands in only when the logo has no sprite, so the two do not appear
        // together.
        if (logo.Sprite is null)
        {
            var title = Ui.Text(canvas, "Title", new Rect(60, 330, 600, 120), "브라이어홀", 72, Theme.Ivory, TextAlign.Center);
            title.Bold = true;
            title.Shadow = Theme.Plum;
        }
    }

    private static SceneObject Loading(SceneObject canvas)
    {
        var loading = canvas.CreateChild("loading", new Rect(0, 0, Canvas.Width, Canvas.Height));
        var pill = Ui.Panel(loading, "Pill", new Rect(210, 980, 300, 76), SkinNames.PanelDark, Theme.DeepPlum.WithAlpha(0.8f), raycast: false);
        // Half the pill's height of 76, which makes its ends full half circles; change both
        // together.
        pill.GetComponent<Image>()!.CornerRadius = 38;
        Ui.Text(pill, "Text", new Rect(0, 0, 300, 76), "불러오는 중…", Theme.Body, Theme.Ivory, TextAlign.Center);
        return loading;
    }

    private static SceneObject Agreements(SceneObject canvas, InitManager init)
    {
        var panel = canvas.CreateChild("signup1", new Rect(0, 0, Canvas.Width, Canvas.Height));
        panel.SetActive(false);
        Ui.Dimmer(panel);
        // Created before the two language buttons because their handlers capture it, while its
        // view can only be filled after them. The numbers passed are language numbers: 1 is the
        // value StoryManager tests MainManager.LangNum against for Japanese.
        var choice = panel.AddComponent<LanguageChoice>();
        var ko = MainLayout.LanguageButton(panel, "koObj", 40, SkinNames.LangKo, "한국어", () => choice.SelectLanguage(0), y: 14);
        var jp = MainLayout.LanguageButton(panel, "jpObj", 200, SkinNames.LangJp, "日本語", () => choice.SelectLanguage(1), y: 14);
        choice.View = new LanguageChoiceView { koObj = ko, jpObj = jp };
        var card = Ui.Panel(panel, "Card", new Rect(40, 90, 640, 1100), SkinNames.Popup);
        var title = CardPieces.Title(card, "약관 동의");
        title.Bold = true;
        Ui.Text(card, "Lead", new Rect(40, 96, 560, 40), "아가씨, 브라이어홀에 오신 것을 환영해요.", Theme.Small, Theme.Muted, TextAlign.Center);

        // Each agreement block is 374 high (326 down to the checkbox, plus its 48), so this one
        // ends at 524 and the one at 560 ends at 934, above the button at 980.
        Agreement(card, "Terms", 150, SignUpTexts.TermsTitle, SignUpTexts.Terms, "이용약관에 동의합니다", init.CheckboxToggle);
        Agreement(card, "Privacy", 560, SignUpTexts.PrivacyTitle, SignUpTexts.Privacy, "개인정보 수집 및 이용에 동의합니다", init.CheckboxToggle2);

        Ui.Button(card, "SubmitBtn", new Rect(170, 980, 300, 90), "다음", init.SubmitBtn, SkinNames.ButtonPrimary);
        return panel;
    }

    /// <summary>Taking over an account from another device: opened from under the agreements card.</summary>
    private static void Transfer(SceneObject canvas, SceneObject signup)
    {
        var (panel, card) = Ui.PopupCard(canvas, "transfer", 640, 560);
        var entry = panel.AddComponent<TransferEntry>();
        // The popup's general way of closing and the cancel button both go through Hide, so
        // closing has one path.
        Ui.Closes(panel, entry.Hide);
        CardPieces.Title(card, TransferEntry.Title);
        Ui.Text(card, "Lead", new Rect(40, 90, 560, 100), "다른 기기의 설정에서 만든\n이전 코드를 입력해 주세요.", Theme.Body, Theme.Ink, TextAlign.Center);
        // The sample code is 14 characters with its dashes; the limit of 20 leaves some room
        // beyond that.
        var code = Ui.Input(card, "Code", new Rect(60, 206, 520, 84), "ABCD-EFGH-JKMN", limit: 20);
        code.LatinOnly = true;
        var message = Ui.Text(card, "Message", new Rect(40, 300, 560, 100), "", Theme.Small, Theme.Rose, TextAlign.Center);
        Ui.Button(card, "CancelBtn", new Rect(40, 440, 260, 84), "취소", entry.Hide, SkinNames.ButtonSmall);
        var next = Ui.Button(card, "ContinueBtn", new Rect(340, 440, 260, 84), "이어하기", entry.ClickContinue, SkinNames.ButtonPrimary);
        entry.View = new TransferEntryView { Panel = panel, Code = code, Message = message, Continue = next, SignupPanel = signup };

        // A child of the agreements panel rather than of the transfer popup, so it shows and hides
        // with the agreements. The card ends at 90 + 1100 = 1190, which puts the button 10 below
        // it.
        Ui.Button(signup, "TransferBtn", new Rect(170, 1200, 380, 64), TransferEntry.Title, entry.Show, SkinNames.ButtonSmall, Theme.Small);
    }

    /// <summary>
    /// The name is a prefix that keeps the two blocks' children apart, as in "TermsBox" and
    /// "PrivacyBox". The checkbox's new value is dropped: onChange only reports that the box
    /// changed.
    /// </summary>
    private static void Agreement(SceneObject card, string name, float top, string heading, string text, string caption, Action onChange)
    {
        var head = Ui.Text(card, name + "Title", new Rect(40, top, 560, 44), heading, Theme.Body, Theme.Plum, TextAlign.Left);
        head.Bold = true;
        var box = Ui.Panel(card, name + "Box", new Rect(40, top + 52, 560, 260), SkinNames.Panel, Theme.Ivory);
        // Inset past the frame the panel skin draws along its edges.
        var scroll = Ui.Scroll(box, "Scroll", new Rect(40, 22, 480, 216));
        var body = Ui.Text(scroll.GameObject, "Text", new Rect(0, 0, 468, 216), text, Theme.Small, Theme.Ink);
        body.LineSpacing = 1.25f;
        // The height of 216 given above is just the viewport's; this replaces it with the text's
        // real height, which gives the list something to scroll.
        body.GameObject.AddComponent<FitTextHeight>();
        Ui.Checkbox(card, name + "Check", new Rect(40, top + 326, 560, 48), caption, _ => onChange());
    }

    private static (SceneObject Panel, InputField First, InputField Last, InputField Home, InputField Group, Button Submit) Names(SceneObject canvas, InitManager init)
    {
        var panel = canvas.CreateChild("signup2", new Rect(0, 0, Canvas.Width, Canvas.Height));
        panel.SetActive(false);
        Ui.Dimmer(panel);
        var card = Ui.Panel(panel, "Card", new Rect(40, 170, 640, 920), SkinNames.Popup);
        var title = CardPieces.Title(card, "아가씨의 이름");
        title.Bold = true;
        Ui.Text(card, "Lead", new Rect(40, 104, 560, 70), "이야기 속에서 불릴 이름이에요.\n성과 이름은 붙여서 불려요.", Theme.Small, Theme.Muted, TextAlign.Center);

        // Fields are spaced 152 apart: 44 for the caption, 84 for the input and a gap of 24. The
        // last ends at 656 + 128 = 784, just above the button at 800, so another field needs a
        // taller card.
        var first = NameInput(card, "FirstName", 200, "성", "예) 한");
        var last = NameInput(card, "LastName", 352, "이름", "예) 서윤");
        var home = NameInput(card, "HomeName", 504, "가문 이름", "예) 장미");
        var group = NameInput(card, "GroupName", 656, "친구 모임 이름", "예) 은방울");

        var submit = Ui.Button(card, "Submit", new Rect(170, 800, 300, 90), "시작하기", init.SubmitBtn2, SkinNames.ButtonPrimary);
        return (panel, first, last, home, group, submit);
    }

    /// <summary>
    /// Returns only the input, whose text the controller needs; the caption label is fixed once
    /// made.
    /// </summary>
    private static InputField NameInput(SceneObject card, string name, float top, string caption, string placeholder)
    {
        Ui.Text(card, name + "Label", new Rect(60, top, 520, 40), caption, Theme.Small, Theme.Plum, TextAlign.Left).Bold = true;
        return Ui.Input(card, name, new Rect(60, top + 44, 520, 84), placeholder);
    }

    /// <summary>
    /// Title and message are made empty and returned, so one popup can carry any boot message
    /// through the controller's view.
    /// </summary>
    private static (SceneObject Popup, Label Title, Label Content) BootPopup(SceneObject canvas, InitManager init)
    {
        var popup = canvas.CreateChild("Popup", new Rect(0, 0, Canvas.Width, Canvas.Height));
        popup.SetActive(false);
        Ui.Dimmer(popup);
        var panel = Ui.Panel(popup, "Panel", Rect.Centered(Canvas.Width / 2, Canvas.Height / 2, 600, 380), SkinNames.Popup);
        var title = CardPieces.Title(panel, "");
        title.Bold = true;
        var content = Ui.Text(panel, "Message", new Rect(40, 110, 520, 130), "", Theme.Body, Theme.Ink, TextAlign.Center);
        Ui.Button(panel, "OkBtn", new Rect(150, 264, 300, 84), "확인", init.HidePopup, SkinNames.ButtonPrimary);
        Ui.Closes(popup, init.HidePopup);
        return (popup, title, content);
    }

    private static SceneObject Intro(SceneObject canvas)
    {
        // Hidden from the start: showing it is what starts the video.
        var intro = canvas.CreateChild("IntroMovie", new Rect(0, 0, Canvas.Width, Canvas.Height));
        intro.SetActive(false);
        // Fills the canvas behind the picture, so the margins left by keeping the video's aspect
        // are black and the boot scene does not show through.
        var black = intro.AddComponent<Image>();
        black.Color = Color.Black;
        var video = intro.AddComponent<IntroVideo>();
        var screen = intro.CreateChild("Video", new Rect(0, 0, Canvas.Width, Canvas.Height));
        var picture = screen.AddComponent<Image>();
        picture.PreserveAspect = true;
        // Until there is a frame to draw, the image stays hidden and the black behind it shows.
        picture.HideWhenEmpty = true;
        picture.RaycastTarget = false;
        video.Player = screen.AddComponent<VideoPlayer>();
        // A transparent full-screen button takes the taps for the video; the picture is no raycast
        // target, so it does not catch them itself.
        var touch = intro.CreateChild("Touch", new Rect(0, 0, Canvas.Width, Canvas.Height));
        touch.AddComponent<Image>().Color = Color.Clear;
        touch.AddComponent<Button>().AddListener(video.TouchScreen);
        return intro;
    }

}

/// <summary>Keeps a long text's height that of the text it shows, in whichever language, so its scroll list reaches the end.</summary>
internal sealed class FitTextHeight : Component
{
    /// <summary>
    /// The string instance last measured; null until the first fit.
    /// </summary>
    private string? _fitted;

    protected override void Awake() => Fit();

    /// <summary>
    /// Checked each frame after the updates, so a text swapped at run time, such as by a language
    /// change, is refitted in the same frame.
    /// </summary>
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var label = GameObject.RequireComponent<Label>();
        var shown = label.ShownText;
        // Compares references, which is cheap enough for every frame. An equal text in a new
        // instance is merely measured again, but a change of width or font size alone does not
        // trigger a refit.
        if (ReferenceEquals(shown, _fitted))
        {
            return;
        }

        _fitted = shown;
        var width = GameObject.Rect.Width;
        var m = Host.Backend.Text;
        // Laid out with the label's own settings, so lines break where the label breaks them; the
        // height of 100,000 is only there to leave the text room.
        var runs = TextLayout.Layout(shown, new Rect(0, 0, width, 100_000), label.FontSize, label.Color, label.Alignment, label.Wrap, label.RichText, label.LineSpacing, label.Bold, m);
        // The lowest run's top plus one line: a last run at 90 with size 24 and spacing 1.25 gives
        // 90 + 30 = 120, stored as 132 with the margin below. Empty text has no runs, and Max
        // would throw on them, hence the zero.
        var height = runs.Count == 0 ? 0 : runs.Max(r => r.Y) + (label.FontSize * label.LineSpacing);
        GameObject.Rect = GameObject.Rect with { Height = height + 12 };
    }
}

/// <summary>Pieces the boot and home cards share.</summary>
internal static class CardPieces
{
    /// <summary>The height of the dark band at the top of the popup skin.</summary>
    public const float BandHeight = 62;

    /// <summary>A card's title, in the skin's top band (light on the dark band; dark on the flat fallback).</summary>
    public static Label Title(SceneObject card, string text)
    {
        // The colour follows whether the popup skin is loaded, as light text would be lost on the
        // flat card.
        var onBand = Ui.Skin(SkinNames.Popup) is not null;
        // Starts 2 down and is 58 high, so it ends at 60, inside the band of 62.
        var label = Ui.Text(card, "Title", new Rect(24, 2, card.Rect.Width - 48, BandHeight - 4), text, 34, onBand ? Theme.Ivory : Theme.Plum, TextAlign.Center);
        label.Bold = true;
        // Titles can be longer than the card is wide, and some are filled in after this returns,
        // so the label shrinks its text instead of relying on a measured size.
        label.AutoShrink = true;
        return label;
    }
}
