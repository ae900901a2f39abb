namespace Marlivo.Game.UI.Spinner;

/// <summary>The trophy displays of one selection screen, as built and before wiring.</summary>
public sealed record TrophyDisplayParts(
    RoundStatusModule RoundStatus,
    RatingStatusModule Rating,
    TrophyCountComponent RoundSlots,
    TrophyCountFinishComponent MatchSlots,
    TrophyChallengeModule Challenge,
    TrophyRoundPopupComponent RoundPopup,
    Button RoundPopupButton,
    TrophyMetchPopupComponent MatchPopup,
    Button MatchPopupButton);

/// <summary>
/// Builders of the trophy displays shared by the two selection screens: the round counter and the XP, the round's
/// four slots with the round trophy, the match bar with its two round slots, and the round and match popups.
/// </summary>
public static class TrophyDisplays
{
    public const float StatusTop = 214;
    public const float StatusHeight = 96;
    private const float PanelGap = 20;
    public const float PanelTop = StatusTop + StatusHeight + PanelGap;
    public const float PanelHeight = 330;
    /// <summary>Where a screen's own content may start below the displays.</summary>
    public const float ContentTop = PanelTop + PanelHeight + 24;

    private const float SlotSize = 136;
    private const float SlotSpacing = 20;
    private const float SlotsLeft = 30;
    private const float MatchRingSize = 92;
    /// <summary>Secondary text on white panels.</summary>
    private static readonly Color32 PanelMuted = Color32.FromHex("#6B6591");

    /// <summary>
    /// The status row and the trophy panel near the top of <paramref name="screen"/>. Call <see cref="BuildPopups"/>
    /// after the screen's own content so the popups are drawn over it.
    /// </summary>
    public static (RoundStatusModule, RatingStatusModule, TrophyCountComponent, TrophyCountFinishComponent, TrophyChallengeModule)
        BuildPanel(Runtime runtime, SceneObject screen, ModuleType mode)
    {
        var events = GameEvents.Of(runtime);
        var gold = Ui.Sprite("trophies/gold");
        var silver = Ui.Sprite("trophies/silver");
        var bronze = Ui.Sprite("trophies/bronze");
        var empty = Ui.Sprite("trophies/empty");

        // Round counter and XP
        var column = Lineup.Column(StatusTop);
        var status = column.Add(Ui.Node(screen, "Status"), new Vector2(1000, StatusHeight));
        var roundPill = Pill(status, "Round", Palette.Navy).At(Anchor.Left, Vector2.Zero, new Vector2(380, StatusHeight));
        var roundText = Ui.Label(roundPill.Object, "Text", "", 40, Palette.TextLight, FontWeight.Black).Fill(24, 8, 24, 12);
        var roundStatus = roundPill.Object.AddComponent<RoundStatusModule>(m =>
        {
            m.StatusText = roundText;
            m.ModuleType = mode;
        });

        var xpPill = Pill(status, "Rating", Palette.Navy).At(Anchor.Right, Vector2.Zero, new Vector2(420, StatusHeight));
        var xpTrophy = Ui.Icon(xpPill.Object, "Trophy", "trophies/empty").At(Anchor.Left, new Vector2(12, -2), new Vector2(80, 80));
        var xpText = Ui.Label(xpPill.Object, "Text", "", 40, Palette.Accent, FontWeight.Black, TextAlign.Left).Fill(108, 8, 28, 12);
        var xpPunch = xpPill.Object.AddComponent<TweenAnimation>();
        xpPunch.Add(TweenStep.Punch(1.18f, 0.5f));
        var rating = xpPill.Object.AddComponent<RatingStatusModule>(m =>
        {
            m.TrophyDefaultmage = empty;
            m.TrophyBronzeImage = bronze;
            m.TrophySilverImage = silver;
            m.TrophyGoldImage = gold;
            m.TrophyPicture = xpTrophy;
            m.RatingText = xpText;
            m.Animation = xpPunch;
        });

        // The round's slots and its trophy, the match bar
        var panel = column.Add(Ui.Panel(screen, "Trophies", Palette.Surface), new Vector2(1000, PanelHeight), gap: PanelGap);
        var p = panel.Object;
        // Left: the round's caption, its slots and the match line under them; right: the round's trophy.
        var left = Lineup.Column(16, anchor: Anchor.TopLeft);
        left.Add(Ui.Label(p, "RoundCaption", "Troféus da rodada", FontSizes.Small, Palette.TextMuted, FontWeight.Bold, TextAlign.Left),
            new Vector2(600, 44), across: 40);
        var slotsRow = left.Add(Ui.Node(p, "RoundSlots"), new Vector2(4 * (SlotSize + SlotSpacing), SlotSize + 8), gap: 2, across: SlotsLeft);
        var slotsTop = left.LastStart;
        var slots = new SceneObject[4];
        var slotBacks = Lineup.Row(4, spacing: SlotSpacing);
        for (var i = 0; i < 4; i++)
        {
            var back = slotBacks.Add(Ui.Icon(slotsRow, "Back" + i, "ui/circle", Palette.Navy), new Vector2(SlotSize, SlotSize));
            slots[i] = Slot(slotsRow, "Slot" + i, empty, back.Transform, SlotSize - 16);
        }
        // The "=" just past the slots, leading to the round's trophy.
        Ui.Label(p, "Arrow", "=", 72, Palette.TextMuted, FontWeight.Black).At(Anchor.TopLeft, new Vector2(SlotsLeft + slotBacks.End + 12, slotsTop + 18), new Vector2(80, 100));
        var right = Lineup.Column(16, spacing: -4, anchor: Anchor.TopRight);
        right.Add(Ui.Label(p, "RoundTrophyCaption", "Rodada", FontSizes.Small, Palette.TextMuted, FontWeight.Bold), new Vector2(200, 44), across: -40);
        var trophyBack = right.Add(Ui.Icon(p, "RoundTrophyBack", "ui/circle", Palette.Navy), new Vector2(176, 176), across: -52);
        Ui.Icon(p, "RoundTrophyRing", "ui/ring", Palette.Accent.WithAlpha((byte)170)).Over(trophyBack.Transform, new Vector2(176, 176));
        var roundTrophy = Ui.Icon(p, "RoundTrophy", "trophies/empty").Over(trophyBack.Transform, new Vector2(152, 152));
        var roundPunch = roundTrophy.Object.AddComponent<TweenAnimation>();
        roundPunch.Add(TweenStep.Punch(1.3f, 0.6f));

        // The match line: its caption, then the bar with a round slot at its middle and at its end, centred on the rings.
        left.Skip(24);
        var matchTop = left.End;
        left.Skip(MatchRingSize);
        static float Centred(float top, float size) => top + (MatchRingSize - size) / 2;
        var matchRow = Lineup.Row(40, anchor: Anchor.TopLeft);
        matchRow.Add(Ui.Label(p, "MatchCaption", "Partida", FontSizes.Small, Palette.TextMuted, FontWeight.Bold, TextAlign.Left),
            new Vector2(160, 60), across: Centred(matchTop, 60));
        var bar = matchRow.Add(Ui.Node(p, "MatchBar"), new Vector2(600, 36), across: Centred(matchTop, 36));
        var barLeft = matchRow.LastStart;
        Ui.Panel(bar, "Track", Palette.Navy).Fill().Sprite = Ui.Sprite("ui/bar_bg");
        var fill = Ui.Panel(bar, "Fill", Palette.Accent);
        fill.Fill();
        fill.Sprite = Ui.Sprite("ui/bar_fill");
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var matchSlots = new SceneObject[2];
        var ring = new Vector2(MatchRingSize, MatchRingSize);
        for (var i = 0; i < 2; i++)
        {
            var x = barLeft + bar.Transform.SizeDelta.X * (i + 1) / 2;
            var back = Ui.Icon(p, "MatchBack" + i, "ui/circle", Palette.Navy).At(Anchor.TopLeft, new Vector2(x - MatchRingSize / 2, matchTop), ring);
            Ui.Icon(p, "MatchRing" + i, "ui/ring", Palette.Empty.WithAlpha((byte)150)).Over(back.Transform, ring);
            matchSlots[i] = Slot(p, "MatchSlot" + i, empty, back.Transform, 76);
        }

        var roundSlots = slotsRow.AddComponent<TrophyCountComponent>(c =>
        {
            c.Default = empty;
            c.Bronze = bronze;
            c.Silver = silver;
            c.Gold = gold;
            (c.TrophyOne, c.TrophyTwo, c.TrophyThree, c.TrophyFour) = (slots[0], slots[1], slots[2], slots[3]);
            c.ModuleType = mode;
            c.EffectTemplate = new ObjectTemplate("TrophyEffect", () => Effect(300, 1f, "TrophyReveal"));
        });
        var match = bar.AddComponent<TrophyCountFinishComponent>(c =>
        {
            c.Default = empty;
            c.Bronze = bronze;
            c.Silver = silver;
            c.Gold = gold;
            (c.TrophyOne, c.TrophyTwo) = (matchSlots[0], matchSlots[1]);
            c.ModuleType = mode;
            c.EffectTemplate = new ObjectTemplate("MatchSlotEffect", () => Effect(170, 0.6f, ""));
        });
        var challenge = p.AddComponent<TrophyChallengeModule>(c =>
        {
            c.TrophyPicture = roundTrophy.Object;
            c.TrophyBronze = bronze;
            c.TrophySilver = silver;
            c.TrophyGold = gold;
            c.OnGameRoundFinishedTrophy = events.OnGameRoundFinishedTrophy;
            c.OnMatchFinishedTrophy = events.OnMatchFinishedTrophy;
            c.OnInteractionAvailable = events.OnInteractionAvailable;
            c.ModuleType = mode;
            c.Animation = roundPunch;
            c.EffectTemplate = new ObjectTemplate("RoundEffect", () => Effect(520, 1.4f, "RoundComplete"));
            c.Percentage = fill;
        });
        return (roundStatus, rating, roundSlots, match, challenge);
    }

    /// <summary>The round popup and the match popup, hidden, over everything built before them.</summary>
    public static (TrophyRoundPopupComponent, Button, TrophyMetchPopupComponent, Button) BuildPopups(Runtime runtime, SceneObject screen, ModuleType mode)
    {
        var gold = Ui.Sprite("trophies/gold");
        var silver = Ui.Sprite("trophies/silver");
        var bronze = Ui.Sprite("trophies/bronze");

        // Round finished
        var roundHolder = Ui.Node(screen, "RoundPopup").Fill();
        var roundContainer = Overlay(roundHolder, out var roundCard, new Vector2(880, 1120));
        var roundColumn = Lineup.Column(56);
        roundColumn.Add(Ui.Label(roundCard, "Title", "Rodada concluída!", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(760, 80));
        // "RODADA" and the round's number side by side on one line.
        roundColumn.Skip(6);
        var roundLine = roundColumn.End;
        Ui.Label(roundCard, "Caption", "RODADA", FontSizes.Small, PanelMuted, FontWeight.Bold)
            .At(Anchor.Top, new Vector2(-40, roundLine + 8), new Vector2(200, 60));
        var roundText = roundColumn.Add(Ui.Label(roundCard, "RoundText", "", FontSizes.Heading, Palette.Primary, FontWeight.Black, TextAlign.Left),
            new Vector2(140, 72), gap: 0, across: 110);
        var roundPicture = TrophyWithGlow(roundCard, roundColumn, 26, 360);
        roundColumn.Add(Ui.Label(roundCard, "Message", "Os troféus dos quatro jogos valem o troféu da rodada.", FontSizes.Body, Palette.TextDark),
            new Vector2(760, 140), gap: 40).Wrap = true;
        var roundButton = Ui.Button(roundCard, "ContinueButton", "Continuar", Palette.Accent, FontSizes.Heading)
            .At(Anchor.Bottom, new Vector2(0, -64), new Vector2(600, 160));
        var roundPopup = roundHolder.AddComponent<TrophyRoundPopupComponent>(c =>
        {
            c.TrophyGoldImage = gold;
            c.TrophySilverImage = silver;
            c.TrophyBronzeImage = bronze;
            c.TrophyPicture = roundPicture;
            c.Container = roundContainer;
            c.RoundText = roundText;
            c.OnGameMatchFinishedTrophy = GameEvents.Of(runtime).OnGameMatchFinishedTrophy;
            c.ModuleType = mode;
        });

        // Match finished
        var matchHolder = Ui.Node(screen, "MatchPopup").Fill();
        var matchContainer = Overlay(matchHolder, out var matchCard, new Vector2(880, 1180));
        var rain = Ui.RainFromTop(matchContainer);
        // Under the card (the dim panel is the container's own picture).
        rain.Object.SetSiblingIndex(0);
        var matchColumn = Lineup.Column(56);
        matchColumn.Add(Ui.Label(matchCard, "Title", "Partida concluída!", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(760, 80));
        var matchPicture = TrophyWithGlow(matchCard, matchColumn, 34, 380);
        var caption = matchColumn.Add(Ui.Node(matchCard, "Caption"), new Vector2(760, 72), gap: 50);
        Ui.Icon(caption, "Icon", "icons/xp").At(Anchor.Center, new Vector2(-165, 0), new Vector2(72, 72));
        Ui.Label(caption, "Text", "Sua pontuação", FontSizes.Body, Palette.TextDark, FontWeight.Bold, TextAlign.Left)
            .At(Anchor.Center, new Vector2(75, 0), new Vector2(370, 64));
        var ratingText = matchColumn.Add(Ui.Label(matchCard, "RatingText", "", 88, Palette.Primary, FontWeight.Black), new Vector2(760, 120), gap: 14);
        var xpChange = matchColumn.Add(Ui.Label(matchCard, "XpChange", "", FontSizes.Heading, Palette.Right, FontWeight.Black), new Vector2(760, 80), gap: 6);
        var matchButton = Ui.Button(matchCard, "HomeButton", "Voltar ao início", Palette.Accent, FontSizes.Heading, "icons/home")
            .At(Anchor.Bottom, new Vector2(0, -64), new Vector2(680, 160));
        var confetti = Ui.Particles(matchContainer, "Confetti", ParticlePreset.Confetti, "fx/confetti");
        // Bursts up from the card's top edge and rains back over the trophy.
        confetti.At(Anchor.Center, new Vector2(0, -540), new Vector2(760, 40));
        var matchPopup = matchHolder.AddComponent<TrophyMetchPopupComponent>(c =>
        {
            c.ConfettiParticles = confetti;
            c.RainParticles = rain;
            c.TrophyGoldImage = gold;
            c.TrophySilverImage = silver;
            c.TrophyBronzeImage = bronze;
            c.TrophyPicture = matchPicture;
            c.Container = matchContainer;
            c.RatingText = ratingText;
            c.XpChangeText = xpChange;
            c.ModuleType = mode;
        });
        return (roundPopup, roundButton, matchPopup, matchButton);
    }

    /// <summary>
    /// The round flow of a selection screen: a full round opens the round popup (in the second round with the trophy
    /// the check has just given it), whose button finishes the round and goes on in <paramref name="selectionScene"/>
    /// or, after the last round, opens the match popup, which returns home. Leaving for a game stops a pending reveal.
    /// </summary>
    public static TrophyDisplayParts Wire(Runtime runtime, SceneObject screen, string selectionScene,
        (RoundStatusModule, RatingStatusModule, TrophyCountComponent, TrophyCountFinishComponent, TrophyChallengeModule) panel,
        (TrophyRoundPopupComponent, Button, TrophyMetchPopupComponent, Button) popups)
    {
        var events = GameEvents.Of(runtime);
        var (roundStatus, rating, roundSlots, matchSlots, challenge) = panel;
        var (roundPopup, roundButton, matchPopup, matchButton) = popups;
        var listener = screen.GetComponent<GameEventListener>() ?? screen.AddComponent<GameEventListener>();
        listener.On(events.OnGameRoundFinishedTrophy, roundPopup.OnTrophy);
        listener.On(events.OnMatchFinishedTrophy, () =>
        {
            // The check has finished this round already: the popup shows the trophy it gave.
            if (challenge.TrophyPicture?.GetComponent<Picture>() is { } won && roundPopup.TrophyPicture is { } shown) shown.Sprite = won.Sprite;
            roundPopup.OnTrophy();
        });
        listener.On(events.OnGameMatchFinishedTrophy, () => matchPopup.OnTrophy(MatchOutcome.IsWin(runtime)));
        listener.On(events.OnCategorySelected, roundSlots.OnGameFinish);
        roundButton.OnClick.AddListener(() => roundPopup.Close(selectionScene));
        matchButton.OnClick.AddListener(matchPopup.OnPlay);
        screen.AddComponent<SelectionKeys>(k =>
        {
            k.RoundPopup = roundPopup;
            k.RoundPopupButton = roundButton;
            k.MatchPopup = matchPopup;
            k.MatchPopupButton = matchButton;
        });
        return new TrophyDisplayParts(roundStatus, rating, roundSlots, matchSlots, challenge, roundPopup, roundButton, matchPopup, matchButton);
    }

    // ---- pieces ----

    private static Picture Pill(SceneObject parent, string name, Color32 colour)
    {
        var pill = Ui.Panel(parent, name, colour);
        pill.Sprite = Ui.Sprite("ui/pill");
        pill.CornerRadius = 999;
        return pill;
    }

    /// <summary>A trophy slot centred on its <paramref name="back"/>: its picture and the reveal animation (pops in with a small turn).</summary>
    private static SceneObject Slot(SceneObject parent, string name, Texture? picture, RectTransform back, float size)
    {
        var slot = Ui.Icon(parent, name, "trophies/empty").Over(back, new Vector2(size, size));
        slot.Sprite = picture;
        var reveal = slot.Object.AddComponent<TweenAnimation>();
        reveal.Add(TweenStep.Scale(0.2f, 1f, 0.5f, Ease.OutBack));
        reveal.Add(TweenStep.Rotate(-30f, 0f, 0.5f, Ease.OutBack));
        return slot.Object;
    }

    /// <summary>A full-screen dimmed overlay (hidden) holding a white card that pops in when shown.</summary>
    private static SceneObject Overlay(SceneObject holder, out SceneObject card, Vector2 cardSize)
    {
        var container = Ui.Dimmer(holder, "Container");
        var window = Ui.Panel(container, "Card", Palette.Panel, shadow: true).At(Anchor.Center, new Vector2(0, 20), cardSize);
        window.Object.AddComponent<PopupAnimator>();
        card = window.Object;
        container.SetActive(false);
        return container;
    }

    /// <summary>A trophy of <paramref name="size"/> next in <paramref name="column"/>, over a turning glow.</summary>
    private static Picture TrophyWithGlow(SceneObject card, Lineup column, float gap, float size)
    {
        // The glow turns about its own centre, so it sits centred in a holder that shares the trophy's centre.
        var holder = Ui.Node(card, "GlowHolder");
        var glowSize = new Vector2(size * 1.4f, size * 1.4f);
        var glow = Ui.Icon(holder, "Glow", "trophies/glow", Palette.Accent).At(Anchor.Center, Vector2.Zero, glowSize);
        glow.Object.AddComponent<Turning>(t => t.DegreesPerSecond = 24);
        var trophy = column.Add(Ui.Icon(card, "Trophy", "trophies/empty"), new Vector2(size, size), gap: gap);
        holder.Over(trophy.Transform, glowSize);
        return trophy;
    }

    /// <summary>The effect at a newly shown trophy: a gold glow that grows and fades, sparkles, and a sound.</summary>
    public static SceneObject Effect(float size, float seconds, string sound)
    {
        var root = new SceneObject("TrophyEffect");
        root.Transform.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(size, size));
        var glow = Ui.Icon(root, "Glow", "trophies/glow", Palette.Accent).Fill();
        var particles = Ui.SparkleBurst(root, size * 0.2f, 14);
        var animation = root.AddComponent<TweenAnimation>();
        animation.Add(TweenStep.Scale(0.4f, 1.15f, seconds, Ease.OutCubic, target: glow.Object));
        animation.Add(TweenStep.Fade(1f, 0f, seconds, Ease.InQuad, target: glow.Object));
        animation.Add(TweenStep.Rotate(0f, 40f, seconds, Ease.Linear, target: glow.Object));
        root.AddComponent<TrophyEffect>(e =>
        {
            e.Particles = particles;
            e.Animation = animation;
            e.SoundName = sound;
            e.Lifetime = MathF.Max(seconds, 1.2f) + 0.2f;
        });
        return root;
    }
}
