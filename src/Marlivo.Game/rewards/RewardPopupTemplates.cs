/*
 * Defines the lucky wheel and second-chance popups and builds their scene objects in code.
 * Register stores a builder under each popup's name, so it has to run before either popup is
 * opened by that name. In the wheel popup, the turn button asks for a rewarded video, the shared
 * reward event carries the outcome back to the wheel, and the wheel's OnPaid then shows the prize.
 * The second-chance popup decides nothing itself: it passes the player's choice to the actions its
 * opener has added.
 */
namespace Marlivo.App.UI.Popups;

/// <summary>The lucky wheel's popup: the wheel, its turn button and a close button.</summary>
public sealed class LuckyWheelPopup : Popup
{
    public SpinnerLuckyWhell? Wheel;
    public SceneObject? Prize;
    public Label? PrizeText;
    public Picture? PrizeIcon;

    /// <summary>Names what the spin paid, over the wheel; its button closes the popup.</summary>
    public void ShowPrize(SpinnerLuckyWhell.RewardType reward, int amount)
    {
        // The wheel sets PrizeLabel before it raises OnPaid, so the label is current here. It is
        // preferred because only it tells of a full stock ("Estoque cheio: ..."); the text built
        // from reward and amount is the fallback for an empty label.
        if (PrizeText is not null) PrizeText.Text = Wheel is { PrizeLabel.Length: > 0 } wheel ? wheel.PrizeLabel : SpinnerLuckyWhell.PrizeText(reward, amount);
        // The reward is the kind really paid: a Bomb turned into coins by a full stock arrives as
        // Money and shows the coin.
        if (PrizeIcon is not null) PrizeIcon.Sprite = Runtime.Resources.LoadTexture(RewardPopupTemplates.IconOf(reward));
        Prize?.SetActive(true);
        Runtime.MarkUiChanged();
    }

    public bool PrizeShown => Prize is { ActiveInHierarchy: true };

    // A spinning wheel pays before it lets the popup go.
    public override void OnEscape()
    {
        // IsStarted also covers the wait for the video's overlay to close, when the spin is owed
        // but not yet running.
        if (Wheel is { IsStarted: true }) return;
        Close();
    }
}

/// <summary>The second-chance offer after a wrong answer: a rewarded video for another question, or go on.</summary>
public sealed class TryAgainPopup : Popup
{
    /// <summary>
    /// Neither action closes the popup from here; the handlers added by SecondChanceOffer dismiss
    /// it and see that the game screen gets its answer.
    /// </summary>
    public GameAction OnWatch = new();
    public GameAction OnDecline = new();

    public void Watch() => OnWatch.Invoke();
    public void Decline()
    {
        // Told before OnDecline, whose handler closes the popup and lets the game go on at once.
        InterstitialPacing.For(Runtime).RewardedOrDeclined();
        OnDecline.Invoke();
    }

    /// <summary>
    /// Escape has to decline, not just close: SecondChanceOffer drops a closing popup from its list
    /// without answering the screen, which would be left waiting.
    /// </summary>
    public override void OnEscape() => Decline();
}

/// <summary>The popup templates of the rewards.</summary>
public static class RewardPopupTemplates
{
    public const string LuckyWheel = "Popups/LuckyWheelPopup";
    public const string TryAgain = "Popups/TryAgainPopup";

    public static void Register(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.RegisterTemplate(LuckyWheel, () => BuildLuckyWheel(runtime));
        resources.RegisterTemplate(TryAgain, BuildTryAgain);
    }

    /// <summary>
    /// Indexed by sector, so it needs at least as many entries as SpinnerLuckyWhell.Rewards, or
    /// building the wheel throws.
    /// </summary>
    private static readonly string[] SliceColours =
        ["#FFC531", "#E5484D", "#7B61FF", "#2FA39A", "#3C8DDE", "#F29A0B", "#E0478F", "#2EC26A", "#B65BD3", "#6A5AE0", "#E9603D", "#4CAF50"];

    /// <summary>
    /// Serves both the sectors and the prize card. Random falls to the help icon, seen on sectors
    /// only, since the wheel draws a real kind before it pays.
    /// </summary>
    public static string IconOf(SpinnerLuckyWhell.RewardType reward) => reward switch
    {
        SpinnerLuckyWhell.RewardType.Money => "icons/coin",
        SpinnerLuckyWhell.RewardType.Bomb => "powerups/bomb",
        SpinnerLuckyWhell.RewardType.PlusTimer => "powerups/extra_time",
        SpinnerLuckyWhell.RewardType.Skip => "powerups/skip",
        _ => "icons/help",
    };

    private static SceneObject BuildLuckyWheel(Runtime runtime)
    {
        var events = GameEvents.Of(runtime);
        var root = Ui.PopupWindow("LuckyWheelPopup", new Vector2(960, 1420), "Roleta da sorte");
        var popup = root.AddComponent<LuckyWheelPopup>();
        Ui.Label(root, "Subtitle", "Assista a um vídeo e gire para ganhar moedas ou poderes.", FontSizes.Small, Palette.TextDark)
            .At(Anchor.Top, new Vector2(0, 150), new Vector2(820, 90));
        var close = Ui.IconButton(root, "CloseButton", "icons/close", Palette.Navy).At(Anchor.TopRight, new Vector2(-30, 30), new Vector2(96, 96));

        var holder = Ui.Node(root, "WheelHolder").At(Anchor.Top, new Vector2(0, 300), new Vector2(780, 780));
        // Only this node is turned by the spin. The hub hangs on the holder and the arrow on the
        // root, so both stay still.
        var circle = Ui.Node(holder, "Circle").Fill();
        var disc = runtime.Resources.LoadTexture("ui/circle");
        for (var i = 0; i < SpinnerLuckyWhell.Rewards.Length; i++)
        {
            var (_, reward, amount) = SpinnerLuckyWhell.Rewards[i];
            // Sector i sits at 30·i degrees clockwise from the top: the pointer reads it when the wheel rests at −30·i.
            var slice = Ui.Node(circle, $"Slice{i}").Fill();
            // Half a sector back, to centre the slice on its prize: slice 1 covers 15 to 45
            // degrees, around its spoke at 30.
            slice.Transform.Rotation = i * 30 - 15;
            var colour = Color32.FromHex(SliceColours[i]);
            // The twelfth, like the 30-degree steps, is fixed for twelve sectors; another count in
            // Rewards means changing these, the colours and the resting angles together.
            Ui.WheelSlice(slice, disc, colour, 1f / 12f);
            var spoke = Ui.Node(circle, $"Prize{i}").Fill();
            spoke.Transform.Rotation = i * 30;
            Ui.Icon(spoke, "Icon", IconOf(reward)).At(Anchor.Top, new Vector2(0, 60), new Vector2(96, 96));
            // "+1" is fixed text and matches the table only while each power-up sector there has
            // an amount of 1.
            var text = reward == SpinnerLuckyWhell.RewardType.Money ? amount.ToString() : reward == SpinnerLuckyWhell.RewardType.Random ? "?" : "+1";
            var label = Ui.Label(spoke, "Amount", text, 36, Palette.TextLight, FontWeight.Black).At(Anchor.Top, new Vector2(0, 160), new Vector2(120, 50));
            label.Object.Transform.Upright = true;
        }
        Ui.Icon(holder, "Hub", "wheel/hub").At(Anchor.Center, Vector2.Zero, new Vector2(150, 150));
        var arrow = Ui.Icon(root, "Arrow", "wheel/pointer").At(Anchor.Top, new Vector2(0, 250), new Vector2(110, 130));
        var punch = holder.AddComponent<PunchAnimation>(a => a.Amount = 0.06f);

        var turn = Ui.Button(root, "TurnButton", "Girar", Palette.Accent, FontSizes.Body, "icons/ad")
            .At(Anchor.Bottom, new Vector2(0, -90), new Vector2(620, 170));
        popup.MainButton = turn;

        var wheel = root.AddComponent<SpinnerLuckyWhell>(w =>
        {
            w.Circle = circle;
            w.TurnButton = turn;
            w.Arrow = arrow.Object;
            w.Punch = punch;
            w.OnPurchaseBomb = events.OnPurchaseBomb;
            w.OnPurchasePlusTimer = events.OnPurchasePlusTimer;
            w.OnPurchaseSkip = events.OnPurchaseSkip;
            w.OnMoneyChange = events.OnMoneyChange;
            // Raised when the video fails or cannot be shown; the listener below answers this same
            // event by closing the popup.
            w.OnPopupClose = events.OnLuckyWheelClose;
            w.OnShowAdsReward = events.OnShowAdsReward;
            w.GiftBombParticle = Burst("powerups/bomb");
            w.GiftPlusTimerParticle = Burst("powerups/extra_time");
            w.GiftSkipParticle = Burst("powerups/skip");
            w.GiftDiamondParticle = Burst("icons/coin");
        });
        // Must be set before the template is returned: the home screen's opener subscribes to
        // popup.Wheel.OnPaid straight away.
        popup.Wheel = wheel;

        // The prize, over the wheel once it has paid.
        var prize = Ui.Node(root, "Prize").Fill();
        // Takes the presses over the whole popup, so the turn and close buttons beneath cannot be
        // reached while the prize shows.
        Ui.Rect(prize, "Dim", Palette.Navy.WithAlpha((byte)150)).Fill().RaycastTarget = true;
        var card = Ui.Panel(prize, "Card", Palette.Panel, shadow: true).At(Anchor.Center, new Vector2(0, 40), new Vector2(760, 700));
        var column = Lineup.Column(50);
        column.Add(Ui.Label(card.Object, "Title", "Você ganhou!", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(680, 80));
        // The glow turns about its own centre, behind the prize and centred on it.
        var glowSize = new Vector2(280, 280);
        // Created before the icon to lie behind it, but positioned after it, once the column has
        // given the icon its place.
        var glowHolder = Ui.Node(card.Object, "GlowHolder");
        Ui.Icon(glowHolder, "Glow", "trophies/glow", Palette.Accent).At(Anchor.Center, Vector2.Zero, glowSize)
            .Object.AddComponent<Marlivo.Game.Spinner.Turning>(t => t.DegreesPerSecond = 24);
        popup.PrizeIcon = column.Add(Ui.Icon(card.Object, "Icon", "icons/coin"), new Vector2(160, 160), gap: 60);
        glowHolder.Over(popup.PrizeIcon.Transform, glowSize);
        popup.PrizeText = column.Add(Ui.Label(card.Object, "Text", "", FontSizes.Heading, Palette.Primary, FontWeight.Black), new Vector2(680, 80), gap: 70);
        var ok = Ui.Button(card.Object, "OkButton", "Oba!", Palette.Accent, FontSizes.Body).At(Anchor.Bottom, new Vector2(0, -50), new Vector2(420, 140));
        ok.OnClick.AddListener(popup.Close);
        popup.Prize = prize;
        prize.SetActive(false);
        // Subscribed during the build, so it runs before the handler the opener adds to use up the
        // gift.
        wheel.OnPaid += popup.ShowPrize;

        // A press only asks for the video; the wheel ignores it when already waiting, spinning or
        // spun, though the punch still replays.
        turn.OnClick.AddListener(() => { punch.Restart(); wheel.OnTurnWithReward(); });
        close.OnClick.AddListener(() => { if (!wheel.IsStarted) popup.Close(); });
        // The rewarded event is shared with other offers; the wheel ignores outcomes it is not
        // waiting for.
        root.AddComponent<GameEventListener>()
            .On(events.OnHandleRewardBasedVideoRewarded, wheel.OnTurnWheelReward)
            .On(events.OnLuckyWheelClose, popup.Close);
        return root;
    }

    /// <summary>A reward's picture that grows and fades where it was won.</summary>
    public static ObjectTemplate Burst(string icon) => new("Burst", () =>
    {
        var obj = new SceneObject("RewardBurst");
        obj.Transform.SizeDelta = new Vector2(260, 260);
        // Not a raycast target, so the burst does not block presses on what it covers.
        obj.AddComponent<Picture>(p => { p.SpriteName = icon; p.PreserveAspect = true; p.RaycastTarget = false; });
        obj.AddComponent<FadeAndVanish>(f => f.Duration = 1.2f);
        return obj;
    });

    private static SceneObject BuildTryAgain()
    {
        var root = Ui.PopupWindow("TryAgainPopup", new Vector2(900, 1000), "Segunda chance");
        var popup = root.AddComponent<TryAgainPopup>();
        var column = Lineup.Column(170, spacing: 30);
        var disc = column.Add(Ui.Icon(root, "Badge", "ui/circle", Palette.Primary), new Vector2(200, 200));
        Ui.Icon(disc.Object, "Icon", "icons/ad").Fill(42, 42, 42, 42);
        column.Add(Ui.Label(root, "Message", "Assista a um vídeo e responda outra pergunta sem perder esta.", FontSizes.Body, Palette.TextDark),
            new Vector2(780, 150));
        // The buttons stack up from the bottom edge: declining last, watching above it.
        var watch = Ui.Button(root, "WatchButton", "Assistir vídeo", Palette.Accent, FontSizes.Body, "icons/play");
        var decline = Ui.FlatButton(root, "DeclineButton", "Não, obrigado", Palette.Primary, FontSizes.Body);
        var buttons = Lineup.ColumnUp(50, spacing: 30);
        // Added from the bottom up, so decline goes in first to end up lowest.
        buttons.Add(decline, new Vector2(520, 100));
        buttons.Add(watch, new Vector2(640, 150));
        popup.MainButton = watch;
        watch.OnClick.AddListener(popup.Watch);
        decline.OnClick.AddListener(popup.Decline);
        return root;
    }
}
