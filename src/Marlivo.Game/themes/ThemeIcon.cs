namespace Marlivo.Module;

/// <summary>A button that picks one home background (or none).</summary>
public sealed class ThemeIcon : Component
{
    public GameEvent<ThemeSettings?>? OnThemeChange;
    public GameEvent? OnThemeNone;
    public ThemeSettings? Settings;

    public void Change() => OnThemeChange?.Raise(Settings);

    public void None() => OnThemeNone?.Raise();
}
