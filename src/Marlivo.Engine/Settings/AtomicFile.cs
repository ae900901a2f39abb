using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlivo.Engine;

public static class AtomicFile
{
    /// <summary>Suffix of our temporary files, which start with a dot and the target's name.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes to a temporary file beside the target, flushes it to the disk when <paramref name="durable"/>, then renames
    /// it over the target: a crash leaves the old file or the new one, never a mix. The temporary file never outlives a
    /// failed write. A power cut may still undo the rename until <see cref="FlushDirectory"/>.
    /// </summary>
    public static void WriteAllText(string path, string contents, bool durable = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(contents);
                writer.Flush();
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>A fresh temporary name beside <paramref name="path"/>, of the pattern that <see cref="RemoveStale"/> knows.</summary>
    public static string TempPathFor(string path)
        => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");

    /// <summary>
    /// Removes temporary files of our pattern left in <paramref name="dir"/> by processes that are gone (a kill mid-write);
    /// files of a process still running are kept. Returns how many were removed.
    /// </summary>
    public static int RemoveStale(string dir)
    {
        if (!Directory.Exists(dir)) return 0;
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(dir, "." + "*" + TempSuffix))
        {
            var parts = Path.GetFileName(file).Split('.');
            // ".{name}.{pid}.{guid}.tmp"
            if (parts.Length < 5 || !int.TryParse(parts[^3], out var pid) || parts[^2].Length != 32) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            if (TryDelete(file)) removed++;
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Makes a rename in <paramref name="dir"/> durable (POSIX needs the folder itself flushed).</summary>
    public static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Posix.open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        try { Posix.fsync(fd); }
        finally { Posix.close(fd); }
    }

    private static class Posix
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int close(int fd);
    }
}
