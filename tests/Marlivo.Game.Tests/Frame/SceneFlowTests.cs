/*
 * Covers small pieces of the frame around the scenes on a bare host: loading by name or web
 * address, the loading overlay, and the toggle group. The tests build the objects they need by
 * hand and add them to the runtime, with an empty "Home" as the registered scene.
 */
using Marlivo.Common;

namespace Marlivo.Game.Tests.Frame;

public sealed class SceneFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneFlowTests()
    {
        _host.Runtime.RethrowExceptions = true;
        _host.Runtime.RegisterScene("Home", _ => { });
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://marlivo.example/avaliar", null)]
    [InlineData("http://marlivo.example", null)]
    [InlineData("Home", "Home")]
    public void LoadScene_OpensWebAddresses_AndLoadsScenesOtherwise(string target, string? scene)
    {
        MarlivoUtil.LoadScene(_host.Runtime, target);

        // No frame is run, so a scene load shows as pending. A null scene stands for a web
        // address, which must leave nothing pending and open one page.
        Assert.Equal(scene, _host.Runtime.PendingScene);
        Assert.Equal(scene is null ? 1 : 0, _host.Platform.Opened.Count);
    }

    [Fact]
    public void ALoadingOverlay_StartedAndEndedInOneFrame_IsHiddenAtItsEnd_AndOneShownByItselfGoesAfterASecond()
    {
        // The fields are set in the callback, before the object joins the runtime, so the module
        // already has its body and mode when it starts.
        LoadingModule Overlay(bool local)
        {
            var obj = new SceneObject("Overlay");
            var body = obj.CreateChild("Body");
            var module = obj.AddComponent<LoadingModule>(m =>
            {
                m.Body = body;
                m.StartLocalAsync = local;
            });
            _host.Runtime.AddRoot(obj);
            return module;
        }
        var started = Overlay(local: false);
        var local = Overlay(local: true);
        Assert.False(started.IsShown);
        Assert.True(local.IsShown);

        // Start and end come with no frame between them, so the end must not be lost while the
        // start is still being handled.
        started.OnLoadingStart();
        started.OnLoadingEnd();
        _host.RunFrame();

        Assert.False(started.IsShown);
        _host.RunSeconds(1.0);
        Assert.False(local.IsShown);
    }

    [Fact]
    public void AToggleGroup_SelectsExactlyThePressedButton_AndNoneForAnIndexOutside()
    {
        var group = new SceneObject("Group").AddComponent<ToggleButtonGroup>();
        // ToList matters here: a lazy query would create three new toggles each time it was
        // enumerated.
        var buttons = Enumerable.Range(0, 3).Select(i =>
        {
            var obj = group.Object.CreateChild("Toggle" + i);
            obj.AddComponent<Button>();
            return obj.AddComponent<ToggleButton>(t => t.ToggleGroup = group);
        }).ToList();
        group.Buttons.AddRange(buttons);
        _host.Runtime.AddRoot(group.Object);

        buttons[1].GetComponent<Button>()!.PressByKey();
        Assert.Equal(new[] { false, true, false }, buttons.Select(b => b.IsToggled));

        // Valid indexes are 0 to 2, so 5 must also clear the button selected before.
        group.SetToggle(5);
        Assert.All(buttons, b => Assert.False(b.IsToggled));
    }
}
