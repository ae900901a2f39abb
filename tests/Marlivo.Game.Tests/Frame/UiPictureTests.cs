/*
 * Checks that pictures named while no runtime is current get their textures once their objects go
 * live. The helper builds a tree on a worker thread with the current runtime cleared, then adds it
 * to the test host's runtime, and the tests look up the nodes by path. Other cases cover a picture
 * that never goes live, one whose sprite was set by hand and one whose name does not exist.
 */
using Marlivo.App.UI;
using Marlivo.Engine.Drawing;
using Marlivo.Engine.Facilities;
using Marlivo.Engine.Widgets;

namespace Marlivo.Game.Tests.Frame;

/// <summary>The UI kit lays out objects before they have a runtime: their pictures load from the runtime they go live in.</summary>
public sealed class UiPictureTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    // Built where no runtime runs on the flow (a worker, a template made ahead), then put in the live scene.
    private SceneObject BuiltWithoutARuntime(Action<SceneObject> build)
    {
        SceneObject? built = null;
        var worker = new Thread(() =>
        {
            // Cleared explicitly, because a new thread can inherit flow values from the thread
            // that starts it.
            Runtime.Current = null;
            built = new SceneObject("Built");
            build(built);
        });
        worker.Start();
        // The worker must have finished before its result is read and added to the runtime on the
        // test's own thread.
        worker.Join();
        _game.Runtime.AddRoot(built!);
        return built!;
    }

    [Fact]
    public void KitPicturesBuiltWithoutARuntime_ShowTheirPicturesOnceLive()
    {
        var built = BuiltWithoutARuntime(root =>
        {
            Ui.Button(root, "Button", "Jogar", Palette.Primary, icon: "icons/play");
            Ui.Panel(root, "Panel", shadow: true);
            Ui.Switch(root, "Switch", on: true);
            Ui.SparkleBurst(root, 0, 4);
        });

        // No frame is run in between: going live through AddRoot is enough to load the pictures.
        Assert.Equal("ui/button", built.Find("Button")!.GetComponent<Picture>()!.Sprite?.Name);
        Assert.Equal("icons/play", built.Find("Button/Icon")!.GetComponent<Picture>()!.Sprite?.Name);
        Assert.Equal("ui/panel_shadow", built.Find("Panel")!.GetComponent<Picture>()!.Sprite?.Name);
        Assert.Equal("ui/circle", built.Find("Switch/KnobArea/Knob")!.GetComponent<Picture>()!.Sprite?.Name);
        Assert.Equal("fx/sparkle", built.Find("Sparkles")!.GetComponent<ParticleEmitter>()!.Texture?.Name);
        // The runtime hands out one shared texture for a name, so the picture holds the same
        // instance and not a copy.
        Assert.Same(_game.Runtime.Resources.LoadTexture("ui/button"), built.Find("Button")!.GetComponent<Picture>()!.Sprite);
    }

    [Fact]
    public void ANamedPicture_IsNoneBeforeLive_ReplacedByAGivenOne_AndTakesItsFallbackColourWhenMissing()
    {
        var detached = new SceneObject("Detached").AddComponent<Picture>(p => p.SpriteName = "ui/button");
        Assert.Null(detached.Sprite);
        Assert.Equal("ui/button", detached.SpriteName);

        var given = _game.Runtime.Resources.LoadTexture("icons/star");
        var built = BuiltWithoutARuntime(root =>
        {
            // Names a picture and then sets a sprite by hand. Going live must not load the named
            // one over it.
            Ui.Icon(root, "Replaced", "icons/tick").Sprite = given;
            Ui.Node(root, "Missing").AddComponent<Picture>(p =>
            {
                p.SpriteName = "ui/no_such_picture";
                // Starts white, so the background colour found later can only come from the
                // missing-picture fallback.
                p.Color = Color32.White;
                p.MissingColor = Palette.Background;
            });
        });

        Assert.Same(given, built.Find("Replaced")!.GetComponent<Picture>()!.Sprite);
        var missing = built.Find("Missing")!.GetComponent<Picture>()!;
        Assert.Null(missing.Sprite);
        Assert.Equal(Palette.Background, missing.Color);
    }
}
