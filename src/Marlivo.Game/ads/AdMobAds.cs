namespace Marlivo.Core.Ads;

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
