namespace Marlivo.Engine;

/// <summary>
/// The services of one runtime, one per type: platform layers, run-wide connections, test fakes. The composition root
/// of the run registers each one (<see cref="Add{T}"/>: how to make it, made when first asked for, then owned by the
/// registry and disposed with the runtime, last made first) or puts one in that its caller keeps (<see cref="Set{T}"/>,
/// which also replaces a registration: a test's fake). Asking for a type nobody registered fails with its name.
/// Safe to use from any thread.
/// </summary>
public sealed class RuntimeServices : IDisposable
{
    private readonly Runtime _runtime;
    private readonly object _gate = new();
    private readonly Dictionary<Type, object> _items = new();
    private readonly Dictionary<Type, Func<Runtime, object>> _makers = new();
    private readonly List<IDisposable> _owned = new();
    private bool _disposed;

    internal RuntimeServices(Runtime runtime) => _runtime = runtime;

    /// <summary>The service of this type, made from its registration the first time; fails when none was registered.</summary>
    public T Get<T>() where T : class
    {
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var existing)) return (T)existing;
            if (!_makers.TryGetValue(typeof(T), out var make))
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                throw new InvalidOperationException($"{typeof(T).FullName} is not registered in this runtime's services (the run's composition root registers every service)");
            }
            ObjectDisposedException.ThrowIf(_disposed, this);
            var made = (T)make(_runtime);
            _makers.Remove(typeof(T));
            _items[typeof(T)] = made;
            if (made is IDisposable disposable) _owned.Add(disposable);
            return made;
        }
    }

    /// <summary>The service of this type when it was put in or already made, else null; never makes one.</summary>
    public T? Find<T>() where T : class
    {
        lock (_gate) return _items.TryGetValue(typeof(T), out var value) ? (T)value : null;
    }

    /// <summary>Whether a service of this type is put in or registered.</summary>
    public bool Has<T>() where T : class
    {
        lock (_gate) return _items.ContainsKey(typeof(T)) || _makers.ContainsKey(typeof(T));
    }

    /// <summary>
    /// Puts in (or, with null, takes out) the service of this type; the caller keeps owning it. It replaces a
    /// registration of the type.
    /// </summary>
    public void Set<T>(T? value) where T : class
    {
        lock (_gate)
        {
            _makers.Remove(typeof(T));
            if (value is null) _items.Remove(typeof(T));
            else _items[typeof(T)] = value;
        }
    }

    /// <summary>
    /// Registers how the service of this type is made (it does no work now): made when first asked for, owned by the
    /// registry. A later registration of the same type replaces one not made yet.
    /// </summary>
    public void Add<T>(Func<Runtime, T> make) where T : class
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_items.ContainsKey(typeof(T))) throw new InvalidOperationException($"{typeof(T).FullName} is already in this runtime's services");
            _makers[typeof(T)] = rt => make(rt);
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
            _makers.Clear();
        }
        for (var i = owned.Length - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception ex) { Log.Error($"{owned[i].GetType().Name} failed to close: {ex}"); }
        }
    }
}
