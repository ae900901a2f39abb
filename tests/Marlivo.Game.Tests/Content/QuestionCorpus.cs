/*
 * Flattens the category files under "questions" and the themes of the seed JSON into one list of
 * CorpusQuestion, which the content tests filter and check. Questions runs Read on first use and
 * hands out that same list afterwards. Each entry goes through From, where a missing or wrongly
 * typed field becomes an empty string, an empty list or zero, so a malformed question still
 * reaches the checks. A missing container, such as a "Questions" or "Popup" property, throws
 * instead.
 */
using System.Text.Json;

namespace Marlivo.Game.Tests.Content;

/// <summary>One question as written in a content file: a category file or a theme of the cloud seed.</summary>
public sealed record CorpusQuestion(string Where, QuestionType Kind, string Text, IReadOnlyList<string> Answers, int Correct, string Metadata, string Topic, string Fact)
{
    /// <summary>
    /// The right answers must come first in Answers, because Correct is only the point where the
    /// list splits: 3 of 4 gives indexes 0 to 2 as right and index 3 as wrong. With Correct 0 all
    /// answers count as wrong.
    /// </summary>
    public IEnumerable<string> RightAnswers => Answers.Take(Correct);
    public IEnumerable<string> WrongAnswers => Answers.Skip(Correct);

    /// <summary>A question of a test table, in the form the files write it.</summary>
    public static CorpusQuestion Of(string text, string[] answers, int correct = 1, string fact = "")
        => new("caso", correct > 1 ? QuestionType.MultipleChoice : QuestionType.SingleChoice, text, answers, correct, "facil", "", fact);
}

/// <summary>Every question the game ships, read from the files as written (so an entry the loader would drop still shows).</summary>
public static class QuestionCorpus
{
    /// <summary>
    /// Lazy lets one thread run Read while others wait, so test classes running in parallel share a
    /// single read. It also keeps an exception from Read and throws it again on later access.
    /// </summary>
    private static readonly Lazy<List<CorpusQuestion>> All = new(Read);

    public static IReadOnlyList<CorpusQuestion> Questions => All.Value;

    /// <summary>The folder of Marlivo.slnx, above the test binaries.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marlivo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    private static List<CorpusQuestion> Read()
    {
        var content = ResourceStore.FindContentRoot();
        var result = new List<CorpusQuestion>();
        // GetFiles promises no order; sorting keeps the reports stable, including which of two
        // questions on one fact counts as the first.
        foreach (var path in Directory.GetFiles(Path.Combine(content, "questions"), "*.json").Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(path);
            // The kind comes from the file name, so all entries of a file share it.
            var kind = QuestionFiles.CategoryOf(fileName).Kind;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var i = 0;
            foreach (var entry in doc.RootElement.GetProperty("Questions").EnumerateArray())
                result.Add(From(entry, $"{fileName}[{i++}]", kind));
        }
        using var seed = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, CloudDatabases.SeedPath)));
        foreach (var theme in seed.RootElement.GetProperty("DynamicThemeEntity").EnumerateArray())
        {
            var name = $"tema {Text(theme, "Name")} {Text(theme.GetProperty("Popup"), "StartDate")}";
            var i = 0;
            foreach (var entry in theme.GetProperty("Question").GetProperty("Questions").EnumerateArray())
                result.Add(From(entry, $"{name}[{i++}]", QuestionType.SingleChoice));
        }
        return result;
    }

    private static CorpusQuestion From(JsonElement entry, string where, QuestionType kind)
    {
        // An answer that is not a string stays as "" instead of being dropped, which keeps the
        // later answers in place for the split at Correct.
        var answers = entry.TryGetProperty("Answers", out var a) && a.ValueKind == JsonValueKind.Array
            ? a.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString() ?? "" : "").ToList()
            : [];
        // A multiple-choice entry without a numeric count gets 0, hence no right answers; a number
        // that is no whole int makes GetInt32 throw.
        var correct = kind switch
        {
            QuestionType.MultipleChoice => entry.TryGetProperty("NumCorrectAnswers", out var n) && n.ValueKind == JsonValueKind.Number ? n.GetInt32() : 0,
            QuestionType.SingleChoice => 1,
            _ => 0,
        };
        return new CorpusQuestion(where, kind, Text(entry, "Question"), answers, correct, Text(entry, "Metadata"), Text(entry, "Topic"), Text(entry, "Fact"));
    }

    /// <summary>
    /// An absent "Fact" comes back as "", which the fact check then refuses as a key.
    /// </summary>
    private static string Text(JsonElement element, string property)
        => element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
