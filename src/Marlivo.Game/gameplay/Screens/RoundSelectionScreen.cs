namespace Marlivo.App.UI.Screens;

/// <summary>
/// A category selection between the games of a round: keeps the mode's round alive, hands the chosen category to
/// the mode's game and comes back here when a finished game starts the next round.
/// </summary>
public abstract class RoundSelectionScreen : BaseScreen
{
    protected RoundService? _roundService;

    protected abstract ModuleType Module { get; }
    protected abstract string GameScene { get; }
    protected abstract string SelectionScene { get; }

    // Its own creation step: no sign-in check here.
    protected override void OnCreate()
    {
        _roundService = RoundService.Start(Runtime.Data(), Module);
        _roundService.CloseCompleteMatch();
    }

    public void OnNextButtonPressed(string category)
    {
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.Category, category);
        Runtime.LoadScene(GameScene);
    }

    public void OnGameFinishedTrophy() => _roundService!.StartNewRound(() => Runtime.LoadScene(SelectionScene));
}
