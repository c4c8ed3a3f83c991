using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Story;

namespace Briarhall.Game.Home;

/// <summary>The route the player is on: the character of the main story last running, kept across launches.</summary>
public static class PlayerRoute
{
    /// <summary>The preference that keeps the route's character number.</summary>
    public const string Key = PrefKeys.Route;

    /// <summary>Notes the running main story's character as the player's route (not for an old episode read again from the episodes list).</summary>
    public static void Remember(string story, string ch, string ep)
    {
        if (story == "main" && Cast.ByNumber(ch) is not null && !EpisodeList.IsRereading(story, ch, ep))
        {
            GameHost.Current.Prefs.SetString(Key, ch);
        }
    }

    /// <summary>The route's character number as kept; empty while the player is on no route yet.</summary>
    public static string Number() => GameHost.Current.Prefs.GetString(Key);

    /// <summary>The route's character's slot, also after a relaunch; a player on no route yet sees the first.</summary>
    public static string Letter() => (Cast.ByNumber(Number()) ?? Cast.OnStage[0]).Slot;
}
