using Marlivo.Game.Ads;
using Marlivo.Game.Ads.Client;
using Marlivo.Game.Rewards;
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

    /// <summary>Collects what an event carries, in order, across scene loads.</summary>
    public static List<T> Record<T>(GameTestHost game, Func<GameEvents, GameEvent<T>> pick)
    {
        var sent = new List<T>();
        Recorder(game).On(pick(GameEvents.Of(game.Runtime)), sent.Add);
        return sent;
    }

    /// <summary>The clock's time at each raise of an event that carries nothing, across scene loads.</summary>
    public static List<double> Times(GameTestHost game, Func<GameEvents, GameEvent> pick)
    {
        var times = new List<double>();
        Recorder(game).On(pick(GameEvents.Of(game.Runtime)), () => times.Add(game.Runtime.Clock.Time));
        return times;
    }

    private static Marlivo.Core.Events.GameEventListener Recorder(GameTestHost game)
    {
        var obj = new Marlivo.Engine.SceneObject("Recorder");
        var listener = obj.AddComponent<Marlivo.Core.Events.GameEventListener>();
        game.Runtime.AddRoot(obj);
        game.Runtime.DontDestroyOnLoad(obj);
        return listener;
    }
}
