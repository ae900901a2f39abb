namespace Marlivo.Engine;

/// <summary>
/// Every durable write of a runtime's stores is announced here just before it happens: a replace of the settings file,
/// a commit of the database. A listener that throws stops the write (tests cut an action there); the executable's
/// crash-point runs hold the process at the Nth one until it is killed. Nothing listens in normal play.
/// </summary>
public sealed class DurableWrites
{
    private readonly object _gate = new();
    private Action<int, string>? _before;
    private int _count;

    /// <summary>Writes announced since the runtime was made or <see cref="Restart"/>.</summary>
    public int Count { get { lock (_gate) return _count; } }

    /// <summary>Told the number and the target of each write before it is made.</summary>
    public event Action<int, string>? Before
    {
        add { lock (_gate) _before += value; }
        remove { lock (_gate) _before -= value; }
    }

    /// <summary>Counts from zero again (the start of an action).</summary>
    public void Restart() { lock (_gate) _count = 0; }

    public void Announce(string target)
    {
        int number;
        Action<int, string>? before;
        lock (_gate)
        {
            number = ++_count;
            before = _before;
        }
        before?.Invoke(number, target);
    }
}
