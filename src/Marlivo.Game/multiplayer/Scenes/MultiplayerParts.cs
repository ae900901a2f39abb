namespace Marlivo.Game.Multiplayer.Scenes;

/// <summary>The end-of-match overlay as built: the final row, the result popup and its button.</summary>
public sealed record MatchEndParts(TrophyCountFinalMatchMultiplayer FinalRow, TrophyFinalMatchMultiplayerPopup Result, Button HomeButton, Label Title, Label Reason);

/// <summary>Pieces shared by the two-player scenes: the top bar, the seats, the notification, the category tiles, the end of the match.</summary>
public static class MultiplayerParts
{
    /// <summary>
    /// Caption colour for the two trophy rows on the end-of-match card, which has the Palette.Panel
    /// background and dark text rather than the light text of the other screens.
    /// </summary>
    public static readonly Color32 PanelMuted = Color32.FromHex("#6B6591");

    public const float TopBarHeight = 200;

    /// <summary>The top bar: close button on the left, the title, the match countdown on the right.</summary>
    public static (Button Close, Label Countdown) TopBar(SceneObject screen, string title)
    {
        var bar = Ui.Node(screen, "Header").At(Anchor.Top, Vector2.Zero, new Vector2(1080, TopBarHeight));
        Ui.Label(bar, "Title", title, FontSizes.Heading, Palette.TextLight, FontWeight.Black).Fill(170, 60, 330, 20);
        var close = Ui.IconButton(bar, "CloseButton", "icons/close", Palette.Surface).At(Anchor.Left, new Vector2(40, 20), new Vector2(112, 112));
        var pill = Ui.Panel(bar, "Countdown", Palette.Navy).At(Anchor.Right, new Vector2(-40, 20), new Vector2(260, 100));
        pill.SpriteName = "ui/pill";
        pill.CornerRadius = 999;
        pill.RaycastTarget = false;
        Ui.Icon(pill.Object, "Icon", "icons/clock").At(Anchor.Left, new Vector2(18, 0), new Vector2(64, 64));
        var text = Ui.Label(pill.Object, "Text", "--:--", 48, Palette.Accent, FontWeight.Black).Fill(88, 10, 24, 14);
        return (close.Object.GetComponent<Button>()!, text);
    }

    /// <summary>One seat: avatar in a ring, name and the four-slot trophy row. <paramref name="compact"/> stacks them in a column.</summary>
    public static PlayerCategory Seat(ResourceStore pictures, SceneObject parent, string name, Color32 ring, float slotSize, bool compact)
    {
        var seat = Ui.Node(parent, name);
        var avatarSize = compact ? 120f : 150f;
        var frame = Ui.Icon(seat, "Ring", "ui/circle", ring);
        var avatar = Ui.Icon(seat, "Avatar", "avatars/avatar_01");
        var ringSize = new Vector2(avatarSize, avatarSize);
        Label label;
        Lineup lines;
        float across;
        if (compact)
        {
            // The ring, the name and the trophies one under the other.
            lines = Lineup.Column(spacing: 8);
            across = 0;
            lines.Add(frame, ringSize);
            label = lines.Add(Ui.Label(seat, "Name", "", 40, Palette.TextLight, FontWeight.Bold), new Vector2(460, 56));
        }
        else
        {
            // The ring on the left; beside it the name over the trophies.
            frame.At(Anchor.TopLeft, Vector2.Zero, ringSize);
            lines = Lineup.Column(spacing: 6, anchor: Anchor.TopLeft);
            across = avatarSize + 30;
            label = lines.Add(Ui.Label(seat, "Name", "", 46, Palette.TextLight, FontWeight.Bold, TextAlign.Left), new Vector2(560, 60), across: across);
        }
        avatar.Over(frame.Transform, ringSize - new Vector2(16, 16));
        var rowWidth = 4 * slotSize + 3 * 16;
        var row = lines.Add(Ui.Node(seat, "Trophies"), new Vector2(rowWidth, slotSize), across: across);
        var slots = Slots(row, slotSize);
        var trophies = row.AddComponent<TrophyCountMultiplayer>(c =>
        {
            (c.Default, c.Bronze, c.Silver, c.Gold) = TrophySprites(pictures);
            (c.TrophyOne, c.TrophyTwo, c.TrophyThree, c.TrophyFour) = (slots[0], slots[1], slots[2], slots[3]);
            c.Container = row;
            c.EffectTemplate = new ObjectTemplate("TrophyEffect", () => SlotEffect(slotSize * 2.2f));
        });
        trophies.OnRevealed = trophies.ApplyVFX;
        return seat.AddComponent<PlayerCategory>(p =>
        {
            p.Picture = avatar;
            p.Name = label;
            p.TrophyCount = trophies;
        });
    }

    public static (Texture? Default, Texture? Bronze, Texture? Silver, Texture? Gold) TrophySprites(ResourceStore pictures)
        => (pictures.LoadTexture("trophies/empty"), pictures.LoadTexture("trophies/bronze"), pictures.LoadTexture("trophies/silver"), pictures.LoadTexture("trophies/gold"));

    /// <summary>Four trophy slots in a row over dark discs, each with its reveal (a pop with a small turn).</summary>
    public static SceneObject[] Slots(SceneObject row, float size)
    {
        // The result runs from left to right and callers assign it by index to TrophyOne up to
        // TrophyFour. The dark discs are not returned, so they stay in view whatever happens to a
        // slot.
        var slots = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            // For a size of 110 the slots start at 0, 126, 252 and 378.
            var x = i * (size + 16);
            Ui.Icon(row, "Back" + i, "ui/circle", Palette.Navy).At(Anchor.TopLeft, new Vector2(x, 0), new Vector2(size, size));
            // The trophy is inset by 8% on each side so that the disc shows around it: for a size
            // of 150 it is 126 wide and starts 12 in.
            var slot = Ui.Icon(row, "Slot" + i, "trophies/empty").At(Anchor.TopLeft, new Vector2(x + size * 0.08f, size * 0.08f), new Vector2(size * 0.84f, size * 0.84f));
            // The tween is attached to the slot's own object and is not started here. The
            // component that owns the row finds it through the slot it was given.
            var reveal = slot.Object.AddComponent<TweenAnimation>();
            reveal.Add(TweenStep.Scale(0.2f, 1f, 0.5f, Ease.OutBack));
            reveal.Add(TweenStep.Rotate(-30f, 0f, 0.5f, Ease.OutBack));
            slots[i] = slot.Object;
        }
        return slots;
    }

    /// <summary>A gold glow that grows and fades over a newly shown trophy, with a burst of sparkles.</summary>
    public static SceneObject SlotEffect(float size)
    {
        var root = new SceneObject("TrophyEffect");
        root.Transform.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(size, size));
        root.AddComponent<Picture>(p =>
        {
            p.SpriteName = "trophies/glow";
            p.Color = Palette.Accent;
            p.PreserveAspect = true;
            p.RaycastTarget = false;
        });
        root.AddComponent<FadeAndVanish>(f => f.Duration = 1f);
        var emitter = Ui.SparkleBurst(root, size * 0.25f, 12);
        root.AddComponent<PlayOnStart>(p => p.Emitter = emitter);
        return root;
    }

    /// <summary>The card telling what the opponent does now, next in the screen's column.</summary>
    public static Notification NotificationCard(ResourceStore pictures, SceneObject parent, Lineup column, float gap, float height)
    {
        var card = column.Add(Ui.Panel(parent, "Notification", Palette.Navy), new Vector2(1000, height), gap);
        card.RaycastTarget = false;
        var badge = height - 36;
        var picture = Ui.Icon(card.Object, "Picture", "categories/any").At(Anchor.Left, new Vector2(24, 0), new Vector2(badge, badge));
        var name = Ui.Label(card.Object, "Name", Notification.ChoosingText, FontSizes.Body, Palette.TextMuted, FontWeight.Bold, TextAlign.Left)
            .Fill(badge + 54, 16, 130, 16);
        name.Wrap = true;
        var spinner = Ui.Node(card.Object, "Spinner").At(Anchor.Right, new Vector2(-36, 0), new Vector2(70, 70));
        var dots = Ui.Icon(spinner, "Ring", "ui/ring", Palette.Accent).At(Anchor.Center, Vector2.Zero, new Vector2(70, 70));
        dots.FillMethod = FillMethod.Radial360;
        dots.FillAmount = 0.7f;
        dots.Object.AddComponent<Spin>(s => s.DegreesPerSecond = 220);
        var widget = card.Object.AddComponent<Notification>(n =>
        {
            n.Picture = picture;
            n.Name = name;
            n.Spinner = spinner;
            n.ChoosingPicture = pictures.LoadTexture("categories/any");
        });
        return widget;
    }

    /// <summary>
    /// A grid of category tiles, <paramref name="columns"/> a row, each raising the category event with its id; next in the
    /// screen's column, <paramref name="above"/> after the last piece.
    /// </summary>
    public static SceneObject CategoryTiles(Runtime rt, SceneObject parent, GameEvent<string> onCategorySelected, Lineup column, float above, int columns, Vector2 cell, float gap)
    {
        var categories = GameConfigurationLoader.LoadGameConfiguration(rt, "GameConfiguration")?.Categories ?? new();
        var rows = (categories.Count + columns - 1) / columns;
        var grid = column.Add(Ui.Node(parent, "Categories"), new Vector2(columns * cell.X + (columns - 1) * gap, rows * cell.Y + (rows - 1) * gap), above);
        // Switched off (and dimmed) while the player waits for the opponent's last rounds.
        grid.AddComponent<InputGroup>();
        for (var i = 0; i < categories.Count; i++)
        {
            var category = categories[i];
            var colour = category.HeaderColor;
            var panel = Ui.Panel(grid, category.Id, colour)
                .At(Anchor.TopLeft, new Vector2(i % columns * (cell.X + gap), i / columns * (cell.Y + gap)), cell);
            panel.Sprite = rt.Resources.LoadTexture("ui/button") ?? panel.Sprite;
            var icon = MathF.Min(cell.X - 50, cell.Y - 110);
            Ui.Icon(panel.Object, "Icon", category.SpriteName ?? "categories/any").At(Anchor.Top, new Vector2(0, 16), new Vector2(icon, icon));
            var label = Ui.Label(panel.Object, "Name", category.Name, 30, Palette.TextOn(colour), FontWeight.Black).At(Anchor.Bottom, new Vector2(0, -18), new Vector2(cell.X - 16, 76));
            label.Wrap = true;
            var button = Ui.Pressable(panel.Object, panel);
            var id = category.Id;
            button.OnClick.AddListener(() => onCategorySelected.Raise(id));
        }
        return grid;
    }

    /// <summary>
    /// The end of the match over the whole screen (hidden): the local player's four trophies, the trophy of the match,
    /// the points and the new XP, confetti or rain, and the way home.
    /// </summary>
    public static MatchEndParts MatchEnd(Runtime runtime, SceneObject screen)
    {
        var (empty, bronze, silver, gold) = TrophySprites(runtime.Resources);
        var holder = Ui.Node(screen, "MatchEnd").Fill();
        var container = Ui.Dimmer(holder, "Container", 0.8f);
        var rain = container.AddComponent<ParticleEmitter>(e =>
        {
            e.ApplyPreset(ParticlePreset.Rain);
            e.Texture = runtime.Resources.LoadTexture("fx/drop");
        });
        var card = Ui.Panel(container, "Card", Palette.Panel, shadow: true).At(Anchor.Center, new Vector2(0, 20), new Vector2(900, 1480));
        card.Object.AddComponent<PopupAnimator>();
        var c = card.Object;
        var column = Lineup.Column(56);
        var title = column.Add(Ui.Label(c, "Title", "Fim da partida!", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(800, 84));
        // Why a match ended early (left, lost the server, the opponent gave up); empty otherwise.
        var reason = column.Add(Ui.Label(c, "Reason", "", FontSizes.Small, Palette.Wrong, FontWeight.Bold), new Vector2(800, 50), gap: 4);
        column.Add(Ui.Label(c, "Caption", "Seus troféus", FontSizes.Small, PanelMuted, FontWeight.Bold), new Vector2(760, 50), gap: 14);
        const float slot = 150, opponentSlot = 110;
        var row = column.Add(Ui.Node(c, "FinalTrophies"), new Vector2(4 * slot + 3 * 16, slot), gap: 10);
        var slots = Slots(row, slot);
        // The opponent's race beside the player's: the outcome never contradicts what the screen shows.
        var opponentCaption = column.Add(Ui.Label(c, "OpponentCaption", TrophyFinalMatchMultiplayerPopup.OpponentCaptionText, FontSizes.Small, PanelMuted, FontWeight.Bold), new Vector2(760, 50), gap: 26);
        var opponentRow = column.Add(Ui.Node(c, "OpponentTrophies"), new Vector2(4 * opponentSlot + 3 * 16, opponentSlot), gap: 6);
        var opponentSlots = Slots(opponentRow, opponentSlot).Select(s => s.GetComponent<Picture>()).ToArray();
        // The glow turns about its own centre, behind the trophy and centred on it.
        var glowSize = new Vector2(400, 400);
        var glowHolder = Ui.Node(c, "GlowHolder");
        var glow = Ui.Icon(glowHolder, "Glow", "trophies/glow", Palette.Accent).At(Anchor.Center, Vector2.Zero, glowSize);
        glow.Object.AddComponent<Spin>(s => s.DegreesPerSecond = 24);
        var trophy = column.Add(Ui.Icon(c, "Trophy", "trophies/empty"), new Vector2(260, 260), gap: 70);
        glowHolder.Over(trophy.Transform, glowSize);
        var score = column.Add(Ui.Label(c, "Score", "", FontSizes.Body, Palette.TextDark, FontWeight.Bold), new Vector2(800, 64), gap: 52);
        var ratingRow = column.Add(Ui.Node(c, "Rating"), new Vector2(800, 110), gap: 12);
        Ui.Icon(ratingRow, "Icon", "icons/xp").At(Anchor.Left, new Vector2(10, 0), new Vector2(96, 96));
        var ratingText = Ui.Label(ratingRow, "Text", "", 64, Palette.Primary, FontWeight.Black).Fill(116, 0, 10, 0);
        var home = Ui.Button(c, "HomeButton", "Voltar ao início", Palette.Accent, FontSizes.Heading, "icons/home")
            .At(Anchor.Bottom, new Vector2(0, -60), new Vector2(680, 160));
        var confetti = Ui.Particles(container, "Confetti", ParticlePreset.Confetti, "fx/confetti").At(Anchor.Bottom, new Vector2(0, 40), new Vector2(700, 40));

        var finalRow = row.AddComponent<TrophyCountFinalMatchMultiplayer>(f =>
        {
            (f.Default, f.Bronze, f.Silver, f.Gold) = (empty, bronze, silver, gold);
            (f.TrophyOne, f.TrophyTwo, f.TrophyThree, f.TrophyFour) = (slots[0], slots[1], slots[2], slots[3]);
            f.Container = row;
            f.EffectTemplate = new ObjectTemplate("FinalTrophyEffect", () => SlotEffect(slot * 2.2f));
            f.OnAnimationDone = GameEvents.Of(runtime).OnMultiplayerAnimationDone;
        });
        var result = holder.AddComponent<TrophyFinalMatchMultiplayerPopup>(p =>
        {
            p.ConfettiParticles = confetti;
            p.RainParticles = rain;
            p.TrophyGoldImage = gold;
            p.TrophySilverImage = silver;
            p.TrophyBronzeImage = bronze;
            p.TrophyPicture = trophy;
            p.Container = container;
            p.RatingText = ratingText;
            p.OpponentSlots = opponentSlots;
            p.ScoreText = score;
            p.OpponentCaption = opponentCaption;
        });
        container.SetActive(false);
        return new MatchEndParts(finalRow, result, home, title, reason);
    }

    /// <summary>
    /// The end of the match, in order: the overlay opens and the rows stop their effects, the final row reveals the
    /// player's trophies, and when it is done the match is rated (so the row shows the trophies won, not the padding).
    /// A match that ends before the player won anything has nothing to reveal and is rated at once.
    /// </summary>
    public static void WireMatchEnd(Runtime runtime, SceneObject screen, MatchEndParts end, params PlayerCategory[] seats)
    {
        var events = GameEvents.Of(runtime);
        var listener = screen.GetComponent<GameEventListener>() ?? screen.AddComponent<GameEventListener>();
        void Rate()
        {
            end.Result.OnTrophy(true);
            var ending = end.Result.Result?.Ending ?? MatchEnding.Played;
            end.Title.Text = EndingTitle(ending) ?? OutcomeTitle(end.Result.Outcome);
            end.Reason.Text = EndingReason(ending);
        }
        listener.On(events.OnMultiplayerGameFinished, () =>
        {
            end.Result.Container?.SetActive(true);
            foreach (var seat in seats) (seat.TrophyCount as TrophyCountMultiplayer)?.OnGameFinished();
            if (MultiplayerManager.Of(runtime) is { PlayerOneTrophies.Count: > 0 }) end.FinalRow.OnGameFinished();
            else Rate();
        });
        listener.On(events.OnMultiplayerAnimationDone, Rate);
        end.HomeButton.OnClick.AddListener(end.Result.OnPlay);
    }

    public const string LeftTitle = "Você saiu da partida";
    public const string ConnectionLostTitle = "Conexão perdida com o servidor…";

    /// <summary>The title of a match that ended early; null for one played out.</summary>
    public static string? EndingTitle(MatchEnding ending) => ending switch
    {
        MatchEnding.OpponentLeft => MultiplayerManager.OpponentLeftText,
        MatchEnding.Left => LeftTitle,
        MatchEnding.ConnectionLost => ConnectionLostTitle,
        _ => null,
    };

    public static string EndingReason(MatchEnding ending) => ending switch
    {
        MatchEnding.OpponentLeft => "A vitória é sua.",
        MatchEnding.Left => "Sair no meio da partida conta como derrota.",
        MatchEnding.ConnectionLost => "A partida contou como derrota.",
        _ => "",
    };

    /// <summary>
    /// A null outcome, meaning no result is known, falls through to the neutral title that the card
    /// is built with.
    /// </summary>
    public static string OutcomeTitle(RatingService.RatingMathStatus? outcome) => outcome switch
    {
        RatingService.RatingMathStatus.Winner => "Você venceu!",
        RatingService.RatingMathStatus.Tied => "Empate!",
        RatingService.RatingMathStatus.Defeat => "Você perdeu",
        _ => "Fim da partida!",
    };
}
