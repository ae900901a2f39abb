namespace Marlivo.Engine.Widgets;

/// <summary>
/// Controls a subtree: <see cref="Alpha"/> multiplies every graphic under it, <see cref="Interactable"/> off disables
/// the buttons and sliders under it, and <see cref="BlocksPointer"/> makes its rect stop the pointer from reaching
/// anything drawn before it (under it), in any canvas. Popups' dimming panels use it.
/// </summary>
public sealed class InputGroup : Widget
{
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }
    private float _alpha = 1f;

    public bool Interactable { get; set; } = true;

    /// <summary>Its rect catches the pointer (its own children, drawn after it, still get it).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Off: graphics under it are not pointer targets (the pointer passes through).</summary>
    public bool ReceivesPointer { get; set; } = true;

    private bool _savedReceives;
    private bool _pushed;

    // Entered before the object's own graphics draw, so the group fades and blocks them too.
    protected internal override void ArrangeChildren(WidgetContext ctx)
    {
        ctx.PushGroup(_alpha, Interactable);
        _pushed = true;
        _savedReceives = ctx.ReceivesPointer;
        if (!ReceivesPointer) ctx.ReceivesPointer = false;
        if (BlocksPointer) ctx.System.AddBlocker(this, ctx);
    }

    protected internal override void AfterChildren(WidgetContext ctx)
    {
        if (!_pushed) return;
        _pushed = false;
        ctx.ReceivesPointer = _savedReceives;
        ctx.PopGroup();
    }

    /// <summary>No enclosing enabled group turns interaction off.</summary>
    public static bool InteractableAt(SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is InputGroup { Enabled: true, IsDestroyed: false, Interactable: false }) return false;
        }
        return true;
    }
}
