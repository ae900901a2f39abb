/*
 * Plays whole reward flows by pressing buttons and checks the results in stored user data and on
 * screen. The constructors install the simulated network before booting to Home, so the first ads
 * are requested from it. The first class follows a rewarded video from the gift or a wrong answer
 * to the payout or the second chance. The second finishes theme games repeatedly and checks
 * whether each result brought up an interstitial, given the minimum gap and the quiet time after
 * an answer about ads.
 */
using Marlivo.App.UI;
using Marlivo.Game.Ads;
using Marlivo.Game.Ads.Client;
using Marlivo.Game.Rewards;

namespace Marlivo.Game.Tests.Ads;

/// <summary>Rewarded videos end to end, pressing buttons: the gift's lucky wheel on Home, and a second chance in a game.</summary>
public sealed class RewardsEndToEndTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public RewardsEndToEndTests()
    {
        AdsFixture.Install(_game, loadDelay: 1f, videoSeconds: 2f);
        _game.BootToHome();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Needs the video overlay already open and leaves it closed. The default of 2.1 s just passes
    /// the 2 s video, so the reward is earned before the close button is pressed.
    /// </summary>
    private void WatchTheVideo(double seconds = 2.1)
    {
        Assert.NotNull(_game.Find("AdNetwork/AdOverlay"));
        _game.RunSeconds(seconds);
        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        _game.RunFrames(1);
        Assert.Null(_game.Find("AdNetwork/AdOverlay"));
    }

    [Fact]
    public void TheGift_OpensTheLuckyWheel_WhoseWatchedVideoSpinsItAndPays()
    {
        // Taken before the spin, because the payout is checked as a difference between two reads
        // of the stored user.
        var before = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        // The gift button does not accept presses right after Home opens, so the test waits until
        // it does.
        _game.RunSeconds(6.2);
        _game.Press("Canvas/Home/Gift/GiftButton");
        _game.RunSeconds(0.6);
        _game.Press("Canvas/LuckyWheelPopup/TurnButton");
        WatchTheVideo();

        // The spin starts once the video is closed, so the full spin time is counted from here,
        // with 0.2 s to spare.
        _game.RunSeconds(SpinnerLuckyWhell.SpinTime + 0.2);
        var wheel = _game.Component<SpinnerLuckyWhell>("Canvas/LuckyWheelPopup");
        var (kind, amount) = wheel.LastReward!.Value;
        var after = new UserService(_game.Runtime.Data()).GetUserInfo()!;
        // The test does not choose the sector, so the prize's kind decides which balance is
        // compared: a Money prize of 50 needs after.Money - before.Money to be 50. A kind not
        // named in the first three arms is compared as skips.
        var paid = kind switch
        {
            SpinnerLuckyWhell.RewardType.Money => after.Money - before.Money,
            SpinnerLuckyWhell.RewardType.Bomb => after.BombAmout - before.BombAmout,
            SpinnerLuckyWhell.RewardType.PlusTimer => after.PlusTimerAmount - before.PlusTimerAmount,
            _ => after.SkipAmount - before.SkipAmount,
        };
        Assert.Equal(amount, paid);
        // The label on Home has to follow the stored balance while the popup is still open.
        Assert.Equal(CoinsModule.Format(after.Money), _game.Host.ReadText("Canvas/Home/Coins/Value"));
        Assert.Contains("\"Reward\"", File.ReadAllText(_game.AnalyticsPath));

        // The prize card covers the wheel: its "Oba!" closes the popup.
        _game.RunUntilSettled();
        _game.Press("Canvas/LuckyWheelPopup/Prize/Card/OkButton");
        _game.RunSeconds(1);
        Assert.Null(_game.Find("Canvas/LuckyWheelPopup"));
        Assert.False(_game.Component<Marlivo.Engine.Widgets.Button>("Canvas/Home/Gift/GiftButton").Interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWrongAnswer_WithAnOffer_GetsASecondChanceForAWatchedVideo(bool watch)
    {
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "historia");
        _game.Load("Game");
        var screen = _game.Component<GameScreen>("Canvas/Game");
        // The video is ready after 1 s and the offer follows 5 s later, so 6.2 s is just past the
        // moment it goes out.
        _game.RunSeconds(6.2);
        Assert.True(screen.AvailableToCallAds);

        var question = screen.QuestionWidget!.QuestionText!.Text;
        // Picks the answer after the correct one, wrapping round: for a correct index of 3 it is
        // (3 + 1) % 4 = 0.
        var wrong = (screen.QuestionWidget.CorrectAnswerIndex + 1) % 4;
        _game.Press($"Canvas/Game/Answers/Answer{wrong}");
        _game.RunSeconds(0.6);
        Assert.NotNull(_game.Find("Canvas/TryAgainPopup"));
        // Showing the popup uses up the offer.
        Assert.False(screen.AvailableToCallAds);

        if (watch)
        {
            _game.Press("Canvas/TryAgainPopup/WatchButton");
            // Left open long after "pode fechar": the question clock waits for the close.
            WatchTheVideo(8);
            _game.RunFrames(2);
            // The second chance takes the wrong answer back: neither counter moves, while
            // declining below leaves both at 1.
            Assert.Equal((0, 0), (screen.NumWrongAnswers, screen.NumAnswered));
            var timer = _game.Component<TimerModule>("Canvas/Game/Timer");
            // The new question starts with nearly its full time. Had the clock run during the 8 s
            // of video, far more than 0.2 s would be gone.
            Assert.True(timer.TimeRemaining > screen.Settings!.TimeLimit - 0.2f, $"{timer.TimeRemaining} s left");
            Assert.NotEqual(question, screen.QuestionWidget.QuestionText!.Text);
        }
        else
        {
            _game.Press("Canvas/TryAgainPopup/DeclineButton");
            Assert.Equal((1, 1), (screen.NumWrongAnswers, screen.NumAnswered));
        }
        _game.RunSeconds(0.6);
        Assert.Null(_game.Find("Canvas/TryAgainPopup"));
    }
}

/// <summary>Interstitials through the screens that ask for them: paced, and never straight after an answer about ads.</summary>
public sealed class InterstitialPacingTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly SimulatedAdNetwork _network;

    public InterstitialPacingTests()
    {
        _network = AdsFixture.Install(_game, loadDelay: 0.5f, videoSeconds: 2f);
        _game.BootToHome();
        _game.RunSeconds(1);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looks at the kind of ad showing, because rewarded videos use the same overlay.
    /// </summary>
    private bool InterstitialShown => _network.Showing is SimulatedInterstitial;

    /// <summary>A themed game's result asks for an interstitial as it opens (here a past theme's, lost).</summary>
    private bool FinishAThemeGame()
    {
        _game.Load(SceneNames.Themes);
        _game.RunFrames(2);
        // The popup is inactive until Open, so a search of active objects alone would miss it.
        var replay = _game.Runtime.FindComponent<Marlivo.Game.Themes.DynamicThemePopupQuestionGameScreen>(includeInactive: true)!;
        replay.SetDynamicThemeEntity(Marlivo.Game.Tests.Themes.ThemeTestKit.Theme("Reprise"), null);
        replay.Open();
        _game.RunFrames(2);
        replay.RedirectToScene(TrophyType.Bronze);
        _game.RunFrames(3);
        // Read before the overlay is closed below, since afterwards nothing is showing.
        var shown = InterstitialShown;
        if (_game.Find("AdNetwork/AdOverlay/Ad/CloseButton") is not null)
        {
            // Outlasts the fixture's 2 s interstitial before closing it.
            _game.RunSeconds(2.1);
            _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        }
        // Longer than the 0.5 s load delay, so the next call has a fresh ad and a refusal there is
        // down to pacing.
        _game.RunSeconds(1);
        return shown;
    }

    [Fact]
    public void AtMostOneInterstitial_InTheGap()
    {
        InterstitialPacing.For(_game.Runtime).MinGap = TimeSpan.FromSeconds(30);
        Assert.True(FinishAThemeGame());
        Assert.False(FinishAThemeGame());
        // The first two calls use only a few seconds of the 30 s gap; these 30 s carry the third
        // beyond it.
        _game.RunSeconds(30);
        Assert.True(FinishAThemeGame());
    }

    [Theory]
    [InlineData("decline")]
    [InlineData("close the video early")]
    public void NoInterstitial_RightAfterADeclinedOffer_OrARewardedVideo(string answer)
    {
        // Kept short so that the refusal below comes from the quiet time after the answer and not
        // from the gap.
        InterstitialPacing.For(_game.Runtime).MinGap = TimeSpan.FromSeconds(1);
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "historia");
        _game.Load("Game");
        var screen = _game.Component<GameScreen>("Canvas/Game");
        _game.RunSeconds(6.2);
        _game.Press($"Canvas/Game/Answers/Answer{(screen.QuestionWidget!.CorrectAnswerIndex + 1) % 4}");
        _game.RunSeconds(0.6);
        if (answer == "decline") _game.Press("Canvas/TryAgainPopup/DeclineButton");
        else
        {
            _game.Press("Canvas/TryAgainPopup/WatchButton");
            // Half a second of a 2 s video, so it is closed before the reward.
            _game.RunSeconds(0.5);
            _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        }
        _game.RunSeconds(2);
        Assert.False(FinishAThemeGame());
        // Waits the whole quiet time on top of the seconds already run since the answer, so it has
        // surely ended.
        _game.RunSeconds(InterstitialPacing.For(_game.Runtime).QuietAfter.TotalSeconds);
        Assert.True(FinishAThemeGame());
    }
}
