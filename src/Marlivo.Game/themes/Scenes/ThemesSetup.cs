namespace Marlivo.Game.Themes.Scenes;

/// <summary>The theme scenes, the theme artwork asset and the run's theme manager.</summary>
public static class ThemesSetup
{

    public static void Install(Runtime rt)
    {
        rt.Resources.RegisterJson<ThemeArtwork>(ThemeArtwork.ResourceName, ThemeArtwork.FilePath);
        rt.RegisterScene(SceneNames.Themes, ThemesSceneBuilder.Build);
        rt.RegisterScene(SceneNames.ThemeGame, ThemeGameSceneBuilder.Build);
        // The manager exists from the first scene on, before any screen with the theme popup.
        rt.SceneLoaded += _ =>
        {
            if (DynamicThemeManager.Of(rt) is null) DynamicThemeManager.Create(rt);
        };
    }
}
