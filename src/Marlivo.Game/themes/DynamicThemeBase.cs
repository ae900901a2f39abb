namespace Marlivo.Module;

/// <summary>The base of the theme popup: whether it may open, and the pictures of the manager's module.</summary>
public abstract class DynamicThemeBase : Component
{
    protected DynamicThemeResouceServerAsyncModule? _themeResouceServerAsync;

    protected override void OnCreate() => Initialize();

    public virtual void Initialize()
    {
        var manager = DynamicThemeManager.Of(Runtime) is { IsDestroyed: false } m ? m : Runtime.FindComponent<DynamicThemeManager>();
        _themeResouceServerAsync = manager?.DynamicThemeResouceServer ?? manager?.GetComponent<DynamicThemeResouceServerAsyncModule>();
    }

    /// <summary>The candidate's icon is there and the countdown is at most 0.</summary>
    public virtual bool CaOpenPopupTheme
        => _themeResouceServerAsync?.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon) is not null
           && ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.DynamicThemePopup, 0) <= 0;

    public virtual void ExtractTexture2D(DynamicThemeTextureBelongTo textureBelongTo, Action<Texture> callback)
    {
        if (_themeResouceServerAsync?.ExtractResouceTextureBy(textureBelongTo) is { Texture: { } texture }) callback(texture);
    }
}
