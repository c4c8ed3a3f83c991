using Briarhall.Game.Core;
using Briarhall.Platform.Engine;

// What MainManager keeps across scenes, per game (see GameState); Values holds a fresh launch's values.
namespace Briarhall.Game.Home;

public partial class MainManager : ViewedComponent<MainManagerView>
{
    public static bool NewStart { get => V.NewStart; set => V.NewStart = value; }
    public static int LangNum { get => V.LangNum; set => V.LangNum = value; }

    /// <summary>A given game's language (for what reads it outside that game's frame: the shown texts).</summary>
    internal static int LangNumOf(GameHost host) => GameState.Of<Values>(host).LangNum;

    private static Values V => GameState.Of<Values>();

    private sealed class Values
    {
        public bool NewStart = true;
        public int LangNum;
        public bool newsOpenedThisLaunch;
    }
}
