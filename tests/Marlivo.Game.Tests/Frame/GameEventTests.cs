/*
 * Pins down the order and lifetime rules of game events with small listeners on a headless host,
 * without the rest of the game. Responses append to a shared call list or to local counters, so
 * each test compares the exact sequence of calls. The trigger test also needs frames to run,
 * because a trigger raises its event from the frame loop.
 */
namespace Marlivo.Game.Tests.Frame;

public sealed class GameEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives each listener a root object of its own, so one can be disabled without touching
    /// another.
    /// </summary>
    private GameEventListener Listener(string name)
    {
        var obj = new SceneObject(name);
        var listener = obj.AddComponent<GameEventListener>();
        _host.Runtime.AddRoot(obj);
        return listener;
    }

    [Fact]
    public void Raise_NotifiesLastRegisteredFirst_AndEntriesFromTheEnd()
    {
        var e1 = new GameEvent("E1");
        var e2 = new GameEvent("E2");
        var a = Listener("A");
        a.On(e1, () => _calls.Add("A.R1")).On(e2, () => _calls.Add("A.R2")).On(e1, () => _calls.Add("A.R3"));
        var b = Listener("B");
        b.On(e1, () => _calls.Add("B"));

        // The walk runs backwards on both levels: B registered last and goes first, then A's
        // entries from the end, R3 before R1. R2 belongs to e2 and is passed over.
        e1.Raise();

        Assert.Equal(new[] { "B", "A.R3", "A.R1" }, _calls);
    }

    [Fact]
    public void Registration_IsUnique_AndFollowsEnabledState()
    {
        var e = new GameEvent();
        var a = Listener("A");
        a.On(e, () => _calls.Add("A"));
        var b = Listener("B");
        b.On(e, () => _calls.Add("B"));
        // Listener a is registered already through On, so registering it again adds nothing, and
        // removing a stranger takes nothing away: the count stays 2.
        e.Register(a);
        e.Unregister(new SceneObject().AddComponent<GameEventListener>());
        Assert.Equal(2, e.Listeners.Count);

        a.Enabled = false;
        e.Raise();
        Assert.Equal(new[] { "B" }, _calls);

        a.Enabled = true; // back at the end of the list: notified first
        _calls.Clear();
        e.Raise();
        Assert.Equal(new[] { "A", "B" }, _calls);
    }

    [Fact]
    public void EachRaise_CarriesItsOwnValue_AndLeavesNothingOnTheEvent()
    {
        var e = new GameEvent<int>();
        var got = new List<int>();
        var raises = 0;
        Listener("A").On(e, got.Add).On(e, () => raises++);

        e.Raise(3);
        e.Raise(5);
        // This listener joins after both raises, and the frame gives any value still held a chance
        // to arrive. None may.
        var late = new List<int>();
        Listener("B").On(e, late.Add);
        _host.RunFrame();

        Assert.Equal(new[] { 3, 5 }, got);
        Assert.Equal(2, raises);
        Assert.Empty(late);
    }

    [Fact]
    public void ListenerUnregisteringItselfDuringRaise_DoesNotDisturbTheWalk()
    {
        var e = new GameEvent();
        var a = Listener("A");
        a.On(e, () => _calls.Add("A"));
        var b = Listener("B");
        // B is called first and drops out of the list in the middle of the raise; A must still get
        // its call, exactly once.
        b.On(e, () => { _calls.Add("B"); b.Enabled = false; });

        e.Raise();

        Assert.Equal(new[] { "B", "A" }, _calls);
    }

    [Fact]
    public void ATrigger_RaisesOnTheFrameAfterItIsFirstShown_Once()
    {
        var e = new GameEvent();
        var raised = 0;
        Listener("A").On(e, () => raised++);
        var obj = new SceneObject("Trigger");
        obj.AddComponent<GameEventTrigger>(t => t.Event = e);
        _host.Runtime.AddRoot(obj);

        _host.RunFrame();
        Assert.Equal(0, raised);
        _host.RunFrames(3);

        Assert.Equal(1, raised);
    }
}
