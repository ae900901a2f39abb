namespace Marlivo.Engine.Widgets;

/// <summary>
/// A component that takes part in the widget pass: layout, drawing and hit-testing.
/// The pass visits an object's widgets in component order, then its children in order.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Before the object's own rect is computed (a group that sizes itself to its content).</summary>
    protected internal virtual void BeforeLayout(WidgetContext ctx) { }

    /// <summary>After the object's rect is known, before its children are laid out (layout groups, scroll offsets).</summary>
    protected internal virtual void ArrangeChildren(WidgetContext ctx) { }

    /// <summary>Draws this widget; the object's children are drawn after (on top).</summary>
    protected internal virtual void Draw(WidgetContext ctx) { }

    /// <summary>After the children were drawn (end a clip, restore the group alpha).</summary>
    protected internal virtual void AfterChildren(WidgetContext ctx) { }

    /// <summary>The widget is part of the pass while enabled; its object is known to be active when visited.</summary>
    internal bool InPass => Enabled && !IsDestroyed;
}

/// <summary>Receives pointer events routed by the widget system (the nearest handler at or above the hit graphic).</summary>
public interface IPointerHandler
{
    /// <summary>False makes the handler ignore the pointer (a disabled button); the hit still stops there.</summary>
    bool AcceptsPointer => true;
    void PointerEnter(in PointerEvent e) { }
    void PointerExit(in PointerEvent e) { }
    void PointerDown(in PointerEvent e) { }
    void PointerUp(in PointerEvent e) { }
    /// <summary>Down and up on the same handler, not turned into a drag.</summary>
    void PointerClick(in PointerEvent e) { }
}

/// <summary>Receives drags (slider knobs, scroll lists). A drag that starts on a button inside a scroll list goes to the list.</summary>
public interface IDragHandler
{
    bool AcceptsPointer => true;
    /// <summary>True when the drag starts at once on pointer down (a slider); false waits for the pointer to move.</summary>
    bool DragsImmediately => false;
    void BeginDrag(in PointerEvent e) { }
    void Drag(in PointerEvent e) { }
    void EndDrag(in PointerEvent e) { }
}

/// <summary>Receives mouse-wheel movement while the pointer is over it.</summary>
public interface IScrollHandler
{
    void Scroll(float wheel, in PointerEvent e);
}

/// <summary>Pointer data in canvas units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>State of the widget pass shared by the widgets while they lay out and draw.</summary>
public sealed class WidgetContext
{
    private float[] _alphaStack = new float[16];
    private bool[] _interactableStack = new bool[16];
    private int _depth;

    internal WidgetContext(WidgetSystem system, DrawList list)
    {
        System = system;
        List = list;
    }

    public WidgetSystem System { get; }
    public DrawList List { get; }
    public Runtime Runtime { get; internal set; } = null!;
    /// <summary>Product of the enclosing groups' alpha.</summary>
    public float Alpha { get; private set; } = 1f;
    /// <summary>False under a group that is not interactable.</summary>
    public bool Interactable { get; private set; } = true;
    /// <summary>False under a group that lets the pointer through.</summary>
    public bool ReceivesPointer { get; internal set; } = true;

    internal void Reset(Runtime runtime)
    {
        Runtime = runtime;
        Alpha = 1f;
        Interactable = true;
        ReceivesPointer = true;
        _depth = 0;
    }

    /// <summary>Enters a group: multiplies the alpha, combines the interactable flag. Pair with <see cref="PopGroup"/>.</summary>
    public void PushGroup(float alpha, bool interactable)
    {
        if (_depth == _alphaStack.Length)
        {
            Array.Resize(ref _alphaStack, _depth * 2);
            Array.Resize(ref _interactableStack, _depth * 2);
        }
        _alphaStack[_depth] = Alpha;
        _interactableStack[_depth] = Interactable;
        _depth++;
        Alpha *= Math.Clamp(alpha, 0f, 1f);
        Interactable &= interactable;
    }

    public void PopGroup()
    {
        _depth--;
        Alpha = _alphaStack[_depth];
        Interactable = _interactableStack[_depth];
    }

    /// <summary>Draws part of a picture onto a box given in the object's local units (rect top-left origin).</summary>
    public void Quad(RectTransform t, RectF local, Texture texture, RectF source, Color32 color)
    {
        if (local.Width <= 0 || local.Height <= 0 || color.A == 0) return;
        Place(t, local, out var dest);
        List.AddQuad(texture, source, dest, Vector2.Zero, t.WorldRotation, color);
    }

    /// <summary>A pie of a picture over a local box.</summary>
    public void RadialQuad(RectTransform t, RectF local, Texture texture, RectF source, Color32 color, float amount, RadialOrigin origin, bool clockwise)
    {
        if (local.Width <= 0 || local.Height <= 0 || color.A == 0 || amount <= 0) return;
        Place(t, local, out var dest);
        List.AddRadialQuad(texture, source, dest, Vector2.Zero, t.WorldRotation, color, amount, origin, clockwise);
    }

    /// <summary>A solid (optionally rounded) rect over a local box.</summary>
    public void Rect(RectTransform t, RectF local, Color32 color, float cornerRadius = 0)
    {
        if (local.Width <= 0 || local.Height <= 0 || color.A == 0) return;
        Place(t, local, out var dest);
        var s = t.WorldScale;
        List.AddRect(dest, Vector2.Zero, t.WorldRotation, color, cornerRadius * MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    /// <summary>One line of text whose box starts at a local point.</summary>
    public void Text(RectTransform t, string text, int start, int length, float fontSize, RectF local, Color32 color,
        FontWeight weight = FontWeight.Regular)
    {
        if (length <= 0 || color.A == 0) return;
        Place(t, local, out var dest);
        List.AddText(text, start, length, fontSize * MathF.Abs(t.WorldScale.Y), dest, Vector2.Zero, t.WorldRotation, color, weight);
    }

    /// <summary>The canvas-space axis-aligned bounds of a local box (clips).</summary>
    public static RectF Bounds(RectTransform t, RectF local)
    {
        var m = t.LocalToWorld;
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var b = Vector2.Transform(new Vector2(local.Right, local.Y), m);
        var c = Vector2.Transform(new Vector2(local.X, local.Bottom), m);
        var d = Vector2.Transform(new Vector2(local.Right, local.Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // The world transform is translation * rotation * scale, so the box's top-left corner with a rotation about it
    // reproduces it exactly; no per-command origin is needed.
    private static void Place(RectTransform t, RectF local, out RectF dest)
    {
        var m = t.LocalToWorld;
        var p = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var s = t.WorldScale;
        dest = new RectF(p.X, p.Y, local.Width * MathF.Abs(s.X), local.Height * MathF.Abs(s.Y));
    }
}
