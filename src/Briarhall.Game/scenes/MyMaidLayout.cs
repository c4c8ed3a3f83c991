using Briarhall.Game.Story;
using Briarhall.Game.Wardrobe;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The character room "MyMaid": the room background, the three characters (one shown), the back,
/// character and motion buttons, the item box (tabs, tiles, arrow, side-story button) that slides
/// between a low and a high position, the loading cover and the room's two popups.
/// </summary>
public sealed class MyMaidLayout : ISceneLayout
{
    public const string SceneName = "MyMaid";

    /// <summary>Canvas pixels per unit of the item box's positions.</summary>
    private const float BoxUnit = 1.25f;
    /// <summary>
    /// Of the box's 720 pixels the tab row takes the top 96, which leaves 624 for the contents.
    /// </summary>
    private const float BoxHeight = 720;
    private const float TabsHeight = 96;
    /// <summary>
    /// Four tiles and three gaps take 4 × 162 + 3 × 10 = 678 pixels; the list they stand in is the
    /// canvas width less 24.
    /// </summary>
    private const float Tile = 162;
    private const float TileGap = 10;

    /// <summary>The characters' names on their buttons, by character number.</summary>
    private static readonly string[] Names = ["윤슬", "다온", "세아"];

    /// <summary>Motion files 2 to 6 and what each looks like.</summary>
    private static readonly (string File, string Label)[] Motions =
    [
        ("2", "미소"),
        ("3", "기쁨"),
        ("4", "웃음"),
        ("5", "놀람"),
        ("6", "수줍음"),
    ];

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var canvas = scene.CreateRoot("Canvas");
        var room = canvas.CreateChild("SelectMaid", new Rect(0, 0, 0, 0)).AddComponent<SelectMaid>();
        scene.Back = room.ClickBack;
        room.e = true;

        var (background, roomPicture) = Background(canvas);
        var (modelBox, maids, centerTarget) = Models(canvas);
        var back = TopBar(canvas, room);
        var characters = Characters(canvas, room);
        MotionButtons(canvas, room);
        var box = ItemBox(canvas, room);
        var tile = TileTemplate(canvas);
        var loading = LoadingCover(canvas);
        var question = QuestionPopup(canvas, room);
        var message = MessagePopup(canvas, room);
        room.View = new SelectMaidView
        {
            BackgroundObj = background,
            b_0 = roomPicture,
            ModelBox = modelBox,
            Maids = maids,
            CenterTarget = centerTarget,
            Back = back,
            ChBtn = characters,
            ShopBox = box.ShopBox,
            Arrow = box.Arrow,
            SideStoryBtn = box.SideStory,
            clothes_tab = box.Clothes,
            acces_tab = box.Accessories,
            bg_tab = box.Backgrounds,
            clothes_on = box.TabOn,
            acces_on = box.TabOn,
            bg_on = box.TabOn,
            clothes_off = box.TabOff,
            acces_off = box.TabOff,
            bg_off = box.TabOff,
            ItemContents = box.Contents,
            ItemPos = box.List,
            loadingText = box.LoadingText,
            Cover = box.Cover,
            ItemObj = tile,
            LoadingObj = loading,
            popup2 = question.Popup,
            popup2_title = question.Title,
            popup2_content = question.Content,
            popup2_ok = question.Ok,
            popup2_no = question.No,
            popup = message.Popup,
            popup_title = message.Title,
            popup_content = message.Content,
            popup_ok = message.Ok,
        };

        // Made last, so it starts after the controller has set its objects up.
        canvas.CreateChild("Opening").AddComponent<RoomOpening>().Room = room;
    }

    private static (SceneObject Background, Sprite? Picture) Background(SceneObject canvas)
    {
        var picture = Ui.Skin(SkinNames.RoomBackground);
        var bg = Ui.Picture(canvas, "BackgroundObj", new Rect(0, 0, Canvas.Width, Canvas.Height), picture);
        bg.HideWhenEmpty = false;
        bg.Color = picture is null ? Theme.Plum : Color.White;
        var fade = bg.GameObject.AddComponent<FadeAni>();
        fade.fadeImage = bg;
        fade.fadeobj = bg.GameObject;
        return (bg.GameObject, picture);
    }

    private static (SceneObject Box, List<SceneObject> Slots, SceneObject CenterTarget) Models(SceneObject canvas)
    {
        // At 0.714 of the model's canvas, running past the screen's bottom however the wardrobe moves it.
        var box = Placed(canvas.CreateChild("ModelBox"), new Rect(0, 190, Canvas.Width, 1121), BoxUnit, new Vec2(0, 50));
        var slots = new List<SceneObject>();
        foreach (var letter in new[] { "A", "B", "C" })
        {
            var slot = box.CreateFill(letter);
            StoryStageWiring.WireSlot(slot);
            slot.RequireComponent<RenderLastUpdate>().show = true;
            slot.AddComponent<ShownModelCostume>();
            slot.SetActive(letter == "A");
            slots.Add(slot);
        }

        var center = Placed(canvas.CreateChild("CenterTarget"), new Rect(Canvas.Width / 2, Canvas.Height / 2, 0, 0), 400, new Vec2(0, 0.15f));
        return (box, slots, center);
    }

    private static SceneObject TopBar(SceneObject canvas, SelectMaid room)
    {
        var back = Ui.Button(canvas, "Back", new Rect(24, 24, 150, 64), "← 홈", room.ClickBack, SkinNames.ButtonSmall, Theme.Small).GameObject;
        var title = Ui.Text(canvas, "Title", new Rect(200, 24, 280, 64), "옷장", Theme.Title, Theme.Ivory, TextAlign.Center);
        title.Bold = true;
        title.Shadow = Theme.DeepPlum;
        return back;
    }

    private static SceneObject Characters(SceneObject canvas, SelectMaid room)
    {
        var column = canvas.CreateChild("ChBtn", new Rect(24, 120, 124, 312));
        for (var i = 0; i < Names.Length; i++)
        {
            var num = i;
            Ui.Button(column, "Ch" + (i + 1), new Rect(0, i * 104, 124, 92), Names[i], () =>
            {
                room.SelectCharacter(num);
                room.ShowRoomBackground();
                room.RefreshTab();
            }, SkinNames.ButtonSmall, Theme.Small);
        }

        column.AddComponent<ShownCharacterLook>().Room = room;
        return column;
    }

    private static void MotionButtons(SceneObject canvas, SelectMaid room)
    {
        var column = canvas.CreateChild("Motions", new Rect(Canvas.Width - 112, 112, 88, Motions.Length * 96));
        for (var i = 0; i < Motions.Length; i++)
        {
            var file = Motions[i].File;
            Ui.Button(column, "Motion" + file, new Rect(0, i * 96, 88, 84), Motions[i].Label, () => room.PlayMotion(file), SkinNames.ButtonSmall, Theme.Small - 2);
        }
    }

    // The item box's pieces: the box, its arrow and side-story button, the three tabs with their two
    // pictures, the list and its frame, the loading line and the cover of the lowered box.
    private sealed record ItemBoxPieces(
        SceneObject ShopBox, SceneObject Arrow, SceneObject SideStory, SceneObject Clothes, SceneObject Accessories, SceneObject Backgrounds,
        Sprite? TabOn, Sprite? TabOff, SceneObject Contents, SceneObject List, SceneObject LoadingText, SceneObject Cover);

    private static ItemBoxPieces ItemBox(SceneObject canvas, SelectMaid room)
    {
        var box = Placed(canvas.CreateChild("ShopBox"), new Rect(0, Canvas.Height, Canvas.Width, BoxHeight), BoxUnit, new Vec2(0, 130));
        Ui.Panel(box, "Panel", new Rect(0, 0, Canvas.Width, BoxHeight), SkinNames.Panel, Theme.Ivory).GetComponent<Image>()!.CornerRadius = 28;

        var arrow = Ui.Button(box, "Arrow", new Rect((Canvas.Width / 2) - 60, -52, 120, 56), "▲", room.ClickArrowBtn, SkinNames.ButtonPrimary, Theme.Body);
        var turn = arrow.GameObject.AddComponent<RoomArrow>();
        turn.Glyph = arrow.GameObject.Find("Text")!.RequireComponent<Label>();
        turn.Rotated = true;

        var story = Ui.Button(box, "SideStoryBtn", new Rect(Canvas.Width - 232, -64, 208, 56), "외전 보기", room.ShowSideStory, SkinNames.ButtonPrimary, Theme.Small);
        story.GameObject.SetActive(false);

        var on = Ui.Skin(SkinNames.TabOn);
        var off = Ui.Skin(SkinNames.TabOff);
        var clothes = Tab(box, room, 0, "clothes", "의상", on, on);
        var accessories = Tab(box, room, 1, "accessory", "장식", off, on);
        var backgrounds = Tab(box, room, 2, "background", "배경", off, on);

        var contents = box.CreateChild("ItemContents", new Rect(0, TabsHeight, Canvas.Width, BoxHeight - TabsHeight));
        var list = Ui.Scroll(contents, "ItemPos", new Rect(12, 0, Canvas.Width - 24, BoxHeight - TabsHeight - 16));
        var grid = list.GameObject.AddComponent<TileGrid>();
        grid.Cell = Tile;
        grid.Gap = TileGap;

        var loading = Ui.Text(box, "loadingText", new Rect(0, TabsHeight + 40, Canvas.Width, 60), "불러오는 중…", Theme.Body, Theme.Muted, TextAlign.Center).GameObject;

        var cover = Ui.Panel(box, "Cover", new Rect(0, TabsHeight, Canvas.Width, BoxHeight - TabsHeight), null, Theme.Ivory.WithAlpha(0.7f), raycast: false);
        // The lowered box shows only the top of the first row of tiles: the hint sits on a band of its
        // own over them, so it never reads across their labels.
        var band = Ui.Panel(cover, "HintBand", new Rect(0, 0, Canvas.Width, 64), null, Theme.Ivory, raycast: false);
        Ui.Text(band, "Hint", new Rect(0, 8, Canvas.Width, 48), "▲ 눌러서 옷장 펼치기", Theme.Small, Theme.Plum, TextAlign.Center);
        return new ItemBoxPieces(box, arrow.GameObject, story.GameObject, clothes, accessories, backgrounds, on, off, contents, list.GameObject, loading, cover);
    }

    private static SceneObject Tab(SceneObject box, SelectMaid room, int index, string name, string text, Sprite? sprite, Sprite? selected)
    {
        const float width = 216;
        var x = 24 + (index * (width + 12));
        var button = Ui.Button(box, name + "_tab", new Rect(x, 16, width, 72), text, () => room.ClickTab(name), SkinNames.ButtonSmall, Theme.Body);
        var image = button.GameObject.RequireComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite?.IsSliced == true ? ImageType.Sliced : ImageType.Simple;
        var look = button.GameObject.AddComponent<TabLabelLook>();
        look.Selected = selected;
        look.Label = button.GameObject.Find("Text")!.RequireComponent<Label>();
        return button.GameObject;
    }

    /// <summary>
    /// A tile: the thumbnail as its image (dimmed until owned), the lock over items for sale, and the
    /// action button, a badge with the price or "착용"; under the badge lies the worn ribbon, shown when the room marks the tile worn.
    /// </summary>
    private static SceneObject TileTemplate(SceneObject canvas)
    {
        var tile = Ui.Panel(canvas, "ItemObj", new Rect(0, 0, Tile, Tile), SkinNames.SlotEmpty, Color.White.WithAlpha(0.55f));
        tile.GetComponent<Image>()!.CornerRadius = 16;
        tile.AddComponent<Button>();
        var worn = Ui.Panel(tile, "Worn", new Rect(12, Tile - 44, Tile - 24, 34), SkinNames.ButtonPrimary, Theme.Rose, raycast: false);
        Ui.Text(worn, "Text", new Rect(4, 1, Tile - 32, 32), "✓ 착용 중", Theme.Small - 2, Theme.Ivory, TextAlign.Center).Bold = true;
        worn.SetActive(false);
        var badge = Ui.Panel(tile, "Button", new Rect(8, Tile - 46, Tile - 16, 38), SkinNames.PanelDark, Theme.DeepPlum.WithAlpha(0.85f), raycast: false);
        var label = Ui.Text(badge, "Text", new Rect(4, 2, Tile - 24, 34), "", Theme.Small - 2, Theme.RoseGold, TextAlign.Center);
        label.Bold = true;
        label.AutoShrink = true;
        var lockImage = Ui.Picture(tile, "lock", new Rect(Tile - 52, 8, 44, 44), Ui.Skin(SkinNames.Lock), preserveAspect: true);
        lockImage.HideWhenEmpty = false;
        lockImage.Color = lockImage.Sprite is null ? Theme.Plum : Color.White;

        // Shown on costumes and accessories for sale: puts the item on the character without buying it.
        var tryOn = Ui.Button(tile, SelectMaid.TryOnButton, new Rect(6, 8, Tile - 62, 42), SelectMaid.TryOnText, null, SkinNames.ButtonSmall, Label.LegibleSize);
        tryOn.GameObject.SetActive(false);
        tile.SetActive(false);
        return tile;
    }

    private static SceneObject LoadingCover(SceneObject canvas)
    {
        var cover = canvas.CreateChild("LoadingObj", new Rect(0, 0, Canvas.Width, Canvas.Height));
        cover.AddComponent<Image>().Color = Theme.DeepPlum;
        Ui.Logo(cover, "Logo", Rect.Centered(Canvas.Width / 2, (Canvas.Height / 2) - 120, 420, 200));
        Ui.Text(cover, "Text", new Rect(40, (Canvas.Height / 2) + 20, Canvas.Width - 80, 60), "옷장을 여는 중…", Theme.Body, Theme.RoseGold, TextAlign.Center);
        return cover;
    }

    private static (SceneObject Popup, Label Title, Label Content, Label Ok, Label No) QuestionPopup(SceneObject canvas, SelectMaid room)
    {
        var (popup, panel) = Ui.PopupCard(canvas, "popup2", 620, 400);
        var title = CardPieces.Title(panel, "");
        var content = Ui.Text(panel, "Message", new Rect(40, 100, 540, 150), "", Theme.Body, Theme.Ink, TextAlign.Center);
        content.LineSpacing = 1.2f;
        var ok = Ui.Button(panel, "Ok", new Rect(40, 284, 260, 84), "", room.ClickPurchaseOk, SkinNames.ButtonPrimary);
        var no = Ui.Button(panel, "No", new Rect(320, 284, 260, 84), "", room.HidePopup);
        Ui.Closes(popup, room.HidePopup);
        return (popup, title, content, ok.GameObject.Find("Text")!.RequireComponent<Label>(), no.GameObject.Find("Text")!.RequireComponent<Label>());
    }

    private static (SceneObject Popup, Label Title, Label Content, SceneObject Ok) MessagePopup(SceneObject canvas, SelectMaid room)
    {
        var (popup, panel) = Ui.PopupCard(canvas, "popup", 620, 400);
        var title = CardPieces.Title(panel, "");
        var content = Ui.Text(panel, "Message", new Rect(40, 100, 540, 150), "", Theme.Body, Theme.Ink, TextAlign.Center);
        content.LineSpacing = 1.2f;
        var ok = Ui.Button(panel, "popup_ok", new Rect(160, 284, 300, 84), "확인", room.HidePopup, SkinNames.ButtonPrimary).GameObject;
        // A purchase under way (no button shown) holds the back key: it is never left mid-way.
        Ui.Closes(popup, room.HidePopup, () => ok.ActiveSelf);
        return (popup, title, content, ok);
    }

    /// <summary>
    /// Adds the position component and returns the same object, so a caller can place an object and
    /// store it in one statement. The position is in units, each worth the given number of canvas
    /// pixels.
    /// </summary>
    private static SceneObject Placed(SceneObject o, Rect origin, float unit, Vec2 at)
    {
        var p = o.AddComponent<RoomPosition>();
        p.Origin = origin;
        p.Unit = unit;
        p.Position = at;
        return o;
    }

    /// <summary>
    /// What the room shows when it opens: the stored background, the clothes tab and the item box up,
    /// so the list and its prices are the first thing seen; the coin display while the room is open.
    /// </summary>
    private sealed class RoomOpening : Component
    {
        public SelectMaid Room = null!;

        protected override void Start()
        {
            SetCoinShown(true);
            Room.ShowRoomBackground();
            Room.ClickTab("clothes");
            // The box is built in its low position, and this acts as one press of the arrow to
            // raise it.
            Room.ClickArrowBtn();
        }

        protected override void OnDestroy() => SetCoinShown(false);

        /// <summary>
        /// The coin display belongs to the persistent scene and would stay on screen after the room
        /// is gone, hence the call in OnDestroy. If the object is not found, nothing happens.
        /// </summary>
        private static void SetCoinShown(bool shown) => GameHost.Current.PersistentScene.Find("KeepGoingObject/CoinState")?.SetActive(shown);
    }

    /// <summary>Marks the button of the character shown: its name in rose on a warmer button.</summary>
    private sealed class ShownCharacterLook : Component
    {
        public SelectMaid Room = null!;

        protected override void LateUpdate()
        {
            // Child i is taken to be character i's button, so the column must hold nothing but
            // these buttons, in character order. The colours are set again each frame, so a change
            // of character needs no notice to this component.
            for (var i = 0; i < GameObject.Children.Count; i++)
            {
                var button = GameObject.Children[i];
                // Despite its name, beforeNum is read here as the number of the character now
                // shown.
                var shown = Room.beforeNum == i;
                button.RequireComponent<Image>().Color = shown ? Theme.RoseGold : Color.White;
                button.Find("Text")!.RequireComponent<Label>().Color = shown ? Theme.DeepPlum : Theme.Plum;
            }
        }
    }

    /// <summary>Keeps the costume restore's registry entry on the character shown, whose hair the wardrobe holds.</summary>
    private sealed class ShownModelCostume : Component
    {
        /// <summary>
        /// Runs whenever the slot is switched on, so the entry follows the change of character; a
        /// slot without an InitCostume leaves the earlier entry in place.
        /// </summary>
        protected override void OnEnable() => InitCostume.ins = GetComponent<InitCostume>() ?? InitCostume.ins;
    }
}
