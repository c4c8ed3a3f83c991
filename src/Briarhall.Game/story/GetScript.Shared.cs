/*
 * Holds the story position and what is on stage in a Values object obtained through GameState,
 * with static properties forwarding to it. The interpreter writes them as it runs script lines,
 * and LoadSet reads them to rebuild the stage on a resume. An empty string means there is nothing
 * to restore.
 */
using Briarhall.Game.Core;
using Briarhall.Platform.Engine;

// What GetScript keeps across scenes, per game (see GameState); Values holds a fresh launch's values.
namespace Briarhall.Game.Story;

public partial class GetScript : ViewedComponent<GetScriptView>
{
    /// <summary>
    /// Index into tBuf of the next line to read; showing a line moves it on, so LoadSet steps back
    /// one to show that line again.
    /// </summary>
    public static int touchCount { get => V.touchCount; set => V.touchCount = value; }
    public static int SelectBoxCount { get => V.SelectBoxCount; set => V.SelectBoxCount = value; }
    public static string curPlace { get => V.curPlace; set => V.curPlace = value; }
    public static string curBg { get => V.curBg; set => V.curBg = value; }
    public static string curSound { get => V.curSound; set => V.curSound = value; }
    public static string curSub { get => V.curSub; set => V.curSub = value; }
    /// <summary>
    /// Holds the whole argument: "B_3" is slot B with motion 3, and "99" hides every model.
    /// </summary>
    public static string curCh { get => V.curCh; set => V.curCh = value; }
    public static string curClothes { get => V.curClothes; set => V.curClothes = value; }
    public static string curClothes2 { get => V.curClothes2; set => V.curClothes2 = value; }
    public static string curClothes3 { get => V.curClothes3; set => V.curClothes3 = value; }

    private static Values V => GameState.Of<Values>();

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

public partial class GetScript
{
    /// <summary>Line position 0 and an empty stage: what a new episode starts from.</summary>
    public static void ResetStage()
    {
        // SelectBoxCount is not reset here; OpenQuestion sets it when a block opens.
        touchCount = 0;
        curPlace = curBg = curSound = curSub = curCh = curClothes = curClothes2 = curClothes3 = "";
    }
}
