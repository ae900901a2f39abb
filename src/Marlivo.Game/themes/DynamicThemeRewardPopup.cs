namespace Marlivo.Game.UI.Themes;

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

    /// <summary>Whether the game shown by the last opening was won.</summary>
    public bool Won { get; private set; }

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
        Won = isWinner;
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
        _checkoutService ??= new CheckoutService(Runtime);
        if (!ChallengeModule.PayReward(_checkoutService, reward.RewardType, amount)) return;
        PaidAmount = amount;
        if (RewardAmount is not null) RewardAmount.Text = ChallengeModule.RewardText(reward.RewardType, amount);
    }

    public void OnButtonNavigation(string navigation)
    {
        var url = _dynamicThemeEntity?.QuestionPopup?.ButtonNavigationUrl;
        MarlivoUtil.LoadScene(Runtime, string.IsNullOrEmpty(url) ? navigation : url);
    }
}
