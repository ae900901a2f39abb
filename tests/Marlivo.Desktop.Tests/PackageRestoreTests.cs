/*
 * Restores the desktop project for linux-x64 into a temporary artifacts folder, then reads the
 * packs to download from the project.assets.json that the restore wrote there, and checks their
 * names.
 */
using System.Text.Json.Nodes;

namespace Marlivo.Desktop.Tests;

/// <summary>What a self-contained publish of the game restores, as tools/package.sh asks for it.</summary>
public sealed class PackageRestoreTests
{
    [Fact]
    public void ASelfContainedRestore_DownloadsOnlyTheDotnetRuntimePacks_NoAspNetCoreFramework()
    {
        using var temp = new TempFolder();
        var project = Path.Combine(Executable.RepoRoot(), "src", "Marlivo.Desktop");
        var r = Executable.RunFile("dotnet", TimeSpan.FromMinutes(3), "restore", project, "-r", "linux-x64",
            "-p:SelfContained=true", "-p:PublishReadyToRun=true", "--artifacts-path", temp["build"], "-v", "quiet", "-nologo");
        Assert.True(r.ExitCode == 0, r.ToString());
        // Single throws unless exactly one assets file has the desktop project's name in its path.
        var assets = Directory.GetFiles(temp["build"], "project.assets.json", SearchOption.AllDirectories)
            .Single(f => f.Contains("Marlivo.Desktop", StringComparison.Ordinal));
        // A framework entry without downloadDependencies adds nothing to the list.
        var downloads = JsonNode.Parse(File.ReadAllText(assets))!["project"]!["frameworks"]!.AsObject()
            .SelectMany(f => f.Value!["downloadDependencies"]?.AsArray() ?? [])
            .Select(d => (string)d!["name"]!).ToList();
        // This also keeps the next check from passing on an empty list.
        Assert.Contains("Microsoft.NETCore.App.Runtime.linux-x64", downloads);
        Assert.All(downloads, name => Assert.StartsWith("Microsoft.NETCore.App.", name));
    }
}
