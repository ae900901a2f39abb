/*
 * Checks that a press or drag on a slider's track sets its value, reports each change once and
 * resizes the fill, and that a disabled slider ignores taps.
 */
namespace Marlivo.Engine.Tests.Widgets;

public class SliderTests
{
    [Fact]
    public void PressAndDrag_SetTheValueAlongTheTrack_AndMoveTheFill()
    {
        using var host = new HeadlessHost();
        var canvas = host.AddCanvas();
        var obj = new SceneObject("Slider");
        obj.Transform.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(800, 60));
        obj.Transform.Pivot = Vector2.Zero;
        obj.AddComponent<Picture>();
        var fill = obj.CreateChild("Fill");
        fill.Transform.Stretch();
        var slider = obj.AddComponent<Slider>(s => { s.MinValue = 0; s.MaxValue = 10; s.FillRect = fill; });
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        canvas.AddChild(obj);
        host.RunFrame();

        // The track runs from x = 100 to 900, so (300 - 100) / 800 = 0.25 of the range 0 to 10, or
        // 2.5.
        host.PointerMove(new Vector2(300, 530));
        host.PointerPress(new Vector2(300, 530));
        Assert.Equal(2.5f, slider.Value, 3);
        // Far beyond the track's end, so the value is held at 10. The release at the same place
        // must not report a third change.
        host.PointerMove(new Vector2(2000, 530));
        host.PointerRelease(new Vector2(2000, 530));

        Assert.Equal(10f, slider.Value);
        Assert.Equal([2.5f, 10f], changes.Select(v => MathF.Round(v, 3)));
        Assert.Equal(800f, fill.Transform.Rect.Width, 3);

        slider.Interactable = false;
        host.Tap(new Vector2(300, 530));
        Assert.Equal(10f, slider.Value);
    }
}
