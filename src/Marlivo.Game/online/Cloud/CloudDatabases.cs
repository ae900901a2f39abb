namespace Marlivo.Infrastructure.FireBase;

/// <summary>
/// Where the game reaches its cloud database. Tests set <see cref="DefaultInstance"/>; otherwise each running engine
/// gets, offline, the document store in its data folder, seeded from the content on first start, or, when a server is
/// chosen, the server's database with its own local copy beside it. The one in use is pumped once a frame (its value
/// events reach the listeners on the main thread).
/// </summary>
public static class CloudDatabases
{
    public const string SeedPath = "cloud/seed.json";

    private static ICloudDatabase? _override;
    private static Runtime? _runtime;
    private static Runtime? _pumped;
    private static ICloudDatabase? _local;

    public static ICloudDatabase DefaultInstance
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime is not null && !ReferenceEquals(_pumped, runtime))
            {
                runtime.AddSystem(new Pump());
                _pumped = runtime;
            }
            if (_override is not null) return _override;
            if (runtime is null) throw new InvalidOperationException("no running engine for the cloud database");
            if (_local is null || !ReferenceEquals(_runtime, runtime) || !_local.IsOpen)
            {
                (_local as IDisposable)?.Dispose();
                _local = Open(runtime);
                _runtime = runtime;
            }
            return _local;
        }
        set => _override = value;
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

    /// <summary>Back to the default database; the current one is closed.</summary>
    public static void Reset()
    {
        _override = null;
        (_local as IDisposable)?.Dispose();
        _local = null;
        _runtime = null;
        _pumped = null;
    }

    /// <summary>Delivers the current database's pending value events at the start of each frame.</summary>
    private sealed class Pump : IEngineSystem
    {
        public void BeforeUpdate(Runtime runtime) => ((_override ?? _local) as IDeliveredOnFrames)?.DeliverPending();
    }
}
