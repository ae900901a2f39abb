/*
 * Hands the resource store a loader for each configuration name, and builds the two assets that
 * are more than one JSON file. The game configuration is read first and then given packs assembled
 * from the question files; the combined question pack is made from that configuration, which it
 * requests from the store by name. Register supplies the JSON contracts before the names.
 */
namespace Marlivo;

/// <summary>Registers the game's configuration assets by name; each is read from content/ on first use.</summary>
public static class GameContent
{
    public const string QuestionsFolder = "questions";

    public static void Register(ResourceStore resources)
    {
        resources.JsonContracts = ContentJson.Default;
        resources.Register("GameConfiguration", () => LoadGameConfiguration(resources));
        resources.Register("QuestionPack", () => AllQuestions(resources));
        resources.RegisterJson<ChallangeSettings>("ChallangeSettings", "config/ChallangeSettings.json");
        resources.RegisterJson<RoundSettings>("RoundSettings", "config/RoundSettings.json");
        resources.RegisterJson<SqliteSettings>("SqliteSettings", "config/SqliteSettings.json");
        resources.RegisterJson<ApplicationSettings>("ApplicationSettings", "config/ApplicationSettings.json");
        resources.RegisterJson<AdsIapSettings>("AdsIapSettings", "config/AdsIapSettings.json");
        resources.RegisterJson<List<GameBalance>>("GameBalances", "config/GameBalances.json");
        resources.RegisterJson<Marlivo.Core.Services.GooglePlay.LeaderboardSettings>("LeaderboardSettings", "config/LeaderboardSettings.json");
    }

    /// <summary>The configuration with one preloaded pack per category (all its question files), in the categories' display order.</summary>
    private static GameConfiguration? LoadGameConfiguration(ResourceStore resources)
    {
        var config = resources.ReadJson<GameConfiguration>("config/GameConfiguration.json");
        if (config is null) return null;
        // Replaces whatever packs the JSON held. A category without files yields null and OfType
        // drops it, so three categories with one lacking files give two packs: a pack's index need
        // not match its category's.
        config.PreloadedQuestionPacks = new QuestionPackSet
        {
            Packs = config.Categories.Select(c => QuestionFiles.ReadCategoryPack(resources, c)).OfType<QuestionPack>().ToList(),
        };
        // Packs are found from category ids, so a file with an unlisted id would go unnoticed;
        // this pass only warns. "brasil.truefalse.json" is looked up as "brasil", and ordinal
        // sorting keeps the warnings in a stable order.
        var known = config.Categories.Select(c => c.Id).ToHashSet();
        var folder = resources.PathOf(QuestionsFolder);
        if (Directory.Exists(folder))
            foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
                if (!known.Contains(QuestionFiles.CategoryOf(Path.GetFileName(file)).Category))
                    Log.Warning($"Question file '{Path.GetFileName(file)}' names no configured category; it is not loaded");
        return config;
    }

    /// <summary>The one pack that the question service reads: every preloaded question.</summary>
    private static QuestionPack? AllQuestions(ResourceStore resources)
        => resources.Load<GameConfiguration>("GameConfiguration") is { } config
            ? new QuestionPack { Name = "QuestionPack", Questions = QuestionPackLoader.LoadAllQuestions(config) }
            : null;
}
