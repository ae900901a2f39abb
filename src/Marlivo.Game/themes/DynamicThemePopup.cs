namespace Marlivo.Game.Themes;

/// <summary>
/// The promotional popup of the current theme. It opens only when the candidate's icon has arrived and the popup
/// countdown is at most 0; using its button stores the theme's countdown and goes to the button's target.
/// </summary>
public sealed class DynamicThemePopup : DynamicThemeBase
{
    public RawPicture? Icon;
    public RawPicture? Background;
    public RawPicture? PopupButton;
    /// <summary>The whole button the picture belongs to; hidden when the theme disables the button.</summary>
    public SceneObject? PopupButtonObject;
    public Label? PopupButtoText;
    /// <summary>Shows the theme's name.</summary>
    public Label? NameText;
    public SceneObject? Container;
    public TweenAnimation? OpenAnimation;
    private DynamicThemeEntity? _dynamicThemeEntity;
    private DynamicThemeEntity? _waiting;

    public DynamicThemeEntity? Theme => _dynamicThemeEntity;
    public bool IsOpen => Container is { ActiveSelf: true };
    /// <summary>Another prompt is up on the screen: this one does not open over it.</summary>
    public Func<bool>? OtherPromptShown;

    protected override void OnStart()
    {
        Own(new DynamicThemeService(Runtime).GetThemeCandidateToShowOnPopup(theme =>
        {
            if (IsDestroyed) return;
            // A candidate opens once its icon is there: the catalogue's first answer too, since an empty catalogue is
            // never answered and a theme published to a game that had none comes first.
            _waiting = theme is not null && !string.Equals(theme.Code, _dynamicThemeEntity?.Code, StringComparison.Ordinal) ? theme : null;
            TryOpen(theme);
        }));
    }

    protected override void OnUpdate()
    {
        if (_waiting is { } theme && CaOpenPopupTheme) TryOpen(theme);
    }

    private void TryOpen(DynamicThemeEntity? theme)
    {
        // The catalogue keeps answering after changes: an open popup stays as it is.
        if (theme is null || !CaOpenPopupTheme || IsOpen || IsDestroyed) return;
        _waiting = null;
        // Once a day per theme, and never over another prompt.
        if (PromptRules.ThemePopupShownToday(Runtime, theme.Code) || OtherPromptShown?.Invoke() == true) return;
        PromptRules.ThemePopupShown(Runtime, theme.Code);
        _dynamicThemeEntity = theme;
        Container?.SetActive(true);
        OpenAnimation?.Restart();
        ExtractTexture2D(DynamicThemeTextureBelongTo.PopupBackground, t => SetTexture(Background, t));
        ExtractTexture2D(DynamicThemeTextureBelongTo.PopupIcon, t => SetTexture(Icon, t));
        ExtractTexture2D(DynamicThemeTextureBelongTo.PopupButton, t => SetTexture(PopupButton, t));
        (PopupButtonObject ?? PopupButton?.Object)?.SetActive(!theme.Popup.DisableButton);
        if (PopupButtoText is not null) PopupButtoText.Text = theme.Popup.ButtonText ?? "";
        if (NameText is not null && !string.IsNullOrEmpty(theme.Name)) NameText.Text = theme.Name;
        SoundManager.Of(Runtime)?.PlaySound("Popup", false);
    }

    public void OnClickNavigation(string navigation)
    {
        if (_dynamicThemeEntity is not { } theme) return;
        var target = string.IsNullOrEmpty(theme.Popup.ButtonNavigationUrl) ? navigation : theme.Popup.ButtonNavigationUrl;
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.DynamicThemePopup, theme.Popup.CountdownPopupCount);
        MarlivoUtil.LoadScene(Runtime, target);
    }

    /// <summary>Closes the popup without using its button: the countdown stays, so it opens again next time.</summary>
    public void Close() => Container?.SetActive(false);

    private static void SetTexture(RawPicture? widget, Texture texture)
    {
        if (widget is not null) widget.Texture = texture;
    }
}
