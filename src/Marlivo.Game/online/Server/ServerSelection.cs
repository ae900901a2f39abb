namespace Marlivo.Game.Online.Server;

/// <summary>
/// Whether this run plays online, and against which server: the `--server` option of the executable, else the
/// `server_url` setting. Neither means offline, the game as it always was.
/// </summary>
public static class ServerSelection
{
    public const string SettingKey = "server_url";

    /// <summary>The address given on the command line for this run only; it wins over the setting. Set before the first scene.</summary>
    public static void UseCommandLineAddress(Runtime runtime, Uri? address) => Choice(runtime).CommandLine = address;

    /// <summary>The server of this run, or null (offline). A setting that is no address is logged once and ignored.</summary>
    public static Uri? AddressFor(Runtime runtime)
    {
        var choice = Choice(runtime);
        if (choice.CommandLine is { } given) return given;
        var text = runtime.Settings.GetString(SettingKey, "").Trim();
        if (text.Length == 0) return null;
        if (TryParse(text, out var address, out var problem)) return address;
        if (choice.ReportedBadSetting != text)
        {
            choice.ReportedBadSetting = text;
            Log.Warning($"Online: the setting {SettingKey} '{text}' is not usable ({problem}); playing offline");
        }
        return null;
    }

    private static RunChoice Choice(Runtime runtime) => runtime.Services.Get<RunChoice>();

    internal sealed class RunChoice
    {
        public volatile Uri? CommandLine;
        public volatile string? ReportedBadSetting;
    }

    /// <summary>An absolute http or https address without query or fragment; the path is kept as the API's base.</summary>
    public static bool TryParse(string? text, out Uri address, out string problem)
    {
        address = null!;
        problem = "";
        if (!Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = "not an absolute http or https address";
            return false;
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            problem = "an address with a query, fragment or user name cannot be a server's base";
            return false;
        }
        // A base without the trailing "/" would lose its last segment when paths are added.
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        address = new UriBuilder(uri) { Path = path }.Uri;
        return true;
    }
}
