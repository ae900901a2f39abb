namespace Marlivo.App.UI.Screens;

/// <summary>The spinner-mode selection: keeps the current spinner round alive and hands the drawn category to "Game".</summary>
public class CategorySelectionScreen : BaseScreen
{
    protected RoundService? _roundService;

    // Its own creation step: no sign-in check here.
    protected override void OnCreate()
    {
        _roundService = new RoundService(Runtime, ModuleType.Rirov);
        _roundService.CloseCompleteMatch();
    }

    public void OnNextButtonPressed(string category)
    {
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.Category, category);
        Runtime.LoadScene(SceneNames.Game);
    }

    public void OnGameFinishedTrophy() => _roundService!.StartNewRound(() => Runtime.LoadScene(SceneNames.CategorySelection));
}
