namespace Marlivo.App;

/// <summary>One button of a <see cref="ToggleButtonGroup"/>: pressing it selects it in its group.</summary>
public sealed class ToggleButton : Component
{
    public ToggleButtonGroup? ToggleGroup;
    public Texture? SelectedSprite;
    public Texture? UnselectedSprite;
    private Picture? image;

    public bool IsToggled { get; private set; }

    protected override void OnCreate()
    {
        image = GetComponent<Picture>();
        if (GetComponent<Button>() is { } button)
        {
            button.OnPointerDown.AddListener(Select);
            // Keyboard and simulated presses have no pointer down.
            button.OnClick.AddListener(Select);
        }
    }

    public void Select() => ToggleGroup?.SetToggle(this);

    public void SetToggled(bool toggled)
    {
        IsToggled = toggled;
        image ??= GetComponent<Picture>();
        if (image is not null) image.Sprite = toggled ? SelectedSprite : UnselectedSprite;
    }
}

/// <summary>Keeps exactly the chosen one of its buttons selected.</summary>
public sealed class ToggleButtonGroup : Component
{
    public List<ToggleButton?> Buttons = new();

    public void SetToggle(ToggleButton button)
    {
        foreach (var b in Buttons)
            if (b is { IsDestroyed: false }) b.SetToggled(b == button);
    }

    /// <summary>Selects the button at <paramref name="index"/>; an index outside the list leaves every button unselected.</summary>
    public void SetToggle(int index)
    {
        for (var i = 0; i < Buttons.Count; i++)
            if (Buttons[i] is { IsDestroyed: false } b) b.SetToggled(i == index);
    }
}

/// <summary>Swaps its picture between an enabled and a disabled sprite (sound on/off icons).</summary>
public sealed class SpriteSwapper : Component
{
    public Texture? enabledSprite;
    public Texture? disabledSprite;
    private Picture? image;

    protected override void OnCreate() => image = GetComponent<Picture>();

    private Picture? Image => image ??= GetComponent<Picture>();

    public void SwapSprite()
    {
        if (Image is not { } picture) return;
        picture.Sprite = picture.Sprite == enabledSprite ? disabledSprite : enabledSprite;
    }

    public void SetEnabled(bool on)
    {
        if (Image is { } picture) picture.Sprite = on ? enabledSprite : disabledSprite;
    }
}
