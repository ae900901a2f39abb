namespace Marlivo.App.UI.Widgets;

/// <summary>
/// Keys 1–5 and A–E press the answer buttons in screen order, as a tap would (V and F too for true or false);
/// Enter confirms a multiple-choice selection.
/// </summary>
public sealed class AnswerKeys : Component
{
    private static readonly Key[][] KeysByButton =
    [
        [Key.D1, Key.A],
        [Key.D2, Key.B],
        [Key.D3, Key.C],
        [Key.D4, Key.D],
        [Key.D5, Key.E],
    ];

    /// <summary>The widget of the question on screen.</summary>
    public Func<QuestionUi?>? Widget;
    /// <summary>While true the keys are left alone (a popup is open over the game).</summary>
    public Func<bool>? Blocked;

    protected override void OnUpdate()
    {
        if (Widget?.Invoke() is not { } widget || Blocked?.Invoke() == true) return;
        var input = Runtime.Input;
        if (widget is MultipleChoiceQuestionUi && input.WasPressed(Key.Enter))
        {
            input.Consume(Key.Enter);
            widget.OnSelectButtonPressed();
            return;
        }
        var buttons = widget.AnswerButtonsInOrder;
        if (widget is TrueFalseQuestionUi && Press(input, Key.V, buttons, 0) | Press(input, Key.F, buttons, 1)) return;
        for (var i = 0; i < KeysByButton.Length && i < buttons.Count; i++)
        foreach (var key in KeysByButton[i])
        {
            if (!input.WasPressed(key)) continue;
            input.Consume(key);
            buttons[i].PressByKey();
            return;
        }
    }

    private static bool Press(InputState input, Key key, IReadOnlyList<FlatButton> buttons, int index)
    {
        if (index >= buttons.Count || !input.WasPressed(key)) return false;
        input.Consume(key);
        buttons[index].PressByKey();
        return true;
    }
}
