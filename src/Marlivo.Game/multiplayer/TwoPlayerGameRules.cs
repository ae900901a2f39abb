namespace Marlivo.Game.Multiplayer;

/// <summary>
/// The question round of a two-player match: the category comes from the multiplayer cookie, a wrong answer moves
/// straight on, the bot keeps playing, and the trophy goes to the match instead of the local round.
/// </summary>
/// <param name="backScene">Where the round goes back to once its trophy is sent.</param>
public sealed class TwoPlayerGameRules(string backScene) : GameRules
{
    private bool _endShown;

    public string BackScene => backScene;

    /// <summary>A two-player round is no round of the local match: its trophy goes to the match.</summary>
    public override bool StoresRound => false;

    public override bool OffersSecondChance => false;

    public override string Category(ISettingsStore settings) => ApplicationCookieService.Get(settings, ApplicationCookieType.CategoryMultiplayer, "");

    public override bool IsCrownGame(ISettingsStore settings) => false;

    public override void Update(GameScreen screen)
    {
        var manager = MultiplayerManager.Of(screen.Runtime);
        manager?.CreateBotMove();
        // The match ended under the player's feet (the opponent left, the server was lost): its result is shown at once.
        if (!_endShown && manager is { State: MultiplayerState.Finished } && manager.Ending != MatchEnding.Played)
        {
            _endShown = true;
            Log.Info("Two-player match ended during a question: showing its result");
            screen.Runtime.LoadScene(backScene);
        }
    }

    /// <summary>Leaving in the middle of a round leaves the match: it is rated as a defeat.</summary>
    public override void OpenQuit(GameScreen screen)
        => screen.OpenGamePopup<QuitGamePopup>(PopupNames.Quit, popup =>
        {
            popup.SetMessage(GamePlayerMultplayerScreen.LeaveMessage);
            popup.OnQuit = () => MultiplayerManager.Of(screen.Runtime)?.OnRoomLeave(() => { });
            // The player sees the defeat and what it cost, on the match's end screen.
            popup.QuitTo = backScene;
        });

    public override void Finish(GameScreen screen, TrophyType trophy)
    {
        var runtime = screen.Runtime;
        (MultiplayerManager.Of(runtime) ?? throw new InvalidOperationException("no multiplayer manager")).OnSendTrophyType(trophy, () =>
        {
            Log.Info("OnSendTrophyType");
            runtime.LoadScene(backScene);
        });
    }
}
