using Briarhall.Game.Home;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;

namespace Briarhall.Game.Scenes;

/// <summary>Puts a character model, idling, on a screen: the running route's on the home screen, the next episode's on the next-story panel.</summary>
public static class HomeCharacter
{
    public static void Build(SceneObject place) => Stand(place, PlayerRoute.Letter());

    /// <summary>The model of slot <paramref name="letter"/>, idling, in its stored costume.</summary>
    public static void Stand(SceneObject place, string letter)
    {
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
