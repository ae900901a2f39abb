namespace Marlivo.Infrastructure.FireBase;

/// <summary>
/// Where the game reaches its cloud database: one per runtime. Offline, the document store in its data folder, seeded
/// from the content on first start; when a server is chosen, the server's database with its own local copy beside it.
/// Tests put their own in the runtime's services (<c>runtime.Services.Set&lt;ICloudDatabase&gt;(…)</c>). The one in
/// use delivers its value events through the run's frame dispatcher (they reach the listeners on the frame thread).
/// </summary>
public static class CloudDatabases
{
    public const string SeedPath = "cloud/seed.json";

    public static ICloudDatabase For(Runtime runtime)
    {
        var database = runtime.Services.Find<ICloudDatabase>() ?? runtime.Services.GetOrAdd(rt => new Local(rt)).Database;
        (database as IDeliveredOnFrames)?.DeliverOn(runtime.Dispatcher);
        return database;
    }

    private static ICloudDatabase Open(Runtime runtime)
    {
        var seed = runtime.Resources.PathOf(SeedPath);
        if (Marlivo.Infrastructure.Online.Server.OnlineServer.For(runtime) is { } server)
        {
            // The seed only starts the server's copy: later starts show what the server sent, not the seed's additions.
            var copy = Path.Combine(runtime.DataDirectory, Marlivo.Infrastructure.Online.Server.ServerCloudDatabase.CacheFileName);
            return new Marlivo.Infrastructure.Online.Server.ServerCloudDatabase(server, new DocumentStoreDatabase(copy, System.IO.File.Exists(copy) ? null : seed, runtime.Time));
        }
        return new DocumentStoreDatabase(Path.Combine(runtime.DataDirectory, DocumentStoreDatabase.FileName), seed, runtime.Time);
    }

    /// <summary>The runtime's own database, opened again when it was closed.</summary>
    private sealed class Local : IDisposable
    {
        private readonly Runtime _runtime;
        private readonly object _gate = new();
        private ICloudDatabase? _database;

        public Local(Runtime runtime) => _runtime = runtime;

        public ICloudDatabase Database
        {
            get
            {
                lock (_gate)
                {
                    if (_database is null || !_database.IsOpen)
                    {
                        (_database as IDisposable)?.Dispose();
                        _database = Open(_runtime);
                    }
                    return _database;
                }
            }
        }

        public void Dispose()
        {
            lock (_gate)
            {
                (_database as IDisposable)?.Dispose();
                _database = null;
            }
        }
    }
}
