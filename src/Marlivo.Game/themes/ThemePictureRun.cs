using System.Net.Http;
using StbImageSharp;

namespace Marlivo.Game.Themes;

/// <summary>A run's picture fetching: its limits (tests lower them), and the addresses whose stored copy was checked with
/// the server in this run (or could not be: offline).</summary>
public sealed class ThemePictureRun
{
    public int MaxBytes { get; set; } = ThemePictureDownloader.DefaultMaxBytes;
    public int MaxPixels { get; set; } = ThemePictureDownloader.DefaultMaxPixels;
    public long MaxCacheBytes { get; set; } = ThemePictureDownloader.DefaultMaxCacheBytes;
    public TimeSpan RequestTimeout { get; set; } = ThemePictureDownloader.DefaultTimeout;

    internal System.Collections.Concurrent.ConcurrentDictionary<string, bool> Checked { get; } = new(StringComparer.Ordinal);

    /// <summary>Hosts whose name did not resolve, until when on the run's calendar: the other pictures of a dead address fail at once.</summary>
    internal System.Collections.Concurrent.ConcurrentDictionary<string, (DateTime Until, string Error)> UnknownHosts { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The addresses that failed in this run (each logged once).</summary>
    internal HashSet<string> Failed { get; } = new(StringComparer.Ordinal);

    /// <summary>The run's decodes at a time.</summary>
    internal SemaphoreSlim DecodeGate { get; } = new(ThemePictureDownloader.ConcurrentDecodes, ThemePictureDownloader.ConcurrentDecodes);

    /// <summary>As a new run: every stored copy is checked again on its next request.</summary>
    public void ForgetRun() => Checked.Clear();
}
