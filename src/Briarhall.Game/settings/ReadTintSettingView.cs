using Briarhall.Platform.UI;

namespace Briarhall.Game.Settings;

/// <summary>The read-text tint's check box, built with the setting.</summary>
public sealed class ReadTintSettingView
{
    public required Toggle Box { get; init; }
}

// The piece under the name the game reads it by.
public sealed partial class ReadTintSetting
{
    public Toggle Box => View.Box;
}
