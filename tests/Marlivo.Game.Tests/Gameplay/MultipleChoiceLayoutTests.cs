/*
 * Opens a shipped multiple-choice question by the player's own path, from Home through the cinema
 * category, and measures where its parts land on the screen. The question type is stored before
 * the game scene opens, so that the multiple-choice widget is the one shown. Bounds puts the rows,
 * the confirm button and the power-ups into one space, and the assertions then go down the screen
 * from top to bottom.
 */
using Marlivo.App.UI.Widgets;

namespace Marlivo.Game.Tests.Gameplay;

/// <summary>How a multiple-choice question of the shipped content sits on the game screen.</summary>
public sealed class MultipleChoiceLayoutTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public MultipleChoiceLayoutTests() => _game.BootToHome();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Starts from the object's own rectangle at 0,0 and maps it through its transform, so objects
    /// under different parents can be compared.
    /// </summary>
    private static RectF Bounds(SceneObject obj)
    {
        var t = obj.Transform;
        return WidgetContext.Bounds(t, new RectF(0, 0, t.Rect.Width, t.Rect.Height));
    }

    [Fact]
    public void TheAnswerRows_AreTall_AndConfirmar_StandsClearOfTheRowsAndThePowerUps()
    {
        // Chosen on the game mode screen, played from the classic list.
        _game.Runtime.Settings.SetInt(GameModeSelectionScreen.QuestionTypeKey, (int)QuestionType.MultipleChoice);
        _game.Press("Canvas/Home/ClassicButton");
        _game.RunUntilScene(SceneNames.ChoiceCategorySelection);
        _game.RunSeconds(0.5);
        _game.Press("Canvas/ChoiceCategorySelection/Categories/cinema");
        _game.RunUntilScene(SceneNames.ChoiceGame);
        _game.RunSeconds(1);

        var widget = Assert.IsType<MultipleChoiceQuestionUi>(_game.Component<GameScreen>("Canvas/ChoiceGame").ShownWidget);
        // Taken in display order, because the loop below compares each row with the one before it.
        var rows = widget.AnswerButtonsInOrder.Select(b => Bounds(b.Object)).ToList();
        Assert.Equal(4, rows.Count);
        var confirm = Bounds(_game.Get("Canvas/ChoiceGame/MultipleAnswers/ConfirmButton"));
        var powerups = Bounds(_game.Get("Canvas/ChoiceGame/Powerups"));
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.True(rows[i].Height >= 100, $"row {i} is {rows[i].Height} tall");
            // Asks for a gap of at least 10: a row ending at 500 needs the next to start at 510 or
            // lower on the screen. The first row has no neighbour above.
            if (i > 0) Assert.True(rows[i - 1].Bottom + 10 <= rows[i].Y, $"rows {i - 1} and {i} touch");
        }
        Assert.True(rows[^1].Bottom + 20 <= confirm.Y, $"Confirmar {confirm} under the last row {rows[^1]}");
        // The gaps widen downwards, 10 between rows, 20 before the confirm button and 36 before
        // the power-ups, so taller rows can break these checks even without an overlap.
        Assert.True(confirm.Bottom + 36 <= powerups.Y, $"Confirmar {confirm} against the power-ups {powerups}");
        Assert.True(powerups.Bottom <= Canvas.ReferenceSize.Y);
    }
}
