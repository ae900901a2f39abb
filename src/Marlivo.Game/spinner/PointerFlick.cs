namespace Marlivo.Game.Spinner;

/// <summary>
/// The pointer flicks as the wheel's sector borders pass under it, so the spin reads as slowing down to a stop.
/// </summary>
public sealed class PointerFlick : Component
{
    public SceneObject? Wheel;
    public SpinnerWheelManager? Manager;
    /// <summary>Deflection in degrees when a border has just passed.</summary>
    public float MaxAngle = 22;

    protected override void OnUpdate()
    {
        if (Wheel is null || Manager is not { IsStarted: true }) return;
        // Borders sit 15° either side of each sector's centre; the wheel turns the negative way.
        var phase = ((-Wheel.Transform.Rotation - 15f) % 30f + 30f) % 30f / 30f;
        Transform.Rotation = phase < 0.4f ? MaxAngle * (1 - phase / 0.4f) : 0;
    }
}
