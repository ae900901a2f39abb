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

    [Fact]
    public void EveryCategory_HasAtLeastFortyWellFormedQuestions()
    {
        var config = Config;
        var known = config.Categories.Select(c => c.Id).ToHashSet();
        var service = new QuestionService();
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var category in config.Categories)
        {
            var questions = service.GetAllByCategory(category.Id);
            if (questions.Count < 40) problems.Add($"{category.Id}: {questions.Count} questions");
            foreach (var q in questions)
            {
                var where = $"{category.Id}: \"{q.Question}\"";
                if (q.Question.Length is 0 or > 140) problems.Add($"{where}: text of {q.Question.Length} characters");
                if (!seen.Add(q.Question.Trim())) problems.Add($"{where}: asked twice");
                if (q.Answers.Count != 4) problems.Add($"{where}: {q.Answers.Count} answers");
                if (q.Answers.Select(a => a.Trim().ToLowerInvariant()).Distinct().Count() != q.Answers.Count) problems.Add($"{where}: answers not distinct");
                foreach (var a in q.Answers)
                    if (a.Trim().Length is 0 or > 40) problems.Add($"{where}: answer \"{a}\" of {a.Length} characters");
                foreach (var id in q.Categories.Select(c => c.Id).Concat(q.CategoryIds))
                    if (!known.Contains(id)) problems.Add($"{where}: unknown category '{id}'");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(QuestionPackLoader.LoadQuestions("QuestionPack").Count >= 320);
    }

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
