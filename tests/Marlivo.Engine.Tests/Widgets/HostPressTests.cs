/*
 * Exercises pressing a button by its scene path, such as "Canvas/B". A press that goes through
 * gives the full enter, down, up and click sequence; a refused one throws an
 * InvalidOperationException that names the button and the reason, and leaves the click count at
 * zero. ButtonSpy is attached before the press so that it sees every event.
 */
namespace Marlivo.Engine.Tests.Widgets;

/// <summary>The headless host's Press: a tap at the button's centre through hit-testing, refused where a player could not press.</summary>
public class HostPressTests
{
    /// <summary>
    /// The middle of the 1080 x 1920 canvas.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Press_TapsTheButtonOnce_AndPutsThePointerBack()
    {
        using var host = new HeadlessHost();
        var spy = new ButtonSpy(host.AddCanvas().AddButton("B", Centre, new Vector2(300, 120)));
        host.Runtime.Input.PointerPosition = new Vector2(3, 4);

        host.Press("Canvas/B");

        Assert.Equal((1, 1, 1, 1), (spy.Clicks, spy.Enters, spy.Downs, spy.Ups));
        Assert.Equal(new Vector2(3, 4), host.Runtime.Input.PointerPosition);
        // The exit is counted only after a further frame has run with the pointer back at (3, 4),
        // off the button.
        host.RunFrame();
        Assert.Equal(1, spy.Exits);
    }

    /// <summary>
    /// Each row pairs a situation, set up by the switch in the test below, with a fragment of the
    /// expected message. The 0.02 s is one 60 Hz frame, 0.0167 s, to two decimals.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "covered", "'Canvas/Panel' covers it" },
        { "covered by a picture", "'Canvas/Sheet' covers it" },
        { "inactive", "it is inactive" },
        { "not interactable", "it is not interactable" },
        { "off screen", "is off screen" },
        { "just changed", "the screen changed 0.02 s before" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Press_RefusesWhatAPlayerCannotPress_SayingWhy(string situation, string why)
    {
        using var host = new HeadlessHost();
        var canvas = host.AddCanvas();
        var button = canvas.AddButton("B", Centre, new Vector2(300, 120));
        var spy = new ButtonSpy(button);
        switch (situation)
        {
            case "covered":
                var panel = new SceneObject("Panel");
                panel.Transform.Stretch();
                panel.AddComponent<InputGroup>(g => g.BlocksPointer = true);
                canvas.AddChild(panel);
                break;
            // A plain picture covers the button too, without any InputGroup, because it lies later
            // among the canvas's children.
            case "covered by a picture":
                var sheet = new SceneObject("Sheet");
                sheet.Transform.Stretch();
                sheet.AddComponent<Picture>();
                canvas.AddChild(sheet);
                break;
            case "inactive": button.Object.SetActive(false); break;
            case "not interactable": button.Interactable = false; break;
            // The button is 120 high, so it spans y 2340 to 2460, wholly below the canvas's 1920.
            case "off screen": button.Transform.AnchoredPosition = new Vector2(540, 2400); break;
        }
        host.RunFrame();
        // Marked after the frame, so that frame does not count towards the settle time.
        if (situation == "just changed") host.Runtime.MarkUiChanged();

        var error = Assert.Throws<InvalidOperationException>(() => host.Press("Canvas/B"));

        Assert.Contains("'Canvas/B' cannot be pressed", error.Message);
        Assert.Contains(why, error.Message);
        Assert.Equal(0, spy.Clicks);
    }

    [Fact]
    public void Press_AfterTheSettleTime_GoesThrough()
    {
        using var host = new HeadlessHost();
        var spy = new ButtonSpy(host.AddCanvas().AddButton("B", Centre, new Vector2(300, 120)));
        host.RunFrame();
        host.Runtime.MarkUiChanged();
        // Waiting exactly the settle time is enough; using the constant keeps the test right if
        // the time changes.
        host.RunSeconds(WidgetSystem.PressSettleSeconds);

        host.Press("Canvas/B");

        Assert.Equal(1, spy.Clicks);
    }
}
