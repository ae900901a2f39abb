using Marlivo.Core.Purchase;

namespace Marlivo.Module;

/// <summary>Sells power-ups for coins, sends coin-pack requests to the purchase manager and credits what they bought.</summary>
public sealed class StoreModule : Component
{
    public int Price = 100;
    public int PriceBundle = 250;
    public int RewardMoney = 50;
    public GameEvent<PurchaseRequest>? OnPurchase;
    public GameEvent<CheckingAccountStatus>? OnPurchaseTimer, OnPurchaseSkip, OnPurchaseBomb;
    public GameEvent? OnMoneyChange;
    /// <summary>Says what a purchase or reward brought ("+1.500 moedas").</summary>
    public Action<string>? Notify;
    /// <summary>A power-up the coins do not pay for: the type and the coins missing.</summary>
    public Action<PowerupType, int>? NotEnoughCoins;
    /// <summary>Presses of a price closer together than this are one gesture (a double or triple click): one purchase.</summary>
    public const double GestureSeconds = 0.5;
    private CheckoutService? checkoutService;
    private double _lastPress = double.NegativeInfinity;

    protected override void OnCreate() => checkoutService = new CheckoutService(Runtime.Data());

    public void Purchase(string powerupType)
    {
        // Measured from the last press, taken or not, so a burst of clicks never buys more than once.
        var now = Runtime.Clock.Time;
        var sameGesture = now - _lastPress < GestureSeconds;
        _lastPress = now;
        if (sameGesture) return;
        // A text that names no power-up buys a bomb.
        var type = EnumNames.TryParse<PowerupType>(powerupType, out var parsed) ? parsed : PowerupType.Bomb;
        if (!checkoutService!.CanRealisePurchase(type))
        {
            Play("wrong");
            return;
        }
        var status = checkoutService.Purchase(type, Price, 1);
        if (status == CheckingAccountStatus.UserNotHaveBalance)
        {
            Play("wrong");
            var coins = new UserService(Runtime.Data()).GetUserInfo()?.Money ?? 0;
            NotEnoughCoins?.Invoke(type, Math.Max(0, Price - coins));
            return;
        }
        Notify?.Invoke("+1 " + PowerupName(type));
        var evt = type switch
        {
            PowerupType.PlusTimer => OnPurchaseTimer,
            PowerupType.Skip => OnPurchaseSkip,
            _ => OnPurchaseBomb,
        };
        evt?.Raise(status);
        Play("Purchase");
    }

    public void SendPurchaseRequest(PurchaseRequest purchaseRequest)
    {
        OnPurchase?.Raise(purchaseRequest);
    }

    public void OnPurchaseResponse(PurchaseResponse response)
    {
        if (response is PurchaseMoney500Response or PurchaseMoney1500Response or PurchaseMoney3000Response)
            PurchaseMoney((PurchaseResponse)response);
    }

    public void PurchaseMoney(PurchaseResponse response)
    {
        if (!response.Success) return;
        checkoutService!.Reward(response.Amount);
        Notify?.Invoke(CoinsText(response.Amount));
        MoneyChanged();
        Play("Purchase");
    }

    public void PurchaseReward(bool watching)
    {
        if (!watching) return;
        checkoutService!.Reward(RewardMoney);
        Notify?.Invoke(CoinsText(RewardMoney));
        MoneyChanged();
        Play("Purchase");
    }

    private void MoneyChanged()
    {
        OnMoneyChange?.Raise();
    }

    /// <summary>"+1.500 moedas".</summary>
    public static string CoinsText(int amount) => "+" + CoinsModule.Format(amount) + (amount == 1 ? " moeda" : " moedas");

    public static string PowerupName(PowerupType type) => type switch
    {
        PowerupType.PlusTimer => "Tempo extra",
        PowerupType.Skip => "Pular",
        _ => "Bomba",
    };

    private void Play(string sound) => SoundManager.Of(Runtime)?.PlaySound(sound, false);
}
