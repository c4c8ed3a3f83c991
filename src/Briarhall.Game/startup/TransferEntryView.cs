using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Startup;

/// <summary>The transfer code entry's pieces its controller drives, built by the boot layout.</summary>
public sealed class TransferEntryView
{
    public required SceneObject Panel { get; init; }
    public required InputField Code { get; init; }
    public required Label Message { get; init; }
    public required Button Continue { get; init; }

    /// <summary>The agreements panel the entry is opened from, hidden once the account is taken over.</summary>
    public required SceneObject SignupPanel { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class TransferEntry
{
    public SceneObject Panel => View.Panel;
    public InputField Code => View.Code;
    public Label Message => View.Message;
    public Button Continue => View.Continue;
    public SceneObject SignupPanel => View.SignupPanel;
}
