namespace Marlivo.Engine.Widgets;

/// <summary>Space kept inside a layout group's rect.</summary>
public record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
}

/// <summary>Where a group places its children when they do not fill it.</summary>
public enum LayoutAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Overrides how a layout group sizes this object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Widget
{
    public bool IgnoreLayout { get; set; }
    /// <summary>Width the group uses for this child; negative to use its own size.</summary>
    public float PreferredWidth { get; set; } = -1;
    /// <summary>Height the group uses for this child; negative to use its own size.</summary>
    public float PreferredHeight { get; set; } = -1;
}

/// <summary>
/// Places the active children one after another along an axis, with spacing and padding. A child keeps its own size
/// unless the group controls that axis: on the cross axis it then fills the group, on the main axis the children share it.
/// With <see cref="FitContent"/> the group sets its own size along the main axis to its content.
/// Children are re-anchored to the group's top-left corner (the group drives their rects).
/// </summary>
public abstract class LayoutGroup : Widget
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.UpperLeft;
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    /// <summary>Resize this object along the main axis to fit its children (scroll list content).</summary>
    public bool FitContent { get; set; }

    private protected abstract bool Horizontal { get; }

    protected internal override void BeforeLayout(WidgetContext ctx)
    {
        if (!FitContent) return;
        var t = Transform;
        var content = ContentSize(Object);
        // Only meaningful when the anchors coincide on the main axis; a stretched axis keeps its own size.
        if (Horizontal && t.AnchorMin.X == t.AnchorMax.X) t.SizeDelta = new Vector2(content, t.SizeDelta.Y);
        else if (!Horizontal && t.AnchorMin.Y == t.AnchorMax.Y) t.SizeDelta = new Vector2(t.SizeDelta.X, content);
    }

    /// <summary>Length of the content along the main axis: padding, children and spacing.</summary>
    internal float ContentSize(SceneObject obj)
    {
        var children = obj.Children;
        var total = 0f;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!Takes(child, out var element)) continue;
            total += Preferred(child, element, Horizontal);
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);
        return total + (Horizontal ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom);
    }

    protected internal override void ArrangeChildren(WidgetContext ctx)
    {
        var obj = Object;
        var rect = Transform.Rect;
        var pad = Padding;
        var innerW = rect.Width - pad.Left - pad.Right;
        var innerH = rect.Height - pad.Top - pad.Bottom;
        var horizontal = Horizontal;
        var innerMain = horizontal ? innerW : innerH;
        var innerCross = horizontal ? innerH : innerW;
        var controlMain = horizontal ? ControlChildWidth : ControlChildHeight;
        var controlCross = horizontal ? ControlChildHeight : ControlChildWidth;
        var children = obj.Children;

        var n = 0;
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var element)) continue;
            n++;
            if (!controlMain) total += Preferred(children[i], element, horizontal);
        }
        if (n == 0) return;
        var share = controlMain ? MathF.Max(0, (innerMain - Spacing * (n - 1)) / n) : 0;
        if (controlMain) total = innerMain;
        else total += Spacing * (n - 1);

        var (alignMain, alignCross) = Factors(ChildAlignment, horizontal);
        var cursor = (horizontal ? pad.Left : pad.Top) + (innerMain - total) * alignMain;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!Takes(child, out var element)) continue;
            var main = controlMain ? share : Preferred(child, element, horizontal);
            var cross = controlCross ? innerCross : Preferred(child, element, !horizontal);
            var crossPos = (horizontal ? pad.Top : pad.Left) + (innerCross - cross) * alignCross;
            var ct = child.Transform;
            var size = horizontal ? new Vector2(main, cross) : new Vector2(cross, main);
            var topLeft = horizontal ? new Vector2(cursor, crossPos) : new Vector2(crossPos, cursor);
            ct.AnchorMin = Vector2.Zero;
            ct.AnchorMax = Vector2.Zero;
            ct.SizeDelta = size;
            ct.AnchoredPosition = topLeft + size * ct.Pivot;
            cursor += main + Spacing;
        }
    }

    private static bool Takes(SceneObject child, out LayoutElement? element)
    {
        element = null;
        if (!child.ActiveSelf || child.IsDestroyed) return false;
        var components = child.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not LayoutElement { InPass: true } e) continue;
            element = e;
            return !e.IgnoreLayout;
        }
        return true;
    }

    /// <summary>A child's length on one axis: its layout element's, its content's when it fits content, else its own size.</summary>
    private static float Preferred(SceneObject child, LayoutElement? element, bool horizontal)
    {
        if (element is not null)
        {
            var v = horizontal ? element.PreferredWidth : element.PreferredHeight;
            if (v >= 0) return v;
        }
        var components = child.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { InPass: true, FitContent: true } g && g.Horizontal == horizontal)
                return g.ContentSize(child);
        var t = child.Transform;
        if (horizontal) return t.AnchorMin.X == t.AnchorMax.X ? t.SizeDelta.X : t.Rect.Width;
        return t.AnchorMin.Y == t.AnchorMax.Y ? t.SizeDelta.Y : t.Rect.Height;
    }

    private static (float Main, float Cross) Factors(LayoutAlignment a, bool horizontal)
    {
        var i = (int)a;
        var x = (i % 3) * 0.5f;
        var y = (i / 3) * 0.5f;
        return horizontal ? (x, y) : (y, x);
    }
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    private protected override bool Horizontal => false;
}

/// <summary>Children placed left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    private protected override bool Horizontal => true;
}
