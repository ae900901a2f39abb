using System.Diagnostics;

namespace Marlivo.Engine;

/// <summary>Frame time source. Time only moves when the host processes a frame.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous frame.</summary>
    float DeltaTime { get; }
    /// <summary>Game time of the current frame, in seconds.</summary>
    double Time { get; }
    long FrameCount { get; }
    void Tick();
}

public sealed class ManualClock : IFrameClock
{
    public ManualClock(float step = 1f / 60f) => Step = step;

    /// <summary>Time added by the next <see cref="Tick"/>.</summary>
    public float Step { get; set; }
    public float DeltaTime { get; private set; }
    public double Time { get; private set; }
    public long FrameCount { get; private set; }

    public void Tick()
    {
        DeltaTime = Step;
        Time += Step;
        FrameCount++;
    }
}

public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    /// <summary>Longest frame step; a stall (window drag, breakpoint) must not jump timers.</summary>
    public float MaxDelta { get; set; } = 0.1f;
    public float DeltaTime { get; private set; }
    public double Time { get; private set; }
    public long FrameCount { get; private set; }

    public void Tick()
    {
        var now = _watch.Elapsed.TotalSeconds;
        DeltaTime = (float)Math.Min(now - _last, MaxDelta);
        _last = now;
        Time += DeltaTime;
        FrameCount++;
    }
}
