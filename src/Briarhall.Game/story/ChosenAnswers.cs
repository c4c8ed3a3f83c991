using System.Globalization;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>
/// The answers the player has picked before, per account, language, route and episode, kept in the
/// data folder's preferences by the line each answer stands on. The account is named by a digest
/// of its id, never the id itself.
/// </summary>
public static class ChosenAnswers
{
    public static bool Has(int answerLine) => Lines().Contains(answerLine);

    public static void Add(int answerLine)
    {
        var lines = Lines();
        if (lines.Add(answerLine))
        {
            GameHost.Current.Prefs.SetString(Key(), string.Join(',', lines.Order().Select(l => l.ToString(CultureInfo.InvariantCulture))));
        }
    }

    private static HashSet<int> Lines()
    {
        var set = new HashSet<int>();
        foreach (var part in GameHost.Current.Prefs.GetString(Key()).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var line))
            {
                set.Add(line);
            }
        }

        return set;
    }

    private static string Key() => ReadLines.EpisodeKey("chosen");
}

/// <summary>A small mark on each shown answer the player has picked before.</summary>
public sealed class ChoiceMarks : Component
{
    public const string MarkName = "ChosenMark";

    private int _shownFor = -1;

    protected override void LateUpdate()
    {
        // The marks are worked out once per question, when its panel opens.
        if (GetScript.ins is not { } script || GetScript.SelectBoxCount == _shownFor)
        {
            return;
        }

        _shownFor = GetScript.SelectBoxCount;
        for (var i = 0; i < script.AnswerBox.Count; i++)
        {
            var mark = script.AnswerBox[i].Find(MarkName);
            mark?.SetActive(i < script.answerIndex.Count && ChosenAnswers.Has(script.answerIndex[i]));
        }
    }

    protected override void OnDisable() => _shownFor = -1;

    /// <summary>Adds the hidden mark to each answer button of the panel.</summary>
    public static void Attach(SceneObject selectBox)
    {
        foreach (var button in selectBox.Children)
        {
            var label = Scenes.Ui.Text(button, MarkName, new Rect(button.Rect.Width - 56, 10, 40, 36), "●", 22, Scenes.Theme.Rose, TextAlign.Center);
            label.Bold = true;
            label.GameObject.SetActive(false);
        }

        selectBox.AddComponent<ChoiceMarks>();
    }
}
