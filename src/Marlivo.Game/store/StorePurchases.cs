namespace Marlivo.Core.Purchase;

/// <summary>The store purchase service for consumable products.</summary>
public interface IStorePurchaseService
{
    void Initialize(IStoreListener listener, IEnumerable<(string Id, ProductType Type)> products);
}

/// <summary>The runtime's store: the simulated one unless a test put its own in the runtime's services.</summary>
public static class StorePurchases
{
    public static IStorePurchaseService For(Runtime runtime) => runtime.Services.Get<IStorePurchaseService>();
}
