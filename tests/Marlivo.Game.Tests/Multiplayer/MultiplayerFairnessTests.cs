/*
 * Checks that leaving a match in play costs rating exactly once, and that the category screen and
 * the tower show the race as it stands. Tests seat a match by writing straight to the shared
 * manager, then load a scene and let frames run so the screen reads that state. Scores are set and
 * read through UserService, which is how a rating change becomes visible. The tower test loads its
 * scene twice over the same trophies to compare a first visit with a return.
 */
using Marlivo.Game.Multiplayer;
using Marlivo.Core.MiniGames.TowerDefense.Core;
using Marlivo.Core.Multplayer;
using Marlivo.Game.Multiplayer.Scenes;

namespace Marlivo.Game.Tests.Multiplayer;

/// <summary>A two-player match cannot be dodged by leaving, and its screens show the race as it stands.</summary>
public sealed class MultiplayerFairnessTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly MultiplayerManager _manager;

    public MultiplayerFairnessTests()
    {
        _game.BootToHome();
        _manager = MultiplayerManager.Ensure(_game.Runtime);
        _manager.Reset();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Writes through a new UserService, so the match later reads this score from the stored user.
    /// </summary>
    private float SetScore(float score)
    {
        var users = new UserService(_game.Runtime.Data());
        var user = users.GetUserInfo()!;
        user.Score = score;
        users.Update(user, _ => { });
        return score;
    }

    private float Score => new UserService(_game.Runtime.Data()).GetUserInfo()!.Score;

    /// <summary>A match in play that the player is winning: two golds against a bronze.</summary>
    private void SeatAWinningMatch()
    {
        // The seat is built from the stored user, so a test that needs a given score must call
        // SetScore before this.
        _manager.PlayerOneInfo = MultiplayerPopup.LocalPlayerInfo(new UserService(_game.Runtime.Data()).GetUserInfo()!);
        _manager.PlayerTwoInfo = new MultiplayerUserInfo { Name = "Urso Sabido", Score = 1000 };
        _manager.State = MultiplayerState.Playing;
        _manager.PlayerOneTrophies = [TrophyType.Gold, TrophyType.Gold];
        _manager.PlayerTwoTrophies = [TrophyType.Bronze];
    }

    /// <summary>
    /// The two ways out differ: the close button between rounds leaves at once, while the quit
    /// button in a round first asks through a popup. Both must end on the same card with the same
    /// defeat.
    /// </summary>
    [Theory]
    [InlineData("between rounds")]
    [InlineData("in a round")]
    public void LeavingAMatchInPlay_CountsAsADefeat_Once(string where)
    {
        SetScore(1000);
        // By trophies the player is ahead, so a rating that ignored the leaving would raise the
        // score; a fall below 1000 shows that the leaving decided it.
        SeatAWinningMatch();
        if (where == "between rounds")
        {
            _game.Load(SceneNames.CategoryMultiplayer);
            _game.RunFrames(2);
            // The screen must have settled before the press, because input that arrives while a
            // scene is opening can be dropped.
            _game.RunUntilSettled();
            _game.Press("Canvas/CategoryMultiplayer/Header/CloseButton");
        }
        else
        {
            // The round is loaded without a category pick, so the cookie that names its category
            // is set by hand.
            ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.CategoryMultiplayer, "historia");
            _game.Load(SceneNames.GameplayMultiplayer);
            _game.RunFrames(3);
            _game.RunUntilSettled();
            _game.Press("Canvas/GameplayMultiplayer/Header/QuitButton");
            _game.RunFrames(30);
            Assert.Equal(GamePlayerMultplayerScreen.LeaveMessage, _game.Host.ReadText("Canvas/QuitGamePopup/Message"));
            _game.Press("Canvas/QuitGamePopup/YesButton");
        }
        // The leaver is told: the defeat and what it cost, on the match's end screen.
        _game.RunUntilScene(SceneNames.CategoryMultiplayer);
        const string card = "Canvas/CategoryMultiplayer/MatchEnd/Container/Card";
        _game.Host.RunUntil(() => _game.Host.ReadText($"{card}/Title") == MultiplayerParts.LeftTitle, 60 * 5, "the leaver's result");
        var afterLeaving = Score;
        Assert.True(afterLeaving < 1000, $"a left match lost nothing ({afterLeaving})");
        Assert.True(_manager.MatchRated);
        Assert.Equal(TrophyFinalMatchMultiplayerPopup.RatingLine(1000, afterLeaving), _game.Host.ReadText($"{card}/Rating/Text"));
        Assert.StartsWith("(-", _game.Host.ReadText($"{card}/Rating/Text"));
        Assert.Equal("Sair no meio da partida conta como derrota.", _game.Host.ReadText($"{card}/Reason"));
        _game.RunSeconds(1);
        _game.Press($"{card}/HomeButton");
        _game.RunUntilScene("Home");
        // Leaving again (another close, a late end) rates nothing more.
        _manager.OnRoomLeave(() => { });
        Assert.Equal(afterLeaving, Score);
    }

    /// <summary>
    /// After Reset the state is not Playing and nobody is seated, so leaving has no match to rate
    /// and the score stays at 1000.
    /// </summary>
    [Fact]
    public void LeavingWhileStillLookingForAnOpponent_CostsNothing()
    {
        SetScore(1000);
        _manager.OnRoomLeave(() => { });
        Assert.Equal(1000, Score);
        Assert.False(_manager.MatchRated);
    }

    [Fact]
    public void OnceTheOpponentHasPlayedItsLastRound_TheCardSaysSo_AndStopsSpinning()
    {
        SeatAWinningMatch();
        _game.Load(SceneNames.CategoryMultiplayer);
        _game.RunFrames(2);
        const string card = "Canvas/CategoryMultiplayer/Notification";
        // Four trophies fill the opponent's race while the player still has two, so the match is
        // still in play when the card changes.
        _manager.PlayerTwoTrophies = [TrophyType.Bronze, TrophyType.Silver, TrophyType.Bronze, TrophyType.Silver];
        _game.RunFrames(2);

        Assert.True(_game.Get(card).ActiveSelf);
        Assert.Equal(Notification.FinishedText, _game.Host.ReadText($"{card}/Name"));
        Assert.False(_game.Get($"{card}/Spinner").ActiveSelf);
    }

    [Fact]
    public void ATapAsTheMatchOpens_IsNotTakenAsAPickOnTheNewScreen()
    {
        SeatAWinningMatch();
        _game.Load(SceneNames.HomeMultiplayer);
        _game.RunFrames(2);
        // Where "Cancelar" of the matchmaking popup sat: the tap meant for it arrives as the match opens.
        _game.Runtime.LoadScene(SceneNames.CategoryMultiplayer);
        // A single frame puts the new screen up, so the tap lands on a tile that is already there
        // but too young to accept it.
        _game.RunFrames(1);
        const string tile = "Canvas/CategoryMultiplayer/Categories/historia";
        _game.Host.TapObject(tile);
        // Five frames would let a wrongly accepted pick start the round, so staying on this scene
        // means the tap was dropped.
        _game.RunFrames(5);
        Assert.Equal(SceneNames.CategoryMultiplayer, _game.Scene);

        // The same tap on the same tile works 0.3 seconds later, which proves that the first was
        // refused for its timing and not because it missed.
        _game.RunSeconds(0.3);
        _game.Host.TapObject(tile);
        _game.RunUntilScene(SceneNames.GameplayMultiplayer);
    }

    /// <summary>
    /// Looked up on each use, because loading the scene again replaces the component and a kept
    /// reference would point at the old towers.
    /// </summary>
    private TowerDefenseManager Towers => _game.Component<TowerDefenseManager>("Canvas/MiniGameTowerDefense/Towers");

    /// <summary>
    /// Lists the index of each part still shown. Two parts share an index, so a whole level
    /// standing gives its number twice, as in 2, 2.
    /// </summary>
    private List<int> Standing(bool playerTwo)
        => (playerTwo ? Towers.PlayerTwoTowerParts : Towers.PlayerOneTowerParts).Where(p => p.IsShown).Select(p => p.GetIndex()).ToList();

    /// <summary>
    /// The lengths leave the first visit at different moments, from 0.3 seconds to the same 8
    /// seconds that the second visit gets before its final check. The result must not depend on
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0.3)]
    [InlineData(2.0)]
    [InlineData(8.0)]
    public void TheTower_ShowsTheRaceAsItStands_HoweverLongThePlayerStayedBefore(double firstVisit)
    {
        _manager.PlayerOneTrophies = [TrophyType.Gold, TrophyType.Bronze];
        _manager.PlayerTwoTrophies = [TrophyType.Silver, TrophyType.Silver];
        _game.Load(SceneNames.MiniGameTowerDefense);
        _game.RunSeconds(firstVisit);

        // Back after a round: what fell before is down from the first frame, and nothing else fell with it.
        _game.Load("Home");
        _game.RunFrames(2);
        _game.Load(SceneNames.MiniGameTowerDefense);
        _game.RunFrames(2);
        Assert.DoesNotContain(Towers.PlayerTwoTowerParts, p => p.GetIndex() == 0 && p.IsShown);
        Assert.DoesNotContain(Towers.PlayerOneTowerParts, p => p.GetIndex() <= 1 && p.IsShown);

        _game.RunSeconds(8);
        // Player one has lost the parts at index 0 and 1 and player two those at index 0. These
        // are the same parts that were down two frames after the return, so eight more seconds on
        // screen knocked nothing else over.
        Assert.Equal([2, 2, 3, 3], Standing(playerTwo: false));
        Assert.Equal([1, 1, 2, 2, 3, 3], Standing(playerTwo: true));
    }
}
