using Marlivo.Core.Purchase;

namespace Marlivo.Core.Events;

/// <summary>
/// Every event of the game, typed by what it carries: the one place an event is named. One catalogue per run, made
/// by <see cref="Register"/> at install; builders take it once (<see cref="Of"/>) and hand its events to what they build.
/// </summary>
public sealed class GameEvents
{
    // ---- frame: loading overlay, profile, rewards of the screens ----
    public GameEvent LoadStart { get; } = new(nameof(LoadStart));
    public GameEvent LoadEnd { get; } = new(nameof(LoadEnd));
    /// <summary>The profile's chosen picture.</summary>
    public GameEvent<string> PictureUpdate { get; } = new(nameof(PictureUpdate));
    /// <summary>The player saved a new name: the screens showing it refresh.</summary>
    public GameEvent OnPlayerNameUpdate { get; } = new(nameof(OnPlayerNameUpdate));
    /// <summary>Raised by the screens that offer rewards (home, game, store); one event for all of them.</summary>
    public GameEvent OnRewardEnable { get; } = new(nameof(OnRewardEnable));

    // ---- a game ----
    public GameEvent OnNextQuestion { get; } = new(nameof(OnNextQuestion));
    public GameEvent OnQuestionRight { get; } = new(nameof(OnQuestionRight));
    public GameEvent OnQuestionWrong { get; } = new(nameof(OnQuestionWrong));
    public GameEvent OnTryAgain { get; } = new(nameof(OnTryAgain));
    public GameEvent<TrophyType> OnGameFinished { get; } = new(nameof(OnGameFinished));
    public GameEvent OnNoQuestions { get; } = new(nameof(OnNoQuestions));
    public GameEvent OnTimerOver { get; } = new(nameof(OnTimerOver));
    public GameEvent OnTimerNextToFinished { get; } = new(nameof(OnTimerNextToFinished));
    public GameEvent OnQuestionPlusTimer { get; } = new(nameof(OnQuestionPlusTimer));
    public GameEvent OnQuestionSkip { get; } = new(nameof(OnQuestionSkip));
    public GameEvent OnQuestionBomb { get; } = new(nameof(OnQuestionBomb));

    // ---- the selection screens' round flow ----
    /// <summary>The chosen category's id.</summary>
    public GameEvent<string> OnCategorySelected { get; } = new(nameof(OnCategorySelected));
    /// <summary>The wheel's drawn id.</summary>
    public GameEvent<string> OnSpinnerCategory { get; } = new(nameof(OnSpinnerCategory));
    public GameEvent OnInteractionAvailable { get; } = new(nameof(OnInteractionAvailable));
    public GameEvent OnGameRoundFinishedTrophy { get; } = new(nameof(OnGameRoundFinishedTrophy));
    public GameEvent OnMatchFinishedTrophy { get; } = new(nameof(OnMatchFinishedTrophy));
    public GameEvent OnGameMatchFinishedTrophy { get; } = new(nameof(OnGameMatchFinishedTrophy));

    // ---- ads, rewards and the store ----
    /// <summary>A rewarded video's outcome: watched to the end.</summary>
    public GameEvent<bool> OnHandleRewardBasedVideoRewarded { get; } = new(nameof(OnHandleRewardBasedVideoRewarded));
    /// <summary>Whether a rewarded video may be offered now.</summary>
    public GameEvent<bool> OnRewardAvailableToCallAds { get; } = new(nameof(OnRewardAvailableToCallAds));
    public GameEvent OnShowAdsReward { get; } = new(nameof(OnShowAdsReward));
    public GameEvent OnMoneyChange { get; } = new(nameof(OnMoneyChange));
    public GameEvent OnLuckyWheelClose { get; } = new(nameof(OnLuckyWheelClose));
    public GameEvent<PurchaseRequest> OnPurchase { get; } = new(nameof(OnPurchase));
    public GameEvent<PurchaseResponse> OnPurchaseReponse { get; } = new(nameof(OnPurchaseReponse));
    public GameEvent<CheckingAccountStatus> OnPurchaseBomb { get; } = new(nameof(OnPurchaseBomb));
    public GameEvent<CheckingAccountStatus> OnPurchasePlusTimer { get; } = new(nameof(OnPurchasePlusTimer));
    public GameEvent<CheckingAccountStatus> OnPurchaseSkip { get; } = new(nameof(OnPurchaseSkip));

    // ---- themes ----
    public GameEvent<ThemeSettings?> OnThemeChange { get; } = new(nameof(OnThemeChange));
    public GameEvent OnThemeNone { get; } = new(nameof(OnThemeNone));
    public GameEvent<ThemeSettings> OnThemeChangeRaise { get; } = new(nameof(OnThemeChangeRaise));
    public GameEvent OnThemeLoadingStart { get; } = new(nameof(OnThemeLoadingStart));
    public GameEvent OnThemeLoadingEnd { get; } = new(nameof(OnThemeLoadingEnd));
    public GameEvent OnThemeShowAds { get; } = new(nameof(OnThemeShowAds));

    // ---- challenges ----
    public GameEvent<ChallangeOfDaySettings> OnChallengeSelected { get; } = new(nameof(OnChallengeSelected));
    public GameEvent ChallengeLoadStart { get; } = new(nameof(ChallengeLoadStart));
    public GameEvent ChallengeLoadEnd { get; } = new(nameof(ChallengeLoadEnd));
    public GameEvent OnChallengeShowAds { get; } = new(nameof(OnChallengeShowAds));

    // ---- leaderboard ----
    public GameEvent<LeaderboardPositionInfoSettings> OnLeaderboardPositionInfo { get; } = new(nameof(OnLeaderboardPositionInfo));
    public GameEvent OnTopLeaderboard { get; } = new(nameof(OnTopLeaderboard));

    // ---- two players ----
    public GameEvent OnMultiplayerGameFinished { get; } = new(nameof(OnMultiplayerGameFinished));
    public GameEvent OnMultiplayerGameFinishedRoundTrophy { get; } = new(nameof(OnMultiplayerGameFinishedRoundTrophy));
    public GameEvent OnMultiplayerAnimationDone { get; } = new(nameof(OnMultiplayerAnimationDone));
    public GameEvent<string> OnMultiplayerCategorySelected { get; } = new(nameof(OnMultiplayerCategorySelected));
    public GameEvent OnMultiplayerLoadStart { get; } = new(nameof(OnMultiplayerLoadStart));
    public GameEvent OnMultiplayerLoadEnd { get; } = new(nameof(OnMultiplayerLoadEnd));

    /// <summary>Every event above.</summary>
    public IReadOnlyList<GameEventBase> All => _all ??= typeof(GameEvents)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => typeof(GameEventBase).IsAssignableFrom(p.PropertyType))
        .Select(p => (GameEventBase)p.GetValue(this)!)
        .ToArray();

    private IReadOnlyList<GameEventBase>? _all;

    /// <summary>The run's catalogue; a runtime the game was not installed in has none, and asking fails.</summary>
    public static GameEvents Of(Runtime runtime) => runtime.Services.Get<GameEvents>();

    /// <summary>Gives the run its catalogue (once: a second install keeps the events the scenes already hold).</summary>
    public static void Register(Runtime runtime)
    {
        if (runtime.Services.Find<GameEvents>() is null) runtime.Services.Set(new GameEvents());
    }
}
