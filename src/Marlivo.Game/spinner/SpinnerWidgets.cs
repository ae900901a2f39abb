namespace Marlivo.App.Spinner;

/// <summary>Places its active children (but those whose layout element ignores layout) in rows of <see cref="Columns"/> cells, from the top, centred across.</summary>
public sealed class ChildGrid : Widget
{
    public int Columns = 2;
    public Vector2 CellSize = new(400, 160);
    public Vector2 Spacing = new(24, 24);
    /// <summary>Space kept free above the first row.</summary>
    public float Top;

    protected override void ArrangeChildren(WidgetContext ctx)
    {
        var width = Transform.Rect.Width;
        var rowWidth = Columns * CellSize.X + (Columns - 1) * Spacing.X;
        var left = (width - rowWidth) / 2;
        var i = 0;
        foreach (var child in Object.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            var position = new Vector2(left + i % Columns * (CellSize.X + Spacing.X), Top + i / Columns * (CellSize.Y + Spacing.Y));
            child.Transform.Place(Vector2.Zero, position, CellSize);
            i++;
        }
    }
}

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
        if (SoundName.Length > 0) SoundManager.Instance?.PlaySound(SoundName, false);
        StartRoutine(RemoveLater());
    }

    private IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(Lifetime);
        Object.Destroy();
    }
}

/// <summary>Turns its object at a steady speed (the glow behind a won trophy).</summary>
public sealed class Turning : Component
{
    public float DegreesPerSecond = 20;

    protected override void OnUpdate() => Transform.Rotation = (Transform.Rotation + DegreesPerSecond * DeltaTime) % 360f;
}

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
