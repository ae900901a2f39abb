namespace Marlivo.Game.Ads;

/// <summary>The ads of the <see cref="AdMob"/> component over an ad network client (the simulated one on a desktop).</summary>
public sealed class AdMobAds : IAdsService
{
    private readonly AdMob.Ads _ads;

    public AdMobAds(Runtime runtime, IAdsClient client)
    {
        _ads = AdMob.For(runtime);
        Client = client;
    }

    public IAdsClient Client { get; }
    public void ShowBanner() => _ads.ShowBanner();
    public void HideBanner() => _ads.HideBanner();
    public void ShowInterstitial() => _ads.ShowInterstitial();
    public bool ShowRewardedVideo() => _ads.ShowRewardedVideo();
    public bool HasRewardVisible => _ads.HasRewardVisible;
}
