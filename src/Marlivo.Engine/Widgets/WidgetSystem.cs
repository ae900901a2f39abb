namespace Marlivo.Engine.Widgets;

/// <summary>
/// Routes pointer input to widgets before the updates, and after the frame lays out every canvas and fills
/// <see cref="DrawList"/>. Hosts call <see cref="Install"/> once, then after each frame <see cref="Render"/>
/// (the headless host through its Renderer) and draw <see cref="DrawList"/>.
/// Hit-testing uses the layout of the last render, which is what the player saw.
/// </summary>
public sealed class WidgetSystem : IEngineSystem, IFrameRenderer
{
    private struct HitEntry
    {
        public Widget Target;
        public bool IsBlocker;
        public bool Interactable;
        public bool HasClip;
        public RectF Clip;
    }

    /// <summary>Canvas units the pointer must travel before a press becomes a drag of the enclosing list.</summary>
    public const float DragThreshold = 12f;
    /// <summary>A press this soon after a scene or popup change lands on nothing (see <see cref="Runtime.MarkUiChanged"/>).</summary>
    public const float PressSettleSeconds = 0.25f;

    private readonly WidgetContext _ctx;
    private readonly List<Canvas> _canvases = new();
    private HitEntry[] _hits = new HitEntry[256];
    private int _hitCount;

    private IPointerHandler? _hovered;
    private IPointerHandler? _pressed;
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private bool _clickEligible;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;

    public WidgetSystem() => _ctx = new WidgetContext(this, DrawList);

    /// <summary>What the last <see cref="Render"/> produced, back to front, with the canvas-to-window transform.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The widget system of a runtime, added on first call.</summary>
    public static WidgetSystem Install(Runtime runtime)
        => runtime.GetSystem<WidgetSystem>() ?? runtime.AddSystem(new WidgetSystem());

    /// <summary>The pointer handler under the pointer now, if any.</summary>
    public IPointerHandler? Hovered => _hovered;

    // ---- drawing ----

    /// <summary>Lays out every canvas and rebuilds <see cref="DrawList"/>.</summary>
    public void Render(Runtime runtime)
    {
        DrawList.SetWindow(runtime.Input.WindowSize);
        DrawList.Clear();
        _hitCount = 0;
        _ctx.Reset(runtime);

        _canvases.Clear();
        var roots = runtime.Roots;
        for (var i = 0; i < roots.Count; i++) CollectCanvases(roots[i]);
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++) DrawCanvas(_canvases[i]);
        _canvases.Clear();
    }

    private void CollectCanvases(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { InPass: true } canvas)
            {
                _canvases.Add(canvas);
                return;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) CollectCanvases(children[i]);
    }

    // Stable insertion sort: few canvases, and no delegate allocation.
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private void DrawCanvas(Canvas canvas)
    {
        var obj = canvas.Object;
        var t = obj.Transform;
        t.Rect = new RectF(0, 0, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y);
        t.LocalToWorld = Matrix3x2.Identity;
        t.WorldRotation = 0;
        t.WorldScale = Vector2.One;
        VisitWidgets(obj, t);
    }

    private void Visit(SceneObject obj, RectTransform parent)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        var count = components.Count;
        var hasWidgets = false;
        for (var i = 0; i < count; i++)
        {
            if (components[i] is not Widget { InPass: true } w) continue;
            hasWidgets = true;
            w.BeforeLayout(_ctx);
        }
        var t = obj.Transform;
        t.UpdateLayout(parent.Rect.Size, parent.LocalToWorld, parent.WorldRotation, parent.WorldScale);
        if (hasWidgets) VisitWidgets(obj, t);
        else VisitChildren(obj, t);
    }

    private void VisitWidgets(SceneObject obj, RectTransform t)
    {
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count; i++)
            if (components[i] is Widget { InPass: true } w) w.ArrangeChildren(_ctx);
        for (var i = 0; i < count; i++)
        {
            if (components[i] is not Widget { InPass: true } w) continue;
            w.Draw(_ctx);
            if (w is Graphic { RaycastTarget: true } g && _ctx.ReceivesPointer) AddHit(g, false);
        }
        VisitChildren(obj, t);
        for (var i = count - 1; i >= 0; i--)
            if (components[i] is Widget { InPass: true } w) w.AfterChildren(_ctx);
    }

    private void VisitChildren(SceneObject obj, RectTransform t)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], t);
    }

    internal void AddBlocker(InputGroup group, WidgetContext ctx) => AddHit(group, true);

    private void AddHit(Widget target, bool blocker)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        ref var e = ref _hits[_hitCount++];
        e.Target = target;
        e.IsBlocker = blocker;
        e.Interactable = _ctx.Interactable;
        e.HasClip = DrawList.TryGetClip(out e.Clip);
    }

    // ---- pointer ----

    /// <summary>Window pixels to canvas units for the current window size.</summary>
    public static Vector2 WindowToCanvas(Vector2 window, Vector2 windowSize)
    {
        var scale = Canvas.ScaleFor(windowSize);
        if (scale <= 0) return Vector2.Zero;
        var offset = (windowSize - Canvas.ReferenceSize * scale) / 2;
        return (window - offset) / scale;
    }

    /// <summary>Canvas units to window pixels for the current window size.</summary>
    public static Vector2 CanvasToWindow(Vector2 canvas, Vector2 windowSize)
    {
        var scale = Canvas.ScaleFor(windowSize);
        var offset = (windowSize - Canvas.ReferenceSize * scale) / 2;
        return canvas * scale + offset;
    }

    /// <summary>The topmost pointer target at a canvas point in the last render; null when nothing or a blocking group is hit.</summary>
    public Graphic? HitTest(Vector2 canvasPoint) => HitTest(canvasPoint, out _, out _);

    /// <summary>
    /// The handler a press at a canvas point would reach in the last render (null when none would), and the topmost
    /// object hit there: a graphic or a blocking group.
    /// </summary>
    public IPointerHandler? PressTargetAt(Vector2 canvasPoint, out SceneObject? topmost)
    {
        var handler = HandlerAt(canvasPoint, out var hit, out _, out var blocker);
        topmost = hit?.Object ?? blocker?.Object;
        return handler;
    }

    private IPointerHandler? HandlerAt(Vector2 p, out Graphic? hit, out bool interactable, out Widget? blocker)
    {
        hit = HitTest(p, out interactable, out blocker);
        var handler = hit is null || !interactable ? null : FindHandler<IPointerHandler>(hit.Object);
        return handler is { AcceptsPointer: true } ? handler : null;
    }

    /// <summary>The handler the last click went to, and the frame it did (for hosts that check a press arrived).</summary>
    internal (IPointerHandler? Handler, long Frame) LastClick { get; private set; }

    private Graphic? HitTest(Vector2 p, out bool interactable, out Widget? blocker)
    {
        interactable = false;
        blocker = null;
        for (var i = _hitCount - 1; i >= 0; i--)
        {
            ref readonly var e = ref _hits[i];
            if (e.HasClip && !e.Clip.Contains(p)) continue;
            var target = e.Target;
            if (e.IsBlocker)
            {
                if (!WidgetHits.Contains(target.Transform, p) || !Alive(target)) continue;
                blocker = target;
                return null;
            }
            var g = (Graphic)target;
            if (!g.HitTest(p) || !Alive(g)) continue;
            interactable = e.Interactable;
            return g;
        }
        return null;
    }

    private static bool Alive(Component c) => c.Enabled && !c.IsDestroyed && c.Object is { IsDestroyed: false, ActiveInHierarchy: true };

    void IEngineSystem.BeforeUpdate(Runtime runtime)
        => RoutePointer(runtime.Input, runtime.Clock.Time - runtime.UiChangedAt < PressSettleSeconds, runtime.Clock.FrameCount);

    private void RoutePointer(InputState input, bool settling, long frame)
    {
        var p = WindowToCanvas(input.PointerPosition, input.WindowSize);
        var delta = p - _lastPointer;
        _lastPointer = p;

        DropDead();
        var handler = HandlerAt(p, out var hit, out var interactable, out _);
        var hitObject = hit?.Object;

        var e = new PointerEvent(p, delta, _pressPosition);
        if (!ReferenceEquals(handler, _hovered))
        {
            var old = _hovered;
            _hovered = handler;
            old?.PointerExit(e);
            handler?.PointerEnter(e);
        }

        if (input.PointerPressed && settling)
        {
            // The screen just changed under the pointer: this press was meant for what was there before.
            _pressed = null;
            _dragTarget = null;
            _dragging = false;
            _clickEligible = false;
        }
        else if (input.PointerPressed)
        {
            _pressPosition = p;
            e = e with { PressPosition = p };
            _pressed = handler;
            _clickEligible = handler is not null;
            _dragging = false;
            _dragTarget = hitObject is null || !interactable ? null : FindHandler<IDragHandler>(hitObject);
            if (_dragTarget is not null && !_dragTarget.AcceptsPointer) _dragTarget = null;
            handler?.PointerDown(e);
            if (_dragTarget is { DragsImmediately: true })
            {
                _dragging = true;
                _dragTarget.BeginDrag(e);
            }
        }
        else if (input.PointerDown && _dragTarget is not null)
        {
            if (!_dragging && Vector2.Distance(p, _pressPosition) > DragThreshold)
            {
                _dragging = true;
                // A list dragged from one of its buttons takes the gesture: that press is no click any more.
                if (!ReferenceEquals(_dragTarget, _pressed)) _clickEligible = false;
                _dragTarget.BeginDrag(e);
            }
            if (_dragging && delta != Vector2.Zero) _dragTarget.Drag(e);
        }

        if (input.PointerReleased || (!input.PointerDown && !input.PointerPressed && (_pressed is not null || _dragTarget is not null)))
        {
            if (_dragging) _dragTarget?.EndDrag(e);
            var pressed = _pressed;
            var click = _clickEligible && pressed is not null && ReferenceEquals(pressed, handler);
            _pressed = null;
            _dragTarget = null;
            _dragging = false;
            _clickEligible = false;
            pressed?.PointerUp(e);
            if (click)
            {
                LastClick = (pressed, frame);
                pressed!.PointerClick(e);
            }
        }

        if (input.Wheel != 0 && hitObject is not null && FindHandler<IScrollHandler>(hitObject) is { } scroll)
            scroll.Scroll(input.Wheel, e);
    }

    // Handlers whose widget went away since the last frame get no further events.
    private void DropDead()
    {
        if (_hovered is Component h && !Alive(h)) _hovered = null;
        if (_pressed is Component pc && !Alive(pc)) { _pressed = null; _clickEligible = false; }
        if (_dragTarget is Component d && !Alive(d)) { _dragTarget = null; _dragging = false; }
    }

    /// <summary>The nearest enabled component of type T at or above an object.</summary>
    private static T? FindHandler<T>(SceneObject obj) where T : class
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && components[i] is { Enabled: true, IsDestroyed: false }) return t;
        }
        return null;
    }
}
