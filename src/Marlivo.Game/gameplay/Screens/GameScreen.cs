namespace Marlivo.App.UI.Screens;

/// <summary>
/// Runs one game: a fixed number of timed questions of one category, drawn without repetition (and, across games,
/// without coming back before the player has seen most of the category), scored, ending in a trophy stored for the
/// current round. The subclasses change where the category comes from, the second-chance rule and what happens at
/// the end.
/// </summary>
public class GameScreen : BaseScreen, IQuestionHost
{
    public const float ResultFadeTime = 0.2f;
    public const float ResultDisplayTime = 2f;
    public const string NoQuestionsMessage = "Esta categoria ainda não tem perguntas. Escolha outra categoria.";
    public const string PracticeNote = "Treino: sem troféu e sem pontos de ranking";

    public ModuleType ModuleType = ModuleType.Rirov;
    public QuestionOrderType QuestionOrder = QuestionOrderType.Randomized;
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

    // The game's state is the screen's own; subclasses read it through the properties and change it through the
    // operations below, so no override can leave the lists and counters out of step.
    private List<BaseQuestion> questions = new();
    private readonly List<BaseQuestion> availableQuestions = new();
    private readonly List<BaseQuestion> usedQuestions = new();
    private QuestionMemory? _memory;
    private QuestionUi? _shownWidget;
    private int numCorrectAnswers;
    private int numWrongAnswers;
    private int numAnswered;
    // Carried with the screen; no step of the game reads it.
    private readonly int correctAnswerIndex = 0;
    private bool correct;
    private int currentScore;
    private RoundService? _roundService;
    private QuestionService? _questionService;
    private GameConfiguration? gameConfig;
    private ModuleSettings? _moduleSettings;
    private bool _abandoned;
    private int _popupsOpening;

    QuestionOrderType IQuestionHost.QuestionOrder => QuestionOrder;

    public int NumCorrectAnswers => numCorrectAnswers;
    /// <summary>A subclass that ends a game on its own terms (the challenge's single miss) sets the count it ends with.</summary>
    public int NumWrongAnswers { get => numWrongAnswers; protected set => numWrongAnswers = value; }
    public int NumAnswered => numAnswered;
    public int CurrentScore => currentScore;
    public int CorrectAnswerIndex => correctAnswerIndex;
    public bool Correct => correct;
    public IReadOnlyList<BaseQuestion> UsedQuestions => usedQuestions;
    public IReadOnlyList<BaseQuestion> AvailableQuestions => availableQuestions;
    /// <summary>Every question of this game, as loaded.</summary>
    public IReadOnlyList<BaseQuestion> Questions => questions;
    /// <summary>The widget of the question on screen (the single-choice one before the first question).</summary>
    public QuestionUi? ShownWidget => _shownWidget ?? QuestionWidget;
    public bool IsPractice => TimeMode == TimeMode.Unlimited;
    public ModuleSettings? Settings => _moduleSettings;
    /// <summary>The game cannot go on (its category has no question); it waits for the way back.</summary>
    public bool Abandoned => _abandoned;
    /// <summary>A popup is over the game or on its way (a popup is registered a frame after it is asked for).</summary>
    public bool PopupShown => _popupsOpening > 0 || currentPopups.Count > 0;

    // ---- the overridable operations, in slot order ----

    /// <summary>Sealed so that no screen skips a base step; what a screen does first is <see cref="OnFirstShown"/>.</summary>
    protected sealed override void OnStart()
    {
        base.OnStart();
        OnFirstShown();
    }

    /// <summary>The start step, when the screen is first shown: starts the game.</summary>
    protected virtual void OnFirstShown() => Initialize();

    public virtual void Initialize()
    {
        LoadGameConfiguration();
        _roundService = CreateRoundService();
        _questionService = new QuestionService(Runtime);
        UpdateModuleSettings();
        LoadQuestions();
        StartGame();
        OnRewardEnable?.Raise();
    }

    /// <summary>The per-frame step: the screen's keys, then <see cref="CallOnUpdate"/>.</summary>
    protected sealed override void OnUpdate()
    {
        base.OnUpdate();
        CallOnUpdate();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling stops the screen's routines, those still opening a popup too.
        _popupsOpening = 0;
    }

    /// <summary>Esc in a game asks whether to leave it; with a popup open it closes that popup; with one on its way it does nothing.</summary>
    protected override bool OnEscapePressed()
    {
        if (currentPopups.Count > 0) return base.OnEscapePressed();
        OnQuitButtonPressed();
        return true;
    }

    public virtual void Restart()
    {
        numCorrectAnswers = numWrongAnswers = numAnswered = currentScore = 0;
        availableQuestions.AddRange(usedQuestions);
        usedQuestions.Clear();
        StartGame();
    }

    public virtual void OnTimerOver()
    {
        if (_abandoned) return;
        // Counted as a wrong answer once, where every answer is counted.
        correct = false;
        ShownWidget?.HighlightCorrectAnswer();
        PlaySound("Incorrect");
        TryAgainToNextQuestion(false);
    }

    public virtual void OnQuitButtonPressed()
    {
        // Esc twice, or Esc and the close button, must not stack two quit popups.
        if (PopupShown) return;
        OpenGamePopup<Popup>("Popups/QuitGamePopup");
    }

    public virtual void OnSelectButtonPressed() => ShownWidget?.OnSelectButtonPressed();

    public virtual void OnQuestionSkip()
    {
        if (_abandoned) return;
        ShownWidget?.UnlockUi();
        SelectRandomQuestion();
    }

    public virtual void OnQuestionBomb()
    {
        // Only a single-choice question has one wrong answer to strike out.
        if (_abandoned || ShownWidget is not SingleChoiceQuestionUi widget) return;
        var correctText = widget.CorrectAnswer;
        var gone = widget.RemovedAnswers;
        var wrong = widget.QuestionsFinalOrder.Where(a => a != correctText && !gone.Contains(a)).ToList();
        if (wrong.Count == 0) return;
        var pick = wrong[Runtime.Random.Range(0, wrong.Count)];
        widget.RemoveAnswer(pick, BombEffect);
    }

    public virtual void OnQuestionReload()
    {
        availableQuestions.AddRange(usedQuestions);
        usedQuestions.Clear();
        SelectRandomQuestion();
    }

    public virtual void OnPlayerAnswered(int answerIdx)
    {
        if (ShownWidget is not { } widget) return;
        correct = widget.OnQuestionAnswered(answerIdx);
        if (correct)
        {
            currentScore += _moduleSettings?.QuestionScore ?? 0;
            SetText(ScoreText, currentScore);
            OnQuestionRight?.Raise();
            PlaySound("Correct");
        }
        else
        {
            OnQuestionWrong?.Raise();
            PlaySound("Incorrect");
        }
        TryAgainToNextQuestion(correct);
    }

    public virtual void OnTryAgainAllowed(bool tryAgainAllowed)
    {
        if (!tryAgainAllowed)
        {
            AdvancedToNextQuestion(false);
            return;
        }
        OnNextQuestion?.Raise();
        OnQuestionSkip();
    }

    public virtual void LoadQuestions()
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

    public virtual void StartGame()
    {
        SetText(NumCorrectAnswersText, 0);
        SetText(NumAnsweredText, 0);
        SetText(ScoreText, 0);
        SetText(NumRemainingQuestionsText, (_moduleSettings?.NumberOfQuestions ?? 0) - numAnswered);
        NoTimeLimitImage?.Object.SetActive(IsPractice);
        SelectRandomQuestion();
    }

    public virtual void SelectRandomQuestion()
    {
        if (availableQuestions.Count == 0)
        {
            // Nothing to draw at all: the category is empty (or none was chosen). Drawing again would never end.
            if (usedQuestions.Count == 0)
            {
                AbandonWithoutQuestions();
                return;
            }
            availableQuestions.AddRange(usedQuestions);
            usedQuestions.Clear();
        }
        var index = QuestionOrder == QuestionOrderType.Test ? 0 : NextIndex();
        var question = availableQuestions[index];
        availableQuestions.RemoveAt(index);
        usedQuestions.Add(question);
        _memory?.Remember(question);
        LoadQuestion(question);
        QuestionShown?.Invoke(question);
    }

    /// <summary>Opens the report popup for the question just answered (the result display waits for it).</summary>
    public void OpenReport(Action? reported = null)
    {
        if (PopupShown || usedQuestions.Count == 0) return;
        var question = usedQuestions[^1];
        var category = CurrentCategory;
        OpenGamePopup<Marlivo.Game.UI.Reports.ReportQuestionPopup>(Marlivo.Game.UI.Reports.ReportQuestionPopupTemplate.Name, popup =>
        {
            popup.Question = question;
            popup.Category = category;
            popup.Reported = _ => reported?.Invoke();
        });
    }

    /// <summary>Over the game's summary: the player picks one of the game's questions to report.</summary>
    public void OpenGameReport()
    {
        if (usedQuestions.Count == 0 || _popupsOpening > 0 || TopPopup is Marlivo.Game.UI.Reports.ReportQuestionPopup) return;
        var choices = usedQuestions.Distinct().TakeLast(Marlivo.Game.UI.Reports.ReportQuestionPopupTemplate.MaxChoices).ToList();
        var category = CurrentCategory;
        OpenGamePopup<Marlivo.Game.UI.Reports.ReportQuestionPopup>(Marlivo.Game.UI.Reports.ReportQuestionPopupTemplate.Name, popup =>
        {
            popup.Choices = choices;
            popup.Category = category;
        });
    }

    /// <summary>After each question is put on screen (the first, the next, a skip's).</summary>
    public event Action<BaseQuestion>? QuestionShown;

    /// <summary>A new question for this player, on a topic this game has not had, at a difficulty from the rating.</summary>
    private int NextIndex()
    {
        _memory?.StartOverIfSpent(questions, availableQuestions, usedQuestions);
        return QuestionDeck.Pick(availableQuestions, usedQuestions, _memory?.Seen ?? EmptySet, _memory?.Rating ?? 0f, Runtime.Random);
    }

    private static readonly HashSet<string> EmptySet = new();

    public virtual void LoadQuestion(BaseQuestion question)
    {
        ShowWidgetFor(question)?.OnQuestionLoaded(this, question);
        var category = gameConfig?.Categories.FirstOrDefault(c => c.Id == CurrentCategory);
        if (CategoryText is not null) CategoryText.Text = category?.Name ?? "";
        if (category is null) return;
        if (HeaderColorBackground is not null && Runtime.Resources.Picture(category.HeaderBackgroundImageName) is { } header) HeaderColorBackground.Sprite = header;
        if (HeaderIcon is not null && Runtime.Resources.Picture(category.SpriteName) is { } icon) HeaderIcon.Sprite = icon;
        if (CategoryBackground is not null) CategoryBackground.Color = category.BackgroundColor;
    }

    public virtual void TryAgainToNextQuestion(bool isCorrectQuestion)
        => TryAgain(isCorrectQuestion, () => AdvancedToNextQuestion(isCorrectQuestion));

    public virtual void AdvancedToNextQuestion(bool isCorrectQuestion)
    {
        CountAnswer(isCorrectQuestion);
        var total = _moduleSettings?.NumberOfQuestions ?? 0;

        if (IsTrophyCategory && numCorrectAnswers >= 1) StartRoutine(OpenGameFinishedPopupAsync());
        else if (numAnswered < total) StartRoutine(SelectRandomQuestionAsync());
        else StartRoutine(OpenGameFinishedPopupAsync());
    }

    /// <summary>One more answer, right or wrong, in the counters and on the screen's chips.</summary>
    protected void CountAnswer(bool isCorrectQuestion)
    {
        if (isCorrectQuestion) numCorrectAnswers += 1;
        else numWrongAnswers += 1;
        numAnswered += 1;
        SetText(NumAnsweredText, numWrongAnswers + numCorrectAnswers);
        SetText(NumCorrectAnswersText, numCorrectAnswers);
        SetText(NumRemainingQuestionsText, (_moduleSettings?.NumberOfQuestions ?? 0) - numAnswered);
    }

    public virtual IEnumerator SelectRandomQuestionAsync()
    {
        yield return ShowAnswerResult();
        SelectRandomQuestion();
        OnNextQuestion?.Raise();
    }

    public virtual IEnumerator OpenGameFinishedPopupAsync()
    {
        yield return ShowAnswerResult();
        _endedAsCrownGame = IsTrophyCategory;
        var trophy = TrophyFor(numCorrectAnswers, _moduleSettings!, _endedAsCrownGame);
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
        var wasCorrect = correct;
        var widget = ShownWidget;
        widget?.LockUi();
        FadeResult(true, wasCorrect);
        yield return Wait.Seconds(ResultDisplayTime);
        yield return Wait.Until(() => !PopupShown);
        FadeResult(false, wasCorrect);
        widget?.UnlockUi();
    }

    private bool _endedAsCrownGame;

    public virtual void RedirectToScene(TrophyType trophyType) => StoreTrophyAndSummarise(trophyType, SceneNames.CategorySelection);

    /// <summary>
    /// Stores the game's trophy at once (leaving on the summary loses nothing), then shows the summary; its
    /// "Continuar" goes back to <paramref name="scene"/>.
    /// </summary>
    protected void StoreTrophyAndSummarise(TrophyType trophyType, string scene)
    {
        if (EndPractice()) return;
        // The game remembers it was a crown game: the cookie is cleared with the trophy.
        var crown = _endedAsCrownGame;
        var questions = crown ? numAnswered : _moduleSettings?.NumberOfQuestions ?? numAnswered;
        var category = gameConfig?.Categories.FindIndex(c => c.Id == CurrentCategory) ?? -1;
        // What the settings keep of the game (the crown used up, the category's best) is saved with the trophy.
        try
        {
            _roundService!.SetTrophyType(trophyType, () =>
            {
                if (crown) ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.TrophyCategory, "");
                Marlivo.Module.CategoryInfoStatusModule.RecordGame(Runtime.Settings, category, trophyType, currentScore);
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
            popup.Show(numCorrectAnswers, questions, currentScore, trophyType, roundGames, MarlivoManager.Instance?.RoundSettings?.MaxCurrentRoundTrophy ?? 4);
            popup.OnReport = OpenGameReport;
            if (crown) popup.ShowRule(Marlivo.Game.UI.Scenes.GameSceneLayout.CrownNote);
            popup.OnClose.Add(() => Runtime.LoadScene(scene));
        });
    }

    /// <summary>A practice game stores no trophy: it says how it went and goes back. False for a game that counts.</summary>
    protected bool EndPractice()
    {
        if (!IsPractice) return false;
        var back = SelectionScene;
        var total = numCorrectAnswers + numWrongAnswers;
        var text = $"Treino concluído: {numCorrectAnswers} de {total} {(total == 1 ? "acerto" : "acertos")}.\nTreinos não valem troféu nem pontos de ranking.";
        OpenGamePopup<AlertPopup>(PopupNames.Alert, popup =>
        {
            popup.SetText(text);
            popup.OnClose.Add(() => Runtime.LoadScene(back));
        });
        return true;
    }

    public virtual string CurrentCategory => ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.Category, "");

    public virtual bool IsTrophyCategory => ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.TrophyCategory, "") != "";

    public virtual void TryAgain(bool isCorrectQuestion, Action callback)
    {
        if (isCorrectQuestion || !AvailableToCallAds) callback();
        else OnTryAgain?.Raise();
        ResetAvailaibleToCallAds();
    }

    public virtual void CallOnUpdate() { }

    public virtual ModuleSettings? GetModuleSettings() => ModuleType switch
    {
        ModuleType.Classic => gameConfig?.ClassicModuleSettings,
        ModuleType.Rirov => gameConfig?.RirovModuleSettings,
        ModuleType.MiniGameTowerDefense => gameConfig?.ToweDefenseModuleSettings,
        _ => null,
    };

    // ---- helpers ----

    /// <summary>Gold at the gold threshold, silver at the silver one, else bronze; a trophy category won is gold.</summary>
    public static TrophyType TrophyFor(int numCorrectAnswers, ModuleSettings settings, bool isTrophyCategory)
    {
        if (isTrophyCategory && numCorrectAnswers >= 1) return TrophyType.Gold;
        if (numCorrectAnswers >= settings.NumberQuestionsNeededForGoldTrophy) return TrophyType.Gold;
        if (numCorrectAnswers >= settings.NumberQuestionsNeededForSilverTrophy) return TrophyType.Silver;
        return TrophyType.Bronze;
    }

    // ---- steps for subclasses ----

    /// <summary>Reads the game configuration ("GameConfiguration") that the categories and module settings come from.</summary>
    protected void LoadGameConfiguration() => gameConfig = GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration");

    /// <summary>Takes the settings of this game from <see cref="GetModuleSettings"/>.</summary>
    protected void UpdateModuleSettings() => _moduleSettings = GetModuleSettings();

    /// <summary>
    /// The round the game's trophy is stored in, made when the game starts (making it makes sure a current match and
    /// round of the mode exist); null for a game that stores no trophy in the local round.
    /// </summary>
    protected virtual RoundService? CreateRoundService() => new(Runtime, ModuleType);

    /// <summary>The game's questions, all of them still to draw, remembered across games in <paramref name="memory"/>.</summary>
    protected void UseQuestions(List<BaseQuestion> all, QuestionMemory? memory)
    {
        questions = all;
        availableQuestions.AddRange(all);
        _memory = memory;
    }

    /// <summary>The scene a game goes back to when it cannot be played.</summary>
    protected string SelectionScene => ModuleType == ModuleType.Classic ? SceneNames.ChoiceCategorySelection : SceneNames.CategorySelection;

    private void AbandonWithoutQuestions()
    {
        if (_abandoned) return;
        _abandoned = true;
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
    protected void OpenGamePopup<T>(string popupName, Action<T>? onOpened = null) where T : Popup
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

    protected static void PlaySound(string name) => SoundManager.Instance?.PlaySound(name, false);

    protected static void SetText(Label? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
