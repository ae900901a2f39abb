namespace Marlivo.Module;

/// <summary>
/// A picture that shows the chosen home background and remembers it in the cookie <c>ThemePicture</c> (by the
/// picture's name). When first shown it restores the remembered one, and forgets a name that is no longer offered.
/// </summary>
public sealed class ThemeAvailable : Component
{
    public IReadOnlyList<ThemeSettings> Themes = [];
    public GameEvent<ThemeSettings>? OnThemeChangeRaise;
    private Picture? _image;

    protected override void OnCreate() => _image = GetComponent<Picture>();

    protected override void OnStart()
    {
        var name = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.ThemePicture, "");
        if (name.Length == 0) return;
        GetThemeBy(name);
    }

    public void OnThemeChange(ThemeSettings? theme)
    {
        if (theme is null)
        {
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ThemePicture, "");
            return;
        }
        Show(theme);
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ThemePicture, theme.Picture?.Name ?? "");
    }

    public void OnThemeNone() => ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ThemePicture, "");

    public void GetThemeBy(string name)
    {
        var theme = GetThemeByName(name);
        if (theme is null)
        {
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ThemePicture, "");
            return;
        }
        Show(theme);
        OnThemeChangeRaise?.Raise(theme);
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ThemePicture, name);
    }

    public ThemeSettings? GetThemeByName(string name)
        => Themes.FirstOrDefault(t => t.Picture is not null && string.Equals(t.Picture.Name, name, StringComparison.Ordinal));

    private void Show(ThemeSettings theme)
    {
        if (_image is null) return;
        _image.Enabled = true;
        _image.Sprite = theme.Picture;
    }
}
