using Briarhall.Game.Home;
using Briarhall.Game.Settings;
using Briarhall.Game.Story;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The settings panel ("SettingUI"), built hidden over a scene's canvas: volumes, text speed, the
/// name change with its confirmation, the account id with a copy button, the version, and the
/// close and save buttons. Each scene that has it gets its own <see cref="SettingManager"/>.
/// </summary>
public static class SettingsPanel
{
    public const string ObjectName = "SettingUI";

    /// <summary>The captions' column; each row's control starts right of it.</summary>
    private const float CaptionWidth = 150;
    private const float ControlX = 40 + CaptionWidth + 14;
    private const float ControlWidth = CardWidth - 40 - ControlX;
    private const float CardWidth = 660;
    private const float CardHeight = 1070;
    private const float ButtonsHeight = 124;
    private const float RowGap = 10;

    public static SceneObject Build(SceneObject canvas, Action close)
    {
        var panel = canvas.CreateChild(ObjectName, new Rect(0, 0, Canvas.Width, Canvas.Height));
        Overlay.Declare(panel, close, Ui.Dimmer(panel));
        // Below the home screen's coin display and above the story menu's close button.
        var card = Ui.Panel(panel, "Card", new Rect(30, 90, CardWidth, CardHeight), SkinNames.Popup);
        CardPieces.Title(card, "설정");
        var setting = panel.AddComponent<SettingManager>();
        var transfer = panel.AddComponent<AccountTransfer>();

        // The rows are stacked in a list that scrolls once they outgrow the card, so rows can be added.
        var top = CardPieces.BandHeight + 4;
        var rows = Ui.Scroll(card, "Rows", new Rect(0, top, CardWidth, CardHeight - top - ButtonsHeight)).GameObject;
        float y = 8;
        (y, var back, var effect) = Volumes(rows, setting, y);
        (y, var speed) = Speed(rows, setting, y);
        (y, var sample) = Sample(rows, setting, y);
        (y, var size) = TextSize(rows, setting, y);
        (y, var opacity) = BoxOpacity(rows, setting, y);
        var readAloud = ReadAloudRow.Build(rows, setting, new Rect(40, y, CaptionWidth, 60), new Rect(ControlX, y + 6, ControlWidth, 48));
        y += 60 + RowGap;
        Caption(rows, "ReadTintCaption", y, "읽은 대사");
        var readTint = ReadTintSetting.Build(rows, new Rect(ControlX, y + 6, ControlWidth, 48));
        y += 60 + RowGap;
        (y, var first, var last) = NameChange(rows, setting, y);
        var (uid, version, make) = Account(rows, setting, transfer, y);
        MoreBelow(card, rows.RequireComponent<ScrollView>());

        Ui.Button(card, "Close", new Rect(60, CardHeight - 112, 250, 90), "닫기", close);
        Ui.Button(card, "Save", new Rect(350, CardHeight - 112, 250, 90), "저장", () =>
        {
            setting.SaveSetting();
            readTint.Save();
            close();
        }, SkinNames.ButtonPrimary);

        var question = Confirmation(panel, setting);
        var (transferPopup, code) = TransferPopup(panel, transfer);
        transfer.View = new AccountTransferView { MakeBtn = make, Popup = transferPopup, CodeText = code };
        setting.View = new SettingManagerView
        {
            backvolslider = back,
            effectvolslider = effect,
            fastbtn = speed.Buttons[0],
            normalbtn = speed.Buttons[1],
            slowbtn = speed.Buttons[2],
            fast_active = speed.Active,
            normal_active = speed.Active,
            slow_active = speed.Active,
            fast_deactive = speed.Idle,
            normal_deactive = speed.Idle,
            slow_deactive = speed.Idle,
            First_Username = first,
            Last_Username = last,
            placeholder = last.PlaceholderLabel!,
            placeholder2 = first.PlaceholderLabel!,
            username_popup = question,
            uid = uid,
            version = version,
            sizeButtons = size.Buttons,
            size_active = size.Active,
            size_deactive = size.Idle,
            boxOpacitySlider = opacity.Slider,
            opacityValue = opacity.Value,
            sampleText = sample.Text,
            sampleBox = sample.Box,
            readAloudToggle = readAloud.Toggle,
            readAloudCaption = readAloud.Caption,
        };
        return panel;
    }

    private static (float Y, Slider Back, Slider Effect) Volumes(SceneObject card, SettingManager setting, float y)
    {
        Caption(card, "BgmCaption", y, "배경음");
        var back = Ui.Slider(card, "backvolslider", new Rect(ControlX, y, ControlWidth, 60), 0, 1, 1);
        back.AddListener(_ => setting.BgmSlider(back));
        y += 60 + RowGap;
        Caption(card, "EffectCaption", y, "효과음");
        var effect = Ui.Slider(card, "effectvolslider", new Rect(ControlX, y, ControlWidth, 60), 0, 1, 1);
        effect.AddListener(_ => setting.EffectSlider(effect));
        return (y + 60 + RowGap, back, effect);
    }

    /// <summary>The fast, normal and slow buttons, with the pictures a chosen and an idle one show.</summary>
    private static (float Y, (SceneObject[] Buttons, Sprite? Active, Sprite? Idle) Row) Speed(SceneObject card, SettingManager setting, float y)
    {
        Caption(card, "SpeedCaption", y, "글자 속도");
        var active = Ui.Skin(SkinNames.Button);
        var idle = Ui.Skin(SkinNames.ButtonSmall);
        var buttons = ButtonRow(card, y, ["fastbtn", "normalbtn", "slowbtn"], ["빠르게", "보통", "느리게"], ["fast", "normal", "slow"]);
        foreach (var (button, speed) in buttons)
        {
            button.RequireComponent<Button>().AddListener(() => setting.SetSpeed(speed));
        }

        return (y + 68 + RowGap, ([.. buttons.Select(b => b.Button)], active, idle));
    }

    /// <summary>A small text box that types a line at the chosen speed, size and opacity.</summary>
    private static (float Y, (Label Text, Image Box) Pieces) Sample(SceneObject card, SettingManager setting, float y)
    {
        const float height = 150;
        var box = Ui.Panel(card, "SpeedSample", new Rect(40, y, CardWidth - 80, height), SkinNames.TextBox, null, raycast: false);
        var image = box.RequireComponent<Image>();
        image.Color = image.Sprite is null ? Theme.Plum.WithAlpha(0.92f) : Color.White;
        // Inside the skin's gilt border, with room for two lines at the largest size.
        var text = Ui.Text(box, "Text", new Rect(46, 28, CardWidth - 172, height - 56), "", Theme.Body, Theme.Ivory);
        text.LineSpacing = 1.35f;
        text.RichText = false;
        text.AutoShrink = true;
        text.Shadow = Theme.DeepPlum.WithAlpha(0.5f);
        var sample = box.AddComponent<SpeedSample>();
        sample.View = new SpeedSampleView { Text = text };
        sample.Speed = () => setting.ChosenSpeed;
        return (y + height + RowGap, (text, image));
    }

    /// <summary>The size buttons by step, with the pictures a chosen and an idle one show.</summary>
    private static (float Y, (SceneObject[] Buttons, Sprite? Active, Sprite? Idle) Row) TextSize(SceneObject card, SettingManager setting, float y)
    {
        Caption(card, "SizeCaption", y, "글자 크기");
        var active = Ui.Skin(SkinNames.Button);
        var idle = Ui.Skin(SkinNames.ButtonSmall);
        var names = ReadingComfort.SizeNames;
        var buttons = ButtonRow(card, y, [.. names.Select((_, i) => "sizebtn" + i)], names, [.. names.Select((_, i) => i)]);
        foreach (var (button, step) in buttons)
        {
            button.RequireComponent<Button>().AddListener(() => setting.SetTextSize(step));
        }

        return (y + 68 + RowGap, ([.. buttons.Select(b => b.Button)], active, idle));
    }

    private static (float Y, (Slider Slider, Label Value) Pieces) BoxOpacity(SceneObject card, SettingManager setting, float y)
    {
        Caption(card, "OpacityCaption", y, "대사창");
        var slider = Ui.Slider(card, "boxOpacitySlider", new Rect(ControlX, y, ControlWidth - 100, 60), ReadingComfort.MinOpacity, 1, 1);
        slider.AddListener(_ => setting.BoxOpacitySlider(slider));
        var value = Ui.Text(card, "opacityValue", new Rect(CardWidth - 130, y, 90, 60), "100%", Theme.Small, Theme.Muted, TextAlign.Right);
        return (y + 60 + RowGap, (slider, value));
    }

    private static (float Y, InputField First, InputField Last) NameChange(SceneObject card, SettingManager setting, float y)
    {
        Ui.Text(card, "NameCaption", new Rect(40, y, CardWidth - 80, 50), "이름 변경 (코인 " + SettingManager.NameChangePrice + "개)", Theme.Body, Theme.Plum, TextAlign.Left).Bold = true;
        y += 50 + 6;
        var first = Ui.Input(card, "First_Username", new Rect(40, y, 150, 80), "성", 6);
        var last = Ui.Input(card, "Last_Username", new Rect(202, y, 210, 80), "이름", 8);

        // The placeholders show the player's current names.
        last.PlaceholderLabel!.Translate = first.PlaceholderLabel!.Translate = false;
        Ui.Button(card, "ChangeName", new Rect(424, y, CardWidth - 40 - 424, 80), "이름 바꾸기", setting.ChangeName, SkinNames.ButtonPrimary, Theme.Small);
        return (y + 80 + RowGap, first, last);
    }

    private static (Label Uid, Label Version, Button Make) Account(SceneObject card, SettingManager setting, AccountTransfer transfer, float y)
    {
        // The id gets the card's whole width below its caption, so all of it shows.
        Caption(card, "UidCaption", y, "기기 아이디");
        Ui.Button(card, "Copy", new Rect(CardWidth - 40 - 126, y, 126, 60), "복사", setting.CopyText, SkinNames.ButtonSmall, Theme.Small);
        var uid = Ui.Text(card, "uid", new Rect(40, y + 64, CardWidth - 80, 40), "", Theme.Small, Theme.Ink, TextAlign.Left);
        uid.Wrap = false;
        uid.AutoShrink = true;
        uid.RichText = false;
        y += 64 + 40 + RowGap;

        Caption(card, "TransferCaption", y, AccountTransfer.Caption);
        var make = Ui.Button(card, "MakeTransferCode", new Rect(ControlX, y, ControlWidth, 60), AccountTransfer.MakeWord, transfer.ClickMake, SkinNames.ButtonSmall, Theme.Small);
        y += 60 + RowGap;

        Caption(card, "VersionCaption", y, "버전");
        var version = Ui.Text(card, "version", new Rect(ControlX, y, ControlWidth, 60), "", Theme.Small, Theme.Muted, TextAlign.Left);
        return (uid, version, make);
    }

    // At the list's foot in the gap between the two buttons: inside the rows' right edge it sat on the
    // corner of whatever control ends a row there (the copy button).
    private static void MoreBelow(SceneObject card, ScrollView rows) =>
        Ui.MoreBelow(card, rows, new Rect(CardWidth / 2 - 20, rows.GameObject.Rect.Bottom - 10, 40, 32));

    private static void Caption(SceneObject card, string name, float y, string text)
    {
        var label = Ui.Text(card, name, new Rect(40, y, CaptionWidth, 60), text, Theme.Body, Theme.Plum, TextAlign.Left);
        label.Bold = true;
        label.AutoShrink = true;
        label.Wrap = false;
    }

    /// <summary>A row of equal buttons right of the caption, each with its value.</summary>
    private static List<(SceneObject Button, T Value)> ButtonRow<T>(SceneObject card, float y, string[] names, string[] texts, T[] values)
    {
        const float gap = 10;
        var width = (ControlWidth - (gap * (names.Length - 1))) / names.Length;
        var row = new List<(SceneObject, T)>();
        for (var i = 0; i < names.Length; i++)
        {
            var button = Ui.Button(card, names[i], new Rect(ControlX + (i * (width + gap)), y, width, 68), texts[i], null, SkinNames.ButtonSmall, Theme.Small);
            row.Add((button.GameObject, values[i]));
        }

        return row;
    }

    /// <summary>The code, shown once in large letters, and how to use it.</summary>
    private static (SceneObject Popup, Label Code) TransferPopup(SceneObject panel, AccountTransfer transfer)
    {
        var (popup, card) = Ui.PopupCard(panel, "transfer_popup", 640, 560);
        Ui.Closes(popup, transfer.Close);
        CardPieces.Title(card, AccountTransfer.CodeTitle);
        var code = Ui.Text(card, "Code", new Rect(40, 96, 560, 90), "", 52, Theme.Plum, TextAlign.Center);
        code.Bold = true;
        code.Translate = false;
        code.RichText = false;
        Ui.Text(card, "Note", new Rect(40, 200, 560, 200), AccountTransfer.Note, Theme.Small, Theme.Ink, TextAlign.Center).LineSpacing = 1.2f;
        Ui.Button(card, "Copy", new Rect(40, 440, 260, 84), "복사", transfer.ClickCopy, SkinNames.ButtonSmall);
        Ui.Button(card, "Close", new Rect(340, 440, 260, 84), "닫기", transfer.Close, SkinNames.ButtonPrimary);
        return (popup, code);
    }

    private static SceneObject Confirmation(SceneObject panel, SettingManager setting)
    {
        var (popup, card) = Ui.PopupCard(panel, "username_popup", 600, 400);
        CardPieces.Title(card, "이름 변경");
        Ui.Text(card, "Message", new Rect(40, 100, 520, 150), "코인 " + SettingManager.NameChangePrice + "개로 이름을 바꾸시겠어요?", Theme.Body, Theme.Ink, TextAlign.Center);
        Ui.Button(card, "Yes", new Rect(40, 284, 250, 84), "네", setting.UsernamePopupOk, SkinNames.ButtonPrimary);
        Ui.Button(card, "No", new Rect(310, 284, 250, 84), "아니오", setting.UsernamePopupCancel);
        Ui.Closes(popup, setting.UsernamePopupCancel);
        return popup;
    }
}

/// <summary>The home screen's settings entry: the menu word "setting" opens the panel.</summary>
public sealed class HomeSettingsPanel : IHomePanel
{
    public SceneObject Build(SceneObject canvas, MainManager main) => SettingsPanel.Build(canvas, main.Clickback);
}

/// <summary>The story menu's settings entry: "Setting" opens the panel; its buttons close the menu with it.</summary>
public sealed class StorySettingsPanel : IStoryPanel
{
    public SceneObject Build(SceneObject canvas, Menu menu) => SettingsPanel.Build(canvas, menu.ClickBack);
}
