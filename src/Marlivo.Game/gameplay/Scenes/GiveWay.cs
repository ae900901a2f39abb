namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>Fades a graphic out as another one fades in (the question under the result backdrop).</summary>
public sealed class GiveWay : Component
{
    public Graphic? Leader;
    public Graphic? Follower;
    /// <summary>The leader's alpha at which the follower is gone.</summary>
    public float Full = 1f;

    protected override void OnUpdate()
    {
        if (Leader is null || Follower is null) return;
        Follower.Alpha = Math.Clamp(1f - Leader.Alpha / Full, 0f, 1f);
    }
}
