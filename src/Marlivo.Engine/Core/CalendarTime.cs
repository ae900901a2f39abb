using System.Diagnostics;

namespace Marlivo.Engine;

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
