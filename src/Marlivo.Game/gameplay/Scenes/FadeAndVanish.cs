namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>Grows its picture a little while fading it out, then removes its object.</summary>
public sealed class FadeAndVanish : Component
{
    public float Duration = 0.8f;
    private float _t;

    protected override void OnUpdate()
    {
        _t += DeltaTime;
        var k = Math.Clamp(_t / Duration, 0f, 1f);
        if (GetComponent<Picture>() is { } picture) picture.Alpha = 1f - k;
        Transform.Scale = new Vector2(1f + 0.6f * k);
        if (k >= 1f) Object.Destroy();
    }
}
