namespace Marlivo.App.UI.Widgets;

/// <summary>A short scale pop of its object, replayed from the start by <see cref="Restart"/>.</summary>
public sealed class PunchAnimation : Component
{
    private float _elapsed = float.PositiveInfinity;

    public float Duration = 0.35f;
    /// <summary>Extra scale at the peak (0.25 grows the object by a quarter).</summary>
    public float Amount = 0.25f;

    public bool IsPlaying => _elapsed < Duration;
    public int PlayCount { get; private set; }

    public void Restart()
    {
        _elapsed = 0;
        PlayCount++;
    }

    protected override void OnUpdate()
    {
        if (_elapsed >= Duration) return;
        _elapsed += DeltaTime;
        var t = Math.Clamp(_elapsed / Duration, 0f, 1f);
        var s = 1f + Amount * MathF.Sin(MathF.PI * t);
        Transform.Scale = t >= 1f ? Vector2.One : new Vector2(s, s);
    }

    protected override void OnDisable()
    {
        _elapsed = float.PositiveInfinity;
        Transform.Scale = Vector2.One;
    }
}
