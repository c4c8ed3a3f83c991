using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Progress;

/// <summary>The story scene's pieces the progression controller drives, built by the story and menu layouts.</summary>
public sealed class StoryManagerView
{
    public required SceneObject BackCanvas { get; init; }
    public required SceneObject FrontCanvas { get; init; }

    /// <summary>Shown to administrators only.</summary>
    public required SceneObject adminButton { get; init; }

    // The next-story panel.
    public required SceneObject NextStoryCanvas { get; init; }
    public required Label EpBefore { get; init; }
    public required Label EpNext { get; init; }
    public required Label PreviewText { get; init; }
    public required Button NextBtn { get; init; }
    public required Label NextButtonText { get; init; }

    /// <summary>The next episode's three characters, by character number.</summary>
    public required IReadOnlyList<SceneObject> CharacterModels { get; init; }
    public required SceneObject NextStoryModel { get; init; }

    // The popup layer and its two popups.
    public required SceneObject PopupCanvas { get; init; }
    public required SceneObject Popup { get; init; }
    public required SceneObject Popup2 { get; init; }
    public required Label popup2Title { get; init; }
    public required Label popup2Content { get; init; }
    public required SceneObject LeaveBtn { get; init; }

    // The save panel and its confirmation.
    public required IReadOnlyList<SceneObject> slotObj { get; init; }
    public required Sprite? slotLock { get; init; }
    public required SceneObject SavePopup { get; init; }
    public required Label SaveName { get; init; }
    public required Label SaveScript { get; init; }
    public required Button SaveBtn { get; init; }
}

// The pieces under the names the game reads them by.
public partial class StoryManager
{
    public SceneObject BackCanvas => View.BackCanvas;
    public SceneObject FrontCanvas => View.FrontCanvas;
    public SceneObject adminButton => View.adminButton;
    public SceneObject NextStoryCanvas => View.NextStoryCanvas;
    public Label EpBefore => View.EpBefore;
    public Label EpNext => View.EpNext;
    public Label PreviewText => View.PreviewText;
    public Button NextBtn => View.NextBtn;
    public Label NextButtonText => View.NextButtonText;
    public IReadOnlyList<SceneObject> CharacterModels => View.CharacterModels;
    public SceneObject NextStoryModel => View.NextStoryModel;
    public SceneObject PopupCanvas => View.PopupCanvas;
    public SceneObject Popup => View.Popup;
    public SceneObject Popup2 => View.Popup2;
    public Label popup2Title => View.popup2Title;
    public Label popup2Content => View.popup2Content;

    /// <summary>The way home without saving, under the question asked before leaving (<see cref="CancelStory"/> "popup2").</summary>
    public SceneObject LeaveBtn => View.LeaveBtn;
    public IReadOnlyList<SceneObject> slotObj => View.slotObj;
    public Sprite? slotLock => View.slotLock;
    public SceneObject SavePopup => View.SavePopup;
    public Label SaveName => View.SaveName;
    public Label SaveScript => View.SaveScript;
    public Button SaveBtn => View.SaveBtn;
}
