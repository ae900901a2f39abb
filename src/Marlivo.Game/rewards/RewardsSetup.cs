namespace Marlivo.App.UI;

/// <summary>How the home and game scenes take part in the rewards: the gift and lucky wheel, the second chance.</summary>
public static class RewardsSetup
{
    /// <summary>The gift's settings and the lucky wheel's popups.</summary>
    public static void Install(Runtime runtime)
    {
        runtime.Resources.RegisterJson<GiftSettings>(GiftSettings.ResourceName, "config/GiftSettings.json");
        RewardPopupTemplates.Register(runtime);
    }

    /// <summary>
    /// Home: the run-wide ads object, the gift button (when due and a video is offered it opens the lucky wheel) and the
    /// coins refreshed by the wheel's payments.
    /// </summary>
    public static void WireHome(Runtime runtime, SceneObject screen, HomeScreen home, CoinsModule coins)
    {
        var events = GameEvents.Of(runtime);
        AdsSetup.EnsureAdsObjects(runtime);
        // The gift is taken with a rewarded video: without an ad network it could never be taken.
        if (AdsServices.For(runtime).Client is null) return;

        var panel = Ui.Node(screen, "Gift").At(Anchor.TopLeft, new Vector2(40, 250), new Vector2(190, 250));
        // The gift, its countdown under it.
        var column = Lineup.Column();
        var button = column.Add(Ui.IconButton(panel, "GiftButton", "icons/gift", Palette.Accent, 0.66f), new Vector2(170, 170));
        var timer = column.Add(Ui.Panel(panel, "Timer", Palette.Navy), new Vector2(190, 64), gap: 10);
        timer.RaycastTarget = false;
        var text = Ui.Label(timer.Object, "Countdown", "", 32, Palette.TextLight, FontWeight.Bold).Fill(8, 8, 8, 12);
        var gift = panel.AddComponent<GifitModule>(g =>
        {
            g.Button = button;
            g.Text = text;
            g.Settings = GameConfigurationLoader.Load<GiftSettings>(runtime, GiftSettings.ResourceName) ?? new GiftSettings();
            g.TimerContainer = timer.Object;
            g.Effect = RewardPopupTemplates.Burst("icons/gift");
            // Over the gift but under the popups of the screen (the theme popup, the wheel): it must not cover them.
            g.EffectParent = screen;
            g.EffectAbove = panel;
        });
        // The gift is used up when its spin has paid, not when the wheel opens: closing the wheel or the video early
        // keeps it.
        button.OnClick.AddListener(() => home.OpenPopup<LuckyWheelPopup>(RewardPopupTemplates.LuckyWheel,
            popup => popup.Wheel!.OnPaid += (_, _) => gift.OnGiftClick()));

        var listener = screen.AddComponent<GameEventListener>();
        listener.On(events.OnRewardAvailableToCallAds, gift.OnAdsAvailable);
        listener.On(events.OnRewardAvailableToCallAds, home.OnAvailaibleToCallAds);
        listener.On(events.OnMoneyChange, coins.Refresh);
    }

    /// <summary>
    /// A game screen: the offer flag follows the reward manager, and a second chance (raised after a wrong answer
    /// while an offer is available) asks for a rewarded video whose outcome answers the screen.
    /// </summary>
    public static SecondChanceOffer WireGame(Runtime runtime, SceneObject screenObj, GameScreen screen)
    {
        var events = GameEvents.Of(runtime);
        AdsSetup.EnsureAdsObjects(runtime);
        var offer = screenObj.AddComponent<SecondChanceOffer>(o => o.Screen = screen);
        screenObj.AddComponent<GameEventListener>()
            .On(events.OnRewardAvailableToCallAds, screen.OnAvailaibleToCallAds)
            .On(events.OnHandleRewardBasedVideoRewarded, offer.OnVideoResult)
            .On(screen.OnTryAgain ?? events.OnTryAgain, offer.Offer);
        return offer;
    }
}

/// <summary>
/// The second chance of a game: offers a rewarded video and answers the screen with its outcome. An offer that the
/// game has moved past (answered by another way) closes by itself, so it never holds the game.
/// </summary>
public sealed class SecondChanceOffer : Component
{
    public GameScreen? Screen;
    private readonly List<(TryAgainPopup Popup, int Offer)> _shown = new();
    private int _offer;
    private (int Answered, int Drawn) _asked;
    private bool _waiting;

    public bool WaitingForVideo => _waiting;

    public void Offer()
    {
        if (Screen is null) return;
        var offer = ++_offer;
        _asked = (Screen.NumAnswered, Screen.UsedQuestions.Count);
        Screen.OpenPopup<TryAgainPopup>(RewardPopupTemplates.TryAgain, p =>
        {
            _shown.Add((p, offer));
            p.OnWatch.Add(() => Watch(p));
            p.OnDecline.Add(() => Decline(p));
        });
    }

    protected override void OnUpdate()
    {
        if (_shown.Count == 0 || Screen is null) return;
        var movedOn = (Screen.NumAnswered, Screen.UsedQuestions.Count) != _asked;
        foreach (var (popup, offer) in _shown.ToArray())
        {
            if (popup.IsDestroyed || popup.IsClosing) _shown.RemoveAll(e => e.Popup == popup);
            else if (offer != _offer || movedOn) Dismiss(popup);
        }
    }

    private void Dismiss(TryAgainPopup popup)
    {
        _shown.RemoveAll(e => e.Popup == popup);
        popup.Close();
    }

    public void Watch(TryAgainPopup popup)
    {
        if (_waiting) return;
        Dismiss(popup);
        _waiting = true;
        // No video to show: the game must not wait for an outcome that will not come.
        if (AdsRewardManager.Of(Runtime)?.ShowAds() != true) OnVideoResult(false);
    }

    public void Decline(TryAgainPopup popup)
    {
        Dismiss(popup);
        Screen?.OnTryAgainAllowed(false);
    }

    /// <summary>Only the video this offer asked for answers it.</summary>
    public void OnVideoResult(bool watched)
    {
        if (!_waiting) return;
        _waiting = false;
        Screen?.OnTryAgainAllowed(watched);
    }
}
