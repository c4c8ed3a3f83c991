namespace Briarhall.Game.Story;

/// <summary>One entry of the backlog: a line as it was shown, or an answer the player picked.</summary>
public sealed record BacklogEntry(string? Speaker, string Text, bool IsAnswer = false);

// What the steps show, told to the reading aids the story layout attaches (the backlog, the read
// marks, skip); the interpreter keeps none of their state and never waits on them.
public partial class GetScript
{
    /// <summary>The episode's lines are in <see cref="tBuf"/>.</summary>
    public event Action? ScriptLoaded;

    /// <summary>A step showed the line at this position, with its speaker (null for narration) and its text as shown.</summary>
    public event Action<int, string?, string>? LineShown;

    /// <summary>The player picked the answer with this text.</summary>
    public event Action<string>? AnswerPicked;

    /// <summary>A line set the background (a new scene of the story), whether or not its picture was there.</summary>
    public event Action? BackgroundSet;
}
