namespace Briarhall.Platform.Engine;

/// <summary>
/// Behaviour attached to a scene object. The life cycle, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, the first time its object is active in the hierarchy (at scene
/// load for objects that start shown, or when a hidden object is first shown);</item>
/// <item><see cref="OnEnable"/>: each time the object becomes active in the hierarchy, right after Awake the first time;</item>
/// <item><see cref="Start"/>: once, at the start of the first frame after it was enabled, before any Update;</item>
/// <item><see cref="Update"/> every frame, then the animation step, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/>: each time the object is hidden, and on unload;</item>
/// <item><see cref="OnDestroy"/>: when the object is destroyed or its scene unloads (only if Awake ran).</item>
/// </list>
/// Every callback runs with the scope of the object's scene current, so the tasks it starts belong to that scene.
/// </summary>
public abstract class Component
{
    public SceneObject GameObject { get; internal set; } = null!;

    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The host of this component's scene, whichever host is current (the current one while it is on no scene of a host).</summary>
    protected internal GameHost Host => GameObject.Scene.Host ?? GameHost.Current;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a fire-and-forget task whose failure is written to the debug log instead of being lost.</summary>
    protected static void Run(Task task) => GameHost.Current.Observe(task);

    /// <summary>
    /// Runs an action with this component's scene scope current, so the waits, timers and requests it
    /// starts belong to the scene whoever calls it (another scene's code, a test); nothing happens once
    /// the scene has unloaded.
    /// </summary>
    protected void InScene(Action action)
    {
        if (GameObject.Scene.Scope.IsClosed)
        {
            return;
        }

        using (GameObject.Scene.Scope.Enter())
        {
            action();
        }
    }

    /// <summary>Starts a task with this component's scene scope current (see <see cref="InScene"/>).</summary>
    protected void RunInScene(Func<Task> task)
    {
        using (GameObject.Scene.Scope.Enter())
        {
            Run(task());
        }
    }

    /// <summary>Waits measured by the frame clock.</summary>
    protected static Task Wait(double seconds) => GameHost.Current.Scheduler.Delay(seconds);

    protected static Task WaitFrame() => GameHost.Current.Scheduler.NextFrame();
}

/// <summary>A component that the host steps in the animation phase, between Update and LateUpdate.</summary>
public interface IAnimationStep
{
    void AnimationStep(double deltaTime);
}
