using Marlivo.Core.Ads;
using Marlivo.Core.Purchase;

namespace Marlivo.Game.Tests.Ads;

/// <summary>The simulated ad network and store in a game test host, set before the first scene.</summary>
public static class AdsFixture
{
    public static SimulatedAdNetwork Install(GameTestHost game, float loadDelay = 1f, bool fill = true, bool failure = false, float videoSeconds = 5f)
    {
        var runtime = game.Runtime;
        var network = new SimulatedAdNetwork(runtime);
        runtime.Services.Set<IAdsService>(new AdMobAds(runtime, network));
        network.Settings = new AdNetworkSettings { LoadDelay = loadDelay, Fill = fill, Failure = failure, VideoSeconds = videoSeconds, InterstitialSeconds = 2f };
        runtime.Services.Set<IStorePurchaseService>(new SimulatedStore(runtime));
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
