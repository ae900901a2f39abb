namespace Marlivo.Game.Tests.Frame;

/// <summary>The scene and event names the game installs, and what a name outside them does.</summary>
public sealed class NameCatalogueTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheInstalledScenes_AreExactlyTheNamedOnes()
    {
        Assert.Equal(SceneNames.All.Order(), _game.Runtime.Scenes.Order());
    }

    [Fact]
    public void EveryCataloguedEvent_ResolvesToOneSharedAsset_UnderItsOwnName()
    {
        Assert.Equal(GameEvents.All.Count, GameEvents.All.Select(n => n.Value).Distinct().Count());
        foreach (var name in GameEvents.All)
        {
            var asset = GameEvent.Get(_game.Runtime, name);
            Assert.Equal(name.Value, asset.Name);
            Assert.Same(asset, GameEvent.Get(_game.Runtime, name));
        }
    }

    public static TheoryData<string> UnknownNames => new() { "event", "scene" };

    private void Ask(string kind)
    {
        if (kind == "event") GameEvent.Get(_game.Runtime, new GameEventName("OnNoSuchThing"));
        else _game.Runtime.LoadScene("OnNoSuchThing");
    }

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void AnUnknownName_FailsTheTestRun(string kind)
    {
        Assert.Throws<InvalidOperationException>(() => Ask(kind));
    }

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void AnUnknownName_InPlay_LogsOneErrorLine_AndChangesNothing(string kind)
    {
        _game.BootToHome();
        _game.Runtime.RethrowExceptions = false;
        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error && line.Contains("OnNoSuchThing")) lock (errors) errors.Add(line); }))
        {
            Ask(kind);
            _game.RunFrames(2);
        }

        Assert.Single(errors);
        Assert.Equal(SceneNames.Home, _game.Scene);
    }

    [Fact]
    public void AnUnknownEvent_InPlay_IsNotMadeUp_SoRaisingItReachesNoListener()
    {
        _game.Runtime.RethrowExceptions = false;
        var unknown = new GameEventName("OnNoSuchThing");
        var heard = 0;
        using (Log.Capture((_, _) => { }))
        {
            _game.Runtime.CreateRoot("Listener").AddComponent<GameEventListener>()
                .On(GameEvent.Get(_game.Runtime, unknown), () => heard++);
            GameEvent.Get(_game.Runtime, unknown).Raise();
        }

        Assert.Equal(0, heard);
    }
}
