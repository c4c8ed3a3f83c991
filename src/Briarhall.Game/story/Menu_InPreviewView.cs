using Briarhall.Platform.Engine;

namespace Briarhall.Game.Story;

/// <summary>The next-story panel menu's pieces its controller drives, built by the story menu's layout.</summary>
public sealed class Menu_InPreviewView
{
    public required SceneObject Menulist { get; init; }

    /// <summary>The backdrop behind the open list.</summary>
    public required SceneObject bg2 { get; init; }

    /// <summary>The panel's models, hidden while the list is open.</summary>
    public required SceneObject ModelBox { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class Menu_InPreview
{
    public SceneObject Menulist => View.Menulist;
    public SceneObject bg2 => View.bg2;
    public SceneObject ModelBox => View.ModelBox;
}
