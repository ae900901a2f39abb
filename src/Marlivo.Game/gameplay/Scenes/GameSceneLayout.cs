namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>
/// The game scene shared by every game (the spinner's "Game", the classic "ChoiceGame", the challenge's, the themed
/// and the two-player ones): its sections laid out one below the other (<see cref="GameSceneSections"/>), then one
/// wiring step that makes the screen with the variant's rules and joins the timer, the helpers and the events to it.
/// </summary>
public static class GameSceneLayout
{
    public const string WrongCaption = "Resposta errada";
    public const string TimeOutCaption = "Tempo esgotado!";
    /// <summary>Room between "Confirmar" (or the last answers) and the power-up row.</summary>
    public const float PowerupGap = 40;
    public const string RelaxedNote = "Tempo em dobro";
    /// <summary>The crown game's rule, where the player meets it (left of the timer) and on its summary.</summary>
    public const string CrownNote = "Coroa: o primeiro acerto vale ouro";
    public const string CrownRemainingCaption = "Tentativas";
    public const string ReportCaption = "Reportar";
    public const string ReportedCaption = "Reportada";

    /// <param name="rules">The variant the screen plays.</param>
    /// <param name="modeOptions">Whether the player's question type and time mode apply (the spinner and classic games).</param>
    public static T Build<T>(Runtime rt, string sceneName, ModuleType moduleType, GameRules rules, bool modeOptions = false) where T : GameScreen, new()
    {
        var layout = Lay(rt, sceneName, GameModeChoice.Of(rt, modeOptions));
        var screen = Wire<T>(rt, layout, moduleType, rules);
        rt.AddRoot(layout.Root);
        return screen;
    }

    /// <summary>The sections run down the screen, each below the one before it.</summary>
    public static GameLayout Lay(Runtime rt, string sceneName, GameModeChoice mode)
    {
        var root = Ui.Canvas(sceneName, out var screen, background: false);
        var backdrop = GameSceneSections.Backdrop(screen);
        var column = Lineup.Column();
        var header = GameSceneSections.Header(screen, column);
        var stats = GameSceneSections.Stats(screen, column);
        var timer = GameSceneSections.Timer(screen, column, mode);
        var card = GameSceneSections.QuestionCard(screen, column);
        var result = GameSceneSections.Result(rt, card);
        var answers = GameSceneSections.Answers(rt.Resources, screen, column, card, result);
        var powerups = GameSceneSections.Powerups(screen, column);
        return new GameLayout(root, screen, mode, backdrop, header, stats, timer, card, result, answers, powerups);
    }

    /// <summary>The screen with its rules over the laid-out sections, and everything that joins them.</summary>
    private static T Wire<T>(Runtime rt, GameLayout layout, ModuleType moduleType, GameRules rules) where T : GameScreen, new()
    {
        var settings = GameConfigurationLoader.Load<GameplaySettings>(rt) ?? new GameplaySettings();
        var (screenObj, header, stats, parts, result, answers, powerups) = (layout.Screen, layout.Header, layout.Stats, layout.Timer, layout.Result, layout.Answers, layout.Powerups);
        var practice = layout.Mode.Practice;
        var timeFactor = layout.Mode.TimeFactor;

        var events = GameEvents.Of(rt);

        var timer = parts.Node.AddComponent<TimerModule>(t =>
        {
            t.CountdownText = parts.Countdown;
            t.CountdownBgImage = parts.Ring;
            t.CountdownImage = parts.Fill;
            t.OnTimerOver = events.OnTimerOver;
            t.TimerNextToFinished = settings.TimerNextToFinished;
            t.OnTimerNextToFinished = events.OnTimerNextToFinished;
            t.TimeFactor = timeFactor;
            t.Off = practice;
        });

        var helper = powerups.Node.AddComponent<QuestionHelperModule>(h =>
        {
            h.BtnTimer = powerups.ExtraTime.Object;
            h.BtnSkip = powerups.Skip.Object;
            h.BtnBomb = powerups.Bomb.Object;
            h.PowerUpActive = Palette.Panel;
            h.PowerUpDeactivate = Palette.Empty.WithAlpha((byte)150);
            h.OnQuestionPlusTimer = events.OnQuestionPlusTimer;
            h.OnQuestionSkip = events.OnQuestionSkip;
            h.OnQuestionBomb = events.OnQuestionBomb;
        });
        // No clock to add time to in practice; the bomb strikes out one answer of a single-choice question only.
        helper.PlusTimerAllowed = () => !practice;
        var coinsPunch = header.Coins.AddComponent<PunchAnimation>();
        header.Coins.AddComponent<CoinsModule>(m =>
        {
            m.CoinsText = header.CoinsCounter;
            m.Punch = coinsPunch;
        });
        header.Node.AddComponent<QuestionHelperStatusModule>(s =>
        {
            s.Money = header.Coins;
            s.MoneyAnimation = coinsPunch;
        });

        var screen = screenObj.AddComponent<T>(s =>
        {
            s.ModuleType = moduleType;
            s.Rules = rules;
            s.Clock = timer.Clock;
            s.NumCorrectAnswersText = stats.Correct;
            s.NumAnsweredText = stats.Answered;
            s.ScoreText = stats.Score;
            s.NumRemainingQuestionsText = stats.Remaining;
            s.CategoryText = header.CategoryName;
            s.NoTimeLimitImage = parts.NoTimeLimit;
            s.OnNextQuestion = events.OnNextQuestion;
            s.OnQuestionRight = events.OnQuestionRight;
            s.OnQuestionWrong = events.OnQuestionWrong;
            s.OnTryAgain = events.OnTryAgain;
            s.OnGameFinished = events.OnGameFinished;
            s.OnNoQuestions = events.OnNoQuestions;
            s.OnRewardEnable = events.OnRewardEnable;
            s.HeaderColorBackground = header.Picture;
            s.HeaderIcon = header.Icon;
            s.CategoryBackground = layout.Backdrop.Background;
            s.QuestionWidget = answers.Single;
            s.TrueFalseWidget = answers.TrueFalse;
            s.MultipleChoiceWidget = answers.Multiple;
            s.QuestionKind = layout.Mode.Kind;
            s.TimeMode = layout.Mode.Time;
            s.BombEffect = new ObjectTemplate("BombEffect", BombEffect);
            s.Canvas = layout.Root;
        });
        helper.BombAllowed = () => screen.ShownWidget is SingleChoiceQuestionUi;
        screen.QuestionShown += q => { if (q is MultipleChoiceQuestion m) answers.Hint.Text = MultipleHint(m.NumCorrectAnswers); };
        screen.QuestionShown += _ => helper.SetBombUsable();
        // A crown game ends at its first right answer: what is left are tries, and the note says what one is worth.
        screen.QuestionShown += _ =>
        {
            parts.CrownNote.Object.SetActive(screen.IsTrophyCategory);
            stats.RemainingCaption.Text = screen.IsTrophyCategory ? CrownRemainingCaption : "Restantes";
        };
        screenObj.AddComponent<AnswerKeys>(k =>
        {
            k.Widget = () => screen.ShownWidget;
            k.Blocked = () => screen.PopupShown;
        });
        timer.Paused = () => screen.PopupShown || AdsServices.For(rt).FullScreenAdShowing;

        // ---- wiring ----
        header.Quit.OnClick.AddListener(screen.OnQuitButtonPressed);
        answers.Confirm.OnClick.AddListener(screen.OnSelectButtonPressed);
        // A question can be reported while its result shows, once.
        var (report, reportLabel) = (result.Report, result.ReportLabel);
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
        powerups.ExtraTime.OnClick.AddListener(helper.OnPlusTimer);
        powerups.Skip.OnClick.AddListener(helper.OnSkip);
        powerups.Bomb.OnClick.AddListener(helper.OnBomb);

        var listener = screenObj.AddComponent<GameEventListener>();
        listener.On(events.OnTimerOver, screen.OnTimerOver);
        listener.On(events.OnNextQuestion, helper.OnNextQuestion);
        listener.On(events.OnNextQuestion, timer.StartDefaultTimerConfig);
        // While a result shows, the clock stands still and the power-ups wait for the next question.
        listener.On(events.OnNextQuestion, () => powerups.Group.Interactable = true);
        listener.On(events.OnQuestionRight, () => EndOfQuestion(timer, powerups.Group));
        listener.On(events.OnQuestionRight, () => report.Object.SetActive(true));
        listener.On(events.OnQuestionWrong, () => report.Object.SetActive(true));
        listener.On(events.OnTimerOver, () => report.Object.SetActive(true));
        listener.On(events.OnQuestionWrong, () => EndOfQuestion(timer, powerups.Group));
        listener.On(events.OnTimerOver, () => powerups.Group.Interactable = false);
        listener.On(events.OnTimerOver, () => result.WrongCaption.Text = TimeOutCaption);
        listener.On(events.OnQuestionWrong, () => result.WrongCaption.Text = WrongCaption);
        listener.On(events.OnTimerNextToFinished, () => { Sounds.Play(rt, "Tick"); parts.Punch.Restart(); });
        listener.On(events.OnQuestionPlusTimer, () => { timer.OnPlusTimer(settings.ExtraTime * timeFactor); Sounds.Play(rt, "ExtraTime"); });
        // A skip draws a question without OnNextQuestion, so it restarts the clock itself.
        listener.On(events.OnQuestionSkip, () =>
        {
            screen.OnQuestionSkip();
            if (!screen.Abandoned) timer.StartDefaultTimerConfig();
            Sounds.Play(rt, "Skip");
        });
        // Raised once the alert shows, after the timer's own start, so the stop holds.
        listener.On(events.OnNoQuestions, () => EndOfQuestion(timer, powerups.Group));
        listener.On(events.OnQuestionBomb, () => { screen.OnQuestionBomb(); Sounds.Play(rt, "Bomb"); });
        listener.On(events.OnGameFinished, () => MarlivoManager.Of(rt)?.SetRatingPopup());
        listener.On(events.OnGameFinished, trophy => PromptRules.NoteGame(rt, trophy));
        RewardsSetup.WireGame(rt, screenObj, screen);
        return screen;
    }

    private static void EndOfQuestion(TimerModule timer, InputGroup powerups)
    {
        // Both steps belong together: a running clock could still raise a timeout over the result,
        // and an unlocked row would let a power-up act on a question already answered. The row is
        // unlocked again by OnNextQuestion.
        timer.Stop();
        powerups.Interactable = false;
    }

    /// <summary>
    /// The singular applies to exactly 1: one right answer gives "Marque 1 resposta", three give
    /// "Marque 3 respostas".
    /// </summary>
    public static string MultipleHint(int right) => right == 1 ? "Marque 1 resposta" : $"Marque {right} respostas";

    /// <summary>A flash and a bomb over the answer that the bomb struck out.</summary>
    private static SceneObject BombEffect()
    {
        var obj = new SceneObject("BombEffect");
        obj.Transform.Place(Anchor.Center, Vector2.Zero, new Vector2(180, 180));
        obj.AddComponent<Picture>(p => { p.SpriteName = "powerups/bomb"; p.PreserveAspect = true; p.RaycastTarget = false; });
        obj.AddComponent<FadeAndVanish>(f => f.Duration = 0.8f);
        return obj;
    }
}
