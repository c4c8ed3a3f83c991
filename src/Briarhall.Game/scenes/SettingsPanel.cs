using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The settings panel ("SettingUI"), built hidden over a scene's canvas: volumes, text speed, the
/// name change with its confirmation, the account id with a copy button, the version, and the
/// close and save buttons. Each scene that has it gets its own <see cref="SettingManager"/>.
/// </summary>
public static class SettingsPanel
{
    public const string ObjectName = "SettingUI";

    public static SceneObject Build(SceneObject canvas, Action close)
    {
        var panel = canvas.CreateChild(ObjectName, new Rect(0, 0, Canvas.Width, Canvas.Height));
        panel.SetActive(false);
        Ui.Dimmer(panel);
        var card = Ui.Panel(panel, "Card", new Rect(30, 90, 660, 1070), "popup");
        CardPieces.Title(card, "설정");
        var setting = panel.AddComponent<SettingManager>();

        Caption(card, "BgmCaption", 96, "배경음");
        setting.backvolslider = Ui.Slider(card, "backvolslider", new Rect(200, 92, 410, 64), 0, 1, 1);
        setting.backvolslider.AddListener(_ => setting.BgmSlider(setting.backvolslider));
        Caption(card, "EffectCaption", 176, "효과음");
        setting.effectvolslider = Ui.Slider(card, "effectvolslider", new Rect(200, 172, 410, 64), 0, 1, 1);
        setting.effectvolslider.AddListener(_ => setting.EffectSlider(setting.effectvolslider));

        Caption(card, "SpeedCaption", 256, "글자 속도");
        setting.fast_active = setting.normal_active = setting.slow_active = Ui.Skin("button");
        setting.fast_deactive = setting.normal_deactive = setting.slow_deactive = Ui.Skin("button_small");
        setting.fastbtn = SpeedButton(card, "fastbtn", 40, "빠르게", () => setting.SetSpeed("fast"));
        setting.normalbtn = SpeedButton(card, "normalbtn", 240, "보통", () => setting.SetSpeed("normal"));
        setting.slowbtn = SpeedButton(card, "slowbtn", 440, "느리게", () => setting.SetSpeed("slow"));

        Caption(card, "NameCaption", 430, "이름 변경 (코인 " + SettingManager.NameChangePrice + "개)");
        setting.First_Username = Ui.Input(card, "First_Username", new Rect(40, 484, 220, 84), "성", 6);
        setting.Last_Username = Ui.Input(card, "Last_Username", new Rect(280, 484, 340, 84), "이름", 8);
        setting.placeholder2 = setting.First_Username.PlaceholderLabel!;
        setting.placeholder = setting.Last_Username.PlaceholderLabel!;
        Ui.Button(card, "ChangeName", new Rect(180, 588, 300, 80), "이름 바꾸기", setting.ChangeName, "button_primary");

        Caption(card, "UidCaption", 700, "기기 아이디");
        setting.uid = Ui.Text(card, "uid", new Rect(40, 750, 430, 60), "", Theme.Small, Theme.Ink, TextAlign.Left);
        setting.uid.Wrap = false;
        setting.uid.AutoShrink = true;
        setting.uid.RichText = false;
        Ui.Button(card, "Copy", new Rect(490, 740, 130, 76), "복사", setting.CopyText, "button_small", Theme.Small);

        Caption(card, "VersionCaption", 840, "버전");
        setting.version = Ui.Text(card, "version", new Rect(200, 840, 420, 60), "", Theme.Small, Theme.Muted, TextAlign.Left);

        Ui.Button(card, "Close", new Rect(60, 950, 250, 90), "닫기", close);
        Ui.Button(card, "Save", new Rect(350, 950, 250, 90), "저장", () =>
        {
            setting.SaveSetting();
            close();
        }, "button_primary");

        setting.username_popup = Confirmation(panel, setting);
        return panel;
    }

    private static void Caption(SceneObject card, string name, float y, string text) =>
        Ui.Text(card, name, new Rect(40, y, 560, 56), text, Theme.Body, Theme.Plum, TextAlign.Left).Bold = true;

    private static SceneObject SpeedButton(SceneObject card, string name, float x, string text, Action onClick) =>
        Ui.Button(card, name, new Rect(x, 316, 180, 80), text, onClick, "button_small", Theme.Small).GameObject;

    private static SceneObject Confirmation(SceneObject panel, SettingManager setting)
    {
        var (popup, card) = Ui.PopupCard(panel, "username_popup", 600, 400);
        CardPieces.Title(card, "이름 변경");
        Ui.Text(card, "Message", new Rect(40, 100, 520, 150), "코인 " + SettingManager.NameChangePrice + "개로 이름을 바꾸시겠어요?", Theme.Body, Theme.Ink, TextAlign.Center);
        Ui.Button(card, "Yes", new Rect(40, 284, 250, 84), "네", setting.UsernamePopupOk, "button_primary");
        Ui.Button(card, "No", new Rect(310, 284, 250, 84), "아니오", setting.UsernamePopupCancel);
        return popup;
    }
}

/// <summary>The home screen's settings entry: the menu word "setting" opens the panel.</summary>
public sealed class HomeSettingsPanel : IHomePanel
{
    public string Name => "setting";

    public SceneObject Build(SceneObject canvas, MainManager main) => SettingsPanel.Build(canvas, main.Clickback);
}

/// <summary>The story menu's settings entry: "Setting" opens the panel; its buttons close the menu with it.</summary>
public sealed class StorySettingsPanel : IStoryPanel
{
    public string Name => "Setting";

    public SceneObject Build(SceneObject canvas, Menu menu) => SettingsPanel.Build(canvas, menu.ClickBack);
}
