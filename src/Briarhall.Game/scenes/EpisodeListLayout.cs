/*
 * Builds the episodes panel's object tree and hands its pieces to the EpisodeList controller.
 * Build creates the controller first, because the dimmer and the buttons take its methods as their
 * handlers. It then adds the card, two inactive templates (Heading and Item) and the confirm
 * popup, and fills list.View once they all exist. The choice made in the popup goes straight to
 * the controller, so no state is kept here.
 */
using Briarhall.Game.Home;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The home screen's episodes panel: a dimmer that closes it when clicked, the card with its scroll
/// list (a heading per route, a row per episode), the loading and failure line with its retry button,
/// and the question asked before an episode is read again.
/// </summary>
public static class EpisodeListLayout
{
    public const string Question = "처음부터 다시 읽을까요?";
    public const string QuestionTitle = "다시 읽기";
    public const string RetryText = "다시 시도";

    public static EpisodeList Build(SceneObject canvas)
    {
        // The controller wakes with the scene; the panel shows only when opened.
        var list = canvas.CreateChild("EpisodeList", new Rect(0, 0, 0, 0)).AddComponent<EpisodeList>();
        // The panel is a sibling of the controller's object, not its parent, so hiding the panel
        // leaves the controller active.
        var panel = canvas.CreateChild("EpisodeUI", new Rect(0, 0, Canvas.Width, Canvas.Height));
        // The dimmer is made while the arguments are evaluated, so it becomes the panel's first
        // child and lies under the card added next.
        Overlay.Declare(panel, list.Close, Ui.Dimmer(panel, "Outside"));

        var card = Ui.Panel(panel, "Card", new Rect(40, 130, 640, 1020), SkinNames.Popup);
        CardPieces.Title(card, EpisodeList.Caption).Bold = true;
        var scroll = Ui.Scroll(card, "List", new Rect(30, 96, 580, 784));
        Ui.MoreBelow(card, scroll, new Rect(300, 878, 40, 24));
        var message = Ui.Text(card, "Message", new Rect(30, 320, 580, 120), "", Theme.Body, Theme.Muted, TextAlign.Center);
        var retry = Ui.Button(card, "Retry", new Rect(190, 460, 260, 84), RetryText, list.Retry).GameObject;
        Ui.Button(card, "Close", new Rect(200, 904, 240, 84), "닫기", list.Close);

        var heading = Heading(card);
        var item = Item(card);
        var (confirm, episode) = Confirm(panel, list);
        list.View = new EpisodeListView
        {
            Panel = panel,
            List = scroll,
            Message = message,
            RetryBtn = retry,
            HeadingObj = heading,
            ItemObj = item,
            Confirm = confirm,
            ConfirmEpisode = episode,
        };
        return list;
    }

    private static SceneObject Heading(SceneObject card)
    {
        // The width of 580 matches the scroll list's, as does the row template's; change the three
        // together.
        var heading = card.CreateChild("HeadingObj", new Rect(0, 0, 580, 56));
        var name = Ui.Text(heading, "Text", new Rect(8, 6, 300, 48), "", Theme.Body, Theme.Plum, TextAlign.Left);
        name.Bold = true;
        name.Wrap = false;
        var mark = Ui.Text(heading, "Mark", new Rect(300, 10, 272, 40), EpisodeList.CurrentRoute, Theme.Small, Theme.Rose, TextAlign.Right);
        mark.Wrap = false;
        mark.AutoShrink = true;
        // Inactive, so the template with its blank name does not show on the card.
        heading.SetActive(false);
        return heading;
    }

    private static SceneObject Item(SceneObject card)
    {
        var item = Ui.Panel(card, "ItemObj", new Rect(0, 0, 580, 84), SkinNames.Button);
        // No listener is attached here, since the template does not stand for a particular
        // episode.
        item.AddComponent<Button>();
        OneLine(Ui.Text(item, "Text", new Rect(40, 0, 500, 84), "", Theme.Body, Theme.Ink, TextAlign.Left));
        item.SetActive(false);
        return item;
    }

    private static (SceneObject Popup, Label Episode) Confirm(SceneObject panel, EpisodeList list)
    {
        var (popup, card) = Ui.PopupCard(panel, "Confirm", 620, 420);
        // Dismissing the popup and pressing "No" both end in CancelPick; ReadAgain is wired to
        // "Yes" alone.
        Ui.Closes(popup, list.CancelPick);
        CardPieces.Title(card, QuestionTitle).Bold = true;
        var episode = OneLine(Ui.Text(card, "Episode", new Rect(40, 104, 540, 64), "", Theme.Body, Theme.Plum, TextAlign.Center));
        episode.Bold = true;
        Ui.Text(card, "Message", new Rect(40, 176, 540, 80), Question, Theme.Body, Theme.Ink, TextAlign.Center);
        // Two buttons of 260 with a gap of 20 and margins of 40 fill the card's width of 620.
        Ui.Button(card, "Yes", new Rect(40, 300, 260, 84), "네", list.ReadAgain, SkinNames.ButtonPrimary);
        Ui.Button(card, "No", new Rect(320, 300, 260, 84), "아니오", list.CancelPick);
        return (popup, episode);
    }

    /// <summary>A long title keeps a legible size on one line and ends in "…".</summary>
    private static Label OneLine(Label label)
    {
        label.Wrap = false;
        label.AutoShrink = true;
        label.MinFontSize = 22;
        label.Ellipsis = true;
        return label;
    }
}
