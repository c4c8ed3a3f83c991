using Briarhall.Platform.Engine;

namespace Briarhall.Game.Startup;

/// <summary>The sign-up panel's language buttons, built by the boot layout.</summary>
public sealed class LanguageChoiceView
{
    public required SceneObject koObj { get; init; }
    public required SceneObject jpObj { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class LanguageChoice
{
    public SceneObject koObj => View.koObj;
    public SceneObject jpObj => View.jpObj;
}
