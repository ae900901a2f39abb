using Marlivo.App;
using Marlivo.Core.Entities.Enum;
using Marlivo.Core.Events;
using Marlivo.Core.Purchase;
using Marlivo.Core.Services;
using Marlivo.Engine;

namespace Marlivo.Module;

/// <summary>Sells power-ups for coins, sends coin-pack requests to the purchase manager and credits what they bought.</summary>
public sealed class StoreModule : Component
{
    public int Price = 100;
    public int PriceBundle = 250;
    public int RewardMoney = 50;
    public GameEvent? OnPurchase;
    public GameEvent? OnPurchaseTimer, OnPurchaseSkip, OnPurchaseBomb;
    public GameEvent? OnMoneyChange;
    private CheckoutService? checkoutService;

    protected override void OnCreate() => checkoutService = new CheckoutService();

    public void Purchase(string powerupType)
    {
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
            return;
        }
        var evt = type switch
        {
            PowerupType.PlusTimer => OnPurchaseTimer,
            PowerupType.Skip => OnPurchaseSkip,
            _ => OnPurchaseBomb,
        };
        if (evt is not null)
        {
            evt.SentString = status.ToString();
            evt.Raise();
        }
        Play("Purchase");
    }

    public void SendPurchaseRequest(PurchaseRequest purchaseRequest)
    {
        if (OnPurchase is null) return;
        OnPurchase.SentAsset = purchaseRequest;
        OnPurchase.Raise();
    }

    public void OnPurchaseResponse(object? response)
    {
        if (response is PurchaseMoney500Response or PurchaseMoney1500Response or PurchaseMoney3000Response)
            PurchaseMoney((PurchaseResponse)response);
    }

    public void PurchaseMoney(PurchaseResponse response)
    {
        if (!response.Success) return;
        checkoutService!.Reward(response.Amount);
        MoneyChanged();
        Play("Purchase");
    }

    public void PurchaseReward(bool watching)
    {
        if (!watching) return;
        checkoutService!.Reward(RewardMoney);
        MoneyChanged();
        Play("Purchase");
    }

    private void MoneyChanged()
    {
        if (OnMoneyChange is null) return;
        OnMoneyChange.SentBool = true;
        OnMoneyChange.Raise();
    }

    private static void Play(string sound) => SoundManager.Instance?.PlaySound(sound, false);
}
