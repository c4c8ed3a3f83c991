namespace Briarhall.Platform.Engine;

/// <summary>
/// A component that drives scene pieces its scene's layout builds. The layout hands them over as one
/// view object, once, before the scene wakes; the view's members are required, so a piece the layout
/// leaves out is a compile error, and the component's own fields are only its state.
/// </summary>
public abstract class ViewedComponent<TView> : Component
    where TView : class
{
    private TView? _view;

    /// <summary>The scene pieces; reading them before the layout gave them is a loud error, not a null.</summary>
    public TView View
    {
        get => _view ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Path}' was used before its layout gave it its {typeof(TView).Name}");
        set => _view = _view is null ? value : throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Path}' already has its {typeof(TView).Name}");
    }
}
