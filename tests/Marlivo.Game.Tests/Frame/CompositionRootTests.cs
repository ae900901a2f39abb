namespace Marlivo.Game.Tests.Frame;

/// <summary>The test run's composition root: the game's services, each replaceable by a test's own before it is made.</summary>
public sealed class CompositionRootTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("marlivo-composition-").FullName;
    private readonly GameTestHost _game = new();

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void ACloudDatabaseTheTestPutIn_IsTheGamesOne_AndTheLocalFileIsNeverOpened()
    {
        using var own = new DocumentStoreDatabase(Path.Combine(_dir, DocumentStoreDatabase.FileName));
        _game.Runtime.Services.Set<ICloudDatabase>(own);

        _game.BootToHome();
        _game.RunSeconds(1);

        Assert.Same(own, CloudDatabases.For(_game.Runtime));
        // Home listens to the catalogues on the database it was given.
        Assert.True(own.ListenerCount > 0);
        Assert.False(File.Exists(Path.Combine(_game.Host.DataDirectory, DocumentStoreDatabase.FileName)));
    }

    [Fact]
    public void WithNothingPutIn_TheRegisteredDesktopDatabase_IsMadeOnFirstUse_InTheDataFolder()
    {
        Assert.Null(_game.Runtime.Services.Find<ICloudDatabase>());
        _game.BootToHome();
        Assert.IsType<DocumentStoreDatabase>(CloudDatabases.For(_game.Runtime));
        Assert.True(File.Exists(Path.Combine(_game.Host.DataDirectory, DocumentStoreDatabase.FileName)));
    }
}
