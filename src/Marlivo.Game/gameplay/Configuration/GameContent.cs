using Marlivo.Core;
using Marlivo.Core.Balance;
using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo;

/// <summary>Registers the game's configuration assets by name; each is read from content/ on first use.</summary>
public static class GameContent
{
    public const string QuestionsFolder = "questions";

    public static void Register(ResourceStore resources)
    {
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

    /// <summary>The configuration with one preloaded pack per category file, in the categories' display order.</summary>
    private static GameConfiguration? LoadGameConfiguration(ResourceStore resources)
    {
        var config = resources.ReadJson<GameConfiguration>("config/GameConfiguration.json");
        if (config is null) return null;
        config.PreloadedQuestionPacks = new QuestionPackSet
        {
            Packs = config.Categories.Select(c => ReadCategoryPack(resources, c)).OfType<QuestionPack>().ToList(),
        };
        var known = config.Categories.Select(c => c.Id).ToHashSet();
        var folder = resources.PathOf(QuestionsFolder);
        if (Directory.Exists(folder))
            foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
                if (!known.Contains(Path.GetFileNameWithoutExtension(file)))
                    Log.Warning($"Question file '{Path.GetFileName(file)}' names no configured category; it is not loaded");
        return config;
    }

    /// <summary>The one pack that the question service reads: every preloaded question.</summary>
    private static QuestionPack? AllQuestions(ResourceStore resources)
        => resources.Load<GameConfiguration>("GameConfiguration") is { } config
            ? new QuestionPack { Name = "QuestionPack", Questions = QuestionPackLoader.LoadAllQuestions(config) }
            : null;

    private static QuestionPack? ReadCategoryPack(ResourceStore resources, Category category)
    {
        var relative = Path.Combine(QuestionsFolder, category.Id + ".json");
        if (!File.Exists(resources.PathOf(relative))) return null;
        var file = resources.ReadJson<QuestionFile>(relative);
        if (file is null) return null;
        if (file.Category != category.Id)
            Log.Warning($"Question file '{relative}' says category '{file.Category}'; its questions are filed under '{category.Id}'");
        var pack = new QuestionPack { Name = category.Id };
        foreach (var q in file.Questions)
        {
            if (q.Answers.Count != 4 || string.IsNullOrWhiteSpace(q.Question))
            {
                Log.Warning($"Question '{q.Question}' in '{relative}' does not have a text and four answers; skipped");
                continue;
            }
            pack.Questions.Add(new SingleChoiceQuestion
            {
                Question = q.Question,
                Answers = q.Answers.ToList(),
                Metadata = q.Metadata ?? "",
                ImageUrl = q.ImageUrl ?? "",
                ImageName = q.Image,
                Categories = [category],
                CategoryIds = [category.Id],
            });
        }
        return pack;
    }

    private sealed class QuestionFile
    {
        public string Category { get; set; } = "";
        public List<QuestionEntry> Questions { get; set; } = new();
    }

    private sealed class QuestionEntry
    {
        public string Question { get; set; } = "";
        public List<string> Answers { get; set; } = new();
        public string? Metadata { get; set; }
        public string? ImageUrl { get; set; }
        public string? Image { get; set; }
    }
}
