namespace Marlivo.Game.Tests.Frame;

public sealed class GameEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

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
    public void SentValues_PersistAcrossRaises()
    {
        var e = new GameEvent();
        var got = new List<bool>();
        Listener("A").OnBool(e, got.Add);

        e.With(true).Raise();
        e.With("texto").Raise();

        Assert.Equal(new[] { true, true }, got);
    }

    [Fact]
    public void ListenerUnregisteringItselfDuringRaise_DoesNotDisturbTheWalk()
    {
        var e = new GameEvent();
        var a = Listener("A");
        a.On(e, () => _calls.Add("A"));
        var b = Listener("B");
        b.On(e, () => { _calls.Add("B"); b.Enabled = false; });

        e.Raise();

        Assert.Equal(new[] { "B", "A" }, _calls);
    }

    [Fact]
    public void ATrigger_RaisesOnTheFrameAfterItIsFirstShown_WithItsFourValues_AndLeavesTheAssetAlone()
    {
        var e = new GameEvent();
        var asset = new object();
        e.With(asset);
        var got = new List<(string, int, float, bool, object?)>();
        Listener("A").On(e, () => got.Add((e.SentString, e.SentInt, e.SentFloat, e.SentBool, e.SentAsset)));
        var obj = new SceneObject("Trigger");
        obj.AddComponent<GameEventTrigger>(t =>
        {
            t.Event = e;
            t.SentString = "texto";
            t.SentInt = 3;
            t.SentFloat = 1.5f;
            t.SentBool = true;
        });
        _host.Runtime.AddRoot(obj);

        _host.RunFrame();
        Assert.Empty(got);
        _host.RunFrames(3);

        Assert.Equal(("texto", 3, 1.5f, true, asset), Assert.Single(got));
    }
}
