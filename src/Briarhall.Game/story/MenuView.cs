using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>The story menu's pieces, built by the menu layout and, for the next-story panel's menu and the popup's labels, the story layout.</summary>
public sealed class MenuView
{
    public required SceneObject Menulist { get; init; }
    public required SceneObject SideMenuList { get; init; }
    public required SceneObject bg2 { get; init; }

    /// <summary>The settings panel a part of the game plugs in (see <see cref="Scenes.IStoryPanel"/>).</summary>
    public required SceneObject SettingUI { get; init; }
    public required SceneObject SavePanel { get; init; }
    public required Button BackBtn { get; init; }
    public required Button MenuBtn { get; init; }

    /// <summary>The next-story panel's own menu, which takes the back key while that panel shows.</summary>
    public required Menu_InPreview Preview { get; init; }

    /// <summary>The words on the popup layer's two buttons.</summary>
    public required Label Ok { get; init; }
    public required Label Cancel { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class Menu
{
    public SceneObject Menulist => View.Menulist;
    public SceneObject SideMenuList => View.SideMenuList;
    public SceneObject bg2 => View.bg2;
    public SceneObject SettingUI => View.SettingUI;
    public SceneObject SavePanel => View.SavePanel;
    public Button BackBtn => View.BackBtn;
    public Button MenuBtn => View.MenuBtn;
    public Menu_InPreview Preview => View.Preview;
    public Label Ok => View.Ok;
    public Label Cancel => View.Cancel;
}
