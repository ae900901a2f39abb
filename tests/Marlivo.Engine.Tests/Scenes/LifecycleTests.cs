/*
 * Fixes the order in which a component receives its lifecycle steps, and what happens to owned
 * resources and failing systems around them. Recorder writes each step with the frame number to a
 * list handed in by the test, and OnFrame triggers an action in the middle of a chosen frame. A
 * scenario acts on the host, and the theory compares the joined log with one expected line. Frame
 * 0 in those lines means before the first RunFrame.
 */
namespace Marlivo.Engine.Tests.Scenes;

/// <summary>Writes each step it receives as "frame:Step".</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Replaced by tests in the AddComponent callback, which runs before OnCreate; set any later,
    /// the Create entry would land in the default list.
    /// </summary>
    public List<string> Log { get; set; } = new();
    /// <summary>
    /// Writes -1 when the object belongs to no runtime. The shutdown scenario expects "1:Destroy",
    /// so the runtime must still be reachable from the object while it is being destroyed.
    /// </summary>
    private void Note(string step) => Log.Add($"{Object.Runtime?.Clock.FrameCount ?? -1}:{step}");
    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnUpdate() => Note("Update");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");
    protected internal override void OnAppQuit() => Note("AppQuit");
}

/// <summary>Runs an action in its update on one frame.</summary>
internal sealed class OnFrame : Component
{
    public long Frame { get; set; }
    public Action? Act { get; set; }
    protected internal override void OnUpdate()
    {
        // Compares for equality, so the action runs on that one frame and is not made up for if
        // the component was inactive then.
        if (Runtime.Clock.FrameCount == Frame) Act?.Invoke();
    }
}

public class LifecycleTests
{
    /// <summary>
    /// Keyed by name because attribute arguments must be constants and cannot carry a delegate.
    /// Each key has to match an InlineData string exactly, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Action<HeadlessHost, List<string>>> Scenarios = new()
    {
        ["added to a live active object"] = (host, log) =>
        {
            host.Runtime.CreateRoot("A").AddComponent<Recorder>(r => r.Log = log);
            host.RunFrames(2);
        },
        ["added to an inactive object, then activated"] = (host, log) =>
        {
            var obj = new SceneObject("A");
            // Switched off before it joins the runtime, so adding the component yields no step at
            // all. Create and Enable come with the activation, after frame 1.
            obj.SetActive(false);
            host.Runtime.AddRoot(obj);
            obj.AddComponent<Recorder>(r => r.Log = log);
            host.RunFrame();
            obj.SetActive(true);
            host.RunFrame();
        },
        ["parent deactivated, then reactivated"] = (host, log) =>
        {
            var parent = host.Runtime.CreateRoot("P");
            parent.CreateChild("A").AddComponent<Recorder>(r => r.Log = log);
            host.RunFrame();
            // The steps must reach the child through its parent. Start is not repeated after
            // reactivation, so frame 3 shows Update alone.
            parent.SetActive(false);
            host.RunFrame();
            parent.SetActive(true);
            host.RunFrame();
        },
        ["destroyed by another component during a frame"] = (host, log) =>
        {
            // The killer is created before the victim and so updates first. In frame 2 the victim
            // therefore gets Disable and Destroy but no Update.
            var killer = host.Runtime.CreateRoot("Killer");
            var victim = host.Runtime.CreateRoot("A");
            killer.AddComponent<OnFrame>(k => { k.Frame = 2; k.Act = victim.Destroy; });
            victim.AddComponent<Recorder>(r => r.Log = log);
            host.RunFrames(3);
        },
        ["created from another component's update"] = (host, log) =>
        {
            var spawner = host.Runtime.CreateRoot("Spawner");
            // Created in the middle of frame 1, the new component gets Create and Enable at once,
            // but its Start and first Update wait for frame 2.
            spawner.AddComponent<OnFrame>(k => { k.Frame = 1; k.Act = () => spawner.CreateChild("A").AddComponent<Recorder>(r => r.Log = log); });
            host.RunFrames(2);
        },
        ["disabled component, then enabled"] = (host, log) =>
        {
            var r = host.Runtime.CreateRoot("A").AddComponent<Recorder>(r => r.Log = log);
            // Disabled before any frame has run, so Start is held back until the first frame after
            // it is enabled again: "1:Enable 2:Start".
            r.Enabled = false;
            host.RunFrame();
            r.Enabled = true;
            host.RunFrame();
        },
        ["app quit"] = (host, log) =>
        {
            host.Runtime.CreateRoot("A").AddComponent<Recorder>(r => r.Log = log);
            host.RunFrame();
            // AppQuit comes before Disable and Destroy, so a component can still act while it is
            // whole. No frame passes, hence the number stays 1.
            host.Runtime.Shutdown();
        },
    };

    [Theory]
    [InlineData("added to a live active object", "0:Create 0:Enable 1:Start 1:Update 2:Update")]
    [InlineData("added to an inactive object, then activated", "1:Create 1:Enable 2:Start 2:Update")]
    [InlineData("parent deactivated, then reactivated", "0:Create 0:Enable 1:Start 1:Update 1:Disable 2:Enable 3:Update")]
    [InlineData("destroyed by another component during a frame", "0:Create 0:Enable 1:Start 1:Update 2:Disable 2:Destroy")]
    [InlineData("created from another component's update", "1:Create 1:Enable 2:Start 2:Update")]
    [InlineData("disabled component, then enabled", "0:Create 0:Enable 0:Disable 1:Enable 2:Start 2:Update")]
    [InlineData("app quit", "0:Create 0:Enable 1:Start 1:Update 1:AppQuit 1:Disable 1:Destroy")]
    public void Steps_RunInOrder(string scenario, string expected)
    {
        using var host = new HeadlessHost();
        // Lets an exception from a step fail the test instead of ending as a log line next to a
        // plausible log.
        host.Runtime.RethrowExceptions = true;
        var log = new List<string>();
        Scenarios[scenario](host, log);
        Assert.Equal(expected, string.Join(" ", log));
    }
}

/// <summary>What a component owns goes with it: destroyed alone, with its object, or with its scene.</summary>
public class OwnedResourceTests
{
    private sealed class Resource : IDisposable
    {
        /// <summary>
        /// A counter rather than a flag, so that a second Dispose is caught too.
        /// </summary>
        public int Disposed { get; private set; }
        public void Dispose() => Disposed++;
    }

    public static TheoryData<string> Endings => ["component destroyed", "object destroyed", "scene loaded"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void AnOwnedResource_IsDisposedOnce_WhenItsComponentGoes(string ending)
    {
        using var host = new HeadlessHost();
        // The scene does nothing, but its name must be registered for LoadScene to accept it.
        host.Runtime.RegisterScene("Next", _ => { });
        var obj = host.Runtime.CreateRoot("A");
        var owner = obj.AddComponent<Recorder>();
        var resource = owner.Own(new Resource());
        host.RunFrame();
        Assert.Equal(0, resource.Disposed);
        switch (ending)
        {
            case "component destroyed": owner.DestroySelf(); break;
            case "object destroyed": obj.Destroy(); break;
            default: host.Runtime.LoadScene("Next"); break;
        }
        // Loading a scene waits for the end of a frame, so at least one frame is needed; the other
        // gives a repeated disposal the chance to show.
        host.RunFrames(2);
        Assert.Equal(1, resource.Disposed);
    }
}

/// <summary>An engine system that fails is guarded as a component is: the frame goes on, and a full disk reaches the alert.</summary>
public class SystemFaultTests
{
    /// <summary>
    /// Fails on its first step and works from then on, which lets the test see whether the runtime
    /// calls it again after a failure.
    /// </summary>
    private sealed class FullDiskSystem : IEngineSystem
    {
        public int Calls;
        public void BeforeUpdate(Runtime runtime)
        {
            // Counts before it throws, so the failed call is included in the two that the test
            // expects. The second constructor argument becomes the HResult of the exception.
            if (++Calls == 1) throw new IOException("No space left on device : 'settings.json'", 28);
        }
    }

    [Fact]
    public void AFullDiskInASystemsStep_IsLogged_TellsTheSaveFailure_AndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Runtime.CreateRoot("A").AddComponent<Recorder>(r => r.Log = log);
        var system = new FullDiskSystem();
        host.Runtime.AddSystem(system);
        var failures = new List<bool>();
        // Keeps the second argument of the event, which must be true for this exception, and the
        // list shows that it was raised once in the two frames.
        host.Runtime.SaveFailed += (_, full) => failures.Add(full);
        var errors = new List<string>();

        using (Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
        {
            host.RunFrame();
            host.RunFrame();
        }

        // One call per frame: a system that threw stays registered.
        Assert.Equal(2, system.Calls);
        Assert.Equal([true], failures);
        // The log line must name both the system and its step, so that a reader can find the
        // culprit.
        Assert.Contains(errors, e => e.Contains("FullDiskSystem.BeforeUpdate", StringComparison.Ordinal));
        Assert.Contains("2:Update", string.Join(" ", log));
    }
}
