/*
 * Shows when a scene change takes place and what outlives it. Scenes are registered as builder
 * functions; LoadScene notes a request that is carried out at the end of the frame, while
 * LoadSceneNow switches before it returns. The tests then look objects up by path to see which
 * survived, and the last one covers names that were never registered.
 */
namespace Marlivo.Engine.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void LoadScene_TakesEffectAtEndOfFrame_AndKeepsPersistentObjects()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.RethrowExceptions = true;
        var oldLog = new List<string>();
        var laterUpdated = false;
        rt.RegisterScene("First", r =>
        {
            var screen = r.CreateRoot("FirstScreen");
            screen.AddComponent<Recorder>(c => c.Log = oldLog);
            // Asks for the change in the middle of frame 2. This object was created before
            // "Later", so the request is already made when the other one updates.
            screen.AddComponent<OnFrame>(c => { c.Frame = 2; c.Act = () => r.LoadScene("Second"); });
            // Records whether the old scene can still be found after the request, which fails if
            // the switch happens at once.
            r.CreateRoot("Later").AddComponent<OnFrame>(c => { c.Frame = 2; c.Act = () => laterUpdated = r.Find("FirstScreen") is not null; });
        });
        rt.RegisterScene("Second", r => r.CreateRoot("SecondScreen"));
        var manager = rt.CreateRoot("Manager");
        rt.DontDestroyOnLoad(manager);

        rt.LoadSceneNow("First");
        host.RunFrame();
        host.RunFrame();

        Assert.True(laterUpdated, "the rest of the frame still runs on the old scene");
        Assert.Equal("Second", rt.CurrentScene);
        Assert.Null(rt.Find("FirstScreen"));
        Assert.Null(rt.Find("Later"));
        Assert.NotNull(rt.Find("SecondScreen"));
        Assert.Same(manager, rt.Find("Manager"));
        Assert.False(manager.IsDestroyed);
        // The old component gets its Update in frame 2 and is torn down in that same frame, not at
        // the start of the next.
        Assert.EndsWith("2:Update 2:Disable 2:Destroy", string.Join(" ", oldLog));
    }

    [Fact]
    public void DontDestroyOnLoad_OnAChild_KeepsOnlyThatChild()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.RegisterScene("First", r => r.CreateRoot("Canvas").CreateChild("Manager"));
        rt.RegisterScene("Second", r => r.CreateRoot("Other"));
        rt.LoadSceneNow("First");
        var manager = rt.Find("Canvas/Manager")!;

        // Takes the child out from under its parent and makes it a root. That is why it is later
        // found as "Manager" and no longer as "Canvas/Manager", while the canvas goes with its
        // scene.
        rt.DontDestroyOnLoad(manager);
        rt.LoadSceneNow("Second");

        Assert.Null(rt.Find("Canvas"));
        Assert.Same(manager, rt.Find("Manager"));
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void AnUnregisteredScene_ThrowsUnderTests_AndInPlayLogsOneErrorAndStaysPut()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.RegisterScene("First", r => r.CreateRoot("FirstScreen"));
        rt.LoadSceneNow("First");

        rt.RethrowExceptions = true;
        Assert.Throws<InvalidOperationException>(() => rt.LoadScene("Nowhere"));
        Assert.Throws<InvalidOperationException>(() => rt.LoadSceneNow("Nowhere"));

        rt.RethrowExceptions = false;
        var errors = new List<string>();
        // The filter on the scene name keeps unrelated errors out of the count.
        using (Log.Capture((level, line) => { if (level == LogLevel.Error && line.Contains("'Nowhere'")) errors.Add(line); }))
        {
            rt.LoadScene("Nowhere");
            host.RunFrame();
            rt.LoadSceneNow("Nowhere");
        }

        // One error for each of the two calls; the frame between them must not add a third.
        Assert.Equal(2, errors.Count);
        // The refused request must not stay pending, or a later frame would try it again.
        Assert.Null(rt.PendingScene);
        Assert.Equal("First", rt.CurrentScene);
        Assert.NotNull(rt.Find("FirstScreen"));
    }
}
