namespace Marlivo.Core.Events;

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
