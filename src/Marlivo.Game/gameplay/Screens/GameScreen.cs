namespace Marlivo.App.UI.Screens;

/// <summary>
/// The view of one game (<see cref="GameSession"/>): the counters, the question widgets, the result display and the
/// popups over the game. What the variant changes (where the category comes from, the second chance, what happens
/// at the end) is its <see cref="Rules"/>, given by the scene builder.
/// </summary>
public class GameScreen : BaseScreen, IQuestionHost
{
    public const float ResultFadeTime = 0.2f;
    public const float ResultDisplayTime = 2f;
    public const string NoQuestionsMessage = "Esta categoria ainda não tem perguntas. Escolha outra categoria.";
    public const string PracticeNote = "Treino: sem troféu e sem pontos de ranking";

    public ModuleType ModuleType = ModuleType.Rirov;
    /// <summary>The variant this screen plays.</summary>
    public GameRules Rules = new SpinnerGameRules();
    public QuestionPackLoadType QuestionPackLoad = QuestionPackLoadType.All;
    public string QuestionPackToLoadName = "";
    public Label? NumCorrectAnswersText;
    public Label? NumAnsweredText;
    public Label? ScoreText;
    public Label? NumRemainingQuestionsText;
    public Label? CategoryText;
    public Picture? NoTimeLimitImage;
    public Button? SelectButton;
    public GameEvent? OnNextQuestion;
    public GameEvent? OnQuestionRight;
    public GameEvent? OnQuestionWrong;
    public GameEvent? OnTryAgain;
    /// <summary>Raised once when a game has ended, with the trophy as its sent integer (the scene counts it for the rating prompt).</summary>
    public GameEvent<TrophyType>? OnGameFinished;
    /// <summary>Raised when the game cannot go on for want of questions, as its alert shows.</summary>
    public GameEvent? OnNoQuestions;
    public Picture? HeaderColorBackground;
    public Picture? HeaderIcon;
    /// <summary>The scene's background; it takes the category's background colour.</summary>
    public Picture? CategoryBackground;
    public SingleChoiceQuestionUi? QuestionWidget;
    public MultipleChoiceQuestionUi? MultipleChoiceWidget;
    public TrueFalseQuestionUi? TrueFalseWidget;
    public ObjectTemplate? BombEffect;
    /// <summary>The kinds of question this game plays (the player's choice in the spinner and classic games).</summary>
    public QuestionType QuestionKind = QuestionType.SingleChoice;
    /// <summary>The clock of this game; <see cref="TimeMode.Unlimited"/> is practice: no trophy, no rating.</summary>
    public TimeMode TimeMode = TimeMode.Limited;
    /// <summary>The clock the timer shows; the session holds the same one.</summary>
    public QuestionClock? Clock;

    private GameSession? _session;
    private QuestionUi? _shownWidget;
    // Carried with the screen; no step of the game reads it.
    private readonly int correctAnswerIndex = 0;
    private RoundService? _roundService;
    private QuestionService? _questionService;
    private GameConfiguration? gameConfig;
    private int _popupsOpening;

    /// <summary>The game this screen shows, made the first time it is asked for.</summary>
    public GameSession Session => _session ??= NewSession();

    public QuestionOrderType QuestionOrder
    {
        get => Session.Order;
        set => Session.Order = value;
    }

    public int NumCorrectAnswers => Session.NumCorrectAnswers;
    public int NumWrongAnswers => Session.NumWrongAnswers;
    public int NumAnswered => Session.NumAnswered;
    public int CurrentScore => Session.Score;
    public int CorrectAnswerIndex => correctAnswerIndex;
    public bool Correct => Session.LastCorrect;
    public IReadOnlyList<BaseQuestion> UsedQuestions => Session.UsedQuestions;
    public IReadOnlyList<BaseQuestion> AvailableQuestions => Session.AvailableQuestions;
    /// <summary>Every question of this game, as loaded.</summary>
    public IReadOnlyList<BaseQuestion> Questions => Session.Questions;
    /// <summary>The widget of the question on screen (the single-choice one before the first question).</summary>
    public QuestionUi? ShownWidget => _shownWidget ?? QuestionWidget;
    public bool IsPractice => TimeMode == TimeMode.Unlimited;
    public ModuleSettings? Settings => Session.Settings;
    /// <summary>The game cannot go on (its category has no question); it waits for the way back.</summary>
    public bool Abandoned => Session.Abandoned;
    /// <summary>A popup is over the game or on its way (a popup is registered a frame after it is asked for).</summary>
    public bool PopupShown => _popupsOpening > 0 || currentPopups.Count > 0;
    public string CurrentCategory => Rules.Category(Runtime.Settings);
    public bool IsTrophyCategory => Session.IsCrownGame;
    /// <summary>The scene a game goes back to when it cannot be played.</summary>
    public string SelectionScene => ModuleType == ModuleType.Classic ? SceneNames.ChoiceCategorySelection : SceneNames.CategorySelection;

    /// <summary>After each question is put on screen (the first, the next, a skip's).</summary>
    public event Action<BaseQuestion>? QuestionShown;

    private GameSession NewSession()
    {
        var session = new GameSession(Runtime.Random, Clock, () => Rules.IsCrownGame(Runtime.Settings));
        session.QuestionDrawn += question =>
        {
            Rules.ShowQuestion(this, question);
            QuestionShown?.Invoke(question);
        };
        session.Counted += ShowCounts;
        session.RanOutOfQuestions += AbandonWithoutQuestions;
        return session;
    }

    // ---- the screen's steps ----

    /// <summary>Sealed so that no screen skips a base step; the rules say whether the game starts when shown.</summary>
    protected sealed override void OnStart()
    {
        base.OnStart();
        if (Rules.StartsWhenShown) Initialize();
    }

    /// <summary>Starts the game as its rules do.</summary>
    public void Initialize() => Rules.Start(this);

    protected sealed override void OnUpdate()
    {
        base.OnUpdate();
        Rules.Update(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling stops the screen's routines, those still opening a popup too.
        _popupsOpening = 0;
    }

    /// <summary>Esc in a game asks whether to leave it; with a popup open it closes that popup; with one on its way it does nothing.</summary>
    protected sealed override bool OnEscapePressed()
    {
        if (Rules.OnEscape(this)) return true;
        if (currentPopups.Count > 0) return base.OnEscapePressed();
        OnQuitButtonPressed();
        return true;
    }

    // ---- what the rules start a game with ----

    /// <summary>A game of the category the rules name: the configuration, the round, the questions, then the first one.</summary>
    public void StartCategoryGame()
    {
        LoadGameConfiguration();
        _roundService = Rules.StoresRound ? RoundService.Start(Runtime.Data(), ModuleType) : null;
        _questionService = new QuestionService(Runtime);
        UpdateModuleSettings();
        LoadQuestions();
        StartGame();
        OnRewardEnable?.Raise();
    }

    /// <summary>Reads the game configuration ("GameConfiguration") that the categories and module settings come from.</summary>
    public void LoadGameConfiguration() => gameConfig = GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration");

    /// <summary>Takes the settings of this game from its rules.</summary>
    public void UpdateModuleSettings() => Session.Settings = Rules.Settings(this);

    /// <summary>The settings of this screen's mode in the game configuration.</summary>
    public ModuleSettings? ModeSettings() => ModuleType switch
    {
        ModuleType.Classic => gameConfig?.ClassicModuleSettings,
        ModuleType.Rirov => gameConfig?.RirovModuleSettings,
        ModuleType.MiniGameTowerDefense => gameConfig?.ToweDefenseModuleSettings,
        _ => null,
    };

    /// <summary>The game's questions, all of them still to draw, remembered across games in <paramref name="memory"/>.</summary>
    public void UseQuestions(List<BaseQuestion> all, IQuestionMemory? memory) => Session.Use(all, memory);

    private void LoadQuestions()
    {
        try
        {
            var current = CurrentCategory;
            if (string.IsNullOrEmpty(current)) return;
            var categories = gameConfig!.Categories;
            var category = categories.FirstOrDefault(c => c.Id == current);
            if (category is null)
            {
                category = categories[Runtime.Random.Range(0, categories.Count)];
                ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.Category, category.Id);
            }
            UseQuestions(_questionService!.GetAllByCategory(category.Id, QuestionKind), QuestionMemory.Open(Runtime, category.Id));
        }
        catch (Exception ex)
        {
            Log.Error("LoadQuestions" + ex.Message);
            Log.Error("LoadQuestions" + (ex.InnerException?.Message ?? ""));
        }
    }

    public void StartGame()
    {
        SetText(NumCorrectAnswersText, 0);
        SetText(NumAnsweredText, 0);
        SetText(ScoreText, 0);
        SetText(NumRemainingQuestionsText, Session.Remaining);
        NoTimeLimitImage?.Object.SetActive(IsPractice);
        SelectRandomQuestion();
    }

    /// <summary>The same questions again from the start.</summary>
    public void Restart()
    {
        Session.Restart();
        StartGame();
    }

    // ---- the player's moves ----

    public void OnTimerOver()
    {
        if (Abandoned) return;
        Session.TimeOut();
        ShownWidget?.HighlightCorrectAnswer();
        PlaySound("Incorrect");
        AfterAnswer(false);
    }

    public void OnQuitButtonPressed()
    {
        // Esc twice, or Esc and the close button, must not stack two quit popups.
        if (PopupShown) return;
        Rules.OpenQuit(this);
    }

    public void OnSelectButtonPressed() => ShownWidget?.OnSelectButtonPressed();

    public void OnQuestionSkip()
    {
        if (Abandoned) return;
        ShownWidget?.UnlockUi();
        SelectRandomQuestion();
    }

    public void OnQuestionBomb()
    {
        // Only a single-choice question has one wrong answer to strike out.
        if (Abandoned || ShownWidget is not SingleChoiceQuestionUi widget) return;
        var correctText = widget.CorrectAnswer;
        var gone = widget.RemovedAnswers;
        var wrong = widget.QuestionsFinalOrder.Where(a => a != correctText && !gone.Contains(a)).ToList();
        if (wrong.Count == 0) return;
        var pick = wrong[Runtime.Random.Range(0, wrong.Count)];
        widget.RemoveAnswer(pick, BombEffect);
    }

    public void OnQuestionReload() => Session.Reload();

    public void OnPlayerAnswered(int answerIdx)
    {
        if (ShownWidget is not { } widget) return;
        var correct = widget.OnQuestionAnswered(answerIdx);
        Session.Answer(correct);
        if (correct)
        {
            SetText(ScoreText, Session.Score);
            OnQuestionRight?.Raise();
            PlaySound("Correct");
        }
        else
        {
            OnQuestionWrong?.Raise();
            PlaySound("Incorrect");
        }
        AfterAnswer(correct);
    }

    /// <summary>The second chance's outcome: the same question's place taken by another, or the miss stands.</summary>
    public void OnTryAgainAllowed(bool tryAgainAllowed)
    {
        if (!tryAgainAllowed)
        {
            Rules.OnMiss(this);
            return;
        }
        OnNextQuestion?.Raise();
        OnQuestionSkip();
    }

    /// <summary>A right answer moves on; a wrong one is offered a second chance when the rules and an ad allow it.</summary>
    private void AfterAnswer(bool correct)
    {
        if (correct) AdvanceToNextQuestion(true);
        else if (AvailableToCallAds && Rules.OffersSecondChance) OnTryAgain?.Raise();
        else Rules.OnMiss(this);
        ResetAvailaibleToCallAds();
    }

    public void SelectRandomQuestion() => Session.Draw();

    /// <summary>Counts the answer, then shows the next question or the end, once the result has shown.</summary>
    public void AdvanceToNextQuestion(bool isCorrectQuestion)
    {
        CountAnswer(isCorrectQuestion);
        StartRoutine(Session.IsOver ? OpenGameFinishedPopupAsync() : SelectRandomQuestionAsync());
    }

    /// <summary>One more answer, right or wrong, in the counters and on the screen's chips.</summary>
    public void CountAnswer(bool isCorrectQuestion) => Session.Count(isCorrectQuestion);

    private void ShowCounts()
    {
        SetText(NumAnsweredText, Session.NumWrongAnswers + Session.NumCorrectAnswers);
        SetText(NumCorrectAnswersText, Session.NumCorrectAnswers);
        SetText(NumRemainingQuestionsText, Session.Remaining);
    }

    private IEnumerator SelectRandomQuestionAsync()
    {
        yield return ShowAnswerResult();
        SelectRandomQuestion();
        OnNextQuestion?.Raise();
    }

    private IEnumerator OpenGameFinishedPopupAsync()
    {
        yield return ShowAnswerResult();
        var trophy = Session.End();
        // The prompts' pacing notes are their own saves: one that fails (a full disk) must not keep the game from ending.
        try { OnGameFinished?.Raise(trophy); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The game's end notes could not be saved ({ex.Message})");
        }
        RedirectToScene(trophy);
        // The crown is used up with the trophy it won (RedirectToScene); a game that stores none uses it up here.
        if (IsTrophyCategory) ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.TrophyCategory, "");
    }

    /// <summary>
    /// The answer's result, with the answers locked, for the display time and then for as long as a popup is open
    /// (not while the player is asked whether to leave without a trophy).
    /// </summary>
    private IEnumerator ShowAnswerResult()
    {
        var wasCorrect = Session.LastCorrect;
        var widget = ShownWidget;
        widget?.LockUi();
        FadeResult(true, wasCorrect);
        yield return Wait.Seconds(ResultDisplayTime);
        yield return Wait.Until(() => !PopupShown);
        FadeResult(false, wasCorrect);
        widget?.UnlockUi();
    }

    /// <summary>The game's end, as its rules have it.</summary>
    public void RedirectToScene(TrophyType trophyType) => Rules.Finish(this, trophyType);

    // ---- showing ----

    /// <summary>A question of a category: its widget, and the category's name, header and colours.</summary>
    public void ShowCategoryQuestion(BaseQuestion question)
    {
        ShowWidgetFor(question)?.OnQuestionLoaded(this, question);
        var category = gameConfig?.Categories.FirstOrDefault(c => c.Id == CurrentCategory);
        if (CategoryText is not null) CategoryText.Text = category?.Name ?? "";
        if (category is null) return;
        if (HeaderColorBackground is not null && Runtime.Resources.Picture(category.HeaderBackgroundImageName) is { } header) HeaderColorBackground.Sprite = header;
        if (HeaderIcon is not null && Runtime.Resources.Picture(category.SpriteName) is { } icon) HeaderIcon.Sprite = icon;
        if (CategoryBackground is not null) CategoryBackground.Color = category.BackgroundColor;
    }

    /// <summary>Opens the report popup for the question just answered (the result display waits for it).</summary>
    public void OpenReport(Action? reported = null)
    {
        if (PopupShown || Session.Current is not { } question) return;
        var category = CurrentCategory;
        OpenGamePopup<Marlivo.Game.Gameplay.Reports.ReportQuestionPopup>(Marlivo.Game.Gameplay.Reports.ReportQuestionPopupTemplate.Name, popup =>
        {
            popup.Question = question;
            popup.Category = category;
            popup.Reported = _ => reported?.Invoke();
        });
    }

    /// <summary>Over the game's summary: the player picks one of the game's questions to report.</summary>
    public void OpenGameReport()
    {
        if (UsedQuestions.Count == 0 || _popupsOpening > 0 || TopPopup is Marlivo.Game.Gameplay.Reports.ReportQuestionPopup) return;
        var choices = UsedQuestions.Distinct().TakeLast(Marlivo.Game.Gameplay.Reports.ReportQuestionPopupTemplate.MaxChoices).ToList();
        var category = CurrentCategory;
        OpenGamePopup<Marlivo.Game.Gameplay.Reports.ReportQuestionPopup>(Marlivo.Game.Gameplay.Reports.ReportQuestionPopupTemplate.Name, popup =>
        {
            popup.Choices = choices;
            popup.Category = category;
        });
    }

    /// <summary>
    /// Stores the game's trophy at once (leaving on the summary loses nothing), then shows the summary; its
    /// "Continuar" goes back to <paramref name="scene"/>.
    /// </summary>
    public void StoreTrophyAndSummarise(TrophyType trophyType, string scene)
    {
        if (EndPractice()) return;
        // The game remembers it was a crown game: the cookie is cleared with the trophy.
        var crown = Session.EndedAsCrownGame;
        var questions = Session.SummaryQuestionCount;
        var category = gameConfig?.Categories.FindIndex(c => c.Id == CurrentCategory) ?? -1;
        var score = Session.Score;
        // What the settings keep of the game (the crown used up, the category's best) is saved with the trophy.
        try
        {
            _roundService!.SetTrophyType(trophyType, () =>
            {
                if (crown) ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.TrophyCategory, "");
                Marlivo.Module.CategoryInfoStatusModule.RecordGame(Runtime.Settings, category, trophyType, score);
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // The game still ends: nothing of it was half saved (a trophy noted but not stored is stored by the next
            // start), the save-failure alert says why, and the selection works as before.
            Log.Error($"The end of the game could not be saved ({ex.Message}); back to the selection");
            if (StorageFaults.Notice(ex)) Runtime.TellSaveFailed(StorageFaults.DataFolder, diskFull: true);
            Runtime.LoadScene(scene);
            return;
        }
        var roundGames = _roundService.GetAllCurrentRoundTrophies().Count(t => t.TrophyType != TrophyType.None);
        OpenGamePopup<GameSummaryPopup>(GameSummaryPopup.TemplateName, popup =>
        {
            popup.Show(Session.NumCorrectAnswers, questions, score, trophyType, roundGames, MarlivoManager.Of(Runtime)?.RoundSettings?.MaxCurrentRoundTrophy ?? 4);
            popup.OnReport = OpenGameReport;
            if (crown) popup.ShowRule(Marlivo.Game.Gameplay.Scenes.GameSceneLayout.CrownNote);
            popup.OnClose.Add(() => Runtime.LoadScene(scene));
        });
    }

    /// <summary>A practice game stores no trophy: it says how it went and goes back. False for a game that counts.</summary>
    private bool EndPractice()
    {
        if (!IsPractice) return false;
        var back = SelectionScene;
        var right = Session.NumCorrectAnswers;
        var total = right + Session.NumWrongAnswers;
        var text = $"Treino concluído: {right} de {total} {(total == 1 ? "acerto" : "acertos")}.\nTreinos não valem troféu nem pontos de ranking.";
        OpenGamePopup<AlertPopup>(PopupNames.Alert, popup =>
        {
            popup.SetText(text);
            popup.OnClose.Add(() => Runtime.LoadScene(back));
        });
        return true;
    }

    private void AbandonWithoutQuestions()
    {
        ShownWidget?.LockUi();
        Log.Warning($"No question to show for category '{CurrentCategory}'; back to {SelectionScene}");
        var back = SelectionScene;
        OpenGamePopup<AlertPopup>("Popups/AlertPopup", popup =>
        {
            popup.SetText(NoQuestionsMessage);
            popup.OnClose.Add(() => Runtime.LoadScene(back));
            OnNoQuestions?.Raise();
        });
    }

    /// <summary>Opens a popup over the game, counted as shown from the moment it is asked for.</summary>
    public void OpenGamePopup<T>(string popupName, Action<T>? onOpened = null) where T : Popup
        => StartRoutine(OpenGamePopupAsync(popupName, onOpened));

    private IEnumerator OpenGamePopupAsync<T>(string popupName, Action<T>? onOpened) where T : Popup
    {
        _popupsOpening++;
        try
        {
            yield return OpenPopupAsync(popupName, onOpened);
        }
        finally
        {
            _popupsOpening--;
        }
    }

    /// <summary>Shows the widget for the question's kind and hides the others; null when the scene has none for it.</summary>
    private QuestionUi? ShowWidgetFor(BaseQuestion question)
    {
        QuestionUi? widget = question switch
        {
            TrueFalseQuestion => TrueFalseWidget,
            MultipleChoiceQuestion => MultipleChoiceWidget,
            _ => QuestionWidget,
        };
        foreach (var other in new QuestionUi?[] { QuestionWidget, MultipleChoiceWidget, TrueFalseWidget })
            if (other is not null && other != widget) other.Object.SetActive(false);
        if (widget is null)
        {
            Log.Error($"The game has no widget for the question '{question.Question}'");
            return null;
        }
        widget.Object.SetActive(true);
        _shownWidget = widget;
        return widget;
    }

    private void FadeResult(bool fadeIn, bool wasCorrect)
    {
        if (ShownWidget?.ResultUi is not { } result || !result.IsActiveAndEnabled) return;
        result.StartRoutine(fadeIn ? result.FadeIn(wasCorrect, ResultFadeTime) : result.FadeOut(wasCorrect, ResultFadeTime));
    }

    private void PlaySound(string name) => SoundManager.Of(Runtime)?.PlaySound(name, false);

    private static void SetText(Label? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
