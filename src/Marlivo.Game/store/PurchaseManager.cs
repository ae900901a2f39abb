/*
 * Connects the coin packs to the store in both directions. On start it hands the pack ids to the
 * runtime's store service, whose OnInitialized answer fills the StoreConnection taken from the
 * runtime's services. OnBuyProduct then starts a purchase through that connection, and the store
 * answers later through ProcessPurchase or OnPurchaseFailed. Each of those writes Success on the
 * matching pack object and raises the event with that same object, so the packs in the settings
 * double as the outcome messages.
 */
namespace Marlivo.Core.Purchase;

/// <summary>
/// Registers the coin packs with the store, starts a purchase when asked, and reports each outcome through
/// <see cref="OnPurchaseReponse"/> carrying the pack's response (or the settings asset for an unknown product).
/// The store connection is made once per run.
/// </summary>
public sealed class PurchaseManager : Component, IStoreListener
{
    public PurchaseSettings? PurchaseSettings;
    public GameEvent<PurchaseResponse>? OnPurchaseReponse;

    private StoreConnection? _connection;
    private StoreConnection Connection => _connection ??= Runtime.Services.Get<StoreConnection>();
    public IStoreController? StoreController => Connection.Controller;
    public IExtensionProvider? StoreExtensionProvider => Connection.Extensions;

    protected override void OnStart()
    {
        // The connection outlives this component, so a manager created on a later visit finds the
        // controller already there and registers nothing.
        if (StoreController is null) InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        // A call after a successful connection does nothing. After a failed one both connection
        // fields are still null, so calling again makes a new attempt.
        if (IsInitialized() || PurchaseSettings is null) return;
        var products = PurchaseSettings.Packs.Select(p => (p.Id, ProductType.Consumable)).ToList();
        StorePurchases.For(Runtime).Initialize(this, products);
    }

    public bool IsInitialized() => StoreController is not null && StoreExtensionProvider is not null;

    public void OnBuyProduct(PurchaseRequest purchaseRequest)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        // An unknown id gives null, which fails the pattern below just as an unavailable product
        // does; past that check the product is not null.
        var product = StoreController!.WithId(purchaseRequest.Id);
        if (product is not { AvailableToPurchase: true })
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info(string.Format("Purchasing product asychronously: '{0}'", product.Id));
        // Nothing is credited here: the outcome arrives through the listener methods, with the
        // simulated store only after the player answers its popup.
        StoreController.InitiatePurchase(product);
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        var platform = StoreExtensionProvider!.Platform;
        if (platform is "IPhonePlayer" or "OSXPlayer")
        {
            Log.Info("RestorePurchases started ...");
            Log.Info("RestorePurchases continuing: False. If no further messages, no purchases available to restore.");
            return;
        }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Log.Info("OnInitialized: PASS");
        // These two assignments are what make IsInitialized true, for this manager and for others
        // sharing the connection.
        Connection.Controller = controller;
        Connection.Extensions = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason error)
        => Log.Info("OnInitializeFailed InitializationFailureReason:" + error);

    public PurchaseProcessingResult ProcessPurchase(Product product)
    {
        var pack = Pack(product.Id);
        if (pack is not null)
        {
            Log.Info(string.Format("ProcessPurchase: PASS. Product: '{0}'", product.Id));
            // Must be set before Send: StoreModule.PurchaseMoney reads the flag from this same
            // object and credits coins only when it is true.
            pack.Success = true;
            Send(pack);
        }
        else
        {
            // Not one of the packs: nothing to credit, and no one to tell.
            PurchaseSettings!.Success = false;
        }
        // Consumable packs are consumed at once.
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        var pack = Pack(product.Id);
        if (pack is not null)
        {
            Log.Info(string.Format("OnPurchaseFailed: PASS. Product: '{0}'", product.Id));
            // Clears a true left by an earlier purchase of the same pack; otherwise a cancelled
            // second purchase would be credited like the first.
            pack.Success = false;
            Send(pack);
        }
        // The reason goes only to the log; receivers of the event just see Success as false.
        Log.Info(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.StoreSpecificId, reason));
    }

    private PurchaseResponse? Pack(string id)
    {
        // The id must match exactly, including case. Null means that the id is none of the packs
        // or that there are no settings.
        if (PurchaseSettings is null) return null;
        foreach (var pack in PurchaseSettings.Packs)
            if (string.Equals(id, pack.Id, StringComparison.Ordinal)) return pack;
        return null;
    }

    private void Send(PurchaseResponse pack) => OnPurchaseReponse?.Raise(pack);
}

/// <summary>The run's connection to the store, shared by every purchase manager of the run.</summary>
internal sealed class StoreConnection
{
    public IStoreController? Controller;
    public IExtensionProvider? Extensions;
}
