using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Home;

/// <summary>The home screen's pieces its controller drives, built by the home layout.</summary>
public sealed class MainManagerView
{
    /// <summary>The settings panel the game plugs in (see <see cref="Scenes.IHomePanel"/>).</summary>
    public required SceneObject SettingUI { get; init; }

    /// <summary>The episodes panel (the opened episodes, read again from their start).</summary>
    public required EpisodeList Episodes { get; init; }

    public required SceneObject koObj { get; init; }
    public required SceneObject jpObj { get; init; }
    public required Label newsbar { get; init; }

    // The load panel.
    public required SceneObject LoadUI { get; init; }

    /// <summary>The slot controls at display positions 0 to 14; each passes its position as the slot number.</summary>
    public required IReadOnlyList<SceneObject> slotObj { get; init; }
    public required Sprite? slotLock { get; init; }

    // The news box.
    public required SceneObject NewsBox { get; init; }
    public required Toggle DayOffToggle { get; init; }
    public required SceneObject ItemPos { get; init; }

    /// <summary>The news item every item of the list is copied from.</summary>
    public required SceneObject ItemObj { get; init; }

    // The one-button and the two-button popups.
    public required SceneObject popup { get; init; }
    public required Label popupTitleText { get; init; }
    public required Label popupContentText { get; init; }
    public required SceneObject popup2 { get; init; }
    public required Label popup2TitleText { get; init; }
    public required Label popup2ContentText { get; init; }
    public required Label popup2Yes { get; init; }
    public required Label popup2No { get; init; }
}

// The pieces under the names the game reads them by.
public partial class MainManager
{
    public SceneObject SettingUI => View.SettingUI;
    public EpisodeList Episodes => View.Episodes;
    public SceneObject koObj => View.koObj;
    public SceneObject jpObj => View.jpObj;
    public Label newsbar => View.newsbar;
    public SceneObject LoadUI => View.LoadUI;
    public IReadOnlyList<SceneObject> slotObj => View.slotObj;
    public Sprite? slotLock => View.slotLock;
    public SceneObject NewsBox => View.NewsBox;
    public Toggle DayOffToggle => View.DayOffToggle;
    public SceneObject ItemPos => View.ItemPos;
    public SceneObject ItemObj => View.ItemObj;
    public SceneObject popup => View.popup;
    public Label popupTitleText => View.popupTitleText;
    public Label popupContentText => View.popupContentText;
    public SceneObject popup2 => View.popup2;
    public Label popup2TitleText => View.popup2TitleText;
    public Label popup2ContentText => View.popup2ContentText;
    public Label popup2Yes => View.popup2Yes;
    public Label popup2No => View.popup2No;
}
