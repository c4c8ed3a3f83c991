using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;

namespace Briarhall.Game.Scenes;

/// <summary>Puts the running route's character model, idling, on the home screen.</summary>
public static class HomeCharacter
{
    public static void Build(SceneObject place)
    {
        var host = GameHost.Current;
        var letter = StoryManager.ch switch
        {
            "2" => "B",
            "3" => "C",
            _ => "A",
        };

        CharacterModel? model = null;
        try
        {
            model = CharacterModel.LoadResource(host.Resources, StoryStageWiring.ModelNames[letter]);
        }
        catch (ModelFormatException e)
        {
            host.Log.Write("home model unreadable: " + e.Message);
        }

        if (model is null)
        {
            return;
        }

        var view = place.AddComponent<ModelView>();
        view.Model = model;
        if (MotionClip.LoadResource(host.Resources, letter + "/1", host.Log) is { } idle)
        {
            view.Motion.Play(idle, 0, MotionPriority.Idle, loop: true);
        }

        place.AddComponent<InitCostume>();
    }
}
