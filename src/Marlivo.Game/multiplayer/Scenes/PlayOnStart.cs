using Marlivo.App.Multiplayer;
using Marlivo.App.Spinner;
using Marlivo.Core.Multplayer;
using Marlivo.Game.UI.Scenes;

namespace Marlivo.Game.UI.Multiplayer;

/// <summary>Plays an emitter when first shown.</summary>
public sealed class PlayOnStart : Component
{
    public ParticleEmitter? Emitter;

    protected override void OnStart() => Emitter?.Play();
}
