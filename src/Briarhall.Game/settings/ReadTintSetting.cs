using Briarhall.Game.Scenes;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Settings;

/// <summary>
/// The settings panel's check box for the read-text tint: it shows the kept choice each time the
/// panel opens and keeps a new one when the panel's save button is pressed, as the other settings do.
/// </summary>
public sealed partial class ReadTintSetting : ViewedComponent<ReadTintSettingView>
{
    public const string Caption = "다른 색으로 보기";

    public static ReadTintSetting Build(SceneObject card, Rect rect)
    {
        var box = Ui.Checkbox(card, "ReadTint", rect, Caption);
        var setting = box.GameObject.AddComponent<ReadTintSetting>();
        setting.View = new ReadTintSettingView { Box = box };
        return setting;
    }

    protected override void OnEnable() => Box.SetIsOnWithoutNotify(StoryReadMarks.ReadTintOn);

    public void Save() => Host.Prefs.SetString(StoryReadMarks.ReadTintKey, Box.IsOn ? "on" : "off");
}
