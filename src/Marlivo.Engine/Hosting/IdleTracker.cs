namespace Marlivo.Engine;

/// <summary>
/// Tells a window host when it may rest: no input and no change in what it draws for <see cref="IdleAfter"/>
/// seconds. Any input or change ends the rest on that very frame.
/// </summary>
public sealed class IdleTracker
{
    private double _lastActivity = double.NegativeInfinity;
    private bool _started, _changedBefore;

    public double IdleAfter { get; init; } = 1.0;

    /// <summary>Feeds one frame (its time, whether input came, whether its picture differs from the last); true while resting.</summary>
    public bool Update(double now, bool input, bool changed)
    {
        // Motion is a picture that changes frame after frame; one change on its own (a clock's second ticking over)
        // is drawn but keeps the rest.
        var moving = changed && _changedBefore;
        _changedBefore = changed;
        if (!_started || input || moving) _lastActivity = now;
        _started = true;
        return now - _lastActivity >= IdleAfter;
    }
}
