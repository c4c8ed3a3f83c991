using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>Puts the running route's character model, idling, on the home screen.</summary>
public static class HomeCharacter
{
    public static void Build(SceneObject place)
    {
        var letter = (Cast.ByNumber(StoryManager.ch) ?? Cast.OnStage[0]).Slot;

        if (StageResources.Model(letter) is not { } model)
        {
            return;
        }

        var view = place.AddComponent<ModelView>();
        view.Model = model;
        if (StageResources.Motion(letter + "/1") is { } idle)
        {
            view.Motion.Play(idle, 0, MotionPriority.Idle, loop: true);
        }

        place.AddComponent<InitCostume>();
    }
}
