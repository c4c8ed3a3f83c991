using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Game.Settings;
using Briarhall.Game.Startup;
using Briarhall.Story;

namespace Briarhall.Game.Story;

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
    public void TouchScript() => InScene(() =>
    {
        // Until a resumed story's stage is back, the position still points past the saved line.
        if (StoryManager.isload)
        {
            ServerCall.Log("touch before the restore: ignored");
            return;
        }

        RunSteps();
    });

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

        var line = ScriptLine.Parse(tBuf[touchCount]);
        var argument = line.Argument;
        switch (line.Kind)
        {
            case LineKind.Player:
                Speaker(InitManager.userName, argument);
                return ShowLine();

            case LineKind.Speaker:
                if (line.Speaker is { } name)
                {
                    Speaker(name, argument);
                }
                else
                {
                    Narration(argument);
                }

                return ShowLine();

            case LineKind.Character:
                Character(argument);
                return RunOn();

            case LineKind.Place:
                placeBox.SetActive(true);
                placeText.Text = argument;
                curPlace = argument;
                return RunOn();

            case LineKind.Background:
                GetBackground(argument);
                curBg = argument;
                return RunOn();

            case LineKind.SupportingPicture or LineKind.Picture:
                StillPicture(argument);
                return RunOn();

            case LineKind.Effect or LineKind.Sound:
                GetEffectsound(argument);
                return RunOn();

            case LineKind.Music:
                GetBacksound(argument);
                curSound = argument;
                return RunOn();

            case LineKind.Question:
                OpenQuestion();
                return RunOn();

            case LineKind.Answer:
                return AnswerLine(argument);

            case LineKind.QuestionEnd:
                return QuestionEnd();

            case LineKind.Illustration:
                GetBackground(argument);
                Run(PostGallery(argument));
                curBg = argument;
                return RunOn();

            case LineKind.Preview:
                StillPicture(argument);
                Run(PostGalleryPreview(argument));
                return RunOn();

            case LineKind.Arrest:
                // Back to the home screen, neither ending the episode nor saving; the load happens
                // at the end of the frame, after this step's showing.
                ShowLine();
                Host.LoadScene("Main");
                return StepEnd.Done;

            case LineKind.Costume:
                Costume(argument);
                return RunOn();

            default:
                Narration(argument);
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
        LineShown?.Invoke(touchCount, name, orignText);
        touchCount++;
    }

    private void Narration(string line)
    {
        whoText.Text = "";
        whoBox.SetActive(false);
        orignText = ReplaceNames(line);
        LineShown?.Invoke(touchCount, null, orignText);
        touchCount++;
    }

    /// <summary>The end-of-step showing of <see cref="orignText"/>.</summary>
    private StepEnd ShowLine()
    {
        if (SettingManager.ScriptSpeed == "fast")
        {
            blinkButton.SetActive(false);
            ScriptText.RevealOf = null;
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
        Script.ReplaceNames(text, InitManager.userName, InitManager.lastName, InitManager.homeName, InitManager.groupName);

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
        var (letter, file) = ScriptLine.SplitSlot(argument);
        return (letter, file ?? "1");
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
        if (ScriptLine.SplitSlot(argument) is not (var letter, { } id))
        {
            return;
        }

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
                        a.OriginCostume(argument);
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
                        b.OriginCostume(argument);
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
                        c.OriginCostume(argument);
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

    public Task PostGallery(string illust) => PostSeen(ServerModes.SeenIllustration, "illustration", illust, "illust save ok");

    public Task PostGalleryPreview(string preview) => PostSeen(ServerModes.SeenPreview, "preview", preview, "preview save ok");

    private static async Task PostSeen(string mode, string field, string name, string okLine)
    {
        if (WriterPreview.Current is not null)
        {
            return;
        }

        var result = await ServerCall.Post(ServerScripts.SetProceed, ("mode", mode), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service), (field, name));
        if (ServerCall.Failed(result))
        {
            return;
        }

        ServerCall.Log(result.Text.Trim() == ServerWords.Ok ? okLine : "fail");
    }
}
