namespace Marlivo.Module;

/// <summary>
/// Counts down the time of the current question. The text, the warning and the end are checked only on whole-second
/// ticks, so the end comes on the first tick at which no time is left.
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

    private bool countdownRunning;
    private float accTime;
    private float timeRemaining;
    private GameConfiguration? gameConfig;

    public bool IsRunning => countdownRunning;
    public float TimeRemaining => timeRemaining;

    protected override void OnStart()
    {
        gameConfig = GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration");
        StartDefaultTimerConfig();
    }

    public void StartDefaultTimerConfig()
    {
        gameConfig ??= GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration");
        if (Off) return;
        countdownRunning = true;
        timeRemaining = TimeLimit;
        if (CountdownText is not null) CountdownText.Text = timeRemaining.ToString(CultureInfo.InvariantCulture);
        if (CountdownImage is not null) CountdownImage.FillAmount = 1f;
    }

    /// <summary>The new time shows at once, number and ring together, not at the next whole-second tick.</summary>
    public void OnPlusTimer(float plus)
    {
        timeRemaining = plus;
        if (CountdownText is not null)
            CountdownText.Text = ((int)MathF.Ceiling(timeRemaining)).ToString(CultureInfo.InvariantCulture);
        if (CountdownImage is not null && TimeLimit > 0) CountdownImage.FillAmount = timeRemaining / TimeLimit;
    }

    public void Stop() => countdownRunning = false;

    private float TimeLimit => gameConfig!.RirovModuleSettings.TimeLimit * TimeFactor;

    protected override void OnUpdate()
    {
        if (!countdownRunning || Paused?.Invoke() == true) return;
        accTime += DeltaTime;
        timeRemaining -= DeltaTime;
        if (CountdownImage is not null && TimeLimit > 0) CountdownImage.FillAmount = timeRemaining / TimeLimit;
        if (accTime < 1f) return;
        accTime = 0;
        if (CountdownText is not null)
            CountdownText.Text = ((int)MathF.Ceiling(timeRemaining)).ToString(CultureInfo.InvariantCulture);
        if (TimerNextToFinished >= timeRemaining) OnTimerNextToFinished?.Raise();
        if (timeRemaining <= 0)
        {
            countdownRunning = false;
            OnTimerOver?.Raise();
        }
    }
}
