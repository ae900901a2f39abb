/*
 * Loads each named resource through two hosts, one with compiled JSON contracts and one with them
 * removed, and compares the results as serialized text.
 */
using System.Text.Json;

namespace Marlivo.Game.Tests.Content;

/// <summary>The compiled JSON readers read every shipped configuration file as the reflection reader does.</summary>
public sealed class ContentJsonTests
{
    [Fact]
    public void EveryConfigurationAsset_HasACompiledReader_ThatReadsItAsReflectionDoes()
    {
        using var compiled = new GameTestHost();
        using var reflected = new GameTestHost();
        reflected.Runtime.Resources.JsonContracts = null;
        var byReflection = new List<string>();
        var compared = new List<string>();
        // Both hosts load inside this capture, so an asset skipped below still fails the test if
        // its loading logs a reflection read.
        using (Log.Capture((_, message) => { if (message.Contains("read by reflection", StringComparison.Ordinal)) byReflection.Add(message); }))
        {
            foreach (var name in compiled.Runtime.Resources.Names.Order(StringComparer.Ordinal).ToList())
            {
                var asset = compiled.Runtime.Resources.Load(name);
                if (asset is null || ContentJson.Default.GetTypeInfo(asset.GetType()) is null) continue;
                var other = reflected.Runtime.Resources.Load(name);
                Assert.Equal(Written(other), Written(asset));
                compared.Add(name);
            }
        }
        Assert.Empty(byReflection);
        // Two known names prove that the loop compared something.
        Assert.Contains("GameConfiguration", compared);
        Assert.Contains("GameBalances", compared);
    }

    /// <summary>
    /// A null gets its own text, so an asset the second host failed to load shows as a difference.
    /// </summary>
    private static string Written(object? asset)
        => asset is null ? "null" : JsonSerializer.Serialize(asset, asset.GetType(), ResourceStore.JsonOptions);
}
