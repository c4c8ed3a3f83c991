/*
 * Gives the rest of the game the player's names and a few launch values through static properties,
 * without needing an InitManager instance. Each property forwards to one Values object held by
 * GameState. The settings panel reads the names from here and writes them back after a paid name
 * change.
 */
using Briarhall.Game.Core;
using Briarhall.Platform.Engine;

// What InitManager keeps across scenes, per game (see GameState); Values holds a fresh launch's values.
namespace Briarhall.Game.Startup;

public partial class InitManager : ViewedComponent<InitManagerView>
{
    /// <summary>
    /// Stored on its own: setting firstName or lastName does not change it, so the writer must
    /// update all three.
    /// </summary>
    public static string userName { get => V.userName; set => V.userName = value; }
    public static string firstName { get => V.firstName; set => V.firstName = value; }
    public static string lastName { get => V.lastName; set => V.lastName = value; }
    public static string homeName { get => V.homeName; set => V.homeName = value; }
    public static string groupName { get => V.groupName; set => V.groupName = value; }
    public static string assetUrl { get => V.assetUrl; set => V.assetUrl = value; }
    public static bool isAdmin { get => V.isAdmin; set => V.isAdmin = value; }

    /// <summary>
    /// Looked up on each access rather than kept in a static field, which would outlive the game it
    /// belongs to.
    /// </summary>
    private static Values V => GameState.Of<Values>();

    private sealed class Values
    {
        public string userName = "";
        public string firstName = "";
        public string lastName = "";
        public string homeName = "";
        public string groupName = "";
        public string assetUrl = "";
        public bool isAdmin;
    }
}
