/*
 * Boots to Home, goes to the category choice and back four times, and reads the database's
 * listener count after each return. Equal counts show that a visit to Home leaves no listeners
 * behind.
 */
using Marlivo.Game.Online.GamesService;

namespace Marlivo.Game.Tests.Themes;

/// <summary>A screen's listeners on the cloud catalogue go with the screen: Home opened again and again holds no more.</summary>
public sealed class ThemeListenerTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void HomeVisitedAgainAndAgain_KeepsOneSetOfCatalogueListeners()
    {
        _game.BootToHome();
        var cloud = Assert.IsType<DocumentStoreDatabase>(CloudDatabases.For(_game.Runtime));
        var counts = new List<int>();
        for (var visit = 0; visit < 4; visit++)
        {
            _game.Press("Canvas/Home/ClassicButton");
            _game.RunUntilScene(SceneNames.ChoiceCategorySelection);
            _game.RunSeconds(0.5);
            _game.Press("Canvas/ChoiceCategorySelection/Header/BackButton");
            _game.RunUntilScene(SceneNames.Home);
            _game.RunSeconds(0.5);
            counts.Add(cloud.ListenerCount);
        }
        // The first return is the baseline, so the absolute number of listeners may change without
        // breaking this test.
        Assert.All(counts, c => Assert.Equal(counts[0], c));
    }
}
