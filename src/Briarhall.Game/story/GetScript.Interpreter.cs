using Briarhall.Game.Core;
using Briarhall.Platform.Engine;

namespace Briarhall.Game;

// The interpreter: one press reads lines from touchCount, applying stage commands until it reaches
// a line to show, a choice, or the end of the script.
public partial class GetScript
{
    private enum StepEnd
    {
        /// <summary>The step is over (a line was shown, the choice waits, or the script ended).</summary>
        Done,

        /// <summary>Another step follows at once at the current touchCount (a nested step).</summary>
        Next,
    }

    /// <summary>One interpreter step: the touch area, the auto-advance timer and a picked answer call it.</summary>
    public void TouchScript() => InScene(RunSteps);

    // Nested steps run as a loop rather than as recursion, so a long run of commands cannot exhaust
    // the stack; each pass is one whole step, with its own clearing and progress tick.
    private void RunSteps()
    {
        while (Step() == StepEnd.Next)
        {
        }
    }

    private StepEnd Step()
    {
        ScriptText.Text = "";
        textCount = 0;
        Progressbar.Value += 1;

        if (touchCount == tBuf.Count)
        {
            ServerCall.Log("스크립트 끝!");
            StopAutoTimer();
            StoryManager.ins?.endEpisode();
            return StepEnd.Done;
        }

        if (touchCount < 0 || touchCount > tBuf.Count)
        {
            // A resumed story whose script never arrived: there is no line to read.
            ServerCall.Log("no line " + touchCount + " of " + tBuf.Count);
            return StepEnd.Done;
        }

        var line = tBuf[touchCount];
        switch (line)
        {
            case var l when l.StartsWith("[최도리]", StringComparison.Ordinal):
                Speaker(InitManager.userName, l[(l.IndexOf(']', StringComparison.Ordinal) + 1)..]);
                return ShowLine();

            case var l when l.StartsWith('['):
                var close = l.IndexOf(']', StringComparison.Ordinal);
                if (close < 0)
                {
                    Narration(l);
                }
                else
                {
                    Speaker(l[1..close], l[(close + 1)..]);
                }

                return ShowLine();

            case var l when l.StartsWith("캐릭터@", StringComparison.Ordinal):
                Character(l[4..]);
                return RunOn();

            case var l when l.StartsWith("장소@", StringComparison.Ordinal):
                placeBox.SetActive(true);
                placeText.Text = l[3..];
                curPlace = l[3..];
                return RunOn();

            case var l when l.StartsWith("배경@", StringComparison.Ordinal):
                GetBackground(l[3..]);
                curBg = l[3..];
                return RunOn();

            case var l when l.StartsWith("조연", StringComparison.Ordinal):
                // The unit after the keyword (normally "@") is skipped.
                StillPicture(l.Length >= 3 ? l[3..] : "");
                return RunOn();

            case var l when l.StartsWith("이미지@", StringComparison.Ordinal):
                StillPicture(l[4..]);
                return RunOn();

            case var l when l.StartsWith("효과음@", StringComparison.Ordinal) || l.StartsWith("사운드@", StringComparison.Ordinal):
                GetEffectsound(l[4..]);
                return RunOn();

            case var l when l.StartsWith("배경음악@", StringComparison.Ordinal):
                GetBacksound(l[5..]);
                curSound = l[5..];
                return RunOn();

            case var l when l.StartsWith("질문@", StringComparison.Ordinal):
                OpenQuestion();
                return RunOn();

            case var l when l.StartsWith("답@", StringComparison.Ordinal):
                return AnswerLine(l[2..]);

            case var l when l.StartsWith("질문끝@", StringComparison.Ordinal):
                return QuestionEnd();

            case var l when l.StartsWith("일러스트@", StringComparison.Ordinal):
                GetBackground(l[5..]);
                Run(PostGallery(l[5..]));
                curBg = l[5..];
                return RunOn();

            case var l when l.StartsWith("프리뷰@", StringComparison.Ordinal):
                StillPicture(l[4..]);
                Run(PostGalleryPreview(l[4..]));
                return RunOn();

            case var l when l.StartsWith("체포@", StringComparison.Ordinal):
                // Back to the home screen, neither ending the episode nor saving; the load happens
                // at the end of the frame, after this step's showing.
                ShowLine();
                Host.LoadScene("Main");
                return StepEnd.Done;

            case var l when l.StartsWith("의상@", StringComparison.Ordinal):
                Costume(l[3..]);
                return RunOn();

            default:
                Narration(line);
                return ShowLine();
        }
    }

    private StepEnd RunOn()
    {
        touchCount++;
        return StepEnd.Next;
    }

    private void Speaker(string name, string text)
    {
        whoBox.SetActive(true);
        whoText.Text = name;
        orignText = ReplaceNames(text);
        touchCount++;
    }

    private void Narration(string line)
    {
        whoText.Text = "";
        whoBox.SetActive(false);
        orignText = ReplaceNames(line);
        touchCount++;
    }

    /// <summary>The end-of-step showing of <see cref="orignText"/>.</summary>
    private StepEnd ShowLine()
    {
        if (SettingManager.ScriptSpeed == "fast")
        {
            blinkButton.SetActive(false);
            ScriptText.Text = orignText;
        }
        else if (orignText.Length > 0 && isTouch)
        {
            PrintTask();
        }

        return StepEnd.Done;
    }

    /// <summary>The player's names in place of the script's placeholders; "최도리" must go before "도리".</summary>
    public static string ReplaceNames(string text) =>
        text.Replace("최도리", InitManager.userName, StringComparison.Ordinal)
            .Replace("도리", InitManager.lastName, StringComparison.Ordinal)
            .Replace("홈홈홈", InitManager.homeName, StringComparison.Ordinal)
            .Replace("룹룹룹", InitManager.groupName, StringComparison.Ordinal);

    private void Character(string argument)
    {
        if (argument == "99")
        {
            foreach (var model in CharacterModels)
            {
                model.GetComponent<RenderLastUpdate>()?.HideLive();
                model.SetActive(false);
            }
        }
        else
        {
            var (letter, file) = SplitCharacter(argument);
            subImg.SetActive(false);
            ModelBox.SetActive(true);
            GetCharacterModel(letter, file);
        }

        curCh = argument;
    }

    /// <summary>Slot letter and motion file of a character argument (B_3_x is B and 3); without "_" the standing motion.</summary>
    internal static (string Letter, string File) SplitCharacter(string argument)
    {
        var parts = argument.Split('_');
        return (parts[0], parts.Length > 1 ? parts[1] : "1");
    }

    private void StillPicture(string name)
    {
        ModelBox.SetActive(false);
        subImg.SetActive(true);
        GetSubImg(name);
        curSub = name;
    }

    private static void Costume(string argument)
    {
        var cut = argument.IndexOf('_', StringComparison.Ordinal);
        if (cut < 0)
        {
            return;
        }

        var letter = argument[..cut];
        var parts = argument.Split('_');
        var id = parts[1];
        ServerCall.Log("의상바꾸어질 캐릭터: " + letter);
        ServerCall.Log("의상바꾸어질 아이디: " + id);
        switch (letter)
        {
            case "A":
                curClothes = argument;
                if (A_CostumeLastUpdate.ins is { } a)
                {
                    if (id == "0")
                    {
                        a.change = a.acc_h = a.acc_f = false;
                    }
                    else
                    {
                        a.ChangeCostume(argument);
                    }
                }

                break;
            case "B":
                curClothes2 = argument;
                if (B_CostumeLastUpdate.ins is { } b)
                {
                    if (id == "0")
                    {
                        b.change = false;
                    }
                    else
                    {
                        b.ChangeCostume(argument);
                    }
                }

                break;
            case "C":
                curClothes3 = argument;
                if (C_CostumeLastUpdate.ins is { } c)
                {
                    if (id == "0")
                    {
                        c.change = false;
                    }
                    else
                    {
                        c.ChangeCostume(argument);
                    }
                }

                break;
        }
    }

    public void Illust(string illust) => InScene(() => Run(PostGallery(illust)));

    public void Preview(string preview) => InScene(() => Run(PostGalleryPreview(preview)));

    public Task PostGallery(string illust) => PostSeen("setGallery", "illustration", illust, "illust save ok");

    public Task PostGalleryPreview(string preview) => PostSeen("setGallery_preview", "preview", preview, "preview save ok");

    private static async Task PostSeen(string mode, string field, string name, string okLine)
    {
        var result = await ServerCall.Post("set_proceed.php", ("mode", mode), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service), (field, name));
        if (ServerCall.Failed(result))
        {
            return;
        }

        ServerCall.Log(result.Text.Trim() == "ok" ? okLine : "fail");
    }
}
