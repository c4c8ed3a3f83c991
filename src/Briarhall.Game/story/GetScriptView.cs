/*
 * Holds the stage pieces of the story scene and exposes them as properties of the script
 * controller. The layout fills one GetScriptView, and the partial GetScript forwards to it through
 * View, so other components reach a piece through GetScript.ins without knowing the view. View has
 * to be set before Awake runs, because Awake already uses blinkButton, Progressbar and
 * CharacterModels.
 */
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>The story scene's pieces the script controller drives, built by the story layout.</summary>
public sealed class GetScriptView
{
    public required Label ScriptText { get; init; }
    public required Label whoText { get; init; }
    public required Label placeText { get; init; }
    /// <summary>
    /// PreviewWatch also invokes this button after a reload, once it is usable, to show the line
    /// again without a press.
    /// </summary>
    public required Button TouchButton { get; init; }
    public required SceneObject bg { get; init; }
    public required SceneObject subImg { get; init; }
    public required SceneObject ModelBox { get; init; }
    public required SceneObject ScriptBox { get; init; }
    public required SceneObject SelectBox { get; init; }
    public required SceneObject blinkButton { get; init; }
    /// <summary>
    /// Start hides this, placeBox and whoBox, so their active state in the layout does not last.
    /// </summary>
    public required SceneObject viewSelectbg { get; init; }
    public required SceneObject progressBox { get; init; }
    public required SceneObject placeBox { get; init; }
    /// <summary>
    /// Opening the story menu sets IsOn to false, and closing the menu does not set it back.
    /// </summary>
    public required Toggle autoBtn { get; init; }
    public required SceneObject whoBox { get; init; }

    /// <summary>The auto switch's two pictures; null where the skin has none (the switch is then tinted).</summary>
    public required Sprite? auto_off { get; init; }
    public required Sprite? auto_on { get; init; }

    public required IReadOnlyList<Label> Answer { get; init; }
    public required IReadOnlyList<SceneObject> AnswerBox { get; init; }

    /// <summary>One slot per character on stage, named by its letter.</summary>
    public required IReadOnlyList<SceneObject> CharacterModels { get; init; }
    /// <summary>
    /// Runs from 0 to 100 until the script arrives; then the maximum becomes the line count, so 240
    /// lines give 0 to 240.
    /// </summary>
    public required Slider Progressbar { get; init; }
}

// The pieces under the names the game reads them by.
public partial class GetScript
{
    /// <summary>
    /// These properties read View at each access and keep no copy.
    /// </summary>
    public Label ScriptText => View.ScriptText;
    public Label whoText => View.whoText;
    public Label placeText => View.placeText;
    public Button TouchButton => View.TouchButton;
    public SceneObject bg => View.bg;
    public SceneObject subImg => View.subImg;
    public SceneObject ModelBox => View.ModelBox;
    public SceneObject ScriptBox => View.ScriptBox;
    public SceneObject SelectBox => View.SelectBox;
    public SceneObject blinkButton => View.blinkButton;
    public SceneObject viewSelectbg => View.viewSelectbg;
    public SceneObject progressBox => View.progressBox;
    public SceneObject placeBox => View.placeBox;
    public Toggle autoBtn => View.autoBtn;
    public SceneObject whoBox => View.whoBox;
    public Sprite? auto_off => View.auto_off;
    public Sprite? auto_on => View.auto_on;
    public IReadOnlyList<Label> Answer => View.Answer;
    public IReadOnlyList<SceneObject> AnswerBox => View.AnswerBox;
    public IReadOnlyList<SceneObject> CharacterModels => View.CharacterModels;
    public Slider Progressbar => View.Progressbar;
}
