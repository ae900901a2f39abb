namespace Marlivo.Engine.Tests.Scenes;

public class RuntimeServicesTests
{
    private sealed class Closable : IDisposable
    {
        public Closable(List<string> closed, string name) { Closed = closed; Name = name; }
        public List<string> Closed { get; }
        public string Name { get; }
        public void Dispose() => Closed.Add(Name);
    }

    private sealed class First(Closable c) { public Closable C { get; } = c; }
    private sealed class Second(Closable c) { public Closable C { get; } = c; }

    [Fact]
    public void GetOrAdd_MakesOncePerRuntime_AndShutdownDisposesOnlyWhatItMade_LastFirst()
    {
        var closed = new List<string>();
        using var host = new HeadlessHost();
        var services = host.Runtime.Services;
        var madeWith = new List<Runtime>();
        var a = services.GetOrAdd(rt => { madeWith.Add(rt); return new Closable(closed, "a"); });
        Assert.Same(a, services.GetOrAdd<Closable>(_ => throw new InvalidOperationException("made twice")));
        Assert.Same(host.Runtime, Assert.Single(madeWith));
        services.GetOrAdd(_ => new First(new Closable(closed, "not disposable itself")));
        var b = services.GetOrAdd<IDisposable>(_ => new Closable(closed, "b"));
        var lent = new Closable(closed, "lent");
        services.Set(new Second(lent));
        services.Set<Closable>(lent);
        Assert.Same(lent, services.Get<Closable>());

        host.Runtime.Shutdown();

        Assert.Equal(new[] { "b", "a" }, closed);
        Assert.Null(services.Find<Closable>());
        Assert.Throws<ObjectDisposedException>(() => services.GetOrAdd(_ => new Closable(closed, "late")));
        Assert.NotNull(b);
    }

    [Fact]
    public void TwoRuntimes_KeepTheirOwnServices_AndSetNullTakesOneOut()
    {
        using var one = new HeadlessHost();
        using var two = new HeadlessHost();
        one.Runtime.Services.Set("one");
        Assert.Equal("one", one.Runtime.Services.Get<string>());
        Assert.Null(two.Runtime.Services.Find<string>());
        Assert.Throws<InvalidOperationException>(() => two.Runtime.Services.Get<string>());
        one.Runtime.Services.Set<string>(null);
        Assert.Null(one.Runtime.Services.Find<string>());
    }

    [Fact]
    public async Task CurrentRuntime_BelongsToItsFlow_AndFollowsTheWorkItStarts()
    {
        var ready = new TaskCompletionSource();
        var seen = new Runtime?[2];
        async Task Flow(int i, bool waitForOther)
        {
            await Task.Yield();
            using var host = new HeadlessHost();
            host.RunFrame();
            if (waitForOther) await ready.Task; else ready.SetResult();
            await Task.Run(() => seen[i] = Runtime.Current == host.Runtime ? host.Runtime : null);
        }
        await Task.WhenAll(Flow(0, true), Flow(1, false));
        Assert.NotNull(seen[0]);
        Assert.NotNull(seen[1]);
        Assert.NotSame(seen[0], seen[1]);
    }
}
