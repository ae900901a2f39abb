namespace Marlivo.App;

/// <summary>
/// A button that sinks by <see cref="PressedDisplacement"/> while held and fires <see cref="OnPressedEvent"/> only when
/// the finger is lifted over it. The widgets add and remove their handlers on the press event.
/// </summary>
public sealed class FlatButton : Widget, IPointerHandler, IPressable
{
    private bool isMouseInside;
    private bool _sunk;

    public float PressedDisplacement = 5f;
    public Label? Text;
    public FlatButton() => OnPressedEvent = new(this);

    public UiEvent OnPressedEvent { get; }

    public bool IsMouseInside => isMouseInside;

    public bool CanPress => IsActiveAndEnabled && InputGroup.InteractableAt(Object);

    /// <summary>A press as the pointer would make it, without the pointer (keyboard shortcuts, scripted players).</summary>
    public void PressByKey()
    {
        if (!CanPress) return;
        OnPressedEvent.Invoke();
    }

    void IPointerHandler.PointerEnter(in PointerEvent e) => isMouseInside = true;

    void IPointerHandler.PointerExit(in PointerEvent e) => isMouseInside = false;

    void IPointerHandler.PointerDown(in PointerEvent e)
    {
        if (_sunk) return;
        _sunk = true;
        Transform.AnchoredPosition.Y += PressedDisplacement;
    }

    void IPointerHandler.PointerUp(in PointerEvent e)
    {
        if (_sunk)
        {
            _sunk = false;
            Transform.AnchoredPosition.Y -= PressedDisplacement;
        }
        // A button locked or hidden between press and release does not fire.
        if (isMouseInside && CanPress) OnPressedEvent.Invoke();
    }

    protected override void OnDisable()
    {
        // A button hidden while held must not stay sunk.
        if (_sunk)
        {
            _sunk = false;
            Transform.AnchoredPosition.Y -= PressedDisplacement;
        }
        isMouseInside = false;
    }
}
