using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

/// <summary>
/// A panel or popup over a scene that the back key closes. It declares its close action (what its
/// own close button does) and, if it has one, its dimmer; the host keeps the overlays shown in the
/// order they were shown (<see cref="OverlayStack"/>), and the back key or a click on a dimmer closes
/// the top one. An overlay is hidden from the moment it is declared: it shows only when opened.
/// </summary>
public sealed class Overlay : Component
{
    /// <summary>What closes it, as its own close button would.</summary>
    public Action Close { get; set; } = static () => { };

    /// <summary>
    /// While this answers false the overlay holds the back key: nothing under it closes and it stays
    /// (a purchase whose answer is awaited). Null: it can always be closed.
    /// </summary>
    public Func<bool>? CanClose { get; set; }

    /// <summary>Whether it is shown (it is in its host's stack).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Declares <paramref name="o"/> an overlay that <paramref name="close"/> closes, and hides it.
    /// A click on <paramref name="dimmer"/> (its full-screen backdrop, if any) closes the top overlay.
    /// </summary>
    public static Overlay Declare(SceneObject o, Action close, SceneObject? dimmer = null, Func<bool>? canClose = null)
    {
        var overlay = o.GetComponent<Overlay>() ?? o.AddComponent<Overlay>();
        overlay.Close = close;
        overlay.CanClose = canClose;
        if (dimmer is not null && dimmer.GetComponent<Dimmer>() is null)
        {
            dimmer.AddComponent<Dimmer>();
        }

        o.SetActive(false);
        return overlay;
    }

    protected internal override void OnEnable()
    {
        IsOpen = true;
        Host.Overlays.Opened(this);
    }

    protected internal override void OnDisable()
    {
        IsOpen = false;
        Host.Overlays.Closed(this);
    }

    internal bool TryClose()
    {
        if (CanClose is { } can && !can())
        {
            return false;
        }

        using (GameObject.Scene.Scope.Enter())
        {
            Close();
        }

        return true;
    }
}

/// <summary>
/// An overlay's full-screen backdrop: it takes the presses that miss the overlay's card, and a click
/// on it closes the top overlay. Only a shown overlay's dimmer is hit at all.
/// </summary>
public sealed class Dimmer : Selectable
{
    public Dimmer()
    {
        // The backdrop keeps its shade whether the pointer is over it or not.
        HoverTint = Color.White;
        PressedTint = Color.White;
        DisabledTint = Color.White;
        Focusable = false;
    }

    internal override void PointerClick()
    {
        using (EnterScope())
        {
            Notify(() => Host.Overlays.CloseTop());
        }
    }
}

/// <summary>
/// The overlays shown, in the order they were shown, over every loaded scene (the persistent ones
/// included). The back key closes the top one (<see cref="Top"/>); with none open it does the active scene's own back
/// action (<see cref="Scene.Back"/>). A key a focused text field took never reaches it.
/// </summary>
public sealed class OverlayStack(GameHost host) : IFrameSystem
{
    private readonly List<Overlay> _shown = [];

    // Asked every frame of a story (is anything open over it?): its list of roots is reused.
    private readonly List<SceneObject> _roots = [];

    /// <summary>The overlays shown, the one shown last (the top) last.</summary>
    public IReadOnlyList<Overlay> Shown => _shown;

    /// <summary>
    /// The overlay drawn over every other one shown, or null. Overlays open one over another, so this
    /// is the one shown last; where a scene draws an earlier one above a later one, what the player
    /// sees on top is what closes.
    /// </summary>
    public Overlay? Top
    {
        get
        {
            if (_shown.Count == 0)
            {
                return null;
            }

            Overlay? top = null;
            var roots = SceneRenderer.OrderedRoots(host, _roots);
            for (var i = 0; i < roots.Count; i++)
            {
                LastShown(roots[i], ref top);
            }

            roots.Clear();
            return top;
        }
    }

    private static void LastShown(SceneObject o, ref Overlay? top)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        if (o.GetComponent<Overlay>() is { IsOpen: true } overlay)
        {
            top = overlay;
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            LastShown(children[i], ref top);
        }
    }

    void IFrameSystem.ProcessInput()
    {
        if (host.Input.BackPressed)
        {
            Back();
        }
    }

    /// <summary>The back key: closes the top overlay, or does the scene's own back action when none is open.</summary>
    public void Back()
    {
        if (Top is not null)
        {
            CloseTop();
        }
        else if (host.ActiveScene is { Back: { } back } scene)
        {
            using (scene.Scope.Enter())
            {
                try
                {
                    back();
                }
                catch (Exception e)
                {
                    host.Fault(e);
                }
            }
        }
    }

    /// <summary>Closes the top overlay, unless it holds (see <see cref="Overlay.CanClose"/>); false when none closed.</summary>
    public bool CloseTop()
    {
        if (Top is not { } top)
        {
            return false;
        }

        try
        {
            return top.TryClose();
        }
        catch (Exception e)
        {
            host.Fault(e);
            return true;
        }
    }

    internal void Opened(Overlay overlay)
    {
        _shown.Remove(overlay);
        _shown.Add(overlay);
    }

    internal void Closed(Overlay overlay) => _shown.Remove(overlay);
}
