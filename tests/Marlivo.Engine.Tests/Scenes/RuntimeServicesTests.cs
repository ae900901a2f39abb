/*
 * Covers the service container of a runtime: registering a factory, making the service on first
 * request, lending an instance and closing at shutdown. Closable writes its name to a shared list
 * when disposed, so the tests can read what was closed and in which order. The last test turns to
 * Runtime.Current and checks that two flows running side by side each see their own runtime.
 */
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

    /// <summary>
    /// Holds a disposable but is not one itself. Shutdown must leave the inner object open, and the
    /// absence of its name in the closed list proves it.
    /// </summary>
    private sealed class First(Closable c) { public Closable C { get; } = c; }
    private sealed class Second(Closable c) { public Closable C { get; } = c; }

    [Fact]
    public void Registered_IsMadeOnFirstAsk_OncePerRuntime_AndShutdownDisposesOnlyWhatItMade_LastFirst()
    {
        var closed = new List<string>();
        using var host = new HeadlessHost();
        var services = host.Runtime.Services;
        var madeWith = new List<Runtime>();
        services.Add(rt => { madeWith.Add(rt); return new Closable(closed, "a"); });
        services.Add(_ => new First(new Closable(closed, "not disposable itself")));
        // Registered under the interface, although the object is a Closable. Services are keyed by
        // the type they are registered as, so this does not collide with the first registration.
        services.Add<IDisposable>(_ => new Closable(closed, "b"));
        // Registering makes nothing; a service never asked for is never made nor closed.
        services.Add(_ => new Second(new Closable(closed, "never asked for")));
        Assert.Empty(madeWith);
        // Find gives what already exists and does not run the factory, while Has answers for the
        // registration alone.
        Assert.Null(services.Find<Closable>());
        Assert.True(services.Has<Closable>());

        var a = services.Get<Closable>();
        Assert.Same(a, services.Get<Closable>());
        Assert.Same(host.Runtime, Assert.Single(madeWith));
        services.Get<First>();
        var b = services.Get<IDisposable>();

        host.Runtime.Shutdown();

        // Made in the order a, First, b and closed in reverse, so a service can still use those
        // made before it.
        Assert.Equal(new[] { "b", "a" }, closed);
        // After shutdown Find answers null, whereas Get and Add throw.
        Assert.Null(services.Find<Closable>());
        Assert.Throws<ObjectDisposedException>(() => services.Get<Closable>());
        Assert.Throws<ObjectDisposedException>(() => services.Add(_ => new Closable(closed, "late")));
        Assert.NotNull(b);
    }

    [Fact]
    public void WhatIsPutIn_ReplacesARegistration_ThatIsThenNeverMade_AndStaysItsCallers()
    {
        var closed = new List<string>();
        using var host = new HeadlessHost();
        var services = host.Runtime.Services;
        // This factory throws if it is ever run, so a Get that ignored the lent instance would
        // fail here.
        services.Add<Closable>(_ => throw new InvalidOperationException("the registration was made although a test put its own in"));
        var lent = new Closable(closed, "lent");
        services.Set(lent);
        Assert.Same(lent, services.Get<Closable>());
        // Set may replace a registration, but Add does not replace an instance that was put in.
        Assert.Throws<InvalidOperationException>(() => services.Add(_ => new Closable(closed, "second")));

        host.Runtime.Shutdown();

        // The container closes what it made itself; a lent object remains its lender's to dispose.
        Assert.Empty(closed);
    }

    [Fact]
    public void AskingForWhatNobodyRegistered_FailsWithTheTypesName()
    {
        using var host = new HeadlessHost();
        var error = Assert.Throws<InvalidOperationException>(() => host.Runtime.Services.Get<Closable>());
        Assert.Contains(typeof(Closable).FullName!, error.Message);
        Assert.Contains("not registered", error.Message);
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
        // Setting null removes the entry and does not store a null service.
        one.Runtime.Services.Set<string>(null);
        Assert.Null(one.Runtime.Services.Find<string>());
    }

    [Fact]
    public async Task CurrentRuntime_BelongsToItsFlow_AndFollowsTheWorkItStarts()
    {
        var ready = new TaskCompletionSource();
        var seen = new Runtime?[2];
        // Builds a runtime within its own flow and looks for it from a pool thread. The slot stays
        // null when Runtime.Current is a different runtime, which the NotNull checks then report.
        async Task Flow(int i, bool waitForOther)
        {
            await Task.Yield();
            using var host = new HeadlessHost();
            host.RunFrame();
            // Flow 0 waits until flow 1 has built its runtime and run a frame. Were the current
            // runtime one value shared by the process, the two could not both see their own.
            if (waitForOther) await ready.Task; else ready.SetResult();
            await Task.Run(() => seen[i] = Runtime.Current == host.Runtime ? host.Runtime : null);
        }
        await Task.WhenAll(Flow(0, true), Flow(1, false));
        Assert.NotNull(seen[0]);
        Assert.NotNull(seen[1]);
        Assert.NotSame(seen[0], seen[1]);
    }
}
