using Marlivo.Engine;

namespace Marlivo.App.UI.Widgets;

/// <summary>Keys 1–4 and A–D press the answer buttons in screen order, as a tap would.</summary>
public sealed class AnswerKeys : Component
{
    private static readonly Key[][] KeysByButton =
    [
        [Key.D1, Key.A],
        [Key.D2, Key.B],
        [Key.D3, Key.C],
        [Key.D4, Key.D],
    ];

    public SingleChoiceQuestionUi? Widget;
    /// <summary>While true the keys are left alone (a popup is open over the game).</summary>
    public Func<bool>? Blocked;

    protected override void OnUpdate()
    {
        if (Widget is null || Blocked?.Invoke() == true) return;
        var input = Runtime.Input;
        var buttons = Widget.Buttons;
        for (var i = 0; i < KeysByButton.Length && i < buttons.Count; i++)
        foreach (var key in KeysByButton[i])
        {
            if (!input.WasPressed(key)) continue;
            input.Consume(key);
            buttons[i].SimulatePress();
            return;
        }
    }
}
