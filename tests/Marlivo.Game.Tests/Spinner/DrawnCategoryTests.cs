using Marlivo.Game.Spinner;

namespace Marlivo.Game.Tests.Spinner;

/// <summary>A category the wheel drew stays drawn until its game is played: leaving and coming back is no new spin.</summary>
public sealed class DrawnCategoryTests : IDisposable
{
    private const string Spinner = "CategorySelection";
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marlivo-drawn-" + Guid.NewGuid().ToString("N"));
    private GameTestHost _game;

    public DrawnCategoryTests()
    {
        _game = new GameTestHost(dataDirectory: _dataDir);
        // A folder of its own: "Como jogar" would open over the first Home.
        _game.Runtime.Settings.SetInt(PlayerSettings.HowToPlayShownKey, 1);
        _game.BootToHome();
    }

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private SpinnerWheelManager Wheel => _game.Component<SpinnerWheelManager>($"Canvas/{Spinner}/Wheel");
    private SpinnerPopupCategoryComponent Popup => _game.Component<SpinnerPopupCategoryComponent>($"Canvas/{Spinner}/CategoryPopup");
    private SnipperRandomCategoryComponent Chooser => _game.Component<SnipperRandomCategoryComponent>($"Canvas/{Spinner}/Chooser");

    private void OpenWheelScreen()
    {
        _game.Press("Canvas/Home/PlayButton");
        _game.RunUntilScene(Spinner);
        _game.RunFrames(2);
    }

    /// <summary>What the screen offers once its trophy displays are done: the wheel, or the drawn category again.</summary>
    private string? Offered()
    {
        _game.Host.RunUntil(() => Wheel.CanTurn || Popup.IsShown || Chooser.IsShown, 300, "the wheel or the drawn category");
        _game.RunFrames(2);
        return Popup.IsShown ? Popup.CurrentPreference!.Id : Chooser.IsShown ? "coroa" : null;
    }

    private string Spin()
    {
        Assert.Null(Offered());
        _game.Press($"Canvas/{Spinner}/Wheel/TurnButton");
        _game.Host.RunUntil(() => Popup.IsShown || Chooser.IsShown, 400, "a drawn category");
        return Popup.IsShown ? Popup.CurrentPreference!.Id : "coroa";
    }

    private void BackToHome(Key key)
    {
        _game.PressKeyAndRun(key);
        _game.RunUntilScene(SceneNames.Home);
        _game.RunFrames(2);
    }

    /// <summary>The popup's play button, or for a crown the chooser's first category.</summary>
    private void PlayDrawn(string drawn)
    {
        if (drawn != "coroa")
        {
            _game.Press($"Canvas/{Spinner}/CategoryPopup/Container/Card/PlayButton");
            return;
        }
        var first = Chooser.CategoryContainer!.Children.First(c => c.GetComponent<Button>() is not null).Name;
        _game.Press($"Canvas/{Spinner}/Chooser/Body/Categories/{first}");
    }

    [Fact]
    public void LeavingTheWheel_ByEscTheQuitPopupOrARestart_BringsBackTheSameDraw_UntilItsGameIsPlayed()
    {
        OpenWheelScreen();
        var drawn = Spin();
        var resting = Wheel.Circle!.Transform.Rotation % 360f;
        BackToHome(Key.Escape);

        // Back on the wheel: the same category, the wheel resting on it and off, the round as it was.
        OpenWheelScreen();
        Assert.Equal(drawn, Offered());
        Assert.False(Wheel.CanTurn);
        Assert.Equal(resting, Wheel.Circle!.Transform.Rotation % 360f);
        Assert.Equal("RODADA 1/2", _game.Host.ReadText($"Canvas/{Spinner}/Status/Round"));
        // While the drawn category waits, the wheel's button is out of reach.
        var refused = Assert.Throws<InvalidOperationException>(() => _game.Press($"Canvas/{Spinner}/Wheel/TurnButton"));
        Assert.Contains("not interactable", refused.Message);
        _game.RunSeconds(1);
        Assert.False(Wheel.IsStarted);

        // A game started and left through the quit popup is not played either.
        PlayDrawn(drawn);
        _game.RunUntilScene(SceneNames.Game);
        _game.RunSeconds(1);
        _game.PressKeyAndRun(Key.Escape);
        _game.RunSeconds(0.6);
        _game.Press("Canvas/QuitGamePopup/YesButton");
        _game.RunUntilScene(SceneNames.Home);
        _game.RunFrames(2);

        // Nor does a restart of the game, or restoring the settings, forget it.
        _game.Dispose();
        _game = new GameTestHost(dataDirectory: _dataDir);
        _game.BootToHome();
        ApplicationCookieService.ResetProgress(_game.Runtime.Settings);
        OpenWheelScreen();
        Assert.Equal(drawn, Offered());

        // Played to its end: the next visit spins again.
        PlayDrawn(drawn);
        _game.RunUntilScene(SceneNames.Game);
        _game.RunFrames(2);
        var screen = _game.Component<GameScreen>("Canvas/Game");
        while (_game.Find(GameTestHost.SummaryContinue) is null)
        {
            _game.Press($"Canvas/Game/Answers/Answer{screen.QuestionWidget!.CorrectAnswerIndex}");
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }
        _game.ContinueFromSummary();
        _game.RunUntilScene(Spinner);
        _game.RunFrames(2);
        Assert.Null(Offered());
        Assert.True(Wheel.CanTurn);
    }
}
