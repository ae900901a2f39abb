/*
 * Builds the per-user data path from the operating system and environment variables; it only
 * composes a string and creates no directory.
 */
namespace Marlivo.Engine;

public static class DataFolder
{
    /// <summary>The per-user data folder: %APPDATA%\Marlivo on Windows, $XDG_DATA_HOME/marlivo or ~/.local/share/marlivo elsewhere.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Marlivo");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is skipped like an unset one, since it would resolve against the
        // working directory.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "marlivo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "marlivo");
    }
}
