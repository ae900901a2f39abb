namespace Marlivo.Game.Themes;

/// <summary>
/// The result of a themed game: confetti and the reward on a gold result, rain otherwise. The reward is credited
/// once, when the popup opens.
/// </summary>
public sealed class DynamicThemeRewardPopup : RewardResult
{
    public SceneObject? ContainerDefault;
    public Button? ButtonNavigation;
    public Label? ButtonNavigationText;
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
        ShowRewardPicture(_dynamicThemeEntity?.Reward?.RewardType ?? ChallengeReward.Money);
        Container?.SetActive(true);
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
            SoundManager.Of(Runtime)?.PlaySound("Win", false);
        }
        else
        {
            ContainerDefault?.SetActive(false);
            ShowLost();
        }
    }

    private void PayReward()
    {
        ContainerRight?.SetActive(true);
        ContainerDefault?.SetActive(false);
        var reward = _dynamicThemeEntity?.Reward ?? new DynamicThemeReward();
        var amount = reward.GetAmount(Runtime.Random);
        if (PayReward(reward.RewardType, amount) is not { } paid) return;
        PaidAmount = amount;
        ShowPaid(paid);
    }

    public void OnButtonNavigation(string navigation)
    {
        var url = _dynamicThemeEntity?.QuestionPopup?.ButtonNavigationUrl;
        MarlivoUtil.LoadScene(Runtime, string.IsNullOrEmpty(url) ? navigation : url);
    }
}
