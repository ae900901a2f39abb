namespace Marlivo.Game.Spinner;

/// <summary>A trophy effect instance: plays its particles, its animation and its sound once, then removes itself.</summary>
public sealed class TrophyEffect : Component
{
    public ParticleEmitter? Particles;
    public TweenAnimation? Animation;
    public string SoundName = "";
    public float Lifetime = 1.6f;

    protected override void OnStart()
    {
        Particles?.Play();
        Animation?.Restart();
        if (SoundName.Length > 0) SoundManager.Of(Runtime)?.PlaySound(SoundName, false);
        StartRoutine(RemoveLater());
    }

    private IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(Lifetime);
        Object.Destroy();
    }
}
