using Marlivo.Infrastructure.Themes;

namespace Marlivo.Module;

/// <summary>The role a theme picture plays on the screens.</summary>
public enum DynamicThemeTextureBelongTo
{
    PopupBackground = 0,
    PopupIcon = 1,
    PopupButton = 2,
    PopupButtonText = 3,
    QuestionHeader = 4,
    QuestionIconHeader = 5,
    QuestionBackground = 6,
}

/// <summary>What a resource module does by itself when it is created.</summary>
public enum DynamicThemeServerAsyncType
{
    SyncCandidateThemePopup = 0,
    ByTheme = 1,
}

/// <summary>One theme picture and the role it plays.</summary>
public sealed class DynamicThemeTexture
{
    public string ThemeName = "";
    public Texture? Texture;
    public DynamicThemeTextureBelongTo TextureType;
    /// <summary>The theme's static artwork from the content, used because the download failed.</summary>
    public bool IsStatic;
}

/// <summary>
/// Downloads the pictures of one theme and keeps them, in order of arrival, tagged with their role. Readers take
/// the first picture of a role; entries are never replaced. A failed download is logged and, when the content
/// holds static artwork for the theme, that artwork takes the role instead.
/// </summary>
public sealed class DynamicThemeResouceServerAsyncModule : Component
{
    public GameEvent? OnLoadStart;
    public GameEvent? OnLoadEnd;
    public DynamicThemeServerAsyncType AsyncThemeType = DynamicThemeServerAsyncType.ByTheme;
    private List<DynamicThemeTexture> _dynamicThemeTextures = new();
    private DynamicThemeService? _dynamicThemeService;
    private readonly List<(Task<ThemePictureResult> Task, Action<Texture?, bool> Callback, string Url)> _pending = new();
    /// <summary>The code of the popup candidate whose pictures the module holds.</summary>
    private string? _themeCode;

    public IReadOnlyList<DynamicThemeTexture> DynamicThemeTextures => _dynamicThemeTextures;

    /// <summary>Downloads still running.</summary>
    public int PendingDownloads => _pending.Count;

    protected override void OnCreate() => Initialize();

    public void Initialize()
    {
        _dynamicThemeService = new DynamicThemeService();
        _dynamicThemeTextures = new List<DynamicThemeTexture>();
        // A duplicate manager disables its module before it is created: no second set of downloads.
        if (AsyncThemeType == DynamicThemeServerAsyncType.SyncCandidateThemePopup && Enabled) ConfigureTheme();
    }

    public void ConfigureTheme()
    {
        _dynamicThemeService!.GetThemeCandidateToShowOnPopup((theme, processed) =>
        {
            if (theme is null || !processed) return;
            // The catalogue answers again after every change: the same candidate keeps its pictures, a new one
            // (published while the game runs) replaces them.
            if (_themeCode is not null && string.Equals(_themeCode, theme.Code, StringComparison.Ordinal)) return;
            if (_themeCode is not null) _dynamicThemeTextures = new List<DynamicThemeTexture>();
            _themeCode = theme.Code;
            CreateDynamicTexture(theme);
        });
    }

    /// <summary>Starts the six downloads of the theme side by side.</summary>
    public void CreateDynamicTexture(DynamicThemeEntity theme)
    {
        var popup = theme.Popup ?? new DynamicThemePopupEntity();
        var question = theme.Question ?? new DynamicThemeQuestionEntity();
        CreateDynamicThemeTexture(theme, popup.BackgroundUrl, DynamicThemeTextureBelongTo.PopupBackground);
        CreateDynamicThemeTexture(theme, popup.IconUrl, DynamicThemeTextureBelongTo.PopupIcon);
        CreateDynamicThemeTexture(theme, popup.ButtonImageUrl, DynamicThemeTextureBelongTo.PopupButton);
        CreateDynamicThemeTexture(theme, question.BackgroundUrl, DynamicThemeTextureBelongTo.QuestionBackground);
        CreateDynamicThemeTexture(theme, question.HeaderUrl, DynamicThemeTextureBelongTo.QuestionHeader);
        CreateDynamicThemeTexture(theme, question.HeaderIconUrl, DynamicThemeTextureBelongTo.QuestionIconHeader);
    }

    /// <summary>One download: nothing without an address; a picture that arrives is appended.</summary>
    public void CreateDynamicThemeTexture(DynamicThemeEntity theme, string? url, DynamicThemeTextureBelongTo textureBelongTo)
    {
        if (string.IsNullOrEmpty(url)) return;
        var name = theme.Name ?? "";
        var textures = _dynamicThemeTextures;
        GetTexture(url, (texture, _) =>
        {
            // A picture of a candidate that was replaced meanwhile is not kept.
            if (!ReferenceEquals(textures, _dynamicThemeTextures)) return;
            if (texture is not null)
            {
                _dynamicThemeTextures.Add(new DynamicThemeTexture { ThemeName = name, Texture = texture, TextureType = textureBelongTo });
                return;
            }
            if (ThemeArtwork.StaticPicture(theme.Code, textureBelongTo) is { } fallback)
            {
                Log.Info($"Theme '{name}' shows its static picture '{fallback.Name}' as {textureBelongTo}");
                _dynamicThemeTextures.Add(new DynamicThemeTexture { ThemeName = name, Texture = fallback, TextureType = textureBelongTo, IsStatic = true });
            }
        });
    }

    /// <summary>
    /// Downloads and decodes one picture off the frame loop; the callback runs on the main thread. A shipped
    /// address ("marlivo:themes/natal/icon") is read from the game's own pictures, and an address on the reserved
    /// ".invalid" domain (which never resolves) is not looked up: both without any network request.
    /// </summary>
    public void GetTexture(string url, Action<Texture?, bool> callback)
    {
        if (ThemeArtwork.ShippedPicturePath(url) is { } shipped)
        {
            var texture = Runtime.Resources.LoadTexture(shipped);
            if (texture is null && FailedAddresses.Report(Runtime, url)) Log.Warning($"Theme picture '{url}' is not among the game's pictures");
            callback(texture, true);
            return;
        }
        if (ThemeArtwork.NeverResolves(url))
        {
            callback(null, true);
            return;
        }
        var cache = Path.Combine(Runtime.DataDirectory, ThemePictureDownloader.CacheFolderName);
        _pending.Add((ThemePictureDownloader.FetchAsync(url, cache), callback, url));
    }

    public DynamicThemeTexture? ExtractResouceTextureBy(DynamicThemeTextureBelongTo textureBelongTo)
        => _dynamicThemeTextures.FirstOrDefault(t => t.TextureType == textureBelongTo);

    protected override void OnUpdate()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var (task, callback, url) = _pending[i];
            if (!task.IsCompleted) continue;
            _pending.RemoveAt(i--);
            var result = task.IsCompletedSuccessfully ? task.Result : new ThemePictureResult(null, task.Exception?.GetBaseException().Message ?? "cancelled");
            if (result.Texture is null && FailedAddresses.Report(Runtime, url)) Log.Warning("Error while Receiving: " + result.Error);
            callback(result.Texture, true);
        }
    }
}

/// <summary>
/// The one theme manager of the run: owns the resource module that holds the popup candidate's pictures, and lowers
/// the popup countdown once per run. A later duplicate destroys itself.
/// </summary>
public sealed class DynamicThemeManager : Component
{
    public const string ObjectName = "DynamicThemeManager";

    private static DynamicThemeManager? _instance;

    /// <summary>The manager of the running engine; a manager left by an engine that was not shut down does not count.</summary>
    public static DynamicThemeManager? Instance
    {
        get => _instance is { IsDestroyed: false, Object.Runtime: { } rt } i && ReferenceEquals(rt, Marlivo.Engine.Runtime.Current) ? i : null;
        private set => _instance = value;
    }

    public DynamicThemeResouceServerAsyncModule? DynamicThemeResouceServer { get; private set; }

    /// <summary>A manager object with its module fetching the popup candidate, kept across scenes.</summary>
    public static SceneObject Create(Runtime runtime)
    {
        var obj = new SceneObject(ObjectName);
        obj.AddComponent<DynamicThemeManager>();
        obj.AddComponent<DynamicThemeResouceServerAsyncModule>(m => m.AsyncThemeType = DynamicThemeServerAsyncType.SyncCandidateThemePopup);
        runtime.AddRoot(obj);
        return obj;
    }

    protected override void OnCreate()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            if (GetComponent<DynamicThemeResouceServerAsyncModule>() is { } module) module.Enabled = false;
            Object.Destroy();
            return;
        }
        Instance = this;
        DynamicThemeResouceServer = GetComponent<DynamicThemeResouceServerAsyncModule>();
        StepPopupCountdown();
        Runtime.DontDestroyOnLoad(Object);
    }

    protected override void OnEnable()
    {
        // The module is added after the manager; take it once it is there.
        DynamicThemeResouceServer ??= GetComponent<DynamicThemeResouceServerAsyncModule>();
    }

    /// <summary>Negative becomes 0, anything else goes down by one (0 becomes −1).</summary>
    public static void StepPopupCountdown()
    {
        var counter = ApplicationCookieService.Get(ApplicationCookieType.DynamicThemePopup, 0);
        ApplicationCookieService.Set(ApplicationCookieType.DynamicThemePopup, counter < 0 ? 0 : counter - 1);
    }

    public DynamicThemeTexture? ExtractResouceTextureBy(DynamicThemeTextureBelongTo textureBelongTo)
        => Module?.ExtractResouceTextureBy(textureBelongTo);

    private DynamicThemeResouceServerAsyncModule? Module => DynamicThemeResouceServer ??= GetComponent<DynamicThemeResouceServerAsyncModule>();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>The base of the theme popup: whether it may open, and the pictures of the manager's module.</summary>
public abstract class DynamicThemeBase : Component
{
    protected DynamicThemeResouceServerAsyncModule? _themeResouceServerAsync;

    protected override void OnCreate() => Initialize();

    public virtual void Initialize()
    {
        var manager = DynamicThemeManager.Instance is { IsDestroyed: false } m ? m : Runtime.FindComponent<DynamicThemeManager>();
        _themeResouceServerAsync = manager?.DynamicThemeResouceServer ?? manager?.GetComponent<DynamicThemeResouceServerAsyncModule>();
    }

    /// <summary>The candidate's icon is there and the countdown is at most 0.</summary>
    public virtual bool CaOpenPopupTheme
        => _themeResouceServerAsync?.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon) is not null
           && ApplicationCookieService.Get(ApplicationCookieType.DynamicThemePopup, 0) <= 0;

    public virtual void ExtractTexture2D(DynamicThemeTextureBelongTo textureBelongTo, Action<Texture> callback)
    {
        if (_themeResouceServerAsync?.ExtractResouceTextureBy(textureBelongTo) is { Texture: { } texture }) callback(texture);
    }
}
