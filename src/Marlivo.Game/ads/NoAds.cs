namespace Marlivo.Game.Ads;

/// <summary>Shows nothing and never has a rewarded video.</summary>
public sealed class NoAds : IAdsService
{
    public void ShowBanner() { }
    public void HideBanner() { }
    public void ShowInterstitial() { }
    public bool ShowRewardedVideo() => false;
    public bool HasRewardVisible => false;
}
