using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Gallery;

/// <summary>The gallery's pieces its controller drives, built by the gallery's layout.</summary>
public sealed class GalleryManagerView
{
    // The two tabs' lists and their slots.
    public required SceneObject hq_scroll { get; init; }
    public required SceneObject pre_scroll { get; init; }
    public required IReadOnlyList<SceneObject> GalleryList_hq { get; init; }
    public required IReadOnlyList<SceneObject> GalleryList_preview { get; init; }

    // The tab bar, its two buttons and their pictures, selected and not; null where the skin has none.
    public required SceneObject Tab { get; init; }
    public required SceneObject hq_btn { get; init; }
    public required SceneObject pre_btn { get; init; }
    public required Sprite? hq_btn_i { get; init; }
    public required Sprite? hq_active_btn { get; init; }
    public required Sprite? pre_btn_i { get; init; }
    public required Sprite? pre_active_btn { get; init; }

    /// <summary>What an empty slot shows.</summary>
    public required Sprite? HQ_default { get; init; }
    public required Sprite? Preview_default { get; init; }

    // The viewers of one picture and the loading display.
    public required SceneObject OriginImage { get; init; }
    public required SceneObject OriginImage_pre { get; init; }
    public required SceneObject loading { get; init; }

    /// <summary>The found-of-all count on each tab.</summary>
    public required GalleryCount Count { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class GalleryManager
{
    public SceneObject hq_scroll => View.hq_scroll;
    public SceneObject pre_scroll => View.pre_scroll;
    public IReadOnlyList<SceneObject> GalleryList_hq => View.GalleryList_hq;
    public IReadOnlyList<SceneObject> GalleryList_preview => View.GalleryList_preview;
    public SceneObject Tab => View.Tab;
    public SceneObject hq_btn => View.hq_btn;
    public SceneObject pre_btn => View.pre_btn;
    public Sprite? hq_btn_i => View.hq_btn_i;
    public Sprite? hq_active_btn => View.hq_active_btn;
    public Sprite? pre_btn_i => View.pre_btn_i;
    public Sprite? pre_active_btn => View.pre_active_btn;
    public Sprite? HQ_default => View.HQ_default;
    public Sprite? Preview_default => View.Preview_default;
    public SceneObject OriginImage => View.OriginImage;
    public SceneObject OriginImage_pre => View.OriginImage_pre;
    public SceneObject loading => View.loading;
    public GalleryCount Count => View.Count;
}
