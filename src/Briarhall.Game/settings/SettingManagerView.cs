using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Settings;

/// <summary>The settings panel's pieces its controller drives, built by the panel's layout.</summary>
public sealed class SettingManagerView
{
    // The volumes.
    public required Slider backvolslider { get; init; }
    public required Slider effectvolslider { get; init; }

    // The text speed buttons and the pictures they show chosen and not chosen.
    public required SceneObject fastbtn { get; init; }
    public required SceneObject normalbtn { get; init; }
    public required SceneObject slowbtn { get; init; }
    public required Sprite? fast_active { get; init; }
    public required Sprite? normal_active { get; init; }
    public required Sprite? slow_active { get; init; }
    public required Sprite? fast_deactive { get; init; }
    public required Sprite? normal_deactive { get; init; }
    public required Sprite? slow_deactive { get; init; }

    // The name change: the two fields, their placeholders (the current names) and the question.
    public required InputField First_Username { get; init; }
    public required InputField Last_Username { get; init; }
    public required Label placeholder { get; init; }
    public required Label placeholder2 { get; init; }
    public required SceneObject username_popup { get; init; }

    public required Label uid { get; init; }
    public required Label version { get; init; }

    // Reading comfort: the size buttons by step with their chosen and idle pictures, the opacity
    // slider with its percentage, and the sample line and its box showing both before they are saved.
    public required IReadOnlyList<SceneObject> sizeButtons { get; init; }
    public required Sprite? size_active { get; init; }
    public required Sprite? size_deactive { get; init; }
    public required Slider? boxOpacitySlider { get; init; }
    public required Label? opacityValue { get; init; }
    public required Label? sampleText { get; init; }
    public required Image? sampleBox { get; init; }

    /// <summary>The read-aloud row's switch; null on a panel built without it.</summary>
    public required Toggle? readAloudToggle { get; init; }

    /// <summary>The switch's label, which says when there is no engine.</summary>
    public required Label? readAloudCaption { get; init; }
}

// The pieces under the names the game reads them by.
public partial class SettingManager
{
    public Slider backvolslider => View.backvolslider;
    public Slider effectvolslider => View.effectvolslider;
    public SceneObject fastbtn => View.fastbtn;
    public SceneObject normalbtn => View.normalbtn;
    public SceneObject slowbtn => View.slowbtn;
    public Sprite? fast_active => View.fast_active;
    public Sprite? normal_active => View.normal_active;
    public Sprite? slow_active => View.slow_active;
    public Sprite? fast_deactive => View.fast_deactive;
    public Sprite? normal_deactive => View.normal_deactive;
    public Sprite? slow_deactive => View.slow_deactive;
    public InputField First_Username => View.First_Username;
    public InputField Last_Username => View.Last_Username;
    public Label placeholder => View.placeholder;
    public Label placeholder2 => View.placeholder2;
    public SceneObject username_popup => View.username_popup;
    public Label uid => View.uid;
    public Label version => View.version;
    public IReadOnlyList<SceneObject> sizeButtons => View.sizeButtons;
    public Sprite? size_active => View.size_active;
    public Sprite? size_deactive => View.size_deactive;
    public Slider? boxOpacitySlider => View.boxOpacitySlider;
    public Label? opacityValue => View.opacityValue;
    public Label? sampleText => View.sampleText;
    public Image? sampleBox => View.sampleBox;
    public Toggle? readAloudToggle => View.readAloudToggle;
    public Label? readAloudCaption => View.readAloudCaption;
}
