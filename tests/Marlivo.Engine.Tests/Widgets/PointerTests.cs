/*
 * Checks how pointer input finds its way to buttons and scroll lists. Scenes are built on a
 * headless host, the host's pointer helpers play moves, presses, releases and taps in canvas
 * units, and ButtonSpy counters show which button received what. They cover blocking panels,
 * stacking order, disabled buttons, the pause after a screen change and drags that turn into
 * scrolling. The last test needs no host: it checks the conversion between canvas and window
 * coordinates.
 */
namespace Marlivo.Engine.Tests.Widgets;

public class PointerTests
{
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>A button under a full-screen panel (in the same canvas or a later one) with a button of its own.</summary>
    private static (ButtonSpy Under, ButtonSpy Above) BuildPopup(HeadlessHost host, bool separateCanvas, bool blocks)
    {
        var canvas = host.AddCanvas();
        var under = new ButtonSpy(canvas.AddButton("Under", Centre, new Vector2(300, 120)));
        // The panel lies over the button either way: by a higher sort order on its own canvas, or
        // as a later sibling on the same one.
        var panelParent = separateCanvas ? host.AddCanvas("PopupCanvas", sortOrder: 1) : canvas;
        var panel = new SceneObject("Panel");
        panel.Transform.Stretch();
        panel.AddComponent<InputGroup>(g => g.BlocksPointer = blocks);
        panelParent.AddChild(panel);
        // Spans y 1340 to 1460, clear of the other button's 900 to 1020, so a tap on one cannot
        // hit the other.
        var above = new ButtonSpy(panel.AddButton("Above", new Vector2(540, 1400), new Vector2(300, 120)));
        host.RunFrame();
        return (under, above);
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    public void BlockingGroup_StopsClicksOnWhatLiesUnder_ButNotOnItsOwnChildren(bool separateCanvas, bool blocks, int underClicks)
    {
        using var host = new HeadlessHost();
        var (under, above) = BuildPopup(host, separateCanvas, blocks);

        host.Tap(Centre);
        host.Tap(new Vector2(540, 1400));

        Assert.Equal(underClicks, under.Clicks);
        // Blocking hides the lower button from hovering as well as from clicks.
        Assert.Equal(underClicks, under.Enters);
        Assert.Equal(1, above.Clicks);
    }

    [Fact]
    public void Click_NeedsDownAndUpOnTheSameButton()
    {
        using var host = new HeadlessHost();
        var canvas = host.AddCanvas();
        var a = new ButtonSpy(canvas.AddButton("A", new Vector2(300, 500), new Vector2(200, 100)));
        var b = new ButtonSpy(canvas.AddButton("B", new Vector2(700, 500), new Vector2(200, 100)));
        host.RunFrame();

        host.PointerMove(new Vector2(300, 500));
        host.PointerPress(new Vector2(300, 500));
        host.PointerMove(new Vector2(700, 500));
        host.PointerRelease(new Vector2(700, 500));

        Assert.Equal((0, 0), (a.Clicks, b.Clicks));
        // The release goes to the button that was pressed, though the pointer has left it; B gets
        // the enter alone.
        Assert.Equal((1, 1, 1, 1), (a.Enters, a.Exits, a.Downs, a.Ups));
        Assert.Equal((1, 0, 0, 0), (b.Enters, b.Exits, b.Downs, b.Ups));

        // The broken-off press must leave nothing behind that spoils the next tap.
        host.Tap(new Vector2(700, 500));
        Assert.Equal(1, b.Clicks);
    }

    [Theory]
    [InlineData(0.1, 0)]  // the tap was meant for what was on screen before the change
    [InlineData(0.3, 1)]
    public void APressRightAfterTheScreenChanged_LandsOnNothing(double secondsAfter, int clicks)
    {
        using var host = new HeadlessHost();
        var canvas = host.AddCanvas();
        var spy = new ButtonSpy(canvas.AddButton("B", Centre, new Vector2(300, 200)));
        host.PointerMove(Centre);
        host.Runtime.MarkUiChanged();
        // One frame of 1/60 s is held back for the press itself, which then lands secondsAfter the
        // change.
        host.RunSeconds(secondsAfter - 1 / 60.0);

        host.PointerPress(Centre);
        host.PointerRelease(Centre);

        Assert.Equal(clicks, spy.Clicks);
        // An early press is dropped entirely: not even the down event arrives.
        Assert.Equal(clicks, spy.Downs);
        // Later presses are taken as usual.
        host.RunSeconds(0.3);
        host.Tap(Centre);
        Assert.Equal(clicks + 1, spy.Clicks);
    }

    [Fact]
    public void TopmostSibling_GetsThePointer_AndDisabledButtonsStillCatchIt()
    {
        using var host = new HeadlessHost();
        var canvas = host.AddCanvas();
        var back = new ButtonSpy(canvas.AddButton("Back", Centre, new Vector2(400, 400)));
        var frontButton = canvas.AddButton("Front", Centre, new Vector2(200, 200));
        var front = new ButtonSpy(frontButton);
        host.RunFrame();

        host.Tap(Centre);
        frontButton.Interactable = false;
        host.Tap(Centre);
        // x = 690 is outside the front button (440 to 640) but inside the back one (340 to 740).
        // This tap gives the back button its single click; the one before it was swallowed by the
        // disabled front button.
        host.Tap(Centre + new Vector2(150, 0));

        Assert.Equal(1, front.Clicks);
        Assert.Equal(1, back.Clicks);
        Assert.False(frontButton.CanPress);
    }

    [Fact]
    public void NotInteractableGroup_DisablesButtonsUnderIt()
    {
        using var host = new HeadlessHost();
        var canvas = host.AddCanvas();
        var group = canvas.AddComponent<InputGroup>();
        var button = canvas.AddButton("B", Centre, new Vector2(200, 200));
        var spy = new ButtonSpy(button);
        group.Interactable = false;
        host.RunFrame();

        host.Tap(Centre);
        // A key press skips hit-testing, so this shows that the group's setting is also checked on
        // the button itself.
        button.PressByKey();

        Assert.Equal(0, spy.Clicks);
        Assert.False(button.CanPress);
    }

    [Fact]
    public void DragInScrollList_ScrollsAndCancelsTheButtonsClick()
    {
        using var host = new HeadlessHost();
        var canvas = host.AddCanvas();
        var viewport = new SceneObject("List");
        viewport.Transform.Place(Vector2.Zero, new Vector2(40, 400), new Vector2(1000, 600));
        viewport.Transform.Pivot = Vector2.Zero;
        viewport.AddComponent<Picture>(p => p.Color = Drawing.Color32.Transparent);
        // Without inertia the list stays where the drag leaves it, so the offset can be compared
        // exactly.
        var list = viewport.AddComponent<ScrollList>(s => s.Inertia = false);
        var content = viewport.CreateChild("Content");
        content.AddComponent<VerticalLayout>(l => { l.FitContent = true; l.ControlChildWidth = true; l.Spacing = 10; });
        canvas.AddChild(viewport);
        var rows = new List<ButtonSpy>();
        for (var i = 0; i < 10; i++) rows.Add(new ButtonSpy(content.AddButton($"Row{i}", Vector2.Zero, new Vector2(100, 150))));
        host.RunFrame();
        host.RunFrame();

        // Ten rows of 150 and nine gaps of 10 make 1590; less the viewport's 600, that is 990.
        Assert.Equal(10 * 150 + 9 * 10 - 600, list.MaxOffset);
        // The middle of the first row, which spans y 400 to 550, so the drag begins on a button.
        var start = new Vector2(540, 475);
        host.PointerMove(start);
        host.PointerPress(start);
        host.PointerMove(start - new Vector2(0, 100));
        host.PointerMove(start - new Vector2(0, 200));
        // At y = 275 the pointer is above the viewport's top edge of 400; the drag still counts in
        // full and the pressed row gets no click.
        host.PointerRelease(start - new Vector2(0, 200));

        Assert.Equal(200, list.Offset, 0.01f);
        Assert.All(rows, r => Assert.Equal(0, r.Clicks));

        // The wheel acts on the list under the pointer, so the pointer goes back over it first.
        // Negative steps scroll towards the end, and the offset stops at MaxOffset.
        host.PointerMove(start);
        host.Runtime.Input.Wheel = -3;
        host.RunFrame();
        Assert.Equal(200 + 3 * list.WheelStep, list.Offset, 0.01f);
        host.Runtime.Input.Wheel = -10;
        host.RunFrame();
        Assert.Equal(list.MaxOffset, list.Offset);
    }

    /// <summary>
    /// The smaller of w / 1080 and h / 1920 is the scale, and the space left over is split evenly:
    /// (1080 - 540) / 2 = 270 across, (1200 - 960) / 2 = 120 down.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 960, 0.5f, 270, 0)]
    [InlineData(540, 1200, 0.5f, 0, 120)]
    [InlineData(1080, 1920, 1f, 0, 0)]
    public void Canvas_IsScaledUniformlyAndCentred(float w, float h, float scale, float offsetX, float offsetY)
    {
        var window = new Vector2(w, h);
        Assert.Equal(scale, Canvas.ScaleFor(window));
        Assert.Equal(new Vector2(offsetX, offsetY), WidgetSystem.CanvasToWindow(Vector2.Zero, window));
        var p = new Vector2(123, 456);
        var back = WidgetSystem.WindowToCanvas(WidgetSystem.CanvasToWindow(p, window), window);
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
    }
}
