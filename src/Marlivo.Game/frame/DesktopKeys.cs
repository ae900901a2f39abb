namespace Marlivo.App;

/// <summary>The keys that work on every screen: F1 shows (or hides) the keyboard shortcuts, F11 switches full screen.</summary>
public sealed class DesktopKeys : Component
{
    private static DesktopKeys? _instance;

    protected override void OnCreate()
    {
        if (_instance is { IsDestroyed: false } && _instance != this)
        {
            DestroySelf();
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.Consume(Key.F11)) PlayerSettings.SetFullscreen(Runtime, !PlayerSettings.Fullscreen(Runtime));
        if (input.Consume(Key.F1)) ToggleShortcuts();
    }

    private void ToggleShortcuts()
    {
        if (Runtime.FindComponent<BaseScreen>() is not { } screen) return;
        if (screen.TopPopup is { Object.Name: "ShortcutsPopup" } open) open.Close();
        else screen.OpenPopup<AlertPopup>(PopupNames.Shortcuts);
    }
}
