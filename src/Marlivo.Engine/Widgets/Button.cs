namespace Marlivo.Engine.Widgets;

/// <summary>
/// A pressable widget. Pointer events: enter, exit, down, up; <see cref="OnClick"/> fires on a press released over it.
/// Its target graphic (the first graphic of its object unless set) is tinted: darker while pressed, the disabled
/// colour while not interactable; while pressed the button's subtree may also be drawn <see cref="PressedOffset"/> lower.
/// </summary>
public sealed class Button : Widget, IPointerHandler, IPressable
{
    private bool _hovered;
    private bool _pressed;

    public Button()
    {
        OnPointerEnter = new(this);
        OnPointerExit = new(this);
        OnPointerDown = new(this);
        OnPointerUp = new(this);
        OnClick = new(this);
    }

    public UiEvent OnPointerEnter { get; }
    public UiEvent OnPointerExit { get; }
    public UiEvent OnPointerDown { get; }
    public UiEvent OnPointerUp { get; }
    /// <summary>The press: down then up over the button.</summary>
    public UiEvent OnClick { get; }

    /// <summary>Off: no pointer events, no clicks, drawn in <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; the first graphic of its object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color32 NormalColor { get; set; } = Color32.White;
    public Color32 HoverColor { get; set; } = Color32.White;
    public Color32 PressedColor { get; set; } = new(200, 200, 200);
    public Color32 DisabledColor { get; set; } = new(170, 170, 170, 140);

    /// <summary>Canvas units the button's content moves down while pressed (0 for none).</summary>
    public float PressedOffset { get; set; }

    public bool IsHovered => _hovered;
    public bool IsPressed => _pressed;

    /// <summary>Interactable here and under every enclosing input group.</summary>
    public bool IsInteractableInHierarchy => Interactable && InputGroup.InteractableAt(Object);

    bool IPointerHandler.AcceptsPointer => Interactable;
    public bool CanPress => IsActiveAndEnabled && IsInteractableInHierarchy;

    /// <summary>Raises the press as a click would, without the pointer (keyboard shortcuts, scripted players).</summary>
    public void PressByKey()
    {
        if (!CanPress) return;
        OnClick.Invoke();
    }

    void IPointerHandler.PointerEnter(in PointerEvent e)
    {
        _hovered = true;
        OnPointerEnter.Invoke();
    }

    void IPointerHandler.PointerExit(in PointerEvent e)
    {
        _hovered = false;
        OnPointerExit.Invoke();
    }

    void IPointerHandler.PointerDown(in PointerEvent e)
    {
        _pressed = true;
        OnPointerDown.Invoke();
    }

    void IPointerHandler.PointerUp(in PointerEvent e)
    {
        _pressed = false;
        OnPointerUp.Invoke();
    }

    void IPointerHandler.PointerClick(in PointerEvent e) => OnClick.Invoke();

    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        ResolveTarget()?.SetTint(Color32.White);
    }

    protected internal override void ArrangeChildren(WidgetContext ctx)
    {
        var interactable = Interactable && ctx.Interactable;
        var tint = !interactable ? DisabledColor
            : _pressed && _hovered ? PressedColor
            : _hovered ? HoverColor
            : NormalColor;
        ResolveTarget()?.SetTint(tint);
        if (PressedOffset != 0 && _pressed && _hovered && interactable)
        {
            var t = Transform;
            t.LocalToWorld *= Matrix3x2.CreateTranslation(0, PressedOffset * t.WorldScale.Y);
        }
    }

    private Graphic? ResolveTarget() => TargetGraphic ??= Object?.GetComponent<Graphic>();
}

internal static class GraphicTint
{
    public static void SetTint(this Graphic g, Color32 tint) => g.Tint = tint;
}
