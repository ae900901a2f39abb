namespace Marlivo.App.UI.Screens;

/// <summary>The classic selection: keeps the current classic round alive and hands the picked category to "ChoiceGame".</summary>
public class ChoiceCategorySelectionScreen : BaseScreen
{
    protected RoundService? _roundService;

    protected override void OnCreate()
    {
        _roundService = new RoundService(Runtime, ModuleType.Classic);
        _roundService.CloseCompleteMatch();
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.DynamicTheme, "Classic game", "");
    }

    public void OnNextButtonPressed(string category)
    {
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.Category, category);
        Runtime.LoadScene(SceneNames.ChoiceGame);
    }

    public void OnGameFinishedTrophy() => _roundService!.StartNewRound(() => Runtime.LoadScene(SceneNames.ChoiceCategorySelection));
}
