/*
 * Plays whole games through the screens of a booted test host and reads the texts that the crown's
 * rule puts on the game screen and on the summary popup. StartGame goes from Home over the wheel
 * into a game, forcing the sector so that the draw is known. Answer then plays one question at a
 * time on the screen that StartGame returned. One test covers a trophy category, the other an
 * ordinary one, as its counterpart.
 */
using Marlivo.Game.Spinner;

namespace Marlivo.Game.Tests.Spinner;

/// <summary>The crown's game says its rule where it is played and on its summary.</summary>
public sealed class CrownGameTests : IDisposable
{
    private const string Spinner = "CategorySelection";
    private readonly GameTestHost _game = new();

    public CrownGameTests() => _game.BootToHome();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Sectors count from zero. The wheel must be able to turn before LandOn fixes its result and
    /// the button is pressed. Which of the two panels then opens depends on the sector: the chooser
    /// for a crown, where historia is picked, or else the popup with its own play button.
    /// </summary>
    private GameScreen StartGame(int sector)
    {
        _game.Press("Canvas/Home/PlayButton");
        _game.RunUntilScene(Spinner);
        var wheel = _game.Component<SpinnerWheelManager>($"Canvas/{Spinner}/Wheel");
        _game.Host.RunUntil(() => wheel.CanTurn, 300, "the wheel");
        WheelTests.LandOn(wheel, sector);
        _game.Press($"Canvas/{Spinner}/Wheel/TurnButton");
        var popup = _game.Component<SpinnerPopupCategoryComponent>($"Canvas/{Spinner}/CategoryPopup");
        var chooser = _game.Component<SnipperRandomCategoryComponent>($"Canvas/{Spinner}/Chooser");
        _game.Host.RunUntil(() => popup.IsShown || chooser.IsShown, 400, "a drawn category");
        if (chooser.IsShown) _game.Press($"Canvas/{Spinner}/Chooser/Body/Categories/historia");
        else _game.Press($"Canvas/{Spinner}/CategoryPopup/Container/Card/PlayButton");
        _game.RunUntilScene(SceneNames.Game);
        _game.RunFrames(2);
        return _game.Component<GameScreen>("Canvas/Game");
    }

    /// <summary>
    /// A wrong answer is the one after the correct index, wrapping at four: correct 3 gives (3 + 1)
    /// % 4 = 0. The wait outlasts the result display, so the next press meets the next question or
    /// the summary.
    /// </summary>
    private void Answer(GameScreen screen, bool right)
    {
        var correct = screen.QuestionWidget!.CorrectAnswerIndex;
        _game.Press($"Canvas/Game/Answers/Answer{(right ? correct : (correct + 1) % 4)}");
        _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
    }

    [Fact]
    public void TheCrownsGame_ShowsItsRuleAndTries_AndItsSummaryCountsTheQuestionsAnswered()
    {
        // The third sector (90 degrees) rests on the crown.
        var screen = StartGame(2);
        Assert.True(screen.IsTrophyCategory);
        Assert.True(_game.Get("Canvas/Game/CrownNote").ActiveInHierarchy);
        Assert.Equal("Coroa: o primeiro acerto vale ouro", _game.Host.ReadText("Canvas/Game/CrownNote"));
        Assert.Equal("Tentativas", _game.Host.ReadText("Canvas/Game/Stats/Remaining/Caption"));
        Assert.Equal("5", _game.Host.ReadText("Canvas/Game/Stats/Remaining/Value"));

        // A miss costs one try, 5 to 4, and the right answer after it ends the game at once. Two
        // questions were answered by then, hence "1 de 2" and not "1 de 5".
        Answer(screen, right: false);
        Assert.Equal("4", _game.Host.ReadText("Canvas/Game/Stats/Remaining/Value"));
        Answer(screen, right: true);
        _game.RunFrames(2);
        Assert.Equal("Troféu de ouro", _game.Host.ReadText("Canvas/GameSummaryPopup/TrophyText"));
        Assert.Equal("1 de 2", _game.Host.ReadText("Canvas/GameSummaryPopup/Correct/Value"));
        Assert.Equal("Coroa: o primeiro acerto vale ouro", _game.Host.ReadText("Canvas/GameSummaryPopup/RuleText"));
    }

    [Fact]
    public void AnOrdinaryGame_HasNoCrownNote_AndCountsItsFiveQuestions()
    {
        // The first sector (30 degrees) rests on Geografia.
        var screen = StartGame(0);
        Assert.False(screen.IsTrophyCategory);
        Assert.False(_game.Get("Canvas/Game/CrownNote").ActiveInHierarchy);
        Assert.Equal("Restantes", _game.Host.ReadText("Canvas/Game/Stats/Remaining/Caption"));
        // Only the first question, i = 0, is answered wrong, which leaves four right out of five.
        for (var i = 0; i < 5; i++) Answer(screen, right: i > 0);
        _game.RunFrames(2);
        Assert.Equal("4 de 5", _game.Host.ReadText("Canvas/GameSummaryPopup/Correct/Value"));
        Assert.Equal("", _game.Host.ReadText("Canvas/GameSummaryPopup/RuleText"));
    }
}
