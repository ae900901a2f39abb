namespace Marlivo.Server;

/// <summary>
/// Where the server keeps its data when no setting says (shared as source with the operator tool, which finds the
/// operator key the server wrote there), and the name of that key's file.
/// </summary>
public static class ServerDataFolder
{
    public const string OperatorKeyFile = "operator.key";

    /// <summary>The environment's form of the DataDir setting (the server reads it through its configuration).</summary>
    public const string EnvironmentVariable = "Marlivo__DataDir";

    /// <summary>%APPDATA%\MarlivoServer on Windows; elsewhere $XDG_DATA_HOME/marlivo-server, else ~/.local/share/marlivo-server.</summary>
    public static string Default(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(environment("APPDATA") is { Length: > 0 } appData ? appData : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "MarlivoServer");
        var xdg = environment("XDG_DATA_HOME");
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "marlivo-server");
    }
}
