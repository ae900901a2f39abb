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

    /// <summary>
    /// The runtime's cloud database (registered by the run's composition root, or a test's own); its value events come
    /// back through the run's frame dispatcher.
    /// </summary>
    public static ICloudDatabase For(Runtime runtime)
    {
        var database = runtime.Services.Get<ICloudDatabase>();
        (database as IDeliveredOnFrames)?.DeliverOn(runtime.Dispatcher);
        return database;
    }

    /// <summary>The desktop database: the server's with its local copy when the run plays online, else the document store.</summary>
    public static ICloudDatabase Desktop(Runtime runtime)
    {
        var seed = runtime.Resources.PathOf(SeedPath);
        if (Marlivo.Game.Online.Server.OnlineServer.For(runtime) is { } server)
        {
            // The seed only starts the server's copy: later starts show what the server sent, not the seed's additions.
            var copy = Path.Combine(runtime.DataDirectory, Marlivo.Game.Online.Server.ServerCloudDatabase.CacheFileName);
            return new Marlivo.Game.Online.Server.ServerCloudDatabase(server, new DocumentStoreDatabase(copy, System.IO.File.Exists(copy) ? null : seed, runtime.Time));
        }
        return new DocumentStoreDatabase(Path.Combine(runtime.DataDirectory, DocumentStoreDatabase.FileName), seed, runtime.Time);
    }
}
