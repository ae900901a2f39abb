/*
 * Checks the list in GameSetup.Features against the source tree on disk: folders are unique and
 * exist, and each holds the text declaring its installer class.
 */
using Marlivo.Game.Tests.Content;

namespace Marlivo.Game.Tests.Frame;

/// <summary>The flat list of feature modules: one per feature folder, each installer in its own folder.</summary>
public sealed class FeatureModuleTests
{
    [Fact]
    public void EachFeatureFolder_HasOneModule_WhoseInstallerLivesInThatFolder()
    {
        var game = Path.Combine(QuestionCorpus.RepositoryRoot(), "src", "Marlivo.Game");

        Assert.Equal(GameSetup.Features.Count, GameSetup.Features.Select(f => f.Folder).Distinct().Count());
        foreach (var feature in GameSetup.Features)
        {
            var folder = Path.Combine(game, feature.Folder);
            Assert.True(Directory.Exists(folder), feature.Folder);
            // Install has to refer to a static class's method directly; a lambda's method would
            // belong to a closure class, whose name the text search would miss.
            var installer = feature.Install.Method.DeclaringType!.Name;
            Assert.Contains(Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories),
                file => File.ReadAllText(file).Contains($"static class {installer}", StringComparison.Ordinal));
        }
    }
}
