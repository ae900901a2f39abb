/*
 * Holds the shipped challenge data to what the game can play. Each test case names a catalogue,
 * and Load turns it into the same list of entities, whether it comes from the settings file or
 * from the Challenges node of the cloud seed. One test then applies the same rules to both, using
 * the category ids in GameConfiguration.json as reference.
 */
namespace Marlivo.Game.Tests.Challenges;

/// <summary>The shipped challenge catalogues: the built-in one and the cloud seed.</summary>
public sealed class ChallengeContentTests
{
    private static readonly string Content = ResourceStore.FindContentRoot();

    public static TheoryData<string> Catalogues => new() { "built-in", "seed" };

    private static List<ChallangeEntity> Load(string which)
    {
        if (which == "built-in")
            return CloudJson.Deserialize<ChallangeSettings>(File.ReadAllText(Path.Combine(Content, "config", "ChallangeSettings.json")))!.ChallangeEntities;
        var seed = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Content, CloudDatabases.SeedPath)))!;
        return CloudJson.Deserialize<List<ChallangeEntity>>(seed["Challenges"]!.ToJsonString())!;
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void EveryWeekdayHasOneSet_OfPlayableChallenges_InKnownCategories(string which)
    {
        var sets = Load(which);
        var categories = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "config", "GameConfiguration.json")))!["Categories"]!
            .AsArray().Select(c => (string)c!["Id"]!).ToHashSet();

        // Compares sorted lists in full, so a missing day and a day with two sets both fail.
        Assert.Equal(Enum.GetValues<ChallengeOfWeekType>(), sets.Select(s => s.DayOfWeek).Order());
        Assert.All(sets, set =>
        {
            Assert.False(string.IsNullOrWhiteSpace(set.Name));
            Assert.True(ChallengeModule.TryParseTimeOfDay(set.DurationTime, out _), set.DurationTime);
            Assert.NotEmpty(set.ChallangesOfDay);
            Assert.All(set.ChallangesOfDay, c =>
            {
                // An empty category id is allowed; any other has to be in the configuration.
                Assert.True(c.CategoryId.Length == 0 || categories.Contains(c.CategoryId), c.CategoryId);
                Assert.InRange(c.QuestionCount, 1, 20);
                Assert.True(c.RewardAmount > 0);
                Assert.True(Enum.IsDefined(c.Reward));
            });
        });
    }
}
