namespace Marlivo.App.UI;

/// <summary>The UI kit: switches and sliders.</summary>
public static partial class Ui
{
    /// <summary>
    /// An on/off switch: a slider from 0 to 1 in whole numbers over a pill track ("Fill" shows the on colour, "Knob"
    /// moves); a press anywhere on it flips it.
    /// </summary>
    public static Slider Switch(SceneObject parent, string name, bool on, Color32? onColour = null)
    {
        var obj = Node(parent, name);
        var slider = SliderParts(obj, obj, onColour ?? Palette.Right, knobSize: 76, knobInset: 46);
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.WholeNumbers = true;
        slider.Toggles = true;
        slider.SetValueWithoutNotify(on ? 1 : 0);
        return slider;
    }

    /// <summary>
    /// A volume slider from 0 to <paramref name="max"/> in whole numbers: a thin track ("Track", with its "Fill") and a
    /// knob across the height of its rect, so the whole height takes the pointer. It sits on white popups, so its knob
    /// takes the fill's colour rather than white.
    /// </summary>
    public static Slider LevelSlider(SceneObject parent, string name, float max, float value, Color32? colour = null)
    {
        var obj = Node(parent, name);
        obj.AddComponent<Picture>(p => p.Color = Color32.Transparent);
        var track = Node(obj, "Track");
        track.Transform.AnchorMin = new Vector2(0, 0.5f);
        track.Transform.AnchorMax = new Vector2(1, 0.5f);
        track.Transform.SizeDelta = new Vector2(0, 24);
        // The knob's centre meets the track's ends, so the value under the pointer is where the knob goes.
        var fill = colour ?? Palette.Primary;
        var slider = SliderParts(obj, track, fill, knobSize: 60, knobInset: 0, trackTakesPointer: false, knobColour: fill);
        slider.MinValue = 0;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    // A pill track on `track` with its "Fill", and a "Knob" (white unless told) travelling over `obj` between the insets.
    private static Slider SliderParts(SceneObject obj, SceneObject track, Color32 fillColour, float knobSize, float knobInset,
        bool trackTakesPointer = true, Color32? knobColour = null)
    {
        track.AddComponent<Picture>(p =>
        {
            p.SpriteName = "ui/pill";
            p.Color = Palette.Empty;
            p.CornerRadius = 999;
            p.RaycastTarget = trackTakesPointer;
        });
        var fill = Node(track, "Fill");
        fill.Transform.AnchorMin = Vector2.Zero;
        fill.Transform.AnchorMax = new Vector2(0, 1);
        fill.Transform.SizeDelta = Vector2.Zero;
        fill.Transform.Pivot = new Vector2(0, 0.5f);
        fill.AddComponent<Picture>(p =>
        {
            p.SpriteName = "ui/pill";
            p.Color = fillColour;
            p.CornerRadius = 999;
            p.RaycastTarget = false;
        });
        // The knob travels between the rounded ends.
        var area = Node(obj, "KnobArea").Fill(knobInset, 0, knobInset, 0);
        var knob = Node(area, "Knob");
        knob.Transform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(knobSize, knobSize));
        knob.Transform.Pivot = new Vector2(0.5f, 0.5f);
        knob.AddComponent<Picture>(p =>
        {
            p.SpriteName = "ui/circle";
            p.Color = knobColour ?? Color32.White;
            p.PreserveAspect = true;
            p.CornerRadius = 999;
            p.RaycastTarget = false;
        });
        return obj.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.Handle = knob;
        });
    }
}
