namespace Marlivo.Core.Events;

/// <summary>
/// A named event asset shared by the scenes that reference it. Sent values stay on the event until overwritten;
/// listeners are notified most recently registered first.
/// </summary>
public sealed class GameEvent
{
    private readonly List<GameEventListener> eventListeners = new();

    public GameEvent(string name = "") => Name = name;

    public string Name { get; }
    public string SentString { get; set; } = "";
    public int SentInt { get; set; }
    public float SentFloat { get; set; }
    public bool SentBool { get; set; }
    public object? SentAsset { get; set; }

    public IReadOnlyList<GameEventListener> Listeners => eventListeners;

    /// <summary>
    /// The run-wide event asset of that name, one of <see cref="GameEvents"/>. Any other name is a wiring fault
    /// (<see cref="Runtime.Fault"/>); in play it gets a fresh event that no one else holds, so it changes nothing.
    /// </summary>
    public static GameEvent Get(Runtime runtime, GameEventName name)
    {
        var key = ResourceKey(name);
        if (runtime.Resources.Contains(key)) return runtime.Resources.Load<GameEvent>(key)!;
        runtime.Fault($"Event '{name}' is not registered");
        return new GameEvent(name.Value);
    }

    internal static string ResourceKey(GameEventName name) => "Events/" + name.Value;

    public void Raise()
    {
        // Read afresh each step: a listener may unregister itself while being notified.
        for (var i = eventListeners.Count - 1; i >= 0; i--)
        {
            if (i >= eventListeners.Count) continue;
            eventListeners[i].OnEventRaised(this);
        }
    }

    public void Register(GameEventListener listener)
    {
        if (!eventListeners.Contains(listener)) eventListeners.Add(listener);
    }

    public void Unregister(GameEventListener listener) => eventListeners.Remove(listener);

    public GameEvent With(string value) { SentString = value; return this; }
    public GameEvent With(int value) { SentInt = value; return this; }
    public GameEvent With(float value) { SentFloat = value; return this; }
    public GameEvent With(bool value) { SentBool = value; return this; }
    public GameEvent With(object? asset) { SentAsset = asset; return this; }

    public override string ToString() => $"GameEvent({Name})";
}
