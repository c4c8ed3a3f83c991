using Briarhall.Game.Settings;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Scenes;

/// <summary>The settings panel's read-aloud row: its caption, and a checkbox whose label says when no speech engine is installed.</summary>
public static class ReadAloudRow
{
    public const string ObjectName = "ReadAloud";

    /// <summary>Builds the row; answers its switch and the switch's label.</summary>
    public static (Toggle Toggle, Label? Caption) Build(SceneObject rows, SettingManager setting, Rect caption, Rect control)
    {
        var title = Ui.Text(rows, "ReadAloudCaption", caption, ReadAloud.Caption, Theme.Body, Theme.Plum, TextAlign.Left);
        title.Bold = true;
        title.AutoShrink = true;
        title.Wrap = false;
        var toggle = Ui.Checkbox(rows, ObjectName, control, ReadAloud.SwitchLabel, setting.ReadAloudToggle);
        var switchLabel = toggle.GameObject.Find("Label")?.GetComponent<Label>();
        if (switchLabel is { } label)
        {
            label.Wrap = false;
            label.AutoShrink = true;
        }

        return (toggle, switchLabel);
    }
}
