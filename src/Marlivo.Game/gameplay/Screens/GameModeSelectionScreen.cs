namespace Marlivo.App.UI.Screens;

/// <summary>Question type and time mode, kept as preferences that the spinner and classic games play by; then the spinner selection.</summary>
public sealed class GameModeSelectionScreen : BaseScreen
{
    public const string QuestionTypeKey = "question_type";
    public const string TimeModeKey = "time_mode";

    /// <summary>The time modes in the order of their toggles.</summary>
    public static readonly TimeMode[] TimeModeOrder = [TimeMode.Limited, TimeMode.Relaxed, TimeMode.Unlimited];

    public ToggleButtonGroup? QuestionTypeToggleGroup;
    public ToggleButtonGroup? TimeModeToggleGroup;

    private QuestionType selectedQuestionType;
    private TimeMode selectedTimeMode;

    public QuestionType SelectedQuestionType => selectedQuestionType;
    public TimeMode SelectedTimeMode => selectedTimeMode;

    protected override void OnStart()
    {
        SetQuestionType((QuestionType)Runtime.Settings.GetInt(QuestionTypeKey, 0));
        SetTimeMode((TimeMode)Runtime.Settings.GetInt(TimeModeKey, 0));
        QuestionTypeToggleGroup?.SetToggle((int)selectedQuestionType);
        TimeModeToggleGroup?.SetToggle(Math.Max(0, Array.IndexOf(TimeModeOrder, selectedTimeMode)));
    }

    /// <summary>The stored choices; a value no member has (a damaged store) reads as the default.</summary>
    public static (QuestionType, TimeMode) StoredChoices(ISettingsStore settings)
    {
        var type = (QuestionType)settings.GetInt(QuestionTypeKey, 0);
        var mode = (TimeMode)settings.GetInt(TimeModeKey, 0);
        return (Enum.IsDefined(type) ? type : QuestionType.SingleChoice, Enum.IsDefined(mode) ? mode : TimeMode.Limited);
    }

    public void SetQuestionType(QuestionType type)
    {
        selectedQuestionType = type;
        Runtime.Settings.SetInt(QuestionTypeKey, (int)type);
    }

    public void SetTimeMode(TimeMode mode)
    {
        selectedTimeMode = mode;
        Runtime.Settings.SetInt(TimeModeKey, (int)mode);
    }

    public void StartGame() => Runtime.LoadScene(SceneNames.CategorySelection);
}
