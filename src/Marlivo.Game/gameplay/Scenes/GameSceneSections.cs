namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>What the player chose for a game: the kinds of question and the clock.</summary>
public sealed record GameModeChoice(QuestionType Kind, TimeMode Time)
{
    /// <summary>No clock: no trophy, no rating.</summary>
    public bool Practice => Time == TimeMode.Unlimited;
    /// <summary>The question's time is the limit times this.</summary>
    public float TimeFactor => Time == TimeMode.Relaxed ? 2f : 1f;

    /// <summary>The player's stored choice where it applies (the spinner and classic games), else the plain game.</summary>
    public static GameModeChoice Of(Runtime rt, bool modeOptions)
    {
        var (kind, time) = modeOptions ? GameModeSelectionScreen.StoredChoices(rt.Settings) : (QuestionType.SingleChoice, TimeMode.Limited);
        return new GameModeChoice(kind, time);
    }
}

/// <summary>The scene's background colour (the category's) and the shade over it.</summary>
public sealed record GameBackdrop(Picture Background);

/// <summary>The category's header picture, icon and name, the quit button and the coins.</summary>
public sealed record GameHeader(SceneObject Node, Picture Picture, Picture Icon, Label CategoryName, Button Quit, SceneObject Coins, Label CoinsCounter);

/// <summary>The four counters' values, and the caption of the remaining one (a crown game counts tries there).</summary>
public sealed record GameStats(Label Correct, Label Answered, Label Remaining, Label Score, Label RemainingCaption);

/// <summary>The ring, its count and the picture of a game without a clock; the crown note left of it.</summary>
public sealed record GameTimer(SceneObject Node, Picture Ring, Picture Fill, Label Countdown, PunchAnimation Punch, Picture NoTimeLimit, Label CrownNote);

/// <summary>The card the question's text and picture show on.</summary>
public sealed record GameQuestionCard(Picture Card, Label Text, Picture Image);

/// <summary>The result shown over the card after an answer, with its report button.</summary>
public sealed record GameResult(QuestionResultUi Display, Label WrongCaption, Button Report, Label? ReportLabel);

/// <summary>The three answer blocks (one shows at a time), the multiple choice's hint and its confirm button.</summary>
public sealed record GameAnswers(SingleChoiceQuestionUi Single, TrueFalseQuestionUi TrueFalse, MultipleChoiceQuestionUi Multiple, Label Hint, Button Confirm);

/// <summary>The power-up row.</summary>
public sealed record GamePowerups(SceneObject Node, InputGroup Group, Button ExtraTime, Button Skip, Button Bomb);

/// <summary>Plain, right, wrong and removed looks of an answer button.</summary>
public sealed record AnswerLooks(AnswerLook Default, AnswerLook Correct, AnswerLook Wrong, AnswerLook Removed);

/// <summary>Every section of a game scene, as laid out, before the wiring.</summary>
public sealed record GameLayout(SceneObject Root, SceneObject Screen, GameModeChoice Mode, GameBackdrop Backdrop, GameHeader Header,
    GameStats Stats, GameTimer Timer, GameQuestionCard Card, GameResult Result, GameAnswers Answers, GamePowerups Powerups);

/// <summary>
/// The sections of the game scene, top to bottom, each laid out below the one before it on <c>column</c> and
/// returning its parts. Nothing here is wired: <see cref="GameSceneLayout"/> does that once all are laid out.
/// </summary>
public static class GameSceneSections
{
    public const float AnswerHeight = 132;
    public const float AnswerSpacing = 22;
    private static readonly Vector2 AnswerSize = new(960, AnswerHeight);
    /// <summary>The tallest a multiple-choice row gets (four answers); more answers share the list's height.</summary>
    public const float MultipleAnswerHeight = 112;
    public const float MultipleAnswerSpacing = 14;
    private const float MultipleListHeight = 460;
    private static readonly Vector2 TimerSize = new(200, 200);

    public static GameBackdrop Backdrop(SceneObject screen)
    {
        var background = Ui.Rect(screen, "Background", Palette.Background).Fill();
        var shade = Ui.Icon(screen, "Shade", "ui/gradient_v", Color32.Black.WithAlpha((byte)70));
        shade.PreserveAspect = false;
        shade.Transform.AnchorMin = new Vector2(0, 0.45f);
        shade.Transform.AnchorMax = Vector2.One;
        shade.Transform.SizeDelta = Vector2.Zero;
        shade.Transform.Rotation = 180;
        return new GameBackdrop(background);
    }

    public static GameHeader Header(SceneObject screen, Lineup column)
    {
        var header = column.Add(Ui.Node(screen, "Header"), new Vector2(1080, 320));
        var picture = header.AddComponent<Picture>(p => { p.Color = Color32.White; p.RaycastTarget = false; });
        // The category's icon and name side by side, centred on one line.
        const float nameLine = 200;
        var nameRow = Lineup.Row(48, spacing: 24, anchor: Anchor.TopLeft);
        var icon = nameRow.Add(Ui.Icon(header, "CategoryIcon", "categories/any"), new Vector2(160, 160), across: nameLine - 80);
        var name = nameRow.Add(Ui.Label(header, "CategoryName", "", 66, Palette.TextLight, FontWeight.Black, TextAlign.Left),
            new Vector2(560, 100), across: nameLine - 50);
        var corner = Lineup.Column(36, spacing: 36, anchor: Anchor.TopRight);
        var quit = corner.Add(Ui.IconButton(header, "QuitButton", "icons/close", Palette.Navy), new Vector2(104, 104), across: -36);

        var coins = corner.Add(Ui.Panel(header, "Coins", Palette.Navy), new Vector2(220, 84), across: -36);
        Ui.Icon(coins.Object, "Icon", "icons/coin").At(Anchor.Left, new Vector2(14, 0), new Vector2(60, 60));
        var counter = Ui.Label(coins.Object, "Counter", "0", 40, Palette.Accent, FontWeight.Bold, TextAlign.Right).Fill(80, 10, 24, 14);
        coins.RaycastTarget = false;
        return new GameHeader(header, picture, icon, name, quit, coins.Object, counter);
    }

    public static GameStats Stats(SceneObject screen, Lineup column)
    {
        var stats = column.Add(Ui.Node(screen, "Stats"), new Vector2(1000, 112), gap: 24);
        var chips = Lineup.Row(spacing: 20, anchor: Anchor.TopLeft);
        var correct = StatChip(stats, "Correct", "Acertos", chips, out _);
        var answered = StatChip(stats, "Answered", "Respondidas", chips, out _);
        var remaining = StatChip(stats, "Remaining", "Restantes", chips, out var remainingCaption);
        var score = StatChip(stats, "Score", "Pontos", chips, out _);
        return new GameStats(correct, answered, remaining, score, remainingCaption);
    }

    /// <summary>The ring, with the time mode's note right of it and the crown's left of it.</summary>
    public static GameTimer Timer(SceneObject screen, Lineup column, GameModeChoice mode)
    {
        var timer = column.Add(Ui.Node(screen, "Timer"), TimerSize, gap: 20);
        var top = column.LastStart;
        var ring = Ui.Icon(timer, "Ring", "ui/ring", Palette.Navy.WithAlpha((byte)180)).Fill();
        var fill = Ui.Icon(timer, "Fill", "ui/ring", Palette.Accent).Fill();
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = RadialOrigin.Top;
        var countdown = Ui.Label(timer, "Countdown", "", 76, Palette.TextLight, FontWeight.Black).Fill(30, 40, 30, 44);
        var punch = timer.AddComponent<PunchAnimation>(a => a.Amount = 0.12f);
        var noTimeLimit = Ui.Icon(timer, "NoTimeLimit", "icons/clock").Fill(40, 40, 40, 40);
        // Practice has no clock: the ring and the count give way to the clock picture.
        ring.Object.SetActive(!mode.Practice);
        fill.Object.SetActive(!mode.Practice);
        countdown.Object.SetActive(!mode.Practice);
        var modeNote = mode.Practice ? GameScreen.PracticeNote : mode.TimeFactor > 1 ? GameSceneLayout.RelaxedNote : null;
        // Beside the timer, right of the centred ring.
        if (modeNote is not null)
            Ui.Label(screen, "ModeNote", modeNote, 34, Palette.Accent, FontWeight.Bold, TextAlign.Left)
                .At(Anchor.TopLeft, new Vector2(Canvas.ReferenceSize.X / 2 + TimerSize.X / 2 + 20, top + 24), new Vector2(380, 150));

        // Left of the centred ring, for a crown game only (the screen knows once it has started).
        var crownNote = Ui.Label(screen, "CrownNote", GameSceneLayout.CrownNote, 34, Palette.Accent, FontWeight.Bold, TextAlign.Right)
            .At(Anchor.TopLeft, new Vector2(Canvas.ReferenceSize.X / 2 - TimerSize.X / 2 - 20 - 380, top + 24), new Vector2(380, 150));
        crownNote.Wrap = true;
        crownNote.Object.SetActive(false);
        return new GameTimer(timer, ring, fill, countdown, punch, noTimeLimit, crownNote);
    }

    public static GameQuestionCard QuestionCard(SceneObject screen, Lineup column)
    {
        var card = column.Add(Ui.Panel(screen, "QuestionCard", Palette.Panel, shadow: true), new Vector2(980, 400), gap: 24);
        card.RaycastTarget = false;
        var image = Ui.Icon(card.Object, "QuestionImage", "ui/panel").At(Anchor.Top, new Vector2(0, 30), new Vector2(400, 180));
        image.Object.SetActive(false);
        var text = Ui.Label(card.Object, "QuestionText", "", 54, Palette.TextDark, FontWeight.Bold).Fill(60, 44, 60, 48);
        text.MinFontSize = 34;
        return new GameQuestionCard(card, text, image);
    }

    /// <summary>The result over the card: a backdrop in the card's shape, the right or wrong mark, the report button.</summary>
    public static GameResult Result(Runtime rt, GameQuestionCard card)
    {
        var result = Ui.Node(card.Card.Object, "Result").Fill();
        // Inside the card's soft shadow, so the backdrop takes the card's own shape.
        var backdrop = Ui.Panel(result, "Backdrop", Palette.Navy);
        backdrop.Fill(16, 14, 16, 18);
        backdrop.RaycastTarget = false;
        var correctIcon = ResultMark(result, "CorrectMark", "icons/tick", "Resposta certa!", out var correctCaption, out var correctPunch);
        var wrongIcon = ResultMark(result, "WrongMark", "icons/cross", GameSceneLayout.WrongCaption, out var wrongCaption, out var wrongPunch);
        // The question gives way to the mark while a result shows, so the two never read on top of each other.
        card.Card.Object.AddComponent<GiveWay>(g =>
        {
            g.Leader = backdrop;
            g.Follower = card.Text;
            g.Full = QuestionResultUi.BackdropAlpha;
        });
        var report = Ui.Button(result, "ReportButton", GameSceneLayout.ReportCaption, Palette.Navy, FontSizes.Small, textColour: Palette.TextLight)
            .At(Anchor.BottomRight, new Vector2(-30, -26), new Vector2(240, 76));
        report.Object.SetActive(false);
        var display = result.AddComponent<QuestionResultUi>(r =>
        {
            r.Image = backdrop;
            r.CorrectIcon = correctIcon;
            r.WrongIcon = wrongIcon;
            r.CorrectCaption = correctCaption;
            r.WrongCaption = wrongCaption;
            r.CorrectAnimation = correctPunch;
            r.WrongAnimation = wrongPunch;
            r.Settings = GameConfigurationLoader.Load<QuestionSettings>(rt);
        });
        return new GameResult(display, wrongCaption, report, report.Object.GetComponentInChildren<Label>(true));
    }

    /// <summary>One answer block shows at a time, each in its own place under the card.</summary>
    public static GameAnswers Answers(ResourceStore pictures, SceneObject screen, Lineup column, GameQuestionCard card, GameResult result)
    {
        var singleAt = column.Fork();
        var trueFalseAt = column.Fork();
        var multipleAt = column.Fork();
        var answers = singleAt.Add(Ui.Node(screen, "Answers"), new Vector2(AnswerSize.X, 4 * AnswerHeight + 3 * AnswerSpacing), gap: 32);
        // What every kind of question widget shows besides its own answers.
        void ShowsQuestion(QuestionUi w, AnswerLooks looks)
        {
            w.QuestionText = card.Text;
            w.QuestionImage = card.Image;
            w.DefaultAnswerSprite = looks.Default;
            w.CorrectAnswerSprite = looks.Correct;
            w.WrongAnswerSprite = looks.Wrong;
            w.ResultUi = result.Display;
        }
        var single = answers.AddComponent<SingleChoiceQuestionUi>(w =>
        {
            w.AnswerButtonsList = answers;
            w.AnswerButtonTemplate = new ObjectTemplate("AnswerButton", AnswerButton);
            w.ButtonSpacing = AnswerSpacing;
            var looks = Looks(pictures);
            ShowsQuestion(w, looks);
            w.RemovedAnswerSprite = looks.Removed;
        });

        var looksForKinds = Looks(pictures);
        var selectedLook = new AnswerLook("Selected", pictures.LoadTexture("ui/button"), Palette.Primary, null, Palette.TextLight, Palette.Navy);
        var trueFalse = Ui.Node(screen, "TrueFalseAnswers");
        var trueFalseColumn = Lineup.Column(spacing: 40);
        List<FlatButton> trueFalseButtons =
        [
            TrueFalseButton(trueFalse, "True", "Verdadeiro", "V", trueFalseColumn, looksForKinds.Default),
            TrueFalseButton(trueFalse, "False", "Falso", "F", trueFalseColumn, looksForKinds.Default),
        ];
        trueFalseAt.Add(trueFalse, new Vector2(AnswerSize.X, trueFalseColumn.End), gap: 50);
        var trueFalseWidget = trueFalse.AddComponent<TrueFalseQuestionUi>(w =>
        {
            ShowsQuestion(w, looksForKinds);
            w.AnswerButtons = trueFalseButtons;
        });
        trueFalse.SetActive(false);

        const int multipleCount = 5;
        const float hintHeight = 48;
        var multiple = Ui.Node(screen, "MultipleAnswers");
        var multipleColumn = Lineup.Column();
        // The player is told how many answers are right: the answer counts only when the selection is exact.
        var hint = multipleColumn.Add(Ui.Label(multiple, "Hint", "", FontSizes.Small, Palette.TextLight, FontWeight.Bold), new Vector2(AnswerSize.X, hintHeight - 4));
        var multipleList = multipleColumn.Add(Ui.Node(multiple, "List"), new Vector2(AnswerSize.X, MultipleListHeight), gap: 4);
        var confirm = multipleColumn.Add(Ui.Button(multiple, "ConfirmButton", "Confirmar", Palette.Accent, FontSizes.Body, "icons/tick", Palette.TextDark),
            new Vector2(560, 100), gap: 24);
        multipleAt.Add(multiple, new Vector2(AnswerSize.X, multipleColumn.End), gap: 8);
        var multipleWidget = multiple.AddComponent<MultipleChoiceQuestionUi>(w =>
        {
            ShowsQuestion(w, looksForKinds);
            w.AnswerButtonsList = multipleList;
            w.AnswerButtonTemplate = new ObjectTemplate("MultipleAnswerButton", () => Resized(AnswerButton(), MultipleAnswerHeight));
            w.ButtonSpacing = MultipleAnswerSpacing;
            w.ButtonCount = multipleCount;
            w.ListHeight = MultipleListHeight;
            w.SelectedAnswerSprite = selectedLook;
        });
        multiple.SetActive(false);

        // What comes next goes below the tallest of the three.
        column.After(singleAt, trueFalseAt, multipleAt);
        return new GameAnswers(single, trueFalseWidget, multipleWidget, hint, confirm);
    }

    public static GamePowerups Powerups(SceneObject screen, Lineup column)
    {
        var powerups = column.Add(Ui.Node(screen, "Powerups"), new Vector2(1000, 130), gap: GameSceneLayout.PowerupGap);
        var group = powerups.AddComponent<InputGroup>();
        var row = Lineup.Row(spacing: 35, anchor: Anchor.TopLeft);
        var extraTime = PowerupButton(powerups, "ExtraTimeButton", "powerups/extra_time", "Tempo", row);
        var skip = PowerupButton(powerups, "SkipButton", "powerups/skip", "Pular", row);
        var bomb = PowerupButton(powerups, "BombButton", "powerups/bomb", "Bomba", row);
        return new GamePowerups(powerups, group, extraTime, skip, bomb);
    }

    /// <summary>
    /// Plain, right, wrong and removed looks of an answer button: right and wrong also differ by their tick and cross;
    /// an answer the bomb removed is greyed without a mark.
    /// </summary>
    public static AnswerLooks Looks(ResourceStore pictures)
    {
        var panel = pictures.LoadTexture("ui/button");
        return new AnswerLooks(new AnswerLook("Default", panel, Palette.Panel, null, Palette.TextDark, Palette.Primary),
            new AnswerLook("Correct", panel, Palette.Right, pictures.LoadTexture("icons/tick"), Palette.TextLight, Palette.Panel),
            new AnswerLook("Wrong", panel, Palette.Wrong, pictures.LoadTexture("icons/cross"), Palette.TextLight, Palette.Panel),
            new AnswerLook("Removed", panel, Palette.Empty, null, Palette.Navy, Palette.Empty));
    }

    private static SceneObject AnswerButton()
    {
        var obj = new SceneObject("AnswerButton");
        obj.Transform.Place(Anchor.Top, Vector2.Zero, AnswerSize);
        var background = obj.AddComponent<Picture>(p => { p.SpriteName = "ui/button"; p.Color = Palette.Panel; p.CornerRadius = Ui.CornerRadius; });
        var badge = Ui.Icon(obj, "Badge", "ui/circle", Palette.Primary).At(Anchor.Left, new Vector2(24, -3), new Vector2(88, 88));
        var letter = Ui.Label(badge.Object, "Letter", "A", 46, Palette.TextLight, FontWeight.Black).Fill(0, 6, 0, 10);
        var mark = Ui.Icon(obj, "Mark", "icons/tick").At(Anchor.Left, new Vector2(24, -3), new Vector2(88, 88));
        mark.Object.SetActive(false);
        var text = Ui.Label(obj, "Text", "", FontSizes.Answer, Palette.TextDark, FontWeight.Bold, TextAlign.Left).Fill(140, 14, 36, 22);
        obj.AddComponent<AnswerButtonView>(v =>
        {
            v.Background = background;
            v.Badge = badge;
            v.Letter = letter;
            v.Mark = mark;
            v.Text = text;
        });
        obj.AddComponent<FlatButton>(b => b.Text = text);
        return obj;
    }

    private static SceneObject Resized(SceneObject button, float height)
    {
        button.Transform.SizeDelta = new Vector2(AnswerSize.X, height);
        if (button.GetComponent<AnswerButtonView>() is { Badge: { } badge }) badge.Transform.SizeDelta = new Vector2(height - 24, height - 24);
        return button;
    }

    /// <summary>One of the two true/false buttons, lettered, next in <paramref name="column"/>.</summary>
    private static FlatButton TrueFalseButton(SceneObject parent, string name, string text, string letter, Lineup column, AnswerLook look)
    {
        var obj = AnswerButton();
        obj.Name = name;
        column.Add(obj, new Vector2(AnswerSize.X, 170));
        parent.AddChild(obj);
        var view = obj.GetComponent<AnswerButtonView>()!;
        view.SetLetter(letter);
        if (view.Text is not null) view.Text.Text = text;
        var button = obj.GetComponent<FlatButton>()!;
        AnswerButtonView.ApplyTo(button, look);
        return button;
    }

    private static Label StatChip(SceneObject parent, string name, string caption, Lineup row, out Label captionLabel)
    {
        const float width = 235;
        var chip = row.Add(Ui.Panel(parent, name, Palette.Navy.WithAlpha((byte)170)), new Vector2(width, 112));
        chip.RaycastTarget = false;
        var lines = Lineup.Column(10);
        captionLabel = lines.Add(Ui.Label(chip.Object, "Caption", caption, 28, Palette.TextMuted, FontWeight.Bold), new Vector2(width - 20, 36));
        return lines.Add(Ui.Label(chip.Object, "Value", "0", 50, Palette.TextLight, FontWeight.Black), new Vector2(width - 20, 58));
    }

    private static Picture ResultMark(SceneObject parent, string name, string icon, string caption, out Label captionLabel, out PunchAnimation punch)
    {
        var lines = Lineup.Column(56, spacing: 20);
        var picture = lines.Add(Ui.Icon(parent, name, icon), new Vector2(190, 190));
        punch = picture.Object.AddComponent<PunchAnimation>();
        captionLabel = lines.Add(Ui.Label(parent, name + "Caption", caption, 60, Palette.TextLight, FontWeight.Black), new Vector2(860, 84));
        return picture;
    }

    private static Button PowerupButton(SceneObject parent, string name, string icon, string caption, Lineup row)
    {
        var button = row.Add(Ui.Button(parent, name, "", Palette.Panel), new Vector2(310, 130));
        button.Object.Find("Label")?.Destroy();
        var obj = button.Object;
        Ui.Icon(obj, "Icon", icon).At(Anchor.Left, new Vector2(18, -4), new Vector2(96, 96));
        // The count sits right under its caption, the two boxes overlapping by a little.
        var lines = Lineup.Column(20, spacing: -2, anchor: Anchor.TopLeft);
        lines.Add(Ui.Label(obj, "Caption", caption, 30, Palette.TextDark, FontWeight.Bold, TextAlign.Left), new Vector2(170, 40), across: 126);
        lines.Add(Ui.Label(obj, "Counter", "0", 46, Palette.Primary, FontWeight.Black, TextAlign.Left), new Vector2(170, 54), across: 126);
        obj.AddComponent<PunchAnimation>(a => a.Amount = 0.15f);
        return button;
    }
}
