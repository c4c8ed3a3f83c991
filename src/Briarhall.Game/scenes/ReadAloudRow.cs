using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Scenes;

/// <summary>The settings panel's read-aloud switch: a checkbox whose caption says when no speech engine is installed.</summary>
public static class ReadAloudRow
{
    public const string ObjectName = "ReadAloud";

    public static void Build(SceneObject card, SettingManager setting, Rect place)
    {
        var toggle = Ui.Checkbox(card, ObjectName, place, ReadAloud.Caption, setting.ReadAloudToggle);
        setting.readAloudToggle = toggle;
        setting.readAloudCaption = toggle.GameObject.Find("Label")?.GetComponent<Label>();
        if (setting.readAloudCaption is { } caption)
        {
            caption.Wrap = false;
            caption.AutoShrink = true;
        }
    }
}
