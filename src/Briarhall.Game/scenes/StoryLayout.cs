using Briarhall.Game.Progress;
using Briarhall.Game.Settings;
using Briarhall.Game.Story;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The story scene on the portrait canvas: the stage (background, models, still picture) on
/// "backCanvas"; the touch area, text box, captions, switches and the choice panel on "frontCanvas";
/// the next-story panel and the scene's popup layer above them.
/// </summary>
public sealed class StoryLayout : ISceneLayout
{
    // The text box: about 30 px text, 1.35 line spacing, four lines, ~19 syllables a line.
    private const float BoxX = 16;
    private const float BoxY = 958;
    private const float BoxWidth = Canvas.Width - (2 * BoxX);
    private const float BoxHeight = 300;
    private const float TextLineSpacing = 1.35f;

    public string Name => "Story";

    public void Build(Scene scene)
    {
        // The progression controller wakes first: a new game resets the story before the script is requested.
        var manager = scene.CreateRoot("StoryManager").AddComponent<StoryManager>();
        scene.CreateRoot("StoryManager_jp").AddComponent<StoryManager_jp>();
        var script = scene.CreateRoot("GetScript").AddComponent<GetScript>();
        scene.CreateRoot("ReadAloud").AddComponent<ReadAloud>();

        var (back, stage) = BuildStage(scene);
        var front = BuildFront(scene, script, stage);

        // Shown to administrators only; what it does is not decided yet.
        var admin = Ui.Button(front, "adminButton", new Rect(Canvas.Width - 176, 112, 152, 52), "관리자", null, SkinNames.ButtonSmall, Theme.Small);
        admin.GameObject.SetActive(false);

        // The menu comes last on the front canvas, over every other control of it.
        var (menu, menuPieces, save) = StoryMenuLayout.Build(front, manager);

        var fader = scene.CreateRoot("Fader", sortingOrder: 5);
        var fadeImage = fader.AddComponent<Image>();
        fadeImage.Sprite = Ui.Skin(SkinNames.Fade);
        fadeImage.Color = Color.Black;
        fadeImage.RaycastTarget = false;
        fader.SetActive(false);

        var next = BuildNextStory(scene, manager);
        BacklogLayout.Build(scene, front, script);
        var popups = BuildPopups(scene, manager);
        menu.View = new MenuView
        {
            Menulist = menuPieces.List,
            SideMenuList = menuPieces.SideList,
            bg2 = menuPieces.Dimmer,
            SettingUI = menuPieces.Settings,
            SavePanel = menuPieces.SavePanel,
            BackBtn = menuPieces.Back,
            MenuBtn = menuPieces.MenuButton,
            Preview = next.PreviewMenu,
            Ok = popups.Ok,
            Cancel = popups.Cancel,
        };
        manager.View = new StoryManagerView
        {
            BackCanvas = back,
            FrontCanvas = front,
            adminButton = admin.GameObject,
            NextStoryCanvas = next.Canvas,
            EpBefore = next.Before,
            EpNext = next.Next,
            PreviewText = next.Preview,
            NextBtn = next.Button,
            NextButtonText = next.ButtonText,
            CharacterModels = next.Characters,
            NextStoryModel = next.Model,
            PopupCanvas = popups.Layer,
            Popup = popups.Message,
            Popup2 = popups.Question,
            popup2Title = popups.Title,
            popup2Content = popups.Content,
            LeaveBtn = popups.Leave,
            slotObj = save.Slots,
            slotLock = save.Lock,
            SavePopup = save.Popup,
            SaveName = save.Name,
            SaveScript = save.Script,
            SaveBtn = save.Save,
        };
        scene.Back = menu.Back;

        // Tab skips through lines read before (see StorySkip).
        scene.KeepsTab = true;

        StoryStageWiring.Wire(scene, script);
    }

    // The stage's pieces the script controller drives.
    private sealed record Stage(SceneObject Background, SceneObject Models, IReadOnlyList<SceneObject> Slots, SceneObject Still);

    private static (SceneObject Back, Stage Stage) BuildStage(Scene scene)
    {
        var back = scene.CreateRoot("backCanvas", sortingOrder: 0);
        var backdrop = back.CreateFill("Backdrop").AddComponent<Image>();
        backdrop.Color = Theme.DeepPlum;
        backdrop.RaycastTarget = false;

        var bg = Ui.Picture(back, "bg", new Rect(0, 0, Canvas.Width, Canvas.Height));

        // The models stand in the upper part of the stage, their skirts running off the screen's bottom
        // (the model's canvas is 1000 × 1570: at the width's scale it reaches y 1282); the text box
        // covers their knees, and a question, which hides it, shows the skirt whole to the edge.
        var models = back.CreateChild("ModelBox", new Rect(0, 152, Canvas.Width, 1130));
        var slots = Cast.OnStage.Select(member => models.CreateFill(member.Slot)).ToList();

        // Still pictures (square close-ups, or a preview's tall picture) in their own gilt frames, shown
        // where a character would stand: below the place caption and clear of the text box.
        var sub = Ui.Picture(back, "subImg", new Rect(70, 196, 580, 700), preserveAspect: true);
        sub.GameObject.SetActive(false);
        return (back, new Stage(bg.GameObject, models, slots, sub.GameObject));
    }

    private static SceneObject BuildFront(Scene scene, GetScript script, Stage stage)
    {
        var front = scene.CreateRoot("frontCanvas", sortingOrder: 1);

        // The question backdrop dims the stage under the touch area: lines met inside an open block
        // are still pressed on, and while a choice waits the locked touch area takes the taps.
        var dim = Ui.Dimmer(front, "viewSelectbg");
        dim.GetComponent<Image>()!.RaycastTarget = false;
        dim.SetActive(false);

        // The touch area lies under every other control, so a tap anywhere else on the screen goes on.
        var touch = front.CreateFill("TouchButton");
        touch.AddComponent<Image>().Color = Color.Clear;
        var touchButton = touch.AddComponent<Button>();
        touchButton.DisabledTint = Color.White;
        touchButton.HoverTint = Color.White;
        touchButton.PressedTint = Color.White;
        touchButton.AddListener(script.TouchScript);
        touchButton.WithKeys(Key.Space, Key.Submit, Key.PageDown);

        // The whole screen: pressed by its keys, never visited by the keyboard's focus ring.
        touchButton.Focusable = false;

        var (progressBox, progress) = BuildProgress(front);
        var (placeBox, placeText) = BuildPlaceCaption(front);
        var text = BuildTextBox(front, script);
        var (auto, autoOff, autoOn) = BuildAutoSwitch(front, script);
        SkipLayout.Build(front, script, auto.GameObject.Rect, touchButton);
        var (selectBox, answerBoxes, answers) = BuildChoices(front, script);
        script.View = new GetScriptView
        {
            bg = stage.Background,
            ModelBox = stage.Models,
            CharacterModels = stage.Slots,
            subImg = stage.Still,
            viewSelectbg = dim,
            TouchButton = touchButton,
            progressBox = progressBox,
            Progressbar = progress,
            placeBox = placeBox,
            placeText = placeText,
            ScriptBox = text.Box,
            ScriptText = text.Text,
            whoBox = text.NamePlate,
            whoText = text.Name,
            blinkButton = text.Marker,
            autoBtn = auto,
            auto_off = autoOff,
            auto_on = autoOn,
            SelectBox = selectBox,
            AnswerBox = answerBoxes,
            Answer = answers,
        };
        script.GameObject.AddComponent(new StoryReadMarks(script));

        // Filled by the download controller; covers the stage and the touch area, not the menu button.
        var loading = front.CreateFill("LoadingUI");
        loading.SetActive(false);

        return front;
    }

    /// <summary>A skinned panel that lets taps through; the colour only stands in for a missing picture.</summary>
    private static SceneObject Skinned(SceneObject parent, string name, Rect rect, string skin, Color fallback)
    {
        var o = Ui.Panel(parent, name, rect, skin, null, raycast: false);
        var image = o.GetComponent<Image>()!;
        image.Color = image.Sprite is null ? fallback : Color.White;
        return o;
    }

    private static (SceneObject Box, Slider Bar) BuildProgress(SceneObject front)
    {
        var box = front.CreateChild("progressBox", new Rect(24, 46, Canvas.Width - 148, 28));
        var slider = Ui.Slider(box, "Progressbar", new Rect(0, 0, box.Rect.Width, 28), 0, 100, 0);
        slider.Interactable = false;
        slider.DisabledTint = Color.White;
        slider.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        if (slider.Handle is { } knob)
        {
            knob.SetActive(false);
        }

        return (box, slider);
    }

    private static (SceneObject Box, Label Text) BuildPlaceCaption(SceneObject front)
    {
        var place = Skinned(front, "placeBox", new Rect(20, 96, 420, 84), SkinNames.PlaceCaption, Theme.DeepPlum.WithAlpha(0.8f));
        var text = Ui.Text(place, "placeText", new Rect(58, 8, 304, 68), "", Theme.Small + 2, Theme.Ivory, TextAlign.Center);
        text.Bold = true;
        text.AutoShrink = true;
        text.Wrap = false;
        text.Shadow = Theme.DeepPlum.WithAlpha(0.6f);
        text.Translate = false;
        return (place, text);
    }

    // The text box's pieces: the box, its text, the name plate with the name, and the next-line marker.
    private sealed record TextBox(SceneObject Box, Label Text, SceneObject NamePlate, Label Name, SceneObject Marker);

    private static TextBox BuildTextBox(SceneObject front, GetScript script)
    {
        var box = Skinned(front, "ScriptBox", new Rect(BoxX, BoxY, BoxWidth, BoxHeight), SkinNames.TextBox, Theme.Plum.WithAlpha(0.92f));

        var text = Ui.Text(box, "ScriptText", new Rect(46, 62, BoxWidth - 92, BoxHeight - 96), "", Theme.Body, Theme.Ivory);
        text.LineSpacing = TextLineSpacing;
        text.RichText = false;
        text.Translate = false;
        text.Shadow = Theme.DeepPlum.WithAlpha(0.5f);
        box.AddComponent<TextBoxComfort>().View = new TextBoxComfortView { Text = text };

        // A new player is told how to begin; the hint goes with the first press.
        var hint = Ui.Text(box, "StartHint", new Rect(46, 62, BoxWidth - 92, BoxHeight - 96), "화면을 눌러 이야기를 시작하세요", Theme.Body, Theme.Ivory.WithAlpha(0.7f), TextAlign.Center);
        hint.GameObject.AddComponent<StartHint>().Script = script;

        // The name plate sits on the box's top edge, wide enough for a long name before it shrinks.
        var who = Skinned(box, "whoBox", new Rect(28, -34, 320, 72), SkinNames.NamePlate, Theme.RoseGold);
        var name = Ui.Text(who, "whoText", new Rect(24, 6, 272, 58), "", Theme.Body, Theme.DeepPlum, TextAlign.Center);
        name.Bold = true;
        name.Wrap = false;
        name.AutoShrink = true;
        name.MinFontSize = 18;
        name.RichText = false;
        name.Translate = false;

        var marker = Ui.Picture(box, "blinkButton", new Rect(BoxWidth - 84, BoxHeight - 70, 44, 44), Ui.Skin(SkinNames.NextMarker), preserveAspect: true);
        marker.HideWhenEmpty = false;
        if (marker.Sprite is null)
        {
            marker.Color = Theme.RoseGold;
        }

        marker.GameObject.AddComponent<BlinkMarker>();
        return new TextBox(box, text, who, name, marker.GameObject);
    }

    private static (Toggle Switch, Sprite? Off, Sprite? On) BuildAutoSwitch(SceneObject front, GetScript script)
    {
        var off = Ui.Skin(SkinNames.AutoOff);
        var o = front.CreateChild("autoBtn", new Rect(Canvas.Width - 112, BoxY - 104, 88, 88));
        var picture = o.AddComponent<Image>();
        picture.Sprite = off;
        picture.PreserveAspect = true;
        picture.CornerRadius = 44;
        if (picture.Sprite is null)
        {
            picture.Color = Theme.Plum.WithAlpha(0.85f);
        }

        var toggle = o.AddComponent<Toggle>();
        toggle.AddListener(_ => script.Click_AutoBtn());
        var caption = Ui.Text(o, "Label", new Rect(0, 88, 88, 26), "AUTO", 18, Theme.Ivory, TextAlign.Center);
        caption.Bold = true;
        caption.Shadow = Theme.DeepPlum.WithAlpha(0.7f);
        return (toggle, off, Ui.Skin(SkinNames.AutoOn));
    }

    private static (SceneObject Box, List<SceneObject> Buttons, List<Label> Labels) BuildChoices(SceneObject front, GetScript script)
    {

        const float buttonHeight = 124;
        const float gap = 22;
        var height = (5 * buttonHeight) + (4 * gap);
        var box = front.CreateChild("SelectBox", new Rect(48, ((Canvas.Height - height) / 2) - 40, Canvas.Width - 96, height));
        box.SetActive(false);
        box.AddComponent<ChoiceStack>().Gap = gap;
        var buttons = new List<SceneObject>();
        var labels = new List<Label>();
        for (var i = 0; i < 5; i++)
        {
            var n = i;
            var button = Ui.Button(box, "Answer" + i, new Rect(0, i * (buttonHeight + gap), box.Rect.Width, buttonHeight), "", () => script.SelectedBtn(n), SkinNames.Choice, Theme.Body - 2);
            var label = button.GameObject.Find("Text")!.RequireComponent<Label>();
            label.GameObject.Rect = new Rect(36, 10, box.Rect.Width - 72, buttonHeight - 20);
            label.LineSpacing = 1.2f;
            label.RichText = false;
            label.MinFontSize = 20;
            button.GameObject.SetActive(false);
            buttons.Add(button.GameObject);
            labels.Add(label);
        }

        return (box, buttons, labels);
    }
    // The next-story panel's pieces: its canvas, the two titles and the preview, the button, and the characters behind it.
    private sealed record NextStory(SceneObject Canvas, Label Before, Label Next, Label Preview, Button Button, Label ButtonText, IReadOnlyList<SceneObject> Characters, SceneObject Model, Menu_InPreview PreviewMenu);

    private static NextStory BuildNextStory(Scene scene, StoryManager manager)
    {
        var canvas = scene.CreateRoot("NextStoryCanvas", sortingOrder: 2);
        canvas.SetActive(false);
        var backdrop = canvas.CreateFill("Backdrop").AddComponent<Image>();
        backdrop.Sprite = Ui.Skin(SkinNames.HomeBackground);
        backdrop.Color = backdrop.Sprite is null ? Theme.DeepPlum : Color.White;

        // The next episode's character stands idling behind the panel, dressed as the wardrobe left them.
        // At 0.643 of the model's canvas; its lower part lies behind the panel.
        var models = canvas.CreateChild("ModelBox", new Rect(0, 60, Canvas.Width, 1009));
        var characters = new List<SceneObject>();
        foreach (var (n, letter) in new[] { ("1", "A"), ("2", "B"), ("3", "C") })
        {
            var slot = models.CreateFill("Model" + n);
            HomeCharacter.Stand(slot, letter);
            slot.SetActive(false);
            characters.Add(slot);
        }

        var model = models.CreateFill("NextStoryModel");
        model.SetActive(false);

        var panel = Ui.Panel(canvas, "Panel", new Rect(32, 700, Canvas.Width - 64, 540), SkinNames.Popup);
        var before = Ui.Text(panel, "EpBefore", new Rect(40, 10, panel.Rect.Width - 80, 46), "", Theme.Small, Theme.Ivory, TextAlign.Center);
        before.Wrap = false;
        before.AutoShrink = true;
        Ui.Text(panel, "Arrow", new Rect(40, 76, panel.Rect.Width - 80, 30), "▼", Theme.Small, Theme.RoseGold, TextAlign.Center);
        var next = Ui.Text(panel, "EpNext", new Rect(40, 110, panel.Rect.Width - 80, 56), "", Theme.Title, Theme.Plum, TextAlign.Center);
        next.Bold = true;
        next.Wrap = false;
        next.AutoShrink = true;
        var preview = Ui.Text(panel, "PreviewText", new Rect(48, 184, panel.Rect.Width - 96, 200), "", Theme.Body - 2, Theme.Ink, TextAlign.Top);
        preview.LineSpacing = 1.3f;
        preview.AutoShrink = true;
        var button = Ui.Button(panel, "NextBtn", new Rect((panel.Rect.Width - 420) / 2, 410, 420, 96), "스토리 진행", manager.ClickNextBtn, SkinNames.ButtonPrimary);
        var previewMenu = StoryMenuLayout.BuildPreviewMenu(canvas, models);
        return new NextStory(canvas, before, next, preview, button, button.GameObject.Find("Text")!.RequireComponent<Label>(), characters, model, previewMenu);
    }

    // The popup layer's pieces: the layer, the two-button question with its title, text and way home, and the one-button message.
    private sealed record Popups(SceneObject Layer, SceneObject Question, Label Title, Label Content, SceneObject Leave, SceneObject Message, Label Ok, Label Cancel);

    private static Popups BuildPopups(Scene scene, StoryManager manager)
    {
        var layer = scene.CreateRoot("PopupCanvas", sortingOrder: 10);
        layer.SetActive(false);
        var dim = Ui.Dimmer(layer);

        var popup2 = layer.CreateFill("Popup2");
        var panel = Ui.Panel(popup2, "Panel", Rect.Centered(Canvas.Width / 2, Canvas.Height / 2, 600, 420), SkinNames.Popup);
        // The popup picture has a plum band along its top; the title sits in it.
        var title = Ui.Text(panel, "Title", new Rect(40, 6, 520, 54), "", Theme.Body + 2, Theme.Ivory, TextAlign.Center);
        title.Bold = true;
        var content = Ui.Text(panel, "Content", new Rect(40, 96, 520, 184), "", Theme.Body, Theme.Ink, TextAlign.Center);
        content.LineSpacing = 1.25f;
        var no = Ui.Button(panel, "NoBtn", new Rect(40, 300, 250, 84), "취소", manager.HidePopup);
        var ok = Ui.Button(panel, "OkBtn", new Rect(310, 300, 250, 84), "OK", manager.ClickedOk, SkinNames.ButtonPrimary);
        Ui.Button(panel, "CloseBtn", new Rect(536, 6, 54, 50), "✕", manager.x, SkinNames.ButtonSmall, Theme.Small);

        // Under the question asked before leaving: home without saving, apart from the cancel button.
        var leave = Ui.Button(panel, "LeaveBtn", new Rect(130, 226, 340, 60), "저장하지 않고 나가기", () => manager.CancelStory("popup2"), SkinNames.ButtonSmall, Theme.Small);
        leave.GameObject.SetActive(false);
        Overlay.Declare(popup2, manager.x, dim);

        var popup = layer.CreateFill("Popup");
        var one = Ui.Panel(popup, "Panel", Rect.Centered(Canvas.Width / 2, Canvas.Height / 2, 560, 340), SkinNames.Popup);
        // The one-button popup tells of a save that was stored.
        CardPieces.Title(one, "저장하기");
        Ui.Text(one, "Message", new Rect(40, 80, 480, 120), "저장되었습니다.", Theme.Body, Theme.Ink, TextAlign.Center);
        Ui.Button(one, "OkBtn", new Rect(130, 226, 300, 84), "확인", manager.HidePopup, SkinNames.ButtonPrimary);
        Overlay.Declare(popup, manager.x, dim);
        return new Popups(layer, popup2, title, content, leave.GameObject, popup, ok.GameObject.Find("Text")!.RequireComponent<Label>(), no.GameObject.Find("Text")!.RequireComponent<Label>());
    }
}
