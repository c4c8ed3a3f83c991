/*
 * Holds a model's opacity at 0 or 1: callers only flip a flag, which LateUpdate copies to the
 * render controller taken in Start, overwriting any opacity set earlier in the frame.
 */
using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;

namespace Briarhall.Game.Story;

/// <summary>Makes a slot's model visible or invisible at once, every frame after the animation step.</summary>
public sealed class RenderLastUpdate : Component
{
    public static RenderLastUpdate? ins { get => Registry.Get<RenderLastUpdate>(); set => Registry.Set(value); }

    public RenderController? _renderController;
    public bool show;

    protected override void Awake() => ins = this;

    protected override void Start()
    {
        // Taken once; without a ModelView it is null and the opacity steps are skipped.
        _renderController = GetComponent<ModelView>()?.Render;
        if (_renderController is not null)
        {
            _renderController.Opacity = 0;
        }
    }

    protected override void LateUpdate()
    {
        if (_renderController is not null)
        {
            _renderController.Opacity = show ? 1 : 0;
        }
    }

    protected override void OnDisable()
    {
        if (_renderController is not null)
        {
            // `show` keeps its value, so a model disabled while shown returns to 1 at the next
            // LateUpdate once enabled.
            _renderController.Opacity = 0;
        }
    }

    public void ShowLive() => show = true;

    public void HideLive() => show = false;

    public void ActiveFalse() => GameObject.SetActive(false);
}
