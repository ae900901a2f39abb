namespace Marlivo.App;

/// <summary>The game's version: the project's, or the release tag's when a package was built from one.</summary>
public static class AppVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build appends "+<commit>"; players see the release number only.
        var text = informational?.Split('+')[0];
        return string.IsNullOrWhiteSpace(text) ? assembly.GetName().Version?.ToString(3) ?? "0.0.0" : text;
    }
}
