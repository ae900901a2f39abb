namespace Marlivo.App;

/// <summary>The frame of the game: its sounds, the shared popup templates, the start-up, home and sample scenes.</summary>
public static class FrameSetup
{
    public static void Install(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.Register(SoundPack.ResourceName, () => SoundPack.FromContent(resources));
        PopupTemplates.Register(resources);
        runtime.RegisterScene(SceneNames.Startup, StartupScene.Build);
        runtime.RegisterScene(SceneNames.Home, HomeScene.Build);
        runtime.RegisterScene(SceneNames.Placeholder, PlaceholderScene.Build);
    }
}
