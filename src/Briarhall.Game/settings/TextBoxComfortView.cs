using Briarhall.Platform.UI;

namespace Briarhall.Game.Settings;

/// <summary>The story text box's line, built by the story layout.</summary>
public sealed class TextBoxComfortView
{
    public required Label Text { get; init; }
}

// The piece under the name the game reads it by.
public sealed partial class TextBoxComfort
{
    public Label Text => View.Text;
}
