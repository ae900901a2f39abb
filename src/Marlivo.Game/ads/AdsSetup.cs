namespace Marlivo.Game.Ads;

/// <summary>The ad network's settings and the internal interstitial, and the run-wide object that holds the ads component and the reward-offer manager.</summary>
public static class AdsSetup
{
    public const string ObjectName = "Ads";

    public static void Install(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.RegisterJson<AdNetworkSettings>(AdNetworkSettings.ResourceName, "config/AdNetworkSettings.json");
        InterstitialPopup.Register(resources);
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
