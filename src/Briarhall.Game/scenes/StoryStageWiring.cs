using Briarhall.Platform.Engine;

namespace Briarhall.Game.Scenes;

/// <summary>Puts the stage's components (models, costumes, sound, fades) on the story scene's objects.</summary>
public static class StoryStageWiring
{
    public static void Wire(Scene scene, GetScript script)
    {
    }
}
