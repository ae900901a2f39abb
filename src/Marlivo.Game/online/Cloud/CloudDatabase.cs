namespace Marlivo.Infrastructure.FireBase;

/// <summary>
/// The cloud database as the game sees it: a JSON tree addressed by "/"-separated paths. References and queries are
/// cheap descriptions; listeners hear the current value once and again on every change. Implementations deliver
/// value events on the main thread (through the frame loop); write completions may come from a worker thread.
/// </summary>
public interface ICloudDatabase
{
    /// <summary>The root when <paramref name="path"/> is empty.</summary>
    ICloudReference GetReference(string path);

    /// <summary>False once the database was shut down; a repository then takes the current default again.</summary>
    bool IsOpen { get; }
}

/// <summary>A node, or a filtered view of a node's children, whose value can be listened to.</summary>
public interface ICloudQuery
{
    /// <summary>The path of the node the query reads, without leading or trailing "/".</summary>
    string Path { get; }

    /// <summary>
    /// Registers <paramref name="listener"/>: it hears the current value, then every change, until the registration
    /// is disposed or the database closes. The game never removes its catalogue listeners.
    /// </summary>
    IDisposable AddValueListener(Action<CloudValueEvent> listener);
}

/// <summary>One node of the tree.</summary>
public interface ICloudReference : ICloudQuery
{
    /// <summary>The last path segment; "" for the root.</summary>
    string Key { get; }

    ICloudReference Child(string path);

    /// <summary>A reference to a new, unique, time-ordered child key, made on the device; nothing is written.</summary>
    ICloudReference Push();

    /// <summary>Children ordered by the value of their child <paramref name="childKey"/>; restrict with <see cref="ICloudOrderedQuery.EqualTo"/>.</summary>
    ICloudOrderedQuery OrderByChild(string childKey);

    /// <summary>Replaces the node's value with <paramref name="json"/> ("null" removes it). The task faults on a bad document or a failed write.</summary>
    Task SetRawJsonValueAsync(string json);

    Task RemoveValueAsync();
}

public interface ICloudOrderedQuery : ICloudQuery
{
    /// <summary>Only the children whose ordering child equals <paramref name="value"/> (compared as JSON strings).</summary>
    ICloudQuery EqualTo(string value);
}

/// <summary>What a listener hears: an error, or a snapshot of the value.</summary>
public sealed record CloudValueEvent(CloudDatabaseError? Error, CloudSnapshot? Snapshot);

public sealed record CloudDatabaseError(string Message);

/// <summary>The value of a node at one moment, as raw JSON; a node that does not exist has no JSON.</summary>
public sealed class CloudSnapshot(string key, string? rawJson)
{
    public string Key { get; } = key;
    public bool Exists => RawJson is not null;
    public string? RawJson { get; } = rawJson;

    public string? GetRawJsonValue() => RawJson;
}

/// <summary>A database whose value events wait for the main thread, which runs them once a frame.</summary>
public interface IDeliveredOnFrames
{
    void DeliverPending();
}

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
            return new Marlivo.Infrastructure.Online.Server.ServerCloudDatabase(server, new DocumentStoreDatabase(copy, System.IO.File.Exists(copy) ? null : seed));
        }
        return new DocumentStoreDatabase(Path.Combine(runtime.DataDirectory, DocumentStoreDatabase.FileName), seed);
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
