namespace Marlivo.App;

/// <summary>The first scene: the run-wide objects, then the start-up screen that leads to "Login".</summary>
public static class StartupScene
{
    public static void Build(Runtime runtime)
    {
        var events = GameEvents.Of(runtime);
        PersistentObjects.Create(runtime);

        var root = Ui.Canvas(SceneNames.Startup, out var screen);
        LoadingOverlay.Brand(screen);
        screen.AddComponent<Initialization>();
        LoadingOverlay.Add(runtime, screen, "Carregando…");
        screen.AddComponent<ConfigurationScreen>(s =>
        {
            s.OnLoadStart = events.LoadStart;
            s.ObLoadEnd = events.LoadEnd;
        });
        runtime.AddRoot(root);
    }
}
