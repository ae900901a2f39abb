namespace Marlivo.Engine;

/// <summary>
/// The services of one runtime, one per type: platform layers, run-wide connections, test fakes. What
/// <see cref="GetOrAdd{T}"/> made belongs to the registry and is disposed with the runtime (last made, first
/// disposed); what <see cref="Set{T}"/> put in stays its caller's. Safe to use from any thread.
/// </summary>
public sealed class RuntimeServices : IDisposable
{
    private readonly Runtime _runtime;
    private readonly object _gate = new();
    private readonly Dictionary<Type, object> _items = new();
    private readonly List<IDisposable> _owned = new();
    private bool _disposed;

    internal RuntimeServices(Runtime runtime) => _runtime = runtime;

    /// <summary>The service of this type; fails when there is none.</summary>
    public T Get<T>() where T : class
        => Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in this runtime's services");

    /// <summary>The service of this type, or null.</summary>
    public T? Find<T>() where T : class
    {
        lock (_gate) return _items.TryGetValue(typeof(T), out var value) ? (T)value : null;
    }

    /// <summary>Puts in (or, with null, takes out) the service of this type; the caller keeps owning it.</summary>
    public void Set<T>(T? value) where T : class
    {
        lock (_gate)
        {
            if (value is null) _items.Remove(typeof(T));
            else _items[typeof(T)] = value;
        }
    }

    /// <summary>The service of this type, made by <paramref name="create"/> the first time; the registry owns what it made.</summary>
    public T GetOrAdd<T>(Func<Runtime, T> create) where T : class
    {
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var existing)) return (T)existing;
            ObjectDisposedException.ThrowIf(_disposed, this);
            var made = create(_runtime);
            // The factory may have put one in itself (a service that registers its parts).
            if (_items.TryGetValue(typeof(T), out existing)) return (T)existing;
            _items[typeof(T)] = made;
            if (made is IDisposable disposable) _owned.Add(disposable);
            return made;
        }
    }

    /// <summary>Disposes what the registry made, last made first, and forgets every service.</summary>
    public void Dispose()
    {
        IDisposable[] owned;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            owned = _owned.ToArray();
            _owned.Clear();
            _items.Clear();
        }
        for (var i = owned.Length - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception ex) { Log.Error($"{owned[i].GetType().Name} failed to close: {ex}"); }
        }
    }
}
