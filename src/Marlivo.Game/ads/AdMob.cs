/*
 * Keeps the game's ad units loaded and reports how a rewarded video ended. The component supplies
 * the event handlers, while units, ids and flags live in an Ads object per runtime, so they
 * outlast the component that set them up. Initialize has to run with a client available first;
 * until then the show and request methods find null units and show or load nothing. It subscribes
 * the handlers before asking for the first ads, and close events then trigger the next request.
 * One component is registered at a time, and a later one takes over from it.
 */
namespace Marlivo.Game.Ads;

/// <summary>
/// Initialises the ads service, requests and shows the banner, interstitials and rewarded videos, reloads them after
/// use, and turns the outcome of a rewarded video into <see cref="OnHandleRewardBasedVideoRewarded"/> (exactly one
/// outcome per video: true when the reward was earned, false when closed early or failed to load).
/// The ad state is held once for the whole run (<see cref="Ads"/>, one per runtime).
/// </summary>
public sealed class AdMob : BaseScreen
{
    public const string NonPersonalizedKey = "npa";

    /// <summary>
    /// Raised only through RaiseOutcome on this instance; null simply means that nobody is told.
    /// </summary>
    public GameEvent<bool>? OnHandleRewardBasedVideoRewarded;
    public AdsIapSettings? Settings;

    /// <summary>The ad state of <paramref name="runtime"/>.</summary>
    public static Ads For(Runtime runtime) => runtime.Services.Get<Ads>();

    /// <summary>
    /// Stays null until State is first read. Initialize returns before that when there is no
    /// client, so OnDestroy then has nothing to undo.
    /// </summary>
    private Ads? _state;
    // Kept once known: the handlers may hear an ad after the object left the scene.
    private Ads State => _state ??= For(Runtime);

    // Not a screen of its own: no sign-in check.
    protected override void OnCreate() { }

    protected override void OnStart() => Initialize();

    protected override void OnDestroy()
    {
        // Reads the field, not the property, so that destroying the object never triggers a
        // service lookup. The registered check matters when a later component has taken over: its
        // handlers must stay attached.
        if (_state is { } state && state.registered == this) Unregister(state);
    }

    /// <summary>The one line a start logs about ads: which units are asked for (empty ids: the configuration has none).</summary>
    public static string StartLine(string app, string interstitial, string rewarded, string? banner)
    {
        // An id of length zero prints as "no id", while a null banner means banners are switched
        // off. For example, ("a", "i", "r", null) gives "Ads: started (app a, interstitial i,
        // rewarded video r, banner off)".
        static string Unit(string id) => id.Length == 0 ? "no id" : id;
        return $"Ads: started (app {Unit(app)}, interstitial {Unit(interstitial)}, rewarded video {Unit(rewarded)}, banner {(banner is null ? "off" : Unit(banner))})";
    }

    public void Initialize()
    {
        // The first source that is not null wins: this component's own settings, the manager's,
        // the loaded configuration, then a default object, so settings is never null below.
        var settings = Settings ?? MarlivoManager.Of(Runtime)?.adsSettings ?? GameConfigurationLoader.Load<AdsIapSettings>(Runtime) ?? new AdsIapSettings();
        var ads = AdsServices.For(Runtime).Client;
        // Without a client the shared state is left as it was, including any component already
        // registered.
        if (ads is null) return;
        var s = State;
        s.adAppId = settings.adMobAndroidAppID;
        s.adUnitId = settings.adMobAndroidInterstitialID;
        s.adRewardedId = settings.adMobAndroidRewardedID;
        s.adBannerId = settings.adMobAndroidBannerID;
        s.deviceId = settings.deviceId;
        s.adMobBanner = settings.adMobBanner;
        s.nonpersonalizedAds = settings.nonpersonalizedAds;
        Log.Info(StartLine(s.adAppId, s.adUnitId, s.adRewardedId, s.adMobBanner ? s.adBannerId : null));

        // Has to come before the units below are replaced, because Unregister detaches from the
        // objects the state holds at that moment. Later, the old interstitial and banner would no
        // longer be reachable through it.
        if (s.registered is not null) Unregister(s);
        s.client = ads;
        ads.Initialize(s.adAppId);
        s.rewardBasedVideo = ads.RewardBasedVideo;
        // The state may still hold an interstitial from an earlier start, so that one is destroyed
        // before its reference is overwritten.
        s.interstitial?.Destroy();
        s.interstitial = ads.CreateInterstitial(s.adUnitId);

        s.rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        s.rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        s.rewardBasedVideo.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        s.rewardBasedVideo.OnAdLoaded += HandleAdLoad;
        s.interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        s.interstitial.OnAdClosed += HandleOnAdClosed;
        s.interstitial.OnAdLoaded += HandleAdLoad;

        s.bannerView?.Destroy();
        // Cleared even when banners are now off, so that RequestBanner and ShowBanner see null and
        // return instead of using a destroyed view.
        s.bannerView = null;
        if (s.adMobBanner)
        {
            Log.Debug("Ads: banner view created");
            s.bannerView = ads.CreateBanner(s.adBannerId, AdSize.MediumRectangle, AdPosition.Bottom);
            s.bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            s.bannerView.OnAdClosed += HandleOnBannerClosed;
            s.bannerView.OnAdLoaded += HandleAdLoad;
        }
        // Recorded once the subscriptions are made, so that a later Unregister knows whose
        // handlers to remove.
        s.registered = this;
        s.isRewardedWatched = false;

        // Requests go out only after the handlers are attached; otherwise a quick load or failure
        // could pass unheard.
        s.RequestAtStart();
        // The first banner is asked for here, so that showing it on the home screen has something to show.
        if (s.adMobBanner) s.RequestBanner();
    }

    /// <summary>
    /// Requires a registered component. Units may be null, as the banner is when switched off, and
    /// those are skipped.
    /// </summary>
    private static void Unregister(Ads s)
    {
        // Delegates match by target and method, so removal must name the registered component's
        // handlers. Those of the component now starting would match nothing and leave the old ones
        // attached.
        var owner = s.registered!;
        if (s.rewardBasedVideo is not null)
        {
            s.rewardBasedVideo.OnAdRewarded -= owner.HandleRewardBasedVideoRewarded;
            s.rewardBasedVideo.OnAdClosed -= owner.HandleRewardBasedVideoClosed;
            s.rewardBasedVideo.OnAdFailedToLoad -= owner.HandleOnAdFailedToLoad;
            s.rewardBasedVideo.OnAdLoaded -= owner.HandleAdLoad;
        }
        if (s.interstitial is not null)
        {
            s.interstitial.OnAdFailedToLoad -= owner.HandleOnAdFailedToLoad;
            s.interstitial.OnAdClosed -= owner.HandleOnAdClosed;
            s.interstitial.OnAdLoaded -= owner.HandleAdLoad;
        }
        if (s.bannerView is not null)
        {
            s.bannerView.OnAdFailedToLoad -= owner.HandleOnAdFailedToLoad;
            s.bannerView.OnAdClosed -= owner.HandleOnBannerClosed;
            s.bannerView.OnAdLoaded -= owner.HandleAdLoad;
        }
        s.registered = null;
    }

    public void ShowAdd() => ShowAdMobAD();

    public void ShowAdMobAD() => State.ShowInterstitial();

    /// <summary>Shows a loaded rewarded video and answers true; otherwise asks for one and answers false.</summary>
    public bool ShowAdMobRewardedVideo() => State.ShowRewardedVideo();

    // ---- handlers ----

    public void HandleRewardBasedVideoRewarded(object? sender, Reward reward)
    {
        var s = State;
        Log.Debug("Ads: rewarded video watched");
        // Set before the outcome is raised, so the close event that follows knows that true was
        // already sent.
        s.isRewardedWatched = true;
        RaiseOutcome(true);
    }

    /// <summary>
    /// Settles the outcome when no reward came. Reward then close sends true once, and the close
    /// only resets the flag for the next video; a close alone sends false. Either way the next
    /// video is requested.
    /// </summary>
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        var s = State;
        Log.Debug("Ads: rewarded video closed");
        s.Pacing.RewardedOrDeclined();
        // The reward already sent the outcome.
        if (s.isRewardedWatched) s.isRewardedWatched = false;
        else RaiseOutcome(false);
        s.RequestRewardBasedVideo();
    }

    /// <summary>
    /// One handler serves all three units and tells them apart by sender; a null or unknown sender
    /// is logged as an interstitial. Nothing is requested again here: for videos and interstitials,
    /// the next attempt to show one finds it not loaded and asks then.
    /// </summary>
    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        var s = State;
        if (sender is not null && ReferenceEquals(sender, s.rewardBasedVideo))
        {
            Log.Error("REWARDED AD FAILED TO LOAD \n" + args.Message);
            // Applies to any failed load, including the request made at start or after a close, so
            // listeners can hear false without a video having been shown.
            RaiseOutcome(false);
        }
        else if (sender is not null && ReferenceEquals(sender, s.bannerView))
        {
            Log.Error("BANNER AD FAILED TO LOAD \n" + args.Message);
            s.bannerView!.Hide();
        }
        else Log.Error("INTERSTITIAL AD FAILED TO LOAD \n" + args.Message);
    }

    public void HandleAdLoad(object? sender, EventArgs args)
    {
        var s = State;
        if (sender is not null && ReferenceEquals(sender, s.rewardBasedVideo)) Log.Debug("Ads: rewarded video ready");
        else if (sender is not null && ReferenceEquals(sender, s.bannerView))
        {
            // A banner is shown as soon as it loads, without waiting for a ShowBanner call.
            if (s.TryShowBanner()) Log.Debug("Ads: banner ready");
        }
        else Log.Debug("Ads: interstitial ready");
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        var s = State;
        Log.Debug("Ads: interstitial closed");
        s.RequestInterstitialVideo();
    }

    public void HandleOnBannerClosed(object? sender, EventArgs args)
    {
        var s = State;
        Log.Debug("Ads: banner closed");
        s.bannerView?.Hide();
        // When this request loads, HandleAdLoad shows the banner again, so closing hides it only
        // until then.
        s.RequestBanner();
    }

    /// <summary>
    /// Uses the event of the component whose handler ran. Listeners on an earlier component hear
    /// nothing more from the units once another has taken over.
    /// </summary>
    private void RaiseOutcome(bool rewarded)
    {
        OnHandleRewardBasedVideoRewarded?.Raise(rewarded);
    }

    /// <summary>The ad units of one run, their settings, and the component whose handlers hear them.</summary>
    public sealed class Ads
    {
        internal Ads(InterstitialPacing pacing) => Pacing = pacing;

        internal IAdsClient? client;
        internal IRewardBasedVideoAd? rewardBasedVideo;
        internal IInterstitialAd? interstitial;
        internal IBannerView? bannerView;
        internal string adAppId = "";
        internal string adUnitId = "";
        internal string adRewardedId = "";
        internal string adBannerId = "";
        internal string deviceId = "";
        internal bool adMobBanner;
        internal bool nonpersonalizedAds;
        /// <summary>
        /// Carries the reward from the rewarded event to the close event; true only between the
        /// two.
        /// </summary>
        internal bool isRewardedWatched;
        // The component whose handlers are registered: a later start takes them over, so no outcome is sent twice.
        internal AdMob? registered;

        internal InterstitialPacing Pacing { get; }

        public bool HasRewardVisible => rewardBasedVideo?.IsLoaded() == true;
        public IBannerView? Banner => bannerView;

        /// <summary>
        /// True means only that Show was called; the outcome arrives later through the handlers.
        /// False means there is no unit, or none was loaded and a request has just gone out, so a
        /// later call may succeed.
        /// </summary>
        public bool ShowRewardedVideo()
        {
            if (rewardBasedVideo is null) return false;
            if (rewardBasedVideo.IsLoaded())
            {
                Pacing.RewardedOrDeclined();
                rewardBasedVideo.Show();
                return true;
            }
            RequestRewardBasedVideo();
            return false;
        }

        public void RequestAtStart()
        {
            RequestRewardBasedVideo();
            RequestInterstitialVideo();
        }

        /// <summary>
        /// Builds what the requests share. The non-personalized extra is added only when the
        /// setting is on; otherwise the key is absent, not zero.
        /// </summary>
        private AdRequest.Builder Request(bool withEmulator)
        {
            var builder = new AdRequest.Builder().AddTestDevice(deviceId);
            if (withEmulator) builder.AddTestDevice(AdRequest.TestDeviceSimulator);
            if (nonpersonalizedAds) builder.AddExtra(NonPersonalizedKey, "1");
            return builder;
        }

        public void RequestRewardBasedVideo()
        {
            if (rewardBasedVideo is null) return;
            var request = Request(withEmulator: true).Build();
            Log.Debug("Ads: rewarded video requested");
            if (nonpersonalizedAds) Log.Debug("Ads: the rewarded video asked for is non-personalized");
            rewardBasedVideo.LoadAd(request, adRewardedId);
        }

        public void RequestInterstitialVideo()
        {
            if (interstitial is null) return;
            var request = Request(withEmulator: true).Build();
            Log.Debug("Ads: interstitial requested");
            if (nonpersonalizedAds) Log.Debug("Ads: the interstitial asked for is non-personalized");
            // Takes no unit id, unlike the rewarded video, because CreateInterstitial was already
            // given it.
            interstitial.LoadAd(request);
        }

        public void RequestBanner()
        {
            if (bannerView is null) return;
            if (nonpersonalizedAds) Log.Debug("Ads: the banner asked for is non-personalized");
            bannerView.LoadAd(Request(withEmulator: false).Build());
            Log.Debug("Ads: banner requested");
        }

        public void ShowBanner()
        {
            if (!adMobBanner || bannerView is null) return;
            TryShowBanner();
        }

        public void HideBanner()
        {
            if (!adMobBanner) return;
            bannerView?.Hide();
        }

        /// <summary>
        /// Turns any exception from Show into a warning and false, so a banner that can't be shown
        /// doesn't interrupt the caller. Both callers here have already made sure that bannerView
        /// is set.
        /// </summary>
        internal bool TryShowBanner()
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

        /// <summary>Shows a loaded interstitial when the pacing lets one interrupt now; else loads one for later.</summary>
        public void ShowInterstitial()
        {
            if (interstitial is null) return;
            if (!interstitial.IsLoaded()) RequestInterstitialVideo();
            else if (!Pacing.Allowed()) Log.Info("Interstitial held back: too soon after the last ad or answer");
            else
            {
                // The pacing is told before Show, so the ad already counts by the time any event
                // from showing it arrives.
                Pacing.InterstitialShown();
                interstitial.Show();
            }
        }
    }
}
