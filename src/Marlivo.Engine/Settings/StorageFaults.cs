namespace Marlivo.Engine;

/// <summary>
/// Saves that failed: each is logged in one line that says why; whoever saved tells its runtime
/// (<see cref="Runtime.SaveFailed"/>, the game's alert). A full disk is told apart, since freeing space is all the
/// player has to do.
/// </summary>
public static class StorageFaults
{
    private const int NoSpaceErrno = 28, DiskFullWindows = unchecked((int)0x80070070), HandleDiskFullWindows = unchecked((int)0x80070027);

    /// <summary>Logs the failed save; true when the disk was full.</summary>
    public static bool Report(string what, Exception ex)
    {
        // Told once, even when the exception goes on to the frame loop's own handler.
        ex.Data[ReportedKey] = true;
        var full = IsDiskFull(ex);
        Log.Error(full
            ? $"Could not save '{what}': the disk is full ({ex.Message}); free some space, nothing saved before is lost"
            : $"Could not save '{what}': {ex.Message}");
        return full;
    }

    private const string ReportedKey = "marlivo.storage-fault-reported";

    /// <summary>
    /// Called by the frame loop for an exception that a step threw: a full disk met by any save (the database's
    /// included) is reported, unless its save already did; true when it was reported here.
    /// </summary>
    public static bool Notice(Exception ex)
    {
        if (ex.Data.Contains(ReportedKey) || !IsDiskFull(ex)) return false;
        Report(DataFolder, ex);
        return true;
    }

    /// <summary>What a full disk met outside a known file is reported as.</summary>
    public const string DataFolder = "the data folder";

    /// <summary>True when the exception, or one inside it, says that the disk has no space left.</summary>
    public static bool IsDiskFull(Exception? ex)
    {
        for (; ex is not null; ex = ex.InnerException)
        {
            if (ex is IOException && ex.HResult is NoSpaceErrno or DiskFullWindows or HandleDiskFullWindows) return true;
            // SQLite's own text for a full disk.
            if (ex.Message.Contains("No space left on device", StringComparison.OrdinalIgnoreCase)
                || ex.Message.Contains("database or disk is full", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
