/*
 * Finds the count rows of a Markdown table with a regular expression, counts the same category and
 * kind in the question corpus, and compares the two as text.
 */
using System.Text.RegularExpressions;

namespace Marlivo.Game.Tests.Content;

/// <summary>The question counts docs/content.md gives are the ones that ship.</summary>
public sealed partial class ContentDocTests
{
    /// <summary>
    /// The labels must match those in the CountRow pattern; one missing here would throw when its
    /// row is looked up.
    /// </summary>
    private static readonly Dictionary<string, QuestionType> Kinds = new(StringComparer.Ordinal)
    {
        ["escolha única"] = QuestionType.SingleChoice,
        ["verdadeiro ou falso"] = QuestionType.TrueFalse,
        ["múltipla escolha"] = QuestionType.MultipleChoice,
    };

    [Fact]
    public void TheCountsTable_GivesWhatShips_PerCategoryKindAndLevel()
    {
        var doc = File.ReadAllText(Path.Combine(QuestionCorpus.RepositoryRoot(), "docs", "content.md"));
        var rows = CountRow().Matches(doc).ToList();
        // Without this, a changed table layout would match no row and the test would pass without
        // comparing anything.
        Assert.NotEmpty(rows);
        var problems = new List<string>();
        foreach (var row in rows)
        {
            var (category, kind) = (row.Groups["category"].Value, Kinds[row.Groups["kind"].Value]);
            // An "all" row counts across every set, themes included.
            var shipped = QuestionCorpus.Questions
                .Where(q => q.Kind == kind && (category == "all" || SetOf(q) == category)).ToList();
            var actual = $"{shipped.Count} ({shipped.Count(q => q.Metadata == "facil")} / {shipped.Count(q => q.Metadata == "medio")} / {shipped.Count(q => q.Metadata == "dificil")})";
            if (row.Groups["shipped"].Value != actual) problems.Add($"{category}, {row.Groups["kind"].Value}: the table says {row.Groups["shipped"].Value}, the files hold {actual}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The category of a file's question ("brasil.truefalse.json[3]" is brasil), or "temas" for a theme's.</summary>
    private static string SetOf(CorpusQuestion q) => q.Where.StartsWith("tema ", StringComparison.Ordinal) ? "temas" : q.Where[..q.Where.IndexOf('.')];


    /// <summary>
    /// Matches a row such as "| brasil | verdadeiro ou falso | 12 (5 / 4 / 3) |": the total, then
    /// the three levels from easy to hard. A row in another form is passed over silently.
    /// </summary>
    [GeneratedRegex(@"^\| (?<category>[a-z]+) \| (?<kind>escolha única|verdadeiro ou falso|múltipla escolha) \| (?<shipped>\d+ \(\d+ / \d+ / \d+\)) \|", RegexOptions.Multiline)]
    private static partial Regex CountRow();
}
