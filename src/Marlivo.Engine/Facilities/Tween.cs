namespace Marlivo.Engine.Facilities;

public enum LoopMode
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forth and back.</summary>
    Yoyo,
}

internal enum TweenKind : byte { Move, Scale, Rotate, Size, FadeGraphic, FadeGroup, Color, Float, ShakePosition, ShakeScale, ShakeRotation }

/// <summary>One running tween; pooled by the tween system and reached only through a <see cref="TweenHandle"/>.</summary>
internal sealed class TweenState
{
    public int Version;
    public bool Alive;
    public TweenKind Kind;
    public SceneObject? Owner;
    // The runtime whose tween system runs it.
    public Runtime? Runtime;
    public RectTransform? Transform;
    public Graphic? Graphic;
    public InputGroup? Group;
    public Action<float>? Setter;
    public Action? OnComplete;
    public Vector4 From, To, Start;
    public bool HasFrom, Started, Paused, Completed, AutoKill;
    public float Duration, Delay, Elapsed;
    public Ease Ease;
    public int Loops;
    public LoopMode LoopMode;
    public long CreatedFrame;
    // Shake: strength per axis, points per second, cone of randomness in degrees, fading amplitude.
    public Vector2 Strength;
    public int Vibrato;
    public float Randomness;
    public bool FadeOut;
    public int ShakeSegment;
    public Vector2 ShakePrev, ShakeNext;

    public void Clear()
    {
        Alive = false;
        Owner = null;
        Runtime = null;
        Transform = null;
        Graphic = null;
        Group = null;
        Setter = null;
        OnComplete = null;
        HasFrom = Started = Paused = Completed = false;
        Elapsed = Delay = 0;
        Loops = 1;
        LoopMode = LoopMode.Restart;
        ShakeSegment = -1;
        ShakePrev = ShakeNext = Vector2.Zero;
    }
}

/// <summary>
/// A handle to a tween: configure it after creation (ease, delay, loops, completion callback) and control it later.
/// A handle whose tween ended (completed or killed, or its target destroyed) is dead and ignores every call.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal TweenHandle(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    private TweenState? Live => _state is { Alive: true } s && s.Version == _version ? s : null;

    /// <summary>The tween still exists (running, delayed, paused, or held at its end without auto-kill).</summary>
    public bool IsAlive => Live is not null;
    /// <summary>The tween is moving its target now or waiting out its delay.</summary>
    public bool IsPlaying => Live is { Paused: false, Completed: false };

    public TweenHandle SetEase(Ease ease) { if (Live is { } s) s.Ease = ease; return this; }
    public TweenHandle SetDelay(float seconds) { if (Live is { } s) s.Delay = MathF.Max(0, seconds); return this; }

    /// <summary>Number of loops (-1 forever) and how each loop runs.</summary>
    public TweenHandle SetLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        if (Live is { } s)
        {
            s.Loops = loops == 0 ? 1 : loops;
            s.LoopMode = mode;
        }
        return this;
    }

    /// <summary>Called once when the tween completes (not when it is killed).</summary>
    public TweenHandle OnComplete(Action callback) { if (Live is { } s) s.OnComplete += callback; return this; }

    /// <summary>Keep the tween at its end after completing, so it can be restarted.</summary>
    public TweenHandle SetAutoKill(bool autoKill) { if (Live is { } s) s.AutoKill = autoKill; return this; }

    /// <summary>Start from this value instead of the target's current one (applied at once when there is no delay).</summary>
    public TweenHandle From(float value) => From(new Vector4(value, 0, 0, 0));
    public TweenHandle From(Vector2 value) => From(new Vector4(value, 0, 0));
    public TweenHandle From(Color32 value) => From(TweenSystem.ToVector(value));

    private TweenHandle From(Vector4 value)
    {
        if (Live is not { } s) return this;
        s.From = value;
        s.HasFrom = true;
        if (s.Delay <= 0)
        {
            s.Start = value;
            s.Started = true;
            TweenSystem.Apply(s, value);
        }
        return this;
    }

    public void Pause() { if (Live is { } s) s.Paused = true; }
    public void Play() { if (Live is { } s) s.Paused = false; }

    /// <summary>Back to the start value and plays again, delay included.</summary>
    public void Restart()
    {
        if (Live is not { } s) return;
        if (s.Started) TweenSystem.Apply(s, s.Start);
        s.Elapsed = 0;
        s.Completed = false;
        s.Paused = false;
        s.ShakeSegment = -1;
    }

    /// <summary>Jumps to the end value and completes (the callback runs).</summary>
    public void Complete() { if (Live is { } s) TweenSystem.Finish(s); }

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } s) return;
        if (complete) TweenSystem.Finish(s);
        s.Alive = false;
    }
}

/// <summary>Starts tweens on widgets and transforms (the target's runtime runs them).</summary>
public static class Tween
{
    private static TweenSystem SystemFor(SceneObject? owner)
    {
        var rt = owner?.Runtime ?? throw new InvalidOperationException(owner is null ? "a tween needs an object in a scene" : $"'{owner.Name}' is not in a scene: its tween has no runtime");
        return TweenSystem.Of(rt);
    }

    private static TweenHandle Make(TweenKind kind, RectTransform t, Vector4 to, float duration, Ease ease)
    {
        var s = SystemFor(t.Object).Create(kind, t.Object, duration, ease);
        s.Transform = t;
        s.To = to;
        return new TweenHandle(s);
    }

    /// <summary>Anchored position to a value.</summary>
    public static TweenHandle Move(RectTransform t, Vector2 to, float duration, Ease ease = Ease.OutQuad)
        => Make(TweenKind.Move, t, new Vector4(to, 0, 0), duration, ease);

    public static TweenHandle Scale(RectTransform t, Vector2 to, float duration, Ease ease = Ease.OutQuad)
        => Make(TweenKind.Scale, t, new Vector4(to, 0, 0), duration, ease);

    public static TweenHandle Scale(RectTransform t, float to, float duration, Ease ease = Ease.OutQuad)
        => Scale(t, new Vector2(to), duration, ease);

    /// <summary>Rotation in degrees (clockwise on screen) to a value; no wrapping.</summary>
    public static TweenHandle Rotate(RectTransform t, float toDegrees, float duration, Ease ease = Ease.OutQuad)
        => Make(TweenKind.Rotate, t, new Vector4(toDegrees, 0, 0, 0), duration, ease);

    public static TweenHandle Size(RectTransform t, Vector2 to, float duration, Ease ease = Ease.OutQuad)
        => Make(TweenKind.Size, t, new Vector4(to, 0, 0), duration, ease);

    /// <summary>A graphic's alpha to a value in [0, 1].</summary>
    public static TweenHandle Fade(Graphic g, float toAlpha, float duration, Ease ease = Ease.Linear)
    {
        var s = SystemFor(g.Object).Create(TweenKind.FadeGraphic, g.Object, duration, ease);
        s.Graphic = g;
        s.To = new Vector4(toAlpha, 0, 0, 0);
        return new TweenHandle(s);
    }

    /// <summary>An input group's alpha (the whole subtree) to a value in [0, 1].</summary>
    public static TweenHandle Fade(InputGroup g, float toAlpha, float duration, Ease ease = Ease.Linear)
    {
        var s = SystemFor(g.Object).Create(TweenKind.FadeGroup, g.Object, duration, ease);
        s.Group = g;
        s.To = new Vector4(toAlpha, 0, 0, 0);
        return new TweenHandle(s);
    }

    public static TweenHandle Color(Graphic g, Color32 to, float duration, Ease ease = Ease.Linear)
    {
        var s = SystemFor(g.Object).Create(TweenKind.Color, g.Object, duration, ease);
        s.Graphic = g;
        s.To = TweenSystem.ToVector(to);
        return new TweenHandle(s);
    }

    /// <summary>Any float from a value to another, handed to a setter each frame; it dies with the owner when one is given.</summary>
    public static TweenHandle Float(SceneObject? owner, float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear)
    {
        var s = SystemFor(owner).Create(TweenKind.Float, owner, duration, ease);
        s.Setter = setter;
        s.To = new Vector4(to, 0, 0, 0);
        s.From = new Vector4(from, 0, 0, 0);
        s.HasFrom = true;
        return new TweenHandle(s);
    }

    /// <summary>Shakes the anchored position around its value, ending where it started.</summary>
    public static TweenHandle ShakePosition(RectTransform t, float duration, float strength = 20f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(TweenKind.ShakePosition, t, duration, new Vector2(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the scale around its value (strength 0.2 is ±20%), ending where it started.</summary>
    public static TweenHandle ShakeScale(RectTransform t, float duration, float strength = 0.2f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(TweenKind.ShakeScale, t, duration, new Vector2(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the rotation by up to strength degrees, ending where it started.</summary>
    public static TweenHandle ShakeRotation(RectTransform t, float duration, float strength = 15f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(TweenKind.ShakeRotation, t, duration, new Vector2(strength), vibrato, randomness, fadeOut);

    private static TweenHandle Shake(TweenKind kind, RectTransform t, float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut)
    {
        var s = SystemFor(t.Object).Create(kind, t.Object, duration, Ease.Linear);
        s.Transform = t;
        s.Strength = strength;
        s.Vibrato = vibrato;
        s.Randomness = Math.Clamp(randomness, 0f, 180f);
        s.FadeOut = fadeOut;
        return new TweenHandle(s);
    }

    /// <summary>Kills every tween on this object (completing them first when asked); returns how many.</summary>
    public static int KillAll(SceneObject target, bool complete = false)
        => target.Runtime?.GetSystem<TweenSystem>()?.KillAll(target, complete) ?? 0;

    /// <summary>Completes every running tween on this object.</summary>
    public static int CompleteAll(SceneObject target) => KillAll(target, complete: true);
}
