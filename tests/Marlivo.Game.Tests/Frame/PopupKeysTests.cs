/*
 * Plays with keys only, from a running game through its summary and quit popups. The constructor
 * uses button presses to reach the game, and from there each test sends keys and reads which
 * button the popup's KeyboardFocus holds. That focus decides what Enter and Space do, so the tests
 * check it before they confirm.
 */
namespace Marlivo.Game.Tests.Frame;

/// <summary>Keyboard-only play through the popups: the main button takes Enter or Space, Tab moves between the buttons.</summary>
public sealed class PopupKeysTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public PopupKeysTests()
    {
        _game.BootToHome();
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "historia");
        _game.Press("Canvas/Home/ClassicButton");
        _game.RunUntilScene("ChoiceCategorySelection");
        _game.RunSeconds(3);
        _game.Press("Canvas/ChoiceCategorySelection/Categories/historia");
        _game.RunUntilScene("ChoiceGame");
        _game.RunFrames(2);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// In expressions this method hides the engine's Key enum, which is why the tests write the
    /// enum's full name.
    /// </summary>
    private void Key(Key key)
    {
        _game.PressKeyAndRun(key);
        _game.RunFrames(1);
    }

    [Theory]
    [InlineData(Marlivo.Engine.Key.Enter, false)]
    [InlineData(Marlivo.Engine.Key.Space, false)]
    [InlineData(Marlivo.Engine.Key.Enter, true)]
    public void AGamePlayedByKeys_GoesOnFromFimDeJogo_WithEnterOrSpace_AndTabGoesRoundItsButtons(Key key, bool tabRound)
    {
        for (var n = 0; n < 5; n++)
        {
            Key(Marlivo.Engine.Key.D1);
            // Waits out the display of the result before the next key; after the fifth pass the
            // summary is due.
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.2);
        }
        // The button has to be active in the hierarchy; merely existing is not enough.
        _game.Host.RunUntil(() => _game.Find(GameTestHost.SummaryContinue) is { ActiveInHierarchy: true }, 600, "the summary");
        _game.RunSeconds(0.6);
        var focus = _game.Component<KeyboardFocus>("Canvas/GameSummaryPopup");
        Assert.Equal("ContinueButton", focus.Focused?.Name);
        if (tabRound)
        {
            // The ring holds two buttons here, so the second Tab is back on the one that continues
            // and the key below works as in the untabbed cases.
            Key(Marlivo.Engine.Key.Tab);
            Assert.Equal("ReportButton", focus.Focused?.Name);
            Key(Marlivo.Engine.Key.Tab);
            Assert.Equal("ContinueButton", focus.Focused?.Name);
        }
        Key(key);
        _game.RunUntilScene("ChoiceCategorySelection");
    }

    [Fact]
    public void SairDoJogo_IsAnsweredByKeys_TabAndEnterStay_EnterLeaves()
    {
        Key(Marlivo.Engine.Key.Escape);
        _game.RunSeconds(0.6);
        Assert.Equal("YesButton", _game.Component<KeyboardFocus>("Canvas/QuitGamePopup").Focused?.Name);

        // The question opens with Yes focused, so staying takes a Tab first.
        Key(Marlivo.Engine.Key.Tab);
        Assert.Equal("NoButton", _game.Component<KeyboardFocus>("Canvas/QuitGamePopup").Focused?.Name);
        Key(Marlivo.Engine.Key.Enter);
        _game.RunSeconds(0.6);
        Assert.Null(_game.Find("Canvas/QuitGamePopup"));
        Assert.Equal("ChoiceGame", _game.Scene);

        // Opened anew, the question starts on Yes again and does not remember the earlier No, so
        // Space alone leaves the game.
        Key(Marlivo.Engine.Key.Escape);
        _game.RunSeconds(0.6);
        Key(Marlivo.Engine.Key.Space);
        _game.RunUntilScene(SceneNames.Home);
    }
}
