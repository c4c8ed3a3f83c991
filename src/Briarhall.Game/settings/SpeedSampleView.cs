using Briarhall.Platform.UI;

namespace Briarhall.Game.Settings;

/// <summary>The sample line's label, built by the settings panel's layout.</summary>
public sealed class SpeedSampleView
{
    public required Label Text { get; init; }
}

// The piece under the name the game reads it by.
public sealed partial class SpeedSample
{
    public Label Text => View.Text;
}
