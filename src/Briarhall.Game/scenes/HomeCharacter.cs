using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>Puts a character model, idling, on a screen: the running route's on the home screen, the next episode's on the next-story panel.</summary>
public static class HomeCharacter
{
    /// <summary>The preference that keeps the character of the route the player is on, across launches.</summary>
    public const string RouteKey = PrefKeys.Route;

    /// <summary>Notes the running main story's character as the player's route (not for an old episode read again from the episodes list).</summary>
    public static void RememberRoute(string story, string ch, string ep)
    {
        if (story == "main" && Cast.ByNumber(ch) is not null && !EpisodeList.IsRereading(story, ch, ep))
        {
            GameHost.Current.Prefs.SetString(RouteKey, ch);
        }
    }

    /// <summary>The route's character's slot, also after a relaunch; a player on no route yet sees the first.</summary>
    public static string RouteLetter() => (Cast.ByNumber(GameHost.Current.Prefs.GetString(RouteKey)) ?? Cast.OnStage[0]).Slot;

    public static void Build(SceneObject place)
    {
        var letter = RouteLetter();

        Stand(place, letter);
    }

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
