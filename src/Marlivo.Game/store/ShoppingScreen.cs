namespace Marlivo.App.UI.Screens;

/// <summary>
/// The store screen: asks for reward offers when it loads and, after a rewarded video was taken, counts
/// <c>delayBetweenAds</c> down before asking again.
/// </summary>
public sealed class ShoppingScreen : BaseScreen
{
    public Button? ButtonAds;
    /// <summary>Shows the wait before the next video (optional).</summary>
    public Label? CountdownText;
    public bool countdownRunning;
    public float accTime;
    public float timeRemaining;
    private float _delay;

    // No sign-in check: the store works for a signed-out player too.
    protected override void OnCreate()
    {
        var settings = MarlivoManager.Of(Runtime)?.adsSettings ?? GameConfigurationLoader.Load<AdsIapSettings>(Runtime) ?? new AdsIapSettings();
        _delay = (float)AdsRewardManager.ParseDelay(settings.delayBetweenAds).TotalSeconds;
        OnRewardEnable?.Raise();
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.Shopping, "Shopping", "");
        timeRemaining = _delay;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (ButtonAds is { Interactable: true })
        {
            accTime = 0;
            timeRemaining = _delay;
            countdownRunning = true;
            ShowCountdown("");
            return;
        }
        // The wait runs whenever the video is unavailable, not only after it was offered once, and asks again
        // after each full wait while no video comes.
        countdownRunning = true;
        accTime += DeltaTime;
        timeRemaining -= DeltaTime;
        if (accTime < 1f) return;
        accTime = 0;
        ShowCountdown(timeRemaining > 0 ? $"Novo vídeo em {MathF.Ceiling(timeRemaining):0} s" : "");
        if (timeRemaining > 0) return;
        timeRemaining = _delay;
        OnRewardEnable?.Raise();
    }

    private void ShowCountdown(string text)
    {
        if (CountdownText is not null) CountdownText.Text = text;
    }
}
