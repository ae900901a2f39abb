using System.Security.Cryptography;
using Marlivo.Engine;

namespace Marlivo.Infrastructure.Sqlite;

/// <summary>
/// The database key: the environment variable MARLIVO_DB_KEY when it is set (empty means unencrypted), else the key file
/// in the data folder, created on first start with a random key readable by the owner only. An empty key file is an
/// error, never a reason to go unencrypted. The key is never logged.
/// </summary>
public static class DatabaseKey
{
    public const string EnvironmentVariable = "MARLIVO_DB_KEY";
    public const string KeyFileName = "database.key";

    /// <summary>When set, used instead of the environment and the key file (tests, benchmark).</summary>
    public static string? Override { get; set; }

    public static string Resolve(string? dataDirectory = null)
    {
        if (Override is not null) return Override;
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { } fromEnvironment) return fromEnvironment;
        var path = Path.Combine(dataDirectory ?? Runtime.Current!.DataDirectory, KeyFileName);
        return System.IO.File.Exists(path) ? ReadKeyFile(path) : CreateKeyFile(path);
    }

    private static string ReadKeyFile(string path)
    {
        var key = System.IO.File.ReadAllText(path).Trim();
        if (key.Length > 0) return key;
        // Emptied by hand or by a broken disk: opening without a key would fail on the encrypted file, or worse, start
        // writing an unencrypted one.
        var message = $"The database key file '{path}' is empty; the database is not opened (put the key back, or set {EnvironmentVariable})";
        Log.Error(message);
        throw new DatabaseUnavailableException(message);
    }

    private static string CreateKeyFile(string path)
    {
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Created with owner-only permissions, so the key is never readable by others, not even for a moment.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write(key);
        }
        catch (IOException) when (System.IO.File.Exists(path))
        {
            // Another process made it first: use that one.
            return ReadKeyFile(path);
        }
        Log.Info($"Created the database key file '{path}'");
        return key;
    }
}
