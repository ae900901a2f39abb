/*
 * Gives the simulated network its clock and its screen. Each frame OnUpdate advances Now, lets the
 * network answer due loads through Tick, then counts down the playing full-screen ad and calls its
 * Completed at zero. Ads arrive through ShowOverlay and ShowBanner, and a close by the player goes
 * back to the unit as Closed. The overlay fields are filled together in ShowOverlay and cleared
 * together in CloseOverlayObject, so a null _playing means no countdown runs.
 */
namespace Marlivo.Game.Ads.Client;

/// <summary>
/// The simulated network's run-wide object: answers due loads once a frame, and draws the ad on screen (a full-screen
/// overlay with a countdown and a close button) and the banner strip, each on its own canvas above the scene.
/// </summary>
public sealed class AdNetworkDriver : Component
{
    public const string ObjectName = "AdNetwork";
    public const string OverlayName = "AdOverlay";
    public const string BannerName = "AdBanner";
    /// <summary>
    /// Higher than BannerSortOrder, so a full-screen ad covers a banner strip that is still up.
    /// </summary>
    public const int OverlaySortOrder = 1000;
    public const int BannerSortOrder = 900;

    /// <summary>
    /// Also what SimulatedAdNetwork.ExistingDriver matches on to find its driver; with another
    /// value here the network would make a second one.
    /// </summary>
    public SimulatedAdNetwork? Network;
    private SceneObject? _overlay;
    private Label? _countdown;
    private Button? _close;
    private SimulatedFullScreenAd? _playing;
    private float _remaining;
    /// <summary>
    /// Set once the countdown has run out, so Completed runs once per showing.
    /// </summary>
    private bool _completed;
    private SceneObject? _banner;
    private SimulatedBanner? _bannerAd;

    /// <summary>Seconds of game time since the network started.</summary>
    public float Now { get; private set; }

    public bool OverlayVisible => _overlay is { IsDestroyed: false };

    protected override void OnCreate() => OverlayKeys.Of(Runtime).Driver = this;

    /// <summary>
    /// The overlay is modal: it takes every key of the frame before the screens under it see one. Esc does what the
    /// close button would, and nothing while that button cannot be pressed.
    /// </summary>
    private void TakeKeys(InputState input)
    {
        if (!OverlayVisible) return;
        // Read before the loop, which consumes Esc along with the other keys.
        var escape = input.WasPressed(Key.Escape);
        // Walks a copy, so consuming keys cannot disturb the enumeration.
        foreach (var key in input.KeysPressed.ToArray()) input.Consume(key);
        if (escape && _close is { CanPress: true }) CloseOverlay();
    }

    /// <summary>Runs before the components' updates, so the overlay's keys never reach a screen or popup below it.</summary>
    private sealed class OverlayKeys : IEngineSystem
    {
        /// <summary>
        /// One slot per runtime: a driver created later takes the place of the earlier one.
        /// </summary>
        public AdNetworkDriver? Driver;

        public static OverlayKeys Of(Runtime runtime) => runtime.GetSystem<OverlayKeys>() ?? runtime.AddSystem(new OverlayKeys());

        void IEngineSystem.BeforeUpdate(Runtime runtime)
        {
            if (Driver is { IsDestroyed: false } driver) driver.TakeKeys(runtime.Input);
        }
    }

    protected override void OnUpdate()
    {
        Now += DeltaTime;
        // Runs before the countdown, so an ad shown from a load event in this tick loses this
        // frame's time at once: a 5 s video after a 0.1 s frame stands at 4.9 s.
        Network?.Tick(Now);
        if (_playing is null || _completed) return;
        _remaining -= DeltaTime;
        if (_remaining <= 0)
        {
            // Set before the call, so the next frame cannot complete the ad again. A handler may
            // close the overlay here; the null checks in UpdateCountdown allow for that.
            _completed = true;
            _playing.Completed();
        }
        UpdateCountdown();
    }

    internal void ShowOverlay(SimulatedFullScreenAd ad)
    {
        // Drops any earlier overlay without telling its ad; SimulatedFullScreenAd.Show refuses a
        // second ad while one is showing.
        CloseOverlayObject();
        _playing = ad;
        _remaining = ad.Duration;
        // A duration of zero or less is finished from the start. OnUpdate then skips the ad, so
        // Completed is called below, once the overlay and its text exist.
        _completed = ad.Duration <= 0;
        _overlay = BuildOverlay(ad.Rewarded, out _countdown, out var close);
        _close = close;
        close.OnClick.AddListener(CloseOverlay);
        Object.AddChild(_overlay);
        UpdateCountdown();
        if (_completed) ad.Completed();
    }

    /// <summary>The close button: ends the ad, early or not.</summary>
    public void CloseOverlay()
    {
        // Kept in a local because the teardown clears _playing. Closed comes last, so a handler
        // that shows another ad gets a new overlay which this call no longer destroys.
        var ad = _playing;
        CloseOverlayObject();
        ad?.Closed();
    }

    private void CloseOverlayObject()
    {
        _overlay?.Destroy();
        _overlay = null;
        _countdown = null;
        _close = null;
        _playing = null;
    }

    private void UpdateCountdown()
    {
        if (_countdown is null || _playing is null) return;
        // Rounds up, so 4.2 s left reads 5 and 0 appears only when the time is up; the overshoot
        // of the last frame is clamped to 0.
        var seconds = (int)MathF.Ceiling(MathF.Max(0, _remaining));
        _countdown.Text = _playing.Rewarded
            ? (_completed ? "Recompensa garantida! Pode fechar." : $"Recompensa em {seconds} s")
            : (_completed ? "Você já pode fechar." : $"O anúncio termina em {seconds} s");
    }

    internal void ShowBanner(SimulatedBanner banner)
    {
        _bannerAd = banner;
        // The strip is built once and then switched on and off. Its button calls CloseBanner,
        // which reports to _bannerAd, so the unit shown last gets the close.
        if (_banner is { IsDestroyed: false })
        {
            _banner.SetActive(true);
            return;
        }
        _banner = BuildBanner(banner, out var close);
        close.OnClick.AddListener(CloseBanner);
        Object.AddChild(_banner);
    }

    internal void HideBanner(SimulatedBanner banner)
    {
        // Hiding or destroying an older unit must not take down the strip of the one shown after
        // it.
        if (_bannerAd != banner) return;
        _banner?.SetActive(false);
    }

    /// <summary>
    /// Unlike HideBanner, this tells the unit, which returns to Idle and needs a new load before it
    /// can show again.
    /// </summary>
    public void CloseBanner()
    {
        _banner?.SetActive(false);
        _bannerAd?.Closed();
    }

    private static SceneObject BuildOverlay(bool rewarded, out Label countdown, out Button close)
    {
        var root = Marlivo.Engine.Widgets.Canvas.Create(OverlayName, OverlaySortOrder);
        var backdrop = Ui.Rect(root, "Backdrop", Color32.FromHex("#0E0A22").WithAlpha((byte)245)).Fill();
        // With BlocksPointer below, makes the overlay modal for the pointer as TakeKeys does for
        // keys.
        backdrop.RaycastTarget = true;
        root.AddComponent<InputGroup>(g => g.BlocksPointer = true);
        var ad = Ui.Node(root, "Ad").Fill();

        Ui.Label(ad, "Tag", "Publicidade", FontSizes.Small, Palette.TextMuted, FontWeight.Bold, TextAlign.Left)
            .At(Anchor.TopLeft, new Vector2(48, 70), new Vector2(500, 60));
        close = Ui.IconButton(ad, "CloseButton", "icons/close", Palette.Surface).At(Anchor.TopRight, new Vector2(-40, 50), new Vector2(112, 112));

        var card = Ui.Panel(ad, "Card", Palette.Primary, shadow: true).At(Anchor.Center, new Vector2(0, -60), new Vector2(900, 1100));
        card.RaycastTarget = false;
        var column = Lineup.Column(90);
        column.Add(Ui.Icon(card.Object, "Emblem", "logo/emblem"), new Vector2(380, 380));
        column.Add(Ui.Label(card.Object, "Title", rewarded ? "Vídeo premiado" : "Anúncio", 84, Palette.TextLight, FontWeight.Black),
            new Vector2(800, 110), gap: 50);
        column.Add(Ui.Label(card.Object, "Body", rewarded ? "Assista até o fim para ganhar sua recompensa." : "Um intervalo rápido antes de continuar.",
                FontSizes.Body, Palette.TextLight),
            new Vector2(760, 180), gap: 30);
        Ui.Label(card.Object, "Network", "Rede de anúncios simulada", FontSizes.Small, Palette.TextMuted)
            .At(Anchor.Bottom, new Vector2(0, -60), new Vector2(760, 60));

        var pill = Ui.Panel(ad, "CountdownPanel", Palette.Navy).At(Anchor.Bottom, new Vector2(0, -180), new Vector2(860, 130));
        pill.RaycastTarget = false;
        // Starts empty; ShowOverlay fills it through UpdateCountdown after storing the label.
        countdown = Ui.Label(pill.Object, "Countdown", "", FontSizes.Body, Palette.Accent, FontWeight.Bold).Fill(30, 16, 30, 20);
        return root;
    }

    private static SceneObject BuildBanner(SimulatedBanner banner, out Button close)
    {
        var root = Marlivo.Engine.Widgets.Canvas.Create(BannerName, BannerSortOrder);
        var top = banner.Position == AdPosition.Top;
        var strip = Ui.Panel(root, "Strip", Palette.Navy)
            .At(top ? Anchor.Top : Anchor.Bottom, Vector2.Zero, new Vector2(1080, 170));
        Ui.Icon(strip.Object, "Emblem", "logo/emblem").At(Anchor.Left, new Vector2(30, 0), new Vector2(120, 120));
        // The side insets clear the neighbours: the emblem ends at 30 + 120 = 150, the button
        // takes 30 + 90 = 120, and each leaves a gap of 30.
        Ui.Label(strip.Object, "Text", "Publicidade · jogue todos os dias!", FontSizes.Small, Palette.TextLight, FontWeight.Bold, TextAlign.Left)
            .Fill(180, 40, 150, 40);
        close = Ui.IconButton(strip.Object, "CloseButton", "icons/close", Palette.Surface).At(Anchor.Right, new Vector2(-30, 0), new Vector2(90, 90));
        return root;
    }
}
