using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Startup;

/// <summary>The story's loading display, as its downloader drives it, built by the stage wiring.</summary>
public sealed class Resource_DownView
{
    /// <summary>Covers the stage while the episode loads.</summary>
    public required SceneObject LoadingUI { get; init; }

    /// <summary>Goes up by a quarter with each kind of bundle that arrives.</summary>
    public required Slider Loading_progress { get; init; }

    /// <summary>The episode's title, once the script has told it.</summary>
    public required Label LoadingTitle { get; init; }

    /// <summary>A small animated mark.</summary>
    public required Label Spinner { get; init; }

    /// <summary>Shown once a download failed: tries the missing ones again.</summary>
    public required SceneObject RetryButton { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class Resource_Down
{
    public SceneObject LoadingUI => View.LoadingUI;
    public Slider Loading_progress => View.Loading_progress;
    public Label LoadingTitle => View.LoadingTitle;
    public Label Spinner => View.Spinner;
    public SceneObject RetryButton => View.RetryButton;
}
