namespace Assets.Marlivo.Core.Feedback;

/// <summary>A feedback step that plays a particle system, moved to the played position when asked.</summary>
public sealed class FeedbackParticle : FeedbackStep
{
    public ParticleEmitter? BoundParticleSystem;
    public bool MoveToPosition;

    public override void Initialize(FeedbackSequence owner)
    {
        base.Initialize(owner);
        BoundParticleSystem?.Stop();
    }

    public override void Play(Vector2 position, float attenuation)
    {
        if (!Active || BoundParticleSystem is null) return;
        if (MoveToPosition) BoundParticleSystem.WorldPosition = position;
        BoundParticleSystem.Play();
    }

    public override void Stop()
    {
        if (Active) BoundParticleSystem?.Stop();
    }

    public override void Reset()
    {
        base.Reset();
        BoundParticleSystem?.Stop();
    }
}
