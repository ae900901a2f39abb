/*
 * Loads the shipped content through a headless host and checks configuration, question files,
 * sounds and pictures. The question tests read the JSON directly through QuestionFilePaths,
 * Entries, Answers and Text, which turn missing or mistyped values into null or an empty list so
 * that the checks can report them. KindProblems holds the rules for each kind of question, while
 * QuestionForms.Giveaway and LengthBias look for answers that betray themselves. The sound and
 * picture tests take names out of the source code with SourceLiterals and look for the matching
 * files.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Marlivo.Game.Gameplay.Scenes;
using Marlivo.Game.UI.Widgets;

namespace Marlivo.Game.Tests.Content;

/// <summary>Loads every content asset the game reads and checks it the way a player would notice it broken.</summary>
public sealed partial class ContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ContentTests()
    {
        GameServices.Register(_host.Runtime);
        GameContent.Register(_host.Runtime.Resources);
        GameplaySetup.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fails with a clear message instead of a null reference later. Each access goes through the
    /// loader, so tests with several uses keep the result in a local.
    /// </summary>
    private GameConfiguration Config => GameConfigurationLoader.LoadGameConfiguration(_host.Runtime, "GameConfiguration")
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
            Assert.True(_host.Runtime.Resources.Picture(c.SpriteName) is not null, $"icon '{c.SpriteName}' of '{c.Id}' does not resolve");
            Assert.True(_host.Runtime.Resources.Picture(c.HeaderBackgroundImageName) is not null, $"header '{c.HeaderBackgroundImageName}' of '{c.Id}' does not resolve");
            // Alpha 255 means fully opaque, so nothing behind the category shows through its
            // colour.
            Assert.Equal(255, c.BackgroundColor.A);
        }
    }

    // The depth the content is held to.
    private const int MinSinglePerCategory = 250;
    /// <summary>
    /// Stricter than the floor per category: ten categories at 250 reach 2500, but eight, the least
    /// the category test accepts, would reach only 2000.
    /// </summary>
    private const int MinSingleTotal = 2500;
    private const int MinTrueFalseTotal = 400;
    private const int MinMultipleTotal = 200;

    /// <summary>Reads the question files as written, so an entry the loader would drop or mend still shows here.</summary>
    [Fact]
    public void EveryQuestionFile_IsWellFormed_DeepEnough_AndAllOfItLoads()
    {
        // Checked in both directions: each configured id needs a file named exactly after it plus
        // ".json", and each file has to belong to a configured id.
        var known = Config.Categories.Select(c => c.Id).ToHashSet();
        var service = new QuestionService(_host.Runtime);
        var problems = new List<string>();
        // Shared by all files and kinds, so a text used in both brasil.json and
        // brasil.truefalse.json counts as asked twice, whatever its case.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var totals = new Dictionary<QuestionType, int>();
        var files = QuestionFilePaths();
        foreach (var id in known.Where(id => !files.Any(f => Path.GetFileName(f) == id + ".json")))
            problems.Add($"{id}: no single-choice question file");
        foreach (var path in files)
        {
            var fileName = Path.GetFileName(path);
            var (category, kind) = QuestionFiles.CategoryOf(fileName);
            var entries = Entries(path, out var declared);
            if (declared != category) problems.Add($"{fileName}: \"Category\" is '{declared}'");
            if (!known.Contains(category)) problems.Add($"{fileName}: not a configured category");
            for (var i = 0; i < entries.Count; i++)
            {
                var question = Text(entries[i], "Question");
                var where = $"{fileName}[{i}] \"{question}\"";
                // Only a text of valid length enters the set of seen texts, so an empty or
                // overlong one is reported once and not also as a repeat.
                if (string.IsNullOrWhiteSpace(question) || question.Length > QuestionChecks.MaxQuestionLength) problems.Add($"{where}: text of {question?.Length ?? 0} characters");
                else if (!seen.Add(question.Trim())) problems.Add($"{where}: asked twice");
                problems.AddRange(KindProblems(entries[i], kind).Select(p => $"{where}: {p}"));
                var level = Text(entries[i], "Metadata");
                if (!QuestionChecks.Levels.Contains(level)) problems.Add($"{where}: level '{level}'");
                if (string.IsNullOrWhiteSpace(Text(entries[i], "Topic"))) problems.Add($"{where}: no topic");
            }
            // The service's count is set against the raw entries: if the loader drops one, the two
            // differ.
            var loaded = service.GetAllByCategory(category, kind).Count;
            if (loaded != entries.Count) problems.Add($"{fileName}: {entries.Count} entries but {loaded} loaded");
            if (kind == QuestionType.SingleChoice && entries.Count < MinSinglePerCategory) problems.Add($"{fileName}: {entries.Count} questions");
            totals[kind] = totals.GetValueOrDefault(kind) + entries.Count;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(totals.GetValueOrDefault(QuestionType.SingleChoice) >= MinSingleTotal, $"only {totals.GetValueOrDefault(QuestionType.SingleChoice)} single-choice questions");
        Assert.True(totals.GetValueOrDefault(QuestionType.TrueFalse) >= MinTrueFalseTotal, $"only {totals.GetValueOrDefault(QuestionType.TrueFalse)} true/false questions");
        Assert.True(totals.GetValueOrDefault(QuestionType.MultipleChoice) >= MinMultipleTotal, $"only {totals.GetValueOrDefault(QuestionType.MultipleChoice)} multiple-choice questions");
        // The pack has to hold the entries of all kinds together, so a file it misses or takes
        // twice changes the sum.
        Assert.Equal(totals.Values.Sum(), QuestionPackLoader.LoadQuestions(_host.Runtime, "QuestionPack").Count);
    }

    /// <summary>
    /// Yields one text for each rule an entry breaks, and nothing for a good one. Being an
    /// iterator, it runs only when the caller enumerates it, here through AddRange.
    /// </summary>
    private static IEnumerable<string> KindProblems(JsonElement entry, QuestionType kind)
    {
        if (kind == QuestionType.TrueFalse)
        {
            // A string such as "true" does not count; the value has to be a JSON boolean.
            if (!entry.TryGetProperty("IsTrue", out var isTrue) || isTrue.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) yield return "no \"IsTrue\"";
            yield break;
        }
        var answers = Answers(entry);
        var (min, max) = kind == QuestionType.MultipleChoice ? (4, 5) : (4, 4);
        if (answers.Count < min || answers.Count > max) yield return $"{answers.Count} answers";
        foreach (var answer in answers)
            if (answer is null || answer.Trim().Length == 0 || answer.Length > QuestionChecks.MaxAnswerLength) yield return $"answer \"{answer}\" of {answer?.Length ?? 0} characters";
        // Answers that differ only in case or outer spaces count as equal: "Vega" and " vega "
        // leave three distinct of four.
        if (answers.Select(x => x?.Trim().ToLowerInvariant()).Distinct().Count() != answers.Count) yield return "answers not distinct";
        if (kind == QuestionType.MultipleChoice)
        {
            // A missing or non-numeric count becomes 0 and so fails the next check. With five
            // answers, 2 to 4 may be right, which leaves at least one wrong.
            var correct = entry.TryGetProperty("NumCorrectAnswers", out var n) && n.ValueKind == JsonValueKind.Number ? n.GetInt32() : 0;
            if (correct < 2 || correct >= answers.Count) yield return $"{correct} correct answers of {answers.Count}";
        }
    }

    /// <summary>
    /// No question gives its answer away: a distinctive word shared only by the text and the right answer, or a right
    /// answer that is, across a category, clearly the longest or the shortest of the four.
    /// </summary>
    [Fact]
    public void NoQuestion_GivesItsAnswerAway()
    {
        var problems = new List<string>();
        foreach (var path in QuestionFilePaths())
        {
            var fileName = Path.GetFileName(path);
            var (_, kind) = QuestionFiles.CategoryOf(fileName);
            if (kind == QuestionType.TrueFalse) continue;
            var entries = Entries(path, out _);
            // Right answers stand first in the list. With NumCorrectAnswers 2 and five answers,
            // indexes 0 and 1 are right and Skip(2) leaves the three wrong ones; single choice has
            // just index 0.
            var questions = entries.Select(e => (Text: Text(e, "Question") ?? "", Answers: Answers(e).Select(a => a ?? "").ToList(),
                Correct: kind == QuestionType.MultipleChoice && e.TryGetProperty("NumCorrectAnswers", out var n) && n.ValueKind == JsonValueKind.Number ? n.GetInt32() : 1)).ToList();
            // Needs at least one wrong answer, which also keeps q.Answers[c] inside the list.
            foreach (var q in questions.Where(q => q.Answers.Count > q.Correct))
                for (var c = 0; c < q.Correct; c++)
                    if (QuestionForms.Giveaway(q.Text, q.Answers[c], q.Answers.Skip(q.Correct)) is { } word)
                        problems.Add($"{fileName} \"{q.Text}\" → \"{q.Answers[c]}\" (\"{word}…\")");
            if (kind == QuestionType.SingleChoice && LengthBias(questions.Select(q => q.Answers).ToList()) is { } bias)
                problems.Add($"{fileName}: {bias}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Why the right answers of a category stand out by their length, or null when they do not.</summary>
    internal static string? LengthBias(IReadOnlyList<List<string>> answerSets)
    {
        // Only full sets of four are comparable, since the chance of one in four rests on that
        // number.
        var sets = answerSets.Where(a => a.Count == 4).ToList();
        // Below 20 sets a few long answers could pass the limit by chance, so no verdict is given.
        if (sets.Count < 20) return null;
        // Index 0 is the right answer. The comparison is strict, so a right answer that ties for
        // the longest is not counted.
        var longest = sets.Count(a => a.Skip(1).All(w => a[0].Length > w.Length));
        var shortest = sets.Count(a => a.Skip(1).All(w => a[0].Length < w.Length));
        // By chance each is about a quarter; 40 % is well past what a fair category shows.
        if (longest > 0.4 * sets.Count) return $"the right answer is the longest in {longest} of {sets.Count}";
        // With 40 sets the limit is 16: 16 shortest answers pass and 17 are reported.
        if (shortest > 0.4 * sets.Count) return $"the right answer is the shortest in {shortest} of {sets.Count}";
        return null;
    }

    /// <summary>
    /// Each row gives question, right answer, wrong answers and the stem the check should return,
    /// or null for no giveaway. Stems are four letters, lower case and without accents: "Ártico" in
    /// the text and "ártico" in the answer meet as "arti".
    /// </summary>
    public static TheoryData<string, string, string[], string?> GiveawayCases => new()
    {
        { "Qual é a estrela mais próxima do Sol?", "Proxima Centauri", ["Sirius", "Vega", "Betelgeuse"], "prox" },
        { "Que elemento homenageia a Polônia?", "Polônio", ["Rádio", "Frâncio", "Germânio"], "polo" },
        { "Qual ave migra do Ártico à Antártida?", "Trinta-réis-ártico", ["Albatroz", "Pinguim", "Gaivota"], "arti" },
        { "Em que cidade grega nasceram os Jogos Olímpicos?", "Olímpia", ["Atenas", "Esparta", "Corinto"], "olim" },
        // A word's family shares only its first letters: the giveaways five-letter stems let through.
        { "Qual coruja brasileira vive em buracos no chão?", "Coruja-buraqueira", ["Suindara", "Caburé", "Murucututu"], "bura" },
        { "Qual bebida de caju clarificada é símbolo do Piauí?", "Cajuína", ["Aluá", "Garapa", "Tiquira"], "caju" },
        { "Qual prato é feito com feijão-preto e carnes de porco?", "Feijoada", ["Moqueca", "Vatapá", "Baião de dois"], "feij" },
        { "Qual esporte mistura futebol e vôlei?", "Futevôlei", ["Peteca", "Frescobol", "Altinha"], "fute" },
        { "Qual golfinho amazônico tem pele rosada?", "Boto-cor-de-rosa", ["Tucuxi", "Toninha", "Golfinho-nariz-de-garrafa"], "rosa" },
        { "Qual avenida de São Paulo abriga o MASP?", "Avenida Paulista", ["Avenida Brasil", "Avenida Rio Branco", "Avenida Atlântica"], "paul" },
        { "Em qual filme Charlize Theron vive a imperatriz Furiosa?", "Mad Max: Estrada da Fúria", ["Aeon Flux", "Atômica", "Monster"], "furi" },
        { "Qual sistema teve o núcleo criado por Linus Torvalds?", "Linux", ["Unix", "MS-DOS", "macOS"], "linu" },
        { "Como se chama o calendário que Júlio César adotou?", "Calendário juliano", ["Calendário gregoriano", "Calendário lunar", "Calendário maia"], "juli" },
        { "Qual prêmio entrega estatuetas em forma de gramofone?", "Grammy", ["Oscar", "Emmy", "Tony"], "gram" },
        { "Qual concurso de canções reúne países europeus?", "Eurovision", ["Sanremo", "Viña del Mar", "Benidorm Fest"], "euro" },
        { "Qual brincadeira tem um pegador que encosta nos outros?", "Pega-pega", ["Amarelinha", "Cabo de guerra", "Passa-anel"], "pega" },
        // A word that a wrong answer has too tells nothing.
        { "Quem liderou o Quilombo dos Palmares?", "Zumbi dos Palmares", ["Ganga Zumba dos Palmares", "Dandara", "Aqualtune"], null },
        { "Qual é o maior planeta do Sistema Solar?", "Júpiter", ["Saturno", "Netuno", "Urano"], null },
        // Short words, common words and stems that unrelated words share are not distinctive.
        { "Qual gás as plantas absorvem?", "Gás carbônico", ["Oxigênio", "Hélio", "Nitrogênio"], null },
        { "Qual rio forma, com o Paraguai e o Uruguai, a Bacia Platina?", "Paraná", ["Amazonas", "São Francisco", "Tocantins"], null },
        { "Quais destas aves não voam?", "Avestruz", ["Gavião", "Pardal", "Andorinha"], null },
        { "Em que dia termina o Carnaval, com o início da Quaresma?", "Quarta-feira de Cinzas", ["Terça-feira", "Domingo", "Sábado"], null },
    };

    [Theory]
    [MemberData(nameof(GiveawayCases))]
    public void TheGiveawayCheck_FindsAWordSharedOnlyByTextAndAnswer(string question, string correct, string[] wrong, string? expected)
        => Assert.Equal(expected, QuestionForms.Giveaway(question, correct, wrong));

    [Fact]
    public void TheLengthCheck_FlagsACategoryWhoseRightAnswersAreTheLongest()
    {
        // The right answer has 3, 4, 5 or 6 letters, ten sets each. Against 4, 5 and 6 it is
        // shortest in 10 of 40 and strictly longest in none, so both shares stay under 40 %.
        var fair = Enumerable.Range(0, 40).Select(i => new List<string> { "abc".PadRight(3 + i % 4, 'x'), "abcd", "abcde", "abcdef" }).ToList();
        // At 18 characters the first answer is the longest in all 40 sets.
        var giveaway = Enumerable.Range(0, 40).Select(i => new List<string> { "uma resposta longa", "curta", "breve", "seca" }).ToList();
        Assert.Null(LengthBias(fair));
        Assert.NotNull(LengthBias(giveaway));
    }

    /// <summary>
    /// The ordinal sort fixes the order on every machine, so a repeated question is reported in the
    /// same file each time.
    /// </summary>
    private List<string> QuestionFilePaths()
        => Directory.GetFiles(_host.Runtime.Resources.PathOf("questions"), "*.json").Order(StringComparer.Ordinal).ToList();

    private static List<JsonElement> Entries(string path, out string? category)
    {
        // The document is disposed on return, so each element is cloned; an uncloned one would
        // throw when read later.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        category = Text(doc.RootElement, "Category");
        return doc.RootElement.TryGetProperty("Questions", out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Select(e => e.Clone()).ToList()
            : [];
    }

    /// <summary>
    /// A non-string answer becomes null instead of being dropped, so the count and positions stay
    /// true to the file and KindProblems can report it.
    /// </summary>
    private static List<string?> Answers(JsonElement entry)
        => entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("Answers", out var a) && a.ValueKind == JsonValueKind.Array
            ? a.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString() : null).ToList()
            : [];

    private static string? Text(JsonElement element, string property)
        => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    [Fact]
    public void EveryQuestionFile_NamesAConfiguredCategory()
    {
        var known = Config.Categories.Select(c => c.Id).ToHashSet();
        var files = QuestionFilePaths().Select(f => QuestionFiles.CategoryOf(Path.GetFileName(f)).Category);
        Assert.All(files, f => Assert.Contains(f, known));
    }

    [Fact]
    public void ModeAndSceneSettings_AreUsable()
    {
        var config = Config;
        // The name serves as the message of the checks for positive values, so a failure there
        // tells which mode is wrong.
        foreach (var (mode, s) in new (string, Marlivo.Core.ModuleSettings)[]
                 { ("Classic", config.ClassicModuleSettings), ("Rirov", config.RirovModuleSettings), ("TowerDefense", config.ToweDefenseModuleSettings) })
        {
            Assert.True(s.NumberOfQuestions > 0, mode);
            Assert.True(s.TimeLimit > 0, mode);
            Assert.True(s.QuestionScore > 0, mode);
            // The two ranges chain together: silver is at least 1, gold at least silver, and the
            // number of questions at least gold, so both trophies stay within reach.
            Assert.InRange(s.NumberQuestionsNeededForSilverTrophy, 1, s.NumberQuestionsNeededForGoldTrophy);
            Assert.InRange(s.NumberQuestionsNeededForGoldTrophy, 1, s.NumberOfQuestions);
        }
        var gameplay = GameConfigurationLoader.Load<GameplaySettings>(_host.Runtime);
        Assert.NotNull(gameplay);
        Assert.True(gameplay.ExtraTime > 0);
        // Bounded by the Rirov time limit, so changing that limit can break this check.
        Assert.InRange(gameplay.TimerNextToFinished, 1, config.RirovModuleSettings.TimeLimit);
        var questionSettings = GameConfigurationLoader.Load<QuestionSettings>(_host.Runtime);
        Assert.NotNull(questionSettings);
        var (rights, wrongs) = (questionSettings.TextInformationQuestionRigths(_host.Runtime.Resources), questionSettings.TextInformationQuestionWrongs(_host.Runtime.Resources));
        Assert.NotEmpty(rights);
        Assert.NotEmpty(wrongs);
        Assert.All(rights.Concat(wrongs), Assert.NotNull);
    }

    [Fact]
    public void EverySoundNameInTheCode_HasAClip()
    {
        var names = SourceLiterals(SoundCall()).ToHashSet();
        // Guards the pattern: if it stopped matching the way code plays sounds, no name would be
        // missing and the test would pass.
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

    /// <summary>
    /// Reads the sources under src, so it needs the repository on disk. The same name may come up
    /// many times; callers collect into a set.
    /// </summary>
    private static IEnumerable<string> SourceLiterals(Regex pattern)
    {
        var src = Path.Combine(QuestionCorpus.RepositoryRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (System.Text.RegularExpressions.Match m in pattern.Matches(File.ReadAllText(file))) yield return m.Groups["name"].Value;
        }
    }


    /// <summary>
    /// Matches PlaySound("click") and SoundName = "click". The final lookahead passes over "step" +
    /// n, where the literal is only the start of a name; names with digits are not matched.
    /// </summary>
    [GeneratedRegex(@"(?:PlaySound|Sounds\.Play|VibrateWithSound|SoundName\s*=)\(?\s*""(?<name>[A-Za-z_]+)""(?!\s*\+)")]
    private static partial Regex SoundCall();

    /// <summary>
    /// A quoted text that starts with one of these folders counts wherever it stands: "ui/button"
    /// has to exist as images/ui/button.png. A new picture folder goes unchecked until it is added
    /// here.
    /// </summary>
    [GeneratedRegex(@"""(?<name>(?:ui|icons|categories|headers|trophies|powerups|avatars|fx|wheel|logo)/[a-z0-9_]+)""")]
    private static partial Regex PictureName();
}
