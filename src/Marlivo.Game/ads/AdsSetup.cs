namespace Marlivo.Core.Ads;

/// <summary>
/// The ads, rewards, store and leaderboard pieces: their settings, popups and scenes, and the run-wide object that
/// holds the ads component and the reward-offer manager.
/// </summary>
public static class AdsSetup
{
    public const string ObjectName = "Ads";

    public static void Install(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.RegisterJson<AdNetworkSettings>(AdNetworkSettings.ResourceName, "config/AdNetworkSettings.json");
        resources.RegisterJson<GiftSettings>(GiftSettings.ResourceName, "config/GiftSettings.json");
        RewardPopupTemplates.Register(runtime);
        InterstitialPopup.Register(resources);
        Marlivo.Core.Purchase.StoreSetup.Install(runtime);
        Marlivo.Game.UI.Leaderboards.LeaderboardSetup.Install(runtime);
    }

    /// <summary>
    /// Makes the run-wide ads object unless this engine has it: the ads component and the reward-offer manager,
    /// listening to the screens' reward-enable and show-reward events. Call before the scene's screen is added.
    /// </summary>
    public static void EnsureAdsObjects(Runtime runtime)
    {
        var events = GameEvents.Of(runtime);
        if (AdsRewardManager.Of(runtime) is { IsDestroyed: false } m && m.Object.Runtime == runtime) return;
        var obj = new SceneObject(ObjectName);
        var manager = obj.AddComponent<AdsRewardManager>(r => r.OnRewardAvailableToCallAds = events.OnRewardAvailableToCallAds);
        obj.AddComponent<AdMob>(a => a.OnHandleRewardBasedVideoRewarded = events.OnHandleRewardBasedVideoRewarded);
        obj.AddComponent<GameEventListener>()
            .On(events.OnRewardEnable, manager.OnEnableReward)
            .On(events.OnShowAdsReward, manager.OnShowAds);
        runtime.AddRoot(obj);
    }
}
