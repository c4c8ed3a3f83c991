using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Scenes;

/// <summary>The story's hotkeys, the marks on answers picked before, and the backlog's layer over the story: a dimmer that closes it when clicked, and the panel with its scroll list.</summary>
public static class BacklogLayout
{
    public const string Title = "지난 대사";

    public static void Build(Scene scene, SceneObject front, GetScript script)
    {
        scene.CreateRoot("StoryKeys").AddComponent<StoryHotkeys>().Front = front;
        if (front.Find("SelectBox") is { } choices)
        {
            ChoiceMarks.Attach(choices);
        }

        // Above the front canvas and the next-story panel, under the scene's popups.
        var root = scene.CreateRoot("Backlog", sortingOrder: 3);
        var backlog = root.AddComponent<StoryBacklog>();
        backlog.Follow(script);
        var panel = root.CreateChild("BacklogPanel", new Rect(0, 0, Canvas.Width, Canvas.Height));
        var dim = Ui.Dimmer(panel, "Outside");
        dim.GetComponent<Image>()!.Color = Theme.DeepPlum.WithAlpha(0.82f);

        var card = Ui.Panel(panel, "Card", new Rect(24, 80, Canvas.Width - 48, Canvas.Height - 160), null, Theme.Plum.WithAlpha(0.94f));
        Ui.Text(card, "Title", new Rect(0, 18, card.Rect.Width, 48), Title, Theme.Body + 2, Theme.Ivory, TextAlign.Center).Bold = true;
        var lines = Ui.Scroll(card, "Lines", new Rect(36, 84, card.Rect.Width - 72, card.Rect.Height - 196));
        Ui.Button(card, "CloseBtn", new Rect((card.Rect.Width - 260) / 2, card.Rect.Height - 100, 260, 80), "닫기", backlog.Close);
        backlog.View = new StoryBacklogView { Panel = panel, List = lines };
        Overlay.Declare(panel, backlog.Close, dim);
    }
}
