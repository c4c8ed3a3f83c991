namespace Briarhall.Game.Story;

/// <summary>One entry of the backlog: a line as it was shown, or an answer the player picked.</summary>
public sealed record BacklogEntry(string? Speaker, string Text, bool IsAnswer = false);

// The lines read in this visit of the story scene, kept for the backlog, and the answers picked,
// kept across visits for their marks; recording them changes
// nothing the interpreter does.
public partial class GetScript
{
    /// <summary>Oldest first; a long visit keeps its most recent lines.</summary>
    public List<BacklogEntry> Backlog { get; } = [];

    public const int BacklogLimit = 300;

    private void RememberLine(string? speaker, string text)
    {
        MarkRead(touchCount);
        if (text.Length == 0)
        {
            return;
        }

        Backlog.Add(new BacklogEntry(speaker, text));
        if (Backlog.Count > BacklogLimit)
        {
            Backlog.RemoveAt(0);
        }
    }

    private void RememberAnswer(int n)
    {
        if (n < answerIndex.Count)
        {
            ChosenAnswers.Add(answerIndex[n]);
        }

        if (n < Answer.Count)
        {
            Backlog.Add(new BacklogEntry(null, Answer[n].Text, IsAnswer: true));
        }
    }
}
