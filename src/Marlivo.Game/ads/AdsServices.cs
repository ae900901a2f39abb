namespace Marlivo.Game.Ads;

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

/// <summary>The runtime's ads: the simulated network unless a test or tool put its own in the runtime's services.</summary>
public static class AdsServices
{
    public static IAdsService For(Runtime runtime) => runtime.Services.Get<IAdsService>();

    /// <summary>The desktop ads: the simulated network.</summary>
    public static IAdsService Desktop(Runtime runtime) => new AdMobAds(runtime, new SimulatedAdNetwork(runtime));
}
