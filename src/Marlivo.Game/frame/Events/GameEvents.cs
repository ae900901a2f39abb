namespace Marlivo.Core.Events;

/// <summary>The name of a run-wide event asset. The names the game uses are the fields of <see cref="GameEvents"/>.</summary>
public readonly record struct GameEventName(string Value)
{
    public override string ToString() => Value;
}

/// <summary>
/// Every event asset of the game, by name: the one place an event name is written. <see cref="Register"/> makes each
/// of them at install; asking <see cref="GameEvent.Get"/> for any other name fails the test run and logs one error
/// line in play.
/// </summary>
public static class GameEvents
{
    // ---- frame: loading overlay, profile, rewards of the screens ----
    public static readonly GameEventName LoadStart = new("LoadStart");
    public static readonly GameEventName LoadEnd = new("LoadEnd");
    /// <summary>The profile's chosen picture, as the sent string.</summary>
    public static readonly GameEventName PictureUpdate = new("PictureUpdate");
    /// <summary>The player saved a new name: the screens showing it refresh.</summary>
    public static readonly GameEventName OnPlayerNameUpdate = new("OnPlayerNameUpdate");
    /// <summary>Raised by the screens that offer rewards (home, game, store); one event for all of them.</summary>
    public static readonly GameEventName OnRewardEnable = new("OnRewardEnable");

    // ---- a game ----
    public static readonly GameEventName OnNextQuestion = new("OnNextQuestion");
    public static readonly GameEventName OnQuestionRight = new("OnQuestionRight");
    public static readonly GameEventName OnQuestionWrong = new("OnQuestionWrong");
    public static readonly GameEventName OnTryAgain = new("OnTryAgain");
    public static readonly GameEventName OnGameFinished = new("OnGameFinished");
    public static readonly GameEventName OnNoQuestions = new("OnNoQuestions");
    public static readonly GameEventName OnTimerOver = new("OnTimerOver");
    public static readonly GameEventName OnTimerNextToFinished = new("OnTimerNextToFinished");
    public static readonly GameEventName OnQuestionPlusTimer = new("OnQuestionPlusTimer");
    public static readonly GameEventName OnQuestionSkip = new("OnQuestionSkip");
    public static readonly GameEventName OnQuestionBomb = new("OnQuestionBomb");

    // ---- the selection screens' round flow ----
    /// <summary>The chosen category's id, as the sent string.</summary>
    public static readonly GameEventName OnCategorySelected = new("OnCategorySelected");
    /// <summary>The wheel's drawn id, as the sent string.</summary>
    public static readonly GameEventName OnSpinnerCategory = new("OnSpinnerCategory");
    public static readonly GameEventName OnInteractionAvailable = new("OnInteractionAvailable");
    public static readonly GameEventName OnGameRoundFinishedTrophy = new("OnGameRoundFinishedTrophy");
    public static readonly GameEventName OnMatchFinishedTrophy = new("OnMatchFinishedTrophy");
    public static readonly GameEventName OnGameMatchFinishedTrophy = new("OnGameMatchFinishedTrophy");

    // ---- ads, rewards and the store ----
    /// <summary>A rewarded video's outcome, as the sent bool.</summary>
    public static readonly GameEventName OnHandleRewardBasedVideoRewarded = new("OnHandleRewardBasedVideoRewarded");
    /// <summary>Whether a rewarded video may be offered now, as the sent bool.</summary>
    public static readonly GameEventName OnRewardAvailableToCallAds = new("OnRewardAvailableToCallAds");
    public static readonly GameEventName OnShowAdsReward = new("OnShowAdsReward");
    public static readonly GameEventName OnMoneyChange = new("OnMoneyChange");
    public static readonly GameEventName OnLuckyWheelClose = new("OnLuckyWheelClose");
    public static readonly GameEventName OnPurchase = new("OnPurchase");
    public static readonly GameEventName OnPurchaseReponse = new("OnPurchaseReponse");
    public static readonly GameEventName OnPurchaseBomb = new("OnPurchaseBomb");
    public static readonly GameEventName OnPurchasePlusTimer = new("OnPurchasePlusTimer");
    public static readonly GameEventName OnPurchaseSkip = new("OnPurchaseSkip");

    // ---- themes ----
    public static readonly GameEventName OnThemeChange = new("OnThemeChange");
    public static readonly GameEventName OnThemeNone = new("OnThemeNone");
    public static readonly GameEventName OnThemeChangeRaise = new("OnThemeChangeRaise");
    public static readonly GameEventName OnThemeLoadingStart = new("OnThemeLoadingStart");
    public static readonly GameEventName OnThemeLoadingEnd = new("OnThemeLoadingEnd");
    public static readonly GameEventName OnThemeShowAds = new("OnThemeShowAds");

    // ---- challenges ----
    public static readonly GameEventName OnChallengeSelected = new("OnChallengeSelected");
    public static readonly GameEventName ChallengeLoadStart = new("ChallengeLoadStart");
    public static readonly GameEventName ChallengeLoadEnd = new("ChallengeLoadEnd");
    public static readonly GameEventName OnChallengeShowAds = new("OnChallengeShowAds");

    // ---- leaderboard ----
    public static readonly GameEventName OnLeaderboardPositionInfo = new("OnLeaderboardPositionInfo");
    public static readonly GameEventName OnTopLeaderboard = new("OnTopLeaderboard");

    // ---- two players ----
    public static readonly GameEventName OnMultiplayerGameFinished = new("OnMultiplayerGameFinished");
    public static readonly GameEventName OnMultiplayerGameFinishedRoundTrophy = new("OnMultiplayerGameFinishedRoundTrophy");
    public static readonly GameEventName OnMultiplayerAnimationDone = new("OnMultiplayerAnimationDone");
    public static readonly GameEventName OnMultiplayerCategorySelected = new("OnMultiplayerCategorySelected");
    public static readonly GameEventName OnMultiplayerLoadStart = new("OnMultiplayerLoadStart");
    public static readonly GameEventName OnMultiplayerLoadEnd = new("OnMultiplayerLoadEnd");

    /// <summary>Every name above.</summary>
    public static IReadOnlyList<GameEventName> All { get; } = typeof(GameEvents)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(GameEventName))
        .Select(f => (GameEventName)f.GetValue(null)!)
        .ToArray();

    /// <summary>Makes every catalogued event asset known to the runtime (one shared instance each, made on first use).</summary>
    public static void Register(Runtime runtime)
    {
        foreach (var name in All)
        {
            var key = GameEvent.ResourceKey(name);
            if (!runtime.Resources.Contains(key)) runtime.Resources.Register(key, () => new GameEvent(name.Value));
        }
    }
}
