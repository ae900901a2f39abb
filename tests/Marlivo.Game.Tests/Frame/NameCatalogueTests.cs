/*
 * Compares the catalogues of scene and event names with what a running game has installed, and
 * shows how lookups outside them fail. Events belong to one runtime and are reached through
 * GameEvents.Of, so tests use a bare host or a second game to check that nothing leaks between
 * runs.
 */
namespace Marlivo.Game.Tests.Frame;

/// <summary>The scene and event names the game installs, and what a name outside them does.</summary>
public sealed class NameCatalogueTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheInstalledScenes_AreExactlyTheNamedOnes()
    {
        // Both sides are sorted because only the content counts; a missing or an extra scene fails
        // alike.
        Assert.Equal(SceneNames.All.Order(), _game.Runtime.Scenes.Order());
    }

    [Fact]
    public void EveryCataloguedEvent_IsOneSharedEventOfTheRun_NamedAfterItsProperty()
    {
        var events = GameEvents.Of(_game.Runtime);
        // Reflection picks up an event property as soon as it is added. The type filter drops
        // properties that are no events, such as All.
        var named = typeof(GameEvents).GetProperties()
            .Where(p => typeof(GameEventBase).IsAssignableFrom(p.PropertyType))
            .Select(p => (p.Name, Event: (GameEventBase)p.GetValue(events)!))
            .ToList();

        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.Equal(n.Name, n.Event.Name));
        // Compared as sequences, so All has to list the events in the order in which reflection
        // returns the properties.
        Assert.Equal(named.Select(n => n.Event), events.All);
        Assert.Same(events, GameEvents.Of(_game.Runtime));
    }

    [Fact]
    public void ARunTheGameWasNotInstalledIn_HasNoEvents_AndAskingFails()
    {
        using var bare = new HeadlessHost();
        Assert.Throws<InvalidOperationException>(() => GameEvents.Of(bare.Runtime));
    }

    [Fact]
    public void AnUnknownScene_FailsTheTestRun()
    {
        Assert.Throws<InvalidOperationException>(() => _game.Runtime.LoadScene("OnNoSuchThing"));
    }

    [Fact]
    public void AnUnknownScene_InPlay_LogsOneErrorLine_AndChangesNothing()
    {
        _game.BootToHome();
        // With rethrowing off, the failure that the test above sees as an exception becomes a log
        // line.
        _game.Runtime.RethrowExceptions = false;
        var errors = new List<string>();
        // Only error lines naming this scene count, and the lock guards the list in case lines
        // come from other threads.
        using (Log.Capture((level, line) => { if (level == LogLevel.Error && line.Contains("OnNoSuchThing")) lock (errors) errors.Add(line); }))
        {
            _game.Runtime.LoadScene("OnNoSuchThing");
            // Two frames give a load that was queued after all the time to show up as a scene
            // change.
            _game.RunFrames(2);
        }

        Assert.Single(errors);
        Assert.Equal(SceneNames.Home, _game.Scene);
    }

    [Fact]
    public void EachRun_HasItsOwnEvents_SoARaiseInOneReachesNoListenerOfAnother()
    {
        using var other = new GameTestHost();
        var heard = 0;
        _game.Runtime.CreateRoot("Listener").AddComponent<GameEventListener>().On(GameEvents.Of(_game.Runtime).OnTryAgain, () => heard++);

        GameEvents.Of(other.Runtime).OnTryAgain.Raise();
        Assert.Equal(0, heard);
        GameEvents.Of(_game.Runtime).OnTryAgain.Raise();
        Assert.Equal(1, heard);
    }
}
