namespace Marlivo.Core.Purchase;

public enum ProductType { Consumable, NonConsumable }

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, UserCancelled, PaymentDeclined, Unknown }

public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>A product the store sells.</summary>
public sealed class Product
{
    public string Id { get; init; } = "";
    /// <summary>The id in the store itself.</summary>
    public string StoreSpecificId { get; init; } = "";
    public ProductType Type { get; init; }
    public bool AvailableToPurchase { get; init; } = true;
    public string Title { get; init; } = "";
    public float Price { get; init; }
}

/// <summary>The store once it has initialised: its products and purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<Product> Products { get; }
    Product? WithId(string id);
    void InitiatePurchase(Product product);
    void ConfirmPendingPurchase(Product product);
}

/// <summary>The store's platform extras (restoring purchases on the platforms that support it).</summary>
public interface IExtensionProvider
{
    string Platform { get; }
}

/// <summary>Answers of the store, on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason error);
    PurchaseProcessingResult ProcessPurchase(Product product);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}
