/*
 * Builds the login canvas with its loading overlay and gives LoginScreen the events it raises
 * around the sign-in and the scene it loads once that is done.
 */
namespace Marlivo.App;

/// <summary>The login scene: ensures the player record, then "Home".</summary>
public static class LoginScene
{
    public static void Build(Runtime runtime)
    {
        var events = GameEvents.Of(runtime);
        var root = Ui.Canvas(SceneNames.Login, out var screen);
        LoadingOverlay.Brand(screen);
        LoadingOverlay.Add(runtime, screen, "Entrando…");
        screen.AddComponent<LoginScreen>(s =>
        {
            s._redirectTo = SceneNames.Home;
            s.OnLoadStart = events.LoadStart;
            s.ObLoadEnd = events.LoadEnd;
        });
        runtime.AddRoot(root);
    }
}
