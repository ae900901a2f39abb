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

/// <summary>A configurable action without arguments: a list of targets run in order.</summary>
public sealed class GameAction
{
    private readonly List<Action> _targets = new();
    public int TargetCount => _targets.Count;
    public GameAction Add(Action target) { _targets.Add(target); return this; }
    public void RemoveAll() => _targets.Clear();
    public void Invoke()
    {
        foreach (var t in _targets.ToArray()) t();
    }
}

/// <summary>A configurable action taking one argument.</summary>
public sealed class GameAction<T>
{
    private readonly List<Action<T>> _targets = new();
    public int TargetCount => _targets.Count;
    public GameAction<T> Add(Action<T> target) { _targets.Add(target); return this; }
    public void RemoveAll() => _targets.Clear();
    public void Invoke(T value)
    {
        foreach (var t in _targets.ToArray()) t(value);
    }
}

public sealed class EventAndResponse
{
    public string name = "";
    public GameEvent? GameEvent;
    public GameAction Response = new();
    public GameAction<string> ResponseForSentString = new();
    public GameAction<int> ResponseForSentInt = new();
    public GameAction<float> ResponseForSentFloat = new();
    public GameAction<bool> ResponseForSentBool = new();
    public GameAction<object?> ResponseForSentAsset = new();

    public void EventRaised()
    {
        var e = GameEvent!;
        if (Response.TargetCount > 0) Response.Invoke();
        if (ResponseForSentString.TargetCount > 0) ResponseForSentString.Invoke(e.SentString);
        if (ResponseForSentInt.TargetCount > 0) ResponseForSentInt.Invoke(e.SentInt);
        if (ResponseForSentFloat.TargetCount > 0) ResponseForSentFloat.Invoke(e.SentFloat);
        if (ResponseForSentBool.TargetCount > 0) ResponseForSentBool.Invoke(e.SentBool);
        if (ResponseForSentAsset.TargetCount > 0) ResponseForSentAsset.Invoke(e.SentAsset);
    }
}

/// <summary>Answers event assets with the responses the scene configured. Registered only while enabled.</summary>
public sealed class GameEventListener : Component
{
    public List<EventAndResponse> eventAndResponses = new();

    /// <summary>Scene wiring helper: adds an entry for the event and returns it for configuring its responses.</summary>
    public EventAndResponse On(GameEvent gameEvent, string label = "")
    {
        var entry = new EventAndResponse { name = label, GameEvent = gameEvent };
        eventAndResponses.Add(entry);
        if (EnabledCalled) gameEvent.Register(this);
        return entry;
    }

    public GameEventListener On(GameEvent gameEvent, Action response)
    {
        On(gameEvent).Response.Add(response);
        return this;
    }

    public GameEventListener OnString(GameEvent gameEvent, Action<string> response)
    {
        On(gameEvent).ResponseForSentString.Add(response);
        return this;
    }

    public GameEventListener OnFloat(GameEvent gameEvent, Action<float> response)
    {
        On(gameEvent).ResponseForSentFloat.Add(response);
        return this;
    }

    public GameEventListener OnBool(GameEvent gameEvent, Action<bool> response)
    {
        On(gameEvent).ResponseForSentBool.Add(response);
        return this;
    }

    private bool EnabledCalled => IsActiveAndEnabled && Object.IsLive;

    public void OnEventRaised(GameEvent passedEvent)
    {
        for (var i = eventAndResponses.Count - 1; i >= 0; i--)
            if (ReferenceEquals(eventAndResponses[i].GameEvent, passedEvent)) eventAndResponses[i].EventRaised();
    }

    protected override void OnEnable()
    {
        foreach (var entry in eventAndResponses) entry.GameEvent?.Register(this);
    }

    protected override void OnDisable()
    {
        foreach (var entry in eventAndResponses) entry.GameEvent?.Unregister(this);
    }
}

/// <summary>Raises its event with its values on the frame after it is first shown (when no button drives it).</summary>
public sealed class GameEventTrigger : Component
{
    public GameEvent? Event;
    public string SentString = "";
    public int SentInt;
    public float SentFloat;
    public bool SentBool;
    public bool SetDelay;
    public object? ButtonEvent;

    protected override void OnStart()
    {
        if (ButtonEvent is null) StartRoutine(Raise(0));
    }

    public System.Collections.IEnumerator Raise(float time)
    {
        yield return Wait.Seconds(time);
        if (Event is null) yield break;
        Event.SentString = SentString;
        Event.SentInt = SentInt;
        Event.SentFloat = SentFloat;
        Event.SentBool = SentBool;
        Event.Raise();
    }
}
