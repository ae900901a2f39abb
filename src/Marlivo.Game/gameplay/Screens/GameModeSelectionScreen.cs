namespace Marlivo.App.UI.Screens;

/// <summary>Question type and time mode, kept as preferences that the spinner and classic games play by; then the spinner selection.</summary>
public sealed class GameModeSelectionScreen : BaseScreen
{
    public const string QuestionTypeKey = "question_type";
    public const string TimeModeKey = "time_mode";
    /// <summary>
    /// Set with <see cref="TimeModeKey"/> by this version's choice. Older builds kept "time_mode" as a preference that
    /// changed nothing: a value stored without this mark keeps that meaning (normal play) until the player chooses again.
    /// </summary>
    public const string TimeModeChosenKey = "time_mode_chosen";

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
        // Shown, not chosen: opening the screen must not turn an older build's value into a choice.
        selectedTimeMode = StoredChoices(Runtime.Settings).Item2;
        QuestionTypeToggleGroup?.SetToggle((int)selectedQuestionType);
        TimeModeToggleGroup?.SetToggle(Math.Max(0, Array.IndexOf(TimeModeOrder, selectedTimeMode)));
    }

    /// <summary>The stored choices; a value no member has (a damaged store) reads as the default.</summary>
    public static (QuestionType, TimeMode) StoredChoices(ISettingsStore settings)
    {
        var type = (QuestionType)settings.GetInt(QuestionTypeKey, 0);
        var mode = settings.GetInt(TimeModeChosenKey) == 1 ? (TimeMode)settings.GetInt(TimeModeKey, 0) : TimeMode.Limited;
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
        StoreTimeMode(Runtime.Settings, mode);
    }

    /// <summary>The player's choice of a time mode, with its mark, in one save.</summary>
    public static void StoreTimeMode(ISettingsStore settings, TimeMode mode) => settings.Batch(() =>
    {
        settings.SetInt(TimeModeKey, (int)mode);
        settings.SetInt(TimeModeChosenKey, 1);
    });

    public void StartGame() => Runtime.LoadScene(SceneNames.CategorySelection);
}
