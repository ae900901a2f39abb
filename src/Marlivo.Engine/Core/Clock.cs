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

/// <summary>
/// Calendar time read from the runtime's <see cref="TimeProvider"/> (<see cref="Runtime.Time"/>): the system clock in
/// the game, a manual one in tests, so nothing of the game reads the wall clock by itself.
/// </summary>
public static class CalendarTime
{
    /// <summary>The device's local date and time (kind Local), the form the stored stamps and texts were always made from.</summary>
    public static DateTime LocalNow(this TimeProvider time) => DateTime.SpecifyKind(time.GetLocalNow().DateTime, DateTimeKind.Local);

    /// <summary>The universal date and time (kind Utc).</summary>
    public static DateTime UtcNow(this TimeProvider time) => time.GetUtcNow().UtcDateTime;
}

/// <summary>Calendar time that moves only when told to (tests and tools): <see cref="SetLocal"/> and <see cref="Advance"/>.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private DateTimeOffset _now;

    /// <param name="local">The device's local date and time to start at.</param>
    /// <param name="zone">The device's time zone; the machine's unless given.</param>
    public ManualTimeProvider(DateTime local, TimeZoneInfo? zone = null)
    {
        Zone = zone ?? TimeZoneInfo.Local;
        SetLocal(local);
    }

    public TimeZoneInfo Zone { get; }
    public override TimeZoneInfo LocalTimeZone => Zone;
    public override DateTimeOffset GetUtcNow() => _now;

    /// <summary>Sets the local date and time of <see cref="Zone"/> (a Utc kind is taken as universal time).</summary>
    public void SetLocal(DateTime local)
        => _now = local.Kind == DateTimeKind.Utc
            ? new DateTimeOffset(local)
            : new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Zone));

    public void Advance(TimeSpan by) => _now += by;
}
