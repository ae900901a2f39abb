/*
 * Polls F1 and F11 on each update from one instance registered for the run, acting on the stored
 * full-screen setting and the screen's top popup.
 */
namespace Marlivo.App;

/// <summary>The keys that work on every screen: F1 shows (or hides) the keyboard shortcuts, F11 switches full screen.</summary>
public sealed class DesktopKeys : Component
{
    protected override void OnCreate()
    {
        // A later copy destroys itself and returns before registering, so the first instance stays
        // the registered one.
        if (RunWide.Of<DesktopKeys>(Runtime) is { } existing && existing != this)
        {
            DestroySelf();
            return;
        }
        RunWide.Set(this);
    }

    protected override void OnDestroy() => RunWide.Clear(this);

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.Consume(Key.F11)) PlayerSettings.SetFullscreen(Runtime, !PlayerSettings.Fullscreen(Runtime));
        if (input.Consume(Key.F1)) ToggleShortcuts();
    }

    private void ToggleShortcuts()
    {
        // With no screen present, F1 is consumed without effect.
        if (Runtime.FindComponent<BaseScreen>() is not { } screen) return;
        // Only the top popup is checked: if a different one is there, F1 opens the shortcuts and
        // closes nothing.
        if (screen.TopPopup is { Object.Name: "ShortcutsPopup" } open) open.Close();
        else screen.OpenPopup<AlertPopup>(PopupNames.Shortcuts);
    }
}
