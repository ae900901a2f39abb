/*
 * Tests the packaged Linux game as a user would receive it. The LinuxPackage fixture finds or
 * builds the archive and unpacks it into a temporary folder, and PublishedBuildTests reads that
 * folder: its contents, its notices, its desktop entry and the program itself. Tests that write do
 * so in a TempFolder of their own, because the unpacked package is shared. The install test takes
 * its commands from ReadmeCommandTests.Plan, and the desktop entry tests go through Validate and
 * ExecArguments.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection.PortableExecutable;

namespace Marlivo.Desktop.Tests;

/// <summary>
/// The Linux archive that tools/package.sh makes, unpacked: MARLIVO_PACKAGE names an archive built already (CI makes
/// them once); without it the fixture runs the script for linux-x64 itself.
/// </summary>
public sealed class LinuxPackage : IDisposable
{
    /// <summary>
    /// Holds the script's output and the unpacked files, so Folder and Program are valid only until
    /// Dispose.
    /// </summary>
    private readonly TempFolder _temp = new();

    public LinuxPackage()
    {
        var archive = Environment.GetEnvironmentVariable("MARLIVO_PACKAGE");
        if (string.IsNullOrEmpty(archive))
        {
            var r = Desktop.Tests.Executable.RunFile("bash", TimeSpan.FromMinutes(4), Path.Combine(Desktop.Tests.Executable.RepoRoot(), "tools", "package.sh"), "linux-x64", "--out", _temp["out"]);
            Assert.True(r.ExitCode == 0, r.ToString());
            archive = Directory.GetFiles(_temp["out"], "marlivo-*-linux-x64.tar.gz").Single();
        }
        Archive = archive;
        // ExtractToDirectory needs its destination to exist already.
        Directory.CreateDirectory(_temp["unpacked"]);
        // Disposing the GZipStream closes the file stream under it too.
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, _temp["unpacked"], overwriteFiles: false);
        // Single makes it a rule that the archive holds exactly one top-level folder; two, or
        // none, fail the fixture and with it the tests that use it.
        Folder = Directory.GetDirectories(_temp["unpacked"]).Single();
    }

    public string Archive { get; }
    public string Folder { get; }
    public string Program => Path.Combine(Folder, "Marlivo");

    public void Dispose() => _temp.Dispose();
}

public sealed class PublishedBuildTests(LinuxPackage package) : IClassFixture<LinuxPackage>
{
    [Fact]
    public void TheArchive_HasTheLicences_TheDesktopEntry_TheIcon_AndAheadOfTimeCode()
    {
        Assert.Matches(@"marlivo-\d+\.\d+\.\d+[^/]*-linux-x64\.tar\.gz$", package.Archive);
        foreach (var file in new[] { "THIRD-PARTY-NOTICES.md", "licenses/dotnet-LICENSE.TXT", "licenses/Zlib.txt", "licenses/Apache-2.0.txt",
                     "licenses/MIT.txt", "content/fonts/LICENSE-Lato.txt", "marlivo.png", "install-desktop-entry.sh", "libraylib.so", "libe_sqlcipher.so" })
            Assert.True(File.Exists(Path.Combine(package.Folder, file)), $"{file} is missing from the archive");
        var entry = File.ReadAllText(Path.Combine(package.Folder, "marlivo.desktop"));
        Assert.Contains("Name=Marlivo", entry);
        Assert.Contains("Icon=marlivo", entry);
        Assert.Contains("Exec=", entry);
        // GetUnixFileMode throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            Assert.True((File.GetUnixFileMode(package.Program) & UnixFileMode.UserExecute) != 0, "the executable is not executable");

        // ReadyToRun code is a native header beside the IL.
        foreach (var dll in new[] { "Marlivo.dll", "Marlivo.Game.dll", "Marlivo.Engine.dll" })
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(package.Folder, dll)));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{dll} has no ReadyToRun code");
        }
    }

    [Fact]
    public void ThePublishedBuild_RunsHeadless_For60Frames()
    {
        using var temp = new TempFolder();
        var r = Executable.RunFile(package.Program, TimeSpan.FromMinutes(1), "--headless", "--frames", "60", "--seed", "5", "--data-dir", temp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("after 60 frames", r.StdErr);
        Assert.DoesNotContain("[ERROR]", r.StdErr);
    }

    [Fact]
    public void ThePublishedBuild_OpensItsWindow_AndDraws()
    {
        using var temp = new TempFolder();
        WindowSmokeTests.Screenshot(temp, (shot, data) =>
            Executable.RunFile(package.Program, TimeSpan.FromMinutes(2), "--frames", "90", "--seed", "3", "--screenshot", shot, "--data-dir", data));
    }

    [Fact]
    public void TheNotices_NameEveryLibraryThatShips_AndEachLicenceTextTheyCite()
    {
        var notices = File.ReadAllText(Path.Combine(package.Folder, "THIRD-PARTY-NOTICES.md"));
        // Compared with paths relative to the package, so only copies at its root are exempt from
        // the notices.
        var own = new[] { "Marlivo.dll", "Marlivo.Engine.dll", "Marlivo.Engine.Raylib.dll", "Marlivo.Game.dll" };
        // The "or" patterns bind tighter than "&&", so the exemption covers all three extensions,
        // not just .dylib.
        var libraries = Directory.EnumerateFiles(package.Folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(package.Folder, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("content/", StringComparison.Ordinal) && !f.StartsWith("licenses/", StringComparison.Ordinal))
            .Where(f => Path.GetExtension(f) is ".dll" or ".so" or ".dylib" && !own.Contains(f))
            .ToList();
        // Proves the listing found something; with an empty list the check for missing names would
        // pass without testing anything.
        Assert.Contains("Microsoft.AspNetCore.SignalR.Client.dll", libraries);
        // A library counts as named only when its relative path stands between backticks, so a
        // mention in plain prose is not enough.
        var missing = libraries.Where(f => !notices.Contains($"`{f}`", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "not in THIRD-PARTY-NOTICES.md: " + string.Join(", ", missing));
        foreach (System.Text.RegularExpressions.Match cited in System.Text.RegularExpressions.Regex.Matches(notices, @"`((?:licenses|content/fonts)/[^`]+)`"))
            Assert.True(File.Exists(Path.Combine(package.Folder, cited.Groups[1].Value)), $"{cited.Groups[1].Value} is cited but not in the archive");
    }

    [Fact]
    public void TheReadmesInstallCommands_UnpackInstallAndStartTheGame_InAFreshHome()
    {
        WindowSmokeTests.NeedDisplay();
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["home"]);
        // The README's example names release 1.0.0: this build's archive takes its place.
        var name = Path.GetFileName(package.Archive)[..^".tar.gz".Length];
        // The plan's order is the running order: make the folder, unpack, install the entry, start
        // the game. The replacement reaches both the archive name and the unpacked folder's path,
        // since both contain the same text.
        var commands = ReadmeCommandTests.Plan.Where(p => p.How == ReadmeCommandTests.How.Install)
            .Select(p => p.Command.Replace("marlivo-1.0.0-linux-x64", name, StringComparison.Ordinal)).ToList();
        var archiveFolder = Path.GetDirectoryName(package.Archive)!;
        // With HOME replaced, each "~" in the commands expands to the temporary folder and not to
        // the tester's own.
        var environment = new Dictionary<string, string> { ["HOME"] = temp["home"] };
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            // The game itself for a few frames, its data in the temporary HOME's default folder.
            if (i == commands.Count - 1) command += " --frames 60";
            // Each command gets a new bash, so the change of folder has to be repeated; the tar
            // command names its archive without a path.
            var r = ReadmeCommandTests.Shell($"cd {Quote(archiveFolder)} && {command}", TimeSpan.FromMinutes(2), environment);
            Assert.True(r.ExitCode == 0, $"{command}\n{r}");
        }
        Assert.True(File.Exists(temp[$"home/.local/opt/{name}/Marlivo"]));
        Assert.True(File.Exists(temp["home/.local/share/applications/marlivo.desktop"]));
        Assert.True(File.Exists(temp["home/.local/share/marlivo/settings.json"]));
    }

    /// <summary>
    /// Quotes a path for bash. A single quote cannot be escaped inside single quotes, so each one
    /// closes the string, adds an escaped quote and reopens it: it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string path) => "'" + path.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>Debian's desktop-file-validate (desktop-file-utils); its absence is a failure that says so.</summary>
    private static Executable.Result Validate(string file)
    {
        const string tool = "/usr/bin/desktop-file-validate";
        Assert.True(File.Exists(tool), $"{tool} is missing: install Debian's desktop-file-utils");
        return Executable.RunFile(tool, TimeSpan.FromSeconds(30), file);
    }

    [Fact]
    public void TheDesktopEntry_PassesDesktopFileValidate_WithoutAWord()
    {
        var r = Validate(Path.Combine(package.Folder, "marlivo.desktop"));
        Assert.True(r.ExitCode == 0 && r.StdOut.Length == 0 && r.StdErr.Length == 0, r.ToString());
    }

    [Theory]
    [InlineData("Jogos & Cia")]
    [InlineData("a|b \\1 & \"aspas\" $HOME `x` 100%")]
    public void TheInstallScript_InAFolderWithAnyName_WritesAValidEntry_ThatNamesTheExecutable(string folderName)
    {
        using var temp = new TempFolder();
        // The script needs only its two files and the icon beside it.
        var folder = Path.Combine(temp["package"], folderName);
        Directory.CreateDirectory(folder);
        foreach (var file in new[] { "install-desktop-entry.sh", "marlivo.desktop", "marlivo.png" })
            File.Copy(Path.Combine(package.Folder, file), Path.Combine(folder, file));
        var r = Executable.RunFile("env", TimeSpan.FromSeconds(30), "XDG_DATA_HOME=" + temp["data"], "bash", Path.Combine(folder, "install-desktop-entry.sh"));
        Assert.True(r.ExitCode == 0, r.ToString());

        var entry = temp["data/applications/marlivo.desktop"];
        var check = Validate(entry);
        // Unlike the check on the packaged entry, this one tolerates text on standard output; only
        // the exit code and standard error count.
        Assert.True(check.ExitCode == 0 && check.StdErr.Length == 0, check.ToString());
        var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // The whole path must come back as one argument, even with spaces, quotes, $ or % in the
        // folder name.
        Assert.Equal([Path.Combine(folder, "Marlivo")], ExecArguments(exec));
        Assert.True(File.Exists(temp["data/icons/hicolor/512x512/apps/marlivo.png"]));
    }

    /// <summary>An Exec value read back as a launcher does: the string escapes, then the quoting of arguments, then %%.</summary>
    private static List<string> ExecArguments(string value)
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            // First pass, for the string escapes: four backslashes in the file become two here,
            // and the second pass makes them one if they are inside quotes. An unknown escape
            // yields its second character, and a lone backslash at the end stays.
            if (value[i] != '\\' || i + 1 == value.Length) { text.Append(value[i]); continue; }
            var next = value[++i];
            text.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
        }
        var args = new List<string>();
        var current = new System.Text.StringBuilder();
        var quoted = false;
        // Remembers that a quote was seen, so that "" counts as an empty argument while repeated
        // spaces add none.
        var any = false;
        var s = text.ToString();
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            // Has to come before the quote test, or an escaped quote would end the argument.
            // Outside quotes, or before any other character, a backslash is kept as it is.
            if (quoted && c == '\\' && i + 1 < s.Length && s[i + 1] is '"' or '`' or '$' or '\\') { current.Append(s[++i]); continue; }
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (c == ' ' && !quoted)
            {
                if (any || current.Length > 0) args.Add(current.ToString());
                current.Clear();
                any = false;
                continue;
            }
            // Skips the first of two percent signs and appends the second, so 100%% reads as 100%;
            // a single one is kept unchanged.
            if (c == '%' && i + 1 < s.Length && s[i + 1] == '%') i++;
            current.Append(c);
        }
        Assert.False(quoted, $"unbalanced quotes in Exec={value}");
        // The last argument has no space after it to end it, so it is added here.
        if (any || current.Length > 0) args.Add(current.ToString());
        return args;
    }
}
