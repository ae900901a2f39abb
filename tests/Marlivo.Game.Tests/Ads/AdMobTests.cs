/*
 * Drives ads over a simulated network and checks what a rewarded video reports, when ads reload,
 * what requests carry, and where banners, interstitials and the game's own popup appear. Tests
 * move simulated time with RunSeconds or RunFrames, press buttons by their scene path and read the
 * resulting state back. In the first class the constructor installs the network and starts
 * recording outcomes, and each test then calls Start to add the AdMob component. That order
 * matters: loads begin in Start, and with the fixture's load delay of 1 s, running 1.1 s is enough
 * for an ad to be ready.
 */
using Marlivo.Game.Ads;
using Marlivo.Game.Ads.Client;
using Marlivo.Game.Rewards;

namespace Marlivo.Game.Tests.Ads;

/// <summary>The ads component over the simulated network: one outcome per rewarded video, reloads, requests.</summary>
public sealed class AdMobTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly SimulatedAdNetwork _network;
    /// <summary>
    /// Filled by the recorder as the event is raised: true for a reward earned, false for a video
    /// closed early or a failed load. Tests compare the whole list, so an extra outcome fails them
    /// as surely as a missing one.
    /// </summary>
    private readonly List<bool> _outcomes;

    public AdMobTests()
    {
        _network = AdsFixture.Install(_game);
        _outcomes = AdsFixture.Record(_game, e => e.OnHandleRewardBasedVideoRewarded);
    }

    public void Dispose() => _game.Dispose();

    private AdMob Start(AdsIapSettings? settings = null)
    {
        var obj = new SceneObject("Ads");
        var admob = obj.AddComponent<AdMob>(a =>
        {
            a.Settings = settings ?? new AdsIapSettings { adMobAndroidRewardedID = "rewarded-unit", adMobAndroidInterstitialID = "interstitial-unit" };
            // Points the component at the runtime's event that the recorder listens to, so what it
            // raises ends up in _outcomes.
            a.OnHandleRewardBasedVideoRewarded = GameEvents.Of(_game.Runtime).OnHandleRewardBasedVideoRewarded;
        });
        _game.Runtime.AddRoot(obj);
        // One frame lets the component start and request its first ads, which is why load counts
        // in the tests begin at 1.
        _game.RunFrames(1);
        return admob;
    }

    private AdMob.Ads Ads => AdMob.For(_game.Runtime);
    private AdNetworkDriver Driver => _game.Runtime.FindComponent<AdNetworkDriver>()!;
    private SimulatedRewardBasedVideo Video => (SimulatedRewardBasedVideo)_network.RewardBasedVideo;

    [Fact]
    public void AVideoWatchedToTheEnd_SendsTrueOnce_AndTheCloseSendsNothingMore()
    {
        var admob = Start();
        Assert.False(Ads.HasRewardVisible);
        _game.RunSeconds(1.1);
        Assert.True(Ads.HasRewardVisible);

        Assert.True(admob.ShowAdMobRewardedVideo());
        Assert.True(Driver.OverlayVisible);
        // The fixture's video lasts 5 s and no time has been run since the show, so the countdown
        // still reads in full.
        Assert.Equal("Recompensa em 5 s", _game.Host.ReadText("AdNetwork/AdOverlay/Ad/CountdownPanel/Countdown"));
        // Runs 0.1 s past the video's end. The reward is reported here, with the overlay still
        // open, not when it is closed.
        _game.RunSeconds(5.1);
        Assert.Equal([true], _outcomes);

        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        _game.RunFrames(1);
        Assert.Equal([true], _outcomes);
        Assert.False(Driver.OverlayVisible);
        // A new video is on its way.
        Assert.Equal(AdState.Loading, Video.State);
        Assert.Equal(2, Video.LoadCount);
    }

    [Fact]
    public void AVideoClosedEarly_SendsFalse_AndANewOneIsRequested()
    {
        var admob = Start();
        _game.RunSeconds(1.1);
        admob.ShowAdMobRewardedVideo();
        // Only 2 s of the 5 s video are watched, so the close comes before the reward.
        _game.RunSeconds(2);
        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        Assert.Equal([false], _outcomes);
        _game.RunSeconds(1.1);
        Assert.True(Ads.HasRewardVisible);
    }

    [Fact]
    public void ShowingWithNothingLoaded_AnswersFalse_AndStartsARequest()
    {
        var admob = Start();
        Assert.False(admob.ShowAdMobRewardedVideo());
        // One load came from Start and the second from the refused show.
        Assert.Equal(2, Video.LoadCount);
        Assert.False(Driver.OverlayVisible);
        // The refusal is told through the return value only; nothing is raised on the outcome
        // event, so a caller must look at the result.
        Assert.Empty(_outcomes);
    }

    [Theory]
    [InlineData(true, false, SimulatedAdNetwork.NoFillMessage)]
    [InlineData(false, true, SimulatedAdNetwork.FailureMessage)]
    public void AFailedLoad_IsLoggedAsAnError_AndReachesTheGameAsFalse(bool noFill, bool failure, string message)
    {
        // Set before Start so that the very first load meets these conditions; the delay stays at
        // 1 s, and 1.1 s reaches the failure.
        _network.Settings = new AdNetworkSettings { LoadDelay = 1, Fill = !noFill, Failure = failure };
        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
        {
            Start();
            _game.RunSeconds(1.1);
        }
        // Both the rewarded video and the interstitial fail here, yet one false arrives: the
        // interstitial's failure is logged but is no outcome for the game.
        Assert.Equal([false], _outcomes);
        Assert.Contains("REWARDED AD FAILED TO LOAD \n" + message, errors);
        Assert.Contains("INTERSTITIAL AD FAILED TO LOAD \n" + message, errors);
        Assert.False(Ads.HasRewardVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryRequest_CarriesTheTestDevice_AndNpaOnlyWhenNonPersonalised(bool nonPersonalised)
    {
        var settings = new AdsIapSettings { adMobBanner = true, nonpersonalizedAds = nonPersonalised, deviceId = "device-7" };
        Start(settings);
        var requests = new[] { Video.LastRequest!, ((SimulatedBanner)Ads.Banner!).LastRequest! };
        foreach (var request in requests)
        {
            Assert.Contains("device-7", request.TestDevices);
            // When personalised ads are allowed, an absent key and a value other than "1" both
            // pass; otherwise the value has to be exactly "1".
            Assert.Equal(nonPersonalised, request.Extras.TryGetValue(AdMob.NonPersonalizedKey, out var npa) && npa == "1");
        }
        Ads.ShowInterstitial();
        Assert.Contains(AdRequest.TestDeviceSimulator, Video.LastRequest!.TestDevices);
    }

    [Fact]
    public void TheBanner_ShowsWhenLoaded_AndComesBackAfterItIsClosed()
    {
        Start(new AdsIapSettings { adMobBanner = true });
        var banner = (SimulatedBanner)Ads.Banner!;
        Assert.Equal(AdSize.MediumRectangle, banner.Size);
        _game.RunSeconds(1.1);
        Assert.True(banner.IsShowing);
        Assert.NotNull(_game.Find("AdNetwork/AdBanner/Strip"));

        _game.Press("AdNetwork/AdBanner/Strip/CloseButton");
        Assert.False(banner.IsShowing);
        // The check just after the close finds the banner hidden; another 1.1 s, a little over the
        // load delay, brings it back without a call from the test.
        _game.RunSeconds(1.1);
        Assert.True(banner.IsShowing);
    }

    [Fact]
    public void AnInterstitial_ShowsWhenLoaded_IsReplacedWhenClosed_AndTheNextWaitsForTheGap()
    {
        // With a 10 s gap, the second request comes about 1.1 s after the first ad and is refused
        // although a new ad has had time to load. Running 9 s more makes about 10.1 s, so the
        // third is shown.
        InterstitialPacing.For(_game.Runtime).MinGap = TimeSpan.FromSeconds(10);
        Start();
        _game.RunSeconds(1.1);
        Ads.ShowInterstitial();
        Assert.Equal("O anúncio termina em 2 s", _game.Host.ReadText("AdNetwork/AdOverlay/Ad/CountdownPanel/Countdown"));
        // Drawn once before the player can reach its close button.
        _game.RunFrames(1);
        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        // Closing an interstitial must not be reported as the result of a rewarded video.
        Assert.Empty(_outcomes);
        _game.RunSeconds(1.1);
        Ads.ShowInterstitial();
        Assert.False(Driver.OverlayVisible);
        _game.RunSeconds(9);
        Ads.ShowInterstitial();
        Assert.True(Driver.OverlayVisible);
    }
}

/// <summary>Where interstitials may come: never on opening a menu.</summary>
public sealed class InterstitialPlacementTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void OpeningTemas_ShowsNoInterstitial_ThoughOneIsLoadedAndThePacingAllowsIt()
    {
        AdsFixture.Install(_game);
        _game.BootToHome();
        _game.RunSeconds(2);
        // Looked up afresh on each call, and it may find no driver; the loop below counts that as
        // no overlay.
        var driver = () => _game.Runtime.FindComponent<AdNetworkDriver>();
        for (var visit = 0; visit < 3; visit++)
        {
            _game.Press("Canvas/Home/Modes/ThemesButton");
            _game.RunUntilScene(SceneNames.Themes);
            _game.RunSeconds(3);
            Assert.False(driver()?.OverlayVisible ?? false, $"an interstitial over Temas on visit {visit + 1}");
            _game.Press("Canvas/Themes/Header/BackButton");
            _game.RunUntilScene(SceneNames.Home);
            _game.RunSeconds(1);
        }
        // One was there to show all along.
        AdsServices.For(_game.Runtime).ShowInterstitial();
        Assert.True(driver()!.OverlayVisible);
    }
}

/// <summary>The game's own interstitial.</summary>
public sealed class InterstitialPopupTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Canvas/InterstitialPopup/ButtonRedirect")]
    [InlineData("Canvas/InterstitialPopup/Logo")]
    public void EitherButton_OpensTheDrawnEntrysAddress(string button)
    {
        _game.BootToHome();
        var home = _game.Component<Marlivo.App.UI.Screens.HomeScreen>("Canvas/Home");
        home.OpenPopup<InterstitialPopup>(InterstitialPopup.TemplateName);
        // Gives the popup time to open and choose its entry, since Current and Logo are read next.
        _game.RunFrames(2);
        var popup = _game.Component<InterstitialPopup>("Canvas/InterstitialPopup");
        Assert.NotEmpty(popup.InternalAds);
        Assert.Equal(_game.Runtime.Resources.Picture(popup.Current!.ImageName), popup.Logo!.Sprite);

        _game.RunUntilSettled();
        _game.Press(button);
        // Exactly one address may be opened. It is passed through Uri first so that both sides are
        // in normalised form.
        Assert.Equal([new Uri(popup.Current.Url).AbsoluteUri], _game.Host.Platform.Opened);
    }
}
