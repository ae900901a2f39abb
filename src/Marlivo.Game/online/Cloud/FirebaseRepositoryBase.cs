namespace Marlivo.Infrastructure.Repositories;

/// <summary>
/// Base of the cloud repositories: the database they read and write (the runtime's, <see cref="CloudDatabases.For"/>),
/// and the catalogue read that every repository shares.
/// </summary>
public abstract class FirebaseRepositoryBase<TEntity, TPrimaryKey>
{
    protected FirebaseRepositoryBase(ICloudDatabase database) => Database = database;

    protected ICloudDatabase Database { get; }

    /// <summary>
    /// Listens to the array at <paramref name="node"/> for as long as the app runs: <paramref name="callback"/> hears
    /// the list now and after every change. An error, a missing node or a node of another shape answers an empty
    /// list with <paramref name="flagWhenEmpty"/>.
    /// </summary>
    protected IDisposable ReadList<T>(string node, bool flagWhenEmpty, Action<List<T>, bool> callback)
        => ReadValue<List<T?>>(node, list =>
        {
            if (list is null) callback(new List<T>(), flagWhenEmpty);
            else callback(list.OfType<T>().ToList(), true);
        });

    /// <summary>
    /// Listens to the record at <paramref name="node"/>; null when there is no readable value. The listening lasts until
    /// the returned subscription is disposed (a component hands it to <c>Own</c>).
    /// </summary>
    protected IDisposable ReadValue<T>(string node, Action<T?> callback) where T : class
    {
        return Database.GetReference(node).AddValueListener(e =>
        {
            if (e.Error is not null)
            {
                Log.Warning($"Cloud node '{node}' cannot be read: {e.Error.Message}");
                callback(null);
                return;
            }
            if (e.Snapshot is not { Exists: true } snapshot)
            {
                callback(null);
                return;
            }
            callback(Parse<T>(node, snapshot.GetRawJsonValue()!));
        });
    }

    /// <summary>The record of <paramref name="json"/>, or null (logged) when it has another shape.</summary>
    protected static T? Parse<T>(string node, string json) where T : class
    {
        try
        {
            return CloudJson.Deserialize<T>(json);
        }
        catch (JsonException ex)
        {
            Log.Warning($"Cloud node '{node}' does not hold the expected records ({ex.Message}); it is read as missing");
            return null;
        }
    }

    /// <summary>
    /// Whether the write to <paramref name="node"/> finished without a fault (a fault is logged). The task ends in the
    /// caller's context, not on the worker that finished the write: started in a frame, it ends on the frame thread
    /// through the run's dispatcher, in a later frame (so it must not be waited for on the frame thread).
    /// </summary>
    protected static async Task<bool> Complete(string node, Task write)
    {
        try
        {
            // Forced yield: a write the worker finished before this line (a frame thread descheduled under load)
            // would otherwise answer inside the frame that started it.
            await write.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.ForceYielding);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Cloud node '{node}' was not written: {ex.Message}");
            return false;
        }
    }
}
