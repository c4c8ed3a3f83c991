using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Story;

namespace Briarhall.Game.Story;

// Question blocks: "질문@" opens one, each "답@" adds a button, "질문끝@" shows the choice; a picked
// answer's lines run until the next "답@" or "질문끝@", then the story goes on after the block.
public partial class GetScript
{
    private const int MaxAnswers = 5;

    private void OpenQuestion()
    {
        ScriptBox.SetActive(false);
        blinkButton.SetActive(false);
        progressBox.SetActive(false);
        orignText = "";
        foreach (var button in AnswerBox)
        {
            button.SetActive(false);
        }

        viewSelectbg.SetActive(true);
        SelectBoxCount = touchCount;

        // Stray answers met before this block must not lend their lines to its buttons.
        answerIndex.Clear();
        answerCount = 0;
    }

    private StepEnd AnswerLine(string text)
    {
        if (selectOn)
        {
            return LeaveAnswer();
        }

        // A sixth answer and later are skipped with their lines.
        if (answerCount < MaxAnswers && answerCount < AnswerBox.Count)
        {
            answerIndex.Add(touchCount);
            if (answerCount < Answer.Count)
            {
                Answer[answerCount].Text = ReplaceNames(text);
            }

            AnswerBox[answerCount].SetActive(true);
            answerCount++;
        }

        SkipAnswerLines();
        return StepEnd.Next;
    }

    private StepEnd QuestionEnd()
    {
        if (selectOn)
        {
            return LeaveAnswer();
        }

        if (answerIndex.Count == 0)
        {
            // A block with no answers would leave a panel with no button: close it and go on.
            CloseQuestionPanel();
            answerIndex.Clear();
            return RunOn();
        }

        // Only this block's answers: a stray "답@" before any "질문@" must not leave older buttons up.
        for (var i = answerIndex.Count; i < AnswerBox.Count; i++)
        {
            AnswerBox[i].SetActive(false);
        }

        SelectBox.SetActive(true);
        answerCount = 0;
        endAnswerPoint = touchCount;
        if (autoBtn.IsOn)
        {
            autoBtn.IsOn = false;
        }

        autoBtn.GameObject.SetActive(false);
        isTouch = false;
        TouchButton.Interactable = false;
        return ShowLine();
    }

    private StepEnd LeaveAnswer()
    {
        touchCount = endAnswerPoint + 1;
        selectOn = false;
        SelectIng = false;
        answerIndex.Clear();
        return StepEnd.Next;
    }

    /// <summary>Passes over the lines of the answer just shown and steps at the next "답@" or "질문끝@".</summary>
    public void GetAnswerScript() => InScene(() =>
    {
        SkipAnswerLines();
        RunSteps();
    });

    // Stops at the end of the buffer when the block is never closed: the next step ends the episode.
    private void SkipAnswerLines()
    {
        do
        {
            touchCount++;
        }
        while (touchCount < tBuf.Count && !ScriptLine.EndsAnswer(tBuf[touchCount]));
    }

    /// <summary>The player picked answer <paramref name="n"/> (0 to 4).</summary>
    public void SelectedBtn(int n) => InScene(() =>
    {
        ServerCall.Log("선택한 버튼" + n);
        if (n < 0 || n >= answerIndex.Count)
        {
            return;
        }

        if (StoryManager.story == "prologue")
        {
            StoryManager.Choice_Ch_Prologue = (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            ServerCall.Log("선택한 캐릭터: " + StoryManager.Choice_Ch_Prologue);
        }

        ChosenAnswers.Add(answerIndex[n]);
        if (n < Answer.Count)
        {
            AnswerPicked?.Invoke(Answer[n].Text);
        }

        touchCount = answerIndex[n] + 1;
        selectOn = true;
        SelectIng = true;
        CloseQuestionPanel();
        autoBtn.GameObject.SetActive(true);
        isTouch = true;
        TouchButton.Interactable = true;
        RunSteps();
    });

    private void CloseQuestionPanel()
    {
        SelectBox.SetActive(false);
        viewSelectbg.SetActive(false);
        ScriptBox.SetActive(true);
        blinkButton.SetActive(true);
        progressBox.SetActive(true);
    }
}
