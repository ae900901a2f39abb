/*
 * Advances all tweens of a runtime once a frame. Create takes a state from the pool and lists it
 * in _active; AfterUpdate passes each running state to Step, which waits out the delay, works out
 * the place within the loops and writes the value through Apply. Finish writes the end value and
 * runs the completion callback. Ending a tween only clears its Alive flag: the state stays listed
 * until Compact, after the frame's loop, returns it to the pool.
 */
namespace Marlivo.Engine.Facilities;

/// <summary>
/// Runs tweens after the updates, with the runtime's frame time. A tween starts the frame it is made and moves from the
/// next one; it dies with its target object. Tween states are pooled: a steady frame allocates nothing.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    /// <summary>
    /// In order of creation; may hold dead states until the next Compact.
    /// </summary>
    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();
    /// <summary>
    /// Set by Of or by the first AfterUpdate; until then Create falls back to the owner's runtime.
    /// </summary>
    private Runtime? _runtime;

    /// <summary>The tween system of a runtime, added on first use.</summary>
    public static TweenSystem Of(Runtime runtime) => runtime.GetSystem<TweenSystem>() ?? runtime.AddSystem(new TweenSystem { _runtime = runtime });

    /// <summary>Tweens alive now.</summary>
    public int ActiveCount
    {
        get
        {
            // Counted one by one, because _active.Count would include dead states awaiting
            // Compact.
            var n = 0;
            for (var i = 0; i < _active.Count; i++) if (_active[i].Alive) n++;
            return n;
        }
    }

    internal TweenState Create(TweenKind kind, SceneObject? owner, float duration, Ease ease)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Clear();
        // Stepped here and again in Compact, so a number noted for an earlier use can be told from
        // the current one.
        s.Version++;
        s.Alive = true;
        s.AutoKill = true;
        s.Kind = kind;
        s.Owner = owner;
        // A negative duration becomes zero, and a tween of zero length with a finite loop count
        // finishes on its first step after the delay.
        s.Duration = MathF.Max(0, duration);
        s.Ease = ease;
        s.Runtime = _runtime ?? owner?.Runtime;
        // AfterUpdate compares this with the current frame to leave a new tween alone until the
        // next one.
        s.CreatedFrame = s.Runtime?.Clock.FrameCount ?? 0;
        _active.Add(s);
        return s;
    }

    /// <summary>Kills (or completes) every tween whose target is this object; returns how many.</summary>
    public int KillAll(SceneObject target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            // Dead states may still be listed and must not be counted again.
            if (!s.Alive || s.Owner != target) continue;
            if (complete) Finish(s);
            // Needed after Finish too, which leaves a tween alive when AutoKill is off. Without
            // complete, the tween ends where it is and its callback does not run.
            s.Alive = false;
            n++;
        }
        return n;
    }

    void IEngineSystem.AfterUpdate(Runtime runtime)
    {
        _runtime = runtime;
        var dt = runtime.Clock.DeltaTime;
        var reduced = runtime.ReducedMotion;
        var frame = runtime.Clock.FrameCount;
        // Fixed before the loop: tweens that callbacks create are appended behind this count and
        // wait for the next frame. Nothing is removed until Compact, so the indexes stay valid.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.Alive || s.Paused || s.Completed || s.CreatedFrame == frame) continue;
            // Checked before Step, which would write to the destroyed target. The tween dies
            // without its completion callback.
            if (s.Owner is { IsDestroyed: true })
            {
                s.Alive = false;
                continue;
            }
            // Less motion: movements take half the time and shakes hold still (their end restores the start).
            Step(s, reduced && s.Kind != TweenKind.Float ? dt * ReducedMotionSpeed : dt, reduced);
        }
        Compact();
    }

    /// <summary>
    /// Closes the gaps in place and keeps the order: with A dead and B and C alive, B moves to slot
    /// 0, C to slot 1, and the last slot is cut off.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var s = _active[read];
            if (s.Alive)
            {
                _active[write++] = s;
                continue;
            }
            s.Clear();
            s.Version++;
            _pool.Push(s);
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    /// <summary>How much faster tweens run with <see cref="Runtime.ReducedMotion"/>.</summary>
    public const float ReducedMotionSpeed = 2f;

    private static void Step(TweenState s, float dt, bool reduced)
    {
        s.Elapsed += dt;
        if (s.Elapsed < s.Delay) return;
        // Only now, after the delay, is the start value read, so changes made to the target during
        // the wait are respected.
        if (!s.Started) Begin(s);
        var local = s.Elapsed - s.Delay;
        var d = s.Duration;
        // The small tolerance keeps a rounding error from costing an extra frame. Endless tweens
        // never enter here.
        if (s.Loops > 0 && (d <= 0 || local >= d * s.Loops - 1e-6f))
        {
            Finish(s);
            return;
        }
        // With d = 0.5 and local = 0.7, loop is 1 and frac 0.4; a yoyo runs that loop backwards
        // and evaluates at 0.6. A zero duration gets this far only on an endless tween, which then
        // holds at frac 1.
        var loop = d <= 0 ? 0 : (int)(local / d);
        var frac = d <= 0 ? 1 : (local - loop * d) / d;
        var backwards = s.LoopMode == LoopMode.Yoyo && (loop & 1) == 1;
        if (IsShake(s.Kind))
        {
            // Takes the time since the delay, not the loop fraction, since all loops together form
            // one shake.
            if (!reduced) ApplyShake(s, local);
        }
        else Apply(s, Value(s, backwards ? 1 - frac : frac));
    }

    private static void Begin(TweenState s)
    {
        s.Started = true;
        s.Start = s.HasFrom ? s.From : Read(s);
        if (s.HasFrom) Apply(s, s.From);
    }

    internal static void Finish(TweenState s)
    {
        if (!s.Alive || s.Completed) return;
        // A tween completed during its delay has no start value yet, and shakes and even yoyos end
        // on it.
        if (!s.Started) Begin(s);
        if (IsShake(s.Kind)) Apply(s, s.Start);
        else
        {
            // A yoyo that ends on a backward loop ends at its start.
            var atStart = s.LoopMode == LoopMode.Yoyo && s.Loops > 0 && (s.Loops & 1) == 0;
            // A yoyo of 2 loops ends on Start, one of 3 on To.
            Apply(s, atStart ? s.Start : s.To);
        }
        // Both flags are set before the callback runs, so completing the same tween from inside it
        // returns at the guard above.
        s.Completed = true;
        if (s.AutoKill) s.Alive = false;
        var callback = s.OnComplete;
        if (callback is null) return;
        // A failing callback is logged so that the remaining tweens still get their step this
        // frame; a runtime with RethrowExceptions lets the exception through.
        try { callback(); }
        catch (Exception ex) when (s.Runtime is not { RethrowExceptions: true })
        {
            Log.Error($"Tween completion callback failed: {ex}");
        }
    }

    private static bool IsShake(TweenKind k) => k is TweenKind.ShakePosition or TweenKind.ShakeScale or TweenKind.ShakeRotation;

    private static Vector4 Value(TweenState s, float t)
    {
        var e = Easing.Evaluate(s.Ease, t);
        // An ease such as OutBack goes past 1 on its way, so the result may lie beyond To for a
        // while.
        return s.Start + (s.To - s.Start) * e;
    }

    /// <summary>
    /// Packs the current value into the same components that Apply unpacks. A Float tween has
    /// nothing to read from and starts at From.
    /// </summary>
    private static Vector4 Read(TweenState s) => s.Kind switch
    {
        TweenKind.Move or TweenKind.ShakePosition => new Vector4(s.Transform!.AnchoredPosition, 0, 0),
        TweenKind.Scale or TweenKind.ShakeScale => new Vector4(s.Transform!.Scale, 0, 0),
        TweenKind.Rotate or TweenKind.ShakeRotation => new Vector4(s.Transform!.Rotation, 0, 0, 0),
        TweenKind.Size => new Vector4(s.Transform!.SizeDelta, 0, 0),
        TweenKind.FadeGraphic => new Vector4(s.Graphic!.Alpha, 0, 0, 0),
        TweenKind.FadeGroup => new Vector4(s.Group!.Alpha, 0, 0, 0),
        TweenKind.Color => ToVector(s.Graphic!.Color),
        _ => s.From,
    };

    internal static void Apply(TweenState s, Vector4 v)
    {
        switch (s.Kind)
        {
            case TweenKind.Move or TweenKind.ShakePosition: s.Transform!.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Scale or TweenKind.ShakeScale: s.Transform!.Scale = new Vector2(v.X, v.Y); break;
            case TweenKind.Rotate or TweenKind.ShakeRotation: s.Transform!.Rotation = v.X; break;
            case TweenKind.Size: s.Transform!.SizeDelta = new Vector2(v.X, v.Y); break;
            // An overshooting ease can leave 0 to 1, so the alpha is clamped here.
            case TweenKind.FadeGraphic: s.Graphic!.Alpha = Math.Clamp(v.X, 0f, 1f); break;
            case TweenKind.FadeGroup: s.Group!.Alpha = v.X; break;
            case TweenKind.Color: s.Graphic!.Color = FromVector(v); break;
            case TweenKind.Float: s.Setter?.Invoke(v.X); break;
        }
    }

    // A shake goes through Vibrato points a second, each at a random angle away from the last one, and back to rest.
    private static void ApplyShake(TweenState s, float local)
    {
        var perSecond = Math.Max(1, s.Vibrato);
        var segLen = 1f / perSecond;
        var segment = (int)(local / segLen);
        // A long frame can skip several segments; each is still generated in turn, because its
        // point depends on the one before.
        while (s.ShakeSegment < segment)
        {
            s.ShakeSegment++;
            s.ShakePrev = s.ShakeNext;
            var total = s.Duration * Math.Max(1, s.Loops);
            // The last segment heads for zero. At 10 points a second over 0.3 s that is segment 2,
            // while segments 0 and 1 aim at about 0.67 and 0.33 of the strength when fading out.
            var end = (s.ShakeSegment + 1) * segLen >= total - 1e-5f;
            if (end) s.ShakeNext = Vector2.Zero;
            else
            {
                var amp = s.FadeOut ? MathF.Max(0, 1 - (s.ShakeSegment + 1) * segLen / MathF.Max(total, 1e-5f)) : 1f;
                // The runtime's own generator, so a seeded run repeats its shakes.
                var random = (s.Runtime ?? throw new InvalidOperationException("a shake runs on its runtime")).Random;
                // A point at rest has no direction, so a random one is drawn.
                var lastAngle = s.ShakePrev == Vector2.Zero ? random.Range(0f, 360f) : MathF.Atan2(s.ShakePrev.Y, s.ShakePrev.X) * 180f / MathF.PI;
                // Turns to the opposite side with some spread: a last angle of 90 and a Randomness
                // of 30 give 240 to 300 degrees.
                var angle = (lastAngle + 180f + random.Range(-s.Randomness, s.Randomness)) * MathF.PI / 180f;
                s.ShakeNext = new Vector2(MathF.Cos(angle) * s.Strength.X, MathF.Sin(angle) * s.Strength.Y) * amp;
            }
        }
        var f = Math.Clamp((local - segment * segLen) / segLen, 0f, 1f);
        var offset = Vector2.Lerp(s.ShakePrev, s.ShakeNext, f);
        // A rotation is a single number, so only the X part of the offset is used.
        if (s.Kind == TweenKind.ShakeRotation) Apply(s, s.Start + new Vector4(offset.X, 0, 0, 0));
        else Apply(s, s.Start + new Vector4(offset, 0, 0));
    }

    internal static Vector4 ToVector(Color32 c) => new(c.R, c.G, c.B, c.A);
    private static Color32 FromVector(Vector4 v)
        => new(Byte(v.X), Byte(v.Y), Byte(v.Z), Byte(v.W));
    /// <summary>
    /// Clamped before the cast because easing can overshoot: 260 becomes 255 and -3 becomes 0.
    /// </summary>
    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f), 0f, 255f);
}
