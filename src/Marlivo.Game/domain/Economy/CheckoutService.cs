namespace Marlivo.Core.Services;

/// <summary>Purchases paid with coins and rewards; a purchase takes the coins and gives the stock in one save.</summary>
public sealed class CheckoutService : ServiceBase
{
    /// <summary>
    /// A power-up's stock never goes past this: start-up keeps stocks to it, a power-up can be bought only while its
    /// stock is below it, and a reward gives what does not fit as coins instead.
    /// </summary>
    public const int MaxStockToBuy = 10;
    /// <summary>The coins a reward pays for each power-up that does not fit under the limit: the store's price of one.</summary>
    public const int CoinsPerUnitOverLimit = 100;

    private readonly CheckingAccountService accountService;
    private readonly UserPowerupService userPowerupService;

    public CheckoutService(GameData data) : base(data)
    {
        accountService = new CheckingAccountService(data);
        userPowerupService = new UserPowerupService(data);
    }

    /// <summary>Pays <paramref name="price"/> and adds <paramref name="amout"/> units; callers check <see cref="CanRealisePurchase"/> first.</summary>
    public CheckingAccountStatus Purchase(PowerupType powerup, int price, int amout)
    {
        var status = CheckingAccountStatus.UserNotHaveBalance;
        Data.Settings.Batch(() =>
        {
            status = accountService.Remove(-price);
            if (status == CheckingAccountStatus.Success) userPowerupService.Update(powerup, amout);
        });
        return status;
    }

    public bool CanRealisePurchase(PowerupType powerup) => userPowerupService.GetBy(powerup).Amount < MaxStockToBuy;

    public CheckingAccountStatus PurchaseBundle(int price, int amount)
    {
        var status = CheckingAccountStatus.UserNotHaveBalance;
        Data.Settings.Batch(() =>
        {
            status = accountService.Remove(-price);
            if (status != CheckingAccountStatus.Success) return;
            // Past the limit a sign-in would trim what was paid for: those units come back as coins instead.
            GivePowerups(PowerupType.Bomb, amount);
            GivePowerups(PowerupType.PlusTimer, amount);
            GivePowerups(PowerupType.Skip, amount);
        });
        return status;
    }

    /// <summary>
    /// A reward of <paramref name="amount"/> power-ups: the units that fit under <see cref="MaxStockToBuy"/> go to the
    /// stock, each other one is paid as <see cref="CoinsPerUnitOverLimit"/> coins, in one save. What was given.
    /// </summary>
    public (int Units, int Coins) GivePowerups(PowerupType powerup, int amount)
    {
        var given = (Units: 0, Coins: 0);
        Data.Settings.Batch(() =>
        {
            var stock = userPowerupService.GetBy(powerup).Amount;
            var units = Math.Clamp(MaxStockToBuy - stock, 0, Math.Max(0, amount));
            var coins = (Math.Max(0, amount) - units) * CoinsPerUnitOverLimit;
            if (units > 0) userPowerupService.Update(powerup, units);
            if (coins > 0) accountService.Add(coins);
            given = (units, coins);
        });
        return given;
    }

    /// <summary>What a power-up reward gave, as the result popups say it: "x2", "x1 +100 moedas", "Estoque cheio: +200 moedas".</summary>
    public static string GivenText(int units, int coins) => (units, coins) switch
    {
        (_, 0) => $"x{units}",
        (0, _) => $"Estoque cheio: +{coins} moedas",
        _ => $"x{units} +{coins} moedas",
    };

    public CheckingAccountStatus Reward(int value)
    {
        accountService.Add(value);
        return CheckingAccountStatus.Success;
    }

    public CheckingAccountStatus RewardScore(float value)
    {
        accountService.AddScore(value);
        return CheckingAccountStatus.Success;
    }
}
