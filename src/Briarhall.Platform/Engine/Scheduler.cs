namespace Briarhall.Platform.Engine;

/// <summary>
/// Waits and timers measured by the frame clock. A wait ends at the first frame whose time is at
/// or after its end time; both belong to the scope that was current when they were made.
/// </summary>
public sealed class Scheduler
{
    // Frame times are k / fps; a wait of 0.04 s registered at frame k must end at the frame whose
    // time first reaches k / fps + 0.04, which floating-point error must not push one frame later.
    private const double Epsilon = 1e-9;

    private readonly IFrameClock _clock;
    private readonly List<PendingWait> _waits = [];
    private readonly List<Timer> _timers = [];

    internal Scheduler(IFrameClock clock) => _clock = clock;

    /// <summary>A task that completes at the first frame at or after now + seconds.</summary>
    public Task Delay(double seconds)
    {
        var tcs = new TaskCompletionSource();
        _waits.Add(new PendingWait(_clock.Time + Math.Max(0, seconds), _clock.FrameCount + 1, CurrentScope(), tcs));
        return tcs.Task;
    }

    /// <summary>A task that completes at the next frame.</summary>
    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        _waits.Add(new PendingWait(_clock.Time, _clock.FrameCount + 1, CurrentScope(), tcs));
        return tcs.Task;
    }

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delay"/> seconds from now.</summary>
    public Timer Once(double delay, Action action) => Add(delay, 0, action);

    /// <summary>
    /// Calls <paramref name="action"/> first after <paramref name="first"/> seconds and then every
    /// <paramref name="interval"/> seconds; each due time counts from the previous due time, not from
    /// the frame it fired in, so the pace does not drift.
    /// </summary>
    public Timer Repeat(double first, double interval, Action action)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        return Add(first, interval, action);
    }

    private Timer Add(double delay, double interval, Action action)
    {
        var timer = new Timer(_clock.Time + Math.Max(0, delay), interval, CurrentScope(), action, _clock.FrameCount + 1);
        _timers.Add(timer);
        return timer;
    }

    private static TaskScope? CurrentScope() => SynchronizationContext.Current as TaskScope;

    /// <summary>Completes the waits and fires the timers that are due in this frame.</summary>
    internal void RunDue(Action<Exception> onError)
    {
        var now = _clock.Time + Epsilon;
        var frame = _clock.FrameCount;

        if (_waits.Count > 0)
        {
            var due = _waits.FindAll(w => w.EndTime <= now && w.EarliestFrame <= frame);
            _waits.RemoveAll(w => (w.EndTime <= now && w.EarliestFrame <= frame) || w.Scope is { IsClosed: true });
            foreach (var wait in due)
            {
                if (wait.Scope is { IsClosed: true })
                {
                    continue;
                }

                // The continuation was captured with the owner's scope, so it is posted there.
                wait.Completion.TrySetResult();
            }
        }

        if (_timers.Count > 0)
        {
            foreach (var timer in _timers.ToArray())
            {
                if (timer.IsCancelled || timer.Scope is { IsClosed: true })
                {
                    continue;
                }

                if (timer.DueTime <= now && timer.EarliestFrame <= frame)
                {
                    if (timer.Interval > 0)
                    {
                        timer.DueTime += timer.Interval;
                    }
                    else
                    {
                        timer.Cancel();
                    }

                    var previous = SynchronizationContext.Current;
                    SynchronizationContext.SetSynchronizationContext(timer.Scope);
                    try
                    {
                        timer.Action();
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
            }

            _timers.RemoveAll(t => t.IsCancelled || t.Scope is { IsClosed: true });
        }
    }

    internal int PendingCount => _waits.Count + _timers.Count;

    /// <summary>The clock time at which the earliest wait or timer comes due; infinity when none is pending.</summary>
    internal double NextDue
    {
        get
        {
            var next = double.PositiveInfinity;
            foreach (var w in _waits)
            {
                if (w.Scope is not { IsClosed: true })
                {
                    next = Math.Min(next, w.EndTime);
                }
            }

            foreach (var t in _timers)
            {
                if (!t.IsCancelled && t.Scope is not { IsClosed: true })
                {
                    next = Math.Min(next, t.DueTime);
                }
            }

            return next;
        }
    }

    private sealed record PendingWait(double EndTime, long EarliestFrame, TaskScope? Scope, TaskCompletionSource Completion);
}

/// <summary>A one-shot or repeating timer; cancel it to stop it.</summary>
public sealed class Timer
{
    internal Timer(double dueTime, double interval, TaskScope? scope, Action action, long earliestFrame)
    {
        DueTime = dueTime;
        Interval = interval;
        Scope = scope;
        Action = action;
        EarliestFrame = earliestFrame;
    }

    internal double DueTime { get; set; }

    internal double Interval { get; }

    internal TaskScope? Scope { get; }

    internal Action Action { get; }

    internal long EarliestFrame { get; }

    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;
}
