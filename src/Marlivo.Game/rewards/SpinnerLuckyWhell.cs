namespace Marlivo.Module;

/// <summary>
/// The lucky wheel: a watched rewarded video spins it (five turns plus a drawn sector, 4 seconds of smootherstep),
/// and the sector it rests on pays coins or a power-up through the economy services. The spin starts once the
/// video's overlay has closed, so it is seen; one wheel gives one spin.
/// </summary>
public sealed class SpinnerLuckyWhell : Component
{
    public enum RewardType { Bomb = 0, PlusTimer = 1, Skip = 2, Random = 3, Money = 4 }

    public const float SpinTime = WheelTurn.SpinTime;
    // The kinds a "Random" sector draws from.
    private static readonly RewardType[] RandomKinds = [RewardType.Bomb, RewardType.PlusTimer, RewardType.Skip, RewardType.Money];

    /// <summary>Reward of each resting angle, sector by sector clockwise from the top.</summary>
    public static readonly (int Angle, RewardType Reward, int Amount)[] Rewards =
    [
        (0, RewardType.Money, 100), (-30, RewardType.Bomb, 1), (-60, RewardType.Bomb, 1), (-90, RewardType.Random, 1),
        (-120, RewardType.Random, 1), (-150, RewardType.Money, 50), (-180, RewardType.Money, 50), (-210, RewardType.PlusTimer, 1),
        (-240, RewardType.PlusTimer, 1), (-270, RewardType.Skip, 1), (-300, RewardType.Skip, 1), (-330, RewardType.Money, 100),
    ];

    public SceneObject? Circle;
    public Button? TurnButton;
    public GameEvent<CheckingAccountStatus>? OnPurchaseBomb, OnPurchasePlusTimer, OnPurchaseSkip;
    public GameEvent? OnMoneyChange, OnPopupClose, OnShowAdsReward;
    public VFXVibrate? VFXVibrate;
    public ObjectTemplate? GiftBombParticle, GiftDiamondParticle, GiftPlusTimerParticle, GiftSkipParticle;
    public SceneObject? EffectParent;
    public TweenAnimation? Animation;
    public PunchAnimation? Punch;
    public SceneObject? Arrow;
    public int AngleDebugMode;

    /// <summary>Told what was paid, once paid (the gift is used up then, the prize is shown).</summary>
    public Action<RewardType, int>? OnPaid;

    private bool _isStarted;
    private bool _waitingForVideo;
    private bool _spinWhenAdCloses;
    private bool _spun;
    private float[] _sectorsAngles = [];
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    private CheckingAccountService? checkingAccountService;

    public bool IsStarted => _isStarted || _spinWhenAdCloses;
    /// <summary>This wheel's one spin has been used.</summary>
    public bool Spun => _spun;
    public bool WaitingForVideo => _waitingForVideo;
    public float FinalAngle => _finalAngle;
    /// <summary>The last reward paid: kind and amount.</summary>
    public (RewardType Kind, int Amount)? LastReward { get; private set; }
    /// <summary>What the last prize gave, as its popup says it ("+1 Bomba", or the coins a full stock took instead).</summary>
    public string PrizeLabel { get; private set; } = "";
    private CheckoutService? checkout;

    protected override void OnCreate()
    {
        checkingAccountService = new CheckingAccountService(Runtime.Data());
    }

    protected override void OnEnable()
    {
        if (TurnButton is not null) TurnButton.Interactable = !_spun;
    }

    /// <summary>The turn button: asks for a rewarded video; its outcome arrives through <see cref="OnTurnWheelReward"/>.</summary>
    public void OnTurnWithReward()
    {
        if (_isStarted || _waitingForVideo || _spinWhenAdCloses || _spun) return;
        _waitingForVideo = true;
        if (TurnButton is not null) TurnButton.Interactable = false;
        OnShowAdsReward?.Raise();
        // No video could be shown: nothing will answer, so the turn ends as a video not watched.
        if (AdsRewardManager.Of(Runtime) is not { LastShowStarted: true }) OnTurnWheelReward(false);
    }

    public void OnTurnWheelReward(bool success)
    {
        // Only the video this wheel asked for; a late failure of a background load is not its answer.
        if (!_waitingForVideo) return;
        _waitingForVideo = false;
        if (!success)
        {
            if (TurnButton is not null) TurnButton.Interactable = true;
            OnPopupClose?.Raise();
            return;
        }
        _spun = true;
        if (TurnButton is not null) TurnButton.Interactable = false;
        // The reward comes while the video still covers the screen: the wheel waits to be seen.
        if (AdsServices.For(Runtime).FullScreenAdShowing)
        {
            _spinWhenAdCloses = true;
            return;
        }
        StartSpin();
    }

    private void StartSpin()
    {
        _spinWhenAdCloses = false;
        Animation?.Restart();
        TurnWheel();
    }

    public void TurnWheel()
    {
        _currentLerpRotationTime = 0;
        (_sectorsAngles, _finalAngle) = WheelTurn.Draw(count => Runtime.Random.Range(0, count));
        _isStarted = true;
        if (TurnButton is not null) TurnButton.Interactable = false;
    }

    public void OnDisableSpinner()
    {
        _isStarted = false;
        if (TurnButton is not null) TurnButton.Interactable = false;
    }

    public void ResetArrow()
    {
        if (Arrow is not null) Arrow.Transform.Rotation = 0;
    }

    protected override void OnUpdate()
    {
        if (_spinWhenAdCloses && !AdsServices.For(Runtime).FullScreenAdShowing) StartSpin();
        if (!_isStarted || Circle is null) return;
        _currentLerpRotationTime += DeltaTime * Runtime.MotionSpeed;
        var t = Math.Clamp(_currentLerpRotationTime / SpinTime, 0f, 1f);
        var eased = Easing.Evaluate(Ease.SmootherStep, t);
        Circle.Transform.Rotation = _startAngle + (_finalAngle - _startAngle) * eased;
        // Like the category wheel: only a frame past the spin time ends it, exactly 4.0 does not.
        if (_currentLerpRotationTime <= SpinTime) return;

        _isStarted = false;
        var resting = (int)(_finalAngle % 360f);
        _startAngle = resting;
        Circle.Transform.Rotation = resting;
        var entry = Array.FindIndex(Rewards, r => r.Angle == resting);
        if (entry < 0)
        {
            TurnWheel();
            return;
        }
        Reward(Rewards[entry].Reward, Rewards[entry].Amount);
    }

    public void Reward(RewardType reward, int amount)
    {
        if (reward == RewardType.Random)
        {
            reward = RandomKinds[Runtime.Random.Range(0, RandomKinds.Length)];
            amount = reward == RewardType.Money ? 50 : 1;
        }
        Log.Info($"Lucky wheel: paid {amount} {reward}");
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.Reward, reward.ToString(), "");
        Marlivo.App.SoundManager.Of(Runtime)?.PlaySound("Purchase", false);
        LastReward = (reward, amount);
        // The prize and what its listeners store with it (the next gift time) are one save.
        Runtime.Settings.Batch(() => Pay(reward, amount));
    }

    private void Pay(RewardType reward, int amount)
    {
        switch (reward)
        {
            case RewardType.Bomb:
            case RewardType.PlusTimer:
            case RewardType.Skip:
                // A full stock takes nothing more: the prize is paid as coins, and the popup says so.
                var (units, coins) = (checkout ??= new CheckoutService(Runtime.Data())).GivePowerups((PowerupType)(int)reward, amount);
                if (units == 0)
                {
                    PrizeLabel = $"Estoque cheio: {PrizeText(RewardType.Money, coins)}";
                    SpawnAtWheel(GiftDiamondParticle);
                    OnMoneyChange?.Raise();
                    (reward, amount) = (RewardType.Money, coins);
                    break;
                }
                PrizeLabel = PrizeText(reward, units);
                var (particle, evt) = reward switch
                {
                    RewardType.Bomb => (GiftBombParticle, OnPurchaseBomb),
                    RewardType.PlusTimer => (GiftPlusTimerParticle, OnPurchasePlusTimer),
                    _ => (GiftSkipParticle, OnPurchaseSkip),
                };
                SpawnAtWheel(particle);
                evt?.Raise(CheckingAccountStatus.Success);
                break;
            case RewardType.Money:
                PrizeLabel = PrizeText(reward, amount);
                SpawnAtWheel(GiftDiamondParticle);
                checkingAccountService!.Add(amount);
                OnMoneyChange?.Raise();
                break;
        }
        OnPaid?.Invoke(reward, amount);
    }

    /// <summary>What a prize is called in the popup that names it ("100 moedas", "+1 Bomba").</summary>
    public static string PrizeText(RewardType reward, int amount) => reward switch
    {
        RewardType.Money => CoinsModule.Format(amount) + (amount == 1 ? " moeda" : " moedas"),
        RewardType.Bomb => $"+{amount} Bomba",
        RewardType.PlusTimer => $"+{amount} Tempo extra",
        _ => $"+{amount} Pular",
    };

    private void SpawnAtWheel(ObjectTemplate? template)
    {
        if (template is not null && Circle is not null) Effects.Spawn(template, Circle, EffectParent);
    }
}
