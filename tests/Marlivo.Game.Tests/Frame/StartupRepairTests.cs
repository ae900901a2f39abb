using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Game.Tests.Frame;

[Collection("Runtime")]
public sealed class StartupRepairTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose()
    {
        MatchService.StepHook = null;
        _game.Dispose();
    }

    [Fact]
    public void TheNextStart_RatesAMatchThatAStopLeftClosedButUnrated_AndRemovesStaleTempFiles()
    {
        _game.BootToHome();
        var match = MatchPlay.PlayBothRounds();
        MatchService.StepHook = step => { if (step == "closed") throw new IOException("stopped"); };
        Assert.Throws<IOException>(() => new MatchService().SetCurrentMatchToFinished());
        MatchService.StepHook = null;
        var before = new UserService().GetUserInfo()!.Score;
        var stale = Path.Combine(_game.Host.DataDirectory, $".settings.json.{int.MaxValue - 3}.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(stale, "{}");

        SqliteContextService.CloseAllConnections();
        _game.Load("Startup");
        _game.RunUntilScene("Login");

        Assert.False(new MatchRepository().Get(match).RatingPending);
        Assert.NotEqual(before, new UserService().GetUserInfo()!.Score);
        Assert.Equal(match, new UserService().GetUserInfo()!.LastRatedMatchId);
        Assert.False(File.Exists(stale));
    }
}
