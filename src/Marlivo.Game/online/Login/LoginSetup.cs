namespace Marlivo.App;

/// <summary>The login scene and the profile popup.</summary>
public static class LoginSetup
{
    public static void Install(Runtime runtime)
    {
        runtime.RegisterScene(SceneNames.Login, LoginScene.Build);
        ProfilePopupTemplate.Register(runtime);
    }
}
