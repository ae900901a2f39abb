namespace Marlivo.App.Multiplayer;

/// <summary>
/// The question round of a two-player match: the category comes from the multiplayer cookie, a wrong answer moves
/// straight on, the bot keeps playing, and the trophy goes to the match instead of the local round.
/// </summary>
public class GamePlayerMultplayerScreen : GameScreen
{
    /// <summary>Where the round goes back to once its trophy is sent.</summary>
    protected virtual string BackScene => SceneNames.CategoryMultiplayer;

    /// <summary>A two-player round is no round of the local match: its trophy goes to the match.</summary>
    protected override RoundService? CreateRoundService() => null;

    public override string CurrentCategory => ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.CategoryMultiplayer, "");

    public override bool IsTrophyCategory => false;

    public override void TryAgain(bool isCorrectQuestion, Action callback)
    {
        callback();
        ResetAvailaibleToCallAds();
    }

    private bool _endShown;

    public override void CallOnUpdate()
    {
        var manager = MultiplayerManager.Of(Runtime);
        manager?.CreateBotMove();
        // The match ended under the player's feet (the opponent left, the server was lost): its result is shown at once.
        if (!_endShown && manager is { State: MultiplayerState.Finished } && manager.Ending != MatchEnding.Played)
        {
            _endShown = true;
            Log.Info("Two-player match ended during a question: showing its result");
            Runtime.LoadScene(BackScene);
        }
    }

    public const string LeaveMessage = "Se sair agora, a partida conta como derrota.";

    /// <summary>Leaving in the middle of a round leaves the match: it is rated as a defeat.</summary>
    public override void OnQuitButtonPressed()
    {
        if (PopupShown) return;
        OpenGamePopup<QuitGamePopup>(PopupNames.Quit, popup =>
        {
            popup.SetMessage(LeaveMessage);
            popup.OnQuit = () => MultiplayerManager.Of(Runtime)?.OnRoomLeave(() => { });
            // The player sees the defeat and what it cost, on the match's end screen.
            popup.QuitTo = BackScene;
        });
    }

    public override void RedirectToScene(TrophyType trophyType)
    {
        var back = BackScene;
        (MultiplayerManager.Of(Runtime) ?? throw new InvalidOperationException("no multiplayer manager")).OnSendTrophyType(trophyType, () =>
        {
            Log.Info("OnSendTrophyType");
            Runtime.LoadScene(back);
        });
    }
}
