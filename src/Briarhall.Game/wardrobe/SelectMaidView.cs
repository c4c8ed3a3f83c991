/*
 * Holds references to the scene objects, sprites and labels of the character room, and lets the
 * controller reach them by short names. The room's layout fills a SelectMaidView once through its
 * init-only properties, and the SelectMaid half forwards each name to the inherited View. The
 * controller's other methods then move, show or re-skin these pieces without searching the scene.
 * Because the properties are required, a new piece must be supplied wherever a view is built, even
 * when its value is null.
 */
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Wardrobe;

/// <summary>The character room's pieces its controller drives, built by the room's layout.</summary>
public sealed class SelectMaidView
{
    /// <summary>The three characters' model slots, A to C.</summary>
    public required IReadOnlyList<SceneObject> Maids { get; init; }
    /// <summary>
    /// ClickArrowBtn moves it through its RoomPosition component, to y 450 when the box opens and y
    /// 130 when it closes; without that component the move is silently skipped.
    /// </summary>
    public required SceneObject ShopBox { get; init; }
    public required SceneObject Arrow { get; init; }
    /// <summary>
    /// Inactive from Start and while the item box is open; closing the box activates it together
    /// with ChBtn.
    /// </summary>
    public required SceneObject Cover { get; init; }
    public required SceneObject ChBtn { get; init; }
    public required SceneObject Back { get; init; }
    public required SceneObject ModelBox { get; init; }
    public required SceneObject CenterTarget { get; init; }
    public required SceneObject ItemContents { get; init; }
    public required SceneObject BackgroundObj { get; init; }
    /// <summary>
    /// The three tabs need an Image component to change picture, since SetSprite ignores an object
    /// without one.
    /// </summary>
    public required SceneObject clothes_tab { get; init; }
    public required SceneObject acces_tab { get; init; }
    public required SceneObject bg_tab { get; init; }
    public required SceneObject popup2 { get; init; }
    public required SceneObject popup { get; init; }
    public required SceneObject loadingText { get; init; }
    /// <summary>
    /// Active after a wear press only if SideStoryId contains that item, and after a clothes
    /// refresh only if clothes and a side story are both stored.
    /// </summary>
    public required SceneObject SideStoryBtn { get; init; }
    public required SceneObject popup_ok { get; init; }

    /// <summary>The tile every item's tile is copied from.</summary>
    public required SceneObject ItemObj { get; init; }
    public required SceneObject LoadingObj { get; init; }
    /// <summary>
    /// Parent of the item tiles, each named by its item id; PressedTile finds tiles by that name,
    /// so renaming one loses its worn marker.
    /// </summary>
    public required SceneObject ItemPos { get; init; }

    // The tabs' pictures, selected and not, and the room's own background; null where the skin has none.
    public required Sprite? clothes_on { get; init; }
    public required Sprite? clothes_off { get; init; }
    public required Sprite? acces_on { get; init; }
    public required Sprite? acces_off { get; init; }
    public required Sprite? bg_on { get; init; }
    public required Sprite? bg_off { get; init; }
    public required Sprite? b_0 { get; init; }

    public required Label popup2_title { get; init; }
    public required Label popup2_content { get; init; }
    public required Label popup2_ok { get; init; }
    public required Label popup2_no { get; init; }
    public required Label popup_title { get; init; }
    public required Label popup_content { get; init; }
}

// The pieces under the names the game reads them by.
public partial class SelectMaid
{
    /// <summary>
    /// Each forwarder reads View on every access and caches nothing, so View must be set before
    /// Start, which already hides Cover and the popups.
    /// </summary>
    public IReadOnlyList<SceneObject> Maids => View.Maids;
    public SceneObject ShopBox => View.ShopBox;
    public SceneObject Arrow => View.Arrow;
    public SceneObject Cover => View.Cover;
    public SceneObject ChBtn => View.ChBtn;
    public SceneObject Back => View.Back;
    public SceneObject ModelBox => View.ModelBox;
    public SceneObject CenterTarget => View.CenterTarget;
    public SceneObject ItemContents => View.ItemContents;
    public SceneObject BackgroundObj => View.BackgroundObj;
    public SceneObject clothes_tab => View.clothes_tab;
    public SceneObject acces_tab => View.acces_tab;
    public SceneObject bg_tab => View.bg_tab;
    public SceneObject popup2 => View.popup2;
    public SceneObject popup => View.popup;
    public SceneObject loadingText => View.loadingText;
    public SceneObject SideStoryBtn => View.SideStoryBtn;
    public SceneObject popup_ok => View.popup_ok;
    public SceneObject ItemObj => View.ItemObj;
    public SceneObject LoadingObj => View.LoadingObj;
    public SceneObject ItemPos => View.ItemPos;
    public Sprite? clothes_on => View.clothes_on;
    public Sprite? clothes_off => View.clothes_off;
    public Sprite? acces_on => View.acces_on;
    public Sprite? acces_off => View.acces_off;
    public Sprite? bg_on => View.bg_on;
    public Sprite? bg_off => View.bg_off;
    public Sprite? b_0 => View.b_0;
    public Label popup2_title => View.popup2_title;
    public Label popup2_content => View.popup2_content;
    public Label popup2_ok => View.popup2_ok;
    public Label popup2_no => View.popup2_no;
    public Label popup_title => View.popup_title;
    public Label popup_content => View.popup_content;
}
