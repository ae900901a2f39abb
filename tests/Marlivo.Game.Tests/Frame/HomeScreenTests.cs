/*
 * Follows what Home does with its buttons and at shutdown, on a game booted there by the
 * constructor. Presses go through the host by object path, and results are read back from the
 * current scene, the match data and the analytics file. The clock is set by the test where a
 * recorded time is compared.
 */
using System.Globalization;

namespace Marlivo.Game.Tests.Frame;

public sealed class HomeScreenTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public HomeScreenTests() => _game.BootToHome();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reads the analytics file anew on each call, so it must be called after the action whose
    /// event is wanted.
    /// </summary>
    private List<(string? Name, string? Parameter, string? Value)> Events()
        => JsonLinesAnalytics.ReadAll(_game.AnalyticsPath)
            .Select(e => (e.GetProperty("name").GetString(), e.GetProperty("parameter").GetString(), e.GetProperty("value").GetString()))
            .ToList();

    [Fact]
    public void Play_UnderTheOpenSettings_CannotBePressed_AndHomeStays()
    {
        _game.Press("Canvas/Home/SettingsButton");
        _game.RunSeconds(0.6);

        // Press refuses a covered button with an exception that names the button and says it is
        // covered, instead of clicking through.
        var error = Assert.Throws<InvalidOperationException>(() => _game.Press("Canvas/Home/PlayButton"));

        Assert.Contains("'Canvas/Home/PlayButton' cannot be pressed", error.Message);
        Assert.Contains("covers it", error.Message);
        _game.RunSeconds(0.5);
        Assert.Equal(SceneNames.Home, _game.Scene);
        // A pending scene would mean the press had queued a load that the current scene does not
        // show yet.
        Assert.Null(_game.Runtime.PendingScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_KeepsAnActiveMatchOrStartsOne_RecordsTheStart_AndOpensTheSpinnerSelection(bool matchBefore)
    {
        Guid? before = null;
        if (matchBefore)
        {
            new MatchService(_game.Runtime.Data()).StartMatch(null);
            before = new MatchService(_game.Runtime.Data()).GetCurrentMatch()!.Id;
        }

        _game.Press("Canvas/Home/PlayButton");
        _game.RunUntilScene(SceneNames.CategorySelection);

        var active = Assert.Single(new MatchRepository(_game.Runtime).GetAll(), m => m.Active);
        // Only a match started beforehand has an id to compare. Without one, the single active
        // match above already proves that Play started it.
        if (before is { } id) Assert.Equal(id, active.Id);
        // The value is left open; only the event name and the parameter have to match.
        Assert.Contains(Events(), e => e is ("DynamicTheme", "start game", _));
    }

    [Theory]
    [InlineData("MultiplayerButton", SceneNames.HomeMultiplayer)]
    [InlineData("ChallengeButton", SceneNames.Challenge)]
    [InlineData("StoreButton", SceneNames.Shopping)]
    [InlineData("LeaderboardButton", SceneNames.Leaderboard)]
    [InlineData("ThemesButton", SceneNames.Themes)]
    public void EachTileOfTheModesRow_OpensItsScene(string tile, string scene)
    {
        _game.Press("Canvas/Home/Modes/" + tile);

        _game.RunUntilScene(scene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QuittingWhileHomeIsUp_RecordsTheExit_WithNoPlayerAndTheLocalTime(bool onHome)
    {
        // Leaving Home first gives the counter-case: the same shutdown must then record no exit at
        // all.
        if (!onHome)
        {
            _game.Press("Canvas/Home/PlayButton");
            _game.RunUntilScene(SceneNames.CategorySelection);
        }
        // Set after any scene change and just before the shutdown, so the recorded time can only
        // match if it is taken at the exit.
        _game.Time.SetLocal(new DateTime(2026, 7, 9, 21, 4, 5));

        _game.Runtime.Shutdown();

        var exits = Events().Where(e => e.Name == "Exit").ToList();
        if (!onHome)
        {
            Assert.Empty(exits);
            return;
        }
        var exit = Assert.Single(exits);
        Assert.Equal("", exit.Parameter);
        // The time is stored as culture-dependent text, so it is parsed with the current culture
        // and compared to the second.
        var at = DateTime.Parse(exit.Value!, CultureInfo.CurrentCulture);
        Assert.Equal(new DateTime(2026, 7, 9, 21, 4, 5), at);
    }
}
