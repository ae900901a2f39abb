namespace Marlivo.Game.Themes;

/// <summary>
/// The view of a themed game ("Canvas/ThemeGame"): the theme's pictures, colours and reward popup over the game
/// screen. It plays <see cref="ThemeGameRules"/> (the current theme) or <see cref="PastThemeGameRules"/>.
/// </summary>
public class DynamicThemeGameScreen : GameScreen
{
    public const string NoThemeMessage = "Este tema não está mais disponível.";
    /// <summary>A theme's questions are remembered apart from the categories'.</summary>
    public const string MemoryPrefix = "tema:";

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

    /// <summary>The theme played, once known.</summary>
    public DynamicThemeEntity? Theme => (Rules as ThemeGameRules)?.Theme;

    /// <summary>A question of the theme: the theme's name, pictures and colours.</summary>
    public void ShowThemeQuestion(BaseQuestion question, Func<DynamicThemeTextureBelongTo, Texture?> picture)
    {
        QuestionWidget?.OnQuestionLoaded(this, question);
        if (CategoryText is not null) CategoryText.Text = Theme?.Name ?? "";
        if (picture(DynamicThemeTextureBelongTo.QuestionBackground) is { } background && Background is not null) Background.Texture = background;
        if (picture(DynamicThemeTextureBelongTo.QuestionHeader) is { } header && HeaderColorBackgroundRawImage is not null) HeaderColorBackgroundRawImage.Texture = header;
        if (picture(DynamicThemeTextureBelongTo.QuestionIconHeader) is { } icon && HeaderIconRawImage is not null) HeaderIconRawImage.Texture = icon;
        SetAwnserUI();
        SetPowerupTextColorUI();
    }

    /// <summary>The theme's questions are ready: the game starts and the loading panel goes.</summary>
    public void StartThemeGame()
    {
        UpdateModuleSettings();
        StartGame();
        Loading?.SetActive(false);
        OnLoadingAnd?.Raise();
        OnRewardEnable?.Raise();
    }

    /// <summary>Set by "Jogar de novo": the next themed game of the run is a replay and pays only as replays do.</summary>
    public static void MarkNextGameAsReplay(Runtime runtime) => ThemeGameRules.MarkNextGameAsReplay(runtime);

    public void SetAwnserUI()
    {
        if (AwnserBackground is null || Theme is null) return;
        var question = Theme.Question;
        Color32 colour;
        if (string.IsNullOrEmpty(question.AnswerBackgroundColor)) colour = AwnserBackground.Color;
        else if (!TryParseHtmlColour(question.AnswerBackgroundColor, out colour)) return;
        AwnserBackground.Color = colour.WithAlpha(Math.Clamp(question.AnswerBackgroundAlpha, 0f, 1f));
    }

    public void SetPowerupTextColorUI()
    {
        var text = Theme?.Question.PowerupTextColor;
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

    /// <summary>No current theme with questions: said, then back to <see cref="ExitScene"/>.</summary>
    public void LeaveWithoutTheme()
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
/// The replay of a past theme inside the past-themes screen ("Canvas/ThemeReplay"): hidden until an item opens it
/// with its theme and its own pictures; it plays <see cref="PastThemeGameRules"/>.
/// </summary>
public sealed class DynamicThemePopupQuestionGameScreen : DynamicThemeGameScreen
{
    public SceneObject? Body;

    public void SetDynamicThemeEntity(DynamicThemeEntity entity, DynamicThemeResouceServerAsyncModule? module)
        => ((PastThemeGameRules)Rules).Use(entity, module);

    public void Open()
    {
        Body?.SetActive(true);
        Initialize();
    }

    /// <summary>
    /// A replay pays only when the theme allows it outside its main popup, and never XP: a past theme can be played
    /// again and again, and the ranking must not be farmed on it.
    /// </summary>
    public static bool PaysOnReplay(DynamicThemeReward? reward)
        => reward is { DisableWhen: DynamicThemeRewardDisable.Never } && reward.RewardType != ChallengeReward.XP;
}
