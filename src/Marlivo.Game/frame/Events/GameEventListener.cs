namespace Marlivo.Core.Events;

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
