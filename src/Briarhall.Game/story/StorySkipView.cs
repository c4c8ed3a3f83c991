using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>Skip mode's pieces its controller drives, built by the skip layout.</summary>
public sealed class StorySkipView
{
    public required Toggle Switch { get; init; }
    public required SceneObject Mark { get; init; }

    /// <summary>Over the touch area while skipping: a click there (or Space, Enter) only stops skipping.</summary>
    public required Button Catcher { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class StorySkip
{
    public Toggle Switch => View.Switch;
    public SceneObject Mark => View.Mark;
    public Button Catcher => View.Catcher;
}
