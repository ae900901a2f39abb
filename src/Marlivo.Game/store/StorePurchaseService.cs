namespace Marlivo.Core.Purchase;

/// <summary>The store purchase service for consumable products.</summary>
public interface IStorePurchaseService
{
    void Initialize(IStoreListener listener, IEnumerable<(string Id, ProductType Type)> products);
}

public static class StorePurchases
{
    public static IStorePurchaseService Current { get; set; } = new SimulatedStore();
}
