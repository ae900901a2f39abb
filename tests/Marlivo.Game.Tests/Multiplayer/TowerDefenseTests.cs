using Marlivo.Core.MiniGames.TowerDefense.Core;
using Marlivo.Core.Multplayer;
using Marlivo.Game.Multiplayer.Scenes;

namespace Marlivo.Game.Tests.Multiplayer;

public sealed class TowerDefenseTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly MultiplayerManager _manager;

    public TowerDefenseTests()
    {
        _game.BootToHome();
        _manager = MultiplayerManager.Ensure(_game.Runtime);
        _manager.Reset();
    }

    public void Dispose() => _game.Dispose();

    private TowerDefenseManager Towers => _game.Component<TowerDefenseManager>("Canvas/MiniGameTowerDefense/Towers");

    private static List<int> Standing(List<TowerDefenseBuilder> parts) => parts.Where(p => p.IsShown).Select(p => p.GetIndex()).ToList();

    public static TheoryData<TrophyType[], TrophyType[], int[], int[]> Rounds() => new()
    {
        // A gold against a silver in the first round: the opponent loses its first-round parts only.
        { [TrophyType.Gold], [TrophyType.Silver], [0, 0, 1, 1, 2, 2, 3, 3], [1, 1, 2, 2, 3, 3] },
        // A tie, then a round lost by the opponent: every part up to the second round goes.
        { [TrophyType.Bronze, TrophyType.Gold], [TrophyType.Bronze, TrophyType.Silver], [0, 0, 1, 1, 2, 2, 3, 3], [2, 2, 3, 3] },
        // The local player loses the first round.
        { [TrophyType.Bronze], [TrophyType.Silver], [1, 1, 2, 2, 3, 3], [0, 0, 1, 1, 2, 2, 3, 3] },
        // A round only one player has played yet changes nothing.
        { [TrophyType.Gold, TrophyType.Gold], [TrophyType.Bronze], [0, 0, 1, 1, 2, 2, 3, 3], [1, 1, 2, 2, 3, 3] },
        { [TrophyType.Gold], [], [0, 0, 1, 1, 2, 2, 3, 3], [0, 0, 1, 1, 2, 2, 3, 3] },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void TheWorsePlayerOfARound_LosesTowerParts_OneAfterAnother(TrophyType[] one, TrophyType[] two, int[] oneLeft, int[] twoLeft)
    {
        _manager.PlayerOneTrophies = one.ToList();
        _manager.PlayerTwoTrophies = two.ToList();
        _game.Load(SceneNames.MiniGameTowerDefense);
        _game.RunFrames(2);

        // One part at a time is being knocked down on each tower.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            _game.RunFrames(1);
            Assert.True(Towers.PlayerOneTowerParts.Count(p => p.IsKnockingDown && p.IsShown) <= 1);
            Assert.True(Towers.PlayerTwoTowerParts.Count(p => p.IsKnockingDown && p.IsShown) <= 1);
        }

        Assert.Equal(oneLeft, Standing(Towers.PlayerOneTowerParts));
        Assert.Equal(twoLeft, Standing(Towers.PlayerTwoTowerParts));
    }

    [Fact]
    public void WithTheBotAtFourTrophies_NeitherTheTowerScreenNorTheVariantsRoundRunsItOn()
    {
        _game.Host.RunUntil(() => { _manager.CreateBotCountdown(new MultiplayerUserInfo { Name = "Ana", Score = 900 }); return _manager.UsesBot; }, 600);
        _manager.PlayerTwoTrophies = [TrophyType.Bronze, TrophyType.Silver, TrophyType.Bronze, TrophyType.Silver];

        _game.Load(SceneNames.MiniGameTowerDefense);
        _game.RunSeconds(60);
        Assert.Equal(4, _manager.PlayerTwoTrophies.Count);

        _game.Load(SceneNames.GameplayTowerDefense);
        _game.RunSeconds(60);
        Assert.Equal(4, _manager.PlayerTwoTrophies.Count);
    }
}
