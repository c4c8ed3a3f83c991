using Briarhall.Platform.Engine;

// The process-wide values that outlive scene changes, each on the controller class that owns it.
// The controllers' behaviour lives in their own files (partial classes); the values and their
// launch values live here, so one place says what a fresh launch starts from.
namespace Briarhall.Game;

public partial class InitManager : Component
{
    public static string userName = "";
    public static string firstName = "";
    public static string lastName = "";
    public static string homeName = "";
    public static string groupName = "";
    public static string assetUrl = "";
    public static bool isAdmin;
}

public partial class MainManager : Component
{
    public static bool NewStart = true;
    public static int LangNum;
}

public partial class StoryManager : Component
{
    public static string story = "main";
    public static string ch = "1";
    public static string ep = "1";
    public static string title = "";
    public static string assetUrl = "";
    public static bool isload;
    public static string Choice_Ch_Prologue = "1";
}

public partial class GetScript : Component
{
    public static int touchCount;
    public static int SelectBoxCount;
    public static string curPlace = "";
    public static string curBg = "";
    public static string curSound = "";
    public static string curSub = "";
    public static string curCh = "";
    public static string curClothes = "";
    public static string curClothes2 = "";
    public static string curClothes3 = "";
}

public partial class SettingManager : Component
{
    public static float BackVolume = 1.0f;
    public static float EffectVolume = 1.0f;
    public static string ScriptSpeed = "normal";
}

/// <summary>Puts every shared value back to its launch value (a new launch; tests start each game this way).</summary>
public static class LaunchState
{
    private static readonly List<Action> Extra = [];

    /// <summary>Values that live outside this file (registries, caches) register their reset here once.</summary>
    public static void OnReset(Action reset)
    {
        if (!Extra.Contains(reset))
        {
            Extra.Add(reset);
        }
    }

    public static void Reset()
    {
        Core.ServerTool.ResetForLaunch();
        InitManager.userName = InitManager.firstName = InitManager.lastName = InitManager.homeName = InitManager.groupName = "";
        InitManager.assetUrl = "";
        InitManager.isAdmin = false;
        MainManager.NewStart = true;
        MainManager.LangNum = 0;
        StoryManager.story = "main";
        StoryManager.ch = "1";
        StoryManager.ep = "1";
        StoryManager.title = "";
        StoryManager.assetUrl = "";
        StoryManager.isload = false;
        StoryManager.Choice_Ch_Prologue = "1";
        GetScript.ResetStage();
        GetScript.SelectBoxCount = 0;
        SettingManager.BackVolume = 1.0f;
        SettingManager.EffectVolume = 1.0f;
        SettingManager.ScriptSpeed = "normal";
        Core.CoinPurchase.CurCoin = 0;
        Core.CoinPurchase.ins = null;
        Core.PopupManager.ins = null;
        foreach (var reset in Extra)
        {
            reset();
        }
    }
}

public partial class GetScript
{
    /// <summary>Line position 0 and an empty stage: what a new episode starts from.</summary>
    public static void ResetStage()
    {
        touchCount = 0;
        curPlace = curBg = curSound = curSub = curCh = curClothes = curClothes2 = curClothes3 = "";
    }
}
