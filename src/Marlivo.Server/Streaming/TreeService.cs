namespace Marlivo.Server.Streaming;

/// <summary>Writes to the store, then tells this instance's streams and (on PostgreSQL) the other instances.</summary>
public sealed class TreeService(ITreeStore store, Store database, ChangeHub hub, Hosting.ServerMetrics metrics)
{
    /// <summary>Tells this instance's own notifications apart from the others'.</summary>
    public string InstanceId { get; } = Guid.NewGuid().ToString("N");


    public Task<JsonNode?> ReadAsync(string[] path, CancellationToken ct) => store.ReadTreeAsync(path, ct);

    public async Task WriteAsync(IReadOnlyList<TreePut> puts, Change change, int? maxDocLength, CancellationToken ct, string? ifMatch = null)
    {
        var notify = database.SharedByInstances ? ChangeWire.Encode(InstanceId, change) : null;
        await store.WriteTreeAsync(puts, notify, maxDocLength, ifMatch, ct);
        var committed = System.Diagnostics.Stopwatch.GetTimestamp();
        hub.Publish(change);
        metrics.FannedOut(remote: false, System.Diagnostics.Stopwatch.GetElapsedTime(committed));
    }

    /// <summary>A change made through another instance: its values are read back from the store.</summary>
    public async Task PublishRemoteAsync(ChangeWire.Message message, CancellationToken ct)
    {
        var heard = System.Diagnostics.Stopwatch.GetTimestamp();
        var value = await store.ReadTreeAsync(message.Path, ct);
        if (message.Kind == "patch")
        {
            var patch = new JsonObject();
            foreach (var key in message.PatchKeys)
                patch[key] = JsonTree.Get(value, key.Split('/', StringSplitOptions.RemoveEmptyEntries))?.DeepClone();
            hub.Publish(new Change(message.Path, null, patch));
        }
        else
        {
            hub.Publish(new Change(message.Path, value));
        }
        metrics.FannedOut(remote: true, System.Diagnostics.Stopwatch.GetElapsedTime(heard));
    }
}
