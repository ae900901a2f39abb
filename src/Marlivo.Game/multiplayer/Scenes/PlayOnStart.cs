namespace Marlivo.Game.Multiplayer.Scenes;

/// <summary>Plays an emitter when first shown.</summary>
public sealed class PlayOnStart : Component
{
    public ParticleEmitter? Emitter;

    protected override void OnStart() => Emitter?.Play();
}
