/*
 * Holds the state that lets one scene hand work to the next: the player's names, language, running
 * episode, script position with the stage shown, and sound and text settings. A static property
 * looks its field up through V on each access, so nothing is cached between games. Every class has
 * its own private Values type, which keeps equal names such as the two assetUrl properties apart.
 * A caller that starts an episode writes the StoryManager values and calls GetScript.ResetStage
 * before it loads the story scene, as EpisodeList.ReadAgain does.
 */
using Briarhall.Platform.Engine;

// The values that outlive scene changes, each on the controller class that owns it. Each game
// holds its own set (see GameState): the static properties below reach the current game's, and
// the fields of each class's Values say what a fresh launch starts from.
namespace Briarhall.Game;

public partial class InitManager : Component
{
    public static string userName { get => V.userName; set => V.userName = value; }
    public static string firstName { get => V.firstName; set => V.firstName = value; }
    public static string lastName { get => V.lastName; set => V.lastName = value; }
    public static string homeName { get => V.homeName; set => V.homeName = value; }
    public static string groupName { get => V.groupName; set => V.groupName = value; }
    /// <summary>
    /// The gallery puts this directly before "illust/" or "preview/" with no separator between, so
    /// the value has to end with its own slash.
    /// </summary>
    public static string assetUrl { get => V.assetUrl; set => V.assetUrl = value; }
    public static bool isAdmin { get => V.isAdmin; set => V.isAdmin = value; }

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

public partial class MainManager : Component
{
    /// <summary>
    /// True on a fresh launch; reading an episode again from the home list sets it to false before
    /// the story scene loads.
    /// </summary>
    public static bool NewStart { get => V.NewStart; set => V.NewStart = value; }
    /// <summary>
    /// Starts at 0. The episode list compares it with 1 to ask for the Japanese list and show
    /// Japanese names; any other number gets the default ones.
    /// </summary>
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

public partial class StoryManager : Component
{
    /// <summary>
    /// story, ch and ep together name one episode, so change them as a set, along with assetUrl. A
    /// fresh launch points at "main", "1", "1".
    /// </summary>
    public static string story { get => V.story; set => V.story = value; }
    public static string ch { get => V.ch; set => V.ch = value; }
    public static string ep { get => V.ep; set => V.ep = value; }
    public static string title { get => V.title; set => V.title = value; }
    /// <summary>
    /// Separate from InitManager.assetUrl: EpisodeList fills this one with the key that AssetKey
    /// builds from story, ch and ep.
    /// </summary>
    public static string assetUrl { get => V.assetUrl; set => V.assetUrl = value; }
    public static bool isload { get => V.isload; set => V.isload = value; }
    public static string Choice_Ch_Prologue { get => V.Choice_Ch_Prologue; set => V.Choice_Ch_Prologue = value; }

    private static Values V => GameState.Of<Values>();

    private sealed class Values
    {
        /// <summary>
        /// The chapter and episode numbers are kept as text, so compare them as strings: "1" and
        /// "01" would count as different.
        /// </summary>
        public string story = "main";
        public string ch = "1";
        public string ep = "1";
        public string title = "";
        public string assetUrl = "";
        public bool isload;
        public string Choice_Ch_Prologue = "1";
    }
}

public partial class GetScript : Component
{
    public static int touchCount { get => V.touchCount; set => V.touchCount = value; }
    public static int SelectBoxCount { get => V.SelectBoxCount; set => V.SelectBoxCount = value; }
    public static string curPlace { get => V.curPlace; set => V.curPlace = value; }
    public static string curBg { get => V.curBg; set => V.curBg = value; }
    public static string curSound { get => V.curSound; set => V.curSound = value; }
    public static string curSub { get => V.curSub; set => V.curSub = value; }
    public static string curCh { get => V.curCh; set => V.curCh = value; }
    public static string curClothes { get => V.curClothes; set => V.curClothes = value; }
    public static string curClothes2 { get => V.curClothes2; set => V.curClothes2 = value; }
    public static string curClothes3 { get => V.curClothes3; set => V.curClothes3 = value; }

    private static Values V => GameState.Of<Values>();

    /// <summary>
    /// The empty strings and zero position here match what ResetStage writes, so a first launch and
    /// a new episode begin from the same stage.
    /// </summary>
    private sealed class Values
    {
        public int touchCount;
        public int SelectBoxCount;
        public string curPlace = "";
        public string curBg = "";
        public string curSound = "";
        public string curSub = "";
        public string curCh = "";
        public string curClothes = "";
        public string curClothes2 = "";
        public string curClothes3 = "";
    }
}

public partial class SettingManager : Component
{
    public static float BackVolume { get => V.BackVolume; set => V.BackVolume = value; }
    public static float EffectVolume { get => V.EffectVolume; set => V.EffectVolume = value; }
    public static string ScriptSpeed { get => V.ScriptSpeed; set => V.ScriptSpeed = value; }

    private static Values V => GameState.Of<Values>();

    private sealed class Values
    {
        /// <summary>
        /// Both volumes begin at 1.0, and the speed is a word rather than a number.
        /// </summary>
        public float BackVolume = 1.0f;
        public float EffectVolume = 1.0f;
        public string ScriptSpeed = "normal";
    }
}

public partial class GetScript
{
    /// <summary>Line position 0 and an empty stage: what a new episode starts from.</summary>
    public static void ResetStage()
    {
        // SelectBoxCount is not part of this reset and keeps its value.
        touchCount = 0;
        // The chain assigns from right to left and hands the same empty string to each setter. A
        // new stage value has to be added here as well as in Values, or it would carry over into
        // the next episode.
        curPlace = curBg = curSound = curSub = curCh = curClothes = curClothes2 = curClothes3 = "";
    }
}
