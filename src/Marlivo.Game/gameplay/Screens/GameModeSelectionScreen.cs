using Marlivo.Engine;

namespace Marlivo.App.UI.Screens;

/// <summary>Question type and time mode, kept as preferences (the game screens do not read them); then the spinner selection.</summary>
public sealed class GameModeSelectionScreen : BaseScreen
{
    public const string QuestionTypeKey = "question_type";
    public const string TimeModeKey = "time_mode";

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
        TimeModeToggleGroup?.SetToggle((int)selectedTimeMode);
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

    public void StartGame() => Runtime.LoadScene("CategorySelection");
}
