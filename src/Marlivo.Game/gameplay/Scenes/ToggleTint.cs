namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>Tints a toggle's picture by whether it is selected (the toggle itself only swaps pictures).</summary>
public sealed class ToggleTint : Component
{
    public ToggleButton? Toggle;
    public Color32 Selected = Color32.White;
    public Color32 Unselected = Color32.White;
    private Picture? _picture;

    protected override void OnCreate() => _picture = GetComponent<Picture>();

    protected override void OnUpdate()
    {
        if (Toggle is not null && _picture is not null) _picture.Color = Toggle.IsToggled ? Selected : Unselected;
    }
}
