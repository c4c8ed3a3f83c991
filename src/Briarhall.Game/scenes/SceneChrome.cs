using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>The frame the home screen's side scenes share: the backdrop, a header with its back button, a tab bar.</summary>
internal static class SceneChrome
{
    public const float TabBarY = 120;

    public static void Backdrop(SceneObject canvas)
    {
        var bg = Ui.Skin(SkinNames.HomeBackground);
        Ui.Panel(canvas, "Background", new Rect(0, 0, Canvas.Width, Canvas.Height), bg is null ? null : SkinNames.HomeBackground, bg is null ? Theme.Plum : Color.White, raycast: false)
            .GetComponent<Image>()!.CornerRadius = 0;
        Ui.Panel(canvas, "Shade", new Rect(0, 0, Canvas.Width, Canvas.Height), null, Theme.DeepPlum.WithAlpha(0.45f), raycast: false)
            .GetComponent<Image>()!.CornerRadius = 0;
    }

    /// <summary>The scene's title and a back button at the top left; the coin display has the top right.</summary>
    public static void Header(SceneObject canvas, string title, Action back)
    {
        Ui.Button(canvas, "Back", new Rect(24, 24, 150, 64), "‹ 뒤로", back, SkinNames.ButtonSmall, Theme.Small);
        var label = Ui.Text(canvas, "Title", new Rect(190, 20, 340, 72), title, Theme.Title, Theme.Ivory, TextAlign.Center);
        label.Bold = true;
        label.Shadow = Theme.DeepPlum;
    }

    /// <summary>
    /// A tab bar ("Tab") of two tabs, the first shown selected. With <paramref name="swapLooks"/> a press
    /// also moves the selected look; otherwise the controller sets the tabs' pictures itself.
    /// </summary>
    public static (Button First, Button Second) Tabs(SceneObject canvas, string first, string second, Action onFirst, Action onSecond, bool swapLooks = true)
    {
        var bar = canvas.CreateChild("Tab", new Rect(40, TabBarY, 640, 96));
        var on = Ui.Skin(SkinNames.TabOn);
        var off = Ui.Skin(SkinNames.TabOff);
        var a = Ui.Button(bar, "First", new Rect(0, 0, 316, 96), first, null, SkinNames.TabOn);
        var b = Ui.Button(bar, "Second", new Rect(324, 0, 316, 96), second, null, SkinNames.TabOff);
        foreach (var tab in new[] { a, b })
        {
            var look = tab.GameObject.AddComponent<TabLabelLook>();
            look.Selected = on;
            look.Label = tab.GameObject.Find("Text")!.RequireComponent<Label>();
        }
        void Select(Button chosen, Button other)
        {
            if (swapLooks)
            {
                chosen.GetComponent<Image>()!.Sprite = on;
                other.GetComponent<Image>()!.Sprite = off;
            }
        }

        a.AddListener(() =>
        {
            Select(a, b);
            onFirst();
        });
        b.AddListener(() =>
        {
            Select(b, a);
            onSecond();
        });
        return (a, b);
    }
}

/// <summary>Keeps a tab's word readable on whichever picture the tab shows: light on the selected one.</summary>
internal sealed class TabLabelLook : Component
{
    public Platform.Assets.Sprite? Selected;
    public Label Label = null!;

    /// <summary>Further labels on the tab that take the same colour.</summary>
    public List<Label> Others = [];

    protected override void LateUpdate()
    {
        var selected = Selected is not null && GetComponent<Image>()?.Sprite == Selected;
        Label.Color = selected ? Theme.Ivory : Theme.Plum;
        foreach (var other in Others)
        {
            other.Color = Label.Color;
        }
    }
}
