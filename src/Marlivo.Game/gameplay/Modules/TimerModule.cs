using Marlivo.Game.Gameplay.Session;

namespace Marlivo.Module;

/// <summary>
/// Shows and runs the game's <see cref="QuestionClock"/>: the count and the ring, the warning and the end as events.
/// </summary>
public sealed class TimerModule : Component
{
    public Label? CountdownText;
    public Picture? CountdownBgImage;
    public Picture? CountdownImage;
    public GameEvent? OnTimerOver;
    public float TimerNextToFinished;
    public GameEvent? OnTimerNextToFinished;
    /// <summary>The question's time is the mode's limit times this (2 in the relaxed mode).</summary>
    public float TimeFactor = 1f;
    /// <summary>No clock at all (practice): the timer never starts and never runs out.</summary>
    public bool Off;
    /// <summary>While true the clock stands still and keeps the time left (a popup is open over the game).</summary>
    public Func<bool>? Paused;

    /// <summary>The clock this shows; the game's session holds the same one.</summary>
    public QuestionClock Clock = new();
    private GameConfiguration? gameConfig;

    public bool IsRunning => Clock.Running;
    public float TimeRemaining => Clock.Remaining;

    protected override void OnStart()
    {
        gameConfig = GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration");
        StartDefaultTimerConfig();
    }

    public void StartDefaultTimerConfig()
    {
        gameConfig ??= GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration");
        if (Off) return;
        Clock.WarningAt = TimerNextToFinished;
        Clock.Start(TimeLimit);
        if (CountdownText is not null) CountdownText.Text = Clock.Remaining.ToString(CultureInfo.InvariantCulture);
        if (CountdownImage is not null) CountdownImage.FillAmount = 1f;
    }

    /// <summary>The new time shows at once, number and ring together, not at the next whole-second tick.</summary>
    public void OnPlusTimer(float plus)
    {
        Clock.SetRemaining(plus);
        if (CountdownText is not null)
            CountdownText.Text = Clock.ShownSeconds.ToString(CultureInfo.InvariantCulture);
        if (CountdownImage is not null && TimeLimit > 0) CountdownImage.FillAmount = Clock.Remaining / TimeLimit;
    }

    public void Stop() => Clock.Stop();

    private float TimeLimit => gameConfig!.RirovModuleSettings.TimeLimit * TimeFactor;

    protected override void OnUpdate()
    {
        if (!Clock.Running || Paused?.Invoke() == true) return;
        var tick = Clock.Advance(DeltaTime);
        if (CountdownImage is not null && TimeLimit > 0) CountdownImage.FillAmount = Clock.Remaining / TimeLimit;
        if (!tick.HasFlag(ClockTick.Second)) return;
        if (CountdownText is not null)
            CountdownText.Text = Clock.ShownSeconds.ToString(CultureInfo.InvariantCulture);
        if (tick.HasFlag(ClockTick.Warning)) OnTimerNextToFinished?.Raise();
        if (tick.HasFlag(ClockTick.Expired)) OnTimerOver?.Raise();
    }
}
