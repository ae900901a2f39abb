namespace Marlivo.Infrastructure.FireBase;

/// <summary>
/// Where the game reaches its cloud database: one per runtime. Offline, the document store in its data folder, seeded
/// from the content on first start; when a server is chosen, the server's database with its own local copy beside it.
/// Tests put their own in the runtime's services (<c>runtime.Services.Set&lt;ICloudDatabase&gt;(…)</c>). The one in
/// use is pumped once a frame (its value events reach the listeners on the main thread).
/// </summary>
public static class CloudDatabases
{
    public const string SeedPath = "cloud/seed.json";

    public static ICloudDatabase For(Runtime runtime)
    {
        // Made first even when a test put its own in: the pump serves whichever is in use.
        var local = runtime.Services.GetOrAdd(rt => new Local(rt));
        return runtime.Services.Find<ICloudDatabase>() ?? local.Database;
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

    /// <summary>The runtime's own database, opened again when it was closed, and the pump of whichever is in use.</summary>
    private sealed class Local : IEngineSystem, IDisposable
    {
        private readonly Runtime _runtime;
        private readonly object _gate = new();
        private ICloudDatabase? _database;

        public Local(Runtime runtime)
        {
            _runtime = runtime;
            runtime.AddSystem(this);
        }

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

        /// <summary>Delivers the pending value events of the database in use at the start of each frame.</summary>
        public void BeforeUpdate(Runtime runtime)
        {
            ICloudDatabase? local;
            lock (_gate) local = _database;
            (runtime.Services.Find<ICloudDatabase>() as IDeliveredOnFrames ?? local as IDeliveredOnFrames)?.DeliverPending();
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
