/*
 * Starts the real executable with a display or data folder it cannot use, and checks that it ends
 * with exit code 1 and a single [ERROR] line on stderr. Each test builds its broken state in its
 * own TempFolder, runs the program and reads the captured output. In the folder cases the order
 * matters: create the folder, let a normal start fill it if a database is needed, change its owner
 * when running as root, and only then break it through Make.
 */
namespace Marlivo.Desktop.Tests;

/// <summary>
/// File.SetUnixFileMode is marked as unsupported on Windows, so the platform analyzer would warn
/// about the calls below without this. It does not skip the tests at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class StartupFailureTests
{
    [Fact]
    public void ADatabaseThatWillNotOpen_IsOneErrorLine_AndExit1()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["data"]);
        var database = Path.Combine(temp["data"], "marlivo.db");
        // The file must not be empty: SQLite opens a zero-byte file as a new, empty database, and
        // start-up would then have nothing to refuse.
        var junk = new byte[4096];
        Array.Fill(junk, (byte)'x');
        File.WriteAllBytes(database, junk);

        var r = Executable.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--data-dir", temp["data"]);

        Assert.True(r.ExitCode == 1, r.ToString());
        var errors = r.StdErr.Split('\n').Where(l => l.Contains("[ERROR]")).ToList();
        Assert.True(errors.Count == 1, r.ToString());
        Assert.Contains("wrong key, or not a database", errors[0]);
        // 600 frames were asked for, so a count of 0 shows that start-up stopped before the first
        // one.
        Assert.Contains("after 0 frames", r.StdErr);
        // The failed start must leave the file byte for byte as it was, neither replaced by a new
        // database nor truncated.
        Assert.Equal(junk, File.ReadAllBytes(database));
    }

    /// <summary>An X display number nothing serves (no socket, no lock file).</summary>
    private static string AbsentDisplay()
    {
        // Counts up from 987 until neither the socket nor the lock file exists; if only X987 has a
        // lock, the result is ":988".
        for (var n = 987; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
    }

    [Theory]
    [InlineData("unset", "DISPLAY is not set")]
    [InlineData("absent", "Cannot open the display ':")]
    public void NoDisplayToOpen_EndsStartUp_WithOneErrorLine_NotACrash(string display, string expected)
    {
        using var temp = new TempFolder();
        var value = display == "unset" ? "" : AbsentDisplay();

        // Without --headless the program has to open a display, and the error line must mention
        // that switch as the way out.
        var r = Executable.RunWith(("DISPLAY", value), TimeSpan.FromSeconds(60), "--frames", "30", "--data-dir", temp["data"]);

        // 128 + a signal number would be a crash.
        Assert.True(r.ExitCode == 1, r.ToString());
        var errors = r.StdErr.Split('\n').Where(l => l.Contains("[ERROR]")).ToList();
        Assert.True(errors.Count == 1 && errors[0].Contains(expected) && errors[0].Contains("--headless"), r.ToString());
        // Lines of a .NET stack trace begin with "   at ", so this proves the failure was reported
        // as a message and not dumped as an exception.
        Assert.DoesNotContain("   at ", r.StdErr);
    }

    /// <summary>
    /// Mode 0555: files in the folder can still be reached and read, but without the write bit no
    /// entry can be created, renamed or deleted.
    /// </summary>
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
        | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>A data folder the game cannot run with: how to make it, the file the error must name, and whether only permissions make it so.</summary>
    public static TheoryData<string, string, bool> UnusableFolders => new()
    {
        { "database-folder", "marlivo.db", false },
        { "key-folder", "database.key", false },
        { "key-zeros", "database.key", false },
        { "key-huge", "database.key", false },
        { "key-unreadable", "database.key", true },
        { "settings-folder", "settings.json", false },
        { "settings-unreadable", "settings.json", true },
        { "folder-read-only", "data", true },
        { "database-read-only", "marlivo.db", true },
    };

    /// <summary>
    /// Expects the data folder to exist, and for "database-read-only" the database too, because
    /// SetUnixFileMode throws on a missing path. A state without a case here changes nothing, so a
    /// new row in UnusableFolders needs its own case.
    /// </summary>
    private static void Make(string state, string data)
    {
        var key = Path.Combine(data, "database.key");
        var settings = Path.Combine(data, "settings.json");
        var database = Path.Combine(data, "marlivo.db");
        switch (state)
        {
            // A folder standing where a file belongs cannot be opened as a file even by root,
            // which is why such rows carry false for permissions.
            case "database-folder": Directory.CreateDirectory(database); break;
            case "key-folder": Directory.CreateDirectory(key); break;
            case "key-zeros": File.WriteAllBytes(key, new byte[64]); break;
            case "key-huge": File.WriteAllBytes(key, new byte[1 << 20]); break;
            case "key-unreadable":
                // The text is written before the mode is taken away, since None denies access to
                // the owner as well.
                File.WriteAllText(key, new string('a', 64));
                File.SetUnixFileMode(key, UnixFileMode.None);
                break;
            case "settings-folder": Directory.CreateDirectory(settings); break;
            case "settings-unreadable":
                File.WriteAllText(settings, "{}");
                File.SetUnixFileMode(settings, UnixFileMode.None);
                break;
            case "folder-read-only": File.SetUnixFileMode(data, ReadOnly); break;
            case "database-read-only":
                File.SetUnixFileMode(database, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnUnusableDataFolder_EndsStartUp_WithOneLineNamingTheFile_AndExit1(string state, string file, bool permissions)
    {
        using var temp = new TempFolder();
        var data = temp["data"];
        Directory.CreateDirectory(data);
        if (state == "database-read-only")
        {
            // A real database first, made by a normal start.
            var first = Executable.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(first.ExitCode == 0, first.ToString());
        }
        // Mode bits do not hold root back, so under root the folder goes to the NobodyId user;
        // otherwise these states would not be unusable at all.
        if (permissions && Executable.IsRoot) ChownAll(data);
        Make(state, data);

        var r = Executable.Run(TimeSpan.FromSeconds(30), permissions, "--headless", "--frames", "600", "--data-dir", data);

        Assert.True(r.ExitCode == 1, r.ToString());
        var errors = r.StdErr.Split('\n').Where(l => l.Contains("[ERROR]")).ToList();
        Assert.True(errors.Count == 1, r.ToString());
        Assert.Contains(file, errors[0]);
        Assert.DoesNotContain("   at ", r.StdErr);
        // Mode 0755 gives the owner the write bit back, which "folder-read-only" took away and
        // which deleting the folder's contents needs.
        File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
    }

    /// <summary>
    /// Recursive, so that the files a first start left behind change owner with the folder. A
    /// failed chown stops the test here, before it can show up as a misleading result of the run.
    /// </summary>
    private static void ChownAll(string dir)
    {
        var chown = System.Diagnostics.Process.Start("chown", ["-R", $"{Executable.NobodyId}:{Executable.NobodyId}", dir])!;
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }
}
