/*
 * Checks that run-wide objects belong to a runtime and not to the whole process. One test runs two
 * hosts in parallel and compares what each flow sees; the other adds two managers to a single
 * runtime and checks that the first one wins.
 */
using Marlivo.Game.Ads;
using Marlivo.Game.Ads.Client;
using Marlivo.Game.Rewards;
using Marlivo.Game.Online.GamesService;

namespace Marlivo.Game.Tests.Frame;

/// <summary>Two runtimes side by side (two parallel tests, say) keep their own run-wide objects and platform layers.</summary>
public sealed class RunWideTests
{
    /// <summary>
    /// Made is the manager the flow created and Manager is what the static Instance returned there;
    /// comparing them shows whether Instance found the flow's own.
    /// </summary>
    private sealed record Seen(Runtime Runtime, MarlivoManager Made, MarlivoManager? Manager, IAnalytics Analytics, ICloudDatabase Cloud,
        IGamesService Games, IAdsService Ads, InterstitialPacing Pacing);

    [Fact]
    public async Task TwoRuntimesOnTwoFlows_SeeTheirOwnManagerAndPlatformLayers()
    {
        // Each flow waits here until the other has made its manager. Without that, the flows could
        // run one after the other and a shared Instance might still look right. The time limit
        // stops a flow from waiting forever if the other fails before signalling.
        var bothMade = new Barrier(2);
        Seen Run()
        {
            using var host = new HeadlessHost();
            GameServices.Register(host.Runtime);
            GameContent.Register(host.Runtime.Resources);
            var made = host.Runtime.AddRoot(new SceneObject("MarlivoManager")).AddComponent<MarlivoManager>();
            // Both managers exist before either flow looks.
            bothMade.SignalAndWait(TimeSpan.FromSeconds(10));
            host.RunFrame();
            var rt = host.Runtime;
            // Instance takes no runtime argument, so it has to be read on the flow that made the
            // manager.
            return new(rt, made, MarlivoManager.Instance, Analytics.For(rt), CloudDatabases.For(rt), GamesServices.For(rt),
                AdsServices.For(rt), InterstitialPacing.For(rt));
        }

        // Both hosts are already disposed when this returns, so the checks below compare
        // references only.
        var seen = await Task.WhenAll(Task.Run(Run), Task.Run(Run));

        foreach (var s in seen) Assert.Same(s.Made, s.Manager);
        Assert.NotSame(seen[0].Runtime, seen[1].Runtime);
        Assert.NotSame(seen[0].Manager, seen[1].Manager);
        Assert.NotSame(seen[0].Analytics, seen[1].Analytics);
        Assert.NotSame(seen[0].Cloud, seen[1].Cloud);
        Assert.NotSame(seen[0].Games, seen[1].Games);
        Assert.NotSame(seen[0].Ads, seen[1].Ads);
        Assert.NotSame(seen[0].Pacing, seen[1].Pacing);
    }

    [Fact]
    public void ASecondManagerInTheSameRuntime_IsRefused_AndTheFirstStaysTheInstance()
    {
        using var host = new HeadlessHost();
        GameServices.Register(host.Runtime);
        GameContent.Register(host.Runtime.Resources);
        var first = host.Runtime.AddRoot(new SceneObject("MarlivoManager")).AddComponent<MarlivoManager>();
        var second = host.Runtime.AddRoot(new SceneObject("MarlivoManager")).AddComponent<MarlivoManager>();
        host.RunFrame();

        Assert.Same(first, MarlivoManager.Instance);
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(first, RunWide.Of<MarlivoManager>(host.Runtime));
    }
}
