namespace Marlivo.Core.Ads;

/// <summary>The ads the screens ask for, and the ad network client behind them.</summary>
public interface IAdsService
{
    void ShowBanner();
    void HideBanner();
    void ShowInterstitial();
    /// <summary>True when a rewarded video was loaded and is now showing; otherwise one is requested.</summary>
    bool ShowRewardedVideo();
    bool HasRewardVisible { get; }
    /// <summary>The network the ads component initialises and loads from; none when ads are off.</summary>
    IAdsClient? Client => null;
    /// <summary>A full-screen ad covers the game: its clocks stand still.</summary>
    bool FullScreenAdShowing => Client?.FullScreenAdShowing == true;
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

/// <summary>The ads of the <see cref="AdMob"/> component over an ad network client (the simulated one on a desktop).</summary>
public sealed class AdMobAds : IAdsService
{
    public AdMobAds(IAdsClient client) => Client = client;

    public IAdsClient Client { get; }
    public void ShowBanner() => AdMob.ShowBanner();
    public void HideBanner() => AdMob.HideBanner();
    public void ShowInterstitial() => AdMob.ShowInterstitial();
    public bool ShowRewardedVideo() => AdMob.ShowRewardedVideo();
    public bool HasRewardVisible => AdMob.HasRewardVisible;
}

public static class AdsServices
{
    public static IAdsService Current { get; set; } = new AdMobAds(new SimulatedAdNetwork());
}
