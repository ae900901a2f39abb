/*
 * Reads the Portuguese texts that the player sees in the selection scenes and popups, and compares
 * them word for word. The constructor boots to Home first, and each test then loads the scene it
 * needs and runs a few frames before it reads a text by its path. A changed wording or a renamed
 * node therefore fails here.
 */
using Marlivo.App.UI.Popups;

namespace Marlivo.Game.Tests.Frame;

/// <summary>One game is a "jogo", four make a "rodada", two rounds a "partida": the texts keep to that.</summary>
public sealed class WordingTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public WordingTests() => _game.BootToHome();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("ChoiceCategorySelection", "Canvas/ChoiceCategorySelection/Subtitle", "Escolha a categoria do próximo jogo")]
    [InlineData("ChoiceCategorySelection", "Canvas/ChoiceCategorySelection/RoundPopup/Container/Card/Message", "Os troféus dos quatro jogos valem o troféu da rodada.")]
    [InlineData("CategorySelection", "Canvas/CategorySelection/RoundPopup/Container/Card/Message", "Os troféus dos quatro jogos valem o troféu da rodada.")]
    public void SelectionTexts_CallAGameAJogo(string scene, string path, string text)
    {
        _game.Load(scene);
        _game.RunFrames(2);
        Assert.Equal(text, _game.Host.ReadText(path));
    }

    [Fact]
    public void TheInGameQuitPopup_SpeaksOfTheGame_AndAnAlertTakesTheTitleItIsGiven()
    {
        // The game scene is loaded directly, without passing through a selection, so its category
        // is stored by hand first.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "historia");
        _game.Load("ChoiceGame");
        _game.RunFrames(2);
        var screen = _game.Component<BaseScreen>("Canvas/ChoiceGame");
        // The button is pressed only once the screen has come to rest, and the popup gets the same
        // wait before its own button.
        _game.RunUntilSettled();
        _game.Press("Canvas/ChoiceGame/Header/QuitButton");
        _game.RunFrames(3);
        Assert.Equal("Se sair agora, este jogo fica sem troféu.", _game.Host.ReadText("Canvas/QuitGamePopup/Message"));
        _game.RunUntilSettled();
        _game.Press("Canvas/QuitGamePopup/NoButton");
        // Gives the quit popup time to close before the next one opens.
        _game.RunSeconds(1);

        // The title is set in the callback that OpenPopup is given, so it has to show without
        // further calls.
        screen.OpenPopup<AlertPopup>(PopupNames.Alert, a => a.SetTitle("Sobre"));
        _game.RunFrames(2);
        Assert.Equal("Sobre", _game.Host.ReadText("Canvas/AlertPopup/Title"));
    }
}
