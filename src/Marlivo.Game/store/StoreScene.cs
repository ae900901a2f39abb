/*
 * Builds the whole store screen in one pass: it loads the settings, lays out the rows, adds the
 * components and joins them through the runtime's shared events. A pack button raises OnPurchase,
 * which PurchaseManager turns into a store purchase; its answer comes back as OnPurchaseReponse to
 * StoreModule, which credits the coins and raises OnMoneyChange. A power-up button goes straight
 * to StoreModule, which raises the event of the type bought. Both paths end in ShowStock, which
 * refreshes what the screen displays. The settings objects loaded at the top are shared by the
 * labels and the components, so what is shown and what is charged or paid come from the same
 * values.
 */
namespace Marlivo.Core.Purchase;

/// <summary>
/// The store scene: the coins, power-ups bought with coins, coin packs bought in the store (confirmed in its popup),
/// and a rewarded video that pays coins.
/// </summary>
public static class StoreScene
{
    /// <summary>
    /// The array order is the row order on screen. The names also appear in
    /// StoreModule.PowerupName, which the toast and the missing-coins popup use, so a renamed
    /// power-up has to change in both places.
    /// </summary>
    public static readonly (PowerupType Type, string Name, string Icon)[] Powerups =
    [
        (PowerupType.Bomb, "Bomba", "powerups/bomb"),
        (PowerupType.PlusTimer, "Tempo extra", "powerups/extra_time"),
        (PowerupType.Skip, "Pular", "powerups/skip"),
    ];

    public static void Build(Runtime runtime)
    {
        AdsSetup.EnsureAdsObjects(runtime);
        var purchases = GameConfigurationLoader.Load<PurchaseSettings>(runtime, PurchaseSettings.ResourceName) ?? new PurchaseSettings();
        // Without the asset the defaults of StoreSettings apply: 100 coins for a power-up and 50
        // for a video.
        var prices = GameConfigurationLoader.Load<StoreSettings>(runtime, StoreSettings.ResourceName) ?? new StoreSettings();
        // Has to be in place before the manager initialises the store, because the simulated store
        // reads title and price while it builds its product list. An id that matches no pack gives
        // null, and the store then falls back to the id as title and a price of 0.
        if (StorePurchases.For(runtime) is SimulatedStore simulated)
            simulated.Catalogue = id => purchases.Packs.FirstOrDefault(p => p.Id == id) is { } pack ? (pack.Name, pack.Price) : null;

        var root = Ui.Canvas(SceneNames.Shopping, out var screen);
        var header = Ui.Header(screen, "Loja", withBack: true);
        var coins = Ui.Panel(header, "Coins", Palette.Surface).At(Anchor.Right, new Vector2(-40, 20), new Vector2(250, 100));
        Ui.Icon(coins.Object, "Icon", "icons/coin").At(Anchor.Left, new Vector2(12, 0), new Vector2(72, 72));
        var coinsText = Ui.Label(coins.Object, "Value", "0", 44, Palette.Accent, FontWeight.Black, TextAlign.Left).Fill(96, 10, 16, 12);
        var coinsPunch = coins.Object.AddComponent<PunchAnimation>();
        var coinsModule = coins.Object.AddComponent<CoinsModule>(m =>
        {
            m.CoinsText = coinsText;
            m.Punch = coinsPunch;
        });

        // Under the header: the power-ups, the coin packs and the video, each section's title above its rows.
        var column = Lineup.Column(header.Transform.SizeDelta.Y, spacing: 20);

        // Power-ups
        Section(column, screen, "PowerupsTitle", "Poderes");
        // Collected while the rows are built and handed to StoreStockDisplay further down, each
        // label and button paired with its power-up type.
        var stock = new List<(PowerupType Type, Label Label)>();
        var buttons = new List<(PowerupType Type, Button Button)>();
        for (var i = 0; i < Powerups.Length; i++)
        {
            var (type, name, icon) = Powerups[i];
            var row = Row(column, screen, type + "Row", i == 0, icon, name, out var detail);
            stock.Add((type, detail));
            // One price serves all the power-ups; it is the same value given to StoreModule.Price,
            // which is what gets charged.
            var buy = Ui.Button(row, "BuyButton", prices.Price.ToString(), Palette.Accent, 44, "icons/coin").At(Anchor.Right, new Vector2(-24, -2), new Vector2(270, 120));
            buttons.Add((type, buy));
        }

        // Coin packs
        Section(column, screen, "PacksTitle", "Moedas");
        var packs = purchases.Packs.ToArray();
        // Paired with the packs by position, so this order must follow PurchaseSettings.Packs:
        // requests[1] takes the id of packs[1], the 1500 pack. A pack added there without a
        // request here would run past the end of this array in the loop below.
        var requests = new PurchaseRequest[] { new PurchaseMoney500Request(), new PurchaseMoney1500Request(), new PurchaseMoney3000Request() };
        var packButtons = new List<Button>();
        var packRows = new List<SceneObject>();
        for (var i = 0; i < packs.Length; i++)
        {
            requests[i].Id = packs[i].Id;
            var row = Row(column, screen, $"Pack{i}Row", i == 0, "icons/coin", packs[i].Name, out var detail);
            detail.Text = StoreModule.CoinsText(packs[i].Amount);
            var buy = Ui.Button(row, "BuyButton", SimulatedStore.PriceText(packs[i].Price), Palette.Right, 40).At(Anchor.Right, new Vector2(-24, -2), new Vector2(270, 120));
            packButtons.Add(buy);
            packRows.Add(row);
        }

        // Rewarded video
        var video = column.Add(Ui.Panel(screen, "VideoRow", Palette.Surface), new Vector2(980, 250), gap: 40);
        Ui.Icon(video.Object, "Icon", "icons/ad").At(Anchor.Left, new Vector2(30, 0), new Vector2(120, 120));
        var videoLines = Lineup.Column(30, spacing: 10, anchor: Anchor.TopLeft);
        // Uses the same RewardMoney that StoreModule pays out, so the promise and the credit
        // agree.
        videoLines.Add(Ui.Label(video.Object, "Text", $"Assista a um vídeo e ganhe {prices.RewardMoney} moedas", FontSizes.Body, Palette.TextLight, FontWeight.Bold, TextAlign.Left),
            new Vector2(480, 130), across: 180);
        var countdown = videoLines.Add(Ui.Label(video.Object, "Countdown", "", FontSizes.Small, Palette.TextMuted, FontWeight.Regular, TextAlign.Left),
            new Vector2(480, 50), across: 180);
        var adsButton = Ui.Button(video.Object, "AdsButton", "Assistir", Palette.Accent, 44, "icons/play").At(Anchor.Right, new Vector2(-30, 0), new Vector2(290, 130));
        var adsPunch = adsButton.Object.AddComponent<PunchAnimation>(a => a.Amount = 0.12f);
        var reward = adsButton.Object.AddComponent<ButtonRewardModule>(m =>
        {
            m.Button = adsButton;
            m.Image = adsButton.Object.GetComponent<Picture>();
            m.Animation = adsPunch;
            m.Disable = Palette.Empty;
            m.Availaible = Palette.Accent;
        });

        // Components
        var events = GameEvents.Of(runtime);
        var manager = screen.AddComponent<PurchaseManager>(m =>
        {
            // The same pack objects that gave the requests their ids, so an id sent by a button is
            // found again when the store answers. Their concrete types matter too:
            // StoreModule.OnPurchaseResponse accepts only the three pack response classes.
            m.PurchaseSettings = purchases;
            m.OnPurchaseReponse = events.OnPurchaseReponse;
        });
        var store = screen.AddComponent<StoreModule>(s =>
        {
            s.Price = prices.Price;
            s.PriceBundle = prices.PriceBundle;
            s.RewardMoney = prices.RewardMoney;
            s.OnPurchase = events.OnPurchase;
            s.OnPurchaseBomb = events.OnPurchaseBomb;
            s.OnPurchaseTimer = events.OnPurchasePlusTimer;
            s.OnPurchaseSkip = events.OnPurchaseSkip;
            s.OnMoneyChange = events.OnMoneyChange;
        });
        var shopping = screen.AddComponent<ShoppingScreen>(s =>
        {
            s.ButtonAds = adsButton;
            s.CountdownText = countdown;
            s.OnRewardEnable = events.OnRewardEnable;
            s.Canvas = root;
            s.BackButton = Ui.BackButton(header);
        });
        var display = screen.AddComponent<StoreStockDisplay>(d =>
        {
            d.Stock = stock;
            d.Buttons = buttons;
        });
        var toast = StoreToast.Build(screen);
        store.Notify = toast.Show;
        var packPunches = packRows.Select(r => r.AddComponent<PunchAnimation>(a => a.Amount = 0.06f)).ToList();
        // With a price of 100 and 30 coins, StoreModule passes 70 as missing, and the popup says
        // that 70 coins are missing for that power-up.
        store.NotEnoughCoins = (type, missing) => shopping.OpenPopup<NotEnoughCoinsPopup>(NotEnoughCoinsPopup.TemplateName, p =>
        {
            p.SetMissing(StoreModule.PowerupName(type), missing);
            // The coin packs are on this screen: the way to them is to point at them.
            p.OnShowPacks = () => packPunches.ForEach(a => a.Restart());
        });

        // Wiring
        Ui.BackButton(header).OnClick.AddListener(() => runtime.LoadScene(SceneNames.Home));
        // The type travels as text and StoreModule.Purchase parses it back; a text it cannot parse
        // would buy a bomb, so send the enum's own name.
        foreach (var (type, button) in buttons) button.OnClick.AddListener(() => store.Purchase(type.ToString()));
        for (var i = 0; i < packButtons.Count; i++)
        {
            // A copy per turn of the loop: a handler that captured i would see its final value
            // when clicked, 3 with three packs, which is past the end of requests.
            var request = requests[i];
            packButtons[i].OnClick.AddListener(() => store.SendPurchaseRequest(request));
        }
        adsButton.OnClick.AddListener(() =>
        {
            // Disabled before the event goes out: if a handler made a video available at once,
            // disabling afterwards would undo that.
            reward.OnDisableInteraction();
            events.OnShowAdsReward.Raise();
        });

        var listener = screen.AddComponent<GameEventListener>();
        // The store module and the purchase manager hold no reference to each other; this line and
        // the next are their only link here, request one way and response the other.
        listener.On(events.OnPurchase, manager.OnBuyProduct);
        listener.On(events.OnPurchaseReponse, store.OnPurchaseResponse);
        // The event's flag says whether the reward was earned; PurchaseReward pays nothing when it
        // is false.
        listener.On(events.OnHandleRewardBasedVideoRewarded, store.PurchaseReward);
        listener.On(events.OnRewardAvailableToCallAds, reward.OnEnableInteraction);
        // Refreshes stock and coins together, since buying a power-up changes both. StoreModule
        // raises these events after the checkout call, so the refresh comes after the change.
        void ShowStock() { display.Refresh(); coinsModule.Refresh(); coinsPunch.Restart(); }
        foreach (var evt in new[] { events.OnPurchaseBomb, events.OnPurchasePlusTimer, events.OnPurchaseSkip }) listener.On(evt, ShowStock);
        listener.On(events.OnMoneyChange, ShowStock);

        // Comes last, once the fields are filled and the listeners registered; add new wiring
        // above it.
        runtime.AddRoot(root);
    }

    private static void Section(Lineup column, SceneObject screen, string name, string title)
        => column.Add(Ui.Label(screen, name, title, FontSizes.Heading, Palette.TextLight, FontWeight.Black, TextAlign.Left),
            new Vector2(900, 70), gap: 30, across: 60, anchor: Anchor.TopLeft);

    /// <summary>A section's row: its first one sits closer to the section's title than the rows to each other.</summary>
    private static SceneObject Row(Lineup column, SceneObject screen, string name, bool first, string icon, string title, out Label detail)
    {
        // A null gap leaves the column's own spacing of 20, while the first row passes 10 to sit
        // nearer its title.
        var row = column.Add(Ui.Panel(screen, name, Palette.Panel), new Vector2(980, 170), gap: first ? 10 : null).Object;
        Ui.Icon(row, "Icon", icon).At(Anchor.Left, new Vector2(24, 0), new Vector2(120, 120));
        var lines = Lineup.Column(26, spacing: 6, anchor: Anchor.TopLeft);
        lines.Add(Ui.Label(row, "Name", title, FontSizes.Body, Palette.TextDark, FontWeight.Bold, TextAlign.Left), new Vector2(480, 64), across: 170);
        // Starts empty for the caller to fill: pack rows write their coin amount, power-up rows
        // pass the label on to the stock display.
        detail = lines.Add(Ui.Label(row, "Detail", "", FontSizes.Small, Palette.Primary, FontWeight.Bold, TextAlign.Left), new Vector2(480, 50), across: 170);
        return row;
    }
}
