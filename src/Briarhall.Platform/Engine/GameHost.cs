using System.Collections.Concurrent;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Services;
using Briarhall.Platform.Storage;

namespace Briarhall.Platform.Engine;

/// <summary>
/// The engine: one main thread, the frame loop and scenes. A frame runs: Start of new components,
/// input (the frame systems' input step), Update, due waits and timers, queued task continuations,
/// the animation step, LateUpdate, a requested scene load, drawing (the frame systems' draw step).
/// The services it carries are made and wired apart from the frame loop (Hosting/).
/// </summary>
public sealed partial class GameHost : IDisposable
{
    // The host doing its own work on this thread (a frame, a pump, a scene load): what game code
    // that runs inside it reaches as the current host.
    [ThreadStatic]
    private static GameHost? t_running;

    // The host of a flow of code outside the host's own work (a test, a tool): it follows the flow
    // across awaits onto other threads.
    private static readonly AsyncLocal<FlowSlot?> Flow = new();

    private readonly ConcurrentDictionary<Type, object> _state = new();
    private readonly MainQueue _queue = new();
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<Component> _live = [];

    // The frame's steps as delegates made once, not once a frame.
    private readonly Action<Exception> _fault;
    private readonly Action<Component> _animationStep;
    private readonly List<IFrameSystem> _systems = [];
    private readonly List<(Type Type, string LogPrefix)> _expectedFaults = [];
    private readonly List<IDisposable> _owned = [];
    private readonly Dictionary<Type, object> _services = [];

    // The components of this frame's phases, taken once after Start: a component that wakes during
    // the frame is not started yet and would be skipped by every later phase anyway.
    private readonly List<Component> _frameComponents = [];
    private readonly Scene _persistent;
    private string? _pendingLoad;
    private bool _inFrame;
    private int _inFlight;

    // The engine's own parts first, then the services (Hosting/) that the frame loop sees only as
    // frame systems and services by type.
    private GameHost(HostOptions options, AppPaths paths, IFrameClock clock, IBackend backend, DebugLog log)
    {
        Clock = clock;
        Backend = backend;
        Log = log;
        Scheduler = new Scheduler(Clock);
        Input = new InputState();
        _fault = Fault;
        _animationStep = c =>
        {
            if (c is IAnimationStep a)
            {
                a.AnimationStep(Clock.DeltaTime);
            }
        };
        PersistentScope = new TaskScope(_queue, "persistent", this);
        _persistent = new Scene("(persistent)", this, PersistentScope);
        if (Flow.Value is { } slot)
        {
            slot.Host = this;
        }
        else
        {
            Flow.Value = new FlowSlot { Host = this };
        }

        WireServices(options, paths);
    }

    /// <summary>
    /// The host of the running game: the one whose frame, pump or scene load runs on this thread,
    /// else the one made last in the calling flow (see <see cref="BeginFlow"/>). Several hosts may
    /// run side by side in one process; each reaches only its own game.
    /// </summary>
    public static GameHost Current => t_running ?? Flow.Value?.Host ?? throw new InvalidOperationException("No game host is current: none runs on this thread and none was made in this flow (a test that makes its host inside an awaited method calls GameHost.BeginFlow() first).");

    /// <summary>
    /// Gives the calling flow a place of its own for its current host, so that a host made later in
    /// it, even inside a method it awaits, is current for the rest of it. A host made where no flow
    /// began one opens its own, seen by the code after it and what that code awaits.
    /// </summary>
    public static void BeginFlow() => Flow.Value = new FlowSlot();

    /// <summary>
    /// Makes this host current on this thread until the returned block ends, whatever the flow's
    /// host is. For synchronous blocks only: the block must end on the thread it began on.
    /// </summary>
    public Running MakeCurrent() => new(this);

    /// <summary>
    /// This host's one object of type <typeparamref name="T"/>, made on first use: the place for what
    /// one game keeps for as long as it runs. A new host starts with none.
    /// </summary>
    public T State<T>()
        where T : class, new() => (T)_state.GetOrAdd(typeof(T), static _ => new T());

    public IFrameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public IBackend Backend { get; }

    public DebugLog Log { get; }

    public InputState Input { get; }

    /// <summary>Where the labels of this game look up the text they show (null: each shows its own text).</summary>
    public IShownTexts? ShownTexts { get; set; }

    public TaskScope PersistentScope { get; }

    /// <summary>Takes a turn in every frame: input after Start, drawing at the end (in the order added).</summary>
    public void AddFrameSystem(IFrameSystem system) => _systems.Add(system);

    /// <summary>
    /// Exceptions of this type stop the task or callback that raised them and are logged with the
    /// prefix, but are not faults: an expected outcome such as an answer of the wrong form.
    /// </summary>
    public void ExpectFault<TException>(string logPrefix)
        where TException : Exception => _expectedFaults.Add((typeof(TException), logPrefix));

    /// <summary>
    /// Makes <paramref name="service"/> this host's one service of its type; the layer that owns the
    /// type shows it on the host (the UI's event system and overlays, the network's HTTP).
    /// </summary>
    public void AddService<T>(T service)
        where T : class => _services.Add(typeof(T), service);

    /// <summary>This host's service of type <typeparamref name="T"/>; a host made without one is a loud error.</summary>
    public T Service<T>()
        where T : class =>
        _services.TryGetValue(typeof(T), out var service) ? (T)service : throw new InvalidOperationException("This game host has no " + typeof(T).Name);

    /// <summary>Disposed with the host, after its scenes.</summary>
    public void Own(IDisposable service) => _owned.Add(service);

    /// <summary>The scene loaded last, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised when a scene has been built and woken (the previous one is gone): a backend may let its pictures go.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene PersistentScene => _persistent;

    /// <summary>Unexpected exceptions of callbacks and tasks; also written to the debug log.</summary>
    public List<Exception> Faults { get; } = [];

    /// <summary>
    /// Seconds from this frame's time until the game has work of its own to do: 0 while task
    /// continuations wait for the main thread (a server answer), else until its earliest wait or
    /// timer comes due; infinity when none is pending. A window that sleeps while nothing on screen
    /// moves wakes for it.
    /// </summary>
    public double SecondsUntilWork => _queue.IsEmpty ? Scheduler.NextDue - Clock.Time : 0;

    /// <summary>Requests whose answers have not been handed to the main thread yet.</summary>
    public int RequestsInFlight => Volatile.Read(ref _inFlight);

    public bool QuitRequested { get; private set; }

    public void RegisterScene(string name, Action<Scene> layout) => _sceneBuilders[name] = layout;

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    /// <summary>
    /// Loads a scene by name. During a frame the load happens at the end of that frame; outside a
    /// frame (start-up, tests) it happens at once. The previous scene's objects are destroyed and its
    /// pending tasks dropped; persistent objects stay.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            Log.Error("unknown scene " + name);
            return;
        }

        if (_inFrame)
        {
            _pendingLoad = name;
        }
        else
        {
            using (MakeCurrent())
            {
                LoadNow(name);
            }
        }
    }

    private void LoadNow(string name)
    {
        if (ActiveScene is { } old)
        {
            foreach (var root in old.Roots.ToArray())
            {
                DestroyObject(root);
            }

            old.Scope.Close();
        }

        var scope = new TaskScope(_queue, name, this);
        var scene = new Scene(name, this, scope) { IsBuilding = true };
        ActiveScene = scene;
        Log.Write("scene " + name);
        using (scope.Enter())
        {
            try
            {
                _sceneBuilders[name](scene);
            }
            finally
            {
                scene.IsBuilding = false;
            }

            foreach (var o in scene.AllObjects().ToArray())
            {
                if (o.ActiveInHierarchy && !o.IsDestroyed)
                {
                    WakeObject(o);
                }
            }
        }

        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        using var running = MakeCurrent();

        // A window may sleep in its poll until the frame is due, so the frame's time is read after it.
        var input = Backend.PollInput();
        Clock.Advance();
        _inFrame = true;
        try
        {
            StartPending();
            _frameComponents.Clear();
            _frameComponents.AddRange(_live);
            Input.BeginFrame(input);
            foreach (var system in _systems)
            {
                system.ProcessInput();
            }

            ForEachLive(static c => c.Update());
            Scheduler.RunDue(_fault);
            Pump();
            ForEachLive(_animationStep);
            ForEachLive(static c => c.LateUpdate());
            Backend.Audio.Update();
        }
        finally
        {
            _inFrame = false;
            Input.EndFrame();
        }

        if (_pendingLoad is { } next)
        {
            _pendingLoad = null;
            LoadNow(next);
        }

        foreach (var system in _systems)
        {
            system.Draw();
        }
        if (Backend.ShouldClose)
        {
            QuitRequested = true;
        }
    }

    /// <summary>Runs the task continuations that are waiting for the main thread.</summary>
    public int Pump()
    {
        using (MakeCurrent())
        {
            return _queue.Pump(_fault);
        }
    }

    /// <summary>
    /// Blocks (on wall time, up to <paramref name="timeout"/>) until every request in flight has been
    /// answered and handed to its task, running those continuations. For tests and tools.
    /// </summary>
    public bool Settle(TimeSpan timeout)
    {
#pragma warning disable RS0030 // settling waits on wall time: the game's own clock stands still meanwhile
        var end = global::System.Diagnostics.Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * global::System.Diagnostics.Stopwatch.Frequency);
        Pump();
        while (RequestsInFlight > 0)
        {
            var left = end - global::System.Diagnostics.Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return false;
            }

            _queue.WaitForItem(TimeSpan.FromSeconds(Math.Min(0.05, left / (double)global::System.Diagnostics.Stopwatch.Frequency)));
#pragma warning restore RS0030
            Pump();
        }

        return true;
    }

    /// <summary>
    /// Blocks (on wall time, up to <paramref name="timeout"/>) until a continuation waits for the main
    /// thread, without running it: the next frame runs it in its task step, after reading its input.
    /// For tests and tools that must put input in the frame an answer is handled in.
    /// </summary>
    public bool WaitForAnswer(TimeSpan timeout) => _queue.WaitForItem(timeout);

    /// <summary>Posts work to the main thread outside any scene (never dropped).</summary>
    internal void PostToMain(Action action) => _queue.Enqueue(null, _ => action(), null);

    /// <summary>Runs work on the main thread between frames, from any thread, outside any scene (never dropped).</summary>
    public void Post(Action action) => PostToMain(action);

    internal void RequestStarted() => Interlocked.Increment(ref _inFlight);

    internal void RequestEnded() => Interlocked.Decrement(ref _inFlight);

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Writes the failure of a fire-and-forget task to the debug log.</summary>
    public void Observe(Task task)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted)
            {
                Fault(task.Exception!.GetBaseException());
            }

            return;
        }

        task.ContinueWith(
            t => PostToMain(() => Fault(t.Exception!.GetBaseException())),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    internal void Fault(Exception e)
    {
        foreach (var (type, prefix) in _expectedFaults)
        {
            if (type.IsInstanceOfType(e))
            {
                Log.Write(prefix + e.Message);
                return;
            }
        }

        Faults.Add(e);
        Log.Error("exception: " + e);
    }

    public SceneObject? FindActive(string name)
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var o in scene.AllObjects())
            {
                if (o.Name == name && o.ActiveInHierarchy)
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>The active scene, then the persistent objects.</summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        if (ActiveScene is { } s)
        {
            yield return s;
        }

        yield return _persistent;
    }

    internal void MakePersistent(SceneObject o)
    {
        if (o.Parent is not null || o.Scene == _persistent)
        {
            return;
        }

        o.Scene.RemoveRoot(o);
        o.Scene = _persistent;
        foreach (var d in o.Descendants())
        {
            d.Scene = _persistent;
        }

        _persistent.AddRoot(o);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.Scene.IsBuilding || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        using (MakeCurrent())
        using (c.GameObject.Scene.Scope.Enter())
        {
            WakeComponent(c);
        }
    }

    internal void OnActiveChanged(SceneObject o, bool wasActive)
    {
        var now = o.ActiveInHierarchy;
        if (now == wasActive || o.Scene.IsBuilding)
        {
            return;
        }

        using (MakeCurrent())
        using (o.Scene.Scope.Enter())
        {
            if (now)
            {
                foreach (var d in o.SelfAndDescendants().ToArray())
                {
                    if (d.ActiveInHierarchy)
                    {
                        WakeObject(d);
                    }
                }
            }
            else
            {
                foreach (var d in o.SelfAndDescendants().ToArray())
                {
                    foreach (var c in d.Components.ToArray())
                    {
                        Disable(c);
                    }
                }
            }
        }
    }

    internal void DestroyObject(SceneObject o)
    {
        using (MakeCurrent())
        using (o.Scene.Scope.Enter())
        {
            var all = o.SelfAndDescendants().ToArray();
            foreach (var d in all)
            {
                foreach (var c in d.Components)
                {
                    Disable(c);
                }
            }

            foreach (var d in all)
            {
                foreach (var c in d.Components)
                {
                    if (c.Awoken && !c.IsDestroyed)
                    {
                        Call(c, static x => x.OnDestroy());
                    }

                    _live.Remove(c);
                }

                d.MarkDestroyed();
            }
        }
    }

    private void WakeObject(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            WakeComponent(c);
        }
    }

    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            _live.Add(c);
            Call(c, static x => x.Awake());
        }

        if (!c.EnabledCalled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable());
        }
    }

    private void Disable(Component c)
    {
        if (c.EnabledCalled && !c.IsDestroyed)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable());
        }
    }

    private void StartPending()
    {
        // Most frames start nothing: look first, and copy the list (a start may add to it) only then.
        if (!_live.Exists(static c => NeedsStart(c)))
        {
            return;
        }

        foreach (var c in _live.ToArray())
        {
            if (NeedsStart(c))
            {
                c.Started = true;
                using (c.GameObject.Scene.Scope.Enter())
                {
                    Call(c, static x => x.Start());
                }
            }
        }
    }

    private static bool NeedsStart(Component c) => !c.Started && c.EnabledCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private void ForEachLive(Action<Component> step)
    {
        foreach (var c in _frameComponents)
        {
            if (c.Started && c.EnabledCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                using (c.GameObject.Scene.Scope.Enter())
                {
                    Call(c, step);
                }
            }
        }
    }

    private void Call(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            Fault(e);
        }
    }

    public void Dispose()
    {
        using var running = MakeCurrent();
        if (ActiveScene is { } s)
        {
            foreach (var root in s.Roots.ToArray())
            {
                DestroyObject(root);
            }

            s.Scope.Close();
        }

        foreach (var root in _persistent.Roots.ToArray())
        {
            DestroyObject(root);
        }

        PersistentScope.Close();
        foreach (var service in _owned)
        {
            service.Dispose();
        }

        Log.Dispose();
        if (Flow.Value is { } slot && slot.Host == this)
        {
            slot.Host = null;
        }
    }

    /// <summary>The block in which a host is current on its thread.</summary>
    public readonly struct Running : IDisposable
    {
        private readonly GameHost? _previous;
        private readonly bool _changed;

        internal Running(GameHost host)
        {
            _previous = t_running;
            t_running = host;
            _changed = true;
        }

        /// <summary>A block that changes nothing.</summary>
        internal static Running Unchanged => default;

        public void Dispose()
        {
            if (_changed)
            {
                t_running = _previous;
            }
        }
    }

    private sealed class FlowSlot
    {
        public GameHost? Host { get; set; }
    }
}
