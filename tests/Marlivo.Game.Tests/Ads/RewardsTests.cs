/*
 * Checks when a rewarded offer goes out, when the gift is due and used up, and how the lucky wheel
 * spins and pays. Tests that need a video install the simulated network first and then boot to
 * Home, either themselves or through OpenWheel, which opens the popup without going through the
 * gift. From there a press on the turn button shows the video, closing it after the reward starts
 * the spin, and the resting angle selects the prize from SpinnerLuckyWhell.Rewards. Prize rules
 * are also tested by calling Reward directly, which leaves out both video and spin.
 */
using Marlivo.App.UI.Popups;
using Marlivo.Game.Ads;
using Marlivo.Game.Ads.Client;
using Marlivo.Game.Rewards;
using Marlivo.Engine.Facilities;

namespace Marlivo.Game.Tests.Ads;

/// <summary>When offers go out, the gift's timing, and what the lucky wheel pays.</summary>
public sealed class RewardsTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private SimulatedAdNetwork? _network;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// offerAt is counted from Home coming on screen, and null means no offer. A video ready after
    /// 3 s is offered at 3 + 5 = 8 s; one ready after 12 s comes too late for the window.
    /// </summary>
    [Theory]
    [InlineData(3f, 8.0)]
    [InlineData(12f, null)]
    public void AnOffer_GoesOutFiveSecondsAfterAVideoIsReady_OnlyWithinTheWindow(float readyAfter, double? offerAt)
    {
        _network = AdsFixture.Install(_game, loadDelay: readyAfter);
        var offers = AdsFixture.Record(_game, e => e.OnRewardAvailableToCallAds);
        var times = new List<double>();
        var clock = _game.Runtime.AddRoot(new SceneObject("Clock"));
        clock.AddComponent<GameEventListener>().On(GameEvents.Of(_game.Runtime).OnRewardAvailableToCallAds, () => times.Add(_game.Runtime.Clock.Time));
        // Booting to Home loads scenes, and the listener has to outlive them to note the time of
        // the offer.
        _game.Runtime.DontDestroyOnLoad(clock);
        _game.BootToHome();
        // From the moment Home came on screen.
        var start = _game.Runtime.UiChangedAt;
        // An unrestricted offer for the late video would come at 12 + 5 = 17 s, so 20 s shows that
        // it is withheld and not merely pending.
        _game.RunSeconds(20);

        if (offerAt is { } at)
        {
            Assert.Equal([true], offers);
            Assert.InRange(times[0] - start, at - 0.1, at + 0.1);
        }
        else Assert.Empty(offers);

        // A new window (the screen enabling rewards again) offers the video that is ready now.
        GameEvents.Of(_game.Runtime).OnRewardEnable.Raise();
        _game.RunSeconds(5.1);
        // Each case gains one offer in the new window: 0 + 1 for the late video, 1 + 1 for the
        // early one.
        Assert.Equal(offerAt is null ? 1 : 2, offers.Count);
    }

    [Theory]
    [InlineData("close the wheel", false)]
    [InlineData("close the video early", false)]
    [InlineData("watch the video", true)]
    public void TheGift_IsDueAtFirstStart_AndIsUsedUpOnlyWhenItsSpinHasPaid(string how, bool used)
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f, videoSeconds: 1f);
        _game.BootToHome();
        var gift = _game.Component<GifitModule>("Canvas/Home/Gift");
        Assert.True(gift.GiftAvalible);
        Assert.False(_game.Get("Canvas/Home/Gift/Timer").ActiveSelf);
        var button = _game.Component<Button>("Canvas/Home/Gift/GiftButton");
        // The gift is due at once, but its button opens for presses only some seconds after Home
        // appears.
        Assert.False(button.Interactable);

        _game.RunSeconds(6);
        Assert.True(button.Interactable);
        _game.Press("Canvas/Home/Gift/GiftButton");
        _game.RunSeconds(0.6);
        // Opening the wheel takes nothing yet.
        Assert.True(gift.GiftAvalible);
        // Reference for the next gift's time, read before any of the three ways of leaving the
        // wheel.
        var before = _game.Time.LocalNow();
        switch (how)
        {
            case "close the wheel":
                _game.Press("Canvas/LuckyWheelPopup/CloseButton");
                break;
            case "close the video early":
                _game.Press("Canvas/LuckyWheelPopup/TurnButton");
                // Closes 0.3 s into a 1 s video, before the reward is earned.
                _game.RunSeconds(0.3);
                _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
                break;
            default:
                _game.Press("Canvas/LuckyWheelPopup/TurnButton");
                _game.RunSeconds(1.1);
                _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
                // Counted from the close, because that is when the wheel begins to turn.
                _game.RunSeconds(SpinnerLuckyWhell.SpinTime + 0.2);
                _game.RunUntilSettled();
                _game.Press("Canvas/LuckyWheelPopup/Prize/Card/OkButton");
                break;
        }
        _game.RunSeconds(1);
        Assert.Null(_game.Find("Canvas/LuckyWheelPopup"));
        // Only a paid spin uses the gift up; after the other two ways it is still due and its
        // timer stays hidden.
        Assert.Equal(!used, gift.GiftAvalible);
        Assert.Equal(used, _game.Get("Canvas/Home/Gift/Timer").ActiveSelf);
        if (!used) return;
        // The next gift is 480 minutes, or 8 hours, away. The 0.1 minute either side is 6 s, room
        // for the video and spin that run after the reference time.
        Assert.InRange((gift.NextGiftTime - before).TotalMinutes, 479.9, 480.1);
        Assert.False(button.Interactable);
        // The countdown starts from 8 hours and may already have dropped below it, so an hour of
        // 07 or 08 is accepted.
        Assert.Matches(@"^0[78]:\d\d:\d\d$", _game.Host.ReadText("Canvas/Home/Gift/Timer/Countdown"));
        Assert.Contains("\"Gift\"", File.ReadAllText(_game.AnalyticsPath));
    }

    [Fact]
    public void TheWheel_SpinsOnceTheVideoHasClosed_EndsInAPopupNamingThePrize_AndGivesOneSpin()
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f, videoSeconds: 1f);
        var wheel = OpenWheel();
        // The video needs 0.5 s to load; pressing the turn button sooner could find none to show.
        _game.RunSeconds(1);
        var turn = _game.Component<Button>("Canvas/LuckyWheelPopup/TurnButton");
        _game.Press("Canvas/LuckyWheelPopup/TurnButton");
        // The reward is earned after 1 s; the overlay stays open well past it.
        _game.RunSeconds(5);
        Assert.NotNull(_game.Find("AdNetwork/AdOverlay"));
        // Kept while the overlay is still open, to prove later that the circle moved after the
        // close.
        var rotation = wheel.Circle!.Transform.Rotation;
        Assert.Null(wheel.LastReward);
        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        _game.RunFrames(2);
        Assert.True(wheel.IsStarted);
        _game.RunSeconds(1);
        Assert.NotEqual(rotation, wheel.Circle.Transform.Rotation);
        Assert.False(turn.CanPress);

        // One second of the spin has already run, so a full spin time more is certain to end it.
        _game.RunSeconds(SpinnerLuckyWhell.SpinTime);
        var (kind, amount) = wheel.LastReward!.Value;
        var popup = _game.Component<LuckyWheelPopup>("Canvas/LuckyWheelPopup");
        Assert.True(popup.PrizeShown);
        Assert.Equal("Você ganhou!", _game.Host.ReadText("Canvas/LuckyWheelPopup/Prize/Card/Title"));
        Assert.Equal(SpinnerLuckyWhell.PrizeText(kind, amount), _game.Host.ReadText("Canvas/LuckyWheelPopup/Prize/Card/Text"));
        // One gift, one spin.
        Assert.False(turn.CanPress);
        // Goes round the disabled button: the wheel itself has to refuse a second turn, and so
        // must not start waiting for a video.
        wheel.OnTurnWithReward();
        Assert.False(wheel.WaitingForVideo);

        _game.RunSeconds(0.3);
        _game.Press("Canvas/LuckyWheelPopup/Prize/Card/OkButton");
        _game.RunSeconds(1);
        Assert.Null(_game.Find("Canvas/LuckyWheelPopup"));
    }

    /// <summary>
    /// Coins are written with a dot between thousands, so 1500 reads "1.500"; the other prizes read
    /// as a plus sign, the amount and a name.
    /// </summary>
    [Theory]
    [InlineData(SpinnerLuckyWhell.RewardType.Money, 1500, "1.500 moedas")]
    [InlineData(SpinnerLuckyWhell.RewardType.Bomb, 1, "+1 Bomba")]
    [InlineData(SpinnerLuckyWhell.RewardType.PlusTimer, 1, "+1 Tempo extra")]
    [InlineData(SpinnerLuckyWhell.RewardType.Skip, 1, "+1 Pular")]
    public void APrize_IsNamedInWords(SpinnerLuckyWhell.RewardType kind, int amount, string text)
        => Assert.Equal(text, SpinnerLuckyWhell.PrizeText(kind, amount));

    [Fact]
    public void AGiftFallingDueWhileThePanelIsOpen_PlaysItsEffectFourSecondsLater_Once()
    {
        _network = AdsFixture.Install(_game);
        // The cookie holds the due time as file time in text form. Five minutes ahead means the
        // gift is not yet due when Home opens, and it has to be stored before the boot.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Gift, _game.Time.LocalNow().AddMinutes(5).ToFileTime().ToString());
        _game.BootToHome();
        _game.RunSeconds(1);
        Assert.Null(_game.Find("Canvas/Home/RewardBurst"));

        // Moves local time to one minute past the due time while the panel stays open.
        _game.Time.Advance(TimeSpan.FromMinutes(6));
        // 3.9 s here and 0.2 s below close in on the four second delay from both sides: nothing at
        // 3.9 s, the burst by 4.1 s.
        _game.RunSeconds(3.9);
        Assert.Null(_game.Find("Canvas/Home/RewardBurst"));
        _game.RunSeconds(0.2);
        var burst = _game.Get("Canvas/Home/RewardBurst");
        // Right above the gift, under what opens over Home later (the theme popup, the wheel).
        Assert.Equal(_game.Get("Canvas/Home/Gift").SiblingIndex + 1, burst.SiblingIndex);
        Assert.True(burst.SiblingIndex < _game.Get("Canvas/Home/DynamicThemePopup").SiblingIndex);
        _game.RunSeconds(6);
        Assert.Null(_game.Find("Canvas/Home/RewardBurst"));
    }

    [Fact]
    public void TheWheelsPrizeLabels_StayUpright_AtRestAndWhileItTurns()
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f, videoSeconds: 1f);
        _game.BootToHome();
        _game.RunSeconds(6);
        _game.Press("Canvas/Home/Gift/GiftButton");
        _game.RunSeconds(0.6);
        AssertLabelsUpright();
        _game.Press("Canvas/LuckyWheelPopup/TurnButton");
        _game.RunSeconds(1.1);
        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        // Samples five times over 3.5 s, so the labels are checked while the wheel is still in its
        // spin of about four seconds.
        for (var step = 0; step < 5; step++)
        {
            _game.RunSeconds(0.7);
            AssertLabelsUpright();
        }
    }

    private void AssertLabelsUpright()
    {
        // Relies on the circle having one label for each entry in Rewards, numbered by its index.
        for (var i = 0; i < SpinnerLuckyWhell.Rewards.Length; i++)
        {
            var label = _game.Get($"Canvas/LuckyWheelPopup/WheelHolder/Circle/Prize{i}/Amount").Transform;
            // Brings the rotation into the range from -180 up to 180, so that a full turn counts
            // as upright. For 350 it gives (350 + 540) % 360 - 180 = -10, and for -350 it gives
            // 10.
            var turned = ((label.WorldRotation % 360) + 540) % 360 - 180;
            Assert.InRange(turned, -0.01, 0.01);
        }
    }

    /// <summary>
    /// Boots to Home itself, so a test that wants the simulated network must install it before
    /// calling this. The gift is not involved, so there is no wait for its button.
    /// </summary>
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
        // Sound effects are switched on before the reward is given, because the last check looks
        // for the clip it plays.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.SoundEffects, "True");
        var user = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        var (money, stock) = (user.Money, user.BombAmout);
        // The angle has to match an entry's Angle exactly; a value between two sectors finds none.
        var entry = Array.Find(SpinnerLuckyWhell.Rewards, r => r.Angle == resting);
        wheel.Reward(entry.Reward, entry.Amount);

        // Read again through a new service, so the check sees what was stored and not the object
        // loaded before the reward.
        user = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        Assert.Equal(money + coins, user.Money);
        Assert.Equal(stock + bombs, user.BombAmout);
        Assert.Contains("Purchase", _game.Host.Audio.PlayedClips);
    }

    /// <summary>
    /// The bomb limit is 10. From 9 the prize brings the stock to 10 and pays no coins; at 10 the
    /// stock stays and 100 coins are given in its place.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 0, "+1 Bomba")]
    [InlineData(10, 10, 100, "Estoque cheio: 100 moedas")]
    public void AWheelPrize_NeverRaisesAStockPastItsLimit_ItsPopupSaysWhatWasGivenInstead(int stock, int after, int coins, string shown)
    {
        var wheel = OpenWheel();
        var users = new UserService(_game.Runtime.Data());
        var user = users.GetUserInfo()!;
        user.BombAmout = stock;
        users.Update(user, null);
        var money = user.Money;

        wheel.Reward(SpinnerLuckyWhell.RewardType.Bomb, 1);
        _game.RunFrames(2);

        Assert.Equal((after, money + coins), (users.GetUserInfo()!.BombAmout, users.GetUserInfo()!.Money));
        Assert.Equal(shown, _game.Host.ReadText("Canvas/LuckyWheelPopup/Prize/Card/Text"));
        // The next start keeps what the player was shown.
        new UserService(_game.Runtime.Data()).CreateIfNotExisting(new User(), (_, _, _) => { });
        // The start routine is handed a fresh User but must keep the one already stored, stock
        // included.
        Assert.Equal(after, users.GetUserInfo()!.BombAmout);
    }

    [Fact]
    public void ASpin_RestsOnASector_AndPaysWhatTheTableSaysForIt()
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f, videoSeconds: 1f);
        var wheel = OpenWheel();
        _game.RunSeconds(1);
        var money = new UserService(_game.Runtime.Data()).GetUserInfo()!.Money;
        _game.Press("Canvas/LuckyWheelPopup/TurnButton");
        // The wheel waits from the press until the video has answered, and only then may it start.
        Assert.True(wheel.WaitingForVideo);
        _game.RunSeconds(1.1);
        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        Assert.True(wheel.IsStarted);

        _game.RunSeconds(SpinnerLuckyWhell.SpinTime + 0.1);
        Assert.False(wheel.IsStarted);
        // The final angle includes whole turns, which the remainder drops. C# keeps the sign,
        // matching the zero or negative angles in the table: -1950 % 360 is -150.
        var resting = (int)(wheel.FinalAngle % 360f);
        Assert.Equal(resting, (int)_game.Get("Canvas/LuckyWheelPopup/WheelHolder/Circle").Transform.Rotation);
        var entry = Array.Find(SpinnerLuckyWhell.Rewards, r => r.Angle == resting);
        var (kind, amount) = wheel.LastReward!.Value;
        // A Random sector is paid as a prize that the table does not state, so the comparison
        // covers only sectors with a fixed one.
        if (entry.Reward != SpinnerLuckyWhell.RewardType.Random) Assert.Equal((entry.Reward, entry.Amount), (kind, amount));
        if (kind == SpinnerLuckyWhell.RewardType.Money) Assert.Equal(money + amount, new UserService(_game.Runtime.Data()).GetUserInfo()!.Money);
    }

    /// <summary>
    /// The four steps add up to exactly 4 s and the wheel still turns; the extra 0.01 s makes 4.01
    /// s and ends the spin.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, false)]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 0.01f }, true)]
    public void TheLuckyWheel_LikeTheCategoryWheel_EndsOnlyOnAFramePastFourSeconds(float[] steps, bool ends)
    {
        var wheel = OpenWheel();
        // Starts the spin directly, so no video time mixes with the measured steps.
        wheel.TurnWheel();
        var step = _game.Host.Clock.Step;
        foreach (var s in steps)
        {
            // Sets how much time the next frame covers, so each array element is one frame of that
            // length; the usual step is put back after the loop.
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
        // One second of the default 5 s video, so closing it counts as giving up the reward.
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
        // Forces the button's state so that both cases can be tried at the same moment, 1 s into a
        // 2 s video.
        _game.Component<Button>("AdNetwork/AdOverlay/Ad/CloseButton").Interactable = closeAvailable;

        _game.Host.PressKey(Key.Escape);
        _game.RunFrames(1);

        // Escape acts as the overlay's close button and works only while that button can be
        // pressed.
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
        // A failed load reports false just as an unfinished video does. The wheel may act on that
        // answer only while it waits for a video, or it would close in the player's face.
        _network = AdsFixture.Install(_game, loadDelay: 0.5f, failure: true);
        var wheel = OpenWheel();
        _game.RunSeconds(1);
        Assert.NotNull(_game.Find("Canvas/LuckyWheelPopup"));
        Assert.False(wheel.WaitingForVideo);
    }
}
