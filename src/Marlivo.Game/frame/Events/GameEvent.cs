namespace Marlivo.Core.Events;

/// <summary>
/// What every event shares: its name and the listeners registered while they are enabled. Listeners are notified
/// most recently registered first; an event keeps nothing of a raise once it is over.
/// </summary>
public abstract class GameEventBase
{
    private readonly List<GameEventListener> _listeners = new();

    protected GameEventBase(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<GameEventListener> Listeners => _listeners;

    public void Register(GameEventListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void Unregister(GameEventListener listener) => _listeners.Remove(listener);

    // Walks from the end and rereads the count each step: a listener may unregister itself while being notified.
    private protected void Notify<TState>(TState state, Action<GameEventListener, TState> notify)
    {
        for (var i = _listeners.Count - 1; i >= 0; i--)
        {
            if (i >= _listeners.Count) continue;
            notify(_listeners[i], state);
        }
    }

    public override string ToString() => $"GameEvent({Name})";
}

/// <summary>An event that carries nothing: something happened.</summary>
public sealed class GameEvent(string name = "") : GameEventBase(name)
{
    public void Raise() => Notify(this, static (listener, e) => listener.Heard(e));
}

/// <summary>An event that carries one value of <typeparamref name="T"/> to its listeners, for that raise only.</summary>
public sealed class GameEvent<T>(string name = "") : GameEventBase(name)
{
    public void Raise(T value) => Notify((this, value), static (listener, s) => listener.Heard(s.Item1, s.value));
}
