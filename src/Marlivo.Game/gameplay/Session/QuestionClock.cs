namespace Marlivo.Game.Gameplay.Session;

/// <summary>What one step of the question clock brought.</summary>
[Flags]
public enum ClockTick
{
    None = 0,
    /// <summary>A whole second went by: the count on screen moves.</summary>
    Second = 1,
    /// <summary>On a whole second at or under the warning time.</summary>
    Warning = 2,
    /// <summary>The time ran out (once per start).</summary>
    Expired = 4,
}

/// <summary>
/// The time left for the current question. The count, the warning and the end are checked only on whole-second
/// ticks (the seconds run on across questions), so the end comes on the first tick at which no time is left.
/// </summary>
public sealed class QuestionClock
{
    private float _sinceTick;

    /// <summary>The time a question starts with.</summary>
    public float Limit { get; private set; }
    public float Remaining { get; private set; }
    public bool Running { get; private set; }
    /// <summary>From this many seconds left, each whole second warns.</summary>
    public float WarningAt { get; set; }
    /// <summary>What is left of the limit, 0 to 1 (0 with no limit).</summary>
    public float Fraction => Limit > 0 ? Remaining / Limit : 0f;
    /// <summary>The whole seconds shown for the time left.</summary>
    public int ShownSeconds => (int)MathF.Ceiling(Remaining);

    public void Start(float limit)
    {
        Limit = limit;
        Remaining = limit;
        Running = true;
    }

    /// <summary>The power-up's new time: it replaces what was left.</summary>
    public void SetRemaining(float seconds) => Remaining = seconds;

    public void Stop() => Running = false;

    public ClockTick Advance(float seconds)
    {
        if (!Running) return ClockTick.None;
        _sinceTick += seconds;
        Remaining -= seconds;
        if (_sinceTick < 1f) return ClockTick.None;
        _sinceTick = 0;
        var tick = ClockTick.Second;
        if (WarningAt >= Remaining) tick |= ClockTick.Warning;
        if (Remaining <= 0)
        {
            Running = false;
            tick |= ClockTick.Expired;
        }
        return tick;
    }
}
