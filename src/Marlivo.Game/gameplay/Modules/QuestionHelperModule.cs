/*
 * Drives three power-up buttons from the player's stock. Show sets a button's counter, usability
 * and colour, and runs for all three at creation and at each next question. A press goes through
 * Use, which locks the button, takes one unit, redraws the counter and then raises that power-up's
 * event for the game to act on. The button stays locked until Show runs for it again, which is
 * what limits it to one use per question.
 */
namespace Marlivo.Module;

/// <summary>The row of power-up buttons (extra time, skip, bomb); each use spends one unit of stock, once per question.</summary>
public sealed class QuestionHelperModule : Component
{
    public SceneObject? BtnTimer;
    public SceneObject? BtnSkip;
    public SceneObject? BtnBomb;
    public Color32 PowerUpActive = Color32.White;
    public Color32 PowerUpDeactivate = new(150, 150, 160, 200);
    public GameEvent? OnQuestionPlusTimer;
    public GameEvent? OnQuestionSkip;
    public GameEvent? OnQuestionBomb;

    /// <summary>Whether the extra time and the bomb fit the game and its question (no clock, no single wrong answer).</summary>
    public Func<bool>? PlusTimerAllowed;
    public Func<bool>? BombAllowed;

    private UserPowerupService? userPowerupService;

    protected override void OnCreate()
    {
        // The service must exist before SetAmout, because Stock reads through it.
        userPowerupService = new UserPowerupService(Runtime.Data());
        SetAmout();
    }

    public void SetAmout()
    {
        Show(PowerupType.PlusTimer, BtnTimer, PlusTimerAllowed);
        Show(PowerupType.Skip, BtnSkip, null);
        Show(PowerupType.Bomb, BtnBomb, BombAllowed);
    }

    /// <summary>Refreshes the bomb alone, for a question drawn without a next-question step (a skip).</summary>
    public void SetBombUsable() => Show(PowerupType.Bomb, BtnBomb, BombAllowed);

    public void OnNextQuestion() => SetAmout();

    public void OnPlusTimer() => Use(PowerupType.PlusTimer, BtnTimer, OnQuestionPlusTimer);

    public void OnSkip() => Use(PowerupType.Skip, BtnSkip, OnQuestionSkip);

    public void OnBomb() => Use(PowerupType.Bomb, BtnBomb, OnQuestionBomb);

    private void Show(PowerupType type, SceneObject? button, Func<bool>? allowed)
    {
        if (button is null) return;
        var stock = Stock(type);
        SetCounter(button, stock);
        // Only an explicit false from the check blocks the button; no check at all counts as
        // allowed. With 2 bombs and BombAllowed returning false, the counter shows 2 but the
        // button is greyed.
        var usable = stock > 0 && allowed?.Invoke() != false;
        if (button.GetComponent<Button>() is { } b) b.Interactable = usable;
        if (button.GetComponent<Picture>() is { } picture) picture.Color = usable ? PowerUpActive : PowerUpDeactivate;
    }

    private void Use(PowerupType type, SceneObject? button, GameEvent? raised)
    {
        if (button is not null)
        {
            // Locked before the event is raised, so a listener that calls SetBombUsable or
            // SetAmout has the last word on the button's state.
            if (button.GetComponent<Button>() is { } b) b.Interactable = false;
            if (button.GetComponent<Picture>() is { } picture) picture.Color = PowerUpDeactivate;
            button.GetComponent<PunchAnimation>()?.Restart();
        }
        // Does not look at the stock itself: it relies on Show having enabled the button only
        // while stock was above zero.
        userPowerupService!.Update(type, -1);
        if (button is not null) SetCounter(button, Stock(type));
        raised?.Raise();
    }

    private int Stock(PowerupType type) => userPowerupService!.GetBy(type).Item1;

    /// <summary>
    /// Prefers the label on a descendant called "Counter" and falls back to a label found among the
    /// children. QuestionHelperStatusModule shares it.
    /// </summary>
    internal static void SetCounter(SceneObject display, int value)
    {
        var counter = display.FindDeep("Counter")?.GetComponent<Label>() ?? display.GetComponentInChildren<Label>(true);
        if (counter is not null) counter.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
