namespace Marlivo.Game.Tests.Frame;

[Collection("Runtime")]
public sealed class AppQuitTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Quitting_ClosesTheDatabase_SoNoWriteAheadLogIsLeft()
    {
        _game.BootToHome();
        var match = new MatchRepository().Insert(new Match().CreateNew(Guid.NewGuid()));
        var database = Path.Combine(_game.Host.DataDirectory, "marlivo.db");
        Assert.True(File.Exists(database + "-wal"), "the insert went to the write-ahead log");

        _game.Runtime.Shutdown();

        Assert.False(File.Exists(database + "-wal"));
        Assert.Equal(match.Id, new MatchRepository().Get(match.Id).Id);
    }
}
