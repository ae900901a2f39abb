namespace Marlivo.Game.Spinner.Scenes;

/// <summary>The status row and the trophy panel, as built and before wiring.</summary>
public sealed record TrophyPanelParts(
    RoundStatusModule RoundStatus,
    RatingStatusModule Rating,
    TrophyCountComponent RoundSlots,
    TrophyCountFinishComponent MatchSlots,
    TrophyChallengeModule Challenge);

/// <summary>The round and match popups with their buttons, as built and before wiring.</summary>
public sealed record TrophyPopupParts(TrophyRoundPopupComponent RoundPopup, Button RoundPopupButton, TrophyMetchPopupComponent MatchPopup, Button MatchPopupButton);

/// <summary>The round counter and the XP pill.</summary>
public sealed record TrophyStatusRow(RoundStatusModule Round, RatingStatusModule Rating);

/// <summary>The round's trophy and its punch.</summary>
public sealed record TrophyRoundTrophy(Picture Picture, TweenAnimation Punch);

/// <summary>The match's two round slots and the bar's fill.</summary>
public sealed record TrophyMatchLine(TrophyCountFinishComponent Slots, Picture Fill);

/// <summary>The cup pictures every display shows.</summary>
public sealed record TrophyLooks(Texture? Gold, Texture? Silver, Texture? Bronze, Texture? Empty)
{
    public static TrophyLooks Load(ResourceStore pictures)
        => new(pictures.LoadTexture("trophies/gold"), pictures.LoadTexture("trophies/silver"), pictures.LoadTexture("trophies/bronze"), pictures.LoadTexture("trophies/empty"));
}

/// <summary>The trophy displays of one selection screen, as built and wired.</summary>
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
    public static TrophyPanelParts BuildPanel(Runtime runtime, SceneObject screen, ModuleType mode)
    {
        var events = GameEvents.Of(runtime);
        var looks = TrophyLooks.Load(runtime.Resources);
        var column = Lineup.Column(StatusTop);
        var status = StatusRow(screen, column, mode, looks);
        var panel = column.Add(Ui.Panel(screen, "Trophies", Palette.Surface), new Vector2(1000, PanelHeight), gap: PanelGap).Object;
        // Left: the round's caption, its slots and the match line under them; right: the round's trophy.
        var left = Lineup.Column(16, anchor: Anchor.TopLeft);
        var roundSlots = RoundSlots(panel, left, mode, looks);
        var roundTrophy = RoundTrophy(panel);
        var match = MatchLine(panel, left, mode, looks);
        var challenge = panel.AddComponent<TrophyChallengeModule>(c =>
        {
            c.TrophyPicture = roundTrophy.Picture.Object;
            c.TrophyBronze = looks.Bronze;
            c.TrophySilver = looks.Silver;
            c.TrophyGold = looks.Gold;
            c.OnGameRoundFinishedTrophy = events.OnGameRoundFinishedTrophy;
            c.OnMatchFinishedTrophy = events.OnMatchFinishedTrophy;
            c.OnInteractionAvailable = events.OnInteractionAvailable;
            c.ModuleType = mode;
            c.Animation = roundTrophy.Punch;
            c.EffectTemplate = new ObjectTemplate("RoundEffect", () => Effect(520, 1.4f, "RoundComplete"));
            c.Percentage = match.Fill;
        });
        return new TrophyPanelParts(status.Round, status.Rating, roundSlots, match.Slots, challenge);
    }

    /// <summary>The round counter and the XP.</summary>
    private static TrophyStatusRow StatusRow(SceneObject screen, Lineup column, ModuleType mode, TrophyLooks looks)
    {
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
            m.TrophyDefaultmage = looks.Empty;
            m.TrophyBronzeImage = looks.Bronze;
            m.TrophySilverImage = looks.Silver;
            m.TrophyGoldImage = looks.Gold;
            m.TrophyPicture = xpTrophy;
            m.RatingText = xpText;
            m.Animation = xpPunch;
        });
        return new TrophyStatusRow(roundStatus, rating);
    }

    /// <summary>The round's caption and four slots, and the "=" leading to the round's trophy.</summary>
    private static TrophyCountComponent RoundSlots(SceneObject panel, Lineup left, ModuleType mode, TrophyLooks looks)
    {
        left.Add(Ui.Label(panel, "RoundCaption", "Troféus da rodada", FontSizes.Small, Palette.TextMuted, FontWeight.Bold, TextAlign.Left),
            new Vector2(600, 44), across: 40);
        var row = left.Add(Ui.Node(panel, "RoundSlots"), new Vector2(4 * (SlotSize + SlotSpacing), SlotSize + 8), gap: 2, across: SlotsLeft);
        var top = left.LastStart;
        var slots = new SceneObject[4];
        var backs = Lineup.Row(4, spacing: SlotSpacing);
        for (var i = 0; i < 4; i++)
        {
            var back = backs.Add(Ui.Icon(row, "Back" + i, "ui/circle", Palette.Navy), new Vector2(SlotSize, SlotSize));
            slots[i] = Slot(row, "Slot" + i, looks.Empty, back.Transform, SlotSize - 16);
        }
        // The "=" just past the slots, leading to the round's trophy.
        Ui.Label(panel, "Arrow", "=", 72, Palette.TextMuted, FontWeight.Black).At(Anchor.TopLeft, new Vector2(SlotsLeft + backs.End + 12, top + 18), new Vector2(80, 100));
        return row.AddComponent<TrophyCountComponent>(c =>
        {
            c.Default = looks.Empty;
            c.Bronze = looks.Bronze;
            c.Silver = looks.Silver;
            c.Gold = looks.Gold;
            (c.TrophyOne, c.TrophyTwo, c.TrophyThree, c.TrophyFour) = (slots[0], slots[1], slots[2], slots[3]);
            c.ModuleType = mode;
            c.EffectTemplate = new ObjectTemplate("TrophyEffect", () => Effect(300, 1f, "TrophyReveal"));
        });
    }

    /// <summary>The round's trophy on the right, in its ring.</summary>
    private static TrophyRoundTrophy RoundTrophy(SceneObject panel)
    {
        var right = Lineup.Column(16, spacing: -4, anchor: Anchor.TopRight);
        right.Add(Ui.Label(panel, "RoundTrophyCaption", "Rodada", FontSizes.Small, Palette.TextMuted, FontWeight.Bold), new Vector2(200, 44), across: -40);
        var back = right.Add(Ui.Icon(panel, "RoundTrophyBack", "ui/circle", Palette.Navy), new Vector2(176, 176), across: -52);
        Ui.Icon(panel, "RoundTrophyRing", "ui/ring", Palette.Accent.WithAlpha((byte)170)).Over(back.Transform, new Vector2(176, 176));
        var trophy = Ui.Icon(panel, "RoundTrophy", "trophies/empty").Over(back.Transform, new Vector2(152, 152));
        var punch = trophy.Object.AddComponent<TweenAnimation>();
        punch.Add(TweenStep.Punch(1.3f, 0.6f));
        return new TrophyRoundTrophy(trophy, punch);
    }

    /// <summary>The match line under the slots: its caption, then the bar with a round slot at its middle and at its end, centred on the rings.</summary>
    private static TrophyMatchLine MatchLine(SceneObject panel, Lineup left, ModuleType mode, TrophyLooks looks)
    {
        left.Skip(24);
        var top = left.End;
        left.Skip(MatchRingSize);
        static float Centred(float top, float size) => top + (MatchRingSize - size) / 2;
        var row = Lineup.Row(40, anchor: Anchor.TopLeft);
        row.Add(Ui.Label(panel, "MatchCaption", "Partida", FontSizes.Small, Palette.TextMuted, FontWeight.Bold, TextAlign.Left),
            new Vector2(160, 60), across: Centred(top, 60));
        var bar = row.Add(Ui.Node(panel, "MatchBar"), new Vector2(600, 36), across: Centred(top, 36));
        var barLeft = row.LastStart;
        Ui.Panel(bar, "Track", Palette.Navy).Fill().SpriteName = "ui/bar_bg";
        var fill = Ui.Panel(bar, "Fill", Palette.Accent);
        fill.Fill();
        fill.SpriteName = "ui/bar_fill";
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var slots = new SceneObject[2];
        var ring = new Vector2(MatchRingSize, MatchRingSize);
        for (var i = 0; i < 2; i++)
        {
            var x = barLeft + bar.Transform.SizeDelta.X * (i + 1) / 2;
            var back = Ui.Icon(panel, "MatchBack" + i, "ui/circle", Palette.Navy).At(Anchor.TopLeft, new Vector2(x - MatchRingSize / 2, top), ring);
            Ui.Icon(panel, "MatchRing" + i, "ui/ring", Palette.Empty.WithAlpha((byte)150)).Over(back.Transform, ring);
            slots[i] = Slot(panel, "MatchSlot" + i, looks.Empty, back.Transform, 76);
        }
        var match = bar.AddComponent<TrophyCountFinishComponent>(c =>
        {
            c.Default = looks.Empty;
            c.Bronze = looks.Bronze;
            c.Silver = looks.Silver;
            c.Gold = looks.Gold;
            (c.TrophyOne, c.TrophyTwo) = (slots[0], slots[1]);
            c.ModuleType = mode;
            c.EffectTemplate = new ObjectTemplate("MatchSlotEffect", () => Effect(170, 0.6f, ""));
        });
        return new TrophyMatchLine(match, fill);
    }

    /// <summary>The round popup and the match popup, hidden, over everything built before them.</summary>
    public static TrophyPopupParts BuildPopups(Runtime runtime, SceneObject screen, ModuleType mode)
    {
        var looks = TrophyLooks.Load(runtime.Resources);
        var round = RoundPopup(runtime, screen, mode, looks);
        var match = MatchPopup(screen, mode, looks);
        return new TrophyPopupParts(round.Popup, round.Button, match.Popup, match.Button);
    }

    /// <summary>"Rodada concluída!": the round's number and trophy.</summary>
    private static (TrophyRoundPopupComponent Popup, Button Button) RoundPopup(Runtime runtime, SceneObject screen, ModuleType mode, TrophyLooks looks)
    {
        var holder = Ui.Node(screen, "RoundPopup").Fill();
        var container = Overlay(holder, out var card, new Vector2(880, 1120));
        var column = Lineup.Column(56);
        column.Add(Ui.Label(card, "Title", "Rodada concluída!", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(760, 80));
        // "RODADA" and the round's number side by side on one line.
        column.Skip(6);
        var line = column.End;
        Ui.Label(card, "Caption", "RODADA", FontSizes.Small, PanelMuted, FontWeight.Bold)
            .At(Anchor.Top, new Vector2(-40, line + 8), new Vector2(200, 60));
        var roundText = column.Add(Ui.Label(card, "RoundText", "", FontSizes.Heading, Palette.Primary, FontWeight.Black, TextAlign.Left),
            new Vector2(140, 72), gap: 0, across: 110);
        var picture = TrophyWithGlow(card, column, 26, 360);
        column.Add(Ui.Label(card, "Message", "Os troféus dos quatro jogos valem o troféu da rodada.", FontSizes.Body, Palette.TextDark),
            new Vector2(760, 140), gap: 40).Wrap = true;
        var button = Ui.Button(card, "ContinueButton", "Continuar", Palette.Accent, FontSizes.Heading)
            .At(Anchor.Bottom, new Vector2(0, -64), new Vector2(600, 160));
        var popup = holder.AddComponent<TrophyRoundPopupComponent>(c =>
        {
            c.TrophyGoldImage = looks.Gold;
            c.TrophySilverImage = looks.Silver;
            c.TrophyBronzeImage = looks.Bronze;
            c.TrophyPicture = picture;
            c.Container = container;
            c.RoundText = roundText;
            c.OnGameMatchFinishedTrophy = GameEvents.Of(runtime).OnGameMatchFinishedTrophy;
            c.ModuleType = mode;
        });
        return (popup, button);
    }

    /// <summary>"Partida concluída!": the match's trophy, the rating and what it changed.</summary>
    private static (TrophyMetchPopupComponent Popup, Button Button) MatchPopup(SceneObject screen, ModuleType mode, TrophyLooks looks)
    {
        var holder = Ui.Node(screen, "MatchPopup").Fill();
        var container = Overlay(holder, out var card, new Vector2(880, 1180));
        var rain = Ui.RainFromTop(container);
        // Under the card (the dim panel is the container's own picture).
        rain.Object.SetSiblingIndex(0);
        var column = Lineup.Column(56);
        column.Add(Ui.Label(card, "Title", "Partida concluída!", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(760, 80));
        var picture = TrophyWithGlow(card, column, 34, 380);
        var caption = column.Add(Ui.Node(card, "Caption"), new Vector2(760, 72), gap: 50);
        Ui.Icon(caption, "Icon", "icons/xp").At(Anchor.Center, new Vector2(-165, 0), new Vector2(72, 72));
        Ui.Label(caption, "Text", "Sua pontuação", FontSizes.Body, Palette.TextDark, FontWeight.Bold, TextAlign.Left)
            .At(Anchor.Center, new Vector2(75, 0), new Vector2(370, 64));
        var ratingText = column.Add(Ui.Label(card, "RatingText", "", 88, Palette.Primary, FontWeight.Black), new Vector2(760, 120), gap: 14);
        var xpChange = column.Add(Ui.Label(card, "XpChange", "", FontSizes.Heading, Palette.Right, FontWeight.Black), new Vector2(760, 80), gap: 6);
        var button = Ui.Button(card, "HomeButton", "Voltar ao início", Palette.Accent, FontSizes.Heading, "icons/home")
            .At(Anchor.Bottom, new Vector2(0, -64), new Vector2(680, 160));
        var confetti = Ui.Particles(container, "Confetti", ParticlePreset.Confetti, "fx/confetti");
        // Bursts up from the card's top edge and rains back over the trophy.
        confetti.At(Anchor.Center, new Vector2(0, -540), new Vector2(760, 40));
        var popup = holder.AddComponent<TrophyMetchPopupComponent>(c =>
        {
            c.ConfettiParticles = confetti;
            c.RainParticles = rain;
            c.TrophyGoldImage = looks.Gold;
            c.TrophySilverImage = looks.Silver;
            c.TrophyBronzeImage = looks.Bronze;
            c.TrophyPicture = picture;
            c.Container = container;
            c.RatingText = ratingText;
            c.XpChangeText = xpChange;
            c.ModuleType = mode;
        });
        return (popup, button);
    }

    /// <summary>
    /// The round flow of a selection screen: a full round opens the round popup (in the second round with the trophy
    /// the check has just given it), whose button finishes the round and goes on in <paramref name="selectionScene"/>
    /// or, after the last round, opens the match popup, which returns home. Leaving for a game stops a pending reveal.
    /// </summary>
    public static TrophyDisplayParts Wire(Runtime runtime, SceneObject screen, string selectionScene, TrophyPanelParts panel, TrophyPopupParts popups)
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
        pill.SpriteName = "ui/pill";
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
        // The animator is on the card alone, so the dimmed background does not pop in with it.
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
        // Has no parent yet: whoever makes the effect from its template must attach and place it.
        var root = new SceneObject("TrophyEffect");
        root.Transform.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(size, size));
        var glow = Ui.Icon(root, "Glow", "trophies/glow", Palette.Accent).Fill();
        var particles = Ui.SparkleBurst(root, size * 0.2f, 14);
        var animation = root.AddComponent<TweenAnimation>();
        // The three steps name the glow as target, though the animation sits on the root; the
        // sparkles beside it are therefore not scaled, faded or turned.
        animation.Add(TweenStep.Scale(0.4f, 1.15f, seconds, Ease.OutCubic, target: glow.Object));
        animation.Add(TweenStep.Fade(1f, 0f, seconds, Ease.InQuad, target: glow.Object));
        animation.Add(TweenStep.Rotate(0f, 40f, seconds, Ease.Linear, target: glow.Object));
        root.AddComponent<TrophyEffect>(e =>
        {
            e.Particles = particles;
            e.Animation = animation;
            e.SoundName = sound;
            // Stays at least 0.2 seconds longer than the glow, and never less than 1.4 in all,
            // however short the glow is: 0.6 and 1 second both give 1.4, and 1.4 gives 1.6.
            e.Lifetime = MathF.Max(seconds, 1.2f) + 0.2f;
        });
        return root;
    }
}
