/*
 * Plays a list of authored steps as tweens on scene objects. Restart kills the previous run, turns
 * each step into a live tween through Start, and counts those that began in _running. Each tween's
 * completion callback lowers that count, and the one that brings it to zero raises OnComplete. A
 * generation number ties callbacks to their run, so one left from an earlier run changes nothing.
 * Complete and Kill end a run early through the stored handles, and disabling the component kills
 * it.
 */
namespace Marlivo.Engine.Facilities;

/// <summary>What a <see cref="TweenStep"/> animates.</summary>
public enum TweenProperty { Move, Scale, Rotate, Size, Fade, FadeGroup, Color, ShakePosition, ShakeScale, ShakeRotation }

/// <summary>One authored tween of a <see cref="TweenAnimation"/>: a property of a target object from a value to a value.</summary>
public sealed class TweenStep
{
    public TweenProperty Property { get; init; }
    /// <summary>The animated object; the animation's own object when null.</summary>
    public SceneObject? Target { get; init; }
    /// <summary>Start value (x, y for vectors; x for single values; r, g, b, a for colours 0-255); the current value when null.</summary>
    public Vector4? From { get; init; }
    /// <summary>
    /// Shakes ignore this: they move around the start value and come back to it.
    /// </summary>
    public Vector4 To { get; init; }
    /// <summary>
    /// Seconds for one loop, not for the whole step.
    /// </summary>
    public float Duration { get; init; } = 0.3f;
    /// <summary>
    /// Waited once, before the first loop; later loops follow without a pause.
    /// </summary>
    public float Delay { get; init; }
    public Ease Ease { get; init; } = Ease.OutQuad;
    /// <summary>
    /// TweenSystem ends a tween by itself only when its loop count is above zero.
    /// </summary>
    public int Loops { get; init; } = 1;
    public LoopMode LoopMode { get; init; }
    /// <summary>Shake strength (units, scale fraction or degrees) and points per second.</summary>
    public float Strength { get; init; } = 0.2f;
    /// <summary>
    /// A shake uses at least one point per second, whatever is set here.
    /// </summary>
    public int Vibrato { get; init; } = 10;

    public static TweenStep Scale(float from, float to, float duration, Ease ease = Ease.OutBack, float delay = 0, SceneObject? target = null)
        => new() { Property = TweenProperty.Scale, From = new Vector4(from, from, 0, 0), To = new Vector4(to, to, 0, 0), Duration = duration, Ease = ease, Delay = delay, Target = target };

    public static TweenStep Move(Vector2 from, Vector2 to, float duration, Ease ease = Ease.OutQuad, float delay = 0, SceneObject? target = null)
        => new() { Property = TweenProperty.Move, From = new Vector4(from, 0, 0), To = new Vector4(to, 0, 0), Duration = duration, Ease = ease, Delay = delay, Target = target };

    public static TweenStep Rotate(float from, float to, float duration, Ease ease = Ease.OutQuad, float delay = 0, SceneObject? target = null)
        => new() { Property = TweenProperty.Rotate, From = new Vector4(from, 0, 0, 0), To = new Vector4(to, 0, 0, 0), Duration = duration, Ease = ease, Delay = delay, Target = target };

    public static TweenStep Fade(float from, float to, float duration, Ease ease = Ease.Linear, float delay = 0, SceneObject? target = null)
        => new() { Property = TweenProperty.Fade, From = new Vector4(from, 0, 0, 0), To = new Vector4(to, 0, 0, 0), Duration = duration, Ease = ease, Delay = delay, Target = target };

    /// <summary>
    /// From stays null, so the shake starts at whatever scale the target has when the delay is
    /// over.
    /// </summary>
    public static TweenStep ShakeScale(float duration, float strength = 0.2f, int vibrato = 10, SceneObject? target = null)
        => new() { Property = TweenProperty.ShakeScale, Duration = duration, Strength = strength, Vibrato = vibrato, Target = target };

    /// <summary>
    /// Out and back as two yoyo loops of half the duration: Punch(1.2f, 0.3f) grows from 1 to 1.2
    /// in 0.15 s and returns in another 0.15 s. An even loop count makes the tween finish on its
    /// start value, 1.
    /// </summary>
    public static TweenStep Punch(float scale, float duration, SceneObject? target = null)
        => new() { Property = TweenProperty.Scale, From = new Vector4(1, 1, 0, 0), To = new Vector4(scale, scale, 0, 0), Duration = duration / 2, Ease = Ease.OutQuad, Loops = 2, LoopMode = LoopMode.Yoyo, Target = target };
}

/// <summary>
/// An authored set of tweens played together: <see cref="Restart"/> puts every target back to its step's start value
/// and plays the steps again. <see cref="OnComplete"/> runs when the last step has finished.
/// </summary>
public sealed class TweenAnimation : Component
{
    /// <summary>
    /// Handles of the current run's tweens, kept so that Complete and Kill can reach them.
    /// </summary>
    private readonly List<TweenHandle> _handles = new();
    /// <summary>
    /// Tweens of the current run whose completion callback has not come yet.
    /// </summary>
    private int _running;
    /// <summary>
    /// Number of the current run; Restart and Kill both raise it, which makes older callbacks
    /// stale.
    /// </summary>
    private int _generation;

    /// <summary>
    /// Read when Restart runs, so a step added during play joins at the next Restart.
    /// </summary>
    public List<TweenStep> Steps { get; } = new();
    public bool PlayOnStart { get; set; }
    public UiEvent OnComplete { get; } = new();

    public bool IsPlaying => _running > 0;

    /// <summary>Longest delay plus duration of the steps.</summary>
    public float TotalDuration
    {
        get
        {
            var max = 0f;
            // Loops count, but the delay only once: delay 0.2, duration 0.3 and 2 loops give 0.8.
            // A loop count of zero or less is taken as one pass, and an empty list gives 0.
            foreach (var s in Steps) max = MathF.Max(max, s.Delay + s.Duration * Math.Max(1, s.Loops));
            return max;
        }
    }

    public TweenAnimation Add(TweenStep step)
    {
        Steps.Add(step);
        return this;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Restart();
    }

    /// <summary>
    /// Targets keep the values they have at this moment, and OnComplete is not raised.
    /// </summary>
    protected internal override void OnDisable() => Kill();

    public void Restart()
    {
        Kill();
        // Copied to a local so that each callback below remembers the run it belongs to.
        var generation = ++_generation;
        foreach (var step in Steps)
        {
            var handle = Start(step);
            // A step that could not start has no callback to wait for; counting it would keep
            // _running above zero.
            if (!handle.IsAlive) continue;
            _running++;
            handle.OnComplete(() =>
            {
                // _running now belongs to another run, or to none after a Kill, so a late callback
                // must not lower it.
                if (generation != _generation) return;
                if (--_running == 0) OnComplete.Invoke();
            });
            _handles.Add(handle);
        }
        // With steps but none startable, no callback will ever come, so completion is raised here
        // and waiting callers go on. An empty step list raises nothing.
        if (_running == 0 && Steps.Count > 0) OnComplete.Invoke();
    }

    /// <summary>Jumps every step to its end.</summary>
    public void Complete()
    {
        // The generation stays as it is, unlike in Kill, so the completion callbacks of these
        // tweens still count down and the last one raises OnComplete.
        foreach (var h in _handles) h.Complete();
        _handles.Clear();
    }

    public void Kill()
    {
        // Raised before the handles are touched, so a callback that runs from here on is already
        // stale. That is also why _running has to be reset by hand below.
        _generation++;
        foreach (var h in _handles) h.Kill();
        _handles.Clear();
        _running = 0;
    }

    /// <summary>
    /// Creates the tween for one step, or returns a default handle, which Restart skips, when the
    /// target is destroyed or lacks the component the property needs.
    /// </summary>
    private TweenHandle Start(TweenStep step)
    {
        var target = step.Target ?? Object;
        if (target.IsDestroyed) return default;
        var t = target.Transform;
        var to = step.To;
        TweenHandle h;
        switch (step.Property)
        {
            case TweenProperty.Move: h = Tween.Move(t, new Vector2(to.X, to.Y), step.Duration, step.Ease); break;
            case TweenProperty.Scale: h = Tween.Scale(t, new Vector2(to.X, to.Y), step.Duration, step.Ease); break;
            case TweenProperty.Rotate: h = Tween.Rotate(t, to.X, step.Duration, step.Ease); break;
            case TweenProperty.Size: h = Tween.Size(t, new Vector2(to.X, to.Y), step.Duration, step.Ease); break;
            // The component test is part of the case: a target without a Graphic falls through to
            // the default branch and its warning. FadeGroup and Color work the same way.
            case TweenProperty.Fade when target.GetComponent<Graphic>() is { } g: h = Tween.Fade(g, to.X, step.Duration, step.Ease); break;
            case TweenProperty.FadeGroup when target.GetComponent<InputGroup>() is { } group: h = Tween.Fade(group, to.X, step.Duration, step.Ease); break;
            case TweenProperty.Color when target.GetComponent<Graphic>() is { } g:
                // The casts drop fractions, so 127.9 becomes 127; components are expected within 0
                // to 255.
                h = Tween.Color(g, new Color32((byte)to.X, (byte)to.Y, (byte)to.Z, (byte)to.W), step.Duration, step.Ease);
                break;
            case TweenProperty.ShakePosition: h = Tween.ShakePosition(t, step.Duration, step.Strength, step.Vibrato); break;
            case TweenProperty.ShakeScale: h = Tween.ShakeScale(t, step.Duration, step.Strength, step.Vibrato); break;
            case TweenProperty.ShakeRotation: h = Tween.ShakeRotation(t, step.Duration, step.Strength, step.Vibrato); break;
            default:
                Log.Warning($"Tween animation on '{Object.Path}': '{target.Path}' has nothing to {step.Property}");
                return default;
        }
        // Start values apply at once, also for delayed steps: a restarted animation snaps back before it waits.
        if (step.From is { } from)
        {
            // The overload has to fit the property: a colour, a single number, or a vector.
            if (step.Property == TweenProperty.Color) h.From(new Color32((byte)from.X, (byte)from.Y, (byte)from.Z, (byte)from.W));
            else if (step.Property is TweenProperty.Rotate or TweenProperty.Fade or TweenProperty.FadeGroup) h.From(from.X);
            else h.From(new Vector2(from.X, from.Y));
        }
        return h.SetDelay(step.Delay).SetLoops(step.Loops, step.LoopMode);
    }
}
