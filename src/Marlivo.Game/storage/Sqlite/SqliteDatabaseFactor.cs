namespace Assets.Marlivo.Infrastructure.Sqlite;

/// <summary>Where the database file and its template live, and provisioning of the file from the template.</summary>
public static class SqliteDatabaseFactor
{
    /// <summary>The database file in the per-user data folder.</summary>
    public static string CreateDatabasePath(string dataDirectory, string databaseName) => Path.Combine(dataDirectory, databaseName);

    /// <summary>The template shipped in the content folder beside the executable.</summary>
    public static string WindowsDatabaseBackupPath(ResourceStore resources, string databaseName) => resources.PathOf(databaseName);

    /// <summary>Provisions the runtime's database file from the template when it does not exist yet.</summary>
    public static void CreateDatabaseIfNotExist(Runtime runtime, string databaseName, string password, bool forceCreate)
        => CreateDatabaseWindows(CreateDatabasePath(runtime.DataDirectory, databaseName), WindowsDatabaseBackupPath(runtime.Resources, databaseName), forceCreate);

    /// <summary>
    /// Copies the template when no database file exists. An existing file is never rewritten, replaced or deleted,
    /// whatever <paramref name="forceCreate"/> says: its bytes are the player's data and connections may be open on it.
    /// </summary>
    public static void CreateDatabaseWindows(string databasePath, string databaseBackup, bool forceCreate)
    {
        // A folder in its place is refused, with its reason, when the database is opened.
        if (File.Exists(databasePath) || Directory.Exists(databasePath)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(databasePath))!);
        if (!File.Exists(databaseBackup))
        {
            Log.Warning($"Database template '{databaseBackup}' not found; a new database is created");
            return;
        }
        File.Copy(databaseBackup, databasePath, overwrite: false);
        Log.Info($"Database provisioned from the template at '{databasePath}'");
    }
}
