/*
 * Lets an AutoPlayer play the game unattended: the test puts one on a root object, loads the first
 * scene, runs frames until the runtime is asked to quit, then reads what the nine games left in
 * the repositories.
 */
namespace Marlivo.Game.Tests.Frame;

public sealed class AutoPlayerTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ItPlaysWholeGamesThroughTheScreens_PastTheRoundAndMatchPopups_ThenQuits()
    {
        var player = new SceneObject(AutoPlayer.RunWideName);
        player.AddComponent<AutoPlayer>(p => { p.Games = 9; p.Seed = 4; });
        _game.Runtime.AddRoot(player);
        // The player must outlive scene loads, as it steers the game from one scene to the next.
        _game.Runtime.DontDestroyOnLoad(player);

        _game.Load(GameSetup.FirstScene);
        _game.Host.RunUntil(() => _game.Runtime.QuitRequested, 60 * 60 * 10, "the autoplayer quitting");

        Assert.Equal(9, new RoundTrophyRepository(_game.Runtime).GetAll().Count());
        var closed = Assert.Single(new MatchRepository(_game.Runtime).GetAll(), m => !m.Active);
        Assert.Equal(closed.Id, new UserService(_game.Runtime.Data()).GetUserInfo()!.LastRatedMatchId);
        Assert.Single(RoundService.Start(_game.Runtime.Data(), ModuleType.Classic).GetAllCurrentRoundTrophies());
    }
}
