using Marlivo.Common;
using Marlivo.Core.Ads;

namespace Marlivo.Game.UI.Themes;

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
    private bool _answered;

    public DynamicThemeEntity? Theme => _dynamicThemeEntity;
    public bool IsOpen => Container is { ActiveSelf: true };
    /// <summary>Another prompt is up on the screen: this one does not open over it.</summary>
    public Func<bool>? OtherPromptShown;

    protected override void OnStart()
    {
        new DynamicThemeService().GetThemeCandidateToShowOnPopup(theme =>
        {
            if (IsDestroyed) return;
            var first = !_answered;
            _answered = true;
            // A candidate that arrives while the screen is up (a theme published meanwhile) opens once its icon is there.
            _waiting = !first && theme is not null && !string.Equals(theme.Code, _dynamicThemeEntity?.Code, StringComparison.Ordinal) ? theme : null;
            TryOpen(theme);
        });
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
        if (PromptRules.ThemePopupShownToday(theme.Code) || OtherPromptShown?.Invoke() == true) return;
        PromptRules.ThemePopupShown(theme.Code);
        _dynamicThemeEntity = theme;
        Container?.SetActive(true);
        OpenAnimation?.Restart();
        ExtractTexture2D(DynamicThemeTextureBelongTo.PopupBackground, t => SetTexture(Background, t));
        ExtractTexture2D(DynamicThemeTextureBelongTo.PopupIcon, t => SetTexture(Icon, t));
        ExtractTexture2D(DynamicThemeTextureBelongTo.PopupButton, t => SetTexture(PopupButton, t));
        (PopupButtonObject ?? PopupButton?.Object)?.SetActive(!theme.Popup.DisableButton);
        if (PopupButtoText is not null) PopupButtoText.Text = theme.Popup.ButtonText ?? "";
        if (NameText is not null && !string.IsNullOrEmpty(theme.Name)) NameText.Text = theme.Name;
        SoundManager.Instance?.PlaySound("Popup", false);
    }

    public void OnClickNavigation(string navigation)
    {
        if (_dynamicThemeEntity is not { } theme) return;
        var target = string.IsNullOrEmpty(theme.Popup.ButtonNavigationUrl) ? navigation : theme.Popup.ButtonNavigationUrl;
        ApplicationCookieService.Set(ApplicationCookieType.DynamicThemePopup, theme.Popup.CountdownPopupCount);
        MarlivoUtil.LoadScene(target);
    }

    /// <summary>Closes the popup without using its button: the countdown stays, so it opens again next time.</summary>
    public void Close() => Container?.SetActive(false);

    private static void SetTexture(RawPicture? widget, Texture texture)
    {
        if (widget is not null) widget.Texture = texture;
    }
}

/// <summary>
/// The result of a themed game: confetti and the reward on a gold result, rain otherwise. The reward is credited
/// once, when the popup opens.
/// </summary>
public sealed class DynamicThemeRewardPopup : Component
{
    public ParticleEmitter? ConfettiParticles;
    public ParticleEmitter? RainParticles;
    public Label? RewardAmount;
    public List<ChallangeRewardReward> Rewards = new();
    public SceneObject? Container;
    public SceneObject? ContainerRight;
    public SceneObject? ContainerWrong;
    public SceneObject? ContainerDefault;
    public Button? ButtonNavigation;
    public Label? ButtonNavigationText;
    public GameEvent? OnShowAds;
    private CheckoutService? _checkoutService;
    private DynamicThemeEntity? _dynamicThemeEntity;

    /// <summary>The amount credited by the last opening; 0 when nothing was paid.</summary>
    public int PaidAmount { get; private set; }

    public void SetDynamicThemeEntity(DynamicThemeEntity? entity)
    {
        if (entity is null) return;
        _dynamicThemeEntity = entity;
        var navigation = entity.QuestionPopup ?? new DynamicThemeQuestionPopup();
        if (navigation.Disable) ButtonNavigation?.Object.SetActive(false);
        else if (!string.IsNullOrEmpty(navigation.ButtonNavigationText) && ButtonNavigationText is not null)
            ButtonNavigationText.Text = navigation.ButtonNavigationText;
    }

    public void SetTrophy(bool isWinner, bool showReward)
    {
        OnShowAds?.Raise();
        foreach (var reward in Rewards) reward.Object?.SetActive(false);
        Container?.SetActive(true);
        var type = _dynamicThemeEntity?.Reward?.RewardType ?? ChallengeReward.Money;
        Rewards.FirstOrDefault(r => r.ChallengeType == type)?.Object?.SetActive(true);
        PaidAmount = 0;
        if (isWinner)
        {
            ContainerWrong?.SetActive(false);
            ConfettiParticles?.Play();
            if (showReward) PayReward();
            else
            {
                ContainerRight?.SetActive(false);
                ContainerDefault?.SetActive(true);
            }
            SoundManager.Instance?.PlaySound("Win", false);
        }
        else
        {
            ContainerWrong?.SetActive(true);
            ContainerRight?.SetActive(false);
            ContainerDefault?.SetActive(false);
            RainParticles?.Play();
            SoundManager.Instance?.PlaySound("Lose", false);
        }
    }

    private void PayReward()
    {
        ContainerRight?.SetActive(true);
        ContainerDefault?.SetActive(false);
        var reward = _dynamicThemeEntity?.Reward ?? new DynamicThemeReward();
        var amount = reward.GetAmount();
        _checkoutService ??= new CheckoutService();
        if (!ChallengeModule.PayReward(_checkoutService, reward.RewardType, amount)) return;
        PaidAmount = amount;
        if (RewardAmount is not null) RewardAmount.Text = ChallengeModule.RewardText(reward.RewardType, amount);
    }

    public void OnButtonNavigation(string navigation)
    {
        var url = _dynamicThemeEntity?.QuestionPopup?.ButtonNavigationUrl;
        MarlivoUtil.LoadScene(string.IsNullOrEmpty(url) ? navigation : url);
    }
}

/// <summary>
/// The screen of past themes: records its opening for analytics, asks for an interstitial and plays its start
/// feedback.
/// </summary>
public sealed class DynamicThemeChoiceScreen : BaseScreen
{
    protected override void OnStart()
    {
        new FirebaseAnalyticService().Log(FirebaseAnalyticService.LogType.DynamicTheme, "Dynamic game", null);
        AdsServices.Current.ShowInterstitial();
        StartFeedbacks();
    }
}

/// <summary>The list of past themes: the pinned ones first, then the others, each in catalogue order.</summary>
public sealed class DynamicThemePopupChoice : Component
{
    public SceneObject? VerticalLayoutGroup;
    public ObjectTemplate? ItemTemplate;
    /// <summary>Shown while the list has no item.</summary>
    public SceneObject? EmptyState;
    private DynamicThemeService? _dynamicThemeService;
    private DynamicThemeFixedSettings _dynamicThemeFixed = new();
    private PreferenceService? _preferenceService;
    private readonly List<DynamicThemeChoiceItem> _items = new();

    public IReadOnlyList<DynamicThemeChoiceItem> Items => _items;

    protected override void OnCreate()
    {
        _dynamicThemeService = new DynamicThemeService();
        _dynamicThemeFixed = new DynamicThemeFixedSettings();
        _preferenceService = new PreferenceService();
    }

    protected override void OnStart()
    {
        _dynamicThemeService!.GetlAll(DynamicThemeService.IsPastTheme, themes =>
        {
            if (IsDestroyed) return;
            var list = themes.ToList();
            _preferenceService!.GetThemeFixed(f => _dynamicThemeFixed = f);
            // A later answer of the catalogue replaces the list rather than adding a second copy of it.
            Clear();
            foreach (var theme in list.Where(t => _dynamicThemeFixed.Any(t.Code))) CreateItem(theme);
            foreach (var theme in list.Where(t => !_dynamicThemeFixed.Any(t.Code))) CreateItem(theme);
            EmptyState?.SetActive(_items.Count == 0);
        });
    }

    private void CreateItem(DynamicThemeEntity theme)
    {
        if (ItemTemplate is null || VerticalLayoutGroup is null) return;
        var obj = ItemTemplate.Build();
        obj.Name = "Item_" + _items.Count;
        var item = obj.GetComponent<DynamicThemeChoiceItem>() ?? throw new InvalidOperationException("theme item template has no DynamicThemeChoiceItem");
        item.SetDynamicThemeEntity(theme);
        VerticalLayoutGroup.AddChild(obj);
        _items.Add(item);
        item.DynamicThemeResouce?.CreateDynamicTexture(theme);
    }

    private void Clear()
    {
        foreach (var item in _items) item.Object.Destroy();
        _items.Clear();
    }
}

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
    public bool IsPinned => _dynamicThemeEntity is { } t && _dynamicThemeFixed.Any(t.Code);

    protected override void OnCreate()
    {
        DynamicThemePopupQuestion ??= Runtime.FindComponent<DynamicThemePopupQuestionGameScreen>(includeInactive: true);
        _preferenceService = new PreferenceService();
        _dynamicThemeFixed = new DynamicThemeFixedSettings();
        DynamicThemeResouce ??= GetComponent<DynamicThemeResouceServerAsyncModule>();
    }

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
        _dynamicThemeFixed.Toggle(_dynamicThemeEntity.Code);
        ShowPin();
        _preferenceService!.Save(_dynamicThemeFixed, _ => { });
    }

    public void OpenQuestion()
    {
        if (_dynamicThemeEntity is null || DynamicThemePopupQuestion is null) return;
        DynamicThemePopupQuestion.SetDynamicThemeEntity(_dynamicThemeEntity, DynamicThemeResouce);
        DynamicThemePopupQuestion.Open();
    }

    private void ShowPin()
    {
        if (FixedButton?.TargetGraphic is Picture picture) picture.Sprite = IsPinned ? FixedIconEnable : FixedIconDisable;
    }
}
