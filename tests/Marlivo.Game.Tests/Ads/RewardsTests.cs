using Marlivo.App.UI.Popups;
using Marlivo.Core.Ads;
using Marlivo.Core.Entities.Enum;
using Marlivo.Core.Events;
using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Engine.Facilities;
using Marlivo.Engine.Widgets;
using Marlivo.Game.Tests.Support;
using Marlivo.Module;

namespace Marlivo.Game.Tests.Ads;

/// <summary>When offers go out, the gift's timing, and what the lucky wheel pays.</summary>
[Collection("Runtime")]
public sealed class RewardsTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private SimulatedAdNetwork? _network;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(3f, 8.0)]
    [InlineData(12f, null)]
    public void AnOffer_GoesOutFiveSecondsAfterAVideoIsReady_OnlyWithinTheWindow(float readyAfter, double? offerAt)
    {
        _network = AdsFixture.Install(_game, loadDelay: readyAfter);
        var offers = AdsFixture.Record(_game, AdsSetup.RewardAvailable);
        var times = new List<double>();
        var clock = _game.Runtime.AddRoot(new SceneObject("Clock"));
        clock.AddComponent<GameEventListener>().On(GameEvent.Get(AdsSetup.RewardAvailable), () => times.Add(_game.Runtime.Clock.Time));
        _game.Runtime.DontDestroyOnLoad(clock);
        _game.BootToHome();
        var start = _game.Runtime.Clock.Time;
        _game.RunSeconds(20);

        if (offerAt is { } at)
        {
            Assert.Equal([true], offers);
            Assert.InRange(times[0] - start, at - 0.1, at + 0.1);
        }
        else Assert.Empty(offers);

        // A new window (the screen enabling rewards again) offers the video that is ready now.
        GameEvent.Get(Marlivo.App.FrameEvents.RewardEnable).Raise();
        _game.RunSeconds(5.1);
        Assert.Equal(offerAt is null ? 1 : 2, offers.Count);
    }

    [Fact]
    public void TheGift_IsDueAtFirstStart_AndTakingItMakesTheNextOneDue480MinutesLater()
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f);
        _game.BootToHome();
        var gift = _game.Component<GifitModule>("Canvas/Home/Gift");
        Assert.True(gift.GiftAvalible);
        Assert.False(_game.Get("Canvas/Home/Gift/Timer").ActiveSelf);
        var button = _game.Component<Button>("Canvas/Home/Gift/GiftButton");
        Assert.False(button.Interactable);

        _game.RunSeconds(6);
        Assert.True(button.Interactable);
        var before = DateTime.Now;
        _game.Press("Canvas/Home/Gift/GiftButton");
        Assert.InRange((gift.NextGiftTime - before).TotalMinutes, 479.9, 480.1);
        Assert.False(gift.GiftAvalible);
        Assert.False(button.Interactable);
        Assert.True(_game.Get("Canvas/Home/Gift/Timer").ActiveSelf);
        Assert.Matches(@"^0[78]:\d\d:\d\d$", _game.Host.ReadText("Canvas/Home/Gift/Timer/Countdown"));
        Assert.Contains("\"Gift\"", File.ReadAllText(_game.AnalyticsPath));
    }

    [Fact]
    public void AGiftFallingDueWhileThePanelIsOpen_PlaysItsEffectFourSecondsLater_Once()
    {
        _network = AdsFixture.Install(_game);
        ApplicationCookieService.Set(ApplicationCookieType.Gift, DateTime.Now.AddMinutes(5).ToFileTime().ToString());
        _game.BootToHome();
        var gift = _game.Component<GifitModule>("Canvas/Home/Gift");
        var now = DateTime.Now;
        gift.Now = () => now;
        _game.RunSeconds(1);
        Assert.Null(_game.Find("Canvas/RewardBurst"));

        now = now.AddMinutes(6);
        _game.RunSeconds(3.9);
        Assert.Null(_game.Find("Canvas/RewardBurst"));
        _game.RunSeconds(0.2);
        Assert.NotNull(_game.Find("Canvas/RewardBurst"));
        _game.RunSeconds(6);
        Assert.Null(_game.Find("Canvas/RewardBurst"));
    }

    private SpinnerLuckyWhell OpenWheel()
    {
        _game.BootToHome();
        var home = _game.Component<Marlivo.App.UI.Screens.HomeScreen>("Canvas/Home");
        home.OpenPopup<LuckyWheelPopup>(RewardPopupTemplates.LuckyWheel);
        _game.RunFrames(2);
        return _game.Component<SpinnerLuckyWhell>("Canvas/LuckyWheelPopup");
    }

    [Theory]
    [InlineData(-150, 50, 0)]
    [InlineData(-180, 50, 0)]
    [InlineData(0, 100, 0)]
    [InlineData(-330, 100, 0)]
    [InlineData(-30, 0, 1)]
    public void TheWheel_PaysTheRewardOfItsRestingAngle(int resting, int coins, int bombs)
    {
        var wheel = OpenWheel();
        ApplicationCookieService.Set(ApplicationCookieType.SoundEffects, "True");
        var user = new UserService().GetUserInfo()!;
        var (money, stock) = (user.Money, user.BombAmout);
        var entry = Array.Find(SpinnerLuckyWhell.Rewards, r => r.Angle == resting);
        wheel.Reward(entry.Reward, entry.Amount);

        user = new UserService().GetUserInfo()!;
        Assert.Equal(money + coins, user.Money);
        Assert.Equal(stock + bombs, user.BombAmout);
        Assert.Contains("Purchase", _game.Host.Audio.PlayedClips);
    }

    [Fact]
    public void ASpin_RestsOnASector_AndPaysWhatTheTableSaysForIt()
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f, videoSeconds: 1f);
        var wheel = OpenWheel();
        _game.RunSeconds(1);
        var money = new UserService().GetUserInfo()!.Money;
        _game.Press("Canvas/LuckyWheelPopup/TurnButton");
        Assert.True(wheel.WaitingForVideo);
        _game.RunSeconds(1.1);
        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        Assert.True(wheel.IsStarted);

        _game.RunSeconds(SpinnerLuckyWhell.SpinTime + 0.1);
        Assert.False(wheel.IsStarted);
        var resting = (int)(wheel.FinalAngle % 360f);
        Assert.Equal(resting, (int)_game.Get("Canvas/LuckyWheelPopup/WheelHolder/Circle").Transform.Rotation);
        var entry = Array.Find(SpinnerLuckyWhell.Rewards, r => r.Angle == resting);
        var (kind, amount) = wheel.LastReward!.Value;
        if (entry.Reward != SpinnerLuckyWhell.RewardType.Random) Assert.Equal((entry.Reward, entry.Amount), (kind, amount));
        if (kind == SpinnerLuckyWhell.RewardType.Money) Assert.Equal(money + amount, new UserService().GetUserInfo()!.Money);
    }

    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, false)]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 0.01f }, true)]
    public void TheLuckyWheel_LikeTheCategoryWheel_EndsOnlyOnAFramePastFourSeconds(float[] steps, bool ends)
    {
        var wheel = OpenWheel();
        wheel.TurnWheel();
        var step = _game.Host.Clock.Step;
        foreach (var s in steps)
        {
            _game.Host.Clock.Step = s;
            _game.RunFrames(1);
        }
        _game.Host.Clock.Step = step;
        Assert.Equal(!ends, wheel.IsStarted);
    }

    [Fact]
    public void AVideoClosedBeforeItsReward_DoesNotSpin_AndClosesTheWheel()
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f);
        var wheel = OpenWheel();
        _game.RunSeconds(1);
        _game.Press("Canvas/LuckyWheelPopup/TurnButton");
        _game.RunSeconds(1);
        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        Assert.False(wheel.IsStarted);
        _game.RunSeconds(1);
        Assert.Null(_game.Find("Canvas/LuckyWheelPopup"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_DuringTheVideo_IsTheOverlaysOwn_AndNeverReachesTheWheel(bool closeAvailable)
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f, videoSeconds: 2f);
        var wheel = OpenWheel();
        _game.RunSeconds(1);
        _game.Press("Canvas/LuckyWheelPopup/TurnButton");
        _game.RunSeconds(1);
        _game.Component<Button>("AdNetwork/AdOverlay/Ad/CloseButton").Interactable = closeAvailable;

        _game.Host.PressKey(Key.Escape);
        _game.RunFrames(1);

        Assert.Equal(!closeAvailable, _game.Component<AdNetworkDriver>("AdNetwork").OverlayVisible);
        if (closeAvailable) return;
        // The wheel under the overlay is still open and gets its spin when the video ends.
        _game.RunSeconds(1.5);
        Assert.NotNull(_game.Find("Canvas/LuckyWheelPopup"));
        Assert.True(wheel.IsStarted);
    }

    [Fact]
    public void ALateLoadFailure_IsNotTakenAsTheAnswerOfAWheelThatAskedNothing()
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f, failure: true);
        var wheel = OpenWheel();
        _game.RunSeconds(1);
        Assert.NotNull(_game.Find("Canvas/LuckyWheelPopup"));
        Assert.False(wheel.WaitingForVideo);
    }
}
