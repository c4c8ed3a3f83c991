using Briarhall.Platform.Driving;

namespace Briarhall.Game.Scenes;

/// <summary>Where a scene driver finds the story's touch area and its choice panel (the story scene's layout).</summary>
public static class GameDriving
{
    public const string TouchArea = "frontCanvas/TouchButton";

    public const string ChoiceBox = "frontCanvas/SelectBox";

    public static SceneDriverOptions Options { get; } = new() { AdvanceControl = TouchArea, ChoiceBox = ChoiceBox };
}
