namespace Marlivo.Common;

public static class MarlivoUtil
{
    /// <summary>A text starting with "http" is opened as a web address; anything else is loaded as a scene.</summary>
    public static void LoadScene(Runtime runtime, string scene)
    {
        if (scene.StartsWith("http", StringComparison.Ordinal)) runtime.Platform.OpenUrl(scene);
        else runtime.LoadScene(scene);
    }
}
