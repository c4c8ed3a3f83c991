using System.Globalization;
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;

namespace Briarhall.Game.Wardrobe;

/// <summary>Choosing the character, motions, the side story of the worn item, and leaving the room.</summary>
public partial class SelectMaid
{
    /// <summary>How long a motion plays before the character returns to standing.</summary>
    public const double MotionSeconds = 2;

    public void SelectCharacter(int num)
    {
        if (num < 0 || num >= Maids.Count)
        {
            return;
        }

        EndTryOn();
        Maids[beforeNum].SetActive(false);
        Maids[num].SetActive(true);
        curCh = (num + 1).ToString(CultureInfo.InvariantCulture);
        beforeNum = num;
    }

    /// <summary>Shows the background stored for the current character, or the default room; the room shown already is not fetched again.</summary>
    public void ShowRoomBackground()
    {
        var stored = Host.Prefs.GetString(PrefKeys.Background(curCh));
        if ((stored.Length > 0 ? stored : "b_0") == (curBg.Length > 0 ? curBg : "b_0"))
        {
            curBg = stored;
            return;
        }

        if (stored.Length > 0)
        {
            SetBg(stored);
        }
        else
        {
            RunInScene(() => SetBgItem("b_0"));
            curBg = "";
        }
    }

    public void PlayMotion(string motionFile)
    {
        Motion(motionFile);
        InScene(() => Host.Scheduler.Once(MotionSeconds, PlayBackMotion));
    }

    public void PlayBackMotion() => Motion("1");

    public void ShowSideStory()
    {
        EndTryOn();
        var (_, episode, _) = Split(curSideStoryId);
        StoryManager.story = "side";
        StoryManager.ch = curCh;
        StoryManager.ep = episode;
        StoryManager.assetUrl = StoryManager.AssetKey("side", curCh, episode)!;
        MainManager.NewStart = false;
        GetScript.ResetStage();
        Host.LoadScene("Story");
    }

    public void ClickBack()
    {
        EndTryOn();
        Host.LoadScene("Main");
    }

    private void Motion(string motionFile)
    {
        switch (curCh)
        {
            case "1":
                A_MotionPlayer.ins?.ChangeMotion("A", motionFile);
                break;
            case "2":
                B_MotionPlayer.ins?.ChangeMotion("B", motionFile);
                break;
            case "3":
                C_MotionPlayer.ins?.ChangeMotion("C", motionFile);
                break;
        }
    }
}
