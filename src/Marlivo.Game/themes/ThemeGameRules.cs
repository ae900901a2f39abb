namespace Marlivo.Game.Themes;

/// <summary>
/// A game of the current theme: its questions, pictures, colours and scoring, once the catalogue answers. It records
/// no round, trophy or rating: the end opens the theme's reward popup instead of changing scene.
/// </summary>
public class ThemeGameRules : GameRules
{
    private bool _replay;
    // The game's runtime, whose theme manager holds the pictures.
    private Runtime? _runtime;

    /// <summary>The theme played, once known.</summary>
    public DynamicThemeEntity? Theme { get; private set; }

    public override bool StoresRound => false;

    /// <summary>A crown left over from the wheel belongs to the wheel's next game, not to a theme's.</summary>
    public override bool IsCrownGame(ISettingsStore settings) => false;

    public override void Start(GameScreen screen)
    {
        _runtime = screen.Runtime;
        var mark = ReplayMark.Of(screen.Runtime);
        _replay = mark.Next;
        mark.Next = false;
        screen.LoadGameConfiguration();
        var view = View(screen);
        view.OnLoadingStart?.Raise();
        LoadTheme(view);
    }

    /// <summary>The current theme, from the catalogue; only its first answer starts the game (a later change must not restart it mid-way).</summary>
    protected virtual void LoadTheme(DynamicThemeGameScreen view)
    {
        view.Own(new DynamicThemeService(view.Runtime).GetThemeCandidateToShowOnPopup(theme =>
        {
            if (Theme is not null || view.IsDestroyed) return;
            if (theme is null)
            {
                view.LeaveWithoutTheme();
                return;
            }
            Use(view, theme);
        }));
    }

    protected void Use(DynamicThemeGameScreen view, DynamicThemeEntity theme)
    {
        Theme = theme;
        view.DynamicThemeRewardPopup?.SetDynamicThemeEntity(theme);
        view.UseQuestions(DynamicThemeGameScreen.PlayableQuestions(theme).Cast<BaseQuestion>().ToList(),
            QuestionMemory.Open(view.Runtime, DynamicThemeGameScreen.MemoryPrefix + theme.Code));
        if (view.Questions.Count == 0)
        {
            view.LeaveWithoutTheme();
            return;
        }
        view.StartThemeGame();
    }

    public override ModuleSettings? Settings(GameScreen screen)
    {
        var question = Theme?.Question ?? new DynamicThemeQuestionEntity();
        return new ModuleSettings
        {
            NumberOfQuestions = screen.Questions.Count,
            QuestionScore = question.QuestionScore,
            NumberQuestionsNeededForBronzeTrophy = question.NumberQuestionsNeededForBronzeTrophy,
            NumberQuestionsNeededForSilverTrophy = question.NumberQuestionsNeededForSilverTrophy,
            NumberQuestionsNeededForGoldTrophy = question.NumberQuestionsNeededForGoldTrophy,
            TimeLimit = 0,
        };
    }

    public override void ShowQuestion(GameScreen screen, BaseQuestion question) => View(screen).ShowThemeQuestion(question, Picture);

    /// <summary>One of the theme's pictures, once it has arrived.</summary>
    protected virtual Texture? Picture(DynamicThemeTextureBelongTo belongsTo)
        => DynamicThemeManager.Of(_runtime)?.ExtractResouceTextureBy(belongsTo) is { Texture: { } texture } ? texture : null;

    /// <summary>A gold result wins the theme's reward; a replay pays only as replays do.</summary>
    public override void Finish(GameScreen screen, TrophyType trophy)
        => View(screen).DynamicThemeRewardPopup?.SetTrophy(trophy == TrophyType.Gold, Pays());

    protected virtual bool Pays() => !_replay || DynamicThemePopupQuestionGameScreen.PaysOnReplay(Theme?.Reward);

    protected static DynamicThemeGameScreen View(GameScreen screen)
        => screen as DynamicThemeGameScreen ?? throw new InvalidOperationException("a themed game needs a theme game screen");

    /// <summary>Set by "Jogar de novo": the next themed game of the run is a replay and pays only as replays do.</summary>
    public static void MarkNextGameAsReplay(Runtime runtime) => ReplayMark.Of(runtime).Next = true;

    internal sealed class ReplayMark
    {
        public bool Next;
        public static ReplayMark Of(Runtime runtime) => runtime.Services.Get<ReplayMark>();
    }
}

/// <summary>
/// The replay of a past theme, in place over the past-themes list: nothing starts when the screen comes up; an item
/// gives the theme and its own pictures, then opens it. The reward is paid only when the theme allows it outside the
/// main popup.
/// </summary>
public sealed class PastThemeGameRules : ThemeGameRules
{
    private DynamicThemeResouceServerAsyncModule? _pictures;
    private DynamicThemeEntity? _given;

    public override bool StartsWhenShown => false;

    public void Use(DynamicThemeEntity entity, DynamicThemeResouceServerAsyncModule? pictures)
    {
        _given = entity;
        _pictures = pictures;
    }

    protected override void LoadTheme(DynamicThemeGameScreen view)
    {
        if (_given is null || Theme is not null) return;
        Use(view, _given);
    }

    protected override Texture? Picture(DynamicThemeTextureBelongTo belongsTo)
        => _pictures?.ExtractResouceTextureBy(belongsTo) is { Texture: { } texture } ? texture : null;

    protected override bool Pays() => DynamicThemePopupQuestionGameScreen.PaysOnReplay(_given?.Reward);
}
