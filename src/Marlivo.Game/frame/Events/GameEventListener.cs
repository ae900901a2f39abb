namespace Marlivo.Core.Events;

/// <summary>
/// Answers events with the responses the scene gave it. Registered with its events only while enabled; a raise walks
/// the responses from the last added.
/// </summary>
public sealed class GameEventListener : Component
{
    private abstract record Entry(GameEventBase Event);
    private sealed record Plain(GameEvent Raised, Action Response) : Entry(Raised);
    private sealed record Typed<T>(GameEvent<T> Raised, Action<T> Response) : Entry(Raised);

    private readonly List<Entry> _entries = new();

    public GameEventListener On(GameEvent gameEvent, Action response) => Add(new Plain(gameEvent, response));

    public GameEventListener On<T>(GameEvent<T> gameEvent, Action<T> response) => Add(new Typed<T>(gameEvent, response));

    /// <summary>Hears that the event was raised, whatever it carried.</summary>
    public GameEventListener On<T>(GameEvent<T> gameEvent, Action response) => On(gameEvent, (T _) => response());

    private GameEventListener Add(Entry entry)
    {
        _entries.Add(entry);
        if (IsActiveAndEnabled && Object.IsLive) entry.Event.Register(this);
        return this;
    }

    internal void Heard(GameEvent raised)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (i < _entries.Count && _entries[i] is Plain p && ReferenceEquals(p.Raised, raised)) p.Response();
    }

    internal void Heard<T>(GameEvent<T> raised, T value)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (i < _entries.Count && _entries[i] is Typed<T> t && ReferenceEquals(t.Raised, raised)) t.Response(value);
    }

    protected override void OnEnable()
    {
        foreach (var entry in _entries) entry.Event.Register(this);
    }

    protected override void OnDisable()
    {
        foreach (var entry in _entries) entry.Event.Unregister(this);
    }
}
