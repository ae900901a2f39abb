namespace Marlivo.Core.Ads;

/// <summary>
/// Initialises the ads service, requests and shows the banner, interstitials and rewarded videos, reloads them after
/// use, and turns the outcome of a rewarded video into <see cref="OnHandleRewardBasedVideoRewarded"/> (exactly one
/// outcome per video: true when the reward was earned, false when closed early or failed to load).
/// The ad state is held once for the whole application.
/// </summary>
public sealed class AdMob : BaseScreen
{
    public const string NonPersonalizedKey = "npa";

    private static IAdsClient? client;
    private static IRewardBasedVideoAd? rewardBasedVideo;
    private static IInterstitialAd? interstitial;
    private static IBannerView? bannerView;
    private static string adAppId = "";
    private static string adUnitId = "";
    private static string adRewardedId = "";
    private static string adBannerId = "";
    private static string deviceId = "";
    private static bool adMobBanner;
    private static bool nonpersonalizedAds;
    private static bool isRewardedWatched;
    // The component whose handlers are registered: a later start takes them over, so no outcome is sent twice.
    private static AdMob? registered;

    public GameEvent? OnHandleRewardBasedVideoRewarded;
    public AdsIapSettings? Settings;

    public static bool HasRewardVisible => rewardBasedVideo?.IsLoaded() == true;
    public static IBannerView? Banner => bannerView;

    // Not a screen of its own: no sign-in check.
    protected override void OnCreate() { }

    protected override void OnStart() => Initialize();

    protected override void OnDestroy()
    {
        if (registered == this) Unregister();
    }

    public void Initialize()
    {
        var settings = Settings ?? MarlivoManager.Instance?.adsSettings ?? GameConfigurationLoader.Load<AdsIapSettings>(Runtime) ?? new AdsIapSettings();
        var ads = AdsServices.Current.Client;
        if (ads is null) return;
        adAppId = settings.adMobAndroidAppID;
        adUnitId = settings.adMobAndroidInterstitialID;
        adRewardedId = settings.adMobAndroidRewardedID;
        adBannerId = settings.adMobAndroidBannerID;
        deviceId = settings.deviceId;
        adMobBanner = settings.adMobBanner;
        nonpersonalizedAds = settings.nonpersonalizedAds;
        Log.Warning("INITIALIZING\nAppID " + adAppId + "\nInterstitialID " + adUnitId + "\nRewardedID " + adRewardedId
                    + "\nBannerID " + adBannerId + "\nDeviceId" + deviceId);

        if (registered is not null) Unregister();
        client = ads;
        ads.Initialize(adAppId);
        rewardBasedVideo = ads.RewardBasedVideo;
        interstitial?.Destroy();
        interstitial = ads.CreateInterstitial(adUnitId);

        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        rewardBasedVideo.OnAdLoaded += HandleAdLoad;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdLoaded += HandleAdLoad;

        bannerView?.Destroy();
        bannerView = null;
        if (adMobBanner)
        {
            Log.Warning("Create banner view");
            bannerView = ads.CreateBanner(adBannerId, AdSize.MediumRectangle, AdPosition.Bottom);
            bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            bannerView.OnAdClosed += HandleOnBannerClosed;
            bannerView.OnAdLoaded += HandleAdLoad;
        }
        registered = this;
        isRewardedWatched = false;

        RequestAtStart();
        // The first banner is asked for here, so that showing it on the home screen has something to show.
        if (adMobBanner) RequestBanner();
    }

    private void Unregister()
    {
        var owner = registered!;
        if (rewardBasedVideo is not null)
        {
            rewardBasedVideo.OnAdRewarded -= owner.HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed -= owner.HandleRewardBasedVideoClosed;
            rewardBasedVideo.OnAdFailedToLoad -= owner.HandleOnAdFailedToLoad;
            rewardBasedVideo.OnAdLoaded -= owner.HandleAdLoad;
        }
        if (interstitial is not null)
        {
            interstitial.OnAdFailedToLoad -= owner.HandleOnAdFailedToLoad;
            interstitial.OnAdClosed -= owner.HandleOnAdClosed;
            interstitial.OnAdLoaded -= owner.HandleAdLoad;
        }
        if (bannerView is not null)
        {
            bannerView.OnAdFailedToLoad -= owner.HandleOnAdFailedToLoad;
            bannerView.OnAdClosed -= owner.HandleOnBannerClosed;
            bannerView.OnAdLoaded -= owner.HandleAdLoad;
        }
        registered = null;
    }

    public void RequestAtStart()
    {
        RequestRewardBasedVideo();
        RequestInterstitialVideo();
    }

    private static AdRequest.Builder Request(bool withEmulator)
    {
        var builder = new AdRequest.Builder().AddTestDevice(deviceId);
        if (withEmulator) builder.AddTestDevice(AdRequest.TestDeviceSimulator);
        if (nonpersonalizedAds) builder.AddExtra(NonPersonalizedKey, "1");
        return builder;
    }

    public static void RequestRewardBasedVideo()
    {
        if (rewardBasedVideo is null) return;
        var request = Request(withEmulator: true).Build();
        Log.Info("Rewarded requested");
        if (nonpersonalizedAds) Log.Warning("NONPERSONALIZED REWARDED REQUESTED");
        rewardBasedVideo.LoadAd(request, adRewardedId);
    }

    public static void RequestInterstitialVideo()
    {
        if (interstitial is null) return;
        var request = Request(withEmulator: true).Build();
        Log.Info("Interst requested");
        if (nonpersonalizedAds) Log.Warning("NONPERSONALIZED AD REQUESTED");
        interstitial.LoadAd(request);
    }

    public static void RequestBanner()
    {
        if (bannerView is null) return;
        if (nonpersonalizedAds) Log.Warning("NONPERSONALIZED BANNER REQUESTED");
        bannerView.LoadAd(Request(withEmulator: false).Build());
        Log.Warning("Banner requested");
    }

    public static void ShowBanner()
    {
        if (!adMobBanner || bannerView is null) return;
        TryShowBanner();
    }

    public static void HideBanner()
    {
        if (!adMobBanner) return;
        bannerView?.Hide();
    }

    private static bool TryShowBanner()
    {
        try
        {
            bannerView!.Show();
            return true;
        }
        catch (Exception)
        {
            Log.Warning("Wrong scene for banner");
            return false;
        }
    }

    /// <summary>Shows a loaded interstitial; otherwise asks for one.</summary>
    /// <summary>Shows a loaded interstitial when the pacing lets one interrupt now; else loads one for later.</summary>
    public static void ShowInterstitial()
    {
        if (interstitial is null) return;
        if (!interstitial.IsLoaded()) RequestInterstitialVideo();
        else if (!InterstitialPacing.Allowed()) Log.Info("Interstitial held back: too soon after the last ad or answer");
        else
        {
            InterstitialPacing.InterstitialShown();
            interstitial.Show();
        }
    }

    public void ShowAdd() => ShowAdMobAD();

    public void ShowAdMobAD() => ShowInterstitial();

    /// <summary>Shows a loaded rewarded video and answers true; otherwise asks for one and answers false.</summary>
    public bool ShowAdMobRewardedVideo() => ShowRewardedVideo();

    public static bool ShowRewardedVideo()
    {
        if (rewardBasedVideo is null) return false;
        if (rewardBasedVideo.IsLoaded())
        {
            InterstitialPacing.RewardedOrDeclined();
            rewardBasedVideo.Show();
            return true;
        }
        RequestRewardBasedVideo();
        return false;
    }

    // ---- handlers ----

    public void HandleRewardBasedVideoRewarded(object? sender, Reward reward)
    {
        Log.Warning("Rewarded Watched");
        isRewardedWatched = true;
        RaiseOutcome(true);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Log.Warning("Rewarded Closed");
        InterstitialPacing.RewardedOrDeclined();
        // The reward already sent the outcome.
        if (isRewardedWatched) isRewardedWatched = false;
        else RaiseOutcome(false);
        RequestRewardBasedVideo();
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        if (sender is not null && ReferenceEquals(sender, rewardBasedVideo))
        {
            Log.Error("REWARDED AD FAILED TO LOAD \n" + args.Message);
            RaiseOutcome(false);
        }
        else if (sender is not null && ReferenceEquals(sender, bannerView))
        {
            Log.Error("BANNER AD FAILED TO LOAD \n" + args.Message);
            bannerView!.Hide();
        }
        else Log.Error("INTERSTITIAL AD FAILED TO LOAD \n" + args.Message);
    }

    public void HandleAdLoad(object? sender, EventArgs args)
    {
        if (sender is not null && ReferenceEquals(sender, rewardBasedVideo)) Log.Info("EVENT REWARDED READY");
        else if (sender is not null && ReferenceEquals(sender, bannerView))
        {
            if (TryShowBanner()) Log.Info("EVENT BANNER READY");
        }
        else Log.Info("EVENT INTERSTITIAL READY");
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log.Warning("EVENT INTERSTITIAL CLOSED");
        RequestInterstitialVideo();
    }

    public void HandleOnBannerClosed(object? sender, EventArgs args)
    {
        Log.Warning("Banner watched");
        bannerView?.Hide();
        RequestBanner();
    }

    private void RaiseOutcome(bool rewarded)
    {
        if (OnHandleRewardBasedVideoRewarded is null) return;
        OnHandleRewardBasedVideoRewarded.SentBool = rewarded;
        OnHandleRewardBasedVideoRewarded.Raise();
    }
}
