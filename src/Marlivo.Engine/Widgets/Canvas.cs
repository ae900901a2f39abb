namespace Marlivo.Engine.Widgets;

/// <summary>
/// The root of a widget tree: a 1080 x 1920 reference surface, scaled uniformly into the window and centred
/// (letterboxed). Its own rect transform is ignored; its children lay out against the reference rect.
/// Canvases draw in <see cref="SortOrder"/>, then in scene order; a later canvas is on top.
/// </summary>
public sealed class Canvas : Widget
{
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    /// <summary>Higher draws later (on top) and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit for a window size.</summary>
    public static float ScaleFor(Vector2 windowSize) => MathF.Max(0, MathF.Min(windowSize.X / ReferenceSize.X, windowSize.Y / ReferenceSize.Y));

    /// <summary>Makes a root object with a canvas (not yet in a scene).</summary>
    public static SceneObject Create(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return obj;
    }
}
