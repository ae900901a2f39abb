namespace Marlivo.Core.Events;

/// <summary>Raises its event on the frame after it is first shown (when no button drives it).</summary>
public sealed class GameEventTrigger : Component
{
    public GameEvent? Event;
    public object? ButtonEvent;

    protected override void OnStart()
    {
        if (ButtonEvent is null) StartRoutine(Raise(0));
    }

    public System.Collections.IEnumerator Raise(float time)
    {
        yield return Wait.Seconds(time);
        Event?.Raise();
    }
}
