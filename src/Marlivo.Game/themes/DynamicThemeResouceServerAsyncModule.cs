namespace Marlivo.Module;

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
        _dynamicThemeService = new DynamicThemeService(Runtime);
        _dynamicThemeTextures = new List<DynamicThemeTexture>();
        // A duplicate manager disables its module before it is created: no second set of downloads.
        if (AsyncThemeType == DynamicThemeServerAsyncType.SyncCandidateThemePopup && Enabled) ConfigureTheme();
    }

    private IDisposable? _listening;

    protected override void OnDestroy() => _listening?.Dispose();

    public void ConfigureTheme()
    {
        // One listener at a time: a second call replaces the first.
        _listening?.Dispose();
        _listening = _dynamicThemeService!.GetThemeCandidateToShowOnPopup((theme, processed) =>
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
            if (ThemeArtwork.StaticPicture(Runtime.Resources, theme.Code, textureBelongTo) is { } fallback)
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
        _pending.Add((ThemePictureDownloader.FetchAsync(url, cache, Runtime.Time, ThemePictureDownloader.RunOf(Runtime)), callback, url));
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
