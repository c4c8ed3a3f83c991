namespace Briarhall.Platform.Engine;

/// <summary>
/// How the texts labels hold become the texts they show. A game whose interface speaks more than one
/// language looks each label's text up here for the language chosen now; the label keeps the text it
/// was given (what the game's rules set and compare) and shows the looked-up one.
/// </summary>
public interface IShownTexts
{
    /// <summary>Changes whenever what <see cref="Shown"/> returns may change (another language chosen).</summary>
    int Generation { get; }

    /// <summary>The text to show for <paramref name="text"/>: its form in the chosen language, or the text itself.</summary>
    string Shown(string text);
}
