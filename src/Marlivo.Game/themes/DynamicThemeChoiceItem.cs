/*
 * Waits for one theme's pictures, then fills the row once and serves its clicks. The list's
 * builder supplies the widgets and the theme; each update then asks the resource module for the
 * popup icon, and its arrival runs SetupUI a single time. From there the play button hands the
 * theme and this item's module to the replay screen, while FixedToggle changes the pins kept by
 * the preference service.
 */
namespace Marlivo.Game.Themes;

/// <summary>
/// One past theme: loading until its icon arrives, then its icon, caption, pin and play button. Play replays the
/// theme inside the screen.
/// </summary>
public sealed class DynamicThemeChoiceItem : Component
{
    public SceneObject? Loading;
    public RawPicture? Icon;
    public RawPicture? ButtonBackground;
    public DynamicThemeResouceServerAsyncModule? DynamicThemeResouce;
    public Button? ButtonNavigation;
    public Label? ButtonText;
    public Label? NameText;
    public SceneObject? Container;
    public DynamicThemePopupQuestionGameScreen? DynamicThemePopupQuestion;
    public Texture? FixedIconEnable;
    public Texture? FixedIconDisable;
    public Button? FixedButton;
    private Action? _setupCallbackUI;
    private DynamicThemeEntity? _dynamicThemeEntity;
    private DynamicThemeFixedSettings _dynamicThemeFixed = new();
    private PreferenceService? _preferenceService;

    public bool LoadingDone { get; private set; }
    public DynamicThemeEntity? Theme => _dynamicThemeEntity;
    /// <summary>
    /// False until SetupUI or FixedToggle has read the stored pins, because the list starts empty.
    /// </summary>
    public bool IsPinned => _dynamicThemeEntity is { } t && _dynamicThemeFixed.Any(t.Code);

    protected override void OnCreate()
    {
        // Inactive objects are searched too, since the replay stays hidden until an item opens it.
        DynamicThemePopupQuestion ??= Runtime.FindComponent<DynamicThemePopupQuestionGameScreen>(includeInactive: true);
        _preferenceService = new PreferenceService(Runtime.Settings);
        _dynamicThemeFixed = new DynamicThemeFixedSettings();
        DynamicThemeResouce ??= GetComponent<DynamicThemeResouceServerAsyncModule>();
    }

    /// <summary>
    /// Must be called before the icon arrives: SetupUI copies the name and button text once and
    /// does not follow later changes.
    /// </summary>
    public void SetDynamicThemeEntity(DynamicThemeEntity theme) => _dynamicThemeEntity = theme;

    protected override void OnStart()
    {
        Loading?.SetActive(true);
        LoadingDone = false;
        _setupCallbackUI += SetupUI;
    }

    protected override void OnUpdate()
    {
        if (LoadingDone) return;
        LoadingDone = DynamicThemeResouce?.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon) is not null;
        if (!LoadingDone) return;
        Loading?.SetActive(false);
        var setup = _setupCallbackUI;
        // Cleared before the call, so the setup cannot run twice and add a second click listener.
        _setupCallbackUI = null;
        setup?.Invoke();
    }

    private void SetupUI()
    {
        _preferenceService!.GetThemeFixed(f => _dynamicThemeFixed = f);
        Container?.SetActive(true);
        ShowPin();
        if (DynamicThemeResouce?.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon) is { Texture: { } icon } && Icon is not null) Icon.Texture = icon;
        if (DynamicThemeResouce?.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupButton) is { Texture: { } button } && ButtonBackground is not null) ButtonBackground.Texture = button;
        if (NameText is not null) NameText.Text = _dynamicThemeEntity?.Name ?? "";
        // An item without a play button ends here, with its pin, icon and name already set.
        if (ButtonNavigation is null) return;
        ButtonNavigation.Object.SetActive(true);
        if (ButtonText is not null) ButtonText.Text = _dynamicThemeEntity?.Popup?.ButtonText ?? "";
        ButtonNavigation.OnClick.AddListener(OpenQuestion);
    }

    public void FixedToggle()
    {
        if (_dynamicThemeEntity is null) return;
        // Every item of the list shares the stored pins: toggle on a fresh read, not on this item's copy.
        _preferenceService!.GetThemeFixed(f => _dynamicThemeFixed = f);
        // Works on the list the callback has just assigned, so a pin made by another item survives
        // the save below.
        _dynamicThemeFixed.Toggle(_dynamicThemeEntity.Code);
        ShowPin();
        _preferenceService!.Save(_dynamicThemeFixed, _ => { });
    }

    public void OpenQuestion()
    {
        if (_dynamicThemeEntity is null || DynamicThemePopupQuestion is null) return;
        // The theme and pictures go in first, because Open initialises the game that uses them.
        DynamicThemePopupQuestion.SetDynamicThemeEntity(_dynamicThemeEntity, DynamicThemeResouce);
        DynamicThemePopupQuestion.Open();
    }

    private void ShowPin()
    {
        if (FixedButton?.TargetGraphic is Picture picture) picture.Sprite = IsPinned ? FixedIconEnable : FixedIconDisable;
    }
}
