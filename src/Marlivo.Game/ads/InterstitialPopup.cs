/*
 * Advertises the game's own links in a popup built in code. Register ties the JSON entries and the
 * popup template to names in the resource store; Build later loads the entries, creates the window
 * and hands both to the component. Initialize then draws one entry, which supplies the picture and
 * the link for both buttons. The fields set in Build must therefore be in place before Initialize
 * runs.
 */
namespace Marlivo.Game.Ads;

/// <summary>One of the game's own links that the internal interstitial promotes.</summary>
public sealed class InternalAdSettings
{
    /// <summary>
    /// The JSON key is "Image", so the property can be renamed without touching the config, but the
    /// attribute cannot.
    /// </summary>
    [JsonPropertyName("Image")] public string? ImageName { get; set; }
    public string Url { get; set; } = "";
    /// <summary>Carried with the entry; the popup does not consider it.</summary>
    public bool Active { get; set; }
}

/// <summary>The entries of the internal interstitial.</summary>
public sealed class InternalAdsSettings
{
    public const string ResourceName = "InternalAds";
    /// <summary>
    /// Stays empty when the JSON has no such key, and Initialize then throws.
    /// </summary>
    public List<InternalAdSettings> InternalAds { get; set; } = new();
}

/// <summary>The game's own interstitial: shows one of its links, drawn at random, and opens it on either button.</summary>
public sealed class InterstitialPopup : Popup
{
    public const string TemplateName = "Popups/InterstitialPopup";

    public List<InternalAdSettings> InternalAds = new();
    public Picture? Logo;
    public Button? ButtonRedirect;
    public Button? ButtonExtra;

    /// <summary>The entry this popup shows.</summary>
    public InternalAdSettings? Current { get; private set; }

    /// <summary>
    /// Adds listeners and removes none: a second run on one popup would make a press open two
    /// links.
    /// </summary>
    public override void Initialize()
    {
        if (InternalAds.Count == 0) throw new InvalidOperationException("the internal interstitial has no entry to show");
        // Count serves as an exclusive upper bound: three entries must give index 0, 1 or 2.
        var entry = InternalAds[Runtime.Random.Range(0, InternalAds.Count)];
        Current = entry;
        if (Logo is not null) Logo.Sprite = Runtime.Resources.Picture(entry.ImageName);
        ButtonRedirect?.OnClick.AddListener(() => Runtime.Platform.OpenUrl(entry.Url));
        ButtonExtra?.OnClick.AddListener(() => Runtime.Platform.OpenUrl(entry.Url));
    }

    public static void Register(ResourceStore resources)
    {
        resources.RegisterJson<InternalAdsSettings>(InternalAdsSettings.ResourceName, "config/InternalAds.json");
        // The lambda delays Build, so the entries are loaded when the template is built, not at
        // registration.
        resources.RegisterTemplate(TemplateName, () => Build(resources));
    }

    private static SceneObject Build(ResourceStore resources)
    {
        var root = Ui.PopupWindow("InterstitialPopup", new Vector2(900, 1200), "");
        var close = Ui.IconButton(root, "CloseButton", "icons/close", Palette.Navy).At(Anchor.TopRight, new Vector2(-30, 30), new Vector2(96, 96));
        var column = Lineup.Column(120);
        var logoObj = column.Add(Ui.Node(root, "Logo"), new Vector2(640, 640));
        var logo = logoObj.AddComponent<Picture>(p => { p.PreserveAspect = true; p.Color = Color32.White; });
        var extra = logoObj.AddComponent<Button>(b => b.TargetGraphic = logo);
        column.Add(Ui.Label(root, "Text", "Gostou do Marlivo? Conheça a página do jogo.", FontSizes.Body, Palette.TextDark),
            new Vector2(780, 130), gap: 30);
        var redirect = Ui.Button(root, "ButtonRedirect", "Conhecer", Palette.Accent, FontSizes.Body)
            .At(Anchor.Bottom, new Vector2(0, -70), new Vector2(600, 150));
        // Absent settings become an empty list here; the failure comes only in Initialize.
        var ads = resources.Load<InternalAdsSettings>(InternalAdsSettings.ResourceName)?.InternalAds ?? new();
        var popup = root.AddComponent<InterstitialPopup>(p =>
        {
            p.InternalAds = ads;
            p.Logo = logo;
            p.ButtonRedirect = redirect;
            p.ButtonExtra = extra;
        });
        close.OnClick.AddListener(popup.Close);
        return root;
    }
}
