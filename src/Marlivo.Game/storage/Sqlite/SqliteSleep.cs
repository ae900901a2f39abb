using System.Runtime.InteropServices;

namespace Marlivo.Infrastructure.Sqlite;

/// <summary>
/// Short waits for the encrypting SQLite build. Its operating-system layer was built without a sub-second sleep, so
/// every short pause SQLite takes (a reader retrying while a writer moves the write-ahead log, a lock held by another
/// connection) rounds up to a whole second. The build's own layer is registered again, under another name and as the
/// default, with a sleep that waits what it is asked; and each connection gets a busy handler that waits milliseconds.
/// </summary>
internal static class SqliteSleep
{
    public const string VfsName = "marlivo-ms";

    private const string Library = "e_sqlcipher";

    // sqlite3_vfs as of its version 3 (what every build of this library has).
    [StructLayout(LayoutKind.Sequential)]
    private struct Vfs
    {
        public int Version, FileSize, MaxPath;
        public IntPtr Next, Name, AppData, Open, Delete, Access, FullPathname, DlOpen, DlError, DlSym, DlClose, Randomness,
            Sleep, CurrentTime, GetLastError, CurrentTimeInt64, SetSystemCall, GetSystemCall, NextSystemCall;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SleepFunction(IntPtr vfs, int microseconds);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr sqlite3_vfs_find(IntPtr name);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_vfs_register(IntPtr vfs, int makeDefault);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int BusyFunction(IntPtr user, int count);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_busy_handler(IntPtr db, BusyFunction handler, IntPtr user);

    // Kept for the life of the process: SQLite holds the pointer.
    private static readonly SleepFunction KeptSleep = Sleep;

    // SQLite's own busy-wait steps, in milliseconds.
    private static readonly int[] BusySteps = [1, 2, 5, 10, 15, 20, 25, 25, 25, 50, 50, 100];
    private static readonly BusyFunction KeptBusy = Busy;

    /// <summary>How long a connection waits for another one's lock before the command reports it busy.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Registers the millisecond layer as the default; once per process, before the first connection.</summary>
    public static void Install()
    {
        var current = sqlite3_vfs_find(IntPtr.Zero);
        if (current == IntPtr.Zero) return;
        if (Marshal.ReadInt32(current) < 3) return;
        var vfs = Marshal.PtrToStructure<Vfs>(current);
        vfs.Next = IntPtr.Zero;
        vfs.Name = Marshal.StringToHGlobalAnsi(VfsName);
        vfs.Sleep = Marshal.GetFunctionPointerForDelegate(KeptSleep);
        var copy = Marshal.AllocHGlobal(Marshal.SizeOf<Vfs>());
        Marshal.StructureToPtr(vfs, copy, false);
        var rc = sqlite3_vfs_register(copy, 1);
        if (rc != 0) Log.Warning($"SQLite kept its own sleep (registering the millisecond layer failed: {rc})");
    }

    /// <summary>Waits for another connection's lock in milliseconds, up to <see cref="BusyTimeout"/>.</summary>
    public static void UseBusyHandler(SqliteConnection connection) =>
        sqlite3_busy_handler(connection.Handle!.DangerousGetHandle(), KeptBusy, IntPtr.Zero);

    private static int Sleep(IntPtr vfs, int microseconds)
    {
        Thread.Sleep(Math.Max(1, (microseconds + 999) / 1000));
        return microseconds;
    }

    private static int Busy(IntPtr user, int count)
    {
        var waited = 0;
        for (var i = 0; i < count; i++) waited += BusySteps[Math.Min(i, BusySteps.Length - 1)];
        if (waited >= BusyTimeout.TotalMilliseconds) return 0;
        Thread.Sleep(BusySteps[Math.Min(count, BusySteps.Length - 1)]);
        return 1;
    }
}
