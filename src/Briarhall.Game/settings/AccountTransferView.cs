using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Settings;

/// <summary>The account transfer's pieces its controller drives, built by the settings panel's layout.</summary>
public sealed class AccountTransferView
{
    public required Button MakeBtn { get; init; }

    /// <summary>The popup that shows the code once, and the code in it.</summary>
    public required SceneObject Popup { get; init; }
    public required Label CodeText { get; init; }
}

// The pieces under the names the game reads them by.
public sealed partial class AccountTransfer
{
    public Button MakeBtn => View.MakeBtn;
    public SceneObject Popup => View.Popup;
    public Label CodeText => View.CodeText;
}
