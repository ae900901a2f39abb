namespace Marlivo.Game.Multiplayer.Scenes;

/// <summary>Turns its object at a steady speed.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 90;

    protected override void OnUpdate() => Transform.Rotation = (Transform.Rotation + DegreesPerSecond * DeltaTime) % 360f;
}
