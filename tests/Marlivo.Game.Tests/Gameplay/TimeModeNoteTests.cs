/*
 * Follows the chosen time mode from the mode screen to both selection screens. ChooseOnModeScreen
 * presses the toggle and play, which ends on the wheel; the test reads the note there, then goes
 * back over Home to the classic list and reads its subtitle. The mode is chosen only once, so the
 * second screen has to get it from what was kept.
 */
namespace Marlivo.Game.Tests.Gameplay;

/// <summary>The time mode chosen on "Modo de jogo", said on the selection screens before the game starts.</summary>
public sealed class TimeModeNoteTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public TimeModeNoteTests() => _game.BootToHome();

    public void Dispose() => _game.Dispose();

    /// <summary>From Home to the wheel, over "Modo de jogo" where the time toggle is pressed.</summary>
    private void ChooseOnModeScreen(int timeToggle)
    {
        _game.OpenGameModeScreen();
        _game.Press($"Canvas/GameModeSelection/TimeModes/Toggle{timeToggle}");
        _game.Press("Canvas/GameModeSelection/PlayButton");
        _game.RunUntilScene(SceneNames.CategorySelection);
        _game.RunFrames(2);
    }

    /// <summary>
    /// A null wheel text stands for the normal mode: the note has to be hidden, while the classic
    /// list falls back to its plain subtitle.
    /// </summary>
    [Theory]
    [InlineData(0, null, "Escolha a categoria do próximo jogo")]
    [InlineData(1, "Modo: Tempo em dobro", "Escolha a categoria · Tempo em dobro")]
    [InlineData(2, "Modo: Sem tempo (treino, sem troféu)", "Escolha a categoria · Sem tempo (treino, sem troféu)")]
    public void TheChosenTimeMode_IsSaidOnTheWheel_AndOnTheClassicList_BeforeTheGame(int toggle, string? wheel, string classic)
    {
        ChooseOnModeScreen(toggle);
        var note = _game.Get("Canvas/CategorySelection/ModeNote");
        Assert.Equal(wheel is not null, note.ActiveInHierarchy);
        // The text is read only when the note is meant to show; for the normal mode its visibility
        // is all that counts.
        if (wheel is not null) Assert.Equal(wheel, _game.Host.ReadText("Canvas/CategorySelection/ModeNote/Text"));

        _game.Press("Canvas/CategorySelection/Header/BackButton");
        _game.RunUntilScene(SceneNames.Home);
        _game.RunFrames(2);
        _game.Press("Canvas/Home/ClassicButton");
        _game.RunUntilScene(SceneNames.ChoiceCategorySelection);
        _game.RunFrames(2);
        Assert.Equal(classic, _game.Host.ReadText("Canvas/ChoiceCategorySelection/Subtitle"));
    }
}
