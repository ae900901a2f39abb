namespace Assets.Marlivo.Core.Feedback;

/// <summary>
/// A feedback step that plays a particle system, moved to the played position when asked. Unlike the engine's step,
/// a reset only stops the system: particles already out finish their flight.
/// </summary>
public sealed class FeedbackParticle : ParticleFeedback
{
    public ParticleEmitter? BoundParticleSystem
    {
        get => Emitter;
        set => Emitter = value;
    }

    public override void Reset() => Emitter?.Stop();
}
