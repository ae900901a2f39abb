namespace Marlivo.Core.Purchase;

/// <summary>What a pack button sends: the store product id.</summary>
public class PurchaseRequest
{
    public string Id { get; set; } = "";
    public bool Success { get; set; }
}

/// <summary>A coin pack and the outcome of its last purchase.</summary>
public class PurchaseResponse
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>Price in the store's currency.</summary>
    public float Price { get; set; }
    /// <summary>Coins credited.</summary>
    public int Amount { get; set; }
    public bool Success { get; set; }
}

public sealed class PurchaseMoney500Request : PurchaseRequest;
public sealed class PurchaseMoney1500Request : PurchaseRequest;
public sealed class PurchaseMoney3000Request : PurchaseRequest;
public sealed class PurchaseMoney500Response : PurchaseResponse;
public sealed class PurchaseMoney1500Response : PurchaseResponse;
public sealed class PurchaseMoney3000Response : PurchaseResponse;

/// <summary>The three coin packs; <see cref="Success"/> is false after a purchase of a product that is none of them.</summary>
public sealed class PurchaseSettings
{
    public const string ResourceName = "PurchaseSettings";

    public PurchaseMoney500Response PurchaseMoney500 { get; set; } = new();
    public PurchaseMoney1500Response PurchaseMoney1500 { get; set; } = new();
    public PurchaseMoney3000Response PurchaseMoney3000 { get; set; } = new();
    public bool Success { get; set; }

    public IEnumerable<PurchaseResponse> Packs => [PurchaseMoney500, PurchaseMoney1500, PurchaseMoney3000];
}

/// <summary>Coin prices of the store.</summary>
public sealed class StoreSettings
{
    public const string ResourceName = "StoreSettings";

    public int Price { get; set; } = 100;
    public int PriceBundle { get; set; } = 250;
    public int RewardMoney { get; set; } = 50;
}
