namespace Marlivo.Game.UI.Themes;

/// <summary>
/// A game of the current theme: its questions, pictures, colours and scoring. It records no round, trophy or
/// rating: a gold result opens the theme's reward popup instead of changing scene.
/// </summary>
public class DynamicThemeGameScreen : GameScreen
{
    public const string NoThemeMessage = "Este tema não está mais disponível.";
    /// <summary>A theme's questions are remembered apart from the categories'.</summary>
    public const string MemoryPrefix = "tema:";

    private DynamicThemeService? _dynamicThemeService;
    private DynamicThemeEntity? _dinamicThemeEntity;
    public RawPicture? Background;
    public RawPicture? HeaderIconRawImage;
    public RawPicture? HeaderColorBackgroundRawImage;
    public Graphic? AwnserBackground;
    public Label[] PowerupTexts = [];
    public DynamicThemeRewardPopup? DynamicThemeRewardPopup;
    public SceneObject? Loading;
    public GameEvent? OnLoadingStart;
    public GameEvent? OnLoadingAnd;
    /// <summary>Where a game without a theme goes back to.</summary>
    public string ExitScene = SceneNames.Home;

    public DynamicThemeEntity? Theme => _dinamicThemeEntity;

    public override void Initialize()
    {
        var mark = ReplayMark.Of(Runtime);
        _replay = mark.Next;
        mark.Next = false;
        LoadGameConfiguration();
        _dynamicThemeService = new DynamicThemeService(Runtime);
        OnLoadingStart?.Raise();
        LoadQuestions();
    }

    public override void LoadQuestions()
    {
        Own(_dynamicThemeService!.GetThemeCandidateToShowOnPopup(theme =>
        {
            // Only the first answer starts the game; later catalogue changes must not restart it mid-way.
            if (_dinamicThemeEntity is not null || IsDestroyed) return;
            if (theme is null)
            {
                LeaveWithoutTheme();
                return;
            }
            UseTheme(theme);
        }));
    }

    protected void UseTheme(DynamicThemeEntity theme)
    {
        _dinamicThemeEntity = theme;
        DynamicThemeRewardPopup?.SetDynamicThemeEntity(theme);
        UseQuestions(PlayableQuestions(theme).Cast<BaseQuestion>().ToList(), QuestionMemory.Open(Runtime, MemoryPrefix + theme.Code));
        if (Questions.Count == 0)
        {
            LeaveWithoutTheme();
            return;
        }
        StartApplication();
    }

    public virtual void StartApplication()
    {
        UpdateModuleSettings();
        StartGame();
        Loading?.SetActive(false);
        OnLoadingAnd?.Raise();
        OnRewardEnable?.Raise();
    }

    public override ModuleSettings? GetModuleSettings()
    {
        var question = _dinamicThemeEntity?.Question ?? new DynamicThemeQuestionEntity();
        return new ModuleSettings
        {
            NumberOfQuestions = Questions.Count,
            QuestionScore = question.QuestionScore,
            NumberQuestionsNeededForBronzeTrophy = question.NumberQuestionsNeededForBronzeTrophy,
            NumberQuestionsNeededForSilverTrophy = question.NumberQuestionsNeededForSilverTrophy,
            NumberQuestionsNeededForGoldTrophy = question.NumberQuestionsNeededForGoldTrophy,
            TimeLimit = 0,
        };
    }

    public override void LoadQuestion(BaseQuestion question)
    {
        QuestionWidget?.OnQuestionLoaded(this, question);
        if (CategoryText is not null) CategoryText.Text = _dinamicThemeEntity?.Name ?? "";
        ExtractTexture2D(DynamicThemeTextureBelongTo.QuestionBackground, t => { if (Background is not null) Background.Texture = t; });
        ExtractTexture2D(DynamicThemeTextureBelongTo.QuestionHeader, t => { if (HeaderColorBackgroundRawImage is not null) HeaderColorBackgroundRawImage.Texture = t; });
        ExtractTexture2D(DynamicThemeTextureBelongTo.QuestionIconHeader, t => { if (HeaderIconRawImage is not null) HeaderIconRawImage.Texture = t; });
        SetAwnserUI();
        SetPowerupTextColorUI();
    }

    /// <summary>Set by "Jogar de novo": the next themed game of the run is a replay and pays only as replays do.</summary>
    public static void MarkNextGameAsReplay(Runtime runtime) => ReplayMark.Of(runtime).Next = true;

    internal sealed class ReplayMark
    {
        public bool Next;
        public static ReplayMark Of(Runtime runtime) => runtime.Services.Get<ReplayMark>();
    }

    private bool _replay;

    public override void RedirectToScene(TrophyType trophyType)
        => DynamicThemeRewardPopup?.SetTrophy(trophyType == TrophyType.Gold,
            !_replay || DynamicThemePopupQuestionGameScreen.PaysOnReplay(_dinamicThemeEntity?.Reward));

    public virtual void ExtractTexture2D(DynamicThemeTextureBelongTo textureBelongTo, Action<Texture> callback)
    {
        if (DynamicThemeManager.Instance?.ExtractResouceTextureBy(textureBelongTo) is { Texture: { } texture }) callback(texture);
    }

    public virtual void SetAwnserUI()
    {
        if (AwnserBackground is null || _dinamicThemeEntity is null) return;
        var question = _dinamicThemeEntity.Question;
        Color32 colour;
        if (string.IsNullOrEmpty(question.AnswerBackgroundColor)) colour = AwnserBackground.Color;
        else if (!TryParseHtmlColour(question.AnswerBackgroundColor, out colour)) return;
        AwnserBackground.Color = colour.WithAlpha(Math.Clamp(question.AnswerBackgroundAlpha, 0f, 1f));
    }

    public virtual void SetPowerupTextColorUI()
    {
        var text = _dinamicThemeEntity?.Question.PowerupTextColor;
        if (string.IsNullOrEmpty(text) || !TryParseHtmlColour(text, out var colour)) return;
        foreach (var label in PowerupTexts) label.Color = colour;
    }

    /// <summary>"#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtmlColour(string text, out Color32 colour)
    {
        var t = text.Trim();
        if (t.Length == 4 && t[0] == '#') t = new string(['#', t[1], t[1], t[2], t[2], t[3], t[3]]);
        return Color32.TryFromHex(t, out colour) && t.StartsWith('#');
    }

    /// <summary>The theme's questions that a game can show: a text and four answers. Pictures are not part of cloud questions.</summary>
    public static List<SingleChoiceQuestion> PlayableQuestions(DynamicThemeEntity theme)
    {
        var list = new List<SingleChoiceQuestion>();
        foreach (var q in theme.Question?.Questions ?? [])
        {
            if (q is null || string.IsNullOrWhiteSpace(q.Question) || q.Answers is not { Count: 4 } || q.Answers.Any(string.IsNullOrWhiteSpace))
            {
                Log.Warning($"Theme '{theme.Name}': a question without a text or four answers is left out");
                continue;
            }
            q.ImageName = null;
            list.Add(q);
        }
        return list;
    }

    private void LeaveWithoutTheme()
    {
        Log.Warning("Themed game: no current theme with questions; back to " + ExitScene);
        var back = ExitScene;
        OpenPopup<AlertPopup>(PopupNames.Alert, popup =>
        {
            popup.SetText(NoThemeMessage);
            popup.OnClose.Add(() => Runtime.LoadScene(back));
        });
    }
}

/// <summary>
/// The replay of a past theme inside the past-themes screen: hidden until an item opens it with its theme and its
/// own pictures. The reward is paid only when the theme allows it outside the main popup.
/// </summary>
public sealed class DynamicThemePopupQuestionGameScreen : DynamicThemeGameScreen
{
    public SceneObject? Body;
    private DynamicThemeResouceServerAsyncModule? _dynamicThemeResouce;
    private DynamicThemeEntity? _given;

    /// <summary>Nothing to start when the screen comes up: the replay waits for <see cref="Open"/>.</summary>
    protected override void OnFirstShown() { }

    public void SetDynamicThemeEntity(DynamicThemeEntity entity, DynamicThemeResouceServerAsyncModule? module)
    {
        _given = entity;
        _dynamicThemeResouce = module;
    }

    public void Open()
    {
        Body?.SetActive(true);
        Initialize();
    }

    public override void LoadQuestions()
    {
        if (_given is null || Theme is not null) return;
        UseTheme(_given);
    }

    public override void ExtractTexture2D(DynamicThemeTextureBelongTo textureBelongTo, Action<Texture> callback)
    {
        if (_dynamicThemeResouce?.ExtractResouceTextureBy(textureBelongTo) is { Texture: { } texture }) callback(texture);
    }

    public override void RedirectToScene(TrophyType trophyType)
        => DynamicThemeRewardPopup?.SetTrophy(trophyType == TrophyType.Gold, PaysOnReplay(_given?.Reward));

    /// <summary>
    /// A replay pays only when the theme allows it outside its main popup, and never XP: a past theme can be played
    /// again and again, and the ranking must not be farmed on it.
    /// </summary>
    public static bool PaysOnReplay(DynamicThemeReward? reward)
        => reward is { DisableWhen: DynamicThemeRewardDisable.Never } && reward.RewardType != ChallengeReward.XP;
}
