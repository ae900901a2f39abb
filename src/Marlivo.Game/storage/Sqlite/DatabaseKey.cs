namespace Marlivo.Infrastructure.Sqlite;

/// <summary>
/// The database key: the key given to the runtime (<see cref="Use"/>: the executable gives the environment variable
/// MARLIVO_DB_KEY when it is set, tests their own; empty means unencrypted), else the key file in the data folder,
/// created on first start with a random key readable by the owner only. An empty key file beside an existing database
/// is an error, never a reason to go unencrypted. The key is never logged.
/// </summary>
public static class DatabaseKey
{
    public const string EnvironmentVariable = "MARLIVO_DB_KEY";
    public const string KeyFileName = "database.key";
    // What a key file holds is one line of text; anything much longer is not a key.
    private const long MaxKeyFileBytes = 4096;

    private sealed record GivenKey(string Key);

    /// <summary>Gives the runtime its key, used instead of the key file; null takes it back.</summary>
    public static void Use(Runtime runtime, string? key) => runtime.Services.Set(key is null ? null : new GivenKey(key));

    /// <summary>The key of the runtime's database <paramref name="databaseName"/>.</summary>
    public static string Resolve(Runtime runtime, string databaseName = "marlivo.db")
        => Given(runtime) ?? FromKeyFile(runtime.DataDirectory, databaseName);

    /// <summary>The key given to the runtime, or null when its database uses the key file.</summary>
    public static string? Given(Runtime runtime) => runtime.Services.Find<GivenKey>()?.Key;

    /// <summary>The key kept in the data folder for the database <paramref name="databaseName"/>, made when there is none.</summary>
    public static string FromKeyFile(string dir, string databaseName = "marlivo.db")
    {
        var path = Path.Combine(dir, KeyFileName);
        if (Directory.Exists(path)) throw Unusable(path, "is a folder, not a file; move it away (the database cannot be opened without its key)");
        if (!System.IO.File.Exists(path)) return CreateKeyFile(path);
        var key = ReadKeyFile(path);
        if (key.Length > 0) return key;
        if (!System.IO.File.Exists(Path.Combine(dir, databaseName)))
        {
            // Left by a stop right after the file was made and before the database was: nothing is encrypted with it yet.
            Log.Warning($"The database key file '{path}' is empty and there is no database yet; a new key is made");
            System.IO.File.Delete(path);
            return CreateKeyFile(path);
        }
        // Opening without a key would fail on the encrypted file, or worse, start writing an unencrypted one.
        throw Unusable(path, $"is empty; the database is not opened (put the key back, or set {EnvironmentVariable})");
    }

    private static string ReadKeyFile(string path)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxKeyFileBytes) throw Unusable(path, $"holds {length} bytes, far more than a key; put the right key file back");
            var key = System.IO.File.ReadAllText(path).Trim();
            if (key.Contains('\0') || key.Any(char.IsControl))
                throw Unusable(path, "holds no readable key (zero bytes or binary data); put the right key file back");
            return key;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unusable(path, $"cannot be read ({ex.Message}); give the player read permission on it");
        }
    }

    private static DatabaseUnavailableException Unusable(string path, string problem)
    {
        var message = $"The database key file '{path}' {problem}";
        Log.Error(message);
        return new DatabaseUnavailableException(message);
    }

    private static string CreateKeyFile(string path)
    {
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Written whole under a temporary name, then linked in: a stop midway never leaves an empty key file.
        var temp = AtomicFile.TempPathFor(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Created with owner-only permissions, so the key is never readable by others, not even for a moment.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(key));
                stream.Flush(flushToDisk: true);
            }
            // No overwrite: when another process made its key first, that one wins.
            System.IO.File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (System.IO.File.Exists(path))
        {
            System.IO.File.Delete(temp);
            return ReadKeyFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (System.IO.File.Exists(temp)) System.IO.File.Delete(temp);
            throw Unusable(path, $"cannot be created ({ex.Message}); make the data folder writable");
        }
        Log.Info($"Created the database key file '{path}'");
        return key;
    }
}
