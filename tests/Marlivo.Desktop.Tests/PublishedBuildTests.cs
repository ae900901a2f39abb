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
        Directory.CreateDirectory(_temp["unpacked"]);
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, _temp["unpacked"], overwriteFiles: false);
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
}
