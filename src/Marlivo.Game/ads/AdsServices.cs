namespace Marlivo.Core.Ads;

/// <summary>The ads the screens ask for. A later ad network implements it; until then nothing is shown.</summary>
public interface IAdsService
{
    void ShowBanner();
    void HideBanner();
    void ShowInterstitial();
    /// <summary>True when a rewarded video was loaded and is now showing.</summary>
    bool ShowRewardedVideo();
    bool HasRewardVisible { get; }
}

/// <summary>Shows nothing and never has a rewarded video.</summary>
public sealed class NoAds : IAdsService
{
    public void ShowBanner() { }
    public void HideBanner() { }
    public void ShowInterstitial() { }
    public bool ShowRewardedVideo() => false;
    public bool HasRewardVisible => false;
}

public static class AdsServices
{
    public static IAdsService Current { get; set; } = new NoAds();
}
