namespace Marlivo.Engine.Widgets;

/// <summary>
/// A vertical list in a clipped viewport (this object's rect). Its <see cref="Content"/> (the first child unless set)
/// is anchored to the top, stretched across, and moved by the mouse wheel and by dragging, clamped to its height.
/// Give the content a <see cref="VerticalLayout"/> with <see cref="LayoutGroup.FitContent"/> to size it to its rows.
/// The viewport needs a pointer-target graphic (it may be transparent) to receive wheel and drags between rows.
/// </summary>
public sealed class ScrollList : Widget, IDragHandler, IScrollHandler
{
    private float _offset;
    private float _velocity;
    private bool _dragging;
    private float _maxOffset;

    public SceneObject? Content { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;
    /// <summary>Keep moving after a flick, slowing down.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the flick speed lost per second.</summary>
    public float DecelerationRate { get; set; } = 0.95f;

    /// <summary>How far the content is scrolled from its top, in canvas units.</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = Math.Clamp(value, 0, _maxOffset > 0 ? _maxOffset : float.MaxValue);
    }

    /// <summary>Largest offset at the last layout (content height minus viewport height).</summary>
    public float MaxOffset => _maxOffset;

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => _maxOffset <= 0 ? 0 : _offset / _maxOffset;
        set => _offset = _maxOffset * Math.Clamp(value, 0f, 1f);
    }

    public void ScrollToTop()
    {
        _offset = 0;
        _velocity = 0;
    }

    void IScrollHandler.Scroll(float wheel, in PointerEvent e)
    {
        _velocity = 0;
        Offset = _offset - wheel * WheelStep;
    }

    void IDragHandler.BeginDrag(in PointerEvent e)
    {
        _dragging = true;
        _velocity = 0;
    }

    void IDragHandler.Drag(in PointerEvent e)
    {
        Offset = _offset - e.Delta.Y;
        var dt = Object.Runtime?.Clock.DeltaTime ?? 0;
        if (dt > 0) _velocity = -e.Delta.Y / dt;
    }

    void IDragHandler.EndDrag(in PointerEvent e)
    {
        _dragging = false;
        if (!Inertia) _velocity = 0;
    }

    protected internal override void OnUpdate()
    {
        if (_dragging || _velocity == 0) return;
        var dt = DeltaTime;
        Offset = _offset + _velocity * dt;
        _velocity *= MathF.Pow(1 - DecelerationRate, dt);
        if (MathF.Abs(_velocity) < 1f || _offset <= 0 || _offset >= _maxOffset) _velocity = 0;
    }

    protected internal override void ArrangeChildren(WidgetContext ctx)
    {
        var content = Content ??= Object.Children.Count > 0 ? Object.Children[0] : null;
        if (content is null || content.IsDestroyed) return;
        var t = content.Transform;
        var height = ContentHeight(content);
        _maxOffset = MathF.Max(0, height - Transform.Rect.Height);
        _offset = Math.Clamp(_offset, 0, _maxOffset);
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = new Vector2(1, 0);
        t.Pivot = new Vector2(0.5f, 0);
        t.SizeDelta = new Vector2(0, height);
        t.AnchoredPosition = new Vector2(0, -_offset);
    }

    protected internal override void Draw(WidgetContext ctx)
        => ctx.List.PushScissor(WidgetContext.Bounds(Transform, new RectF(0, 0, Transform.Rect.Width, Transform.Rect.Height)));

    protected internal override void AfterChildren(WidgetContext ctx) => ctx.List.PopScissor();

    private static float ContentHeight(SceneObject content)
    {
        var components = content.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is VerticalLayout { InPass: true } layout) return layout.ContentSize(content);
        return content.Transform.SizeDelta.Y;
    }
}
