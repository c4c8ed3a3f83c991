using Briarhall.Game.Services;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The push listener under "KeepGoingObject" and its notice: a small card at the top of the screen,
/// over every scene, that a press or a few seconds close.
/// </summary>
public static class PushNoticeLayout
{
    public static PushManager Build(SceneObject keepGoing)
    {
        var o = keepGoing.CreateChild("PushManager", new Rect(0, 0, 0, 0));
        var push = o.AddComponent<PushManager>();
        var notice = keepGoing.CreateChild("PushNotice", new Rect(40, 104, 640, 132));
        var card = Ui.Panel(notice, "Card", new Rect(0, 0, 640, 132), SkinNames.Panel);
        card.AddComponent<Button>().AddListener(push.HideNotice);
        Ui.Picture(card, "Icon", new Rect(20, 30, 72, 72), Ui.Skin(SkinNames.IconNews), preserveAspect: true);
        push.noticeText = Ui.Text(card, "Text", new Rect(108, 12, 512, 108), "", Theme.Small, Theme.Plum, TextAlign.Left);
        push.noticeText.LineSpacing = 1.15f;
        push.noticeText.AutoShrink = true;
        push.notice = notice;
        notice.SetActive(false);
        return push;
    }
}
