namespace Marlivo.Core.Ads;

/// <summary>
/// When an interstitial may interrupt: at most one every <see cref="MinGap"/>, and never within <see cref="QuietAfter"/>
/// of a rewarded video or of an offer the player just declined (the player has just given an answer about ads).
/// Times are the run's game clock.
/// </summary>
public static class InterstitialPacing
{
    public static readonly TimeSpan DefaultMinGap = TimeSpan.FromMinutes(3);
    public static readonly TimeSpan DefaultQuietAfter = TimeSpan.FromSeconds(60);

    public static TimeSpan MinGap { get; set; } = DefaultMinGap;
    public static TimeSpan QuietAfter { get; set; } = DefaultQuietAfter;

    private static Runtime? _runtime;
    private static double? _lastInterstitial;
    private static double? _lastRewardOrDecline;

    /// <summary>Forgets the run (a new engine in tests) and the limits set by tests.</summary>
    public static void Reset()
    {
        _runtime = null;
        _lastInterstitial = _lastRewardOrDecline = null;
        MinGap = DefaultMinGap;
        QuietAfter = DefaultQuietAfter;
    }

    private static double? Now()
    {
        var runtime = Runtime.Current;
        if (runtime is null) return null;
        if (!ReferenceEquals(runtime, _runtime))
        {
            _runtime = runtime;
            _lastInterstitial = _lastRewardOrDecline = null;
        }
        return runtime.Clock.Time;
    }

    /// <summary>Whether an interstitial may show now.</summary>
    public static bool Allowed()
    {
        if (Now() is not { } now) return true;
        if (_lastInterstitial is { } shown && now - shown < MinGap.TotalSeconds) return false;
        if (_lastRewardOrDecline is { } answered && now - answered < QuietAfter.TotalSeconds) return false;
        return true;
    }

    public static void InterstitialShown() => _lastInterstitial = Now();

    /// <summary>A rewarded video was shown or closed, or the player declined an offer of one.</summary>
    public static void RewardedOrDeclined() => _lastRewardOrDecline = Now();
}
