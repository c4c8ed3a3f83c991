using System.Collections.Concurrent;

namespace Briarhall.Platform.Engine;

/// <summary>
/// The owner of async continuations, waits and timers: one per loaded scene, plus one for the
/// persistent objects. When a scene unloads its scope closes and everything queued in it is
/// dropped, so a controller's pending task never resumes after its scene is gone.
/// </summary>
public sealed class TaskScope : SynchronizationContext
{
    private readonly MainQueue _queue;

    internal TaskScope(MainQueue queue, string name, GameHost? host = null)
    {
        _queue = queue;
        Name = name;
        Host = host;
    }

    /// <summary>The host whose scene this is: current on the thread while the scope is entered.</summary>
    internal GameHost? Host { get; }

    public string Name { get; }

    public bool IsClosed { get; private set; }

    internal void Close() => IsClosed = true;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (!IsClosed)
        {
            _queue.Enqueue(this, d, state);
        }
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The main thread never blocks on another thread.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this scope, and its host, current for the callbacks run inside the returned block.</summary>
    public Entered Enter() => new(this);

    public readonly struct Entered : IDisposable
    {
        private readonly SynchronizationContext? _previous;
        private readonly GameHost.Running _running;

        internal Entered(TaskScope scope)
        {
            _previous = Current;
            SetSynchronizationContext(scope);
            _running = scope.Host is { } host ? host.MakeCurrent() : GameHost.Running.Unchanged;
        }

        public void Dispose()
        {
            _running.Dispose();
            SetSynchronizationContext(_previous);
        }
    }
}

/// <summary>Continuations posted from any thread, run on the main thread in the order they arrive.</summary>
internal sealed class MainQueue
{
    private readonly ConcurrentQueue<(TaskScope? Scope, SendOrPostCallback Callback, object? State)> _items = new();
    private readonly SemaphoreSlim _signal = new(0);

    public void Enqueue(TaskScope? scope, SendOrPostCallback callback, object? state)
    {
        _items.Enqueue((scope, callback, state));
        _signal.Release();
    }

    public bool IsEmpty => _items.IsEmpty;

    /// <summary>Runs queued items until the queue is empty; items of closed scopes are dropped.</summary>
    public int Pump(Action<Exception> onError)
    {
        var ran = 0;
        // Bounded so that a continuation that keeps re-posting itself cannot hang a frame.
        for (var i = 0; i < 100_000 && _items.TryDequeue(out var item); i++)
        {
            _signal.Wait(0);
            if (item.Scope is { IsClosed: true })
            {
                continue;
            }

            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(item.Scope);
            try
            {
                item.Callback(item.State);
                ran++;
            }
            catch (Exception e)
            {
                onError(e);
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }

        return ran;
    }

    /// <summary>Blocks the calling thread until something is queued or the time runs out.</summary>
    public bool WaitForItem(TimeSpan timeout)
    {
        if (!_items.IsEmpty)
        {
            return true;
        }

        if (_signal.Wait(timeout))
        {
            _signal.Release();
            return true;
        }

        return false;
    }
}
