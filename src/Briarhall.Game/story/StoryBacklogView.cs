using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>The backlog's pieces its controller drives, built by the backlog layout.</summary>
public sealed class StoryBacklogView
{
    public required SceneObject Panel { get; init; }
    public required ScrollView List { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class StoryBacklog
{
    public SceneObject Panel => View.Panel;
    public ScrollView List => View.List;
}
