namespace Marlivo.Game.UI.Screens;

/// <summary>What a stop at a bad moment (a kill, a power cut) can leave behind, put right before anything is played.</summary>
public static class StartupRepair
{
    /// <summary>Folders of the data folder where our files are written through temporary files.</summary>
    public static readonly string[] TempFolders = ["", "theme-pictures"];

    public static void RemoveStaleTempFiles(string dataDirectory)
    {
        var removed = TempFolders.Sum(f => AtomicFile.RemoveStale(Path.Combine(dataDirectory, f)));
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by an earlier run");
    }

    /// <summary>A game's trophy that a stop kept out of the database, and ratings of closed matches kept out of the player record.</summary>
    public static void FinishPendingRatings(Runtime runtime)
    {
        RoundService.RepairPendingTrophy(runtime.Data());
        // Before the player signs in the manager may not hold the rating settings yet; the next match close repairs then.
        if (MarlivoManager.Of(runtime) is null) return;
        new MatchService(runtime.Data()).RepairPendingRatings();
    }
}
