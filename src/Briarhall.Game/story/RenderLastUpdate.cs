using Briarhall.Platform.Engine;

namespace Briarhall.Game;

/// <summary>Shows and hides the character model's live view.</summary>
public sealed class RenderLastUpdate : Component
{
    public static RenderLastUpdate? ins;

    public bool show;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    public void ShowLive() => show = true;

    public void HideLive() => show = false;

    public void ActiveFalse() => show = false;
}
