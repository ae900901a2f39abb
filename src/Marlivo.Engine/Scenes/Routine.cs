using System.Collections;

namespace Marlivo.Engine;

/// <summary>What a routine may yield: null or <see cref="Wait.NextFrame"/> for one frame, a wait for seconds of game time,
/// a wait until a condition holds, another enumerator (run to its end) or a <see cref="Routine"/> (until it ends).</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new FrameWait();
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    internal sealed class FrameWait : Wait;
    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}

/// <summary>A frame-driven timed routine; a handle to stop it.</summary>
public sealed class Routine
{
    // Time tolerance so that accumulated frame steps (1/60 s) reach a wait's end exactly.
    private const double Epsilon = 1e-6;
    private readonly Stack<IEnumerator> _stack = new();
    private double _resumeAt = double.NegativeInfinity;
    private Func<bool>? _until;
    private Routine? _waitFor;
    private long _lastStepFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner.Routines.Remove(this);
    }

    /// <summary>Advances when its wait is over; called once a frame by the runtime.</summary>
    internal void Step(Runtime runtime)
    {
        if (!IsRunning) return;
        var frame = runtime.Clock.FrameCount;
        if (frame == _lastStepFrame) return;
        if (!Ready(runtime)) return;
        _lastStepFrame = frame;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (!runtime.RethrowExceptions)
            {
                Log.Error($"Routine of {Owner} failed: {ex}");
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                case Wait.FrameWait:
                    return;
                case Wait.SecondsWait s:
                    _resumeAt = runtime.Clock.Time + s.Duration;
                    return;
                case Wait.UntilWait u:
                    if (u.Condition()) continue;
                    _until = u.Condition;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    _waitFor = other;
                    return;
                default:
                    return;
            }
        }
        if (_stack.Count == 0) Stop();
    }

    private bool Ready(Runtime runtime)
    {
        if (runtime.Clock.Time + Epsilon < _resumeAt) return false;
        _resumeAt = double.NegativeInfinity;
        if (_until is not null)
        {
            if (!_until()) return false;
            _until = null;
        }
        if (_waitFor is not null)
        {
            if (_waitFor.IsRunning) return false;
            _waitFor = null;
        }
        return true;
    }
}
