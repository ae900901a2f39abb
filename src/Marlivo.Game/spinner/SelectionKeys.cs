namespace Marlivo.Game.Spinner;

/// <summary>
/// Space or Enter on a selection screen: presses the button of the popup on top (match, round, drawn category), or
/// turns the wheel when it may turn. The key is taken so nothing else acts on it.
/// </summary>
public sealed class SelectionKeys : Component
{
    public TrophyMetchPopupComponent? MatchPopup;
    public Button? MatchPopupButton;
    public TrophyRoundPopupComponent? RoundPopup;
    public Button? RoundPopupButton;
    public SpinnerPopupCategoryComponent? CategoryPopup;
    public Button? CategoryPopupButton;
    public SpinnerWheelManager? Wheel;

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        var key = input.WasPressed(Key.Space) ? Key.Space : input.WasPressed(Key.Enter) ? Key.Enter : Key.None;
        // A popup of the screen (shortcuts, an alert) takes the keys itself.
        if (key == Key.None || GetComponent<BaseScreen>()?.TopPopup is not null) return;
        var button = Target();
        if (button is null || !button.CanPress) return;
        input.Consume(key);
        button.PressByKey();
    }

    private Button? Target()
    {
        if (MatchPopup is { IsShown: true }) return MatchPopupButton;
        if (RoundPopup is { IsShown: true }) return RoundPopupButton;
        if (CategoryPopup is { IsShown: true }) return CategoryPopupButton;
        if (Wheel is { CanTurn: true }) return Wheel.TurnButton;
        return null;
    }
}
