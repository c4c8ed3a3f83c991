namespace Briarhall.Platform.Engine;

/// <summary>The time base every wait, timer and animation step is measured on.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the host started, as of the current frame.</summary>
    double Time { get; }

    /// <summary>Seconds between the previous frame and this one.</summary>
    double DeltaTime { get; }

    long FrameCount { get; }

    /// <summary>Moves to the next frame.</summary>
    void Advance();
}

/// <summary>A clock that advances a fixed step per frame: tests, benchmarks and recordings.</summary>
public sealed class ManualClock(int framesPerSecond = 60) : IFrameClock
{
    public int FramesPerSecond { get; } = framesPerSecond;

    // Time is derived from the frame count so that it never drifts from k / fps.
    public double Time => FrameCount / (double)FramesPerSecond;

    public double DeltaTime => FrameCount == 0 ? 0 : 1.0 / FramesPerSecond;

    public long FrameCount { get; private set; }

    public void Advance() => FrameCount++;
}

#pragma warning disable RS0030 // the frame clock everything else waits by: here the wall clock is read
/// <summary>Wall-clock time, read once per frame.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _previous;

    public double Time { get; private set; }

    public double DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public void Advance()
    {
        FrameCount++;
        _previous = Time;
        Time = _watch.Elapsed.TotalSeconds;
        // A long stall (window dragged, debugger) must not make animations jump by seconds.
        DeltaTime = Math.Min(Time - _previous, 0.25);
    }
}
#pragma warning restore RS0030
