namespace Marlivo.Module;

/// <summary>The picture of one kind of reward on a result popup.</summary>
public sealed class ChallangeRewardReward
{
    public ChallengeReward ChallengeType;
    public SceneObject? Object;
}

/// <summary>The result of a challenge game: won (done mark stored, reward paid) or lost (nothing stored).</summary>
public sealed class ChallangeRewardModule : Component
{
    public Picture? TrophyImage;
    public ParticleEmitter? ConfettiParticles;
    public ParticleEmitter? RainParticles;
    public Label? RewardAmount;
    public List<ChallangeRewardReward> Rewards = new();
    public SceneObject? Container;
    public SceneObject? ContainerRight;
    public SceneObject? ContainerWrong;
    public GameEvent? OnShowAds;

    private CheckoutService? _checkoutService;

    /// <summary>Whether the result is showing.</summary>
    public bool Shown => Container is { ActiveSelf: true };

    /// <summary>Raised when the result shows, with whether the game was won.</summary>
    public event Action<bool>? ResultShown;

    protected override void OnCreate() => _checkoutService = new CheckoutService(Runtime);

    public void SetTrophy(ChallengeReward challangeType, bool isWinner)
    {
        OnShowAds?.Raise();
        Container?.SetActive(true);
        var shown = Rewards.FirstOrDefault(r => r.ChallengeType == challangeType);
        if (shown is null) Log.Error($"Challenges: the result has no picture for the reward '{challangeType}'");
        foreach (var reward in Rewards) reward.Object?.SetActive(ReferenceEquals(reward, shown));

        if (!isWinner)
        {
            ContainerWrong?.SetActive(true);
            ContainerRight?.SetActive(false);
            RainParticles?.Play();
            SoundManager.Instance?.PlaySound("Lose", false);
            ResultShown?.Invoke(false);
            return;
        }

        ContainerRight?.SetActive(true);
        ContainerWrong?.SetActive(false);
        ConfettiParticles?.Play();
        var count = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount, 0);
        var amount = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.ChallangeRerwardAmount, 0);
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ChallangeDone, ChallengeModule.DoneKey(Runtime.Time.LocalNow(), challangeType, count), count);

        _checkoutService ??= new CheckoutService(Runtime);
        ChallengeModule.PayReward(_checkoutService, challangeType, amount);
        if (RewardAmount is not null) RewardAmount.Text = ChallengeModule.RewardText(challangeType, amount);
        SoundManager.Instance?.PlaySound("Win", false);
        ResultShown?.Invoke(true);
    }

    public void OnQuitButtonPressed() => Runtime.LoadScene(SceneNames.Home);
}
