namespace Marlivo.Module;

/// <summary>The picture of one kind of reward on a result popup.</summary>
public sealed class ChallangeRewardReward
{
    public ChallengeReward ChallengeType;
    public SceneObject? Object;
}

/// <summary>A game's result popup: the won or lost container, confetti or rain, and the picture of the reward at stake.</summary>
public abstract class RewardResult : Component
{
    public ParticleEmitter? ConfettiParticles;
    public ParticleEmitter? RainParticles;
    public Label? RewardAmount;
    public List<ChallangeRewardReward> Rewards = new();
    public SceneObject? Container;
    public SceneObject? ContainerRight;
    public SceneObject? ContainerWrong;
    public GameEvent? OnShowAds;

    protected CheckoutService? _checkoutService;

    /// <summary>Shows the first picture of <paramref name="type"/> and hides the others; null when there is none.</summary>
    protected ChallangeRewardReward? ShowRewardPicture(ChallengeReward type)
    {
        var shown = Rewards.FirstOrDefault(r => r.ChallengeType == type);
        foreach (var reward in Rewards) reward.Object?.SetActive(ReferenceEquals(reward, shown));
        return shown;
    }

    protected void ShowLost()
    {
        ContainerWrong?.SetActive(true);
        ContainerRight?.SetActive(false);
        RainParticles?.Play();
        SoundManager.Of(Runtime)?.PlaySound("Lose", false);
    }

    /// <summary>Pays the reward; the text of what was paid (null for a kind not known).</summary>
    protected string? PayReward(ChallengeReward type, int amount)
    {
        _checkoutService ??= new CheckoutService(Runtime.Data());
        return ChallengeModule.PayReward(_checkoutService, type, amount);
    }

    protected void ShowPaid(string? text)
    {
        if (RewardAmount is not null && text is not null) RewardAmount.Text = text;
    }
}

/// <summary>The result of a challenge game: won (done mark stored, reward paid) or lost (nothing stored).</summary>
public sealed class ChallangeRewardModule : RewardResult
{
    public Picture? TrophyImage;

    /// <summary>Whether the result is showing.</summary>
    public bool Shown => Container is { ActiveSelf: true };

    /// <summary>Raised when the result shows, with whether the game was won.</summary>
    public event Action<bool>? ResultShown;

    protected override void OnCreate() => _checkoutService = new CheckoutService(Runtime.Data());

    public void SetTrophy(ChallengeReward challangeType, bool isWinner)
    {
        OnShowAds?.Raise();
        Container?.SetActive(true);
        if (ShowRewardPicture(challangeType) is null) Log.Error($"Challenges: the result has no picture for the reward '{challangeType}'");

        if (!isWinner)
        {
            ShowLost();
            ResultShown?.Invoke(false);
            return;
        }

        ContainerRight?.SetActive(true);
        ContainerWrong?.SetActive(false);
        ConfettiParticles?.Play();
        var count = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount, 0);
        var amount = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.ChallangeRerwardAmount, 0);
        // The done mark and the reward are one save: never done and unpaid, never paid twice.
        string? paid = null;
        Runtime.Settings.Batch(() =>
        {
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ChallangeDone, ChallengeModule.DoneKey(Runtime.Time.LocalNow(), challangeType, count), count);
            paid = PayReward(challangeType, amount);
        });
        ShowPaid(paid);
        SoundManager.Of(Runtime)?.PlaySound("Win", false);
        ResultShown?.Invoke(true);
    }

    public void OnQuitButtonPressed() => Runtime.LoadScene(SceneNames.Home);
}
