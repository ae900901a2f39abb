using System.Text.Json;
using System.Text.RegularExpressions;
using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Game.UI.Scenes;
using Marlivo.Game.UI.Widgets;

namespace Marlivo.Game.Tests.Content;

/// <summary>Loads every content asset the game reads and checks it the way a player would notice it broken.</summary>
[Collection("Runtime")]
public sealed partial class ContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ContentTests()
    {
        GameContent.Register(_host.Runtime.Resources);
        GameplaySetup.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    private GameConfiguration Config => GameConfigurationLoader.LoadGameConfiguration("GameConfiguration")
                                        ?? throw new InvalidOperationException("GameConfiguration did not load");

    [Fact]
    public void Categories_AreDistinct_AndTheirPicturesAndColoursAreThere()
    {
        var categories = Config.Categories;
        Assert.True(categories.Count >= 8, $"only {categories.Count} categories");
        Assert.Equal(categories.Count, categories.Select(c => c.Id).Distinct().Count());
        foreach (var c in categories)
        {
            Assert.False(string.IsNullOrWhiteSpace(c.Name), $"category '{c.Id}' has no name");
            Assert.True(c.Sprite is not null, $"icon '{c.SpriteName}' of '{c.Id}' does not resolve");
            Assert.True(c.HeaderBackgroundImage is not null, $"header '{c.HeaderBackgroundImageName}' of '{c.Id}' does not resolve");
            Assert.Equal(255, c.BackgroundColor.A);
        }
    }

    private static readonly string[] Levels = ["facil", "medio", "dificil"];

    /// <summary>Reads the question files as written, so an entry the loader would drop or mend still shows here.</summary>
    [Fact]
    public void EveryQuestionFile_HoldsAtLeastFortyWellFormedQuestions_AndAllOfThemLoad()
    {
        var known = Config.Categories.Select(c => c.Id).ToHashSet();
        var service = new QuestionService();
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var files = Directory.GetFiles(_host.Runtime.Resources.PathOf("questions"), "*.json").Order(StringComparer.Ordinal).ToList();
        var total = 0;
        foreach (var id in known.Where(id => !files.Any(f => Path.GetFileNameWithoutExtension(f) == id)))
            problems.Add($"{id}: no question file");
        foreach (var path in files)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var category = Text(doc.RootElement, "Category");
            if (category != name) problems.Add($"{name}: \"Category\" is '{category}'");
            if (!known.Contains(name)) problems.Add($"{name}: not a configured category");
            var entries = doc.RootElement.TryGetProperty("Questions", out var list) && list.ValueKind == JsonValueKind.Array
                ? list.EnumerateArray().ToList()
                : [];
            if (entries.Count < 40) problems.Add($"{name}: {entries.Count} questions");
            for (var i = 0; i < entries.Count; i++)
            {
                var question = Text(entries[i], "Question");
                var where = $"{name}[{i}] \"{question}\"";
                if (string.IsNullOrWhiteSpace(question) || question.Length > 140) problems.Add($"{where}: text of {question?.Length ?? 0} characters");
                else if (!seen.Add(question.Trim())) problems.Add($"{where}: asked twice");
                var answers = entries[i].ValueKind == JsonValueKind.Object && entries[i].TryGetProperty("Answers", out var a) && a.ValueKind == JsonValueKind.Array
                    ? a.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString() : null).ToList()
                    : [];
                if (answers.Count != 4) problems.Add($"{where}: {answers.Count} answers");
                foreach (var answer in answers)
                    if (answer is null || answer.Trim().Length == 0 || answer.Length > 40) problems.Add($"{where}: answer \"{answer}\" of {answer?.Length ?? 0} characters");
                if (answers.Select(x => x?.Trim().ToLowerInvariant()).Distinct().Count() != answers.Count) problems.Add($"{where}: answers not distinct");
                var level = Text(entries[i], "Metadata");
                if (!Levels.Contains(level)) problems.Add($"{where}: level '{level}'");
            }
            var loaded = service.GetAllByCategory(name).Count;
            if (loaded != entries.Count) problems.Add($"{name}: {entries.Count} entries but {loaded} loaded");
            total += entries.Count;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(total >= 320, $"only {total} questions");
        Assert.Equal(total, QuestionPackLoader.LoadQuestions("QuestionPack").Count);
    }

    private static string? Text(JsonElement element, string property)
        => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    [Fact]
    public void EveryQuestionFile_NamesAConfiguredCategory()
    {
        var known = Config.Categories.Select(c => c.Id).ToHashSet();
        var files = Directory.GetFiles(_host.Runtime.Resources.PathOf("questions"), "*.json").Select(Path.GetFileNameWithoutExtension);
        Assert.All(files, f => Assert.Contains(f!, known));
    }

    [Fact]
    public void ModeAndSceneSettings_AreUsable()
    {
        var config = Config;
        foreach (var (mode, s) in new (string, Marlivo.Core.ModuleSettings)[]
                 { ("Classic", config.ClassicModuleSettings), ("Rirov", config.RirovModuleSettings), ("TowerDefense", config.ToweDefenseModuleSettings) })
        {
            Assert.True(s.NumberOfQuestions > 0, mode);
            Assert.True(s.TimeLimit > 0, mode);
            Assert.True(s.QuestionScore > 0, mode);
            Assert.InRange(s.NumberQuestionsNeededForSilverTrophy, 1, s.NumberQuestionsNeededForGoldTrophy);
            Assert.InRange(s.NumberQuestionsNeededForGoldTrophy, 1, s.NumberOfQuestions);
        }
        var gameplay = GameConfigurationLoader.Load<GameplaySettings>();
        Assert.NotNull(gameplay);
        Assert.True(gameplay.ExtraTime > 0);
        Assert.InRange(gameplay.TimerNextToFinished, 1, config.RirovModuleSettings.TimeLimit);
        var questionSettings = GameConfigurationLoader.Load<QuestionSettings>();
        Assert.NotNull(questionSettings);
        Assert.NotEmpty(questionSettings.TextInformationQuestionRigths);
        Assert.NotEmpty(questionSettings.TextInformationQuestionWrongs);
        Assert.All(questionSettings.TextInformationQuestionRigths.Concat(questionSettings.TextInformationQuestionWrongs), Assert.NotNull);
    }

    [Fact]
    public void EverySoundNameInTheCode_HasAClip()
    {
        var names = SourceLiterals(SoundCall()).ToHashSet();
        Assert.NotEmpty(names);
        var missing = names.Where(n => !File.Exists(_host.Runtime.Resources.PathOf(Path.Combine("sounds", n + ".wav")))).ToList();
        Assert.True(missing.Count == 0, "no clip for: " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryPictureNameInTheCode_Resolves()
    {
        var names = SourceLiterals(PictureName()).ToHashSet();
        Assert.NotEmpty(names);
        var missing = names.Where(n => !File.Exists(_host.Runtime.Resources.PathOf(Path.Combine("images", n + ".png")))).ToList();
        Assert.True(missing.Count == 0, "no picture for: " + string.Join(", ", missing));
    }

    private static IEnumerable<string> SourceLiterals(Regex pattern)
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in pattern.Matches(File.ReadAllText(file))) yield return m.Groups["name"].Value;
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marlivo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    [GeneratedRegex(@"(?:PlaySound|Sounds\.Play|VibrateWithSound|SoundName\s*=)\(?\s*""(?<name>[A-Za-z_]+)""(?!\s*\+)")]
    private static partial Regex SoundCall();

    [GeneratedRegex(@"""(?<name>(?:ui|icons|categories|headers|trophies|powerups|avatars|fx|wheel|logo)/[a-z0-9_]+)""")]
    private static partial Regex PictureName();
}
