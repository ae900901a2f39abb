namespace Marlivo.Game.Tests.Frame;

/// <summary>The scene and event names the game installs, and what a name outside them does.</summary>
[Collection("Runtime")]
public sealed class NameCatalogueTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheInstalledScenes_AreExactlyTheNamedOnes()
    {
        Assert.Equal(SceneNames.All.Order(), _game.Runtime.Scenes.Order());
    }
}
