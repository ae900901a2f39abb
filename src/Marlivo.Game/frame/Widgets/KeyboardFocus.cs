namespace Marlivo.App;

/// <summary>
/// The keyboard over a popup's controls: Tab or the up and down arrows move a visible ring from one control to the
/// next (skipping those hidden or off), Space or Enter presses a button or flips a switch, left and right move a slider
/// by a step (a switch: off, on). The ring starts on <see cref="Main"/> when there is one. Only while
/// <see cref="Active"/> holds (its popup is the topmost). With no items given, the buttons under its object are taken,
/// in the order they are drawn.
/// </summary>
public sealed class KeyboardFocus : Component
{
    public const float RingWidth = 6;

    public readonly List<SceneObject> Items = new();
    /// <summary>The control Enter or Space presses before Tab was used (the popup's main button).</summary>
    public SceneObject? Main;
    public float SliderStep = 10;
    public Func<bool>? Active;
    private readonly List<SceneObject> _rings = new();

    /// <summary>The focused control, -1 before the keyboard was used on a popup without a main control.</summary>
    public int Index { get; private set; } = -1;
    public SceneObject? Focused => Index >= 0 && Index < Items.Count ? Items[Index] : null;

    protected override void OnStart()
    {
        if (Items.Count == 0) CollectButtons(Object);
        foreach (var item in Items) _rings.Add(Ring(item));
        if (Main is not null && Items.IndexOf(Main) is >= 0 and var main) Show(main);
    }

    private void CollectButtons(SceneObject obj)
    {
        foreach (var child in obj.Children)
        {
            if (child.GetComponent<Button>() is not null) Items.Add(child);
            else CollectButtons(child);
        }
    }

    protected override void OnUpdate()
    {
        if (Items.Count == 0 || Active?.Invoke() == false) return;
        var input = Runtime.Input;
        if (input.Consume(Key.Tab) || input.Consume(Key.Down)) Move(+1);
        else if (input.Consume(Key.Up)) Move(-1);
        if (Focused is not { } item) return;
        if (input.WasPressed(Key.Space) || input.WasPressed(Key.Enter))
        {
            input.Consume(Key.Space);
            input.Consume(Key.Enter);
            Activate(item);
        }
        else if (input.Consume(Key.Left)) Step(item, -1);
        else if (input.Consume(Key.Right)) Step(item, +1);
    }

    public void Move(int by)
    {
        var at = Index;
        for (var tries = 0; tries < Items.Count; tries++)
        {
            at = at < 0 ? (by > 0 ? 0 : Items.Count - 1) : ((at + by) % Items.Count + Items.Count) % Items.Count;
            if (Usable(Items[at])) break;
        }
        Show(at);
    }

    /// <summary>Puts the ring on <paramref name="item"/> (a popup that changes its buttons); before the start it becomes the main control.</summary>
    public void FocusOn(SceneObject item)
    {
        Main = item;
        if (_rings.Count > 0 && Items.IndexOf(item) is >= 0 and var index) Show(index);
    }

    private void Show(int index)
    {
        Index = index;
        for (var i = 0; i < _rings.Count; i++) _rings[i].SetActive(i == Index);
    }

    private static bool Usable(SceneObject item)
        => item.ActiveInHierarchy && (item.GetComponent<Button>() is { CanPress: true } || item.GetComponent<Slider>() is { Interactable: true });

    private static void Activate(SceneObject item)
    {
        if (item.GetComponent<Slider>() is { Toggles: true, Interactable: true } toggle) toggle.Toggle();
        else if (item.GetComponent<Button>() is { CanPress: true } button) button.PressByKey();
    }

    private void Step(SceneObject item, int direction)
    {
        if (item.GetComponent<Slider>() is not { Interactable: true } slider) return;
        if (slider.Toggles) slider.Value = direction > 0 ? slider.MaxValue : slider.MinValue;
        else slider.Value += direction * SliderStep;
    }

    // Four bars just outside the control's rect.
    private static SceneObject Ring(SceneObject item)
    {
        var ring = item.AddChild(new SceneObject("FocusRing"));
        ring.Transform.Stretch(-14, -14, -14, -14);
        Bar(ring, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, RingWidth), new Vector2(0.5f, 0));
        Bar(ring, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, RingWidth), new Vector2(0.5f, 1));
        Bar(ring, new Vector2(0, 0), new Vector2(0, 1), new Vector2(RingWidth, 0), new Vector2(0, 0.5f));
        Bar(ring, new Vector2(1, 0), new Vector2(1, 1), new Vector2(RingWidth, 0), new Vector2(1, 0.5f));
        ring.SetActive(false);
        return ring;
    }

    private static void Bar(SceneObject ring, Vector2 min, Vector2 max, Vector2 size, Vector2 pivot)
    {
        var bar = ring.AddChild(new SceneObject("Bar"));
        bar.Transform.AnchorMin = min;
        bar.Transform.AnchorMax = max;
        bar.Transform.Pivot = pivot;
        bar.Transform.SizeDelta = size;
        bar.AddComponent<Picture>(p =>
        {
            p.Color = UI.Palette.AccentDeep;
            p.CornerRadius = RingWidth / 2;
            p.RaycastTarget = false;
        });
    }
}
