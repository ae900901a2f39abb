using System.Diagnostics;

namespace Marlivo.Engine;

public interface IPlatform
{
    /// <summary>Opens an absolute http or https address with the system's opener; anything else is refused.</summary>
    bool OpenUrl(string url);
}

/// <summary>Hands a web address to the operating system's opener as a single argument, never through a shell.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public List<string> Opened { get; } = new();
    /// <summary>Off in tests and headless runs: the address is validated and recorded only.</summary>
    public bool LaunchProcesses { get; init; } = true;

    public static bool IsWebAddress(string url, out Uri uri)
        => Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only absolute http or https addresses are opened");
            return false;
        }
        Opened.Add(uri.AbsoluteUri);
        if (!LaunchProcesses) return true;
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { start.FileName = "rundll32"; start.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) start.FileName = "open";
            else start.FileName = "xdg-open";
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(start);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {ex.Message}");
            return false;
        }
    }
}
