namespace Marlivo.Common;

public static class MarlivoUtil
{
    /// <summary>A text starting with "http" is opened as a web address; anything else is loaded as a scene.</summary>
    public static void LoadScene(string scene)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("no running engine");
        if (scene.StartsWith("http", StringComparison.Ordinal)) runtime.Platform.OpenUrl(scene);
        else runtime.LoadScene(scene);
    }
}
