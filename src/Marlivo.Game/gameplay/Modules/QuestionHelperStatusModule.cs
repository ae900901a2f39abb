/*
 * Keeps the displayed power-up stock and coin balance in step with the stored data. Each purchase
 * handler goes through Refresh, which rereads the stock and the balance and plays the pop only if
 * the status text parses as Success. OnPurchaseBundle chains the three single handlers, and
 * OnStart uses that same path to fill every counter at once. OnMoneyChange touches only the coins.
 */
namespace Marlivo.Module;

/// <summary>Shows the stock of each power-up and the coins, and pops them when a purchase or a reward changed them.</summary>
public sealed class QuestionHelperStatusModule : Component
{
    public SceneObject? Timer;
    public SceneObject? Bomb;
    public SceneObject? Skip;
    public SceneObject? Money;
    public PunchAnimation? TimerAnimation;
    public PunchAnimation? SkipAnimation;
    public PunchAnimation? BombAnimation;
    public PunchAnimation? MoneyAnimation;

    private UserPowerupService? userPowerupService;
    private CheckingAccountService? checkingAccountService;

    protected override void OnCreate()
    {
        userPowerupService = new UserPowerupService(Runtime.Data());
        checkingAccountService = new CheckingAccountService(Runtime.Data());
    }

    protected override void OnStart() => OnPurchaseBundle("");

    public void OnPurchaseTimer(string status) => Refresh(PowerupType.PlusTimer, Timer, TimerAnimation, status);

    public void OnPurchaseSkip(string status) => Refresh(PowerupType.Skip, Skip, SkipAnimation, status);

    public void OnPurchaseBomb(string status) => Refresh(PowerupType.Bomb, Bomb, BombAnimation, status);

    public void OnPurchaseBundle(string status)
    {
        OnPurchaseTimer(status);
        OnPurchaseSkip(status);
        OnPurchaseBomb(status);
        // The single handlers already redrew the balance, so only the coin pop is left to do here;
        // a successful bundle pops all four displays.
        if (Parse(status) == CheckingAccountStatus.Success) MoneyAnimation?.Restart();
    }

    /// <summary>
    /// Carries no status, so the coins pop on every call.
    /// </summary>
    public void OnMoneyChange()
    {
        ShowMoney();
        MoneyAnimation?.Restart();
    }

    /// <summary>
    /// The numbers are redrawn whatever the status says, since they come from the services; the
    /// status decides only the pop.
    /// </summary>
    private void Refresh(PowerupType type, SceneObject? display, PunchAnimation? animation, string status)
    {
        if (display is not null) QuestionHelperModule.SetCounter(display, userPowerupService!.GetBy(type).Item1);
        ShowMoney();
        if (Parse(status) == CheckingAccountStatus.Success) animation?.Restart();
    }

    private void ShowMoney()
    {
        // Looks for "Counter" with Find and has no fallback label, unlike SetCounter; without it
        // the balance is not drawn.
        if (Money?.Find("Counter")?.GetComponent<Marlivo.Engine.Widgets.Label>() is { } counter)
            counter.Text = CoinsModule.Format(checkingAccountService!.GetAvailableBalance().Item2);
    }

    /// <summary>A status crosses events as its name; anything else (a number too) counts as an error.</summary>
    private static CheckingAccountStatus Parse(string status)
        => EnumNames.TryParse<CheckingAccountStatus>(status, out var parsed) ? parsed : CheckingAccountStatus.Error;
}
