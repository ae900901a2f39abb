namespace Marlivo.Engine.Widgets;

/// <summary>
/// A listener list that screens wire in their builders and may clear (<see cref="RemoveAllListeners"/>).
/// Invoking walks a snapshot, so a listener may add or remove listeners; adding allocates, invoking does not.
/// A failing listener is logged, unless the owner's runtime rethrows (tests).
/// </summary>
public sealed class UiEvent(Component? owner = null)
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = Listeners.With(_listeners, listener);
    }

    public void RemoveListener(Action listener) => _listeners = Listeners.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) when (owner?.Object?.Runtime is not { RethrowExceptions: true })
            {
                Log.Error($"Event listener failed: {ex}");
                StorageFaults.Notice(ex);
            }
        }
    }
}

/// <summary>A listener list with one argument (a slider's value).</summary>
public sealed class UiEvent<T>(Component? owner = null)
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = Listeners.With(_listeners, listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners = Listeners.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception ex) when (owner?.Object?.Runtime is not { RethrowExceptions: true })
            {
                Log.Error($"Event listener failed: {ex}");
                StorageFaults.Notice(ex);
            }
        }
    }
}

/// <summary>The copy-on-write steps of both listener lists: the array in use is never changed, so snapshots stay valid.</summary>
internal static class Listeners
{
    public static TListener[] With<TListener>(TListener[] listeners, TListener listener)
    {
        var next = new TListener[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        return next;
    }

    /// <summary>Without the first occurrence of <paramref name="listener"/>; the same array when it is not there.</summary>
    public static TListener[] Without<TListener>(TListener[] listeners, TListener listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i < 0) return listeners;
        var next = new TListener[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, next.Length - i);
        return next;
    }
}
