namespace Marlivo.Game.UI.Scenes;

/// <summary>
/// The game scene shared by the spinner game ("Game") and the classic game ("ChoiceGame"): the category header, the
/// counters, the timer, the question card with its result display, the four answers and the power-up row; then the
/// wiring of the timer, the helpers and the screen's events.
/// </summary>
public static class GameSceneLayout
{
    public const string WrongCaption = "Resposta errada";
    public const string TimeOutCaption = "Tempo esgotado!";
    public const float AnswerHeight = 132;
    public const float AnswerSpacing = 22;
    private static readonly Vector2 AnswerSize = new(960, AnswerHeight);

    /// <summary>The tallest a multiple-choice row gets (four answers); more answers share the list's height.</summary>
    public const float MultipleAnswerHeight = 112;
    public const float MultipleAnswerSpacing = 14;
    private const float MultipleListHeight = 460;
    /// <summary>Room between "Confirmar" (or the last answers) and the power-up row.</summary>
    public const float PowerupGap = 40;
    public const string RelaxedNote = "Tempo em dobro";
    /// <summary>The crown game's rule, where the player meets it (left of the timer) and on its summary.</summary>
    public const string CrownNote = "Coroa: o primeiro acerto vale ouro";
    public const string CrownRemainingCaption = "Tentativas";
    public const string ReportCaption = "Reportar";
    public const string ReportedCaption = "Reportada";

    /// <param name="modeOptions">Whether the player's question type and time mode apply (the spinner and classic games).</param>
    public static T Build<T>(Runtime rt, string sceneName, ModuleType moduleType, bool modeOptions = false) where T : GameScreen, new()
    {
        var settings = GameConfigurationLoader.Load<GameplaySettings>(rt) ?? new GameplaySettings();
        var (questionKind, timeMode) = modeOptions ? GameModeSelectionScreen.StoredChoices(rt.Settings) : (QuestionType.SingleChoice, TimeMode.Limited);
        var practice = timeMode == TimeMode.Unlimited;
        var timeFactor = timeMode == TimeMode.Relaxed ? 2f : 1f;
        var root = Ui.Canvas(sceneName, out var screenObj, background: false);

        // ---- layout ----
        var background = Ui.Rect(screenObj, "Background", Palette.Background).Fill();
        var shade = Ui.Icon(screenObj, "Shade", "ui/gradient_v", Color32.Black.WithAlpha((byte)70));
        shade.PreserveAspect = false;
        shade.Transform.AnchorMin = new Vector2(0, 0.45f);
        shade.Transform.AnchorMax = Vector2.One;
        shade.Transform.SizeDelta = Vector2.Zero;
        shade.Transform.Rotation = 180;

        // The sections run down the screen, each below the one before it.
        var column = Lineup.Column();
        var header = column.Add(Ui.Node(screenObj, "Header"), new Vector2(1080, 320));
        var headerPicture = header.AddComponent<Picture>(p => { p.Color = Color32.White; p.RaycastTarget = false; });
        // The category's icon and name side by side, centred on one line.
        const float nameLine = 200;
        var nameRow = Lineup.Row(48, spacing: 24, anchor: Anchor.TopLeft);
        var headerIcon = nameRow.Add(Ui.Icon(header, "CategoryIcon", "categories/any"), new Vector2(160, 160), across: nameLine - 80);
        var categoryText = nameRow.Add(Ui.Label(header, "CategoryName", "", 66, Palette.TextLight, FontWeight.Black, TextAlign.Left),
            new Vector2(560, 100), across: nameLine - 50);
        var corner = Lineup.Column(36, spacing: 36, anchor: Anchor.TopRight);
        var quit = corner.Add(Ui.IconButton(header, "QuitButton", "icons/close", Palette.Navy), new Vector2(104, 104), across: -36);

        var coins = corner.Add(Ui.Panel(header, "Coins", Palette.Navy), new Vector2(220, 84), across: -36);
        Ui.Icon(coins.Object, "Icon", "icons/coin").At(Anchor.Left, new Vector2(14, 0), new Vector2(60, 60));
        var coinsCounter = Ui.Label(coins.Object, "Counter", "0", 40, Palette.Accent, FontWeight.Bold, TextAlign.Right).Fill(80, 10, 24, 14);
        coins.RaycastTarget = false;

        var stats = column.Add(Ui.Node(screenObj, "Stats"), new Vector2(1000, 112), gap: 24);
        var chips = Lineup.Row(spacing: 20, anchor: Anchor.TopLeft);
        var correctText = StatChip(stats, "Correct", "Acertos", chips);
        var answeredText = StatChip(stats, "Answered", "Respondidas", chips);
        var remainingText = StatChip(stats, "Remaining", "Restantes", chips);
        var scoreText = StatChip(stats, "Score", "Pontos", chips);

        var timerSize = new Vector2(200, 200);
        var timerObj = column.Add(Ui.Node(screenObj, "Timer"), timerSize, gap: 20);
        var timerTop = column.LastStart;
        var timerBg = Ui.Icon(timerObj, "Ring", "ui/ring", Palette.Navy.WithAlpha((byte)180)).Fill();
        var timerFill = Ui.Icon(timerObj, "Fill", "ui/ring", Palette.Accent).Fill();
        timerFill.FillMethod = FillMethod.Radial360;
        timerFill.FillOrigin = RadialOrigin.Top;
        var timerText = Ui.Label(timerObj, "Countdown", "", 76, Palette.TextLight, FontWeight.Black).Fill(30, 40, 30, 44);
        var timerPunch = timerObj.AddComponent<PunchAnimation>(a => a.Amount = 0.12f);
        var noTimeLimit = Ui.Icon(timerObj, "NoTimeLimit", "icons/clock").Fill(40, 40, 40, 40);
        // Practice has no clock: the ring and the count give way to the clock picture.
        timerBg.Object.SetActive(!practice);
        timerFill.Object.SetActive(!practice);
        timerText.Object.SetActive(!practice);
        var modeNote = practice ? GameScreen.PracticeNote : timeFactor > 1 ? RelaxedNote : null;
        // Beside the timer, right of the centred ring.
        if (modeNote is not null)
            Ui.Label(screenObj, "ModeNote", modeNote, 34, Palette.Accent, FontWeight.Bold, TextAlign.Left)
                .At(Anchor.TopLeft, new Vector2(Canvas.ReferenceSize.X / 2 + timerSize.X / 2 + 20, timerTop + 24), new Vector2(380, 150));

        // Left of the centred ring, for a crown game only (the screen knows once it has started).
        var crownNote = Ui.Label(screenObj, "CrownNote", CrownNote, 34, Palette.Accent, FontWeight.Bold, TextAlign.Right)
            .At(Anchor.TopLeft, new Vector2(Canvas.ReferenceSize.X / 2 - timerSize.X / 2 - 20 - 380, timerTop + 24), new Vector2(380, 150));
        crownNote.Wrap = true;
        crownNote.Object.SetActive(false);

        var card = column.Add(Ui.Panel(screenObj, "QuestionCard", Palette.Panel, shadow: true), new Vector2(980, 400), gap: 24);
        card.RaycastTarget = false;
        var questionImage = Ui.Icon(card.Object, "QuestionImage", "ui/panel").At(Anchor.Top, new Vector2(0, 30), new Vector2(400, 180));
        questionImage.Object.SetActive(false);
        var questionText = Ui.Label(card.Object, "QuestionText", "", 54, Palette.TextDark, FontWeight.Bold).Fill(60, 44, 60, 48);
        questionText.MinFontSize = 34;

        var result = Ui.Node(card.Object, "Result").Fill();
        // Inside the card's soft shadow, so the backdrop takes the card's own shape.
        var backdrop = Ui.Panel(result, "Backdrop", Palette.Navy);
        backdrop.Fill(16, 14, 16, 18);
        backdrop.RaycastTarget = false;
        var correctIcon = ResultMark(result, "CorrectMark", "icons/tick", "Resposta certa!", out var correctCaption, out var correctPunch);
        var wrongIcon = ResultMark(result, "WrongMark", "icons/cross", WrongCaption, out var wrongCaption, out var wrongPunch);
        // The question gives way to the mark while a result shows, so the two never read on top of each other.
        card.Object.AddComponent<GiveWay>(g =>
        {
            g.Leader = backdrop;
            g.Follower = questionText;
            g.Full = QuestionResultUi.BackdropAlpha;
        });
        var report = Ui.Button(result, "ReportButton", ReportCaption, Palette.Navy, FontSizes.Small, textColour: Palette.TextLight)
            .At(Anchor.BottomRight, new Vector2(-30, -26), new Vector2(240, 76));
        report.Object.SetActive(false);
        var resultUi = result.AddComponent<QuestionResultUi>(r =>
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

        // One answer block shows at a time, each in its own place under the card; the power-ups go below them all.
        var singleAt = column.Fork();
        var trueFalseAt = column.Fork();
        var multipleAt = column.Fork();
        var answers = singleAt.Add(Ui.Node(screenObj, "Answers"), new Vector2(AnswerSize.X, 4 * AnswerHeight + 3 * AnswerSpacing), gap: 32);
        // What every kind of question widget shows besides its own answers.
        void ShowsQuestion(QuestionUi w, (AnswerLook Default, AnswerLook Correct, AnswerLook Wrong, AnswerLook Removed) looks)
        {
            w.QuestionText = questionText;
            w.QuestionImage = questionImage;
            w.DefaultAnswerSprite = looks.Default;
            w.CorrectAnswerSprite = looks.Correct;
            w.WrongAnswerSprite = looks.Wrong;
            w.ResultUi = resultUi;
        }
        var widget = answers.AddComponent<SingleChoiceQuestionUi>(w =>
        {
            w.AnswerButtonsList = answers;
            w.AnswerButtonTemplate = new ObjectTemplate("AnswerButton", AnswerButton);
            w.ButtonSpacing = AnswerSpacing;
            var looks = Looks();
            ShowsQuestion(w, looks);
            w.RemovedAnswerSprite = looks.Removed;
        });

        var looksForKinds = Looks();
        var selectedLook = new AnswerLook("Selected", Ui.Sprite("ui/button"), Palette.Primary, null, Palette.TextLight, Palette.Navy);
        var trueFalse = Ui.Node(screenObj, "TrueFalseAnswers");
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
        var multiple = Ui.Node(screenObj, "MultipleAnswers");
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

        column.After(singleAt, trueFalseAt, multipleAt);
        var powerups = column.Add(Ui.Node(screenObj, "Powerups"), new Vector2(1000, 130), gap: PowerupGap);
        var powerupGroup = powerups.AddComponent<InputGroup>();
        var powerupRow = Lineup.Row(spacing: 35, anchor: Anchor.TopLeft);
        var btnTimer = PowerupButton(powerups, "ExtraTimeButton", "powerups/extra_time", "Tempo", powerupRow);
        var btnSkip = PowerupButton(powerups, "SkipButton", "powerups/skip", "Pular", powerupRow);
        var btnBomb = PowerupButton(powerups, "BombButton", "powerups/bomb", "Bomba", powerupRow);

        // ---- components ----
        var events = GameEvents.Of(rt);

        var timer = timerObj.AddComponent<TimerModule>(t =>
        {
            t.CountdownText = timerText;
            t.CountdownBgImage = timerBg;
            t.CountdownImage = timerFill;
            t.OnTimerOver = events.OnTimerOver;
            t.TimerNextToFinished = settings.TimerNextToFinished;
            t.OnTimerNextToFinished = events.OnTimerNextToFinished;
            t.TimeFactor = timeFactor;
            t.Off = practice;
        });

        var helper = powerups.AddComponent<QuestionHelperModule>(h =>
        {
            h.BtnTimer = btnTimer.Object;
            h.BtnSkip = btnSkip.Object;
            h.BtnBomb = btnBomb.Object;
            h.PowerUpActive = Palette.Panel;
            h.PowerUpDeactivate = Palette.Empty.WithAlpha((byte)150);
            h.OnQuestionPlusTimer = events.OnQuestionPlusTimer;
            h.OnQuestionSkip = events.OnQuestionSkip;
            h.OnQuestionBomb = events.OnQuestionBomb;
        });
        // No clock to add time to in practice; the bomb strikes out one answer of a single-choice question only.
        helper.PlusTimerAllowed = () => !practice;
        var coinsPunch = coins.Object.AddComponent<PunchAnimation>();
        coins.Object.AddComponent<CoinsModule>(m =>
        {
            m.CoinsText = coinsCounter;
            m.Punch = coinsPunch;
        });
        header.AddComponent<QuestionHelperStatusModule>(s =>
        {
            s.Money = coins.Object;
            s.MoneyAnimation = coinsPunch;
        });

        var screen = screenObj.AddComponent<T>(s =>
        {
            s.ModuleType = moduleType;
            s.NumCorrectAnswersText = correctText;
            s.NumAnsweredText = answeredText;
            s.ScoreText = scoreText;
            s.NumRemainingQuestionsText = remainingText;
            s.CategoryText = categoryText;
            s.NoTimeLimitImage = noTimeLimit;
            s.OnNextQuestion = events.OnNextQuestion;
            s.OnQuestionRight = events.OnQuestionRight;
            s.OnQuestionWrong = events.OnQuestionWrong;
            s.OnTryAgain = events.OnTryAgain;
            s.OnGameFinished = events.OnGameFinished;
            s.OnNoQuestions = events.OnNoQuestions;
            s.OnRewardEnable = events.OnRewardEnable;
            s.HeaderColorBackground = headerPicture;
            s.HeaderIcon = headerIcon;
            s.CategoryBackground = background;
            s.QuestionWidget = widget;
            s.TrueFalseWidget = trueFalseWidget;
            s.MultipleChoiceWidget = multipleWidget;
            s.QuestionKind = questionKind;
            s.TimeMode = timeMode;
            s.BombEffect = new ObjectTemplate("BombEffect", BombEffect);
            s.Canvas = root;
        });
        helper.BombAllowed = () => screen.ShownWidget is SingleChoiceQuestionUi;
        screen.QuestionShown += q => { if (q is MultipleChoiceQuestion m) hint.Text = MultipleHint(m.NumCorrectAnswers); };
        screen.QuestionShown += _ => helper.SetBombUsable();
        // A crown game ends at its first right answer: what is left are tries, and the note says what one is worth.
        var remainingCaption = remainingText.Object.Parent!.Find("Caption")!.GetComponent<Label>()!;
        screen.QuestionShown += _ =>
        {
            crownNote.Object.SetActive(screen.IsTrophyCategory);
            remainingCaption.Text = screen.IsTrophyCategory ? CrownRemainingCaption : "Restantes";
        };
        screenObj.AddComponent<AnswerKeys>(k =>
        {
            k.Widget = () => screen.ShownWidget;
            k.Blocked = () => screen.PopupShown;
        });
        timer.Paused = () => screen.PopupShown || AdsServices.For(rt).FullScreenAdShowing;

        // ---- wiring ----
        quit.OnClick.AddListener(screen.OnQuitButtonPressed);
        confirm.OnClick.AddListener(screen.OnSelectButtonPressed);
        // A question can be reported while its result shows, once.
        var reportLabel = report.Object.GetComponentInChildren<Label>(true);
        report.OnClick.AddListener(() => screen.OpenReport(() =>
        {
            report.Interactable = false;
            if (reportLabel is not null) reportLabel.Text = ReportedCaption;
        }));
        screen.QuestionShown += _ =>
        {
            report.Object.SetActive(false);
            report.Interactable = true;
            if (reportLabel is not null) reportLabel.Text = ReportCaption;
        };
        btnTimer.OnClick.AddListener(helper.OnPlusTimer);
        btnSkip.OnClick.AddListener(helper.OnSkip);
        btnBomb.OnClick.AddListener(helper.OnBomb);

        var listener = screenObj.AddComponent<GameEventListener>();
        listener.On(events.OnTimerOver, screen.OnTimerOver);
        listener.On(events.OnNextQuestion, helper.OnNextQuestion);
        listener.On(events.OnNextQuestion, timer.StartDefaultTimerConfig);
        // While a result shows, the clock stands still and the power-ups wait for the next question.
        listener.On(events.OnNextQuestion, () => powerupGroup.Interactable = true);
        listener.On(events.OnQuestionRight, () => EndOfQuestion(timer, powerupGroup));
        listener.On(events.OnQuestionRight, () => report.Object.SetActive(true));
        listener.On(events.OnQuestionWrong, () => report.Object.SetActive(true));
        listener.On(events.OnTimerOver, () => report.Object.SetActive(true));
        listener.On(events.OnQuestionWrong, () => EndOfQuestion(timer, powerupGroup));
        listener.On(events.OnTimerOver, () => powerupGroup.Interactable = false);
        listener.On(events.OnTimerOver, () => wrongCaption.Text = TimeOutCaption);
        listener.On(events.OnQuestionWrong, () => wrongCaption.Text = WrongCaption);
        listener.On(events.OnTimerNextToFinished, () => { Sounds.Play("Tick"); timerPunch.Restart(); });
        listener.On(events.OnQuestionPlusTimer, () => { timer.OnPlusTimer(settings.ExtraTime * timeFactor); Sounds.Play("ExtraTime"); });
        // A skip draws a question without OnNextQuestion, so it restarts the clock itself.
        listener.On(events.OnQuestionSkip, () =>
        {
            screen.OnQuestionSkip();
            if (!screen.Abandoned) timer.StartDefaultTimerConfig();
            Sounds.Play("Skip");
        });
        // Raised once the alert shows, after the timer's own start, so the stop holds.
        listener.On(events.OnNoQuestions, () => EndOfQuestion(timer, powerupGroup));
        listener.On(events.OnQuestionBomb, () => { screen.OnQuestionBomb(); Sounds.Play("Bomb"); });
        listener.On(events.OnGameFinished, () => MarlivoManager.Instance?.SetRatingPopup());
        listener.On(events.OnGameFinished, trophy => PromptRules.NoteGame(rt, trophy));
        RewardsSetup.WireGame(rt, screenObj, screen);

        rt.AddRoot(root);
        return screen;
    }

    private static void EndOfQuestion(TimerModule timer, InputGroup powerups)
    {
        timer.Stop();
        powerups.Interactable = false;
    }

    /// <summary>
    /// Plain, right, wrong and removed looks of an answer button: right and wrong also differ by their tick and cross;
    /// an answer the bomb removed is greyed without a mark.
    /// </summary>
    public static (AnswerLook Default, AnswerLook Correct, AnswerLook Wrong, AnswerLook Removed) Looks()
    {
        var panel = Ui.Sprite("ui/button");
        return (new AnswerLook("Default", panel, Palette.Panel, null, Palette.TextDark, Palette.Primary),
                new AnswerLook("Correct", panel, Palette.Right, Ui.Sprite("icons/tick"), Palette.TextLight, Palette.Panel),
                new AnswerLook("Wrong", panel, Palette.Wrong, Ui.Sprite("icons/cross"), Palette.TextLight, Palette.Panel),
                new AnswerLook("Removed", panel, Palette.Empty, null, Palette.Navy, Palette.Empty));
    }

    private static SceneObject AnswerButton()
    {
        var obj = new SceneObject("AnswerButton");
        obj.Transform.Place(Anchor.Top, Vector2.Zero, AnswerSize);
        var background = obj.AddComponent<Picture>(p => { p.Sprite = Ui.Sprite("ui/button"); p.Color = Palette.Panel; p.CornerRadius = Ui.CornerRadius; });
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

    public static string MultipleHint(int right) => right == 1 ? "Marque 1 resposta" : $"Marque {right} respostas";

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

    private static Label StatChip(SceneObject parent, string name, string caption, Lineup row)
    {
        const float width = 235;
        var chip = row.Add(Ui.Panel(parent, name, Palette.Navy.WithAlpha((byte)170)), new Vector2(width, 112));
        chip.RaycastTarget = false;
        var lines = Lineup.Column(10);
        lines.Add(Ui.Label(chip.Object, "Caption", caption, 28, Palette.TextMuted, FontWeight.Bold), new Vector2(width - 20, 36));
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

    /// <summary>A flash and a bomb over the answer that the bomb struck out.</summary>
    private static SceneObject BombEffect()
    {
        var obj = new SceneObject("BombEffect");
        obj.Transform.Place(Anchor.Center, Vector2.Zero, new Vector2(180, 180));
        obj.AddComponent<Picture>(p => { p.Sprite = Ui.Sprite("powerups/bomb"); p.PreserveAspect = true; p.RaycastTarget = false; });
        obj.AddComponent<FadeAndVanish>(f => f.Duration = 0.8f);
        return obj;
    }
}
