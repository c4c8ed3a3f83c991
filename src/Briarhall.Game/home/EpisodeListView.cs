using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Home;

/// <summary>The episodes panel's pieces its controller drives, built by the panel's layout.</summary>
public sealed class EpisodeListView
{
    public required SceneObject Panel { get; init; }
    public required ScrollView List { get; init; }
    public required Label Message { get; init; }
    public required SceneObject RetryBtn { get; init; }

    // The heading and the row every route's heading and episode's row are copied from.
    public required SceneObject HeadingObj { get; init; }
    public required SceneObject ItemObj { get; init; }

    /// <summary>The question before reading an episode again, and the episode it names.</summary>
    public required SceneObject Confirm { get; init; }
    public required Label ConfirmEpisode { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class EpisodeList
{
    public SceneObject Panel => View.Panel;
    public ScrollView List => View.List;
    public Label Message => View.Message;
    public SceneObject RetryBtn => View.RetryBtn;
    public SceneObject HeadingObj => View.HeadingObj;
    public SceneObject ItemObj => View.ItemObj;
    public SceneObject Confirm => View.Confirm;
    public Label ConfirmEpisode => View.ConfirmEpisode;
}
