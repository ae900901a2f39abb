namespace Marlivo.Game.UI.Widgets;

/// <summary>The game scenes' own tuning: what the extra-time power-up sets the clock to, and when the last seconds tick.</summary>
public sealed class GameplaySettings
{
    /// <summary>Seconds left after the extra-time power-up (the clock is set to this, not increased by it).</summary>
    public float ExtraTime { get; set; } = 25f;
    /// <summary>From this many seconds left the timer ticks a warning every second.</summary>
    public float TimerNextToFinished { get; set; } = 5f;
}
