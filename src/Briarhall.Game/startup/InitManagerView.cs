using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Startup;

/// <summary>The boot scene's pieces its controller drives, built by the boot layout.</summary>
public sealed class InitManagerView
{
    public required SceneObject loading { get; init; }

    /// <summary>The agreements panel and the names panel of a sign-up.</summary>
    public required SceneObject signup1 { get; init; }
    public required SceneObject signup2 { get; init; }

    // The names panel's fields and its button.
    public required InputField getFirstName { get; init; }
    public required InputField getLastName { get; init; }
    public required InputField getHomeName { get; init; }
    public required InputField getGroupName { get; init; }
    public required Button Submit { get; init; }

    // The boot popup.
    public required SceneObject Popup { get; init; }
    public required Label popupTitleText { get; init; }
    public required Label popupContentText { get; init; }

    /// <summary>Hidden from the start: showing it is what starts the video.</summary>
    public required SceneObject IntroMovie { get; init; }
}

// The pieces under the names the game reads them by.
public partial class InitManager
{
    public SceneObject loading => View.loading;
    public SceneObject signup1 => View.signup1;
    public SceneObject signup2 => View.signup2;
    public InputField getFirstName => View.getFirstName;
    public InputField getLastName => View.getLastName;
    public InputField getHomeName => View.getHomeName;
    public InputField getGroupName => View.getGroupName;
    public Button Submit => View.Submit;
    public SceneObject Popup => View.Popup;
    public Label popupTitleText => View.popupTitleText;
    public Label popupContentText => View.popupContentText;
    public SceneObject IntroMovie => View.IntroMovie;
}
