/*
 * Shared helpers that the widget tests use to build canvases and buttons and to count button
 * events. A test adds a canvas to a host, adds buttons to it and wraps them in a ButtonSpy before
 * sending input.
 */
namespace Marlivo.Engine.Tests.Widgets;

internal static class WidgetFixture
{
    /// <summary>A live canvas root.</summary>
    public static SceneObject AddCanvas(this HeadlessHost host, string name = "Canvas", int sortOrder = 0)
        => host.Runtime.AddRoot(Canvas.Create(name, sortOrder));

    /// <summary>A picture with a button, placed by its centre.</summary>
    public static Button AddButton(this SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Place(Vector2.Zero, centre, size);
        // Set after Place, so that the position given there means the button's centre, not its
        // top-left corner.
        obj.Transform.Pivot = new Vector2(0.5f);
        obj.AddComponent<Picture>();
        var button = obj.AddComponent<Button>();
        parent.AddChild(obj);
        return button;
    }

}

/// <summary>Counts a button's events.</summary>
internal sealed class ButtonSpy
{
    /// <summary>
    /// Running totals that are not reset between steps, so tests compare sums.
    /// </summary>
    public int Clicks, Enters, Exits, Downs, Ups;

    public ButtonSpy(Button b)
    {
        b.OnClick.AddListener(() => Clicks++);
        b.OnPointerEnter.AddListener(() => Enters++);
        b.OnPointerExit.AddListener(() => Exits++);
        b.OnPointerDown.AddListener(() => Downs++);
        b.OnPointerUp.AddListener(() => Ups++);
    }
}
