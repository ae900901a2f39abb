/*
 * Checks that shutting the game down closes its SQLite connections, since SQLite removes the
 * write-ahead log when the last one closes cleanly.
 */
namespace Marlivo.Game.Tests.Frame;

public sealed class AppQuitTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Quitting_ClosesTheDatabase_SoNoWriteAheadLogIsLeft()
    {
        _game.BootToHome();
        var match = new MatchRepository(_game.Runtime).Insert(new Match().CreateNew(Guid.NewGuid(), GameTestHost.DefaultNow));
        var database = Path.Combine(_game.Host.DataDirectory, "marlivo.db");
        Assert.True(File.Exists(database + "-wal"), "the insert went to the write-ahead log");

        _game.Runtime.Shutdown();

        Assert.False(File.Exists(database + "-wal"));
        // A second game on the same folder proves that the insert reached the database file and
        // was not lost with the log.
        using var restarted = new GameTestHost(dataDirectory: _game.Host.DataDirectory);
        Assert.Equal(match.Id, new MatchRepository(restarted.Runtime).Get(match.Id).Id);
    }
}
