/*
 * Drives Escape and Backspace through the host's key input on a game that the constructor has
 * already booted to Home. The theory loads a screen directly and waits for the scene its key
 * should lead to. The other tests cover what comes before that navigation: an open popup, and the
 * quit question on Home.
 */
namespace Marlivo.Game.Tests.Frame;

/// <summary>Esc and Backspace outside a game: back where the screen's back button leads, and on Home a quit question.</summary>
public sealed class BackKeyTests : IDisposable
{
    // Its default day has no seasonal theme, so no theme popup opens over Home.
    private readonly GameTestHost _game = new();

    public BackKeyTests() => _game.BootToHome();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("ChoiceCategorySelection", Key.Escape, "Home")]
    [InlineData("CategorySelection", Key.Backspace, "Home")]
    [InlineData("GameModeSelection", Key.Escape, "CategorySelection")]
    [InlineData("Shopping", Key.Backspace, "Home")]
    [InlineData("Leaderboard", Key.Escape, "Home")]
    [InlineData("Challenge", Key.Backspace, "Home")]
    [InlineData("Themes", Key.Escape, "Home")]
    [InlineData("HomeMultiplayer", Key.Escape, "Home")]
    public void OnAScreenWithABackButton_TheKeyGoesBack(string scene, Key key, string back)
    {
        _game.Load(scene);
        _game.RunFrames(3);
        _game.Host.PressKey(key);
        _game.RunUntilScene(back, 120);
    }

    [Fact]
    public void WithAPopupOpen_EscClosesThePopupFirst()
    {
        _game.Load("ChoiceCategorySelection");
        _game.RunFrames(3);
        _game.Component<BaseScreen>("Canvas/ChoiceCategorySelection").OpenPopup<Marlivo.App.UI.Popups.AlertPopup>("Popups/AlertPopup");
        _game.RunFrames(2);
        _game.Host.PressKey(Key.Escape);
        // A second leaves room for a closing animation, so the popup is looked up only after it
        // should be gone.
        _game.RunSeconds(1);
        Assert.Null(_game.Find("Canvas/AlertPopup"));
        Assert.Equal("ChoiceCategorySelection", _game.Scene);
        // Backspace does nothing while a popup is open.
        _game.Component<BaseScreen>("Canvas/ChoiceCategorySelection").OpenPopup<Marlivo.App.UI.Popups.AlertPopup>("Popups/AlertPopup");
        _game.RunFrames(2);
        _game.Host.PressKey(Key.Backspace);
        _game.RunSeconds(1);
        // The wait matches the one after Escape, so a popup still standing means the key was
        // ignored, not that closing was slow.
        Assert.NotNull(_game.Find("Canvas/AlertPopup"));
        Assert.Equal("ChoiceCategorySelection", _game.Scene);
    }

    /// <summary>
    /// Counts by name among the canvas's children, so a question stacked on another shows up as 2,
    /// which a lookup by path could not tell.
    /// </summary>
    private int ExitPopups() => _game.Get("Canvas").Children.Count(c => c.Name == "ExitAppPopup");

    [Fact]
    public void OnHome_EscAsksWhetherToLeave_FicarStays_SimSairQuits()
    {
        _game.Host.PressKey(Key.Escape);
        _game.RunFrames(1);
        // The second key comes one frame after the first, while the question is already up. It
        // must not open another one.
        _game.Host.PressKey(Key.Backspace);
        _game.RunFrames(3);
        Assert.Equal(1, ExitPopups());
        Assert.Equal("Sair do Marlivo?", _game.Host.ReadText("Canvas/ExitAppPopup/Title"));

        _game.RunUntilSettled();
        _game.Press("Canvas/ExitAppPopup/NoButton");
        _game.RunSeconds(1);
        Assert.Equal(0, ExitPopups());
        Assert.False(_game.Runtime.QuitRequested);

        // After a No the question has to be available again, this time through the other key.
        _game.Host.PressKey(Key.Backspace);
        _game.RunFrames(3);
        _game.RunUntilSettled();
        _game.Press("Canvas/ExitAppPopup/YesButton");
        _game.RunFrames(1);
        Assert.True(_game.Runtime.QuitRequested);
    }
}
