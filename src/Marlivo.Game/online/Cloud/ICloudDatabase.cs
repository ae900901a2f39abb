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

/// <summary>The path arithmetic of a node reference; a database supplies how a node is listened to and written.</summary>
internal abstract class CloudReference(string path, PushIds ids) : ICloudReference
{
    public string Path { get; } = path;
    public string Key => CloudPath.KeyOf(Path);

    public ICloudReference Child(string path) => At(CloudPath.Combine(Path, path));
    public ICloudReference Push() => Child(ids.Next());
    public ICloudOrderedQuery OrderByChild(string childKey) => Ordered(CloudPath.Segment(childKey));

    public abstract IDisposable AddValueListener(Action<CloudValueEvent> listener);

    public Task SetRawJsonValueAsync(string json) => CloudPath.WriteJson(json, Write);
    public Task RemoveValueAsync() => Write(null);

    /// <summary>A reference of the same database at <paramref name="path"/>.</summary>
    protected abstract ICloudReference At(string path);
    protected abstract ICloudOrderedQuery Ordered(string childKey);
    /// <summary>Replaces this node's value; null removes it.</summary>
    protected abstract Task Write(JsonNode? value);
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

/// <summary>
/// A database whose value events wait for the frame thread: <see cref="DeliverPending"/> runs them on the calling
/// thread, and once <see cref="DeliverOn"/> is given the run's dispatcher every batch is run there by itself.
/// </summary>
public interface IDeliveredOnFrames
{
    void DeliverPending();
    void DeliverOn(FrameDispatcher dispatcher);
}

/// <summary>A database's deliveries on the frame: at most one job waits on the dispatcher, however many events do.</summary>
internal sealed class FrameDelivery(Action deliver)
{
    private FrameDispatcher? _on;
    private int _posted;

    public void Use(FrameDispatcher dispatcher)
    {
        _on = dispatcher;
        Schedule();
    }

    /// <summary>Asks for a delivery at the next frame (once the database was given its dispatcher).</summary>
    public void Schedule()
    {
        if (_on is not { } on || Interlocked.Exchange(ref _posted, 1) == 1) return;
        on.Post(() =>
        {
            Volatile.Write(ref _posted, 0);
            deliver();
        });
    }
}
