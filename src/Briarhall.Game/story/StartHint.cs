using Briarhall.Platform.Engine;

namespace Briarhall.Game;

/// <summary>The "press to begin" hint in the empty text box, hidden for good once the story has moved.</summary>
public sealed class StartHint : Component
{
    public GetScript Script = null!;

    private int _startValue = -1;

    protected override void Start() => _startValue = (int)Script.Progressbar.Value;

    protected override void Update()
    {
        if (Script.ScriptText.Text.Length > 0 || (int)Script.Progressbar.Value != _startValue || Script.SelectBox.ActiveInHierarchy || !Script.ScriptBox.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
        }
    }
}
