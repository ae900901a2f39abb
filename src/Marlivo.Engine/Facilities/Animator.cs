namespace Marlivo.Engine.Facilities;

/// <summary>
/// A named state of an <see cref="Animator"/>: a clip of a length that is sampled with normalised time in [0, 1]
/// every frame, and/or started on entry (tweens, a tween animation).
/// </summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }
    public float Duration { get; init; }
    public bool Loop { get; init; }
    /// <summary>Called every frame the state plays, with normalised time (1 on the frame it ends).</summary>
    public Action<float>? Sample { get; init; }
    /// <summary>Called when the state is entered (start tweens here).</summary>
    public Action? OnEnter { get; init; }
    /// <summary>Called when another state takes over or the animator is disabled.</summary>
    public Action? OnExit { get; init; }
}

/// <summary>
/// An animation controller with named states: <see cref="Play"/> enters a state; a state that does not loop finishes
/// after its duration and raises <see cref="OnStateFinished"/> with its name, then holds its last pose.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private AnimatorState? _current;

    /// <summary>State entered when the animator is first shown, if any.</summary>
    public string? DefaultState { get; set; }
    public float Speed { get; set; } = 1f;
    public UiEvent<string> OnStateFinished { get; } = new();

    public string? CurrentState => _current?.Name;
    /// <summary>Seconds since the current state was entered (scaled by <see cref="Speed"/>).</summary>
    public float StateTime { get; private set; }
    public bool IsFinished { get; private set; }
    public bool IsPlaying => _current is not null && !IsFinished;

    public bool HasState(string name) => _states.ContainsKey(name);

    public Animator AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        return this;
    }

    /// <summary>A state sampled with normalised time over a duration.</summary>
    public Animator AddState(string name, float duration, Action<float> sample, bool loop = false)
        => AddState(new AnimatorState { Name = name, Duration = duration, Sample = sample, Loop = loop });

    /// <summary>A state that restarts a tween animation and lasts as long as it does.</summary>
    public Animator AddState(string name, TweenAnimation animation)
        => AddState(new AnimatorState { Name = name, Duration = animation.TotalDuration, OnEnter = animation.Restart, OnExit = animation.Kill });

    /// <summary>Enters a state from its start (also when it is the current one). An unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var state))
        {
            Log.Warning($"Animator on '{Object?.Path}' has no state '{name}'");
            return;
        }
        _current?.OnExit?.Invoke();
        _current = state;
        StateTime = 0;
        IsFinished = false;
        state.OnEnter?.Invoke();
        state.Sample?.Invoke(0);
        if (state.Duration <= 0 && !state.Loop) Finish(state);
    }

    protected internal override void OnStart()
    {
        if (DefaultState is { } name && _current is null) Play(name);
    }

    protected internal override void OnDisable()
    {
        _current?.OnExit?.Invoke();
        _current = null;
    }

    protected internal override void OnUpdate()
    {
        var state = _current;
        if (state is null || IsFinished) return;
        StateTime += DeltaTime * Speed;
        if (state.Loop)
        {
            state.Sample?.Invoke(state.Duration > 0 ? StateTime % state.Duration / state.Duration : 0);
            return;
        }
        if (StateTime + 1e-6f < state.Duration)
        {
            state.Sample?.Invoke(StateTime / state.Duration);
            return;
        }
        state.Sample?.Invoke(1);
        Finish(state);
    }

    private void Finish(AnimatorState state)
    {
        IsFinished = true;
        OnStateFinished.Invoke(state.Name);
    }
}
