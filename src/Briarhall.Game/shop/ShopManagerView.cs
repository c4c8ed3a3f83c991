using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Shop;

/// <summary>The shop's pieces its controller drives, built by the shop's layout.</summary>
public sealed class ShopManagerView
{
    /// <summary>The slot tab's and the free tab's panels.</summary>
    public required SceneObject shop { get; init; }
    public required SceneObject free { get; init; }
    public required SceneObject FreeObj { get; init; }

    /// <summary>The partner entries, one per partner app, in the list's order.</summary>
    public required IReadOnlyList<SceneObject> PartnerEntries { get; init; }

    /// <summary>Covers the free tab while an installation is checked.</summary>
    public required SceneObject DisablePanel { get; init; }

    public required SceneObject popup { get; init; }
    public required Label popup_title { get; init; }
    public required Label popup_content { get; init; }
    public required Label popup_ok { get; init; }
    public required SceneObject popup2 { get; init; }
    public required Label popup2_title { get; init; }
    public required Label popup2_content { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class ShopManager
{
    public SceneObject shop => View.shop;
    public SceneObject free => View.free;
    public SceneObject FreeObj => View.FreeObj;
    public IReadOnlyList<SceneObject> PartnerEntries => View.PartnerEntries;
    public SceneObject DisablePanel => View.DisablePanel;
    public SceneObject popup => View.popup;
    public Label popup_title => View.popup_title;
    public Label popup_content => View.popup_content;
    public Label popup_ok => View.popup_ok;
    public SceneObject popup2 => View.popup2;
    public Label popup2_title => View.popup2_title;
    public Label popup2_content => View.popup2_content;
}
