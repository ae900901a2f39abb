/*
 * Plays the store scene as a player would, by presses and taps on a booted game, and checks the
 * saved coins and stock, the texts shown, the sounds and the events. A test first saves the player
 * it needs with Edit, then enters the scene with OpenStore, and afterwards reads results through
 * Me, which loads the user anew. Game time moves only when a test runs frames or seconds, so the
 * waits between steps decide whether a popup has settled, a video is ready or two clicks count as
 * one gesture.
 */
using Marlivo.Core.Purchase;
using Marlivo.Game.Tests.Ads;

namespace Marlivo.Game.Tests.Store;

/// <summary>The store scene: power-ups for coins, coin packs through the simulated store, coins for a video.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly PurchaseSettings _packs;

    public StoreTests()
    {
        // The tests' waits are built on these two times: a video is ready 0.5 s after loading
        // starts and plays for 1 s.
        AdsFixture.Install(_game, loadDelay: 0.5f, videoSeconds: 1f);
        _game.BootToHome();
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.SoundEffects, "True");
        // Success is later read from this object, so it has to be the same one the store's
        // purchase code changes.
        _packs = Marlivo.GameConfigurationLoader.Load<PurchaseSettings>(_game.Runtime, PurchaseSettings.ResourceName)!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Saves through the repository, so the change is stored before the store scene opens and reads
    /// it.
    /// </summary>
    private User Edit(Action<User> change)
    {
        var users = new UserService(_game.Runtime.Data());
        var user = users.GetUserInfo()!;
        change(user);
        new Marlivo.Infrastructure.Sqlite.Repositories.UserRepository(_game.Runtime.Settings).Update(user);
        return user;
    }

    /// <summary>
    /// Must be called from the home scene, where the store button is. The frames after the scene
    /// change give its components time to start.
    /// </summary>
    private StoreModule OpenStore()
    {
        _game.Press("Canvas/Home/Modes/StoreButton");
        _game.RunUntilScene(SceneNames.Shopping);
        _game.RunFrames(2);
        return _game.Component<StoreModule>("Canvas/Shopping");
    }

    /// <summary>
    /// Loaded on each use, so asserts see what was saved and not the object Edit changed.
    /// </summary>
    private User Me => new UserService(_game.Runtime.Data()).GetUserInfo()!;
    private List<string> Clips => _game.Host.Audio.PlayedClips;

    [Fact]
    public void BuyingAPowerUp_TakesThePrice_AddsOne_AndRefusesWhenCoinsRunShort()
    {
        Edit(u => { u.Money = 150; u.SkipAmount = 3; });
        var store = OpenStore();
        var sent = new List<string>();
        // The listener records what the purchase event carries, so a refused purchase can be shown
        // to send nothing.
        _game.Runtime.AddRoot(new Marlivo.Engine.SceneObject("Spy")).AddComponent<GameEventListener>().On(GameEvents.Of(_game.Runtime).OnPurchaseSkip, s => sent.Add(s.ToString()));

        _game.Press("Canvas/Shopping/SkipRow/BuyButton");
        // A power-up costs 100: 150 - 100 leaves 50 coins, and the stock goes from 3 to 4.
        Assert.Equal((50, 4), (Me.Money, Me.SkipAmount));
        Assert.Equal(["Success"], sent);
        Assert.Equal("Purchase", Clips[^1]);
        Assert.Equal("Você tem 4", _game.Host.ReadText("Canvas/Shopping/SkipRow/Detail"));
        Assert.Equal("50", _game.Host.ReadText("Canvas/Shopping/Header/Coins/Value"));

        // A later press, not the same click.
        _game.RunSeconds(StoreModule.GestureSeconds);
        // 50 coins do not cover the price of 100, so coins, stock and events stay as they were and
        // just the "wrong" sound is added.
        store.Purchase("Skip");
        Assert.Equal((50, 4), (Me.Money, Me.SkipAmount));
        Assert.Equal(["Success"], sent);
        Assert.Equal("wrong", Clips[^1]);
    }

    [Fact]
    public void AFullStock_CannotBeBought_EvenWithCoins()
    {
        // Ten is the most a player can hold. The coins would be enough, so the stock alone causes
        // the refusal.
        Edit(u => { u.Money = 1000; u.BombAmout = 10; });
        OpenStore().Purchase("Bomb");
        Assert.Equal((1000, 10), (Me.Money, Me.BombAmout));
        Assert.Equal("wrong", Clips[^1]);
    }

    [Theory]
    [InlineData("BuyButton", 1500)]
    [InlineData("CancelButton", 0)]
    public void APackPurchase_IsConfirmedInTheStorePopup_AndCreditsItsAmountOnce(string answer, int credited)
    {
        Edit(u => u.Money = 10);
        OpenStore();
        _game.Press("Canvas/Shopping/Pack1Row/BuyButton");
        Assert.Equal(_packs.PurchaseMoney1500.Name, _game.Host.ReadText("StoreConfirmation/Window/Product"));
        // Opening the confirmation credits nothing; the coins depend on the answer given below.
        Assert.Equal(10, Me.Money);

        _game.RunUntilSettled();
        _game.Press("StoreConfirmation/Window/" + answer);
        _game.RunFrames(2);
        // Buying gives 10 + 1500 = 1510, cancelling leaves 10. Either answer closes the popup.
        Assert.Equal(10 + credited, Me.Money);
        Assert.Equal(credited > 0, _packs.PurchaseMoney1500.Success);
        Assert.Null(_game.Find("StoreConfirmation"));
    }

    [Fact]
    public void APurchaseOfAProductThatIsNoPack_CreditsNothing()
    {
        Edit(u => u.Money = 10);
        OpenStore();
        var manager = _game.Component<PurchaseManager>("Canvas/Shopping");
        // Handed straight to the manager, because no button in the store leads to an unknown
        // product.
        manager.ProcessPurchase(new Product { Id = "marlivo.unknown" });
        _game.RunFrames(1);
        Assert.Equal(10, Me.Money);
        Assert.False(_packs.Success);
    }

    [Fact]
    public void AWatchedVideo_PaysTheRewardCoins_AndTheButtonWaitsForTheNextOffer()
    {
        Edit(u => u.Money = 0);
        OpenStore();
        var button = _game.Component<Marlivo.Engine.Widgets.Button>("Canvas/Shopping/VideoRow/AdsButton");
        Assert.False(button.Interactable);
        // Six seconds cover the manager's 5 second wait and the 0.5 s load.
        _game.RunSeconds(6);
        Assert.True(button.Interactable);

        _game.Press("Canvas/Shopping/VideoRow/AdsButton");
        Assert.False(button.Interactable);
        // Just over the video's 1 second, after which its close button can be used; the coins are
        // checked once it is closed.
        _game.RunSeconds(1.1);
        _game.Press("AdNetwork/AdOverlay/Ad/CloseButton");
        Assert.Equal(50, Me.Money);
        // The next offer comes after the store's wait and the manager's 5 seconds.
        _game.RunSeconds(5);
        Assert.False(button.Interactable);
        // 17 seconds in all since closing: the store's 10, the manager's 5 and the 0.5 s load come
        // to 15.5.
        _game.RunSeconds(12);
        Assert.True(button.Interactable);
    }

    /// <summary>
    /// The position is taken once, so the second tap hits the same spot even if a popup has opened
    /// over it.
    /// </summary>
    private void TapTwice(string path)
    {
        var centre = _game.Get(path).Transform.WorldCenter;
        _game.Host.Tap(centre);
        _game.Host.Tap(centre);
    }

    [Fact]
    public void ADoubleTapOnAPack_OpensOneConfirmation_AndQuickTapsOnComprar_BuyOnce_WithAConfirmingLine()
    {
        Edit(u => u.Money = 10);
        OpenStore();
        _game.RunSeconds(0.5);
        // The second tap lands where the pack's button was: on the dim, never on "Comprar".
        TapTwice("Canvas/Shopping/Pack1Row/BuyButton");
        Assert.NotNull(_game.Find("StoreConfirmation"));
        Assert.Equal(10, Me.Money);

        _game.RunSeconds(0.3);
        // Read before the first tap, because that tap can close the popup and the button could
        // then no longer be found.
        var buy = _game.Get("StoreConfirmation/Window/BuyButton").Transform.WorldCenter;
        for (var i = 0; i < 3; i++) _game.Host.Tap(buy);
        _game.RunSeconds(0.5);
        // Three taps credit one pack: 10 + 1500. Crediting each tap would give 4510.
        Assert.Equal(1510, Me.Money);
        Assert.Null(_game.Find("StoreConfirmation"));
        var toast = _game.Component<StoreToast>("Canvas/Shopping/Toast");
        Assert.True(toast.IsShown);
        Assert.Equal("+1.500 moedas", toast.Shown);
        Assert.Equal("1.510", _game.Host.ReadText("Canvas/Shopping/Header/Coins/Value"));
        // Half a second has already passed since the taps, so a full ShowTime more is sure to
        // outlast the toast.
        _game.RunSeconds(StoreToast.ShowTime);
        Assert.False(toast.IsShown);
    }

    [Fact]
    public void APowerUpWithoutEnoughCoins_SaysMoedasInsuficientes_AndPointsAtTheCoinPacks()
    {
        Edit(u => u.Money = 30);
        OpenStore();
        _game.Press("Canvas/Shopping/BombRow/BuyButton");
        _game.RunFrames(3);
        Assert.Equal("Moedas insuficientes", _game.Host.ReadText("Canvas/NotEnoughCoinsPopup/Title"));
        // The missing sum is the price less the coins held: 100 - 30 = 70.
        Assert.StartsWith("Faltam 70 moedas para comprar Bomba.", _game.Host.ReadText("Canvas/NotEnoughCoinsPopup/Message"));
        Assert.Equal(30, Me.Money);

        _game.RunUntilSettled();
        _game.Press("Canvas/NotEnoughCoinsPopup/PacksButton");
        _game.RunFrames(1);
        // Checked one frame after the press, while the row's animation is still running; a second
        // later the popup must be gone.
        Assert.True(_game.Component<Marlivo.App.UI.Widgets.PunchAnimation>("Canvas/Shopping/Pack0Row").IsPlaying);
        _game.RunSeconds(1);
        Assert.Null(_game.Find("Canvas/NotEnoughCoinsPopup"));
    }

    [Fact]
    public void AFullStock_ShowsItsButtonOff_AndBuyingUpToIt_TurnsTheButtonOff()
    {
        // Bombs stand one below the limit of 10 and skips right at it, so one purchase takes the
        // bomb button from on to off.
        Edit(u => { u.Money = 1000; u.BombAmout = 9; u.SkipAmount = 10; });
        OpenStore();
        const string skip = "Canvas/Shopping/SkipRow/BuyButton", bomb = "Canvas/Shopping/BombRow/BuyButton";
        Assert.False(_game.Component<Marlivo.Engine.Widgets.Button>(skip).CanPress);
        Assert.Equal(StoreStockDisplay.FullText, _game.Host.ReadText(skip + "/Label"));

        _game.Press(bomb);
        _game.RunFrames(1);
        Assert.Equal("+1 Bomba", _game.Component<StoreToast>("Canvas/Shopping/Toast").Shown);
        Assert.False(_game.Component<Marlivo.Engine.Widgets.Button>(bomb).CanPress);
        Assert.Equal("Você tem 10 (máximo)", _game.Host.ReadText("Canvas/Shopping/BombRow/Detail"));
        // The limit is kept per power-up: a full stock of two leaves the third on sale.
        Assert.True(_game.Component<Marlivo.Engine.Widgets.Button>("Canvas/Shopping/PlusTimerRow/BuyButton").CanPress);
    }

    [Fact]
    public void ATripleClickOnAPowerUpPrice_BuysOne_AndALaterClickBuysTheNext()
    {
        Edit(u => { u.Money = 450; u.BombAmout = 4; });
        var store = OpenStore();
        _game.RunSeconds(0.5);
        var toasts = new List<string>();
        var show = store.Notify;
        // Wraps the handler already in place, so the texts are recorded and the toast still
        // appears. That handler may be null.
        store.Notify = text => { toasts.Add(text); show?.Invoke(text); };
        var price = _game.Get("Canvas/Shopping/BombRow/BuyButton").Transform.WorldCenter;

        // Three clicks about 130 ms apart: a tap takes three frames (50 ms), then 80 ms more.
        for (var i = 0; i < 3; i++)
        {
            _game.Host.Tap(price);
            _game.RunSeconds(0.08);
        }
        // The clicks start at about 0, 130 and 260 ms and count as one gesture, so one bomb is
        // bought: 450 - 100 = 350 and 4 + 1 = 5.
        Assert.Equal((350, 5), (Me.Money, Me.BombAmout));
        Assert.Equal("Você tem 5", _game.Host.ReadText("Canvas/Shopping/BombRow/Detail"));
        Assert.Equal(["+1 Bomba"], toasts);

        // One second is long enough for the next click to be a gesture of its own, which buys
        // again: 250 coins and 6 bombs.
        _game.RunSeconds(1);
        _game.Host.Tap(price);
        Assert.Equal((250, 6), (Me.Money, Me.BombAmout));
    }

    [Fact]
    public void TheToast_AfterBuyingAPowerUp_CoversNoTitleRowOrButtonOfTheStore()
    {
        Edit(u => u.Money = 500);
        OpenStore();
        _game.Press("Canvas/Shopping/BombRow/BuyButton");
        _game.RunFrames(1);
        var toast = _game.Component<StoreToast>("Canvas/Shopping/Toast");
        Assert.Equal("+1 Bomba", toast.Shown);
        var shown = Bounds(toast.Object);
        var screen = _game.Get("Canvas/Shopping");
        // The header is left out as a whole and its active children are added one by one below, so
        // the toast is tested against what the header shows and not its full box.
        var others = screen.Children.Where(c => c != toast.Object && c.Name is not ("Header" or "Background") && c.ActiveSelf).ToList();
        others.AddRange(_game.Get("Canvas/Shopping/Header").Children.Where(c => c.Name != "Background" && c.ActiveSelf));
        // Guards the loop: if the names or the layout changed and the list missed the title, the
        // overlap checks would prove little.
        Assert.Contains(others, o => o.Name == "PowerupsTitle");
        foreach (var other in others)
        {
            var box = Bounds(other);
            // Strict comparisons, so boxes that merely touch do not overlap: one ending at 200 and
            // one starting at 200 pass.
            var overlaps = shown.X < box.Right && box.X < shown.Right && shown.Y < box.Bottom && box.Y < shown.Bottom;
            Assert.False(overlaps, $"the toast covers {other.Name}");
        }
        // And it stays on the canvas.
        Assert.InRange(shown.Bottom, 0, 1920);
    }

    /// <summary>
    /// Converts two opposite corners to world space and takes the smaller as the origin, so the box
    /// comes out right whichever way an axis runs. Corners (10, 300) and (110, 250) give X 10, Y
    /// 250, width 100, height 50.
    /// </summary>
    private static Marlivo.Engine.RectF Bounds(Marlivo.Engine.SceneObject obj)
    {
        var t = obj.Transform;
        var a = t.LocalToWorldPoint(System.Numerics.Vector2.Zero);
        var b = t.LocalToWorldPoint(t.Rect.Size);
        return new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
