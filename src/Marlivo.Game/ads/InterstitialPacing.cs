namespace Marlivo.Game.Ads;

/// <summary>
/// When an interstitial may interrupt: at most one every <see cref="MinGap"/>, and never within <see cref="QuietAfter"/>
/// of a rewarded video or of an offer the player just declined (the player has just given an answer about ads).
/// One per runtime; times are its game clock.
/// </summary>
public sealed class InterstitialPacing
{
    public static readonly TimeSpan DefaultMinGap = TimeSpan.FromMinutes(3);
    public static readonly TimeSpan DefaultQuietAfter = TimeSpan.FromSeconds(60);

    private readonly IFrameClock _clock;
    private double? _lastInterstitial;
    private double? _lastRewardOrDecline;

    public InterstitialPacing(IFrameClock clock) => _clock = clock;

    public static InterstitialPacing For(Runtime runtime) => runtime.Services.Get<InterstitialPacing>();

    public TimeSpan MinGap { get; set; } = DefaultMinGap;
    public TimeSpan QuietAfter { get; set; } = DefaultQuietAfter;

    /// <summary>Whether an interstitial may show now.</summary>
    public bool Allowed()
    {
        var now = _clock.Time;
        if (_lastInterstitial is { } shown && now - shown < MinGap.TotalSeconds) return false;
        if (_lastRewardOrDecline is { } answered && now - answered < QuietAfter.TotalSeconds) return false;
        return true;
    }

    public void InterstitialShown() => _lastInterstitial = _clock.Time;

    /// <summary>A rewarded video was shown or closed, or the player declined an offer of one.</summary>
    public void RewardedOrDeclined() => _lastRewardOrDecline = _clock.Time;
}
