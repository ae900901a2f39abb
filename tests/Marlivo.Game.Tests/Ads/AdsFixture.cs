using Marlivo.Core.Ads;
using Marlivo.Core.Purchase;

namespace Marlivo.Game.Tests.Ads;

/// <summary>The simulated ad network and store in a game test host, set before the first scene.</summary>
public static class AdsFixture
{
    public static SimulatedAdNetwork Install(GameTestHost game, float loadDelay = 1f, bool fill = true, bool failure = false, float videoSeconds = 5f)
    {
        var network = new SimulatedAdNetwork();
        AdsServices.Current = new AdMobAds(network);
        network.Settings = new AdNetworkSettings { LoadDelay = loadDelay, Fill = fill, Failure = failure, VideoSeconds = videoSeconds, InterstitialSeconds = 2f };
        PurchaseManager.Reset();
        StorePurchases.Current = new SimulatedStore();
        return network;
    }

    /// <summary>Collects what an event sends as its bool, in order.</summary>
    public static List<bool> Record(GameTestHost game, GameEventName eventName)
    {
        var sent = new List<bool>();
        var obj = new Marlivo.Engine.SceneObject("Recorder " + eventName);
        obj.AddComponent<Marlivo.Core.Events.GameEventListener>().OnBool(GameEvent.Get(game.Runtime, eventName), sent.Add);
        game.Runtime.AddRoot(obj);
        game.Runtime.DontDestroyOnLoad(obj);
        return sent;
    }
}
