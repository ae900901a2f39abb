using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Game.Tests.Storage;

/// <summary>
/// A headless engine on a fresh data folder with the game's content registered, its calendar time standing at
/// <see cref="GameTestHost.DefaultNow"/>; the database opens on first use, with the key given (none: the key file the
/// data folder makes, a raw key like the test host's).
/// </summary>
internal sealed class StorageHost : IDisposable
{
    public StorageHost(string? key = null)
    {
        Host = new HeadlessHost(time: new ManualTimeProvider(GameTestHost.DefaultNow));
        GameServices.Register(Host.Runtime);
        GameContent.Register(Host.Runtime.Resources);
        DatabaseKey.Use(Runtime, key);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DatabasePath => Path.Combine(Host.DataDirectory, "marlivo.db");

    /// <summary>The start-up step: provision the file and create the tables.</summary>
    public void CreateTables()
    {
        using var structure = new DatabaseStructureRepository(Runtime);
        var answered = false;
        structure.CreateDataBaseIfNotExist(ok => answered = ok);
        Assert.True(answered);
    }

    public void Dispose() => Host.Dispose();
}
