namespace Marlivo.Engine.Widgets;

/// <summary>
/// A horizontal value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along
/// its rect. It stretches <see cref="FillRect"/> to the value and moves <see cref="Handle"/> there.
/// Its rect needs a pointer-target graphic (the track) to receive the pointer.
/// </summary>
public sealed class Slider : Widget, IPointerHandler, IDragHandler
{
    private float _min, _max = 1, _value;
    private bool _pushedGroup;

    public Slider() => OnValueChanged = new(this);

    public UiEvent<float> OnValueChanged { get; }

    public float MinValue { get => _min; set { _min = value; SetValueWithoutNotify(_value); } }
    public float MaxValue { get => _max; set { _max = value; SetValueWithoutNotify(_value); } }
    /// <summary>Round values to whole numbers (a two-position switch).</summary>
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>A two-position switch: a press anywhere on it flips it, and dragging does nothing.</summary>
    public bool Toggles { get; set; }
    /// <summary>Stretched from the left edge to the value.</summary>
    public SceneObject? FillRect { get; set; }
    /// <summary>Moved along the track to the value.</summary>
    public SceneObject? Handle { get; set; }

    /// <summary>Setting it raises <see cref="OnValueChanged"/> when the clamped value changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var old = _value;
            SetValueWithoutNotify(value);
            if (_value != old) OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>Value in [0, 1] along the track.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        _value = value;
    }

    bool IPointerHandler.AcceptsPointer => Interactable;
    bool IDragHandler.AcceptsPointer => Interactable;
    bool IDragHandler.DragsImmediately => true;

    void IPointerHandler.PointerDown(in PointerEvent e)
    {
        if (Toggles) Toggle();
        else SetFromPointer(e.Position);
    }

    void IDragHandler.Drag(in PointerEvent e)
    {
        if (!Toggles) SetFromPointer(e.Position);
    }

    /// <summary>Moves to the other end: to the minimum from the upper half, to the maximum from the lower half.</summary>
    public void Toggle() => Value = NormalizedValue >= 0.5f ? _min : _max;

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var width = Transform.Rect.Width;
        if (width <= 0) return;
        var local = Transform.WorldToLocal(canvasPoint);
        NormalizedValue = local.X / width;
    }

    protected internal override void ArrangeChildren(WidgetContext ctx)
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is { } fill)
        {
            var t = fill.Transform;
            t.AnchorMin = new Vector2(0, t.AnchorMin.Y);
            t.AnchorMax = new Vector2(n, t.AnchorMax.Y);
            t.SizeDelta = new Vector2(0, t.SizeDelta.Y);
            t.AnchoredPosition = new Vector2(0, t.AnchoredPosition.Y);
        }
        if (Handle is { } handle)
        {
            var t = handle.Transform;
            t.AnchorMin = new Vector2(n, t.AnchorMin.Y);
            t.AnchorMax = new Vector2(n, t.AnchorMax.Y);
            t.AnchoredPosition = new Vector2(0, t.AnchoredPosition.Y);
        }
        // Disabled sliders show faded.
        _pushedGroup = !Interactable;
        if (_pushedGroup) ctx.PushGroup(0.5f, false);
    }

    protected internal override void AfterChildren(WidgetContext ctx)
    {
        if (!_pushedGroup) return;
        _pushedGroup = false;
        ctx.PopGroup();
    }
}
