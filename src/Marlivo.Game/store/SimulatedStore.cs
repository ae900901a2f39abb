namespace Marlivo.Core.Purchase;

/// <summary>
/// A store that runs inside the game: every purchase asks the player to confirm it in a popup of its own, then
/// answers the listener as the real store would. Tests can make initialisation or purchases fail.
/// </summary>
public sealed class SimulatedStore : IStorePurchaseService
{
    public const string PopupName = "StoreConfirmation";

    private readonly Runtime _runtime;

    public SimulatedStore(Runtime runtime) => _runtime = runtime;

    /// <summary>Prices and titles of the known products, by id (from the pack settings).</summary>
    public Func<string, (string Title, float Price)?> Catalogue = _ => null;
    public bool FailInitialization { get; set; }
    /// <summary>When set, a confirmed purchase fails for this reason.</summary>
    public PurchaseFailureReason? FailPurchases { get; set; }

    public void Initialize(IStoreListener listener, IEnumerable<(string Id, ProductType Type)> products)
    {
        if (FailInitialization)
        {
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        var list = products
            .Where(p => p.Id.Length > 0)
            .Select(p =>
            {
                var info = Catalogue(p.Id);
                return new Product { Id = p.Id, StoreSpecificId = p.Id, Type = p.Type, Title = info?.Title ?? p.Id, Price = info?.Price ?? 0 };
            })
            .ToList();
        listener.OnInitialized(new Controller(this, listener, list), new Extensions());
    }

    private sealed class Extensions : IExtensionProvider
    {
        public string Platform => "Desktop";
    }

    private sealed class Controller(SimulatedStore store, IStoreListener listener, List<Product> products) : IStoreController
    {
        public IReadOnlyList<Product> Products => products;
        public Product? WithId(string id) => products.Find(p => p.Id == id);
        public void ConfirmPendingPurchase(Product product) { }

        public void InitiatePurchase(Product product)
        {
            var runtime = store._runtime;
            if (runtime.Find(PopupName) is { IsDestroyed: false })
            {
                listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
                return;
            }
            var popup = BuildConfirmation(product, out var buy, out var cancel);
            // One answer per confirmation: taps that arrive before it is gone do nothing.
            var answered = false;
            buy.OnClick.AddListener(() =>
            {
                if (answered) return;
                answered = true;
                popup.Destroy();
                if (store.FailPurchases is { } reason) listener.OnPurchaseFailed(product, reason);
                else if (listener.ProcessPurchase(product) == PurchaseProcessingResult.Pending) Log.Info($"Store: '{product.Id}' left pending");
            });
            cancel.OnClick.AddListener(() =>
            {
                if (answered) return;
                answered = true;
                popup.Destroy();
                listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
            });
            runtime.AddRoot(popup);
            // A press this soon belongs to the tap that opened it.
            runtime.MarkUiChanged();
        }
    }

    /// <summary>"R$ 4,90".</summary>
    public static string PriceText(float price) => price.ToString("C", CultureInfo.GetCultureInfo("pt-BR"));

    private static SceneObject BuildConfirmation(Product product, out Button buy, out Button cancel)
    {
        var root = Marlivo.Engine.Widgets.Canvas.Create(PopupName, 950);
        var dim = Ui.Rect(root, "Dim", Color32.Black.WithAlpha((byte)200)).Fill();
        dim.RaycastTarget = true;
        // In the upper half, over the header and the power-ups: its buttons never sit where a coin pack's button was,
        // so the second tap of a double tap on a pack lands on the dim, not on "Comprar".
        var window = Ui.Panel(root, "Window", Palette.Panel, shadow: true).At(Anchor.Top, new Vector2(0, 150), new Vector2(900, 820));
        var w = window.Object;
        var column = Lineup.Column(50, spacing: 10);
        column.Add(Ui.Label(w, "Title", "Confirmar compra", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(780, 90));
        column.Add(Ui.Icon(w, "Icon", "icons/coin"), new Vector2(170, 170), gap: 30);
        column.Add(Ui.Label(w, "Product", product.Title, FontSizes.Body, Palette.TextDark, FontWeight.Bold), new Vector2(780, 70), gap: 20);
        column.Add(Ui.Label(w, "Price", PriceText(product.Price), 64, Palette.Primary, FontWeight.Black), new Vector2(780, 90));
        column.Add(Ui.Label(w, "Note", "Loja simulada: nenhum valor é cobrado.", FontSizes.Small, Palette.Empty), new Vector2(780, 50));
        cancel = Ui.Button(w, "CancelButton", "Cancelar", Palette.Empty, FontSizes.Body).At(Anchor.BottomLeft, new Vector2(50, -50), new Vector2(380, 140));
        buy = Ui.Button(w, "BuyButton", "Comprar", Palette.Right, FontSizes.Body).At(Anchor.BottomRight, new Vector2(-50, -50), new Vector2(380, 140));
        root.AddComponent<Marlivo.App.KeyboardFocus>().Main = buy.Object;
        return root;
    }
}
