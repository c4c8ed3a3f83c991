namespace Briarhall.Story;

/// <summary>An episode's script as a whole: its lines and the player's names put into its words.</summary>
public static class Script
{
    /// <summary>
    /// The name placeholders, in the order they are replaced: "최도리" holds "도리", so it goes first.
    /// </summary>
    public static IReadOnlyList<string> Placeholders { get; } = [ScriptLine.PlayerName, "도리", "홈홈홈", "룹룹룹"];

    /// <summary>
    /// The lines, split at every line feed and at nothing else: a carriage return stays on its line
    /// and a final line feed leaves an empty last line.
    /// </summary>
    public static string[] Lines(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.Split('\n');
    }

    /// <summary>Every placeholder replaced, each in the text the ones before it produced.</summary>
    public static string ReplaceNames(string text, string fullName, string lastName, string homeName, string groupName)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace(Placeholders[0], fullName, StringComparison.Ordinal)
            .Replace(Placeholders[1], lastName, StringComparison.Ordinal)
            .Replace(Placeholders[2], homeName, StringComparison.Ordinal)
            .Replace(Placeholders[3], groupName, StringComparison.Ordinal);
    }
}
