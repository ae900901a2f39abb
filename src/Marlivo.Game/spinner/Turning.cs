namespace Marlivo.Game.Spinner;

/// <summary>Turns its object at a steady speed (the glow behind a won trophy).</summary>
public sealed class Turning : Component
{
    public float DegreesPerSecond = 20;

    protected override void OnUpdate() => Transform.Rotation = (Transform.Rotation + DegreesPerSecond * DeltaTime) % 360f;
}
