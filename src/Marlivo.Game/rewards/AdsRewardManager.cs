namespace Marlivo.Game.Rewards;

/// <summary>
/// Decides when a rewarded-video offer may be shown. A screen that wants offers opens a checking window; when a
/// rewarded video is ready within <see cref="TimeToShowAds"/> of that, the offer goes out 5 seconds later through
/// <see cref="OnRewardAvailableToCallAds"/>; otherwise the window closes without one.
/// </summary>
public sealed class AdsRewardManager : Component
{
    public const float OfferDelay = 5f;

    /// <summary>The manager of the runtime running on this flow.</summary>
    public static AdsRewardManager? Instance => RunWide.Current<AdsRewardManager>();

    /// <summary>The one of <paramref name="runtime"/>: what game code reads, handed its runtime.</summary>
    public static AdsRewardManager? Of(Runtime? runtime) => RunWide.Of<AdsRewardManager>(runtime);

    public GameEvent<bool>? OnRewardAvailableToCallAds;
    public int secondsMerge = 58;
    public TimeSpan TimeToShowAds = TimeSpan.FromSeconds(10);
    public TimeSpan Timer;
    public bool AvailableToCheckAds;
    public bool EnableReward;
    // Each frame of an open window starts a timer of its own; any of them ending closes the window.
    private readonly Queue<float> _windowTimers = new();
    private float _now;

    protected override void OnCreate() => PersistentSingleton.Register(this);

    protected override void OnDestroy() => PersistentSingleton.Release(this);

    protected override void OnStart()
    {
        var settings = MarlivoManager.Of(Runtime)?.adsSettings ?? GameConfigurationLoader.Load<AdsIapSettings>(Runtime) ?? new AdsIapSettings();
        TimeToShowAds = ParseDelay(settings.delayBetweenAds);
        Log.Debug($"Ads: {TimeToShowAds:c} between ads");
    }

    /// <summary>"hh:mm:ss"; anything else is a configuration error.</summary>
    public static TimeSpan ParseDelay(string text)
        => TimeSpan.TryParseExact(text, @"hh\:mm\:ss", CultureInfo.InvariantCulture, out var span)
            ? span
            : throw new FormatException($"delayBetweenAds '{text}' is not a duration hh:mm:ss");

    public void OnEnableReward()
    {
        AvailableToCheckAds = false;
        EnableReward = true;
        Timer = TimeToShowAds;
    }

    public void OnDisableReward() => EnableReward = false;

    public void OnShowAds() => ShowAds();

    /// <summary>Asks for a rewarded video; true when one is showing now.</summary>
    public bool ShowAds()
    {
        Log.Debug("Ads: showing a rewarded video");
        LastShowStarted = AdsServices.For(Runtime).ShowRewardedVideo();
        return LastShowStarted;
    }

    /// <summary>Whether the last ask found a video to show.</summary>
    public bool LastShowStarted { get; private set; }

    protected override void OnUpdate()
    {
        _now += DeltaTime;
        while (_windowTimers.Count > 0 && _windowTimers.Peek() <= _now + 1e-4f)
        {
            _windowTimers.Dequeue();
            AvailableToCheckAds = true;
        }

        if (AvailableToCheckAds || !EnableReward) return;
        _windowTimers.Enqueue(_now + (float)TimeToShowAds.TotalSeconds);
        if (!AdsServices.For(Runtime).HasRewardVisible) return;
        AvailableToCheckAds = true;
        StartRoutine(RaiseOffer());
    }

    private IEnumerator RaiseOffer()
    {
        yield return Wait.Seconds(OfferDelay);
        OnRewardAvailableToCallAds?.Raise(true);
    }
}
