/*
 * Builds the gallery scene and hands its pieces to GalleryManager, which is created early because
 * the header, tabs, slots and viewers all call its methods. Each tab has a key ("preview" or
 * "hq"), a grid from Grid, a count label and a viewer from Viewer. Both viewers share one
 * GalleryFullScreen, which shows the picture of the viewer it was opened from. The view is
 * assigned at the end, when every object it refers to exists.
 */
using Briarhall.Game.Gallery;
using Briarhall.Game.Services;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The gallery "Gallery": the header, the two tabs (previews first), a grid of slots per tab above
/// the bottom banner, the loading indicator and a full-size viewer per tab.
/// </summary>
public sealed class GalleryLayout : ISceneLayout
{
    public const string SceneName = "Gallery";

    /// <summary>Slots per tab: five rows of three, room for every preview the episodes have.</summary>
    public const int SlotCount = 15;

    /// <summary>
    /// Three slots of 200 with two gaps of 20 make 640, the width of the scroll area in Grid; a
    /// change to one of these numbers needs the others adjusted.
    /// </summary>
    private const int Columns = 3;
    private const float SlotWidth = 200;
    private const float SlotHeight = 356;
    private const float Gap = 20;

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var canvas = scene.CreateRoot("Canvas");
        SceneChrome.Backdrop(canvas);
        var gallery = canvas.CreateChild("GalleryManager", new Rect(0, 0, 0, 0)).AddComponent<GalleryManager>();
        // The scene's back action and the header's button share one handler, so both leave the
        // gallery the same way.
        scene.Back = gallery.ClickBack;
        canvas.CreateChild("BannerAdManager", new Rect(0, 0, 0, 0)).AddComponent<BannerAdManager>();
        SceneChrome.Header(canvas, "갤러리", gallery.ClickBack);

        // The strings passed to ClickBtn are the same keys that index count.Labels below; keep
        // both places in step.
        var (pre, hq) = SceneChrome.Tabs(canvas, "미리보기", "일러스트", () => gallery.ClickBtn("preview"), () => gallery.ClickBtn("hq"), swapLooks: false);
        pre.GameObject.Name = "pre_btn";
        hq.GameObject.Name = "hq_btn";
        var tabOn = Ui.Skin(SkinNames.TabOn);
        var tabOff = Ui.Skin(SkinNames.TabOff);
        var empty = Ui.Skin(SkinNames.SlotEmpty);

        // Each grid reports a slot number from 0 to SlotCount - 1, and the handler given here
        // decides which tab's picture it refers to.
        var (preScroll, preSlots) = Grid(canvas, "pre_scroll", empty, gallery.ShowOriginImage_pre);
        var (hqScroll, hqSlots) = Grid(canvas, "hq_scroll", empty, gallery.ShowOriginImage);

        var loading = canvas.CreateChild("loading", new Rect(0, 560, Canvas.Width, 200));
        Ui.Picture(loading, "Spinner", new Rect(312, 0, 96, 96), Ui.Skin(SkinNames.Spinner), preserveAspect: true);
        Ui.Text(loading, "Caption", new Rect(0, 110, Canvas.Width, 60), "불러오는 중…", Theme.Body, Theme.Ivory, TextAlign.Center);

        var count = gallery.GameObject.AddComponent<GalleryCount>();
        count.Labels["preview"] = CountLabel(pre.GameObject);
        count.Labels["hq"] = CountLabel(hq.GameObject);

        // Made after the viewers, so it lies over them and over the header.
        var fullScreen = FullScreen(canvas);
        var viewer = Viewer(canvas, "OriginImage", gallery.DeActiveImage, fullScreen);
        var previewViewer = Viewer(canvas, "OriginImage_pre", gallery.DeActiveImage, fullScreen);
        // The viewers' buttons capture the full-screen view, so it has to exist before them and
        // starts as an earlier sibling. Moving it to the end is what puts it above both viewers.
        fullScreen.GameObject.SetAsLastSibling();
        // One pair of tab pictures serves both tabs, and the picture that first fills the slots is
        // also passed as the default for both grids. The "Tab" object is looked up by name, so it
        // depends on the name SceneChrome.Tabs gives it.
        gallery.View = new GalleryManagerView
        {
            pre_scroll = preScroll,
            GalleryList_preview = preSlots,
            hq_scroll = hqScroll,
            GalleryList_hq = hqSlots,
            Tab = canvas.Find("Tab")!,
            pre_btn = pre.GameObject,
            hq_btn = hq.GameObject,
            pre_active_btn = tabOn,
            hq_active_btn = tabOn,
            pre_btn_i = tabOff,
            hq_btn_i = tabOff,
            Preview_default = empty,
            HQ_default = empty,
            OriginImage = viewer,
            OriginImage_pre = previewViewer,
            loading = loading,
            Count = count,
        };
    }

    /// <summary>The tab's found-of-all count, at its right end clear of the centred name.</summary>
    private static Label CountLabel(SceneObject tab)
    {
        // The label starts 100 before the tab's right edge and is 84 wide, which leaves a margin
        // of 16.
        var label = Ui.Text(tab, "Count", new Rect(tab.Rect.Width - 100, 0, 84, tab.Rect.Height), "", Theme.Small - 2, Theme.Plum, TextAlign.Right);
        label.Wrap = false;
        label.AutoShrink = true;
        // A tab without a TabLabelLook still gets its count; the label is then simply not
        // registered with a look.
        tab.GetComponent<TabLabelLook>()?.Others.Add(label);
        return label;
    }

    private static GalleryFullScreen FullScreen(SceneObject canvas)
    {
        var o = canvas.CreateChild("FullScreen", new Rect(0, 0, Canvas.Width, Canvas.Height));
        o.AddComponent<Image>().Color = Color.Black;
        var view = o.AddComponent<GalleryFullScreen>();
        o.AddComponent<Button>().AddListener(view.Close);
        // The picture starts without a sprite; a viewer's button supplies one through Open.
        view.Picture = Ui.Picture(o, "Picture", new Rect(0, 0, Canvas.Width, Canvas.Height), preserveAspect: true);
        Overlay.Declare(o, view.Close);
        return view;
    }

    private static (SceneObject Scroll, SceneObject[] Slots) Grid(SceneObject canvas, string name, Platform.Assets.Sprite? placeholder, Action<int> open)
    {
        // The height is worked out from top, so the list's lower edge stays 132 above the canvas
        // bottom wherever the tab bar is placed.
        var top = SceneChrome.TabBarY + 116;
        // The list ends above the standard banner at the bottom of the screen.
        var scroll = Ui.Scroll(canvas, name, new Rect(40, top, 640, Canvas.Height - 132 - top));
        // Five rows take 5 * 356 + 4 * 20 = 1860, more than the visible area, so the overflow has
        // to be clipped.
        scroll.GameObject.ClipChildren = true;
        var slots = new SceneObject[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            // A for loop has a single i that its lambdas share; without this copy every slot would
            // open index 15, the value left after the loop.
            var index = i;
            // Slots run left to right, then down: i = 7 gives column 1 and row 2, so x = 220 and y
            // = 752.
            var rect = new Rect((i % Columns) * (SlotWidth + Gap), (i / Columns) * (SlotHeight + Gap), SlotWidth, SlotHeight);
            // The frame takes no raycasts, leaving clicks to the slot inside it, which is inset by
            // 8 on each side.
            var frame = Ui.Panel(scroll.GameObject, "Frame" + i, rect, SkinNames.SlotFrame, raycast: false);
            var slot = frame.CreateChild("Slot" + i, new Rect(8, 8, SlotWidth - 16, SlotHeight - 16));
            var image = slot.AddComponent<Image>();
            image.Sprite = placeholder;
            image.PreserveAspect = true;
            slot.AddComponent<Button>().AddListener(() => open(index));
            slots[i] = slot;
        }

        return (scroll.GameObject, slots);
    }

    private static SceneObject Viewer(SceneObject canvas, string name, Action close, GalleryFullScreen fullScreen)
    {
        var viewer = canvas.CreateChild(name, new Rect(0, 0, Canvas.Width, Canvas.Height));
        var backdrop = viewer.AddComponent<Image>();
        backdrop.Color = new Color(0, 0, 0, 0.92f);
        viewer.AddComponent<Button>().AddListener(close);
        var picture = Ui.Picture(viewer, "Picture", new Rect(0, 40, Canvas.Width, Canvas.Height - 160), preserveAspect: true);
        // The sprite is read when the button is clicked, not when it is built, because the
        // viewer's picture is still empty at this point.
        Ui.Button(viewer, GalleryFullScreen.ButtonName, new Rect(Canvas.Width - 214, 24, 190, 64), "전체 화면", () => fullScreen.Open(picture.Sprite), SkinNames.ButtonSmall, Theme.Small);
        Ui.Text(viewer, "Hint", new Rect(0, Canvas.Height - 100, Canvas.Width, 60), "화면을 누르면 닫혀요", Theme.Small, Theme.Ivory, TextAlign.Center);
        Overlay.Declare(viewer, close);
        return viewer;
    }
}
