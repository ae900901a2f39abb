namespace Marlivo.Server.Storage;

/// <summary>
/// The server's data folder holds the database and the key files: only the server's user may enter it or read a
/// file in it. Folders and files an earlier version made with wider permissions are narrowed at every start.
/// </summary>
public static class DataFolder
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void Prepare(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            return;
        }
        Directory.CreateDirectory(dir, FolderMode);
        File.SetUnixFileMode(dir, FolderMode);
        foreach (var entry in new DirectoryInfo(dir).EnumerateFiles())
        {
            // A link could point anywhere: only the folder's own files are narrowed.
            if (entry.LinkTarget is null)
                entry.UnixFileMode = FileMode;
        }
    }

    /// <summary>Makes an empty file owner-only unless it exists (SQLite gives its -wal and -shm files the same mode).</summary>
    public static void CreateOwnerOnly(string file)
    {
        if (OperatingSystem.IsWindows() || File.Exists(file))
            return;
        try
        {
            using var _ = new FileStream(file, new FileStreamOptions
            {
                Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode,
            });
        }
        catch (IOException) when (File.Exists(file))
        {
            // Made meanwhile by someone else.
        }
    }
}
