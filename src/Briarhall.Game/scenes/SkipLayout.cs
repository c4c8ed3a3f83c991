using Briarhall.Game.Story;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Scenes;

/// <summary>The skip switch beside the auto-advance switch, the mark shown while skipping, and the catcher over the touch area.</summary>
public static class SkipLayout
{
    public const string MarkText = "▶▶ 건너뛰는 중";

    /// <param name="auto">Where the auto-advance switch stands: the skip switch goes to its left.</param>
    public static void Build(SceneObject front, GetScript script, Rect auto, Button touchArea)
    {
        var o = front.CreateChild("skipBtn", new Rect(auto.X - auto.Width - 16, auto.Y, auto.Width, auto.Height));
        var picture = o.AddComponent<Image>();
        picture.CornerRadius = auto.Width / 2;
        picture.Color = Theme.Plum.WithAlpha(0.85f);
        var toggle = o.AddComponent<Toggle>();
        var glyph = Ui.Text(o, "Glyph", new Rect(0, 0, auto.Width, auto.Height), "▶▶", 30, Theme.Ivory, TextAlign.Center);
        glyph.Bold = true;
        var caption = Ui.Text(o, "Label", new Rect(0, auto.Height, auto.Width, 26), "SKIP", 18, Theme.Ivory, TextAlign.Center);
        caption.Bold = true;
        caption.Shadow = Theme.DeepPlum.WithAlpha(0.7f);

        var mark = Ui.Panel(front, "SkipMark", new Rect(24, auto.Y + 6, 250, 52), null, Theme.Rose.WithAlpha(0.9f), raycast: false);
        mark.GetComponent<Image>()!.CornerRadius = 26;
        Ui.Text(mark, "Text", new Rect(0, 0, 250, 52), MarkText, Theme.Small, Theme.Ivory, TextAlign.Center).Bold = true;

        // Just above the touch area, so every other control stays pressable while skipping.
        var catcher = front.CreateFill("SkipCatcher");
        catcher.SetSiblingIndex(touchArea.GameObject.SiblingIndex + 1);
        catcher.AddComponent<Image>().Color = Color.Clear;
        var button = catcher.AddComponent<Button>();
        button.HoverTint = button.PressedTint = Color.White;
        button.WithKeys(Key.Space, Key.Submit);
        button.Focusable = false;

        // On an object of its own: the switch is hidden while a choice waits.
        var skip = front.CreateChild("Skip").AddComponent<StorySkip>();
        skip.View = new StorySkipView { Switch = toggle, Mark = mark, Catcher = button };
        skip.Follow(script);
    }
}
