namespace Marlivo.Engine.Facilities;

/// <summary>
/// One step of a <see cref="FeedbackSequence"/>. Steps are played together; an inactive step does nothing.
/// Derive from it for a step of the game's own (call the base methods to keep the common behaviour).
/// </summary>
public abstract class FeedbackStep
{
    public bool Active { get; set; } = true;
    public FeedbackSequence? Owner { get; private set; }

    /// <summary>Once, before the first play (the sequence's creation, or its explicit initialisation).</summary>
    public virtual void Initialize(FeedbackSequence owner) => Owner = owner;

    /// <summary>Plays at a canvas position; attenuation in [0, 1] scales the strength (volume).</summary>
    public virtual void Play(Vector2 position, float attenuation) { }

    public virtual void Stop() { }

    /// <summary>Back to the state before any play.</summary>
    public virtual void Reset() { }
}

/// <summary>Restarts a tween animation, or starts tweens through a factory.</summary>
public sealed class TweenFeedback : FeedbackStep
{
    private TweenHandle _handle;

    public TweenAnimation? Animation { get; set; }
    /// <summary>Makes the tween when played (called each play).</summary>
    public Func<TweenHandle>? Factory { get; set; }

    public override void Play(Vector2 position, float attenuation)
    {
        if (!Active) return;
        Animation?.Restart();
        if (Factory is not null)
        {
            _handle.Kill();
            _handle = Factory();
        }
    }

    public override void Stop()
    {
        if (!Active) return;
        Animation?.Kill();
        _handle.Kill();
    }

    public override void Reset()
    {
        Animation?.Kill();
        _handle.Kill();
    }
}

/// <summary>Plays a clip by name through the runtime's <see cref="IFeedbackOutput"/>, or straight through its audio.</summary>
public sealed class SoundFeedback : FeedbackStep
{
    public string ClipName { get; set; } = "";
    public float Volume { get; set; } = 1f;

    public override void Play(Vector2 position, float attenuation)
    {
        if (!Active || ClipName.Length == 0) return;
        var volume = Math.Clamp(Volume * attenuation, 0f, 1f);
        if (Owner?.Object?.Runtime is not { } rt) return;
        if (rt.Services.Find<IFeedbackOutput>() is { } output)
        {
            output.PlaySound(rt, ClipName, volume);
            return;
        }
        if (rt.Resources.LoadClip(ClipName) is { } clip) rt.Audio.Play(clip, false, volume);
    }
}

/// <summary>Plays a particle emitter, optionally moved to the played position first.</summary>
public class ParticleFeedback : FeedbackStep
{
    public ParticleEmitter? Emitter { get; set; }
    public bool MoveToPosition { get; set; }

    public override void Initialize(FeedbackSequence owner)
    {
        base.Initialize(owner);
        Emitter?.Stop();
    }

    public override void Play(Vector2 position, float attenuation)
    {
        if (!Active || Emitter is null) return;
        if (MoveToPosition) Emitter.WorldPosition = position;
        Emitter.Play();
    }

    public override void Stop()
    {
        if (Active) Emitter?.Stop();
    }

    public override void Reset() => Emitter?.Stop(clear: true);
}

/// <summary>A haptic of one kind, through the runtime's <see cref="IFeedbackOutput"/> or its haptics.</summary>
public sealed class HapticFeedback : FeedbackStep
{
    public HapticKind Kind { get; set; } = HapticKind.LightImpact;

    public override void Play(Vector2 position, float attenuation)
    {
        if (!Active || Owner?.Object?.Runtime is not { } rt) return;
        if (rt.Services.Find<IFeedbackOutput>() is { } output) output.PlayHaptic(rt, Kind);
        else rt.Haptics.Play(Kind);
    }
}

/// <summary>
/// Where the sound and haptic steps of a runtime's feedback sequences play: the game puts its own in the runtime's
/// services to plug in its sound and haptic switches; without one, steps use the runtime's audio and haptics.
/// </summary>
public interface IFeedbackOutput
{
    void PlaySound(Runtime runtime, string clip, float volume);
    void PlayHaptic(Runtime runtime, HapticKind kind);
}

/// <summary>Steps played together: tweens, sounds, particles, haptics. A screen plays its start sequence when it opens.</summary>
public sealed class FeedbackSequence : Component
{
    private bool _initialized;

    public List<FeedbackStep> Steps { get; } = new();
    public bool IsPlaying { get; private set; }

    public FeedbackSequence Add(FeedbackStep step)
    {
        Steps.Add(step);
        if (_initialized) step.Initialize(this);
        return this;
    }

    protected internal override void OnCreate() => Initialize();

    /// <summary>Initialises every step once (done on creation).</summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        foreach (var step in Steps) step.Initialize(this);
    }

    /// <summary>Plays at the object's centre at full strength.</summary>
    public void Play() => Play(Object?.Transform.WorldCenter ?? Vector2.Zero, 1f);

    public void Play(Vector2 position, float attenuation = 1f)
    {
        Initialize();
        IsPlaying = true;
        foreach (var step in Steps)
        {
            try { step.Play(position, attenuation); }
            catch (Exception ex) when (Object?.Runtime is not { RethrowExceptions: true })
            {
                Log.Error($"Feedback step {step.GetType().Name} failed: {ex}");
            }
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        foreach (var step in Steps) step.Stop();
    }

    public void Reset()
    {
        IsPlaying = false;
        foreach (var step in Steps) step.Reset();
    }
}
