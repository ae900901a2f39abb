using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Game.Tests.Frame;

public sealed class StartupRepairTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheNextStart_RatesAMatchThatAStopLeftClosedButUnrated_AndRemovesStaleTempFiles()
    {
        _game.BootToHome();
        var match = MatchPlay.PlayBothRounds(_game.Runtime);
        var stopped = new MatchService(_game.Runtime) { StepHook = step => { if (step == "closed") throw new IOException("stopped"); } };
        Assert.Throws<IOException>(() => stopped.SetCurrentMatchToFinished());
        var before = new UserService(_game.Runtime).GetUserInfo()!.Score;
        var stale = Path.Combine(_game.Host.DataDirectory, $".settings.json.{int.MaxValue - 3}.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(stale, "{}");

        SqliteContextService.CloseAllConnections(_game.Runtime);
        _game.Load("Startup");
        _game.RunUntilScene("Home");

        Assert.False(new MatchRepository(_game.Runtime).Get(match).RatingPending);
        Assert.NotEqual(before, new UserService(_game.Runtime).GetUserInfo()!.Score);
        Assert.Equal(match, new UserService(_game.Runtime).GetUserInfo()!.LastRatedMatchId);
        Assert.False(File.Exists(stale));
    }
}
