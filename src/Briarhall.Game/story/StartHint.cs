using Briarhall.Platform.Engine;

namespace Briarhall.Game.Story;

/// <summary>
/// The "press to begin" hint in the empty text box, hidden for good by the first press of the touch
/// area (or once a line or a choice shows). A resumed story also opens on an empty box, its stage
/// restored and its line waiting for that press, so the hint stays through the restore.
/// </summary>
public sealed class StartHint : Component
{
    public GetScript Script = null!;

    private bool _pressed;

    protected override void Start() => Script.TouchButton.AddListener(() => _pressed = true);

    protected override void Update()
    {
        if (_pressed || Script.ScriptText.Text.Length > 0 || Script.SelectBox.ActiveInHierarchy || !Script.ScriptBox.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
        }
    }
}
