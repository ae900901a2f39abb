namespace Marlivo.Module;

/// <summary>
/// The picture addresses that failed in a run. A failing address is retried on every screen that needs it, but it is
/// logged once per run: the same line per attempt hides everything else in the log.
/// </summary>
public static class FailedAddresses
{
    /// <summary>True the first time an address fails in this run.</summary>
    public static bool Report(Runtime runtime, string url)
    {
        var seen = ThemePictureDownloader.RunOf(runtime).Failed;
        lock (seen) return seen.Add(url);
    }
}
