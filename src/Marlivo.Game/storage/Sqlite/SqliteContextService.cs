using System.Text.RegularExpressions;
using Assets.Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Infrastructure.Sqlite;

/// <summary>
/// A database that will not open: wrong key or not a database, a file that cannot be opened, read-only or locked.
/// The reason has been logged in one line; the file is left as it was.
/// </summary>
public sealed class DatabaseUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Opens connections to the local database of a runtime's data folder.</summary>
public partial class SqliteContextService
{
    private static readonly object InitGate = new();
    private static bool _initialised;
    private readonly Runtime _runtime;

    public SqliteContextService(Runtime runtime) => _runtime = runtime;

    /// <summary>An open connection to the database file, keyed with <paramref name="password"/> when it is not empty.</summary>
    public SqliteConnection CreateConnection(string databaseName, string password)
    {
        EnsureProvider();
        var path = SqliteDatabaseFactor.CreateDatabasePath(_runtime.DataDirectory, databaseName);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Closing must really close the file: no pooled handle outlives a repository's connection.
            Pooling = false,
        };
        if (!string.IsNullOrEmpty(password)) builder.Password = KeyText(password);
        CheckWritable(path);
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            SqliteSleep.UseBusyHandler(connection);
            // The key is only checked when the first page is read: read it now, so a bad key fails here and writes nothing.
            using var probe = connection.CreateCommand();
            probe.CommandText = "SELECT count(*) FROM sqlite_master";
            probe.ExecuteScalar();
            // Write-ahead logging with normal syncing: a commit costs no flush to disk, and the file stays consistent
            // after a crash (a power cut may lose the last commits, never the database).
            probe.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
            probe.ExecuteNonQuery();
            WatchCommits(connection, _runtime.Writes, Path.GetFileName(path));
            return connection;
        }
        catch (Exception ex)
        {
            connection.Dispose();
            if (ex is not SqliteException sqlite) throw;
            var message = $"The database '{path}' {Reason(sqlite)}; the file was left unchanged";
            Log.Error(message);
            throw new DatabaseUnavailableException(message, ex);
        }
    }

    /// <summary>
    /// SQLite opens a write-protected file read-only without a word, and with write-ahead logging the first writes only
    /// fail later, during play: find out now.
    /// </summary>
    private static void CheckWritable(string path)
    {
        string? problem = null;
        if (Directory.Exists(path)) problem = "is a folder, not a file; move it away (the game makes a new database when none is there)";
        else
        {
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            {
                if (!System.IO.File.Exists(file)) continue;
                try
                {
                    using var probe = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                }
                catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
                {
                    problem = $"cannot be written ('{Path.GetFileName(file)}': {ex.Message}); give the player write permission on it";
                    break;
                }
            }
        }
        if (problem is null) return;
        var message = $"The database '{path}' {problem}; the file was left unchanged";
        Log.Error(message);
        throw new DatabaseUnavailableException(message);
    }

    // SQLite's own text names the failure but never the key.
    private string Reason(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) switch
    {
        SQLitePCL.raw.SQLITE_NOTADB => "cannot be opened with the configured key (wrong key, or not a database)",
        SQLitePCL.raw.SQLITE_CANTOPEN => $"cannot be opened (missing folder, no permission, or not a file: {ex.Message})",
        SQLitePCL.raw.SQLITE_READONLY => $"is read-only ({ex.Message})",
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => $"is locked by another program ({ex.Message})",
        SQLitePCL.raw.SQLITE_FULL => $"cannot be written: the disk is full ({ex.Message}); free some space",
        SQLitePCL.raw.SQLITE_IOERR when StorageFaults.IsDiskFull(ex) || NoSpaceLeft() => $"cannot be written: the disk is full ({ex.Message}); free some space",
        _ => $"cannot be opened (SQLite error {ex.SqliteErrorCode}: {ex.Message})",
    };

    // SQLite reports a full disk met while opening as a plain I/O error.
    private bool NoSpaceLeft()
    {
        try
        {
            return new DriveInfo(_runtime.DataDirectory).AvailableFreeSpace < 1 << 20;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Closes the runtime's shared connections (the app quits, a key that changes); each repository opens again on its
    /// next use.
    /// </summary>
    public static void CloseAllConnections(Runtime runtime) => SqliteConnections.For(runtime).CloseAll();

    /// <summary>Provisions the database file from the template when it is missing, then opens it.</summary>
    public SqliteConnection CreateDatabaseAndGetConnection(string databaseName, string password)
    {
        SqliteDatabaseFactor.CreateDatabaseIfNotExist(_runtime, databaseName, password, true);
        return CreateConnection(databaseName, password);
    }

    /// <summary>
    /// A key of 64 hexadecimal digits (what the key file holds: 32 random bytes) is used as the raw key, which skips the
    /// passphrase derivation that only low-entropy keys need; any other text is a passphrase.
    /// </summary>
    internal static string KeyText(string password) => RawKey().IsMatch(password) ? $"x'{password}'" : password;

    [GeneratedRegex("^[0-9a-fA-F]{64}$")]
    private static partial Regex RawKey();

    /// <summary>
    /// Each commit is one durable write of the runtime: announced before it is made. A listener's exception turns the
    /// commit into a rollback (the statement then fails); it never crosses into the native library.
    /// </summary>
    private static void WatchCommits(SqliteConnection connection, DurableWrites writes, string target)
    {
        SQLitePCL.raw.sqlite3_commit_hook(connection.Handle, _ =>
        {
            try
            {
                writes.Announce(target);
                return 0;
            }
            catch (Exception ex)
            {
                Log.Warning($"A commit to '{target}' was stopped ({ex.Message})");
                return 1;
            }
        }, null);
    }

    /// <summary>
    /// Loads the native library and its cipher once per process, on any thread, touching no file: the executable runs
    /// it while its window opens, so the first screen's database opens without that cost.
    /// </summary>
    public static void WarmUp()
    {
        EnsureProvider();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false, Password = "warm-up" }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE t (x); INSERT INTO t VALUES (1); SELECT count(*) FROM t";
        command.ExecuteScalar();
    }

    private static void EnsureProvider()
    {
        lock (InitGate)
        {
            if (_initialised) return;
            SQLitePCL.Batteries_V2.Init();
            SqliteSleep.Install();
            _initialised = true;
        }
    }
}
