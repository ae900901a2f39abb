namespace Marlivo.Core.Events;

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
