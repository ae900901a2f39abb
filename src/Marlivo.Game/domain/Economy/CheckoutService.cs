namespace Marlivo.Core.Services;

/// <summary>Purchases paid with coins and rewards; a purchase takes the coins and gives the stock in one save.</summary>
public sealed class CheckoutService : ServiceBase
{
    /// <summary>A power-up can be bought only while its stock is below this.</summary>
    public const int MaxStockToBuy = 10;

    private readonly CheckingAccountService accountService;
    private readonly UserPowerupService userPowerupService;

    public CheckoutService(Runtime runtime) : base(runtime)
    {
        accountService = new CheckingAccountService(runtime);
        userPowerupService = new UserPowerupService(runtime);
    }

    /// <summary>Pays <paramref name="price"/> and adds <paramref name="amout"/> units; callers check <see cref="CanRealisePurchase"/> first.</summary>
    public CheckingAccountStatus Purchase(PowerupType powerup, int price, int amout)
    {
        var status = CheckingAccountStatus.UserNotHaveBalance;
        Runtime.Settings.Batch(() =>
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
        Runtime.Settings.Batch(() =>
        {
            status = accountService.Remove(-price);
            if (status != CheckingAccountStatus.Success) return;
            userPowerupService.Update(PowerupType.Bomb, amount);
            userPowerupService.Update(PowerupType.PlusTimer, amount);
            userPowerupService.Update(PowerupType.Skip, amount);
        });
        return status;
    }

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
